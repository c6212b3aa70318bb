namespace Quillmore.Game;

/// <summary>
/// The words that say the level is won, in the player's language, shown the moment the last ball sinks: beside the
/// goal where that happened and clear of it, for the whole light show. It leaves with the won board, sliding out
/// with it and fading as it goes, or fades as the world-complete panel comes up.
/// </summary>
public class WinCaption : BoardCaption
{
    /// <summary>The line's key in the languages' menus files.</summary>
    public const string LineKey = "levelComplete";
    /// <summary>Text size in canvas units: larger than a lost run's line, it is the news of the level.</summary>
    public const float CaptionFontSize = 56f;
    public const float InSeconds = 0.25f;
    public const float OutSeconds = 0.4f;

    /// <summary>The level object that was won: when another level is built the caption goes.</summary>
    public SceneObject? wonLevel;
    /// <summary>Set once the fade has begun.</summary>
    public bool fading;
    Vector2 _placedAt, _cellAt;

    /// <summary>Shows the caption beside <paramref name="pm"/>'s goal, or nothing when the screen has no canvas or the level no goal.</summary>
    public static WinCaption? Show(PinballManager pm)
    {
        var canvas = pm.canvas;
        var cell = pm.goalBlock;
        if (canvas == null || pm.camera == null || cell == null || !cell.IsAttached) return null;
        var rt = pm.Runtime;
        var world = pm.GetCurrentWorld();
        var (panel, text) = BuildPanel(world, "Win Caption", "win", MenuText.For(rt)[LineKey], CaptionFontSize);
        pm.FindObjectOfType<LanguageManager>()?.Follow(text);
        canvas.Add(panel);

        var anchor = pm.Scene.Create("Win Caption", cell.gameObject, Vector3.Zero);
        var shown = anchor.AddComponent(new WinCaption { panel = panel, text = text, camera = pm.camera, canvas = canvas, pinballManager = pm, wonLevel = pm.pinballBuilder?.g_currentLevel });
        // The place is chosen once, at the moment of the win, keeping the goal (and the ball in it) in sight.
        var (centre, cellHalf) = shown.CellOnCanvas(cell.gameObject.position);
        shown._cellAt = centre;
        shown._placedAt = panel.anchoredPosition = shown.ChoosePlace(centre, cellHalf, new Block?[] { cell });
        // A short grow-in.
        panel.alpha = 0f;
        rt.Tweens.Value(panel, 0f, 1f, InSeconds).SetEase(Ease.easeOutQuad).OnUpdate(v =>
        {
            panel.alpha = v;
            float s = 0.8f + 0.2f * v;
            panel.localScale = new Vector2(s, s);
        });
        return shown;
    }

    protected internal override void Update()
    {
        if (panel == null || camera == null || canvas == null || !IsAttached) return;
        // It keeps its place beside the goal as the won board moves.
        var (centre, _) = CellOnCanvas(gameObject.position);
        panel.anchoredPosition = _placedAt + (centre - _cellAt);
        var pm = pinballManager;
        if (!fading && (pm == null || pm.boardState != BoardState.win || !ReferenceEquals(pm.pinballBuilder?.g_currentLevel, wonLevel)
            || (pm.worldCompleteManager?.IsShowing ?? false))) FadeOut();
    }

    /// <summary>Starts the fade; the caption goes when it has ended.</summary>
    public void FadeOut()
    {
        if (fading) return;
        fading = true;
        if (panel == null || !IsAttached || gameObject.IsDestroyed) { Remove(); return; }
        var p = panel;
        Runtime.Tweens.Cancel(p);
        Runtime.Tweens.Value(p, p.alpha, 0f, OutSeconds).SetEase(Ease.easeInQuad).OnUpdate(v => p.alpha = v).OnComplete(() =>
        {
            if (!gameObject.IsDestroyed) gameObject.Destroy();
            else Remove();
        });
    }

    void Remove() => panel?.RemoveFromParent();

    protected override void OnDestroy()
    {
        Remove();
        if (pinballManager != null && ReferenceEquals(pinballManager.winCaption, this)) pinballManager.winCaption = null;
    }
}

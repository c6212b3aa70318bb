namespace Quillmore.Game;

/// <summary>
/// The world carousel: a row of world buttons under the map, dragging of the map, and the glide that
/// settles the map on the nearest world. Whenever the centred world changes it recolours the frame,
/// swaps the poster and preselects a level of that world.
/// </summary>
public class Swipe : Behaviour, IWorldScroller
{
    public Color[] colors = { new(1, 1, 1, 0.45f) };
    /// <summary>Outline thickness of the world buttons that are not selected (0 draws the selected, filled look).</summary>
    public float deselectedOutline = 6f;
    public UIScrollView? scrollbar;
    public UIElement? buttonContainerSteam, buttonContainerDemo;
    public List<UIButton> worldSelectionButtonsSteam = new(), worldSelectionButtonsDemo = new();
    public bool scaleItems;
    public AudioSource? audioSource;
    public AudioClip? clickSound;
    /// <summary>The map content: one group per world, in world order.</summary>
    public LevelSelectMaker? content;
    public UIEventSystem? eventSystem;
    public float scroll_pos;
    public float[] pos = Array.Empty<float>();
    public float swipeDistance = 1f;
    public UIImage? outerBorder, innerBorder, background;
    public bool runIt;
    public float time;
    public UIButton? takeTheBtn;
    public UIElement? currentButtonContainer;
    public int btnNumber;
    public bool clicked;
    public int currentWorldNum = -1;
    public LevelSelectManager? levelSelectManager;
    public bool isDemoBuild, isMobileBuild;
    Routine? _moveRoutine;

    List<UIButton> CurrentButtons => currentButtonContainer == buttonContainerDemo ? worldSelectionButtonsDemo : worldSelectionButtonsSteam;

    int WorldCount => content?.levelGroups.Count ?? 0;

    protected override void Start()
    {
        levelSelectManager ??= FindObjectOfType<LevelSelectManager>();
        var config = PlayerConfigurationManager.Find(Runtime);
        eventSystem = config?.eventSystem ?? Runtime.EventSystem;
        isDemoBuild = config?.isDemoBuild ?? false;
        isMobileBuild = config?.isMobileBuild ?? false;
        buttonContainerSteam?.SetActive(false);
        buttonContainerDemo?.SetActive(false);
        currentButtonContainer = isDemoBuild ? buttonContainerDemo : buttonContainerSteam;
        currentButtonContainer?.SetActive(true);
        if (isMobileBuild)
        {
            var w = CurrentWorld();
            if (background != null && w != null) background.color = w.BackgroundColor;
            if (buttonContainerSteam != null) buttonContainerSteam.localScale = new Vector2(0.8f, 0.8f);
        }
    }

    World? CurrentWorld() => levelSelectManager != null && currentWorldNum >= 0 && currentWorldNum < levelSelectManager.worlds.Length ? levelSelectManager.worlds[currentWorldNum] : null;

    void RebuildPositions(float distance)
    {
        int n = WorldCount;
        if (pos.Length != n) pos = new float[n];
        for (int i = 0; i < n; i++) pos[i] = n > 1 ? i * distance / (n - 1) : 0;
    }

    float Step(float distance) { int n = WorldCount; return n > 1 ? distance / (n - 1) : distance; }

    bool InBand(float value, int i, float d) => value > pos[i] - d / 2 && value < pos[i] + d / 2;

    protected internal override void Update()
    {
        if (scrollbar == null || content == null || WorldCount == 0) return;
        RebuildPositions(swipeDistance);
        float d = Step(swipeDistance);
        float dt = Time.deltaTime;

        if (runIt)
        {
            if (btnNumber >= 0 && btnNumber < pos.Length && InBand(scroll_pos, btnNumber, d))
                scrollbar.value = MathUtil.Lerp(scrollbar.value, pos[btnNumber], Math.Clamp(dt, 0f, 1f));
            time += dt;
            if (time > 1f) { time = 0; runIt = false; }
        }

        if (clicked) scroll_pos = scrollbar.value;
        else
            for (int i = 0; i < pos.Length; i++)
                if (InBand(scroll_pos, i, d)) scrollbar.value = MathUtil.Lerp(scrollbar.value, pos[i], 0.1f);

        for (int i = 0; i < pos.Length; i++)
        {
            if (!InBand(scroll_pos, i, d) || currentButtonContainer == null || !currentButtonContainer.activeSelf) continue;
            if (i != currentWorldNum)
            {
                currentWorldNum = i;
                UpdatePosterAndColours();
                SelectFirstAvailableLevel();
            }
            var buttons = CurrentButtons;
            for (int k = 0; k < buttons.Count; k++)
            {
                var b = buttons[k];
                if (k == i)
                {
                    b.outline = 0;
                    b.color = Color.white;
                    b.localScale = Vector2.Lerp(b.localScale, new Vector2(1.4f, 1.4f), 0.4f);
                }
                else
                {
                    b.outline = deselectedOutline;
                    b.color = colors.Length > 0 ? colors[0] : Color.white;
                    b.localScale = Vector2.Lerp(b.localScale, new Vector2(0.8f, 0.8f), 0.1f);
                }
            }
            if (scaleItems)
                for (int k = 0; k < content.levelGroups.Count; k++)
                    if (content.levelGroups[k] is { } g)
                        g.localScale = Vector2.Lerp(g.localScale, k == i ? Vector2.One : new Vector2(0.8f, 0.8f), 0.1f);
        }
        scrollbar.Layout();
    }

    /// <summary>The poster of the centred world (or the locked one), the frame in its colours.</summary>
    public void UpdatePosterAndColours()
    {
        var m = levelSelectManager;
        var w = CurrentWorld();
        if (m == null || w == null) return;
        int first = currentWorldNum * LevelSelectManager.WorldSize;
        bool open = first < m.mapLevelButtons.Count && m.mapLevelButtons[first].Interactable;
        if (m.arcadePoster != null)
        {
            m.arcadePoster.texture = open ? w.arcadePoster : m.arcadePoster_Locked;
            m.arcadePoster.color = open || m.arcadePoster_Locked != null ? Color.white : w.UIShadowColor;
            m.PlayIn(m.arcadePoster);
        }
        if (innerBorder != null) innerBorder.color = w.BackgroundColor;
        if (outerBorder != null) outerBorder.color = w.outerBorder;
        if (isMobileBuild && background != null) background.color = w.BackgroundColor;
        m.OnWorldCentred(w);
    }

    /// <summary>A world button was used: glide to its world.</summary>
    public void WhichBtnClicked(UIButton btn)
    {
        if (audioSource != null && clickSound != null) audioSource.PlayOneShot(clickSound);
        int k = CurrentButtons.IndexOf(btn);
        if (k < 0) return;
        RebuildPositions(swipeDistance);
        btnNumber = k;
        currentWorldNum = k;
        takeTheBtn = btn;
        time = 0;
        runIt = true;
        scroll_pos = k < pos.Length ? pos[k] : 0;
        UpdatePosterAndColours();
        SelectFirstAvailableLevel();
    }

    /// <summary>One world to the right (1) or to the left (0); anything else does nothing.</summary>
    public void ScrollTo(int scrollDirection)
    {
        var buttons = CurrentButtons;
        if (scrollDirection == 1 && currentWorldNum < buttons.Count - 1) WhichBtnClicked(buttons[currentWorldNum + 1]);
        else if (scrollDirection == 0 && currentWorldNum > 0) WhichBtnClicked(buttons[currentWorldNum - 1]);
    }

    /// <summary>Glides the map to a world: the value runs halfway toward one step beyond it each frame until it passes it; the snapping then settles it.</summary>
    /// <summary>
    /// Puts the map on a world at once, as the screen opens: the glide of <see cref="MoveToCurrentWorld"/>
    /// slid the map across the worlds before it (half a world for the first) in the screen's first frames.
    /// </summary>
    public void JumpToWorld(int worldNum)
    {
        StopRoutine(_moveRoutine);
        RebuildPositions(swipeDistance);
        if (scrollbar == null || worldNum < 0 || worldNum >= pos.Length) return;
        currentWorldNum = worldNum;
        scrollbar.value = pos[worldNum];
        scroll_pos = scrollbar.value;
        scrollbar.Layout();
        UpdatePosterAndColours();
    }

    public void MoveToCurrentWorld(int worldNum)
    {
        StopRoutine(_moveRoutine);
        _moveRoutine = StartRoutine(MoveToCurrentWorldRoutine(worldNum));
    }

    IEnumerator MoveToCurrentWorldRoutine(int worldNum)
    {
        currentWorldNum = worldNum;
        UpdatePosterAndColours();
        RebuildPositions(1f);
        if (scrollbar == null || worldNum < 0 || worldNum >= pos.Length) yield break;
        float target = pos[worldNum] + Step(1f);
        while (true)
        {
            scrollbar.value = MathUtil.Lerp(scrollbar.value, target, 0.5f);
            scrollbar.Layout();
            yield return null;
            scroll_pos = scrollbar.value;
            if (scrollbar.value > pos[worldNum]) yield break;
        }
    }

    /// <summary>Preselects the next level to play of the centred world, or its first level when none is open or the world is finished.</summary>
    public void SelectFirstAvailableLevel()
    {
        var m = levelSelectManager;
        if (m == null || content == null || currentWorldNum < 0 || currentWorldNum >= content.levelGroups.Count) return;
        var group = content.levelGroups[currentWorldNum];
        if (group == null || group.levelButtons.Count == 0) return;
        var buttons = group.levelButtons;
        bool allLocked = buttons.TrueForAll(b => b.isLocked);
        bool finished = buttons.Count >= LevelSelectManager.WorldSize && buttons[LevelSelectManager.WorldSize - 1].StarStamp.activeSelf;
        LevelButton choice = buttons[0];
        if (!allLocked && !finished)
            for (int i = buttons.Count - 1; i >= 0; i--)
                if (!buttons[i].isLocked) { choice = buttons[i]; break; }
        (eventSystem ?? Runtime.EventSystem).SetSelectedGameObject(choice);
    }

    /// <summary>A pointer is held on the carousel or the map.</summary>
    public void PointerDown() => clicked = true;
    public void PointerUp() => clicked = false;
}

/// <summary>
/// A text the player reads at their own pace: it opens at its first line, the mouse wheel over it or a drag
/// moves it, and a bar at its right edge shows where the view lies in it whenever the text runs longer than
/// the view. The text's height is the height its wrapped lines took when last drawn. A view of other content
/// (the info panel's legend) has no text: its content is as tall as its owner lays it out.
/// </summary>
public class ReadingScroll : Behaviour
{
    public UIScrollView? scrollRect;
    /// <summary>The text whose lines fill the view's content; none where the owner sizes the content.</summary>
    public UIText? text;
    /// <summary>The colour the bar takes where there is no text to take it from.</summary>
    public Color ink = Color.white;
    /// <summary>How far one step of the wheel moves the text (canvas units).</summary>
    public float step = 80f;
    /// <summary>Room left under the last line (canvas units).</summary>
    public float bottomMargin = 20f;
    public UIImage? track, thumb;
    public const float BarWidth = 10f;

    /// <summary>Adds the bar to <paramref name="view"/>'s parent, beside the view's right edge.</summary>
    public static ReadingScroll Build(GameRuntime rt, UIScrollView view, UIText? text, Color ink)
    {
        var parent = view.parent!;
        var track = parent.Add(new UIImage(view.name + " Bar", ink.WithAlpha(0.25f)) { shape = ImageShape.RoundedRect, cornerRadius = 0.5f });
        var thumb = track.Add(new UIImage(view.name + " Bar Thumb", ink.WithAlpha(0.8f)) { id = (view.id ?? view.name) + ":bar", shape = ImageShape.RoundedRect, cornerRadius = 0.5f, anchorMin = Vector2.Zero, anchorMax = new Vector2(1, 0), pivot = Vector2.Zero });
        track.SetActive(false);
        return rt.Scene.Create(view.name + " Reading").AddComponent(new ReadingScroll { scrollRect = view, text = text, ink = ink, track = track, thumb = thumb });
    }

    /// <summary>Shows the text from its first line.</summary>
    public void Open()
    {
        if (scrollRect == null) return;
        scrollRect.value = 0;
        Fit();
        scrollRect.Layout();
    }

    /// <summary>The content as tall as the drawn text, so the view scrolls exactly to its last line.</summary>
    void Fit()
    {
        if (scrollRect == null || text == null || text.wrappedHeight <= 0) return;
        float height = text.wrappedHeight + bottomMargin;
        scrollRect.content.sizeDelta = new Vector2(scrollRect.content.sizeDelta.X, height);
        text.sizeDelta = new Vector2(text.sizeDelta.X, height);
    }

    protected internal override void Update()
    {
        if (scrollRect is not { activeInHierarchy: true } view) return;
        Fit();
        float over = view.Overflow;
        var devices = Runtime.Input.Devices;
        // The wheel as the input actions read it this frame (the devices' own turn is cleared once they have).
        float wheel = Runtime.Input["MouseScroll"]?.ReadValue() ?? 0f;
        if (over > 0 && wheel != 0 && view.canvas != null && view.Contains(view.canvas.ScreenToCanvas(devices.mousePosition)))
            view.value -= wheel * step / over;
        view.value = Math.Clamp(view.value, 0, 1);
        view.Layout();
        ShowBar(view, over);
    }

    void ShowBar(UIScrollView view, float over)
    {
        if (track == null || thumb == null) return;
        track.SetActive(over > 0);
        if (over <= 0) return;
        // The bar takes the text's colour where that reads on the panel, as the text itself does.
        var ink = text?.color ?? this.ink;
        if (ReadableText.Under(view) is { } under) ink = ReadableText.On(ink, under, view.canvas?.textPalette, ReadableText.IconContrast);
        track.color = ink.WithAlpha(0.3f);
        thumb.color = ink.WithAlpha(0.85f);
        var (vx, vy, vw, vh) = view.Rect;
        var (px, py, _, _) = track.parent!.Rect;
        track.anchorMin = track.anchorMax = track.pivot = Vector2.Zero;
        track.anchoredPosition = new Vector2(vx - px + vw + BarWidth, vy - py);
        track.sizeDelta = new Vector2(BarWidth, vh);
        float shown = vh / (vh + over);
        thumb.sizeDelta = new Vector2(0, vh * shown);
        thumb.anchoredPosition = new Vector2(0, view.value * vh * (1 - shown));
    }
}

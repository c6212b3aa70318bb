namespace Quillmore.Game;

/// <summary>
/// The key and the gamepad button that pull the plunger, written beside it as the screen's buttons have
/// theirs under them. The two captions join the screen's keyboard and gamepad prompt groups, so the control
/// scheme in use decides which one shows; this keeps them beside the plunger of the level on screen, and
/// out of sight while there is none.
/// </summary>
public class PlungerPrompt : Behaviour
{
    public UIText? keyboard, gamepad;
    public UICanvas? canvas;
    public PinballManager? pinballManager;

    /// <summary>Board units from the plunger's rod to the caption's near edge (to the right of the plunger's body).</summary>
    const float Beside = 0.45f;
    /// <summary>The depth of the plunger's body in the plunger's own space.</summary>
    const float BodyDepth = -2.5f;

    /// <summary>Makes the two captions on <paramref name="canvas"/> in the look of the buttons' own and hands them to <paramref name="manager"/>'s prompt groups.</summary>
    public static PlungerPrompt Add(SceneObject on, UICanvas canvas, ControlSchemeManager manager, Color ink, float fontSize)
    {
        UIText Caption(string device)
        {
            var label = GameInputBindings.PromptLabel("PullPlunger", device) ?? "";
            return canvas.Add(new UIText("Plunger " + device + " Prompt", label, fontSize)
            {
                id = "plunger:" + device.ToLowerInvariant(),
                anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = new Vector2(0, 0.5f),
                sizeDelta = new Vector2(MathF.Max(80, label.Length * fontSize * 0.62f + 16), fontSize * 1.4f),
                color = ink.WithAlpha(0.9f), alignment = TextAlign.Left, bold = true, blocksRaycasts = false,
            });
        }
        var prompt = on.AddComponent(new PlungerPrompt { keyboard = Caption("Keyboard"), gamepad = Caption("Gamepad"), canvas = canvas });
        manager.keyboardIcons.Add(prompt.keyboard!);
        prompt.gamepad!.SetActive(false);
        manager.gamepadIcons.Add(prompt.gamepad);
        prompt.Follow();
        return prompt;
    }

    protected internal override void Update() => Follow();

    /// <summary>Puts both captions beside the plunger's body; without a plunger on screen they are clear.</summary>
    public void Follow()
    {
        if (canvas == null) return;
        pinballManager ??= FindObjectOfType<PinballManager>();
        var plunger = pinballManager?.plunger;
        var camera = pinballManager?.camera;
        bool shown = plunger != null && !plunger.IsDestroyed && plunger.IsAttached && plunger.gameObject.activeInHierarchy && camera != null;
        Vector2 at = default;
        if (shown)
        {
            // Level with the plunger's body (which stays put while the rod is pulled), just right of it.
            var rod = plunger!.gameObject;
            var root = rod.parent ?? rod;
            var p = root.TransformPoint(new Vector3(Beside, 0.2f, BodyDepth));
            at = RefusalMark.CanvasPoint(camera!, canvas, p);
        }
        foreach (var t in new[] { keyboard, gamepad })
        {
            if (t == null) continue;
            t.alpha = shown ? 1f : 0f;
            if (shown) t.anchoredPosition = at;
        }
    }
}

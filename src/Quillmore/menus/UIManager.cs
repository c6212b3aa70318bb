namespace Quillmore.Game;

/// <summary>
/// The game screen's interface buttons, their colours after the world and dark mode, and the fade box.
/// Each button takes the world's interface colour, its depth the shadow colour (the dark one in dark
/// mode), its icon and key prompts the icon colour; the level label takes the interface colour.
/// </summary>
public class UIManager : Behaviour
{
    /// <summary>The screen's buttons; index 1 is the undo button.</summary>
    public List<UIButton> buttons = new();
    /// <summary>The key and gamepad prompts under the buttons.</summary>
    public List<UIText> buttonPrompts = new();
    /// <summary>Key and button captions elsewhere on the screen (beside the plunger), coloured as the buttons' own.</summary>
    public List<UIText> otherPrompts = new();
    /// <summary>The overlay canvas the fade box goes on.</summary>
    public UICanvas? overlayCanvas;
    /// <summary>The dark-mode switch state.</summary>
    public bool darkModeOn;
    public UIImage? fadeBox;
    public UIText? levelText;
    public PinballBuilder? pinballBuilder;
    public Camera? background;
    World? _world;
    /// <summary>The dark-mode switch of the game screen (shown in worlds that have a dark variant).</summary>
    public BooleanSlider? darkMode_Slider;

    /// <summary>The undo prompts shown after a failed run (the key shade, the gamepad shade, the pointing hand), kept at the undo button.</summary>
    public List<UIElement> undoPrompts = new();
    /// <summary>Whether the buttons stand in a column down the right edge (a window taller than wide) rather than a row along the top.</summary>
    public bool buttonsInColumn { get; private set; }

    protected override void Start()
    {
        pinballBuilder ??= FindObjectOfType<PinballBuilder>();
        if (pinballBuilder?.world is { } w) ColorUI(w);
        ArrangeButtons();
    }

    protected internal override void Update()
    {
        ArrangeButtons();
        HideUndoPromptsOutsideALostRun();
    }

    /// <summary>
    /// The undo prompts ask for the undo of a lost run, so they show only while the board waits for it: whichever
    /// way the board left that state, none stays behind over the undo button into the levels that follow.
    /// </summary>
    void HideUndoPromptsOutsideALostRun()
    {
        if (undoPrompts.Count == 0) return;
        pinballBuilder ??= FindObjectOfType<PinballBuilder>();
        var pm = pinballBuilder?.pinballManager;
        if (pm == null || pm.boardState == BoardState.ballComplete) return;
        foreach (var p in undoPrompts) if (p.activeSelf) p.SetActive(false);
    }

    /// <summary>
    /// A row of buttons along the top right, or, in a window taller than wide or with a larger interface, a column down the right edge,
    /// so the buttons keep clear of the cabinet's top plaque; their prompts go under them and the undo
    /// prompts onto the undo button.
    /// </summary>
    public void ArrangeButtons()
    {
        var canvas = overlayCanvas;
        if (canvas == null || !canvas.IsAttached) return;
        // A larger interface size puts them in the column too wherever it fits: a row of larger buttons would
        // reach over the top of the board.
        buttonsInColumn = canvas.canvasHeight > canvas.canvasWidth * 1.05f
            || canvas.interfaceScale > 1.01f && 30 + buttons.Count * 160 <= canvas.canvasHeight;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            b.anchoredPosition = buttonsInColumn ? new Vector2(-30, 30 + i * 160) : new Vector2(-30 - i * 130, 30);
            foreach (int k in new[] { i, i + buttons.Count })
                if (k < buttonPrompts.Count) buttonPrompts[k].anchoredPosition = b.anchoredPosition + new Vector2(0, b.sizeDelta.Y + 6);
        }
        if (buttons.Count > 1)
        {
            var undo = buttons[1];
            var centre = undo.anchoredPosition + new Vector2(-undo.sizeDelta.X / 2, undo.sizeDelta.Y / 2);
            for (int i = 0; i < undoPrompts.Count; i++)
                undoPrompts[i].anchoredPosition = centre + (i == 2 ? PointingHandOffset(undo, undoPrompts[i]) : Vector2.Zero);
            if (undoPrompts.Count > 2 && undoPrompts[2] is UIImage hand) hand.rotation = buttonsInColumn ? 90f : 0f;
        }
    }

    /// <summary>
    /// Where the pointing hand stands from the undo button's centre: its fingertips (0.48 of its size from its
    /// centre) just clear of the key caption under the button in a row of buttons, or left of the button, pointing
    /// right, in a column (the next button's caption lies under it there).
    /// </summary>
    Vector2 PointingHandOffset(UIButton undo, UIElement hand)
    {
        float reach = 0.48f * hand.sizeDelta.Y;
        if (buttonsInColumn) return new Vector2(-undo.sizeDelta.X / 2 - 8 - reach, 0);
        float captionBottom = undo.sizeDelta.Y + 6 + CaptionHeight();
        return new Vector2(0, captionBottom - undo.sizeDelta.Y / 2 + 6 + reach);
    }

    /// <summary>The tallest key caption under the buttons, in canvas units (none: nothing to keep clear).</summary>
    float CaptionHeight()
    {
        float h = 0;
        foreach (var t in buttonPrompts) if (t.activeInHierarchy) h = MathF.Max(h, t.sizeDelta.Y);
        return h;
    }

    /// <summary>Creates the full-screen fade box on the overlay canvas in the given colour.</summary>
    public UIImage? CreateFadeBox(Color color)
    {
        if (overlayCanvas == null) return null;
        fadeBox = new UIImage("Fade Box", color) { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero, raycastTarget = true };
        overlayCanvas.Add(fadeBox);
        return fadeBox;
    }

    /// <summary>The buttons stop or start taking the pointer (around a level's completion and a world change).</summary>
    public void EnableButtons(bool on)
    {
        foreach (var b in buttons)
        {
            b.raycastTarget = on;
            b.interactable = on;
        }
    }

    public void DisableButtons() => EnableButtons(false);
    public void EnableButtons() => EnableButtons(true);

    /// <summary>A button in the world's colours.</summary>
    public static void ColorButton(UIButton b, World world, bool dark = false)
    {
        b.color = world.UIBackgroundColor;
        b.iconColor = world.UIIconColor;
        ChangeDepthColor(b, dark, world);
    }

    /// <summary>The button's depth in the world's shadow colour, or its dark one.</summary>
    public static void ChangeDepthColor(UIButton b, bool darkMode, World world) => b.depthColor = darkMode ? world.UIShadow_DarkMode : world.UIShadowColor;

    /// <summary>Recolours the interface for a world, in dark mode when the world has one and it is on.</summary>
    public virtual void ColorUI(World world)
    {
        _world = world;
        bool dark = world.hasDarkMode && Runtime.Save.Load("DarkMode", false);
        foreach (var b in buttons) ColorButton(b, world, dark);
        ApplyDarkMode(dark);
        // The dark-mode switch shows in every world (never on a mobile build); in a world that is dark
        // already it shows greyed out with a line that says so, rather than coming and going unexplained.
        if (darkMode_Slider is { IsAttached: true } slider)
        {
            bool shown = !(PlayerConfigurationManager.Find(Runtime)?.isMobileBuild ?? false);
            slider.Show(shown);
            if (shown) slider.ColorUI();
            else if (slider is DarkModeBooleanSlider { alwaysDarkNote: { } note }) note.SetActive(false);
        }
    }

    /// <summary>The background, button depths and level label in the world's dark or light colours.</summary>
    public void ApplyDarkMode(bool dark)
    {
        var world = _world ?? pinballBuilder?.world;
        if (world == null) return;
        dark &= world.hasDarkMode;
        darkModeOn = dark;
        foreach (var b in buttons) ChangeDepthColor(b, dark, world);
        if (levelText?.canvas is { } canvas) canvas.textPalette = Palette(world);
        var backdrop = dark ? world.Background_DarkMode : world.BackgroundColor;
        if (levelText != null)
        {
            levelText.color = dark ? world.UIShadow_DarkMode : world.UIBackgroundColor;
            levelText.outlineColor = ReadableEdge(levelText.color, backdrop, world);
        }
        if (background != null) background.backgroundColor = backdrop;
        // The key captions stand on the background, not on the buttons: they take a colour that reads there.
        foreach (var t in buttonPrompts.Concat(otherPrompts)) t.color = ReadableColor(world.UIIconColor, backdrop, world).WithAlpha(0.9f);
    }

    /// <summary>Contrast a text needs against what lies behind it before it reads at a glance without an edge.</summary>
    public const float ReadableContrast = ReadableText.Contrast;

    /// <summary>
    /// The edge a text in <paramref name="fill"/> needs to read on <paramref name="backdrop"/>: none when the
    /// colours already stand apart, else the colour of the world's palette that stands out most from the backdrop.
    /// </summary>
    public static Color? ReadableEdge(Color fill, Color backdrop, World world) =>
        Color.Contrast(fill, backdrop) >= ReadableContrast ? null : MostDistinct(backdrop, world);

    /// <summary><paramref name="preferred"/> where it reads on <paramref name="backdrop"/>, else the palette colour that stands out most.</summary>
    public static Color ReadableColor(Color preferred, Color backdrop, World world) => ReadableText.On(preferred, backdrop, Palette(world));

    /// <summary>
    /// The colour an icon or mark drawn on <paramref name="surfaces"/> takes: <paramref name="preferred"/> where it
    /// stands out from every one of them enough for a plain shape (contrast 3), else the colour of the world's
    /// palette, or white or black, whose weakest contrast with them is the greatest. The world's own colours are
    /// made for its buttons and texts; a star or a lock in one of them vanished on some worlds' tiles and panels.
    /// </summary>
    public static Color IconColour(Color preferred, World world, params Color[] surfaces) =>
        ReadableText.On(preferred, surfaces, Palette(world), ReadableText.IconContrast);

    /// <summary>
    /// The look of an icon that lies on <paramref name="main"/> and reaches onto <paramref name="others"/> (a star
    /// on a tile's corner, over the panel round it): one colour that stands out from all of them where there is
    /// one; else a colour that stands out from <paramref name="main"/>, with a rim in the colour that stands out
    /// most from the others and from the icon itself (a light tile on a dark panel has no such single colour).
    /// </summary>
    public static (Color fill, Color? edge) IconLook(Color preferred, World world, Color main, params Color[] others)
    {
        var all = others.Prepend(main).ToArray();
        var fill = IconColour(preferred, world, all);
        if (ReadableText.Weakest(fill, all) >= ReadableText.IconContrast) return (fill, null);
        fill = IconColour(preferred, world, main);
        if (ReadableText.Weakest(fill, others) >= ReadableText.IconContrast) return (fill, null);
        return (fill, IconColour(preferred, world, others.Append(fill).ToArray()).WithAlpha(1f));
    }

    /// <summary>The colour of the world's interface palette that stands out most from <paramref name="backdrop"/>.</summary>
    static Color MostDistinct(Color backdrop, World world) => Palette(world).MaxBy(c => Color.Contrast(c, backdrop)).WithAlpha(1f);

    /// <summary>The world's interface palette: the colours a text may take where its own does not read.</summary>
    public static Color[] Palette(World world) =>
        new[]
        {
            world.UIIconColor, world.UIShadowColor, world.UIShadow_DarkMode, world.UIBackgroundColor, world.TrayIconColor,
            world.TrayColor_DarkMode, world.BackgroundColor, world.Background_DarkMode, world.outerBorder, world.hintDark, world.hintLight,
        };
}

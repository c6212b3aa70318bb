namespace Quillmore.Game;

/// <summary>A selectable window resolution.</summary>
public sealed record ResItem(int horizontal, int vertical);

/// <summary>
/// A volume slider that moves in steps of ten: the handle snaps down to the step below, the label
/// shows the volume with a percent sign, and the connected setter receives the volume.
/// </summary>
public sealed class SliderSnap : Behaviour
{
    public UISlider? slider;
    public UIText? sliderText;
    /// <summary>Receives every snapped volume (connected to the music or sound-effects setter).</summary>
    public event System.Action<float>? onValueChanged;

    bool _snapping;

    protected override void Awake()
    {
        if (slider != null) slider.onValueChanged += _ => SnapSlider();
    }

    /// <summary>Shows a stored volume (0 to 100) without calling the setter.</summary>
    public void SetSlider(float volume)
    {
        if (slider != null) slider.SetValueWithoutNotify(volume / 100f);
        if (sliderText != null) sliderText.text = Label(volume);
    }

    /// <summary>Snaps the handle to the step at or below it and hands the volume on.</summary>
    public void SnapSlider()
    {
        if (slider == null || _snapping) return;
        float steps = MathF.Floor(slider.value * 10f + 1e-4f);
        float v = steps * 10f;
        _snapping = true;
        slider.SetValueWithoutNotify(steps / 10f);
        _snapping = false;
        if (sliderText != null) sliderText.text = Label(v);
        onValueChanged?.Invoke(v);
    }

    static string Label(float volume) => ((int)MathF.Round(volume)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
}

/// <summary>An option stepper: a label showing one option of a list, stepped left and right with wrap-around.</summary>
public sealed class ToggleOption : Behaviour
{
    public UIText? displayText;
    public List<string> optionsList = new();
    public int optionNum;

    /// <summary>Raised whenever the shown option changes.</summary>
    public event System.Action<int>? Changed;

    protected override void Awake()
    {
        optionNum = 0;
        Show();
    }

    public void ToggleRight() => UpdateOption(1);
    public void ToggleLeft() => UpdateOption(-1);

    public void UpdateOption(int num)
    {
        optionNum += num;
        if (optionNum > optionsList.Count - 1) optionNum = 0;
        if (optionNum < 0) optionNum = Math.Max(optionsList.Count - 1, 0);
        Show();
        Changed?.Invoke(optionNum);
    }

    void Show()
    {
        if (displayText != null && optionNum >= 0 && optionNum < optionsList.Count) displayText.text = optionsList[optionNum];
    }
}

/// <summary>
/// An on/off switch: a track (<see cref="bg"/>) with a knob (<see cref="toggle"/>), its title and its two
/// state labels, and the key and button prompts beside it. The animator plays "On" and "Off".
/// </summary>
public class BooleanSlider : Behaviour
{
    public UIButton? bg;
    public UIImage? toggle;
    public UIText? title, off, on;
    public Animator? animator;
    public bool isOn;
    public UIImage? keyboardRect;
    public UIText? keyboardKey;
    public UIImage? gamepadRect;
    public UIText? gamepadKey;

    protected override void Awake()
    {
        if (bg != null) bg.onClick += ToggleSlider;
    }

    /// <summary>Bound to the switch and to the "DarkMode" action.</summary>
    public void ToggleSlider()
    {
        // A switch shown greyed out (it has no say on this screen) ignores its key as well as the pointer.
        if (bg is { interactable: false }) return;
        if (isOn) ToggleOff();
        else ToggleOn();
    }

    public virtual void ColorUI() { }
    public virtual void ToggleOn() { }
    public virtual void ToggleOff() { }

    /// <summary>The switch's parts shown or hidden together.</summary>
    public void Show(bool shown)
    {
        foreach (var e in new UIElement?[] { bg, title, off, on, keyboardRect, keyboardKey, gamepadRect, gamepadKey }) e?.SetActive(shown);
    }

    /// <summary>Whether the switch is on screen.</summary>
    public bool IsShown => bg is { activeInHierarchy: true };

    /// <summary>Plays a trigger on the switch's animator.</summary>
    protected void Play(string trigger) => (animator ?? gameObject.animator)?.SetTrigger(trigger);

    /// <summary>The switch's animator: "On" slides the knob to the right end of the track, "Off" back to the left.</summary>
    public static AnimatorController Controller(UIImage knob, float travel)
    {
        var start = knob.anchoredPosition;
        return new AnimatorController("Switch")
            .Add("On", new AnimClip("On", 0.15f, (_, t) => knob.anchoredPosition = start + new Vector2(travel * Math.Clamp(t, 0f, 1f), 0)))
            .Add("Off", new AnimClip("Off", 0.15f, (_, t) => knob.anchoredPosition = start + new Vector2(travel * (1 - Math.Clamp(t, 0f, 1f)), 0)));
    }
}

/// <summary>The dark-mode switch, on the level select (it only stores the setting) and on the game screen (it recolours the interface).</summary>
public sealed class DarkModeBooleanSlider : BooleanSlider
{
    public bool isLevelSelect;
    /// <summary>The line under the game screen's switch in a world that is dark already, which says why it cannot be used.</summary>
    public UIText? alwaysDarkNote;
    public UIManager? uiManager;
    public PinballBuilder? pinballBuilder;
    public World? world;

    protected override void Start()
    {
        uiManager ??= FindObjectOfType<UIManager>();
        pinballBuilder ??= FindObjectOfType<PinballBuilder>();
        var save = Runtime.Save;
        if (!save.KeyExists("DarkMode")) save.Save("DarkMode", false);
        if (isLevelSelect && save.Load("DarkMode", false))
        {
            Play("On");
            isOn = true;
        }
    }

    public override void ColorUI()
    {
        pinballBuilder ??= FindObjectOfType<PinballBuilder>();
        uiManager ??= FindObjectOfType<UIManager>();
        world = pinballBuilder?.world;
        if (world == null) return;
        // A world without a dark variant is dark already: the switch stays where the player knows it,
        // greyed out and showing the stored setting, with a line that says why it does nothing here.
        bool usable = world.hasDarkMode;
        if (bg != null) bg.interactable = usable;
        foreach (var e in new UIElement?[] { bg, title, off, on }) if (e != null) e.alpha = usable ? 1f : 0.45f;
        if (alwaysDarkNote != null)
        {
            alwaysDarkNote.SetActive(!usable);
            alwaysDarkNote.text = MenuText.For(Runtime)["darkModeAlways"];
            alwaysDarkNote.color = UIManager.ReadableColor(world.UIIconColor, world.BackgroundColor, world);
            FindObjectOfType<LanguageManager>()?.Follow(alwaysDarkNote);
        }
        if (!usable)
        {
            if (Runtime.Save.Load("DarkMode", false)) Play("On");
            isOn = Runtime.Save.Load("DarkMode", false);
        }
        if (bg != null) bg.color = world.UIShadowColor;
        if (title != null) title.color = world.UIShadowColor;
        if (toggle != null) toggle.color = world.UIBackgroundColor;
        if (keyboardRect != null) keyboardRect.color = world.UIBackgroundColor;
        if (gamepadRect != null) gamepadRect.color = world.UIBackgroundColor;
        foreach (var t in new[] { off, on, keyboardKey, gamepadKey }) if (t != null) t.color = world.UIIconColor;
        ReadableLabels(world, false);
        if (usable && Runtime.Save.Load("DarkMode", false)) ToggleOn();
    }

    public override void ToggleOn()
    {
        Play("On");
        isOn = true;
        Runtime.Save.Save("DarkMode", true);
        if (isLevelSelect) return;
        Recolour(true);
    }

    public override void ToggleOff()
    {
        Play("Off");
        isOn = false;
        Runtime.Save.Save("DarkMode", false);
        if (isLevelSelect) return;
        Recolour(false);
    }

    /// <summary>The game screen's interface in the world's dark or light colours: background, tray icons, button depths and the switch.</summary>
    void Recolour(bool dark)
    {
        pinballBuilder ??= FindObjectOfType<PinballBuilder>();
        uiManager ??= FindObjectOfType<UIManager>();
        var w = pinballBuilder?.world ?? world;
        if (w == null) return;
        // The background, button depths and level label are the interface manager's.
        uiManager?.ApplyDarkMode(dark);
        var pm = FindObjectOfType<PinballManager>();
        if (pm != null) pm.darkModeBooleanSlider = dark;
        var tray = pinballBuilder?.trayManager;
        if (tray != null)
            foreach (var icon in tray.trayIconsList)
            {
                if (icon.IsDestroyed || !icon.IsAttached) continue;
                if (icon.icon != null) icon.icon.material.color = dark ? w.TrayColor_DarkMode : w.TrayIconColor;
                if (icon.highlight?.renderer != null) icon.highlight.renderer.material.color = dark ? w.UIIconColor : w.UIBackgroundColor;
            }
        if (bg != null) bg.color = dark ? w.TrayColor_DarkMode : w.UIShadowColor;
        if (title != null) title.color = dark ? w.UIIconColor : w.UIShadowColor;
        foreach (var t in new[] { keyboardKey, gamepadKey }) if (t != null) t.color = w.UIIconColor;
        foreach (var r in new[] { keyboardRect, gamepadRect }) if (r != null) r.color = w.UIBackgroundColor;
        foreach (var t in new[] { off, on }) if (t != null) t.color = w.UIIconColor;
        ReadableLabels(w, dark);
    }

    /// <summary>The title and the off and on words, which lie on the screen's background, in a colour that reads there.</summary>
    void ReadableLabels(World w, bool dark)
    {
        var backdrop = dark ? w.Background_DarkMode : w.BackgroundColor;
        foreach (var t in new[] { title, off, on }) if (t != null) t.color = UIManager.ReadableColor(t.color, backdrop, w);
    }
}

/// <summary>The calm-lights switch: only stores the setting; the light shows read it as they play.</summary>
public sealed class CalmLightsBooleanSlider : BooleanSlider
{
    protected override void Start()
    {
        isOn = ComfortSettings.CalmLights(Runtime);
        if (isOn) Play("On");
    }

    public override void ToggleOn()
    {
        Play("On");
        isOn = true;
        Runtime.Save.Save(ComfortSettings.CalmLightsKey, true);
    }

    public override void ToggleOff()
    {
        Play("Off");
        isOn = false;
        Runtime.Save.Save(ComfortSettings.CalmLightsKey, false);
    }
}

/// <summary>The tap-to-hold switch: only stores the setting; the level controller reads it when a level starts.</summary>
public sealed class TapToHoldBooleanSlider : BooleanSlider
{
    protected override void Start()
    {
        var save = Runtime.Save;
        if (!save.KeyExists("TapToHold")) { save.Save("TapToHold", false); return; }
        isOn = save.Load("TapToHold", false);
        if (isOn) Play("On");
    }

    public override void ToggleOn()
    {
        Play("On");
        isOn = true;
        Runtime.Save.Save("TapToHold", true);
    }

    public override void ToggleOff()
    {
        Play("Off");
        isOn = false;
        Runtime.Save.Save("TapToHold", false);
    }
}

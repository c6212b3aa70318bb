namespace Quillmore.Game;

/// <summary>A language button of the language panel: its base and its label.</summary>
public sealed class LanguageButton
{
    public UIImage? buttonBase;
    public UIText? buttonText;
}

/// <summary>
/// A screen's interface language. At screen start it reads the stored "Language" number, puts the
/// language's strings into the screen's texts, switches every text's font to one that covers the
/// language's script, and marks the chosen language's button. The level select's manager also serves
/// the language panel of the settings.
/// </summary>
public class LanguageManager : Behaviour
{
    /// <summary>The three looks the texts switch between; the host finds each in the language's script.</summary>
    public UIFont MasseriniSmBold = new("MasseriniSmBold", "en");
    public UIFont Heiti = new("Heiti", "zh-cn");
    public UIFont Gothic = new("Gothic", "ko");

    /// <summary>Every text whose font follows the language (every text of the screen's canvases is added at each apply).</summary>
    public List<UIText> uiElements = new();

    public UIText? language, options, achievements, achievementsPanel, music, sfx, applyChanges, clearProgress, unlockLevels;
    public ToggleOption? displayOptions;
    public UIText? taptohold, off, on;
    public UIText? languageMobile, optionsMobile, achievementsMobile, musicMobile, sfxMobile, clearProgressMobile, unlockLevelsMobile;
    public UIText? languagePanel, languagePanelClose;
    public List<LanguageButton> languageButtons = new();
    public Color purple = new(0.29f, 0.2f, 0.42f), beige = new(0.96f, 0.92f, 0.84f);
    public UIText? areyousure, yes, no, close;
    public UIText? world, complete, worldBG, completeBG;
    public UIText? darkMode, darkMode_On, darkMode_Off;
    public UIText? enjoyingQuillmore, enjoyingQuillmore_BG, rateUsOnTheAppStore, rate, later;

    /// <summary>Texts of our own screens bound to a string of the language by its field name ("quit", "levelSelectTitle"...).</summary>
    public List<(UIText text, string field)> boundTexts = new();

    public int languageNum;
    public Language? currentLanguage;
    public LanguagesList? languagesList;

    /// <summary>Raised after every apply (screens that build their own texts refresh them).</summary>
    public event System.Action<Language>? Applied;

    /// <summary>Binds a text to a string of the language; it takes that string at every apply.</summary>
    public void Bind(UIText text, string field)
    {
        boundTexts.Add((text, field));
        if (currentLanguage != null) text.text = currentLanguage.Get(field);
    }

    protected override void Start()
    {
        // The stored number; a missing one is created as English, a number outside the list reads as the
        // nearest language (as the store repairs it), one of another type as English.
        var save = Runtime.Save;
        int index;
        if (save.KeyExists("Language")) index = save.Load("Language", 0);
        else { save.Save("Language", 0); index = 0; }
        languagesList = PlayerConfigurationManager.Find(Runtime)?.languagesList ?? languagesList;
        if (languagesList == null || languagesList.Count == 0) return;
        index = NearestLanguage(index, languagesList.Count);
        languageNum = index;
        currentLanguage = languagesList.At(index);
        Apply();
    }

    // ---- choosing a language ----
    public void ChangeLanguage() => Choose(Count == 0 ? 0 : (languageNum + 1) % Count);
    public void ScrollLanguageLeft() => Choose(Count == 0 ? 0 : (languageNum - 1 + Count) % Count);
    public void ScrollLanguageRight() => ChangeLanguage();
    public void EnglishButton() => Choose(0);
    public void SpanishButton() => Choose(1);
    public void FrenchButton() => Choose(2);
    public void DutchButton() => Choose(3);
    public void ChineseTradButton() => Choose(4);
    public void ChineseSimpButton() => Choose(5);
    public void JapaneseButton() => Choose(6);
    public void KoreanButton() => Choose(7);
    public void TurkishButton() => Choose(8);
    public void GermanButton() => Choose(9);

    int Count => languagesList?.Count ?? 0;

    /// <summary>The language number nearest to a stored one.</summary>
    public static int NearestLanguage(int stored, int count) => Math.Clamp(stored, 0, Math.Max(count - 1, 0));

    /// <summary>Chooses the language at <paramref name="index"/>: saved and applied.</summary>
    public void Choose(int index)
    {
        if (languagesList == null || index < 0 || index >= languagesList.Count) return;
        languageNum = index;
        SaveLanguage();
        Apply();
    }

    void SaveLanguage()
    {
        Runtime.Save.Save("Language", languageNum);
        currentLanguage = languagesList!.At(languageNum);
    }

    /// <summary>The font and style of a language: the Latin look for the Latin languages, the two CJK looks for the others.</summary>
    public (UIFont font, bool bold) FontFor(Language l)
    {
        var (font, bold) = l.languageType switch
        {
            LanguageType.english or LanguageType.spanish or LanguageType.french or LanguageType.dutch
                or LanguageType.turkish or LanguageType.german => (MasseriniSmBold, false),
            LanguageType.chineseSimp or LanguageType.Japanese => (Heiti, true),
            _ => (Gothic, false),
        };
        return (font with { language = l.script }, bold);
    }

    /// <summary>Puts the current language into every registered text.</summary>
    public void Apply()
    {
        var l = currentLanguage;
        if (l == null) return;

        // The font and style of every text.
        var (font, bold) = FontFor(l);
        foreach (var text in AllTexts())
        {
            text.font = font;
            text.bold = bold;
        }
        foreach (var button in AllButtons()) { button.captionFont = font; button.captionBold = !IsCjk(l) || bold; }

        // The settings texts.
        if (language != null)
        {
            Set(language, l.language); Set(languagePanel, l.language);
            Set(options, l.options);
            Set(achievements, l.achievements); Set(achievementsPanel, l.achievements);
            Set(music, l.music); Set(sfx, l.sfx);
            Set(clearProgress, l.clearprogress);
            Set(applyChanges, l.applyChanges);
            Set(unlockLevels, l.unlockLevels);
            Set(areyousure, l.areyousure);
            Set(yes, l.yes); Set(no, l.no);
            Set(close, l.close); Set(languagePanelClose, l.close);
            Set(taptohold, l.taptohold); Set(on, l.on); Set(off, l.off);
            Set(languageMobile, l.languageName);
            Set(optionsMobile, l.options);
            Set(achievementsMobile, l.achievements);
            Set(musicMobile, l.music); Set(sfxMobile, l.sfx);
            Set(clearProgressMobile, l.clearprogress);
            Set(unlockLevelsMobile, l.unlockLevels);
            for (int i = 0; i < languageButtons.Count; i++)
            {
                var b = languageButtons[i];
                bool chosen = i == languageNum;
                if (b.buttonBase != null) b.buttonBase.color = chosen ? purple : beige;
                if (b.buttonText != null) b.buttonText.color = chosen ? beige : purple;
            }
        }

        // The end-of-world banner.
        if (world != null) { Set(world, l.world); Set(worldBG, l.world); }
        if (complete != null) { Set(complete, l.complete); Set(completeBG, l.complete); }

        // The review prompt.
        if (enjoyingQuillmore != null)
        {
            Set(enjoyingQuillmore, l.enjoyingquillmore); Set(enjoyingQuillmore_BG, l.enjoyingquillmore);
            Set(rateUsOnTheAppStore, l.rate_us_on_the_appstore);
            Set(rate, l.rate); Set(later, l.later);
        }

        // The dark-mode switch.
        if (darkMode != null) { Set(darkMode, l.darkMode); Set(darkMode_Off, l.off); Set(darkMode_On, l.on); }

        // The display stepper shows its option in the new language.
        if (displayOptions != null)
        {
            displayOptions.optionsList.Clear();
            displayOptions.optionsList.Add(l.fullscreen);
            displayOptions.optionsList.Add(l.windowed);
            displayOptions.UpdateOption(0);
        }

        foreach (var (text, field) in boundTexts) text.text = l.Get(field);

        // Each language button keeps its own language's name in its own script's font, all of them alike to
        // the eye: two of the four Chinese, Japanese and Korean names were bold and two thin, and thin they
        // read a size smaller than the Latin names beside them, so all four take the bold face.
        if (languagesList != null)
            for (int i = 0; i < languageButtons.Count && i < languagesList.Count; i++)
                if (languageButtons[i].buttonText is { } t)
                {
                    var own = languagesList.At(i);
                    t.font = FontFor(own).font;
                    t.bold = true;
                    t.text = own.languageName;
                }

        Applied?.Invoke(l);
    }

    /// <summary>Latin captions stay bold as drawn; the CJK looks take the language's own style.</summary>
    static bool IsCjk(Language l) => l.languageType is LanguageType.chineseTrad or LanguageType.chineseSimp or LanguageType.Japanese or LanguageType.Korean;

    /// <summary>A text made after the screen started takes the current language's font and style.</summary>
    public void Follow(UIText text)
    {
        if (currentLanguage == null) return;
        (text.font, text.bold) = FontFor(currentLanguage);
    }

    static void Set(UIText? text, string value)
    {
        if (text != null) text.text = value;
    }

    /// <summary>The registered texts and every text on the screen's canvases.</summary>
    IEnumerable<UIText> AllTexts()
    {
        var seen = new HashSet<UIText>(uiElements);
        foreach (var t in uiElements) yield return t;
        foreach (var canvas in Scene.FindObjectsOfType<UICanvas>())
            foreach (var e in Walk(canvas.root))
                if (e is UIText t && seen.Add(t)) yield return t;
    }

    IEnumerable<UIButton> AllButtons()
    {
        foreach (var canvas in Scene.FindObjectsOfType<UICanvas>())
            foreach (var e in Walk(canvas.root))
                if (e is UIButton b) yield return b;
    }

    static IEnumerable<UIElement> Walk(UIElement root)
    {
        var stack = new Stack<UIElement>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            yield return e;
            for (int i = e.children.Count - 1; i >= 0; i--) stack.Push(e.children[i]);
        }
    }

    /// <summary>The language manager of the running screen, if it has one.</summary>
    public static Language? Current(GameRuntime rt) => rt.Scene.FindObjectOfType<LanguageManager>()?.currentLanguage;
}

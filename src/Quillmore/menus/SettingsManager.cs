namespace Quillmore.Game;

/// <summary>What the settings panel's confirmation is about; also the panel's current mode (<see cref="quit"/> when idle).</summary>
#pragma warning disable CS8981 // the mode's name as the panel's bindings use it
public enum areyousure
#pragma warning restore CS8981
{
    clearProgress = 0,
    unlockLevels = 1,
    languagePanel = 2,
    quit = 3,
}

/// <summary>
/// The settings panel of the level select: the two volume sliders on the mixer, the display options,
/// the language and achievements panels, and the three confirmed actions (clear all progress, unlock
/// all levels, quit) with the one confirmation panel they share. Also the exit logic of the "Quit" action.
/// </summary>
public class SettingsManager : Behaviour, ISettingsMenu
{
    public UIElement? AreYouSurePanel;
    public UIText? areyousureText;
    public UIElement? Shade;
    public areyousure currentAreYouSure = areyousure.quit;
    public AudioMixer? audioMixerSoundFX, audioMixerMusic;
    public SliderSnap? musicMobileSliderSnap, sfxMobileSliderSnap;
    public UIElement? mobileSettingsGroup;
    public AudioSource? audioSourceSoundFX;
    public SliderSnap? musicSliderSnap, sfxSliderSnap;
    public UISlider? musicSlider;
    public UIElement? steamSettingsGroup;
    public UIElement? AreYouSureCanvas;
    public UIElement? areYouSureYesHighlight, areYouSureNoHighlight;
    /// <summary>The answer selected when the confirmation opens (the safe one).</summary>
    public UIButton? areYouSureNoButton;
    public bool areyousureOn;
    public UIElement? achievementsPanel;
    public UIButton? closeAchievementsButtonSteam;
    public List<UIImage> achievementsImageList = new();
    /// <summary>Index 0: not yet earned; index w + 1: the earned picture of world w.</summary>
    public List<Color> achievementsSprites = new();
    /// <summary>The state label beside each achievement picture.</summary>
    public List<UIText> achievementsStateTexts = new();
    public UIElement? languagePanel;
    public UIElement? closeLanguageButtonHighlight;
    public UIButton? englishButton;
    public ToggleOption? displayOption;
    public bool fullScreenIsOn;
    public ToggleOption? resoutionOption;
    /// <summary>The interface size stepper (100 %, 125 %, 150 %).</summary>
    public ToggleOption? interfaceSizeOption;
    public List<ResItem> resolutionsList = new();
    public GoogleAchievementsManager? googleAchievementsManager;
    public LanguageManager? languageManager;
    /// <summary>Resets the level select's remembered levels when progress is cleared.</summary>
    public System.Action? clearLevelSelect;
    public float currentSoundFXVolume, currentMusicVolume;
    public float volumeZero = -60f;
    /// <summary>The sample played when a volume changes.</summary>
    public AudioClip? volumeSample;
    /// <summary>Worlds the progress keys cover.</summary>
    public int worldCount = 12;

    bool IsMobile => PlayerConfigurationManager.Find(Runtime)?.isMobileBuild ?? false;

    protected override void Start()
    {
        languageManager ??= FindObjectOfType<LanguageManager>();
        googleAchievementsManager ??= FindObjectOfType<GoogleAchievementsManager>();
        audioMixerMusic ??= Runtime.Audio.Mixer;
        audioMixerSoundFX ??= Runtime.Audio.Mixer;

        bool mobile = IsMobile;
        mobileSettingsGroup?.SetActive(mobile);
        steamSettingsGroup?.SetActive(!mobile);

        var save = Runtime.Save;
        currentSoundFXVolume = RestoreVolume(save, "SoundFXVolume", audioMixerSoundFX, "SoundEffectsVolume", sfxSliderSnap, sfxMobileSliderSnap);
        currentMusicVolume = RestoreVolume(save, "MusicVolume", audioMixerMusic, "MusicVolume", musicSliderSnap, musicMobileSliderSnap);

        currentAreYouSure = areyousure.quit;
        RefreshAchievements();
        if (languageManager != null) languageManager.Applied += _ => RefreshAchievements();

        // The display steppers start on the mode and size the window has now, so that applying a new
        // size alone does not also switch the mode.
        var now = Runtime.Display.Current;
        if (displayOption != null && !now.fullScreen) displayOption.UpdateOption(1 - displayOption.optionNum);
        if (resoutionOption != null)
        {
            int nearest = NearestResolution(now.width, now.height);
            if (nearest > 0) resoutionOption.UpdateOption(nearest - resoutionOption.optionNum);
        }
        fullScreenIsOn = now.fullScreen;
    }

    int NearestResolution(int width, int height)
    {
        int best = 0;
        long bestDistance = long.MaxValue;
        for (int i = 0; i < resolutionsList.Count; i++)
        {
            long dx = resolutionsList[i].horizontal - width, dy = resolutionsList[i].vertical - height;
            long d = dx * dx + dy * dy;
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    // ---- volumes ----

    /// <summary>The decibels of a slider volume (0 to 100): 20 log10(v / 100), and -60 dB for 0.</summary>
    public static float ToDecibels(float volume) => 20f * MathF.Log10(volume <= 0 ? 0.001f : volume / 100f);

    /// <summary>
    /// A stored volume as the sliders take it: 70 when missing, unreadable or not a number; otherwise
    /// the nearest step of ten between 0 and 100 (a volume saved as a whole number counts as well).
    /// </summary>
    public static float StoredVolume(SaveStore save, string key)
    {
        const float fallback = 70f;
        if (!save.KeyExists(key)) return fallback;
        float v = save.Load(key, float.NaN);
        if (float.IsNaN(v)) v = save.Load(key, int.MinValue) is var i && i != int.MinValue ? i : float.NaN;
        if (float.IsNaN(v)) return fallback;
        return MathF.Round(Math.Clamp(v, 0f, 100f) / 10f) * 10f;
    }

    /// <summary>A stored volume (stored at its default when missing) put on the mixer and on both of its sliders.</summary>
    static float RestoreVolume(SaveStore save, string key, AudioMixer mixer, string parameter, SliderSnap? slider, SliderSnap? mobileSlider)
    {
        float volume = StoredVolume(save, key);
        save.SaveIfMissing(key, volume);
        mixer.SetFloat(parameter, ToDecibels(volume));
        slider?.SetSlider(volume);
        mobileSlider?.SetSlider(volume);
        return volume;
    }

    public void SetSoundFXVolume(float newVolume) =>
        currentSoundFXVolume = SetVolume(newVolume, currentSoundFXVolume, "SoundFXVolume", audioMixerSoundFX, "SoundEffectsVolume");

    public void SetMusicVolume(float newVolume) =>
        currentMusicVolume = SetVolume(newVolume, currentMusicVolume, "MusicVolume", audioMixerMusic, "MusicVolume");

    /// <summary>A changed volume is saved and sounds the sample; the mixer takes the volume in every case. Returns the volume now current.</summary>
    float SetVolume(float newVolume, float current, string key, AudioMixer? mixer, string parameter)
    {
        if (newVolume != current)
        {
            Runtime.Save.Save(key, newVolume);
            PlaySample();
        }
        (mixer ?? Runtime.Audio.Mixer).SetFloat(parameter, ToDecibels(newVolume));
        return newVolume;
    }

    void PlaySample()
    {
        if (audioSourceSoundFX == null) return;
        if (volumeSample != null) audioSourceSoundFX.clip = volumeSample;
        audioSourceSoundFX.Play();
    }

    // ---- the confirmed actions ----

    Language? CurrentLanguage => (languageManager ??= FindObjectOfType<LanguageManager>())?.currentLanguage;

    public void ClearProgressButton()
    {
        currentAreYouSure = areyousure.clearProgress;
        TurnOnAreYouSurePanel(CurrentLanguage?.areyousure ?? "");
    }

    public void UnlockLevelsButton()
    {
        currentAreYouSure = areyousure.unlockLevels;
        TurnOnAreYouSurePanel(CurrentLanguage?.areyousure_unlock ?? "");
    }

    /// <summary>The quit button and the "Quit" action: closes what is open, else asks whether to quit.</summary>
    public void QuitButton()
    {
        Runtime.EventSystem.SetSelectedGameObject(null);
        if (areyousureOn) TurnOffAreYouSurePanel();
        else if (currentAreYouSure == areyousure.languagePanel) CloseLanguagePanel();
        else if (achievementsPanel is { activeSelf: true }) CloseAchievements();
        else if (currentAreYouSure == areyousure.quit) TurnOnAreYouSurePanel(CurrentLanguage?.areyousure_quit ?? "");
    }

    public void AreYouSureYes()
    {
        switch (currentAreYouSure)
        {
            case areyousure.clearProgress: ClearGameProgress(); break;
            case areyousure.unlockLevels: UnlockAllLevels(); break;
            case areyousure.quit: QuitGame(); break;
        }
    }

    public void AreYouSureNo() => TurnOffAreYouSurePanel();

    public void ShowAreYouSureYesHighlight() => areYouSureYesHighlight?.SetActive(true);
    public void HideAreYouSureYesHighlight() => areYouSureYesHighlight?.SetActive(false);
    public void ShowAreYouSureNoHighlight() => areYouSureNoHighlight?.SetActive(true);
    public void HideAreYouSureNoHighlight() => areYouSureNoHighlight?.SetActive(false);

    public void TurnOnAreYouSurePanel(string message)
    {
        areyousureOn = true;
        if (areyousureText != null) areyousureText.text = message;
        var panel = AreYouSureCanvas ?? AreYouSurePanel;
        if (panel == null) return;
        panel.SetActive(true);
        Fade(panel, 0, 1);
        panel.blocksRaycasts = true;
        panel.interactable = true;
        if (areYouSureNoButton != null) Runtime.EventSystem.SetSelectedGameObject(areYouSureNoButton);
    }

    public void TurnOffAreYouSurePanel()
    {
        areyousureOn = false;
        currentAreYouSure = areyousure.quit;
        var panel = AreYouSureCanvas ?? AreYouSurePanel;
        if (panel == null) return;
        Fade(panel, 1, 0);
        panel.interactable = false;
        panel.blocksRaycasts = false;
    }

    void Fade(UIElement panel, float from, float to)
    {
        panel.alpha = from;
        Runtime.Tweens.Value(gameObject, from, to, 0.01f).SetEase(Ease.easeInOutQuad).OnUpdate(v =>
        {
            panel.alpha = v;
            if (v <= 0 && !areyousureOn) panel.SetActive(false);
        });
    }

    /// <summary>Forgets every level won, every saved board and the review answer, then rebuilds the screen.</summary>
    public void ClearGameProgress()
    {
        var save = Runtime.Save;
        int worlds = Math.Max(worldCount, 12);
        // The saved boards of the first six worlds go; those of worlds 6 to 11 are left as they are
        // (no level reads a saved board back on its own, so they never reappear in play).
        for (int w = 0; w <= 5; w++)
            for (int l = 0; l <= 8; l++)
                save.DeleteKey("SavedLevel" + w + l);
        for (int w = 0; w < worlds; w++) save.Save("CompletedWorld" + w, false);
        for (int w = 0; w < worlds; w++)
            for (int l = 0; l <= 8; l++)
                save.Save("CompletedLevel" + w + l, false);
        clearLevelSelect?.Invoke();
        save.Save("HighestLevel", 0);
        save.Save("HighestPossibleLevel", 0);
        Runtime.Prefs.SetInt("Current World", 0);
        Runtime.Prefs.SetInt("Current Level", 0);
        save.Save("gameReview", false);
        Runtime.Screens.ReloadCurrent();
    }

    /// <summary>Every level button counts as passed; stars stay as they are.</summary>
    public void UnlockAllLevels()
    {
        var save = Runtime.Save;
        save.Save("HighestLevel", save.Load("HighestPossibleLevel", 0));
        Runtime.Screens.ReloadCurrent();
    }

    public void QuitGame() => Runtime.Quit();

    // ---- the language and achievements panels ----

    public void ShowLanguagePanel()
    {
        currentAreYouSure = areyousure.languagePanel;
        Shade?.SetActive(true);
        languagePanel?.SetActive(true);
        if (englishButton != null) Runtime.EventSystem.SetSelectedGameObject(englishButton);
    }

    public void CloseLanguagePanel()
    {
        currentAreYouSure = areyousure.quit;
        Shade?.SetActive(false);
        closeLanguageButtonHighlight?.SetActive(false);
        languagePanel?.SetActive(false);
        if (musicSlider != null) Runtime.EventSystem.SetSelectedGameObject(musicSlider);
    }

    public void ShowAchievements()
    {
        RefreshAchievements();
        Shade?.SetActive(true);
        achievementsPanel?.SetActive(true);
        if (closeAchievementsButtonSteam != null) Runtime.EventSystem.SetSelectedGameObject(closeAchievementsButtonSteam);
    }

    /// <summary>Each world's picture and state label from its "CompletedWorld" key, in the current language.</summary>
    public void RefreshAchievements()
    {
        var save = Runtime.Save;
        var l = CurrentLanguage;
        for (int i = 0; i < achievementsImageList.Count; i++)
        {
            bool earned = save.Load("CompletedWorld" + i, false);
            int sprite = earned ? i + 1 : 0;
            if (sprite < achievementsSprites.Count) achievementsImageList[i].color = achievementsSprites[sprite];
            if (i < achievementsStateTexts.Count && l != null) achievementsStateTexts[i].text = earned ? l.unlocked : l.locked;
            achievementsImageList[i].userData = earned;
        }
    }

    public void CloseAchievements()
    {
        Shade?.SetActive(false);
        achievementsPanel?.SetActive(false);
        if (musicSlider != null) Runtime.EventSystem.SetSelectedGameObject(musicSlider);
    }

    /// <summary>The game service's own view of the achievements (on the desktop, the panel above).</summary>
    public void ShowAchievementUI() => (googleAchievementsManager ??= FindObjectOfType<GoogleAchievementsManager>())?.ShowAchievementsView(ShowAchievements);

    /// <summary>Grants the achievement of world 1 (a check of the game service).</summary>
    public void TestAchievement() => (googleAchievementsManager ??= FindObjectOfType<GoogleAchievementsManager>())?.GrantAchievement(1);

    // ---- display ----

    public void ApplyChanges()
    {
        int option = displayOption?.optionNum ?? -1;
        if (option == 0) fullScreenIsOn = true;
        else if (option is 1 or 2) fullScreenIsOn = false;
        var save = Runtime.Save;
        save.Save("FullScreen", fullScreenIsOn);
        int index = resoutionOption?.optionNum ?? 0;
        if (index < 0 || index >= resolutionsList.Count) return;
        var res = resolutionsList[index];
        save.Save("ScreenRes", new Vector2(res.horizontal, res.vertical));
        Runtime.Display.SetResolution(res.horizontal, res.vertical, fullScreenIsOn);
    }
}

using Quillmore.Game;

namespace Quillmore.Tests.Menus;

/// <summary>The real level select (with its settings panel) on the headless host, over the shipped worlds and languages.</summary>
sealed class MenuFixture
{
    public readonly GameRuntime rt;
    public readonly HeadlessHost host;
    public readonly World[] worlds;

    static World[]? s_worlds;
    static LanguagesList? s_languages;

    public static World[] ShippedWorlds => s_worlds ??= ContentLoader.LoadWorlds(ContentPaths.DefaultContentDir());
    public static LanguagesList ShippedLanguages => s_languages ??= LanguageReader.LoadAll(ContentPaths.DefaultContentDir());

    public MenuFixture(SaveStore? save = null, PreferencesStore? prefs = null, System.Action<GameRuntime>? before = null)
    {
        rt = new GameRuntime(prefs, save);
        host = new HeadlessHost(rt);
        worlds = ShippedWorlds;
        before?.Invoke(rt);
        QuillmoreGame.Install(rt, worlds, new GameOptions { headless = true, languages = ShippedLanguages });
        rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        host.Step(2);
        OpenSettings();
    }

    /// <summary>Shows the settings panel as its top-bar button does, and lets its fade finish.</summary>
    public void OpenSettings()
    {
        Press("panel:settings");
        host.Run(0.2f);
    }

    public SettingsManager Settings => rt.Scene.FindObjectOfType<SettingsManager>()!;
    public LanguageManager Languages => rt.Scene.FindObjectOfType<LanguageManager>()!;
    public SaveStore Save => rt.Save;

    /// <summary>Every element of the screen's canvases with an id.</summary>
    public UIElement? Find(string id)
    {
        foreach (var c in rt.Scene.FindObjectsOfType<UICanvas>())
        {
            var stack = new Stack<UIElement>();
            stack.Push(c.root);
            while (stack.Count > 0)
            {
                var e = stack.Pop();
                if (e.id == id) return e;
                foreach (var ch in e.children) stack.Push(ch);
            }
        }
        return null;
    }

    /// <summary>Clicks a button by id as a pointer would (nothing happens when it is hidden or not interactable), then runs a few frames.</summary>
    public void Press(string id)
    {
        var e = Find(id);
        // A panel opens as its top-bar button does.
        if (e is UIPanel { open: { } open })
        {
            open();
            host.Step(3);
            return;
        }
        var b = Assert.IsAssignableFrom<UIButton>(e);
        b.Click();
        host.Step(3);
    }

    public List<UIText> Texts()
    {
        var list = new List<UIText>();
        foreach (var c in rt.Scene.FindObjectsOfType<UICanvas>())
        {
            var stack = new Stack<UIElement>();
            stack.Push(c.root);
            while (stack.Count > 0)
            {
                var e = stack.Pop();
                if (e is UIText t) list.Add(t);
                foreach (var ch in e.children) stack.Push(ch);
            }
        }
        return list;
    }
}

using Quillmore.Game;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.Menus;

/// <summary>What the menus and the game screen show must read: titles on the screen's background, key captions at the smallest window, the tutorial hand only where it teaches.</summary>
public class ReadableScreensTests
{
    static (GameRuntime rt, HeadlessHost host) LevelSelect(Action<GameRuntime>? before = null)
    {
        var rt = new GameRuntime(seed: 3);
        var host = new HeadlessHost(rt);
        before?.Invoke(rt);
        QuillmoreGame.Install(rt, MenuFixture.ShippedWorlds, new GameOptions { headless = true, languages = MenuFixture.ShippedLanguages });
        rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        host.Step(2);
        return (rt, host);
    }

    /// <summary>
    /// The title took the centred world's icon colour while the screen's background kept the first world's:
    /// worlds whose icon colour is dark (the bakery, the paint, the north pole...) put a dark title on dark green.
    /// </summary>
    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)]
    public void ThePanelTitleReadsOnTheScreensBackgroundWhicheverWorldIsCentred(int world)
    {
        var (rt, host) = LevelSelect();
        var manager = LevelSelectManager.Instance(rt)!;
        Assert.IsType<UIButton>(rt.Scene.FindById("world:" + world)).Click();
        host.Run(2f);
        Assert.Equal(world, manager.swipe!.currentWorldNum);
        var title = Assert.IsType<UIText>(rt.Scene.FindById("title"));
        var background = manager.backdrop!.color;
        foreach (var panel in new[] { "panel:settings", "panel:info", "panel:levels" })
        {
            Assert.IsType<UIPanel>(rt.Scene.FindById(panel)).open!();
            host.Step(3);
            Assert.True(Color.Contrast(title.color, background) >= UIManager.ReadableContrast,
                $"\"{title.text}\" over world {world}: contrast {Color.Contrast(title.color, background):0.00}");
        }
    }

    /// <summary>Pixel height of a text at the smallest window the game allows (480x360): the canvas is then a third of its reference height.</summary>
    static float PixelsAtSmallestWindow(UICanvas canvas, UIText t) => t.fontSize * canvas.ScaleFor(480, 360);

    [Fact]
    public void TheKeyCaptionsUnderTheTopButtonsAreAtLeastTwelvePixelsHighInTheSmallestWindow()
    {
        var (rt, _) = LevelSelect();
        var captions = new List<(UICanvas, UIText)>();
        foreach (var c in rt.Scene.FindObjectsOfType<UICanvas>())
            foreach (var e in Walk(c.root))
                if (e is UIText t && t.name.EndsWith(" Prompt") && t.name.StartsWith(" ") == false && (t.name.StartsWith("A Button") || t.name.StartsWith("B Button")))
                    captions.Add((c, t));
        Assert.Equal(4, captions.Count);

        var g = BoardFixture.Start(MenuFixture.ShippedWorlds, 0, 2);
        g.UntilPlay();
        var ui = g.rt.Scene.FindObjectOfType<UIManager>()!;
        Assert.Equal(8, ui.buttonPrompts.Count);
        foreach (var t in ui.buttonPrompts) captions.Add((ui.overlayCanvas!, t));
        foreach (var (canvas, t) in captions)
            Assert.True(PixelsAtSmallestWindow(canvas, t) >= 12f, $"{t.name} \"{t.text}\" is {PixelsAtSmallestWindow(canvas, t):0.0} px high");
    }

    /// <summary>The captions under the game's buttons lie on the screen's background: in every world, light or dark, they read there.</summary>
    [Fact]
    public void TheGameButtonsKeyCaptionsReadOnEveryWorldsBackground()
    {
        foreach (var dark in new[] { false, true })
            for (int w = 0; w <= 10; w++)
            {
                var g = BoardFixture.Start(MenuFixture.ShippedWorlds, w, 0, before: rt => rt.Save.Save("DarkMode", dark));
                g.host.Step(3);
                var ui = g.rt.Scene.FindObjectOfType<UIManager>()!;
                var backdrop = g.rt.MainCamera!.backgroundColor;
                foreach (var t in ui.buttonPrompts)
                    Assert.True(Color.Contrast(t.color.WithAlpha(1), backdrop) >= UIManager.ReadableContrast, $"world {w} dark {dark}: {t.name} contrast {Color.Contrast(t.color, backdrop):0.00}");
            }
    }

    static IEnumerable<UIElement> Walk(UIElement root)
    {
        yield return root;
        foreach (var c in root.children)
            foreach (var e in Walk(c)) yield return e;
    }

    /// <summary>The hand shows how the pointer plays: it is there for pointer play and goes when the keys or the gamepad take over.</summary>
    [Fact]
    public void TheTutorialHandShowsOnlyForPointerPlay()
    {
        var g = BoardFixture.Start(MenuFixture.ShippedWorlds, 0, 0);
        g.UntilPlay();
        var scheme = g.rt.Scene.FindObjectOfType<GameControlSchemeManager>()!;
        var hand = g.rt.Scene.FindById("tutorial:hand");
        Assert.NotNull(hand);
        scheme.ShowMouseUI();
        g.host.Step();
        Assert.True(hand!.activeInHierarchy);
        var cursor = PlayerConfigurationManager.Find(g.rt)!.cursorManager!;
        cursor.useKeyboard = false;
        cursor.CheckKeyboardUse();
        g.host.Step();
        Assert.Equal("keyboard", scheme.shownPrompts);
        Assert.False(hand.activeInHierarchy);
        scheme.ShowGamepadIcons();
        g.host.Step();
        Assert.False(hand.activeInHierarchy);
        // The pointer moves: pointer play again, and the hand is back.
        g.rt.Input.Devices.mousePosition += new Vector2(40, 30);
        g.host.Step(3);
        scheme.ShowMouseUI();
        g.host.Step();
        Assert.True(hand.activeInHierarchy);
    }

    /// <summary>Leaving a level for the level select plays the home sound (it was never given to the screen) and fades the screen out rather than cutting to a flat colour.</summary>
    [Fact]
    public void LeavingALevelPlaysTheHomeSoundAndFadesOut()
    {
        var g = BoardFixture.Start(MenuFixture.ShippedWorlds, 0, 2);
        g.UntilPlay();
        Assert.IsType<UIButton>(g.rt.Scene.FindById("home")).Click();
        g.host.Step();
        Assert.Contains(g.rt.Audio.Played, p => p.clip == "Home");
        var ui = g.rt.Scene.FindObjectOfType<UIManager>()!;
        var box = ui.fadeBox!;
        Assert.True(box.alpha < 0.1f, $"the fade starts at {box.alpha}");
        g.host.Run(0.5f);
        Assert.InRange(box.alpha, 0.1f, 0.9f);
        g.host.Run(PinballManager.LeaveFadeSeconds - 0.4f);
        Assert.Equal(1f, box.alpha, 3);
        Assert.Equal("Game", g.rt.Screens.Current);
        g.host.Run(0.7f);
        Assert.Equal("LevelSelect", g.rt.Screens.Current);
    }

    /// <summary>
    /// Back from a level, the colour the game faded into covers the whole level select from its first frame and
    /// fades off in place: it used to be a block that slid away to the lower right, a large dark rectangle
    /// crossing the menu. It never stands displaced from the screen it covers.
    /// </summary>
    [Fact]
    public void BackFromALevelTheScreenOpensCoveredAndTheColourFadesOffInPlace()
    {
        var (rt, host) = LevelSelect(r => r.Prefs.SetInt("Current World", 9));
        var manager = LevelSelectManager.Instance(rt)!;
        var cover = manager.diagonalTransition!;
        var canvas = manager.OverlayCanvas!;
        Assert.True(cover.activeSelf);
        Assert.Equal(MenuFixture.ShippedWorlds[9].BackgroundColor, cover.color);
        float last = 1.01f;
        while (cover.activeSelf)
        {
            var (x, y, w, h) = cover.Rect;
            Assert.True(x <= 0 && y <= 0 && x + w >= canvas.canvasWidth && y + h >= canvas.canvasHeight, $"the cover stands at {x},{y} {w}x{h}");
            Assert.True(cover.alpha <= last, "the cover came back");
            last = cover.alpha;
            host.Step();
            Assert.True(rt.Time.time < 3, "the cover never went");
        }
        Assert.True(last < 0.1f);
    }

    static Vector2 ScreenCentre(UIElement e)
    {
        var (x, y, w, h) = e.Rect;
        return e.canvas!.CanvasToScreen(new Vector2(x + w / 2, y + h / 2));
    }

    /// <summary>The pointer over a locked level shows that level's ring and its locked preview; a locked button under a pointer at rest as the screen opens does not take the selection from the level to play.</summary>
    [Fact]
    public void HoveringALockedLevelShowsItsRingAndItsLockedPreview()
    {
        var (rt, host) = LevelSelect();
        host.Run(LevelSelectManager.PointerSettleSeconds);
        var manager = LevelSelectManager.Instance(rt)!;
        var locked = Assert.IsType<LevelButton>(rt.Scene.FindById("level:0-4"));
        Assert.True(locked.isLocked);
        var at = ScreenCentre(locked);
        rt.Input.Devices.mousePosition = at;
        host.Step(4);
        Assert.Same(locked, rt.EventSystem.currentSelectedGameObject);
        Assert.Same(locked, manager.ringSelector!.parent);
        Assert.True(manager.ringSelector.activeSelf);
        Assert.Same(manager.screenshot_Locked, manager.screenshot!.texture);

        // The same screen opened again with the pointer resting there: the selection stays on the open level,
        // also when the window reports the pointer's place only a few frames on.
        rt.Input.Devices.mousePosition = Vector2.Zero;
        rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        host.Step(3);
        rt.Input.Devices.mousePosition = at;
        host.Run(1f);
        Assert.Equal("level:0-0", (rt.EventSystem.currentSelectedGameObject as UIElement)?.id);
    }

    /// <summary>
    /// The level select is whole from its first frame: its level panel faded in from nothing, and the map glided
    /// from the first world across the others to the one last played, so the first frames showed an empty
    /// frame and then a map sliding by.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(10)]
    public void TheLevelSelectOpensOnItsWorldWithTheMapShowingFromTheFirstFrame(int lastWorld)
    {
        var rt = new GameRuntime(seed: 3);
        var host = new HeadlessHost(rt);
        rt.Prefs.SetInt("Current World", lastWorld);
        QuillmoreGame.Install(rt, MenuFixture.ShippedWorlds, new GameOptions { headless = true, languages = MenuFixture.ShippedLanguages });
        rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        host.Step(1);
        var manager = LevelSelectManager.Instance(rt)!;
        var swipe = manager.swipe!;
        int world = Math.Max(lastWorld, 0);
        Assert.Equal(1f, manager.LevelSelectCanvas!.alpha);
        Assert.Equal(world, swipe.currentWorldNum);
        float at = swipe.scrollbar!.value;
        Assert.Equal(world / 10f, at, 3);
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            Assert.Equal(at, swipe.scrollbar.value, 3);
            Assert.Equal(world, swipe.currentWorldNum);
        }
    }
}

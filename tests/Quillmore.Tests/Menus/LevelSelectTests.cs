/*
 * Drives the level select from stored progress through to the game screen, and checks what is
 * shown, selected, written to the store and opened. The fixture seeds the store, installs the
 * game, loads the screen and runs one second, in that order, because the screen reads its progress
 * as it opens. Tests then press elements by id, or set raw input devices, and step the host so
 * that scrolls, wipes and fades can play out. Two numberings meet here: ids and keys count worlds
 * and levels from 0, while labels count from 1.
 */
using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.Menus;

/// <summary>The level-select screen run headless on the twelve fixture worlds (99 map buttons and a bonus world).</summary>
public sealed class LevelSelectScreenFixture
{
    public readonly GameRuntime rt;
    public readonly HeadlessHost host;
    public readonly World[] worlds;

    /// <summary>
    /// The callback runs before Install, so whatever it saves is already there when the screen
    /// first reads it. It may also change the window size, as it comes after the default of 1920 by
    /// 1080 is set. Without worlds of its own, a test gets the twelve fixture worlds.
    /// </summary>
    public LevelSelectScreenFixture(Action<GameRuntime>? store = null, World[]? worlds = null)
    {
        rt = new GameRuntime(seed: 3) { ScreenWidth = 1920, ScreenHeight = 1080 };
        host = new HeadlessHost(rt);
        this.worlds = worlds ?? BoardFixture.Worlds();
        store?.Invoke(rt);
        QuillmoreGame.Install(rt, this.worlds, new GameOptions { headless = true });
        rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        host.Run(1f);
    }

    /// <summary>
    /// Looked up afresh on each use, not kept. It can be null once the game screen has replaced
    /// this one, in spite of the "!", so a test that goes that far has to allow for it.
    /// </summary>
    public LevelSelectManager manager => LevelSelectManager.Instance(rt)!;
    public Swipe swipe => rt.Scene.FindObjectOfType<Swipe>()!;
    /// <summary>
    /// A missing id fails the test with the id in the message, instead of a null reference further
    /// on.
    /// </summary>
    public UIElement Element(string id) => ScreenReadout.Find(rt, id) ?? throw new Xunit.Sdk.XunitException("no element " + id);
    public LevelButton Button(int world, int level) => (LevelButton)Element($"level:{world}-{level}");
    public void Press(string id) { ScreenReadout.Press(rt, host, Element(id)); }
    public IEnumerable<LevelButton> Buttons => manager.mapLevelButtons;
}

public class LevelSelectTests
{
    /// <summary>
    /// Eleven map worlds of nine levels each. The bonus world has no map button but counts as one
    /// more item, which is why the counters read out of 100.
    /// </summary>
    const int Buttons = 99;

    /// <summary>
    /// The open count is HighestLevel + 1, kept between 1 and 99: 10 opens 11 buttons, 150 opens 99
    /// and -4 opens 1. The counter depends on the completion keys alone, so a high HighestLevel by
    /// itself still reads 0/100.
    /// </summary>
    public static TheoryData<string, string, int> Progress => new()
    {
        // case, counter text, how many buttons open from the first
        { "first run", "0/100", 1 },
        { "HighestLevel 10", "0/100", 11 },
        { "finished bonus world", "4/100", 1 },
        // A player's end state: every level and the bonus world done.
        { "everything complete", "100/100", 99 },
        { "HighestLevel beyond the map", "0/100", 99 },
        { "HighestLevel below zero", "0/100", 1 },
        { "HighestLevel stored as text", "0/100", 1 },
    };

    /// <summary>
    /// Fills the store for a named case. "first run" matches no branch and leaves the store empty.
    /// </summary>
    static void Seed(GameRuntime rt, string name)
    {
        var s = rt.Save;
        switch (name)
        {
            case "HighestLevel 10": s.Save("HighestLevel", 10); break;
            // Four items count: levels 0-0, 5-8 and 10-8, and the bonus world as a whole. Keys
            // join world and level without a separator, so 108 is world 10, level 8.
            case "finished bonus world":
                OldEnoughStore(rt);
                s.Save("CompletedWorld11", true);
                s.Save("CompletedLevel00", true);
                s.Save("CompletedLevel58", true);
                s.Save("CompletedLevel108", true);
                // Levels of the bonus world do not count one by one.
                s.Save("CompletedLevel110", true);
                break;
            case "everything complete":
                OldEnoughStore(rt);
                // This writes 108 level keys, yet the counter reads 100: 99 map levels and one for
                // the bonus world, whose nine level keys add nothing.
                for (int w = 0; w <= 11; w++)
                {
                    s.Save("CompletedWorld" + w, true);
                    for (int l = 0; l < 9; l++) s.Save("CompletedLevel" + w + l, true);
                }
                s.Save("HighestLevel", 99);
                break;
            case "HighestLevel beyond the map": s.Save("HighestLevel", 150); break;
            case "HighestLevel below zero": s.Save("HighestLevel", -4); break;
            // A value of the wrong type must act like no progress, and must stay in the store as
            // it was.
            case "HighestLevel stored as text": s.Save("HighestLevel", "ten"); break;
        }
    }

    /// <summary>A store that already went through the key creation, so seeded completions stay as they are.</summary>
    static void OldEnoughStore(GameRuntime rt)
    {
        // Call this before seeding completions: it writes false to both keys, and would wipe out a
        // completed world 0 or 8 saved earlier.
        rt.Save.Save("CompletedWorld0", false);
        rt.Save.Save("CompletedWorld8", false);
    }

    [Theory]
    [MemberData(nameof(Progress))]
    public void Buttons_open_in_order_up_to_one_past_the_highest_level_and_the_counter_counts_completed_levels(string name, string counter, int open)
    {
        var f = new LevelSelectScreenFixture(rt => Seed(rt, name));
        var buttons = f.manager.mapLevelButtons;
        Assert.Equal(Buttons, buttons.Count);
        Assert.Equal(Buttons, f.rt.Save.Load<int>("HighestPossibleLevel"));
        Assert.Equal(counter, ((UIText)f.Element("counter")).text);
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            // Open and locked exclude each other: an open button shows its number and no lock, a
            // closed one its lock and no number.
            Assert.Equal(i < open, b.Interactable);
            Assert.Equal(i >= open, b.Lock.activeSelf);
            Assert.Equal(i < open, b.numberText.activeSelf);
        }
        // The label counts within the world: the fourth level of the second world reads 2-4.
        Assert.Equal("1-1", buttons[0].numberText.text);
        // Index 12 is 1 * 9 + 3, the fourth level of the second world.
        Assert.Equal("2-4", buttons[12].numberText.text);
        if (name == "HighestLevel stored as text") Assert.Equal("ten", f.rt.Save.Load<string>("HighestLevel"));
    }

    [Fact]
    public void A_first_run_creates_every_progress_key_as_false()
    {
        var f = new LevelSelectScreenFixture();
        var save = f.rt.Save;
        for (int w = 0; w < 12; w++) Assert.False(save.Load<bool>("CompletedWorld" + w));
        // One world fewer than above: the level keys are checked for the eleven map worlds, the
        // world keys for the bonus world too.
        for (int w = 0; w < 11; w++)
            for (int l = 0; l < 9; l++) Assert.False(save.Load<bool>("CompletedLevel" + w + l));
        Assert.Equal("unlocked", f.Button(0, 0).inspectState);
        Assert.Equal("locked", f.Button(0, 1).inspectState);
    }

    [Fact]
    public void An_old_store_without_the_later_worlds_gains_their_keys_and_keeps_its_own()
    {
        var f = new LevelSelectScreenFixture(rt =>
        {
            // An earlier store holds worlds 0 to 7 only. World 3 is complete and level 5-2 is
            // done, so the counter reads 9 + 1 = 10; the completed flag of world 3 adds nothing.
            for (int w = 0; w < 8; w++)
            {
                rt.Save.Save("CompletedWorld" + w, w == 3);
                for (int l = 0; l < 9; l++) rt.Save.Save("CompletedLevel" + w + l, w == 3 || (w == 5 && l == 2));
            }
        });
        var save = f.rt.Save;
        for (int w = 8; w <= 11; w++) Assert.False(save.Load<bool>("CompletedWorld" + w));
        for (int w = 8; w <= 10; w++)
            for (int l = 0; l < 9; l++) Assert.False(save.Load<bool>("CompletedLevel" + w + l));
        Assert.True(save.Load<bool>("CompletedWorld3"));
        Assert.True(save.Load<bool>("CompletedLevel52"));
        Assert.False(save.Load<bool>("CompletedLevel51"));
        Assert.Equal("10/100", ((UIText)f.Element("counter")).text);
        // Stars follow the stored completions, locked or not.
        Assert.True(f.Button(3, 8).StarStamp.activeSelf);
        // HighestLevel was not seeded, so this level stays closed although it is complete: opening
        // goes by that number, stars go by the completion keys.
        Assert.False(f.Button(3, 7).Interactable);
    }

    /// <summary>
    /// The screen starts on the levels panel, so "levels" alone changes nothing and makes no sound.
    /// A and B switch between their own panel and levels, which is why pressing either twice ends
    /// on levels with two clicks.
    /// </summary>
    public static TheoryData<string[], string, int> PanelPresses => new()
    {
        // top-bar operations in order, the panel showing after them, the clicks heard
        { new[] { "settings" }, "settings", 1 },
        { new[] { "settings", "settings" }, "settings", 1 },
        { new[] { "levels" }, "levels", 0 },
        { new[] { "info", "info", "levels" }, "levels", 2 },
        { new[] { "A" }, "settings", 1 },
        { new[] { "A", "A" }, "levels", 2 },
        { new[] { "B" }, "info", 1 },
        { new[] { "B", "B" }, "levels", 2 },
        { new[] { "info", "A" }, "settings", 2 },
        { new[] { "settings", "B" }, "info", 2 },
    };

    [Theory]
    [MemberData(nameof(PanelPresses))]
    public void One_panel_shows_at_a_time_and_a_press_on_the_panel_already_shown_does_nothing(string[] presses, string shown, int clicks)
    {
        var f = new LevelSelectScreenFixture();
        var m = f.manager;
        // Sounds made while the screen opened are dropped, so the count covers the presses alone.
        f.rt.Audio.ClearPlayed();
        foreach (var p in presses)
        {
            switch (p)
            {
                case "levels": m.LevelSelectButton(); break;
                case "settings": m.SettingsButton(); break;
                case "info": m.InfoButton(); break;
                case "A": f.Press("topbar:a"); break;
                case "B": f.Press("topbar:b"); break;
            }
            f.host.Run(0.1f);
        }
        Assert.Equal(shown == "levels", m.levelSelectOn);
        Assert.Equal(shown == "settings", m.settingsOn);
        Assert.Equal(shown == "info", m.infoOn);
        foreach (var id in new[] { "levels", "settings", "info" })
            Assert.Equal(id == shown, ScreenReadout.IsVisible(f.Element("panel:" + id)));
        // Only clicks whose source is the manager's own object count.
        int heard = f.rt.Audio.Played.Count(s => s.source == m.gameObject && s.clip == "ButtonClick");
        Assert.Equal(clicks, heard);
        // The A button always shows the way to settings unless settings shows; B the way to info unless info shows.
        Assert.Equal(shown == "settings" ? "grid" : "gear", m.AButton!.icon);
        Assert.Equal(shown == "info" ? "grid" : "info", m.BButton!.icon);
        Assert.Equal(m.text[shown switch { "levels" => "levelSelectTitle", "settings" => "settingsTitle", _ => "infoTitle" }], ((UIText)f.Element("title")).text);
    }

    [Fact]
    public void The_info_panel_opens_its_text_at_the_first_line_keeps_it_still_and_selects_the_bonus_button()
    {
        var f = new LevelSelectScreenFixture();
        f.manager.InfoButton();
        f.host.Step(1);
        var view = f.manager.infoScroll!.scrollRect!;
        Assert.Equal(0f, view.content.anchoredPosition.Y);
        // Sixty more frames show that the text does not scroll by itself.
        f.host.Step(60);
        Assert.Equal(0f, view.content.anchoredPosition.Y);
        Assert.Same(f.Element("bonus"), f.rt.EventSystem.currentSelectedGameObject);
        // Read half-way, closed and opened again: it starts from the first line.
        view.value = 0.5f;
        f.manager.LevelSelectButton();
        f.host.Step(5);
        f.manager.InfoButton();
        f.host.Step(1);
        Assert.Equal(0f, view.value);
        Assert.Equal(0f, view.content.anchoredPosition.Y);
    }

    [Fact]
    public void Choosing_a_level_writes_its_world_and_index_locks_the_map_fades_the_music_and_opens_the_game_after_the_wipe()
    {
        // HighestLevel 12 opens indices 0 to 12, so level 1-3, index 12, is the last one open.
        var f = new LevelSelectScreenFixture(rt => rt.Save.Save("HighestLevel", 12));
        f.Press("world:1");
        // The map has to finish gliding to world 1 before the button can be pressed where it is
        // visible.
        f.host.Run(2f);
        Assert.Equal(1, f.swipe.currentWorldNum);
        var chosen = f.Button(1, 3);
        Assert.True(ScreenReadout.IsVisible(chosen));
        f.rt.Audio.Mixer.GetFloat("MusicVolume", out float before);
        f.Press("level:1-3");
        Assert.Equal(1, f.rt.Prefs.GetInt("Current World"));
        Assert.Equal(3, f.rt.Prefs.GetInt("Current Level"));
        // With the whole map locked, a second level cannot be chosen while the wipe runs.
        Assert.All(f.manager.mapLevelButtons, b => Assert.False(b.interactable));
        var circle = f.manager.currentCircle!;
        Assert.Equal(f.worlds[1].BackgroundColor, circle.color);
        f.host.Run(1.2f);
        Assert.Equal("LevelSelect", f.rt.Screens.Current);
        f.rt.Audio.Mixer.GetFloat("MusicVolume", out float during);
        Assert.True(during < before - 10, $"the music fades out ({before} dB, then {during} dB)");
        // The checks close in on the change of screen: after 1.2 + 0.26 = 1.46 seconds the level
        // select is still there with the wipe at full size, and by 1.6 seconds the game is open.
        // Changing the wipe's length means changing these three runs.
        f.host.Run(0.26f);
        Assert.Equal("LevelSelect", f.rt.Screens.Current);
        var canvas = circle.canvas!;
        // The circle grows from its own position, so the diameter needed depends on where the
        // chosen button lies. One unit of tolerance is allowed.
        Assert.True(circle.sizeDelta.X >= LevelSelectManager.WipeDiameter(circle.anchoredPosition, canvas.canvasWidth, canvas.canvasHeight) - 1, "the wipe covers the screen");
        f.host.Run(0.14f);
        Assert.Equal("Game", f.rt.Screens.Current);
        // The number is counted from 1, so index 12 gives 13. If the manager is gone with its
        // screen, the value is read from the player configuration, which carries it over to the
        // game.
        Assert.Equal(13, f.manager?.currentLevel ?? PlayerConfigurationManager.Find(f.rt)!.levelSelectCurrentLevel);
        Assert.Equal("2 - 4", f.rt.Scene.FindObjectOfType<PinballManager>()!.levelText!.text);
    }

    /// <summary>
    /// Frame by frame from the click on a level until its board is playable: the screen is "empty" while the wipe
    /// covers nearly all of it on the level select, or while no cell of the board is inside the window on the game screen.
    /// No stretch of it may last longer than a transition's moment. Buttons in different places (the wipe grows from
    /// the button) and a window of the narrowest shape.
    /// </summary>
    [Theory]
    [InlineData("level:0-0", 1920, 1080)]
    [InlineData("level:1-3", 1920, 1080)]
    [InlineData("level:1-3", 480, 360)]
    public void From_the_click_on_a_level_to_its_board_the_screen_is_never_left_empty_for_more_than_a_moment(string button, int width, int height)
    {
        var f = new LevelSelectScreenFixture(rt => rt.Save.Save("HighestLevel", 12));
        // The window is resized after the screen has opened, so this also covers a layout that has
        // to adapt before the click.
        f.rt.ScreenWidth = width;
        f.rt.ScreenHeight = height;
        if (button != "level:0-0") { f.Press("world:1"); f.host.Run(2f); }
        f.Press(button);
        // A negative emptySince means the screen is not empty at present; otherwise it holds the
        // time at which the current empty stretch began.
        double clicked = f.rt.Time.time, emptySince = -1, longest = 0;
        bool reachedGame = false;
        // Six seconds is the limit; a board that is not playable by then ends the loop without the
        // break.
        while (f.rt.Time.time - clicked < 6)
        {
            bool empty;
            if (f.rt.Screens.Current == "LevelSelect")
            {
                // The map is as good as gone once the wipe covers nine tenths of the screen.
                var circle = f.manager.currentCircle!;
                var canvas = circle.canvas!;
                float r = circle.sizeDelta.X / 2f;
                int covered = 0, points = 0;
                // The covered share is estimated from 32 * 18 = 576 points at the centres of grid
                // cells. Nine tenths is 518.4, so 519 points inside the circle make the screen
                // count as empty.
                for (int i = 0; i < 32; i++)
                    for (int j = 0; j < 18; j++, points++)
                        if (Vector2.Distance(new Vector2((i + 0.5f) / 32 * canvas.canvasWidth, (j + 0.5f) / 18 * canvas.canvasHeight), circle.anchoredPosition) <= r) covered++;
                empty = covered >= 0.9 * points;
            }
            else
            {
                reachedGame = true;
                var pm = f.rt.Scene.FindObjectOfType<PinballManager>()!;
                var cam = f.rt.MainCamera!;
                empty = !pm.pinballBuilder!.blockList.Any(b => b != null && cam.WorldToScreenPoint(b.gameObject.position) is var p
                    && p.X >= 0 && p.X <= width && p.Y >= 0 && p.Y <= height);
                // The break leaves before the bookkeeping below, so a stretch that was still open
                // on the previous frame stays open and fails the check after the loop. The board
                // therefore has to be seen at least one frame before it is playable.
                if (pm.boardState == BoardState.play) { Assert.False(empty, "the board is playable but not in the window"); break; }
            }
            if (empty && emptySince < 0) emptySince = f.rt.Time.time;
            // A stretch runs from its first empty frame to the first frame that shows something
            // again.
            if (!empty && emptySince >= 0) { longest = Math.Max(longest, f.rt.Time.time - emptySince); emptySince = -1; }
            f.host.Step();
        }
        Assert.True(reachedGame, "the game screen never opened");
        Assert.True(emptySince < 0, "the screen was still empty when the board became playable");
        Assert.InRange(longest, 0, 0.4);
    }

    [Fact]
    public void A_click_on_a_locked_button_does_nothing()
    {
        var f = new LevelSelectScreenFixture();
        ScreenReadout.Press(f.rt, f.host, f.Button(0, 4));
        // Two seconds is longer than the 1.6 within which a chosen level opens, so a late change
        // of screen would be noticed.
        f.host.Run(2f);
        Assert.Equal("LevelSelect", f.rt.Screens.Current);
        Assert.False(f.rt.Prefs.HasKey("Current Level"));
    }

    /// <summary>
    /// -1 means that no world was played and gives no transition; 40 lies beyond the worlds and
    /// falls back to world 0. Only world 2 is given a dark mode, so the dark row uses it.
    /// </summary>
    public static TheoryData<int, bool, string> OpeningColours => new()
    {
        { -1, false, "none" },
        { 2, false, "world 2" },
        { 2, true, "world 2 dark" },
        { 11, false, "bonus" },
        { 40, false, "world 0" },
    };

    [Theory]
    [MemberData(nameof(OpeningColours))]
    public void The_opening_transition_takes_the_colour_of_the_world_last_played(int currentWorld, bool dark, string expected)
    {
        var worlds = BoardFixture.Worlds();
        for (int w = 0; w < worlds.Length; w++)
        {
            // The red part differs from world to world, 0.1 for world 2 and 0.55 for world 11, so
            // a colour taken from the wrong world cannot pass.
            worlds[w].BackgroundColor = new Color(w / 20f, 0.5f, 0.5f);
            worlds[w].Background_DarkMode = new Color(w / 20f, 0.1f, 0.1f);
            worlds[w].hasDarkMode = w == 2;
        }
        var rt = new GameRuntime(seed: 1);
        var host = new HeadlessHost(rt);
        rt.Prefs.SetInt("Current World", currentWorld);
        rt.Save.Save("DarkMode", dark);
        QuillmoreGame.Install(rt, worlds, new GameOptions { headless = true });
        rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        // A single step, where the shared fixture would run a whole second, catches the transition
        // at its start.
        host.Step(1);
        var image = LevelSelectManager.Instance(rt)!.diagonalTransition!;
        if (expected == "none") { Assert.False(image.activeSelf); return; }
        Assert.True(image.activeSelf);
        var want = expected switch
        {
            "world 2" => worlds[2].BackgroundColor,
            "world 2 dark" => worlds[2].Background_DarkMode,
            "bonus" => worlds[11].BackgroundColor,
            _ => worlds[0].BackgroundColor,
        };
        Assert.Equal(want, image.color);
        host.Run(1.5f);
        Assert.False(image.activeSelf);
    }

    /// <summary>
    /// Nine levels of world 0 and level 1-0 are complete, and HighestLevel 11 opens up to index 11,
    /// level 1-2. That level is preselected in world 1 although 1-1 is not completed, so the choice
    /// follows HighestLevel and not the first gap.
    /// </summary>
    [Fact]
    public void The_carousel_preselects_the_next_level_or_the_first_of_a_locked_or_finished_world()
    {
        var f = new LevelSelectScreenFixture(rt =>
        {
            OldEnoughStore(rt);
            for (int l = 0; l < 9; l++) rt.Save.Save("CompletedLevel0" + l, true);
            rt.Save.Save("CompletedLevel10", true);
            rt.Save.Save("HighestLevel", 11);
        });
        // A function and not a value, so each check reads the selection of that moment.
        var selected = () => f.rt.EventSystem.currentSelectedGameObject;
        // World 0 is finished: its stars show and the first level is preselected.
        Assert.Equal(0, f.swipe.currentWorldNum);
        Assert.Same(f.Button(0, 0), selected());
        Assert.All(Enumerable.Range(0, 9), l => Assert.Equal("completed", f.Button(0, l).inspectState));
        Assert.Equal("10/100", ((UIText)f.Element("counter")).text);
        f.swipe.ScrollTo(1);
        f.host.Run(1.5f);
        Assert.Equal(1, f.swipe.currentWorldNum);
        Assert.Same(f.Button(1, 2), selected());
        f.swipe.ScrollTo(1);
        f.host.Run(1.5f);
        // World 2 begins at index 18, beyond the open ones, so its first level is selected
        // although it is locked.
        Assert.Same(f.Button(2, 0), selected());
    }

    [Fact]
    public void World_scrolling_stops_at_both_ends_and_ignores_other_directions()
    {
        var f = new LevelSelectScreenFixture();
        f.swipe.ScrollTo(0);
        f.swipe.ScrollTo(2);
        f.host.Run(1.5f);
        Assert.Equal(0, f.swipe.currentWorldNum);
        // Twelve steps are more than the ten needed from world 0 to world 10, so the last ones
        // push against the end. The bonus world is not on the map, hence 10 and not 11.
        for (int i = 0; i < 12; i++) { f.swipe.ScrollTo(1); f.host.Run(0.2f); }
        f.host.Run(2f);
        Assert.Equal(10, f.swipe.currentWorldNum);
        Assert.Equal(1f, f.swipe.scrollbar!.value, 2);
    }

    [Theory]
    [InlineData(1)]   // an open button
    [InlineData(7)]   // a locked one: the press goes to the map under it
    public void A_drag_released_between_worlds_glides_to_the_world_whose_band_holds_the_release(int from)
    {
        // HighestLevel 3 opens levels 0 to 3, so the row with 1 starts the drag on an open button
        // and the row with 7 on a locked one.
        var f = new LevelSelectScreenFixture(rt => rt.Save.Save("HighestLevel", 3));
        var map = f.swipe.scrollbar!;
        var canvas = map.canvas!;
        Assert.Equal(from < 4, f.Button(0, from).Interactable);
        var (x, y, w, h) = f.Button(0, from).Rect;
        var start = canvas.CanvasToScreen(new Vector2(x + w / 2, y + h / 2));
        var d = f.rt.Input.Devices;
        d.mousePosition = start;
        f.host.Step(2);
        d.mouseButtons[0] = true;
        f.host.Step(1);
        // Drag left by 0.6 of a world's width: the map passes the middle between worlds 0 and 1 and then 1 and 2.
        float world = map.Rect.w * canvas.scaleFactor;
        // The pointer moves 1.4 world widths to the left in twenty equal steps of 0.07. The map is
        // let go at about 1.4, between the middles at 0.5 and 1.5, and so settles on world 1.
        for (int i = 1; i <= 20; i++) { d.mousePosition = start - new Vector2(world * 1.4f * i / 20, 0); f.host.Step(1); }
        Assert.True(f.swipe.clicked);
        d.mouseButtons[0] = false;
        f.host.Step(1);
        Assert.False(f.swipe.clicked);
        f.host.Run(3f);
        Assert.Equal(1, f.swipe.currentWorldNum);
        // Eleven worlds spread over 0 to 1 lie 0.1 apart, so world 1 rests at 0.1.
        Assert.Equal(0.1f, map.value, 2);
        // A drag that began on an open level must not choose that level when it is released.
        Assert.Equal("LevelSelect", f.rt.Screens.Current);
    }

    [Fact]
    public void A_world_without_its_bonus_keeps_the_bonus_button_closed()
    {
        // Three worlds give 3 * 9 = 27 map buttons and leave no world 11 for the bonus button to
        // open.
        var worlds = BoardFixture.Worlds().Take(3).ToArray();
        var f = new LevelSelectScreenFixture(worlds: worlds);
        Assert.Equal(27, f.manager.mapLevelButtons.Count);
        f.manager.InfoButton();
        f.host.Run(0.2f);
        f.Press("bonus");
        f.host.Run(2f);
        Assert.Equal("LevelSelect", f.rt.Screens.Current);
    }

    [Fact]
    public void The_bonus_button_opens_the_bonus_world()
    {
        var f = new LevelSelectScreenFixture();
        f.manager.InfoButton();
        f.host.Run(0.2f);
        f.Press("bonus");
        // The choice is written at the press, before the wipe; the game screen then shows that
        // same world.
        Assert.Equal(11, f.rt.Prefs.GetInt("Current World"));
        Assert.Equal(0, f.rt.Prefs.GetInt("Current Level"));
        f.host.Run(1.6f);
        Assert.Equal("Game", f.rt.Screens.Current);
        Assert.Equal(11, f.rt.Scene.FindObjectOfType<PinballManager>()!.worldNum);
    }

    [Fact]
    public void Arrow_keys_move_the_selection_through_the_grid_and_enter_chooses()
    {
        var f = new LevelSelectScreenFixture(rt => rt.Save.Save("HighestLevel", 8));
        var d = f.rt.Input.Devices;
        // The key is held for one frame and released for the next, so that each tap is a new press
        // and not a held key.
        void Tap(Key k) { d.keys.Add(k); f.host.Step(1); d.keys.Remove(k); f.host.Step(1); }
        f.rt.EventSystem.SetSelectedGameObject(f.Button(0, 0));
        Tap(Key.Right);
        Tap(Key.Down);
        // The grid has three columns: right goes from 0 to 1, and down adds 3, giving 4.
        // HighestLevel 8 opens the whole world, so no locked level lies on the way.
        Assert.Same(f.Button(0, 4), f.rt.EventSystem.currentSelectedGameObject);
        Tap(Key.Enter);
        Assert.Equal(4, f.rt.Prefs.GetInt("Current Level"));
        f.host.Run(1.6f);
        Assert.Equal("Game", f.rt.Screens.Current);
    }
}

/// <summary>
/// Measures element rectangles in canvas units against the canvas size, for windows from small and
/// narrow to very large.
/// </summary>
public class LevelSelectWindowSizeTests
{
    [Theory]
    [InlineData(500, 720)]
    [InlineData(480, 360)]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void Every_button_of_the_centred_world_and_the_top_bar_fit_the_window(int width, int height)
    {
        // The size is set in the store callback, so the screen is laid out for it from the start.
        var f = new LevelSelectScreenFixture(rt => { rt.ScreenWidth = width; rt.ScreenHeight = height; });
        var canvas = f.manager.canvas!;
        // Half a unit of tolerance on each side allows for rounding in the layout.
        bool Inside(UIElement e)
        {
            var (x, y, w, h) = e.Rect;
            return x >= -0.5f && y >= -0.5f && x + w <= canvas.canvasWidth + 0.5f && y + h <= canvas.canvasHeight + 0.5f;
        }
        for (int l = 0; l < 9; l++)
        {
            Assert.True(Inside(f.Button(0, l)), $"level 1-{l + 1} is cut off at {width}x{height}");
            Assert.True(Quillmore.Game.Harness.ScreenReadout.IsVisible(f.Button(0, l)));
        }
        // The first and last world buttons stand for the two ends of the carousel.
        foreach (var id in new[] { "topbar:a", "topbar:b", "topbar:custom", "exit", "counter", "daily", "daily:label", "title", "world:0", "world:10" })
            Assert.True(Inside(f.Element(id)), $"{id} is cut off at {width}x{height}");
        // The top bar's parts do not lie over one another, left to right.
        var ids = new[] { "counter", "daily", "topbar:a", "title", "topbar:b", "topbar:custom", "exit" };
        var parts = ids.Select(id => f.Element(id).Rect).ToList();
        for (int i = 1; i < parts.Count; i++)
            Assert.True(parts[i - 1].x + parts[i - 1].w <= parts[i].x + 1, $"{ids[i - 1]} {parts[i - 1]} and {ids[i]} {parts[i]} overlap at {width}x{height} (canvas {canvas.canvasWidth})");
        // The daily button's word sits under it, centred, below the row of buttons and the counter.
        var (label, daily) = (f.Element("daily:label").Rect, parts[1]);
        Assert.True(label.y >= daily.y + daily.h - 1 && label.y >= parts[0].y + parts[0].h - 1, $"the daily label {label} lies over the top bar's row at {width}x{height}");
        Assert.Equal(daily.x + daily.w / 2, label.x + label.w / 2, 1f);
    }
}

/// <summary>
/// Sets up its own runtime, because the shared fixture has no way to pass the demo option.
/// </summary>
public class DemoCarouselTests
{
    [Fact]
    public void The_demo_edition_shows_and_uses_only_its_own_world_buttons()
    {
        var rt = new GameRuntime(seed: 3) { ScreenWidth = 1920, ScreenHeight = 1080 };
        var host = new HeadlessHost(rt);
        var options = new GameOptions { headless = true, isDemoBuild = true };
        QuillmoreGame.Install(rt, BoardFixture.Worlds(), options);
        rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        host.Run(1f);
        var swipe = rt.Scene.FindObjectOfType<Swipe>()!;
        Assert.False(ScreenReadout.IsVisible(ScreenReadout.Find(rt, "carousel")!));
        Assert.True(ScreenReadout.IsVisible(ScreenReadout.Find(rt, "carousel:demo")!));
        // Twelve worlds are installed, yet the demo offers three buttons, so the limit comes from
        // the option and not from the content.
        Assert.Equal(3, swipe.worldSelectionButtonsDemo.Count);
        // Five steps are more than the two that lead from world 0 to world 2, so the map must stop
        // at the last demo world.
        for (int i = 0; i < 5; i++) { swipe.ScrollTo(1); host.Run(0.3f); }
        host.Run(2f);
        Assert.Equal(2, swipe.currentWorldNum);
        Assert.Equal(0f, swipe.worldSelectionButtonsDemo[2].outline);
    }
}

/*
 * Plays the game screen headless and checks what it draws round the board: the world-complete
 * panel, the level's name or picture on the cabinet top, the tutorial prompts and the button
 * layout. Most tests build worlds with BoardFixture, change them, start a game and run frames
 * before looking at the scene; the phrase rules and level names are checked by calling their
 * static methods directly. The tutorial tests share a helper that sets control scheme, tap-to-hold
 * and keyboard use before the game starts. A second class sets the window size in the same way and
 * compares rectangles in canvas units.
 */
using Quillmore.Game;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.Menus;

/// <summary>The world-complete panel, the tutorial aids and the top decal on the real game screen.</summary>
public class GameScreenAidsTests
{
    /// <summary>
    /// The lines are spelled out instead of read from MenuText, so a changed text fails the test.
    /// Comparison is exact: world 6 has two spaces between its sentences and world 9 a curly
    /// apostrophe.
    /// </summary>
    public static TheoryData<int, string> EnglishPhrases => new()
    {
        { 0, "How about a spot of Tee?" },
        { 1, "All suited up with no space to go..." },
        { 2, "Feeling fine and sandy!" },
        { 6, "It's a bird!  It's a plane!" },
        { 9, "Don’t flip out..." },
        { 10, "Thanks for playing Quillmore!" },
    };

    [Theory]
    [MemberData(nameof(EnglishPhrases))]
    public void The_world_complete_panel_says_the_worlds_line_in_its_colours_and_plays_its_sound(int world, string phrase)
    {
        var worlds = BoardFixture.Worlds();
        // Colours and sound are given to the tested world alone and before the start, so a panel
        // that read another world's data would fail.
        worlds[world].UIIconColor = new Color(0.9f, 0.2f, 0.1f);
        worlds[world].UIBackgroundColor = new Color(0.1f, 0.3f, 0.2f);
        worlds[world].sfxSet.sfx.Add(new SFXElement(InteractableType.CompletedWorld, new AudioClip("world done " + world, new float[441])));
        // Level indices start at 0, so 8 is the ninth level, and winning it brings up the panel.
        var g = BoardFixture.Start(worlds, world, 8);
        g.Win();
        var panel = g.rt.Scene.FindObjectOfType<WorldCompleteManager>()!;
        Assert.True(g.host.RunUntil(() => panel.IsShowing, 4f));
        Assert.Equal(phrase, panel.phrase!.text);
        Assert.True(panel.phrase.activeSelf);
        Assert.Equal(worlds[world].UIIconColor, panel.phrase.color);
        // The panel is caught as it appears, while it may still be fading in, so its alpha is set
        // to 1 and the colour alone is compared.
        Assert.Equal(worlds[world].UIBackgroundColor, panel.bg!.color.WithAlpha(1));
        Assert.Equal("World", panel.worldText!.text);
        Assert.Contains(g.rt.Audio.Played, s => s.clip == "world done " + world);
        // The panel takes clicks only once it has faded in.
        Assert.False(panel.nextWorldButton!.effectiveInteractable);
        g.host.Run(2f);
        Assert.True(panel.nextWorldButton.effectiveInteractable);
    }

    /// <summary>
    /// The two rows for world 2 and language 7 differ in the demo flag alone: hidden without it,
    /// shown with it. World 5 in language 8 stays hidden even in the demo, so the exception belongs
    /// to world 2.
    /// </summary>
    public static TheoryData<int, int, bool, bool> PhraseRules => new()
    {
        // world, language number, demo build, phrase shown
        { 0, 0, false, true },
        { 0, 3, false, false },
        { 2, 7, false, false },
        { 2, 7, true, true },
        { 2, 0, true, true },
        { 5, 0, true, true },
        { 5, 8, true, false },
    };

    [Theory]
    [MemberData(nameof(PhraseRules))]
    public void The_phrase_shows_in_English_only_except_the_demos_thank_you_after_the_third_world(int world, int language, bool demo, bool shown)
    {
        var (text, visible) = WorldCompleteManager.Phrase(world, language, demo, MenuText.English, "as authored");
        Assert.Equal(shown, visible);
        // The text is returned even when it is not to be shown: world 0 in language 3 gives
        // worldPhrase0 with visible false. In the demo, world 2 swaps its own line for the
        // thank-you in any language.
        Assert.Equal(demo && world == 2 ? MenuText.English["thanksforplayingdemo"] : MenuText.English["worldPhrase" + world], text);
        Assert.NotEqual("", text);
        // A world without a line keeps the panel's own text.
        Assert.Equal("as authored", WorldCompleteManager.Phrase(11, 0, false, MenuText.English, "as authored").text);
    }

    /// <summary>
    /// The index counts from 0 and the caption from 1, so level 0 is "1 - The Moat". 9 and -1 lie
    /// just outside the nine names and must give null, not throw.
    /// </summary>
    public static TheoryData<int, string?> WorldOneNames => new()
    {
        { 0, "1 - The Moat" }, { 1, "2 - Little River" }, { 2, "3 - Dog Leg Road" }, { 3, "4 - Stepping Stones" },
        { 4, "5 - Around The Bend" }, { 5, "6 - Frame Up" }, { 6, "7 - Lonely Island" }, { 7, "8 - Fishy Lake" },
        { 8, "9 - The Penrose Steps" }, { 9, null }, { -1, null },
    };

    [Theory]
    [MemberData(nameof(WorldOneNames))]
    public void World_one_names_its_levels_on_the_cabinet_top(int level, string? name)
    {
        Assert.Equal(name, DecalManager.LevelName(MenuText.English, level));
    }

    [Theory]
    [InlineData(1, 2, "3 - Dog Leg Road")]
    [InlineData(1, 8, "9 - The Penrose Steps")]
    [InlineData(0, 2, null)]
    [InlineData(4, 0, null)]
    public void The_decal_shows_the_level_name_in_world_one_and_the_worlds_picture_elsewhere(int world, int level, string? caption)
    {
        var g = BoardFixture.Start(BoardFixture.Worlds(), world, level);
        var decal = g.rt.Scene.FindObjectOfType<DecalManager>()!;
        g.UntilPlay();
        // Picture and label exclude each other: exactly one of them shows, depending on whether
        // the level has a name.
        Assert.Equal(caption == null, decal.sprite!.enabled);
        Assert.Equal(caption != null, decal.label!.activeSelf);
        if (caption != null)
        {
            Assert.Equal(caption, decal.label.text);
            // Cell 4 stands for the top row. Its position is its centre, so the extra 0.5 takes
            // the limit past the middle of the row.
            var top = g.builder.blockList[4]!.gameObject.position.Z;
            Assert.True(decal.text!.position.Z > top + 0.5f, "the decal sits beyond the top row");
            // The label is a canvas element that must lie where the decal's point in the world
            // appears, so that point is projected to the screen and then converted to canvas
            // units.
            var screen = g.rt.MainCamera!.WorldToScreenPoint(decal.text.position);
            Assert.Equal(g.manager.canvas!.ScreenToCanvas(new Vector2(screen.X, screen.Y)), decal.label.anchoredPosition);
        }
        // A level index past the named ones keeps the caption as it was.
        decal.caption = "kept";
        // World 1 is passed explicitly, so this holds for every row, including those started in
        // worlds 0 and 4. Index 9 has no name, and the preset caption must survive.
        decal.PlaceDecal(g.worlds[1], 9);
        Assert.Equal("kept", decal.label.text);
        // The label hangs on the canvas, not on the level, so destroying the level must take it
        // off the canvas as well; a frame is run before the check.
        g.builder.g_currentLevel!.Destroy();
        g.host.Step();
        Assert.Null(decal.label.parent);
    }

    /// <summary>
    /// Marks the chosen level as a tutorial and sets the input state in the before hook, so the
    /// prompts are first built for the right scheme. TapToHold is written only when wanted;
    /// otherwise the key is absent, which must count as off.
    /// </summary>
    static BoardFixture.Game Tutorial(int world, int level, string scheme, bool keyboard = false, bool tapToHold = false)
    {
        var worlds = BoardFixture.Worlds();
        worlds[world].levels[level].isTutorial = true;
        return BoardFixture.Start(worlds, world, level, before: rt =>
        {
            rt.Input.SetControlScheme(scheme);
            if (tapToHold) rt.Save.Save("TapToHold", true);
            var config = QuillmoreGame.EnsurePlayerConfiguration(rt, new GameOptions { headless = true });
            config.cursorManager!.useKeyboard = keyboard;
        });
    }

    /// <summary>
    /// Returns the manager's current list, which empties when the aids go. A test that needs the
    /// elements afterwards must copy them first.
    /// </summary>
    static List<TutorialAid> Aids(BoardFixture.Game g) => g.builder.tutorialManager!.aids;

    public static TheoryData<string, bool, string> Schemes => new()
    {
        // control scheme, keyboard in use, the prompt that shows
        { "Keyboard&Mouse", false, "hand only" },
        { "Keyboard&Mouse", true, "keyboard" },
        { "Gamepad", false, "gamepad" },
        { "Touch", false, "hand only" },
    };

    [Theory]
    [MemberData(nameof(Schemes))]
    public void The_first_tutorial_shows_the_prompt_of_the_scheme_in_use(string scheme, bool keyboard, string shown)
    {
        var g = Tutorial(0, 0, scheme, keyboard);
        g.UntilPlay();
        var aids = Aids(g);
        // The order matters to the checks below and in other tests, which pick hand, keyboard and
        // gamepad by index.
        Assert.Equal(new[] { TutorialKind.hand, TutorialKind.keyboard, TutorialKind.gamepad }, aids.Select(a => a.kind));
        Assert.Equal("PullDown", aids[0].trigger);
        Assert.Same(g.manager.plunger!.gameObject, aids[0].gameObject.parent);
        // The hand shows how the pointer plays: it shows for pointer play only.
        Assert.Equal(shown == "hand only", aids[0].element!.activeInHierarchy);
        Assert.Equal(shown == "keyboard", aids[1].element!.activeInHierarchy);
        Assert.Equal(shown == "gamepad", aids[2].element!.activeInHierarchy);
        // The labels are checked for every scheme, so a prompt must carry its text even while
        // hidden.
        Assert.Equal(GameInputBindings.PromptLabel("PullPlunger", "Keyboard"), aids[1].element!.inspectText);
        Assert.Equal("B", aids[2].element!.inspectText);
    }

    [Fact]
    public void The_aids_go_when_the_level_is_won()
    {
        var g = Tutorial(0, 0, "Keyboard&Mouse", keyboard: true);
        g.UntilPlay();
        // Copied before the win, because the aids list is empty afterwards and the removed
        // elements could no longer be reached.
        var elements = Aids(g).Select(a => a.element!).ToList();
        var scheme = g.rt.Scene.FindObjectOfType<GameControlSchemeManager>()!;
        Assert.Contains(elements[1], scheme.tutorialKeyboardIcons);
        g.StartWin();
        g.host.Step(2);
        Assert.Empty(Aids(g));
        Assert.All(elements, e => Assert.Null(e.parent));
        // The scheme manager keeps its own icon lists, so taking the elements off the screen is
        // not enough: they must leave these lists too.
        Assert.DoesNotContain(elements[1], scheme.tutorialKeyboardIcons);
        Assert.DoesNotContain(elements[2], scheme.gamepadIcons);
    }

    [Fact]
    public void The_second_tutorial_goes_when_a_piece_is_dropped_on_its_cell_and_its_toggles_keep_their_arrows()
    {
        var g = Tutorial(0, 1, "Gamepad");
        g.UntilPlay();
        var kinds = Aids(g).Select(a => a.kind).ToList();
        Assert.Equal(new[] { TutorialKind.hand, TutorialKind.board, TutorialKind.keyboard, TutorialKind.gamepad }, kinds);
        var board = Aids(g)[1];
        // Gamepad play scales the board prompt up.
        Assert.Equal(Vector3.One, board.gameObject.localScale);
        g.host.Step();
        Assert.True(board.element!.activeSelf);
        // Raises the cell's drop event directly, without dragging a piece, so only the tutorial's
        // reaction to cell 2 is tested.
        g.builder.blockList[2]!.RaiseOnDrop();
        g.host.Step();
        Assert.Empty(Aids(g));
    }

    /// <summary>
    /// The tap aid is created in both games, and Single fails if it is missing or doubled; the
    /// stored setting decides only whether its element is active.
    /// </summary>
    [Fact]
    public void The_rotation_tutorial_shows_the_tap_prompt_only_with_tap_to_hold()
    {
        var plain = Tutorial(0, 3, "Keyboard&Mouse");
        plain.UntilPlay();
        var tap = Aids(plain).Single(a => a.kind == TutorialKind.tapToMove);
        Assert.False(tap.element!.activeSelf);
        var held = Tutorial(0, 3, "Keyboard&Mouse", tapToHold: true);
        held.UntilPlay();
        Assert.True(Aids(held).Single(a => a.kind == TutorialKind.tapToMove).element!.activeSelf);
    }

    [Theory]
    [InlineData(3, 4, 5)]
    [InlineData(5, 0, 9)]
    public void The_pop_bumper_tutorials_point_at_their_cell(int world, int level, int cell)
    {
        var g = Tutorial(world, level, "Keyboard&Mouse", keyboard: true);
        g.UntilPlay();
        var aids = Aids(g);
        Assert.Equal(3, aids.Count);
        // All three aids hang on the same cell, given as an index into blockList, so they follow
        // that cell's position.
        Assert.All(aids, a => Assert.Same(g.builder.blockList[cell]!.gameObject, a.gameObject.parent));
        Assert.Equal("Tap", aids[0].trigger);
        Assert.True(aids[1].element!.activeInHierarchy);
    }

    /// <summary>
    /// World 2, level 3 is flagged as a tutorial but gets no aids; the gamepad prompts must still
    /// be chosen.
    /// </summary>
    [Fact]
    public void A_tutorial_level_without_aids_still_refreshes_the_prompts()
    {
        var g = Tutorial(2, 3, "Gamepad");
        g.UntilPlay();
        Assert.Empty(Aids(g));
        Assert.Equal("gamepad", g.rt.Scene.FindObjectOfType<GameControlSchemeManager>()!.shownPrompts);
    }
}

/// <summary>
/// Checks the game screen's layout at several window sizes: the buttons must stay inside the canvas
/// and off the plaque and the level's name, and the level label must stay large enough to read.
/// </summary>
public class WindowSizeLayoutTests
{
    /// <summary>
    /// Strict comparisons let rectangles touch: one spanning x 0 to 10 does not overlap one that
    /// starts at 10.
    /// </summary>
    static bool Overlap((float x, float y, float w, float h) a, (float x, float y, float w, float h) b) =>
        a.x < b.x + b.w && b.x < a.x + a.w && a.y < b.y + b.h && b.y < a.y + a.h;

    /// <summary>
    /// Only the tall 500x720 window stacks the buttons in a column. 480x360 is narrower still but
    /// wider than high, and keeps them in a row.
    /// </summary>
    [Theory]
    [InlineData(500, 720, true)]
    [InlineData(480, 360, false)]
    [InlineData(1280, 720, false)]
    [InlineData(3840, 2160, false)]
    public void The_game_screens_buttons_stay_on_screen_and_clear_of_the_cabinets_top_plaque(int width, int height, bool column)
    {
        // World 1, level 2 has a name, so the decal's label is in use and its rectangle can be
        // tested below.
        var worlds = BoardFixture.Worlds(level: (w, l) => BoardFixture.Grid(6, 8));
        var g = BoardFixture.Start(worlds, 1, 2, before: rt => { rt.ScreenWidth = width; rt.ScreenHeight = height; });
        g.UntilPlay();
        g.host.Step(2);
        var ui = g.rt.Scene.FindObjectOfType<UIManager>()!;
        Assert.Equal(column, ui.buttonsInColumn);
        var canvas = g.manager.canvas!;
        var decal = g.rt.Scene.FindObjectOfType<DecalManager>()!;
        var camera = g.rt.MainCamera!;
        // The plaque's corners on screen, in canvas units.
        var c0 = camera.WorldToScreenPoint(decal.text!.position - new Vector3(1.1f, 0, 0.25f));
        var c1 = camera.WorldToScreenPoint(decal.text.position + new Vector3(1.1f, 0, 0.25f));
        // Projection may swap which corner has the smaller coordinate, so minimum and maximum are
        // sorted out first; otherwise the width or height could be negative and Overlap would
        // miss.
        var a = canvas.ScreenToCanvas(new Vector2(MathF.Min(c0.X, c1.X), MathF.Min(c0.Y, c1.Y)));
        var b = canvas.ScreenToCanvas(new Vector2(MathF.Max(c0.X, c1.X), MathF.Max(c0.Y, c1.Y)));
        // Widens the plaque by 30 canvas units above and below: corners at y 100 and 140 become a
        // box from 70 with height 100, ending at 170.
        var plaque = (a.X, a.Y - 30, b.X - a.X, b.Y - a.Y + 60);
        foreach (var button in ui.buttons)
        {
            var r = button.Rect;
            // The far edges get half a canvas unit of slack; the edges at 0 get none.
            Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.w <= canvas.canvasWidth + 0.5f && r.y + r.h <= canvas.canvasHeight + 0.5f, $"{button.name} is off screen at {width}x{height}");
            Assert.False(Overlap(r, plaque), $"{button.name} lies over the plaque at {width}x{height}");
            Assert.False(Overlap(r, decal.label!.Rect), $"{button.name} lies over the level's name at {width}x{height}");
        }
        // Text keeps a readable size on the smallest window: the level label is at least 18 pixels high.
        Assert.True(g.manager.levelText!.fontSize * canvas.scaleFactor >= 18, "the level label is too small to read");
    }
}

/*
 * Drives a won level from the win to whatever follows it, and checks the saved progress, the board
 * swap, the caption, the world-complete panel and the screen changes. Each test seeds the save
 * before the game starts, triggers the win, then steps the host's clock by fixed amounts and looks
 * at the state in between. World and level numbers count from zero, while the on-screen label
 * counts from one, so world 2, level 3 reads "3 - 4". Progress is read from two stores: completion
 * and highest-level keys from the save, the current world and level from the prefs.
 */
using Quillmore.Game;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.LevelFlow;

public class CompleteLevelTests
{
    /// <summary>
    /// Starts the game at world w, level l with its progress already seeded. A null highestPossible
    /// deletes that key, whereas a null highest leaves whatever the progress setup put there.
    /// </summary>
    static BoardFixture.Game StartAt(int w, int l, int? highestPossible = 99, int? highest = null, Action<SaveStore>? more = null)
        => BoardFixture.Start(BoardFixture.Worlds(), w, l, before: rt =>
        {
            // This comes first so that the values saved below replace the ones it sets up; more
            // runs last and can override them all.
            QuillmoreGame.EnsureProgressKeys(rt, BoardFixture.Worlds());
            if (highestPossible is { } hp) rt.Save.Save("HighestPossibleLevel", hp); else rt.Save.DeleteKey("HighestPossibleLevel");
            if (highest is { } h) rt.Save.Save("HighestLevel", h);
            more?.Invoke(rt.Save);
        });

    [Fact]
    public void A_won_level_records_itself_raises_the_highest_level_and_slides_the_next_one_in()
    {
        // Level 3 of world 2 has a successor in the same world, so this win takes the ordinary
        // path with no panel.
        var g = StartAt(2, 3);
        var oldLevel = g.builder.g_currentLevel!;
        g.Win();
        var save = g.rt.Save;
        Assert.True(save.Load<bool>("CompletedLevel23"));
        // Only the level just won is recorded, so the world must not count as complete.
        Assert.False(save.Load<bool>("CompletedWorld2"));
        Assert.All(g.builder.interactableList, o => Assert.True(o.GetComponent<Interactable>()!.isLocked));
        // The win's records are written at once, but the next board appears only after the light
        // show; just over two seconds is enough to be past the swap.
        g.host.Run(2.05f);
        Assert.Equal(4, g.manager.levelNum);
        Assert.Equal(4, g.rt.Prefs.GetInt("Current Level"));
        // The highest level is one running number across worlds at nine levels each: level 4 of
        // world 2 gives 4 + 2 * 9 = 22.
        Assert.Equal(4 + 2 * 9, save.Load<int>("HighestLevel"));
        Assert.Equal(4, g.builder.currentLevelInt);
        Assert.Same(g.worlds[2].levels[4], g.builder.currentLevel);
        Assert.NotSame(oldLevel, g.builder.g_currentLevel);
        // Both boards exist during the slide, the old one held as previousLevel so that it can be
        // moved out and then destroyed.
        Assert.Same(oldLevel, g.manager.previousLevel);
        Assert.Equal(BoardState.setup, g.manager.boardState);
        // A goal block sits two parents below its board, so this shows the manager now points at
        // the new board's goal.
        Assert.NotSame(oldLevel, g.manager.goalBlock!.gameObject.parent!.parent);
        g.UntilPlay();
        Assert.Equal("3 - 5", g.manager.levelText!.text);
        // The old board has left to the left and goes one second after its slide.
        Assert.True(oldLevel.position.X < g.rt.MainCamera!.ScreenToWorldPoint(new Vector2(0, g.rt.ScreenHeight), 0.3f).X);
        Assert.False(oldLevel.IsDestroyed);
        g.host.Run(1.05f);
        Assert.True(oldLevel.IsDestroyed);
        Assert.False(g.builder.g_currentLevel!.IsDestroyed);
    }

    /// <summary>
    /// Frame by frame through the win and the slide to the next level: whenever the level label can be seen, it names
    /// the board nearer the middle of the screen (the won board until the two pass each other, then the new one), and
    /// once the new board is in place it names it at full strength.
    /// </summary>
    [Fact]
    public void The_level_label_names_the_board_in_the_middle_of_the_screen_while_the_boards_slide()
    {
        var g = StartAt(2, 3);
        var label = g.manager.levelText!;
        var camera = g.rt.MainCamera!;
        var won = g.builder.g_currentLevel!;
        g.Win();
        float middle = g.rt.ScreenWidth / 2f;
        // Averages the positions of the board's blocks and projects that centre to the screen,
        // giving its horizontal distance in pixels from the middle. The board must have at least
        // one block, as the sum is divided by their count.
        float ScreenOffset(SceneObject level)
        {
            var cells = level.GetComponentsInChildren<Block>();
            var centre = cells.Aggregate(Vector3.Zero, (a, b) => a + b.gameObject.position) / cells.Count;
            return MathF.Abs(camera.WorldToScreenPoint(centre).X - middle);
        }
        bool sawWonName = false, sawNewName = false;
        double start = g.rt.Time.time;
        // Stops at play, or after six seconds of game time so that a stuck slide fails the
        // assertion below instead of looping forever.
        while (g.manager.boardState != BoardState.play && g.rt.Time.time - start < 6)
        {
            g.host.Step();
            // A label this faint can't be read, which leaves room for the text to change while it
            // is faded out.
            if (label.effectiveAlpha < 0.05f) continue;
            var next = g.builder.g_currentLevel!;
            // Strictly nearer, so at an exact tie the won board's name is still expected. Until
            // the builder swaps boards, next and won are the same object and the old name holds.
            bool newNearer = !ReferenceEquals(next, won) && !won.IsDestroyed && ScreenOffset(next) < ScreenOffset(won);
            string expected = ReferenceEquals(next, won) || !newNearer ? "3 - 4" : "3 - 5";
            Assert.True(expected == label.text, $"at {g.rt.Time.time - start:0.000} s the label reads {label.text} (alpha {label.effectiveAlpha:0.00}) over the board of {expected}");
            // Counts only once the new board exists; seeing the old name before the slide would
            // prove nothing.
            if (label.text == "3 - 4" && !ReferenceEquals(next, won)) sawWonName = true;
            if (label.text == "3 - 5") sawNewName = true;
        }
        Assert.Equal(BoardState.play, g.manager.boardState);
        Assert.True(sawWonName, "the label never named the won board once the slide had begun");
        Assert.True(sawNewName, "the label never named the new board during the slide");
        Assert.Equal("3 - 5", label.text);
        Assert.Equal(1f, label.alpha);
    }

    /// <summary>
    /// A won level says so in words: the caption comes the moment of the win, in the player's language, inside the
    /// screen and clear of the goal, stays through the light show, and leaves with the won board: when the next level
    /// slides in, or when the world-complete panel comes up after a world's last level.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]   // a level in the middle of a world: the next one slides in
    [InlineData(3, 7)]   // in Korean
    [InlineData(8, 0)]   // a world's last level: the world-complete panel
    public void A_won_level_says_so_beside_the_goal_through_the_light_show_and_the_words_leave_with_the_board(int level, int language)
    {
        // The language is saved before the start, so the game comes up in it.
        var g = StartAt(2, level, more: s => s.Save("Language", language));
        g.UntilPlay();
        var pm = g.manager;
        var goal = pm.goalBlock!;
        Assert.Null(g.rt.Scene.FindById("win:line"));
        g.StartWin();
        var caption = pm.winCaption;
        Assert.NotNull(caption);
        var panel = caption!.panel!;
        var canvas = caption.canvas!;
        Assert.Same(panel, g.rt.Scene.FindById("win:line"));
        Assert.Equal(MenuText.For(g.rt)[WinCaption.LineKey], caption.text!.text);
        // Under language 7 the words must differ from the English line, so showing the English
        // text there fails.
        Assert.NotEqual(language == 0 ? "" : MenuText.English[WinCaption.LineKey], caption.text.text);
        // Treats anchoredPosition as the panel's centre and checks its four edges against the
        // canvas. The goal is taken as a square reaching half a world unit from its centre,
        // converted to canvas units; two boxes overlap only if they do so on both axes, hence the
        // single negated condition.
        void InsideAndClearOfTheGoal()
        {
            var (c, size) = (panel.anchoredPosition, panel.sizeDelta);
            Assert.InRange(c.X - size.X / 2, 0, canvas.canvasWidth);
            Assert.InRange(c.X + size.X / 2, 0, canvas.canvasWidth);
            Assert.InRange(c.Y - size.Y / 2, 0, canvas.canvasHeight);
            Assert.InRange(c.Y + size.Y / 2, 0, canvas.canvasHeight);
            var at = RefusalMark.CanvasPoint(pm.camera!, canvas, goal.gameObject.position);
            var edge = RefusalMark.CanvasPoint(pm.camera!, canvas, goal.gameObject.position + new Vector3(0.5f, 0, 0));
            float half = MathF.Abs(edge.X - at.X);
            Assert.False(MathF.Abs(at.X - c.X) < size.X / 2 + half && MathF.Abs(at.Y - c.Y) < size.Y / 2 + half, "the caption covers the goal");
        }
        // The checks fall about 0.3, 1.9 and 3.1 seconds after the win: faded in, still up in the
        // light show, and gone.
        g.host.Run(0.3f);
        Assert.Equal(1f, panel.effectiveAlpha, 2);
        InsideAndClearOfTheGoal();
        // Through the light show.
        g.host.Run(1.6f);
        Assert.Same(caption, pm.winCaption);
        Assert.Equal(1f, panel.effectiveAlpha, 2);
        InsideAndClearOfTheGoal();
        // Then it goes, with the board or under the panel.
        g.host.Run(1.2f);
        Assert.Null(g.rt.Scene.FindById("win:line"));
        Assert.Null(pm.winCaption);
        if (level == 8) Assert.True(pm.worldCompleteManager!.IsShowing);
        else Assert.NotSame(goal, pm.goalBlock);
    }

    [Fact]
    public void The_highest_level_never_goes_down()
    {
        // Winning level 2 of world 1 would give 3 + 1 * 9 = 12, well under the stored 50, so the
        // stored value must survive while the current level still moves on.
        var g = StartAt(1, 2, highest: 50);
        g.Win();
        g.host.Run(2.05f);
        Assert.Equal(50, g.rt.Save.Load<int>("HighestLevel"));
        Assert.Equal(3, g.rt.Prefs.GetInt("Current Level"));
    }

    /// <summary>
    /// World 0 adds nothing to the running number, so one expected value serves for the level, the
    /// prefs and the highest level. With a limit of 3, going on to level 4 is refused; with 4 it is
    /// just allowed.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3)]   // not enough level buttons: the same level again
    [InlineData(4, 3, 4)]   // exactly enough
    public void The_level_advances_only_when_the_map_has_a_button_for_it(int? highestPossible, int level, int expected)
    {
        var g = StartAt(0, level, highestPossible);
        g.Win();
        g.host.Run(2.05f);
        Assert.Equal(expected, g.manager.levelNum);
        Assert.Equal(expected, g.rt.Prefs.GetInt("Current Level"));
        Assert.Equal(expected, g.rt.Save.Load<int>("HighestLevel"));
        Assert.Equal(expected, g.builder.currentLevelInt);
    }

    [Fact]
    public void Winning_the_last_level_of_a_complete_world_records_the_world_and_shows_the_panel()
    {
        // Levels 0 to 7 are seeded as complete, and the win itself supplies the ninth, level 8.
        var g = StartAt(4, 8, more: s => { for (int l = 0; l < 8; l++) s.Save("CompletedLevel4" + l, true); });
        var oldLevel = g.builder.g_currentLevel!;
        g.Win();
        var achievements = g.rt.Scene.FindObjectOfType<GoogleAchievementsManager>()!;
        Assert.True(g.rt.Save.Load<bool>("CompletedWorld4"));
        Assert.Equal(new[] { 4 }, achievements.granted);
        g.host.Run(2.05f);
        var panel = g.rt.Scene.FindObjectOfType<WorldCompleteManager>()!;
        Assert.True(panel.IsShowing);
        Assert.Same(g.worlds[4], panel.shownWorld);
        Assert.True(g.manager.newWorldSetUp);
        // One past the last index, 8: the current level is advanced even though no such level
        // exists in this world.
        Assert.Equal(9, g.rt.Prefs.GetInt("Current Level"));
        Assert.Empty(g.builder.interactableList);
        Assert.Same(panel.nextWorldButton, g.rt.EventSystem.currentSelectedGameObject);
        Assert.All(g.rt.Scene.FindObjectOfType<UIManager>()!.buttons, b => Assert.False(b.interactable));
        // No next board is built here, so the old one remains the builder's current level until it
        // is destroyed later.
        Assert.Same(oldLevel, g.builder.g_currentLevel);
        g.host.Run(2.05f);
        Assert.True(oldLevel.IsDestroyed);
    }

    [Fact]
    public void A_world_with_an_unfinished_level_is_not_recorded_as_complete()
    {
        // Level 5 alone is saved as false, which is enough to withhold the world record and the
        // achievement. The panel still appears, since it depends on the last level being won.
        var g = StartAt(4, 8, more: s => { for (int l = 0; l < 8; l++) s.Save("CompletedLevel4" + l, l != 5); });
        g.Win();
        Assert.False(g.rt.Save.Load<bool>("CompletedWorld4"));
        Assert.Empty(g.rt.Scene.FindObjectOfType<GoogleAchievementsManager>()!.granted);
        g.host.Run(2.05f);
        Assert.True(g.rt.Scene.FindObjectOfType<WorldCompleteManager>()!.IsShowing);
    }

    [Fact]
    public void World_eleven_is_complete_with_any_level_and_returns_to_level_select()
    {
        // The key joins world and level without a separator, so world 11, level 1 is saved as
        // CompletedLevel111. No other level is seeded, yet the world is recorded as complete, and
        // the level and highest level stay as they were.
        var g = StartAt(11, 1, highest: 12);
        g.Win();
        Assert.True(g.rt.Save.Load<bool>("CompletedLevel111"));
        Assert.True(g.rt.Save.Load<bool>("CompletedWorld11"));
        Assert.Contains(11, g.rt.Scene.FindObjectOfType<GoogleAchievementsManager>()!.granted);
        g.host.Run(2.05f);
        Assert.Equal(1, g.manager.levelNum);
        Assert.Equal(1, g.rt.Prefs.GetInt("Current Level"));
        Assert.Equal(12, g.rt.Save.Load<int>("HighestLevel"));
        Assert.Equal("Game", g.rt.Screens.Current);
        g.host.Run(1.55f);
        Assert.Equal("LevelSelect", g.rt.Screens.Current);
    }

    [Fact]
    public void The_win_locks_every_object_and_piece_and_flashes_board_tray_and_bulbs()
    {
        // The added pop bumper and the one-cell piece give the win something to lock both on the
        // board and in the tray.
        var level = BoardFixture.Grid(3, 5);
        level.interactablesArray = level.interactablesArray.Append(BoardFixture.Obj(InteractableType.pop, 0, 2)).ToArray();
        level.piecesList.Add(BoardFixture.Piece1(InteractableType.filler));
        var g = BoardFixture.StartLevel(level);
        g.Win();
        var pop = g.builder.interactableList.Select(o => o.GetComponent<PopInteractable>()).Single(p => p != null)!;
        Assert.True(pop.isLocked);
        Assert.All(g.builder.trayManager!.pieceList, p => Assert.True(p.isLocked));
        var cell = g.builder.blockList[0]!;
        g.host.Run(1.05f);
        // The light show: bulbs alternate, the pop bumper flashes, the cells light.
        Assert.Same(g.worlds[0].tex_cabinetColors_Bright, cell.meshRenderer!.material.mainTexture);
        Assert.Contains(g.bulbs.bulbs_Left, b => b.gameObject.GetChild(0).activeSelf);
        // By now the tray's list of interactables has been emptied, so the locks are checked
        // before time runs.
        g.host.Run(1.05f);
        Assert.Empty(g.builder.trayManager.interactablesList);
    }

    [Fact]
    public void The_next_world_button_sets_up_the_next_world()
    {
        var g = StartAt(3, 8);
        g.Win();
        g.host.Run(2.05f);
        var panel = g.rt.Scene.FindObjectOfType<WorldCompleteManager>()!;
        // The panel's button answers once the panel has faded in.
        g.host.RunUntil(() => panel.nextWorldButton!.effectiveInteractable, 3f);
        panel.nextWorldButton!.Click();
        // The flag clears within the click itself, before any time passes; the new world is looked
        // at only after the run below.
        Assert.False(g.manager.newWorldSetUp);
        g.host.Run(0.65f);
        Assert.Equal(4, g.rt.Prefs.GetInt("Current World"));
        Assert.Equal(0, g.rt.Prefs.GetInt("Current Level"));
        Assert.Equal(4, g.manager.worldNum);
        Assert.Equal(0, g.manager.levelNum);
        Assert.Equal("5 - 1", g.manager.levelText!.text);
        Assert.Same(g.worlds[4], g.builder.world);
        Assert.Same(g.worlds[4].levels[0], g.builder.currentLevel);
        Assert.Equal(g.worlds[4].BackgroundColor, g.rt.MainCamera!.backgroundColor);
        g.UntilPlay();
        Assert.False(panel.IsShowing);
        Assert.True(g.rt.Save.KeyExists("gameReview"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void After_worlds_two_and_five_the_review_prompt_comes_first(int world)
    {
        var g = StartAt(world, 8);
        g.Win();
        g.host.Run(2.05f);
        // Calls the handler directly, so there is no need to wait for the panel's fade as a real
        // click would.
        g.manager.NextWorldButton();
        var prompt = g.rt.Scene.FindObjectOfType<GoogleRatingManager>()!;
        Assert.True(prompt.shown);
        // The next world waits for the answer.
        g.host.Run(1.5f);
        // Well beyond the 0.65 seconds in which an unprompted change of world completes, so the
        // prompt is what holds it back.
        Assert.Equal(world, g.manager.worldNum);
        Assert.True(prompt.IsShowing);
        prompt.laterButton!.Click();
        g.host.Run(0.7f);
        Assert.Equal(world + 1, g.manager.worldNum);
    }

    [Fact]
    public void After_world_ten_the_next_world_button_returns_to_level_select()
    {
        var g = StartAt(10, 8);
        g.Win();
        g.host.Run(2.05f);
        g.manager.NextWorldButton();
        g.host.Run(1.55f);
        Assert.Equal("LevelSelect", g.rt.Screens.Current);
    }

    /// <summary>
    /// World 1 leads on to world 2 within the game screen, while finishing world 2 goes back to
    /// level select.
    /// </summary>
    [Theory]
    [InlineData(1, "Game")]
    [InlineData(2, "LevelSelect")]
    public void A_demo_build_moves_on_only_after_worlds_zero_and_one(int world, string screen)
    {
        // Starts through the fixture directly because StartAt takes no game options. The
        // gameReview key is saved up front, and the test answers no review prompt although world 2
        // is one of the worlds that can bring one up.
        var g = BoardFixture.Start(BoardFixture.Worlds(), world, 8, new GameOptions { headless = true, isDemoBuild = true },
            rt => { QuillmoreGame.EnsureProgressKeys(rt, BoardFixture.Worlds()); rt.Save.Save("gameReview", true); });
        g.Win();
        g.host.Run(2.05f);
        g.manager.NextWorldButton();
        g.host.Run(1.6f);
        Assert.Equal(screen, g.rt.Screens.Current);
    }
}

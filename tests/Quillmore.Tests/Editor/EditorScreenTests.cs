using System.Text.Json.Nodes;
using Quillmore.Game;
using Quillmore.Game.Editor;
using Quillmore.Game.Harness;
using Quillmore.Game.Solver;
using Quillmore.Tests.Menus;
using Quillmore.Tests.Stores;

namespace Quillmore.Tests.Editor;

/// <summary>The editor screen headless, driven through its real input path: pointer clicks on its elements, keys and the keyboard's moves.</summary>
public sealed class EditorScreenTests : IDisposable
{
    readonly StoreFolder _dir = new();
    readonly GameRuntime rt;
    readonly HeadlessHost host;

    public EditorScreenTests()
    {
        rt = new GameRuntime(seed: 0) { Prefs = _dir.OpenPrefs(), Save = _dir.OpenSave() };
        rt.ScreenWidth = 1920;
        rt.ScreenHeight = 1080;
        host = new HeadlessHost(rt);
        QuillmoreGame.Install(rt, MenuFixture.ShippedWorlds, new GameOptions { headless = true, languages = MenuFixture.ShippedLanguages });
    }

    public void Dispose()
    {
        EditorSession.End(rt);
        _dir.Dispose();
    }

    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "editor", name + ".json");

    void Open(string? file = null)
    {
        Assert.True(EditorEntry.Open(rt, file));
        host.Step(2);
        Assert.Equal(EditorScreen.Name, rt.Screens.Current);
    }

    EditorSession Session => EditorSession.Of(rt)!;
    UIElement Find(string id) => ScreenReadout.Find(rt, id) ?? throw new Xunit.Sdk.XunitException($"no element {id} on {rt.Screens.Current}");

    /// <summary>A pointer click on the element, as inspect makes it.</summary>
    void Click(string id)
    {
        var e = Find(id);
        int before = (e as UIButton)?.clickCount ?? 0;
        ScreenReadout.Press(rt, host, e);
        if (e is UIButton b) Assert.True(b.clickCount == before + 1, $"the click on {id} did not reach it");
    }

    VerdictKind Settle()
    {
        Assert.True(Session.Worker.Wait(20), "the solver did not settle");
        host.Step(1);
        return Enum.Parse<VerdictKind>((string)Find("editor:verdict").inspectValue!);
    }

    /// <summary>A new level made with the pointer: a hole in the ball's way and a filler piece to close it.</summary>
    void BuildHoleAndFiller()
    {
        Click("editor:tool:noFloor");
        Click("editor:cell:2:3");
        Click("editor:piece:add");
        Click("editor:tool:erase");
        Click("editor:slot:0:0");
        Click("editor:tool:filler");
        Click("editor:slot:0:0");
    }

    /// <summary>The level select of a fresh session of the game on the same data folder, open on the custom panel.</summary>
    (GameRuntime rt, HeadlessHost host) Panel()
    {
        var other = new GameRuntime(seed: 0) { Prefs = _dir.OpenPrefs(new Notices()), Save = _dir.OpenSave(new Notices()), ScreenWidth = 1920, ScreenHeight = 1080 };
        var h = new HeadlessHost(other);
        QuillmoreGame.Install(other, MenuFixture.ShippedWorlds, new GameOptions { headless = true, languages = MenuFixture.ShippedLanguages });
        other.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        h.Run(2f);
        ScreenReadout.Press(other, h, ScreenReadout.Find(other, "topbar:custom")!);
        h.Run(0.5f);
        return (other, h);
    }

    [Fact]
    public void A_level_built_with_the_pointer_is_solved_saved_with_its_hints_and_won_from_its_file()
    {
        Open();
        Assert.Equal(VerdictKind.unique, Settle());   // the new level: the ball runs straight into the goal
        BuildHoleAndFiller();
        Click("editor:name");
        // What the keyboard types goes into the name; Z and Y are letters here, not undo and redo.
        rt.Input.Devices.typed.Append("Gap zyx");
        Tap(Key.Z);
        Tap(Key.Y);
        Tap(Key.Backspace);
        Tap(Key.Enter);
        Assert.Equal("Gap zy", Session.Model.Name);
        Assert.Equal(VerdictKind.unique, Settle());
        Click("editor:save");
        Assert.Equal(MenuText.For(rt)["editorSaved"].Replace("{0}", "Gap-zy"), ((UIText)Find("editor:message")).text);

        var file = Path.Combine(_dir.Path, CustomLevels.FolderName, "Gap-zy.json");
        var saved = ContentLoader.LoadLevelFile(file);
        Assert.Equal("Gap zy", saved.name);
        var hint = Assert.Single(saved.hintList);
        Assert.Equal((2, 3, HintType.piece, HintInteractableType.filler), ((int)hint.gridLoc.X, (int)hint.gridLoc.Y, hint.hintType, hint.hintInteractableType));
        // The hints read back as a solution, and it wins through the harness from the saved file.
        var hints = HintSolution.Read(new SolverSession(MenuFixture.ShippedWorlds, 0, 0, saved));
        Assert.Null(hints.problem);
        Assert.Null(SolutionReplay.Check(MenuFixture.ShippedWorlds, 0, 0, saved, SolutionReplay.Moves(hints.moves)));

        // A second save of the same level goes over its own file, not beside it.
        Click("editor:tool:bumper");
        Click("editor:cell:0:5");
        Settle();
        Click("editor:save");
        Assert.Single(Directory.GetFiles(Path.Combine(_dir.Path, CustomLevels.FolderName), "*.json"));

        // Home leads to the custom panel, which lists the level, not won yet.
        Click("editor:back");
        host.Run(1f);
        Assert.Equal(QuillmoreGame.LevelSelectScreen, rt.Screens.Current);
        Assert.Equal("unlocked", Find("custom:Gap-zy").inspectState);

        // play --custom wins it with the piece in the hole and records the win; the panel then shows its star.
        var moves = _dir.File("moves.json");
        File.WriteAllText(moves, """[{"do":"place","piece":0,"anchor":[2,3]},{"do":"launch"}]""");
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.True(new PlayCommand().Run(MenuFixture.ShippedWorlds, null, 0, moves, 61, false, output, error, _dir.Path, "Gap-zy") == 0, error.ToString());
        Assert.Equal("win", (string)JsonNode.Parse(output.ToString())!["runs"]![0]!["result"]!);
        var (panel, _) = Panel();
        Assert.Equal("completed", ScreenReadout.Find(panel, "custom:Gap-zy")!.inspectState);
    }

    [Fact]
    public void A_level_without_exactly_one_solution_is_saved_with_no_hints_and_a_warning()
    {
        Open(Fixture("multiple"));
        Assert.Equal(VerdictKind.multiple, Settle());
        Assert.True(Find("editor:showAnother").effectiveInteractable, $"{Session.Worker.Current.solutions.Count} solutions, {Session.Worker.Current.error}");
        Click("editor:save");
        var text = ((UIText)Find("editor:message")).text;
        Assert.Equal(MenuText.For(rt)["editorSavedNoHints"].Replace("{0}", "multiple"), text);
        var json = File.ReadAllText(Path.Combine(_dir.Path, CustomLevels.FolderName, "multiple.json"));
        Assert.Empty(JsonNode.Parse(json)!["hints"]!.AsArray());
    }

    public static TheoryData<string, string, string> Refusals() => new()
    {
        // what is spoiled, by which clicks, and the text that says so, naming the place
        { "the start taken away", "editor:tool:noCell editor:cell:1:0", "The level has no start." },
        { "a piece left empty", "editor:piece:add editor:tool:erase editor:slot:0:0", "Piece 2 has no objects." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_level_the_loader_would_refuse_is_not_saved_and_the_editor_says_why(string what, string clicks, string message)
    {
        Open(Fixture("unique"));
        foreach (var id in clicks.Split(' ')) Click(id);
        Assert.Equal(VerdictKind.invalid, Settle());
        Click("editor:save");
        Assert.Equal(message, ((UIText)Find("editor:message")).text);
        Assert.False(Directory.Exists(Path.Combine(_dir.Path, CustomLevels.FolderName)) && Directory.GetFiles(Path.Combine(_dir.Path, CustomLevels.FolderName)).Length > 0, what);
        Click("editor:test");
        Assert.Equal(EditorScreen.Name, rt.Screens.Current);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_and_the_level_stays_in_the_editor()
    {
        File.WriteAllText(Path.Combine(_dir.Path, CustomLevels.FolderName), "a file where the folder should be");
        Open(Fixture("unique"));
        Click("editor:tool:bumper");
        Click("editor:cell:0:3");
        Settle();
        int depth = Session.History.UndoDepth;
        Click("editor:save");
        Assert.StartsWith(MenuText.For(rt)["editorSaveFailed"].Replace("{0}", ""), ((UIText)Find("editor:message")).text);
        Assert.Equal(EditorScreen.Name, rt.Screens.Current);
        Assert.Equal(depth, Session.History.UndoDepth);
        Assert.Equal(Path.GetFullPath(Fixture("unique")), Path.GetFullPath(Session.File!));   // still the file it came from
    }

    [Fact]
    public void Leaving_with_edits_not_saved_asks_first_and_staying_keeps_them()
    {
        Open();
        Click("editor:back");   // nothing edited: straight back to the custom panel
        Assert.Equal(QuillmoreGame.LevelSelectScreen, rt.Screens.Current);
        Assert.Null(EditorSession.Of(rt));

        Open();
        Click("editor:tool:pop");
        Click("editor:cell:1:1");
        Click("editor:back");
        Assert.Equal(EditorScreen.Name, rt.Screens.Current);
        Assert.True(ScreenReadout.IsVisible(Find("editor:leave")));
        Assert.Same(Find("editor:leave:no"), rt.EventSystem.currentSelectedGameObject);
        // While it asks, the board is out of reach and its keys do nothing.
        ScreenReadout.Press(rt, host, Find("editor:cell:3:3"));
        Assert.Equal(0, ((UIButton)Find("editor:cell:3:3")).clickCount);
        Tap(Key.Z, Key.LeftCtrl);
        Assert.Equal(1, Session.History.UndoDepth);
        Assert.Null(Session.Model.Board.TopAt(3, 3));
        Click("editor:leave:no");
        Assert.False(ScreenReadout.IsVisible(Find("editor:leave")));
        Assert.Equal(InteractableType.pop, Session.Model.Board.TopAt(1, 1)!.type);
        // Escape asks too, and the second answer leaves.
        Tap(Key.Escape);
        Assert.True(ScreenReadout.IsVisible(Find("editor:leave")));
        Click("editor:leave:yes");
        host.Run(0.5f);
        Assert.Equal(QuillmoreGame.LevelSelectScreen, rt.Screens.Current);
    }

    [Fact]
    public void A_lone_portal_is_pointed_at_on_the_board()
    {
        Open();
        Session.Model.Board.Objects[Session.Model.Board.Index(1, 4)].Add(new EditorObject(InteractableType.portal) { pair = 5 });
        Session.History.Do(new SetBallCountOp(2));
        Assert.Equal(VerdictKind.invalid, Settle());
        Click("editor:save");
        Assert.Equal("The portal at (2, 5) has no partner.", ((UIText)Find("editor:message")).text);
        var ring = ((UIButton)Find("editor:cell:1:4")).children.OfType<UIImage>().Single(c => c.name == "pending");
        Assert.True(ring.activeSelf);
    }

    [Fact]
    public void Test_play_wins_on_the_game_screen_and_comes_back_with_the_history_kept()
    {
        Open();
        BuildHoleAndFiller();
        Settle();
        int depth = Session.History.UndoDepth;
        Click("editor:test");
        Assert.Equal(QuillmoreGame.GameScreen, rt.Screens.Current);
        var play = PlaySession.Attach(host);
        Assert.True(host.RunUntil(() => play.Manager.boardState == BoardState.play, 10f));
        Assert.Single(play.Builder.currentLevel.hintList);   // the unique solution's hint goes with it
        play.Drive(new PieceMoveDriver().CarryFrames(new PlayMove { kind = "place", piece = 0, x = 2, y = 3 }, play, new JsonObject()));
        Assert.Equal("win", play.Launch().result);
        Assert.True(host.RunUntil(() => rt.Screens.Current == EditorScreen.Name, 20f));
        host.Step(2);
        Assert.Equal(depth, Session.History.UndoDepth);
        Assert.Equal("editor:test", ((UIElement)rt.EventSystem.currentSelectedGameObject!).id);   // the selection is back where it was
        Assert.False(CustomLevels.IsWon(rt.Save, Session.Model.ToLevel()));
        Click("editor:undo");
        Assert.Equal(depth - 1, Session.History.UndoDepth);
    }

    [Fact]
    public void Show_solution_plays_it_by_itself_on_the_test_board_and_show_another_plays_the_next()
    {
        Open(Fixture("multiple"));
        Assert.Equal(VerdictKind.multiple, Settle());
        Click("editor:showSolution");
        Assert.Equal(QuillmoreGame.GameScreen, rt.Screens.Current);
        EditorSolutionPlayer? player = null;
        Assert.True(host.RunUntil(() => (player = rt.Scene.FindObjectOfType<EditorSolutionPlayer>())?.Result != null, 30f));
        Assert.Equal("win", player!.Result);
        Assert.True(host.RunUntil(() => rt.Screens.Current == EditorScreen.Name, 20f));
        host.Step(2);
        Click("editor:showAnother");
        Assert.Equal(1, Session.ShownSolution);
        Assert.True(host.RunUntil(() => (player = rt.Scene.FindObjectOfType<EditorSolutionPlayer>())?.Result != null, 30f));
        Assert.Equal("win", player!.Result);
    }

    /// <summary>Arrow keys, one press at a time, from the selected element towards <paramref name="id"/>; then Enter.</summary>
    void KeyTo(string id)
    {
        var target = Find(id);
        for (int guard = 0; guard < 40; guard++)
        {
            var selected = rt.EventSystem.currentSelectedGameObject as UIElement;
            Assert.NotNull(selected);
            if (selected == target) break;
            var (sx, sy, sw, sh) = selected!.Rect;
            var (tx, ty, tw, th) = target.Rect;
            float dx = tx + tw / 2 - (sx + sw / 2), dy = ty + th / 2 - (sy + sh / 2);
            var key = MathF.Abs(dx) > MathF.Abs(dy) ? (dx > 0 ? Key.Right : Key.Left) : (dy > 0 ? Key.Down : Key.Up);
            // Where the straight way is blocked the move across goes first.
            var next = key switch { Key.Right => selected.navRight, Key.Left => selected.navLeft, Key.Down => selected.navDown, _ => selected.navUp };
            if (next == null || !next.activeInHierarchy)
                key = key is Key.Right or Key.Left ? (dy > 0 ? Key.Down : Key.Up) : (dx > 0 ? Key.Right : Key.Left);
            Tap(key);
        }
        Assert.Same(target, rt.EventSystem.currentSelectedGameObject);
        Tap(Key.Enter);
    }

    void Tap(Key k, params Key[] held)
    {
        foreach (var h in held) rt.Input.Devices.keys.Add(h);
        rt.Input.Devices.keys.Add(k);
        host.Step(1);
        rt.Input.Devices.keys.Remove(k);
        foreach (var h in held) rt.Input.Devices.keys.Remove(h);
        host.Step(1);
    }

    [Fact]
    public void The_keyboard_alone_builds_the_level_and_undoes_and_redoes_it()
    {
        Open();
        Assert.IsType<UIButton>(rt.EventSystem.currentSelectedGameObject);   // the selection is on the board from the start
        KeyTo("editor:tool:noFloor");
        KeyTo("editor:cell:2:3");
        KeyTo("editor:piece:add");
        KeyTo("editor:tool:filler");
        KeyTo("editor:slot:0:0");   // the new piece's bumper gets a filler base
        KeyTo("editor:tool:erase");
        KeyTo("editor:slot:0:0");
        KeyTo("editor:tool:filler");
        KeyTo("editor:slot:0:0");
        // A selected slot that goes away with the piece's width (undone) does not take the selection with it.
        KeyTo("editor:piece:width:plus");
        KeyTo("editor:slot:1:0");
        Tap(Key.Z, Key.LeftCtrl);
        Tap(Key.Z, Key.LeftCtrl);
        Assert.Equal(1, Session.Model.Pieces[0].Width);
        var now = (UIElement)rt.EventSystem.currentSelectedGameObject!;
        Assert.True(now.activeInHierarchy && now.id!.StartsWith("editor:cell:", StringComparison.Ordinal), now.id);
        var m = Session.Model;
        Assert.Equal(EditorCell.NoFloor, m.Board.CellAt(2, 3));
        Assert.Equal(InteractableType.filler, Assert.Single(m.Pieces).SlotAt(0, 0).type);
        Assert.Equal(VerdictKind.unique, Settle());

        // R turns the object of the selected cell, Ctrl+Z and Ctrl+Y take it back and make it again.
        KeyTo("editor:cell:2:6");
        Tap(Key.R);
        Assert.Equal(Direction.west, m.Board.TopAt(2, 6)!.direction);
        Tap(Key.Z, Key.LeftCtrl);
        Assert.Equal(Direction.south, m.Board.TopAt(2, 6)!.direction);
        Tap(Key.Y, Key.LeftCtrl);
        Assert.Equal(Direction.west, m.Board.TopAt(2, 6)!.direction);
        Assert.Equal(VerdictKind.none, Settle());

        // The gamepad: the shoulders undo and redo, the north button turns, the south button presses.
        var pad = rt.Input.Devices;
        pad.gamepadConnected = true;
        void Pad(GamepadButton b) { pad.gamepadButtons.Add(b); host.Step(1); pad.gamepadButtons.Remove(b); host.Step(1); }
        Pad(GamepadButton.LeftShoulder);
        Assert.Equal(Direction.south, m.Board.TopAt(2, 6)!.direction);
        Pad(GamepadButton.RightShoulder);
        Pad(GamepadButton.North);
        Assert.Equal(Direction.north, m.Board.TopAt(2, 6)!.direction);
        Pad(GamepadButton.DpadDown);
        Assert.Equal("editor:cell:2:5", ((UIElement)rt.EventSystem.currentSelectedGameObject!).id);
        Pad(GamepadButton.DpadUp);
        bool based = m.Board.TopAt(2, 6)!.isFiller;   // the Enter that reached (2, 6) gave the goal a filler base
        Assert.True(based);
        Pad(GamepadButton.South);   // the filler tool, pressed again on the goal's cell: the base goes
        Assert.False(m.Board.TopAt(2, 6)!.isFiller);
        Pad(GamepadButton.West);
        Assert.Null(m.Board.TopAt(2, 6));

    }

    public static TheoryData<string, VerdictKind> Verdicts() => new()
    {
        { "unique", VerdictKind.unique }, { "multiple", VerdictKind.multiple }, { "none", VerdictKind.none },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void Inspect_gives_the_verdict_of_a_level_file(string fixture, VerdictKind expected)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The readout waits for the solver's worker at most this many wall seconds and returns as soon as it has
        // its verdict: generous, so that a machine busy with other work still reads the verdict, not "searching".
        const float settle = 60;
        int code = new ScreenReadout().Run(MenuFixture.ShippedWorlds, new ScreenReadout.Request(EditorScreen.Name, null, Array.Empty<string>(), settle, _dir.Path, Fixture(fixture)), output, error);
        Assert.True(code == 0, error.ToString());
        var verdict = JsonNode.Parse(output.ToString())!["elements"]!.AsArray().Single(e => (string)e!["id"]! == "editor:verdict")!;
        Assert.Equal(("text", expected.ToString()), ((string)verdict["kind"]!, (string)verdict["value"]!));
        Assert.Equal(MenuText.For(MenuFixture.ShippedLanguages, 0)["editorVerdict_" + expected], (string)verdict["text"]!);
    }

    [Fact]
    public void Inspect_refuses_a_file_the_loader_refuses_and_a_file_without_the_editor()
    {
        using var bad = new StoreFolder();
        File.WriteAllText(bad.File("two.json"), """{"gridSize":[3,5],"cells":["...","...","...","...","SS."]}""");
        var error = new StringWriter();
        Assert.Equal(2, new ScreenReadout().Run(MenuFixture.ShippedWorlds, new ScreenReadout.Request(EditorScreen.Name, null, Array.Empty<string>(), 1, _dir.Path, bad.File("two.json")), new StringWriter(), error));
        Assert.Contains("2 start cells", error.ToString());
        Assert.Equal(2, new ScreenReadout().Run(MenuFixture.ShippedWorlds, new ScreenReadout.Request("Game", null, Array.Empty<string>(), 1, _dir.Path, Fixture("unique")), new StringWriter(), new StringWriter()));
    }

    [Fact]
    public void ACellShowsItsObjectByTheGamesPictureTurnedAsTheBoardTurnsIt()
    {
        Open();
        var placed = new[] { ("bumper", InteractableType.bumper, 1, 3), ("goal", InteractableType.goal, 3, 3), ("pop", InteractableType.pop, 1, 1), ("zipper", InteractableType.zipper, 3, 1) };
        foreach (var (tool, type, x, y) in placed)
        {
            Click("editor:tool:" + tool);
            Click($"editor:cell:{x}:{y}");
        }
        // a second press on the bumper turns it, and the picture turns with it
        Click("editor:tool:turn");
        Click("editor:cell:1:3");
        host.Step(1);
        foreach (var (_, type, x, y) in placed)
        {
            var top = Session.Model.Board.TopAt(x, y)!;
            Assert.Equal(type, top.type);
            var sign = Find($"editor:cell:{x}:{y}").children.OfType<UIImage>().Single(c => c.name == "sign");
            Assert.True(sign.activeSelf);
            Assert.Same(ObjectGuide.Picture(type), sign.texture);
            Assert.Equal(ObjectGuide.Turn(type, top.direction), sign.rotation);
        }
        Assert.NotEqual(0f, ObjectGuide.Turn(InteractableType.bumper, Session.Model.Board.TopAt(1, 3)!.direction));
    }

    public static TheoryData<int, int> Windows() => new() { { 1920, 1080 }, { 480, 360 }, { 500, 720 } };

    /// <summary>
    /// The palette's object tools were words alone: each now shows the picture of what it puts down (the same one
    /// the board's cells show), inside the button and clear of the label's room, and a press on the picture
    /// chooses the tool as a press on the label does. The cell tools stay words.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_object_tool_shows_its_objects_picture_beside_its_label_and_a_press_on_it_chooses_the_tool(int width, int height)
    {
        rt.ScreenWidth = width;
        rt.ScreenHeight = height;
        Open();
        var objects = new[]
        {
            (EditorTool.bumper, InteractableType.bumper), (EditorTool.pop, InteractableType.pop), (EditorTool.goal, InteractableType.goal),
            (EditorTool.goalToggle, InteractableType.goalToggle), (EditorTool.portal, InteractableType.portal), (EditorTool.flipper, InteractableType.flipper),
            (EditorTool.zipper, InteractableType.zipper), (EditorTool.dispenser, InteractableType.dispenser),
            (EditorTool.dispenserSwitch, InteractableType.dispenserSwitch), (EditorTool.filler, InteractableType.filler),
        };
        float wordsRoom = ((UIButton)Find("editor:tool:floor")).CaptionRect.w;
        foreach (var (tool, type) in objects)
        {
            var button = (UIButton)Find("editor:tool:" + tool);
            var picture = Assert.IsType<UIImage>(Find($"editor:tool:{tool}:picture"));
            Assert.True(ScreenReadout.IsVisible(picture), $"{tool}'s picture is hidden");
            Assert.Same(ObjectGuide.Picture(type), picture.texture);
            var (px, py, pw, ph) = picture.Rect;
            var (bx, by, bw, bh) = button.Rect;
            var (cx, _, cw, _) = button.CaptionRect;
            Assert.True(px >= bx && py >= by && px + pw <= bx + bw && py + ph <= by + bh, $"{tool}'s picture leaves its button");
            Assert.True(px + pw <= cx, $"{tool}'s picture reaches into its label");
            Assert.True(pw >= bh * 0.6f, $"{tool}'s picture is {pw:0} units on a {bh:0} high button");
            // The label keeps at least the room a cell tool's label has.
            Assert.True(cw >= wordsRoom - 0.5f, $"{tool}'s label has {cw:0} units, a cell tool's {wordsRoom:0}");

            // A press in the middle of the picture is a press on the tool.
            Click("editor:tool:floor");
            ScreenReadout.ClickAt(rt, host, picture.canvas!.CanvasToScreen(new Vector2(px + pw / 2, py + ph / 2)));
            Assert.Equal(tool, Session.Tool);
        }
        foreach (var tool in new[] { "floor", "noFloor", "noCell", "start", "erase", "turn" })
            Assert.Null(ScreenReadout.Find(rt, $"editor:tool:{tool}:picture"));
        // The palette's columns and the steppers under them do not overlap one another or the board.
        var palette = objects.Select(o => Find("editor:tool:" + o.Item1)).Concat(new[] { "floor", "noFloor", "noCell", "start", "erase", "turn" }.Select(t => Find("editor:tool:" + t)))
            .Concat(new[] { "editor:width:minus", "editor:width:plus", "editor:height:minus", "editor:height:plus", "editor:balls:minus", "editor:balls:plus" }.Select(Find)).ToList();
        var board = Find("editor:board").Rect;
        for (int i = 0; i < palette.Count; i++)
        {
            var a = palette[i].Rect;
            Assert.True(a.x + a.w <= board.x, $"{palette[i].id} reaches the board");
            for (int j = i + 1; j < palette.Count; j++)
            {
                var b = palette[j].Rect;
                Assert.False(a.x < b.x + b.w && b.x < a.x + a.w && a.y < b.y + b.h && b.y < a.y + a.h, $"{palette[i].id} overlaps {palette[j].id}");
            }
        }
    }
}

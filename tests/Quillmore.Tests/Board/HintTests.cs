using Quillmore.Game;
using Quillmore.Game.Harness;
using static Quillmore.Tests.Board.BoardFixture;

namespace Quillmore.Tests.Board;

/// <summary>Hints revealed on the real game screen: their order, how many per request, markers, turned and locked objects, refusals.</summary>
public class HintTests
{
    // The fixture worlds' hint colours stand out on their floors, so markers keep them.
    static readonly Color Light = new(0.26f, 0.88f, 0.78f), Dark = new(0.04f, 0.16f, 0.15f);

    static World[] HintWorlds()
    {
        // The fixture worlds set neither hint colours nor a reveal sound, so both are added here.
        // RevealSounds finds the clip by the name "reveal"; the two must stay the same.
        var worlds = Worlds();
        foreach (var w in worlds)
        {
            w.hintLight = Light;
            w.hintDark = Dark;
            w.sfxSet.sfx.Add(new SFXElement(InteractableType.RevealHint, new AudioClip("reveal", new float[441])));
        }
        return worlds;
    }

    static AHint PieceHint(int x, int y, Direction d = Direction.north, HintInteractableType marker = HintInteractableType.bumper)
        => new() { gridLoc = new Vector2(x, y), direction = d, hintType = HintType.piece, hintInteractableType = marker };

    /// <summary>A 3 x 5 board whose hints mark the first <paramref name="count"/> free cells.</summary>
    static Level Marked(int count)
    {
        // Cells are filled row by row from y = 1, because the start lies in row 0. Seven hints end
        // at i = 6, which is (0, 3). Up to ten hints stay clear of the goal on (1, 4), which i =
        // 10 would hit.
        var level = Grid(3, 5);
        for (int i = 0; i < count; i++) level.hintList.Add(PieceHint(i % 3, 1 + i / 3));
        return level;
    }

    /// <summary>
    /// A 3 x 3 board with a fixed flipper facing east on (1, 1) and the goal on (0, 1): facing east the ball is
    /// lost, facing north it goes into the goal. The level's one hint is that north facing.
    /// </summary>
    static Level FlipperLevel()
    {
        var level = Parse("...", "...", ".S.");
        level.interactablesArray = new[] { Obj(InteractableType.flipper, 1, 1, Direction.east), Obj(InteractableType.goal, 0, 1, Direction.east) };
        level.hintList.Add(new AHint { gridLoc = new Vector2(1, 1), direction = Direction.north, hintType = HintType.board, hintInteractableType = HintInteractableType.flipper });
        return level;
    }

    /// <summary>
    /// The tests reveal or launch straight after this call without waiting for play themselves. The
    /// level overrides the one at world 0, level 0, and the seed decides the order in which hints
    /// come.
    /// </summary>
    static PlaySession Play(Level level, int seed = 0) => PlaySession.Start(HintWorlds(), 0, 0, level, seed: seed);

    /// <summary>
    /// The button is found by its position in the list, so reordering the UI buttons would make
    /// these tests click another one.
    /// </summary>
    static UIButton HintButton(PlaySession s) => s.Manager.uiManager!.buttons[3];

    /// <summary>
    /// Goes by each cell's hintRevealed flag and not by whether its marker is visible. The result
    /// is in block order, not in the order of revealing, and cells missing from the board are null
    /// and skipped.
    /// </summary>
    static List<(int, int)> Revealed(PlaySession s) =>
        s.Builder.blockList.Where(b => b != null && b.hintRevealed).Select(b => PlaySession.Grid(b!)).ToList();

    /// <summary>
    /// Counts over the whole session, so it is compared with running totals.
    /// </summary>
    static int RevealSounds(PlaySession s) => s.Runtime.Audio.Played.Count(p => p.clip == "reveal");

    [Theory]
    [InlineData(6, new[] { 2, 4, 6 })]
    [InlineData(7, new[] { 2, 4, 6, 7 })]
    [InlineData(9, new[] { 2, 4, 6, 8, 9 })]
    [InlineData(5, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(1, new[] { 1 })]
    public void Requests_reveal_pairs_beyond_five_hints_and_single_hints_otherwise_and_the_last_one_greys_the_button(int hints, int[] shownAfter)
    {
        var s = Play(Marked(hints));
        var button = HintButton(s);
        for (int r = 0; r < shownAfter.Length; r++)
        {
            Assert.True(button.interactable, $"the button greyed out before request {r + 1}");
            Assert.False(button.greyedOut!.activeSelf);
            button.Click();
            s.Wait(0.5f);
            Assert.Equal(shownAfter[r], Revealed(s).Count);
            Assert.Equal(shownAfter[r], RevealSounds(s));
            // The count the play report gives follows what is shown: an odd last hint comes alone (7 hints: 2, 4, 6, 7).
            Assert.Equal(shownAfter[r], s.Builder.hintCount);
        }
        Assert.False(button.interactable);
        Assert.True(button.greyedOut!.activeSelf);
        // Every hinted cell is shown once, and a further request (by the action) changes nothing.
        Assert.Equal(s.Builder.currentLevel.hintList.Select(h => ((int)h.gridLoc.X, (int)h.gridLoc.Y)).OrderBy(c => c), Revealed(s).OrderBy(c => c));
        s.Builder.RevealHints();
        s.Wait(0.5f);
        Assert.Equal(hints, Revealed(s).Count);
        Assert.Equal(hints, RevealSounds(s));
        Assert.Equal(BoardState.play, s.Manager.boardState);
    }

    /// <summary>
    /// Without a goal the ball cannot win, so the launch is sure to fail. The two hints are used up
    /// beforehand, one per request. With nothing left to reveal, the request must not undo the run:
    /// the state stays ballComplete and the ball stays on the board.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void With_no_hint_left_a_request_after_a_failed_run_leaves_the_run_on_show(int hints)
    {
        var level = Grid(3, 5, goal: false);
        for (int i = 0; i < hints; i++) level.hintList.Add(PieceHint(i, 2));
        var s = Play(level);
        for (int i = 0; i < hints; i++) s.Builder.RevealHints();
        Assert.Equal("fail", s.Launch().result);
        s.Builder.RevealHints();
        s.Wait(0.5f);
        Assert.Equal(BoardState.ballComplete, s.Manager.boardState);
        Assert.Contains(s.Manager.currentBallList, b => !b.IsDestroyed);
    }

    /// <summary>
    /// Only revealing the last hint greys the button, so a level that never had one keeps it live.
    /// </summary>
    [Fact]
    public void A_level_without_hints_reveals_nothing_and_keeps_the_button()
    {
        var s = Play(Marked(0));
        HintButton(s).Click();
        s.Wait(0.5f);
        Assert.Empty(Revealed(s));
        Assert.True(HintButton(s).interactable);
        Assert.False(HintButton(s).greyedOut!.activeSelf);
    }

    [Fact]
    public void The_order_is_drawn_from_the_shared_random_source_so_a_seed_repeats_it_and_a_restart_draws_again()
    {
        // Rebuilds the order by asking five times and taking the one cell that is new each time.
        // Single throws if a request reveals none or two, so this works only for levels with
        // exactly five hints.
        List<(int, int)> FirstRevealed(PlaySession s)
        {
            var order = new List<(int, int)>();
            for (int i = 0; i < 5; i++)
            {
                s.Builder.RevealHints();
                order.Add(Revealed(s).Except(order).Single());
            }
            return order;
        }
        var a = FirstRevealed(Play(Marked(5), seed: 11));
        var b = FirstRevealed(Play(Marked(5), seed: 11));
        Assert.Equal(a, b);
        // Over a few seeds the order is not always the authored one: it really is shuffled.
        var authored = Marked(5).hintList.Select(h => ((int)h.gridLoc.X, (int)h.gridLoc.Y)).ToList();
        // One seed may happen to give the authored order, so it is enough that one of the six
        // differs.
        Assert.Contains(Enumerable.Range(1, 6), seed => !FirstRevealed(Play(Marked(5), seed)).SequenceEqual(authored));

        // A restart builds the level again: nothing is revealed and the button is back.
        var s = Play(Marked(1));
        s.Builder.RevealHints();
        Assert.False(HintButton(s).interactable);
        s.Manager.Restart();
        // Waiting for a filled blockList as well as for play matters: on an empty list Revealed
        // would be empty too, and the check below would prove nothing.
        Assert.True(s.Host.RunUntil(() => s.Manager.boardState == BoardState.play && s.Builder.blockList.Count > 0, 10f));
        Assert.False(s.Builder.hintsBegun);
        Assert.Equal(0, s.Builder.hintCount);
        Assert.Empty(Revealed(s));
        Assert.True(HintButton(s).interactable);
        Assert.False(HintButton(s).greyedOut!.activeSelf);
    }

    [Theory]
    [InlineData(Direction.north, 0f)]
    [InlineData(Direction.east, 90f)]
    [InlineData(Direction.south, 180f)]
    [InlineData(Direction.west, 270f)]
    public void A_piece_hint_marker_shows_the_object_in_the_world_hint_colours_facing_its_way(Direction d, float angle)
    {
        var level = Grid(3, 5);
        level.hintList.Add(PieceHint(2, 2, d, HintInteractableType.fillerFlipper));
        var s = Play(level);
        s.Builder.RevealHints();
        var cell = s.CellAt(2, 2)!;
        var marker = cell.hint!;
        Assert.True(marker.activeSelf);
        // Read before any step: the marker is switched on at once but starts at scale zero, then
        // grows to 0.8 within the 0.3 s.
        Assert.Equal(Vector3.Zero, marker.localScale);
        s.Wait(0.3f);
        Assert.Equal(0.8f, marker.localScale.X, 3);
        var m = marker.renderer!.material;
        Assert.Equal(Light, m.GetColor("_Color"));
        Assert.Equal(Dark, m.GetColor("_Highlight"));
        Assert.Same(cell.fillerFlipperHint, m.GetTexture("_Image"));
        // Brings the angle into 0 to 360 before comparing, as a turn may be stored as negative:
        // -90 becomes 270, which is west.
        Assert.Equal(angle, (marker.localEulerAngles.Y % 360 + 360) % 360, 2);
    }

    [Theory]
    // floor A, floor B, hint inside, hint outline: the pizza world's white and grey on its light floor, a dark green
    // outline on a green floor, a light outline on a dark floor, and colours that already stand out.
    [InlineData("#F4C05A", "#E9B04A", "#FFFFFF", "#B2B2B2")]
    [InlineData("#7DB24A", "#6A9E3C", "#B0D57B", "#6D8E3F")]
    [InlineData("#101428", "#181C34", "#202840", "#2A3050")]
    [InlineData("#F4C05A", "#E9B04A", "#FFFFFF", "#1A1020")]
    public void A_hint_marker_stands_out_on_either_floor_of_its_world(string floorA, string floorB, string inside, string outline)
    {
        static Color C(string hex) { Assert.True(Color.TryParseHex(hex, out var c)); return c; }
        var world = Worlds()[0];
        var palette = new Texture("Palette", Quillmore.Assets.CabinetPalette.TextureSize, Quillmore.Assets.CabinetPalette.TextureSize);
        foreach (var (region, colour) in new[] { (Quillmore.Assets.CabinetPalette.FloorA, C(floorA)), (Quillmore.Assets.CabinetPalette.FloorB, C(floorB)) })
        {
            var (ox, oy) = Quillmore.Assets.CabinetPalette.Origin(region);
            for (int y = 0; y < Quillmore.Assets.CabinetPalette.RegionSize; y++)
                for (int x = 0; x < Quillmore.Assets.CabinetPalette.RegionSize; x++) palette.SetPixel(ox + x, oy + y, colour);
        }
        world.tex_cabinetColors = palette;
        world.hintLight = C(inside);
        world.hintDark = C(outline);
        var (fill, edge) = PinballBuilder.HintInk(world);
        foreach (var floor in new[] { C(floorA), C(floorB) })
            Assert.True(Color.Contrast(edge, floor) >= PinballBuilder.MarkerContrast, $"outline {edge} on floor {floor}: contrast {Color.Contrast(edge, floor):0.0}");
        Assert.True(Color.Contrast(fill, edge) >= PinballBuilder.MarkerContrast, $"inside {fill} on outline {edge}: contrast {Color.Contrast(fill, edge):0.0}");
        // Colours that already stand out are the world's own.
        if (Color.Contrast(C(outline), C(floorA)) >= 3 && Color.Contrast(C(outline), C(floorB)) >= 3) Assert.Equal(C(outline), edge);
    }

    [Fact]
    public void Every_shipped_world_draws_its_hint_markers_to_stand_out_on_its_floors()
    {
        foreach (var world in Quillmore.Tests.Simulation.SimFixture.Worlds)
        {
            var (fill, edge) = PinballBuilder.HintInk(world);
            var floors = PinballBuilder.FloorColors(world);
            Assert.Equal(2, floors.Length);
            foreach (var floor in floors)
                Assert.True(Color.Contrast(edge, floor) >= PinballBuilder.MarkerContrast, $"{world.name}: outline {edge} on floor {floor}");
            Assert.True(Color.Contrast(fill, edge) >= PinballBuilder.MarkerContrast, $"{world.name}: inside {fill} on outline {edge}");
        }
    }

    /// <summary>
    /// A hint on a cell the player has already filled must not hide under the piece: whether the piece lands before
    /// or after the hint is revealed, the marker shows just above the piece's top, and back on the floor once the
    /// piece has left the cell.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_marker_on_a_filled_cell_is_drawn_over_the_piece_and_back_on_the_floor_once_it_leaves(bool placeFirst)
    {
        var level = Grid(3, 5, pieces: 1);
        level.hintList.Add(PieceHint(0, 2));
        var s = Play(level);
        var cell = s.CellAt(0, 2)!;
        var marker = cell.hint!;
        float floor = marker.position.Y;
        var piece = s.Builder.trayManager!.pieceList[0];
        void Place()
        {
            piece.PickUp();
            s.Wait(0.5f);
            piece.ReleaseOver(PieceMoveDriver.DropTarget(s, 0, 2));
            s.Wait(0.6f);
            Assert.True(piece.onBoard);
        }
        if (placeFirst) Place();
        s.Builder.RevealHints();
        s.Wait(0.5f);
        Assert.True(cell.hintRevealed);
        if (!placeFirst)
        {
            Assert.True(marker.activeSelf);
            Assert.False(cell.HintOverPiece);
            Assert.Equal(floor, marker.position.Y, 3);
            Place();
        }
        // Over the piece: shown, and higher than the top of the piece's bumper.
        var bumper = (BumperInteractable)cell.interactablesList[^1];
        Assert.Same(piece, bumper.piece);
        float top = Vector3.Transform(new Vector3(0, 0.5f, 0), bumper.mr_Bumper!.gameObject.WorldMatrix).Y;
        Assert.True(marker.activeInHierarchy);
        Assert.True(cell.HintOverPiece);
        Assert.True(marker.position.Y > top, $"the marker at {marker.position.Y:0.00} lies under the piece's top at {top:0.00}");
        Assert.Equal(0.8f, marker.localScale.X, 3);
        // The piece goes back to the tray: the marker lies on the free cell's floor again.
        piece.TapToReturnToTray();
        s.Wait(0.6f);
        Assert.False(piece.onBoard);
        Assert.True(marker.activeInHierarchy);
        Assert.False(cell.HintOverPiece);
        Assert.Equal(floor, marker.position.Y, 3);
        // An undo does not hide it either: the piece comes back, and the marker over it.
        s.Undo();
        s.Wait(0.6f);
        Assert.True(piece.onBoard);
        Assert.True(marker.activeInHierarchy);
        Assert.True(cell.HintOverPiece);
    }

    [Fact]
    public void A_board_hint_turns_the_flipper_to_its_solution_locks_it_and_the_level_is_won()
    {
        var s = Play(FlipperLevel());
        var flipper = (FlipperInteractable)s.TurnableAt(1, 1)!;
        s.Builder.RevealHints();
        s.Wait(0.5f);
        Assert.Equal(Direction.north, flipper.direction);
        Assert.True(flipper.isLocked);
        Assert.True(flipper.hintRevealed);
        Assert.Same(flipper.tex_FlipperOn, flipper.mr_Core!.material.GetTexture("_MainTex"));
        // The drawn part is checked apart from the direction field, since the field could change
        // without the flipper visibly turning.
        Assert.Equal(0f, flipper.rotationOffset!.localEulerAngles.Y, 1);
        // The cell holds the flipper, so no marker lies over it.
        Assert.False(s.CellAt(1, 1)!.hint!.activeSelf);
        // A tap on the locked flipper shakes it and leaves it where the hint put it.
        s.Press(1, 1);
        Assert.Equal(Direction.north, flipper.direction);
        // Left facing east, the flipper would lose this ball, so the win depends on the hint's
        // turn having taken effect in the run.
        Assert.Equal("win", s.Launch().result);
    }

    [Fact]
    public void A_hint_right_after_a_failed_run_undoes_the_run_and_reveals_in_the_same_request()
    {
        var s = Play(FlipperLevel());
        var flipper = (FlipperInteractable)s.TurnableAt(1, 1)!;
        Assert.Equal("fail", s.Launch().result);
        // The run swung the flipper on; the undo that the request asks for must not swing it back from the hint.
        Assert.NotEqual(Direction.east, flipper.direction);
        Assert.Equal(BoardState.ballComplete, s.Manager.boardState);
        s.Builder.RevealHints();
        // The call starts the undo and counts the hint before any step is run. The undo itself
        // finishes later, so balls and facing are checked only once the board is back in play.
        Assert.Equal(BoardState.undo, s.Manager.boardState);
        Assert.Equal(1, s.Builder.hintCount);
        Assert.True(s.Host.RunUntil(() => s.Manager.boardState == BoardState.play, 5f));
        Assert.DoesNotContain(s.Manager.currentBallList, b => !b.IsDestroyed);
        Assert.Equal(Direction.north, flipper.direction);
        Assert.True(flipper.isLocked);
        Assert.Equal("win", s.Launch().result);
    }

    [Fact]
    public void A_hint_request_during_the_slide_in_or_a_run_does_nothing()
    {
        // Started by hand so that the request can arrive during the slide-in: after two steps the
        // board is still in setup.
        var worlds = HintWorlds();
        var rt = new GameRuntime(seed: 3);
        var host = new HeadlessHost(rt);
        QuillmoreGame.Install(rt, worlds, new GameOptions { headless = true, levelOverride = FlipperLevel(), overrideWorld = 0 });
        QuillmoreGame.StartGame(rt, 0, 0);
        host.Step(2);
        var pm = rt.Scene.FindObjectOfType<PinballManager>()!;
        var builder = rt.Scene.FindObjectOfType<PinballBuilder>()!;
        Assert.Equal(BoardState.setup, pm.boardState);
        // The random source is shared, so a refused request must not draw from it; a stray draw
        // would shift everything drawn later.
        long draws = rt.Random.Draws;
        builder.RevealHints();
        Assert.False(builder.hintsBegun);
        Assert.Equal(draws, rt.Random.Draws);
        Assert.True(host.RunUntil(() => pm.boardState == BoardState.play, 5f));

        // During the launch and the run the request is refused, and the run ends as it would have.
        var plunger = pm.plunger!;
        plunger.PullPlunger();
        // The small margin lets the plunger count as fully pulled when rounding leaves it just
        // short of the limit.
        host.RunUntil(() => plunger.z <= plunger.pullLimit + 1e-3f, 2f);
        plunger.ReleasePlunger();
        Assert.True(host.RunUntil(() => pm.boardState == BoardState.ball, 2f));
        builder.RevealHints();
        Assert.False(builder.hintsBegun);
        // The list also holds the goal, which has no flipper component, so null results are passed
        // over.
        var flipper = builder.interactableList.Select(o => o.GetComponent<FlipperInteractable>()).First(f => f != null)!;
        Assert.False(flipper.isLocked);
        Assert.True(host.RunUntil(() => pm.boardState == BoardState.ballComplete, 10f));
        Assert.Equal(0, builder.hintCount);
    }

    [Theory]
    [InlineData(BoardState.pause)]
    [InlineData(BoardState.win)]
    public void A_hint_request_in_the_launch_pause_or_after_a_win_does_nothing(BoardState state)
    {
        var s = Play(FlipperLevel());
        // The state is set directly rather than reached by playing. It must be unchanged
        // afterwards, which also shows that no undo was started.
        s.Manager.boardState = state;
        s.Builder.RevealHints();
        Assert.False(s.Builder.hintsBegun);
        Assert.Equal(Direction.east, ((FlipperInteractable)s.TurnableAt(1, 1)!).direction);
        Assert.Equal(state, s.Manager.boardState);
    }

    [Fact]
    public void The_markers_of_world_10_level_6_show_its_picture_in_its_own_colour()
    {
        var raspberry = new Color(0.95f, 0.08f, 0.37f, 1);
        Level Tetris(int w, int l)
        {
            var level = Grid(7, 6);
            // Both numbers count from zero, so l == 5 is level 6. The other levels get the same
            // board without hints.
            if (w == 10 && l == 5)
            {
                level.hintList.Add(PieceHint(0, 4));
                level.hintList.Add(PieceHint(1, 4));
                level.hintList.Add(PieceHint(2, 2));
            }
            return level;
        }
        var worlds = Worlds(Tetris);
        foreach (var w in worlds) { w.hintLight = Light; w.hintDark = Dark; }
        var rt = new GameRuntime(seed: 5);
        var host = new HeadlessHost(rt);
        QuillmoreGame.Install(rt, worlds, new GameOptions { headless = true });
        // The level is started at its real place and not as an override, since the special colour
        // depends on the world and level number.
        QuillmoreGame.StartGame(rt, 10, 5);
        var pm = rt.Scene.FindObjectOfType<PinballManager>()!;
        Assert.True(host.RunUntil(() => pm.boardState == BoardState.play, 5f));
        var builder = rt.Scene.FindObjectOfType<PinballBuilder>()!;
        for (int i = 0; i < 3; i++) builder.RevealHints();
        // The index is y + x * height with six rows, so (2, 2) is 2 + 2 * 6 = 14. The 6 must
        // change along with the board's height.
        Color Marker(int x, int y) => builder.blockList[y + x * 6]!.hint!.renderer!.material.GetColor("_Color");
        Assert.Equal(raspberry, Marker(0, 4));
        Assert.Equal(raspberry, Marker(2, 2));
        // The third marker keeps the world's own hint colour, so the special colour is chosen cell
        // by cell and not for the whole level.
        Assert.Equal(Light, Marker(1, 4));
    }

    [Fact]
    public void The_harness_hint_move_reveals_as_the_button_does_and_the_report_lists_the_revealed_cells()
    {
        var level = Path.Combine(AppContext.BaseDirectory, "Fixtures", "levels", "hint-flipper.json");
        // Each move adds an entry to steps, but only launches add one to runs. So steps[1] and
        // steps[2] are the hints, and runs[1] is the fourth move.
        var report = Quillmore.Tests.Audit.AuditPlay.Play(level, """[{"do":"launch"},{"do":"hint"},{"do":"hint"},{"do":"launch"}]""");
        var runs = report["runs"]!.AsArray();
        Assert.Equal("fail", (string?)runs[0]!["result"]);
        // Two hints: one per request; the first request also undid the failed run. Whichever came first,
        // after both the flipper faces its solution and the level is won.
        var steps = report["steps"]!.AsArray();
        Assert.Equal(1, (int)steps[1]!["hintCount"]!);
        // By the time the move is reported the undo is over, unlike a direct call to RevealHints,
        // after which the state still reads undo.
        Assert.Equal("play", (string?)steps[1]!["boardState"]);
        Assert.Equal(2, (int)steps[2]!["hintCount"]!);
        Assert.Equal("win", (string?)runs[1]!["result"]);
        // Sorted before comparing, because the order of revealing is random.
        var hints = report["final"]!["hints"]!.AsArray().Select(c => ((int)c![0]!, (int)c[1]!)).OrderBy(c => c);
        Assert.Equal(new[] { (1, 1), (2, 2) }, hints);
        var flipper = report["final"]!["objects"]!.AsArray().Single(o => (string?)o!["type"] == "flipper")!;
        Assert.True((bool)flipper["isLocked"]!);
    }
}

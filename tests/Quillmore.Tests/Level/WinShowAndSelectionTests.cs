/*
 * Tests single steps of the manager and the builder: the two flash routines of the win show, the
 * guide arrows on toggles, the board state after an undo, and the choice of the selected object.
 * Each test starts a small level through BoardFixture, sets the flags it needs by hand and calls
 * the method directly, without playing a win or an undo. The three focus tests together describe
 * one search order: a free tray piece, then a turnable board object, then a placed piece.
 */
using Quillmore.Game;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.LevelFlow;

public class WinShowAndSelectionTests
{
    /// <summary>
    /// Records when its flash begins. The override notes the clock on its first step and then waits
    /// a frame; -1 marks a probe that has not started, since zero could be a real clock time.
    /// </summary>
    sealed class FlashProbe : Interactable
    {
        public double startedAt = -1;
        public override IEnumerator FlashLights()
        {
            startedAt = Runtime.Time.time;
            yield return null;
        }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 2)]
    [InlineData(6, 3)]
    public void Half_of_the_objects_flash_at_once_and_the_rest_a_fifth_of_a_second_later(int n, int early)
    {
        // The early group is n / 2 rounded down: five objects give 2 early and 3 late, and a
        // single object gives none, so it waits for the second group.
        var g = BoardFixture.StartLevel(BoardFixture.Grid(3, 5));
        g.UntilPlay();
        var probes = Enumerable.Range(0, n).Select(i => g.rt.Scene.Create("probe " + i).AddComponent(new FlashProbe())).ToList();
        // The routine shuffles the list it is given, so this separate list shows afterwards which
        // objects came first.
        var list = probes.Cast<Interactable>().ToList();
        double start = g.rt.Time.time;
        long draws = g.rt.Random.Draws;
        var r = g.manager.StartRoutine(g.manager.FlashInteractables(list));
        // Shuffling n objects takes n - 1 random draws, for example 5 draws for 6 objects.
        Assert.Equal(n - 1, g.rt.Random.Draws - draws);
        // StartRoutine runs the routine up to its first wait at once, so the early group has begun
        // before the clock moves.
        Assert.Equal(early, probes.Count(p => p.startedAt >= 0));
        // The ones flashing first are the first half of the shuffled list.
        for (int i = 0; i < early; i++) Assert.True(((FlashProbe)list[i]).startedAt >= 0);
        // The checks at 0.19 and 0.19 + 0.03 = 0.22 seconds enclose the delay of a fifth of a
        // second.
        g.host.Run(0.19f);
        Assert.Equal(early, probes.Count(p => p.startedAt >= 0));
        g.host.Run(0.03f);
        Assert.True(r.IsDone);
        // A probe that never started still holds -1 and gives a negative difference, so this range
        // also proves that all of them flashed.
        Assert.All(probes, p => Assert.InRange(p.startedAt - start, 0, 0.22));
        Assert.Equal(n - early, probes.Count(p => p.startedAt - start > 0.19));
    }

    [Fact]
    public void The_cell_flash_lights_cells_and_fillers_in_opposite_phases_four_times()
    {
        var level = BoardFixture.Grid(3, 5);
        level.piecesList.Add(BoardFixture.Piece1(InteractableType.filler));
        var g = BoardFixture.StartLevel(level);
        g.UntilPlay();
        var w = g.worlds[0];
        var filler = g.builder.trayManager!.interactablesList.Single();
        // The flag picks the filler's phase. Setting it by hand fixes the expected textures:
        // flipped while the cells are bright, and on while the cells are flipped.
        filler.isFillerA = true;
        var cell = g.builder.blockList[0]!;
        // This second host steps the same runtime in frames of one millisecond, so the phase
        // changes and the total time can be checked closely.
        var fine = new HeadlessHost(g.rt, 1000f);
        double start = g.rt.Time.time;
        var r = g.manager.StartRoutine(g.manager.FlashLightsBlocks(new List<Interactable> { filler }));
        Assert.Same(w.tex_cabinetColors_Bright, cell.meshRenderer!.material.mainTexture);
        Assert.Same(filler.tex_FillerBlock_Flipped, filler.mr_FillerBlock!.material.mainTexture);
        while (g.rt.Time.time - start < 0.25) fine.Step();
        Assert.Same(w.tex_cabinetBright_Flipped, cell.meshRenderer.material.mainTexture);
        Assert.Same(filler.tex_FillerBlock_On, filler.mr_FillerBlock.material.mainTexture);
        while (r.IsRunning) fine.Step();
        // Four cycles in 1.6 seconds make 0.4 seconds a cycle and 0.2 a phase, so the check at
        // 0.25 seconds falls in the second phase.
        Assert.InRange(g.rt.Time.time - start, 1.6, 1.61);
        // The routine leaves the last phase in place and does not restore the cells' earlier
        // texture.
        Assert.Same(w.tex_cabinetBright_Flipped, cell.meshRenderer.material.mainTexture);
    }

    [Fact]
    public void Guide_arrows_show_on_unhit_toggles_of_board_and_tray_except_tutorial_ones()
    {
        var level = BoardFixture.Grid(5, 5);
        level.interactablesArray = level.interactablesArray
            .Append(BoardFixture.Obj(InteractableType.goalToggle, 0, 1))
            .Append(BoardFixture.Obj(InteractableType.goalToggle, 1, 1))
            .Append(BoardFixture.Obj(InteractableType.goalToggle, 2, 1)).ToArray();
        level.piecesList.Add(BoardFixture.Piece1(InteractableType.goalToggle));
        var g = BoardFixture.StartLevel(level);
        // OfType drops the nulls that GetComponent gives for other objects. Of the three left, the
        // first stays as built, the second is marked as hit and the third as a tutorial toggle.
        var toggles = g.builder.interactableList.Select(o => o.GetComponent<GoalToggleInteractable>()).OfType<GoalToggleInteractable>().ToList();
        var inTray = (GoalToggleInteractable)g.builder.trayManager!.interactablesList.Single();
        toggles[1].isHit = true;
        toggles[2].isTutorial = true;
        g.manager.SetGoalToggleGuideArrows(true);
        Assert.True(toggles[0].guideArrowGrp!.activeSelf);
        Assert.False(toggles[1].guideArrowGrp!.activeSelf);
        Assert.False(toggles[2].guideArrowGrp!.activeSelf);
        Assert.True(inTray.guideArrowGrp!.activeSelf);
        Assert.Equal(g.worlds[0].goalToggleArrow, toggles[0].guideArrow!.material.color);
        g.manager.SetGoalToggleGuideArrows(false);
        Assert.False(toggles[0].guideArrowGrp!.activeSelf);
        Assert.False(inTray.guideArrowGrp.activeSelf);
    }

    /// <summary>
    /// A held piece decides first: both undo and play turn into dragging. Without one, ballComplete
    /// and undo return to play, while ball and win stay, so a rolling ball or a finished level is
    /// not put back into play.
    /// </summary>
    [Theory]
    [InlineData(BoardState.ballComplete, false, BoardState.play)]
    [InlineData(BoardState.undo, false, BoardState.play)]
    [InlineData(BoardState.ball, false, BoardState.ball)]
    [InlineData(BoardState.win, false, BoardState.win)]
    [InlineData(BoardState.undo, true, BoardState.dragging)]
    [InlineData(BoardState.play, true, BoardState.dragging)]
    public void After_an_undo_the_state_follows_the_drag(BoardState before, bool dragging, BoardState after)
    {
        var level = BoardFixture.Grid(3, 5);
        level.piecesList.Add(BoardFixture.Piece1(InteractableType.bumper));
        var g = BoardFixture.StartLevel(level);
        g.UntilPlay();
        var m = g.manager;
        m.boardState = before;
        m.currentDraggingPiece = dragging ? g.builder.trayManager!.pieceList[0] : null;
        m.CheckBoardStateForDrag();
        Assert.Equal(after, m.boardState);
    }

    [Fact]
    public void Focus_goes_to_the_first_piece_still_in_the_tray()
    {
        var level = BoardFixture.Grid(3, 5);
        level.piecesList.Add(BoardFixture.Piece1(InteractableType.bumper));
        level.piecesList.Add(BoardFixture.Piece1(InteractableType.pop));
        var g = BoardFixture.StartLevel(level);
        var pieces = g.builder.trayManager!.pieceList;
        // The flag alone takes the piece out of the search; it is not moved onto a cell.
        pieces[0].onBoard = true;
        g.builder.SelectFirstAvailablePiece();
        Assert.Same(pieces[1].gameObject, g.rt.EventSystem.currentSelectedGameObject);
    }

    [Fact]
    public void With_every_piece_placed_the_last_turnable_board_object_keeps_the_focus()
    {
        var level = BoardFixture.Grid(5, 5);
        // A bumper follows the flipper in the list, so taking simply the last object would pick
        // the wrong one.
        level.interactablesArray = level.interactablesArray
            .Append(BoardFixture.Obj(InteractableType.pop, 0, 1))
            .Append(BoardFixture.Obj(InteractableType.bumper, 1, 1))
            .Append(BoardFixture.Obj(InteractableType.flipper, 2, 1))
            .Append(BoardFixture.Obj(InteractableType.bumper, 3, 1)).ToArray();
        level.piecesList.Add(BoardFixture.Piece1(InteractableType.bumper));
        var g = BoardFixture.StartLevel(level);
        g.builder.trayManager!.pieceList[0].onBoard = true;
        g.builder.SelectFirstAvailablePiece();
        var flipper = g.builder.interactableList.Single(o => o.GetComponent<FlipperInteractable>() != null);
        Assert.Same(flipper, g.rt.EventSystem.currentSelectedGameObject);
    }

    [Fact]
    public void Without_free_pieces_or_turnable_objects_a_placed_piece_gets_the_focus_and_its_frame()
    {
        var level = BoardFixture.Grid(3, 5);
        level.piecesList.Add(BoardFixture.Piece1(InteractableType.bumper));
        var g = BoardFixture.StartLevel(level);
        var piece = g.builder.trayManager!.pieceList[0];
        piece.onBoard = true;
        // The frame is hidden first, so finding it active afterwards proves that the selection
        // turned it on.
        piece.corners!.SetActive(false);
        g.builder.SelectFirstAvailablePiece();
        Assert.Same(piece.gameObject, g.rt.EventSystem.currentSelectedGameObject);
        Assert.True(piece.corners.activeSelf);
    }
}

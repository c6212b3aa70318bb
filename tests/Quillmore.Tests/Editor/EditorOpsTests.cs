/*
 * Runs the editor's edit operations against a bare EditorModel, with no screen or input. Edits go
 * through an EditorHistory, whose Do reports whether the edit changed anything and whose Undo and
 * Redo step back and forth. Results are judged mostly on the exported level, by comparing
 * LevelWriter's text or reading the level's objects, so a change that never reaches ToLevel or the
 * extra fields in State goes unseen. The later tests check the round trip from a level file and
 * match the model's own list of problems against what ContentLoader refuses.
 */
using Quillmore.Game.Editor;

namespace Quillmore.Tests.Editor;

/// <summary>The editor's edits: each changes the level, undo puts back exactly what was there, redo makes it again.</summary>
public class EditorOpsTests
{
    /// <summary>Everything an edit can change, as text: the level file, its name and theme, the tray's count.</summary>
    static string State(EditorModel m) => LevelWriter.ToJson(m.ToLevel()) + "|" + m.Name + "|" + m.Theme + "|" + m.Pieces.Count;

    /// <summary>A 5x7 level with a bumper, a pair of portals, a hole and two pieces, for the edits to work on.</summary>
    static EditorModel Fixture()
    {
        var m = new EditorModel();
        // This history is dropped on return. Tests wrap the model in a new one, so their undo
        // covers their own edits and not the building of the fixture.
        var h = new EditorHistory(m);
        h.Do(new PlaceObjectOp(1, 3, new EditorObject(InteractableType.bumper, Direction.east)));
        h.Do(new AddPortalPairOp(0, 1, 4, 5));
        h.Do(new SetCellOp(3, 3, EditorCell.NoFloor));
        // Pieces are addressed by the order they are added: this one, 1 wide and 2 high, is piece
        // 0 and the 1x1 below is piece 1. They must differ, or moving one past the other would
        // leave the same text.
        var a = new EditorPiece(1, 2);
        a.SetSlot(0, 0, new EditorObject(InteractableType.filler));
        a.SetSlot(0, 1, new EditorObject(InteractableType.bumper, Direction.north, true));
        h.Do(new AddPieceOp(a));
        var b = new EditorPiece(1, 1);
        b.SetSlot(0, 0, new EditorObject(InteractableType.pop));
        h.Do(new AddPieceOp(b));
        return m;
    }

    /// <summary>
    /// The coordinates and indexes rely on Fixture: the bumper is at (1, 3), the portals at (0, 1)
    /// and (4, 5), the start at (2, 0). Each row must really change that level, since an edit
    /// without effect makes Do return false and fails the test.
    /// </summary>
    public static TheoryData<string, EditorOp> Edits() => new()
    {
        { "floor to no floor", new SetCellOp(2, 2, EditorCell.NoFloor) },
        { "no cell takes the start and the objects", new SetCellOp(2, 0, EditorCell.None) },
        { "no cell under a portal takes its partner", new SetCellOp(0, 1, EditorCell.None) },
        { "start", new SetStartOp(4) },
        { "object", new PlaceObjectOp(2, 2, new EditorObject(InteractableType.flipper, Direction.west)) },
        { "object over a portal", new PlaceObjectOp(4, 5, new EditorObject(InteractableType.dispenser)) },
        { "remove", new RemoveObjectOp(1, 3) },
        { "remove a portal", new RemoveObjectOp(0, 1) },
        { "turn", new TurnObjectOp(1, 3) },
        { "filler base", new ToggleFillerOp(1, 3) },
        { "portal pair", new AddPortalPairOp(1, 3, 3, 3) },
        { "smaller board", new ResizeBoardOp(3, 5) },
        { "larger board", new ResizeBoardOp(7, 9) },
        { "balls", new SetBallCountOp(3) },
        { "add piece", new AddPieceOp(new EditorPiece(2, 2)) },
        { "remove piece", new RemovePieceOp(0) },
        { "move piece", new MovePieceOp(0, 1) },
        { "piece size", new ResizePieceOp(0, 3, 1) },
        { "slot", new SetSlotOp(1, 0, 0, new EditorObject(InteractableType.zipper, Direction.south, true)) },
        { "slot emptied", new SetSlotOp(0, 0, 1, EditorObject.Empty) },
        { "lock", new SetPieceLockOp(1, true) },
        { "theme", new SetThemeOp(7) },
        { "name", new SetNameOp("Left Turn") },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Every_edit_changes_the_level_and_undo_and_redo_go_back_and_forth_exactly(string what, EditorOp op)
    {
        var m = Fixture();
        var h = new EditorHistory(m);
        string before = State(m);
        Assert.True(h.Do(op), what);
        string after = State(m);
        // Without this, an edit invisible to State would pass the undo and redo comparisons below
        // without proving anything.
        Assert.NotEqual(before, after);
        // The second round undoes an edit that was redone rather than first done, which catches an
        // operation that loses or overwrites its remembered state on redo.
        for (int round = 0; round < 2; round++)
        {
            Assert.True(h.Undo());
            Assert.Equal(before, State(m));
            Assert.True(h.Redo());
            Assert.Equal(after, State(m));
        }
        Assert.False(h.Redo());
    }

    [Fact]
    public void Portals_come_and_go_in_pairs()
    {
        var m = Fixture();
        var h = new EditorHistory(m);
        // Counts in a freshly exported level at each call, so the numbers follow what would be
        // written.
        int Portals() => m.ToLevel().interactablesArray.Count(i => i.interactableType == InteractableType.portal);
        Assert.Equal(2, Portals());
        h.Do(new RemoveObjectOp(4, 5));
        Assert.Equal(0, Portals());
        h.Undo();
        // A board cut down past one portal loses its partner too, and gets both back on undo.
        h.Do(new ResizeBoardOp(4, 5));
        // A width of 4 keeps columns 0 to 3 and a height of 5 keeps rows 0 to 4, so (4, 5) is cut
        // off. The portal at (0, 1) still fits but goes as well, which is why no lone portal is
        // reported.
        Assert.Equal(0, Portals());
        Assert.Empty(m.Problems());
        h.Undo();
        Assert.Equal(2, Portals());
        // Two pairs: removing one leaves the other whole.
        h.Do(new AddPortalPairOp(2, 2, 2, 4));
        h.Do(new RemoveObjectOp(2, 4));
        // The comparison is ordered: the first pair must survive at its own cells and in its own
        // sequence, while (2, 2) goes with (2, 4).
        Assert.Equal(new[] { (0, 1), (4, 5) }, m.ToLevel().interactablesArray.Where(i => i.interactableType == InteractableType.portal).Select(i => ((int)i.gridLoc.X, (int)i.gridLoc.Y)));
    }

    [Fact]
    public void Edits_that_change_nothing_are_not_kept_and_a_new_edit_forgets_what_was_undone()
    {
        var m = Fixture();
        var h = new EditorHistory(m);
        // Do returns false for each of these: (2, 2) is floor already and holds nothing to turn,
        // and the start is in column 2 already.
        Assert.False(h.Do(new SetCellOp(2, 2, EditorCell.Floor)));
        Assert.False(h.Do(new SetSlotOp(1, 0, 0, new EditorObject(InteractableType.portal))));   // portals stand on the board only
        Assert.False(h.Do(new TurnObjectOp(2, 2)));
        Assert.False(h.Do(new SetStartOp(2)));
        h.Undo();
        h.Do(new SetBallCountOp(2));
        h.Undo();
        // Setting 2 was undone and could be redone until this edit, which empties the redo side,
        // so 4 is final.
        h.Do(new SetBallCountOp(4));
        Assert.False(h.CanRedo);
        Assert.Equal(4, m.BallCount);
    }

    [Fact]
    public void The_board_keeps_to_the_cameras_sizes_and_typing_a_name_is_one_edit()
    {
        var m = new EditorModel();
        var h = new EditorHistory(m);
        // Sizes out of range are clamped rather than refused: 99 becomes MaxWidth and 1 becomes
        // MinHeight.
        h.Do(new ResizeBoardOp(99, 1));
        Assert.Equal((EditorModel.MaxWidth, EditorModel.MinHeight), (m.Board.Width, m.Board.Height));
        h.Do(new SetStartOp(6));
        // Width 3 leaves columns 0 to 2, so a start in column 6 is lost and is placed at 3 / 2 =
        // 1.
        h.Do(new ResizeBoardOp(3, 5));
        Assert.Equal((1, 0), m.Board.Start);   // the start cut off moved to the bottom row's middle
        int depth = h.UndoDepth;
        // Consecutive name edits merge into one undo step: four calls add 1 to the depth, undo
        // returns to the empty name rather than "Loo", and redo gives "Loop".
        foreach (var name in new[] { "L", "Lo", "Loo", "Loop" }) h.Do(new SetNameOp(name));
        Assert.Equal(depth + 1, h.UndoDepth);
        h.Undo();
        Assert.Equal("", m.Name);
        h.Redo();
        Assert.Equal("Loop", m.Name);
        h.Do(new SetNameOp(new string('x', 60)));
        Assert.Equal(EditorModel.MaxName, m.Name.Length);
    }

    [Fact]
    public void A_level_read_from_a_file_comes_back_as_the_same_file()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Fixtures", "levels", "straight-shot.json");
        var level = ContentLoader.LoadLevelFile(path);
        var m = EditorModel.FromLevel(level, "shot", 3);
        // Both sides pass through the writer, so this compares the level's content and not the
        // file's own formatting. Labels are left out on both sides.
        Assert.Equal(LevelWriter.ToJson(level, withLabels: false), LevelWriter.ToJson(m.ToLevel(), withLabels: false));
        Assert.Equal((1, 0), m.Board.Start);
    }

    /// <summary>
    /// Each row gives a label, the damage, the problem's key, then its cell and piece index; null
    /// and -1 stand for no cell and no piece. The lone portal is put straight into the board's
    /// object list because AddPortalPairOp places two, and its pair number matches no other portal.
    /// </summary>
    public static TheoryData<string, Action<EditorModel>, string, (int, int)?, int> Problems() => new()
    {
        { "the start cell taken away", m => new EditorHistory(m).Do(new SetCellOp(2, 0, EditorCell.None)), "editorNoStart", null, -1 },
        { "a portal alone", m => m.Board.Objects[m.Board.Index(3, 2)].Add(new EditorObject(InteractableType.portal) { pair = 9 }), "editorLonePortal", (3, 2), -1 },
        { "a piece with no objects", m => { var h = new EditorHistory(m); h.Do(new AddPieceOp(new EditorPiece(2, 1))); }, "editorEmptyPiece", null, 0 },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void What_the_loader_would_refuse_is_named_with_its_cell_or_piece(string what, Action<EditorModel> spoil, string key, (int, int)? cell, int piece)
    {
        var m = new EditorModel();
        // A new model has no problems, so the single one found after the damage comes from it.
        Assert.Empty(m.Problems());
        spoil(m);
        var p = Assert.Single(m.Problems());
        Assert.Equal((key, cell, piece), (p.key, p.cell, p.piece));
        // The loader refuses the same level as written.
        var json = LevelWriter.ToJson(m.ToLevel());
        // The empty piece is exempt, so for that row only the editor's own report is checked.
        if (key != "editorEmptyPiece") Assert.Throws<ContentException>(() => ContentLoader.LoadLevelText(json, what));
    }
}

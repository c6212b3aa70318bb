/*
 * Builds small levels through the shared fixture and checks what the level builder makes of their
 * piece records before any play. The tests look at two linked results: the tray, with its slots
 * grouped under row objects, and the pieces, which refer back to their slot and icon. Slots, icons
 * and pieces are matched by index, so piece k belongs to slot k. Expected positions are worked out
 * from the piece's width and height, with objects stored column by column.
 */
using Quillmore.Game;
using static Quillmore.Tests.Pieces.PieceFixture;

namespace Quillmore.Tests.Pieces;

/// <summary>The tray's rows and slots, and every piece built from its record.</summary>
public class TrayTests
{
    static readonly string[] Rows = { "...", "...", "...", "...", ".S." };

    /// <summary>
    /// Gives a level of n one-cell bumper pieces, so the tray layout depends on the count alone and
    /// not on piece shapes.
    /// </summary>
    static PieceFixture WithPieces(int n) => Start(Level(Rows, Enumerable.Range(0, n).Select(_ => Piece(1, 1, InteractableType.bumper)).ToArray()));

    /// <summary>The slots' x positions (tray units) by row, as the rows were centred.</summary>
    static List<List<float>> SlotColumns(PieceFixture f)
    {
        var tray = f.builder.trayManager!;
        // Rows are told apart by their parent object and put in order by its name, so the row
        // names must sort first row first. A slot's x is relative to its row, so the row's own x
        // is added. Rounding to hundredths removes float noise before the spacing is compared.
        return tray.trayLocs.GroupBy(a => a.parent!.name).OrderBy(g => g.Key)
            .Select(g => g.Select(a => MathF.Round((a.localPosition.X + a.parent!.localPosition.X) * 100) / 100).ToList()).ToList();
    }

    /// <summary>
    /// The split does not simply grow with the count: four pieces and nine pieces stay in one row,
    /// while five to eight are split with the second row sometimes the longer, as 7 gives 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 0)]
    [InlineData(9, 9, 0)]
    [InlineData(5, 3, 2)]
    [InlineData(6, 3, 3)]
    [InlineData(7, 3, 4)]
    [InlineData(8, 4, 4)]
    public void Pieces_are_laid_out_in_one_row_or_two_each_centred(int n, int first, int second)
    {
        var f = WithPieces(n);
        var tray = f.builder.trayManager!;
        var rows = SlotColumns(f);
        Assert.Equal(second > 0 ? 2 : 1, rows.Count);
        Assert.Equal(first, rows[0].Count);
        Assert.Equal(second > 0, tray.secondRow);
        foreach (var row in rows)
        {
            // A centred row has x values that cancel out: four slots 1.2 apart stand at -1.8,
            // -0.6, 0.6 and 1.8, which sum to 0.
            Assert.Equal(0f, row.Sum(), 3);
            for (int i = 1; i < row.Count; i++) Assert.Equal(1.2f, row[i] - row[i - 1], 3);
        }
        if (second > 0)
        {
            Assert.Equal(second, rows[1].Count);
            Assert.Equal(-1.2f, tray.trayLocs[^1].parent!.localPosition.Z, 3);
        }
        for (int k = 0; k < n; k++)
        {
            var p = f.pieces[k];
            Assert.Equal("Piece " + k, tray.trayLocs[k].name);
            Assert.Same(tray.trayLocs[k], p.trayLoc);
            // The grid location is (column, row), and the column restarts in the second row. With
            // 7 pieces split 3 and 4, piece 5 is at (5 - 3, 1) = (2, 1).
            Assert.Equal(k < first ? new Vector2(k, 0) : new Vector2(k - first, 1), p.trayGridLoc);
            Assert.Equal(first, p.firstRowWidth);
            Assert.Same(tray.trayIconsList[k], p.trayIcon);
        }
    }

    /// <summary>
    /// In these cases the scale follows the longer side: 0.5 for one cell, 0.4 for two, 0.3 for
    /// three. The pointer target is the piece's own size with each side raised to at least 2, so a
    /// 1 x 3 piece gets 2 x 3.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0.5f, 2, 2)]
    [InlineData(1, 2, 0.4f, 2, 2)]
    [InlineData(2, 2, 0.4f, 2, 2)]
    [InlineData(1, 3, 0.3f, 2, 3)]
    [InlineData(2, 3, 0.3f, 2, 3)]
    public void A_piece_takes_the_tray_scale_of_its_size_class_and_a_pointer_target_of_at_least_two_by_two(int w, int h, float scale, float cw, float ch)
    {
        var f = Start(Level(Rows, Piece(w, h, Enumerable.Repeat(InteractableType.bumper, w * h).ToArray())));
        var p = f.pieces[0];
        Assert.Equal(new Vector3(scale, scale, scale), p.gameObject.localScale);
        Assert.Equal(new Vector3(cw, 1, ch), p.boxCollider!.size);
        // The two sizes hold the sides in opposite order, which the 1 x 2, 1 x 3 and 2 x 3 cases
        // would expose if they were swapped.
        Assert.Equal(new Vector2(h, w), p.rotatedGridSize);
        Assert.Equal(new Vector2(w, h), p.currentGridSize);
        // The objects stand column by column around the piece's middle.
        for (int k = 0; k < w * h; k++)
        {
            var at = p.currentInteractableObjectsList[k].localPosition + p.objectHolder!.localPosition;
            // Integer division gives the column and the remainder gives the row. In a 2 x 3 piece,
            // object 4 is in column 4 / 3 = 1 and row 4 % 3 = 1, so it stands at x 0.5, z 0.
            Assert.Equal(k / h - (w - 1) * 0.5f, at.X, 3);
            Assert.Equal(k % h - (h - 1) * 0.5f, at.Z, 3);
        }
    }

    [Fact]
    public void Kinds_a_piece_cannot_carry_become_empty_places_and_every_real_object_gets_a_hidden_marker()
    {
        // Slots are listed column by column, so the bumper at index 1 is column 0, row 1. The
        // portal and the dispenser keep their places in the list as empty entries, which leaves
        // the bumper's index unchanged.
        var f = Start(Level(Rows, Piece(2, 2,
            Slot(InteractableType.portal), Slot(InteractableType.bumper),
            Slot(InteractableType.dispenser), Slot(InteractableType.empty))));
        var p = f.pieces[0];
        Assert.Equal(new[] { InteractableType.empty, InteractableType.bumper, InteractableType.empty, InteractableType.empty },
            p.currentInteractablesList.Select(i => i.interactableType));
        Assert.All(p.currentInteractablesList, i => Assert.Same(p, i.piece));
        Assert.Null(p.currentInteractablesList[0].invalidImg);
        var marker = p.currentInteractablesList[1].invalidImg!;
        Assert.False(marker.activeSelf);
        Assert.Same(p.corners, marker.parent);
        // Column 0, row 1 of a 2 x 2 piece: half a cell left, half a cell up, in tenths.
        Assert.Equal(new Vector3(-5, 5, 0), marker.localPosition);
        Assert.Equal(new Vector3(0.75f, 0.75f, 0.75f), marker.localScale);
        // Only the real object is in the tray's list.
        Assert.Equal(new[] { p.currentInteractablesList[1] }, f.builder.trayManager!.interactablesList);
    }

    [Fact]
    public void Goal_toggles_in_the_tray_raise_the_goal_count_so_the_goal_starts_closed()
    {
        // The toggles sit in two different pieces, and one shares its piece with a bumper, so a
        // count of 2 shows that toggles are summed across pieces and the bumper adds nothing.
        var level = Level(Rows, Piece(1, 1, InteractableType.goalToggle), Piece(1, 2, InteractableType.goalToggle, InteractableType.bumper));
        level.interactablesArray = new[] { Board.BoardFixture.Obj(InteractableType.goal, 1, 4, Direction.south) };
        var f = Start(level);
        Assert.Equal(2, f.manager.goalCount);
        Assert.True(f.Cell(1, 4).lockedEntry);
        Assert.False(((GoalInteractable)f.Cell(1, 4).interactablesList[0]).isOpen);
    }

    [Fact]
    public void A_filler_makes_its_piece_sit_a_little_higher_in_its_slot()
    {
        // Three ways to fill a slot: a filler itself, a bumper flagged as standing on a filler,
        // and a plain bumper as the control. The first two must both set hasFiller.
        var f = Start(Level(Rows, Piece(1, 1, InteractableType.filler), Piece(1, 1, Slot(InteractableType.bumper, isFiller: true)), Piece(1, 1, InteractableType.bumper)));
        Assert.True(f.pieces[0].hasFiller);
        Assert.True(f.pieces[1].hasFiller);
        Assert.False(f.pieces[2].hasFiller);
        Assert.Equal(new Vector3(0, 0, 0.1f), f.pieces[0].gameObject.localPosition);
        Assert.Equal(Vector3.Zero, f.pieces[2].gameObject.localPosition);
        // A bumper on a filler base needs a hole, like a filler.
        Assert.True(f.pieces[1].currentInteractablesList[0].isFiller);
    }
}

using Quillmore.Game;
using static Quillmore.Tests.Pieces.PieceFixture;

namespace Quillmore.Tests.Pieces;

/// <summary>A carried piece is drawn over the very cells it will drop on, from the first frame of the drag to the drop.</summary>
public class CarriedPieceTests
{
    static readonly string[] Board4x5 = { "....", "....", "....", "....", ".S.." };

    /// <summary>Each of the piece's objects is seen on the screen exactly where the cell it will land on is (the camera looks straight along its view).</summary>
    static void AssertOverItsCells(PieceFixture f, Piece p, string when)
    {
        var cells = p.SelectBlocks(p.prevGridLoc);
        Assert.NotNull(cells);
        for (int k = 0; k < p.currentInteractableObjectsList.Count; k++)
        {
            var drawn = f.Screen(p.currentInteractableObjectsList[k].position);
            var cell = f.Screen(cells![k]!.gameObject.position);
            Assert.True(Vector2.Distance(drawn, cell) < 1.5f, $"{when}: object {k} is drawn at {drawn}, its cell {cells[k]!.gridLoc} at {cell}");
        }
    }

    public static TheoryData<string, int, int> Drags() => new()
    {
        { "one cell", 1, 1 },
        { "two by one", 2, 1 },
        { "one by two", 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void ACarriedPieceIsDrawnOverTheCellsItWillDropOnAtEveryFrameAndDropsThere(string name, int w, int h)
    {
        var slots = Enumerable.Repeat(InteractableType.bumper, w * h).ToArray();
        var f = Start(Level(Board4x5, Piece(w, h, slots)));
        var p = f.pieces[0];
        // Picked up from the tray and glided over the board: every frame with a drop in view shows it over its cells.
        var at = f.PieceScreen(p);
        f.MoveTo(at);
        f.Press();
        f.Glide(at + new Vector2(30, -30), 4);
        Assert.True(p.dragging);
        f.host.Run(0.6f);
        var to = f.PointerForAnchor(p, 1, 2);
        var from = f.rt.Input.Devices.mousePosition;
        int frames = 0;
        for (int i = 1; i <= 16; i++)
        {
            f.MoveTo(Vector2.Lerp(from, to, i / 16f));
            if (p.SelectBlocks(p.prevGridLoc) == null) continue;
            AssertOverItsCells(f, p, $"{name}, frame {i}");
            frames++;
        }
        Assert.True(frames >= 4, "the glide never came over the board");
        var expected = p.SelectBlocks(p.prevGridLoc)![0]!;
        f.Release();
        f.host.Run(0.6f);
        Assert.True(p.onBoard);
        Assert.Same(expected, p.anchorBlock);
    }

    [Fact]
    public void APlacedPieceLiftedFromTheBoardIsOverItsCellFromTheFirstFrameOfTheDrag()
    {
        var f = Start(Level(Board4x5, Piece(1, 1, InteractableType.bumper)));
        var p = f.pieces[0];
        f.Drag(p, 2, 2);
        Assert.True(p.onBoard);
        var cell = p.anchorBlock!;
        // Held and moved a little: the very frame the drag begins, the piece floats over the cell it came from.
        var at = f.PieceScreen(p);
        f.MoveTo(at);
        f.Press();
        f.MoveTo(at + new Vector2(0, -12));
        Assert.True(p.dragging);
        Assert.Same(cell, p.SelectBlocks(p.prevGridLoc)![0]);
        Assert.True(Vector2.Distance(f.Screen(p.currentInteractableObjectsList[0].position), f.Screen(cell.gameObject.position)) < 1.5f);
        // While it grows to its carried size without the pointer moving, it stays there.
        for (int i = 0; i < 30; i++)
        {
            f.host.Step();
            Assert.True(Vector2.Distance(f.Screen(p.currentInteractableObjectsList[0].position), f.Screen(cell.gameObject.position)) < 1.5f, $"frame {i}");
        }
        f.Release();
        f.host.Run(0.6f);
        Assert.Same(cell, p.anchorBlock);
    }
}

using Quillmore.Game;

namespace Quillmore.Tests.Pieces;

public class PlacementTests
{
    static readonly string[] Board3x5 = { "...", "...", "...", "...", ".S." };

    [Fact]
    public void A_dragged_piece_lands_on_the_cell_under_it_and_takes_over_its_routing()
    {
        var f = PieceFixture.Start(PieceFixture.Level(Board3x5, PieceFixture.Piece(1, 1, InteractableType.bumper)));
        var p = f.pieces[0];
        f.Drag(p, 1, 2);
        Assert.True(p.onBoard);
        Assert.Equal(new Vector2(1, 2), PieceFixture.Anchor(p));
        var cell = f.Cell(1, 2);
        Assert.Same(p.currentInteractablesList[0], cell.interactablesList[^1]);
        Assert.True(cell.isLocked);
        Assert.Same(p.currentInteractablesList[0].blockBehaviour, cell.blockBehaviour);
        Assert.Equal(BoardState.play, f.manager.boardState);
        Assert.Single(f.manager.undoActionQueue!.Actions);
    }
}

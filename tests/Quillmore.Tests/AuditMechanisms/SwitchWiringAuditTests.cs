using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.AuditMechanisms;

/// <summary>A cell wired to switches (only a level built in code has one), worked out by hand.</summary>
public class SwitchWiringAuditTests
{
    sealed class Listener : BlockBehaviour
    {
        public List<(int, int)> heard = null!;
        public override void SwitchChangeState() => heard.Add(PlaySession.Grid(block!));
    }

    [Fact]
    public void Every_time_a_ball_leaves_the_wired_cell_it_notifies_the_wired_cells_in_order()
    {
        // The south belt on (1,2) throws the ball back over the wired cell (1,1): it leaves that cell twice,
        // once north and once south, and each time the two wired cells hear of it in list order. The cell keeps
        // the plain routing otherwise, and the run's undo record keeps the cell.
        var s = PlaySession.Start(SimFixture.Worlds, 0, 0, ContentLoader.LoadLevelFile(MechPlay.Level("wired")));
        var wired = s.CellAt(1, 1)!;
        var sw = wired.gameObject.AddComponent(new SwitchBlockBehaviour { block = wired });
        wired.blockBehaviour = sw;
        var heard = new List<(int, int)>();
        foreach (var (x, y) in new[] { (2, 3), (0, 1) })
        {
            var t = s.CellAt(x, y)!;
            t.blockBehaviour = t.gameObject.AddComponent(new Listener { block = t, heard = heard });
            sw.blockList.Add(t);
        }

        Assert.Equal("fail", s.Launch().result);
        Assert.Equal(new[] { (1, 0), (1, 1), (1, 2), (1, 1), (1, 0) }, SimFixture.Path(s.FirstBall()));
        Assert.Equal(new[] { (2, 3), (0, 1), (2, 3), (0, 1) }, heard);
        Assert.Contains(wired, s.Manager.currentUndo!.blocksList);
        s.Undo();
        Assert.Equal(BoardState.play, s.Manager.boardState);
    }
}

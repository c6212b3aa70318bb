using Quillmore.Game;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Mechanisms;

/// <summary>A cell wired to switches: a ball leaving it notifies the wired cells and the cell is kept for the undo.</summary>
public class SwitchWiringTests
{
    sealed class CountingBehaviour : BlockBehaviour
    {
        public List<Block> heard = new();
        public override void SwitchChangeState() => heard.Add(block!);
    }

    [Fact]
    public void A_ball_leaving_a_wired_cell_notifies_the_wired_cells_in_order_and_records_the_cell()
    {
        var s = SimFixture.Start("sim-edge");
        var wired = s.CellAt(0, 1)!;
        var sw = wired.gameObject.AddComponent(new SwitchBlockBehaviour { block = wired });
        wired.blockBehaviour = sw;
        // The wired cells keep the plain routing and note each notice, in one shared list.
        var heard = new List<Block>();
        var targets = new[] { s.CellAt(0, 2)!, s.CellAt(0, 0)! };
        foreach (var t in targets) t.blockBehaviour = t.gameObject.AddComponent(new CountingBehaviour { block = t, heard = heard });
        sw.blockList.AddRange(targets);

        Assert.Equal("fail", s.Launch().result);
        // The ball rolled on through the wired cell as through any plain cell.
        Assert.Equal(new[] { (0, 0), (0, 1), (0, 2) }, SimFixture.Path(s.FirstBall()));
        Assert.Equal(targets, heard);
        Assert.Contains(wired, s.Manager.currentUndo!.blocksList);
        s.Undo();
        Assert.Equal(BoardState.play, s.Manager.boardState);
    }

    [Fact]
    public void A_switch_marker_takes_no_set_up()
    {
        var s = SimFixture.Start("sim-edge");
        var o = s.Runtime.Scene.Create("Marker");
        var marker = o.AddComponent(new SwitchInteractable { switchID = 3 });
        marker.SetUpInteractable(new AInteractable { interactableType = InteractableType.bumper, direction = Direction.west },
            SimFixture.Worlds[0], s.CellAt(0, 0), 0);
        Assert.Equal(InteractableType.none, marker.interactableType);
        Assert.Equal(Direction.north, marker.direction);
        Assert.Null(marker.currentBlock);
        Assert.Equal(3, marker.switchID);
    }
}

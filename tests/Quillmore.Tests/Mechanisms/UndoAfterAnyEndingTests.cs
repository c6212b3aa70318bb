using System.Text.RegularExpressions;
using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Mechanisms;

/// <summary>
/// However a run ends (a win, a fail, a run stopped because it would never end, a ball stopped inside any kind of object), its
/// undo brings the board back to play with every object as it was, and the next move works.
/// </summary>
public class UndoAfterAnyEndingTests
{
    // The belts loop the ball for ever through both portals: up through the left portal, out of the right one,
    // along the top row, down into the left portal again, out of the right one onto a belt that throws it back
    // into the right portal, and so on.
    const string PortalLoop = """
        { "gridSize": [3, 3], "cells": ["...", "...", "S.."],
          "interactables": [ { "type": "portal", "at": [0, 1] }, { "type": "portal", "at": [2, 1] },
            { "type": "zipper", "at": [2, 2], "direction": "west" }, { "type": "zipper", "at": [1, 2], "direction": "west" },
            { "type": "zipper", "at": [0, 2], "direction": "south" }, { "type": "zipper", "at": [2, 0], "direction": "north" } ] }
        """;

    public static TheoryData<string, string, string> Endings => new()
    {
        // what the ball ends in, the level, how the run ends
        { "a bumper turning it into the wall", """
            { "gridSize": [3, 3], "cells": ["...", "...", "..S"], "interactables": [ { "type": "bumper", "at": [2, 1], "direction": "east" } ] }
            """, "fail" },
        { "a pop bumper kicking it into the wall", """
            { "gridSize": [3, 3], "cells": ["...", "...", "S.."], "interactables": [ { "type": "pop", "at": [0, 1], "direction": "west" } ] }
            """, "fail" },
        { "a flipper turning it into the wall", """
            { "gridSize": [3, 3], "cells": ["...", "...", "..S"], "interactables": [ { "type": "flipper", "at": [2, 1], "direction": "east" } ] }
            """, "fail" },
        { "the goal, one ball short", """
            { "gridSize": [1, 3], "ballCount": 2, "cells": [".", ".", "S"], "interactables": [ { "type": "goal", "at": [0, 2], "direction": "south" } ] }
            """, "fail" },
        { "a goal toggle at the edge", """
            { "gridSize": [3, 3], "cells": ["...", "...", ".S."],
              "interactables": [ { "type": "goalToggle", "at": [1, 2] }, { "type": "goal", "at": [0, 2], "direction": "south" } ] }
            """, "fail" },
        // Fillers come on pieces: this one is placed on the hole at (1, 2) before the run.
        { "a filler at the edge", """
            { "gridSize": [3, 3], "cells": [".~.", "...", ".S."], "pieces": [ { "size": [1, 1], "slots": [ { "type": "filler" } ] } ] }
            """, "fail" },
        { "a portal's partner at the edge", """
            { "gridSize": [3, 3], "cells": ["...", "...", ".S."], "interactables": [ { "type": "portal", "at": [1, 1] }, { "type": "portal", "at": [2, 2] } ] }
            """, "fail" },
        { "the hole beyond a portal's partner", """
            { "gridSize": [3, 3], "cells": ["..~", "...", ".S."], "interactables": [ { "type": "portal", "at": [1, 1] }, { "type": "portal", "at": [2, 1] } ] }
            """, "fail" },
        { "a portal standing over a hole, which takes no ball in", """
            { "gridSize": [3, 3], "cells": ["...", ".~.", ".S."], "interactables": [ { "type": "portal", "at": [1, 1] }, { "type": "portal", "at": [2, 2] } ] }
            """, "fail" },
        { "a belt running into the edge", """
            { "gridSize": [3, 3], "cells": ["...", "...", ".S."], "interactables": [ { "type": "zipper", "at": [1, 2], "direction": "north" } ] }
            """, "fail" },
        { "a dispenser facing the wall, its ball stopped inside it", """
            { "gridSize": [3, 3], "cells": ["...", "...", ".S."],
              "interactables": [ { "type": "dispenserSwitch", "at": [1, 1] }, { "type": "dispenser", "at": [0, 1], "direction": "west" } ] }
            """, "fail" },
        { "a dispenser switch at the edge", """
            { "gridSize": [3, 3], "cells": ["...", "...", ".S."],
              "interactables": [ { "type": "dispenserSwitch", "at": [1, 2] }, { "type": "dispenser", "at": [2, 0], "direction": "north" } ] }
            """, "fail" },
        // The runner stops a run that would never end and fails it.
        { "a loop of belts through two portals", PortalLoop, "fail" },
    };

    /// <summary>The board as the undo must leave it; a belt keeps the mark of its last hit, which nothing reads.</summary>
    static string Board(PlaySession s) => Regex.Replace(UndoTests.Snapshot(s), @"(zipper \w+) hit True", "$1 hit False");

    [Theory]
    [MemberData(nameof(Endings))]
    public void Undoing_the_run_brings_the_board_back_to_play_as_it_was(string endsIn, string level, string result)
    {
        var s = MechFixture.StartText(level);
        if (s.Builder.trayManager!.pieceList.Count > 0)
        {
            new PieceMoveDriver().Carry(new PlayMove { kind = "place", piece = 0, x = 1, y = 2 }, s, new System.Text.Json.Nodes.JsonObject());
            Assert.True(s.Builder.trayManager.pieceList[0].onBoard, endsIn);
        }
        s.Wait(2f);
        var before = Board(s);

        var run = s.Launch();
        Assert.True(run.launched, endsIn);
        Assert.Equal(result, run.result);
        s.Undo();

        Assert.Equal(BoardState.play, s.Manager.boardState);
        s.Wait(3f);
        Assert.Equal(before, Board(s));
        Assert.Equal(0, MechFixture.LiveBalls(s));
        // ... and the next launch runs again.
        var again = s.Launch();
        Assert.True(again.launched, endsIn);
        Assert.Equal(result, again.result);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(25)]
    [InlineData(26)]
    [InlineData(27)]
    [InlineData(33)]
    public void An_undo_while_the_ball_is_inside_a_portal_ends_the_run_and_returns_to_play(int framesAfterEntering)
    {
        var s = MechFixture.StartText(PortalLoop);
        var plunger = s.Manager.plunger!;
        plunger.PullPlunger();
        s.Host.RunUntil(() => plunger.z <= plunger.pullLimit + 1e-3f, 2f);
        plunger.ReleasePlunger();
        // Let the ball go round a few times, then catch it as it goes into a portal.
        s.Wait(5f);
        var ball = s.FirstBall();
        int entries = ball.animator!.CountFired("Enter_Portal");
        Assert.True(entries > 3);
        Assert.True(s.Host.RunUntil(() => ball.animator.CountFired("Enter_Portal") > entries, 5f));
        s.Host.Step(framesAfterEntering);
        Assert.Equal(BoardState.ball, s.Manager.boardState);

        s.Undo();
        Assert.Equal(BoardState.play, s.Manager.boardState);
        s.Wait(1f);
        Assert.Equal(0, MechFixture.LiveBalls(s));
        Assert.Empty(s.Manager.undoActionQueue!.Actions);
        Assert.All(s.Builder.blockList, c => Assert.False(c!.isFinished));
    }

    [Fact]
    public void After_a_win_the_undo_is_refused_and_leaves_the_board_as_it_is()
    {
        var s = MechFixture.Start("dispense-win");
        Assert.Equal("win", s.Launch().result);
        s.Manager.Undo();
        s.Host.Step(2);
        Assert.Equal(BoardState.win, s.Manager.boardState);
        Assert.Single(s.Manager.undoActionQueue!.Actions);
    }
}

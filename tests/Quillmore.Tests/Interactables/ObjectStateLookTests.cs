using Quillmore.Assets;
using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Interactables;

/// <summary>
/// What the board objects show at rest, by shape: the goal shut or open and the side it takes a ball from, toggles
/// and switches lit or not, and every arrow pointing the way the ball goes.
/// </summary>
public class ObjectStateLookTests
{
    static PlaySession Play(string json) => PlaySession.Start(SimFixture.Worlds, 0, 0, ContentLoader.LoadLevelText(json, "inline.json"));

    static Texture? Mark(Renderer? r) => r?.material.GetTexture("_MainTex");

    /// <summary>The way a flat mark's picture points on the board (its top row, local +z), as a grid step.</summary>
    static (int dx, int dy) Pointing(SceneObject mark)
    {
        var v = Vector3.Transform(Vector3.UnitZ, mark.rotation);
        return (Math.Abs(v.X) > Math.Abs(v.Z)) ? (Math.Sign(v.X), 0) : (0, Math.Sign(v.Z));
    }

    [Fact]
    public void The_goal_shows_shut_until_its_toggles_are_lit_and_the_toggles_and_the_switch_show_their_state()
    {
        // The ball crosses the switch and the toggle, which opens the goal, but meets the goal from its closed side.
        var s = Play("""
            { "gridSize": [3, 5], "cells": ["...", "...", "...", "...", ".S."],
              "interactables": [ { "type": "goal", "at": [1, 4], "direction": "north" },
                                 { "type": "goalToggle", "at": [1, 2] }, { "type": "dispenserSwitch", "at": [1, 1] },
                                 { "type": "dispenser", "at": [0, 4], "direction": "south" } ] }
            """);
        s.Wait(1.5f);
        var goal = s.Object<GoalInteractable>(1, 4);
        var toggle = s.Object<GoalToggleInteractable>(1, 2);
        var sw = s.Object<DispenserSwitchInteractable>(1, 1);
        void Rest(bool used)
        {
            Assert.Equal(!used, goal.shutMark!.activeInHierarchy);
            Assert.Same(used ? ObjectMarks.Done() : ObjectMarks.Waiting(), Mark(toggle.stateMark));
            Assert.Same(used ? ObjectMarks.Done() : ObjectMarks.Waiting(), Mark(sw.stateMark));
            Assert.True(toggle.stateMark!.gameObject.activeInHierarchy && sw.stateMark!.gameObject.activeInHierarchy);
        }
        Rest(used: false);
        var outcome = s.Launch();
        Assert.NotEqual("win", outcome.result);
        Rest(used: true);
        s.Undo();
        s.Drive(s.SettleUndo());
        Rest(used: false);
    }

    /// <summary>The width on screen, in pixels, of a toggle's state mark (its ring's outer edge is 0.6 of the mark).</summary>
    static float MarkPixels(PlaySession s, GoalToggleInteractable toggle)
    {
        var mark = toggle.stateMark!.gameObject;
        var camera = s.Runtime.MainCamera!;
        float half = 0.3f * mark.lossyScale.X;
        var a = camera.WorldToScreenPoint(mark.position - new Vector3(half, 0, 0));
        var b = camera.WorldToScreenPoint(mark.position + new Vector3(half, 0, 0));
        return MathF.Abs(b.X - a.X);
    }

    [Theory]
    [InlineData(480, 360)]
    [InlineData(1280, 720)]
    public void A_goal_toggle_in_the_tray_wears_its_mark_as_large_as_one_on_the_board_and_the_boards_size_once_placed(int width, int height)
    {
        var s = Play("""
            { "gridSize": [3, 4], "cells": ["...", "...", "...", ".S."],
              "interactables": [ { "type": "goal", "at": [1, 3], "direction": "south" }, { "type": "goalToggle", "at": [0, 1] } ],
              "pieces": [ { "size": [1, 2], "slots": [ { "type": "goalToggle" }, { "type": "bumper", "direction": "east" } ] } ] }
            """);
        s.Runtime.ScreenWidth = width;
        s.Runtime.ScreenHeight = height;
        s.Wait(1.5f);
        var board = s.Object<GoalToggleInteractable>(0, 1);
        var piece = s.Builder.trayManager!.pieceList[0];
        var inTray = piece.currentInteractablesList.OfType<GoalToggleInteractable>().Single();
        Assert.False(piece.onBoard);
        // The same ring as on the board, and drawn at least as large, though the tray draws the piece at under half size.
        Assert.Same(ObjectMarks.Waiting(), Mark(inTray.stateMark));
        float boardMark = MarkPixels(s, board), trayMark = MarkPixels(s, inTray);
        Assert.True(trayMark >= boardMark, $"the tray's ring is {trayMark:F1} px wide, the board's {boardMark:F1} px");
        Assert.True(trayMark >= 8f, $"the tray's ring is {trayMark:F1} px wide at {width}x{height}");
        // Yet it stays on its own toggle: no wider than the toggle's disc.
        Assert.True(inTray.stateMark!.gameObject.localScale.X * 0.6f <= 0.86f + 1e-3f);
        // Placed on the board, it is the board's ring again.
        piece.PickUp();
        s.Wait(0.5f);
        piece.ReleaseOver(PieceMoveDriver.DropTarget(s, 2, 1));
        s.Wait(1f);
        Assert.True(piece.onBoard);
        Assert.InRange(MarkPixels(s, inTray), boardMark * 0.97f, boardMark * 1.03f);
        // Sent home, it grows again.
        piece.ReturnToTray();
        s.Wait(1f);
        Assert.False(piece.onBoard);
        Assert.InRange(MarkPixels(s, inTray), trayMark * 0.97f, trayMark * 1.03f);
    }

    [Fact]
    public void A_goal_without_toggles_shows_open_from_the_start()
    {
        var s = Play("""{ "gridSize": [3, 5], "cells": ["...", "...", "...", "...", ".S."], "interactables": [ { "type": "goal", "at": [1, 4], "direction": "south" } ] }""");
        s.Wait(1.5f);
        Assert.False(s.Object<GoalInteractable>(1, 4).shutMark!.activeInHierarchy);
    }

    [Theory]
    [InlineData("north")]
    [InlineData("east")]
    [InlineData("south")]
    [InlineData("west")]
    public void Every_arrow_points_the_way_the_ball_goes(string facing)
    {
        var s = Play($$"""
            { "gridSize": [3, 5], "cells": ["...", "...", "...", "...", ".S."],
              "interactables": [ { "type": "goal", "at": [1, 3], "direction": "{{facing}}" },
                                 { "type": "pop", "at": [0, 1], "direction": "{{facing}}" },
                                 { "type": "zipper", "at": [2, 1], "direction": "{{facing}}" } ] }
            """);
        s.Wait(1.5f);
        var step = Directions.Step(Enum.Parse<Direction>(facing));
        // A pop bumper sends the ball out in its facing; a belt carries it towards its facing.
        var pop = s.Object<PopInteractable>(0, 1).gameObject.Find("Head")!.Find("Direction Arrow")!;
        Assert.Equal(step, Pointing(pop));
        var belt = s.Object<ZipperInteractable>(2, 1).directionMark!.gameObject;
        Assert.Equal(step, Pointing(belt));
        Assert.Same(ObjectMarks.Belt(), Mark(belt.renderer));
        // The goal takes a ball from the side it faces: its arrow stands on that side and points in.
        var goal = s.Object<GoalInteractable>(1, 3);
        var arrow = goal.goalDirectionArrow!.gameObject;
        Assert.True(arrow.activeInHierarchy);
        Assert.Equal((-step.dx, -step.dy), Pointing(arrow));
        var offset = arrow.position - goal.gameObject.position;
        Assert.True(offset.X * step.dx + offset.Z * step.dy > 0.25f, $"the arrow sits at {offset}, not on the {facing} side");
    }

    [Fact]
    public void Portals_that_lead_to_each_other_wear_one_mark_and_ring_colour_and_no_arrow()
    {
        var s = Play("""
            { "gridSize": [3, 5], "cells": ["...", "...", "...", "...", ".S."],
              "interactables": [ { "type": "portal", "at": [0, 3], "direction": "east" }, { "type": "portal", "at": [2, 1], "direction": "south" },
                                 { "type": "goal", "at": [1, 4], "direction": "south" } ] }
            """);
        s.Wait(1.5f);
        var a = s.Object<PortalInteractable>(0, 3);
        var b = s.Object<PortalInteractable>(2, 1);
        Assert.Equal(a.pairIndex, b.pairIndex);
        Assert.Same(ObjectMarks.Pair(a.pairIndex), Mark(a.mr_Arrows));
        Assert.Same(Mark(a.mr_Arrows), Mark(b.mr_Arrows));
        Assert.Equal(a.mr_Outline!.material.color, b.mr_Outline!.material.color);
        Assert.Equal(MeshKind.Sprite, a.mr_Arrows!.mesh);
    }

    [Fact]
    public void Two_pairs_of_portals_wear_two_marks_and_each_portal_shares_its_mark_with_the_portal_it_leads_to()
    {
        // The loader's pairing links every portal of a board to one partner group; portals linked in two separate
        // pairs (as a board with its own pairing would) must still be told apart by their marks.
        var s = Play("""
            { "gridSize": [3, 5], "cells": ["...", "...", "...", "...", ".S."],
              "interactables": [ { "type": "portal", "at": [0, 1] }, { "type": "portal", "at": [0, 3] },
                                 { "type": "portal", "at": [2, 1] }, { "type": "portal", "at": [2, 3] },
                                 { "type": "goal", "at": [1, 4], "direction": "south" } ] }
            """);
        s.Wait(1.5f);
        var a = s.Object<PortalInteractable>(0, 1);
        var b = s.Object<PortalInteractable>(0, 3);
        var c = s.Object<PortalInteractable>(2, 1);
        var d = s.Object<PortalInteractable>(2, 3);
        a.portalBlockPair = b.currentBlock; b.portalBlockPair = a.currentBlock;
        c.portalBlockPair = d.currentBlock; d.portalBlockPair = c.currentBlock;
        PortalInteractable.NumberPairs(new[] { a, c, b, d });
        Assert.Equal(a.pairIndex, b.pairIndex);
        Assert.Equal(c.pairIndex, d.pairIndex);
        Assert.NotEqual(a.pairIndex, c.pairIndex);
        Assert.NotSame(Mark(a.mr_Arrows), Mark(c.mr_Arrows));
        Assert.Same(Mark(a.mr_Arrows), Mark(b.mr_Arrows));
        Assert.NotEqual(a.mr_Outline!.material.color, c.mr_Outline!.material.color);
    }

    [Fact]
    public void Objects_fixed_to_the_board_wear_screw_heads_and_pieces_of_the_same_kind_do_not()
    {
        var s = Play("""
            { "gridSize": [3, 5], "cells": ["...", "...", "...", "...", ".S."],
              "interactables": [ { "type": "bumper", "at": [0, 1] }, { "type": "pop", "at": [2, 1] }, { "type": "flipper", "at": [0, 3] },
                                 { "type": "goal", "at": [1, 4], "direction": "south" } ],
              "pieces": [ { "size": [1, 1], "slots": [ { "type": "bumper" } ] }, { "size": [1, 1], "slots": [ { "type": "pop" } ] },
                          { "size": [1, 1], "slots": [ { "type": "flipper" } ] } ] }
            """);
        s.Wait(1.5f);
        Interactable[] board = { s.Object<BumperInteractable>(0, 1), s.Object<PopInteractable>(2, 1), s.Object<FlipperInteractable>(0, 3) };
        foreach (var it in board) Assert.True(it.fixedMark!.activeInHierarchy, $"the board's {it.interactableType} shows no screw heads");
        var pieces = s.Builder.trayManager!.interactablesList;
        Assert.Equal(3, pieces.Count);
        foreach (var it in pieces) Assert.False(it.fixedMark!.activeSelf, $"the tray's {it.interactableType} shows screw heads");
    }

    [Fact]
    public void Pair_marks_differ_in_shape_and_in_lightness_from_pair_to_pair()
    {
        var shapes = Enumerable.Range(0, ObjectMarks.PairShapes).Select(ObjectMarks.Pair).ToList();
        Assert.Equal(shapes.Count, shapes.Select(t => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(t.Pixels))).Distinct().Count());
        // Neighbouring pairs' ring colours stay apart by lightness, not by hue alone.
        for (int i = 0; i + 1 < ObjectMarks.PairShapes; i++)
            Assert.True(Color.Contrast(ObjectMarks.PairColor(i), ObjectMarks.PairColor(i + 1)) >= 1.5f, $"pairs {i} and {i + 1} differ by hue alone");
    }
}

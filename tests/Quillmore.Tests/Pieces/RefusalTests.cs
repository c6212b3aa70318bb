using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Pieces;

/// <summary>
/// Whatever the game refuses is seen and heard: the thing shakes, its place is marked for a moment and the
/// refusal sound plays. Played on the headless game screen with the trace on, through the operations the
/// pointer and keys call.
/// </summary>
public class RefusalTests
{
    /// <summary>A 3x3 board of floor with two pop bumpers, at (2,2) and (2,0), and the pieces given (JSON).</summary>
    static PlaySession Start(string pieces)
    {
        var json = """
        { "gridSize": [3, 3], "cells": [ "...", "...", ".S." ],
          "interactables": [ { "type": "goal", "at": [0, 2], "direction": "south" },
                             { "type": "pop", "at": [2, 2], "direction": "west" },
                             { "type": "pop", "at": [2, 0], "direction": "west" } ],
          "pieces": [ PIECES ] }
        """.Replace("PIECES", pieces);
        return PlaySession.Start(SimFixture.Worlds, 0, 0, ContentLoader.LoadLevelText(json, "refusals.json"), trace: true);
    }

    const string Filler = """{ "size": [1, 1], "slots": [ { "type": "filler" } ] }""";
    const string Long = """{ "size": [1, 4], "slots": [ { "type": "bumper" }, { "type": "bumper" }, { "type": "bumper" }, { "type": "bumper" } ] }""";
    const string Fixed = """{ "size": [1, 1], "rotationLocked": true, "slots": [ { "type": "bumper", "direction": "east" } ] }""";
    const string Plain = """{ "size": [1, 1], "slots": [ { "type": "bumper", "direction": "east" } ] }""";

    static void Drop(PlaySession s, Piece piece, int x, int y)
    {
        piece.PickUp();
        s.Wait(0.5f);
        piece.ReleaseOver(PieceMoveDriver.DropTarget(s, x, y));
    }

    /// <summary>Each thing asked of the game, whether it is refused, and the cell the mark stands on (none: on the piece in the tray).</summary>
    public static TheoryData<string, string, bool, int[]?> Cases() => new()
    {
        { "a filler dropped on floor, where every neighbour has floor too", Filler, true, new[] { 1, 1 } },
        { "a piece longer than the board, dropped on it", Long, true, new[] { 1, 1 } },
        { "a piece that fits, dropped on a free cell", Plain, false, null },
        { "a turn of a piece the level forbids to turn, in the tray", Fixed, true, null },
        { "a turn of the same piece on the board", Fixed, true, new[] { 1, 1 } },
        { "a turn of a piece that may turn", Plain, false, null },
        { "a press of the locked pop bumper", Plain, true, new[] { 2, 2 } },
        { "a press of a pop bumper that is not locked", Plain, false, null },
        { "the enter key on the locked pop bumper", Plain, true, new[] { 2, 2 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARefusalShakesMarksItsPlaceAndSounds(string what, string piece, bool refused, int[]? markAt)
    {
        var s = Start(piece);
        var p = s.Builder.trayManager!.pieceList[0];
        var rt = s.Runtime;
        if (what.Contains("on the board")) { Drop(s, p, 1, 1); s.Wait(1f); Assert.True(p.onBoard); }
        // Only a hint or a win locks a board object; here the one at (2,2) is locked outright.
        s.Object<PopInteractable>(2, 2).isLocked = true;
        bool dropping = what.Contains("dropped");
        if (dropping)
        {
            p.PickUp();
            s.Wait(0.5f);
        }
        rt.Trace.Clear();
        double t0 = s.Time;
        SceneObject? shaken;
        if (what.StartsWith("a turn", StringComparison.Ordinal))
        {
            var before = p.direction;
            p.SetRotation(true);
            shaken = p.gameObject;
            if (refused) Assert.Equal(before, p.direction);
            else Assert.NotEqual(before, p.direction);
        }
        else if (what.Contains("pop bumper"))
        {
            var pop = s.Object<PopInteractable>(2, what.Contains("not locked") ? 0 : 2);
            var before = pop.direction;
            if (what.StartsWith("the enter key", StringComparison.Ordinal)) pop.PressFromKeys();
            else pop.OnPointerDown(new PointerEventData());
            s.Host.Step();
            pop.OnPointerUp(new PointerEventData());
            shaken = pop.gameObject;
            if (refused) Assert.Equal(before, pop.direction);
        }
        else
        {
            p.ReleaseOver(PieceMoveDriver.DropTarget(s, 1, 1));
            shaken = p.gameObject;
            Assert.Equal(!refused, p.onBoard);
        }
        // The mark shows at once, on its place.
        var mark = s.Runtime.Scene.FindObjectOfType<RefusalMark>();
        var shakes = rt.Trace.Events.Where(e => e.kind == "trigger" && e.name == "Shake").ToList();
        var sounds = rt.Trace.Events.Where(e => e.kind == "sound" && e.name == "ObjectLocked").ToList();
        if (!refused)
        {
            Assert.Null(mark);
            Assert.Empty(shakes);
            Assert.Empty(sounds);
            return;
        }
        Assert.NotNull(mark);
        Assert.NotNull(s.Runtime.Scene.FindById("refusal:mark"));
        Assert.False(s.Runtime.Scene.FindById("refusal:mark")!.effectiveBlocks);
        var markedOn = mark!.gameObject.parent!;
        if (markAt == null) Assert.Same(shaken, markedOn);
        else Assert.Same(s.CellAt(markAt[0], markAt[1])!.gameObject, markedOn);
        Assert.Single(shakes);
        Assert.Single(sounds);
        Assert.All(shakes.Concat(sounds), e => Assert.InRange(e.time, t0, t0 + 0.05));
        Assert.Contains(shaken.animator!.Fired, f => f.trigger == "Shake" && f.time >= t0);
        // A moment later the mark is gone.
        s.Wait(RefusalMark.Seconds + 0.1f);
        Assert.Null(s.Runtime.Scene.FindObjectOfType<RefusalMark>());
        Assert.Null(s.Runtime.Scene.FindById("refusal:mark"));
    }
}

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
    /// <summary>A 3x3 board of floor with a hole at (0,0), two pop bumpers, at (2,2) and (2,0), a goal toggle at (1,2), and the pieces given (JSON).</summary>
    static PlaySession Start(string pieces)
    {
        var json = """
        { "gridSize": [3, 3], "cells": [ "...", "...", "~S." ],
          "interactables": [ { "type": "goal", "at": [0, 2], "direction": "south" },
                             { "type": "pop", "at": [2, 2], "direction": "west" },
                             { "type": "pop", "at": [2, 0], "direction": "west" },
                             { "type": "goalToggle", "at": [1, 2] } ],
          "pieces": [ PIECES ] }
        """.Replace("PIECES", pieces);
        return PlaySession.Start(SimFixture.Worlds, 0, 0, ContentLoader.LoadLevelText(json, "refusals.json"), trace: true);
    }

    const string Filler = """{ "size": [1, 1], "slots": [ { "type": "filler" } ] }""";
    const string Long = """{ "size": [1, 4], "slots": [ { "type": "bumper" }, { "type": "bumper" }, { "type": "bumper" }, { "type": "bumper" } ] }""";
    const string Fixed = """{ "size": [1, 1], "rotationLocked": true, "slots": [ { "type": "bumper", "direction": "east" } ] }""";
    const string SquareOfFillers = """{ "size": [2, 2], "slots": [ { "type": "filler" }, { "type": "filler" }, { "type": "filler" }, { "type": "filler" } ] }""";
    const string TwoFillers = """{ "size": [1, 2], "slots": [ { "type": "filler" }, { "type": "filler" } ] }""";
    const string LoneToggle = """{ "size": [1, 2], "slots": [ { "type": "goalToggle" }, { "type": "empty" } ] }""";
    const string Plain = """{ "size": [1, 1], "slots": [ { "type": "bumper", "direction": "east" } ] }""";

    static void Drop(PlaySession s, Piece piece, int x, int y)
    {
        piece.PickUp();
        s.Wait(0.5f);
        piece.ReleaseOver(PieceMoveDriver.DropTarget(s, x, y));
    }

    /// <summary>A mark standing on a place of its own, where the piece was let go off the board.</summary>
    static readonly int[] LetGo = { -1, -1 };
    static bool IsLetGo(int[]? at) => at is [-1, -1];

    /// <summary>
    /// Each thing asked of the game, whether it is refused, and the cell the mark stands on (none: on the piece in
    /// the tray; <see cref="LetGo"/>: where the piece was let go). "On the board" cases first drop the piece there.
    /// </summary>
    public static TheoryData<string, string, bool, int[]?> Cases() => new()
    {
        { "a filler dropped on floor, where every neighbour has floor too", Filler, true, new[] { 1, 1 } },
        { "a piece longer than the board, dropped on it", Long, true, new[] { 1, 1 } },
        { "a piece that fits, dropped on a free cell", Plain, false, null },
        { "a turn of a piece the level forbids to turn, in the tray", Fixed, true, null },
        { "a turn of the same piece on the board", Fixed, true, new[] { 1, 1 } },
        { "a turn of a piece that may turn", Plain, false, null },
        { "a turn of a filler, which looks the same every way, in the tray", Filler, true, null },
        { "a turn of a filler filling a hole on the board", Filler, true, new[] { 0, 0 } },
        { "a turn of a square of fillers", SquareOfFillers, true, null },
        { "a turn of a lone goal toggle with an empty place beside it", LoneToggle, true, null },
        { "a turn of two fillers in a row, which then lie the other way", TwoFillers, false, null },
        { "the enter key on a piece under another one on the board", Plain, true, new[] { 1, 1 } },
        { "the undo key on a selected piece under another one on the board", Plain, true, new[] { 1, 1 } },
        { "a piece dropped off the board, away from the tray", Plain, true, LetGo },
        { "a piece dropped off the board over the tray, put back", Plain, false, null },
        { "a press of the locked pop bumper", Plain, true, new[] { 2, 2 } },
        { "a press of a pop bumper that is not locked", Plain, false, null },
        { "the enter key on the locked pop bumper", Plain, true, new[] { 2, 2 } },
        { "a press of a lit goal toggle", Plain, true, new[] { 1, 2 } },
        { "a press of a goal toggle not lit yet", Plain, false, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARefusalShakesMarksItsPlaceAndSounds(string what, string piece, bool refused, int[]? markAt)
    {
        var s = Start(piece);
        var p = s.Builder.trayManager!.pieceList[0];
        var rt = s.Runtime;
        if (what.Contains("on the board") && !what.Contains("off the board")) { Drop(s, p, markAt![0], markAt[1]); s.Wait(1f); Assert.True(p.onBoard); }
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
        Vector3 letGoAt = default;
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
        else if (what.Contains("goal toggle"))
        {
            // A ball lit it in an earlier run, or has not: a press never changes that.
            var toggle = s.Object<GoalToggleInteractable>(1, 2);
            bool lit = !what.Contains("not lit");
            if (lit) toggle.ToggleLights();
            rt.Trace.Clear();
            int goalCount = s.Manager.goalCount;
            toggle.OnPointerDown(new PointerEventData());
            s.Host.Step();
            toggle.OnPointerUp(new PointerEventData());
            shaken = toggle.gameObject;
            Assert.Equal(lit, toggle.isLit);
            Assert.Equal(goalCount, s.Manager.goalCount);
            // The press still goes in as any press does.
            Assert.Contains(rt.Trace.Events, e => e.kind == "trigger" && e.name == "Down");
        }
        else if (what.Contains("under another one"))
        {
            // Taking it up or sending it home with the keys is refused, as a press on it with the pointer is.
            p.isLocked = true;
            rt.EventSystem.SetSelectedGameObject(p.gameObject);
            var scheme = rt.Scene.FindObjectOfType<GameControlSchemeManager>()!;
            if (what.StartsWith("the undo key", StringComparison.Ordinal))
            {
                // Its frame shows it is the one selected, so the undo key is for it, not for the last move.
                p.corners!.SetActive(true);
                scheme.Undo(new InputActionContext(new InputAction("Undo")));
            }
            else scheme.Enter(new InputActionContext(new InputAction("Enter")));
            shaken = p.gameObject;
            Assert.False(p.keyboardDragging);
            Assert.True(p.onBoard);
        }
        else if (what.Contains("off the board"))
        {
            // Let go with no drop target under it: to the left of the board, or over the piece's own tray slot.
            var at = what.Contains("over the tray") ? p.trayLoc!.position : s.CellAt(0, 1)!.gameObject.position - new Vector3(3, 0, 0);
            p.gameObject.position = at;
            p.ReleaseOver(null);
            shaken = p.gameObject;
            Assert.False(p.onBoard);
            letGoAt = at;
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
        else if (IsLetGo(markAt))
        {
            // A place of its own, where the piece was let go, not the piece flying home.
            Assert.NotSame(shaken, markedOn);
            Assert.Null(markedOn.parent);
            Assert.True(Vector3.Distance(letGoAt, markedOn.position) < 1e-3f);
        }
        else Assert.Same(s.CellAt(markAt[0], markAt[1])!.gameObject, markedOn);
        Assert.Single(shakes);
        Assert.Single(sounds);
        Assert.All(shakes.Concat(sounds), e => Assert.InRange(e.time, t0, t0 + 0.05));
        Assert.Contains(shaken.animator!.Fired, f => f.trigger == "Shake" && f.time >= t0);
        // A moment later the mark is gone.
        s.Wait(RefusalMark.Seconds + 0.1f);
        Assert.Null(s.Runtime.Scene.FindObjectOfType<RefusalMark>());
        Assert.Null(s.Runtime.Scene.FindById("refusal:mark"));
        Assert.True(markedOn.IsDestroyed == (IsLetGo(markAt)));
    }
}

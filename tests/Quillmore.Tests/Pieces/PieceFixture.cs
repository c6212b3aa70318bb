using Quillmore.Game;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.Pieces;

/// <summary>
/// A headless game screen on one small level, and a pointer that the tests move and press by writing the
/// device state and stepping frames, so every drag goes through the real interface event system.
/// </summary>
public sealed class PieceFixture
{
    public BoardFixture.Game game = null!;
    public GameRuntime rt => game.rt;
    public HeadlessHost host => game.host;
    public PinballManager manager => game.manager;
    public PinballBuilder builder => game.builder;
    public List<Piece> pieces => builder.trayManager!.pieceList;
    public Camera camera => rt.MainCamera!;

    /// <summary>Starts a level and waits until it can be played; the pointer is moved once so that the mouse, not the keys, steers.</summary>
    public static PieceFixture Start(Level level, Action<GameRuntime>? before = null)
    {
        var worlds = BoardFixture.Worlds();
        var g = BoardFixture.Start(worlds, 0, 0, new GameOptions { headless = true, levelOverride = level, overrideWorld = 0 }, before);
        g.UntilPlay();
        var f = new PieceFixture { game = g };
        f.MoveTo(new Vector2(5, 5));
        f.MoveTo(new Vector2(6, 6));
        Assert.False(f.rt.Scene.FindObjectOfType<CursorManager>()!.useKeyboard);
        return f;
    }

    /// <summary>A level from rows (top row first, see <see cref="BoardFixture.Parse"/>) with pieces.</summary>
    public static Level Level(string[] rows, params APiece[] pieces)
    {
        var level = BoardFixture.Parse(rows);
        level.piecesList.AddRange(pieces);
        return level;
    }

    public static APiece Piece(int w, int h, params InteractableType[] slots)
    {
        var p = new APiece { gridSize = new Vector2(w, h) };
        foreach (var t in slots) p.interactablesArray.Add(new AInteractable { interactableType = t });
        return p;
    }

    public static APiece Piece(int w, int h, params AInteractable[] slots)
    {
        var p = new APiece { gridSize = new Vector2(w, h) };
        p.interactablesArray.AddRange(slots);
        return p;
    }

    public static AInteractable Slot(InteractableType t, Direction d = Direction.north, bool isFiller = false)
        => new() { interactableType = t, direction = d, isFiller = isFiller };

    public Vector2 Screen(Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public Block Cell(int x, int y) => builder.blockList[y + x * (int)builder.gridSize.Y]!;

    // ---- the pointer ----

    public void MoveTo(Vector2 screen, int frames = 1)
    {
        rt.Input.Devices.mousePosition = screen;
        rt.Input.Devices.mouseActivity = true;
        host.Step(frames);
    }

    public void Press(MouseButton b = MouseButton.Left)
    {
        rt.Input.Devices.mouseButtons[(int)b] = true;
        host.Step();
    }

    public void Release(MouseButton b = MouseButton.Left)
    {
        rt.Input.Devices.mouseButtons[(int)b] = false;
        host.Step();
    }

    /// <summary>Moves the pointer in even steps, one frame each.</summary>
    public void Glide(Vector2 to, int steps = 8)
    {
        var from = rt.Input.Devices.mousePosition;
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
    }

    /// <summary>A tap on the screen point: press and release without moving.</summary>
    public void Tap(Vector2 screen, MouseButton b = MouseButton.Left)
    {
        MoveTo(screen);
        Press(b);
        Release(b);
    }

    /// <summary>The screen point of a piece where it lies (its centre).</summary>
    public Vector2 PieceScreen(Piece p) => Screen(p.gameObject.position);

    /// <summary>
    /// Where the pointer must be so that the carried piece's drop ray, cast from above its first object along
    /// the view, meets the drop target of grid location (x, y). Read after the piece has grown to its carried size.
    /// </summary>
    public Vector2 PointerForAnchor(Piece p, float x, float y)
    {
        var first = p.currentInteractableObjectsList[0].position;
        var rel = first - p.gameObject.position;
        // The drop target's centre, seen from the height of the ray's start along the view.
        var target = Cell0() + new Vector3(x, 0, y);
        float rise = first.Y + 1f;
        var firstAt = new Vector3(target.X, first.Y, target.Z - rise / MathF.Tan(72f * MathF.PI / 180f));
        var centre = firstAt - rel;
        var hit = new Vector3(centre.X + p.offset.X, 0, centre.Z + 1f);
        return Screen(hit);
    }

    /// <summary>The world position of grid location (0, 0).</summary>
    public Vector3 Cell0()
    {
        var c = builder.blockList.First(b => b != null)!;
        return c.gameObject.position - new Vector3(c.gridLoc.X, 0, c.gridLoc.Y);
    }

    /// <summary>Presses on the piece, drags it until it is carried, and lets the carried size settle.</summary>
    public void PickUp(Piece p)
    {
        var at = PieceScreen(p);
        MoveTo(at);
        Press();
        Glide(at + new Vector2(30, -30), 4);
        Assert.True(p.dragging, "the piece was not picked up");
        host.Run(0.6f);
        MoveTo(at + new Vector2(31, -30));
    }

    /// <summary>Drags a piece from where it lies and lets go with its anchor over grid location (x, y).</summary>
    public void Drag(Piece p, float x, float y)
    {
        PickUp(p);
        Glide(PointerForAnchor(p, x, y));
        Release();
        host.Run(0.6f);
    }

    /// <summary>Pulls the plunger to its limit and lets go, then runs until the run has ended (win, or the undo prompt after a failed run).</summary>
    public string Launch()
    {
        var plunger = manager.plunger!;
        var before = manager.ballActionQueueRoutine;
        plunger.PullPlunger();
        Assert.True(host.RunUntil(() => plunger.z <= plunger.pullLimit + 1e-3f, 2f), "the plunger was not pulled");
        plunger.ReleasePlunger();
        Assert.True(host.RunUntil(() => manager.ballActionQueueRoutine is { IsDone: true } r && !ReferenceEquals(r, before), 60f), "the run did not end");
        host.Run(0.6f);
        return manager.boardState.ToString();
    }

    /// <summary>The undo request, run until the board is back in play.</summary>
    public void Undo()
    {
        manager.Undo();
        Assert.True(host.RunUntil(() => manager.boardState is not BoardState.undo, 30f));
        host.Run(0.6f);
    }

    /// <summary>
    /// Everything about the board a player could see or the next run would meet: each cell's floor, locks and
    /// stack of objects (kind, facing, hit and light, owning piece), each piece's place, turn and lock, the goal.
    /// </summary>
    public string BoardSignature()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var b in builder.blockList)
        {
            if (b == null) continue;
            sb.Append(b.gridLoc).Append(b.currentBlockState).Append(b.isLocked ? "L" : "").Append(b.lockedEntry ? "E" : "").Append(':');
            foreach (var i in b.interactablesList)
                sb.Append(i.interactableType).Append('/').Append(i.direction).Append(i.isHit ? "/hit" : "").Append(i.isLit ? "/lit" : "")
                  .Append('@').Append(i.piece?.pieceIndex ?? -1).Append(' ');
            sb.Append(b.blockBehaviour?.GetType().Name).Append('|');
        }
        foreach (var p in pieces)
            sb.Append("piece").Append(p.pieceIndex).Append(p.onBoard ? "on" + Anchor(p) : "tray").Append(p.direction)
              .Append(p.isLocked ? "L" : "").Append(p.gameObject.parent == p.trayLoc ? "T" : "").Append('|');
        foreach (var o in builder.interactableList)
            if (o.GetComponent<Interactable>() is { } it) sb.Append(it.interactableType).Append(it.direction).Append(it.isHit ? "hit" : "").Append(it.isLit ? "lit" : "").Append(',');
        sb.Append("goal").Append(manager.goalCount).Append(manager.goalBlock?.lockedEntry);
        return sb.ToString();
    }

    /// <summary>Steps until the board state is one of the given states.</summary>
    public void Until(params BoardState[] states)
        => Assert.True(host.RunUntil(() => states.Contains(manager.boardState), 10f), "the board never reached " + string.Join("/", states) + " (at " + manager.boardState + ")");

    /// <summary>The anchor (grid location of the first placed cell) of a piece on the board, else null.</summary>
    public static Vector2? Anchor(Piece p) => p.onBoard && p.anchorBlock != null ? p.anchorBlock.gridLoc : null;
}

namespace Quillmore.Game.Editor;

/// <summary>One edit of the level: applied once, then undone and redone any number of times.</summary>
public abstract class EditorOp
{
    /// <summary>The edit's kind, as tests and the history list name it.</summary>
    public abstract string Kind { get; }
    /// <summary>Whether the edit can change how the level plays (the solver starts again after those only).</summary>
    public virtual bool AffectsPlay => true;
    /// <summary>Makes the edit; false when it would change nothing (the history then leaves it out).</summary>
    public abstract bool Apply(EditorModel m);
    public abstract void Revert(EditorModel m);
    /// <summary>Redo: the edit again on the model as it was after <see cref="Revert"/>.</summary>
    public virtual void Reapply(EditorModel m) => Apply(m);
}

/// <summary>
/// Edits of board cells: each remembers what the cells it touches held before (their kind and objects,
/// the start, and the portal partners that go with a removed portal) and puts that back on undo.
/// </summary>
public abstract class CellsOp : EditorOp
{
    readonly List<(int x, int y, EditorCell cell, List<EditorObject> objects)> _before = new();
    (int x, int y)? _startBefore;

    protected void Remember(EditorBoard b, int x, int y)
    {
        if (_before.Any(c => c.x == x && c.y == y)) return;
        _before.Add((x, y, b.CellAt(x, y), b.Objects[b.Index(x, y)].ToList()));
    }

    /// <summary>Takes every object off a cell; a portal takes its partner with it.</summary>
    protected void Clear(EditorBoard b, int x, int y)
    {
        Remember(b, x, y);
        foreach (var o in b.Objects[b.Index(x, y)].ToList())
            if (o.type == InteractableType.portal) RemovePair(b, o.pair);
        b.Objects[b.Index(x, y)].Clear();
    }

    void RemovePair(EditorBoard b, int pair)
    {
        foreach (var (px, py) in b.PortalCells(pair).ToList())
        {
            Remember(b, px, py);
            b.Objects[b.Index(px, py)].RemoveAll(o => o.type == InteractableType.portal && o.pair == pair);
        }
    }

    public sealed override bool Apply(EditorModel m)
    {
        _before.Clear();
        _startBefore = m.Board.Start;
        if (Change(m)) return true;
        Revert(m);
        return false;
    }

    protected abstract bool Change(EditorModel m);

    public sealed override void Revert(EditorModel m)
    {
        var b = m.Board;
        foreach (var (x, y, cell, objects) in _before)
        {
            b.Cells[b.Index(x, y)] = cell;
            b.Objects[b.Index(x, y)].Clear();
            b.Objects[b.Index(x, y)].AddRange(objects);
        }
        b.Start = _startBefore;
    }
}

/// <summary>A cell becomes a floor, a cell without floor, or no cell (which takes its objects and the start away).</summary>
public sealed class SetCellOp(int x, int y, EditorCell cell) : CellsOp
{
    public override string Kind => "cell";

    protected override bool Change(EditorModel m)
    {
        var b = m.Board;
        if (!b.Inside(x, y) || b.CellAt(x, y) == cell) return false;
        Remember(b, x, y);
        if (cell == EditorCell.None)
        {
            Clear(b, x, y);
            if (b.Start == (x, y)) b.Start = null;
        }
        b.Cells[b.Index(x, y)] = cell;
        return true;
    }
}

/// <summary>The start moves to a cell of the bottom row (a missing cell there gets a floor).</summary>
public sealed class SetStartOp(int x) : CellsOp
{
    public override string Kind => "start";

    protected override bool Change(EditorModel m)
    {
        var b = m.Board;
        if (x < 0 || x >= b.Width || b.Start == (x, 0)) return false;
        Remember(b, x, 0);
        if (b.CellAt(x, 0) == EditorCell.None) b.Cells[b.Index(x, 0)] = EditorCell.Floor;
        b.Start = (x, 0);
        return true;
    }
}

/// <summary>A fixed object on a cell, in place of what stood there (a cell without a cell gets a floor first).</summary>
public sealed class PlaceObjectOp(int x, int y, EditorObject obj) : CellsOp
{
    public override string Kind => "object";

    protected override bool Change(EditorModel m)
    {
        var b = m.Board;
        if (!b.Inside(x, y) || obj.type == InteractableType.portal || obj.IsEmpty) return false;
        if (b.Objects[b.Index(x, y)] is { Count: 1 } l && l[0] == obj && b.CellAt(x, y) != EditorCell.None) return false;
        Clear(b, x, y);
        if (b.CellAt(x, y) == EditorCell.None) b.Cells[b.Index(x, y)] = EditorCell.Floor;
        b.Objects[b.Index(x, y)].Add(obj);
        return true;
    }
}

/// <summary>The objects of a cell are taken away (a portal together with its partner).</summary>
public sealed class RemoveObjectOp(int x, int y) : CellsOp
{
    public override string Kind => "remove";

    protected override bool Change(EditorModel m)
    {
        var b = m.Board;
        if (!b.Inside(x, y) || b.Objects[b.Index(x, y)].Count == 0) return false;
        Clear(b, x, y);
        return true;
    }
}

/// <summary>The top object of a cell turns a quarter clockwise (or back).</summary>
public sealed class TurnObjectOp(int x, int y, bool clockwise = true) : CellsOp
{
    public override string Kind => "turn";

    protected override bool Change(EditorModel m)
    {
        var b = m.Board;
        if (!b.Inside(x, y) || b.TopAt(x, y) is not { } top || top.type == InteractableType.portal) return false;
        Remember(b, x, y);
        var list = b.Objects[b.Index(x, y)];
        list[^1] = top with { direction = clockwise ? Directions.Clockwise(top.direction) : Directions.CounterClockwise(top.direction) };
        return true;
    }
}

/// <summary>The top object of a cell gets a filler base under it, or loses it.</summary>
public sealed class ToggleFillerOp(int x, int y) : CellsOp
{
    public override string Kind => "filler";

    protected override bool Change(EditorModel m)
    {
        var b = m.Board;
        if (!b.Inside(x, y) || b.TopAt(x, y) is not { } top) return false;
        Remember(b, x, y);
        var list = b.Objects[b.Index(x, y)];
        list[^1] = top with { isFiller = !top.isFiller };
        return true;
    }
}

/// <summary>Two portals made together, one on each of two cells, replacing what stood there.</summary>
public sealed class AddPortalPairOp(int x0, int y0, int x1, int y1) : CellsOp
{
    public override string Kind => "portals";

    protected override bool Change(EditorModel m)
    {
        var b = m.Board;
        if (!b.Inside(x0, y0) || !b.Inside(x1, y1) || (x0, y0) == (x1, y1)) return false;
        int pair = b.NextPair();
        foreach (var (x, y) in new[] { (x0, y0), (x1, y1) })
        {
            Clear(b, x, y);
            if (b.CellAt(x, y) == EditorCell.None) b.Cells[b.Index(x, y)] = EditorCell.Floor;
        }
        foreach (var (x, y) in new[] { (x0, y0), (x1, y1) })
            b.Objects[b.Index(x, y)].Add(new EditorObject(InteractableType.portal) { pair = pair });
        return true;
    }
}

/// <summary>The board's size changes; what lies outside the new size goes (a portal with its partner), and comes back on undo.</summary>
public sealed class ResizeBoardOp(int width, int height) : EditorOp
{
    EditorBoard? _before;
    public override string Kind => "size";

    public override bool Apply(EditorModel m)
    {
        int w = Math.Clamp(width, EditorModel.MinWidth, EditorModel.MaxWidth), h = Math.Clamp(height, EditorModel.MinHeight, EditorModel.MaxHeight);
        if (w == m.Board.Width && h == m.Board.Height) return false;
        _before = m.Board;
        var b = m.Board.Copy(w, h);
        // A board that grows gets floor in its new cells; a start cut off moves to the bottom row's middle.
        b.Start ??= (w / 2, 0);
        m.Board = b;
        return true;
    }

    public override void Revert(EditorModel m) => m.Board = _before!;
}

/// <summary>The number of balls the goal must take.</summary>
public sealed class SetBallCountOp(int count) : EditorOp
{
    int _before;
    public override string Kind => "balls";

    public override bool Apply(EditorModel m)
    {
        int n = Math.Clamp(count, 1, EditorModel.MaxBalls);
        if (n == m.BallCount) return false;
        _before = m.BallCount;
        m.BallCount = n;
        return true;
    }

    public override void Revert(EditorModel m) => m.BallCount = _before;
}

/// <summary>A new piece at the end of the tray (one slot holding a bumper).</summary>
public sealed class AddPieceOp(EditorPiece piece) : EditorOp
{
    public override string Kind => "addPiece";

    public override bool Apply(EditorModel m)
    {
        if (m.Pieces.Count >= EditorModel.MaxPieces) return false;
        m.Pieces.Add(piece.Copy());
        return true;
    }

    public override void Revert(EditorModel m) => m.Pieces.RemoveAt(m.Pieces.Count - 1);
}

/// <summary>A piece leaves the tray.</summary>
public sealed class RemovePieceOp(int index) : EditorOp
{
    EditorPiece? _removed;
    public override string Kind => "removePiece";

    public override bool Apply(EditorModel m)
    {
        if (index < 0 || index >= m.Pieces.Count) return false;
        _removed = m.Pieces[index];
        m.Pieces.RemoveAt(index);
        return true;
    }

    public override void Revert(EditorModel m) => m.Pieces.Insert(index, _removed!);
}

/// <summary>A piece moves to another place in the tray order.</summary>
public sealed class MovePieceOp(int from, int to) : EditorOp
{
    public override string Kind => "movePiece";

    public override bool Apply(EditorModel m)
    {
        if (from < 0 || to < 0 || from >= m.Pieces.Count || to >= m.Pieces.Count || from == to) return false;
        Move(m, from, to);
        return true;
    }

    public override void Revert(EditorModel m) => Move(m, to, from);

    static void Move(EditorModel m, int a, int b)
    {
        var p = m.Pieces[a];
        m.Pieces.RemoveAt(a);
        m.Pieces.Insert(b, p);
    }
}

/// <summary>Edits of one piece: the piece as it was is kept whole and put back on undo.</summary>
public abstract class PieceOp(int index) : EditorOp
{
    EditorPiece? _before;
    protected int Index => index;

    public sealed override bool Apply(EditorModel m)
    {
        if (index < 0 || index >= m.Pieces.Count) return false;
        var before = m.Pieces[index].Copy();
        var piece = m.Pieces[index];
        if (!Change(piece)) return false;
        _before = before;
        return true;
    }

    protected abstract bool Change(EditorPiece p);

    public sealed override void Revert(EditorModel m) => m.Pieces[index] = _before!.Copy();
}

/// <summary>A piece gets another size (1 to 3 each way); slots inside both sizes stay.</summary>
public sealed class ResizePieceOp(int index, int width, int height) : PieceOp(index)
{
    public override string Kind => "pieceSize";

    protected override bool Change(EditorPiece p)
    {
        int w = Math.Clamp(width, 1, EditorPiece.MaxSide), h = Math.Clamp(height, 1, EditorPiece.MaxSide);
        if (w == p.Width && h == p.Height) return false;
        p.Resize(w, h);
        return true;
    }
}

/// <summary>One slot of a piece gets an object (or becomes a free place), with its facing and filler base.</summary>
public sealed class SetSlotOp(int index, int column, int row, EditorObject slot) : PieceOp(index)
{
    public override string Kind => "slot";

    protected override bool Change(EditorPiece p)
    {
        if (column < 0 || row < 0 || column >= p.Width || row >= p.Height) return false;
        if (!slot.IsEmpty && Array.IndexOf(EditorModel.SlotKinds, slot.type) < 0) return false;
        var value = slot.IsEmpty ? EditorObject.Empty : slot;
        if (p.SlotAt(column, row) == value) return false;
        p.SetSlot(column, row, value);
        return true;
    }
}

/// <summary>A piece's rotation is locked or freed.</summary>
public sealed class SetPieceLockOp(int index, bool locked) : PieceOp(index)
{
    public override string Kind => "pieceLock";

    protected override bool Change(EditorPiece p)
    {
        if (p.RotationLocked == locked) return false;
        p.RotationLocked = locked;
        return true;
    }
}

/// <summary>The world whose look and sounds the level takes.</summary>
public sealed class SetThemeOp(int theme) : EditorOp
{
    int _before;
    public override string Kind => "theme";
    public override bool AffectsPlay => false;

    public override bool Apply(EditorModel m)
    {
        int t = ((theme % EditorModel.Themes) + EditorModel.Themes) % EditorModel.Themes;
        if (t == m.Theme) return false;
        _before = m.Theme;
        m.Theme = t;
        return true;
    }

    public override void Revert(EditorModel m) => m.Theme = _before;
}

/// <summary>The level's name (at most 40 characters); typing in a row counts as one edit.</summary>
public sealed class SetNameOp(string name) : EditorOp
{
    string _before = "";
    string _after = name;
    public override string Kind => "name";
    public override bool AffectsPlay => false;

    public override bool Apply(EditorModel m)
    {
        var n = _after.Length > EditorModel.MaxName ? _after[..EditorModel.MaxName] : _after;
        if (n == m.Name) return false;
        _before = m.Name;
        _after = n;
        m.Name = n;
        return true;
    }

    public override void Revert(EditorModel m) => m.Name = _before;
    public override void Reapply(EditorModel m) => m.Name = _after;

    /// <summary>Takes the next keystroke's name into this edit.</summary>
    internal bool Merge(SetNameOp next, EditorModel m)
    {
        var n = next._after.Length > EditorModel.MaxName ? next._after[..EditorModel.MaxName] : next._after;
        if (n == m.Name) return false;
        _after = n;
        m.Name = n;
        return true;
    }
}

/// <summary>The edits made, for undo and redo; a new edit after undoing forgets what was undone.</summary>
public sealed class EditorHistory(EditorModel model)
{
    public const int MaxDepth = 500;
    readonly List<EditorOp> _done = new();
    readonly Stack<EditorOp> _undone = new();
    bool _mergeName;

    public EditorModel Model { get; } = model;
    /// <summary>Counts every change of the model (edits, undos, redos): the solver starts again when it moves.</summary>
    public int Version { get; private set; }
    public bool CanUndo => _done.Count > 0;
    public bool CanRedo => _undone.Count > 0;
    public int UndoDepth => _done.Count;
    /// <summary>Whether the last edit, undo or redo could change how the level plays.</summary>
    public bool LastAffectsPlay { get; private set; } = true;
    public event System.Action? Changed;

    /// <summary>Makes the edit; false when it changed nothing.</summary>
    public bool Do(EditorOp op)
    {
        if (op is SetNameOp name && _mergeName && _done.Count > 0 && _done[^1] is SetNameOp last)
        {
            if (!last.Merge(name, Model)) return false;
            Touch(last);
            return true;
        }
        if (!op.Apply(Model)) return false;
        _done.Add(op);
        if (_done.Count > MaxDepth) _done.RemoveAt(0);
        _undone.Clear();
        _mergeName = op is SetNameOp;
        Touch(op);
        return true;
    }

    /// <summary>Ends a run of typing: the next name edit is an edit of its own.</summary>
    public void EndTyping() => _mergeName = false;

    public bool Undo()
    {
        _mergeName = false;
        if (_done.Count == 0) return false;
        var op = _done[^1];
        _done.RemoveAt(_done.Count - 1);
        op.Revert(Model);
        _undone.Push(op);
        Touch(op);
        return true;
    }

    public bool Redo()
    {
        _mergeName = false;
        if (_undone.Count == 0) return false;
        var op = _undone.Pop();
        op.Reapply(Model);
        _done.Add(op);
        Touch(op);
        return true;
    }

    void Touch(EditorOp op)
    {
        Version++;
        LastAffectsPlay = op.AffectsPlay;
        Changed?.Invoke();
    }
}

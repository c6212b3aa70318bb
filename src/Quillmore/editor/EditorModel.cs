namespace Quillmore.Game.Editor;

/// <summary>What a place of the editor's board is: a cell with a floor, a cell without floor, or no cell.</summary>
public enum EditorCell { Floor, NoFloor, None }

/// <summary>A fixed board object or a piece slot as the editor holds it.</summary>
public sealed record EditorObject(InteractableType type, Direction direction = Direction.north, bool isFiller = false)
{
    /// <summary>Portals made together share a pair number above 0; removing one removes its partner.</summary>
    public int pair { get; init; }

    public bool IsEmpty => type is InteractableType.empty or InteractableType.none;
    public static readonly EditorObject Empty = new(InteractableType.empty);
}

/// <summary>One tray piece: up to 3x3 slots, slot of column d and row i at i + d * height.</summary>
public sealed class EditorPiece
{
    public const int MaxSide = 3;

    public EditorPiece(int width, int height)
    {
        Width = width;
        Height = height;
        Slots = Enumerable.Repeat(EditorObject.Empty, width * height).ToArray();
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public EditorObject[] Slots { get; private set; }
    public bool RotationLocked { get; set; }

    public EditorObject SlotAt(int d, int i) => Slots[i + d * Height];
    public void SetSlot(int d, int i, EditorObject slot) => Slots[i + d * Height] = slot;
    public bool HasObjects => Slots.Any(s => !s.IsEmpty);

    /// <summary>The piece with a new size; slots inside both sizes are kept in place.</summary>
    public void Resize(int width, int height)
    {
        var slots = Enumerable.Repeat(EditorObject.Empty, width * height).ToArray();
        for (int d = 0; d < Math.Min(width, Width); d++)
            for (int i = 0; i < Math.Min(height, Height); i++)
                slots[i + d * height] = SlotAt(d, i);
        (Width, Height, Slots) = (width, height, slots);
    }

    public EditorPiece Copy()
    {
        var p = new EditorPiece(Width, Height) { RotationLocked = RotationLocked };
        Array.Copy(Slots, p.Slots, Slots.Length);
        return p;
    }
}

/// <summary>The board part of the model (size, cells, start, objects), copied whole by edits that change the size.</summary>
public sealed class EditorBoard
{
    public EditorBoard(int width, int height)
    {
        Width = width;
        Height = height;
        Cells = Enumerable.Repeat(EditorCell.Floor, width * height).ToArray();
        Objects = Enumerable.Range(0, width * height).Select(_ => new List<EditorObject>()).ToArray();
        Start = (width / 2, 0);
    }

    public int Width { get; }
    public int Height { get; }
    public EditorCell[] Cells { get; }
    /// <summary>Per cell the objects standing on it, in build order (the last one is on top).</summary>
    public List<EditorObject>[] Objects { get; }
    /// <summary>The start cell; null when none is set (the level cannot be saved then).</summary>
    public (int x, int y)? Start { get; set; }
    /// <summary>Connection-line sprites carried over from a loaded file (the editor does not change them).</summary>
    public Dictionary<(int x, int y), (Direction direction, int id)> Connections { get; } = new();

    public int Index(int x, int y) => y + x * Height;
    public bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;
    public EditorCell CellAt(int x, int y) => Cells[Index(x, y)];
    public EditorObject? TopAt(int x, int y) => Objects[Index(x, y)] is { Count: > 0 } l ? l[^1] : null;

    /// <summary>A copy of the same size, or of a new size holding what lies inside both.</summary>
    public EditorBoard Copy(int? width = null, int? height = null)
    {
        var b = new EditorBoard(width ?? Width, height ?? Height) { Start = null };
        for (int x = 0; x < b.Width; x++)
            for (int y = 0; y < b.Height; y++)
            {
                if (!Inside(x, y)) continue;
                b.Cells[b.Index(x, y)] = CellAt(x, y);
                b.Objects[b.Index(x, y)].AddRange(Objects[Index(x, y)]);
            }
        if (Start is { } s && b.Inside(s.x, s.y)) b.Start = s;
        foreach (var (at, c) in Connections) if (b.Inside(at.x, at.y)) b.Connections[at] = c;
        b.DropLonePortals();
        return b;
    }

    /// <summary>Removes portals whose partner is gone (a partner left outside a smaller board).</summary>
    public void DropLonePortals()
    {
        var counts = new Dictionary<int, int>();
        foreach (var list in Objects)
            foreach (var o in list)
                if (o.type == InteractableType.portal && o.pair > 0) counts[o.pair] = counts.GetValueOrDefault(o.pair) + 1;
        foreach (var list in Objects)
            list.RemoveAll(o => o.type == InteractableType.portal && o.pair > 0 && counts[o.pair] < 2);
    }

    /// <summary>The cells holding a portal of pair <paramref name="pair"/>.</summary>
    public IEnumerable<(int x, int y)> PortalCells(int pair)
    {
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < Height; y++)
                if (Objects[Index(x, y)].Any(o => o.type == InteractableType.portal && o.pair == pair)) yield return (x, y);
    }

    public int NextPair() => Objects.SelectMany(l => l).Select(o => o.pair).DefaultIfEmpty(0).Max() + 1;
}

/// <summary>
/// The level the editor works on: the board, the tray, the number of balls the goal wants, the world
/// whose look it takes and its name. Edits go through <see cref="EditorHistory"/> so each can be undone.
/// </summary>
public sealed class EditorModel
{
    public const int MinWidth = 3, MaxWidth = 7, MinHeight = 5, MaxHeight = 9, MaxPieces = 8, MaxBalls = 9, Themes = 12, MaxName = 40;

    public EditorBoard Board { get; set; } = NewBoard(5, 7);
    public List<EditorPiece> Pieces { get; } = new();
    public int BallCount { get; set; } = 1;
    public int Theme { get; set; }
    public string Name { get; set; } = "";
    public string? Author { get; set; }
    /// <summary>Fields of a loaded file the editor keeps as they were.</summary>
    public bool IsTutorial { get; set; }
    public string? Note { get; set; }
    public InteractableType[] Needs { get; set; } = Array.Empty<InteractableType>();

    /// <summary>A board of floor cells with the start in the middle of the bottom row and a goal at the top.</summary>
    public static EditorBoard NewBoard(int width, int height)
    {
        var b = new EditorBoard(width, height);
        b.Objects[b.Index(width / 2, height - 1)].Add(new EditorObject(InteractableType.goal, Direction.south));
        return b;
    }

    /// <summary>Kinds a fixed board object may have, in the order the editor's tools show them.</summary>
    public static readonly InteractableType[] BoardKinds =
    {
        InteractableType.bumper, InteractableType.pop, InteractableType.goal, InteractableType.goalToggle, InteractableType.portal,
        InteractableType.flipper, InteractableType.zipper, InteractableType.dispenser, InteractableType.dispenserSwitch,
    };

    /// <summary>Kinds a piece slot may hold.</summary>
    public static readonly InteractableType[] SlotKinds =
    {
        InteractableType.bumper, InteractableType.pop, InteractableType.goal, InteractableType.goalToggle, InteractableType.filler,
        InteractableType.flipper, InteractableType.zipper, InteractableType.dispenserSwitch,
    };

    /// <summary>The editor's model of a loaded level; what it cannot show (connections, the note) is kept as it is.</summary>
    public static EditorModel FromLevel(Level level, string? name = null, int theme = 0)
    {
        var m = new EditorModel { BallCount = level.ballCount, Theme = Math.Clamp(theme, 0, Themes - 1), Name = name ?? "", IsTutorial = level.isTutorial, Note = level.note, Needs = level.needs };
        var b = new EditorBoard(level.Width, level.Height) { Start = null };
        for (int x = 0; x < level.Width; x++)
            for (int y = 0; y < level.Height; y++)
            {
                var block = level.BlockAt(x, y);
                b.Cells[b.Index(x, y)] = block is null ? EditorCell.None : block.blockState == BlockState.empty ? EditorCell.NoFloor : EditorCell.Floor;
                if (block is { isStart: true }) b.Start = (x, y);
                if (block is { switchConnectionOn: true }) b.Connections[(x, y)] = (block.switchConnectionDirection, block.ConnectionID);
            }
        foreach (var it in level.interactablesArray)
        {
            int x = (int)it.gridLoc.X, y = (int)it.gridLoc.Y;
            var o = new EditorObject(it.interactableType, it.direction, it.isFiller);
            // A file's portals share one pair number: they go together.
            if (it.interactableType == InteractableType.portal) o = o with { pair = 1 };
            b.Objects[b.Index(x, y)].Add(o);
        }
        m.Board = b;
        foreach (var p in level.piecesList)
        {
            var piece = new EditorPiece(Math.Clamp(p.Width, 1, LevelReader.MaxPieceSide), Math.Clamp(p.Height, 1, LevelReader.MaxPieceSide)) { RotationLocked = p.isRotationLocked };
            for (int k = 0; k < p.interactablesArray.Count && k < piece.Slots.Length; k++)
            {
                var s = p.interactablesArray[k];
                piece.Slots[k] = new EditorObject(s.interactableType, s.direction, s.isFiller);
            }
            m.Pieces.Add(piece);
        }
        return m;
    }

    /// <summary>The level as the game plays it (no hints: they come from the solver).</summary>
    public Level ToLevel()
    {
        var b = Board;
        var level = new Level
        {
            gridSize = new Vector2(b.Width, b.Height), ballCount = BallCount, isTutorial = IsTutorial, note = Note, needs = Needs,
            blocksArray = new ABlock?[b.Width * b.Height],
            name = Name.Length > 0 ? Name : null, theme = Theme, author = Author,
        };
        var objects = new List<AInteractable>();
        for (int x = 0; x < b.Width; x++)
            for (int y = 0; y < b.Height; y++)
            {
                var kind = b.CellAt(x, y);
                if (kind == EditorCell.None) continue;
                var block = new ABlock
                {
                    gridLoc = new Vector2(x, y), blockState = kind == EditorCell.NoFloor ? BlockState.empty : BlockState.filled,
                    isStart = b.Start == (x, y),
                };
                if (b.Connections.TryGetValue((x, y), out var c)) (block.switchConnectionOn, block.switchConnectionDirection, block.ConnectionID) = (true, c.direction, c.id);
                level.blocksArray[b.Index(x, y)] = block;
            }
        // Build order: column by column, each cell's objects bottom first.
        for (int x = 0; x < b.Width; x++)
            for (int y = 0; y < b.Height; y++)
                if (b.CellAt(x, y) != EditorCell.None)
                    foreach (var o in b.Objects[b.Index(x, y)])
                        objects.Add(new AInteractable { gridLoc = new Vector2(x, y), interactableType = o.type, direction = o.direction, isFiller = o.isFiller });
        level.interactablesArray = objects.ToArray();
        foreach (var p in Pieces)
        {
            var a = new APiece { gridSize = new Vector2(p.Width, p.Height), isRotationLocked = p.RotationLocked };
            for (int k = 0; k < p.Slots.Length; k++)
            {
                var s = p.Slots[k];
                a.interactablesArray.Add(new AInteractable
                {
                    gridLoc = new Vector2(k / p.Height, k % p.Height), interactableType = s.IsEmpty ? InteractableType.empty : s.type,
                    direction = s.direction, isFiller = s.isFiller,
                });
            }
            level.piecesList.Add(a);
        }
        return level;
    }

    /// <summary>What keeps the level from being played or saved, each with the cell (or piece) it concerns; empty when none.</summary>
    public List<EditorProblem> Problems()
    {
        var list = new List<EditorProblem>();
        var b = Board;
        if (b.Start is not { } s || b.CellAt(s.x, s.y) == EditorCell.None) list.Add(new EditorProblem("editorNoStart", null, -1));
        var portals = new List<(int x, int y)>();
        for (int x = 0; x < b.Width; x++)
            for (int y = 0; y < b.Height; y++)
                if (b.Objects[b.Index(x, y)].Any(o => o.type == InteractableType.portal)) portals.Add((x, y));
        if (portals.Count == 1) list.Add(new EditorProblem("editorLonePortal", portals[0], -1));
        for (int k = 0; k < Pieces.Count; k++)
            if (!Pieces[k].HasObjects) list.Add(new EditorProblem("editorEmptyPiece", null, k));
        return list;
    }

    public EditorModel Copy()
    {
        var m = new EditorModel { Board = Board.Copy(), BallCount = BallCount, Theme = Theme, Name = Name, Author = Author, IsTutorial = IsTutorial, Note = Note, Needs = Needs };
        m.Pieces.AddRange(Pieces.Select(p => p.Copy()));
        return m;
    }
}

/// <summary>Why a level cannot be saved: the text's key, and the cell or piece it points at.</summary>
public sealed record EditorProblem(string key, (int x, int y)? cell, int piece);

using Quillmore.Game.Harness;

namespace Quillmore.Game.Solver;

/// <summary>One move the search has made on the board: a piece placed, or a fixed object tapped.</summary>
public readonly record struct SolverMove(bool isPress, int piece, int turns, int x, int y)
{
    public static SolverMove Place(int piece, int turns, int x, int y) => new(false, piece, turns, x, y);
    public static SolverMove Press(int x, int y) => new(true, -1, 0, x, y);
}

/// <summary>
/// The shape a piece takes after a number of clockwise turns, read from the game's own piece:
/// its size and, column by column, what each place holds.
/// </summary>
public sealed class PieceLayout
{
    public int turns;
    public int width, height;
    /// <summary>Per place (row i of column d at i + d * height): the object's kind, facing and filler base.</summary>
    public InteractableType[] types = Array.Empty<InteractableType>();
    public Direction[] directions = Array.Empty<Direction>();
    public bool[] fillers = Array.Empty<bool>();

    public bool IsEmpty(int k) => types[k] is InteractableType.empty or InteractableType.none;

    /// <summary>Text that two layouts share exactly when they put the same objects in the same places.</summary>
    public string Key()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(width).Append('x').Append(height).Append(':');
        for (int k = 0; k < types.Length; k++)
        {
            if (IsEmpty(k)) { sb.Append("_,"); continue; }
            sb.Append((int)types[k]).Append('/').Append(SolverSession.Facing(types[k], directions[k])).Append(fillers[k] ? "f" : "").Append(',');
        }
        return sb.ToString();
    }
}

/// <summary>What one launch did, as the search needs it.</summary>
public sealed class RunTrace
{
    public bool win;
    public string result = "fail";
    /// <summary>The cells the run looked at (the start cell, then every cell the routing looked up), first look first, as list positions.</summary>
    public List<int> observed = new();
    /// <summary>The run did not end by itself (cycle, work or time limit, or the caller's stop): its outcome is unknown.</summary>
    public bool cutShort;
    /// <summary>The cells on the balls' paths, as list positions.</summary>
    public HashSet<int> pathCells = new();
    /// <summary>The first ball's path in order, as list positions.</summary>
    public List<int> path = new();
    /// <summary>The run was answered by the rules alone, not played in the game.</summary>
    public bool fast;
    /// <summary>Before the launch: per list position, a code of the objects on the cell and their facings.</summary>
    public long[] cellCodes = Array.Empty<long>();
    public double seconds;
}

/// <summary>
/// The real game screen on one level in the headless host, driven by the search: pieces are turned,
/// picked up and let go over a drop target as a pointer does, fixed objects are tapped, the plunger is
/// pulled and released, and runs and placements are taken back through the game's own undo. The routing
/// tells which cells each run looked at. A won run cannot be undone in the game, so the board is then
/// built afresh and the moves made so far are made again.
/// </summary>
public sealed class SolverSession
{

    readonly World[] _worlds;
    readonly int _worldNum, _levelNum;
    readonly Level? _fileLevel;
    readonly List<SolverMove> _applied = new();
    readonly List<int> _lookups = new();
    bool[] _seen = Array.Empty<bool>();
    PlaySession _session = null!;
    bool _dirty;

    public SolverSession(World[] worlds, int worldNum, int levelNum, Level? fileLevel)
    {
        _worlds = worlds;
        _worldNum = worldNum;
        _levelNum = levelNum;
        _fileLevel = fileLevel;
        Level = fileLevel ?? worlds[worldNum].levels[levelNum];
        Width = (int)Level.gridSize.X;
        Height = (int)Level.gridSize.Y;
        Build();
        Layouts = ReadLayouts();
    }

    public Level Level { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>How many times the board has been built (the first build and one after each won or endless run).</summary>
    public int Builds { get; private set; }
    /// <summary>Per piece, its distinct layouts (turns 0 to 3 that differ; one for a piece that cannot be turned).</summary>
    public List<PieceLayout>[] Layouts { get; }
    public PlaySession Play => _session;
    public IReadOnlyList<SolverMove> Applied => _applied;

    public int Index(int x, int y) => y + x * Height;
    public (int x, int y) Cell(int index) => (index / Height, index % Height);

    // The screen's builder and level controller, found once a build: the scene is searched for them otherwise.
    PinballBuilder _builder = null!;
    PinballManager _pm = null!;

    Piece PieceAt(int k) => _builder.trayManager!.pieceList[k];

    Block? CellAt(int x, int y)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return null;
        int i = Index(x, y);
        var list = _builder.blockList;
        return i < list.Count ? list[i] : null;
    }

    Interactable? TurnableAt(int x, int y) => PlaySession.TurnableOn(CellAt(x, y));

    void Build()
    {
        _session = PlaySession.Start(_worlds, _worldNum, _levelNum, _fileLevel);
        _session.Runtime.Audio.RecordPlayed = false;
        var cursor = PlayerConfigurationManager.Find(_session.Runtime)?.cursorManager;
        if (cursor != null) cursor.useKeyboard = false;
        var builder = _builder = _session.Builder;
        _pm = _session.Manager;
        _seen = new bool[Math.Max(1, Width * Height)];
        builder.cellLookedUp = cell =>
        {
            int i = Index((int)cell.gridLoc.X, (int)cell.gridLoc.Y);
            if (i < 0 || i >= _seen.Length || _seen[i]) return;
            _seen[i] = true;
            _lookups.Add(i);
        };
        Builds++;
        _dirty = false;
    }

    /// <summary>Builds the board again and makes the moves made so far once more.</summary>
    void Rebuild()
    {
        Build();
        var moves = _applied.ToArray();
        _applied.Clear();
        foreach (var m in moves)
        {
            bool ok = m.isPress ? Press(m.x, m.y) : Place(m.piece, m.turns, m.x, m.y);
            if (!ok) throw new InvalidOperationException($"the board built again refused a move it took before ({m})");
        }
    }

    void EnsureReady()
    {
        if (_dirty) Rebuild();
    }

    /// <summary>The facing that tells two objects apart: a flipper looks and acts the same after a half turn, a filler has none.</summary>
    public static int Facing(InteractableType type, Direction d) => type switch
    {
        InteractableType.flipper => d == Direction.none ? 4 : (int)d % 2,
        InteractableType.filler => 0,
        _ => (int)d,
    };

    List<PieceLayout>[] ReadLayouts()
    {
        var tray = _builder.trayManager;
        int n = tray?.pieceList.Count ?? 0;
        var result = new List<PieceLayout>[n];
        for (int k = 0; k < n; k++)
        {
            var piece = PieceAt(k);
            var list = new List<PieceLayout>();
            var keys = new HashSet<string>();
            for (int t = 0; t < 4; t++)
            {
                if ((int)piece.direction != t) break;
                var layout = Read(piece, t);
                if (keys.Add(layout.Key())) list.Add(layout);
                Turn(piece);
                if ((int)piece.direction == t) break; // the piece may not be turned
            }
            // Back to its first facing.
            for (int guard = 0; guard < 4 && piece.direction != Direction.north; guard++) Turn(piece);
            result[k] = list;
        }
        return result;
    }

    static PieceLayout Read(Piece piece, int turns)
    {
        var items = piece.currentInteractablesList;
        var layout = new PieceLayout
        {
            turns = turns,
            width = (int)piece.currentGridSize.X,
            height = (int)piece.currentGridSize.Y,
            types = new InteractableType[items.Count],
            directions = new Direction[items.Count],
            fillers = new bool[items.Count],
        };
        for (int i = 0; i < items.Count; i++)
        {
            layout.types[i] = items[i].interactableType;
            layout.directions[i] = items[i].direction;
            layout.fillers[i] = items[i].isFiller;
        }
        return layout;
    }

    void Turn(Piece piece)
    {
        piece.SetRotation(true);
        Settle();
    }

    void Settle()
    {
        var pm = _pm;
        if (pm.boardState == BoardState.undo) _session.Host.RunUntil(() => pm.boardState is not BoardState.undo, 30f);
    }

    /// <summary>Whether the game takes piece <paramref name="k"/>, turned <paramref name="turns"/> times, with its anchor on (x, y) as it lies now.</summary>
    public bool CanPlace(int k, int turns, int x, int y)
    {
        EnsureReady();
        var piece = PieceAt(k);
        if (piece.onBoard || piece.isLocked) return false;
        // The game's own test of each place, on the layout read from the piece in that turn: turning the piece in
        // the tray for every look would cost more than the launches.
        PieceLayout? layout = null;
        foreach (var l in Layouts[k]) if (l.turns == turns) layout = l;
        if (layout == null)
        {
            TurnTo(piece, turns);
            var list = piece.CheckValidBlockList(new Vector2(x, y));
            if (list.Count == 0) return false;
            foreach (var c in list) if (c == null) return false;
            return true;
        }
        for (int d = 0; d < layout.width; d++)
            for (int i = 0; i < layout.height; i++)
            {
                int slot = i + d * layout.height;
                var type = slot < layout.types.Length ? layout.types[slot] : InteractableType.none;
                bool filler = slot < layout.fillers.Length && layout.fillers[slot];
                if (!Piece.CellTakes(CellAt(x + d, y + i), type, filler)) return false;
            }
        return true;
    }

    void TurnTo(Piece piece, int turns)
    {
        for (int guard = 0; guard < 4 && (int)piece.direction != turns; guard++) Turn(piece);
    }

    /// <summary>Turns piece <paramref name="k"/>, picks it up and lets go over (x, y); true when it landed there.</summary>
    public bool Place(int k, int turns, int x, int y)
    {
        EnsureReady();
        var piece = PieceAt(k);
        if (piece.onBoard || piece.isLocked) return false;
        TurnTo(piece, turns);
        if ((int)piece.direction != turns) return false;
        piece.PickUp();
        Settle();
        piece.ReleaseOver(PieceMoveDriver.DropTarget(_session, x, y));
        Settle();
        var anchor = piece.anchorBlock;
        bool landed = piece.onBoard && anchor != null && (int)anchor.gridLoc.X == x && (int)anchor.gridLoc.Y == y;
        if (!landed)
        {
            if (piece.onBoard) Undo();
            return false;
        }
        _applied.Add(SolverMove.Place(k, turns, x, y));
        Breathe();
        return true;
    }

    int _movesSinceFrames;

    /// <summary>
    /// Lets the game's time run on now and then. Placements and undos settle without frames, and the launches the rules
    /// answer take none, but what the screen does after a move (its tweens, bursts and sounds, objects destroyed after a
    /// while) waits for time to pass: without it, it would pile up and every move would cost more than the last.
    /// </summary>
    void Breathe()
    {
        if (++_movesSinceFrames < MovesBetweenFrames) return;
        _movesSinceFrames = 0;
        _session.Host.Run(SettleSeconds);
    }

    /// <summary>Moves made between two spells of game time, and the game seconds each spell lasts.</summary>
    const int MovesBetweenFrames = 512;
    const float SettleSeconds = 2.5f;

    /// <summary>Taps the fixed pop bumper or flipper on (x, y); true when it turned.</summary>
    public bool Press(int x, int y)
    {
        EnsureReady();
        var it = TurnableAt(x, y);
        if (it == null || it.isLocked) return false;
        var before = it.direction;
        var e = new PointerEventData();
        it.OnPointerDown(e);
        _session.Host.Step(1);
        it.OnPointerUp(e);
        _session.Host.Step(1);
        Settle();
        if (it.direction == before) return false;
        _applied.Add(SolverMove.Press(x, y));
        return true;
    }

    /// <summary>Takes back the last move: a placement through the game's undo, a tap by tapping on round to the first facing.</summary>
    public void UndoLast()
    {
        EnsureReady();
        if (_applied.Count == 0) return;
        var m = _applied[^1];
        if (m.isPress)
        {
            var it = TurnableAt(m.x, m.y);
            // Tap on round until the object is back where it stood before the last tap: a pop bumper flips
            // between two facings, a flipper turns a quarter each tap.
            _applied.RemoveAt(_applied.Count - 1);
            int period = it is FlipperInteractable ? 4 : 2;
            for (int i = 0; i < period - 1; i++)
            {
                var e = new PointerEventData();
                it!.OnPointerDown(e);
                _session.Host.Step(1);
                it.OnPointerUp(e);
                _session.Host.Step(1);
            }
            Settle();
            return;
        }
        _applied.RemoveAt(_applied.Count - 1);
        Undo();
    }

    /// <summary>The game's undo request, run until the board is back in play.</summary>
    void Undo()
    {
        _pm.Undo();
        Settle();
    }

    /// <summary>Launches a ball and runs until the run has ended; the board is then ready for the next move.</summary>
    /// <summary>Plays launches through the rules-only run where the board allows it (<see cref="FastRun"/>); else always in the game.</summary>
    public bool UseFastPath { get; set; } = true;
    /// <summary>Launches answered by the rules-only run, and launches played in the game.</summary>
    public long FastRuns { get; private set; }
    public long GameRuns { get; private set; }
    readonly FastRun _fast = new();

    /// <summary>
    /// The launch by the rules alone, on the board as it stands, leaving the game screen untouched; null when the board
    /// holds something those rules do not cover.
    /// </summary>
    /// <param name="toCycleLimit">Follow an endless run to the cycle limit as the game does (a longer path, the same outcome).</param>
    public RunTrace? RunFast(bool toCycleLimit = false)
    {
        EnsureReady();
        if (!_fast.Read(_pm, _builder)) return null;
        _fast.toCycleLimit = toCycleLimit;
        _fast.Run();
        // The rules leave the screen as it was: what the cells hold is read only for a win, whose code needs it.
        var trace = new RunTrace { cellCodes = _fast.win ? CellCodes() : Array.Empty<long>(), win = _fast.win, result = _fast.win ? "win" : "fail", fast = true };
        trace.observed.AddRange(_fast.observed);
        trace.path.AddRange(_fast.path);
        foreach (int c in _fast.path) trace.pathCells.Add(c);
        return trace;
    }

    /// <param name="stop">Asked every few frames while the ball runs: true stops the run there, cut short.</param>
    public RunTrace Run(Func<bool>? stop = null)
    {
        if (UseFastPath && RunFast() is { } fast)
        {
            FastRuns++;
            return fast;
        }
        GameRuns++;
        return RunInGame(stop);
    }

    /// <summary>The launch played on the game screen, frame by frame, and taken back through the game's undo.</summary>
    public RunTrace RunInGame(Func<bool>? stop = null)
    {
        EnsureReady();
        // A launch in the game lets its own time pass; boards played so are never given more (their runs would not
        // then start from the same moment after the last move as they always have).
        _movesSinceFrames = 0;
        var trace = new RunTrace { cellCodes = CellCodes() };
        Array.Clear(_seen);
        _lookups.Clear();
        var pm = _pm;
        if (pm.startingBlock is { } start)
        {
            int s = Index((int)start.gridLoc.X, (int)start.gridLoc.Y);
            _seen[s] = true;
            _lookups.Add(s);
        }
        var outcome = _session.Launch(stop);
        trace.result = outcome.result;
        trace.cutShort = outcome.cutShort;
        trace.win = outcome.result == "win" && !outcome.cutShort;
        trace.seconds = outcome.seconds;
        trace.observed.AddRange(_lookups);
        foreach (var ball in pm.currentBallList)
            foreach (var c in ball.blocksVisited)
                if (c != null)
                {
                    int i = Index((int)c.gridLoc.X, (int)c.gridLoc.Y);
                    trace.pathCells.Add(i);
                    if (ReferenceEquals(ball, pm.currentBallList[0])) trace.path.Add(i);
                }
        if (outcome.result == "fail")
        {
            _session.Undo();
            if (pm.boardState is not (BoardState.play or BoardState.dragging)) _dirty = true;
        }
        else
        {
            // A won run stays won, and an endless one never ends: the board is built afresh before the next move.
            _dirty = true;
        }
        return trace;
    }

    /// <summary>Per list position, the objects on the cell (kind, facing, filler base), bottom to top, packed into a number.</summary>
    long[] CellCodes()
    {
        var codes = new long[Width * Height];
        var cells = _builder.blockList;
        for (int i = 0; i < cells.Count && i < codes.Length; i++)
        {
            var cell = cells[i];
            if (cell == null) { codes[i] = -1; continue; }
            long code = cell.currentBlockState == BlockState.filled ? 1 : 2;
            foreach (var it in cell.interactablesList)
            {
                if (it.IsDestroyed) continue;
                code = code * 1031 + ((int)it.interactableType * 8 + Facing(it.interactableType, it.direction)) * 2 + (it.isFiller ? 1 : 0) + 1;
            }
            codes[i] = code;
        }
        return codes;
    }

    /// <summary>
    /// How many facings that tell runs apart the fixed object on the cell at a list position can be tapped to: two
    /// for a pop bumper (it flips), two for a flipper (it looks and acts the same after a half turn), none for a
    /// cell without a pop bumper or flipper free to turn.
    /// </summary>
    public int TurnableStates(int index)
    {
        EnsureReady();
        var (x, y) = Cell(index);
        var it = TurnableAt(x, y);
        return it == null || it.isLocked ? 0 : 2;
    }
}

using System.Diagnostics;
using System.Text.Json.Nodes;
using Quillmore.Game.Solver;

namespace Quillmore.Game.Generator;

/// <summary>A generated puzzle with its proof.</summary>
public sealed class GeneratedPuzzle
{
    /// <summary>The level in the level file's shape, hints and the "generated" object included.</summary>
    public JsonObject level = new();
    public long seed;
    public int world;
    public Difficulty difficulty;
    public DifficultyScore score = new();
    /// <summary>Launches played to make it: the construction's probes and every search.</summary>
    public long launches;
    public double seconds;
    /// <summary>Candidates tried before this one was kept.</summary>
    public int attempts;
}

/// <summary>Why no puzzle came out.</summary>
public sealed class GeneratorFailure : Exception
{
    public GeneratorFailure(string message) : base(message) { }
}

/// <summary>
/// Makes puzzles by building a winning run first and then making it the only one. A candidate is built on
/// the real game: a ball is launched on the board, an element of the world's vocabulary (a piece, a fixed
/// object, a hole with its filler, two portals) is laid on a cell of its way after the last element, and the
/// ball is launched again, until the elements are used up; the goal goes where the ball's way ends, facing
/// it, and goal toggles may go on cells it passes. The moves that put the pieces there are the intended
/// solution. The solver then counts the solutions (stopping at two): while another exists, a cell its balls
/// pass that the intended run never looks at is taken out of the board (or made a hole), which cannot
/// change the intended run. Last, every fixed object, hole and missing cell that can go without making a
/// second solution is taken away, so everything left matters, and the tray is shuffled.
///
/// Every choice comes from a <see cref="GeneratorRandom"/> seeded by (seed, world, difficulty) and every
/// search is bounded by its number of launches, never by the clock: the same request gives the same level on
/// any machine. The clock only bounds the whole job (<see cref="GenerateOptions.budgetSeconds"/>).
/// </summary>
public sealed class PuzzleGenerator
{
    readonly World[] _worlds;
    readonly int _world;
    readonly Difficulty _difficulty;
    readonly long _seed;
    readonly GenerateOptions _options;
    readonly Probe _probe;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    long _searchLaunches;
    GeneratorRandom _rng = new(0);

    public const long MaxSeed = 1_000_000_000_000L;

    PuzzleGenerator(World[] worlds, int world, Difficulty difficulty, long seed, GenerateOptions options)
    {
        _worlds = worlds;
        _world = world;
        _difficulty = difficulty;
        _seed = seed;
        _options = options;
        _probe = new Probe(worlds, world);
    }

    /// <summary>One puzzle for the request, or <see cref="GeneratorFailure"/> when none was proven in time.</summary>
    public static GeneratedPuzzle Generate(World[] worlds, int world, Difficulty difficulty, long seed, GenerateOptions? options = null)
    {
        if (world < 0 || world >= worlds.Length) throw new ArgumentOutOfRangeException(nameof(world));
        if (seed < 0 || seed > MaxSeed) throw new ArgumentOutOfRangeException(nameof(seed));
        return new PuzzleGenerator(worlds, world, difficulty, seed, options ?? new GenerateOptions()).Run();
    }

    GeneratedPuzzle Run()
    {
        for (int attempt = 0; ; attempt++)
        {
            _options.cancel.ThrowIfCancellationRequested();
            if (OutOfTime || attempt >= _options.maxAttempts)
                throw new GeneratorFailure($"no {_difficulty} puzzle for world {_world} proven within {_options.budgetSeconds:0.#} s ({attempt} candidates tried)");
            _options.progress?.Invoke(Math.Min(0.95, _clock.Elapsed.TotalSeconds / Math.Max(0.1, _options.expectedSeconds)));
            _rng = new GeneratorRandom(GeneratorRandom.Mix(_seed, _world, (int)_difficulty, attempt));
            var made = TryCandidate();
            if (made == null) continue;
            // A puzzle finished after the budget is not given: the answer is that none came in time.
            if (OutOfTime) continue;
            made.attempts = attempt + 1;
            made.launches = _probe.Launches + _searchLaunches;
            made.seconds = _clock.Elapsed.TotalSeconds;
            return made;
        }
    }

    /// <summary>Other solutions the search collects in one round of making the intended one the only one.</summary>
    const int OthersPerRound = 4;

    bool OutOfTime => _clock.Elapsed.TotalSeconds > _options.budgetSeconds;

    // ---- the shape of a request ----

    (int wLo, int wHi, int hLo, int hHi) Size() => _difficulty switch
    {
        Difficulty.easy => (3, 4, 5, 6),
        Difficulty.medium => (4, 5, 5, 7),
        Difficulty.hard => (4, 6, 6, 7),
        _ => (5, 6, 6, 8),
    };

    int PieceCount() => _difficulty switch
    {
        Difficulty.easy => 1,
        Difficulty.medium => 2,
        Difficulty.hard => 3,
        _ => 4,
    };

    /// <summary>
    /// On hard and expert puzzles the switch stands on the board: a switch piece could lie anywhere on the first
    /// ball's way before the belt, each place another solution that no missing cell can shut out.
    /// </summary>
    bool SwitchOnBoard => _difficulty >= Difficulty.hard;

    bool CountsAsPiece(Element e) => WorldKit.IsPiece(e) && !(e == Element.switchAndDispenser && SwitchOnBoard);

    /// <summary>The elements of one candidate, in the order they are laid along the ball's way.</summary>
    List<Element> PickElements()
    {
        var all = WorldKit.Elements(_world);
        var idea = WorldKit.Idea(_world);
        var pieces = all.Where(WorldKit.IsPiece).ToList();
        var fixedOnes = all.Where(e => !WorldKit.IsPiece(e)).ToList();
        var list = new List<Element>();
        if (idea.Count > 0) list.Add(_rng.Pick(idea));
        int wantPieces = PieceCount();
        int wantFixed = _difficulty switch { Difficulty.easy => 0, Difficulty.medium => _rng.Range(0, 1), Difficulty.hard => 1, _ => _rng.Range(1, 2) };
        if (_world == 0) wantFixed = Math.Min(wantFixed, 1);
        while (list.Count(CountsAsPiece) < wantPieces)
        {
            // The world's own pieces come more often than the older ones.
            var pool = _difficulty == Difficulty.easy && idea.Any(WorldKit.IsPiece) ? idea.Where(WorldKit.IsPiece).ToList() : pieces;
            var e = _rng.Chance(0.45) ? Element.pieceBumper : _rng.Pick(pool);
            if (e == Element.switchAndDispenser && list.Contains(e)) e = Element.pieceBumper;
            list.Add(e);
        }
        while (list.Count(e => !WorldKit.IsPiece(e)) < wantFixed + (idea.Any(e => !WorldKit.IsPiece(e)) ? 1 : 0) && fixedOnes.Count > 0)
        {
            var e = _rng.Pick(fixedOnes);
            if (e == Element.portals && list.Contains(e)) e = Element.boardBumper;
            list.Add(e);
        }
        // The easy puzzles keep the world's idea first and alone; the others mix the order.
        if (_difficulty != Difficulty.easy) _rng.Shuffle(list);
        // The second ball is put out last, once the first ball's way is built, so it can join that way.
        int sd = list.IndexOf(Element.switchAndDispenser);
        if (sd >= 0) { list.RemoveAt(sd); list.Add(Element.switchAndDispenser); }
        return list;
    }

    // ---- one candidate ----

    sealed class Build
    {
        public BoardSketch sketch = null!;
        public List<SolverMove> moves = new();
        /// <summary>Cells covered by the objects of placed pieces.</summary>
        public HashSet<(int, int)> covered = new();
        /// <summary>Cells where an element stands (fixed or placed), in the order they were laid.</summary>
        public List<(int x, int y)> elementCells = new();
        /// <summary>Holes a placed piece stands on: they belong to the solution and are never taken away.</summary>
        public HashSet<(int, int)> bridged = new();
        /// <summary>A switch lies on the first ball's way: a dispenser must put out a second ball.</summary>
        public bool wantsSecondBall;
        public Build Clone() => new()
        {
            wantsSecondBall = wantsSecondBall,
            sketch = sketch.Clone(), moves = moves.ToList(), covered = covered.ToHashSet(),
            elementCells = elementCells.ToList(), bridged = bridged.ToHashSet(),
        };
    }

    GeneratedPuzzle? TryCandidate()
    {
        var (wLo, wHi, hLo, hHi) = Size();
        int w = _rng.Range(wLo, wHi), h = _rng.Range(hLo, hHi);
        var b = new Build { sketch = new BoardSketch(w, h, _rng.Next(w)) };
        var elements = PickElements();
        var idea = WorldKit.Idea(_world);

        foreach (var e in elements)
        {
            var next = Lay(b, e);
            if (next == null) return null;
            b = next;
        }
        if (!PlaceGoal(b)) return null;
        if (b.wantsSecondBall && !Steer(b)) return null;
        AddToggles(b);
        if (!Sound(b.sketch, b.moves)) return null;

        // Make the intended solution the only one.
        SolveResult? proof = null;
        for (int round = 0; round < 10; round++)
        {
            // Several other solutions at once, so one round can shut out each of them.
            proof = Count(b.sketch.ToLevel(), OthersPerRound + 1);
            if (proof == null) return null;
            if (proof.proven && proof.count == 1) break;
            if (!Block(b, proof)) return null;
            proof = null;
        }
        if (proof == null) return null;

        // Take away whatever does not matter.
        proof = Prune(b, proof, elements, idea);

        // Every piece must lie on the balls' way.
        var final = _probe.Run(b.sketch, b.moves);
        if (!final.Win) return null;
        foreach (var m in b.moves.Where(m => !m.isPress))
            if (!PieceCells(b.sketch, m).Any(final.passed.Contains)) return null;
        if (idea.Count > 0 && !IdeaPresent(b.sketch, idea)) return null;
        if (!NeedsMet(final)) return null;

        var score = DifficultyScore.Measure(b.moves, proof.nodes, b.sketch.pieces.Count);
        if (!DifficultyScore.Fits(_difficulty, score.value)) return null;

        return Finish(b, score);
    }

    /// <summary>Lays one element on the ball's way after the last one; null when it finds no place.</summary>
    Build? Lay(Build b, Element e)
    {
        var run = _probe.Run(b.sketch, b.moves);
        var path = run.First;
        int from = 0;
        // A switch changes nothing of the way, so it may lie anywhere on it; everything else goes after the last element.
        if (e != Element.switchAndDispenser)
            for (int i = 0; i < path.Count; i++)
                if (b.elementCells.Contains(path[i])) from = i + 1;
        var spots = new List<(int x, int y)>();
        for (int i = from; i < path.Count; i++)
        {
            var c = path[i];
            // A cell the ball passed before the last element would change the way before it too.
            if (spots.Contains(c) || !Free(b, c) || path.IndexOf(c) < from) continue;
            bool onStart = b.sketch.IsStart(c.x, c.y);
            if (onStart && !CountsAsPiece(e)) continue;
            if (onStart && e is Element.fillerOverHole or Element.fillerBumperOverHole or Element.fillerPopOverHole) continue;
            spots.Add(c);
        }
        // Later cells first: the ball gets somewhere before it is turned.
        for (int tries = 0; tries < 6 && spots.Count > 0; tries++)
        {
            // The switch goes anywhere: the first ball needs room beyond it to reach the goal.
            int k = e == Element.switchAndDispenser ? _rng.Next(spots.Count)
                : spots.Count - 1 - Math.Min(spots.Count - 1, _rng.Next(Math.Min(spots.Count, 4)) + (tries > 2 ? _rng.Next(spots.Count) : 0));
            var spot = spots[Math.Clamp(k, 0, spots.Count - 1)];
            var next = LayAt(b, e, spot, run);
            if (next != null) return next;
        }
        return null;
    }

    bool Free(Build b, (int x, int y) c) =>
        b.sketch.CellAt(c.x, c.y) == '.' && !b.sketch.HasObject(c.x, c.y) && !b.covered.Contains(c);

    Direction RandomFacing() => Directions.All[_rng.Next(4)];

    Build? LayAt(Build b, Element e, (int x, int y) c, ProbeResult before)
    {
        var n = b.Clone();
        var s = n.sketch;
        switch (e)
        {
            case Element.pieceBumper:
                return WithPiece(n, c, new SketchPiece(1, 1, new[] { new SketchSlot(InteractableType.bumper, RandomFacing()) }), before);
            case Element.pieceZipper:
                return WithPiece(n, c, new SketchPiece(1, 1, new[] { new SketchSlot(InteractableType.zipper, RandomFacing()) }), before);
            case Element.pieceFlipper:
                return WithPiece(n, c, new SketchPiece(1, 1, new[] { new SketchSlot(InteractableType.flipper, RandomFacing()) }), before);
            case Element.piecePop:
                return WithPiece(n, c, _rng.Chance(0.5)
                    ? new SketchPiece(1, 1, new[] { new SketchSlot(InteractableType.pop, RandomFacing()) })
                    : new SketchPiece(1, 2, new[] { new SketchSlot(InteractableType.pop, RandomFacing()), new SketchSlot(InteractableType.empty) }), before);
            case Element.longPiece:
            {
                var patterns = new[]
                {
                    new[] { InteractableType.bumper, InteractableType.empty },
                    new[] { InteractableType.bumper, InteractableType.goalToggle },
                    new[] { InteractableType.bumper, InteractableType.empty, InteractableType.bumper },
                    new[] { InteractableType.bumper, InteractableType.empty, InteractableType.goalToggle },
                };
                var p = _rng.Pick(patterns);
                if (_rng.Chance(0.5)) p = p.Reverse().ToArray();
                var slots = p.Select(t => t == InteractableType.bumper ? new SketchSlot(t, RandomFacing()) : new SketchSlot(t)).ToArray();
                return WithPiece(n, c, new SketchPiece(1, slots.Length, slots), before);
            }
            case Element.fillerOverHole:
                s.SetCell(c.x, c.y, '~');
                n.bridged.Add(c);
                return WithPiece(n, c, new SketchPiece(1, 1, new[] { new SketchSlot(InteractableType.filler, Direction.north, true) }), before);
            case Element.fillerBumperOverHole:
                s.SetCell(c.x, c.y, '~');
                n.bridged.Add(c);
                return WithPiece(n, c, new SketchPiece(1, 1, new[] { new SketchSlot(InteractableType.bumper, RandomFacing(), true) }), before);
            case Element.fillerPopOverHole:
                s.SetCell(c.x, c.y, '~');
                n.bridged.Add(c);
                return WithPiece(n, c, new SketchPiece(1, 1, new[] { new SketchSlot(InteractableType.pop, RandomFacing(), true) }), before);
            case Element.switchAndDispenser:
                return WithDispenser(n, c, before);
            case Element.boardBumper:
                s.objects.Add(new SketchObject(InteractableType.bumper, c.x, c.y, RandomFacing()));
                return Fixed(n, c, before);
            case Element.boardZipper:
                s.objects.Add(new SketchObject(InteractableType.zipper, c.x, c.y, RandomFacing()));
                return Fixed(n, c, before);
            case Element.boardPop:
            case Element.boardFlipper:
            {
                var type = e == Element.boardPop ? InteractableType.pop : InteractableType.flipper;
                s.objects.Add(new SketchObject(type, c.x, c.y, RandomFacing()));
                // Sometimes the object must be tapped round first: the tap is part of the solution.
                if (_rng.Chance(_difficulty == Difficulty.easy ? 0.3 : 0.5)) n.moves.Add(SolverMove.Press(c.x, c.y));
                return Fixed(n, c, before);
            }
            case Element.portals:
            {
                var others = new List<(int x, int y)>();
                for (int x = 0; x < s.width; x++)
                    for (int y = 0; y < s.height; y++)
                        if (Free(n, (x, y)) && !before.passed.Contains((x, y)) && !s.IsStart(x, y) && Math.Abs(x - c.x) + Math.Abs(y - c.y) > 2) others.Add((x, y));
                if (others.Count == 0) return null;
                var partner = _rng.Pick(others);
                s.objects.Add(new SketchObject(InteractableType.portal, c.x, c.y, Direction.north));
                s.objects.Add(new SketchObject(InteractableType.portal, partner.x, partner.y, Direction.north));
                var after = _probe.Run(s, n.moves);
                // The ball must really go through: its way jumps from beside one portal to beyond the other.
                if (!after.passed.Any(p => Math.Abs(p.x - partner.x) + Math.Abs(p.y - partner.y) == 1 && !before.passed.Contains(p))) return null;
                n.elementCells.Add(c);
                n.elementCells.Add(partner);
                return n;
            }
        }
        return null;
    }

    /// <summary>A fixed object on the way: it must be met, and change where the ball goes.</summary>
    Build? Fixed(Build n, (int x, int y) c, ProbeResult before)
    {
        var after = _probe.Run(n.sketch, n.moves);
        if (after.taken.Any(t => !t)) return null;
        if (!Changed(before, after, c)) return null;
        n.elementCells.Add(c);
        return n;
    }

    static bool Changed(ProbeResult before, ProbeResult after, (int x, int y) c)
    {
        if (!after.passed.Contains(c)) return false;
        var a = after.paths.SelectMany(p => p).ToList();
        var b = before.paths.SelectMany(p => p).ToList();
        return !a.SequenceEqual(b) || after.result != before.result;
    }

    /// <summary>Adds the piece to the tray and places it, in one of its turns, with one of its objects on <paramref name="c"/>.</summary>
    Build? WithPiece(Build n, (int x, int y) c, SketchPiece piece, ProbeResult before, bool passive = false)
    {
        var s = n.sketch;
        s.pieces.Add(piece);
        int k = s.pieces.Count - 1;
        var session = new SolverSession(_worlds, _world, 0, s.ToLevel());
        var layouts = session.Layouts[k].ToList();
        _rng.Shuffle(layouts);
        foreach (var layout in layouts)
        {
            var slots = Enumerable.Range(0, layout.types.Length).Where(i => !layout.IsEmpty(i)).ToList();
            _rng.Shuffle(slots);
            foreach (int slot in slots)
            {
                int ax = c.x - slot / layout.height, ay = c.y - slot % layout.height;
                if (!Fits(n, layout, ax, ay, c)) continue;
                var move = SolverMove.Place(k, layout.turns, ax, ay);
                var trial = n.moves.Append(move).ToList();
                var after = _probe.Run(s, trial);
                if (after.taken.Any(t => !t)) continue;
                if (!passive && !Changed(before, after, c) && !n.bridged.Contains(c)) continue;
                if (!after.passed.Contains(c)) continue;
                n.moves = trial;
                for (int i = 0; i < layout.types.Length; i++)
                    if (!layout.IsEmpty(i)) n.covered.Add((ax + i / layout.height, ay + i % layout.height));
                n.elementCells.Add(c);
                return n;
            }
        }
        return null;
    }

    /// <summary>The piece's objects land on free floor (its hole for the one over <paramref name="c"/>) inside the board.</summary>
    static bool Fits(Build n, PieceLayout layout, int ax, int ay, (int x, int y) c)
    {
        var s = n.sketch;
        if (ax < 0 || ay < 0 || ax + layout.width > s.width || ay + layout.height > s.height) return false;
        for (int i = 0; i < layout.types.Length; i++)
        {
            if (layout.IsEmpty(i)) continue;
            var cell = (ax + i / layout.height, ay + i % layout.height);
            if (cell == c) continue;
            if (!(s.CellAt(cell.Item1, cell.Item2) == '.' && !s.HasObject(cell.Item1, cell.Item2) && !n.covered.Contains(cell))) return false;
        }
        return true;
    }

    /// <summary>
    /// A switch piece on the first ball's way. The dispenser that puts out the second ball comes once the goal
    /// stands (<see cref="Steer"/>), so the first ball's way is built alone.
    /// </summary>
    Build? WithDispenser(Build n, (int x, int y) c, ProbeResult before)
    {
        n.sketch.ballCount = 1;
        n.wantsSecondBall = true;
        if (SwitchOnBoard)
        {
            n.sketch.objects.Add(new SketchObject(InteractableType.dispenserSwitch, c.x, c.y, Direction.north));
            if (!_probe.Run(n.sketch, n.moves).passed.Contains(c)) return null;
            n.elementCells.Add(c);
            return n;
        }
        return WithPiece(n, c, new SketchPiece(1, 1, new[] { new SketchSlot(InteractableType.dispenserSwitch, Direction.north) }), before, passive: true);
    }

    /// <summary>
    /// The goal where the first ball's way ends, its open side towards the ball; true when the intended moves
    /// then sink that ball (and win, for a level of one ball).
    /// </summary>
    bool PlaceGoal(Build b)
    {
        var run = _probe.Run(b.sketch, b.moves);
        var ends = new List<(int x, int y)>();
        foreach (var path in run.paths.Take(1))
            for (int i = path.Count - 1; i >= 0 && ends.Count < 8; i--)
            {
                var c = path[i];
                if (b.elementCells.Contains(c)) break;
                if (Free(b, c) && !b.sketch.IsStart(c.x, c.y) && !ends.Contains(c)) ends.Add(c);
            }
        foreach (var c in ends.Take(4))
        {
            var facings = Directions.All.ToList();
            _rng.Shuffle(facings);
            foreach (var f in facings)
            {
                var trial = b.sketch.Clone();
                trial.objects.Add(new SketchObject(InteractableType.goal, c.x, c.y, f));
                var tried = _probe.Run(trial, b.moves);
                if (!(tried.Win || trial.ballCount > 1 && tried.inGoal.Count > 0 && tried.inGoal[0])) continue;
                b.sketch = trial;
                b.elementCells.Add(c);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Brings the second ball into the goal too: the dispenser is tried on a few free cells in a few facings, and
    /// where the ball it puts out does not reach the goal by itself, a bumper piece on its way may turn it there.
    /// </summary>
    bool Steer(Build b)
    {
        var first = _probe.Run(b.sketch, b.moves);
        if (!first.Win) return false;
        b.sketch.ballCount = 2;
        var dispenser = new SketchObject(InteractableType.dispenser, -1, -1, Direction.north);
        var spots = new List<(int x, int y)>();
        for (int x = 0; x < b.sketch.width; x++)
            for (int y = 0; y < b.sketch.height; y++)
                if (Free(b, (x, y)) && !first.First.Contains((x, y)) && !b.sketch.IsStart(x, y)) spots.Add((x, y));
        if (Merge(b, dispenser, first)) return true;
        _rng.Shuffle(spots);
        foreach (var d in spots.Take(8))
        {
            foreach (var g in Directions.All)
            {
                var trial = b.Clone();
                trial.sketch.objects.Remove(dispenser);
                trial.sketch.objects.Add(new SketchObject(InteractableType.dispenser, d.x, d.y, g));
                var run = _probe.Run(trial.sketch, trial.moves);
                if (run.Win) { Adopt(b, trial, dispenser, d); return true; }
                if (run.paths.Count < 2 || b.sketch.pieces.Count >= LevelVerifier.MaxPieces) continue;
                var second = run.paths[^1];
                foreach (var c in second.Distinct().Where(c => Free(trial, c) && !first.First.Contains(c)).Take(6))
                {
                    var withPiece = LayAt(trial, Element.pieceBumper, c, run);
                    if (withPiece == null || !_probe.Run(withPiece.sketch, withPiece.moves).Win) continue;
                    Adopt(b, withPiece, dispenser, d);
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Where the first ball rolls straight through a free cell, a belt along its way lets it roll on and carries
    /// a ball met from the side off the same way: the dispenser goes a few cells to the side, facing the belt.
    /// </summary>
    bool Merge(Build b, SketchObject dispenser, ProbeResult first)
    {
        var path = first.First;
        var onPath = path.ToHashSet();
        var switchCell = b.elementCells.Count > 1 ? b.elementCells[^2] : path[0];
        int from = Math.Max(1, path.IndexOf(switchCell) + 1);
        var straight = new List<(int i, Direction d)>();
        for (int i = from; i + 1 < path.Count; i++)
        {
            var d = StepDirection(path[i - 1], path[i]);
            if (d == null || StepDirection(path[i], path[i + 1]) != d) continue;
            if (!Free(b, path[i]) || path.Count(c => c == path[i]) > 1) continue;
            straight.Add((i, d.Value));
        }
        _rng.Shuffle(straight);
        foreach (var (i, d) in straight.Take(6))
        {
            var c = path[i];
            foreach (var side in new[] { Directions.Clockwise(d), Directions.CounterClockwise(d) })
            {
                var (sx, sy) = Directions.Step(side);
                for (int k = 1; k <= 3; k++)
                {
                    var at = (x: c.x + sx * k, y: c.y + sy * k);
                    if (!b.sketch.Inside(at.x, at.y) || !Free(b, at) || onPath.Contains(at) || b.sketch.IsStart(at.x, at.y)) break;
                    var trial = b.Clone();
                    trial.sketch.objects.Remove(dispenser);
                    trial.sketch.objects.Add(new SketchObject(InteractableType.zipper, c.x, c.y, d));
                    trial.sketch.objects.Add(new SketchObject(InteractableType.dispenser, at.x, at.y, Directions.Opposite(side)));
                    if (!_probe.Run(trial.sketch, trial.moves).Win) continue;
                    trial.elementCells.Add(c);
                    Adopt(b, trial, dispenser, at);
                    return true;
                }
            }
        }
        return false;
    }

    static Direction? StepDirection((int x, int y) a, (int x, int y) b)
    {
        foreach (var d in Directions.All)
        {
            var (dx, dy) = Directions.Step(d);
            if (a.x + dx == b.x && a.y + dy == b.y) return d;
        }
        return null;
    }

    static void Adopt(Build b, Build from, SketchObject oldDispenser, (int x, int y) at)
    {
        b.sketch = from.sketch;
        b.moves = from.moves;
        b.covered = from.covered;
        b.bridged = from.bridged;
        b.elementCells = from.elementCells.Where(c => c != (oldDispenser.x, oldDispenser.y)).Append(at).ToList();
    }

    /// <summary>Goal toggles on cells the winning run passes: the goal then opens only to runs that pass them too.</summary>
    void AddToggles(Build b)
    {
        if (!WorldKit.Toggles(_world)) return;
        int want = _rng.Range(0, _difficulty == Difficulty.easy ? 1 : 2);
        if (want == 0) return;
        var run = _probe.Run(b.sketch, b.moves);
        var cells = run.passed.Where(c => Free(b, c) && !b.sketch.IsStart(c.x, c.y)).OrderBy(c => c.x).ThenBy(c => c.y).ToList();
        _rng.Shuffle(cells);
        foreach (var c in cells.Take(want))
        {
            var trial = b.sketch.Clone();
            trial.objects.Add(new SketchObject(InteractableType.goalToggle, c.x, c.y, Direction.north));
            if (_probe.Run(trial, b.moves).Win) b.sketch = trial;
        }
    }

    /// <summary>The intended moves win and a bare launch does not.</summary>
    bool Sound(BoardSketch s, List<SolverMove> moves)
    {
        if (s.pieces.Count > LevelVerifier.MaxPieces) return false;
        var level = s.ToLevel();
        return _probe.Run(level, moves).Win && !_probe.Run(level, Array.Empty<SolverMove>()).Win;
    }

    /// <summary>The solver's count, stopped at two solutions; null when the search did not finish within its launches.</summary>
    SolveResult? Count(Level level, int stopAt = 2)
    {
        _options.cancel.ThrowIfCancellationRequested();
        var result = LevelSolver.Solve(_worlds, _world, 0, level, new SolveOptions
        {
            budgetSeconds = Math.Max(0.01, _options.budgetSeconds - _clock.Elapsed.TotalSeconds),
            launchLimit = _options.searchLaunches,
            keep = stopAt,
            stopAt = stopAt,
            replayAll = stopAt,
            cancel = _options.cancel,
        }, "generated");
        _searchLaunches += result.nodes;
        // A search the clock cut short ends the job: going on to the next candidate would make the level depend on the machine's speed.
        if (!result.finished && OutOfTime) throw new GeneratorFailure($"no {_difficulty} puzzle for world {_world} proven within {_options.budgetSeconds:0.#} s");
        if (result.error != null || !result.finished) return null;
        return result;
    }

    /// <summary>Takes out of the board a cell that another solution's balls pass and the intended run never looks at.</summary>
    bool Block(Build b, SolveResult proof)
    {
        var trace = Trace(b.sketch, b.moves);
        if (trace == null || !trace.win) return false;
        string mine = LevelSolver.Signature(trace);
        bool any = false;
        var blockedNow = new HashSet<int>();
        foreach (var other in proof.solutions.Where(s => s.signature != mine).ToList())
        {
            // A way through a cell taken out already this round is gone with it.
            if (PathIndices(other).Any(blockedNow.Contains)) continue;
            if (BlockOne(b, other, trace) is { } cell) { any = true; blockedNow.Add(cell); }
        }
        return any;
    }

    static IEnumerable<int> PathIndices(Solution s) =>
        s.signature.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(part => int.Parse(part[..part.IndexOf(':')], System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Takes out one cell of <paramref name="other"/>'s way that the intended run does not pass; its list position, or null when none can go.</summary>
    int? BlockOne(Build b, Solution other, RunTrace trace)
    {
        var looked = trace.observed.ToHashSet();
        int h = b.sketch.height;
        var unseen = new List<(int x, int y)>();
        var seen = new List<(int x, int y)>();
        foreach (int i in PathIndices(other))
        {
            if (trace.pathCells.Contains(i)) continue;
            var c = (x: i / h, y: i % h);
            if (b.sketch.CellAt(c.x, c.y) != '.' || b.sketch.HasObject(c.x, c.y) || b.sketch.IsStart(c.x, c.y)) continue;
            (looked.Contains(i) ? seen : unseen).Add(c);
        }
        // A cell the intended run never looks at cannot change it; one it only looks at might, so it is tried.
        _rng.Shuffle(unseen);
        _rng.Shuffle(seen);
        foreach (var pick in unseen.Take(1).Concat(seen.Take(3)))
        {
            var trial = b.sketch.Clone();
            trial.SetCell(pick.x, pick.y, WorldKit.Holes(_world) && _rng.Chance(0.5) ? '~' : '#');
            if (!Sound(trial, b.moves)) continue;
            b.sketch = trial;
            return pick.y + pick.x * h;
        }
        // Else a goal toggle on the intended way where the other way does not pass: the goal stays shut to it.
        var theirs = PathIndices(other).ToHashSet();
        var toggles = trace.pathCells.Where(i => !theirs.Contains(i)).Order().Select(i => (x: i / h, y: i % h))
            .Where(c => Free(b, c) && !b.sketch.IsStart(c.x, c.y)).ToList();
        _rng.Shuffle(toggles);
        foreach (var c in toggles.Take(2))
        {
            var trial = b.sketch.Clone();
            trial.objects.Add(new SketchObject(InteractableType.goalToggle, c.x, c.y, Direction.north));
            if (!Sound(trial, b.moves)) continue;
            b.sketch = trial;
            return -1 - (c.y + c.x * h);
        }
        return null;
    }

    /// <summary>The intended moves played by the solver's own session: the cells the run looked at and its signature.</summary>
    RunTrace? Trace(BoardSketch s, List<SolverMove> moves)
    {
        var session = new SolverSession(_worlds, _world, 0, s.ToLevel());
        foreach (var m in moves)
        {
            bool ok = m.isPress ? session.Press(m.x, m.y) : session.Place(m.piece, m.turns, m.x, m.y);
            if (!ok) return null;
        }
        return session.Run();
    }

    /// <summary>
    /// Takes away, one by one, every fixed object (but the goal and the world's last idea object), every
    /// hole no piece bridges and every missing cell whose loss keeps the puzzle as it is: won by the same moves,
    /// not by a bare launch, and still with one solution.
    /// </summary>
    SolveResult Prune(Build b, SolveResult proof, List<Element> elements, IReadOnlyList<Element> idea)
    {
        var tries = new List<Func<BoardSketch, BoardSketch?>>();
        foreach (var o in b.sketch.objects.ToList())
        {
            if (o.type is InteractableType.goal or InteractableType.dispenser) continue;
            if (b.moves.Any(m => m.isPress && m.x == o.x && m.y == o.y)) continue;
            tries.Add(s =>
            {
                var t = s.Clone();
                if (o.type == InteractableType.portal) t.objects.RemoveAll(p => p.type == InteractableType.portal);
                else t.objects.Remove(o);
                return idea.Count > 0 && !IdeaPresent(t, idea) ? null : t;
            });
        }
        for (int x = 0; x < b.sketch.width; x++)
            for (int y = 0; y < b.sketch.height; y++)
            {
                char ch = b.sketch.CellAt(x, y);
                if (ch == '.' || b.bridged.Contains((x, y))) continue;
                int cx = x, cy = y;
                tries.Add(s => { var t = s.Clone(); t.SetCell(cx, cy, '.'); return t; });
            }
        foreach (var attempt in tries)
        {
            var t = attempt(b.sketch);
            if (t == null || !Sound(t, b.moves)) continue;
            var count = Count(t.ToLevel());
            if (count == null || !count.proven || count.count != 1) continue;
            b.sketch = t;
            proof = count;
        }
        return proof;
    }

    /// <summary>The winning run passes every kind of object the world's idea needs, as the shipped levels' runs must.</summary>
    bool NeedsMet(ProbeResult win)
    {
        foreach (var need in _worlds[_world].needs)
        {
            bool met = need == InteractableType.portal
                ? Probe.Jumped(win)
                : win.objects.Any(o => o.type == need.ToString() && win.passed.Contains((o.x, o.y)));
            if (!met) return false;
        }
        return true;
    }

    static bool IdeaPresent(BoardSketch s, IReadOnlyList<Element> idea)
    {
        foreach (var e in idea)
        {
            bool here = e switch
            {
                Element.boardPop => s.objects.Any(o => o.type == InteractableType.pop),
                Element.boardFlipper => s.objects.Any(o => o.type == InteractableType.flipper),
                Element.boardZipper => s.objects.Any(o => o.type == InteractableType.zipper),
                Element.portals => s.objects.Count(o => o.type == InteractableType.portal) >= 2,
                Element.boardBumper => s.objects.Any(o => o.type == InteractableType.bumper),
                Element.pieceZipper => s.pieces.Any(p => p.slots.Any(x => x.type == InteractableType.zipper)),
                Element.piecePop or Element.fillerPopOverHole => s.pieces.Any(p => p.slots.Any(x => x.type == InteractableType.pop)),
                Element.fillerOverHole or Element.fillerBumperOverHole => s.pieces.Any(p => p.slots.Any(x => x.isFiller)),
                Element.longPiece => s.pieces.Any(p => p.slots.Length > 1),
                Element.switchAndDispenser => s.objects.Any(o => o.type == InteractableType.dispenser),
                _ => s.pieces.Count > 0,
            };
            if (here) return true;
        }
        return false;
    }

    /// <summary>The cells the objects of a placed piece cover.</summary>
    List<(int x, int y)> PieceCells(BoardSketch s, SolverMove m)
    {
        var session = new SolverSession(_worlds, _world, 0, s.ToLevel());
        var layout = session.Layouts[m.piece].First(l => l.turns == m.turns);
        var cells = new List<(int, int)>();
        for (int i = 0; i < layout.types.Length; i++)
            if (!layout.IsEmpty(i)) cells.Add((m.x + i / layout.height, m.y + i % layout.height));
        return cells;
    }

    /// <summary>Shuffles the tray, writes the hints from the solution and proves the finished level once more.</summary>
    GeneratedPuzzle? Finish(Build b, DifficultyScore score)
    {
        var s = b.sketch;
        var order = Enumerable.Range(0, s.pieces.Count).ToList();
        _rng.Shuffle(order);
        // order[newIndex] = oldIndex
        var newIndex = new int[order.Count];
        for (int i = 0; i < order.Count; i++) newIndex[order[i]] = i;
        s.pieces = order.Select(i => s.pieces[i]).ToList();
        var moves = b.moves.Select(m => m.isPress ? m : SolverMove.Place(newIndex[m.piece], m.turns, m.x, m.y)).ToList();

        var hints = HintWriter.Hints(_worlds, _world, s, moves);
        if (hints == null) return null;
        if (hints.Count > LevelVerifier.PairedAbove && hints.Count % 2 != 0) return null;
        var level = s.ToLevel(hints);

        // The finished file, proven as any level is: one solution, and its hints played to a win.
        var proof = Count(level);
        if (proof == null || !proof.proven || proof.count != 1) return null;
        var hintSession = new SolverSession(_worlds, _world, 0, level);
        var read = HintSolution.Read(hintSession);
        if (read.problem != null) return null;
        if (SolutionReplay.Check(_worlds, _world, 0, level, SolutionReplay.Moves(read.moves)) != null) return null;

        var json = s.ToJson(hints);
        // The world's look goes with the file, so a generated level dropped into the custom folder wears it too.
        json["theme"] = _world;
        json["generated"] = new JsonObject
        {
            ["seed"] = _seed,
            ["world"] = _world,
            ["difficulty"] = _difficulty.ToString(),
            ["score"] = score.value,
        };
        return new GeneratedPuzzle { level = json, seed = _seed, world = _world, difficulty = _difficulty, score = score };
    }
}

/// <summary>What a generator run may spend, and whom it tells how far it is.</summary>
public sealed class GenerateOptions
{
    /// <summary>Wall seconds for the whole job; past them it gives up (the level it would make does not depend on them).</summary>
    public double budgetSeconds = 10;
    /// <summary>Launches one count of solutions may take before the candidate is dropped as too open.</summary>
    public long searchLaunches = 6000;
    /// <summary>Candidates tried at most.</summary>
    public int maxAttempts = 10_000;
    /// <summary>Seconds a job usually takes, for the progress figure.</summary>
    public double expectedSeconds = 3;
    /// <summary>Told the share done (0 to 1) before each candidate.</summary>
    public Action<double>? progress;
    public CancellationToken cancel;
}

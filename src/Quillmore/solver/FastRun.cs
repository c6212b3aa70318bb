namespace Quillmore.Game.Solver;

/// <summary>
/// The rules of a run of one ball, without the game's frames, tweens or scene objects: the board as it stands on
/// the game screen is read into plain arrays, and the ball's steps are followed as the queue runner and the cells'
/// routing take them, one step a cycle. It answers for boards whose runs have a single ball and none of the
/// timed mechanisms (no ball dispensers, portals or wired switches, one ball to the goal); for any other board
/// <see cref="Read"/> says no and the search plays the run in the game. A differential test plays it against the
/// game on every shipped level and on thousands of seeded boards, every ball's path and result compared, and every
/// solution the search reports is played again in the game before it is printed.
/// </summary>
public sealed class FastRun
{
    // What a board object is to the rules, by place in the object table.
    InteractableType[] _type = new InteractableType[16];
    Direction[] _dir = new Direction[16];
    bool[] _hit = new bool[16], _lit = new bool[16], _rotator = new bool[16], _clockwise = new bool[16], _flipperClockwise = new bool[16];
    int _objects;

    // Per cell (list position): present, floor, entry locked, its routing, its first and top object (-1: none).
    bool[] _present = Array.Empty<bool>(), _filled = Array.Empty<bool>(), _locked = Array.Empty<bool>();
    Routing[] _routing = Array.Empty<Routing>();
    int[] _first = Array.Empty<int>(), _top = Array.Empty<int>();
    int _w, _h, _start, _goalCell, _goalCount, _ballCount, _cycleLimit;

    /// <summary>The routing of a cell, as the game's cell behaviours are kinds of it.</summary>
    enum Routing : byte { plain, bumper, pop, flipper, goal, zipper, other }

    // The run.
    enum Step : byte { exit, enter, end, bounce }
    Step _step;
    int _stepCell;
    bool _pending;
    Direction _ball;
    bool _seenWin;
    bool[] _looked = Array.Empty<bool>();

    /// <summary>The cells the run looked at, first look first (list positions): the start cell, then every cell the routing looked up.</summary>
    public readonly List<int> observed = new();
    /// <summary>The cells the ball stood in, in order (list positions), as the ball's own list of visited cells.</summary>
    public readonly List<int> path = new();
    public bool win;
    /// <summary>The run never ends: it came back to a state it had been in, or reached the runner's cycle limit.</summary>
    public bool endless;
    /// <summary>
    /// Follow an endless run to the runner's cycle limit, as the game does, instead of stopping where it first comes
    /// back to an earlier state (the outcome, the cells looked at and passed are the same; only the path is longer).
    /// </summary>
    public bool toCycleLimit;

    // The state saved for finding a loop: where the ball is and what every object is.
    Step _savedStep;
    int _savedCell, _savedGoalCount;
    Direction _savedBall;
    bool _savedGoalLocked;
    Direction[] _savedDir = Array.Empty<Direction>();
    bool[] _savedHit = Array.Empty<bool>(), _savedLit = Array.Empty<bool>(), _savedFlipperClockwise = Array.Empty<bool>();

    /// <summary>
    /// Reads the board of <paramref name="pm"/> and <paramref name="builder"/> as it stands before a launch. False when the
    /// board holds something these rules do not cover; the run must then be played in the game.
    /// </summary>
    public bool Read(PinballManager pm, PinballBuilder builder)
    {
        _w = (int)builder.gridSize.X;
        _h = (int)builder.gridSize.Y;
        int n = _w * _h;
        var cells = builder.blockList;
        if (cells.Count != n || pm.startingBlock == null || pm.ballCount != 1) return false;
        if (_present.Length != n)
        {
            _present = new bool[n]; _filled = new bool[n]; _locked = new bool[n]; _looked = new bool[n];
            _routing = new Routing[n]; _first = new int[n]; _top = new int[n];
        }
        _objects = 0;
        _goalCell = -1;
        for (int i = 0; i < n; i++)
        {
            var cell = cells[i];
            _present[i] = cell != null;
            _first[i] = _top[i] = -1;
            if (cell == null) continue;
            _filled[i] = cell.currentBlockState == BlockState.filled;
            _locked[i] = cell.lockedEntry;
            var behaviour = cell.blockBehaviour;
            _routing[i] = behaviour switch
            {
                null => Routing.other,
                DiagonalBlockBehaviour => Routing.bumper,
                PopBlockBehaviour => Routing.pop,
                FlipperBlockBehaviour => Routing.flipper,
                GoalBlockBehaviour => Routing.goal,
                ZipperBlockBehaviour => Routing.zipper,
                SwitchBlockBehaviour s when s.blockList.Count == 0 => Routing.plain,
                PortalBlockBehaviour or DispenserBlockBehaviour or SwitchBlockBehaviour => Routing.other,
                _ when behaviour.GetType() == typeof(BlockBehaviour) || behaviour is GoalToggleBlockBehaviour or DispenserSwitchBlockBehaviour => Routing.plain,
                _ => Routing.other,
            };
            if (_routing[i] == Routing.other) return false;
            var list = cell.interactablesList;
            if (list.Count == 0) continue;
            _first[i] = Add(list[0]);
            if (_first[i] < 0) return false;
            _top[i] = list.Count == 1 ? _first[i] : Add(list[^1]);
            if (_top[i] < 0) return false;
        }
        if (pm.goalBlock != null)
        {
            _goalCell = Index(pm.goalBlock);
            if (_goalCell < 0 || !ReferenceEquals(cells[_goalCell], pm.goalBlock)) return false;
        }
        _start = Index(pm.startingBlock);
        if (_start < 0 || !ReferenceEquals(cells[_start], pm.startingBlock)) return false;
        _goalCount = pm.goalCount;
        _ballCount = pm.ballCount;
        _cycleLimit = pm.RunCycleLimit();
        return true;
    }

    int Index(Block b)
    {
        int x = (int)b.gridLoc.X, y = (int)b.gridLoc.Y;
        return x < 0 || y < 0 || x >= _w || y >= _h ? -1 : y + x * _h;
    }

    /// <summary>Adds a board object to the table; -1 for a kind whose rules live in timed routines here left out.</summary>
    int Add(Interactable it)
    {
        if (it.interactableType is InteractableType.portal or InteractableType.dispenser) return -1;
        if (it.interactableType == InteractableType.dispenserSwitch && it is DispenserSwitchInteractable s && s.dispenserBlockList.Count > 0) return -1;
        if (_objects == _type.Length)
        {
            int size = _objects * 2;
            Array.Resize(ref _type, size); Array.Resize(ref _dir, size); Array.Resize(ref _hit, size); Array.Resize(ref _lit, size);
            Array.Resize(ref _rotator, size); Array.Resize(ref _clockwise, size); Array.Resize(ref _flipperClockwise, size);
        }
        int k = _objects++;
        _type[k] = it.interactableType;
        _dir[k] = it.direction;
        _hit[k] = it.isHit;
        _lit[k] = it.isLit;
        _rotator[k] = it.isRotator;
        _clockwise[k] = it.isClockwise;
        _flipperClockwise[k] = it is FlipperInteractable f && f.isClockWise;
        return k;
    }

    /// <summary>Plays the run: the launch north into the start cell, then the ball's steps until it stops, wins or reaches the cycle limit.</summary>
    public void Run()
    {
        observed.Clear();
        path.Clear();
        Array.Clear(_looked);
        win = endless = _seenWin = false;
        _pending = false;
        _ball = Direction.north;
        _looked[_start] = true;
        observed.Add(_start);
        path.Add(_start);
        if (!Launch()) return;
        int cycles = 0;
        // A run whose whole state comes back has entered a loop it never leaves: the state is saved at cycles 1, 2,
        // 4, 8 ... and compared after each cycle, which finds any loop within twice its start and length.
        long saveAt = 1;
        while (_pending)
        {
            _pending = false;
            var step = _step;
            int cell = _stepCell;
            switch (step)
            {
                case Step.exit: Exit(cell); break;
                case Step.enter:
                case Step.end:
                    Visit(cell);
                    if (_filled[cell]) Enter(cell);
                    break;
                case Step.bounce: Bounce(cell); break;
            }
            if (_seenWin) { win = true; return; }
            if (_pending && ++cycles >= _cycleLimit)
            {
                endless = true;
                return;
            }
            if (!_pending || toCycleLimit) continue;
            if (cycles > 1 && SameAsSaved())
            {
                endless = true;
                return;
            }
            if (cycles == saveAt)
            {
                Save();
                saveAt *= 2;
            }
        }
    }

    void Save()
    {
        if (_savedDir.Length < _objects)
        {
            _savedDir = new Direction[_type.Length];
            _savedHit = new bool[_type.Length]; _savedLit = new bool[_type.Length]; _savedFlipperClockwise = new bool[_type.Length];
        }
        _savedStep = _step;
        _savedCell = _stepCell;
        _savedBall = _ball;
        _savedGoalCount = _goalCount;
        _savedGoalLocked = _goalCell >= 0 && _locked[_goalCell];
        Array.Copy(_dir, _savedDir, _objects);
        Array.Copy(_hit, _savedHit, _objects);
        Array.Copy(_lit, _savedLit, _objects);
        Array.Copy(_flipperClockwise, _savedFlipperClockwise, _objects);
    }

    bool SameAsSaved()
    {
        if (_step != _savedStep || _stepCell != _savedCell || _ball != _savedBall || _goalCount != _savedGoalCount) return false;
        if ((_goalCell >= 0 && _locked[_goalCell]) != _savedGoalLocked) return false;
        for (int k = 0; k < _objects; k++)
            if (_dir[k] != _savedDir[k] || _hit[k] != _savedHit[k] || _lit[k] != _savedLit[k] || _flipperClockwise[k] != _savedFlipperClockwise[k])
                return false;
        return true;
    }

    /// <summary>The ball slides into the start cell, or is refused there: true when the cell's routing takes it.</summary>
    bool Launch()
    {
        int top = _top[_start];
        if (top < 0)
        {
            if (_filled[_start]) { Enter(_start); return true; }
            return false; // into the abyss
        }
        switch (_type[top])
        {
            case InteractableType.pop:
            case InteractableType.goalToggle:
            case InteractableType.filler:
            case InteractableType.flipper:
            case InteractableType.zipper:
            case InteractableType.dispenserSwitch:
                if (_filled[_start]) Enter(_start);
                return true;
            case InteractableType.bumper:
                if (_locked[_start] || _routing[_start] != Routing.bumper || !Open(_dir[top], _ball)) return false;
                if (_filled[_start]) Enter(_start);
                return true;
            default:
                return false;
        }
    }

    void Queue(Step step, int cell)
    {
        _step = step;
        _stepCell = cell;
        _pending = true;
    }

    void Visit(int cell)
    {
        if (path[^1] != cell) path.Add(cell);
    }

    /// <summary>The neighbour of a cell in a direction, or -1 at the board's edge or where no cell stands; the look is recorded.</summary>
    int Look(int cell, Direction d)
    {
        int x = cell / _h, y = cell % _h;
        var (dx, dy) = Directions.Step(d);
        x += dx;
        y += dy;
        if (x < 0 || y < 0 || x >= _w || y >= _h) return -1;
        int i = y + x * _h;
        if (!_present[i]) return -1;
        if (!_looked[i])
        {
            _looked[i] = true;
            observed.Add(i);
        }
        return i;
    }

    // ---- the enter half ----

    void Enter(int here)
    {
        switch (_routing[here])
        {
            case Routing.bumper:
            {
                int top = _top[here];
                if (top < 0 || !Open(_dir[top], _ball)) return;
                var outDir = DiagonalBlockBehaviour.Reflect(_dir[top], _ball);
                ObstacleCheck(here, Look(here, outDir));
                return;
            }
            case Routing.pop:
            {
                var pop = _top[here] >= 0 ? _dir[_top[here]] : Direction.none;
                ObstacleCheck(here, Look(here, pop));
                return;
            }
            case Routing.flipper:
            {
                var outDir = FlipperBlockBehaviour.Reflect(_top[here] >= 0 ? _dir[_top[here]] : Direction.none, _ball);
                ObstacleCheck(here, Look(here, outDir));
                return;
            }
            case Routing.goal:
                // The last ball wins; a ball is never routed out of the goal.
                if (--_ballCount <= 0) _seenWin = true;
                return;
            case Routing.zipper:
            {
                // Along the belt it rolls through; from the side or against it, out in the belt's direction.
                Queue(Step.exit, here);
                return;
            }
            default:
                PlainEnter(here);
                return;
        }
    }

    void ObstacleCheck(int here, int next)
    {
        if (next >= 0 && _top[next] >= 0 && _type[_top[next]] == InteractableType.dispenser) Queue(Step.bounce, here);
        else Queue(Step.exit, here);
    }

    void PlainEnter(int here)
    {
        int next = Look(here, _ball);
        if (next < 0) { Queue(Step.bounce, here); return; }
        int top = _top[next];
        if (top < 0) { Queue(Step.exit, here); return; }
        switch (_type[top])
        {
            case InteractableType.bumper:
                if (_locked[next]) { Queue(Step.bounce, here); return; }
                if (_routing[next] == Routing.bumper && Open(_dir[top], _ball)) { Queue(Step.exit, here); return; }
                Queue(Step.bounce, here);
                return;
            case InteractableType.pop:
            case InteractableType.goalToggle:
            case InteractableType.portal:
            case InteractableType.dispenserSwitch:
                Queue(_locked[next] ? Step.bounce : Step.exit, here);
                return;
            case InteractableType.goal:
                Queue(AllowedGoal(here, next) ? Step.exit : Step.bounce, here);
                return;
            case InteractableType.filler:
            case InteractableType.flipper:
            case InteractableType.zipper:
                Queue(Step.exit, here);
                return;
            default:
                Queue(Step.bounce, here);
                return;
        }
    }

    // ---- the exit half ----

    void Exit(int here)
    {
        int top = _top[here];
        switch (_routing[here])
        {
            case Routing.bumper:
                if (top >= 0 && Open(_dir[top], _ball)) _ball = DiagonalBlockBehaviour.Reflect(_dir[top], _ball);
                PlainExit(here);
                // A rotating bumper turns a quarter after each pass.
                if (top >= 0 && _rotator[top]) _dir[top] = _clockwise[top] ? Directions.Clockwise(_dir[top]) : Directions.CounterClockwise(_dir[top]);
                return;
            case Routing.pop:
                _ball = top >= 0 ? _dir[top] : Direction.none;
                PlainExit(here);
                return;
            case Routing.flipper:
                _ball = FlipperBlockBehaviour.Reflect(top >= 0 ? _dir[top] : Direction.none, _ball);
                PlainExit(here);
                return;
            case Routing.zipper:
                if (top >= 0) _ball = _dir[top];
                PlainExit(here);
                return;
            default:
                PlainExit(here);
                return;
        }
    }

    void PlainExit(int here)
    {
        int next = Look(here, _ball);
        int own = _top[here];
        // The object being left is hit now, except those that react after the routing.
        if (own >= 0 && _type[own] is not (InteractableType.portal or InteractableType.flipper or InteractableType.pop or InteractableType.dispenser))
            Hit(own);
        if (next < 0) Queue(Step.bounce, here);
        else
        {
            int top = _top[next];
            if (top < 0)
            {
                // Into the next cell, or down the hole there (the run ends).
                if (_filled[next]) Queue(Step.enter, next);
            }
            else
            {
                switch (_type[top])
                {
                    case InteractableType.bumper:
                        if (_routing[next] == Routing.bumper && Open(_dir[top], _ball)) { Queue(Step.enter, next); break; }
                        Queue(Step.bounce, here);
                        return;
                    case InteractableType.goal:
                        if (AllowedGoal(here, next)) { Queue(Step.end, next); break; }
                        Queue(Step.bounce, here);
                        return;
                    case InteractableType.flipper:
                        FlipperRule(next, top);
                        Queue(Step.enter, next);
                        break;
                    default:
                        Queue(Step.enter, next);
                        break;
                }
            }
        }
        // A flipper or pop bumper being left reacts after the routing.
        if (own >= 0 && _type[own] is InteractableType.flipper or InteractableType.pop) HitAfter(here, own);
    }

    /// <summary>The flipper about to be entered picks the sense of its next swing from the ball's direction.</summary>
    void FlipperRule(int next, int flipper)
    {
        var outDir = FlipperBlockBehaviour.Reflect(_dir[flipper], _ball);
        Look(next, outDir);
        int f = (int)_dir[flipper], b = (int)_ball;
        if (f < 0 || f > 3 || b < 0 || b > 3) return;
        int r = ((b - f) % 4 + 4) % 4;
        _flipperClockwise[flipper] = r == 1 || r == 3;
    }

    void Hit(int obj)
    {
        switch (_type[obj])
        {
            case InteractableType.goalToggle:
                if (_hit[obj]) return;
                if (_lit[obj])
                {
                    _lit[obj] = false;
                    if (++_goalCount > 0 && _goalCell >= 0) _locked[_goalCell] = true;
                }
                else
                {
                    _lit[obj] = true;
                    if (--_goalCount <= 0 && _goalCell >= 0) _locked[_goalCell] = false;
                }
                _hit[obj] = true;
                return;
            default:
                _hit[obj] = true;
                return;
        }
    }

    /// <summary>A pop bumper flips at once; a flipper swings a quarter turn, unless the ball leaves it towards the board's edge.</summary>
    void HitAfter(int here, int obj)
    {
        _hit[obj] = true;
        if (_type[obj] == InteractableType.pop)
        {
            _dir[obj] = Directions.Opposite(_dir[obj]);
            return;
        }
        if (Look(here, _ball) >= 0 && (int)_dir[obj] is >= 0 and <= 3)
            _dir[obj] = _flipperClockwise[obj] ? Directions.Clockwise(_dir[obj]) : Directions.CounterClockwise(_dir[obj]);
    }

    /// <summary>The ball stops against a wall or an object; a board object it stands on that is not a bumper, pop bumper or flipper is hit.</summary>
    void Bounce(int here)
    {
        int top = _top[here];
        if (top >= 0 && _type[top] is not (InteractableType.flipper or InteractableType.pop or InteractableType.bumper)) Hit(top);
    }

    bool AllowedGoal(int here, int goalCell)
    {
        int first = _first[here];
        if (first >= 0 && _type[first] == InteractableType.goalToggle && !_hit[first] && _goalCount == 1) return true;
        if (_locked[goalCell]) return false;
        int goal = _top[goalCell];
        if (goal < 0) return false;
        return _dir[goal] switch
        {
            Direction.north => _ball == Direction.south,
            Direction.east => _ball == Direction.west,
            Direction.south => _ball == Direction.north,
            Direction.west => _ball == Direction.east,
            _ => false,
        };
    }

    static bool Open(Direction bumper, Direction ball) => DiagonalBlockBehaviour.IsOpen(bumper, ball);
}

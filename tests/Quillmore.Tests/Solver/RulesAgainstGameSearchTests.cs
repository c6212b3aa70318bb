using Quillmore.Game.Solver;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Solver;

/// <summary>
/// Whole searches by the rules against whole searches in the game, on small hand-made boards of tricky timing:
/// a pop bumper or a flipper passed twice in one run, a rotating bumper, a belt met head on, the last goal toggle
/// beside the goal's side, fillers over holes, board objects tapped, and boards the rules leave to the game
/// (a dispenser, a portal). Both searches must find the same solutions, and where the count was worked out by
/// hand from the board, that count. Then single launches on boards of kinds the seeded random boards do not make.
/// </summary>
public sealed class RulesAgainstGameSearchTests
{
    /// <summary>Fixture, the count worked out by hand (-1: not worked out), and whether the rules may answer its launches.</summary>
    public static TheoryData<string, int, bool> Boards => new()
    {
        { "timing-pop-twice", 1, true },
        { "timing-flipper-twice", 6, true },
        { "timing-rotating-bumper", 0, true },
        { "timing-zipper-reverse", 12, true },
        { "timing-last-toggle-side", 0, true },
        { "timing-holes-fillers", 1, true },
        { "timing-board-taps", 0, true },
        { "timing-two-toggles", 0, true },
        { "timing-pop-twice-win", 14, true },
        { "timing-flipper-twice-win", -1, true },
        { "timing-dispenser", 0, false },
        { "timing-portal", 2, false },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void TheRulesFindWhatTheGameFinds(string fixture, int byHand, bool byRules)
    {
        var level = SimFixture.Level(fixture);
        SolveResult Search(bool rules) => LevelSolver.Solve(SimFixture.Worlds, 0, 0, level,
            new SolveOptions { threads = 2, keep = 1000, budgetSeconds = 240, useRules = rules }, fixture);
        var fast = Search(true);
        var game = Search(false);
        Assert.Null(fast.error);
        Assert.Null(game.error);
        Assert.True(fast.proven && game.proven, fixture + ": a search did not finish");
        Assert.True(game.gameRuns > 0 && game.fastRuns == 0, fixture + ": the search in the game took launches by the rules");
        if (byRules) Assert.True(fast.fastRuns > 0 && fast.gameRuns == 0, $"{fixture}: {fast.gameRuns} launches were played in the game");
        else Assert.True(fast.fastRuns == 0, $"{fixture}: {fast.fastRuns} launches were answered by the rules on a board they do not cover");

        Assert.Equal(game.count, fast.count);
        Assert.Equal(game.solutions.Select(s => s.signature).Order(), fast.solutions.Select(s => s.signature).Order());
        if (byHand >= 0) Assert.Equal(byHand, fast.count);
    }

    /// <summary>
    /// Single launches on boards the seeded random boards do not make: a dispenser switch with no dispenser, the goal
    /// arriving in a piece (on a filler too), objects on the start cell, the last toggle beside the goal's side.
    /// The rules must take the ball the way the game does and look at the same cells.
    /// </summary>
    public static TheoryData<string, string> Launches => new()
    {
        // A dispenser switch with no dispenser on the board, on the ball's way.
        { "switch alone", """{"gridSize":[3,4],"cells":["...","...","...",".S."],"interactables":[{"type":"dispenserSwitch","at":[1,1]},{"type":"goal","at":[1,3],"direction":"south"}]}""" },
        // The goal arrives in a piece; with a toggle, and placed on the ball's way.
        { "goal piece", """{"gridSize":[3,4],"cells":["...","...","...",".S."],"interactables":[{"type":"goalToggle","at":[1,1]}],"pieces":[{"size":[1,1],"slots":[{"type":"goal","direction":"south"}]}]}|0,0,1,3""" },
        { "goal piece on filler", """{"gridSize":[3,4],"cells":["...",".~.","...",".S."],"interactables":[{"type":"goalToggle","at":[1,1]}],"pieces":[{"size":[1,1],"slots":[{"type":"goal","direction":"south","isFiller":true}]}]}|0,0,1,2""" },
        // Start cell objects.
        { "zipper against the launch", """{"gridSize":[3,4],"cells":["...","...","...",".S."],"interactables":[{"type":"zipper","at":[1,0],"direction":"south"},{"type":"goal","at":[1,3],"direction":"south"}]}""" },
        { "toggle on the start", """{"gridSize":[3,4],"cells":["...","...","...",".S."],"interactables":[{"type":"goalToggle","at":[1,0]},{"type":"goal","at":[1,1],"direction":"east"}]}""" },
        { "flipper on the start", """{"gridSize":[3,4],"cells":["...","...","...",".S."],"interactables":[{"type":"flipper","at":[1,0],"direction":"east"},{"type":"bumper","at":[2,0],"direction":"west"},{"type":"goal","at":[2,3],"direction":"south"}]}""" },
        { "pop on the start, back through it", """{"gridSize":[3,4],"cells":["...","...","...",".S."],"interactables":[{"type":"pop","at":[1,0],"direction":"east"},{"type":"bumper","at":[2,0],"direction":"west"},{"type":"bumper","at":[2,2],"direction":"south"},{"type":"bumper","at":[1,2],"direction":"east"},{"type":"goal","at":[0,0],"direction":"east"}]}""" },
        // A flipper throwing the ball into a bumper that turns it back down the board.
        { "flipper into a bumper", """{"gridSize":[3,4],"cells":["...","...","...",".S."],"interactables":[{"type":"flipper","at":[1,2],"direction":"east"},{"type":"bumper","at":[2,2],"direction":"south"},{"type":"goal","at":[0,3],"direction":"south"}]}""" },
        // Two toggles: the second lies beside the goal, which opens as the ball leaves it, met from its side.
        { "two toggles, second beside the goal", """{"gridSize":[3,5],"cells":["...","...","...","...",".S."],"interactables":[{"type":"goalToggle","at":[1,1]},{"type":"goalToggle","at":[1,3]},{"type":"goal","at":[1,4],"direction":"east"}]}""" },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void ALaunchByTheRulesGoesAsInTheGame(string name, string board)
    {
        var parts = board.Split('|');
        var s = new SolverSession(SimFixture.Worlds, 0, 0, ContentLoader.LoadLevelText(parts[0], name + ".json"));
        if (parts.Length > 1)
        {
            // piece, turns, x, y
            var p = parts[1].Split(',').Select(int.Parse).ToArray();
            Assert.True(s.Place(p[0], p[1], p[2], p[3]), name + ": the piece was not placed");
        }
        var fast = s.RunFast(toCycleLimit: true);
        Assert.NotNull(fast);
        var game = s.RunInGame();
        string F(RunTrace t) => $"{t.result} path [{string.Join(" ", t.path.Select(i => s.Cell(i)))}] looked at [{string.Join(" ", t.observed.Select(i => s.Cell(i)))}]";
        Assert.True(fast!.win == game.win && fast.path.SequenceEqual(game.path) && fast.observed.ToHashSet().SetEquals(game.observed),
            $"{name}\n  rules: {F(fast)}\n  game:  {F(game)}");
    }
}

using Quillmore.Game.Solver;

namespace Quillmore.Game.Generator;

/// <summary>
/// The difficulty of a puzzle on one scale: ten points for every choice the player must get right (each piece
/// placed, each tap on a board object) and ten points for every factor of ten in the solver's effort to prove
/// the solution the only one (its launches), so a puzzle whose one answer hides among many tries scores
/// higher than one with as many moves whose wrong tries fail at once.
/// </summary>
public sealed class DifficultyScore
{
    public int value;
    public int choices;
    public long launches;

    public static DifficultyScore Measure(IReadOnlyList<SolverMove> moves, long launches, int pieces)
    {
        int choices = moves.Count;
        int value = 10 * choices + (int)Math.Round(10 * Math.Log10(Math.Max(1, launches)));
        return new DifficultyScore { value = value, choices = choices, launches = launches };
    }

    /// <summary>The band of scores each difficulty keeps: the bands do not overlap and rise with the difficulty.</summary>
    public static (int lo, int hi) Band(Difficulty d) => d switch
    {
        Difficulty.easy => (0, 34),
        Difficulty.medium => (35, 49),
        Difficulty.hard => (50, 64),
        _ => (65, int.MaxValue),
    };

    public static bool Fits(Difficulty d, int value)
    {
        var (lo, hi) = Band(d);
        return value >= lo && value <= hi;
    }
}

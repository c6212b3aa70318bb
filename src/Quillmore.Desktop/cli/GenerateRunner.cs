using System.Globalization;
using System.Text.Json.Nodes;
using Quillmore.Game.Generator;

namespace Quillmore.Desktop.Cli;

/// <summary>What <c>quillmore generate</c> was asked to make.</summary>
public sealed record GenerateRequest(int World, Difficulty Difficulty, long Seed, string? Out, bool Json);

/// <summary>
/// <c>quillmore generate</c>: one puzzle for a world and a difficulty, with exactly one solution proven by the
/// solver and its hints played to a win; printed, or written to a file. Exit code 1 when none was proven in
/// time (nothing is printed then).
/// </summary>
public static class GenerateRunner
{
    /// <summary>Seconds a puzzle may take: a minute for expert, ten seconds for the others.</summary>
    public static double Budget(Difficulty d) => d == Difficulty.expert ? 60 : 10;

    /// <summary>Reads the arguments; null and a message when one is out of range.</summary>
    public static GenerateRequest? Parse(string? world, string? difficulty, string? seed, string? outFile, bool json, int worlds, out string? problem)
    {
        problem = null;
        int w = 0;
        if (world != null && (!int.TryParse(world, NumberStyles.None, CultureInfo.InvariantCulture, out w) || w >= worlds))
        {
            problem = $"there is no world \"{world}\" (worlds 0 to {worlds - 1})";
            return null;
        }
        var d = Difficulty.medium;
        if (difficulty != null && !(Enum.TryParse(difficulty, false, out d) && Enum.IsDefined(d) && !char.IsDigit(difficulty[0])))
        {
            problem = $"--difficulty wants easy, medium, hard or expert, not \"{difficulty}\"";
            return null;
        }
        long s = 0;
        if (seed != null && (!long.TryParse(seed, NumberStyles.None, CultureInfo.InvariantCulture, out s) || s > PuzzleGenerator.MaxSeed))
        {
            problem = $"--seed wants a whole number from 0 to {PuzzleGenerator.MaxSeed}, not \"{seed}\"";
            return null;
        }
        if (outFile is "") { problem = "--out wants a file name, not an empty one"; return null; }
        return new GenerateRequest(w, d, s, outFile, json);
    }

    public static int Run(GenerateRequest request, TextWriter output, TextWriter error)
    {
        var content = LoadedContent.Load(null);
        if (!content.Ok)
        {
            error.WriteLine("quillmore: " + content.Error);
            return QuillmoreCommandLine.BadInput;
        }
        if (request.World >= content.Worlds.Length)
        {
            error.WriteLine($"quillmore: there is no world {request.World} (worlds 0 to {content.Worlds.Length - 1})");
            return QuillmoreCommandLine.BadInput;
        }
        if (request.Out != null && Directory.Exists(request.Out))
        {
            error.WriteLine($"quillmore: --out {request.Out} is a folder; give a file name");
            return QuillmoreCommandLine.BadInput;
        }
        GeneratedPuzzle puzzle;
        try
        {
            puzzle = PuzzleGenerator.Generate(content.Worlds, request.World, request.Difficulty, request.Seed,
                new GenerateOptions { budgetSeconds = Budget(request.Difficulty) });
        }
        catch (GeneratorFailure e)
        {
            error.WriteLine("quillmore: " + e.Message);
            return QuillmoreCommandLine.Failed;
        }
        string text = request.Json
            ? BoardSketch.Write(new JsonObject { ["level"] = puzzle.level, ["seconds"] = Math.Round(puzzle.seconds, 3), ["launches"] = puzzle.launches })
            : BoardSketch.Write(puzzle.level);
        if (request.Out == null)
        {
            output.WriteLine(text);
            return QuillmoreCommandLine.Ok;
        }
        try
        {
            File.WriteAllText(request.Out, text + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"quillmore: {request.Out}: the level could not be written: {e.Message}");
            return QuillmoreCommandLine.Failed;
        }
        error.WriteLine($"quillmore: world {puzzle.world}, {puzzle.difficulty}, seed {puzzle.seed}: score {puzzle.score.value}, {puzzle.launches} launches, {puzzle.seconds:0.0} s; written to {request.Out}");
        return QuillmoreCommandLine.Ok;
    }
}

namespace Quillmore.Desktop.Cli;

/// <summary>What <c>quillmore play</c> was asked to do.</summary>
public sealed record PlayRequest(LevelRef Level, int World, string? MovesFile, int Fps, bool Trace);

/// <summary>
/// Runs <c>quillmore play</c>: the level on the headless game screen, the moves carried out by the
/// game's harness, one JSON report on the output stream.
/// </summary>
public static class PlayRunner
{
    public static int Run(PlayRequest request, TextWriter output, TextWriter error)
    {
        error.WriteLine("quillmore: play is not yet available in this build.");
        return QuillmoreCommandLine.BadInput;
    }
}

using System.Text.Json;
using Quillmore.Game;
using Quillmore.Platform;

namespace Quillmore.Desktop.Cli;

/// <summary>What <c>quillmore play</c> was asked to do.</summary>
public sealed record PlayRequest(LevelRef Level, int World, string? MovesFile, int Fps, bool Trace, string? DataDir = null, string? Custom = null);

/// <summary>
/// Runs <c>quillmore play</c> through the game's harness (<see cref="Quillmore.Game.Harness.PlayCommand"/>),
/// which builds the level on the headless game screen, carries out the moves and prints the report.
/// </summary>
public static class PlayRunner
{
    public static int Run(PlayRequest request, TextWriter output, TextWriter error)
    {
        var content = LoadedContent.Load();
        if (!content.Ok)
        {
            error.WriteLine("quillmore: " + content.Error);
            return QuillmoreCommandLine.BadInput;
        }
        // The game's harness builds the level, carries out the moves and writes the report.
        return new Quillmore.Game.Harness.PlayCommand().Run(content.Worlds, request.Custom != null ? null : request.Level.ToString(), request.World,
            request.MovesFile, request.Fps, request.Trace, output, error, request.DataDir, request.Custom);
    }

    /// <summary>The game installed headless on the requested level; false (and a message) for bad input.</summary>
    public static bool TryBuild(PlayRequest request, TextWriter error, out GameRuntime runtime, out HeadlessHost host)
    {
        runtime = new GameRuntime(seed: 0);
        runtime.Trace.Enabled = request.Trace;
        host = new HeadlessHost(runtime, request.Fps);
        var content = LoadedContent.Load();
        if (!content.Ok)
        {
            error.WriteLine("quillmore: " + content.Error);
            return false;
        }
        var options = new GameOptions { headless = true };
        int world = request.World, level = 0;
        if (request.Level.IsFile)
        {
            try { options.levelOverride = ContentLoader.LoadLevelFile(request.Level.File!); }
            catch (ContentException e) { error.WriteLine("quillmore: " + e.Message); return false; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine($"quillmore: {request.Level.File}: {e.Message}");
                return false;
            }
            if (world >= content.Worlds.Length)
            {
                error.WriteLine($"quillmore: there is no world {world} (worlds 0 to {content.Worlds.Length - 1})");
                return false;
            }
            options.overrideWorld = world;
        }
        else
        {
            if (content.CheckLevel(request.Level) is { } problem) { error.WriteLine("quillmore: " + problem); return false; }
            world = request.Level.World;
            level = request.Level.Level;
        }
        QuillmoreGame.Install(runtime, content.Worlds, options);
        QuillmoreGame.StartGame(runtime, world, level);
        return true;
    }
}

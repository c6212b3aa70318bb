using System.Text.Json;
using Quillmore.Game;
using Quillmore.Platform;

namespace Quillmore.Desktop.Cli;

/// <summary>What <c>quillmore play</c> was asked to do.</summary>
public sealed record PlayRequest(LevelRef Level, int World, string? MovesFile, int Fps, bool Trace);

/// <summary>
/// Runs <c>quillmore play</c> through the game's harness (<see cref="Quillmore.Game.Harness.PlayCommand"/>),
/// which builds the level on the headless game screen, carries out the moves and prints the report.
/// </summary>
public static class PlayRunner
{
    const float SlideInLimitSeconds = 30f;

    public static int Run(PlayRequest request, TextWriter output, TextWriter error)
    {
        var content = LoadedContent.Load();
        if (!content.Ok)
        {
            error.WriteLine("quillmore: " + content.Error);
            return QuillmoreCommandLine.BadInput;
        }
        // The game's harness builds the level, carries out the moves and writes the report.
        return new Quillmore.Game.Harness.PlayCommand().Run(content.Worlds, request.Level.ToString(), request.World,
            request.MovesFile, request.Fps, request.Trace, output, error);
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

    /// <summary>Writes UTF-8 bytes through to a text writer, so the report goes wherever the command's output goes.</summary>
    sealed class TextWriterStream : Stream
    {
        readonly TextWriter _writer;
        public TextWriterStream(TextWriter writer) => _writer = writer;
        public override void Write(byte[] buffer, int offset, int count) => _writer.Write(System.Text.Encoding.UTF8.GetString(buffer, offset, count));
        public override void Flush() => _writer.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}

/// <summary>The parts of the play report read from the running game.</summary>
public static class PlayReport
{
    static void WriteCell(Utf8JsonWriter json, Vector2 at)
    {
        json.WriteStartArray();
        json.WriteNumberValue((int)MathF.Round(at.X));
        json.WriteNumberValue((int)MathF.Round(at.Y));
        json.WriteEndArray();
    }

    /// <summary>The "final" object: board state, undo depth, goal, pieces, objects and revealed hints.</summary>
    public static void WriteFinal(Utf8JsonWriter json, PinballManager manager)
    {
        var builder = manager.pinballBuilder;
        var cells = builder?.blockList ?? new List<Block?>();
        json.WriteStartObject();
        json.WriteString("boardState", manager.boardState.ToString());
        json.WriteNumber("undoDepth", manager.undoActionQueue?.Actions.Count ?? 0);
        json.WriteNumber("goalCount", manager.goalCount);
        bool goalOpen = false;
        foreach (var cell in Ordered(cells))
            foreach (var it in cell.interactablesList)
                if (it is GoalInteractable goal) goalOpen |= goal.isOpen;
        json.WriteBoolean("goalOpen", goalOpen);

        json.WriteStartArray("pieces");
        var pieces = builder?.trayManager?.pieceList ?? new List<Piece>();
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            json.WriteStartObject();
            json.WriteNumber("index", i);
            json.WriteBoolean("onBoard", p.onBoard);
            json.WritePropertyName("anchor");
            if (p.onBoard && p.anchorBlock != null) WriteCell(json, p.anchorBlock.gridLoc);
            else json.WriteNullValue();
            json.WriteString("direction", p.direction.ToString());
            json.WriteBoolean("isLocked", p.isLocked);
            json.WriteEndObject();
        }
        json.WriteEndArray();

        json.WriteStartArray("objects");
        WriteObjects(json, cells);
        json.WriteEndArray();

        json.WriteStartArray("hints");
        foreach (var cell in Ordered(cells))
            if (cell.hintRevealed) WriteCell(json, cell.gridLoc);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    static IEnumerable<Block> Ordered(List<Block?> cells) =>
        cells.OfType<Block>().OrderBy(c => c.gridLoc.X).ThenBy(c => c.gridLoc.Y);

    /// <summary>Every object standing on the board, by x, then y, then stack order.</summary>
    public static void WriteObjects(Utf8JsonWriter json, List<Block?> cells)
    {
        foreach (var cell in Ordered(cells))
            foreach (var it in cell.interactablesList)
            {
                json.WriteStartObject();
                json.WritePropertyName("at");
                WriteCell(json, cell.gridLoc);
                json.WriteString("type", it.interactableType.ToString());
                json.WriteString("direction", it.direction.ToString());
                json.WriteBoolean("isHit", it.isHit);
                json.WriteBoolean("isLit", it.isLit);
                json.WriteBoolean("isLocked", it.isLocked);
                json.WriteBoolean("onPiece", it.piece != null);
                json.WriteEndObject();
            }
    }

    public static void WriteEvent(Utf8JsonWriter json, TraceEvent e)
    {
        json.WriteStartObject();
        json.WriteNumber("time", Math.Round(e.time, 4));
        if (e.cell is { } c)
        {
            json.WriteStartArray("cell");
            json.WriteNumberValue(c.x);
            json.WriteNumberValue(c.y);
            json.WriteEndArray();
        }
        json.WriteString("kind", e.kind);
        json.WriteString("name", e.name);
        json.WriteEndObject();
    }
}

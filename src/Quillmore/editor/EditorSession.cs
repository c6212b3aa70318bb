using System.Runtime.CompilerServices;

namespace Quillmore.Game.Editor;

/// <summary>The tools of the editor's palette: what a press on a board cell or a piece slot does.</summary>
public enum EditorTool
{
    floor, noFloor, noCell, start, erase, turn, filler,
    bumper, pop, goal, goalToggle, portal, flipper, zipper, dispenser, dispenserSwitch,
}

/// <summary>
/// One editing session of the game: the level and its history, the solver beside it, the chosen tool and
/// piece, and where the level is saved. It belongs to the runtime, so it outlives the editor screen while
/// the level is test-played and the editor comes back with its history.
/// </summary>
public sealed class EditorSession
{
    static readonly ConditionalWeakTable<GameRuntime, EditorSession> s_sessions = new();

    public EditorSession(World[] worlds, EditorModel model, string? file)
    {
        History = new EditorHistory(model);
        Worker = new EditorSolverWorker(worlds);
        Worlds = worlds;
        File = file;
        History.Changed += () => { if (History.LastAffectsPlay) Restart(); };
        Restart();
    }

    public World[] Worlds { get; }
    public EditorHistory History { get; }
    public EditorModel Model => History.Model;
    public EditorSolverWorker Worker { get; }
    /// <summary>The file the level was opened from or last saved to (null for a new level not yet saved).</summary>
    public string? File { get; set; }
    public EditorTool Tool { get; set; } = EditorTool.bumper;
    /// <summary>The piece the slot grid shows (-1 when the tray is empty).</summary>
    public int Piece { get; set; } = -1;
    /// <summary>The board cell the keyboard and the last press are on.</summary>
    public (int x, int y) Cursor { get; set; }
    /// <summary>The first cell of a portal pair being made.</summary>
    public (int x, int y)? PendingPortal { get; set; }
    /// <summary>What the editor last said to the player (a text key and the words put into it).</summary>
    public (string key, string[] args)? Message { get; set; }
    /// <summary>The solution shown next by "show solution" / "show another".</summary>
    public int ShownSolution { get; set; }
    /// <summary>The history version last saved (0: as opened); edits since then are lost on leaving.</summary>
    public int SavedVersion { get; set; }
    public bool HasUnsavedEdits => History.Version != SavedVersion;
    /// <summary>The element the selection goes back to when the editor comes back from test play.</summary>
    public string? FocusId { get; set; }
    /// <summary>Set when the editor asked the game screen to play a solution by itself.</summary>
    public bool AutoPlay { get; set; }

    void Restart() => Worker.Start(Model, History.Version);

    public static EditorSession? Of(GameRuntime rt) => s_sessions.TryGetValue(rt, out var s) ? s : null;

    public static EditorSession Begin(GameRuntime rt, World[] worlds, EditorModel model, string? file)
    {
        Of(rt)?.Worker.Dispose();
        var s = new EditorSession(worlds, model, file);
        s_sessions.AddOrUpdate(rt, s);
        return s;
    }

    public static void End(GameRuntime rt)
    {
        Of(rt)?.Worker.Dispose();
        s_sessions.Remove(rt);
    }

    /// <summary>The piece the slot grid shows, kept inside the tray.</summary>
    public EditorPiece? CurrentPiece
    {
        get
        {
            if (Model.Pieces.Count == 0) { Piece = -1; return null; }
            Piece = Math.Clamp(Piece, 0, Model.Pieces.Count - 1);
            return Model.Pieces[Piece];
        }
    }
}

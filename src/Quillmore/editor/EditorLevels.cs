using System.Text.Json.Nodes;
using Quillmore.Game.Harness;
using Quillmore.Game.Solver;

namespace Quillmore.Game.Editor;

/// <summary>
/// Where the editor meets the rest of the game: the level it saves into the custom folder (with the hints of a
/// unique solution, checked by the loader first), the code it copies, the game screen it test-plays on (and
/// plays a solution on by itself), and the way back to the custom panel.
/// </summary>
public static class EditorLevels
{
    public static EditorModel ModelOf(Level level, string? stem)
    {
        var m = EditorModel.FromLevel(level, level.name ?? stem, level.ThemeOrDefault);
        m.Author = level.author;
        return m;
    }

    public static void Leave(GameRuntime rt) => EditorEntry.BackToPanel(rt);

    /// <summary>The text key and words that say what is wrong, pointing at the cell or piece.</summary>
    public static (string key, string[] args) ProblemMessage(EditorProblem p) =>
        p.cell is { } c ? (p.key, new[] { $"({c.x + 1}, {c.y + 1})" }) : (p.key, new[] { (p.piece + 1).ToString() });

    /// <summary>
    /// The level as it will be saved, or why it cannot be: the editor's own problems first (each naming its cell),
    /// then anything the loader would refuse in the written file.
    /// </summary>
    public static Level? Checked(EditorSession s, bool withHints, out (string key, string[] args)? problem, out bool hinted)
    {
        problem = null;
        hinted = false;
        var problems = s.Model.Problems();
        if (problems.Count > 0) { problem = ProblemMessage(problems[0]); return null; }
        var level = s.Model.ToLevel();
        var verdict = s.Worker.Current;
        if (withHints && verdict.kind == VerdictKind.unique && verdict.levelKey == EditorSolverWorker.KeyOf(level))
        {
            level.hintList = verdict.hints.ToList();
            hinted = true;
        }
        try
        {
            level = ContentLoader.LoadLevelText(LevelWriter.ToJson(level, withHints: true), "the level");
        }
        catch (ContentException e)
        {
            problem = ("editorRefused", new[] { e.Message });
            return null;
        }
        return level;
    }

    /// <summary>Saves into the custom folder: over the file it came from, else under a free name made from its name.</summary>
    public static (string key, string[] args) Save(GameRuntime rt, EditorSession s)
    {
        var level = Checked(s, true, out var problem, out bool hinted);
        if (level == null) return problem!.Value;
        if (CustomLevels.Of(rt) is not { } folder) return ("editorNoFolder", Array.Empty<string>());
        string? stem = s.File != null && Path.GetDirectoryName(Path.GetFullPath(s.File)) == Path.GetFullPath(folder.Folder)
            ? Path.GetFileNameWithoutExtension(s.File) : null;
        var result = stem != null ? folder.Save(level, stem, overwrite: true)
            : folder.Save(level, folder.FreeStem(CustomLevels.StemFor(s.Model.Name.Length > 0 ? s.Model.Name : "level")), overwrite: false);
        if (!result.Ok) return ("editorSaveFailed", new[] { result.Problem ?? "" });
        s.File = result.Path;
        s.SavedVersion = s.History.Version;
        return hinted ? ("editorSaved", new[] { result.Stem }) : ("editorSavedNoHints", new[] { result.Stem });
    }

    public static (string key, string[] args) CopyCode(GameRuntime rt, EditorSession s)
    {
        var level = Checked(s, false, out var problem, out _);
        if (level == null) return problem!.Value;
        LevelCode.CopyToClipboard(rt, level);
        return ("editorCopied", Array.Empty<string>());
    }

    /// <summary>Opens the game screen on the level as it stands, with its hints; home and a win come back to the editor.</summary>
    public static (string key, string[] args)? TestPlay(GameRuntime rt, EditorSession s)
    {
        var level = Checked(s, true, out var problem, out _);
        if (level == null) return problem;
        var verdict = s.Worker.Current;
        if (s.AutoPlay && verdict.solutions.Count > 0)
        {
            var moves = verdict.solutions[Math.Clamp(s.ShownSolution, 0, verdict.solutions.Count - 1)].moves.ToList();
            void Loaded(string name)
            {
                rt.Screens.Loaded -= Loaded;
                if (name == QuillmoreGame.GameScreen) rt.Scene.Create("EditorSolutionPlayer").AddComponent(new EditorSolutionPlayer(moves));
            }
            rt.Screens.Loaded += Loaded;
        }
        s.AutoPlay = false;
        s.Message = null;
        CustomPlay.Start(rt, level, s.Model.Theme, s.File == null ? null : Path.GetFileNameWithoutExtension(s.File), EditorScreen.Name, recordWin: false);
        return null;
    }
}

/// <summary>Plays a solution on the test board by itself, through the moves the harness makes: pieces placed, objects tapped, the launch.</summary>
public sealed class EditorSolutionPlayer(List<SolverMove> moves) : Behaviour
{
    IEnumerator<object?>? _frames;
    /// <summary>Set once the solution's run has ended: its result (win, fail, timeout).</summary>
    public string? Result { get; private set; }

    protected override void Start() => _frames = Frames().GetEnumerator();

    protected internal override void Update()
    {
        if (_frames != null && !_frames.MoveNext()) _frames = null;
    }

    IEnumerable<object?> Frames()
    {
        var session = PlaySession.Follow(Runtime, 60f);
        PinballManager? pm = null;
        foreach (var f in session.Until(() => (pm = Runtime.Scene.FindObjectOfType<PinballManager>()) is { boardState: BoardState.play }, 10f)) yield return f;
        if (pm == null) yield break;
        // A moment for the player to see the board before the pieces move.
        foreach (var f in session.For(0.4f)) yield return f;
        var parsed = new List<PlayMove>();
        if (new PlayCommand().ParseMoves(SolutionReplay.Moves(moves).ToJsonString(), "solution", session.Builder.currentLevel ?? new Level(), parsed) != null) yield break;
        foreach (var f in session.SolutionFrames(parsed, r => Result = r ?? "none", pause: 0.25f)) yield return f;
    }
}

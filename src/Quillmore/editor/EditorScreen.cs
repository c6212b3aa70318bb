namespace Quillmore.Game.Editor;

/// <summary>
/// Builds the editor screen: the top bar (back, name, theme, dark look, undo, redo, test play, save, copy
/// code), the palette of tools with the board's size and ball count under it, the board of cells in the
/// middle, and on the right the tray (pieces, their order, size, lock and slots) and the solver's verdict
/// with "show solution" and "show another". Every part has an element id (docs/editor.md lists them).
/// </summary>
public static class EditorScreen
{
    public const string Name = "Editor";
    public const float Width = 1280, Height = 1080;

    /// <summary>Registers the screen; <paramref name="worlds"/> give the themes and the solver's worlds.</summary>
    public static void Register(GameRuntime rt, World[] worlds, GameOptions options) =>
        rt.Screens.Register(Name, r => Build(r, worlds, options));


    /// <summary>The session the screen opens on: a pending request starts a new one, else the running one goes on (back from test play).</summary>
    static EditorSession SessionFor(GameRuntime rt, World[] worlds, out (string key, string[] args)? loadProblem)
    {
        loadProblem = null;
        string? file = null;
        bool requested = false;
        if (EditorEntry.HasPending(rt, out _)) { file = EditorEntry.TakePending(rt); requested = true; }
        if (!requested && EditorSession.Of(rt) is { } running) return running;
        EditorModel model = new();
        if (file != null)
        {
            try
            {
                var level = ContentLoader.LoadLevelFile(file);
                model = EditorLevels.ModelOf(level, Path.GetFileNameWithoutExtension(file));
            }
            catch (ContentException e)
            {
                loadProblem = ("editorLoadFailed", new[] { e.Message });
                file = null;
            }
        }
        var s = EditorSession.Begin(rt, worlds, model, file);
        s.Piece = model.Pieces.Count > 0 ? 0 : -1;
        s.Cursor = model.Board.Start ?? (0, 0);
        return s;
    }

    public static EditorController Build(GameRuntime rt, World[] worlds, GameOptions options)
    {
        QuillmoreGame.EnsurePlayerConfiguration(rt, options);
        var text = MenuText.For(rt);
        var session = SessionFor(rt, worlds, out var loadProblem);
        if (loadProblem != null) session.Message = loadProblem;
        rt.EventSystem.submitFromDevices = true;

        var world = worlds.Length == 0 ? new World() : worlds[Math.Clamp(session.Model.Theme, 0, worlds.Length - 1)];
        var cam = rt.Scene.Create("Main Camera");
        cam.position = new Vector3(0, QuillmoreGame.CameraHeightY, -28);
        cam.localEulerAngles = new Vector3(72, 0, 0);
        var camera = cam.AddComponent(new Camera { backgroundColor = world.BackgroundColor });

        var canvas = rt.Scene.Create("Canvas").AddComponent(new UICanvas());
        var background = canvas.Add(new UIImage("Background", world.BackgroundColor) { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        var root = canvas.Add(new UIElement("Editor") { id = "editor", sizeDelta = new Vector2(Width, Height) });
        var c = rt.Scene.Create("EditorController").AddComponent(new EditorController(session, worlds, text, camera, background));
        c.Build(root);
        return c;
    }
}

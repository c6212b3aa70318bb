using Quillmore.Game;
using Quillmore.Game.Harness;

namespace Quillmore.Tests.Simulation;

/// <summary>
/// Fixture levels played on the real game screen in the theme of the shipped world 0, through the same
/// session the harness uses.
/// </summary>
public static class SimFixture
{
    static readonly Lazy<World[]> s_worlds = new(() => ContentLoader.LoadWorlds(ContentPaths.DefaultContentDir()));

    /// <summary>The shipped worlds (loaded once).</summary>
    public static World[] Worlds => s_worlds.Value;

    public static string LevelPath(string name) => System.IO.Path.Combine(AppContext.BaseDirectory, "Fixtures", "levels", name + ".json");

    public static Level Level(string name) => ContentLoader.LoadLevelFile(LevelPath(name));

    /// <summary>A fixture level on the game screen, ready to play.</summary>
    public static PlaySession Start(string name, bool trace = false) => PlaySession.Start(Worlds, 0, 0, Level(name), trace: trace);

    public static (int, int) At(Block? b) => b == null ? (-1, -1) : ((int)b.gridLoc.X, (int)b.gridLoc.Y);

    public static (int, int)[] Path(Ball ball) => ball.blocksVisited.Select(At).ToArray();

    public static Ball FirstBall(this PlaySession s) => s.Manager.currentBallList[0];

    public static T Object<T>(this PlaySession s, int x, int y) where T : Interactable
        => s.CellAt(x, y)!.interactablesList.OfType<T>().Single();

    /// <summary>Triggers fired on an animator after a moment, by name.</summary>
    public static List<string> FiredSince(Animator? a, double since)
        => a == null ? new List<string>() : a.Fired.Where(f => f.time >= since).Select(f => f.trigger).ToList();

    /// <summary>The undo prompts that are showing, by name.</summary>
    public static string[] UndoPrompts(this PlaySession s)
    {
        var pm = s.Manager;
        var shown = new List<string>();
        if (pm.undoKeyboardShade is { activeSelf: true }) shown.Add("keyboard");
        if (pm.undoGamepadShade is { activeSelf: true }) shown.Add("gamepad");
        if (pm.undoPointerHand is { activeSelf: true }) shown.Add("pointer");
        return shown.ToArray();
    }

    /// <summary>Sounds played from an object after a moment.</summary>
    public static List<PlayedSound> PlayedFrom(this PlaySession s, SceneObject source, double since)
        => s.Runtime.Audio.Played.Where(p => ReferenceEquals(p.source, source) && p.time >= since).ToList();
}

using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Mechanisms;

/// <summary>The fixture levels of the portals, zippers and ball dispensers, played on the real game screen.</summary>
public static class MechFixture
{
    public static string LevelPath(string name) => System.IO.Path.Combine(AppContext.BaseDirectory, "Fixtures", "mechanisms", name + ".json");

    public static PlaySession Start(string name, bool trace = false)
        => PlaySession.Start(SimFixture.Worlds, 0, 0, ContentLoader.LoadLevelFile(LevelPath(name)), trace: trace);

    /// <summary>A level written inline, played in the theme of world 0.</summary>
    public static PlaySession StartText(string json, bool trace = false)
        => PlaySession.Start(SimFixture.Worlds, 0, 0, ContentLoader.LoadLevelText(json, "inline.json"), trace: trace);

    public static (int, int)[][] Paths(PlaySession s) => s.Manager.currentBallList.Select(SimFixture.Path).ToArray();

    /// <summary>The balls still alive in the scene.</summary>
    public static int LiveBalls(PlaySession s) => s.Runtime.Scene.FindObjectsOfType<Ball>().Count(b => !b.IsDestroyed);
}

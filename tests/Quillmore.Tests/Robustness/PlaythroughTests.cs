using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Stores;

namespace Quillmore.Tests.Robustness;

/// <summary>
/// Every shipped level played by its solution (its hints read as moves) in one game, through the real
/// screens: the level select, the game screen, each win sliding the next level in, the world-complete
/// panel and its button into the next world, the bonus world from the level select. At the end every
/// progress key is as a player's would be, and the managed memory has stayed flat from world to world.
/// </summary>
[Collection("Alone")]
public class PlaythroughTests
{
    [Fact]
    public void Every_shipped_level_is_won_in_one_game_through_the_real_screens()
    {
        var worlds = ContentLoader.LoadWorlds(ContentPaths.DefaultContentDir());
        // The solutions are read first, on boards of their own.
        var solutions = Playthrough.ReadSolutions(worlds, out var problem);
        Assert.True(problem == null, problem);
        using var folder = new StoreFolder();
        var rt = new GameRuntime(folder.OpenPrefs(), folder.OpenSave(), seed: 0);
        // As in the window: the record of sounds played would hold every level in memory.
        rt.Audio.RecordPlayed = false;
        var host = new HeadlessHost(rt);
        QuillmoreGame.Install(rt, worlds, new GameOptions { headless = true });
        rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);

        var memory = new List<long>();
        var session = PlaySession.Attach(host);
        var play = new Playthrough(rt, worlds, solutions, session);
        play.WorldFinished += _ =>
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            memory.Add(GC.GetTotalMemory(true));
        };
        // No ball outlives its level: the balls alive at one win are all gone by the next (a dispensed ball
        // that did not end in the goal stayed on the next level's screen).
        var leftOver = new List<string>();
        var alive = new List<(SceneObject ball, string level)>();
        play.LevelWon += (w, l) =>
        {
            foreach (var (ball, level) in alive) if (!ball.IsDestroyed) leftOver.Add($"a ball of {level} at the win of {w}-{l}");
            alive = rt.Scene.FindObjectsOfType<Ball>().Where(b => b.IsAttached && !b.IsDestroyed).Select(b => (b.gameObject, $"{w}-{l}")).ToList();
        };
        session.Drive(play.Frames());
        Assert.True(play.Failure == null, play.Failure);
        Assert.True(leftOver.Count == 0, string.Join("; ", leftOver.Take(10)));
        Assert.Equal(play.LevelCount, play.LevelsWon);

        var missing = Playthrough.ProgressProblems(folder.OpenSave(new Notices()), worlds);
        Assert.True(missing.Count == 0, string.Join("; ", missing));
        // Flat memory: the last worlds hold no more than the second did, give or take a few megabytes.
        Assert.Equal(worlds.Length, memory.Count);
        Assert.True(memory.Skip(2).Max() - memory[1] < 8L << 20, "managed memory grew from world to world: " + string.Join(", ", memory.Select(m => m >> 20)) + " MiB");
    }
}

/// <summary>Tests that measure the whole process's memory run by themselves, after the others.</summary>
[CollectionDefinition("Alone", DisableParallelization = true)]
public sealed class AloneCollection { }

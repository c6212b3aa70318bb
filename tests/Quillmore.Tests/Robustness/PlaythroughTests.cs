using System.Text.Json.Nodes;
using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Game.Solver;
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
        var solutions = worlds.Select((world, w) => world.levels.Select((_, l) => Solution(worlds, w, l)).ToArray()).ToArray();
        using var folder = new StoreFolder();
        var rt = new GameRuntime(folder.OpenPrefs(), folder.OpenSave(), seed: 0);
        // As in the window: the record of sounds played would hold every level in memory.
        rt.Audio.RecordPlayed = false;
        var host = new HeadlessHost(rt);
        QuillmoreGame.Install(rt, worlds, new GameOptions { headless = true });
        rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        host.Run(2f);

        var memory = new List<long>();
        var session = PlaySession.Attach(host);
        // The level select's choice of the first level.
        QuillmoreGame.StartGame(rt, 0, 0);
        for (int w = 0; w < worlds.Length; w++)
        {
            if (worlds[w].worldNum == 11)
            {
                // The bonus world is reached from the level select, not from the world before it.
                Assert.True(host.RunUntil(() => rt.Screens.Current == QuillmoreGame.LevelSelectScreen, 20f), "after the last world the game goes back to the level select");
                host.Run(1f);
                QuillmoreGame.StartGame(rt, w, 0);
            }
            for (int l = 0; l < worlds[w].levels.Length; l++)
            {
                var pm = WaitForLevel(host, rt, w, l);
                Play(w, l, solutions[w][l], session);
                if (l < worlds[w].levels.Length - 1) continue;
                // The world's last level: the world-complete panel, then its button.
                if (worlds[w].worldNum == 11) break;
                var panel = pm.worldCompleteManager!;
                Assert.True(host.RunUntil(() => panel.IsShowing && pm.newWorldSetUp, 20f), $"world {w}: the world-complete panel did not show");
                // A player clicks once the button takes clicks.
                var next = panel.nextWorldButton!;
                Assert.True(host.RunUntil(() => next.effectiveInteractable && next.activeInHierarchy, 20f), $"world {w}: the next-world button never took a click");
                next.Click();
                // After worlds 2 and 5 the review prompt asks first; this player says later.
                var prompt = rt.Scene.FindObjectOfType<GoogleRatingManager>();
                var later = prompt?.laterButton;
                host.RunUntil(() => pm.worldNum != w || later is { effectiveInteractable: true, activeInHierarchy: true }
                                    || rt.Screens.Current != QuillmoreGame.GameScreen, 10f);
                if (pm.worldNum == w && later is { effectiveInteractable: true, activeInHierarchy: true }) later.Click();
            }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            memory.Add(GC.GetTotalMemory(true));
        }
        host.Run(3f);

        var save = folder.OpenSave(new Notices());
        for (int w = 0; w < worlds.Length; w++)
        {
            int n = worlds[w].worldNum;
            Assert.True(save.Load($"CompletedWorld{n}", false), $"CompletedWorld{n}");
            for (int l = 0; l < Math.Min(9, worlds[w].levels.Length); l++)
                Assert.True(save.Load($"CompletedLevel{n}{l}", false), $"CompletedLevel{n}{l}");
        }
        Assert.True(save.Load("HighestLevel", 0) >= 9 * 10 + 8, $"HighestLevel is {save.Load("HighestLevel", 0)}");
        // Flat memory: the last worlds hold no more than the second did, give or take a few megabytes.
        Assert.True(memory.Skip(2).Max() - memory[1] < 8L << 20, "managed memory grew from world to world: " + string.Join(", ", memory.Select(m => m >> 20)) + " MiB");
    }

    static PinballManager WaitForLevel(HeadlessHost host, GameRuntime rt, int w, int l)
    {
        PinballManager? pm = null;
        bool ready = host.RunUntil(() =>
        {
            pm = rt.Scene.FindObjectOfType<PinballManager>();
            return pm != null && pm.worldNum == w && pm.levelNum == l && pm.boardState == BoardState.play;
        }, 30f);
        Assert.True(ready, $"level {w}-{l} never came up (now {pm?.worldNum}-{pm?.levelNum}, {pm?.boardState}, screen {rt.Screens.Current})");
        return pm!;
    }

    /// <summary>The level's hints read as its solution: moves as <c>quillmore play</c> takes them.</summary>
    static (List<PlayMove> moves, string text) Solution(World[] worlds, int w, int l)
    {
        var hint = HintSolution.Read(new SolverSession(worlds, w, l, null));
        Assert.True(hint.problem == null, $"{w}-{l}: {hint.problem}");
        var moves = new List<PlayMove>();
        var text = SolutionReplay.Moves(hint.moves).ToJsonString();
        Assert.Null(new PlayCommand().ParseMoves(text, $"{w}-{l}", worlds[w].levels[l], moves));
        return (moves, text);
    }

    /// <summary>A solution carried out on the live board the way the harness does.</summary>
    static void Play(int w, int l, (List<PlayMove> moves, string text) solution, PlaySession session)
    {
        var command = new PlayCommand();
        foreach (var move in solution.moves)
        {
            switch (move.kind)
            {
                case "press": session.Press(move.x, move.y); break;
                case "launch":
                    var run = session.Launch();
                    Assert.True(run.result == "win", $"{w}-{l}: the solution's run ended as {run.result} ({solution.text})");
                    return;
                default: command.Drivers.First(d => d.Handles(move.kind)).Carry(move, session, new JsonObject()); break;
            }
        }
        Assert.Fail($"{w}-{l}: the solution has no launch ({solution.text})");
    }
}

/// <summary>Tests that measure the whole process's memory run by themselves, after the others.</summary>
[CollectionDefinition("Alone", DisableParallelization = true)]
public sealed class AloneCollection { }

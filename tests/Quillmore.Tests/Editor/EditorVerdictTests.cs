/*
 * Runs the solver the way the editor does, both as a direct search and through a background
 * worker, and checks the verdicts that come back. The first test sends a unique solution's hints
 * through the level writer and loader, then replays them as moves. The second starts searches with
 * a version number, waits, and reads the worker's current verdict. Both use fixture levels.
 */
using Quillmore.Game.Editor;
using Quillmore.Game.Solver;
using Quillmore.Tests.Menus;

namespace Quillmore.Tests.Editor;

/// <summary>The solver beside the editor: its verdicts, the hints it makes of a unique solution, and a search overtaken by an edit.</summary>
public class EditorVerdictTests
{
    static World[] Worlds => MenuFixture.ShippedWorlds;
    static Level Load(string folder, string name) => ContentLoader.LoadLevelFile(Path.Combine(AppContext.BaseDirectory, "Fixtures", folder, name + ".json"));

    [Theory]
    [InlineData("cases-4")]          // two taps of one flipper
    [InlineData("cases-8")]          // taps of several objects
    [InlineData("solve-unique")]     // a piece turned twice
    [InlineData("solve-layered")]    // a filler under a piece's object
    [InlineData("solve-large")]      // many pieces, turned
    [InlineData("verify-portal")]
    public void The_hints_of_a_unique_solution_read_back_as_that_solution_and_win(string name)
    {
        var level = Load("levels", name);
        // The search gets a level without hints, so the ones it returns cannot be the fixture's
        // own.
        level.hintList.Clear();
        var v = EditorSolverWorker.Search(Worlds, 0, level, 1, 60);
        Assert.Equal(VerdictKind.unique, v.kind);
        Assert.NotEmpty(v.hints);
        level.hintList = v.hints;
        // Going through JSON text tests the hints as a saved level would hold them.
        var reread = ContentLoader.LoadLevelText(LevelWriter.ToJson(level), name);
        var hints = HintSolution.Read(new SolverSession(Worlds, 0, 0, reread));
        Assert.Null(hints.problem);
        Assert.Null(SolutionReplay.Check(Worlds, 0, 0, reread, SolutionReplay.Moves(hints.moves)));
    }

    [Fact]
    public void A_search_out_of_budget_is_unfinished_and_a_new_edit_takes_over_from_the_search_before_it()
    {
        var model = EditorModel.FromLevel(Load("editor", "multiple"));
        using (var broke = new EditorSolverWorker(Worlds, budgetSeconds: 0))
        {
            // With a budget of zero seconds the search still ends in a verdict, but one with no
            // hints.
            broke.Start(model, 1);
            Assert.True(broke.Wait(30));
            Assert.Equal(VerdictKind.unfinished, broke.Current.kind);
            Assert.Empty(broke.Current.hints);
        }
        using var worker = new EditorSolverWorker(Worlds);
        var large = EditorModel.FromLevel(Load("levels", "solve-large"));
        worker.Start(large, 1);
        var none = EditorModel.FromLevel(Load("editor", "none"));
        // Started without waiting for version 1, so the large level's search is overtaken.
        worker.Start(none, 2);
        Assert.True(worker.Wait(60));
        // Leaves a late result of the first search time to arrive, where it would show as version
        // 1 below.
        Thread.Sleep(50);
        Assert.Equal((VerdictKind.none, 2), (worker.Current.kind, worker.Current.version));
        Assert.Equal(EditorSolverWorker.KeyOf(none.ToLevel()), worker.Current.levelKey);
    }
}

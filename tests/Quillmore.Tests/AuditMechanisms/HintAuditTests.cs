using static Quillmore.Tests.AuditMechanisms.MechPlay;

namespace Quillmore.Tests.AuditMechanisms;

/// <summary>Hints worked out by hand: how many each request reveals, a request after a failed run, board hints
/// that turn and lock the fixed objects.</summary>
public class HintAuditTests
{
    const string Hint = """{"do":"hint"}""";

    static int[] Counts(System.Text.Json.Nodes.JsonObject report) =>
        report["steps"]!.AsArray().Where(s => (string?)s!["do"] == "hint").Select(s => (int)s!["hintCount"]!).ToArray();

    // More than five hints come out two at a time, five or fewer one at a time; a request with all shown
    // changes nothing.
    [Theory]
    [InlineData("hints-six", new[] { 2, 4, 6, 6 })]
    [InlineData("hints-five", new[] { 1, 2, 3, 4, 5, 5 })]
    public void Each_request_reveals_one_or_two_by_the_number_of_hints(string level, int[] counts)
    {
        var report = Play(level, "[" + string.Join(",", Enumerable.Repeat(Hint, counts.Length)) + "]");
        Assert.Equal(counts, Counts(report));
        var hints = report["steps"]!.AsArray().Last()!["hints"]!.AsArray();
        Assert.Equal(counts[^1], hints.Count);
        Assert.Equal(counts[^1], hints.Select(h => h!.ToJsonString()).Distinct().Count());
    }

    [Fact]
    public void A_request_after_a_failed_run_takes_the_run_back_and_reveals_until_none_is_left()
    {
        // The goal faces away from the ball, so every run fails against it.
        var report = Play("hints-five", $$"""[{"do":"launch"},{{Hint}},{{Hint}},{{Hint}},{{Hint}},{{Hint}},{"do":"launch"},{{Hint}}]""");
        var steps = report["steps"]!.AsArray();
        Assert.Equal("ballComplete", (string?)steps[0]!["boardState"]);
        Assert.Equal(1, (int)steps[1]!["hintCount"]!);
        Assert.Equal("play", (string?)steps[1]!["boardState"]);
        Assert.Equal(5, (int)steps[5]!["hintCount"]!);
        // With every hint shown the request does nothing at all: the failed run stays on show.
        Assert.Equal(5, (int)steps[7]!["hintCount"]!);
        Assert.Equal("ballComplete", (string?)steps[7]!["boardState"]);
    }

    [Fact]
    public void Board_hints_turn_the_fixed_flipper_and_pop_bumper_to_their_solution_and_lock_them()
    {
        // A flipper on (1,1) facing north and a pop bumper on (0,1) facing north; both hints say east. After the
        // two requests the presses cannot turn them, and the flipper throws the ball east into the goal.
        var report = Play("hints-flipper", $$"""[{{Hint}},{{Hint}},{"do":"press","at":[1,1]},{"do":"press","at":[0,1]},{"do":"launch"}]""");
        var steps = report["steps"]!.AsArray();
        Assert.Equal(2, (int)steps[1]!["hintCount"]!);
        Assert.Equal("east", (string?)steps[2]!["direction"]);
        Assert.Equal("east", (string?)steps[3]!["direction"]);
        Assert.Equal("win", Result(report));
        Assert.Equal(new[] { "1 [[1,0],[1,1],[2,1]] (2,1) east goal" }, Balls(report));
    }

    [Fact]
    public void A_board_hint_asked_for_after_a_failed_run_keeps_its_facing_through_the_runs_undo()
    {
        // The north flipper on (1,1) throws the ball west and swings in the failed run. The hint request takes
        // the run back, which puts the flipper back to north, and turns it east as the hint says: the next run
        // goes east into the goal.
        var report = Play("hint-after-swing", $$"""[{"do":"launch"},{{Hint}},{"do":"launch"}]""");
        Assert.Equal(new[] { "1 [[1,0],[1,1],[0,1]] (0,1) west" }, Balls(report, 0));
        Assert.NotEqual(new[] { "1,1 north hit" }, Objects(report["runs"]![0]!["objects"]!, "flipper"));
        Assert.Equal("win", Result(report, 1));
        Assert.Equal(new[] { "1 [[1,0],[1,1],[2,1]] (2,1) east goal" }, Balls(report, 1));
    }
}

using System.Text.Json.Nodes;
using static Quillmore.Tests.Audit.AuditPlay;

namespace Quillmore.Tests.Audit;

/// <summary>Undo of runs and pieces, presses on board objects, and the shape of the harness report.</summary>
public class UndoPressAndReportAuditTests
{
    [Fact]
    public void Undoing_a_run_restores_the_toggle_the_flipper_the_pop_bumper_and_closes_the_goal()
    {
        // Toggle lights and opens the goal; the east flipper sends the ball east (bump left, clockwise swing
        // to south); the south pop bumper kicks it south and flips north; the ball stops at the bottom edge.
        var report = Play("undo-all", LaunchUndo, trace: true);
        var run = report.Run0();
        Assert.Equal("[[1,0],[1,1],[1,2],[2,2],[2,1],[2,0]]", report.PathOf());
        Assert.Equal("south", (string?)report.Ball0()["direction"]);
        Assert.Equal(Frames(10 + 10 * 4 + 1 + 31), (double)run["seconds"]!);
        Assert.Equal(0, (int)run["goalCount"]!);
        Assert.True((bool)run["goalOpen"]!);
        Assert.Equal(new[] { "0,3 goal south", "1,1 goalToggle north hit+lit+locked", "1,2 flipper south hit", "2,2 pop north hit" },
            Objects(run["objects"]!));

        var final = report["final"]!;
        Assert.Equal("play", (string?)final["boardState"]);
        Assert.Equal(0, (int)final["undoDepth"]!);
        Assert.Equal(1, (int)final["goalCount"]!);
        Assert.False((bool)final["goalOpen"]!);
        Assert.Equal(new[] { "0,3 goal south", "1,1 goalToggle north", "1,2 flipper east", "2,2 pop south" },
            Objects(final["objects"]!));
        var undo = report.Triggers().Where(t => t.name is "Off" or "Hit" or "Close" or "Raise" && t.t > 1.0)
            .Select(t => $"{t.cell} {t.name}").OrderBy(s => s).ToArray();
        Assert.Equal(new[] { "0,3 Close", "0,3 Raise", "1,1 Off", "1,2 Hit", "2,2 Hit" }, undo);
        Assert.Equal("""{"do":"undo","boardState":"play","undoDepth":0}""", report["steps"]![1]!.ToJsonString());
    }

    [Fact]
    public void Presses_turn_the_board_objects_before_a_run_and_a_press_after_it_undoes_the_run()
    {
        // Pop east -> west, flipper north -> east (a quarter clockwise). The run: the pop kicks the ball west
        // and flips back east; the east flipper turns the ball south (bump left, anticlockwise to north); the
        // ball stops at the bottom edge. Pressing the pop bumper, which the run hit once, flips it back west
        // and undoes the run, which puts the flipper back to east.
        var moves = """[{"do":"press","at":[1,1]},{"do":"press","at":[0,1]},{"do":"launch"},{"do":"press","at":[1,1]},{"do":"wait","seconds":1}]""";
        var report = Play("press", moves, trace: true);
        var steps = report["steps"]!.AsArray();
        Assert.Equal("""{"do":"press","at":[1,1],"type":"pop","direction":"west","boardState":"play"}""", steps[0]!.ToJsonString());
        Assert.Equal("""{"do":"press","at":[0,1],"type":"flipper","direction":"east","boardState":"play"}""", steps[1]!.ToJsonString());
        Assert.Equal("ballComplete", (string?)steps[2]!["boardState"]);

        var run = report.Run0();
        Assert.Equal("[[1,0],[1,1],[0,1],[0,0]]", report.PathOf());
        Assert.Equal("south", (string?)report.Ball0()["direction"]);
        Assert.Equal(Frames(10 + 6 * 4 + 1 + 31), (double)run["seconds"]!);
        Assert.Equal(new[] { "0,1 flipper north hit", "1,1 pop east hit", "2,0 bumper north locked", "2,3 goal south" },
            Objects(run["objects"]!));
        Assert.Contains(report.Triggers(), t => t.name == "Bump_Left" && t.cell == "0,1");

        Assert.Equal("play", (string?)report["final"]!["boardState"]);
        Assert.Equal(0, (int)report["final"]!["undoDepth"]!);
        Assert.Equal(new[] { "0,1 flipper east", "1,1 pop west", "2,0 bumper north locked", "2,3 goal south" },
            Objects(report["final"]!["objects"]!));
    }

    [Fact]
    public void A_placed_piece_is_listed_among_the_board_objects_by_cell_and_undone_after_the_run()
    {
        // The piece's east bumper on (1,1) turns the ball east into the west board bumper, which sends it
        // north to the top edge.
        var moves = """[{"do":"undo"},{"do":"place","piece":0,"anchor":[1,1]},{"do":"launch"},{"do":"undo"},{"do":"undo"}]""";
        var report = Play("piece-order", moves);
        var steps = report["steps"]!.AsArray();
        Assert.Equal("""{"do":"undo","boardState":"play","undoDepth":0}""", steps[0]!.ToJsonString());
        Assert.Equal(0, (int)steps[1]!["index"]!);
        Assert.True((bool)steps[1]!["onBoard"]!);
        Assert.Equal("[1,1]", steps[1]!["anchor"]!.ToJsonString());
        Assert.Equal("north", (string?)steps[1]!["direction"]);
        Assert.Equal(1, (int)steps[3]!["undoDepth"]!);
        Assert.Equal(0, (int)steps[4]!["undoDepth"]!);

        var run = report.Run0();
        Assert.Equal("[[1,0],[1,1],[2,1],[2,2],[2,3]]", report.PathOf());
        Assert.Equal(Frames(10 + 8 * 4 + 1 + 31), (double)run["seconds"]!);
        // Ordered by x, then y, whatever the build order; the piece's bumper is not locked.
        Assert.Equal(new[] { "0,2 pop north", "1,1 bumper east piece", "1,3 goal south", "2,1 bumper west locked" },
            Objects(run["objects"]!));

        var final = report["final"]!;
        Assert.Equal("""[{"index":0,"onBoard":false,"anchor":null,"direction":"north","isLocked":false}]""", final["pieces"]!.ToJsonString());
        Assert.Equal(new[] { "0,2 pop north", "1,3 goal south", "2,1 bumper west locked" }, Objects(final["objects"]!));
    }

    [Fact]
    public void The_report_keeps_its_field_order_and_the_trace_carries_time_kind_name_and_cell()
    {
        var report = Play("toggle-closed", Launch, trace: true);
        Assert.Equal(new[] { "level", "steps", "runs", "final", "events" }, report.Select(p => p.Key).ToArray());
        var run = report.Run0().AsObject();
        Assert.Equal(new[] { "result", "boardState", "seconds", "failJingle", "goalCount", "ballCount", "goalOpen", "balls", "objects", "cause" },
            run.Select(p => p.Key).ToArray());
        Assert.Equal(new[] { "id", "path", "sunk", "inGoal", "cell", "direction" }, report.Ball0().AsObject().Select(p => p.Key).ToArray());
        Assert.Equal(1, (int)report.Ball0()["id"]!);
        Assert.Equal(new[] { "at", "type", "direction", "isHit", "isLit", "isLocked", "onPiece" },
            run["objects"]![0]!.AsObject().Select(p => p.Key).ToArray());
        Assert.Equal(new[] { "boardState", "undoDepth", "goalCount", "goalOpen", "pieces", "objects", "hints" },
            report["final"]!.AsObject().Select(p => p.Key).ToArray());

        var events = report["events"]!.AsArray();
        Assert.All(events, e => Assert.Equal(new[] { "time", "kind", "name", "cell" }, e!.AsObject().Select(p => p.Key).ToArray()));
        var times = events.Select(e => (double)e!["time"]!).ToList();
        Assert.Equal(times.OrderBy(t => t).ToList(), times);
        Assert.Contains(events, e => (string?)e!["kind"] == "state" && (string?)e["name"] == "ballComplete");
        Assert.Contains(events, e => (string?)e!["kind"] == "trigger" && (string?)e["name"] == "On" && e["cell"]!.ToJsonString() == "[1,1]");
    }

    [Theory]
    [InlineData("""[{"do":"press","at":[2,0]}]""", "no pop bumper or flipper")]   // a board bumper
    [InlineData("""[{"do":"press","at":[2,3]}]""", "no pop bumper or flipper")]   // the goal
    [InlineData("""[{"do":"press","at":[1,2]}]""", "no pop bumper or flipper")]   // an empty cell
    [InlineData("""[{"do":"launch"},{"do":"press","at":[2,0]}]""", "move 1")]
    [InlineData("""[{"do":"launch" """, "not valid JSON")]
    [InlineData("""{"do":"launch"}""", "JSON array")]
    [InlineData("""[{"do":"place","piece":3,"anchor":[0,0]}]""", "no piece 3")]
    [InlineData("""[{"do":"press"}]""", "\"at\" is missing")]
    public void A_moves_file_that_cannot_be_played_exits_with_two_before_anything_is_played(string moves, string message)
    {
        var (code, output, error) = Run(LevelPath("press"), moves);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains(message, error);
    }
}

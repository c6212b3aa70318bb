/*
 * Turns each shipped level into one seeded test case that plays a random move list and audits the
 * resulting report. RandomMoves builds the list as JSON, and the test passes its text to
 * ParseMoves before Play runs it, so the parser is exercised as well as the game. The report is
 * then read in three passes: each step, each run, and the final state, which is compared with the
 * level's own piece list. The seed and the move text go into the failure messages, so a failing
 * case can be replayed.
 */
using System.Text.Json.Nodes;
using Quillmore.Game.Harness;

namespace Quillmore.Tests.Robustness;

/// <summary>
/// Random move lists on every shipped level, through the harness as <c>quillmore play</c> runs them, with
/// the report's invariants checked after every step: a piece is on the board (with an anchor) or in the
/// tray (without one), never both; the objects standing on pieces are the placed pieces' objects; the undo
/// depth is never negative; a finished run leaves <c>ballComplete</c> or a win, never a run that goes on;
/// an undo always brings the board back to play. Each level has its own seed, named on failure.
/// </summary>
public class MovesFuzzTests
{
    /// <summary>
    /// Loaded once, on first use; the case list and the test bodies then share the same World
    /// objects.
    /// </summary>
    static readonly Lazy<World[]> s_worlds = new(() => ContentLoader.LoadWorlds(ContentPaths.DefaultContentDir()));

    public static TheoryData<int, int> Levels
    {
        get
        {
            var data = new TheoryData<int, int>();
            var worlds = s_worlds.Value;
            for (int w = 0; w < worlds.Length; w++)
                for (int l = 0; l < worlds[w].levels.Length; l++) data.Add(w, l);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Random_moves_keep_the_report_consistent(int world, int levelNum)
    {
        // World 1, level 2 gives 7919 + 62 + 5 = 7986. As 7919 and 31 share no factor, two levels
        // could get the same seed only if their numbers differed by a multiple of 7919.
        int seed = 7919 * world + 31 * levelNum + 5;
        var random = new Random(seed);
        var worlds = s_worlds.Value;
        var level = worlds[world].levels[levelNum];
        // The length, 8 to 29, is drawn before the moves, from the same generator; adding or
        // reordering a draw changes every list that a seed stands for.
        var moves = RandomMoves(random, level, random.Next(8, 30));
        var text = moves.ToJsonString();

        var command = new PlayCommand();
        var parsed = new List<PlayMove>();
        var error = command.ParseMoves(text, "random.json", level, parsed);
        // A null error means the list was accepted. The generator must therefore write only moves
        // the parser takes, including anchors off the board.
        Assert.True(error == null, $"seed {seed}: {error}\n{text}");
        JsonObject report;
        try
        {
            report = command.Play(worlds, world, levelNum, null, $"{world}-{levelNum}", parsed, 61f, trace: false);
        }
        catch (Exception e)
        {
            Assert.Fail($"seed {seed} on {world}-{levelNum}: {e.GetType().Name}: {e.Message}\n{text}\n{e.StackTrace}");
            // The compiler does not count Assert.Fail as leaving the method, so without this
            // return the report would be unassigned below.
            return;
        }
        string where = $"seed {seed} on {world}-{levelNum}, moves {text}";

        foreach (var step in report["steps"]!.AsArray())
        {
            // Fields are checked only on steps that carry them. A missing anchor and a null one
            // both read as null here.
            if (step!["undoDepth"] is { } depth) Assert.True((int)depth >= 0, where);
            if (step["onBoard"] is { } onBoard) Assert.True((bool)onBoard == (step["anchor"] != null), $"{where}: step {step.ToJsonString()}");
            if ((string?)step["do"] == "undo") Assert.True((string?)step["boardState"] is "play" or "dragging", $"{where}: after an undo {step["boardState"]}");
        }
        foreach (var run in report["runs"]!.AsArray())
        {
            var result = (string?)run!["result"];
            Assert.True(result is "win" or "fail", $"{where}: a run ended as {result}");
            Assert.Equal(result == "win" ? "win" : "ballComplete", (string?)run["boardState"]);
        }

        var final = report["final"]!;
        Assert.True((int)final["undoDepth"]! >= 0, where);
        var pieces = final["pieces"]!.AsArray();
        // The loop below pairs report pieces with level pieces by index, so the counts must match
        // first.
        Assert.Equal(level.piecesList.Count, pieces.Count);
        int slotsOnBoard = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i]!;
            bool on = (bool)p["onBoard"]!;
            Assert.True(on == (p["anchor"] != null), $"{where}: piece {i} {p.ToJsonString()}");
            // Empty and none slots put no object on the board: a placed piece with two bumpers and
            // two empty slots adds 2.
            if (on) slotsOnBoard += level.piecesList[i].interactablesArray.Count(a => a.interactableType is not (InteractableType.empty or InteractableType.none));
        }
        int onPieces = final["objects"]!.AsArray().Count(o => (bool)o!["onPiece"]!);
        Assert.True(onPieces == slotsOnBoard, $"{where}: {onPieces} objects stand on pieces but the placed pieces carry {slotsOnBoard}");
    }

    /// <summary>Moves a hurried player might make: pieces dropped anywhere near the board, taps on the turnable objects, launches and undos in any order.</summary>
    static JsonArray RandomMoves(Random random, Level level, int count)
    {
        var moves = new JsonArray();
        int w = level.Width, h = level.Height, pieces = level.piecesList.Count;
        var turnable = level.interactablesArray.Where(i => i.interactableType is InteractableType.pop or InteractableType.flipper)
            .Select(i => ((int)i.gridLoc.X, (int)i.gridLoc.Y)).ToArray();
        for (int i = 0; i < count; i++)
        {
            int kind = random.Next(10);
            // Kinds 0 to 3 need a piece to name; without one they are redrawn as 4 to 9.
            if (pieces == 0 && kind < 4) kind = 4 + random.Next(6);
            switch (kind)
            {
                case 0:
                case 1:
                    // Anchors reach two cells past each edge: a width of 5 gives x from -2 to 6,
                    // so refused placements are tried too.
                    moves.Add(new JsonObject
                    {
                        ["do"] = "place", ["piece"] = random.Next(pieces),
                        ["anchor"] = new JsonArray(random.Next(-2, w + 2), random.Next(-2, h + 2)), ["turns"] = random.Next(0, 4),
                    });
                    break;
                case 2:
                    moves.Add(new JsonObject { ["do"] = "rotate", ["piece"] = random.Next(pieces), ["clockwise"] = random.Next(2) == 0 });
                    break;
                case 3:
                    moves.Add(new JsonObject { ["do"] = "return", ["piece"] = random.Next(pieces) });
                    break;
                case 4:
                case 5:
                    // With no pop or flipper among the level's own objects there is nothing to
                    // press, so a hint keeps the move count unchanged.
                    if (turnable.Length > 0)
                    {
                        var (x, y) = turnable[random.Next(turnable.Length)];
                        moves.Add(new JsonObject { ["do"] = "press", ["at"] = new JsonArray(x, y) });
                    }
                    else moves.Add(new JsonObject { ["do"] = "hint" });
                    break;
                case 6:
                case 7:
                    moves.Add(new JsonObject { ["do"] = "launch" });
                    break;
                case 8:
                    moves.Add(new JsonObject { ["do"] = "undo" });
                    break;
                default:
                    moves.Add(random.Next(2) == 0
                        ? new JsonObject { ["do"] = "wait", ["seconds"] = random.Next(0, 30) / 10.0 }
                        : new JsonObject { ["do"] = "hint" });
                    break;
            }
        }
        return moves;
    }
}

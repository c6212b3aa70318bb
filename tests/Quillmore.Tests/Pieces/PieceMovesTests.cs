/*
 * Tests piece moves given as JSON, from parsing to the report of the finished play. Most tests go
 * through Play, which writes a level and its moves to temporary files and runs PlayCommand.Run as
 * the command line would, returning exit code, report and error text. The last test calls
 * ParseMoves and PlayCommand.Play directly, because it needs chosen levels of a replaced world 0.
 * In a report, "steps" has one entry per move, "runs" one per launch, and "final" describes the
 * board at the end, so the indexes of steps and runs differ.
 */
using System.Text.Json.Nodes;
using Quillmore.Game;
using Quillmore.Game.Harness;

namespace Quillmore.Tests.Pieces;

/// <summary>The harness's "place", "rotate" and "return" moves, and world 0's levels with pieces played through them.</summary>
public class PieceMovesTests
{
    /// <summary>
    /// Loaded on first use and then shared by the tests of this class, so the content is read from
    /// disk once.
    /// </summary>
    static readonly Lazy<World[]> s_worlds = new(() => ContentLoader.LoadWorlds(ContentPaths.DefaultContentDir()));

    /// <summary>Writes a level and a moves file and plays them with <c>quillmore play</c>'s harness; returns the exit code, report and errors.</summary>
    static (int code, JsonObject? report, string error) Play(string levelJson, string movesJson)
    {
        // The random part of the name keeps tests running at the same time out of each other's
        // files; the finally block removes the folder even when the run throws.
        var dir = Path.Combine(Path.GetTempPath(), "quillmore-piece-moves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "level.json"), levelJson);
            File.WriteAllText(Path.Combine(dir, "moves.json"), movesJson);
            var output = new StringWriter();
            var error = new StringWriter();
            int code = new PlayCommand().Run(s_worlds.Value, Path.Combine(dir, "level.json"), 0, Path.Combine(dir, "moves.json"), 61, false, output, error);
            var text = output.ToString();
            // A refused run writes no output, which becomes a null report instead of a JSON parse
            // error.
            return (code, text.Length > 0 ? JsonNode.Parse(text)!.AsObject() : null, error.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The ball starts at (1, 0) and the goal is at (0, 3), facing east. A ball going straight up
    /// column 1 passes the goal by, so something at (1, 3) has to turn it west.
    /// </summary>
    const string Corner = """
        {"gridSize": [3, 5], "cells": ["...", "...", "...", "...", ".S."],
         "interactables": [{"type": "goal", "at": [0, 3], "direction": "east"}],
         "pieces": [{"size": [1, 1], "slots": [{"type": "bumper", "direction": "west"}]},
                    {"size": [1, 2], "slots": [{"type": "bumper", "direction": "north"}, {"type": "pop", "direction": "north"}]}]}
        """;

    /// <summary>
    /// Writes a JSON pair as text such as "[1,4]", so that positions compare as plain strings. A
    /// missing node gives "null", which fails a comparison readably instead of throwing.
    /// </summary>
    static string Cell(JsonNode? n) => n == null ? "null" : $"[{n[0]},{n[1]}]";

    [Fact]
    public void Place_turns_picks_up_and_drops_the_piece_and_the_report_tells_where_it_lies()
    {
        // Piece 0 turned three quarters clockwise (its bumper from west to south), then dropped on the ring north of
        // the board: brought in to (1, 4); then moved to (1, 3), where its bumper turns the ball west into the goal.
        var (code, report, error) = Play(Corner, """
            [{"do":"place","piece":0,"anchor":[1,5],"turns":3},
             {"do":"place","piece":0,"anchor":[1,3]},
             {"do":"launch"}]
            """);
        // The error text is the assertion's message, so a refused move explains itself in the test
        // result.
        Assert.True(code == 0, error);
        var steps = report!["steps"]!.AsArray();
        Assert.Equal("place", (string?)steps[0]!["do"]);
        Assert.Equal(0, (int)steps[0]!["index"]!);
        Assert.Equal(0, (int)steps[0]!["piece"]!);
        Assert.True((bool)steps[0]!["onBoard"]!);
        Assert.Equal("[1,4]", Cell(steps[0]!["anchor"]));
        // This is the facing of the piece, not of its bumper: three clockwise quarters from north
        // go through east and south to west, while the bumper that began at west ends at south.
        Assert.Equal("west", (string?)steps[0]!["direction"]);
        Assert.Equal("[1,3]", Cell(steps[1]!["anchor"]));
        Assert.Equal("win", (string?)report["runs"]![0]!["result"]);
        var final = report["final"]!["pieces"]!.AsArray();
        Assert.Equal("[1,3]", Cell(final[0]!["anchor"]));
        // No move names piece 1, so it is still in the tray and has no anchor to report.
        Assert.False((bool)final[1]!["onBoard"]!);
        Assert.Null(final[1]!["anchor"]);
    }

    [Fact]
    public void Rotate_turns_a_placed_piece_where_it_lies_and_return_sends_it_back_as_a_move_that_undo_takes_back()
    {
        var (code, report, error) = Play(Corner, """
            [{"do":"place","piece":1,"anchor":[0,1]},
             {"do":"rotate","piece":1,"clockwise":true},
             {"do":"return","piece":1},
             {"do":"undo"},
             {"do":"rotate","piece":0,"clockwise":false}]
            """);
        Assert.True(code == 0, error);
        var steps = report!["steps"]!.AsArray();
        Assert.Equal("[0,1]", Cell(steps[1]!["anchor"]));
        Assert.Equal("east", (string?)steps[1]!["direction"]);
        Assert.True((bool)steps[1]!["onBoard"]!);
        // Place and rotate each added one step to undo. Return makes it three, and undo takes it
        // back to two.
        Assert.Equal(2, (int)steps[1]!["undoDepth"]!);
        Assert.False((bool)steps[2]!["onBoard"]!);
        Assert.Equal(3, (int)steps[2]!["undoDepth"]!);
        Assert.Equal(2, (int)steps[3]!["undoDepth"]!);
        // Piece 0 was never placed: a quarter anticlockwise from north gives west, and turning it
        // leaves it in the tray.
        Assert.Equal("west", (string?)steps[4]!["direction"]);
        Assert.False((bool)steps[4]!["onBoard"]!);
        var piece1 = report["final"]!["pieces"]![1]!;
        Assert.True((bool)piece1["onBoard"]!);
        Assert.Equal("[0,1]", Cell(piece1["anchor"]));
        // Undoing the return restores the turn as well as the place; a piece put back facing north
        // would fail here.
        Assert.Equal("east", (string?)piece1["direction"]);
        // The objects of the placed piece stand on the board, marked as a piece's.
        var objects = report["final"]!["objects"]!.AsArray();
        // The clockwise quarter swings the piece about its anchor: the bumper stays at (0, 1),
        // while the pop bumper goes from (0, 2) above it to (1, 1) beside it.
        Assert.Contains(objects, o => (bool)o!["onPiece"]! && Cell(o["at"]) == "[0,1]" && (string?)o["type"] == "bumper");
        Assert.Contains(objects, o => (bool)o!["onPiece"]! && Cell(o["at"]) == "[1,1]" && (string?)o["type"] == "pop");
    }

    /// <summary>
    /// Corner has pieces 0 and 1, so 2 is the first number out of range. The last case leaves the
    /// number out altogether and gets a message of its own.
    /// </summary>
    [Theory]
    [InlineData("""[{"do":"place","piece":2,"anchor":[1,1]}]""", "there is no piece 2")]
    [InlineData("""[{"do":"rotate","piece":7}]""", "there is no piece 7")]
    [InlineData("""[{"do":"return"}]""", "\"piece\" is missing")]
    public void A_move_naming_a_piece_that_does_not_exist_is_refused_with_exit_code_2(string moves, string message)
    {
        var (code, report, error) = Play(Corner, moves);
        Assert.Equal(2, code);
        Assert.Null(report);
        Assert.Contains(message, error);
    }

    /// <summary>The board-cases levels with pieces and a way to win each with pointer moves.</summary>
    public static TheoryData<int, string> PieceLevels => new()
    {
        { 1, """[{"do":"place","piece":0,"anchor":[1,3]},{"do":"launch"}]""" },
        { 3, """[{"do":"place","piece":1,"anchor":[1,2]},{"do":"launch"}]""" },
        { 5, """[{"do":"place","piece":0,"anchor":[1,2],"turns":1},{"do":"launch"}]""" },
        { 7, """[{"do":"place","piece":1,"anchor":[1,3]},{"do":"place","piece":0,"anchor":[1,3]},{"do":"launch"}]""" },
    };

    [Theory]
    [MemberData(nameof(PieceLevels))]
    public void Each_board_cases_level_with_pieces_fails_without_them_and_is_won_with_them(int levelNum, string solution)
    {
        var worlds = BoardCases.InPlaceOfWorldZero(s_worlds.Value);
        var level = worlds[0].levels[levelNum];
        // Guards the point of the test: without pieces in the level, the solution would have
        // nothing to place.
        Assert.NotEmpty(level.piecesList);
        var cmd = new PlayCommand();
        var moves = new List<PlayMove>();
        // ParseMoves fills the list it is given and returns null when it accepts the text.
        Assert.Null(cmd.ParseMoves("""[{"do":"launch"}]""", "bare", level, moves));
        var bare = cmd.Play(worlds, 0, levelNum, null, "0-" + levelNum, moves, 61, false);
        // A bare launch has to fail first, which shows that the win below is owed to the pieces.
        Assert.Equal("fail", (string?)bare["runs"]![0]!["result"]);

        // The list is used again, so it is emptied: a bare launch left in front would be run 0,
        // the one read below.
        moves.Clear();
        Assert.Null(cmd.ParseMoves(solution, "solution", level, moves));
        var won = cmd.Play(worlds, 0, levelNum, null, "0-" + levelNum, moves, 61, false);
        Assert.Equal("win", (string?)won["runs"]![0]!["result"]);
        // The report holds the name of the enum value, so it is parsed back into a BoardState
        // before StateName turns it into the display text.
        Assert.Equal("Win", PinballManager.StateName(Enum.Parse<BoardState>((string)won["final"]!["boardState"]!)));
    }
}

using System.Text.Json.Nodes;

namespace Quillmore.Game.Harness;

/// <summary>Builds the parts of the harness report from the live game, field by field in the report's order.</summary>
public static class PlayReport
{
    public static JsonNode? Cell(Block? b) => b == null ? null : Cell((int)b.gridLoc.X, (int)b.gridLoc.Y);
    public static JsonArray Cell(int x, int y) => new(JsonValue.Create(x), JsonValue.Create(y));

    /// <summary>The balls of the run, in launch order.</summary>
    public static JsonArray Balls(PinballManager pm)
    {
        var list = new JsonArray();
        foreach (var ball in pm.currentBallList)
        {
            if (ball.IsDestroyed) continue;
            var path = new JsonArray();
            foreach (var c in ball.blocksVisited) path.Add(Cell(c));
            list.Add((JsonNode)new JsonObject
            {
                ["id"] = ball.ballID,
                ["path"] = path,
                ["sunk"] = ball.isSunk,
                ["inGoal"] = ball.inGoal,
                ["cell"] = Cell(ball.currentBlockLogic),
                ["direction"] = ball.direction.ToString(),
            });
        }
        return list;
    }

    /// <summary>Every object standing on the board, by x, then y, then stack order.</summary>
    public static JsonArray Objects(PinballBuilder builder)
    {
        var list = new JsonArray();
        // The cell list runs column by column, each column from row 0 up: x, then y.
        foreach (var cell in builder.blockList)
        {
            if (cell == null) continue;
            foreach (var it in cell.interactablesList)
            {
                if (it.IsDestroyed) continue;
                list.Add((JsonNode)new JsonObject
                {
                    ["at"] = Cell(cell),
                    ["type"] = it.interactableType.ToString(),
                    ["direction"] = it.direction.ToString(),
                    ["isHit"] = it.isHit,
                    ["isLit"] = it.isLit,
                    ["isLocked"] = it.isLocked,
                    ["onPiece"] = it.piece != null,
                });
            }
        }
        return list;
    }

    /// <summary>Whether the goal is open (false for a level without a goal).</summary>
    public static bool GoalOpen(PinballBuilder builder)
    {
        foreach (var cell in builder.blockList)
        {
            if (cell == null) continue;
            foreach (var it in cell.interactablesList)
                if (it is GoalInteractable g) return g.isOpen;
        }
        return false;
    }

    /// <summary>The tray's pieces, in tray order.</summary>
    public static JsonArray Pieces(PinballBuilder builder)
    {
        var list = new JsonArray();
        var tray = builder.trayManager;
        if (tray == null) return list;
        for (int i = 0; i < tray.pieceList.Count; i++)
        {
            var o = Piece(i, tray.pieceList[i]);
            o["isLocked"] = tray.pieceList[i].isLocked;
            list.Add((JsonNode)o);
        }
        return list;
    }

    /// <summary>A piece's index, whether it lies on the board, its anchor (first column, first row; null in the tray) and direction.</summary>
    public static JsonObject Piece(int index, Piece p)
    {
        var anchor = p.onBoard ? p.anchorBlock : null;
        return new JsonObject
        {
            ["index"] = index,
            ["onBoard"] = p.onBoard,
            ["anchor"] = Cell(anchor),
            ["direction"] = p.direction.ToString(),
        };
    }

    /// <summary>The cells whose hints have been revealed.</summary>
    public static JsonArray Hints(PinballBuilder builder)
    {
        var list = new JsonArray();
        foreach (var cell in builder.blockList)
            if (cell != null && cell.hintRevealed) list.Add(Cell(cell));
        return list;
    }

    /// <summary>The trace: every trigger, sound and board-state change with its frame time and cell.</summary>
    public static JsonArray Events(GameRuntime rt)
    {
        var list = new JsonArray();
        foreach (var e in rt.Trace.Events)
        {
            list.Add((JsonNode)new JsonObject
            {
                ["time"] = Math.Round(e.time, 4),
                ["kind"] = e.kind,
                ["name"] = e.name,
                ["cell"] = e.cell is { } c ? Cell(c.x, c.y) : null,
            });
        }
        return list;
    }

    /// <summary>The run part of the report, taken when a run has ended.</summary>
    public static JsonObject Run(PlaySession s, PlaySession.LaunchOutcome outcome)
    {
        var pm = s.Manager;
        var builder = s.Builder;
        var run = new JsonObject
        {
            ["result"] = outcome.result,
            ["boardState"] = pm.boardState.ToString(),
            ["seconds"] = Math.Round(outcome.seconds, 3),
            ["failJingle"] = outcome.failJingle,
            ["goalCount"] = pm.goalCount,
            ["ballCount"] = pm.ballCount,
            ["goalOpen"] = GoalOpen(builder),
            ["balls"] = Balls(pm),
            ["objects"] = Objects(builder),
        };
        if (outcome.result != "win") run["cause"] = Cause(pm.lastRunCause ?? RunCause.Of(pm, endless: true));
        return run;
    }

    /// <summary>
    /// Why a run was lost, as the line on screen says it: the kind, the cell, the ball, and for a shut goal the
    /// unlit toggles. A run still going at the harness's time limit has no cause of the game's own yet: it
    /// counts as a run that would never end.
    /// </summary>
    public static JsonObject Cause(RunCause cause)
    {
        var o = new JsonObject
        {
            ["kind"] = cause.kind.ToString(),
            ["at"] = Cell(cause.at),
            ["ball"] = cause.ball > 0 ? JsonValue.Create(cause.ball) : null,
        };
        if (cause.kind == RunCauseKind.goalClosed)
        {
            var unlit = new JsonArray();
            foreach (var c in cause.unlit) unlit.Add(Cell(c));
            o["unlit"] = unlit;
        }
        return o;
    }

    /// <summary>The state after the last move.</summary>
    public static JsonObject Final(PlaySession s)
    {
        var pm = s.Manager;
        var builder = s.Builder;
        return new JsonObject
        {
            ["boardState"] = pm.boardState.ToString(),
            ["undoDepth"] = pm.undoActionQueue?.Actions.Count ?? 0,
            ["goalCount"] = pm.goalCount,
            ["goalOpen"] = GoalOpen(builder),
            ["pieces"] = Pieces(builder),
            ["objects"] = Objects(builder),
            ["hints"] = Hints(builder),
        };
    }
}

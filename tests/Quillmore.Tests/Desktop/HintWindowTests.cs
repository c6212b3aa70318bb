/*
 * Plays small inline levels in a real window and checks that hint markers and the selection frame
 * appear in the saved picture. A routine started within the run waits for play to begin and then
 * acts on the board, while the test method looks at the result once the window host returns. The
 * manager and the piece are captured in locals, and the runtime is created by the test, so board
 * and camera can still be read then. World positions are projected through that camera to find the
 * pixels to sample.
 */
using Quillmore.Desktop.Host;
using Quillmore.Desktop.Rendering;
using Quillmore.Game;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Desktop;

/// <summary>A revealed hint marker and a keyboard selection as the window draws them.</summary>
[Collection("Window")]
public sealed class HintWindowTests
{
    /// <summary>The pixels of <paramref name="colour"/> (within a small difference) in the screen rectangle from <paramref name="lo"/> to <paramref name="hi"/>.</summary>
    static int PixelsOf(Picture picture, Color colour, Vector2 lo, Vector2 hi)
    {
        // Both ends of the rectangle are included, and lo must be its upper-left corner on the
        // screen: with the corners swapped the loops do not run and the count is 0.
        var (dr, dg, db, _) = colour.ToBytes();
        int n = 0;
        for (int y = (int)lo.Y; y <= (int)hi.Y; y++)
            for (int x = (int)lo.X; x <= (int)hi.X; x++)
            {
                var p = picture.At(x, y);
                // The channel differences are summed and must stay below 24, so 7 on each channel
                // (21) counts and 8 on each (24) does not.
                if (Math.Abs(p.r - dr) + Math.Abs(p.g - dg) + Math.Abs(p.b - db) < 24) n++;
            }
        return n;
    }

    [WindowFact]
    public void A_hint_marker_shows_in_its_inside_and_outline_colours_and_a_selected_board_object_shows_its_frame()
    {
        string path = TestPictures.TempPng("hint-marker");
        var runtime = new GameRuntime(seed: 1);
        PinballManager? pm = null;
        // Polls once a frame until the manager exists and the board is in play. The assignment
        // inside the condition also leaves the manager in the captured local for the checks after
        // the run.
        IEnumerator Drive(GameRuntime rt)
        {
            while ((pm = rt.Scene.FindObjectOfType<PinballManager>()) == null || pm.boardState != BoardState.play) yield return null;
            var builder = rt.Scene.FindObjectOfType<PinballBuilder>()!;
            builder.RevealHints();
            // The goal is in the same list but has no pop component, so the null test skips it.
            // The pop is then selected directly, without any key press.
            var pop = builder.interactableList.Select(o => o.GetComponent<PopInteractable>()).First(p => p != null)!;
            rt.EventSystem.SetSelectedGameObject(pop.gameObject);
        }
        var level = ContentLoader.LoadLevelText("""
            { "gridSize": [3, 4], "cells": ["...", "...", "...", ".S."],
              "interactables": [ { "type": "pop", "at": [2, 2], "direction": "north" }, { "type": "goal", "at": [0, 3], "direction": "south" } ],
              "hints": [ { "at": [0, 1], "direction": "north", "hintType": "piece", "marker": "bumper" } ] }
            """, "inline.json");
        // Within these 2.5 seconds the level has to start, reach play, and show both the hint and
        // the frame. If play came too late, the picture would be taken without them.
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = 2.5f }, rt =>
        {
            QuillmoreGame.Install(rt, SimFixture.Worlds, new GameOptions { levelOverride = level });
            QuillmoreGame.StartGame(rt, 0, 0);
            rt.Routines.Start(Drive(rt));
        }, null, runtime);
        Assert.Equal(0, code);
        // The game is started in world 0, so the expected marker colours must be taken from that
        // world too.
        var world = SimFixture.Worlds[0];
        var (fill, edge) = PinballBuilder.HintInk(world);
        var builder = pm!.pinballBuilder!;
        // Blocks are stored column by column, at y + x * height: cell (0, 1) in a grid 4 high is 1
        // + 0 * 4 = 1. Checking the flag first tells a hint that was not revealed from one that
        // was not drawn.
        Assert.True(builder.blockList[1]!.hintRevealed);

        var picture = Picture.Load(path);
        // The aspect ratio comes from the saved picture, so that the projection matches its
        // pixels.
        var vp = CameraMath.ViewProjection(runtime.MainCamera!, picture.Width / (float)picture.Height);
        Vector2 Screen(Vector3 w) => CameraMath.ToScreen(vp, w, picture.Width, picture.Height);
        var cell = builder.blockList[1]!.gameObject.position;
        // The wedge of a bumper facing north fills the cell's lower-left half: its inside is the light hint colour.
        var inside = Screen(cell + new Vector3(-0.2f, 0.02f, -0.2f));
        var c = picture.Around(inside.X, inside.Y);
        var (lr, lg, lb, _) = fill.ToBytes();
        Assert.True(Math.Abs(c.r - lr) + Math.Abs(c.g - lg) + Math.Abs(c.b - lb) < 30, $"the marker's inside is {c}, not the hint colour {fill}");
        // Its outline, in the outline colour, shows somewhere over the cell.
        var lo = Screen(cell + new Vector3(-0.5f, 0, 0.5f));
        // A larger z lies further up the screen, where the picture's y is smaller. That is why lo
        // takes z + 0.5 and hi takes z - 0.5, half a cell either way from the centre.
        var hi = Screen(cell + new Vector3(0.5f, 0, -0.5f));
        int outline = PixelsOf(picture, edge, lo, hi);
        // The count covers the whole cell, so the outline need not lie on an exact pixel, and the
        // minimum of 20 keeps a few stray pixels from passing.
        Assert.True(outline > 20, $"only {outline} pixels of the outline colour over the hinted cell");
        // The selected pop bumper's frame: its bars are drawn unlit in the frame colour.
        Assert.True(picture.Share(new Color(0.2f, 0.2f, 0.2f), 4) * picture.Width * picture.Height > 200, "no selection frame drawn");
        TestPictures.Done(path, "hint-marker");
    }

    [WindowFact]
    public void A_hint_on_a_cell_the_player_has_already_filled_is_drawn_over_the_piece()
    {
        string path = TestPictures.TempPng("hint-over-piece");
        var runtime = new GameRuntime(seed: 1);
        PinballManager? pm = null;
        Piece? piece = null;
        // The order is the case under test: the piece is picked up, dropped on the hinted cell and
        // given time to settle, and only then are the hints revealed, so the marker meets a cell
        // that is already filled.
        IEnumerator Drive(GameRuntime rt)
        {
            while ((pm = rt.Scene.FindObjectOfType<PinballManager>()) == null || pm.boardState != BoardState.play) yield return null;
            var builder = pm.pinballBuilder!;
            piece = builder.trayManager!.pieceList[0];
            piece.PickUp();
            yield return Wait.Seconds(0.4f);
            // Looks for the drop collider of cell (0, 1), the very cell that the level's hint
            // names. If the two differed, the marker would lie on an empty cell.
            DragDropCollider? target = null;
            foreach (var o in builder.dropCollidersList)
                if (o.GetComponent<DragDropCollider>() is { } d && d.gridLoc == new Vector2(0, 1)) target = d;
            piece.ReleaseOver(target);
            yield return Wait.Seconds(0.5f);
            builder.RevealHints();
        }
        // The bumper the player placed faces south (its wedge in the cell's upper right); the hint wants it facing
        // north (the lower left).
        var level = ContentLoader.LoadLevelText("""
            { "gridSize": [3, 4], "cells": ["...", "...", "...", ".S."],
              "interactables": [ { "type": "goal", "at": [0, 3], "direction": "south" } ],
              "pieces": [ { "size": [1, 1], "slots": [ { "type": "bumper", "direction": "south" } ] } ],
              "hints": [ { "at": [0, 1], "direction": "north", "hintType": "piece", "marker": "bumper" } ] }
            """, "inline.json");
        // The run is longer than in the test above because the routine alone waits 0.9 seconds
        // after play begins. The cursor is hidden so that it cannot cover the sampled cell.
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = 4f, DrawCursor = false }, rt =>
        {
            QuillmoreGame.Install(rt, SimFixture.Worlds, new GameOptions { levelOverride = level });
            QuillmoreGame.StartGame(rt, 0, 0);
            rt.Routines.Start(Drive(rt));
        }, null, runtime);
        Assert.Equal(0, code);
        // These checks on the board come before the pixels: the piece was really placed, it is the
        // last thing on the hinted block, and the hint is revealed. Without them a failed drop
        // could pass as a hint on a bare cell.
        Assert.True(piece!.onBoard);
        var builder = pm!.pinballBuilder!;
        var block = builder.blockList[1]!;
        Assert.Same(piece, block.interactablesList[^1].piece);
        Assert.True(block.hintRevealed);

        var (fill, edge) = PinballBuilder.HintInk(SimFixture.Worlds[0]);
        var picture = Picture.Load(path);
        var vp = CameraMath.ViewProjection(runtime.MainCamera!, picture.Width / (float)picture.Height);
        Vector2 Screen(Vector3 w) => CameraMath.ToScreen(vp, w, picture.Width, picture.Height);
        var cell = block.gameObject.position;
        // The marker's wedge, in the hint's inside colour, where it is seen over the piece.
        var inside = Screen(cell + new Vector3(-0.2f, Block.HintOverPieceHeight, -0.2f));
        // The point is projected at the height the marker has over a piece, not at floor level, as
        // a different height would land on other pixels. It lies in the lower left, away from the
        // placed bumper's own wedge in the upper right.
        var c = picture.Around(inside.X, inside.Y);
        var (lr, lg, lb, _) = fill.ToBytes();
        Assert.True(Math.Abs(c.r - lr) + Math.Abs(c.g - lg) + Math.Abs(c.b - lb) < 30, $"at the marker's inside the picture is {c}, not the hint colour {fill}");
        // Its outline too, over the cell.
        var lo = Screen(cell + new Vector3(-0.5f, Block.HintOverPieceHeight, 0.5f));
        var hi = Screen(cell + new Vector3(0.5f, Block.HintOverPieceHeight, -0.5f));
        // The corners are raised to the same height, so the counted rectangle follows the lifted
        // marker.
        int outline = PixelsOf(picture, edge, lo, hi);
        Assert.True(outline > 20, $"only {outline} pixels of the outline colour over the filled cell");
        TestPictures.Done(path, "hint-over-piece");
    }
}

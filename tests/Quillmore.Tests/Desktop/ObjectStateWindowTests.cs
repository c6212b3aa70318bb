/*
 * Draws one board holding many kinds of object, either at rest or after its toggles and switch
 * have been set, and judges the goal by how much white lies over its middle. A routine started
 * with the game waits for play to begin, reveals the hints and changes the objects while the
 * window runs. When the window has closed, the goal's cell is projected through the camera to find
 * the pixels to count. The other objects are there for the picture and are not measured.
 */
using Quillmore.Desktop.Host;
using Quillmore.Desktop.Rendering;
using Quillmore.Game;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Desktop;

/// <summary>The board objects' state marks as the window draws them, on a light and a dark world.</summary>
[Collection("Window")]
public sealed class ObjectStateWindowTests
{
    /// <summary>
    /// The goal stays shut while its two toggles are unlit, which gives the resting case its cross.
    /// WhiteAtGoal relies on the grid height of 7 and the goal at [2, 6], so a change to either
    /// must be made there too.
    /// </summary>
    const string Gallery = """
        { "gridSize": [5, 7], "cells": [".....", ".....", ".....", ".....", ".....", ".....", "..S.."],
          "interactables": [
            { "type": "goal", "at": [2, 6], "direction": "south" },
            { "type": "goalToggle", "at": [1, 5] }, { "type": "goalToggle", "at": [3, 5] },
            { "type": "portal", "at": [0, 4] }, { "type": "portal", "at": [4, 2] },
            { "type": "zipper", "at": [2, 4], "direction": "east" }, { "type": "zipper", "at": [2, 3], "direction": "north" },
            { "type": "dispenser", "at": [4, 6], "direction": "west" }, { "type": "dispenserSwitch", "at": [1, 3] },
            { "type": "pop", "at": [3, 3], "direction": "west" }, { "type": "flipper", "at": [1, 1], "direction": "north" },
            { "type": "bumper", "at": [3, 1], "direction": "west" } ],
          "pieces": [ { "size": [1, 1], "slots": [ { "type": "zipper", "direction": "east" } ] },
                      { "size": [1, 1], "slots": [ { "type": "pop", "direction": "north" } ] } ],
          "hints": [ { "at": [0, 0], "direction": "north", "hintType": "piece", "marker": "zipper" },
                     { "at": [4, 0], "direction": "east", "hintType": "piece", "marker": "pop" } ] }
        """;

    /// <summary>Share of near-white pixels in a small square around the goal's middle (the cross on a shut lid is white).</summary>
    static double WhiteAtGoal(Picture picture, GameRuntime runtime, PinballBuilder builder)
    {
        var vp = CameraMath.ViewProjection(runtime.MainCamera!, picture.Width / (float)picture.Height);
        // Blocks are stored column by column, so the index is y + x * height: 6 + 2 * 7 = 20 for
        // the goal at [2, 6].
        var goal = builder.blockList[6 + 2 * 7]!.gameObject.position;
        var c = CameraMath.ToScreen(vp, goal, picture.Width, picture.Height);
        int white = 0, all = 0;
        // Six pixels each way from the middle make 13 x 13 = 169 samples. A shut goal therefore
        // needs at least 26 white ones to pass 0.15, and an open one may have at most 8 to stay
        // under 0.05.
        for (int y = (int)c.Y - 6; y <= (int)c.Y + 6; y++)
            for (int x = (int)c.X - 6; x <= (int)c.X + 6; x++)
            {
                var (r, g, b) = picture.At(x, y);
                all++;
                if (r > 220 && g > 220 && b > 220) white++;
            }
        return white / (double)all;
    }

    [WindowTheory]
    [InlineData(8, false)]
    [InlineData(8, true)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    public void A_shut_goal_shows_its_cross_and_an_open_one_its_hole(int worldNum, bool used)
    {
        string name = $"object-states-{worldNum}-{(used ? "used" : "rest")}";
        string path = TestPictures.TempPng(name);
        var runtime = new GameRuntime(seed: 1);
        PinballBuilder? builder = null;
        IEnumerator Drive(GameRuntime rt)
        {
            // The manager may not exist in the first frames, and the board is not in play at once,
            // so both are tested again each frame before anything is touched.
            PinballManager? pm;
            while ((pm = rt.Scene.FindObjectOfType<PinballManager>()) == null || pm.boardState != BoardState.play) yield return null;
            // Kept in the outer variable because WhiteAtGoal needs the block list after the run.
            // The 2.5 seconds must be enough to get here, or it is still null then.
            builder = rt.Scene.FindObjectOfType<PinballBuilder>()!;
            builder.RevealHints();
            // The hints are revealed in both cases; only the used one goes on to change the
            // objects.
            if (!used) yield break;
            // What a run through both toggles and the switch leaves: toggles lit, the goal open, the switch used.
            foreach (var o in builder.interactableList)
            {
                if (o.GetComponent<GoalToggleInteractable>() is { } t) t.ToggleLights();
                if (o.GetComponent<DispenserSwitchInteractable>() is { } s) s.ToggleLights();
            }
        }
        var level = ContentLoader.LoadLevelText(Gallery, "gallery.json");
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = 2.5f, DrawCursor = false }, rt =>
        {
            // The options must be installed before StartGame, which then opens the gallery board
            // in place of the world's own level.
            QuillmoreGame.Install(rt, SimFixture.Worlds, new GameOptions { levelOverride = level, overrideWorld = worldNum });
            QuillmoreGame.StartGame(rt, worldNum, 0);
            rt.Routines.Start(Drive(rt));
        }, null, runtime);
        Assert.Equal(0, code);
        var picture = Picture.Load(path);
        double white = WhiteAtGoal(picture, runtime, builder!);
        TestPictures.Done(path, name);
        if (used) Assert.True(white < 0.05, $"world {worldNum}: the open goal still shows white over its hole ({white:P0})");
        else Assert.True(white > 0.15, $"world {worldNum}: the shut goal shows no cross ({white:P0} white)");
    }
}

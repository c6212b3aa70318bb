using Quillmore.Desktop.Host;
using Quillmore.Game;
using Quillmore.Tests.Harness;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Desktop;

/// <summary>The line that says why a run was lost, drawn in the real window, on a large and on the smallest window.</summary>
[Collection("Window")]
public sealed class RunCauseWindowTests
{
    public static TheoryData<string, int, int, int, int> Pictures()
    {
        var d = new TheoryData<string, int, int, int, int>();
        string[] kinds = { "goalClosed", "goalSide", "fell", "wall", "collided", "endless", "ballsShort" };
        for (int i = 0; i < kinds.Length; i++) d.Add(kinds[i], i == 0 ? 0 : i, 1280, 720, 100);
        // The smallest window, in the Latin language with the longest line and in a CJK one.
        d.Add("goalClosed", 1, 480, 360, 100);
        d.Add("goalClosed", 6, 480, 360, 100);
        d.Add("collided", 7, 480, 360, 100);
        // A bumper's back named, in the Latin languages with its longest words and in a CJK one.
        d.Add("wall, closed bumper", 1, 480, 360, 100);
        d.Add("wall, closed bumper", 9, 480, 360, 100);
        d.Add("wall, closed bumper", 4, 480, 360, 100);
        // The largest interface size, where the line is widest.
        d.Add("wall", 0, 1280, 720, 150);
        d.Add("goalClosed", 1, 1280, 720, 150);
        return d;
    }

    [WindowTheory]
    [MemberData(nameof(Pictures))]
    public void TheLineIsDrawnInsideTheWindowAtTheCellWhereTheRunWasLost(string kind, int language, int width, int height, int interfaceSize)
    {
        var board = (RunCauseTests.Board)RunCauseTests.Cases().First(c => (string)c[0] == kind)[1];
        var level = ContentLoader.LoadLevelText(board.Json(), kind + ".json");
        string name = $"cause-{kind.Replace(", ", "-").Replace(' ', '-')}-{language}-{width}x{height}-{interfaceSize}";
        string path = TestPictures.TempPng(name);
        var runtime = new GameRuntime(seed: 1);
        runtime.Save.Save("Language", language);
        runtime.Save.Save(ComfortSettings.InterfaceScaleKey, interfaceSize);
        PinballManager? pm = null;
        int code = WindowHost.Run(new WindowOptions { Width = width, Height = height, ScreenshotPath = path, Seconds = kind == "endless" ? 16f : 4.5f, DrawCursor = false }, rt =>
        {
            QuillmoreGame.Install(rt, SimFixture.Worlds, new GameOptions { levelOverride = level });
            QuillmoreGame.StartGame(rt, 0, 0);
            rt.Routines.Start(WindowPlay.LaunchWhenPlayable(rt, m => pm = m));
        }, null, runtime);
        Assert.Equal(0, code);
        Assert.Equal(BoardState.ballComplete, pm!.boardState);
        var line = pm.runCauseLine;
        Assert.NotNull(line);
        // A row's name starts with the kind it reports ("wall, closed bumper").
        Assert.Equal(kind.Split(',')[0], pm.lastRunCause!.kind.ToString());

        var picture = Picture.Load(path);
        var canvas = line!.canvas!;
        var panel = line.panel!;
        WindowPlay.PanelIsDrawn(picture, canvas, panel, pm.GetCurrentWorld());
        // It hides none of the screen's buttons: the undo stays in sight as well as in reach.
        Assert.False(WindowPlay.Overlaps(panel, pm.uiManager!.buttons[1].Rect), "the line hides the undo button");
        var (px, py) = (panel.anchoredPosition.X, panel.anchoredPosition.Y);
        // Nor the cell where it happened, ringed, nor the goal.
        foreach (var cell in new[] { pm.lastRunCause!.at ?? pm.goalBlock, pm.goalBlock })
        {
            var at = RefusalMark.CanvasPoint(pm.camera!, canvas, cell!.gameObject.position);
            float cellHalf = line.ring!.sizeDelta.X / 2.3f;
            bool hides = MathF.Abs(at.X - px) < panel.sizeDelta.X / 2 + cellHalf * 0.5f && MathF.Abs(at.Y - py) < panel.sizeDelta.Y / 2 + cellHalf * 0.5f;
            Assert.False(hides, $"the line hides the cell at {cell.gridLoc}");
        }
        TestPictures.Done(path, name);
    }
}

/// <summary>A refused drop drawn in the real window: the cross in its ring over the cell where the piece was let go.</summary>
[Collection("Window")]
public sealed class RefusalWindowTests
{
    [WindowFact]
    public void ARefusedDropIsMarkedOnItsCellInTheWindow()
    {
        string path = TestPictures.TempPng("refused-drop");
        var runtime = new GameRuntime(seed: 1);
        var level = ContentLoader.LoadLevelText("""
            { "gridSize": [3, 4], "cells": [ "...", "...", "...", ".S." ],
              "interactables": [ { "type": "goal", "at": [0, 3], "direction": "south" } ],
              "pieces": [ { "size": [1, 1], "slots": [ { "type": "filler" } ] } ] }
            """, "refusal.json");
        PinballManager? pm = null;
        Piece? piece = null;
        IEnumerator Drive(GameRuntime rt)
        {
            while ((pm = rt.Scene.FindObjectOfType<PinballManager>()) == null || pm.boardState != BoardState.play) yield return null;
            while (rt.Time.time < 2.2) yield return null;
            piece = pm.pinballBuilder!.trayManager!.pieceList[0];
            piece.PickUp();
            yield return Wait.Seconds(0.5f);
            // Let go over the middle of the board: a filler on floor, every neighbour floor too.
            DragDropCollider? target = null;
            foreach (var o in pm.pinballBuilder.dropCollidersList)
                if (o.GetComponent<DragDropCollider>() is { } d && d.gridLoc == new Vector2(1, 2)) target = d;
            piece.ReleaseOver(target);
        }
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = 2.85f, DrawCursor = false }, rt =>
        {
            QuillmoreGame.Install(rt, SimFixture.Worlds, new GameOptions { levelOverride = level });
            QuillmoreGame.StartGame(rt, 0, 0);
            rt.Routines.Start(Drive(rt));
        }, null, runtime);
        Assert.Equal(0, code);
        var mark = runtime.Scene.FindObjectOfType<RefusalMark>();
        Assert.NotNull(mark);
        Assert.False(piece!.onBoard);
        var cell = pm!.pinballBuilder!.blockList[2 + 1 * 4]!;
        Assert.Same(cell.gameObject, mark!.gameObject.parent);
        // The ring is drawn where the cell is seen, in the interface's colour on its shadow.
        var picture = Picture.Load(path);
        var canvas = mark.canvas!;
        var centre = canvas.CanvasToScreen(mark.element!.anchoredPosition);
        float radius = canvas.CanvasToScreen(mark.element.sizeDelta).X / 2;
        var (r, g, b, _) = pm.GetCurrentWorld().UIBackgroundColor.ToBytes();
        int ring = 0;
        for (int a = 0; a < 360; a += 10)
        {
            float rad = a * MathF.PI / 180, d = radius - 4 * canvas.scaleFactor - 2;
            var p = picture.At((int)(centre.X + MathF.Cos(rad) * d), (int)(centre.Y + MathF.Sin(rad) * d));
            if (Math.Abs(p.r - r) + Math.Abs(p.g - g) + Math.Abs(p.b - b) < 40) ring++;
        }
        Assert.True(ring > 24, $"the ring shows at {ring} of 36 points");
        TestPictures.Done(path, "refused-drop");
    }
}

/// <summary>The words of a won level drawn in the real window: inside it, readable, and clear of the goal, the ball in it and the buttons.</summary>
[Collection("Window")]
public sealed class WinCaptionWindowTests
{
    [WindowTheory]
    [InlineData(0, 1280, 720, 100)]
    [InlineData(1, 480, 360, 100)]   // the smallest window, in the Latin language with the longest words
    [InlineData(6, 480, 360, 100)]   // and in a CJK one
    [InlineData(8, 1280, 720, 150)]  // the largest interface size
    public void TheWordsOfTheWinAreDrawnBesideTheGoalInsideTheWindow(int language, int width, int height, int interfaceSize)
    {
        string name = $"win-caption-{language}-{width}x{height}-{interfaceSize}";
        string path = TestPictures.TempPng(name);
        var runtime = new GameRuntime(seed: 1);
        runtime.Save.Save("Language", language);
        runtime.Save.Save(ComfortSettings.InterfaceScaleKey, interfaceSize);
        PinballManager? pm = null;
        Vector3? ballAtWin = null;
        IEnumerator Drive(GameRuntime rt)
        {
            yield return rt.Routines.Start(WindowPlay.LaunchWhenPlayable(rt, m => pm = m));
            while (pm!.boardState != BoardState.win) yield return null;
            ballAtWin = pm.currentBallList[0].gameObject.position;
        }
        // The picture is taken in the light show, about a second and a half after the ball went in.
        int code = WindowHost.Run(new WindowOptions { Width = width, Height = height, ScreenshotPath = path, Seconds = 3.6f, DrawCursor = false }, rt =>
        {
            QuillmoreGame.Install(rt, SimFixture.Worlds, new GameOptions { levelOverride = SimFixture.Level("sim-straight") });
            QuillmoreGame.StartGame(rt, 0, 0);
            rt.Routines.Start(Drive(rt));
        }, null, runtime);
        Assert.Equal(0, code);
        Assert.Equal(BoardState.win, pm!.boardState);
        var caption = pm.winCaption;
        Assert.NotNull(caption);
        Assert.Equal(MenuText.For(runtime)[WinCaption.LineKey], caption!.text!.text);

        var picture = Picture.Load(path);
        var canvas = caption.canvas!;
        var panel = caption.panel!;
        WindowPlay.PanelIsDrawn(picture, canvas, panel, pm.GetCurrentWorld());
        // It hides neither the goal, nor where the ball was when it went in, nor any of the screen's buttons.
        var (px, py, pw, ph) = (panel.anchoredPosition.X, panel.anchoredPosition.Y, panel.sizeDelta.X, panel.sizeDelta.Y);
        var goalAt = RefusalMark.CanvasPoint(pm.camera!, canvas, pm.pinballBuilder!.blockList.First(c => c != null && c.interactablesList.Any(i => i is GoalInteractable))!.gameObject.position);
        var edge = RefusalMark.CanvasPoint(pm.camera!, canvas, new Vector3(0.5f, 0, 0)) - RefusalMark.CanvasPoint(pm.camera!, canvas, Vector3.Zero);
        float cellHalf = MathF.Abs(edge.X);
        foreach (var at in new[] { goalAt, RefusalMark.CanvasPoint(pm.camera!, canvas, ballAtWin!.Value) })
            Assert.False(MathF.Abs(at.X - px) < pw / 2 + cellHalf * 0.5f && MathF.Abs(at.Y - py) < ph / 2 + cellHalf * 0.5f, $"the caption hides the goal or the ball at {at}");
        foreach (var button in pm.uiManager!.buttons)
            Assert.False(WindowPlay.Overlaps(panel, button.Rect), $"the caption hides the button {button.name}");
        TestPictures.Done(path, name);
    }
}

/*
 * Opens the level editor in a real window for a second or so, saves a picture, and compares its
 * pixels with the positions that the interface elements report. Each test creates the runtime
 * itself and hands it to the window host, so the element tree can still be searched after the run
 * has ended. Element rectangles are in canvas units and are converted to screen pixels before the
 * picture is read. The classes share the "Window" collection, which keeps xUnit from running them
 * in parallel with each other.
 */
using Quillmore.Desktop;
using Quillmore.Desktop.Cli;
using Quillmore.Desktop.Host;
using Quillmore.Game;
using Quillmore.Game.Harness;

namespace Quillmore.Tests.Desktop;

/// <summary>The level editor drawn in a real window, checked in the picture.</summary>
[Collection("Window")]
public class EditorWindowTests
{
    [WindowFact]
    public void The_editor_draws_the_levels_cells_its_objects_and_the_frame_of_the_selection()
    {
        var content = LoadedContent.Load();
        // The path starts from the test build's folder, so the fixture is found whatever the
        // working directory is.
        string file = Path.Combine(AppContext.BaseDirectory, "Fixtures", "editor", "unique.json");
        string path = TestPictures.TempPng("editor");
        var rt = new GameRuntime(seed: 4);
        // The run must last long enough for the editor to open the file, draw it and reach its
        // verdict, since the picture and the element tree are both read afterwards. The cursor is
        // left out so that it cannot cover a sampled cell.
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = 1.5f, DrawCursor = false, Width = 1280, Height = 720 },
            r => GameLauncher.Start(r, content, null, EditorEntry.ScreenName, playerStores: false, editFile: file), new WindowStats(), rt);
        Assert.Equal(0, code);
        var picture = Picture.Load(path);
        TestPictures.Done(path, "editor");

        (double r, double g, double b) At(string id, float fx = 0.5f, float fy = 0.5f)
        {
            // The fractions run across the element's rectangle: 0.5, 0.5 is its centre and 0.25,
            // 0.5 a quarter of the way in from the left at mid-height. A missing id throws with
            // its name instead of failing later on a null.
            var e = ScreenReadout.Find(rt, id) ?? throw new Xunit.Sdk.XunitException($"no {id}");
            var (x, y, w, h) = e.Rect;
            var p = e.canvas!.CanvasToScreen(new Vector2(x + w * fx, y + h * fy));
            return picture.Around(p.X, p.Y);
        }
        // Each channel, from 0 to 255, is compared on its own: against 31, a value from 2 to 60
        // passes.
        static bool Near((double r, double g, double b) c, double r, double g, double b) => Math.Abs(c.r - r) < 30 && Math.Abs(c.g - g) < 30 && Math.Abs(c.b - b) < 30;

        // The hole is dark, a floor cell light; the goal's picture has its dark pit in the middle and its cream rim beside it.
        Assert.True(Near(At("editor:cell:1:2"), 31, 31, 41), $"the hole at (1, 2) is {At("editor:cell:1:2")}");
        Assert.True(At("editor:cell:0:2").r > 180, $"the floor at (0, 2) is {At("editor:cell:0:2")}");
        Assert.True(Near(At("editor:cell:1:4"), 20, 20, 31), $"the goal's pit at (1, 4) is {At("editor:cell:1:4")}");
        // The pit's expected colour is within 11 of the hole's on each channel, so this light rim
        // is what tells a drawn goal from a plain hole.
        Assert.True(Near(At("editor:cell:1:4", 0.25f, 0.5f), 250, 242, 219), $"the goal's rim at (1, 4) is {At("editor:cell:1:4", 0.25f, 0.5f)}");
        // The selection starts on the start cell: its frame is drawn just outside the cell.
        Assert.Equal("editor:cell:1:0", ((UIElement)rt.EventSystem.currentSelectedGameObject!).id);
        // The sample lies midway along the frame's top edge, 1.2% of its height down, where the
        // bar is drawn. White and black both pass.
        var frame = At("editor:selection", 0.5f, 0.012f);
        Assert.True(Near(frame, 255, 255, 255) || Near(frame, 0, 0, 0), $"the selection frame is {frame}");
        // The verdict comes from the element tree, not from pixels, and must have been reached by
        // the time the run ends.
        Assert.Equal("unique", ScreenReadout.Find(rt, "editor:verdict")!.inspectValue);
    }
}

/// <summary>The editor in small and narrow windows: every control stays inside the picture.</summary>
[Collection("Window")]
public class EditorSmallWindowTests
{
    /// <summary>
    /// One size is small both ways, the other narrow but tall, so running out of width is tested
    /// apart from running out of height.
    /// </summary>
    [WindowTheory]
    [InlineData(480, 360)]
    [InlineData(500, 720)]
    public void Every_control_of_the_editor_lies_inside_a_small_window(int width, int height)
    {
        var content = LoadedContent.Load();
        string path = TestPictures.TempPng($"editor-{width}x{height}");
        var rt = new GameRuntime(seed: 4);
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = 1f, DrawCursor = false, Width = width, Height = height },
            r => GameLauncher.Start(r, content, null, EditorEntry.ScreenName, playerStores: false), new WindowStats(), rt);
        Assert.Equal(0, code);
        TestPictures.Done(path, $"editor-{width}x{height}");
        // Only visible elements count, so a control that the layout hides at this size does not
        // fail the test.
        var outside = ScreenReadout.Elements(rt).Where(e => e.id!.StartsWith("editor:", StringComparison.Ordinal) && ScreenReadout.IsVisible(e)).Where(e =>
        {
            var (x, y, w, h) = e.Rect;
            var a = e.canvas!.CanvasToScreen(new Vector2(x, y));
            var b = e.canvas.CanvasToScreen(new Vector2(x + w, y + h));
            // One pixel of slack absorbs rounding: in a window 480 wide, a right edge at 481
            // passes and one at 481.5 does not.
            return a.X < -1 || a.Y < -1 || b.X > width + 1 || b.Y > height + 1;
        }).Select(e => e.id).ToList();
        // The list holds ids, so a failure names the controls that stick out.
        Assert.Empty(outside);
    }
}

/// <summary>The palette's object tools drawn in a real window: each shows its object's picture beside its label.</summary>
[Collection("Window")]
public class EditorPaletteWindowTests
{
    /// <summary>
    /// The same checks run at a cramped and a roomy size, as the picture and the label compete for
    /// the button's width.
    /// </summary>
    [WindowTheory]
    [InlineData(480, 360)]
    [InlineData(1280, 720)]
    public void Each_object_tool_draws_its_objects_picture_beside_its_label(int width, int height)
    {
        var content = LoadedContent.Load();
        string name = $"editor-palette-{width}x{height}";
        string path = TestPictures.TempPng(name);
        var rt = new GameRuntime(seed: 4);
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = 1f, DrawCursor = false, Width = width, Height = height },
            r => GameLauncher.Start(r, content, null, EditorEntry.ScreenName, playerStores: false), new WindowStats(), rt);
        Assert.Equal(0, code);
        var picture = Picture.Load(path);
        TestPictures.Done(path, name);

        (int x0, int y0, int x1, int y1) OnScreen(UIElement e, (float x, float y, float w, float h) r)
        {
            var a = e.canvas!.CanvasToScreen(new Vector2(r.x, r.y));
            var b = e.canvas.CanvasToScreen(new Vector2(r.x + r.w, r.y + r.h));
            // Edges are rounded to whole pixels. The right and bottom ones are exclusive in the
            // pixel loops below, so width times height is the number of pixels visited.
            return ((int)MathF.Round(a.X), (int)MathF.Round(a.Y), (int)MathF.Round(b.X), (int)MathF.Round(b.Y));
        }
        // Pixels of a part of the window that stand out from the button's own colour (the plain button has none).
        int Marked((int x0, int y0, int x1, int y1) r, (double r, double g, double b) plain)
        {
            int n = 0;
            for (int y = r.y0; y < r.y1; y++)
                for (int x = r.x0; x < r.x1; x++)
                {
                    var (pr, pg, pb) = picture.At(x, y);
                    // The three channel differences are added up, so 30 on each gives 90 and is
                    // not yet counted, while 31 on each is.
                    if (Math.Abs(pr - plain.r) + Math.Abs(pg - plain.g) + Math.Abs(pb - plain.b) > 90) n++;
                }
            return n;
        }

        // The list is fixed: a tool added to the palette is covered only once its name is added
        // here. Its picture must have the tool's id followed by ":picture".
        foreach (var tool in new[] { "bumper", "pop", "goal", "goalToggle", "portal", "flipper", "zipper", "dispenser", "dispenserSwitch", "filler" })
        {
            var button = (UIButton)(ScreenReadout.Find(rt, "editor:tool:" + tool) ?? throw new Xunit.Sdk.XunitException("no tool " + tool));
            var image = ScreenReadout.Find(rt, $"editor:tool:{tool}:picture") ?? throw new Xunit.Sdk.XunitException($"{tool} has no picture");
            var box = OnScreen(button, button.Rect);
            // This comes before the pixel checks, so a button that leaves the window is reported
            // as that and not as a badly drawn picture.
            Assert.True(box.x0 >= 0 && box.y0 >= 0 && box.x1 <= width && box.y1 <= height, $"{tool} {box} leaves the {width}x{height} window");
            var pictureBox = OnScreen(image, image.Rect);
            var label = OnScreen(button, button.CaptionRect);
            // The picture is drawn over the plain ground it stands on.
            var ground = ((UIImage)image.parent!).color;
            int area = (pictureBox.x1 - pictureBox.x0) * (pictureBox.y1 - pictureBox.y0);
            // Interface colours run from 0 to 1 and picture pixels from 0 to 255, hence the
            // scaling.
            int drawn = Marked(pictureBox, (ground.r * 255, ground.g * 255, ground.b * 255));
            // An eighth of the area is enough, as many pictures leave much of their ground bare: a
            // 40 by 40 box has 1600 pixels and needs 200.
            Assert.True(drawn >= area / 8, $"{tool}'s picture {pictureBox} is hardly drawn: {drawn} of {area} pixels");
            // The label is drawn in its own room, right of the picture, on the button's colour.
            Assert.True(pictureBox.x1 <= label.x0, $"{tool}'s picture {pictureBox} reaches its label {label}");
            // The button's colour is read from the picture itself, near the top of the button and
            // above the text, so the check holds whatever colour the button has.
            var plain = picture.Around(label.x0 + 2, box.y0 + (box.y1 - box.y0) * 0.15f, 0);
            Assert.True(Marked(label, plain) > 0, $"{tool}'s label is not drawn");
        }
    }
}

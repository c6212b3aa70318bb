using Quillmore.Desktop;
using Quillmore.Desktop.Cli;
using Quillmore.Desktop.Host;
using Quillmore.Game;
using Quillmore.Game.Harness;

namespace Quillmore.Tests.Desktop;

/// <summary>The first-meeting card and the always-dark line fit the smallest window and cover no cell of the board.</summary>
[Collection("Window")]
public class SmallWindowCaptionWindowTests
{
    [WindowTheory]
    [InlineData(0, 0, 480, 360)]    // the goal toggle
    [InlineData(5, 0, 480, 360)]    // the flipper, a board six cells high
    [InlineData(9, 0, 480, 360)]    // a world that is always dark: its line under the switch as well
    [InlineData(10, 5, 480, 360)]   // the largest level
    [InlineData(11, 0, 480, 360)]   // the bonus level: many new kinds, so the card shows its place among them
    [InlineData(7, 0, 1280, 720)]
    [InlineData(10, 5, 1280, 720)]
    public void TheCardFitsTheWindowAndLeavesTheBoardClear(int world, int level, int width, int height)
    {
        var content = LoadedContent.Load();
        var runtime = new GameRuntime(seed: 4);
        string name = $"first-meeting-{world}-{level}-{width}";
        string path = TestPictures.TempPng(name);
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = 2.5f, DrawCursor = false, Width = width, Height = height },
            rt => GameLauncher.Start(rt, content, new LevelRef(world, level, null), null, playerStores: false), new WindowStats(), runtime);
        Assert.Equal(0, code);
        TestPictures.Done(path, name);

        var card = ScreenReadout.Find(runtime, "firstMeeting");
        Assert.True(card is { activeInHierarchy: true }, "no first-meeting card");
        var place = ScreenReadout.Find(runtime, "firstMeeting:place");
        int count = runtime.Scene.FindObjectOfType<FirstMeetingCaption>()!.count;
        if (world == 11) Assert.True(count > 1);
        Assert.Equal(count > 1, place is { activeInHierarchy: true });
        if (place != null)
        {
            var (cx, cy, cw, ch) = card!.Rect;
            var (px, py, pw, ph) = place.Rect;
            Assert.True(px >= cx && py >= cy && px + pw <= cx + cw && py + ph <= cy + ch, "the card's place reaches out of the card");
        }
        var boxes = new[] { "firstMeeting", "darkMode:always" }
            .Select(id => ScreenReadout.Find(runtime, id))
            .Where(e => e is { activeInHierarchy: true })
            .Select(e =>
            {
                var (x, y, w, h) = e!.Rect;
                return (id: e.id!, a: e.canvas!.CanvasToScreen(new Vector2(x, y)), b: e.canvas.CanvasToScreen(new Vector2(x + w, y + h)));
            }).ToList();
        Assert.Equal(world is 2 or 9 or 10, boxes.Any(b => b.id == "darkMode:always"));
        foreach (var (id, a, b) in boxes)
        {
            Assert.True(a.X >= 0 && a.Y >= 0 && b.X <= width && b.Y <= height, $"{id} reaches out of the window: {a} {b}");
        }
        var camera = runtime.MainCamera!;
        var builder = runtime.Scene.FindObjectOfType<PinballBuilder>()!;
        var corners = builder.blockList.Where(c => c != null && !c.IsDestroyed)
            .SelectMany(c => new[] { (-0.45f, -0.45f), (0.45f, -0.45f), (-0.45f, 0.45f), (0.45f, 0.45f) }
                .Select(d => camera.WorldToScreenPoint(c!.gameObject.position + new Vector3(d.Item1, 0, d.Item2)))).ToList();
        Assert.NotEmpty(corners);
        // The line under the switch never covers the board. The card does not either where the board leaves it
        // the room beside it; where a board fills a small window it stands over the board's edge until the
        // player's first move puts it away.
        float boardLeft = corners.Min(p => p.X);
        foreach (var p in corners)
            foreach (var (id, a, b) in boxes)
                if (id != "firstMeeting" || boardLeft > b.X - a.X + 20)
                    Assert.False(p.X >= a.X && p.X <= b.X && p.Y >= a.Y && p.Y <= b.Y, $"a cell at {p.X:F0},{p.Y:F0} lies under {id}");
    }
}

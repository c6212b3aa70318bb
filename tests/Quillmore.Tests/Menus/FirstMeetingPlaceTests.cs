using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.Menus;

/// <summary>
/// The first-meeting card on the shipped levels where a kind is met, at every interface size, in the largest and
/// the smallest window: it stays on the screen and covers none of the board's objects, the plunger, the tray's
/// pieces, the buttons or their captions; in a window that leaves the board room beside it, no cell at all.
/// </summary>
public class FirstMeetingPlaceTests
{
    static readonly Lazy<World[]> s_worlds = new(() => ContentLoader.LoadWorlds(ContentPaths.DefaultContentDir()));

    public static TheoryData<int, int, int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int, int, int>();
        // The goal toggle, the flipper, the portal, a world that is always dark, the largest level.
        foreach (var (w, l) in new[] { (0, 0), (5, 0), (7, 0), (9, 0), (10, 5) })
            foreach (int percent in new[] { 100, 125, 150 })
                foreach (var (width, height) in new[] { (1280, 720), (480, 360) })
                    data.Add(w, l, percent, width, height);
        return data;
    }

    static (float x, float y, float w, float h) Box(BoardFixture.Game g, Vector3 centre, float hx, float hz)
    {
        var a = RefusalMark.CanvasPoint(g.manager.camera!, g.manager.canvas!, centre - new Vector3(hx, 0, hz));
        var b = RefusalMark.CanvasPoint(g.manager.camera!, g.manager.canvas!, centre + new Vector3(hx, 0, hz));
        return (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    static bool Overlap((float x, float y, float w, float h) a, (float x, float y, float w, float h) b) =>
        a.x + 2 < b.x + b.w && b.x + 2 < a.x + a.w && a.y + 2 < b.y + b.h && b.y + 2 < a.y + a.h;

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_card_keeps_clear_of_the_boards_objects_the_tray_and_the_buttons(int world, int level, int percent, int width, int height)
    {
        var g = BoardFixture.Start(s_worlds.Value, world, level, before: rt =>
        {
            rt.ScreenWidth = width;
            rt.ScreenHeight = height;
            rt.Save.Save(ComfortSettings.InterfaceScaleKey, percent);
        });
        g.UntilPlay();
        g.host.Run(1f);
        var card = ScreenReadout.Find(g.rt, "firstMeeting");
        Assert.True(card is { activeInHierarchy: true }, "no first-meeting card");
        var area = card!.Rect;
        var canvas = g.manager.canvas!;
        string where = $"{world}-{level} at {percent} % in {width}x{height}: the card at {area}";
        Assert.True(area.x >= 0 && area.y >= 0 && area.x + area.w <= canvas.canvasWidth && area.y + area.h <= canvas.canvasHeight, where + " leaves the screen");
        var cells = g.builder.blockList.Where(c => c != null).Select(c => (cell: c!, box: Box(g, c!.gameObject.position, 0.45f, 0.45f))).ToList();
        foreach (var (cell, box) in cells.Where(c => c.cell.interactablesList.Count > 0))
            Assert.False(Overlap(area, box), where + $" covers the object at {cell.gridLoc}");
        Assert.False(Overlap(area, Box(g, g.manager.plunger!.gameObject.position + new Vector3(0, 0.25f, -1.95f), 0.25f, 0.75f)), where + " covers the plunger");
        foreach (var (x, y, w, h) in TrayManager.ScreenAreas(g.rt))
        {
            var a = canvas.ScreenToCanvas(new Vector2(x, y));
            var b = canvas.ScreenToCanvas(new Vector2(x + w, y + h));
            Assert.False(Overlap(area, (a.X, a.Y, b.X - a.X, b.Y - a.Y)), where + " covers a tray piece");
        }
        var ui = g.rt.Scene.FindObjectOfType<UIManager>()!;
        foreach (var e in ui.buttons.Cast<UIElement>().Concat(ui.buttonPrompts).Where(e => e.activeInHierarchy))
            Assert.False(Overlap(area, e.Rect), where + $" covers {e.name}");
        // Readable still: never under six tenths of its size.
        Assert.True(card.localScale.X >= 0.6f - 1e-4f, where + $" is drawn at {card.localScale.X:F2} of its size");
        // In the large window the board leaves room beside it at every interface size: the card takes it.
        if (width >= 1280)
            foreach (var (cell, box) in cells)
                Assert.False(Overlap(area, box), where + $" covers the cell {cell.gridLoc}");
    }
}

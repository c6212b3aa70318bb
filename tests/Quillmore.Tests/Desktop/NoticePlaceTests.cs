using Quillmore.Desktop.Rendering;
using Raylib_cs;

namespace Quillmore.Tests.Desktop;

/// <summary>The notices ("No sound device" and the like) go where they cover none of the screen's controls.</summary>
public class NoticePlaceTests
{
    static readonly Vector2 Window = new(1280, 720), Stack = new(360, 34);
    const float Margin = 14;

    static Rectangle R(float x, float y, float w, float h) => new(x, y, w, h);

    public static TheoryData<string, Rectangle[], string> Cases => new()
    {
        { "nothing in the way", Array.Empty<Rectangle>(), "top" },
        // The level select's top buttons too close to the middle for the notice.
        { "top buttons", new[] { R(440, 10, 80, 80), R(760, 10, 80, 80) }, "lower left" },
        // The game screen at a small window: the buttons reach the middle of the top; the lower left is free.
        { "game buttons", new[] { R(600, 8, 670, 90) }, "lower left" },
        // The world dots along the bottom reach the lower left corner as well.
        { "world dots", new[] { R(600, 8, 670, 90), R(0, 650, 900, 60) }, "lower right" },
        // Every place is covered: the one covering least wins, never the bottom middle by default.
        { "everything", new[] { R(0, 0, 1280, 100), R(0, 640, 1280, 80) }, "top" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheNoticesTakeTheFirstPlaceClearOfTheControls(string _, Rectangle[] controls, string expected)
    {
        var (corner, fromTop) = NoticePlace.At(NoticePlace.Choose(Stack, Window, Margin, controls), Stack, Window, Margin);
        string place = corner.Y < Window.Y / 2 ? "top" : corner.X < Window.X / 4 ? "lower left" : corner.X > Window.X / 2 ? "lower right" : "bottom middle";
        Assert.Equal(expected, place);
        Assert.Equal(place == "top", fromTop);
        Assert.InRange(corner.X, 0, Window.X - Stack.X);
        Assert.InRange(corner.Y, 0, Window.Y - Stack.Y);
    }

    /// <summary>The notices stay where they are while that place is clear, and move only when a control comes under them.</summary>
    [Fact]
    public void TheNoticesKeepTheirPlaceWhileItIsClear()
    {
        var none = Array.Empty<Rectangle>();
        Assert.Equal(2, NoticePlace.Choose(Stack, Window, Margin, none, keep: 2));
        var underLowerRight = new[] { R(1000, 660, 200, 50) };
        Assert.Equal(0, NoticePlace.Choose(Stack, Window, Margin, underLowerRight, keep: 2));
    }
}

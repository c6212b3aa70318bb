using Quillmore.Game;

namespace Quillmore.Tests.Menus;

/// <summary>The info panel's text: read from its first line at the player's pace, with a bar showing where the view lies.</summary>
public class InfoReadingTests
{
    [Fact]
    public void TheInfoTextOpensAtItsFirstLineMovesWithTheWheelAndShowsABarOnlyWhenItIsLongerThanTheView()
    {
        var rt = new GameRuntime(seed: 5);
        var host = new HeadlessHost(rt);
        QuillmoreGame.Install(rt, MenuFixture.ShippedWorlds, new GameOptions { headless = true, languages = MenuFixture.ShippedLanguages });
        rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        host.Step(2);
        var panel = Assert.IsType<UIPanel>(rt.Scene.FindById("panel:info"));
        var text = (UIText)rt.Scene.FindById("info:text")!;
        var view = (UIScrollView)text.parent!.parent!;
        var bar = rt.Scene.FindById("Info Text View:bar")!;
        var (_, _, _, viewHeight) = view.Rect;

        // The drawing reports lines half again as tall as the view: the content fits them exactly.
        text.wrappedHeight = viewHeight * 1.5f;
        panel.open!();
        host.Step(3);
        Assert.Equal(0f, view.value);
        Assert.Equal(0f, view.content.anchoredPosition.Y);
        Assert.Equal(viewHeight * 0.5f + 20f, view.Overflow, 1);
        Assert.True(bar.activeInHierarchy);
        var (_, _, _, thumbHeight) = bar.Rect;
        Assert.Equal(viewHeight * viewHeight / (viewHeight * 1.5f + 20f), thumbHeight, 1);

        // It stays where it is until the player moves it: the wheel over the text moves it towards the end.
        host.Step(30);
        Assert.Equal(0f, view.value);
        var (vx, vy, vw, vh) = view.Rect;
        rt.Input.Devices.mousePosition = new Vector2(vx + vw / 2, vy + vh / 2) * view.canvas!.scaleFactor;
        rt.Input.Devices.scroll = new Vector2(0, -1);
        host.Step(1);
        rt.Input.Devices.scroll = Vector2.Zero;
        host.Step(1);
        Assert.True(view.value > 0, "the wheel did not move the text");
        Assert.True(view.content.anchoredPosition.Y < 0);

        // A text shorter than the view has no bar.
        text.wrappedHeight = viewHeight * 0.5f;
        host.Step(2);
        Assert.False(bar.activeInHierarchy);
    }
}

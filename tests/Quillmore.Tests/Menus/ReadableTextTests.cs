/*
 * Checks that ReadableText picks an ink with at least its required contrast against the colour
 * beneath. The first test hands raw colours to ReadableText.On for all shipped worlds, while the
 * second builds a small element tree by hand and asks For and Under which surface counts. Choosing
 * a colour and finding a surface are thus tested apart.
 */
using Quillmore.Game;
using Quillmore.Platform;

namespace Quillmore.Tests.Menus;

/// <summary>Texts and button captions drawn in a colour that reads on the button or panel under them, in every world, light and dark.</summary>
public class ReadableTextTests
{
    [Fact]
    public void ACaptionReadsOnEveryColourOfEveryWorldsPaletteLightAndDark()
    {
        foreach (var world in MenuFixture.ShippedWorlds.Where(w => w != null))
        {
            var palette = UIManager.Palette(world!);
            foreach (var under in palette)
                foreach (var ink in new[] { world!.UIIconColor, world.UIBackgroundColor, Color.white })
                {
                    var drawn = ReadableText.On(ink, under, palette);
                    Assert.True(Color.Contrast(drawn, under) >= ReadableText.Contrast, $"world {world.worldNum}: {drawn} on {under} has contrast {Color.Contrast(drawn, under):0.00}");
                    // An ink that already has enough contrast must come back untouched, so
                    // replacing colours needlessly fails too.
                    if (Color.Contrast(ink, under) >= ReadableText.Contrast) Assert.Equal(ink, drawn);
                }
        }
    }

    [Fact]
    public void ATextTakesTheSurfaceNearestUnderItAndKeepsItsColourOverNothing()
    {
        var mustard = new Color(0.89f, 0.65f, 0.25f);
        var panel = new UIImage("panel", mustard) { shape = ImageShape.RoundedRect };
        var line = panel.Add(new UIText("line", "Info") { color = Color.white });
        var button = panel.Add(new UIButton("button", new Color(0.1f, 0.2f, 0.15f)) { iconColor = Color.white });
        // At alpha 0.2 this image does not count as a surface, and with nothing else above it the
        // loose text keeps its white.
        var clear = new UIImage("clear", mustard.WithAlpha(0.2f));
        var loose = clear.Add(new UIText("loose", "x") { color = Color.white });

        Assert.True(Color.Contrast(ReadableText.For(line, line.color), mustard) >= ReadableText.Contrast);
        Assert.Equal(Color.white, ReadableText.For(button, button.iconColor));
        Assert.Equal(Color.white, ReadableText.For(loose, loose.color));
        // Under follows the button's state: once disabled, the surface is disabledColor, taken at
        // full alpha.
        button.interactable = false;
        Assert.Equal(button.disabledColor.WithAlpha(1f), ReadableText.Under(button));
    }
}

using Quillmore.Desktop.Cli;
using Quillmore.Tests.Stores;

namespace Quillmore.Tests.Desktop;

public class DesktopEntryTests
{
    [Fact]
    public void The_menu_entry_and_its_icon_are_written_by_the_game()
    {
        using var folder = new StoreFolder();
        var output = new StringWriter();
        Assert.Equal(0, DesktopEntry.Run(folder.Path, output, new StringWriter()));

        var entry = File.ReadAllLines(folder.File("quillmore.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        var keys = entry.Skip(1).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("Quillmore", keys["Name"]);
        Assert.Equal("false", keys["Terminal"]);
        Assert.Contains("Game;", keys["Categories"]);
        Assert.False(string.IsNullOrWhiteSpace(keys["Exec"]));
        Assert.Equal(folder.File("quillmore.png"), keys["Icon"]);

        // The icon is a real picture: a rounded tile, clear at its corners, in the first world's colours inside.
        var icon = Picture.Load(folder.File("quillmore.png"));
        Assert.Equal((DesktopEntry.IconSize, DesktopEntry.IconSize), (icon.Width, icon.Height));
        Assert.True(icon.DistinctColours() > 5, "the icon is nearly blank");
        var world = ContentLoader.LoadWorlds(ContentPaths.DefaultContentDir())[0];
        Assert.True(icon.Share(world.bumperHitColor1) > 0.01, "the bumper is missing");
        Assert.True(icon.Share(world.UIIconColor) > 0.01, "the ball is missing");
    }
}

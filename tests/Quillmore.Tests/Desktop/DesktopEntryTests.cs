/*
 * Runs DesktopEntry.Run against temporary folders and reads back the menu entry and the icon it
 * writes. The target is either a folder given outright or, when that is null, a place below the
 * home folder. An absolute XDG_DATA_HOME takes precedence over the home folder, so tests that pass
 * a home return early, and pass, when it is set.
 */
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
        // Splitting into at most two parts keeps later equals signs in the value: "Exec=a --x=1"
        // gives the key Exec and the value "a --x=1". ToDictionary throws on a repeated key, so
        // duplicates fail as well.
        var keys = entry.Skip(1).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("Quillmore", keys["Name"]);
        Assert.Equal("false", keys["Terminal"]);
        Assert.Contains("Game;", keys["Categories"]);
        Assert.False(string.IsNullOrWhiteSpace(keys["Exec"]));
        // The entry must point at the very icon file written beside it.
        Assert.Equal(folder.File("quillmore.png"), keys["Icon"]);

        // The icon is a real picture: a rounded tile, clear at its corners, in the first world's colours inside.
        var icon = Picture.Load(folder.File("quillmore.png"));
        Assert.Equal((DesktopEntry.IconSize, DesktopEntry.IconSize), (icon.Width, icon.Height));
        Assert.True(icon.DistinctColours() > 5, "the icon is nearly blank");
        var world = ContentLoader.LoadWorlds(ContentPaths.DefaultContentDir())[0];
        // Share is compared with 0.01, so more than one percent of the icon has to be in this
        // colour.
        Assert.True(icon.Share(world.bumperHitColor1) > 0.01, "the bumper is missing");
        Assert.True(icon.Share(world.UIIconColor) > 0.01, "the ball is missing");
    }

    [Fact]
    public void A_home_folder_that_does_not_exist_yet_is_created_not_replaced_by_the_current_folder()
    {
        using var folder = new StoreFolder();
        // Only the name is made here, not the folder, and it contains a space.
        var home = folder.File("new home");
        var previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(previous) && Path.IsPathRooted(previous)) return; // that folder takes precedence

        // A null folder selects the home route; the files must then land in the per-user
        // applications and icons folders.
        Assert.Equal(0, DesktopEntry.Run(null, new StringWriter(), new StringWriter(), home));

        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "applications", "quillmore.desktop")));
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "quillmore.png")));
    }

    // name, --out or null, home or null, exit code, what the message says
    [Theory]
    [InlineData("an empty --out", "", null, 2, "--out wants a folder")]
    [InlineData("a --out that is a file", "file", null, 2, "is a file, not a folder")]
    [InlineData("no home", null, "", 1, "no home folder")]
    [InlineData("a home that is no absolute path", null, "somewhere", 1, "no home folder")]
    public void A_place_the_entry_cannot_go_is_refused_and_nothing_is_written(string name, string? outDir, string? home, int code, string message)
    {
        using var folder = new StoreFolder();
        // The rows cannot know the temporary path, so the word "file" in a row is swapped for the
        // path of this file when Run is called.
        File.WriteAllText(folder.File("file"), "x");
        var previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Only the rows that pass a home are skipped; those with an outDir run whatever the
        // variable holds.
        if (home != null && !string.IsNullOrEmpty(previous) && Path.IsPathRooted(previous)) return; // that folder takes precedence
        var error = new StringWriter();
        var output = new StringWriter();

        int result = DesktopEntry.Run(outDir == "file" ? folder.File("file") : outDir, output, error, home);

        // Compared by hand so that a failure shows the row's name and the message that was
        // printed.
        Assert.True(result == code, $"{name}: exit {result}: {error}");
        Assert.Contains(message, error.ToString());
        Assert.Equal("", output.ToString());
        // An empty home joined with ".local" would give a relative path, so a folder in the
        // current directory would betray that the refusal came too late.
        Assert.False(Directory.Exists(".local"), name);
    }
}

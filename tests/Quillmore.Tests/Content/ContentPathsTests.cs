/*
 * Checks the order in which ContentPaths picks the content folder, using a temporary tree with two
 * candidates, and then that the default search reaches the real content.
 */
namespace Quillmore.Tests.Content;

public class ContentPathsTests
{
    [Fact]
    public void The_environment_wins_then_the_executable_folder_then_the_nearest_folder_above()
    {
        using var dir = new TempContent();
        dir.Write("game/content/worlds/w.json", "{}");
        dir.Write("repo/content/worlds/w.json", "{}");
        dir.Write("repo/src/deep/file.txt", "");
        string game = Path.Combine(dir.Path, "game"), deep = Path.Combine(dir.Path, "repo", "src", "deep");

        Assert.Equal("/somewhere", ContentPaths.FindContentDir("/somewhere", game, deep));
        Assert.Equal(Path.Combine(game, "content"), ContentPaths.FindContentDir(null, game, deep));
        // The executable folder repo/src has no content, so the search climbs from deep through
        // src to repo.
        Assert.Equal(Path.Combine(dir.Path, "repo", "content"), ContentPaths.FindContentDir("", Path.Combine(dir.Path, "repo", "src"), deep));
        // nothing anywhere: the folder beside the executable, so the loader can say it is missing
        Assert.Equal(Path.Combine(deep, "content"), ContentPaths.FindContentDir(null, deep, Path.GetPathRoot(deep)!));
    }

    /// <summary>
    /// Needs the shipped world00.json within reach of the test run; on failure the folder that was
    /// found is printed.
    /// </summary>
    [Fact]
    public void The_tests_find_the_shipped_content()
    {
        var found = ContentPaths.DefaultContentDir();
        Assert.True(File.Exists(Path.Combine(found, "worlds", "world00.json")), found);
    }
}

/*
 * Checks how the data folder is chosen, first as a pure lookup over a dictionary of made-up
 * variables, then through the real process environment with both stores opened on the result. The
 * second check changes state shared by the whole process, so it sits in a collection that xUnit
 * does not run in parallel with others.
 */
namespace Quillmore.Tests.Stores;

public class DataDirectoryTests
{
    /// <summary>
    /// An empty override and an empty or relative XDG value count as unset: "relative/xdg" with
    /// home "/home/ann" gives "/home/ann/.local/share/quillmore". An empty home argument falls back
    /// to the HOME variable.
    /// </summary>
    [Theory]
    [InlineData("/games/q", "/xdg", "/home/ann", "/games/q")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/quillmore")]
    [InlineData("", "/xdg", "/home/ann", "/xdg/quillmore")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/quillmore")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/quillmore")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/quillmore")]
    [InlineData(null, null, "", "/from-home-variable/.local/share/quillmore")]
    public void ResolvesOverrideThenXdgThenHome(string? overridden, string? xdg, string home, string expected)
    {
        var variables = new Dictionary<string, string?>
        {
            ["QUILLMORE_DATA_DIR"] = overridden,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = "/from-home-variable",
        };
        Assert.Equal(expected, DataDirectory.Resolve(name => variables.GetValueOrDefault(name), home));
    }
}

[CollectionDefinition(nameof(ProcessEnvironment), DisableParallelization = true)]
public class ProcessEnvironment { }

[Collection(nameof(ProcessEnvironment))]
public class DataDirectoryEnvironmentTests
{
    [Fact]
    public void TheEnvironmentVariableSendsBothStoresToItsFolder()
    {
        using var folder = new StoreFolder();
        var target = Path.Combine(folder.Path, "custom");
        var previous = Environment.GetEnvironmentVariable(DataDirectory.OverrideVariable);
        Environment.SetEnvironmentVariable(DataDirectory.OverrideVariable, target);
        try
        {
            var directory = DataDirectory.Resolve();
            PreferencesStore.Open(directory, folder.Notices).SetInt("Current World", 1);
            SaveStore.Open(directory, folder.Notices).Save("HighestLevel", 1);

            Assert.Equal(target, directory);
            Assert.True(File.Exists(Path.Combine(target, "prefs.json")));
            Assert.True(File.Exists(Path.Combine(target, "save.json")));
        }
        finally
        {
            // Runs even when an assertion fails; a null previous value removes the variable again.
            Environment.SetEnvironmentVariable(DataDirectory.OverrideVariable, previous);
        }
    }
}

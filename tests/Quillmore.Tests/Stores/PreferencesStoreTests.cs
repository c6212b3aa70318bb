/*
 * Checks integer preferences through their visible effects: a value is set on one store, then read
 * from a second one opened on the same folder, so the answer must come from disk. The defaults are
 * checked on a store held in memory.
 */
namespace Quillmore.Tests.Stores;

public class PreferencesStoreTests
{
    [Theory]
    [InlineData("Current World", -1)]
    [InlineData("Current Level", 8)]
    [InlineData("MusicVolume", 0)]
    [InlineData("ScreenRes", int.MaxValue)]
    [InlineData("odd \"key\" \\ ünïcödé", int.MinValue)]
    public void IntegersComeBackFromDisk(string key, int value)
    {
        using var folder = new StoreFolder();
        folder.OpenPrefs().SetInt(key, value);

        var reopened = folder.OpenPrefs();

        Assert.True(reopened.HasKey(key));
        // The default 12345 matches no case, so a lost value cannot pass for a stored one.
        Assert.Equal(value, reopened.GetInt(key, 12345));
        Assert.Empty(folder.Notices.Messages);
    }

    [Fact]
    public void MissingKeysGiveTheDefault()
    {
        var prefs = PreferencesStore.InMemory();
        Assert.False(prefs.HasKey("Current World"));
        Assert.Equal(0, prefs.GetInt("Current World"));
        Assert.Equal(-1, prefs.GetInt("Current World", -1));

        // A stored 0 is distinct from a missing key: the default -1 must no longer come back.
        prefs.SetInt("Current World", 0);
        Assert.True(prefs.HasKey("Current World"));
        Assert.Equal(0, prefs.GetInt("Current World", -1));
    }

    [Fact]
    public void DeletingOneKeyOrAllKeysReachesTheDisk()
    {
        using var folder = new StoreFolder();
        var prefs = folder.OpenPrefs();
        prefs.SetInt("Current World", 2);
        prefs.SetInt("Current Level", 5);
        prefs.SetInt("DarkMode", 1);

        prefs.DeleteKey("Current Level");
        var reopened = folder.OpenPrefs();
        Assert.False(reopened.HasKey("Current Level"));
        Assert.Equal(2, reopened.GetInt("Current World"));

        // Deletes through the reopened store, so keys read from disk are covered too.
        reopened.DeleteAll();
        var emptied = folder.OpenPrefs();
        Assert.False(emptied.HasKey("Current World"));
        Assert.False(emptied.HasKey("DarkMode"));
        Assert.Empty(folder.Notices.Messages);
    }
}

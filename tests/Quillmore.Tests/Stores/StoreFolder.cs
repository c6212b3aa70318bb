namespace Quillmore.Tests.Stores;

/// <summary>A fresh folder per test for the store files, removed afterwards.</summary>
sealed class StoreFolder : IDisposable
{
    public StoreFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillmore-stores-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public Notices Notices { get; } = new();

    /// <summary>A fixed clock, so the names of kept copies are known.</summary>
    public static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);
    public const string NoonStamp = "20260314T120000Z";

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public SaveStore OpenSave(Notices? notices = null) => SaveStore.Open(Path, notices ?? Notices, () => Noon);
    public PreferencesStore OpenPrefs(Notices? notices = null) => PreferencesStore.Open(Path, notices ?? Notices, () => Noon);

    /// <summary>
    /// File names in the folder, sorted; the lock file every write holds while it runs is left out (it stays, empty, so
    /// that games writing at once lock one and the same file).
    /// </summary>
    public string[] Names() =>
        Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName)
            .Where(n => n != StoreFile.LockFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

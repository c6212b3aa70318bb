namespace Quillmore.Tests.Desktop;

/// <summary>Where the window tests save their pictures, and what happens to a picture once it is checked.</summary>
public static class TestPictures
{
    /// <summary>A picture path in the temporary folder, unique to this test run.</summary>
    public static string TempPng(string name) => Path.Combine(Path.GetTempPath(), $"quillmore-test-{Environment.ProcessId}-{name}.png");

    /// <summary>Removes a test picture, or keeps a copy in QUILLMORE_KEEP_PICTURES for a person to look at.</summary>
    public static void Done(string path, string name)
    {
        var keep = Environment.GetEnvironmentVariable("QUILLMORE_KEEP_PICTURES");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name + ".png"), true);
        }
        File.Delete(path);
    }
}

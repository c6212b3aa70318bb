using Quillmore.Desktop.Cli;
using Quillmore.Desktop.Host;

namespace Quillmore.Tests.Desktop;

/// <summary>
/// A picture written onto a full disk comes out cut short, and the window library still calls it written: the
/// screenshot is kept only when the file holds the whole picture.
/// </summary>
public sealed class WholePictureTests
{
    [Fact]
    public void OnlyAPictureThroughToItsClosingChunkCountsAsWritten()
    {
        var rgba = Enumerable.Range(0, 16 * 16 * 4).Select(i => (byte)(i * 37)).ToArray();
        var png = DesktopEntry.Png(rgba, 16, 16);
        var path = Path.Combine(Path.GetTempPath(), $"quillmore-whole-{Guid.NewGuid():N}.png");
        try
        {
            File.WriteAllBytes(path, png);
            Assert.True(WindowHost.IsWholePng(path));
            // Cut short at every length, as a disk that filled up part way would leave it.
            for (int length = 0; length < png.Length; length++)
            {
                File.WriteAllBytes(path, png[..length]);
                Assert.False(WindowHost.IsWholePng(path), $"cut at {length} of {png.Length} bytes");
            }
            File.WriteAllBytes(path, [.. png, 0]);
            Assert.False(WindowHost.IsWholePng(path));
            File.Delete(path);
            Assert.False(WindowHost.IsWholePng(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}

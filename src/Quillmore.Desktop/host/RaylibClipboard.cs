using Quillmore.Platform;
using Raylib_cs;

namespace Quillmore.Desktop.Host;

/// <summary>The system clipboard through the window library (its text only).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        var text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetText(string text) => Raylib.SetClipboardText(text);
}

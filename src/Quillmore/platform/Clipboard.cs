namespace Quillmore.Platform;

/// <summary>The system clipboard's text, as the host offers it (the window's clipboard, or a fake headless).</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; null when it holds none (or something that is not text).</summary>
    string? GetText();
    void SetText(string text);
}

/// <summary>A clipboard that lives in memory: the headless host's, and the tests'.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; set; }

    public string? GetText() => Text;

    public void SetText(string text) => Text = text;
}

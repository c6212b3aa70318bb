using System.Text;

namespace Quillmore.Desktop.Cli;

/// <summary>
/// The output or error stream of the command line, made safe against a stream that cannot take more: a full
/// disk (output sent to /dev/full or a full file system) or a reader that went away. The first failed write is
/// remembered and later ones are passed over, so the command finishes and can say what happened instead of
/// ending on an unhandled exception.
/// </summary>
public sealed class GuardedWriter : TextWriter
{
    readonly TextWriter _inner;

    public GuardedWriter(TextWriter inner) => _inner = inner;

    /// <summary>Why the first write failed; null while every write has gone through.</summary>
    public string? Failure { get; private set; }

    public override Encoding Encoding => _inner.Encoding;

    public override IFormatProvider FormatProvider => _inner.FormatProvider;

    public override string NewLine
    {
        get => _inner.NewLine;
#pragma warning disable CS8765 // the base allows null and so does the stream it is passed to
        set => _inner.NewLine = value;
#pragma warning restore CS8765
    }

    public override void Write(char value)
    {
        if (Failure != null) return;
        try { _inner.Write(value); }
        catch (IOException e) { Failure = e.Message; }
    }

    public override void Write(char[] buffer, int index, int count)
    {
        if (Failure != null) return;
        try { _inner.Write(buffer, index, count); }
        catch (IOException e) { Failure = e.Message; }
    }

    public override void Write(ReadOnlySpan<char> buffer)
    {
        if (Failure != null) return;
        try { _inner.Write(buffer); }
        catch (IOException e) { Failure = e.Message; }
    }

    public override void Write(string? value)
    {
        if (Failure != null) return;
        try { _inner.Write(value); }
        catch (IOException e) { Failure = e.Message; }
    }

    public override void WriteLine(string? value)
    {
        if (Failure != null) return;
        try { _inner.WriteLine(value); }
        catch (IOException e) { Failure = e.Message; }
    }

    public override void WriteLine()
    {
        if (Failure != null) return;
        try { _inner.WriteLine(); }
        catch (IOException e) { Failure = e.Message; }
    }

    public override void Flush()
    {
        if (Failure != null) return;
        try { _inner.Flush(); }
        catch (IOException e) { Failure = e.Message; }
    }
}

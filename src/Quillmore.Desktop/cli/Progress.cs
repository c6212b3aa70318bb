namespace Quillmore.Desktop.Cli;

/// <summary>
/// Shows how far long work has come: a line redrawn in place on a terminal, plain lines when the
/// output goes to a file or a pipe.
/// </summary>
public sealed class Progress
{
    readonly TextWriter _out;
    readonly bool _terminal;
    int _lastLength;
    int _lastPercent = -1;

    public Progress(TextWriter output, bool terminal)
    {
        _out = output;
        _terminal = terminal;
    }

    public static Progress ForConsole() => new(Console.Out, !Console.IsOutputRedirected);

    public void Report(string task, int done, int total)
    {
        int percent = total <= 0 ? 100 : (int)(100L * done / total);
        if (_terminal)
        {
            string line = $"{task}: {done}/{total} ({percent}%)";
            _out.Write("\r" + line.PadRight(_lastLength));
            _lastLength = line.Length;
            _out.Flush();
        }
        else if (percent / 25 != _lastPercent / 25 || done == total)
        {
            // Plain output: a line at each quarter, so logs stay short.
            _out.WriteLine($"{task}: {done}/{total}");
        }
        _lastPercent = percent;
    }

    /// <summary>Ends the progress line (on a terminal) before ordinary output continues.</summary>
    public void Done()
    {
        if (_terminal && _lastLength > 0)
        {
            _out.Write("\r" + new string(' ', _lastLength) + "\r");
            _out.Flush();
        }
        _lastLength = 0;
        _lastPercent = -1;
    }
}

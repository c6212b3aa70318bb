/*
 * Runs the command line inside the test process, with text writers for its output and error
 * streams, and judges it by exit code and text alone. Good and bad arguments go through the shared
 * helper, which returns the code and both texts. Level names and the progress display are tested
 * directly on their own types, without a command. The second class swaps in a stream that throws
 * on writing, first as the output and then as the error stream, to see which exit code survives.
 */
using Quillmore.Desktop.Cli;

namespace Quillmore.Tests.Desktop;

/// <summary>The command line as other tools rely on it: help for every command, exit code 2 for bad arguments.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Fresh writers on each call keep one command's text out of the next, so a test can check the
    /// start or the whole of a stream.
    /// </summary>
    static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = QuillmoreCommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The second array holds fragments that the help must contain somewhere, so wording and order
    /// may change freely, while renaming an option or command listed here fails its row.
    /// </summary>
    [Theory]
    [InlineData(new string[] { "--help" }, new[] { "play", "verify", "solve", "screenshot", "bench", "--level" })]
    [InlineData(new[] { "play", "--help" }, new[] { "--level", "--world", "--moves", "--fps", "--trace" })]
    [InlineData(new[] { "verify", "--help" }, new[] { "--content" })]
    [InlineData(new[] { "solve", "--help" }, new[] { "--level", "--max", "--json" })]
    [InlineData(new[] { "screenshot", "--help" }, new[] { "--out", "--screen", "--level", "--seconds" })]
    [InlineData(new[] { "bench", "--help" }, new[] { "--window", "--editor" })]
    [InlineData(new[] { "edit", "--help" }, new[] { "FILE" })]
    [InlineData(new[] { "inspect", "--help" }, new[] { "--screen", "--file", "--press" })]
    [InlineData(new[] { "generate", "--help" }, new[] { "--world", "--difficulty", "--seed", "--out", "--json" })]
    public void EveryCommandAnswersHelp(string[] args, string[] mentions)
    {
        // The error text is dropped here: help is judged by exit code 0 and by what reaches the
        // output stream.
        var (code, output, _) = Run(args);
        Assert.Equal(0, code);
        foreach (var m in mentions) Assert.Contains(m, output);
    }

    /// <summary>
    /// The rows cover unknown options and commands, missing required arguments, malformed level
    /// names, values out of range (0 frames, -1 seconds), blank paths and one file too many. A
    /// value that parses must still be refused when it makes no sense.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--level", "three")]
    [InlineData("--level", "1-2-3")]
    [InlineData("play")]
    [InlineData("play", "--level", "nonsense")]
    [InlineData("play", "--level", "0-0", "--fps", "0")]
    [InlineData("play", "--level", "0-0", "--fps", "many")]
    [InlineData("solve")]
    [InlineData("solve", "zero")]
    [InlineData("solve", "0-1", "--max", "0")]
    [InlineData("screenshot")]
    [InlineData("screenshot", "--out", "picture.txt")]
    [InlineData("screenshot", "--out", "p.png", "--screen", "Credits")]
    [InlineData("screenshot", "--out", "p.png", "--seconds", "-1")]
    [InlineData("screenshot", "--out", "p.png", "--level", "x")]
    [InlineData("bench", "--seconds", "0")]
    [InlineData("play", "--level", "0-0", "--data", "")]
    [InlineData("play", "--level", "0-0", "--data", " ")]
    [InlineData("inspect", "--screen", "LevelSelect", "--data", "")]
    [InlineData("unknown-command")]
    [InlineData("edit", "no-such-level.json")]   // refused before a window opens
    [InlineData("edit", " ")]
    [InlineData("edit", "a.json", "b.json")]
    public void BadArgumentsExitWithTwoAndSaySo(params string[] args)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        // Checking the start, not just the content, means nothing may be written to the error
        // stream ahead of the prefix.
        Assert.StartsWith("quillmore: ", error);
    }

    // A number that does not parse is named with what was wanted, in the game's words, never a .NET type.
    [Theory]
    [InlineData("--fps wants a whole number", "play", "--level", "0-0", "--fps", "many")]
    [InlineData("--fps wants a whole number", "play", "--level", "0-0", "--fps", "2.5")]
    [InlineData("--world wants a whole number", "play", "--level", "x.json", "--world", "99999999999")]
    [InlineData("--seconds wants a number", "screenshot", "--out", "p.png", "--seconds", "soon")]
    [InlineData("--seconds wants a number", "inspect", "--screen", "Game", "--seconds", "1,5")]
    [InlineData("--budget wants a number", "solve", "0-1", "--budget", "x")]
    [InlineData("--language wants a whole number", "screenshot", "--out", "p.png", "--language", "en")]
    [InlineData("--max wants a whole number", "solve", "0-1", "--max", "all")]
    public void A_number_that_does_not_parse_says_what_was_wanted(string words, params string[] args)
    {
        // The failures differ in kind: 99999999999 is all digits but exceeds the 32-bit maximum of
        // 2147483647, 2.5 is a number but not a whole one, and 1,5 has a comma for its decimal
        // point. All must get the same wording as plain text such as "soon".
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(words, error);
        // These two checks catch a parser's own message leaking through with a type name in it.
        Assert.DoesNotContain("System.", error);
        Assert.DoesNotContain("expected type", error);
    }

    /// <summary>
    /// The dash is a separator and not a sign, so "-1-2" is refused instead of being read as world
    /// -1. Both sides may have several digits, as in 11-12.
    /// </summary>
    [Theory]
    [InlineData("0-0", true, 0, 0)]
    [InlineData("3-8", true, 3, 8)]
    [InlineData("11-12", true, 11, 12)]
    [InlineData("-1-2", false, 0, 0)]
    [InlineData("1-", false, 0, 0)]
    [InlineData("a-b", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    public void ShippedLevelNamesAreWorldDashLevel(string text, bool ok, int world, int level)
    {
        Assert.Equal(ok, LevelRef.TryParseShipped(text, out var l));
        // The numbers are compared only for names that parse, so the zeros in the failing rows are
        // not checked. A shipped level carries no file.
        if (ok) Assert.Equal((world, level, (string?)null), (l.World, l.Level, l.File));
    }

    [Fact]
    public void ALevelFileIsTakenWhereAShippedNameIsNot()
    {
        // The two paths differ only in their extension: the .json one is taken as a file and keeps
        // its text unchanged, the .txt one is neither a file nor a world-level name.
        Assert.True(LevelRef.TryParse("levels/mine.json", out var l));
        Assert.True(l.IsFile);
        Assert.Equal("levels/mine.json", l.ToString());
        Assert.False(LevelRef.TryParse("levels/mine.txt", out _));
    }

    [Fact]
    public void ProgressRedrawsOneLineOnATerminalAndWritesFewPlainLinesOtherwise()
    {
        var terminal = new StringWriter();
        var t = new Progress(terminal, terminal: true);
        // Eleven reports, 0 to 10, must all land on one line: the carriage return moves back to
        // its start, and no newline may appear even after Done. The last report gives 10 of 10,
        // hence 100%.
        for (int i = 0; i <= 10; i++) t.Report("levels", i, 10);
        t.Done();
        Assert.DoesNotContain('\n', terminal.ToString());
        Assert.Contains("\rlevels: 10/10 (100%)", terminal.ToString());

        var plain = new StringWriter();
        var p = new Progress(plain, terminal: false);
        // 101 reports must shrink to between 2 and 6 lines. Done is not called here, so the
        // closing 100/100 line has to come from the last report itself.
        for (int i = 0; i <= 100; i++) p.Report("levels", i, 100);
        var lines = plain.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.InRange(lines.Length, 2, 6);
        Assert.Equal("levels: 100/100", lines[^1].TrimEnd());
        // Windows line ends are reduced to plain newlines first, so that only a carriage return
        // used for redrawing would fail the check.
        Assert.DoesNotContain('\r', plain.ToString().Replace("\r\n", "\n"));
    }
}

/// <summary>Streams that cannot take more, as output sent to /dev/full or to a full disk.</summary>
public sealed class FullStreamTests
{
    /// <summary>
    /// TextWriter hands its other Write and WriteLine overloads down to these two, so text fails
    /// whichever way a command writes it. Encoding is abstract in the base class and has to be
    /// supplied.
    /// </summary>
    sealed class FullDisk : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void Write(string? value) => throw new IOException("No space left on device");
    }

    /// <summary>
    /// Each row is split at its spaces, so an argument that itself contains a space cannot be given
    /// here.
    /// </summary>
    [Theory]
    [InlineData("--version")]
    [InlineData("--help")]
    [InlineData("play --help")]
    [InlineData("play --level 0-0")]
    [InlineData("solve 0-0 --json")]
    public void OutputThatCannotBeWrittenFailsTheCommandWithOneMessage(string args)
    {
        var error = new StringWriter();

        int code = QuillmoreCommandLine.Run(args.Split(' '), new FullDisk(), error);

        Assert.Equal(QuillmoreCommandLine.Failed, code);
        // Single fails on zero or several lines, so the failure must be reported exactly once. The
        // words in brackets are the message of the exception thrown by FullDisk.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("quillmore: the output could not be written (No space left on device)", line);
    }

    /// <summary>
    /// The first two rows have an error to report and cannot, yet must still exit with BadInput.
    /// The last succeeds on a working output stream, so a broken error stream must not spoil its
    /// code.
    /// </summary>
    [Theory]
    [InlineData("play --level nonsense", QuillmoreCommandLine.BadInput)]
    [InlineData("--frobnicate", QuillmoreCommandLine.BadInput)]
    [InlineData("--version", QuillmoreCommandLine.Ok)]
    public void AnErrorStreamThatCannotBeWrittenKeepsTheExitCode(string args, int expected)
    {
        var output = new StringWriter();

        int code = QuillmoreCommandLine.Run(args.Split(' '), output, new FullDisk());

        Assert.Equal(expected, code);
    }
}

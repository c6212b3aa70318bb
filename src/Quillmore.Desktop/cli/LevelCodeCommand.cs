using System.CommandLine;
using Quillmore.Game;

namespace Quillmore.Desktop.Cli;

/// <summary>
/// <c>quillmore code FILE</c> prints a level file's code; <c>quillmore code --decode CODE [--out FILE]</c> checks a
/// code's level as the loader does and prints its JSON or writes it to FILE. Exit code 0, 2 for a refused file or
/// code (one line on the error stream), 1 when the output file cannot be written.
/// </summary>
public static class LevelCodeCommand
{
    public static Command Build(TextWriter output, TextWriter error)
    {
        var file = new Argument<string?>("FILE") { Description = "A level file to print the code of", Arity = ArgumentArity.ZeroOrOne };
        var decode = new Option<string>("--decode") { Description = "A level code to check and print as JSON (- reads it from the input)", HelpName = "CODE" };
        var outFile = new Option<string>("--out") { Description = "With --decode: write the level's JSON into this file instead", HelpName = "FILE" };
        var cmd = new Command("code", "Prints a level file's code, or a code's level as JSON") { file, decode, outFile };
        cmd.SetAction(r => Run(r.GetValue(file), r.GetValue(decode), r.GetValue(outFile), Console.In, output, error));
        return cmd;
    }

    public static int Run(string? file, string? code, string? outFile, TextReader input, TextWriter output, TextWriter error)
    {
        if (file == null && code == null) return Bad(error, "code wants a level FILE, or --decode CODE");
        if (file != null && code != null) return Bad(error, "code wants a level FILE or --decode CODE, not both");
        if (outFile != null && code == null) return Bad(error, "--out goes with --decode (the code is printed)");
        if (outFile != null && (string.IsNullOrWhiteSpace(outFile) || Directory.Exists(outFile)))
            return Bad(error, $"--out wants a file to write, not {(string.IsNullOrWhiteSpace(outFile) ? "an empty name" : "the folder " + outFile)}");
        if (file != null)
        {
            Level level;
            try
            {
                level = ContentLoader.LoadLevelFile(file);
                output.WriteLine(LevelCode.Encode(level));
            }
            catch (ContentException e)
            {
                return Bad(error, e.Message);
            }
            catch (LevelCodeException e)
            {
                return Bad(error, $"{file}: {e.Message}");
            }
            return QuillmoreCommandLine.Ok;
        }

        if (code == "-") code = ReadBounded(input);
        if (!LevelCode.TryDecode(code, out _, out var json, out var problem)) return Bad(error, problem);
        if (outFile == null)
        {
            output.WriteLine(json.TrimEnd());
            return QuillmoreCommandLine.Ok;
        }
        return Write(outFile, json.TrimEnd() + "\n", error);
    }

    /// <summary>At most a little more than the longest code: a larger input is refused as too long without being kept.</summary>
    static string ReadBounded(TextReader input)
    {
        var buffer = new char[2 * LevelCode.MaxCodeLength + 1];
        int length = 0;
        while (length < buffer.Length)
        {
            int read = input.Read(buffer, length, buffer.Length - length);
            if (read == 0) break;
            length += read;
        }
        return new string(buffer, 0, length);
    }

    /// <summary>Writes the file whole or not at all.</summary>
    static int Write(string path, string text, TextWriter error)
    {
        try
        {
            TextFile.WriteWhole(path, text);
            return QuillmoreCommandLine.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"quillmore: {path} could not be written ({e.Message.ReplaceLineEndings(" ").TrimEnd('.')})");
            return QuillmoreCommandLine.Failed;
        }
    }

    static int Bad(TextWriter error, string message)
    {
        error.WriteLine("quillmore: " + message.ReplaceLineEndings(" "));
        return QuillmoreCommandLine.BadInput;
    }
}

/*
 * Passes the arguments to the command line and returns its exit code.
 */
using Quillmore.Desktop.Cli;

namespace Quillmore.Desktop;

public static class Program
{
    public static int Main(string[] args) => QuillmoreCommandLine.Run(args);
}

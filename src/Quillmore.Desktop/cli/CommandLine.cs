/*
 * Turns the process arguments into one action and an exit code. Run guards both streams, starts
 * the window or a start-up probe directly when the arguments have exactly that shape, and leaves
 * everything else to Parse, which builds the command tree, reports parse errors and invokes the
 * chosen action. Each command has its own method that declares the options and sets an action; the
 * action checks the values in order, stops at the first bad one through Bad, and only then calls
 * the runner or host that does the work. WordNumbers walks the finished tree, so it has to come
 * after the last command is added.
 */
using System.CommandLine;
using System.Globalization;
using Quillmore.Desktop.Host;
using Quillmore.Platform;

namespace Quillmore.Desktop.Cli;

/// <summary>
/// The <c>quillmore</c> command line: no arguments (or <c>--level W-L</c>) opens the window; the
/// subcommands play, verify, solve, screenshot and bench. Bad arguments exit with code 2 and a
/// message on the error stream.
/// </summary>
public static class QuillmoreCommandLine
{
    public const int Ok = 0;
    /// <summary>
    /// Within this class it is used in one case: the command itself succeeded but its output could
    /// not be written. Commands can also return codes of their own, which Run passes on unchanged.
    /// </summary>
    public const int Failed = 1;
    /// <summary>
    /// Shared by parse errors, by option checks made in the actions, and by GameLauncher when a
    /// level asked for does not exist.
    /// </summary>
    public const int BadInput = 2;

    /// <summary>
    /// The screenshot command accepts only these names and hands them to GameLauncher.Start, which
    /// compares them with the constants of each screen. A name added here without a branch there
    /// would fall through to the start-up screen.
    /// </summary>
    public static readonly string[] Screens = { "LevelSelect", "Game", "Editor" };

    /// <summary>
    /// A null writer stands for the console. The writers chosen here are passed down to the
    /// commands, so a caller that gives its own writers receives what the commands print through
    /// them.
    /// </summary>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        // A stream that cannot take more (output sent to a full disk, a reader gone away) never ends the program:
        // the command finishes, says so, and fails.
        var guardedOutput = new GuardedWriter(output ?? Console.Out);
        var guardedError = new GuardedWriter(error ?? Console.Error);
        if (output == null)
        {
            // The guarded writer also becomes the console's own stream, so code that writes to
            // Console directly is guarded too. It is then read back from Console.Out because
            // SetOut wraps the writer it is given: Bench.Run compares its output with Console.Out
            // by reference to decide about progress display, and the unwrapped object would not be
            // equal.
            Console.SetOut(guardedOutput);
            output = Console.Out;
        }
        else output = guardedOutput;
        if (error == null)
        {
            Console.SetError(guardedError);
            error = Console.Error;
        }
        else error = guardedError;
        // Started plainly, the way a player starts it: the window, without loading, building and parsing the
        // command tree first (that costs several milliseconds before the window begins to open). The start-up
        // measurement's own windows start the same way, so the bare window and the game are timed alike.
        int code = args switch
        {
            [] => GameLauncher.RunWindow(null, new WindowOptions(), error),
            [StartupProbe.CommandName, var mode] when StartupProbe.Modes.Contains(mode) => StartupProbe.Run(mode, output),
            _ => Parse(args, output, error),
        };
        // Flushed before Failure is read, so that text still waiting in a buffer is written, or
        // fails to be, while the exit code can still change.
        output.Flush();
        if (guardedOutput.Failure is { } why)
        {
            error.WriteLine($"quillmore: the output could not be written ({why})");
            // Only success is replaced. A command that already returned 2 for bad input keeps that
            // code even if its output was lost as well, since the earlier cause tells the caller
            // more.
            if (code == Ok) code = Failed;
        }
        return code;
    }

    /// <summary>The arguments parsed and carried out; kept apart so a plain start never loads the parser.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static int Parse(string[] args, TextWriter output, TextWriter error)
    {
        var root = Build(output, error);
        var result = root.Parse(args);
        // With any parse error no action runs. Each error gets its own line, including those
        // WordNumbers' parsers add, followed by one hint, and the exit code is 2.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine("quillmore: " + e.Message);
            error.WriteLine("Try 'quillmore --help'.");
            return BadInput;
        }
        // The writers are passed on so that the library's own text, such as the help, goes through
        // the guarded streams too. With the default handler off, an exception thrown by an action
        // leaves Invoke and Run instead of being turned into a message and exit code by the
        // library.
        return result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>
    /// An empty or blank name is a non-null string, so it would pass the null tests that mean "no
    /// folder given". The commands with a --data option therefore refuse it explicitly with this
    /// text.
    /// </summary>
    const string NoDataFolder = "--data wants a folder, not an empty name";

    /// <summary>
    /// Makes a new option on each call, because every command needs its own instance to read the
    /// value back from. The value stays a string so that a malformed level can be answered in the
    /// game's words. Play and solve declare their own --level because theirs also takes a file.
    /// </summary>
    static Option<string> LevelOption(string description) => new("--level") { Description = description, HelpName = "W-L" };

    /// <summary>
    /// The writers are captured by the actions set here, so a tree built once keeps writing to the
    /// streams it was built with.
    /// </summary>
    public static RootCommand Build(TextWriter output, TextWriter error)
    {
        var rootLevel = LevelOption("Open the window on this shipped level (world-level, e.g. 0-3)");
        var debug = new Option<bool>("--debug") { Description = "Show developer aids in the window (the board state under the level label)" };
        var root = new RootCommand("Quillmore: a puzzle game on a pinball cabinet seen from above. With no command, opens the game window.")
        {
            rootLevel, debug,
        };
        root.SetAction(r =>
        {
            LevelRef? level = null;
            if (r.GetValue(rootLevel) is { } text)
            {
                // Only the form is checked here: "0-3" gives world 0, level 3, while "abc" is
                // refused. Whether that level exists is checked by RunWindow, which has to load
                // the content first. Without the option, level stays null and the window opens on
                // the start-up screen.
                if (!LevelRef.TryParseShipped(text, out var l)) return Bad(error, $"--level wants W-L (for example 0-3), not \"{text}\"");
                level = l;
            }
            return GameLauncher.RunWindow(level, new WindowOptions(), error, r.GetValue(debug));
        });

        root.Add(PlayCommand(output, error));
        root.Add(InspectCommand(output, error));
        root.Add(VerifyCommand(output, error));
        root.Add(SolveCommand(output, error));
        root.Add(GenerateCommand(output, error));
        root.Add(ScreenshotCommand(error));
        root.Add(EditCommand(error));
        root.Add(BenchCommand(output, error));
        root.Add(LevelCodeCommand.Build(output, error));
        var entryOut = new Option<string>("--out") { Description = "Write quillmore.desktop and quillmore.png into this folder instead of installing them", HelpName = "DIR" };
        var entry = new Command("desktop-entry", "Installs the Linux menu entry and icon for this user (or writes them into --out)") { entryOut };
        entry.SetAction(r => DesktopEntry.Run(r.GetValue(entryOut), output, error));
        root.Add(entry);
        // The child processes of bench --startup and --memory; not listed in the help.
        var mode = new Argument<string>("mode") { Description = "bare, game, bare-memory, play-memory, level-changes, first-frames or playthrough" };
        // Run starts a probe before parsing when the arguments are exactly the command name and
        // one of these modes. This registration catches the other forms, so an unknown mode gets a
        // parse error and code 2.
        mode.AcceptOnlyFromAmong(StartupProbe.Modes);
        var probe = new Command(StartupProbe.CommandName, "Opens a window, reports its first frame or its memory, and closes") { Hidden = true };
        probe.Add(mode);
        probe.SetAction(r => StartupProbe.Run(r.GetValue(mode)!, output));
        root.Add(probe);
        // For the crash-safety test only; not listed in the help.
        var writer = new Command(ProgressWriter.CommandName, "Writes progress until killed (crash-safety test)") { Hidden = true };
        writer.SetAction(_ => ProgressWriter.Run(output, error));
        root.Add(writer);
        // Must stay after the last Add: it sets the parsers on the options it finds in the tree at
        // this moment, and a command added later would keep the library's own messages.
        WordNumbers(root);
        return root;
    }

    /// <summary>
    /// Returns the code as well as printing, so a check can end its action in one statement: return
    /// Bad(error, "...").
    /// </summary>
    static int Bad(TextWriter error, string message)
    {
        error.WriteLine("quillmore: " + message);
        return BadInput;
    }

    static Command PlayCommand(TextWriter output, TextWriter error)
    {
        var level = new Option<string>("--level") { Description = "A level file (.json) or a shipped level W-L", HelpName = "FILE.json|W-L" };
        var custom = new Option<string>("--custom") { Description = "A level of the custom folder (DIR/levels/STEM.json of --data), played in its theme with its win recorded", HelpName = "STEM" };
        var world = new Option<int>("--world") { Description = "World whose theme a level file is played in", DefaultValueFactory = _ => 0, HelpName = "N" };
        var moves = new Option<string>("--moves") { Description = "A moves file (JSON array) to carry out", HelpName = "MOVES.json" };
        var fps = new Option<int>("--fps") { Description = "Frames per simulated second", DefaultValueFactory = _ => 61 };
        var trace = new Option<bool>("--trace") { Description = "Add every animator trigger, sound and board-state change to the report" };
        var data = new Option<string>("--data") { Description = "Keep the stores in this folder (a won level is recorded as a player's win)", HelpName = "DIR" };
        var cmd = new Command("play", "Plays a level headless, carrying out the moves, and prints a JSON report") { level, custom, world, moves, fps, trace, data };
        cmd.SetAction(r =>
        {
            var text = r.GetValue(level);
            var stem = r.GetValue(custom);
            // Exactly one of --level and --custom must be given; this line refuses neither and the
            // next refuses both. The checks after them can rely on one source of the level.
            if (text == null && stem == null) return Bad(error, "play wants --level FILE.json|W-L or --custom STEM");
            if (text != null && stem != null) return Bad(error, "play wants --level or --custom, not both");
            // Stays at its default when --custom is used; the stem passed in the request then
            // names the level. The parse on the next line is skipped in that case because text is
            // null.
            var lvl = default(LevelRef);
            if (text != null && !LevelRef.TryParse(text, out lvl)) return Bad(error, $"--level wants a .json file or W-L, not \"{text}\"");
            // 1 and 1000 are both accepted. Zero has to be refused, since this is the number of
            // frames that make up one simulated second.
            if (r.GetValue(fps) is <= 0 or > 1000) return Bad(error, "--fps must be between 1 and 1000");
            if (r.GetValue(world) < 0) return Bad(error, "--world must not be negative");
            if (r.GetValue(data) is { } folder && string.IsNullOrWhiteSpace(folder)) return Bad(error, NoDataFolder);
            return PlayRunner.Run(new PlayRequest(lvl, r.GetValue(world), r.GetValue(moves), r.GetValue(fps), r.GetValue(trace), r.GetValue(data), stem), output, error);
        });
        return cmd;
    }

    static Command InspectCommand(TextWriter output, TextWriter error)
    {
        var screen = new Option<string>("--screen") { Description = "Screen to open", HelpName = "LevelSelect|Game|Editor", Required = true };
        var level = LevelOption("Level the game screen opens on");
        var file = new Option<string>("--file") { Description = "Level file the editor opens (with --screen Editor; default: a new level)", HelpName = "FILE" };
        // One id follows each --press here, as in "--press a --press b". The screenshot command
        // allows several after one, as in "--press a b".
        var press = new Option<string[]>("--press") { Description = "Click this element (by id) as a pointer would; repeat for more", HelpName = "ID", AllowMultipleArgumentsPerToken = false };
        var seconds = new Option<float>("--seconds") { Description = "Seconds to settle before the first press and after each", DefaultValueFactory = _ => 2f, HelpName = "S" };
        var data = new Option<string>("--data") { Description = "Folder with the stores (default: the player's data folder)", HelpName = "DIR" };
        var cmd = new Command("inspect", "Opens a screen headless, presses elements and prints every element of the interface as JSON") { screen, level, file, press, seconds, data };
        cmd.SetAction(r =>
        {
            if (r.GetValue(data) is { } folder && string.IsNullOrWhiteSpace(folder)) return Bad(error, NoDataFolder);
            var content = LoadedContent.Load();
            if (!content.Ok) return Bad(error, content.Error!);
            // The level goes on as unparsed text and the screen name as typed; neither is checked
            // in this method. A missing --press becomes an empty array, so the request holds no
            // null list.
            var request = new Quillmore.Game.Harness.ScreenReadout.Request(r.GetValue(screen)!, r.GetValue(level), r.GetValue(press) ?? Array.Empty<string>(), r.GetValue(seconds), r.GetValue(data), r.GetValue(file));
            return new Quillmore.Game.Harness.ScreenReadout().Run(content.Worlds, request, output, error);
        });
        return cmd;
    }

    static Command VerifyCommand(TextWriter output, TextWriter error)
    {
        var content = new Option<string>("--content") { Description = "Content folder to check (default: the shipped content)", HelpName = "DIR" };
        var budget = new Option<double>("--budget") { Description = "Seconds the solver may spend counting one level's solutions", DefaultValueFactory = _ => 60, HelpName = "S" };
        var cmd = new Command("verify", "Checks every world and level and plays each level's hints as a solution") { content, budget };
        cmd.SetAction(r =>
        {
            double b = r.GetValue(budget);
            // Written as "not greater than 0" rather than "at most 0" so that NaN, which the
            // number parser accepts, is refused too: every ordering comparison with NaN is false.
            // Infinity fails the upper limit. 86400 itself, one day, is allowed.
            if (!(b > 0) || b > 86400) return Bad(error, "--budget must be between 0 and 86400 seconds");
            return VerifyRunner.Run(r.GetValue(content), b, output, error);
        });
        return cmd;
    }

    static Command SolveCommand(TextWriter output, TextWriter error)
    {
        // Optional, so a missing level arrives as null and the action can tell it from one that
        // was typed.
        var target = new Argument<string?>("W-L") { Description = "A shipped level", Arity = ArgumentArity.ZeroOrOne };
        var level = new Option<string>("--level") { Description = "A level file to solve instead", HelpName = "FILE.json" };
        var world = new Option<int>("--world") { Description = "World whose theme a level file is played in", DefaultValueFactory = _ => 0, HelpName = "N" };
        var max = new Option<int>("--max") { Description = "Most solutions to print", DefaultValueFactory = _ => 1, HelpName = "N" };
        var json = new Option<bool>("--json") { Description = "Print one JSON object (one per line with --all)" };
        var all = new Option<bool>("--all") { Description = "Solve every shipped level, on all cores" };
        // Nullable and without a default, so that the runner can tell "not given" from a typed 60;
        // the two differ with --all, where the time is shared among the levels.
        var budget = new Option<double?>("--budget") { Description = "Seconds a level's search may take before it is reported not finished (default 60; with --all, the share of two minutes each level gets on the cores)", HelpName = "S" };
        var content = new Option<string>("--content") { Description = "Content folder (default: the shipped content)", HelpName = "DIR" };
        var doc = new Option<string>("--doc") { Description = "With --all: also write the levels' table (docs/levels.md) from the content and the results", HelpName = "FILE.md" };
        var stopAt = new Option<int>("--stop-at") { Description = "Stop as soon as N distinct solutions are known (the count is then at least N); 2 tells one solution from several", HelpName = "N" };
        var threads = new Option<int?>("--threads") { Description = "Threads one level's search is spread over (default: every core; with --all the levels are spread instead); the result is the same for any number", HelpName = "N" };
        var cmd = new Command("solve", "Searches a level's placements, rotations and board turns for solutions") { target, level, world, max, json, all, budget, stopAt, threads, content, doc };
        cmd.SetAction(r =>
        {
            // The three ways to name the work exclude one another. "solve 0-3 --level x.json" is
            // stopped when the file is read, "solve" alone and "solve 0-3 --all" by the two checks
            // after it. From there on, either lvl is set or everything is true.
            var t = r.GetValue(target);
            LevelRef? lvl = null;
            if (t != null)
            {
                if (!LevelRef.TryParseShipped(t, out var l)) return Bad(error, $"solve wants W-L, not \"{t}\"");
                lvl = l;
            }
            if (r.GetValue(level) is { } file)
            {
                if (lvl != null) return Bad(error, "solve wants W-L or --level FILE, not both");
                // The zeros only fill the world and level of a file reference. The world whose
                // theme the file is played in travels separately, from --world.
                lvl = new LevelRef(0, 0, file);
            }
            bool everything = r.GetValue(all);
            if (lvl == null && !everything) return Bad(error, "solve wants W-L, --level FILE or --all");
            if (lvl != null && everything) return Bad(error, "--all solves every shipped level; leave out the level");
            if (r.GetValue(max) <= 0) return Bad(error, "--max must be positive");
            if (r.GetValue(world) < 0) return Bad(error, "--world must not be negative");
            double? b = r.GetValue(budget);
            if (b is { } given && (!(given > 0) || given > 86400)) return Bad(error, "--budget must be between 0 and 86400 seconds");
            if (r.GetValue(doc) != null && !everything) return Bad(error, "--doc writes the table of every level: it goes with --all");
            if (r.GetValue(stopAt) < 0) return Bad(error, "--stop-at must not be negative (0: count every solution)");
            // The search with --stop-at 2 may end at "at least 2", which is not a full count, so
            // such results must not go into the table. 0, the value when the option is absent,
            // counts every solution and is compatible with --doc.
            if (r.GetValue(stopAt) > 0 && r.GetValue(doc) != null) return Bad(error, "--doc needs every level's full count: leave out --stop-at");
            // An absent --threads is null, does not match the pattern, and is passed on as null;
            // only a typed number has to lie within 1 and 1024.
            if (r.GetValue(threads) is { } n && (n < 1 || n > 1024)) return Bad(error, "--threads must be between 1 and 1024");
            return SolveRunner.Run(new SolveRequest(lvl, everything, r.GetValue(max), r.GetValue(json), b, r.GetValue(world), r.GetValue(doc), r.GetValue(content), r.GetValue(stopAt), r.GetValue(threads)), output, error);
        });
        return cmd;
    }

    static Command GenerateCommand(TextWriter output, TextWriter error)
    {
        // World, difficulty and seed are all strings, so WordNumbers leaves them alone and
        // GenerateRunner.Parse does their checking, with null standing for an option not given.
        var world = new Option<string>("--world") { Description = "World whose mechanisms and theme the puzzle uses (default 0)", HelpName = "W" };
        var difficulty = new Option<string>("--difficulty") { Description = "easy, medium (default), hard or expert", HelpName = "D" };
        var seed = new Option<string>("--seed") { Description = "The puzzle's number: the same seed, world and difficulty give the same level (default 0)", HelpName = "N" };
        var outFile = new Option<string>("--out") { Description = "Write the level into this file instead of printing it", HelpName = "FILE" };
        var json = new Option<bool>("--json") { Description = "Print {\"level\": ..., \"seconds\": S, \"launches\": N}" };
        var cmd = new Command("generate", "Makes a puzzle with exactly one solution, proven by the solver") { world, difficulty, seed, outFile, json };
        cmd.SetAction(r =>
        {
            var request = GenerateRunner.Parse(r.GetValue(world), r.GetValue(difficulty), r.GetValue(seed), r.GetValue(outFile), r.GetValue(json), Quillmore.Game.Generator.WorldKit.Worlds, out var problem);
            // A null request means the options were refused, and problem then holds the reason;
            // this line relies on Parse setting it in that case.
            if (request == null) return Bad(error, problem!);
            return GenerateRunner.Run(request, output, error);
        });
        return cmd;
    }

    static Command EditCommand(TextWriter error)
    {
        var file = new Argument<string?>("FILE") { Description = "A level file to edit (default: a new level); saving writes into the custom folder", Arity = ArgumentArity.ZeroOrOne };
        var cmd = new Command("edit", "Opens the level editor in the window") { file };
        cmd.SetAction(r =>
        {
            var path = r.GetValue(file);
            if (path != null)
            {
                if (string.IsNullOrWhiteSpace(path)) return Bad(error, "edit wants a level file, not an empty name");
                // Loaded only to check it; the result is dropped. A file that is not a valid level
                // thus ends the command with code 2 and a message before a window opens.
                try { ContentLoader.LoadLevelFile(path); }
                catch (ContentException e) { return Bad(error, e.Message); }
                // Made absolute so that the editor does not depend on the working directory later.
                // A null path skips this block and opens a new level.
                path = Path.GetFullPath(path);
            }
            return GameLauncher.RunEditor(path, new WindowOptions(), error);
        });
        return cmd;
    }

    static Command ScreenshotCommand(TextWriter error)
    {
        var outFile = new Option<string>("--out") { Description = "PNG file to write", HelpName = "F.png", Required = true };
        var screen = new Option<string>("--screen") { Description = "Screen to show", HelpName = "LevelSelect|Game|Editor", DefaultValueFactory = _ => "Game" };
        var editFile = new Option<string>("--file") { Description = "Level file the editor shows (with --screen Editor)", HelpName = "FILE" };
        screen.AcceptOnlyFromAmong(Screens);
        var level = LevelOption("Shipped level to show on the game screen");
        var seconds = new Option<float>("--seconds") { Description = "Seconds to run before the picture is taken", DefaultValueFactory = _ => 2f, HelpName = "S" };
        var language = new Option<int?>("--language") { Description = "Interface language number (0 English ... 9 German)", HelpName = "N" };
        var press = new Option<string[]>("--press") { Description = "Interface element ids to click, in order, half a second apart (docs/ lists them)", HelpName = "ID", AllowMultipleArgumentsPerToken = true };
        var data = new Option<string>("--data") { Description = "Folder with the stores and the custom levels to show (default: none, a fresh game)", HelpName = "DIR" };
        var cmd = new Command("screenshot", "Opens the window, runs a few seconds and saves a picture of it") { outFile, screen, level, seconds, language, press, editFile, data };
        cmd.SetAction(r =>
        {
            var path = r.GetValue(outFile)!;
            if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Bad(error, "--out must name a .png file");
            float s = r.GetValue(seconds);
            // NaN is refused by the negated comparison. Unlike in bench, 0 is allowed: the picture
            // is then taken without extra running time.
            if (!(s >= 0) || s > 600) return Bad(error, "--seconds must be between 0 and 600");
            LevelRef? lvl = null;
            if (r.GetValue(level) is { } text)
            {
                if (!LevelRef.TryParseShipped(text, out var l)) return Bad(error, $"--level wants W-L (for example 0-3), not \"{text}\"");
                lvl = l;
            }
            string which = r.GetValue(screen)!;
            var content = LoadedContent.Load();
            // A missing level is an error only if the content could be read. If it could not, the
            // command prints the reason and goes on, so the picture shows the message screen, and
            // the last line of the action turns the result into code 2.
            if (content.Ok && lvl is { } chosen && content.CheckLevel(chosen) is { } problem) return Bad(error, problem);
            if (!content.Ok) error.WriteLine("quillmore: " + content.Error);
            if (r.GetValue(language) is { } n && (n < 0 || n > 9)) return Bad(error, "--language wants a number from 0 to 9");
            var presses = r.GetValue(press) ?? Array.Empty<string>();
            var dataDir = r.GetValue(data);
            if (dataDir != null && string.IsNullOrWhiteSpace(dataDir)) return Bad(error, NoDataFolder);
            // This counter and the flag below are shared by the calls of AfterInputPoll, which
            // advance them, and the code after the window has closed, which reads the flag.
            int pressed = 0;
            bool unknownPress = false;
            // Each press adds half a second, so the time after the last one stays what --seconds
            // asked for. With 2 seconds and 3 presses the window runs 3.5 s: presses fall due at
            // 0.5, 1.0 and 1.5 s, leaving 2 s before the picture.
            int code = WindowHost.Run(new WindowOptions
            {
                ScreenshotPath = path, Seconds = s + 0.5f * presses.Length, DrawCursor = false,
                AfterInputPoll = rt =>
                {
                    // At most one press is made per call. Press number 0 waits until 0.5 s, number
                    // 1 until 1.0 s; once all are made, the callback returns at once.
                    if (pressed >= presses.Length || rt.Time.time < 0.5 * (pressed + 1)) return;
                    // Looked up only when its turn comes, so an id can name an element that an
                    // earlier press brought onto the screen.
                    var element = rt.Scene.FindById(presses[pressed]);
                    // A panel with an open action is opened, a button is clicked. Another kind of
                    // element, or an id that is known but not on the screen now, is passed over
                    // without a message.
                    if (element is UIPanel { open: { } open }) open();
                    else if (element is UIButton b) b.Click();
                    else if (element == null && !Quillmore.Game.Harness.ScreenReadout.IsKnownId(presses[pressed], content.Worlds, dataDir))
                    {
                        // As inspect does: an id the game does not have is a mistake in the command, exit 2.
                        error.WriteLine($"quillmore: no element \"{presses[pressed]}\" on the {rt.Screens.Current} screen");
                        // Only remembered here: the remaining presses and the picture still go
                        // ahead, and the exit code is decided after the window closes.
                        unknownPress = true;
                    }
                    // Advances even when nothing was pressed. Otherwise one absent element would
                    // hold back the presses after it and an unknown id would be reported again on
                    // each call.
                    pressed++;
                },
            },
                rt =>
                {
                    // The stores are opened first, so the language below is saved into the chosen
                    // folder's store, and both come before Start, which loads the first screen.
                    // Start is told not to open the player's stores, as that would replace these.
                    // Without the window argument, OpenStores takes no lock on the folder.
                    if (dataDir != null) GameLauncher.OpenStores(rt, dataDir);
                    if (r.GetValue(language) is { } chosen) rt.Save.Save("Language", chosen);
                    GameLauncher.Start(rt, content, lvl, which, playerStores: false, editFile: r.GetValue(editFile) is { } f ? Path.GetFullPath(f) : null);
                });
            // An unknown id changes only a successful result; a failure code from the window
            // itself is kept.
            if (unknownPress && code == Ok) return BadInput;
            // The picture then shows the message; the command still reports the unreadable content.
            return content.Ok || code != Ok ? code : BadInput;
        });
        return cmd;
    }

    static Command BenchCommand(TextWriter output, TextWriter error)
    {
        var window = new Option<bool>("--window") { Description = "Also measure the window: frame rate, game logic time per frame, collections" };
        var seconds = new Option<float>("--seconds") { Description = "Seconds each measurement runs", DefaultValueFactory = _ => 3f, HelpName = "S" };
        var startup = new Option<bool>("--startup") { Description = "Only the start-up: the first drawn frame against a bare window's, both started fresh" };
        var memory = new Option<bool>("--memory") { Description = "Only the memory: peak in play on the largest level and across 100 level changes, against a bare window" };
        var playthrough = new Option<bool>("--playthrough") { Description = "Only the full playthrough in the window: every level won by its solution, its time, memory and first frames" };
        var editor = new Option<bool>("--editor") { Description = "Only the editor: its verdict on the largest shipped level after the last edit" };
        var daily = new Option<bool>("--daily") { Description = "Only the level select's frames in the window while the daily puzzles are made ahead" };
        var cmd = new Command("bench", "Prints the game's performance figures") { window, seconds, startup, memory, playthrough, editor, daily };
        cmd.SetAction(r =>
        {
            float s = r.GetValue(seconds);
            if (!(s > 0) || s > 600) return Bad(error, "--seconds must be between 0 and 600");
            // Any of these switches replaces the full run, and --window then has no effect. They
            // can be combined and run in the fixed order below, not in the order typed. Of them,
            // only --daily uses --seconds, though its range is checked in every case.
            if (r.GetValue(startup) || r.GetValue(memory) || r.GetValue(playthrough) || r.GetValue(editor) || r.GetValue(daily))
            {
                if (r.GetValue(editor)) Bench.EditorVerdict(output);
                if (r.GetValue(daily)) Bench.DailyAhead(output, LoadedContent.Load(), s);
                if (r.GetValue(startup)) StartupBench.Startup(output);
                if (r.GetValue(memory)) StartupBench.Memory(output);
                if (r.GetValue(playthrough)) PlaythroughBench.Run(output);
                return Ok;
            }
            return Bench.Run(output, r.GetValue(window), s);
        });
        return cmd;
    }

    /// <summary>
    /// Every number option of every command reads its value itself, so one that does not parse says what was wanted in
    /// the game's words ("--seconds wants a number, for example 2 or 0.5, not \"abc\"") instead of a .NET type name.
    /// </summary>
    static void WordNumbers(Command command)
    {
        // The cases match the exact option type, so int and int? need one each; text and switch
        // options match none and keep the library's parsing. A number option of a new type, such
        // as long, would need its own case here.
        foreach (var option in command.Options)
        {
            switch (option)
            {
                // The invariant culture makes input mean the same on every machine. A decimal
                // comma is refused rather than misread: "1,5" fails under these styles, and "2.5"
                // fails for a whole number.
                case Option<int> o: o.CustomParser = r => Number(r, o, whole: true, 0, s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture)); break;
                case Option<int?> o: o.CustomParser = r => Number<int?>(r, o, whole: true, null, s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture)); break;
                case Option<float> o: o.CustomParser = r => Number(r, o, whole: false, 0f, s => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture)); break;
                case Option<double> o: o.CustomParser = r => Number(r, o, whole: false, 0d, s => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture)); break;
                case Option<double?> o: o.CustomParser = r => Number<double?>(r, o, whole: false, null, s => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture)); break;
            }
        }
        // Descends to subcommands at any depth, hidden ones included.
        foreach (var sub in command.Subcommands) WordNumbers(sub);
    }

    static T Number<T>(System.CommandLine.Parsing.ArgumentResult result, Option<T> option, bool whole, T fallback, Func<string, T> parse)
    {
        // When called without a token there is no text to parse: the option's own default is used
        // if it has one, such as 61 for play's --fps, and otherwise the fallback, which is null
        // for the nullable kinds.
        if (result.Tokens.Count == 0) return option.DefaultValueFactory is { } made ? made(result) : fallback;
        var text = result.Tokens[^1].Value;
        try
        {
            return parse(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            // "abc" gives the plain wording; 99999999999 for a whole number overflows and gets the
            // extra words. A huge float or double becomes infinity instead of overflowing, so it
            // reaches the range checks of the action.
            var wanted = whole ? "a whole number, for example 3" : "a number, for example 2 or 0.5";
            if (e is OverflowException) wanted += ", of a sensible size";
            // The added error ends up in the parse result, so Parse prints it and no action runs.
            // The fallback returned afterwards only satisfies the signature.
            result.AddError($"{option.Name} wants {wanted}, not \"{text}\"");
            return fallback;
        }
    }

    /// <summary>
    /// Always writes a decimal point, whatever the system's language, so the bench figures read the
    /// same everywhere: 0.5 with "0.00" gives "0.50".
    /// </summary>
    internal static string Format(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);
}

using System.Diagnostics;
using Quillmore.Desktop.Host;
using Quillmore.Desktop.Rendering;

namespace Quillmore.Tests.Desktop;

/// <summary>Open the real window under a display, draw a scene and look at the saved picture.</summary>
[Collection("Window")]
public sealed class WindowSmokeTests
{
    [WindowFact]
    public void DemoBoardIsDrawnThroughTheGameCamera()
    {
        string path = TestPictures.TempPng("demo");
        var runtime = new GameRuntime(seed: 3);
        var stats = new WindowStats();
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = 0.3f }, rt => DemoScene.Build(rt), stats, runtime);
        Assert.Equal(0, code);
        Assert.True(stats.ScreenshotSaved);

        var picture = Picture.Load(path);
        Assert.Equal(runtime.ScreenWidth, picture.Width);
        Assert.Equal(runtime.ScreenHeight, picture.Height);
        Assert.True(picture.DistinctColours() > 40, "the picture is nearly blank");
        Assert.True(picture.Share(DemoScene.Background) > 0.2, "the camera's background colour is missing");

        var camera = runtime.MainCamera!;
        // Built with the saved picture's own aspect ratio, so that Screen turns a world position
        // into the pixel where it was drawn.
        var vp = CameraMath.ViewProjection(camera, picture.Width / (float)picture.Height);
        Vector2 Screen(Vector3 world) => CameraMath.ToScreen(vp, world, picture.Width, picture.Height);

        // Floor cells: the top faces sit at y = 0 (cubes half a unit tall, centred at -0.25).
        var a = picture.Around(Screen(new Vector3(0, 0, 0)).X, Screen(new Vector3(0, 0, 0)).Y);
        // Channels are compared with each other and not with fixed values, which leaves room for
        // shading: yellow means red and green both well above blue.
        Assert.True(a.r > a.b + 80 && a.g > a.b + 60, $"floor A at cell 0,0 should be yellow, was {a}");
        var b = picture.Around(Screen(new Vector3(1, 0, 0)).X, Screen(new Vector3(1, 0, 0)).Y);
        Assert.True(b.r > b.g + 40 && b.g > b.b, $"floor B at cell 1,0 should be orange, was {b}");
        // The red prism stands on cell 1,1; its top face's middle lies towards the right angle's corner.
        var prismTop = Screen(new Vector3(1 - 0.8f / 6, 0.5f, 1 - 0.8f / 6));
        // The sampled point is about 0.867 on x and z, the centroid of a right triangle with legs
        // of 0.8 and its right angle at 0.6, since 0.6 + 0.8 / 3 gives the same.
        var p = picture.Around(prismTop.X, prismTop.Y);
        Assert.True(p.r > p.g + 80 && p.r > p.b + 80, $"the prism on cell 1,1 should be red, was {p}");
        // The floorless cell shows the dark blue abyss surface.
        var hole = Screen(new Vector3(6, -0.6f, 1));
        // The point at y = -0.6 lies below the floor cubes, whose undersides are at -0.5.
        var h = picture.Around(hole.X, hole.Y);
        Assert.True(h.b > h.r + 40, $"the abyss on cell 6,1 should be blue, was {h}");
        // North is up on screen and east to the right.
        Assert.True(Screen(new Vector3(0, 0, 5)).Y < Screen(new Vector3(0, 0, 0)).Y);
        // Screen x grows to the right and screen y downwards, so east has the larger X and north
        // the smaller Y.
        Assert.True(Screen(new Vector3(7, 0, 0)).X > Screen(new Vector3(0, 0, 0)).X);
        TestPictures.Done(path, "demo");
    }

    /// <summary>
    /// With no overrides the child inherits the test's environment, DISPLAY included.
    /// </summary>
    static (int code, string stdout, string stderr) RunQuillmore(params string[] args) => RunQuillmore(new Dictionary<string, string>(), args);

    static (int code, string stdout, string stderr) RunQuillmore(Dictionary<string, string> environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "quillmore.dll");
        // Redirecting the streams and setting environment variables both require UseShellExecute
        // to be off.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        // ArgumentList passes each argument whole, so a path with spaces needs no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Keeps the child's data in a temporary folder shared by this test process; it is set
        // before the loop so that a caller's dictionary can still override it.
        psi.Environment["QUILLMORE_DATA_DIR"] = Path.Combine(Path.GetTempPath(), $"quillmore-test-data-{Environment.ProcessId}");
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var process = Process.Start(psi)!;
        // Both streams are read before the wait: a child that filled an unread pipe would block
        // and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "quillmore did not finish within a minute");
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    // A window started on a machine without a sound card: the game's one line says so, and neither the sound system's
    // ALSA errors (some thirty lines) nor the window library's own warning reach the terminal. An element id the game
    // does not have is refused with exit 2, as inspect refuses it.
    [WindowFact]
    public void The_terminal_gets_one_line_about_the_sound_and_an_unknown_press_exits_two()
    {
        var path = TestPictures.TempPng("sound-line");
        var (code, _, stderr) = RunQuillmore("screenshot", "--out", path, "--seconds", "0.5", "--press", "nosuch");
        Assert.Equal(2, code);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("AUDIO:"));
        Assert.True(lines.Count(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)) <= 1, stderr);
        Assert.Contains(lines, l => l.Contains("no element \"nosuch\""));
        File.Delete(path);
    }

    // Without a display the window library crashed the process (exit 139) instead of saying so.
    [Theory]
    [InlineData("", "")]
    [InlineData(":987", "")]
    [InlineData("", "screenshot --out /tmp/quillmore-no-display.png")]
    [InlineData(":987", "screenshot --out /tmp/quillmore-no-display.png --screen LevelSelect")]
    [InlineData(":987", "--level 0-1")]
    [InlineData("nowhere", "")]
    public void WithoutADisplayTheWindowSaysSoAndExitsWithCodeOne(string display, string args)
    {
        // Replaces the inherited DISPLAY, so the child fails to open a window even on a desktop
        // machine.
        var environment = new Dictionary<string, string> { ["DISPLAY"] = display };

        // Removing empty entries turns "" into no arguments at all, not into one empty argument.
        var (code, _, stderr) = RunQuillmore(environment, args.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.True(code == 1, $"exit {code}: {stderr}");
        Assert.Contains("quillmore: the window could not be opened: ", stderr);
        // A failed start must not leave a picture behind.
        Assert.False(File.Exists("/tmp/quillmore-no-display.png"));
    }

    /// <summary>
    /// A display whose server answers on its socket but refuses the game (another server took the display number,
    /// with a cookie of its own) made the window library crash the process, and, in a process that had opened a
    /// window before, call into that window's graphics library, gone by then. The game asks the server first, with
    /// the cookie the authority file holds for the display, and says why it cannot open the window. A stand-in
    /// server on the display's socket answers as a refusing X server does.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADisplayThatRefusesTheGameIsSaidAndExitsWithCodeOne(bool withCookie)
    {
        var cookie = new byte[16];
        new Random(5).NextBytes(cookie);
        var authority = Path.Combine(Path.GetTempPath(), $"quillmore-xauth-{Environment.ProcessId}-{Guid.NewGuid():N}");
        using var server = RefusingDisplay.Open("no entry for the test");
        try
        {
            using (var file = File.Create(authority))
            {
                // An entry for another display first, then the one for any host on this display.
                void Field(byte[] b) { file.WriteByte((byte)(b.Length >> 8)); file.WriteByte((byte)b.Length); file.Write(b); }
                void Entry(ushort family, string number, byte[] data)
                {
                    file.WriteByte((byte)(family >> 8)); file.WriteByte((byte)family);
                    Field(System.Text.Encoding.ASCII.GetBytes("elsewhere"));
                    Field(System.Text.Encoding.ASCII.GetBytes(number));
                    Field(System.Text.Encoding.ASCII.GetBytes("MIT-MAGIC-COOKIE-1"));
                    Field(data);
                }
                Entry(65535, (server.Number + 1).ToString(), new byte[16]);
                if (withCookie) Entry(65535, server.Number.ToString(), cookie);
            }
            var (code, _, stderr) = RunQuillmore(new Dictionary<string, string> { ["DISPLAY"] = $":{server.Number}", ["XAUTHORITY"] = authority },
                "screenshot", "--out", "/tmp/quillmore-refused-display.png");
            Assert.True(code == 1, $"exit {code}: {stderr}");
            Assert.Contains($"quillmore: the window could not be opened: the display :{server.Number} refused the connection (no entry for the test)", stderr);
            Assert.False(File.Exists("/tmp/quillmore-refused-display.png"));
            // The request was an X connection's opening request carrying the display's cookie, or none.
            var request = server.Request();
            Assert.True(request.Length >= 12, $"{request.Length} bytes");
            Assert.Equal((byte)'l', request[0]);
            Assert.Equal(11, BitConverter.ToUInt16(request, 2));
            int nameLength = BitConverter.ToUInt16(request, 6), dataLength = BitConverter.ToUInt16(request, 8);
            if (withCookie)
            {
                Assert.Equal("MIT-MAGIC-COOKIE-1", System.Text.Encoding.ASCII.GetString(request, 12, nameLength));
                Assert.Equal(cookie, request.AsSpan(12 + ((nameLength + 3) & ~3), dataLength).ToArray());
            }
            else Assert.Equal((0, 0), (nameLength, dataLength));
        }
        finally { File.Delete(authority); }
    }

    /// <summary>A stand-in X server on a free display number's abstract socket that refuses the first client with a reason.</summary>
    sealed class RefusingDisplay : IDisposable
    {
        readonly System.Net.Sockets.Socket _listener;
        readonly Task<byte[]> _request;
        public int Number { get; }

        RefusingDisplay(System.Net.Sockets.Socket listener, int number, string reason)
        {
            _listener = listener;
            Number = number;
            _request = Task.Run(() =>
            {
                using var client = _listener.Accept();
                var buffer = new byte[4096];
                int got = 0;
                // The request's fixed part, then its name and data, padded to four bytes each.
                while (got < 12 || got < 12 + Pad(BitConverter.ToUInt16(buffer, 6)) + Pad(BitConverter.ToUInt16(buffer, 8)))
                {
                    int n = client.Receive(buffer, got, buffer.Length - got, System.Net.Sockets.SocketFlags.None);
                    if (n <= 0) break;
                    got += n;
                }
                var text = System.Text.Encoding.ASCII.GetBytes(reason);
                var answer = new byte[8 + Pad(text.Length)];
                answer[0] = 0;
                answer[1] = (byte)text.Length;
                BitConverter.TryWriteBytes(answer.AsSpan(2), (ushort)11);
                BitConverter.TryWriteBytes(answer.AsSpan(6), (ushort)(Pad(text.Length) / 4));
                text.CopyTo(answer, 8);
                client.Send(answer);
                return buffer[..got];
            });
        }

        static int Pad(int n) => (n + 3) & ~3;

        public static RefusingDisplay Open(string reason)
        {
            for (int number = 700 + Environment.ProcessId % 200; ; number++)
            {
                var listener = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                try
                {
                    listener.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"));
                    listener.Listen(1);
                    if (File.Exists($"/tmp/.X11-unix/X{number}")) { listener.Dispose(); continue; }
                    return new RefusingDisplay(listener, number, reason);
                }
                catch (System.Net.Sockets.SocketException) { listener.Dispose(); }
            }
        }

        public byte[] Request()
        {
            Assert.True(_request.Wait(TimeSpan.FromSeconds(30)), "the game never asked the display");
            return _request.Result;
        }

        public void Dispose() => _listener.Dispose();
    }

    [WindowTheory]
    [InlineData("Game", "0-0")]
    [InlineData("LevelSelect", null)]
    public void ScreenshotCommandShowsTheScreenInWorldZerosColours(string screen, string? level)
    {
        var world0 = ContentLoader.LoadWorlds(ContentPaths.DefaultContentDir())[0];
        string path = TestPictures.TempPng("cli-" + screen);
        // Long enough for the board to finish sliding in.
        var args = new List<string> { "screenshot", "--out", path, "--screen", screen, "--seconds", "2.5" };
        // A null level leaves the option out altogether.
        if (level != null) args.AddRange(new[] { "--level", level });
        var (code, _, stderr) = RunQuillmore(args.ToArray());
        Assert.True(code == 0, stderr);
        var picture = Picture.Load(path);
        // No size is passed on the command line, so this also pins the default window size.
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 20, "the picture is nearly blank");
        double background = picture.Share(world0.BackgroundColor);
        // The share is bounded on both sides: too little means the wrong colour, nearly everything
        // means that no board or menu was drawn over it.
        Assert.True(background > 0.3, "world 0's background colour is missing");
        Assert.True(background < 0.97, "nothing but the background was drawn");
        TestPictures.Done(path, "screenshot-" + screen);
    }

    [WindowFact]
    public void UnreadableContentIsShownInTheWindowAndReportedWithCodeTwo()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"quillmore-bad-content-{Environment.ProcessId}");
        Directory.CreateDirectory(Path.Combine(dir, "worlds"));
        // The JSON stops in the middle of a level, so it cannot be parsed.
        File.WriteAllText(Path.Combine(dir, "worlds", "world0.json"), "{ \"worldNum\": 0, \"levels\": [ { \"grid\": ");
        string path = TestPictures.TempPng("bad-content");
        try
        {
            var (code, _, stderr) = RunQuillmore(new Dictionary<string, string> { ["QUILLMORE_CONTENT"] = dir },
                "screenshot", "--out", path, "--seconds", "0.2");
            // The failure is reported twice: the exit code and error text name the bad file, and a
            // picture of the message screen is still saved.
            Assert.Equal(2, code);
            Assert.Contains("world0.json", stderr);
            var picture = Picture.Load(path);
            Assert.True(picture.Share(MessageScreen.Background) > 0.5, "the message screen is missing");
            TestPictures.Done(path, "bad-content");
        }
        finally
        {
            // Runs even when an assertion throws, so the broken content folder does not stay
            // behind.
            Directory.Delete(dir, true);
        }
    }

    [WindowFact]
    public void ScreenshotIntoAnUnwritablePlaceFailsWithCodeOne()
    {
        // On Linux, /proc is a kernel file system where no folder can be created, even by root, so
        // the write fails whoever runs the test.
        var (code, _, stderr) = RunQuillmore("screenshot", "--out", "/proc/quillmore/none.png", "--seconds", "0");
        Assert.Equal(1, code);
        Assert.Contains("could not write", stderr);
    }
}

using System.Runtime.CompilerServices;
using Quillmore.Game;

namespace Quillmore.Tests.Robustness;

/// <summary>
/// A seeded monkey on the headless host: random pointer moves and clicks, keys and gamepad buttons and
/// sticks, every frame, on the level select and on game screens of every world, for minutes of game time.
/// No exception may escape a frame, and whenever the board is in play every piece is either on the board
/// (all its objects on their cells) or off it (none of them on any cell), and no ball is left over.
/// </summary>
public class MonkeyTests
{
    static readonly Lazy<World[]> s_worlds = new(() => ContentLoader.LoadWorlds(ContentPaths.DefaultContentDir()));
    static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    static readonly GamepadButton[] s_buttons = Enum.GetValues<GamepadButton>();

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    public void Random_input_on_every_screen_breaks_nothing(int seed)
    {
        const float Minutes = 1.5f;
        var random = new Random(seed);
        var worlds = s_worlds.Value;
        var rt = new GameRuntime(seed: seed);
        var host = new HeadlessHost(rt);
        QuillmoreGame.Install(rt, worlds, new GameOptions { headless = true });
        rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        var devices = rt.Input.Devices;
        var pointer = new Vector2(640, 360);
        int frames = (int)(Minutes * 60 * 61);
        double playWithBallSince = double.NaN;
        for (int frame = 0; frame < frames; frame++)
        {
            // Every twenty seconds the monkey is put on another screen, so every world gets its turn.
            if (frame % (20 * 61) == 0 && frame > 0)
            {
                if (random.Next(4) == 0) rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
                else
                {
                    int w = random.Next(worlds.Length);
                    QuillmoreGame.StartGame(rt, w, random.Next(worlds[w].levels.Length));
                }
            }
            Shake(random, devices, ref pointer, rt.ScreenWidth, rt.ScreenHeight);
            try
            {
                host.Step(1);
            }
            catch (Exception e)
            {
                Assert.Fail($"seed {seed}, frame {frame} on {rt.Screens.Current}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            if (rt.QuitRequested) rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
            CheckBoard(rt, $"seed {seed}, frame {frame}", ref playWithBallSince);
        }
    }

    /// <summary>One frame of a monkey's hands: mostly small pointer moves, now and then a jump, a click, a key or a button held or let go.</summary>
    static void Shake(Random random, InputDevices d, ref Vector2 pointer, int width, int height)
    {
        pointer = random.Next(30) == 0
            ? new Vector2(random.Next(width), random.Next(height))
            : Vector2.Clamp(pointer + new Vector2(random.Next(-25, 26), random.Next(-25, 26)), Vector2.Zero, new Vector2(width - 1, height - 1));
        d.mouseDelta = pointer - d.mousePosition;
        d.mousePosition = pointer;
        d.mouseActivity = d.mouseDelta != Vector2.Zero;
        if (random.Next(6) == 0) d.mouseButtons[0] = !d.mouseButtons[0];
        if (random.Next(60) == 0) d.mouseButtons[1] = !d.mouseButtons[1];
        d.scroll = random.Next(40) == 0 ? new Vector2(0, random.Next(-2, 3)) : Vector2.Zero;
        if (random.Next(5) == 0)
        {
            var key = s_keys[random.Next(s_keys.Length)];
            if (!d.keys.Remove(key)) d.keys.Add(key);
        }
        if (random.Next(8) == 0) d.keys.Clear();
        if (random.Next(300) == 0) d.gamepadConnected = !d.gamepadConnected;
        if (d.gamepadConnected)
        {
            if (random.Next(5) == 0)
            {
                var b = s_buttons[random.Next(s_buttons.Length)];
                if (!d.gamepadButtons.Remove(b)) d.gamepadButtons.Add(b);
            }
            if (random.Next(10) == 0) d.leftStick = new Vector2(random.Next(-10, 11) / 10f, random.Next(-10, 11) / 10f);
            if (random.Next(20) == 0) d.rightStick = new Vector2(random.Next(-10, 11) / 10f, random.Next(-10, 11) / 10f);
        }
        else
        {
            d.gamepadButtons.Clear();
            d.leftStick = d.rightStick = Vector2.Zero;
        }
    }

    static void CheckBoard(GameRuntime rt, string where, ref double playWithBallSince)
    {
        var pm = rt.Scene.FindObjectOfType<PinballManager>();
        if (pm == null || pm.boardState != BoardState.play)
        {
            playWithBallSince = double.NaN;
            return;
        }
        var builder = pm.pinballBuilder;
        var tray = builder?.trayManager;
        if (builder == null || tray == null) return;
        var onCells = new HashSet<Interactable>();
        foreach (var cell in builder.blockList)
            if (cell != null)
                foreach (var it in cell.interactablesList)
                    onCells.Add(it);
        foreach (var piece in tray.pieceList)
        {
            if (piece.IsDestroyed) continue;
            foreach (var it in piece.currentInteractablesList)
            {
                if (it == null || it.interactableType is InteractableType.empty or InteractableType.none) continue;
                Assert.True(piece.onBoard == onCells.Contains(it),
                    $"{where}: piece {piece.pieceIndex} is {(piece.onBoard ? "on the board" : "off it")} but its {it.interactableType} is {(onCells.Contains(it) ? "on a cell" : "on none")}");
            }
        }
        // A piece picked up during a run asks for the undo and is carried at once, so the board can show
        // play while that undo still clears the run's balls away; they must be gone soon after.
        bool ballLeft = rt.Scene.FindObjectsOfType<Ball>().Any(b => !b.IsDestroyed);
        if (!ballLeft) playWithBallSince = double.NaN;
        else if (double.IsNaN(playWithBallSince)) playWithBallSince = rt.Time.time;
        Assert.True(!ballLeft || rt.Time.time - playWithBallSince < 2.0, $"{where}: a ball is left over while the board has been in play for two seconds");
    }
}

/// <summary>A screen left behind is gone: nothing the game keeps across screens holds on to it.</summary>
public class ScreenMemoryTests
{
    [Fact]
    public void Objects_of_a_screen_left_behind_can_be_collected()
    {
        var worlds = ContentLoader.LoadWorlds(ContentPaths.DefaultContentDir());
        var rt = new GameRuntime(seed: 0);
        // As in the window: the record of sounds played (kept for tests) would hold every object that made one.
        rt.Audio.RecordPlayed = false;
        var host = new HeadlessHost(rt);
        QuillmoreGame.Install(rt, worlds, new GameOptions { headless = true });
        QuillmoreGame.StartGame(rt, 1, 2);
        host.Run(3f);
        var first = Weak(rt);
        for (int i = 0; i < 6; i++)
        {
            if (i % 2 == 0) rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
            else QuillmoreGame.StartGame(rt, i, 0);
            host.Run(1f);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first.builder.IsAlive, "the first game screen's board builder is still held");
        Assert.False(first.piece.IsAlive, "a piece of the first game screen is still held");
    }

    // Outside the test's own frame, so no local keeps the objects alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static (WeakReference builder, WeakReference piece) Weak(GameRuntime rt)
    {
        var builder = rt.Scene.FindObjectOfType<PinballBuilder>()!;
        return (new WeakReference(builder), new WeakReference(builder.trayManager!.pieceList[0]));
    }
}

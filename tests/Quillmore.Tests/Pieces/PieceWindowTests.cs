using Quillmore.Desktop.Host;
using Quillmore.Game;
using Quillmore.Tests.Desktop;

namespace Quillmore.Tests.Pieces;

/// <summary>A piece dragged in the real window by a scripted mouse, and the picture taken in the middle of the drag.</summary>
[Collection("Window")]
public sealed class PieceWindowTests
{
    static string TempPng(string name) => Path.Combine(Path.GetTempPath(), $"quillmore-test-{Environment.ProcessId}-{name}.png");

    static void Done(string path, string name)
    {
        var keep = Environment.GetEnvironmentVariable("QUILLMORE_KEEP_PICTURES");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name + ".png"), true);
        }
        File.Delete(path);
    }

    static Level TrayLevel() => PieceFixture.Level(new[] { "....", "....", "..~.", "....", ".S.." },
        PieceFixture.Piece(1, 1, PieceFixture.Slot(InteractableType.bumper, Direction.east)),
        PieceFixture.Piece(1, 2, InteractableType.filler, InteractableType.pop),
        PieceFixture.Piece(2, 1, InteractableType.bumper, InteractableType.goalToggle));

    /// <summary>
    /// Opens the game window on the tray level. With <paramref name="drag"/>, a scripted mouse presses on the
    /// first piece once the board is playable and carries it towards cell (1, 2), still holding it when the picture is taken.
    /// </summary>
    static (Picture picture, Vector2 slot, Vector2 carried, bool dragging, bool lit) Run(string path, bool drag)
    {
        var content = Quillmore.Desktop.LoadedContent.Load();
        Assert.True(content.Ok, content.Error);
        var runtime = new GameRuntime(seed: 5);
        Vector2 slot = default, carried = default, target = default;
        double pressedAt = -1;
        var options = new WindowOptions
        {
            ScreenshotPath = path,
            Seconds = 2.6f,
            AfterInputPoll = rt =>
            {
                var d = rt.Input.Devices;
                d.mouseActivity = true;
                var pm = rt.Scene.FindObjectOfType<PinballManager>();
                var builder = rt.Scene.FindObjectOfType<PinballBuilder>();
                var cam = rt.MainCamera;
                if (!drag || pm == null || builder == null || cam == null || pm.boardState is BoardState.setup or BoardState.pause)
                {
                    d.mousePosition = new Vector2(30, 30 + (rt.Time.frameCount % 2));
                    return;
                }
                var piece = builder.trayManager!.pieceList[0];
                Vector2 S(Vector3 w) { var p = cam.WorldToScreenPoint(w); return new Vector2(p.X, p.Y); }
                if (pressedAt < 0)
                {
                    slot = S(piece.gameObject.position);
                    var cell = builder.blockList[2 + 1 * 5]!.gameObject.position;
                    target = S(cell + new Vector3(0, 0, 1.6f));
                    d.mousePosition = slot;
                    d.mouseButtons[0] = true;
                    pressedAt = rt.Time.time;
                    return;
                }
                float k = (float)Math.Clamp((rt.Time.time - pressedAt) / 0.5, 0, 1);
                d.mouseButtons[0] = true;
                d.mousePosition = Vector2.Lerp(slot, target, k);
                carried = S(piece.currentInteractableObjectsList[0].position);
            },
        };
        int code = WindowHost.Run(options, rt =>
        {
            QuillmoreGame.Install(rt, content.Worlds, new GameOptions { levelOverride = TrayLevel(), overrideWorld = 0 });
            QuillmoreGame.StartGame(rt, 0, 0);
        }, null, runtime);
        Assert.Equal(0, code);
        var piece = runtime.Scene.FindObjectOfType<PinballBuilder>()!.trayManager!.pieceList[0];
        var builder = runtime.Scene.FindObjectOfType<PinballBuilder>()!;
        bool lit = builder.blockList.Any(b => b != null && (b.highlight_Dark!.activeSelf || b.highlight_Light!.activeSelf));
        if (!drag) slot = CameraPoint(runtime, piece.gameObject.position);
        return (Picture.Load(path), slot, carried, piece.dragging, lit);
    }

    static Vector2 CameraPoint(GameRuntime rt, Vector3 w)
    {
        var p = rt.MainCamera!.WorldToScreenPoint(w);
        return new Vector2(p.X, p.Y);
    }

    static double Difference((double r, double g, double b) a, (double r, double g, double b) b)
        => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);

    [WindowFact]
    public void A_piece_carried_by_the_mouse_is_drawn_over_the_board_and_leaves_its_slot()
    {
        string restPath = TempPng("tray-rest"), dragPath = TempPng("tray-drag");
        var rest = Run(restPath, drag: false);
        var mid = Run(dragPath, drag: true);
        Assert.True(mid.dragging, "the scripted mouse did not pick the piece up");
        Assert.True(mid.lit, "no cell is lit under the carried piece");
        Assert.True(mid.picture.DistinctColours() > 40, "the picture is nearly blank");
        // Where the piece lay, the slot now shows through; where it is carried, the board is covered.
        Assert.True(Difference(rest.picture.Around(mid.slot.X, mid.slot.Y, 3), mid.picture.Around(mid.slot.X, mid.slot.Y, 3)) > 60,
            "the tray slot looks the same with and without its piece");
        Assert.True(Difference(rest.picture.Around(mid.carried.X, mid.carried.Y, 3), mid.picture.Around(mid.carried.X, mid.carried.Y, 3)) > 60,
            "nothing is drawn where the piece is carried");
        Done(restPath, "tray-rest");
        Done(dragPath, "tray-drag");
    }
}

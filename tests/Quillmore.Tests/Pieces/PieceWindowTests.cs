using Quillmore.Desktop.Host;
using Quillmore.Game;
using Quillmore.Tests.Desktop;

namespace Quillmore.Tests.Pieces;

/// <summary>A piece dragged in the real window by a scripted mouse, and the picture taken in the middle of the drag.</summary>
[Collection("Window")]
public sealed class PieceWindowTests
{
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

    /// <summary>
    /// A scripted hand on the mouse: waits for the board, drags tray piece 0 until its anchor is over a cell, lets
    /// go, then pulls the plunger down with the mouse and lets it go. Steps advance on frame time.
    /// </summary>
    sealed class MouseSolver
    {
        readonly int _x, _y;
        int _phase;
        double _since;
        Vector2 _from, _to;
        public string log = "";

        public MouseSolver(int x, int y) { _x = x; _y = y; }

        public void Frame(GameRuntime rt)
        {
            var d = rt.Input.Devices;
            d.mouseActivity = true;
            var pm = rt.Scene.FindObjectOfType<PinballManager>();
            var builder = rt.Scene.FindObjectOfType<PinballBuilder>();
            var cam = rt.MainCamera;
            double now = rt.Time.time;
            if (pm == null || builder == null || cam == null) return;
            Vector2 S(Vector3 w) { var p = cam.WorldToScreenPoint(w); return new Vector2(p.X, p.Y); }
            // After the win the next level (without pieces) slides in: nothing left to drag.
            if (builder.trayManager!.pieceList.Count == 0) return;
            var piece = builder.trayManager.pieceList[0];
            float k = (float)Math.Clamp((now - _since) / 0.4, 0, 1);
            switch (_phase)
            {
                case 0: // wait for play, resting the mouse in a corner (moving a hair so the pointer, not the keys, steers)
                    d.mousePosition = new Vector2(30, 30 + (rt.Time.frameCount % 2));
                    if (pm.boardState == BoardState.play) Next(1, now, S(piece.gameObject.position), S(piece.gameObject.position));
                    break;
                case 1: // press on the piece and pull it out of its slot
                    d.mousePosition = _from + new Vector2(0, -40) * k;
                    d.mouseButtons[0] = true;
                    if (k >= 1 && piece.dragging) Next(2, now, d.mousePosition, d.mousePosition);
                    break;
                case 2: // once it has its carried size, aim its anchor at the cell (the real mouse is read every frame: hold the button)
                    d.mousePosition = _from;
                    d.mouseButtons[0] = true;
                    if (now - _since > 0.6)
                    {
                        Next(3, now, d.mousePosition, PointerForAnchor(rt, piece, S));
                        log += $"carried {piece.dragging} from {_from} to {_to}, screen {rt.ScreenWidth}x{rt.ScreenHeight}; ";
                    }
                    break;
                case 3:
                    d.mouseButtons[0] = true;
                    d.mousePosition = Vector2.Lerp(_from, _to, k);
                    if (k >= 1) Next(4, now, _to, _to);
                    break;
                case 4: // let go and wait for it to land
                    d.mousePosition = _from;
                    d.mouseButtons[0] = false;
                    if (now - _since > 0.5)
                    {
                        log += $"placed {piece.onBoard} at {piece.anchorBlock?.gridLoc}; ";
                        var rod = pm.plunger!.gameObject;
                        var at = S(rod.position + new Vector3(0, 0.25f, -0.45f));
                        Next(5, now, at, at);
                    }
                    break;
                case 5: // press on the plunger and pull it down to its limit
                    d.mousePosition = _from;
                    d.mouseButtons[0] = true;
                    if (now - _since > 0.1) Next(6, now, _from, _from + new Vector2(0, 160));
                    break;
                case 6:
                    d.mouseButtons[0] = true;
                    d.mousePosition = Vector2.Lerp(_from, _to, k);
                    if (k >= 1 && now - _since > 0.6) Next(7, now, _to, _to);
                    break;
                case 7: // let go: the ball flies
                    d.mousePosition = _from;
                    d.mouseButtons[0] = false;
                    if (now - _since > 0.1) { log += $"released at z {pm.plunger!.z:0.00}, state {pm.boardState}; "; Next(8, now, _to, _to); }
                    break;
                default:
                    d.mousePosition = _from;
                    break;
            }
        }

        void Next(int phase, double now, Vector2 from, Vector2 to)
        {
            _phase = phase;
            _since = now;
            _from = from;
            _to = to;
        }

        /// <summary>Where the pointer must be for the carried piece's drop ray to meet the drop target of (x, y).</summary>
        Vector2 PointerForAnchor(GameRuntime rt, Piece p, Func<Vector3, Vector2> screen)
        {
            var builder = rt.Scene.FindObjectOfType<PinballBuilder>()!;
            var cell0 = builder.blockList.First(b => b != null)!;
            var origin = cell0.gameObject.position - new Vector3(cell0.gridLoc.X, 0, cell0.gridLoc.Y);
            var first = p.currentInteractableObjectsList[0].position;
            var rel = first - p.gameObject.position;
            var target = origin + new Vector3(_x, 0, _y);
            var firstAt = new Vector3(target.X, first.Y, target.Z - (first.Y + 1f) / MathF.Tan(72f * MathF.PI / 180f));
            var centre = firstAt - rel;
            return screen(new Vector3(centre.X + p.offset.X, 0, centre.Z + 1f));
        }
    }

    [WindowFact]
    public void A_world_zero_level_with_a_piece_is_solved_in_the_window_with_the_mouse_alone()
    {
        string path = TestPictures.TempPng("mouse-solve");
        var content = Quillmore.Desktop.LoadedContent.Load();
        Assert.True(content.Ok, content.Error);
        var runtime = new GameRuntime(seed: 9);
        var solver = new MouseSolver(0, 2);
        var options = new WindowOptions { ScreenshotPath = path, Seconds = 6.5f, AfterInputPoll = solver.Frame };
        int code = WindowHost.Run(options, rt =>
        {
            QuillmoreGame.Install(rt, content.Worlds, new GameOptions());
            QuillmoreGame.StartGame(rt, 0, 1);
        }, null, runtime);
        Assert.Equal(0, code);
        var pm = runtime.Scene.FindObjectOfType<PinballManager>()!;
        // Won: the win is recorded and the next level is on its way in.
        Assert.True(runtime.Save.Load("CompletedLevel01", false), $"the level was not won ({pm.boardState}): {solver.log}");
        Assert.Equal(2, pm.levelNum);
        Assert.True(Picture.Load(path).DistinctColours() > 40);
        TestPictures.Done(path, "mouse-solve");
    }

    [WindowFact]
    public void A_piece_carried_by_the_mouse_is_drawn_over_the_board_and_leaves_its_slot()
    {
        string restPath = TestPictures.TempPng("tray-rest"), dragPath = TestPictures.TempPng("tray-drag");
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
        TestPictures.Done(restPath, "tray-rest");
        TestPictures.Done(dragPath, "tray-drag");
    }
}

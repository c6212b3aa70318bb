/*
 * Lays out the level editor's screen and keeps it in step with the session's model. Build creates
 * the widgets and must run first, since Update and Refresh use the fields it fills. Handlers turn
 * presses into EditorOp values, which Do passes to the session's history before Refresh repaints
 * from the model. Update reads keys and gamepad, keeps a selection alive and polls the solver's
 * worker through ShowVerdict. Tool, piece, cursor, message and half-made portal pair live in the
 * session; the controller itself holds widgets, focus, typing and held-key state.
 */
namespace Quillmore.Game.Editor;

/// <summary>
/// The editor screen's behaviour: turns presses of the palette, the board and the tray into edits, keeps
/// every element showing the level as it stands, takes the keyboard's and gamepad's shortcuts (Ctrl+Z and
/// Ctrl+Y, R to turn, Delete to clear, F for a filler base; the shoulder buttons undo and redo), and shows
/// the solver's verdict as it comes in from its worker thread.
/// </summary>
public sealed class EditorController(EditorSession session, World[] worlds, MenuText text, Camera camera, UIImage background) : Behaviour
{
    /// <summary>The side of the floor tile an object tool's picture stands on, and the room the label keeps clear for it.</summary>
    const float ToolPicture = 48, ToolPictureInset = ToolPicture + 8;
    // The palette's two columns: cell tools, then object tools as much wider as their picture takes, so their
    // labels have the same room.
    const float ToolWidth = 118, ObjectToolWidth = ToolWidth + ToolPictureInset, ObjectToolLeft = 136, ToolPitch = 64;
    /// <summary>
    /// Positions are offsets from the top left of a 1280 by 1080 layout, with y growing downwards.
    /// The board takes what the columns beside it leave: an object tool is 118 + 56 = 174 wide, so
    /// BoardLeft is 136 + 174 + 14 = 324 and CellArea is 892 - 14 - 324 = 554. Widening a palette
    /// column therefore shrinks the board.
    /// </summary>
    const float Top = 120, BoardLeft = ObjectToolLeft + ObjectToolWidth + 14, RightLeft = 892, CellArea = RightLeft - 14 - BoardLeft, CellAreaHeight = 930;

    public EditorSession Session => session;
    readonly Dictionary<EditorTool, UIButton> _tools = new();
    readonly List<UIButton> _cells = new();
    readonly List<UIButton> _pieceButtons = new();
    /// <summary>
    /// The slot at column d and row i of the piece grid sits at index i + d * 3; Build fills the
    /// array and Refresh reads it by the same formula.
    /// </summary>
    readonly UIButton[] _slots = new UIButton[9];
    /// <summary>
    /// The elements that Link joins for keyboard and gamepad moves. BuildBoard takes its old cells
    /// out and adds the new ones, and the order decides which element wins a tie in Link.
    /// </summary>
    readonly List<UIButton> _focusable = new();
    UIElement _board = null!, _slotGrid = null!;
    UIText _verdict = null!, _message = null!, _widthText = null!, _heightText = null!, _ballsText = null!, _themeText = null!;
    UIText _pieceSizeText = null!;
    UIButton _name = null!, _undo = null!, _redo = null!, _lock = null!, _showSolution = null!, _showAnother = null!, _dark = null!;
    UIButton _test = null!, _save = null!;
    /// <summary>
    /// The version and kind last painted by ShowVerdict, packed in one number; -1 forces the next
    /// call to repaint. Beside it is the board size the cell buttons were built for, which Refresh
    /// compares with the model's.
    /// </summary>
    int _shownVersion = -1, _boardW, _boardH;
    UIImage _frame = null!;
    bool _typing;
    /// <summary>
    /// Keys that have already counted as pressed and are still down. Pressed adds to the set and
    /// Update removes what was released, so holding a key acts once.
    /// </summary>
    readonly HashSet<Key> _held = new();
    readonly HashSet<GamepadButton> _heldPad = new();

    Color Ink => world.UIIconColor;
    /// <summary>
    /// Clamps the theme number, so one past either end shows the nearest world, and falls back to a
    /// blank World when there are none. It is worked out again on each read and so follows theme
    /// edits and undo.
    /// </summary>
    World world => worlds.Length == 0 ? new World() : worlds[Math.Clamp(session.Model.Theme, 0, worlds.Length - 1)];
    bool Dark => Runtime.Save.Load("DarkMode", false);

    // ---- building ----

    internal void Build(UIElement root)
    {
        var panel = world.UIShadowColor.WithAlpha(0.9f);
        // The top bar.
        float x = 10;
        // Places a button at the running x and moves x past it with a gap of 8, so the order of
        // the calls is the order from left to right. A button with an icon drops its caption.
        UIButton TopButton(string id, string caption, float w, System.Action onClick, string? icon = null)
        {
            var b = root.Add(new UIButton(id, panel)
            {
                id = id, caption = icon == null ? caption : null, icon = icon, anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero,
                anchoredPosition = new Vector2(x, 14), sizeDelta = new Vector2(w, 88), iconColor = Ink, captionFont = Font,
            });
            b.onClick += onClick;
            x += w + 8;
            _focusable.Add(b);
            return b;
        }
        TopButton("editor:back", "", 80, Back, "home");
        // A press starts or ends typing. Typing only lasts while this button is selected, because
        // Update stops it once the selection is elsewhere; the handler that Focusable adds later
        // in Build makes that selection on a click.
        _name = TopButton("editor:name", "", 230, () => { _typing = !_typing; session.History.EndTyping(); Refresh(); });
        TopButton("editor:theme:prev", "", 50, () => Do(new SetThemeOp(session.Model.Theme - 1)), "arrow").iconRotation = 180;
        _themeText = root.Add(new UIText("Theme", "", 30) { id = "editor:theme", anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, anchoredPosition = new Vector2(x, 14), sizeDelta = new Vector2(130, 88), color = Ink, font = Font, wrap = true });
        // The theme's name is a text and not a TopButton, so x is moved by hand: its width of 130
        // plus the gap of 8.
        x += 138;
        TopButton("editor:theme:next", "", 50, () => Do(new SetThemeOp(session.Model.Theme + 1)), "arrow");
        _dark = TopButton("editor:dark", text["editorDark"], 100, ToggleDark);
        _undo = TopButton("editor:undo", "", 80, () => { session.History.Undo(); Refresh(); }, "undo");
        _redo = TopButton("editor:redo", "", 80, () => { session.History.Redo(); Refresh(); }, "undo");
        _redo.iconRotation = 180;
        _test = TopButton("editor:test", text["editorTest"], 110, () => TestPlay(false, "editor:test"));
        _save = TopButton("editor:save", text["editorSave"], 110, Save);
        // The last button fills the rest of the bar. The width is worked out before TopButton
        // moves x: x is 1110 by now, which leaves 1280 - 10 - 1110 = 160. Widening an earlier
        // button narrows this one.
        TopButton("editor:code", text["editorCode"], 1280 - 10 - x, CopyCode);

        // The palette: cell tools on the left, objects (the filler among them) on the right. A tool that puts an
        // object down shows the object's picture (the one its cells, the tray's slots and the game's legend show)
        // beside its label.
        EditorTool[] left = { EditorTool.floor, EditorTool.noFloor, EditorTool.noCell, EditorTool.start, EditorTool.erase, EditorTool.turn };
        EditorTool[] right = { EditorTool.bumper, EditorTool.pop, EditorTool.goal, EditorTool.goalToggle, EditorTool.portal, EditorTool.flipper, EditorTool.zipper, EditorTool.dispenser, EditorTool.dispenserSwitch, EditorTool.filler };
        void Column(EditorTool[] tools, float cx, float width)
        {
            for (int i = 0; i < tools.Length; i++)
            {
                // A local of the loop body, so each click handler keeps its own tool.
                var tool = tools[i];
                var b = root.Add(new UIButton("tool " + tool, panel)
                {
                    id = "editor:tool:" + tool, caption = text["editorTool_" + tool], captionFont = Font, iconColor = Ink,
                    anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero,
                    anchoredPosition = new Vector2(cx, Top + i * ToolPitch), sizeDelta = new Vector2(width, ToolPitch - 6),
                });
                if (ToolPictureOf(tool) is { } picture)
                {
                    // The picture stands on a little floor tile, as the object stands on the board's cells, so it
                    // reads on the button whatever the world's colours and whether the tool is chosen.
                    var tile = b.Add(new UIImage("tool " + tool + " tile", FloorLight)
                    {
                        shape = ImageShape.RoundedRect, cornerRadius = 0.2f,
                        anchorMin = new Vector2(0, 0.5f), anchorMax = new Vector2(0, 0.5f), pivot = new Vector2(0, 0.5f),
                        anchoredPosition = new Vector2(6, 0), sizeDelta = new Vector2(ToolPicture, ToolPicture),
                    });
                    tile.Add(new UIImage("tool " + tool + " picture", Color.white)
                    {
                        id = "editor:tool:" + tool + ":picture", texture = picture,
                        anchorMin = new Vector2(0.07f, 0.07f), anchorMax = new Vector2(0.93f, 0.93f), sizeDelta = Vector2.Zero,
                    });
                    b.captionInset = ToolPictureInset;
                }
                // Choosing a tool, even the portal tool again, forgets the first end of a
                // half-made portal pair, so a later press can't join up with a cell picked
                // earlier.
                b.onClick += () => { session.Tool = tool; session.PendingPortal = null; Refresh(); };
                _tools[tool] = b;
                _focusable.Add(b);
            }
        }
        Column(left, 10, ToolWidth);
        Column(right, ObjectToolLeft, ObjectToolWidth);

        // Size and balls under the palette.
        UIText Stepper(string id, string label, int row, System.Action minus, System.Action plus)
        {
            // The rows start under the longer object column: with its ten tools, 120 + 10 * 64 +
            // 16 = 776 for the first row and 72 more for each one after. Another object tool
            // pushes all three rows down by 64.
            float y = Top + right.Length * ToolPitch + 16 + row * 72;
            root.Add(new UIText(id + " label", label, 26) { anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, anchoredPosition = new Vector2(10, y), sizeDelta = new Vector2(100, 60), color = Ink, font = Font, alignment = TextAlign.Left });
            var m = root.Add(new UIButton(id + ":minus", panel) { id = id + ":minus", caption = "-", anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, anchoredPosition = new Vector2(110, y), sizeDelta = new Vector2(50, 60), iconColor = Ink });
            var value = root.Add(new UIText(id, "", 32) { id = id, anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, anchoredPosition = new Vector2(160, y), sizeDelta = new Vector2(44, 60), color = Ink, bold = true });
            var p = root.Add(new UIButton(id + ":plus", panel) { id = id + ":plus", caption = "+", anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, anchoredPosition = new Vector2(204, y), sizeDelta = new Vector2(50, 60), iconColor = Ink });
            m.onClick += minus;
            p.onClick += plus;
            _focusable.Add(m);
            _focusable.Add(p);
            return value;
        }
        // The stepper handlers below capture this model object and read its sizes when pressed.
        // They follow edits and undo only as long as those change this object in place and the
        // session doesn't swap it for another.
        var model = session.Model;
        _widthText = Stepper("editor:width", text["editorWidth"], 0, () => Do(new ResizeBoardOp(model.Board.Width - 1, model.Board.Height)), () => Do(new ResizeBoardOp(model.Board.Width + 1, model.Board.Height)));
        _heightText = Stepper("editor:height", text["editorHeight"], 1, () => Do(new ResizeBoardOp(model.Board.Width, model.Board.Height - 1)), () => Do(new ResizeBoardOp(model.Board.Width, model.Board.Height + 1)));
        _ballsText = Stepper("editor:balls", text["editorBalls"], 2, () => Do(new SetBallCountOp(model.BallCount - 1)), () => Do(new SetBallCountOp(model.BallCount + 1)));

        // The board.
        _board = root.Add(new UIElement("Board") { id = "editor:board", anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, anchoredPosition = new Vector2(BoardLeft, Top), sizeDelta = new Vector2(CellArea, CellAreaHeight) });

        // The tray.
        float rx = RightLeft, rw = 1280 - 10 - RightLeft;
        root.Add(new UIText("Tray label", text["editorTray"], 30) { anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, anchoredPosition = new Vector2(rx, Top - 6), sizeDelta = new Vector2(rw, 40), color = Ink, bold = true, font = Font, alignment = TextAlign.Left });
        // Buttons are made up front for as many pieces as a level may have; Refresh shows the
        // first Pieces.Count of them and hides the others, so adding a piece builds no widget.
        for (int k = 0; k < EditorModel.MaxPieces; k++)
        {
            // A for loop has one variable for all its turns, so without this copy every handler
            // would pick the index the loop ended on.
            int index = k;
            var b = root.Add(new UIButton("piece " + k, panel) { id = "editor:piece:" + k, caption = (k + 1).ToString(), anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, anchoredPosition = new Vector2(rx + k * 47, Top + 38), sizeDelta = new Vector2(42, 56), iconColor = Ink });
            b.onClick += () => { session.Piece = index; Refresh(); };
            _pieceButtons.Add(b);
            _focusable.Add(b);
        }
        UIButton TrayButton(string id, string caption, float bx, float by, float w, System.Action onClick)
        {
            var b = root.Add(new UIButton(id, panel) { id = id, caption = caption, captionFont = Font, anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, anchoredPosition = new Vector2(bx, by), sizeDelta = new Vector2(w, 56), iconColor = Ink });
            b.onClick += onClick;
            _focusable.Add(b);
            return b;
        }
        float ty = Top + 102;
        TrayButton("editor:piece:add", text["editorAddPiece"], rx, ty, 128, AddPiece);
        TrayButton("editor:piece:remove", text["editorRemovePiece"], rx + 134, ty, 128, () => { if (session.CurrentPiece != null) Do(new RemovePieceOp(session.Piece)); });
        TrayButton("editor:piece:earlier", "<", rx + 268, ty, 50, () => MovePiece(-1));
        TrayButton("editor:piece:later", ">", rx + 324, ty, 50, () => MovePiece(+1));
        ty += 64;
        TrayButton("editor:piece:width:minus", "-", rx, ty, 44, () => ResizePiece(-1, 0));
        TrayButton("editor:piece:width:plus", "+", rx + 48, ty, 44, () => ResizePiece(+1, 0));
        _pieceSizeText = root.Add(new UIText("Piece size", "", 30) { id = "editor:piece:size", anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, anchoredPosition = new Vector2(rx + 94, ty), sizeDelta = new Vector2(70, 56), color = Ink, bold = true });
        TrayButton("editor:piece:height:minus", "-", rx + 166, ty, 44, () => ResizePiece(0, -1));
        TrayButton("editor:piece:height:plus", "+", rx + 214, ty, 44, () => ResizePiece(0, +1));
        // The piece is looked up when the button is pressed, not when it is built, so the handler
        // flips the lock of whichever piece is chosen then.
        _lock = TrayButton("editor:piece:lock", text["editorLock"], rx + 264, ty, 110, () => { if (session.CurrentPiece is { } p) Do(new SetPieceLockOp(session.Piece, !p.RotationLocked)); });
        ty += 66;
        // Centres three columns of 96 in the tray: the tray is 1280 - 10 - 892 = 378 wide, so the
        // grid starts (378 - 288) / 2 = 45 in from its left edge.
        _slotGrid = root.Add(new UIElement("Slots") { id = "editor:slots", anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, anchoredPosition = new Vector2(rx + (rw - 3 * 96) / 2, ty), sizeDelta = new Vector2(3 * 96, 3 * 96) });
        for (int d = 0; d < 3; d++)
            for (int i = 0; i < 3; i++)
            {
                int col = d, row = i;
                // Row 0 is the bottom row here as on the board, hence the flip: with y growing
                // downwards, i = 0 gives (2 - 0) * 96 = 192, the lowest place.
                var b = _slotGrid.Add(new UIButton($"slot {d},{i}", panel)
                {
                    id = $"editor:slot:{d}:{i}", anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero,
                    anchoredPosition = new Vector2(d * 96, (2 - i) * 96), sizeDelta = new Vector2(90, 90), captionFont = Font,
                });
                b.onClick += () => SlotPressed(col, row);
                _slots[i + d * 3] = b;
                _focusable.Add(b);
            }
        ty += 3 * 96 + 10;

        // The verdict.
        _verdict = root.Add(new VerdictText("Verdict", () => _verdictKind.ToString()) { id = "editor:verdict", anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, anchoredPosition = new Vector2(rx, ty), sizeDelta = new Vector2(rw, 80), color = Ink, bold = true, wrap = true, font = Font });
        ty += 84;
        // The button passes its own id, which TestPlay keeps in the session so that Build can
        // select the same button when the player comes back.
        _showSolution = TrayButton("editor:showSolution", text["editorShowSolution"], rx, ty, 184, () => TestPlay(true, "editor:showSolution"));
        _showAnother = TrayButton("editor:showAnother", text["editorShowAnother"], rx + 190, ty, 184, ShowAnother);
        ty += 64;
        // The message takes the height left under the tray: ty has reached 798 here, so 1080 - 798
        // - 10 = 272. A taller row above cuts into it.
        _message = root.Add(new UIText("Message", "", 26) { id = "editor:message", anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, anchoredPosition = new Vector2(rx, ty), sizeDelta = new Vector2(rw, 1080 - ty - 10), color = Ink, wrap = true, font = Font });

        _frame = root.Add(new UIImage("Selection", Color.black) { id = "editor:selection", shape = ImageShape.RoundedRect, cornerRadius = 0.15f, outline = 7, anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero });
        BuildBoard();
        // The cells are left out because BuildBoard has already given them these handlers, as it
        // must do again after a change of size; a second pass would attach them twice.
        foreach (var b in _focusable.OfType<UIButton>().Except(_cells)) Focusable(b);
        // The prompt's buttons stay out of _focusable, so Link never leads to them and they never
        // become _lastFocus, the element that gets the selection back when the player stays.
        BuildLeavePrompt(root);
        // Runs before the starting selection is made, because it settles which buttons are shown
        // and usable, and the test below asks for both.
        Refresh();
        // The keyboard starts on the board's start cell (or its first cell), or, 
        // back from test play, on the button that went there.
        var back = session.FocusId is { } id ? _focusable.FirstOrDefault(e => e.id == id && e.activeInHierarchy && e.effectiveInteractable) : null;
        // The id serves for one return only; left in place, it would pull the focus to that button
        // the next time the editor is built.
        session.FocusId = null;
        Runtime.EventSystem.SetSelectedGameObject(back ?? CellButton(session.Cursor) ?? _cells.FirstOrDefault());
    }

    UIFont Font => new("Latin", LanguageTag);
    /// <summary>
    /// Gives the script of the chosen language, or "en" when there is no configuration manager or
    /// list, or when the language number is past the list's end.
    /// </summary>
    string LanguageTag => PlayerConfigurationManager.Find(Runtime)?.languagesList is { } l && text.languageNumber < l.Count ? l.At(text.languageNumber).script : "en";

    /// <summary>
    /// Finds a cell's button by the coordinates kept in its userData. The result is null for
    /// coordinates outside the board, so callers need a fallback.
    /// </summary>
    UIButton? CellButton((int x, int y) c) => _cells.FirstOrDefault(b => b.userData is (int x, int y) && ((int, int))b.userData == c);

    /// <summary>The board's cell buttons for its size (built again when the size changes).</summary>
    void BuildBoard()
    {
        // Old buttons must leave _focusable as well as the screen, or Link would go on counting
        // removed elements. This has to happen before _cells is emptied, as that list is what
        // names them.
        foreach (var b in _cells) { _focusable.Remove(b); b.RemoveFromParent(); }
        _cells.Clear();
        var board = session.Model.Board;
        (_boardW, _boardH) = (board.Width, board.Height);
        // Cells are square, as large as both directions allow, and at most 110. A board of 8 by 8
        // gets min(554 / 8, 930 / 8) = 69.25; one of 5 by 5 would get 110.8 and is held to 110.
        float size = MathF.Min(MathF.Min(CellArea / board.Width, CellAreaHeight / board.Height), 110);
        // Centres the board in its area. For 8 by 8 the cells fill the width, so ox is 0, and oy
        // is (930 - 554) / 2 = 188.
        float ox = (CellArea - size * board.Width) / 2, oy = (CellAreaHeight - size * board.Height) / 2;
        for (int x = 0; x < board.Width; x++)
            for (int y = 0; y < board.Height; y++)
            {
                // Copies for the handlers below, which would otherwise see the values x and y have
                // once the loops are done.
                int cx = x, cy = y;
                var b = _board.Add(new UIButton($"cell {x},{y}", Color.white)
                {
                    id = $"editor:cell:{x}:{y}", userData = (x, y), shape = ImageShape.Rect, captionFont = Font,
                    anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero,
                    anchoredPosition = new Vector2(ox + x * size, oy + (board.Height - 1 - y) * size), sizeDelta = new Vector2(size - 4, size - 4),
                });
                b.onClick += () => CellPressed(cx, cy);
                Focusable(b);
                // The cursor follows the selection over the cells and stays on the last one when
                // the selection moves to a button. The gamepad's turn and clear buttons rely on
                // that.
                b.selected += () => session.Cursor = (cx, cy);
                _cells.Add(b);
                _focusable.Add(b);
            }
        // A smaller board can leave the cursor outside. It then goes to the start cell, or to the
        // bottom left corner when no start is set, so later lookups by cursor find a button.
        if (!board.Inside(session.Cursor.x, session.Cursor.y)) session.Cursor = board.Start ?? (0, 0);
        Link();
    }

    /// <summary>
    /// The last element clicked or selected, apart from the leave prompt's own buttons. Update
    /// gives it the selection back when nothing is selected.
    /// </summary>
    UIElement? _lastFocus;

    /// <summary>A pressed or selected element keeps the selection, so the keyboard goes on from where the pointer was.</summary>
    void Focusable(UIButton b)
    {
        b.onClick += () => { _lastFocus = b; Runtime.EventSystem.SetSelectedGameObject(b); };
        b.selected += () => _lastFocus = b;
    }

    /// <summary>Keyboard and gamepad moves go to the nearest element in the direction pressed.</summary>
    string _linkedFor = "";

    /// <summary>
    /// Works out the four neighbours of each usable element from the elements' places on the
    /// screen. It has to run again whenever elements appear, vanish or change between usable and
    /// greyed: BuildBoard calls it for new cells, and Refresh when the pattern stored in _linkedFor
    /// no longer matches.
    /// </summary>
    void Link()
    {
        // One character for each focusable element in list order, '1' when it is shown and usable.
        // With three elements of which the second is greyed this is "101". Refresh builds the same
        // string, so the two must use the same test.
        _linkedFor = string.Concat(_focusable.Select(e => e.activeInHierarchy && e.effectiveInteractable ? '1' : '0'));
        var centres = _focusable.Where(e => e.activeInHierarchy && e.effectiveInteractable).Select(e => { var (x, y, w, h) = e.Rect; return (e, p: new Vector2(x + w / 2, y + h / 2)); }).ToList();
        foreach (var (e, p) in centres)
        {
            // Returns the usable element with the lowest score in the given direction, or null
            // when none lies that way. On equal scores the one earlier in _focusable wins, because
            // the comparison is strict.
            UIElement? Best(Vector2 dir)
            {
                UIElement? best = null;
                float bestScore = float.MaxValue;
                foreach (var (o, q) in centres)
                {
                    if (o == e) continue;
                    var d = q - p;
                    float along = Vector2.Dot(d, dir);
                    // Drops elements that are behind or level with this one in the direction asked
                    // for; the margin of 1 keeps rounding in the layout from making a neighbour in
                    // the same row count as above or below.
                    if (along <= 1) continue;
                    float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
                    // Sideways distance weighs two and a half times as much, so moves keep to a
                    // row or column. An element 100 straight ahead scores 100 and beats one that
                    // is 60 ahead and 40 to the side, which scores 60 + 40 * 2.5 = 160.
                    float score = along + across * 2.5f;
                    if (score < bestScore) { bestScore = score; best = o; }
                }
                return best;
            }
            // Up is negative y, because screen positions grow downwards.
            e.navUp = Best(new Vector2(0, -1));
            e.navDown = Best(new Vector2(0, 1));
            e.navLeft = Best(new Vector2(-1, 0));
            e.navRight = Best(new Vector2(1, 0));
        }
    }

    // ---- edits ----

    void Do(EditorOp op)
    {
        // Ends a run of typing before another kind of edit goes into the history. Type hands its
        // edits to the history directly, not through here, so the letters of a name don't end
        // their own run. The old message is dropped too, as it spoke of the level before this
        // edit.
        session.History.EndTyping();
        session.Message = null;
        session.History.Do(op);
        Refresh();
    }

    /// <summary>
    /// Stores the text's key and arguments, not the finished sentence; Refresh looks the text up
    /// and fills it in. The message stays until another replaces it or an edit through Do clears
    /// it.
    /// </summary>
    void Say(string key, params string[] args) { session.Message = (key, args); Refresh(); }

    /// <summary>
    /// Carries out the current tool on a board cell. Row 0 is the bottom row, the only one where
    /// the start tool is accepted.
    /// </summary>
    internal void CellPressed(int x, int y)
    {
        session.Cursor = (x, y);
        var b = session.Model.Board;
        var top = b.TopAt(x, y);
        switch (session.Tool)
        {
            case EditorTool.floor: Do(new SetCellOp(x, y, EditorCell.Floor)); break;
            case EditorTool.noFloor: Do(new SetCellOp(x, y, EditorCell.NoFloor)); break;
            case EditorTool.noCell: Do(new SetCellOp(x, y, EditorCell.None)); break;
            case EditorTool.start:
                if (y != 0) Say("editorStartBottom");
                else Do(new SetStartOp(x));
                break;
            case EditorTool.erase: Do(new RemoveObjectOp(x, y)); break;
            case EditorTool.turn: Do(new TurnObjectOp(x, y)); break;
            case EditorTool.filler: Do(new ToggleFillerOp(x, y)); break;
            case EditorTool.portal:
                // A portal takes two presses. The first only remembers its cell and edits nothing,
                // the same cell again cancels, and a different cell makes the pair in a single
                // edit. The pending cell is cleared before Do, so the repaint inside Do no longer
                // draws its ring.
                if (session.PendingPortal is not { } first) { session.PendingPortal = (x, y); Say("editorPortalSecond"); }
                else if (first == (x, y)) { session.PendingPortal = null; session.Message = null; Refresh(); }
                else { session.PendingPortal = null; Do(new AddPortalPairOp(first.x, first.y, x, y)); }
                break;
            default:
                // The tools left over each place an object. A new goal faces south and the other
                // kinds face north.
                var kind = KindOf(session.Tool);
                // A press on an object of the tool's own kind turns it; otherwise the object goes there.
                if (top != null && top.type == kind && b.CellAt(x, y) != EditorCell.None) Do(new TurnObjectOp(x, y));
                else Do(new PlaceObjectOp(x, y, new EditorObject(kind, kind == InteractableType.goal ? Direction.south : Direction.north)));
                break;
        }
    }

    /// <summary>
    /// Works out what the slot should hold after the press and sends that as one edit. A press
    /// outside the piece's own size is ignored.
    /// </summary>
    internal void SlotPressed(int d, int i)
    {
        if (session.CurrentPiece is not { } p) { Say("editorNoPiece"); return; }
        if (d >= p.Width || i >= p.Height) return;
        var slot = p.SlotAt(d, i);
        // Null means that the tool has nothing to do here. The filler tool fills an empty slot,
        // empties one that is only filler, and on any other object switches the filler base under
        // it. A placing tool turns an object of its own kind and replaces a different one, but
        // only for kinds listed in SlotKinds.
        EditorObject? next = session.Tool switch
        {
            EditorTool.erase => EditorObject.Empty,
            EditorTool.turn => slot.IsEmpty || slot.type == InteractableType.filler ? null : slot with { direction = Directions.Clockwise(slot.direction) },
            EditorTool.filler => slot.IsEmpty ? new EditorObject(InteractableType.filler) : slot.type == InteractableType.filler ? EditorObject.Empty : slot with { isFiller = !slot.isFiller },
            _ when Array.IndexOf(EditorModel.SlotKinds, KindOf(session.Tool)) >= 0 =>
                slot.type == KindOf(session.Tool) ? slot with { direction = Directions.Clockwise(slot.direction) } : new EditorObject(KindOf(session.Tool)),
            _ => null,
        };
        if (next == null)
        {
            // Turning an empty slot or a filler passes in silence, as there is nothing to turn;
            // any other tool that ends up here gets the message that it works on the board only.
            if (session.Tool is not (EditorTool.turn)) Say("editorBoardOnly");
            return;
        }
        Do(new SetSlotOp(session.Piece, d, i, next));
    }

    /// <summary>
    /// A new piece starts as a single slot holding a bumper, so it is never empty.
    /// </summary>
    void AddPiece()
    {
        var p = new EditorPiece(1, 1);
        p.SetSlot(0, 0, new EditorObject(InteractableType.bumper));
        Do(new AddPieceOp(p));
        // Picks the last piece in the list, which relies on AddPieceOp adding at the end. Do has
        // already repainted with the old choice, hence the second Refresh.
        session.Piece = session.Model.Pieces.Count - 1;
        Refresh();
    }

    void MovePiece(int by)
    {
        if (session.CurrentPiece == null) return;
        int to = session.Piece + by;
        // The first piece can't go earlier nor the last one later; the press is then dropped
        // before any edit is recorded.
        if (to < 0 || to >= session.Model.Pieces.Count) return;
        Do(new MovePieceOp(session.Piece, to));
        // The choice moves along with the piece, so repeated presses carry the same piece on. Do
        // painted the old index, so the screen is refreshed again.
        session.Piece = to;
        Refresh();
    }

    void ResizePiece(int dw, int dh)
    {
        if (session.CurrentPiece is not { } p) return;
        Do(new ResizePieceOp(session.Piece, p.Width + dw, p.Height + dh));
    }

    /// <summary>The picture of the object a tool puts down (the filler's is the hole it fills); none for the cell tools.</summary>
    static Texture? ToolPictureOf(EditorTool t) =>
        t is EditorTool.floor or EditorTool.noFloor or EditorTool.noCell or EditorTool.start or EditorTool.erase or EditorTool.turn ? null : ObjectGuide.Picture(KindOf(t));

    /// <summary>
    /// Tools that put nothing down give none. CellPressed and ToolPictureOf deal with those tools
    /// before they ask, and SlotPressed checks the result against SlotKinds.
    /// </summary>
    static InteractableType KindOf(EditorTool t) => t switch
    {
        EditorTool.bumper => InteractableType.bumper,
        EditorTool.pop => InteractableType.pop,
        EditorTool.goal => InteractableType.goal,
        EditorTool.goalToggle => InteractableType.goalToggle,
        EditorTool.portal => InteractableType.portal,
        EditorTool.flipper => InteractableType.flipper,
        EditorTool.zipper => InteractableType.zipper,
        EditorTool.dispenser => InteractableType.dispenser,
        EditorTool.dispenserSwitch => InteractableType.dispenserSwitch,
        EditorTool.filler => InteractableType.filler,
        _ => InteractableType.none,
    };

    /// <summary>
    /// The setting is kept in the save and not in the level, so it makes no undo step. In a world
    /// without a dark mode the button lights up but the colours stay as they are, because Refresh
    /// also asks for hasDarkMode.
    /// </summary>
    void ToggleDark()
    {
        Runtime.Save.Save("DarkMode", !Dark);
        Refresh();
    }

    /// <summary>
    /// While this is active the prompt is open, and Update then handles nothing but the prompt.
    /// </summary>
    UIElement _leave = null!;
    UIButton _leaveNo = null!;

    /// <summary>Home: straight back to the custom panel, or, with edits not saved, after the player says so.</summary>
    void Back()
    {
        if (session.HasUnsavedEdits && !_leave.activeSelf)
        {
            _leave.SetActive(true);
            // Brings the prompt in front of elements placed later or raised since, such as the
            // selection frame. The button for staying is then selected, so a hasty confirm loses
            // no edits.
            _leave.SetAsLastSibling();
            Runtime.EventSystem.SetSelectedGameObject(_leaveNo);
            return;
        }
        Leave();
    }

    /// <summary>
    /// Ends the session for good, unlike test play, which leaves it in place so that the editor can
    /// pick up where it was.
    /// </summary>
    void Leave()
    {
        EditorSession.End(Runtime);
        EditorLevels.Leave(Runtime);
    }

    /// <summary>The question asked before edits that are not saved are left behind: leave or stay.</summary>
    void BuildLeavePrompt(UIElement root)
    {
        // Stretched over the root and 4000 larger, so it reaches past the layout's edges on
        // screens of other shapes; as a raycast target it takes the pointer presses meant for the
        // elements beneath.
        _leave = root.Add(new UIImage("Leave", new Color(0, 0, 0, 0.55f)) { id = "editor:leave", anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(4000, 4000), raycastTarget = true });
        var box = _leave.Add(new UIImage("Leave box", world.UIShadowColor) { shape = ImageShape.RoundedRect, cornerRadius = 0.08f, sizeDelta = new Vector2(620, 300) });
        box.Add(new UIText("Leave text", text["editorLeave"], 36) { id = "editor:leave:text", anchorMin = new Vector2(0, 0), anchorMax = new Vector2(1, 0.6f), sizeDelta = new Vector2(-40, 0), color = Ink, wrap = true, bold = true, font = Font });
        UIButton Choice(string id, string caption, float x, System.Action onClick)
        {
            var b = box.Add(new UIButton(id, world.outerBorder) { id = id, caption = caption, captionFont = Font, anchorMin = new Vector2(0.5f, 1), anchorMax = new Vector2(0.5f, 1), pivot = new Vector2(0.5f, 1), anchoredPosition = new Vector2(x, -24), sizeDelta = new Vector2(240, 84), iconColor = Ink });
            b.onClick += onClick;
            return b;
        }
        var yes = Choice("editor:leave:yes", text["editorLeaveYes"], -135, Leave);
        // Staying hides the prompt and gives the selection back to the element used before it
        // opened.
        _leaveNo = Choice("editor:leave:no", text["editorLeaveNo"], 135, () => { _leave.SetActive(false); Runtime.EventSystem.SetSelectedGameObject(_lastFocus); });
        (yes.navRight, _leaveNo.navLeft) = (_leaveNo, yes);
        _leave.SetActive(false);
    }

    void Save()
    {
        session.Message = EditorLevels.Save(Runtime, session);
        Refresh();
    }

    void CopyCode()
    {
        session.Message = EditorLevels.CopyCode(Runtime, session);
        Refresh();
    }

    /// <summary>
    /// Starts a test play, or shows why it can't. A level with problems goes no further than the
    /// first of them. When EditorLevels.TestPlay returns null the play has begun; otherwise it
    /// returns the message to show.
    /// </summary>
    void TestPlay(bool showSolution, string from)
    {
        var problems = session.Model.Problems();
        if (problems.Count > 0) { session.Message = EditorLevels.ProblemMessage(problems[0]); Refresh(); return; }
        // The solution is only played when the solver has found one by now; without one, the same
        // call opens an ordinary test play.
        session.AutoPlay = showSolution && session.Worker.Current.solutions.Count > 0;
        session.FocusId = from;
        if (EditorLevels.TestPlay(Runtime, session) is { } refused) { session.Message = refused; Refresh(); }
    }

    void ShowAnother()
    {
        int n = session.Worker.Current.solutions.Count;
        if (n < 2) return;
        // Steps to the next solution and wraps round: with three, the index goes 0, 1, 2 and back
        // to 0.
        session.ShownSolution = (session.ShownSolution + 1) % n;
        TestPlay(true, "editor:showAnother");
    }

    // ---- every frame ----

    protected internal override void Update()
    {
        var keys = Runtime.Input.Devices;
        if (_leave.activeSelf)
        {
            // While the question is asked only its two buttons take the keys; Escape stays.
            var sel = Runtime.EventSystem.currentSelectedGameObject;
            // Pulls the selection back to the button for staying if it has got to anything but the
            // prompt's two buttons.
            if (sel != _leaveNo && sel is not UIButton { id: "editor:leave:yes" }) Runtime.EventSystem.SetSelectedGameObject(_leaveNo);
            // The Escape that closes the prompt stays in _held until it is let go, so the next
            // frame doesn't take it as a new press and ask again.
            if (Pressed(keys, Key.Escape) || keys.gamepadConnected && PadPressed(keys, GamepadButton.East)) _leaveNo.Click();
            ShowSelection(Runtime.EventSystem.currentSelectedGameObject as UIElement);
            foreach (var k in _held.ToList()) if (!keys.Key(k)) _held.Remove(k);
            foreach (var k in _heldPad.ToList()) if (!keys.Pad(k)) _heldPad.Remove(k);
            // Skips the shortcuts, the typing and the verdict, so no edit can be made behind the
            // question.
            return;
        }
        bool ctrl = keys.Key(Key.LeftCtrl) || keys.Key(Key.RightCtrl);
        // Ctrl first: without it Z and Y are letters of a name being typed.
        if (ctrl && Pressed(keys, Key.Z)) { session.History.Undo(); Refresh(); }
        else if (ctrl && Pressed(keys, Key.Y)) { session.History.Redo(); Refresh(); }
        else if (_typing) Type(keys);
        else
        {
            var (x, y) = session.Cursor;
            // The keyboard's edits need the selection to be on a cell. The cursor alone is not
            // enough, since it still names the last cell while a palette or tray button is
            // selected.
            bool onCell = Runtime.EventSystem.currentSelectedGameObject is UIButton { userData: (int, int) };
            if (Pressed(keys, Key.R) && onCell) Do(new TurnObjectOp(x, y));
            // Backspace and X both clear the cell. While a name is being typed this branch isn't
            // reached, so there Backspace removes a letter instead.
            if ((Pressed(keys, Key.Backspace) || Pressed(keys, Key.X)) && onCell) Do(new RemoveObjectOp(x, y));
            if (Pressed(keys, Key.F) && onCell) Do(new ToggleFillerOp(x, y));
            // An Escape that ended typing was taken by Type and is still held, so it doesn't also
            // leave the editor on the following frame.
            if (Pressed(keys, Key.Escape)) Back();
        }
        if (keys.gamepadConnected)
        {
            if (PadPressed(keys, GamepadButton.LeftShoulder)) { session.History.Undo(); Refresh(); }
            if (PadPressed(keys, GamepadButton.RightShoulder)) { session.History.Redo(); Refresh(); }
            // Unlike the keyboard's edits, these act on the cursor's cell whatever is selected, so
            // a player can turn or clear the last cell from the palette.
            var (x, y) = session.Cursor;
            if (PadPressed(keys, GamepadButton.North)) Do(new TurnObjectOp(x, y));
            if (PadPressed(keys, GamepadButton.West)) Do(new RemoveObjectOp(x, y));
        }
        // The selection stays visible: a pointer press clears it, and it comes back on the element last used.
        var events = Runtime.EventSystem;
        if (events.currentSelectedGameObject == null && _lastFocus is { activeInHierarchy: true }) events.SetSelectedGameObject(_lastFocus);
        // A selected element that went away (a slot of a piece made smaller, a deleted piece's button) hands the selection to the board.
        if (events.currentSelectedGameObject is UIElement { activeInHierarchy: false }) events.SetSelectedGameObject(CellButton(session.Cursor) ?? _cells.FirstOrDefault());
        // Comes after the selection has been restored above: a pointer press that only cleared it
        // brings the name button back first, and typing goes on.
        if (_typing && events.currentSelectedGameObject != _name) { _typing = false; session.History.EndTyping(); Refresh(); }
        ShowSelection(events.currentSelectedGameObject as UIElement);
        // Has to stay after the last Pressed of the frame, because released keys become ready for
        // a new press here. The list is copied since a set can't be changed while it is walked in
        // this way on all runtimes.
        foreach (var k in _held.ToList()) if (!keys.Key(k)) _held.Remove(k);
        foreach (var k in _heldPad.ToList()) if (!keys.Pad(k)) _heldPad.Remove(k);
        // Runs on each frame because the solver's result arrives on its own time and the count of
        // seconds moves without any edit.
        ShowVerdict();
    }

    bool Pressed(InputDevices d, Key k)
    {
        if (!d.Key(k)) return false;
        // Add is true only when the key wasn't in the set, so a key held for thirty frames counts
        // on the first alone. Asking uses the press up: a second call for the same key in that
        // frame gets false, so a condition such as Ctrl must be tested first.
        return _held.Add(k);
    }

    bool PadPressed(InputDevices d, GamepadButton b)
    {
        if (!d.Pad(b)) return false;
        return _heldPad.Add(b);
    }

    /// <summary>Typing into the name: the characters the keyboard types (in its own layout), Backspace; Escape ends it (Enter presses the name again).</summary>
    void Type(InputDevices d)
    {
        var name = session.Model.Name;
        if (Pressed(d, Key.Escape)) { _typing = false; session.History.EndTyping(); Refresh(); return; }
        // A character outside the basic range, such as an emoji, takes two chars in a string. When
        // the last one is a low surrogate both go, so Backspace never leaves half a character
        // behind.
        if (Pressed(d, Key.Backspace) && name.Length > 0) name = name[..^(char.IsLowSurrogate(name[^1]) && name.Length > 1 ? 2 : 1)];
        // Adds what was typed up to MaxName chars. Control characters are skipped, because Enter
        // and Backspace can arrive as text too and are handled as keys.
        foreach (char ch in Runtime.Input.typedText)
            if (!char.IsControl(ch) && name.Length < EditorModel.MaxName) name += ch;
        // Only a real change goes into the history, so frames without typing, or with the name
        // already full, record nothing.
        if (name != session.Model.Name)
        {
            session.History.Do(new SetNameOp(name));
            Refresh();
        }
    }

    /// <summary>A thick frame round the selected element, in black or white, whichever stands out on the background.</summary>
    void ShowSelection(UIElement? e)
    {
        _frame.SetActive(e != null && e.activeInHierarchy);
        if (e == null || _frame.parent == null) return;
        var (rx, ry, _, _) = _frame.parent.Rect;
        var (x, y, w, h) = e.Rect;
        var scale = _frame.parent.lossyScale;
        const float pad = 5;
        // Rect is in screen units while the frame is placed in its parent's, so the offset is
        // divided by the parent's scale. With a scale of 1.5, an element 30 right of the parent's
        // edge puts the frame at (30 - 5) / 1.5, about 16.7. The padding thus keeps its size on
        // the screen.
        _frame.anchoredPosition = new Vector2((x - rx - pad) / scale.X, (y - ry - pad) / scale.Y);
        _frame.sizeDelta = new Vector2((w + 2 * pad) / scale.X, (h + 2 * pad) / scale.Y);
        _frame.color = Color.Contrast(background.color, Color.black) >= Color.Contrast(background.color, Color.white) ? Color.black : Color.white;
        _frame.SetAsLastSibling();
    }

    // ---- showing the level ----

    /// <summary>Every element shows the model, the tool, the piece and the message as they are now.</summary>
    public void Refresh()
    {
        var m = session.Model;
        // A resize, or its undo or redo, is noticed here by comparing sizes, so no edit has to ask
        // for a rebuild itself.
        if (m.Board.Width != _boardW || m.Board.Height != _boardH)
        {
            // Read before the rebuild takes the old buttons away. If a cell was selected, the
            // selection goes to the new button at the cursor, which BuildBoard has moved inside
            // the board if needed.
            var selected = Runtime.EventSystem.currentSelectedGameObject;
            BuildBoard();
            if (selected is UIButton { userData: (int, int) }) Runtime.EventSystem.SetSelectedGameObject(CellButton(session.Cursor));
        }
        var w = world;
        bool dark = Dark && w.hasDarkMode;
        var bg = dark ? w.Background_DarkMode : w.BackgroundColor;
        background.color = bg;
        camera.backgroundColor = bg;
        var panel = (dark ? w.UIShadow_DarkMode : w.UIShadowColor).WithAlpha(0.9f);
        var chosen = w.outerBorder;
        // The trailing underscore stands for the text cursor while typing and is never part of the
        // name.
        _name.caption = (m.Name.Length == 0 ? text["editorUnnamed"] : m.Name) + (_typing ? "_" : "");
        _name.color = _typing ? chosen : panel;
        _themeText.text = $"{m.Theme + 1}. {w.name}";
        _dark.color = Dark ? chosen : panel;
        _undo.interactable = session.History.CanUndo;
        _redo.interactable = session.History.CanRedo;
        foreach (var (tool, b) in _tools) b.color = tool == session.Tool ? chosen : panel;
        _widthText.text = m.Board.Width.ToString();
        _heightText.text = m.Board.Height.ToString();
        _ballsText.text = m.BallCount.ToString();
        foreach (var b in _cells) ShowCell(b, m.Board, panel);
        for (int k = 0; k < _pieceButtons.Count; k++)
        {
            var b = _pieceButtons[k];
            b.SetActive(k < m.Pieces.Count);
            b.color = k == session.Piece ? chosen : panel;
        }
        var piece = session.CurrentPiece;
        _pieceSizeText.text = piece == null ? "" : $"{piece.Width}x{piece.Height}";
        _lock.color = piece is { RotationLocked: true } ? chosen : panel;
        _lock.interactable = piece != null;
        for (int d = 0; d < 3; d++)
            for (int i = 0; i < 3; i++)
            {
                var b = _slots[i + d * 3];
                // SlotAt is only asked for slots inside the piece; the rest of the three by three
                // grid is hidden, and so is all of it when there is no piece.
                bool inside = piece != null && d < piece.Width && i < piece.Height;
                b.SetActive(inside);
                if (inside) ShowObject(b, piece!.SlotAt(d, i), panel.Scaled(1.3f));
            }
        // The keyboard's moves skip what cannot be used now (a greyed redo, slots outside the piece): linked again when that changes.
        var usable = new System.Text.StringBuilder(_focusable.Count);
        foreach (var e in _focusable) usable.Append(e.activeInHierarchy && e.effectiveInteractable ? '1' : '0');
        // Placed after the buttons and slots above have been shown, hidden or greyed, so that it
        // sees their new state. Linking compares all pairs of elements, so it is skipped when
        // nothing changed.
        if (usable.ToString() != _linkedFor) Link();
        _message.text = session.Message is { } msg ? Format(msg) : "";
        // Makes ShowVerdict below repaint even if the solver's result is the same, since colours
        // or the pending portal may have changed.
        _shownVersion = -1;
        ShowVerdict();
    }

    /// <summary>
    /// Looks up the key's text and puts the arguments in by number: "{0}" becomes the first, "{1}"
    /// the second. A placeholder without an argument stays as it is.
    /// </summary>
    string Format((string key, string[] args) msg)
    {
        var s = text[msg.key];
        for (int i = 0; i < msg.args.Length; i++) s = s.Replace("{" + i + "}", msg.args[i]);
        return s;
    }

    /// <summary>The light squares of the board's floor.</summary>
    static readonly Color FloorLight = new(0.86f, 0.84f, 0.78f);

    /// <summary>
    /// Paints one cell: ground colour, object and marks. Floor alternates like a chessboard by x +
    /// y, so (0, 0) is light and (1, 0) darker; a missing cell is a faint panel colour, yet still
    /// there to be pressed.
    /// </summary>
    void ShowCell(UIButton b, EditorBoard board, Color panel)
    {
        var (x, y) = ((int, int))b.userData!;
        var cell = board.CellAt(x, y);
        var floorA = FloorLight;
        var floorB = new Color(0.78f, 0.76f, 0.70f);
        b.color = cell switch
        {
            EditorCell.Floor => (x + y) % 2 == 0 ? floorA : floorB,
            EditorCell.NoFloor => new Color(0.12f, 0.12f, 0.16f),
            _ => panel.WithAlpha(0.25f),
        };
        var top = board.TopAt(x, y);
        ShowObject(b, top ?? EditorObject.Empty, b.color, onCell: true);
        bool start = board.Start == (x, y);
        bool pending = session.PendingPortal == (x, y);
        // True only for an invalid verdict whose problem names a cell, and only for that cell;
        // some problems belong to no cell.
        bool problem = session.Worker.Current is { kind: VerdictKind.invalid, problem.cell: { } pc } && pc == (x, y);
        Mark(b, "start", start, new Color(0.95f, 0.55f, 0.15f), 0.5f, 0.14f, 0.5f, 0.06f);
        Mark(b, "filler", top is { isFiller: true }, new Color(0.55f, 0.42f, 0.28f), 0.5f, 0.5f, 0.92f, 0.92f, behind: true);
        // One ring serves both cases. Where a cell is both the pending portal and the problem, the
        // problem's red wins.
        Mark(b, "pending", pending || problem, problem ? new Color(0.9f, 0.1f, 0.1f) : world.outerBorder, 0.5f, 0.5f, 1f, 1f, outline: 6);
    }

    /// <summary>A child image of a cell: the start's plunger bar, a filler base, the ring of a cell being pointed at.</summary>
    static void Mark(UIButton b, string what, bool on, Color color, float cx, float cy, float w, float h, bool behind = false, float outline = 0)
    {
        // The mark is found again by name, so names must differ among a button's children; "sign"
        // is taken by ShowObject. It is made on first use, and later calls change only its size,
        // colour and visibility, not its place, shape or outline.
        var mark = b.children.OfType<UIImage>().FirstOrDefault(c => c.name == what);
        if (mark == null)
        {
            // cy is measured from the cell's bottom while anchors count from the top, hence 1 -
            // cy: the start's bar with 0.14 is anchored at 0.86, near the lower edge.
            mark = b.Add(new UIImage(what, color) { shape = outline > 0 ? ImageShape.Rect : ImageShape.RoundedRect, outline = outline, anchorMin = new Vector2(cx, 1 - cy), anchorMax = new Vector2(cx, 1 - cy), sizeDelta = Vector2.Zero });
            if (behind) { mark.SetAsLastSibling(); }
        }
        var (_, _, bw, bh) = b.Rect;
        mark.sizeDelta = new Vector2(bw * w, bh * h) / b.lossyScale;
        mark.color = color;
        mark.SetActive(on);
    }

    /// <summary>
    /// An object on a cell or slot, shown by the picture the game's legend and cards give its kind, turned to
    /// its facing as the board turns the object, so the editor and the game show it alike.
    /// </summary>
    void ShowObject(UIButton b, EditorObject o, Color under, bool onCell = false)
    {
        // A cell keeps the ground colour ShowCell has just given it. A slot has no ground of its
        // own, so it is coloured here, and its filler shows by colour alone because it gets no
        // picture.
        if (!onCell) b.color = o.type == InteractableType.filler ? new Color(0.55f, 0.42f, 0.28f) : under;
        var sign = b.children.OfType<UIImage>().FirstOrDefault(c => c.name == "sign");
        if (sign == null)
            sign = b.Add(new UIImage("sign", Color.white) { anchorMin = new Vector2(0.08f, 0.08f), anchorMax = new Vector2(0.92f, 0.92f), sizeDelta = Vector2.Zero });
        var picture = o.IsEmpty || o.type == InteractableType.filler ? null : ObjectGuide.Picture(o.type);
        sign.SetActive(picture != null);
        // An empty place only hides its picture; the image stays for the next object put there.
        if (picture == null) return;
        sign.texture = picture;
        sign.rotation = ObjectGuide.Turn(o.type, o.direction);
    }

    /// <summary>The verdict's text, and the solution buttons only when there is a solution to show.</summary>
    void ShowVerdict()
    {
        // Read once, so that kind, problem and solutions come from the same result even if the
        // worker puts a new one in place meanwhile.
        var v = session.Worker.Current;
        // Packs version and kind into one number to compare: version 3 with kind 2 gives 26. Kinds
        // must stay below 8, or two different pairs could give the same number.
        int version = v.version * 8 + (int)v.kind;
        var kind = v.kind;
        string line = kind switch
        {
            VerdictKind.searching => text["editorVerdict_searching"].Replace("{0}", ((int)session.Worker.SearchSeconds).ToString()),
            VerdictKind.invalid when v.problem != null => text["editorVerdict_invalid"] + " " + Format(EditorLevels.ProblemMessage(v.problem)),
            _ => text["editorVerdict_" + kind],
        };
        _verdict.text = line;
        _verdictKind = kind;
        // The text above is set each frame because of the running seconds. The buttons and the
        // whole board below are redone only for a new version or kind, or after Refresh has reset
        // _shownVersion.
        if (version == _shownVersion) return;
        _shownVersion = version;
        _showSolution.interactable = v.solutions.Count > 0;
        // Needs two solutions in hand and not just the verdict, since ShowAnother steps between
        // those that were found.
        _showAnother.interactable = kind == VerdictKind.multiple && v.solutions.Count > 1;
        // The problem's cell is ringed on the board.
        foreach (var b in _cells) ShowCell(b, session.Model.Board, (Dark && world.hasDarkMode ? world.UIShadow_DarkMode : world.UIShadowColor).WithAlpha(0.9f));
    }

    VerdictKind _verdictKind;
    /// <summary>The verdict as tools read it.</summary>
    public VerdictKind Verdict => _verdictKind;
}

/// <summary>The verdict's line: tools read the verdict's word as its value, whatever the language.</summary>
public sealed class VerdictText(string name, Func<string> verdict) : UIText(name, "", 30)
{
    /// <summary>
    /// Calls the delegate on each read, so it gives the verdict of the moment and not the one from
    /// when the text was built.
    /// </summary>
    public override object? inspectValue => verdict();
}

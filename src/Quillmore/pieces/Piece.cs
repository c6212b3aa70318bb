namespace Quillmore.Game;

/// <summary>
/// A tray piece: a rectangle of board objects that the player carries from the tray onto the grid.
/// It is picked up by a pointer drag (or a tap in tap-to-hold mode), follows the pointer over the board
/// with the cells under it lit, and on release lands whole on a valid spot or goes back to its slot.
/// Its placements are recorded for undo. Turning the piece is in Piece.Rotation.cs, keyboard and
/// gamepad carrying in Piece.Keyboard.cs.
/// </summary>
public partial class Piece : Behaviour, ISecondaryButtonReceiver, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IDragHandler, ISelectHandler, IDeselectHandler, IMoveHandler
{
    /// <summary>The collision layer of the drop targets around and under the board.</summary>
    public const int DropTargetLayer = 8;
    /// <summary>The layer pieces sit on (the cursor shows the pointing hand over it).</summary>
    public const int PieceLayer = 10;
    /// <summary>The drop ray's tilt about the x axis: down and north, along the game camera's view.</summary>
    public const float DropRayAngle = 1.2566371f;

    public UIEventSystem? eventSystem;
    public string? openCursor, fistCursor;
    public TrayIcon? trayIcon;
    public SceneObject? trayLoc;
    /// <summary>The selection frame drawn around the piece.</summary>
    public SceneObject? corners;
    /// <summary>The child that holds the piece's objects (centred on the piece by the tray).</summary>
    public SceneObject? objectHolder;
    /// <summary>Marker template copied over each object by the tray.</summary>
    public Assets.Template? invalidImg;
    public bool isLocked;
    public bool isRotationLocked;
    public bool onBoard;
    public bool isLayered;
    public Vector2 gridSize;
    public Vector2 rotatedGridSize;
    public Vector2 currentGridSize;
    public Vector2 trayGridLoc;
    public List<SceneObject> prevInteractableObjectsList = new();
    public List<SceneObject> currentInteractableObjectsList = new();
    public List<Interactable> currentInteractablesList = new();
    public List<Interactable> previousInteractablesList = new();
    public AudioSource? audioSource;
    public AudioClip? tap, select, drag, drop, highlight;
    public Animator? animator;
    public object? m_InteractableSlideAnimCurve;
    public BoxCollider? boxCollider;
    public List<Block> effectedBlocks = new();
    public List<Block?> placedBlocksList = new();
    public List<Direction> undoDirectionsList = new();
    public int pieceIndex;
    public int firstRowWidth, secondRowWidth;
    public bool hasFiller;
    public bool isRotating;
    public Vector3 offset;
    public BoxCollider? prevCollider;
    public Vector2 prevGridLoc;
    public float tapTimer;
    public bool isTapTimer;
    public bool dragging;
    public bool keyboardDragging;
    public Vector3 draggingScale = Vector3.One;
    public Vector3 trayScale = new(0.3f, 0.3f, 0.3f);
    public Vector3 trayDoubleScale = new(0.4f, 0.4f, 0.4f);
    public Vector3 traySingleScale = new(0.5f, 0.5f, 0.5f);
    public Direction direction = Direction.north;
    public Vector3 startPoint, movedPoint;
    public float dragDistance = 10f;
    public float yHeight = 2f;
    public bool hasFlipped;
    public List<Block> switchBlocksList = new();
    public Plane3 plane = Plane3.FromNormalAndPoint(Vector3.UnitY, Vector3.Zero);
    public Vector2 hoverLoc;
    public PinballBuilder? pinballBuilder;
    public PinballManager? pinballManager;
    public BlinkingManager? blinkingManager;
    public CursorManager? cursorManager;
    public InputSystem? playerInput;
    public InputAction? touchPositionAction;
    public bool hold;
    public PointerEventData? currentEventData;

    /// <summary>The cell under the piece's first column and first row while it lies on the board.</summary>
    public Block? anchorBlock { get; private set; }

    /// <summary>The piece stood on the board when it was last picked up (a release away from the board is then a recorded return).</summary>
    bool _liftedFromBoard;
    /// <summary>The primary button went down on this piece and is still held.</summary>
    bool _pressed;

    static readonly Vector2 s_noLocation = new(float.NaN, float.NaN);

    // ---- creation and the frame ----

    protected override void Awake()
    {
        pinballBuilder = FindObjectOfType<PinballBuilder>();
        pinballManager = FindObjectOfType<PinballManager>();
        var config = PlayerConfigurationManager.Find(Runtime);
        cursorManager = config?.cursorManager;
        playerInput = config?.Input ?? Runtime.Input;
        if (cursorManager != null) touchPositionAction = playerInput["TouchPosition"];
        boxCollider ??= gameObject.collider;
        animator ??= gameObject.animator;
        prevGridLoc = s_noLocation;
    }

    protected internal override void Update()
    {
        if (isTapTimer) tapTimer -= Time.deltaTime;
        // The carried piece grows to its carried size over its first moments: it stays over its drop cells meanwhile.
        if (dragging && !keyboardDragging && _dropAnchor != null) SnapOverDropCells();
        if (hold)
        {
            CarryToPointer(PointerScreenPosition());
            return;
        }
        // Once the tap timer has run out, any movement of the held pointer starts the drag, even one
        // below the event system's drag threshold (which reports no drag events until it is passed).
        if (_pressed && currentEventData == null)
        {
            var p = PointerScreenPosition();
            if (dragging) CarryToPointer(p);
            else if (isTapTimer && tapTimer < 0 && new Vector3(p, 0) != startPoint) ContinueDrag(p);
        }
    }

    PinballManager? PM => pinballManager ??= FindObjectOfType<PinballManager>();
    PinballBuilder? Builder => pinballBuilder ??= FindObjectOfType<PinballBuilder>();

    int GridWidth => (int)(Builder?.gridSize.X ?? 0);
    int GridHeight => (int)(Builder?.gridSize.Y ?? 0);
    int CurrentWidth => (int)currentGridSize.X;
    int CurrentHeight => (int)currentGridSize.Y;

    /// <summary>Sets the board state, leaving an undo that is still running in charge (it restores the state when it ends).</summary>
    void SetBoardState(BoardState state)
    {
        var pm = PM;
        if (pm == null || pm.boardState == BoardState.undo) return;
        pm.boardState = state;
    }

    static bool IsRunState(BoardState s) => s == BoardState.pause || s == BoardState.ballComplete || s == BoardState.ball;

    /// <summary>Where the pointer is on the screen: the virtual mouse when the event system follows it, else the pointer position action.</summary>
    Vector2 PointerScreenPosition()
    {
        var es = eventSystem ?? Runtime.EventSystem;
        var input = playerInput ?? Runtime.Input;
        if (es.useVirtualMouse && input.VirtualMouse != null) return input.VirtualMouse.mousePosition;
        if (touchPositionAction != null && touchPositionAction.ReadVector2() != Vector2.Zero) return touchPositionAction.ReadVector2();
        return input.Devices.mousePosition;
    }

    bool PointerOnPlane(Vector2 screen, out Vector3 hit)
    {
        hit = default;
        var cam = Runtime.MainCamera;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(screen);
        if (!plane.Raycast(ray, out float enter)) return false;
        hit = ray.GetPoint(enter);
        return true;
    }

    /// <summary>
    /// Puts the carried piece under the pointer, floating above the board, and looks for the cells under it; where
    /// it will drop, it is drawn exactly over those cells.
    /// </summary>
    void CarryToPointer(Vector2 screen)
    {
        if (!PointerOnPlane(screen, out var hit))
        {
            ClearBlocks();
            return;
        }
        gameObject.position = new Vector3(hit.X - offset.X, yHeight, hit.Z - 1f);
        _snap = Vector3.Zero;
        CheckBlocksUnderDrag();
        SnapOverDropCells();
    }

    /// <summary>How far the carried piece is drawn from where the pointer holds it, to stand over the cells it will drop on.</summary>
    Vector3 _snap;
    /// <summary>The cell the carried piece's first object will drop on, while a drop would land.</summary>
    Block? _dropAnchor;

    /// <summary>
    /// Moves the carried piece, level, so that its first object is seen exactly over the cell it will drop on
    /// (along the camera's view), and with it every object over its own cell. Where the drop would not land it
    /// stays under the pointer. The drop itself is still decided from where the pointer holds the piece.
    /// </summary>
    void SnapOverDropCells()
    {
        gameObject.position -= _snap;
        _snap = Vector3.Zero;
        var cam = Runtime.MainCamera;
        if (!dragging || keyboardDragging || _dropAnchor == null || _dropAnchor.IsDestroyed || cam == null || currentInteractableObjectsList.Count == 0) return;
        var view = cam.gameObject.forward;
        if (MathF.Abs(view.Y) < 1e-4f) return;
        var first = currentInteractableObjectsList[0].position;
        var cell = _dropAnchor.gameObject.position;
        var seen = cell + view * ((first.Y - cell.Y) / view.Y);
        _snap = new Vector3(seen.X - first.X, 0, seen.Z - first.Z);
        gameObject.position += _snap;
    }

    // ---- cells ----

    /// <summary>The cell at (x, y), or none outside the grid or where the level has no cell.</summary>
    public Block? BlockAt(int x, int y)
    {
        var b = Builder;
        if (b == null || x < 0 || y < 0 || x >= GridWidth || y >= GridHeight) return null;
        int n = y + x * GridHeight;
        return n < b.blockList.Count ? b.blockList[n] : null;
    }

    bool InGrid(Vector2 loc) => loc.X >= 0 && loc.Y >= 0 && loc.X < GridWidth && loc.Y < GridHeight;

    static bool HasNone(List<Block?>? list) => list == null || list.Count == 0 || list.Contains(null);

    /// <summary>The drop target straight under the first object of the piece, along the view.</summary>
    bool CastDropRay(out DragDropCollider? target, out BoxCollider? collider)
    {
        target = null;
        collider = null;
        if (currentInteractableObjectsList.Count == 0) return false;
        // Cast from where the pointer holds the piece, whatever it is drawn over.
        var origin = currentInteractableObjectsList[0].position - (dragging ? _snap : Vector3.Zero) + Vector3.UnitY;
        var dir = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitX, DropRayAngle));
        if (!Runtime.Physics.Raycast(new Ray(origin, dir), out var hit, float.PositiveInfinity, LayerMask.Of(DropTargetLayer)))
            return false;
        target = hit.gameObject.GetComponent<DragDropCollider>();
        collider = hit.collider;
        return target != null;
    }

    /// <summary>Casts the drop ray; a new location re-selects the cells under the piece.</summary>
    public void CheckBlocksUnderDrag()
    {
        if (!CastDropRay(out var target, out var collider) || target == null) return;
        if (Vector2.DistanceSquared(target.gridLoc, prevGridLoc) < 1e-10f) return;
        prevCollider = collider;
        prevGridLoc = target.gridLoc;
        SelectBlocks(target.gridLoc);
    }

    /// <summary>The cells the piece would cover with its anchor at <paramref name="loc"/>, column by column; none where there is no cell.</summary>
    public List<Block?> CreateBlockList(Vector2 loc)
    {
        var list = new List<Block?>();
        if (!InGrid(loc)) return list;
        for (int i = (int)loc.X; i < loc.X + currentGridSize.X; i++)
            for (int j = (int)loc.Y; j < loc.Y + currentGridSize.Y; j++)
                list.Add(BlockAt(i, j));
        return list;
    }

    /// <summary>
    /// The same walk as <see cref="CreateBlockList"/>, each place paired with the piece's object there:
    /// none outside the grid, on a locked cell, for an object on a hole (unless it fills it) or a filler on floor.
    /// </summary>
    public List<Block?> CheckValidBlockList(Vector2 loc)
    {
        var list = new List<Block?>();
        int k = 0;
        for (int i = (int)MathF.Floor(loc.X); i < loc.X + currentGridSize.X; i++)
            for (int j = (int)MathF.Floor(loc.Y); j < loc.Y + currentGridSize.Y; j++)
            {
                var it = k < currentInteractablesList.Count ? currentInteractablesList[k] : null;
                k++;
                var cell = BlockAt(i, j);
                list.Add(CellTakes(cell, it?.interactableType ?? InteractableType.none, it?.isFiller ?? false) ? cell : null);
            }
        return list;
    }

    /// <summary>
    /// Whether a place of a piece holding <paramref name="type"/> may go down on <paramref name="cell"/>: there is a cell,
    /// and an empty place goes anywhere; an object needs a cell no other piece has locked, a floor unless it fills a
    /// hole, and a hole if it is a filler.
    /// </summary>
    public static bool CellTakes(Block? cell, InteractableType type, bool isFiller)
    {
        if (cell == null) return false;
        if (type is InteractableType.none or InteractableType.empty) return true;
        if (cell.isLocked) return false;
        if (cell.currentBlockState == BlockState.empty && !isFiller) return false;
        if (cell.currentBlockState == BlockState.filled && isFiller) return false;
        return true;
    }

    /// <summary>
    /// A valid placement for a drop at <paramref name="loc"/>: a location on the ring around the board is
    /// brought inside first; an invalid spot tries one row up, one column right, one row down and one
    /// column left, in that order. A list with a none in it means there is no valid spot.
    /// </summary>
    public List<Block?> CheckValidPlacement(Vector2 loc)
    {
        int w = GridWidth, h = GridHeight;
        while (!InGrid(loc))
        {
            if (loc.X == -1) loc.X = 0;
            else if (loc.X == w) loc.X = w - 1;
            else if (loc.Y == -1) loc.Y = 0;
            else if (loc.Y == h) loc.Y = h - 1;
            else return new List<Block?> { null };
        }
        var list = CheckValidBlockList(loc);
        if (!HasNone(list)) return list;
        Vector2[] tries = { new(loc.X, loc.Y + 1), new(loc.X + 1, loc.Y), new(loc.X, loc.Y - 1), new(loc.X - 1, loc.Y) };
        foreach (var t in tries)
        {
            list = CheckValidBlockList(t);
            if (!HasNone(list)) return list;
        }
        return list;
    }

    /// <summary>Finds and lights the cells for the anchor at <paramref name="loc"/>; none when a pointer drop there would be refused.</summary>
    public List<Block?>? SelectBlocks(Vector2 loc)
    {
        List<Block?>? blocksList = CreateBlockList(loc);
        if (dragging && !keyboardDragging)
        {
            var valid = CheckValidPlacement(loc);
            blocksList = HasNone(valid) ? null : valid;
        }
        if (keyboardDragging)
        {
            ClearInvalidImg();
            var valid = CheckValidBlockList(loc);
            for (int k = 0; k < valid.Count; k++)
                if (valid[k] == null && k < currentInteractablesList.Count)
                    currentInteractablesList[k].invalidImg?.SetActive(true);
        }
        HighlightBlocks(blocksList);
        if (blocksList == null) ClearBlocks();
        _dropAnchor = dragging && !keyboardDragging && blocksList is { Count: > 0 } && !blocksList.Contains(null) ? blocksList[0] : null;
        return blocksList;
    }

    /// <summary>Lights the cells under the piece's real objects.</summary>
    public void HighlightBlocks(List<Block?>? blocksList)
    {
        ClearBlocks();
        if (blocksList == null) return;
        for (int k = 0; k < blocksList.Count; k++)
        {
            var cell = blocksList[k];
            if (cell == null || k >= currentInteractablesList.Count) continue;
            var it = currentInteractablesList[k];
            if (it.interactableType == InteractableType.none || it.interactableType == InteractableType.empty) continue;
            if (keyboardDragging && it.interactableType == InteractableType.filler) continue;
            cell.Highlight(true, keyboardDragging);
        }
    }

    /// <summary>Unlights every cell of the board.</summary>
    public void ClearBlocks()
    {
        var b = Builder;
        if (b != null)
            foreach (var cell in b.blockList) cell?.Highlight(false, keyboardDragging);
        prevCollider = null;
    }

    /// <summary>Hides every invalid marker of the piece.</summary>
    public void ClearInvalidImg()
    {
        foreach (var it in currentInteractablesList) it.invalidImg?.SetActive(false);
    }

    // ---- layering ----

    /// <summary>The piece lying on top of this one, if any.</summary>
    public Piece? CheckForLayeredPiece() => LayeredPiece(top: true);

    /// <summary>The piece this one lies on, if any.</summary>
    public Piece? CheckForLayeredPieceBelow() => LayeredPiece(top: false);

    Piece? LayeredPiece(bool top)
    {
        if (effectedBlocks.Count == 0) return null;
        int n = 0;
        foreach (var it in currentInteractablesList)
        {
            if (it.interactableType == InteractableType.empty || it.interactableType == InteractableType.none) continue;
            if (n >= effectedBlocks.Count) break;
            var cell = effectedBlocks[n++];
            if (cell.interactablesList.Count == 0) continue;
            var other = top ? cell.interactablesList[^1] : cell.interactablesList[0];
            if (other.piece != this && other.piece != null) return other.piece;
        }
        return null;
    }

    // ---- pointer ----

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (PM != null) PM.currentHoveringPiece = this;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (PM != null && PM.currentHoveringPiece == this) PM.currentHoveringPiece = null;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        var pm = PM;
        if (eventData.button == MouseButton.Left)
        {
            // A second press on the piece that is already carried (tap-to-hold, keyboard carrying) is for this piece too.
            if (pm != null && pm.currentDraggingPiece != null && pm.currentDraggingPiece != this) return;
            corners?.SetActive(false);
            if (keyboardDragging)
            {
                ClearBlocks();
                keyboardDragging = false;
            }
            if (isLocked)
            {
                // A piece under another one cannot be taken.
                RefuseRequest();
                return;
            }
            _pressed = true;
            currentEventData = null;
            tapTimer = 0.5f;
            isTapTimer = true;
            startPoint = new Vector3(eventData.position, 0);
            cursorManager?.Grab();
            if (PointerOnPlane(eventData.position, out var hit)) offset = hit - gameObject.position;
            if (pm != null && pm.tapToHold)
            {
                if (hold) hold = false;
                else
                {
                    hold = true;
                    if (IsRunState(pm.boardState)) pm.Undo();
                    BeginDrag(false);
                }
            }
        }
        else if (eventData.button == MouseButton.Right)
        {
            if (!hold && !dragging) SetRotation(true);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        currentEventData = eventData;
        if (eventData.button != MouseButton.Left) return;
        ContinueDrag(eventData.position);
    }

    void ContinueDrag(Vector2 screen)
    {
        blinkingManager?.ResetTimer();
        if (isLocked) return;
        movedPoint = new Vector3(screen, 0);
        if (!dragging && (Vector3.Distance(movedPoint, startPoint) >= dragDistance || (isTapTimer && tapTimer < 0)))
        {
            var pm = PM;
            if (pm != null && IsRunState(pm.boardState)) pm.Undo();
            BeginDrag(false);
        }
        if (dragging) CarryToPointer(screen);
    }

    /// <summary>Picks the piece up: it leaves the tray or the board and grows to its carried size.</summary>
    public void BeginDrag(bool isMouseDrag)
    {
        var pm = PM;
        var other = pm?.currentDraggingPiece;
        if (other != null && other != this)
        {
            other.hold = false;
            other.OnPointerUp(other.currentEventData ?? new PointerEventData());
        }
        foreach (var it in currentInteractablesList)
            if (it.isHit) it.Undo();
        if (pm != null) pm.currentDraggingPiece = this;
        SetBoardState(BoardState.dragging);
        dragging = true;
        trayIcon?.HideHighlight();
        gameObject.SetParent(null, keepWorld: true);
        PlayClip(select);
        Runtime.Tweens.Cancel(gameObject);
        Runtime.Tweens.Scale(gameObject, draggingScale, 0.5f);
        isTapTimer = false;
        _liftedFromBoard = onBoard && effectedBlocks.Count > 0;
        if (effectedBlocks.Count > 0 && onBoard) RemovePieceFromBoard();
        effectedBlocks.Clear();
        prevGridLoc = s_noLocation;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        var pm = PM;
        if (eventData.button == MouseButton.Left)
        {
            _pressed = false;
            if (hold) return;
            if (cursorManager != null)
            {
                cursorManager.grabbing = false;
                cursorManager.Open();
            }
            if (!isLocked)
            {
                if (dragging)
                {
                    CastDropRay(out var target, out var collider);
                    ReleaseOver(target, collider);
                }
                else SetRotation(true);
            }
            if (pm != null && (pm.boardState == BoardState.ballComplete || pm.boardState == BoardState.pause)) pm.Undo();
        }
        else if (eventData.button == MouseButton.Right && dragging)
        {
            SetRotation(true);
            prevGridLoc = s_noLocation;
            CheckBlocksUnderDrag();
        }
    }

    /// <summary>
    /// Lets go of the carried piece over a drop target (or away from the board when there is none): it lands
    /// on the spot or a neighbour, else goes back to the tray.
    /// </summary>
    public void ReleaseOver(DragDropCollider? target, BoxCollider? collider = null)
    {
        var pm = PM;
        // Where the player let go: the piece as drawn under the pointer.
        var letGo = gameObject.position - (dragging ? _snap : Vector3.Zero);
        dragging = false;
        _snap = Vector3.Zero;
        _dropAnchor = null;
        if (pm != null && pm.currentDraggingPiece == this) pm.currentDraggingPiece = null;
        SetBoardState(BoardState.play);
        if (target == null)
        {
            // Off the board: put back over the tray it simply goes home; let go anywhere else it is refused there.
            if (!OverTray(letGo)) RefusalMark.RefuseAt(Runtime, letGo, animator, audioSource);
            ReturnAfterDrop();
            return;
        }
        prevCollider = collider ?? target.gameObject.collider;
        var list = CheckValidPlacement(target.gridLoc);
        if (HasNone(list))
        {
            // Over the board but nowhere it fits: refused where it was let go, then back to the tray.
            Refuse(NearestCell(target.gridLoc)?.gameObject ?? target.gameObject);
            ReturnAfterDrop();
        }
        else PlacingPieceOnBoard(list);
    }

    /// <summary>Starts carrying the piece as a pointer drag does: a shown, paused or finished run is undone first.</summary>
    public void PickUp()
    {
        var pm = PM;
        if (isLocked) return;
        blinkingManager?.ResetTimer();
        if (pm != null && IsRunState(pm.boardState)) pm.Undo();
        BeginDrag(false);
    }

    /// <summary>The game refuses what the player asked of this piece: it shakes, the place is marked, the refusal sound plays.</summary>
    public void Refuse(SceneObject? at) => RefusalMark.Refuse(Runtime, at ?? gameObject, animator, audioSource);

    /// <summary>The cell of the grid nearest a drop location (locations on the ring round the board come inside).</summary>
    Block? NearestCell(Vector2 loc) => BlockAt(Math.Clamp((int)loc.X, 0, Math.Max(GridWidth - 1, 0)), Math.Clamp((int)loc.Y, 0, Math.Max(GridHeight - 1, 0)));

    /// <summary>Whether a point of the board's plane lies over the tray: within a slot's width of one of its slots.</summary>
    bool OverTray(Vector3 p)
    {
        var tray = Runtime.Scene.FindObjectOfType<TrayManager>();
        if (tray == null) return false;
        float reach = tray.trayUnitWidth;
        foreach (var slot in tray.trayLocs)
        {
            if (slot.IsDestroyed) continue;
            var at = slot.position;
            if (MathF.Abs(p.X - at.X) <= reach && MathF.Abs(p.Z - at.Z) <= reach) return true;
        }
        return false;
    }

    /// <summary>Refuses what the player asked of this piece where they see it (its cell, or the piece in the tray); after a win nothing answers.</summary>
    public void RefuseRequest()
    {
        var pm = PM;
        if (pm == null || pm.boardState != BoardState.win) Refuse(RefusalPlace());
    }

    /// <summary>Where a refusal of this piece is marked: its first cell on the board, the piece itself in the tray.</summary>
    SceneObject RefusalPlace() => onBoard && effectedBlocks.Count > 0 ? effectedBlocks[0].gameObject : gameObject;

    /// <summary>A release that does not land: back to the tray, recorded when the piece had been lifted from the board.</summary>
    void ReturnAfterDrop()
    {
        if (_liftedFromBoard)
        {
            placedBlocksList.Add(null);
            SetUpUndo();
        }
        _liftedFromBoard = false;
        MovePiecetoTray();
    }

    // ---- placing ----

    /// <summary>Places the piece and records the move, unless it went back exactly where it was.</summary>
    public void PlacingPieceOnBoard(List<Block?>? blocksList)
    {
        if (blocksList == null || HasNone(blocksList))
        {
            MovePiecetoTray();
            return;
        }
        PlacePieceOnBoard(blocksList);
        _liftedFromBoard = false;
        var anchor = blocksList[0];
        bool same = placedBlocksList.Count > 0 && placedBlocksList[^1] == anchor
                    && undoDirectionsList.Count > 0 && undoDirectionsList[^1] == direction;
        if (same) return;
        SetUpUndo();
        placedBlocksList.Add(anchor);
    }

    /// <summary>Puts the piece's objects onto the cells: each cell takes the top object's routing; a piece below is locked.</summary>
    public void PlacePieceOnBoard(List<Block?> blocksList)
    {
        ClearBlocks();
        effectedBlocks.Clear();
        var pm = PM;
        for (int k = 0; k < blocksList.Count && k < currentInteractablesList.Count; k++)
        {
            var cell = blocksList[k];
            if (cell == null) continue;
            var it = currentInteractablesList[k];
            if (it.interactableType == InteractableType.none || it.interactableType == InteractableType.empty)
            {
                if (it.interactableType == InteractableType.empty) it.currentBlock = cell;
                continue;
            }
            effectedBlocks.Add(cell);
            cell.blockBehaviour = it.blockBehaviour;
            if (it.blockBehaviour != null) it.blockBehaviour.block = cell;
            if (cell.interactablesList.Count > 0 && cell.interactablesList[^1].piece is { } below && below != this)
            {
                below.isLocked = true;
                if (below.boxCollider != null) below.boxCollider.enabled = false;
                isLayered = true;
            }
            cell.interactablesList.Add(it);
            if (it.isFiller)
            {
                cell.currentBlockState = BlockState.filled;
                int x = (int)cell.gridLoc.X, y = (int)cell.gridLoc.Y;
                bool a = (x % 2 == 0) == (y % 2 == 0);
                it.isFillerA = a;
                it.isFillerB = !a;
            }
            if (it.interactableType != InteractableType.filler)
            {
                cell.isLocked = true;
                if (it.interactableType == InteractableType.goal && pm != null)
                {
                    pm.goalBlock = cell;
                    cell.lockedEntry = true;
                    // With every toggle already lit (or none in the level) nothing else would open it.
                    if (pm.goalCount <= 0) pm.OpenGoal();
                }
            }
            it.currentBlock = cell;
            // A revealed hint on the cell stays in sight, lifted over the piece.
            cell.ShowHint();
            cell.RaiseOnDrop();
        }
        var anchor = blocksList.Count > 0 ? blocksList[0] ?? FirstCell(blocksList) : null;
        anchorBlock = anchor;
        if (anchor != null)
        {
            gameObject.SetParent(anchor.gameObject, keepWorld: true);
            Runtime.Tweens.Cancel(gameObject);
            Runtime.Tweens.MoveLocal(gameObject, new Vector3((currentGridSize.X - 1) * 0.5f, 0, (currentGridSize.Y - 1) * 0.5f), 0.025f).SetEase(Ease.easeInOutQuad);
            Runtime.Tweens.Scale(gameObject, Vector3.One, 0.1f).SetEase(Ease.easeInOutQuad);
        }
        if (boxCollider != null) boxCollider.size = new Vector3(gridSize.X, 1, gridSize.Y);
        animator?.SetTrigger("Squish");
        onBoard = true;
        PlayClip(drop);
        if (pm != null)
        {
            pm.lastPiecePlaced = this;
            pm.currentDraggingPiece = null;
        }
    }

    static Block? FirstCell(List<Block?> list)
    {
        foreach (var b in list) if (b != null) return b;
        return null;
    }

    /// <summary>Takes the piece's objects off the cells (a layered piece hands the cell back to the piece below).</summary>
    public void RemovePieceFromBoard()
    {
        var below = new List<Piece>();
        foreach (var cell in effectedBlocks)
        {
            cell.ResetMainAttributes();
            if (cell.interactablesList.Count > 0 && cell.interactablesList[^1].piece is { } lower && lower != this && !below.Contains(lower))
                below.Add(lower);
        }
        // A cell gives its lower piece back to the player, but a piece that still carries another piece on
        // one of its other cells stays locked until that one leaves too.
        foreach (var lower in below)
        {
            if (lower.CheckForLayeredPiece() == null) continue;
            lower.isLocked = true;
            if (lower.boxCollider != null) lower.boxCollider.enabled = false;
        }
        onBoard = false;
        anchorBlock = null;
        effectedBlocks.Clear();
    }

    /// <summary>Sends the piece back into its tray slot, dropping in from above.</summary>
    public void MovePiecetoTray()
    {
        if (trayLoc != null && !trayLoc.IsDestroyed)
        {
            gameObject.SetParent(trayLoc, keepWorld: true);
            gameObject.position = trayLoc.position + new Vector3(0, 3, -0.96f);
            Runtime.Tweens.Cancel(gameObject);
            Runtime.Tweens.MoveLocal(gameObject, hasFiller ? new Vector3(0, 0, 0.1f) : Vector3.Zero, 0.5f);
            Runtime.Tweens.Scale(gameObject, TrayScaleFor(gridSize), 0.5f);
        }
        if (boxCollider != null) boxCollider.size = TrayColliderSize(gridSize);
        PlayClip(tap);
        corners?.SetActive(false);
        ClearInvalidImg();
        isLocked = false;
        if (boxCollider != null) boxCollider.enabled = true;
        ClearBlocks();
        dragging = false;
        keyboardDragging = false;
        hold = false;
        _snap = Vector3.Zero;
        _dropAnchor = null;
        string scheme = (playerInput ?? Runtime.Input).currentControlScheme;
        if ((scheme == "Keyboard&Mouse" && cursorManager != null && cursorManager.useKeyboard) || scheme == "Gamepad")
        {
            trayIcon?.ShowHighlight();
            (eventSystem ?? Runtime.EventSystem).SetSelectedGameObject(gameObject);
        }
        if (onBoard) RemovePieceFromBoard();
    }

    /// <summary>The pointer target in the tray: the piece's size with every side of 1 or less raised to 2.</summary>
    public static Vector3 TrayColliderSize(Vector2 size) => new(size.X <= 1 ? 2 : size.X, 1, size.Y <= 1 ? 2 : size.Y);

    /// <summary>The tray scale of a piece of the given size: single for 1 by 1, double when both sides are below 3, else the normal scale.</summary>
    public Vector3 TrayScaleFor(Vector2 size)
    {
        if (size.X <= 1 && size.Y <= 1) return traySingleScale;
        if (size.X < 3 && size.Y < 3) return trayDoubleScale;
        return trayScale;
    }

    /// <summary>Sends the piece back to its slot (the same as <see cref="MovePiecetoTray"/>).</summary>
    public void ReturnToTray() => MovePiecetoTray();

    /// <summary>Returns a placed piece to the tray as a recorded move.</summary>
    public void TapToReturnToTray()
    {
        placedBlocksList.Add(null);
        SetUpUndo();
        MovePiecetoTray();
    }

    /// <summary>Hovers a keyboard-carried piece over <see cref="hoverLoc"/>.</summary>
    public void HoverPieceOverBoard()
    {
        var list = SelectBlocks(hoverLoc);
        var first = list != null && list.Count > 0 ? list[0] : null;
        if (first == null) return;
        hoverLoc = first.gridLoc;
        gameObject.position = first.gameObject.position + new Vector3((currentGridSize.X - 1) * 0.5f, 0, (currentGridSize.Y - 1) * 0.5f);
    }

    // ---- undo ----

    /// <summary>Records the piece's state on the undo stack.</summary>
    public void SetUpUndo()
    {
        var pm = PM;
        var entry = new UndoPieceAction { blocksList = new List<Block>(effectedBlocks), piece = this };
        undoDirectionsList.Add(direction);
        if (pm == null) return;
        pm.currentUndo = entry;
        pm.undoActionQueue?.AddAction(entry);
    }

    /// <summary>Restores the previous recorded placement (anchor and direction), or the tray.</summary>
    public void Undo()
    {
        if (placedBlocksList.Count < 2)
        {
            if (placedBlocksList.Count > 0) placedBlocksList.RemoveAt(placedBlocksList.Count - 1);
            MovePiecetoTray();
            return;
        }
        placedBlocksList.RemoveAt(placedBlocksList.Count - 1);
        if (undoDirectionsList.Count > 0) undoDirectionsList.RemoveAt(undoDirectionsList.Count - 1);
        var d = undoDirectionsList.Count > 0 ? undoDirectionsList[^1] : direction;
        var c = placedBlocksList[^1];
        if (onBoard) RemovePieceFromBoard();
        if (c == null)
        {
            MovePiecetoTray();
            return;
        }
        TurnTo(d);
        var list = CreateBlockList(c.gridLoc);
        if (FirstCell(list) == null)
        {
            MovePiecetoTray();
            return;
        }
        PlacePieceOnBoard(list);
    }

    /// <summary>Turns the piece from its direction to <paramref name="d"/> by the shortest quarter turns.</summary>
    void TurnTo(Direction d)
    {
        switch (Directions.TurnsBetween(direction, d))
        {
            case 1: SetDirection(true); RemixRotation(true); break;
            case 3: SetDirection(false); RemixRotation(false); break;
            case 2: SetDirection(true); RemixRotation(true); SetDirection(true); RemixRotation(true); break;
        }
    }

    void PlayClip(AudioClip? clip)
    {
        if (audioSource == null || clip == null) return;
        audioSource.clip = clip;
        audioSource.Play();
    }
}

namespace Quillmore.Game;

// Turning a piece a quarter at a time: its direction and size, the order of its objects, the facing of
// each object that has one, the body and the selection frame.
public partial class Piece
{
    /// <summary>Body angles of a piece by direction (north, east, south, west).</summary>
    static readonly float[] s_bodyAngles = { 0f, 90f, 180f, 270f };
    /// <summary>Angles that keep an object inside a piece level with the board (north, east, south, west).</summary>
    static readonly float[] s_counterAngles = { 0f, 270f, 180f, 90f };

    /// <summary>The counter-angle of a direction: a child at this angle inside a piece turned to <paramref name="d"/> faces north in the world.</summary>
    public static float CounterAngle(Direction d) => (int)d is >= 0 and <= 3 ? s_counterAngles[(int)d] : 0f;

    /// <summary>
    /// The player's turn of the piece. A shown, paused or finished run is undone first. A piece on the board
    /// is lifted, turned and, for a pointer player, dropped again in place (or the nearest fitting spot).
    /// </summary>
    public void SetRotation(bool clockwise)
    {
        // A piece under another one, or after the level is won, stays as it is; so does a piece the level
        // forbids to turn, whichever way the turn is asked for, and one a turn would leave looking the same.
        var pm = PM;
        if (isLocked || isRotationLocked || !TurnShows())
        {
            RefuseRequest();
            return;
        }
        if (pm != null && pm.boardState is not (BoardState.play or BoardState.dragging or BoardState.undo or BoardState.win))
            pm.Undo();
        isRotating = true;
        // Where each object of a placed piece stands before the turn (a piece of one object turns about it).
        var before = onBoard ? ObjectCells() : null;
        if (onBoard) KeyboardDrag();
        SetDirection(clockwise);
        RemixRotation(clockwise);
        if (keyboardDragging)
        {
            if (before != null) hoverLoc = TurnedAnchor(hoverLoc, before);
            HoverPieceOverBoard();
            RemovePieceFromBoard();
            string scheme = (playerInput ?? Runtime.Input).currentControlScheme;
            bool keyboard = cursorManager != null && cursorManager.useKeyboard;
            if (!keyboard && scheme != "Gamepad") KeyboardDrag();
        }
        PlayClip(tap);
        if (!onBoard) animator?.SetTrigger("Tap");
        isRotating = false;
    }

    /// <summary>The cell under each object of the piece (not its empty places) while it lies on the board.</summary>
    Dictionary<Interactable, Vector2> ObjectCells()
    {
        var cells = new Dictionary<Interactable, Vector2>();
        foreach (var it in currentInteractablesList)
            if (it.interactableType is not (InteractableType.none or InteractableType.empty) && it.currentBlock != null)
                cells[it] = it.currentBlock.gridLoc;
        return cells;
    }

    /// <summary>
    /// The anchor a placed piece is dropped on after a turn: where it lay (the drop looks beside it where it no
    /// longer fits there). A piece that holds a single object, its other places empty, turns about that object
    /// instead, so the object stays on its cell and only turns, as a one-cell piece does: the player sees the
    /// object, not the empty places, and turning about the piece's corner made it jump a cell or two on a tap.
    /// Where the turned piece does not fit around the object's cell, it is dropped as any other piece.
    /// </summary>
    Vector2 TurnedAnchor(Vector2 anchor, Dictionary<Interactable, Vector2> before)
    {
        if (before.Count != 1) return anchor;
        var (only, cell) = before.First();
        int k = currentInteractablesList.IndexOf(only), h = CurrentHeight;
        if (k < 0 || h <= 0) return anchor;
        var at = cell - new Vector2(k / h, k % h);
        return HasNone(CheckValidBlockList(at)) ? anchor : at;
    }

    /// <summary>
    /// Whether a quarter turn changes how the piece looks: it does when any object on it has a facing, when it is
    /// not square (it lies the other way), or when its objects do not land on alike ones. A single filler, a lone
    /// object without a facing, or a square of fillers, looks the same however it is turned, so turning it is
    /// refused rather than done unseen.
    /// </summary>
    public bool TurnShows()
    {
        int w = CurrentWidth, h = CurrentHeight;
        var items = currentInteractablesList;
        foreach (var it in items)
            if (it.direction != Direction.none && it.interactableType is InteractableType.bumper or InteractableType.pop or InteractableType.flipper or InteractableType.zipper)
                return true;
        // A piece of one object, its other places empty, turns about that object, which keeps its cell.
        if (items.Count(it => it.interactableType is not (InteractableType.empty or InteractableType.none)) == 1) return false;
        if (w != h) return true;
        int n = w * h;
        if (items.Count != n) return true;
        // A clockwise quarter turn takes the object at column c, row r (listed column by column) to column r,
        // row h-1-c, as the turn itself re-orders them.
        for (int k = 0; k < n; k++)
        {
            int c = k / h, r = k % h;
            int to = r * h + (h - 1 - c);
            if (!LookAlike(items[k], items[to])) return true;
        }
        return false;
    }

    /// <summary>Two objects of a piece that look the same: the same one, or plain fill of the same kind.</summary>
    static bool LookAlike(Interactable a, Interactable b) =>
        a == b || (a.interactableType == b.interactableType && a.interactableType is InteractableType.filler or InteractableType.empty or InteractableType.none);

    /// <summary>Turns <see cref="direction"/> a quarter and swaps the current size for east and west.</summary>
    public void SetDirection(bool clockwise)
    {
        if ((int)direction < 0 || (int)direction > 3) return;
        direction = clockwise ? Directions.Clockwise(direction) : Directions.CounterClockwise(direction);
        currentGridSize = direction is Direction.east or Direction.west ? rotatedGridSize : gridSize;
    }

    /// <summary>
    /// Re-orders the objects column by column for the new orientation (called after <see cref="SetDirection"/>),
    /// turns each object that has a facing, the body and the frame.
    /// </summary>
    public void RemixRotation(bool clockwise)
    {
        previousInteractablesList = new List<Interactable>(currentInteractablesList);
        prevInteractableObjectsList = new List<SceneObject>(currentInteractableObjectsList);
        currentInteractablesList.Clear();
        currentInteractableObjectsList.Clear();

        int w = CurrentWidth, h = CurrentHeight;
        int n = Math.Max(w * h, 0);
        var grid = new Interactable?[n];
        var objects = new SceneObject?[n];
        for (int k = 0; k < previousInteractablesList.Count; k++)
        {
            // The previous order is column by column with the old height, which is the new width.
            int c = w == 0 ? 0 : k / w, r = w == 0 ? 0 : k % w;
            int col = clockwise ? r : w - 1 - r;
            int row = clockwise ? h - 1 - c : c;
            int slot = col * h + row;
            if (slot < 0 || slot >= n) continue;
            grid[slot] = previousInteractablesList[k];
            objects[slot] = k < prevInteractableObjectsList.Count ? prevInteractableObjectsList[k] : previousInteractablesList[k].gameObject;
        }

        for (int slot = 0; slot < n; slot++)
        {
            var it = grid[slot];
            if (it == null) continue;
            switch (it.interactableType)
            {
                case InteractableType.bumper: RotateBumper(it, clockwise); break;
                case InteractableType.pop: RotatePopBumper(it, clockwise); break;
                case InteractableType.goalToggle: RotateGoalToggle(it); break;
                case InteractableType.flipper: RotateFlipper(it, false); break;
                case InteractableType.zipper: RotateZipper(it, clockwise); break;
            }
            currentInteractablesList.Add(it);
            currentInteractableObjectsList.Add(objects[slot] ?? it.gameObject);
        }

        RotatePiece(gameObject, direction);
        // With the body turned, each wedge shows the shadow that lies under it.
        foreach (var it in currentInteractablesList) if (it is BumperInteractable b && b.direction != Direction.none) b.AlignShadow();
        PlaceCorners();
    }

    /// <summary>Puts the selection frame around the piece for its direction and current size.</summary>
    public void PlaceCorners()
    {
        if (corners == null) return;
        float w = currentGridSize.X, h = currentGridSize.Y;
        corners.localPosition = direction switch
        {
            Direction.east => new Vector3((h * 0.5f - 0.2f) * 10, 20, (w * 0.5f - 0.5f) * 10),
            Direction.south => new Vector3((w * 0.5f - 0.5f) * 10, 20, (h * 0.5f - 0.1f) * 10),
            Direction.west => new Vector3((h * 0.5f - 0.8f) * 10, 20, (w * 0.5f - 0.5f) * 10),
            _ => new Vector3((w * 0.5f - 0.5f) * 10, 20, (h * 0.5f - 0.8f) * 10),
        };
    }

    /// <summary>Sets the body angle of <paramref name="g"/> for a direction; other values change nothing.</summary>
    public static void RotatePiece(SceneObject g, Direction direction)
    {
        if ((int)direction < 0 || (int)direction > 3) return;
        g.localEulerAngles = new Vector3(0, s_bodyAngles[(int)direction], 0);
    }

    /// <summary>A bumper turns with the piece and its facing follows; its shadow is picked once the body has turned.</summary>
    public void RotateBumper(Interactable i, bool clockwise)
    {
        ResetShadows(i);
        i.direction = clockwise ? Directions.Clockwise(i.direction) : Directions.CounterClockwise(i.direction);
    }

    /// <summary>Hides the four shadows of a bumper.</summary>
    public void ResetShadows(Interactable i)
    {
        if (i is BumperInteractable b) b.ResetShadows();
    }

    /// <summary>A goal toggle keeps its world orientation whatever the piece's direction.</summary>
    public void RotateGoalToggle(Interactable i)
    {
        i.gameObject.localEulerAngles = new Vector3(0, CounterAngle(direction), 0);
    }

    /// <summary>A pop bumper turns with the piece; its facing follows.</summary>
    public void RotatePopBumper(Interactable i, bool clockwise)
    {
        i.direction = clockwise ? Directions.Clockwise(i.direction) : Directions.CounterClockwise(i.direction);
    }

    /// <summary>
    /// A flipper's frame stays level with the board; its facing advances a quarter clockwise whatever the
    /// sense of the piece's turn (a half-turned flipper looks the same), and it swings to it.
    /// </summary>
    public void RotateFlipper(Interactable i, bool clockwise)
    {
        i.gameObject.localEulerAngles = new Vector3(0, CounterAngle(direction), 0);
        i.direction = Directions.Clockwise(i.direction);
        if (i is FlipperInteractable f) f.RotateFlipper();
    }

    /// <summary>A zipper turns with the piece; its facing follows.</summary>
    public void RotateZipper(Interactable i, bool clockwise)
    {
        i.direction = clockwise ? Directions.Clockwise(i.direction) : Directions.CounterClockwise(i.direction);
    }
}

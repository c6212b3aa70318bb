namespace Quillmore.Game;

// Moving the keyboard or gamepad selection over the board: from a selected pop bumper or flipper (or, through
// its first object, from a selected board piece) to the nearest selectable thing in a direction. Selectable
// are placed pieces (the piece is selected and shows its frame) and the board's own pop bumpers and flippers
// (the object is selected and its cell lit). Ties between equally near targets follow the last move across.
public partial class Interactable
{
    /// <summary>UI move-direction values kept in the builder's last-move fields.</summary>
    public const int MoveLeft = 0, MoveUp = 1, MoveRight = 2, MoveDown = 3;

    UIEventSystem Events => eventSystem ?? Runtime.EventSystem;
    PinballBuilder? NavBuilder => pinballBuilder ??= FindObjectOfType<PinballBuilder>();

    /// <summary>The cell the searches start from: the object's own, or for an object of a placed piece the piece's anchor.</summary>
    Block? NavCell => currentBlock ?? piece?.anchorBlock;

    /// <summary>Selected: the select sound, the cell lit and framed.</summary>
    public void OnSelect(BaseEventData eventData)
    {
        PlayClip(select);
        currentBlock?.Highlight(true, false);
        currentBlock?.ShowSelectionFrame(true);
    }

    public void OnDeselect(BaseEventData baseEventData)
    {
        currentBlock?.Highlight(false, false);
        currentBlock?.ShowSelectionFrame(false);
    }

    /// <summary>
    /// The enter key or button on a selected pop bumper or flipper: pressed as a tap presses it, and a locked one
    /// (turned by a hint, or after a win) refuses as it refuses a tap, so that the keys never turn it either.
    /// </summary>
    public void PressFromKeys()
    {
        if (isLocked) RefuseTouch();
        else Press();
    }

    /// <summary>A move from a selected board pop bumper or flipper.</summary>
    public void OnMove(AxisEventData eventData)
    {
        var b = NavBuilder;
        var cell = NavCell;
        if (b == null || cell == null) return;
        switch (eventData.moveDir)
        {
            case Direction2.Left:
                SearchHorizontally(-1);
                b.leftOrRight = MoveLeft;
                break;
            case Direction2.Right:
                SearchHorizontally(1);
                b.leftOrRight = MoveRight;
                break;
            case Direction2.Up:
                if (cell.gridLoc.Y + 1 < b.gridSize.Y) SearchVertically(1);
                b.upOrDown = MoveUp;
                break;
            case Direction2.Down:
                if (!SearchVertically(-1)) SelectFirstFreeTrayPiece();
                b.upOrDown = MoveDown;
                break;
        }
    }

    void SelectFirstFreeTrayPiece()
    {
        var tray = NavBuilder?.trayManager;
        if (tray == null) return;
        foreach (var p in tray.pieceList)
            if (!p.onBoard && !p.IsDestroyed)
            {
                Events.SetSelectedGameObject(p.gameObject);
                return;
            }
    }

    Block? NavCellAt(int x, int y)
    {
        var b = NavBuilder;
        if (b == null) return null;
        int w = (int)b.gridSize.X, h = (int)b.gridSize.Y;
        if (x < 0 || y < 0 || x >= w || y >= h) return null;
        int n = y + x * h;
        return n < b.blockList.Count ? b.blockList[n] : null;
    }

    static bool IsTurnable(Interactable it) => it.piece == null && (it is PopInteractable || it is FlipperInteractable);

    /// <summary>Selects what a search found: a placed piece (with its frame shown) unless it is already selected, or a board pop bumper or flipper.</summary>
    public bool CheckValidPieceOrInteractable(Interactable interactable)
    {
        var events = Events;
        if (interactable.piece is { } p)
        {
            if (ReferenceEquals(events.currentSelectedGameObject, p.gameObject)) return false;
            p.corners?.SetActive(true);
            events.SetSelectedGameObject(p.gameObject);
            return true;
        }
        if (!IsTurnable(interactable)) return false;
        events.SetSelectedGameObject(interactable.gameObject);
        return true;
    }

    /// <summary>From an object of a placed piece: the piece lying on it (+1) or under it (-1).</summary>
    public bool SearchForLayeredPiece(int dir)
    {
        if (piece == null) return false;
        var other = dir > 0 ? piece.CheckForLayeredPiece() : piece.CheckForLayeredPieceBelow();
        if (other == null) return false;
        other.corners?.SetActive(true);
        Events.SetSelectedGameObject(other.gameObject);
        return true;
    }

    public bool CheckImmediateNeighborHorizontal(int dir) => CheckNeighbor(dir, 0);
    public bool CheckImmediateNeighborVertical(int dir) => CheckNeighbor(0, dir);

    bool CheckNeighbor(int dx, int dy)
    {
        var cell = NavCell;
        if (cell == null) return false;
        var next = NavCellAt((int)cell.gridLoc.X + dx, (int)cell.gridLoc.Y + dy);
        return next != null && next.interactablesList.Count > 0 && CheckValidPieceOrInteractable(next.interactablesList[0]);
    }

    bool IsSingleCellOrBoard => piece == null || piece.currentGridSize.X <= 1 && piece.currentGridSize.Y <= 1;

    /// <summary>The nearest selectable thing in the columns to the left (-1) or right (+1).</summary>
    public bool SearchHorizontally(int dir) => Search(dir, horizontal: true);

    /// <summary>The nearest selectable thing in the rows below (-1) or above (+1).</summary>
    public bool SearchVertically(int dir) => Search(dir, horizontal: false);

    bool Search(int dir, bool horizontal)
    {
        var b = NavBuilder;
        var cell = NavCell;
        if (b == null || cell == null) return false;
        if (SearchForLayeredPiece(dir)) return true;
        int w = (int)b.gridSize.X, h = (int)b.gridSize.Y;
        int x = (int)cell.gridLoc.X, y = (int)cell.gridLoc.Y;
        int along = horizontal ? x : y, size = horizontal ? w : h, across = horizontal ? h : w;
        if (IsSingleCellOrBoard && along + dir >= 0 && along + dir < size)
            if (horizontal ? CheckImmediateNeighborHorizontal(dir) : CheckImmediateNeighborVertical(dir)) return true;

        // A piece searching forwards starts beyond its far edge, so its own cells never count.
        int start = along;
        if (dir > 0 && piece != null) start = along + (int)(horizontal ? piece.currentGridSize.X : piece.currentGridSize.Y) - 1;
        var found = new List<Block>();
        for (int line = start + dir; line >= 0 && line < size; line += dir)
            for (int k = 0; k < across; k++)
            {
                var c = horizontal ? NavCellAt(line, k) : NavCellAt(k, line);
                if (c != null && c.interactablesList.Count > 0) found.Add(c);
            }
        if (found.Count == 0) return false;
        var candidates = CheckNearbyList(found);
        if (candidates.Count == 0) return false;
        var chosen = candidates[0];
        if (candidates.Count > 1)
        {
            // Among equals the last move across decides: down or left the lowest, up or right the highest.
            int tie = horizontal ? b.upOrDown : b.leftOrRight;
            bool lowest = horizontal ? tie == MoveDown : tie == MoveLeft;
            bool highest = horizontal ? tie == MoveUp : tie == MoveRight;
            foreach (var c in candidates)
            {
                float v = horizontal ? c.gridLoc.Y : c.gridLoc.X, best = horizontal ? chosen.gridLoc.Y : chosen.gridLoc.X;
                if (lowest && v < best || highest && v > best) chosen = c;
            }
        }
        return CheckValidPieceOrInteractable(chosen.interactablesList[0]);
    }

    /// <summary>The cells among <paramref name="nearbyBlocksWithInteractables"/> that hold something selectable, at the least distance found.</summary>
    public List<Block> CheckNearbyList(List<Block> nearbyBlocksWithInteractables)
    {
        var result = new List<Block>();
        var from = NavCell;
        if (from == null) return result;
        var selected = Events.currentSelectedGameObject;
        float best = 100;
        var distances = new List<float>();
        var kept = new List<Block>();
        foreach (var c in nearbyBlocksWithInteractables)
        {
            if (c.interactablesList.Count == 0) continue;
            var bottom = c.interactablesList[0];
            bool candidate = bottom.piece != null ? !ReferenceEquals(bottom.piece.gameObject, selected) : IsTurnable(bottom);
            if (!candidate) continue;
            float d = MathF.Max(MathF.Abs(c.gridLoc.X - from.gridLoc.X), MathF.Abs(c.gridLoc.Y - from.gridLoc.Y));
            kept.Add(c);
            distances.Add(d);
            if (d < best) best = d;
        }
        for (int i = 0; i < kept.Count; i++)
            if (distances[i] == best) result.Add(kept[i]);
        return result;
    }
}

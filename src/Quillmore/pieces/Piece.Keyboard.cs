namespace Quillmore.Game;

// Carrying a piece without a pointer: the pick-up and drop toggle, the first free spot, selection and
// steering while carried. Turning a placed piece with the pointer lifts and drops it through the same toggle.
public partial class Piece
{
    public void OnSelect(BaseEventData eventData)
    {
        if (!onBoard) trayIcon?.ShowHighlight();
        PlayClip(highlight);
    }

    public void OnDeselect(BaseEventData eventData)
    {
        trayIcon?.HideHighlight();
        corners?.SetActive(false);
    }

    public void OnMove(AxisEventData eventData)
    {
        var pm = PM;
        if (pm?.currentDraggingPiece != null && (pm.currentDraggingPiece != this || !keyboardDragging)) return;
        if (dragging)
        {
            Steer(eventData.moveDir);
            return;
        }
        if (onBoard) MoveFromBoard(eventData.moveDir);
        else MoveInTray(eventData.moveDir);
    }

    /// <summary>Moves the carried piece's anchor one cell, never off the grid (its far side may hang over the edge).</summary>
    void Steer(Direction2 dir)
    {
        PlayClip(drag);
        int w = GridWidth, h = GridHeight;
        var loc = hoverLoc;
        switch (dir)
        {
            case Direction2.Left: if (loc.X - 1 >= 0) loc.X -= 1; break;
            case Direction2.Right: if (loc.X + 1 < w) loc.X += 1; break;
            case Direction2.Up: if (loc.Y + 1 < h) loc.Y += 1; break;
            case Direction2.Down: if (loc.Y - 1 >= 0) loc.Y -= 1; break;
        }
        hoverLoc = loc;
        HoverPieceOverBoard();
    }

    /// <summary>A placed piece hands the move to the board searches, run from its first object; with nothing there the first free tray piece (or a board object) takes the selection.</summary>
    void MoveFromBoard(Direction2 dir)
    {
        var b = Builder;
        var first = currentInteractablesList.Count > 0 ? currentInteractablesList[0] : null;
        if (b == null || first == null) return;
        bool found = dir switch
        {
            Direction2.Left => first.SearchHorizontally(-1),
            Direction2.Right => first.SearchHorizontally(1),
            Direction2.Up => first.SearchVertically(1),
            Direction2.Down => first.SearchVertically(-1),
            _ => true,
        };
        if (!found)
        {
            b.SelectFirstAvailablePiece();
            return;
        }
        switch (dir)
        {
            case Direction2.Left: b.leftOrRight = Interactable.MoveLeft; break;
            case Direction2.Right: b.leftOrRight = Interactable.MoveRight; break;
            case Direction2.Up: b.upOrDown = Interactable.MoveUp; break;
            case Direction2.Down: b.upOrDown = Interactable.MoveDown; break;
        }
    }

    /// <summary>
    /// Moves inside the tray: along the row to the nearest free piece, over to the other row when the row has
    /// none, up from the first row onto the board.
    /// </summary>
    void MoveInTray(Direction2 dir)
    {
        var tray = Builder?.trayManager;
        if (tray == null) return;
        int i = pieceIndex, f = firstRowWidth, s = secondRowWidth, n = tray.pieceList.Count;
        bool firstRow = trayGridLoc.Y == 0;
        bool hasSecondRow = n > f;
        int x = (int)trayGridLoc.X;
        switch (dir)
        {
            case Direction2.Left:
                if (i == 0) return;
                if (SearchLeft(i - 1, firstRow ? 0 : f)) return;
                if (firstRow) { if (hasSecondRow) SearchLeft(i + f - 1, f); }
                else SearchLeft(i - f - 1, 0);
                return;
            case Direction2.Right:
                if (x + 1 == (firstRow ? f : s)) return;
                if (SearchRight(i + 1, firstRow ? f - 1 : n - 1)) return;
                if (firstRow) { if (hasSecondRow) SearchRight(i + f + 1, n - 1); }
                else SearchRight(i - f + 1, f - 1);
                return;
            case Direction2.Up:
                if (firstRow)
                {
                    SearchBoard();
                    return;
                }
                // The last piece of the tray looks up by the second row's width.
                if (CheckPiece(i == n - 1 ? i - s : i - f)) return;
                if (SearchLeft(i - f - 1, 0)) return;
                if (SearchRight(i - f + 1, f - 1)) return;
                SearchBoard();
                return;
            case Direction2.Down:
                if (!firstRow) return;
                if (i + f < n)
                {
                    if (CheckPiece(i + f) || SearchLeft(i + f - 1, f)) return;
                    SearchRight(i + f + 1, n - 1);
                }
                else if (i + s < n)
                {
                    if (CheckPiece(i + s) || SearchLeft(i + s - 1, s)) return;
                    SearchRight(i + s + 1, n - 1);
                }
                return;
        }
    }

    /// <summary>Selects tray piece <paramref name="i"/> if it is free (not on the board).</summary>
    public bool CheckPiece(int i)
    {
        var tray = Builder?.trayManager;
        if (tray == null || i < 0 || i >= tray.pieceList.Count) return false;
        var p = tray.pieceList[i];
        if (p.onBoard || p.IsDestroyed) return false;
        (eventSystem ?? Runtime.EventSystem).SetSelectedGameObject(p.gameObject);
        return true;
    }

    /// <summary>Steps left from tray index <paramref name="newIndex"/> down to <paramref name="rowEnd"/> and selects the first free piece.</summary>
    public bool SearchLeft(int newIndex, int rowEnd)
    {
        for (int k = newIndex; k >= rowEnd; k--)
            if (CheckPiece(k)) return true;
        return false;
    }

    /// <summary>Steps right from tray index <paramref name="newIndex"/> up to <paramref name="rowEnd"/> and selects the first free piece.</summary>
    public bool SearchRight(int newIndex, int rowEnd)
    {
        for (int k = newIndex; k <= rowEnd; k++)
            if (CheckPiece(k)) return true;
        return false;
    }

    /// <summary>The first selectable thing on the board, row by row from the bottom, each row from the left: a placed piece or a board pop bumper or flipper.</summary>
    public void SearchBoard()
    {
        var b = Builder;
        if (b == null) return;
        var es = eventSystem ?? Runtime.EventSystem;
        int w = GridWidth, h = GridHeight;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var cell = BlockAt(x, y);
                if (cell == null || cell.interactablesList.Count == 0) continue;
                var bottom = cell.interactablesList[0];
                if (bottom.piece != null)
                {
                    bottom.piece.corners?.SetActive(true);
                    es.SetSelectedGameObject(bottom.piece.gameObject);
                    return;
                }
                if (bottom is PopInteractable || bottom is FlipperInteractable)
                {
                    es.SetSelectedGameObject(bottom.gameObject);
                    return;
                }
            }
    }

    /// <summary>The first anchor, column by column from the lower-left cell, where the piece fits; (0, 0) when it fits nowhere.</summary>
    public Vector2 FindFirstAvailableSpace()
    {
        var b = Builder;
        if (b == null) return Vector2.Zero;
        foreach (var cell in b.blockList)
        {
            if (cell == null) continue;
            if (!HasNone(CheckValidBlockList(cell.gridLoc))) return cell.gridLoc;
        }
        return Vector2.Zero;
    }

    /// <summary>Picks the piece up for keyboard or gamepad carrying, or drops the carried piece.</summary>
    public void KeyboardDrag()
    {
        var pm = PM;
        if (!keyboardDragging)
        {
            keyboardDragging = true;
            SetBoardState(BoardState.dragging);
            corners?.SetActive(true);
            Vector2 start;
            var first = currentInteractablesList.Count > 0 ? currentInteractablesList[0].currentBlock : null;
            if (onBoard && (first != null || placedBlocksList.Count > 0 && placedBlocksList[^1] != null))
            {
                start = (first ?? placedBlocksList[^1]!).gridLoc;
                animator?.SetTrigger("Squish");
            }
            else start = FindFirstAvailableSpace();
            BeginDrag(false);
            hoverLoc = start;
            SelectBlocks(hoverLoc);
            var cell = BlockAt((int)start.X, (int)start.Y);
            if (cell != null)
                gameObject.position = cell.gameObject.position + new Vector3((currentGridSize.X - 1) * 0.5f, 0, (currentGridSize.Y - 1) * 0.5f);
            return;
        }

        var fit = FitAtOrBeside(hoverLoc);
        var list = CheckValidBlockList(fit ?? hoverLoc);
        if (HasNone(list))
        {
            dragging = false;
            keyboardDragging = false;
            corners?.SetActive(false);
            ClearBlocks();
            SetBoardState(BoardState.play);
            if (pm != null && pm.currentDraggingPiece == this) pm.currentDraggingPiece = null;
            Refuse(NearestCell(hoverLoc)?.gameObject);
            ReturnAfterDrop();
        }
        else
        {
            ClearInvalidImg();
            PlacingPieceOnBoard(list);
            dragging = false;
            keyboardDragging = false;
            corners?.SetActive(false);
            string scheme = (playerInput ?? Runtime.Input).currentControlScheme;
            if ((cursorManager != null && cursorManager.useKeyboard) || scheme == "Gamepad") SelectNextAfterDrop();
            SetBoardState(BoardState.play);
        }
        animator?.SetTrigger("Squish");
    }

    /// <summary>
    /// Where a keyboard drop at <paramref name="loc"/> lands: there, else the first neighbour where the piece fits,
    /// right, left, up, then down (never off the grid); none where it fits on none of them.
    /// </summary>
    Vector2? FitAtOrBeside(Vector2 loc)
    {
        if (!HasNone(CheckValidBlockList(loc))) return loc;
        int w = GridWidth, h = GridHeight;
        var tries = new List<Vector2>();
        if (loc.X + 1 < w) tries.Add(new Vector2(loc.X + 1, loc.Y));
        if (loc.X - 1 >= 0) tries.Add(new Vector2(loc.X - 1, loc.Y));
        if (loc.Y + 1 < h) tries.Add(new Vector2(loc.X, loc.Y + 1));
        if (loc.Y - 1 >= 0) tries.Add(new Vector2(loc.X, loc.Y - 1));
        foreach (var t in tries)
            if (!HasNone(CheckValidBlockList(t))) return t;
        return null;
    }

    /// <summary>
    /// After a keyboard drop the selection moves to the first free tray piece; with none left, the builder's
    /// choice decides (a board pop bumper or flipper, else a placed piece), and a placed piece it picks shows its frame.
    /// </summary>
    void SelectNextAfterDrop()
    {
        var es = eventSystem ?? Runtime.EventSystem;
        var b = Builder;
        var tray = b?.trayManager;
        if (tray != null)
            foreach (var p in tray.pieceList)
                if (p != this && !p.onBoard && !p.IsDestroyed)
                {
                    es.SetSelectedGameObject(p.gameObject);
                    return;
                }
        b?.SelectFirstAvailablePiece();
        if (ReferenceEquals(es.currentSelectedGameObject, gameObject)) corners?.SetActive(true);
    }
}

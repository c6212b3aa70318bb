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
        if (!dragging) return;
        PlayClip(drag);
        int w = GridWidth, h = GridHeight;
        var loc = hoverLoc;
        switch (eventData.moveDir)
        {
            case Direction2.Left: if (loc.X - 1 >= 0) loc.X -= 1; break;
            case Direction2.Right: if (loc.X + 1 < w) loc.X += 1; break;
            case Direction2.Up: if (loc.Y + 1 < h) loc.Y += 1; break;
            case Direction2.Down: if (loc.Y - 1 >= 0) loc.Y -= 1; break;
        }
        hoverLoc = loc;
        HoverPieceOverBoard();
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

        var list = CheckValidBlockList(hoverLoc);
        if (HasNone(list))
        {
            int w = GridWidth, h = GridHeight;
            var loc = hoverLoc;
            var tries = new List<Vector2>();
            if (loc.X + 1 < w) tries.Add(new Vector2(loc.X + 1, loc.Y));
            if (loc.X - 1 >= 0) tries.Add(new Vector2(loc.X - 1, loc.Y));
            if (loc.Y + 1 < h) tries.Add(new Vector2(loc.X, loc.Y + 1));
            if (loc.Y - 1 >= 0) tries.Add(new Vector2(loc.X, loc.Y - 1));
            foreach (var t in tries)
            {
                var l = CheckValidBlockList(t);
                if (!HasNone(l)) { list = l; break; }
            }
        }
        if (HasNone(list))
        {
            dragging = false;
            keyboardDragging = false;
            corners?.SetActive(false);
            ClearBlocks();
            SetBoardState(BoardState.play);
            if (pm != null && pm.currentDraggingPiece == this) pm.currentDraggingPiece = null;
            ReturnAfterDrop();
        }
        else
        {
            ClearInvalidImg();
            PlacingPieceOnBoard(list);
            string scheme = (playerInput ?? Runtime.Input).currentControlScheme;
            if ((cursorManager != null && cursorManager.useKeyboard) || scheme == "Gamepad") SelectNextAfterDrop();
            dragging = false;
            keyboardDragging = false;
            corners?.SetActive(false);
            SetBoardState(BoardState.play);
        }
        animator?.SetTrigger("Squish");
    }

    /// <summary>After a keyboard drop the selection moves to the first free tray piece, else to the board's last locked pop bumper or flipper.</summary>
    void SelectNextAfterDrop()
    {
        var es = eventSystem ?? Runtime.EventSystem;
        var tray = Builder?.trayManager;
        if (tray != null)
            foreach (var p in tray.pieceList)
                if (p != this && !p.onBoard && !p.IsDestroyed)
                {
                    es.SetSelectedGameObject(p.gameObject);
                    return;
                }
        var b = Builder;
        if (b == null) return;
        foreach (var o in b.interactableList)
            if (o.GetComponent<Interactable>() is { isLocked: true } it && (it is PopInteractable || it is FlipperInteractable))
                es.SetSelectedGameObject(o);
    }
}

namespace Quillmore.Game;

/// <summary>
/// Keeps the keyboard or gamepad selection in sight on the game screen. Whatever selects something shows its
/// mark (a tray slot's highlight, a placed piece's frame, a board object's lit and framed cell), but pointer play in
/// between may hide it again (a drag unlights every cell, a moving mouse hides the tray highlights) while the
/// selection itself stays. Each frame in which the keys or the gamepad steer, the selected thing's mark is
/// shown again if it went out; when nothing is selected after a failed run, the first free piece (or a board
/// object) is selected.
/// </summary>
public sealed class SelectionMarker : Behaviour
{
    PinballManager? _manager;
    /// <summary>The empty selection after a failed run has been given back.</summary>
    bool _refilled;

    protected internal override void Update()
    {
        var config = PlayerConfigurationManager.Find(Runtime);
        string scheme = (config?.Input ?? Runtime.Input).currentControlScheme;
        bool steering = scheme == CursorManager.gamepadScheme
                        || scheme == CursorManager.mouseScheme && (config?.cursorManager?.useKeyboard ?? false);
        if (!steering) return;
        if (_manager == null || _manager.IsDestroyed) _manager = FindObjectOfType<PinballManager>();
        if (_manager == null || _manager.boardState is BoardState.setup or BoardState.win) return;
        var events = config?.eventSystem ?? Runtime.EventSystem;
        var state = _manager.boardState;
        if (state != BoardState.ballComplete) _refilled = false;
        if (events.currentSelectedGameObject is not SceneObject o || o.IsDestroyed)
        {
            // The plunger's pull takes the selection away for the run; once a run has failed the keys get one
            // back (once per failed run), so that Enter or a move works without an undo first.
            if (state == BoardState.ballComplete && !_refilled)
            {
                _refilled = true;
                _manager.pinballBuilder?.SelectFirstAvailablePiece();
            }
            return;
        }
        if (o.GetComponent<Piece>() is { } piece)
        {
            if (piece.onBoard || piece.dragging)
            {
                if (piece.corners is { activeSelf: false } corners) corners.SetActive(true);
            }
            else if (piece.trayIcon is { highlight.activeSelf: false } icon) icon.ShowHighlight();
        }
        else if (o.GetComponent<Interactable>() is { currentBlock: { } cell })
        {
            var lit = cell.lightHighlight ? cell.highlight_Light : cell.highlight_Dark;
            if (lit is { activeSelf: false }) cell.Highlight(true, false);
            if (cell.selectionFrame is { activeSelf: false }) cell.ShowSelectionFrame(true);
        }
    }
}

namespace Quillmore.Game;

/// <summary>The game screen's input manager: the handler of every in-game action.</summary>
public class GameControlSchemeManager : ControlSchemeManager
{
    public InputAction? undoAction, restartAction, hintAction, quitAction, rotatePieceAction, enterAction, useAnyKeyAction,
        pullPlungerAction, rotateCounterClockwiseAction, touchPositionAction, scrollMouseAction, darkModeAction;
    public PinballBuilder? pinballBuilder;
    public CursorManager? cursorManager;

    public override void SetUpBindings()
    {
        pinballManager = FindObjectOfType<PinballManager>();
        pinballBuilder = FindObjectOfType<PinballBuilder>();
        cursorManager = PlayerConfigurationManager.Find(Runtime)?.cursorManager;
        undoAction = Bind("Undo", Undo);
        restartAction = Bind("Restart", Restart);
        hintAction = Bind("Hint", Hint);
        quitAction = Bind("Quit", Quit);
        rotatePieceAction = Bind("RotatePiece", RotatePiece);
        rotateCounterClockwiseAction = Bind("RotateCounterClockwise", RotatePieceCounterClockwise);
        enterAction = Bind("Enter", Enter);
        Bind("Enter", ReleaseEnter, canceled: true);
        useAnyKeyAction = Bind("UseKeyboard", UseAnyKey);
        pullPlungerAction = Bind("PullPlunger", PullPlunger);
        Bind("PullPlunger", ReleasePlunger, canceled: true);
        touchPositionAction = Bind("TouchPosition", TouchScreen);
        scrollMouseAction = Bind("MouseScroll", MouseScroll);
        darkModeAction = Bind("DarkMode", DarkMode);
    }

    /// <summary>
    /// Cancels a drag, takes back a run under way or on show, returns a selected placed piece, or undoes the
    /// last move, in that order.
    /// </summary>
    public void Undo(InputActionContext context)
    {
        var pm = pinballManager;
        if (pm == null) return;
        if (pm.currentDraggingPiece != null)
        {
            pm.currentDraggingPiece.MovePiecetoTray();
            pm.currentDraggingPiece = null;
            if (pm.boardState != BoardState.undo) pm.boardState = BoardState.play;
            return;
        }
        // After a failed run the keys find a placed piece selected; the undo takes the run back first, as the
        // prompt on show asks, and the piece stays where it lay (sent to the tray instead, the run's balls and
        // lights stayed on the board under a piece move and the next launch fired another ball beside them).
        if (pm.boardState is BoardState.ballComplete or BoardState.ball or BoardState.pause)
        {
            if (pm.undoActionQueue != null && pm.undoActionQueue.Actions.Count > 0) pm.Undo();
            return;
        }
        var piece = Selected<Piece>();
        if (piece != null && piece.onBoard && piece.corners != null && piece.corners.activeSelf)
        {
            // A piece with another one on top of it stays where it is, and says so.
            if (piece.CheckForLayeredPiece() == null && !piece.isLocked) piece.TapToReturnToTray();
            else piece.RefuseRequest();
            return;
        }
        if (pm.undoActionQueue != null && pm.undoActionQueue.Actions.Count > 0) pm.Undo();
    }

    public void Restart(InputActionContext context) => pinballManager?.Restart();

    public void Hint(InputActionContext context) => pinballBuilder?.RevealHints();

    public void Quit(InputActionContext context)
    {
        (eventsystem ?? Runtime.EventSystem).SetSelectedGameObject(null);
        pinballManager?.MainMenu();
    }

    public void RotatePiece(InputActionContext context)
    {
        var piece = Selected<Piece>();
        if (piece != null && !piece.isRotating) piece.SetRotation(true);
    }

    public void RotatePieceCounterClockwise(InputActionContext context)
    {
        var piece = Selected<Piece>();
        if (piece != null && !piece.isRotating) piece.SetRotation(false);
    }

    /// <summary>Presses a selected pop bumper or flipper, or picks a selected piece up (or drops it) with the keys.</summary>
    public void Enter(InputActionContext context)
    {
        var pm = pinballManager;
        if (pm == null || pm.boardState == BoardState.setup) return;
        if ((eventsystem ?? Runtime.EventSystem).currentSelectedGameObject == null) return;
        var piece = Selected<Piece>();
        if (piece == null)
        {
            var it = Selected<Interactable>();
            if (it is PopInteractable || it is FlipperInteractable) it.PressFromKeys();
            return;
        }
        if (piece.CheckForLayeredPiece() != null || piece.isLocked)
        {
            // A piece under another one cannot be taken up.
            piece.RefuseRequest();
            return;
        }
        // As a touch does, a piece taken up during the launch or a run, or after it, takes the run back first.
        if (pm.boardState is BoardState.ballComplete or BoardState.ball or BoardState.pause) pm.Undo();
        piece.KeyboardDrag();
    }

    public void ReleaseEnter(InputActionContext context)
    {
        var it = Selected<Interactable>();
        if (it is PopInteractable || it is FlipperInteractable) it.Release();
    }

    public void UseAnyKey(InputActionContext context) { }

    public void PullPlunger(InputActionContext context) => pinballManager?.plunger?.PullPlunger();

    public void ReleasePlunger(InputActionContext context) => pinballManager?.plunger?.ReleasePlunger();

    public void TouchScreen(InputActionContext context) { }

    /// <summary>A wheel step over a piece turns it: up counter-clockwise, down clockwise.</summary>
    public void MouseScroll(InputActionContext context)
    {
        var piece = pinballManager?.currentHoveringPiece;
        if (piece == null) return;
        float v = context.ReadValue();
        if (v > 0) piece.SetRotation(false);
        else if (v < 0) piece.SetRotation(true);
    }

    /// <summary>Flips the dark-mode switch in a world that has a dark variant; elsewhere nothing.</summary>
    public void DarkMode(InputActionContext context)
    {
        var world = pinballBuilder?.world;
        var pm = pinballManager;
        if (world == null || !world.hasDarkMode || pm == null) return;
        // The screen's switch does the work when it is on screen; it stays in step with the key.
        if (pm.uiManager?.darkMode_Slider is { IsShown: true } slider)
        {
            slider.ToggleSlider();
            return;
        }
        // The switch's state is the interface's: a stored dark mode is already on when the screen opens.
        bool dark = !(pm.uiManager?.darkModeOn ?? pm.darkModeBooleanSlider);
        pm.darkModeBooleanSlider = dark;
        if (pm.uiManager != null) pm.uiManager.darkModeOn = dark;
        Runtime.Save.Save("DarkMode", dark);
        if (pm.camera != null) pm.camera.backgroundColor = dark ? world.Background_DarkMode : world.BackgroundColor;
        pm.uiManager?.ApplyDarkMode(dark);
    }
}

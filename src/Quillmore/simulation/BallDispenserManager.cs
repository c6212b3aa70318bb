using Quillmore.Assets;

namespace Quillmore.Game;

/// <summary>
/// The launcher inside a ball dispenser: it creates the extra ball on the dispenser's cell, counts it among
/// the run's balls and routes its first step. The queue runner that already drives the board picks the new
/// ball up at its next cycle.
/// </summary>
public class BallDispenserManager : Behaviour
{
    /// <summary>Set on each dispense; nothing reads it.</summary>
    public BoardState boardState;
    public Template? m_Ball;
    /// <summary>The last ball dispensed.</summary>
    public Ball? currentBall;
    public UndoActionQueue? undoActionQueue;
    public UndoAction? currentUndo;
    public PinballManager? pinballManager;
    public UIManager? uiManager;

    protected override void Awake()
    {
        pinballManager = FindObjectOfType<PinballManager>();
        uiManager = FindObjectOfType<UIManager>();
    }

    /// <summary>
    /// Puts a further ball into play at <paramref name="startingPos"/>, standing in <paramref name="currentBlock"/> and
    /// heading <paramref name="startingDirection"/>.
    /// </summary>
    public void LaunchBall(Vector3 startingPos, Block currentBlock, Direction startingDirection)
    {
        var pm = pinballManager ??= FindObjectOfType<PinballManager>();
        var template = m_Ball ?? pm?.m_Ball;
        if (pm == null || template == null) return;
        boardState = BoardState.pause;
        pm.currentBallCount++;

        var ballObject = template.Instantiate(Runtime);
        ballObject.position = startingPos;
        ballObject.localRotation = Quaternion.Identity;
        var ball = ballObject.GetComponent<Ball>();
        if (ball == null)
        {
            ballObject.Destroy();
            return;
        }
        ball.ballID = pm.currentBallCount;
        ball.world = pm.GetCurrentWorld();
        currentBall = ball;
        pm.currentBallList.Add(ball);
        ball.pinballManager = pm;

        // Every ball after the first wears the extra-ball look.
        if (pm.currentBallCount > 1 && ball.mr_Ball != null && ball.cyanBall != null)
            ball.mr_Ball.material.SetTexture("_MainTex", ball.cyanBall);

        // The goal's mark that it opened during this run stays as it is: the run's undo reads it to close a
        // goal the run opened, also when it opened before this ball came out.

        // The dispensed ball keeps a record of its own, apart from the stack: the run's record on the stack
        // already removes every ball of the run.
        var undoButton = uiManager != null && uiManager.buttons.Count > 1 ? uiManager.buttons[1] : null;
        undoActionQueue = new UndoActionQueue(undoButton);
        currentUndo = new UndoPlungerAction { isBall = true, ball = ballObject, pinballManager = pm };
        undoActionQueue.AddAction(currentUndo);

        ball.ballActionQueue = new ActionQueue { Actions = new List<Action>() };
        ball.isUndo = false;
        ball.currentBlockLogic = currentBlock;
        ball.direction = startingDirection;

        // The dispenser cell's exit routing decides the ball's first step at once.
        currentBlock.blockBehaviour?.Exit(ball);
    }
}

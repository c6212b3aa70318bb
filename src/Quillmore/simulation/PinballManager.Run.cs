namespace Quillmore.Game;

// The queue runner and the undo of moves and runs.
public partial class PinballManager
{
    /// <summary>
    /// The queue runner. In the ball path it drives every ball of <see cref="currentBallList"/> in lock-step
    /// cycles: the first step of every queue starts together, the cycle lasts until the slowest has
    /// finished, and all of them are retired together. When nothing is left it decides how the run
    /// ended. While the board is in <c>undo</c> it carries out the last undo record of
    /// <paramref name="actionQueue"/> instead.
    /// </summary>
    public IEnumerator ExecuteActionQueue(ActionQueue actionQueue)
    {
        var snapshot = new List<Ball>();
        int cycles = 0, cycleLimit = RunCycleLimit();
        long work = 0, workLimit = RunWorkLimit();
        if (boardState != BoardState.undo) runCutShort = false;
        while (true)
        {
            // A cycle starts: in the undo state the runner carries out an undo record instead.
            if (boardState == BoardState.undo)
            {
                // The last undo record in the queue is the one to carry out.
                UndoAction record = new UndoAction();
                foreach (var a in actionQueue.Actions)
                    if (a is UndoAction u) record = u;
                record.HandleStart();
                while (record.Update()) yield return null;
                record.HandleFinished();
                actionQueue.Actions.Remove(record);
                break;
            }
            // The balls of this cycle; a ball added from now on joins at the next cycle.
            snapshot.Clear();
            snapshot.AddRange(currentBallList);
            // Every ball's first step starts, in list order.
            for (int i = 0; i < snapshot.Count; i++)
            {
                var q = snapshot[i].ballActionQueue;
                if (q != null && q.Actions.Count > 0) q.Actions[0].HandleStart();
            }
            // Every frame each running step advances, until the slowest has finished.
            bool allDone;
            do
            {
                allDone = true;
                for (int i = 0; i < snapshot.Count; i++)
                {
                    var q = snapshot[i].ballActionQueue;
                    if (q != null && q.Actions.Count > 0 && q.Actions[0].Update()) allDone = false;
                }
                yield return null;
            } while (!allDone);
            // The cycle's steps are retired together.
            bool more = false;
            for (int i = 0; i < snapshot.Count; i++)
            {
                var q = snapshot[i].ballActionQueue;
                if (q == null || q.Actions.Count == 0) continue;
                q.Actions[0].HandleFinished();
                q.Actions.RemoveAt(0);
            }
            for (int i = 0; i < snapshot.Count; i++)
            {
                var q = snapshot[i].ballActionQueue;
                if (q != null && q.Actions.Count > 0) { more = true; work++; }
            }
            if (more && (++cycles >= cycleLimit || work >= workLimit) && boardState != BoardState.undo)
            {
                StopEndlessRun(currentBallList, cycles < cycleLimit);
                more = false;
            }
            snapshot.Clear();
            if (!more) break;
        }
        // The run is over: how it ended depends on the board state.
        switch (boardState)
        {
            case BoardState.play:
            case BoardState.dragging:
            case BoardState.win:
                yield break;
            case BoardState.undo:
                // A run's undo goes through every ball's queue and ends in play itself; a piece move's ends here. The
                // entry now on top of the stack says nothing of it: with a piece move under the run, play came back
                // after the first ball, and the next ball's queue ran as a new run (dispensing again, counting balls).
                if (!undoingRun) boardState = BoardState.play;
                yield break;
        }
        currentBallCount = 0;
        boardState = BoardState.ballComplete;
        TellRunLost();
        var world = GetCurrentWorld();
        if (currentBallList.Count > 0 && !currentBallList[0].isSunk && as_SoundFX != null)
        {
            as_SoundFX.clip = world.sfxSet.GetClip(InteractableType.JingleFail, Runtime.Random);
            as_SoundFX.Play();
        }
        SetGoalToggleGuideArrows(true);
        PlungerFail();
        yield return Wait.Seconds(0.5f);
        ShowUndoPrompt(world);
    }

    /// <summary>The undo hint for the current control scheme, after a failed run.</summary>
    void ShowUndoPrompt(World world)
    {
        string scheme = Runtime.Input.currentControlScheme;
        bool keyboard = PlayerConfigurationManager.Find(Runtime)?.cursorManager?.useKeyboard ?? false;
        if (scheme == "Keyboard&Mouse" && keyboard && undoKeyboardShade != null)
        {
            Tint(undoKeyboardShade, world.UIShadowColor);
            undoKeyboardShade.SetActive(true);
        }
        else if (scheme == "Gamepad" && undoGamepadShade != null)
        {
            Tint(undoGamepadShade, world.UIShadowColor);
            undoGamepadShade.SetActive(true);
        }
        else
        {
            undoPointerHand?.SetActive(true);
        }
    }

    static void Tint(UIElement e, Color c)
    {
        if (e is UIImage img) img.color = c;
    }

    // ---- undo ----

    /// <summary>The undo request: takes back the top entry of the undo stack.</summary>
    public virtual void Undo()
    {
        // Nothing to take back while an undo runs or the level is won.
        if (boardState == BoardState.undo || boardState == BoardState.win) return;
        if (undoActionQueue == null || undoActionQueue.Actions.Count == 0) return;
        // A piece being dragged goes back to the tray first.
        if (currentDraggingPiece != null)
        {
            currentDraggingPiece.MovePiecetoTray();
            currentDraggingPiece = null;
            if (boardState != BoardState.ballComplete && boardState != BoardState.pause)
            {
                boardState = BoardState.play;
                return;
            }
        }
        // The rest goes on over frames.
        StartRoutine(UndoRoutine());
    }

    /// <summary>Carries out the top undo entry: a piece move, or a whole run.</summary>
    protected virtual IEnumerator UndoRoutine()
    {
        // The entry on top of the stack is taken back.
        boardState = BoardState.undo;
        var e = currentUndo;
        if (e == null)
        {
            CheckBoardStateForDrag();
            yield break;
        }
        // A piece move: its record runs on the board queue.
        if (!e.isBall)
        {
            boardActionQueue ??= new ActionQueue { Actions = new List<Action>() };
            boardActionQueue.AddAction(e);
            RemoveUndoAction();
            yield return StartRoutine(ExecuteActionQueue(boardActionQueue));
            yield break;
        }
        // A run that put no ball on the board: reset the plunger and the cabinet.
        if (currentBallList.Count == 0)
        {
            plunger?.ResetPlunger();
            SetGoalToggleGuideArrows(false);
            PlungerFail();
            CheckBoardStateForDrag();
            RemoveUndoAction();
            boardState = BoardState.play;
            yield break;
        }
        // A run: the ball counts back to the level's.
        undoingRun = true;
        currentBallCount = 0;
        ballCount = pinballBuilder?.currentLevel?.ballCount ?? ballCount;
        // Every ball of the run gets the record and drops whatever else it is offered.
        foreach (var ball in currentBallList)
        {
            oldBallList.Add(ball);
            ball.AddAction(e);
            ball.isUndo = true;
            if (ball.isSunk) ball.StartRoutine(ball.BallHitLines(0, ball.gameObject.position));
            if (ball.gameObject.childCount > 0)
                Runtime.Tweens.Scale(ball.gameObject.GetChild(0), Vector3.Zero, 0.2f);
        }
        // The undo goes on over the following frames: whoever asked for it (a pop bumper or flipper
        // being released) finishes its own step first, so the objects are restored after it.
        RemoveUndoAction();
        yield return null;
        if (ballActionQueueRoutine != null && !ballActionQueueRoutine.IsDone) yield return ballActionQueueRoutine;
        // Each ball's queue runs to the record.
        foreach (var ball in currentBallList.ToArray())
        {
            if (ball.IsDestroyed || ball.ballActionQueue == null) continue;
            yield return StartRoutine(ExecuteActionQueue(ball.ballActionQueue));
        }
        // The plunger, the guide arrows and the cabinet come back; keyboard and gamepad players get a piece selected.
        plunger?.ResetPlunger();
        SetGoalToggleGuideArrows(false);
        PlungerFail();
        string scheme = Runtime.Input.currentControlScheme;
        bool keyboard = PlayerConfigurationManager.Find(Runtime)?.cursorManager?.useKeyboard ?? false;
        if (scheme == "Gamepad" || (scheme == "Keyboard&Mouse" && keyboard)) pinballBuilder?.SelectFirstAvailablePiece();
        // Every goal toggle goes dark again.
        if (pinballBuilder != null)
            foreach (var o in pinballBuilder.interactableList)
                if (o.GetComponent<GoalToggleInteractable>() is { } toggle) toggle.Undo();
        // The undo prompt goes.
        yield return Wait.Seconds(0.2f);
        undoKeyboardShade?.SetActive(false);
        undoGamepadShade?.SetActive(false);
        undoPointerHand?.SetActive(false);
        // The balls of the run go.
        yield return Wait.Seconds(0.2f);
        for (int i = oldBallList.Count - 1; i >= 0; i--)
        {
            var ball = oldBallList[i];
            oldBallList.RemoveAt(i);
            if (!ball.IsDestroyed) ball.gameObject.Destroy();
        }
        // Back to play or dragging.
        undoingRun = false;
        CheckBoardStateForDrag();
    }

    // Set while a run's undo goes through its balls' queues.
    internal bool undoingRun;

    /// <summary>Removes the current entry from the stack; the new top becomes the current entry.</summary>
    public void RemoveUndoAction()
    {
        var q = undoActionQueue;
        if (q == null || q.Actions.Count == 0) return;
        if (currentUndo != null) q.RemoveAction(currentUndo);
        if (q.Actions.Count > 0) currentUndo = q.Actions[^1] as UndoAction;
    }
}

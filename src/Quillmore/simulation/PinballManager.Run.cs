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
        while (true)
        {
            // 1
            if (boardState == BoardState.undo)
            {
                // 7
                UndoAction record = new UndoAction();
                foreach (var a in actionQueue.Actions)
                    if (a is UndoAction u) record = u;
                record.HandleStart();
                while (record.Update()) yield return null;
                record.HandleFinished();
                actionQueue.Actions.Remove(record);
                break;
            }
            // 2
            snapshot.Clear();
            snapshot.AddRange(currentBallList);
            // 3
            for (int i = 0; i < snapshot.Count; i++)
            {
                var q = snapshot[i].ballActionQueue;
                if (q != null && q.Actions.Count > 0) q.Actions[0].HandleStart();
            }
            // 4, 5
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
            // 6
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
                if (q != null && q.Actions.Count > 0) more = true;
            }
            snapshot.Clear();
            if (!more) break;
        }
        // 8
        switch (boardState)
        {
            case BoardState.play:
            case BoardState.dragging:
            case BoardState.win:
                yield break;
            case BoardState.undo:
                if (currentUndo == null || !currentUndo.isBall) boardState = BoardState.play;
                yield break;
        }
        currentBallCount = 0;
        boardState = BoardState.ballComplete;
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
        // 1
        if (boardState == BoardState.undo || boardState == BoardState.win) return;
        if (undoActionQueue == null || undoActionQueue.Actions.Count == 0) return;
        // 2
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
        // 3
        StartRoutine(UndoRoutine());
    }

    /// <summary>Carries out the top undo entry: a piece move, or a whole run.</summary>
    protected virtual IEnumerator UndoRoutine()
    {
        // 1
        boardState = BoardState.undo;
        var e = currentUndo;
        if (e == null)
        {
            CheckBoardStateForDrag();
            yield break;
        }
        // 2
        if (!e.isBall)
        {
            boardActionQueue ??= new ActionQueue { Actions = new List<Action>() };
            boardActionQueue.AddAction(e);
            RemoveUndoAction();
            yield return StartRoutine(ExecuteActionQueue(boardActionQueue));
            yield break;
        }
        // 3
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
        // 4a
        currentBallCount = 0;
        ballCount = pinballBuilder?.currentLevel?.ballCount ?? ballCount;
        // 4b
        foreach (var ball in currentBallList)
        {
            oldBallList.Add(ball);
            ball.AddAction(e);
            ball.isUndo = true;
            if (ball.isSunk) ball.StartRoutine(ball.BallHitLines(0, ball.gameObject.position));
            if (ball.gameObject.childCount > 0)
                Runtime.Tweens.Scale(ball.gameObject.GetChild(0), Vector3.Zero, 0.2f);
        }
        // 4c. The undo goes on over the following frames: whoever asked for it (a pop bumper or flipper
        // being released) finishes its own step first, so the objects are restored after it.
        RemoveUndoAction();
        yield return null;
        if (ballActionQueueRoutine != null && !ballActionQueueRoutine.IsDone) yield return ballActionQueueRoutine;
        // 4d
        foreach (var ball in currentBallList.ToArray())
        {
            if (ball.IsDestroyed || ball.ballActionQueue == null) continue;
            yield return StartRoutine(ExecuteActionQueue(ball.ballActionQueue));
        }
        // 4e
        plunger?.ResetPlunger();
        SetGoalToggleGuideArrows(false);
        PlungerFail();
        string scheme = Runtime.Input.currentControlScheme;
        bool keyboard = PlayerConfigurationManager.Find(Runtime)?.cursorManager?.useKeyboard ?? false;
        if (scheme == "Gamepad" || (scheme == "Keyboard&Mouse" && keyboard)) pinballBuilder?.SelectFirstAvailablePiece();
        // 4f
        if (pinballBuilder != null)
            foreach (var o in pinballBuilder.interactableList)
                if (o.GetComponent<GoalToggleInteractable>() is { } toggle) toggle.Undo();
        // 4g
        yield return Wait.Seconds(0.2f);
        undoKeyboardShade?.SetActive(false);
        undoGamepadShade?.SetActive(false);
        undoPointerHand?.SetActive(false);
        // 4h
        yield return Wait.Seconds(0.2f);
        for (int i = oldBallList.Count - 1; i >= 0; i--)
        {
            var ball = oldBallList[i];
            oldBallList.RemoveAt(i);
            if (!ball.IsDestroyed) ball.gameObject.Destroy();
        }
        // 4i
        CheckBoardStateForDrag();
    }

    /// <summary>Removes the current entry from the stack; the new top becomes the current entry.</summary>
    public void RemoveUndoAction()
    {
        var q = undoActionQueue;
        if (q == null || q.Actions.Count == 0) return;
        if (currentUndo != null) q.RemoveAction(currentUndo);
        if (q.Actions.Count > 0) currentUndo = q.Actions[^1] as UndoAction;
    }
}

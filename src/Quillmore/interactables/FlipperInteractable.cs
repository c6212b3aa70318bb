namespace Quillmore.Game;

/// <summary>The flipper: a paddle on a pivot that turns the ball and swings across on each hit.</summary>
public class FlipperInteractable : Interactable
{
    /// <summary>The part of the flipper that turns; its angle shows the facing.</summary>
    public SceneObject? rotationOffset;
    public bool doubleSidedHit;
    public bool sameSideCollide;
    public Renderer? mr_Bumper, mr_CenterPeg, mr_Core, mr_L_Peg, mr_R_Peg;
    public Texture? tex_FlipperOff, tex_FlipperOn;
    public SceneObject? shadow;
    public Vector3 shadowPosNorth = new(0.02f, 0.78f, -0.08f);
    public Vector3 shadowPosEast = new(0.07f, 0.78f, 0.02f);
    public Vector3 shadowPosSouth = new(-0.03f, 0.78f, 0.06f);
    public Vector3 shadowPosWest = new(-0.04f, 0.78f, -0.02f);
    public bool isFlipped;
    public bool isClockWise;
    public Direction startingDirection;
    public bool bumpWeak;
    public bool isUndoing;

    public override void SetUpInteractable(AInteractable aI, World world, Block? b, int colorID)
    {
        base.SetUpInteractable(aI, world, b, colorID);
        // A board flipper takes taps itself (a locked one to shake); one in a piece is handled through its piece.
        if ((isLocked || piece == null) && gameObject.collider != null) gameObject.collider.enabled = true;
    }

    public override void SetInteractableRotation(Direction dir)
    {
        direction = dir;
        if ((int)dir < 0 || (int)dir > 3) return;
        if (rotationOffset != null) rotationOffset.localEulerAngles = new Vector3(0, Directions.Angle(dir), 0);
        if (shadow != null) shadow.localPosition = ShadowPosition(dir);
    }

    /// <summary>Turns the flipper's part to its facing with a springy swing and slides the shadow along.</summary>
    public virtual void RotateFlipper()
    {
        int d = (int)direction;
        if (d < 0 || d > 3) return;
        var tweens = Runtime.Tweens;
        if (rotationOffset != null)
        {
            tweens.Cancel(rotationOffset);
            tweens.RotateLocal(rotationOffset, new Vector3(0, Directions.Angle(direction), 0), 0.2f).SetEase(Ease.spring);
        }
        if (shadow != null)
        {
            tweens.Cancel(shadow);
            tweens.MoveLocal(shadow, ShadowPosition(direction), 0.2f);
        }
    }

    /// <summary>A quarter turn in the given sense (a facing outside north..west is left alone).</summary>
    public void SwitchFlipperDirection(bool isClockwise)
    {
        if ((int)direction < 0 || (int)direction > 3) return;
        direction = isClockwise ? Directions.Clockwise(direction) : Directions.CounterClockwise(direction);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!isLocked) Press();
        else RefuseTouch();
    }

    public override void OnPointerUp(PointerEventData eventData) => Release();

    public override void Press()
    {
        if (isPressed) return;
        isPressed = true;
        animator?.SetTrigger("Down");
    }

    /// <summary>A quarter turn clockwise; in a ball-run state the run is undone first.</summary>
    public override void Release()
    {
        if (!isPressed) return;
        var state = pinballManager?.boardState ?? BoardState.play;
        if (state is BoardState.pause or BoardState.ballComplete or BoardState.ball)
        {
            pinballManager?.Undo();
            if (!isHit) isUndoing = false;
        }
        if (isUndoing) return;
        isPressed = false;
        animator?.SetTrigger("Up");
        PlayClip(release);
        direction = Directions.Clockwise(direction);
        RotateFlipper();
    }

    public override void OnHit(Ball ball)
    {
        if (!isHit) startingDirection = direction;
        isHit = true;
        base.OnHit(ball);
        if (doubleSidedHit) animator?.SetTrigger("Jiggle");
        StartRoutine(Blink(ball.direction));
    }

    /// <summary>The hit: light, and the swing a quarter turn in the sense the last bump chose, unless the ball leaves towards the edge.</summary>
    public IEnumerator Blink(Direction ballDirection)
    {
        SetTexturesOn();
        yield return Wait.Seconds(0.05f);
        var beyond = currentBlock != null ? BlockBehaviour.NeighborOf(currentBlock, ballDirection) : null;
        if (beyond != null && !doubleSidedHit && !anticipatedHit)
        {
            yield return Wait.Seconds(0.025f);
            SwitchFlipperDirection(isClockWise);
            RotateFlipper();
        }
        doubleSidedHit = false;
        yield return Wait.Seconds(0.2f);
        SetTexturesOff();
    }

    /// <summary>The strong bump as the ball reaches the flipper, one half-cell move from now.</summary>
    public void BumpOut(Direction balldirection, float ballSpeed) => StartRoutine(BumpOutEnum(balldirection, ballSpeed));

    public IEnumerator BumpOutEnum(Direction balldirection, float ballSpeed)
    {
        yield return Wait.Seconds(ballSpeed - 0.05f + 0.05f);
        BumpBumper(balldirection, false);
    }

    public override IEnumerator DelayedBump(Direction dir)
    {
        yield return Wait.Seconds(0.05f);
        BumpBumper(dir, true);
    }

    /// <summary>The bump animation for a ball coming from <paramref name="ballDirection"/>, and the sense of the next swing.</summary>
    public void BumpBumper(Direction ballDirection, bool isWeak)
    {
        int f = (int)direction, b = (int)ballDirection;
        if (f < 0 || f > 3 || b < 0 || b > 3) return;
        int r = ((b - f) % 4 + 4) % 4;
        bool right = r <= 1;
        string trigger = anticipatedHit ? (right ? "Collision_Left" : "Collision_Right")
            : isWeak ? (right ? "Bump_Weak_Right" : "Bump_Weak_Left")
            : (right ? "Bump_Right" : "Bump_Left");
        animator?.SetTrigger(trigger);
        isClockWise = r == 1 || r == 3;
    }

    /// <summary>A hint reveals the flipper: it swings to the hinted facing and stays lit.</summary>
    public IEnumerator HintBlink()
    {
        hintRevealed = true;
        yield return Wait.Seconds(0.04f);
        animator?.SetTrigger("Hit");
        SetTexturesOn();
        RotateFlipper();
    }

    /// <summary>Back to the facing before the run, and the run's flags cleared.</summary>
    public override void Undo()
    {
        if (bumpWeak)
        {
            bumpWeak = false;
            animator?.SetTrigger("Reset");
        }
        if (isHit)
        {
            isHit = false;
            if (direction != startingDirection)
            {
                if (!isUndoing) animator?.SetTrigger("Hit");
                direction = startingDirection;
                if (hintRevealed) SetTexturesOn();
                RotateFlipper();
            }
        }
        if (anticipatedHit) animator?.SetTrigger("UndoCollision");
        anticipatedHit = false;
        // Two balls that met here from both sides but never reached it leave no jiggle for the next run.
        doubleSidedHit = false;
        isUndoing = false;
    }

    public Vector3 ShadowPosition(Direction dir) => dir switch
    {
        Direction.north => shadowPosNorth,
        Direction.east => shadowPosEast,
        Direction.south => shadowPosSouth,
        _ => shadowPosWest,
    };

    public override void ColorInteractable(World world, Block? currentBlock, int colorID)
    {
        (tex_FlipperOff, tex_FlipperOn) = LockColourTextures(piece == null, colorID, world.tex_FlipperLockedOff, world.tex_FlipperLockedOn,
            world.tex_FlipperOff, world.tex_FlipperOn);
        SetTexturesOff();
    }

    public void SetTexturesOn() => ShowAll(tex_FlipperOn);
    public void SetTexturesOff() => ShowAll(tex_FlipperOff);

    void ShowAll(Texture? t)
    {
        Show(mr_Bumper, t); Show(mr_CenterPeg, t); Show(mr_Core, t); Show(mr_L_Peg, t); Show(mr_R_Peg, t);
    }

    public override IEnumerator FlashLights() => FlashSixTimes(SetTexturesOn, SetTexturesOff, SetTexturesOff);

    public override void ToggleLights()
    {
        isLit = !isLit;
        if (isLit) SetTexturesOn(); else SetTexturesOff();
    }
}

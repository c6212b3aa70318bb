namespace Quillmore.Game;

/// <summary>
/// The pop bumper: kicks the ball out in its facing and flips to the opposite facing on each hit. On the
/// board the player flips it by pressing and releasing it; doing so while a run is shown undoes the run.
/// </summary>
public class PopInteractable : Interactable
{
    public Direction startingDirection;
    public Renderer? mr_Base, mr_Burst, mr_Cap, mr_InnerDisc, mr_Lid, mr_Ring;
    public Texture? tex_BumperOff, tex_BumperOn;
    public bool isUndoing;
    public bool isFlipped;

    public override void SetUpInteractable(AInteractable aI, World world, Block? b, int colorID)
    {
        base.SetUpInteractable(aI, world, b, colorID);
        currentBlock = b;
        // A board pop bumper takes taps itself; one in a piece is handled through its piece.
        if (piece == null && gameObject.collider != null) gameObject.collider.enabled = true;
    }

    public override void ColorInteractable(World world, Block? currentBlock, int colorID)
    {
        (tex_BumperOff, tex_BumperOn) = LockColourTextures(piece == null, colorID, world.tex_PopBumperLockedOff, world.tex_PopBumperLockedOn,
            world.tex_PopBumperOff, world.tex_PopBumperOn);
        SetTexturesOff();
    }

    public void SetTexturesOn() => ShowAll(tex_BumperOn);
    public void SetTexturesOff() => ShowAll(tex_BumperOff);

    void ShowAll(Texture? t)
    {
        Show(mr_Base, t); Show(mr_Burst, t); Show(mr_Cap, t);
        Show(mr_InnerDisc, t); Show(mr_Lid, t); Show(mr_Ring, t);
    }

    /// <summary>The facing becomes its opposite (a value outside north..west is left alone).</summary>
    public void SwitchPopDirection() => direction = Directions.Opposite(direction);

    /// <summary>Turns the body to the facing (board), or half a turn either way (a piece's pop bumper).</summary>
    public void RotatePop()
    {
        var body = g_interactable ?? gameObject;
        if (piece == null)
        {
            float? angle = direction switch
            {
                Direction.north => 0f,
                Direction.east => 90f,
                Direction.south => 180f,
                Direction.west => -90f,
                _ => null,
            };
            if (angle is { } a) body.localEulerAngles = new Vector3(0, a, 0);
        }
        else if (isFlipped)
        {
            body.localEulerAngles = new Vector3(0, 0, 0);
            isFlipped = false;
        }
        else
        {
            body.localEulerAngles = new Vector3(0, 180, 0);
            isFlipped = true;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!isLocked) Press();
        else RefuseTouch();
    }

    public override void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>Flips the pop bumper; in a ball-run state the run is undone first.</summary>
    public override void Release()
    {
        if (!isPressed) return;
        var state = pinballManager?.boardState ?? BoardState.play;
        if (state is BoardState.pause or BoardState.ballComplete or BoardState.ball)
        {
            isUndoing = true;
            pinballManager?.Undo();
            animator?.SetTrigger("Up");
            SwitchPopDirection();
            RotatePop();
            isPressed = false;
            if (!isHit) isUndoing = false;
        }
        if (isUndoing) return;
        isPressed = false;
        animator?.SetTrigger("Up");
        SwitchPopDirection();
        RotatePop();
        PlayClip(release);
    }

    public override void OnHit(Ball ball)
    {
        if (!isHit) startingDirection = direction;
        isHit = true;
        SwitchPopDirection();
        StartRoutine(Blink());
        base.OnHit(ball);
    }

    /// <summary>The hit: light, and the body turns to its new facing only when the light goes out.</summary>
    public IEnumerator Blink()
    {
        yield return Wait.Seconds(0.04f);
        animator?.SetTrigger(anticipatedHit ? "Weak" : "Hit");
        SetTexturesOn();
        yield return Wait.Seconds(0.45f);
        SetTexturesOff();
        RotatePop();
    }

    public override IEnumerator DelayedBump(Direction dir)
    {
        yield return Wait.Seconds(0.05f);
        animator?.SetTrigger("Weak");
    }

    /// <summary>A hook for authored animation events.</summary>
    public void OnBump() => StartRoutine(BumpBlink());

    /// <summary>A weak bump with a short light, when a ball bounces against the pop bumper.</summary>
    public IEnumerator BumpBlink()
    {
        animator?.SetTrigger("Weak");
        SetTexturesOn();
        yield return Wait.Seconds(0.45f);
        SetTexturesOff();
    }

    /// <summary>A hint reveals the pop bumper: it turns to the hinted facing and stays lit.</summary>
    public IEnumerator HintBlink()
    {
        hintRevealed = true;
        yield return Wait.Seconds(0.04f);
        animator?.SetTrigger("Hit");
        SetTexturesOn();
        RotatePop();
    }

    public override IEnumerator FlashLights()
    {
        animator?.SetTrigger("Spin");
        yield return FlashSixTimes(SetTexturesOn, SetTexturesOff, SetTexturesOff);
    }

    /// <summary>
    /// Back to the facing before the run (an odd number of hits flipped it); a collision the run
    /// anticipated here is forgotten, so the next run's hits are full hits.
    /// </summary>
    public override void Undo()
    {
        anticipatedHit = false;
        if (isHit)
        {
            isHit = false;
            if (direction != startingDirection)
            {
                if (!isUndoing) animator?.SetTrigger("Hit");
                SwitchPopDirection();
                if (hintRevealed) SetTexturesOn();
                RotatePop();
            }
        }
        isUndoing = false;
    }
}

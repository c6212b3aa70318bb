namespace Quillmore.Game;

/// <summary>The diagonal bumper.</summary>
public class BumperInteractable : Interactable
{
    public SceneObject? glow;
    public AudioClip? bump;
    public SceneObject? shadowUL, shadowLL, shadowLR, shadowUR;
    public Renderer? mr_Bumper;
    public Texture? tex_BumperOff, tex_BumperOn;
    /// <summary>A rotating bumper has turned during the current run, from <see cref="startingDirection"/>.</summary>
    public bool hasRotated;
    public Direction startingDirection;

    public override void SetUpInteractable(AInteractable aI, World world, Block? b, int colorID)
    {
        base.SetUpInteractable(aI, world, b, colorID);
        if (isLocked && gameObject.collider != null) gameObject.collider.enabled = true;
    }

    public override void SetInteractableRotation(Direction dir)
    {
        direction = dir;
        ResetShadows();
        if ((int)dir < 0 || (int)dir > 3) return;
        Model.localEulerAngles = new Vector3(0, Directions.Angle(dir), 0);
        AlignShadow();
    }

    /// <summary>The part that shows the facing (the shadows stay level and are switched instead).</summary>
    public SceneObject Model => mr_Bumper?.gameObject ?? gameObject;

    /// <summary>
    /// Shows the one shadow that lies under the wedge as it stands in the world. Inside a piece the whole
    /// bumper turns with the piece, so the shadow is picked by where the body points, not by its facing
    /// alone, and never falls in the cell's empty half.
    /// </summary>
    public void AlignShadow()
    {
        float body = MathUtil.Wrap360(Model.eulerAngles.Y);
        SceneObject? best = null;
        float bestGap = float.MaxValue;
        foreach (var s in new[] { shadowLL, shadowUL, shadowUR, shadowLR })
        {
            if (s == null) continue;
            float gap = MathF.Abs(MathUtil.Wrap360(s.eulerAngles.Y - body + 180f) - 180f);
            if (gap < bestGap) { bestGap = gap; best = s; }
        }
        ResetShadows();
        best?.SetActive(true);
    }

    public void ResetShadows()
    {
        shadowUL?.SetActive(false);
        shadowLL?.SetActive(false);
        shadowLR?.SetActive(false);
        shadowUR?.SetActive(false);
    }

    /// <summary>A board bumper is locked: it shakes and plays the locked sound; a piece's bumper is handled by its piece.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        if (isLocked) RefuseTouch();
    }

    public override void ColorInteractable(World world, Block? currentBlock, int colorID)
    {
        (tex_BumperOff, tex_BumperOn) = LockColourTextures(isLocked, colorID, world.tex_LockedBumperOff, world.tex_LockedBumperOn,
            world.tex_BumperOff, world.tex_BumperOn);
        Show(mr_Bumper, tex_BumperOff);
    }

    public override void OnHit(Ball ball)
    {
        base.OnHit(ball);
        StartRoutine(Blink());
    }

    /// <summary>The bump and a quarter second of light and glow.</summary>
    public IEnumerator Blink()
    {
        animator?.SetTrigger(anticipatedHit ? "Bump_Weak" : "Bump");
        Show(mr_Bumper, tex_BumperOn);
        glow?.SetActive(true);
        yield return Wait.Seconds(0.25f);
        Show(mr_Bumper, tex_BumperOff);
        glow?.SetActive(false);
    }

    public override IEnumerator DelayedBump(Direction dir)
    {
        yield return Wait.Seconds(0.05f);
        animator?.SetTrigger("Bump_Weak");
    }

    /// <summary>
    /// A rotating bumper turned by the run goes back to its facing before the run; a collision the run
    /// anticipated here is forgotten, so the next run's hits bump at full strength.
    /// </summary>
    public override void Undo()
    {
        anticipatedHit = false;
        if (!hasRotated) return;
        hasRotated = false;
        Runtime.Tweens.Cancel(Model);
        SetInteractableRotation(startingDirection);
    }

    public override IEnumerator FlashLights() =>
        FlashSixTimes(() => Show(mr_Bumper, tex_BumperOn), () => Show(mr_Bumper, tex_BumperOff), () => Show(mr_Bumper, tex_BumperOff));

    public override void ToggleLights()
    {
        isLit = !isLit;
        Show(mr_Bumper, isLit ? tex_BumperOn : tex_BumperOff);
    }
}

namespace Quillmore.Game;

/// <summary>A goal toggle: each unlit toggle keeps the goal closed.</summary>
public class GoalToggleInteractable : Interactable
{
    public SceneObject? guideArrowGrp;
    public Renderer? guideArrow;
    public Renderer? mr_Background, mr_Ring, mr_Button;
    /// <summary>The lamp's mark: a hollow ring while unlit, a star while lit.</summary>
    public Renderer? stateMark;
    public Texture? tex_GoalToggleOff, tex_GoalToggleOn, tex_GoalToggleBlink;
    public bool isTutorial;
    public bool isBlink;

    public override void SetUpInteractable(AInteractable aI, World world, Block? b, int colorID)
    {
        base.SetUpInteractable(aI, world, b, colorID);
        // Runs after the base set-up so that a toggle starts unlocked; from then on ToggleLights
        // sets the lock along with the light.
        isLocked = false;
    }

    public override void ColorInteractable(World world, Block? currentBlock, int colorID)
    {
        tex_GoalToggleOff = world.tex_goalToggleOff;
        tex_GoalToggleOn = world.tex_goalToggleOn;
        ShowAll(tex_GoalToggleOff);
        ShowMark(Assets.ObjectMarks.Waiting(), tex_GoalToggleOff);
        if (guideArrow != null) guideArrow.material.color = world.goalToggleArrow;
    }

    /// <summary>The mark's width on a toggle at full size: the ring spans 0.3 of a cell around the lamp.</summary>
    public const float MarkScale = 0.5f;
    /// <summary>
    /// The mark's width on a toggle in the tray, where the piece is drawn at half size or less: the ring then
    /// reaches the toggle's rim (the ring's outer edge is 0.6 of the mark, the toggle's disc 0.86 of a cell),
    /// so the hollow ring or the star still reads at the size of a tray icon.
    /// </summary>
    public const float TrayMarkScale = 0.86f / 0.6f;

    /// <summary>
    /// The width of the state mark for a toggle whose piece is drawn at <paramref name="pieceScale"/>: the tray's
    /// size and below give <see cref="TrayMarkScale"/>, the board's full size <see cref="MarkScale"/>, and the
    /// growing and shrinking between them (a piece carried out of the tray or sent back) goes smoothly.
    /// </summary>
    public static float MarkScaleFor(float pieceScale)
    {
        float t = Math.Clamp((pieceScale - 0.5f) / 0.5f, 0f, 1f);
        return TrayMarkScale + (MarkScale - TrayMarkScale) * t;
    }

    protected internal override void Update()
    {
        if (piece == null || stateMark == null || piece.IsDestroyed) return;
        float m = MarkScaleFor(piece.gameObject.localScale.X);
        var mark = stateMark.gameObject;
        if (MathF.Abs(mark.localScale.X - m) > 1e-4f) mark.localScale = new Vector3(m, 1, m);
    }

    /// <summary>The lamp's mark for a state, in an ink that stands apart from the lamp's look in that state.</summary>
    void ShowMark(Texture mark, Texture? lamp)
    {
        if (stateMark == null) return;
        stateMark.material.SetTexture("_MainTex", mark);
        stateMark.material.color = Assets.ObjectMarks.InkOn(lamp);
    }

    /// <summary>
    /// A press goes in as any press does; a lit toggle (locked while lit, and every object after a win) cannot be
    /// put out by hand, so on the board the press is also refused where the player sees and hears it.
    /// </summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        Press();
        if (isLocked && piece == null) RefuseTouch();
    }

    public override void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>The first ball of a run lights and locks the toggle and counts it; later hits change nothing.</summary>
    public override void OnHit(Ball ball)
    {
        // If three balls hit in one run, the first lowers the goal count and the other two return
        // here, so one Undo restores it exactly.
        if (isHit) return;
        guideArrowGrp?.SetActive(false);
        ToggleLights();
        isHit = true;
        isBlink = false;
        base.OnHit(ball);
    }

    /// <summary>Dark and unlocked again, giving the goal count back.</summary>
    public override void Undo()
    {
        if (!isHit) return;
        if (isTutorial) guideArrowGrp?.SetActive(true);
        isHit = false;
        ToggleLights();
    }

    /// <summary>A hook for authored events: blinks until a cycle finds <see cref="isBlink"/> clear.</summary>
    public IEnumerator BlinkGoalToggle()
    {
        // isBlink is read only after a full cycle, so even when it is clear from the start the
        // toggle blinks once, for 1.5 seconds.
        while (true)
        {
            ShowAll(tex_GoalToggleBlink);
            yield return Wait.Seconds(0.75f);
            ShowAll(tex_GoalToggleOff);
            yield return Wait.Seconds(0.75f);
            if (!isBlink) yield break;
        }
    }

    /// <summary>
    /// Pulses the unlit toggle between its blink and dark looks, three times every two seconds, while
    /// <paramref name="keepOn"/> holds; then it shows its own state again (lit if a run has lit it meanwhile).
    /// </summary>
    public IEnumerator PulseWhileUnlit(Func<bool> keepOn)
    {
        while (keepOn() && !isLit)
        {
            ShowAll(tex_GoalToggleBlink ?? tex_GoalToggleOn);
            yield return Wait.Seconds(1f / 3f);
            if (isLit) break;
            ShowAll(tex_GoalToggleOff);
            yield return Wait.Seconds(1f / 3f);
        }
        ShowAll(isLit ? tex_GoalToggleOn : tex_GoalToggleOff);
    }

    protected void ShowAll(Texture? t)
    {
        Show(mr_Background, t); Show(mr_Ring, t); Show(mr_Button, t);
    }

    /// <summary>
    /// Swaps textures only, leaving isLit and the goal count alone; six rounds of 0.4 seconds take
    /// 2.4 seconds and end dark.
    /// </summary>
    public override IEnumerator FlashLights() =>
        FlashSixTimes(() => ShowAll(tex_GoalToggleOff), () => ShowAll(tex_GoalToggleOn), () => ShowAll(tex_GoalToggleOff));

    public override void ToggleLights()
    {
        var cellGlow = blockBehaviour?.block?.glow;
        if (isLit)
        {
            isLocked = false;
            isLit = false;
            ShowAll(tex_GoalToggleOff);
            ShowMark(Assets.ObjectMarks.Waiting(), tex_GoalToggleOff);
            cellGlow?.SetActive(false);
            pinballManager?.IncreaseGoalCount();
            animator?.SetTrigger("Off");
        }
        else
        {
            isLocked = true;
            isLit = true;
            ShowAll(tex_GoalToggleOn);
            ShowMark(Assets.ObjectMarks.Done(), tex_GoalToggleOn);
            cellGlow?.SetActive(true);
            pinballManager?.DecreaseGoalCount();
            animator?.SetTrigger("On");
        }
    }
}

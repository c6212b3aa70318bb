namespace Quillmore.Game;

/// <summary>The goal the balls must sink into.</summary>
public class GoalInteractable : Interactable
{
    public SceneObject? hitLines;
    public SceneObject? Block_A, Block_B;
    /// <summary>The arrow that shows the goal's entry side.</summary>
    public Renderer? goalDirectionArrow;
    public Animator? goalDecalAnimator;
    public SceneObject? Flag;
    public SceneObject? NorthPole;
    public AudioClip? goal, bump;
    public Texture? tex_GoalOff, tex_GoalOn;
    public Renderer? mr_Goal;
    public bool isOpen;
    /// <summary>The cross on the lid that shows the goal shut.</summary>
    public SceneObject? shutMark;
    public Color hitLinesColor;

    public override void SetUpInteractable(AInteractable aI, World world, Block? b, int colorID)
    {
        base.SetUpInteractable(aI, world, b, colorID);
        ShowFiller(tex_GoalOff);
        // The arrow shows the side the goal takes a ball from, whether it is open or shut.
        goalDirectionArrow?.gameObject.SetActive(true);
        ShowOpen(isOpen);
    }

    /// <summary>Opens or shuts the goal as the player sees it: the cross on the lid shows while it is shut.</summary>
    public void ShowOpen(bool open)
    {
        isOpen = open;
        shutMark?.SetActive(!open);
    }

    public override void ColorInteractable(World world, Block? currentBlock, int colorID)
    {
        var body = Block_A;
        if (currentBlock != null && currentBlock.blockColorID == 1 && Block_B != null)
        {
            Block_A?.SetActive(false);
            Block_B.SetActive(true);
            body = Block_B;
        }
        // A chosen body without a renderer leaves the earlier mr_Goal in use.
        mr_Goal = body?.renderer ?? mr_Goal;
        if (world.worldNum == 1) Flag?.SetActive(true);
        if (world.worldNum == 6) NorthPole?.SetActive(true);
        tex_GoalOff = world.tex_cabinetColors;
        tex_GoalOn = world.tex_cabinetColors_Bright;
        Show(mr_Goal, tex_GoalOff);
        tex_FillerBlock_On = world.tex_cabinetColors_Bright;
        tex_FillerBlock_Flipped = world.tex_cabinetColors_Bright;
        if (goalDirectionArrow != null) goalDirectionArrow.material.color = world.goalDirectionArrow;
    }

    public override void OnHit(Ball ball)
    {
        // The base OnHit is not called, so this hit neither picks nor plays a clip from the
        // world's sound set.
        if (burst != null) StartRoutine(BurstEffect());
    }

    public override IEnumerator BurstEffect()
    {
        // With a ball count of 1 nothing bursts; at 0 the base effect runs, after its own
        // burstDelay.
        if (pinballManager != null && pinballManager.ballCount <= 0) StartRoutine(base.BurstEffect());
        yield return null;
    }

    public override IEnumerator FlashLights()
    {
        // Nothing switches back to the off texture here, so the goal stays bright.
        Show(mr_Goal, tex_GoalOn);
        yield return null;
    }
}

namespace Quillmore.Game;

/// <summary>The pop bumper: turns the ball to its facing and flips to the opposite side on each hit.</summary>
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
    }

    public override void ColorInteractable(World world, Block? currentBlock, int colorID)
    {
        if (piece == null && colorID >= 0 && colorID < world.tex_PopBumperLockedOff.Count)
        {
            tex_BumperOff = world.tex_PopBumperLockedOff[colorID];
            tex_BumperOn = colorID < world.tex_PopBumperLockedOn.Count ? world.tex_PopBumperLockedOn[colorID] : world.tex_PopBumperOn;
        }
        else
        {
            tex_BumperOff = world.tex_PopBumperOff;
            tex_BumperOn = world.tex_PopBumperOn;
        }
        SetTexturesOff();
    }

    public void SetTexturesOn() => ShowAll(tex_BumperOn);
    public void SetTexturesOff() => ShowAll(tex_BumperOff);

    void ShowAll(Texture? t)
    {
        Show(mr_Base, t); Show(mr_Burst, t); Show(mr_Cap, t);
        Show(mr_InnerDisc, t); Show(mr_Lid, t); Show(mr_Ring, t);
    }

    public override IEnumerator FlashLights()
    {
        for (int i = 0; i < 6; i++)
        {
            SetTexturesOn();
            yield return Wait.Seconds(0.2f);
            SetTexturesOff();
            yield return Wait.Seconds(0.2f);
        }
        SetTexturesOff();
    }
}

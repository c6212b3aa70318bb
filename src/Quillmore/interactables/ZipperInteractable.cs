namespace Quillmore.Game;

/// <summary>A zipper: a belt that carries the ball along its facing. The belt scrolls slowly at rest and fast while the plunger is powered up.</summary>
public class ZipperInteractable : Interactable
{
    public Renderer? mr_Zipper;
    public Renderer? mr_ZipperBelt;
    /// <summary>The chevrons that point the way the belt runs.</summary>
    public Renderer? directionMark;
    public Texture? tex_Zipper_Off, tex_Zipper_On;
    public Texture? tex_ZipperBelt, tex_ZipperBelt_On;
    public float beltSpeedSlow = 8f;
    public float beltSpeedFast = 40f;
    public World? world;

    public override void ColorInteractable(World world, Block? currentBlock, int colorID)
    {
        this.world = world;
        Show(mr_Zipper, world.tex_Zipper_Off);
        Show(mr_ZipperBelt, world.tex_ZipperBelt, "_Alb");
        tex_Zipper_Off = world.tex_Zipper_Off;
        tex_Zipper_On = world.tex_Zipper_On;
        tex_ZipperBelt = world.tex_ZipperBelt;
        tex_ZipperBelt_On = world.tex_ZipperBelt_On;
    }

    public void SetTexturesOn()
    {
        Show(mr_Zipper, tex_Zipper_On);
        Show(mr_ZipperBelt, tex_ZipperBelt_On, "_Alb");
    }

    public void SetTexturesOff()
    {
        Show(mr_Zipper, tex_Zipper_Off);
        Show(mr_ZipperBelt, tex_ZipperBelt, "_Alb");
    }

    public void SetBeltSpeedFast() => mr_ZipperBelt?.material.SetFloat("_Speed", beltSpeedFast);
    public void SetBeltSpeedSlow() => mr_ZipperBelt?.material.SetFloat("_Speed", beltSpeedSlow);

    /// <summary>The belt takes a ball: it lights up for a moment and kicks.</summary>
    public override void OnHit(Ball ball)
    {
        isHit = true;
        StartRoutine(Blink());
        animator?.SetTrigger("Flip");
        base.OnHit(ball);
    }

    public IEnumerator Blink()
    {
        yield return Wait.Seconds(0.04f);
        SetTexturesOn();
        yield return Wait.Seconds(0.45f);
        SetTexturesOff();
    }

    public override IEnumerator FlashLights() => FlashSixTimes(SetTexturesOn, SetTexturesOff, SetTexturesOff);
}

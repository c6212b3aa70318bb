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
        if (isLocked && gameObject.collider != null) gameObject.collider.enabled = true;
    }

    public override void SetInteractableRotation(Direction dir)
    {
        direction = dir;
        if ((int)dir < 0 || (int)dir > 3) return;
        if (rotationOffset != null) rotationOffset.localEulerAngles = new Vector3(0, Directions.Angle(dir), 0);
        if (shadow != null) shadow.localPosition = ShadowPosition(dir);
    }

    /// <summary>Swings the turning part to the facing's angle (0.2 s, spring) and moves the shadow with it.</summary>
    public virtual void RotateFlipper()
    {
        if ((int)direction < 0 || (int)direction > 3) return;
        if (rotationOffset != null)
            Runtime.Tweens.RotateLocal(rotationOffset, new Vector3(0, Directions.Angle(direction), 0), 0.2f).SetEase(Ease.spring);
        if (shadow != null) Runtime.Tweens.MoveLocal(shadow, ShadowPosition(direction), 0.2f);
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
        if (piece == null && colorID >= 0 && colorID < world.tex_FlipperLockedOff.Count)
        {
            tex_FlipperOff = world.tex_FlipperLockedOff[colorID];
            tex_FlipperOn = colorID < world.tex_FlipperLockedOn.Count ? world.tex_FlipperLockedOn[colorID] : world.tex_FlipperOn;
        }
        else
        {
            tex_FlipperOff = world.tex_FlipperOff;
            tex_FlipperOn = world.tex_FlipperOn;
        }
        SetTexturesOff();
    }

    public void SetTexturesOn() => ShowAll(tex_FlipperOn);
    public void SetTexturesOff() => ShowAll(tex_FlipperOff);

    void ShowAll(Texture? t)
    {
        Show(mr_Bumper, t); Show(mr_CenterPeg, t); Show(mr_Core, t); Show(mr_L_Peg, t); Show(mr_R_Peg, t);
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

    public override void ToggleLights()
    {
        isLit = !isLit;
        if (isLit) SetTexturesOn(); else SetTexturesOff();
    }
}

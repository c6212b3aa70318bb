namespace Quillmore.Game;

/// <summary>A ball dispenser: puts a further ball into play when its switch is hit.</summary>
public class BallDispenserInteractable : Interactable
{
    public Behaviour? ballDispenserManager;
    public SceneObject? shadowUL, shadowLL, shadowLR, shadowUR;
    public Renderer? mr_Base;
    public Texture? tex_DispenserOff, tex_DispenserOn;
    public float halfBlockWidth = 0.5f;

    public override void SetInteractableRotation(Direction dir)
    {
        direction = dir;
        ResetShadows();
        if ((int)dir < 0 || (int)dir > 3) return;
        (mr_Base?.gameObject ?? gameObject).localEulerAngles = new Vector3(0, Directions.Angle(dir), 0);
        CornerShadow(dir, shadowLL, shadowUL, shadowUR, shadowLR)?.SetActive(true);
    }

    public void ResetShadows()
    {
        shadowUL?.SetActive(false);
        shadowLL?.SetActive(false);
        shadowLR?.SetActive(false);
        shadowUR?.SetActive(false);
    }

    public override void ColorInteractable(World world, Block? currentBlock, int colorID)
    {
        tex_DispenserOff = world.tex_Dispenser_Off;
        tex_DispenserOn = world.tex_Dispenser_On;
        Show(mr_Base, tex_DispenserOff);
    }
}

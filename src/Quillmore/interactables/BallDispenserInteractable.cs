namespace Quillmore.Game;

/// <summary>A ball dispenser: puts a further ball into play, in its facing, when a dispenser switch is hit.</summary>
public class BallDispenserInteractable : Interactable
{
    public BallDispenserManager? ballDispenserManager;
    public SceneObject? shadowUL, shadowLL, shadowLR, shadowUR;
    public Renderer? mr_Base;
    public Texture? tex_DispenserOff, tex_DispenserOn;
    /// <summary>Height above the cell at which the dispensed ball starts.</summary>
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

    /// <summary>Launches a ball from this cell in the dispenser's facing and lights up briefly.</summary>
    public void DispenseBall()
    {
        var cell = currentBlock;
        if (cell == null) return;
        var p = cell.gameObject.position;
        ballDispenserManager?.LaunchBall(new Vector3(p.X, p.Y + halfBlockWidth, p.Z), cell, direction);
        // The run's undo revisits this cell.
        var u = pinballManager?.currentUndo;
        if (u != null && u.isBall) u.blocksList.Add(cell);
        StartRoutine(Blink());
    }

    /// <summary>The dispense: its animation and a quarter of a second lit.</summary>
    public IEnumerator Blink()
    {
        animator?.SetTrigger("Dispense");
        Show(mr_Base, tex_DispenserOn);
        yield return Wait.Seconds(0.25f);
        Show(mr_Base, tex_DispenserOff);
    }

    /// <summary>The cell one step from this dispenser's cell, or none beyond the board's edge.</summary>
    public Block? GetNeighborBlock(Direction dir) => currentBlock == null ? null : BlockBehaviour.NeighborOf(currentBlock, dir);
}

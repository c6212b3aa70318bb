namespace Quillmore.Game;

/// <summary>
/// A dispenser switch: the first ball to hit it in a run lights and locks it, and every ball dispenser of the
/// board puts out a ball. Further hits in the same run change nothing; the undo of the run turns it off.
/// </summary>
public class DispenserSwitchInteractable : Interactable
{
    public List<Block> dispenserBlockList = new();
    public Renderer? mr_Base, mr_Button;
    /// <summary>The button's mark: a hollow ring until a ball has used the switch in this run, then a star.</summary>
    public Renderer? stateMark;
    public Texture? tex_DispenserSwitchOff, tex_DispenserSwitchOn;
    public bool isBlink;

    public override void SetUpInteractable(AInteractable aI, World world, Block? b, int colorID)
    {
        base.SetUpInteractable(aI, world, b, colorID);
        isLocked = false;
    }

    public override void ColorInteractable(World world, Block? currentBlock, int colorID)
    {
        tex_DispenserSwitchOff = world.tex_Dispenser_Off;
        tex_DispenserSwitchOn = world.tex_Dispenser_On;
        Show(mr_Base, tex_DispenserSwitchOff);
        Show(mr_Button, tex_DispenserSwitchOff);
        ShowMark(Assets.ObjectMarks.Waiting(), tex_DispenserSwitchOff);
    }

    /// <summary>The button's mark for a state, in an ink that stands apart from the button's look in that state.</summary>
    void ShowMark(Texture mark, Texture? button)
    {
        if (stateMark == null) return;
        stateMark.material.SetTexture("_MainTex", mark);
        stateMark.material.color = Assets.ObjectMarks.InkOn(button);
    }

    /// <summary>Pressing the switch by hand only presses it: it never dispenses.</summary>
    public override void OnPointerDown(PointerEventData eventData) => Press();
    public override void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>Collects the cells holding a ball dispenser, once per dispenser.</summary>
    public void FindDispenser(List<Block?> blockList)
    {
        // A switch of a tray piece stands on no cell yet (whatever its cell field says), so no cell is its own.
        var own = piece == null ? currentBlock : null;
        foreach (var cell in blockList)
        {
            if (cell == null || (own != null && cell.gridLoc == own.gridLoc)) continue;
            foreach (var i in cell.interactablesList)
                if (i.interactableType == InteractableType.dispenser) dispenserBlockList.Add(cell);
        }
    }

    public override void OnHit(Ball ball)
    {
        if (isHit) return;
        ToggleLights();
        isHit = true;
        isBlink = false;
        foreach (var cell in dispenserBlockList)
        {
            if (cell == null || cell.IsDestroyed || cell.interactablesList.Count == 0) continue;
            (cell.interactablesList[0] as BallDispenserInteractable)?.DispenseBall();
        }
        base.OnHit(ball);
    }

    /// <summary>Lit and locked with the cell's glow on, or dark and free again.</summary>
    public override void ToggleLights()
    {
        var glow = blockBehaviour?.block?.glow;
        if (isLit)
        {
            isLocked = false;
            isLit = false;
            Show(mr_Base, tex_DispenserSwitchOff);
            Show(mr_Button, tex_DispenserSwitchOff);
            ShowMark(Assets.ObjectMarks.Waiting(), tex_DispenserSwitchOff);
            glow?.SetActive(false);
            animator?.SetTrigger("Off");
        }
        else
        {
            isLocked = true;
            isLit = true;
            Show(mr_Base, tex_DispenserSwitchOn);
            Show(mr_Button, tex_DispenserSwitchOn);
            ShowMark(Assets.ObjectMarks.Done(), tex_DispenserSwitchOn);
            glow?.SetActive(true);
            animator?.SetTrigger("On");
        }
    }

    /// <summary>Back to dark and unlocked after the run that hit it; its balls go with the run's undo.</summary>
    public override void Undo()
    {
        if (!isHit) return;
        isHit = false;
        ToggleLights();
    }
}

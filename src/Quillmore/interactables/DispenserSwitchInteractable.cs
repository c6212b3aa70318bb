namespace Quillmore.Game;

/// <summary>A dispenser switch: hitting it makes the board's dispensers put out a ball.</summary>
public class DispenserSwitchInteractable : Interactable
{
    public List<Block> dispenserBlockList = new();
    public Renderer? mr_Base, mr_Button;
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
    }

    /// <summary>Collects the cells holding a ball dispenser, once per dispenser.</summary>
    public void FindDispenser(List<Block?> blockList)
    {
        foreach (var cell in blockList)
        {
            if (cell == null || (currentBlock != null && cell.gridLoc == currentBlock.gridLoc)) continue;
            foreach (var i in cell.interactablesList)
                if (i.interactableType == InteractableType.dispenser) dispenserBlockList.Add(cell);
        }
    }
}

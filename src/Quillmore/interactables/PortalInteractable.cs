namespace Quillmore.Game;

/// <summary>One end of a portal pair.</summary>
public class PortalInteractable : Interactable
{
    public Block? portalBlockPair;
    public AudioClip? enterPortal, exitPortal, ballHit, ballWhoosh;
    public Renderer? mr_Arrows, mr_Outline, mr_Pipe, mr_Abyss, mr_portalBock;
    public Texture? tex_PortalOff, tex_PortalOn;
    public Texture? tex_Cabinet_Off, tex_Cabinet_On;

    public override void SetUpInteractable(AInteractable aI, World world, Block? b, int colorID)
    {
        base.SetUpInteractable(aI, world, b, colorID);
        currentBlock = b;
    }

    public override void ColorInteractable(World world, Block? currentBlock, int colorID)
    {
        tex_PortalOff = world.tex_PortalOff;
        tex_PortalOn = world.tex_PortalOn;
        tex_Cabinet_Off = world.tex_cabinetColors;
        tex_Cabinet_On = world.tex_cabinetColors_Bright;
        Show(mr_Pipe, tex_PortalOff);
        Show(mr_Abyss, world.tex_PortalTube, "_Alb");
    }

    /// <summary>Links this portal to the other portal cell of the board (the last one in list order).</summary>
    public void FindPortalPair(List<Block?> blockList)
    {
        foreach (var cell in blockList)
        {
            if (cell == null || (currentBlock != null && cell.gridLoc == currentBlock.gridLoc)) continue;
            foreach (var i in cell.interactablesList)
                if (i.interactableType == InteractableType.portal) portalBlockPair = cell;
        }
    }

    /// <summary>The cell beyond the paired portal in direction <paramref name="dir"/> (the simulation fills this in).</summary>
    public virtual Block? GetPortalNeighborBlock(Direction dir) => null;
}

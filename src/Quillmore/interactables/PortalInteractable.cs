namespace Quillmore.Game;

/// <summary>One end of a portal pair: a ball going in comes out of the paired portal's cell.</summary>
public class PortalInteractable : Interactable
{
    public Block? portalBlockPair;
    public AudioClip? enterPortal, exitPortal, ballHit, ballWhoosh;
    public Renderer? mr_Arrows, mr_Outline, mr_Pipe, mr_Abyss, mr_portalBock;
    public Texture? tex_PortalOff, tex_PortalOn;
    public Texture? tex_Cabinet_Off, tex_Cabinet_On;
    /// <summary>Which pair of the board this portal belongs to (0 for the first pair): its mark and ring colour.</summary>
    public int pairIndex;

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

    /// <summary>Wears the mark and ring colour of pair <paramref name="pair"/>, shared with its partner only.</summary>
    public void ShowPair(int pair)
    {
        pairIndex = pair;
        mr_Arrows?.material.SetTexture("_MainTex", Assets.ObjectMarks.Pair(pair));
        if (mr_Outline != null) mr_Outline.material.color = Assets.ObjectMarks.PairColor(pair);
    }

    /// <summary>
    /// Numbers the board's portal pairs in list order: a portal and the one it leads to share a number, and a
    /// portal whose partner leads on elsewhere (three or more portals) takes its partner's number too, so every
    /// mark names the portal a ball comes out of.
    /// </summary>
    public static void NumberPairs(IEnumerable<PortalInteractable> portals)
    {
        var byCell = new Dictionary<Block, int>();
        int next = 0;
        foreach (var p in portals)
        {
            if (p.currentBlock == null) continue;
            if (!byCell.TryGetValue(p.currentBlock, out int pair))
            {
                pair = p.portalBlockPair != null && byCell.TryGetValue(p.portalBlockPair, out int partner) ? partner : next++;
                byCell[p.currentBlock] = pair;
            }
            if (p.portalBlockPair != null) byCell.TryAdd(p.portalBlockPair, pair);
            p.ShowPair(pair);
        }
    }

    /// <summary>
    /// The cell one step from the paired portal's cell in <paramref name="dir"/>, or none beyond the board's edge or
    /// when the portal has no partner.
    /// </summary>
    public Block? GetPortalNeighborBlock(Direction dir)
    {
        var pair = portalBlockPair;
        if (pair == null) return null;
        return BlockBehaviour.NeighborOf(pair, dir);
    }

    /// <summary>A ball going in or coming out: the world's portal sound and burst, then the spin and the lit pipe.</summary>
    public override void OnHit(Ball ball)
    {
        base.OnHit(ball);
        StartRoutine(Blink());
    }

    public IEnumerator Blink()
    {
        PlayClip(enterPortal);
        animator?.SetTrigger("Spin");
        Show(mr_Pipe, tex_PortalOn);
        yield return Wait.Seconds(0.45f);
        Show(mr_Pipe, tex_PortalOff);
    }

    public override IEnumerator FlashLights() =>
        FlashSixTimes(() => Show(mr_Pipe, tex_PortalOn), () => Show(mr_Pipe, tex_PortalOff), () => Show(mr_Pipe, tex_PortalOff));
}

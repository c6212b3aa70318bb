namespace Quillmore.Game;

/// <summary>A marker carrying a switch number. It takes no set-up at all: the level flow never reads it.</summary>
public class SwitchInteractable : Interactable
{
    public int switchID;

    public override void SetUpInteractable(AInteractable aI, World world, Block? b, int colorID) { }
}

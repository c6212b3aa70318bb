namespace Quillmore.Game;

/// <summary>Board snapshots ("SavedLevel" keys). Writing and re-applying them comes with the pieces work; nothing in the level flow calls them.</summary>
public class SavePinballBoardUtility : Behaviour
{
    public PinballBuilder? pinballBuilder;
    public PinballManager? pinballManager;
}

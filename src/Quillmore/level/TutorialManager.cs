namespace Quillmore.Game;

/// <summary>The tutorial aids. They come with the tutorial work; until then a tutorial level builds none.</summary>
public class TutorialManager : Behaviour
{
    public PinballBuilder? pinballBuilder;

    /// <summary>Builds the tutorial overlay of a level (none yet).</summary>
    public virtual void SetUpTutorial(int worldNum, int levelNum) { }

    /// <summary>Removes the tutorial objects of the current level (none yet).</summary>
    public virtual void RemoveTutorial() { }
}

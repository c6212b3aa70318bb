namespace Quillmore.Game;

/// <summary>The review prompt shown after worlds 2 and 5. A thin version: it has no panel yet and closes at once into the next world.</summary>
public class GoogleRatingManager : Behaviour
{
    public PinballManager? pinballManager;
    public bool shown;

    /// <summary>Shows the prompt; with no panel it continues with the next world straight away.</summary>
    public virtual void ShowPrompt()
    {
        shown = true;
        pinballManager ??= FindObjectOfType<PinballManager>();
        if (pinballManager != null) StartRoutine(pinballManager.SetUpNextWorld());
    }
}

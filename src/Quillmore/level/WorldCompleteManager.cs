namespace Quillmore.Game;

/// <summary>
/// The world-complete panel. For now a plain panel with the world's title and a next-world button bound
/// to <see cref="PinballManager.NextWorldButton"/>; the full panel comes with its own work.
/// </summary>
public class WorldCompleteManager : Behaviour
{
    public UICanvas? canvas;
    public UIElement? worldCompleteCanvas;
    public UIText? worldText;
    public UIButton? nextWorldButton;
    public UIButton? homeButton;
    public PinballManager? pinballManager;
    public bool worldCompleteOn;
    public World? shownWorld;

    protected override void Awake()
    {
        pinballManager = FindObjectOfType<PinballManager>();
        canvas = gameObject.GetComponent<UICanvas>() ?? gameObject.AddComponent(new UICanvas());
        canvas.sortingOrder = 10;
        var panel = new UIImage("World Complete", new Color(0, 0, 0, 0.6f))
        {
            anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero, raycastTarget = true,
        };
        worldText = panel.Add(new UIText("World Text", "", 90) { anchoredPosition = new Vector2(0, -120), sizeDelta = new Vector2(1200, 140), bold = true });
        nextWorldButton = panel.Add(new UIButton("Next World", new Color(1, 1, 1, 1))
        {
            anchoredPosition = new Vector2(0, 120), sizeDelta = new Vector2(420, 120), caption = "Next World", iconColor = Color.black,
        });
        nextWorldButton.onClick += () => (pinballManager ??= FindObjectOfType<PinballManager>())?.NextWorldButton();
        canvas.Add(panel);
        worldCompleteCanvas = panel;
        panel.SetActive(false);
    }

    /// <summary>Shows the panel for the finished world.</summary>
    public virtual void TurnOnCanvas(World world)
    {
        shownWorld = world;
        if (worldText != null) worldText.text = world.worldNum == 11 ? "!?! Complete" : $"World {world.worldNum + 1} Complete";
        if (worldCompleteCanvas != null)
        {
            worldCompleteCanvas.SetActive(true);
            worldCompleteCanvas.alpha = 1f;
        }
    }

    /// <summary>Hides the panel.</summary>
    public virtual void TurnOffCanvas()
    {
        worldCompleteCanvas?.SetActive(false);
    }

    public bool IsShowing => worldCompleteCanvas?.activeSelf ?? false;
}

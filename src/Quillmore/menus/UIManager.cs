namespace Quillmore.Game;

/// <summary>
/// The game screen's interface buttons and the fade box. A thin version: the buttons (home, undo,
/// restart, hint) and a fade box; colours, dark mode and the full widget set come with the interface work.
/// </summary>
public class UIManager : Behaviour
{
    /// <summary>The screen's buttons; index 1 is the undo button.</summary>
    public List<UIButton> buttons = new();
    /// <summary>The overlay canvas the fade box goes on.</summary>
    public UICanvas? overlayCanvas;
    /// <summary>The dark-mode switch state.</summary>
    public bool darkModeOn;
    public UIImage? fadeBox;

    /// <summary>Creates the full-screen fade box on the overlay canvas in the given colour.</summary>
    public UIImage? CreateFadeBox(Color color)
    {
        if (overlayCanvas == null) return null;
        fadeBox = new UIImage("Fade Box", color) { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero, raycastTarget = true };
        overlayCanvas.Add(fadeBox);
        return fadeBox;
    }

    public void EnableButtons(bool on)
    {
        foreach (var b in buttons) b.interactable = on;
    }

    /// <summary>Recolours the interface for a world (the full recolouring comes with the interface work).</summary>
    public virtual void ColorUI(World world) { }
}

namespace Quillmore.Game;

/// <summary>A tray slot's icon with its highlight.</summary>
public sealed class TrayIcon : Behaviour
{
    public SceneObject? highlight;
    public Renderer? icon;

    public void ShowHighlight() => highlight?.SetActive(true);
    public void HideHighlight() => highlight?.SetActive(false);
}

namespace Quillmore.Game;

/// <summary>The pointer or virtual gamepad cursor. A thin version; the input work fills it in.</summary>
public class CursorManager : Behaviour
{
    public bool useKeyboard;
    public bool isGame;
    public UIElement? cursorTransform;
    public UIElement? canvasTransform;
    public UICanvas? canvas;
    public GameControlSchemeManager? schemeManager;
    public PinballBuilder? pinballBuilder;
}

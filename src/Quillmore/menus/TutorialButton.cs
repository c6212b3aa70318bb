namespace Quillmore.Game;

/// <summary>
/// The prompt of a tutorial aid: a key cap or a round gamepad button with its caption, an outer ring
/// in the world's shadow colour around an inner face in its interface colour.
/// </summary>
public class TutorialButton : UIElement
{
    public readonly UIImage OuterCircle;
    public readonly UIImage InnerCircle;
    public readonly UIText textMesh;

    public TutorialButton(string name, bool round, Vector2 size) : base(name)
    {
        sizeDelta = size;
        var shape = round ? ImageShape.Circle : ImageShape.RoundedRect;
        OuterCircle = Add(new UIImage(name + " Outer", Color.black) { shape = shape, cornerRadius = 0.3f, anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        InnerCircle = Add(new UIImage(name + " Inner", Color.white) { shape = shape, cornerRadius = 0.3f, anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(-12, -12) });
        textMesh = Add(new UIText(name + " Text", "", size.Y * 0.45f) { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(-16, 0), bold = true });
    }

    public override string? inspectText => textMesh.text;

    /// <summary>Colours the prompt for a world and sets its caption.</summary>
    public void ColorButton(World world, string newText)
    {
        OuterCircle.color = world.UIShadowColor;
        InnerCircle.color = world.UIBackgroundColor;
        textMesh.color = world.UIIconColor;
        textMesh.text = newText;
    }
}

namespace Quillmore.Game;

/// <summary>The game screen's input actions and control prompts. A thin version; the input work fills it in.</summary>
public class GameControlSchemeManager : Behaviour
{
    public string shownPrompts = "";

    public virtual void ShowKeyboardUI() => shownPrompts = "keyboard";
    public virtual void ShowGamepadIcons() => shownPrompts = "gamepad";
    public virtual void ShowMouseUI() => shownPrompts = "mouse";
}

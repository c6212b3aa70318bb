namespace Quillmore.Game;

/// <summary>What the level-select screen offers its input manager: the three corner buttons and whether a panel is open.</summary>
public interface ILevelSelectMenu
{
    bool settingsOn { get; }
    bool infoOn { get; }
    void LevelSelectButton();
    void SettingsButton();
    void InfoButton();
}

/// <summary>The settings panel's quit logic.</summary>
public interface ISettingsMenu
{
    void QuitButton();
}

/// <summary>The world carousel: 0 scrolls one world to the left, 1 one to the right.</summary>
public interface IWorldScroller
{
    void ScrollTo(int side);
}

/// <summary>The level-select screen's input manager: every handler is on the performed phase.</summary>
public class LevelSelectControlSchemeManager : ControlSchemeManager
{
    public InputAction? quitAction, LevelSelectButtonAction, SettingsButtonAction, InfoButtonAction,
        worldScrollLeftAction, worldScrollRightAction, enterAction, useKeyboardAction, customButtonAction;
    public ILevelSelectMenu? levelSelectManager;
    public CursorManager? cursorManager;
    public ISettingsMenu? settingsManager;
    public IWorldScroller? swipe;

    public override void SetUpBindings()
    {
        levelSelectManager ??= FindObjectOfType<ILevelSelectMenu>();
        cursorManager = PlayerConfigurationManager.Find(Runtime)?.cursorManager;
        settingsManager ??= FindObjectOfType<ISettingsMenu>();
        swipe ??= FindObjectOfType<IWorldScroller>();
        quitAction = Bind("Quit", Quit);
        enterAction = Bind("Enter", Enter);
        LevelSelectButtonAction = Bind("LevelSelectButton", LevelSelectButton);
        SettingsButtonAction = Bind("SettingsButton", SettingsButton);
        InfoButtonAction = Bind("InfoButton", InfoButton);
        worldScrollLeftAction = Bind("WorldScrollLeft", WorldScrollLeft);
        worldScrollRightAction = Bind("WorldScrollRight", WorldScrollRight);
        useKeyboardAction = Bind("UseKeyboard", UseKeyboard);
        customButtonAction = Bind("CustomButton", CustomButton);
    }

    /// <summary>Opens the custom panel (the players' own levels).</summary>
    public void CustomButton(InputActionContext context) => (levelSelectManager as LevelSelectManager)?.CustomButton();

    /// <summary>The settings manager's quit logic, whatever panel is showing.</summary>
    public void Quit(InputActionContext context) => settingsManager?.QuitButton();

    /// <summary>Nothing: buttons react to the event system's own submit.</summary>
    public void Enter(InputActionContext context) { }

    public void LevelSelectButton(InputActionContext context) => levelSelectManager?.LevelSelectButton();

    public void SettingsButton(InputActionContext context) => levelSelectManager?.SettingsButton();

    public void InfoButton(InputActionContext context) => levelSelectManager?.InfoButton();

    bool PanelOpen => levelSelectManager != null && (levelSelectManager.settingsOn || levelSelectManager.infoOn || levelSelectManager is LevelSelectManager { customOn: true });

    public void WorldScrollLeft(InputActionContext context)
    {
        if (!PanelOpen) swipe?.ScrollTo(0);
    }

    public void WorldScrollRight(InputActionContext context)
    {
        if (!PanelOpen) swipe?.ScrollTo(1);
    }

    public void UseKeyboard(InputActionContext context) { }
}

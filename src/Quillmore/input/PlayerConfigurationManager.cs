namespace Quillmore.Game;

/// <summary>
/// The run-wide object that survives every screen change: the player input, the interface event system,
/// the cursor manager and the build flags. A thin version; the input work fills it in.
/// </summary>
public class PlayerConfigurationManager : Behaviour
{
    public bool isMobileBuild;
    public bool isDemoBuild;
    public bool isVRBuild;
    public UIEventSystem? eventSystem;
    public CursorManager? cursorManager;
    /// <summary>The camera the player input uses.</summary>
    public Camera? playerCamera;

    protected override void Awake()
    {
        eventSystem = Runtime.EventSystem;
        cursorManager = gameObject.GetComponent<CursorManager>() ?? gameObject.AddComponent(new CursorManager());
    }

    /// <summary>The one instance, if it exists.</summary>
    public static PlayerConfigurationManager? Find(GameRuntime rt) => rt.Scene.FindObjectOfType<PlayerConfigurationManager>();
}

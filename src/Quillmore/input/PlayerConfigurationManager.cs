namespace Quillmore.Game;

/// <summary>
/// The run-wide object that survives every screen change: the player input with its actions, the
/// interface event system, the cursor manager, the language list and the build flags. Every screen
/// creates one; the first one stays and later ones remove themselves, so each screen finds the first.
/// </summary>
public class PlayerConfigurationManager : Behaviour
{
    /// <summary>The player input: the action set and the current control scheme.</summary>
    public InputSystem Input = null!;
    public UIEventSystem? eventSystem;
    public CursorManager? cursorManager;
    /// <summary>The interface languages, in the order of the stored "Language" number.</summary>
    public LanguagesList? languagesList;
    /// <summary>The game-services client and the review facility of this run (local ones on the desktop).</summary>
    public IGameServicesClient? gameServices;
    public IReviewFacility? reviewFacility;
    public bool isDemoBuild;
    public bool isMobileBuild;
    public bool isVRBuild;
    /// <summary>The level select's run-long memory: the global number of the level button last chosen, and the copy of "HighestLevel".</summary>
    public int levelSelectCurrentLevel = 1, levelSelectTopPassedLevel;
    /// <summary>The camera the player input turns pointer positions into rays with.</summary>
    public Camera? playerCamera;

    /// <summary>Set on the copy that found an earlier instance and removed itself.</summary>
    public bool isDuplicate { get; private set; }

    protected override void Awake()
    {
        Input = Runtime.Input;
        eventSystem = Runtime.EventSystem;
        var first = Find(Runtime, except: this);
        if (first != null)
        {
            // The first one stays; this copy and everything on its object go.
            isDuplicate = true;
            first.AssignCamera();
            enabled = false;
            gameObject.Destroy();
            return;
        }
        var root = gameObject;
        while (root.parent != null) root = root.parent;
        root.DontDestroyOnLoad = true;
        GameInputBindings.Install(Input);
        cursorManager = gameObject.GetComponent<CursorManager>() ?? gameObject.AddComponent(new CursorManager());
        AssignCamera();
    }

    protected override void Start() => AssignCamera();

    protected internal override void Update()
    {
        // A new screen brings a new camera.
        if (playerCamera == null || playerCamera.IsDestroyed) AssignCamera();
    }

    /// <summary>Gives the player input the screen's first camera when it has none (or its camera went with an old screen).</summary>
    public void AssignCamera()
    {
        if (playerCamera == null || playerCamera.IsDestroyed || !playerCamera.IsAttached || playerCamera.gameObject.IsDestroyed)
            playerCamera = Scene.FindCamera();
    }

    /// <summary>The shared instance of a running game, if one exists.</summary>
    public static PlayerConfigurationManager? Find(GameRuntime rt) => Find(rt, except: null);

    /// <summary>The shared instance (the same as <see cref="Find(GameRuntime)"/>).</summary>
    public static PlayerConfigurationManager? Instance(GameRuntime rt) => Find(rt, except: null);

    // The instance found last, per game: every object of a board asks for it while it is built, and
    // walking every behaviour each time made building grow with the square of the object count.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameRuntime, PlayerConfigurationManager> s_found = new();

    static PlayerConfigurationManager? Find(GameRuntime rt, PlayerConfigurationManager? except)
    {
        if (s_found.TryGetValue(rt, out var known) && known != except && Usable(known)) return known;
        foreach (var p in rt.Scene.FindObjectsOfType<PlayerConfigurationManager>())
        {
            if (p == except || p.isDuplicate) continue;
            s_found.AddOrUpdate(rt, p);
            return p;
        }
        return null;
    }

    /// <summary>What the scene's own search would accept: attached, alive, active and not a removed copy.</summary>
    static bool Usable(PlayerConfigurationManager p) =>
        p.IsAttached && !p.IsDestroyed && !p.isDuplicate && p.gameObject.activeInHierarchy;
}

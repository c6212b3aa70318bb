namespace Quillmore.Game;

/// <summary>The client configuration handed to the game service at sign-in (the default one on the desktop).</summary>
public sealed record ClientConfiguration(string name)
{
    public static ClientConfiguration Default { get; } = new("default");
}

/// <summary>How sign-in may prompt the player.</summary>
public enum SignInInteractivity { NoPrompt, CanPromptOnce, CanPromptAlways }

public enum SignInStatus { Success, Canceled, Failed }

/// <summary>The game-services client as the game calls it: sign-in, achievement progress, its own achievements view.</summary>
public interface IGameServicesClient
{
    void Initialize(ClientConfiguration configuration);
    void Activate();
    void Authenticate(SignInInteractivity interactivity, System.Action<SignInStatus> callback);
    void ReportProgress(string achievementId, double percent, System.Action<bool> callback);
    void ShowAchievementsUI(System.Action fallbackView);
}

/// <summary>A request of the review facility that finishes some frames later.</summary>
public sealed class ReviewRequest
{
    public bool IsDone { get; private set; }
    public bool Failed { get; private set; }
    public object? Result { get; private set; }

    public void Complete(object? result) { Result = result; IsDone = true; }
    public void Fail() { Failed = true; IsDone = true; }
}

/// <summary>The in-app review facility: request a review flow, then launch it with the token the request returned.</summary>
public interface IReviewFacility
{
    ReviewRequest RequestReviewFlow();
    ReviewRequest LaunchReviewFlow(object token);
}

/// <summary>
/// The desktop's game service: signing in always succeeds, and an achievement reported at 100 percent
/// is kept in the save store under "Achievement" + its identifier. Its achievements view is the
/// settings' achievements panel.
/// </summary>
public sealed class LocalGameServices : IGameServicesClient
{
    readonly GameRuntime _runtime;

    public LocalGameServices(GameRuntime runtime) => _runtime = runtime;

    public ClientConfiguration? configuration { get; private set; }
    public bool active { get; private set; }
    public bool signedIn { get; private set; }

    public static string Key(string achievementId) => "Achievement" + achievementId;

    public void Initialize(ClientConfiguration c) => configuration = c;
    public void Activate() => active = true;

    public void Authenticate(SignInInteractivity interactivity, System.Action<SignInStatus> callback)
    {
        signedIn = true;
        callback(SignInStatus.Success);
    }

    public void ReportProgress(string achievementId, double percent, System.Action<bool> callback)
    {
        if (percent >= 100) _runtime.Save.Save(Key(achievementId), true);
        callback(true);
    }

    public bool IsUnlocked(string achievementId) => _runtime.Save.Load(Key(achievementId), false);

    public void ShowAchievementsUI(System.Action fallbackView) => fallbackView();
}

/// <summary>
/// The desktop's review facility: there is no store to open, so the flow is the prompt itself; the
/// request succeeds at once and the launch a frame later.
/// </summary>
public sealed class LocalReviewFacility : IReviewFacility
{
    public int requests, launches;

    public ReviewRequest RequestReviewFlow()
    {
        requests++;
        var r = new ReviewRequest();
        r.Complete(new object());
        return r;
    }

    public ReviewRequest LaunchReviewFlow(object token)
    {
        launches++;
        var r = new ReviewRequest();
        r.Complete(null);
        return r;
    }
}

/// <summary>The game service's achievement identifiers, one per world.</summary>
public static class GPGSIds
{
    public const string achievement_an_apple_a_day = "quillmore.world.00";
    public const string achievement_no_ifs_ands_or_putts = "quillmore.world.01";
    public const string achievement_to_the_moon_and_back = "quillmore.world.02";
    public const string achievement_lifes_a_beach = "quillmore.world.03";
    public const string achievement_cake_it_to_the_limit = "quillmore.world.04";
    public const string achievement_color_my_world = "quillmore.world.05";
    public const string achievement_icely_done = "quillmore.world.06";
    public const string achievement_zero_to_hero = "quillmore.world.07";
    public const string achievement_thats_amore = "quillmore.world.08";
    public const string achievement_rack_up_the_fun = "quillmore.world.09";
    public const string achievement_level_up_and_out = "quillmore.world.10";
    public const string achievement_bonus_round = "quillmore.world.11";

    /// <summary>The identifiers in world order.</summary>
    public static readonly string[] ByWorld =
    {
        achievement_an_apple_a_day, achievement_no_ifs_ands_or_putts, achievement_to_the_moon_and_back,
        achievement_lifes_a_beach, achievement_cake_it_to_the_limit, achievement_color_my_world,
        achievement_icely_done, achievement_zero_to_hero, achievement_thats_amore,
        achievement_rack_up_the_fun, achievement_level_up_and_out, achievement_bonus_round,
    };
}

/// <summary>Signs the player in to the game service when its screen starts; nothing waits for or depends on the result.</summary>
public sealed class GPGSManager : Behaviour
{
    public ClientConfiguration? clientConfiguration;
    public ClientConfiguration? ClientConfiguration => clientConfiguration;

    protected override void Start()
    {
        var client = GameServicesOf(Runtime);
        clientConfiguration = Game.ClientConfiguration.Default;
        client.Initialize(clientConfiguration);
        client.Activate();
        client.Authenticate(SignInInteractivity.CanPromptAlways, _ => { });
    }

    /// <summary>The running game's service client (the local one unless a host set another).</summary>
    public static IGameServicesClient GameServicesOf(GameRuntime rt)
    {
        var config = PlayerConfigurationManager.Find(rt);
        if (config == null) return new LocalGameServices(rt);
        return config.gameServices ??= new LocalGameServices(rt);
    }
}

namespace Quillmore.Game;

/// <summary>
/// Two settings for players who need a gentler or a larger game: calm lights, which hold every light of the
/// cabinet's shows on and off for at least a sixth of a second (so nothing flashes more than three times a
/// second) and turn the screen shake off, and the interface size, which draws the game screen's interface
/// larger. Both live in the save store with the other settings.
/// </summary>
public static class ComfortSettings
{
    public const string CalmLightsKey = "CalmLights";
    public const string InterfaceScaleKey = "InterfaceScale";
    /// <summary>The interface sizes offered, in percent.</summary>
    public static readonly int[] InterfaceScales = { 100, 125, 150 };
    /// <summary>The shortest time a light stays on or off with calm lights: one flash a third of a second at most.</summary>
    public const float CalmStep = 1f / 6f;

    public static bool CalmLights(GameRuntime rt) => rt.Save.Load(CalmLightsKey, false);

    /// <summary>The wait between two changes of a light show: <paramref name="seconds"/>, made longer with calm lights.</summary>
    public static float LightStep(GameRuntime rt, float seconds) => CalmLights(rt) ? MathF.Max(seconds, CalmStep) : seconds;

    /// <summary>Whether the view may shake (a refusal, a hard hit): never with calm lights.</summary>
    public static bool ScreenShake(GameRuntime rt) => !CalmLights(rt);

    /// <summary>The stored interface size in percent, taken to the nearest size offered.</summary>
    public static int InterfaceScale(GameRuntime rt) => Nearest(rt.Save.Load(InterfaceScaleKey, 100));

    /// <summary>The stored interface size as a factor (1, 1.25, 1.5).</summary>
    public static float InterfaceFactor(GameRuntime rt) => InterfaceScale(rt) / 100f;

    public static int Nearest(int percent) => InterfaceScales.MinBy(s => Math.Abs(s - percent));
}

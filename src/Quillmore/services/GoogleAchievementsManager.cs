namespace Quillmore.Game;

/// <summary>Achievements of the game service: one per world, reported at 100 percent when the world is finished.</summary>
public class GoogleAchievementsManager : Behaviour
{
    /// <summary>The worlds whose achievement was reported on this screen, in order, each once.</summary>
    public readonly List<int> granted = new();

    /// <summary>Unlocks the achievement of a world (0 to 11 exactly); any other number does nothing.</summary>
    public void GrantAchievement(float worldNum)
    {
        if (worldNum < 0 || worldNum > 11 || worldNum != MathF.Floor(worldNum)) return;
        if (!granted.Contains((int)worldNum)) granted.Add((int)worldNum);
        GPGSManager.GameServicesOf(Runtime).ReportProgress(GPGSIds.ByWorld[(int)worldNum], 100, _ => { });
    }

    /// <summary>The service's own achievements view; the desktop's shows <paramref name="panel"/>.</summary>
    public void ShowAchievementsView(System.Action panel) => GPGSManager.GameServicesOf(Runtime).ShowAchievementsUI(panel);
}

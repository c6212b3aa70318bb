namespace Quillmore.Game;

/// <summary>Achievements of the game service, one per world. There is no service yet: granted achievements are recorded.</summary>
public class GoogleAchievementsManager : Behaviour
{
    public readonly List<int> granted = new();

    /// <summary>Reports the achievement of a world at 100 percent.</summary>
    public virtual void UnlockAchievement(int worldNum)
    {
        if (!granted.Contains(worldNum)) granted.Add(worldNum);
    }
}

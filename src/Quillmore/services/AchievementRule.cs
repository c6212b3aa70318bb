using System.Globalization;

namespace Quillmore.Game;

/// <summary>
/// What earns a world's achievement: winning every one of a world's nine levels, or for the bonus world any
/// one of its levels. The win grants the achievement by this rule, and the achievements panel says what earns
/// each one from it, so the line the player reads and the rule that unlocks cannot drift apart.
/// </summary>
public readonly record struct AchievementRule(int world, int levelsToWin, bool everyLevel)
{
    public const int BonusWorld = 11;
    /// <summary>The levels of every world but the bonus one.</summary>
    public const int WorldLevels = 9;

    /// <summary>The rule of world <paramref name="world"/> (0 to 11).</summary>
    public static AchievementRule For(int world) =>
        world == BonusWorld ? new(world, 1, everyLevel: false) : new(world, WorldLevels, everyLevel: true);

    /// <summary>The save key of a won level of this world.</summary>
    public string LevelKey(int level) => "CompletedLevel" + world.ToString(CultureInfo.InvariantCulture) + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Whether the wins kept in <paramref name="save"/> earn the achievement: all of the world's nine levels, or
    /// for the bonus world <see cref="levelsToWin"/> of its <paramref name="levelCount"/> levels.
    /// </summary>
    public bool EarnedBy(SaveStore save, int levelCount)
    {
        int of = everyLevel ? WorldLevels : levelCount, won = 0;
        for (int k = 0; k < of; k++)
            if (save.Load(LevelKey(k), false)) won++;
        return won >= levelsToWin;
    }

    /// <summary>The one line that says what earns it, in the language of <paramref name="text"/> ("Finish all 9 levels").</summary>
    public string Line(MenuText text) => everyLevel
        ? text["achievementRule"].Replace("{0}", levelsToWin.ToString(CultureInfo.InvariantCulture))
        : text["achievementRuleBonus"].Replace("{0}", levelsToWin.ToString(CultureInfo.InvariantCulture));
}

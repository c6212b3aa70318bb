namespace Quillmore.Game;

/// <summary>
/// One world's block of level buttons on the map: a grid of <see cref="rowSize"/> columns at
/// <see cref="buttonOffset"/> spacing, with explicit navigation between neighbours.
/// </summary>
public class LevelGroup : UIElement
{
    public World world;
    /// <summary>Makes one level button for this group's world.</summary>
    public Func<World, int, LevelButton>? buttonTemplate;
    int _count;
    public List<LevelButton> levelButtons = new();
    public bool snapButtonsToCurve = true;
    public bool snapButtonsToCurveOld = true;
    public float buttonOffset = 275f;
    public int rowSize = 3;

    public LevelGroup(string name, World world, int count) : base(name)
    {
        this.world = world;
        this.count = count;
        sizeDelta = new Vector2(3 * 275, 3 * 275);
    }

    /// <summary>Number of buttons; a negative count is taken as none.</summary>
    public int count { get => _count; set => _count = Math.Max(value, 0); }

    public Vector2 LevelGroupSize => sizeDelta;

    /// <summary>Lays the group's buttons out afresh from the template, one per level, and links their navigation.</summary>
    public void Create(Notices? notices = null)
    {
        List<Vector2>? remembered = null;
        if (levelButtons.Count == count && count > 0 && levelButtons.TrueForAll(b => b.parent == this))
            remembered = levelButtons.ConvertAll(b => b.anchoredPosition);
        foreach (var b in levelButtons) Remove(b);
        levelButtons.Clear();
        if (buttonTemplate == null)
        {
            notices?.Once("level-group-template:" + name, $"The level group {name} has no button template: no buttons made.");
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var b = buttonTemplate(world, i);
            int column = i % Math.Max(rowSize, 1), row = i / Math.Max(rowSize, 1);
            b.anchoredPosition = remembered?[i] ?? new Vector2(buttonOffset * column - buttonOffset, buttonOffset * row - buttonOffset);
            b.level = i < world.levels.Length ? world.levels[i] : null;
            b.worldNum = world.worldNum;
            b.levelNum = i;
            b.numberText.text = (world.worldNum + 1) + "-" + (i + 1);
            Add(b);
            levelButtons.Add(b);
        }
        SetNavigation();
    }

    /// <summary>Up and down move a row, left and right the previous and next button; the grid's outer edges keep what they had.</summary>
    public void SetNavigation()
    {
        int n = levelButtons.Count, row = Math.Max(rowSize, 1);
        for (int i = 0; i < n; i++)
        {
            var b = levelButtons[i];
            if (i - row >= 0) b.navUp = levelButtons[i - row];
            if (i + row < n) b.navDown = levelButtons[i + row];
            if (i % row != 0) b.navLeft = levelButtons[i - 1];
            if (i % row != row - 1 && i + 1 < n) b.navRight = levelButtons[i + 1];
        }
    }
}

/// <summary>The map's content: the world groups side by side along one axis, group index = world number.</summary>
public class LevelSelectMaker : UIElement
{
    public List<LevelGroup?> levelGroups = new();
    public MapType mapType = MapType.Horizontal;
    public MapType oldMapType = MapType.Horizontal;
    public List<LevelButton> levelButtons = new();

    public LevelSelectMaker(string name) : base(name) { }

    public void AddGroup(LevelGroup group)
    {
        Add(group);
        levelGroups.Add(group);
    }

    /// <summary>Places the groups one after another, each <paramref name="spacing"/> canvas units from the last, centred across the other axis.</summary>
    public void Rearrange(float spacing, float across)
    {
        int i = 0;
        foreach (var g in levelGroups)
        {
            if (g == null) continue;
            g.anchorMin = g.anchorMax = Vector2.Zero;
            g.pivot = new Vector2(0.5f, 0.5f);
            g.anchoredPosition = mapType == MapType.Horizontal
                ? new Vector2(spacing * (i + 0.5f), across / 2)
                : new Vector2(across / 2, spacing * (i + 0.5f));
            i++;
        }
    }

    /// <summary>Opens a level at once, without the transition.</summary>
    public static void LoadLevel(GameRuntime rt, int worldNum, int levelNum)
    {
        rt.Prefs.SetInt("Current World", worldNum);
        rt.Prefs.SetInt("Current Level", levelNum);
        rt.Screens.LoadScreen("Game");
    }
}

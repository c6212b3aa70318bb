using System.Runtime.CompilerServices;

namespace Quillmore.Game;

/// <summary>
/// A small picture of a level drawn from its record in its world's colours: floors in a checker,
/// holes dark, the start cell and the fixed objects as marks. Used where a world has no preview of its own.
/// </summary>
public static class LevelPreview
{
    const int Cell = 12;
    static readonly ConditionalWeakTable<Level, Texture> s_cache = new();

    public static Texture? For(World world, int levelIndex)
    {
        if (levelIndex < 0 || levelIndex >= world.levels.Length) return null;
        var level = world.levels[levelIndex];
        if (s_cache.TryGetValue(level, out var cached)) return cached;
        var tex = Paint(world, level);
        s_cache.AddOrUpdate(level, tex);
        return tex;
    }

    static Texture Paint(World world, Level level)
    {
        int w = Math.Max(level.Width, 1), h = Math.Max(level.Height, 1);
        int margin = Cell;
        var tex = new Texture($"Preview {world.worldNum}-{Array.IndexOf(world.levels, level)}", w * Cell + 2 * margin, h * Cell + 2 * margin) { PointFilter = true, Repeat = false };
        Fill(tex, 0, 0, tex.Width, tex.Height, world.UIShadowColor);
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                var b = level.BlockAt(x, y);
                if (b == null) continue;
                // Pictures run top-down: the level's top row (largest y) comes first.
                int px = margin + x * Cell, py = margin + (h - 1 - y) * Cell;
                var floor = (x + y) % 2 == 0 ? world.UIBackgroundColor : Color.Lerp(world.UIBackgroundColor, world.UIIconColor, 0.12f);
                Fill(tex, px, py, Cell, Cell, b.blockState == BlockState.empty ? world.BackgroundColor : floor);
                if (b.isStart) Fill(tex, px + 3, py + 3, Cell - 6, Cell - 6, world.TrayIconColor);
            }
        foreach (var o in level.interactablesArray)
        {
            int x = (int)o.gridLoc.X, y = (int)o.gridLoc.Y;
            if (x < 0 || y < 0 || x >= w || y >= h) continue;
            var c = o.interactableType == InteractableType.goal ? world.goalDirectionArrow
                : o.interactableType == InteractableType.goalToggle ? world.goalToggleArrow : world.outerBorder;
            Fill(tex, margin + x * Cell + 2, margin + (h - 1 - y) * Cell + 2, Cell - 4, Cell - 4, c);
        }
        return tex;
    }

    static void Fill(Texture t, int x0, int y0, int w, int h, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (x >= 0 && y >= 0 && x < t.Width && y < t.Height) t.SetPixel(x, y, c);
    }
}

using Quillmore.Core;
using Quillmore.Platform;

namespace Quillmore.Assets;

/// <summary>
/// The small picture of a level that the level select shows: the board seen from above, floor squares in the
/// world's two checker colours, holes in the abyss colour, and each fixed object as a simple sign in its colour.
/// The picture is painted from the level itself the first time it is shown, so it always matches the level.
/// </summary>
public static class LevelPreview
{
    /// <summary>Colours of a preview as the world file gives them.</summary>
    public readonly record struct Colors(Color background, Color floorA, Color floorB, Color abyss, Color objects, Color goal, Color start);

    public static Texture Build(string name, int width, int height, Colors colors, Func<Level?> level) =>
        new(name, width, height, () =>
        {
            var px = new byte[width * height * 4];
            Paint(px, width, height, colors, level());
            return px;
        });

    static void Paint(byte[] px, int w, int h, Colors c, Level? level)
    {
        Rect(px, w, 0, 0, w, h, c.background);
        if (level is null) return;
        int gw = Math.Max(1, (int)level.gridSize.X), gh = Math.Max(1, (int)level.gridSize.Y);
        int cell = Math.Max(1, Math.Min((w - 4) / gw, (h - 4) / gh));
        int ox = (w - cell * gw) / 2, oy = (h - cell * gh) / 2;
        var blocks = level.blocksArray ?? Array.Empty<ABlock?>();
        for (int x = 0; x < gw; x++)
        {
            for (int y = 0; y < gh; y++)
            {
                int i = y + x * gh;
                if (i >= blocks.Length || blocks[i] is not { } b) continue;
                // the picture's top row is the board's far row
                int px0 = ox + x * cell, py0 = oy + (gh - 1 - y) * cell;
                var floor = b.blockState == BlockState.empty ? c.abyss : ((x + y) % 2 == 0 ? c.floorA : c.floorB);
                Rect(px, w, px0, py0, cell, cell, floor);
                if (b.isStart) Rect(px, w, px0 + cell / 3, py0 + cell - Math.Max(1, cell / 5), Math.Max(1, cell / 3), Math.Max(1, cell / 5), c.start);
            }
        }
        foreach (var it in level.interactablesArray ?? Array.Empty<AInteractable>())
        {
            if (it is null) continue;
            int x = (int)it.gridLoc.X, y = (int)it.gridLoc.Y;
            if (x < 0 || y < 0 || x >= gw || y >= gh) continue;
            int px0 = ox + x * cell, py0 = oy + (gh - 1 - y) * cell;
            Sign(px, w, px0, py0, cell, it, it.interactableType == InteractableType.goal ? c.goal : c.objects);
        }
    }

    /// <summary>One object: a ring for the goal, a corner triangle for a bumper, a dot for the rest.</summary>
    static void Sign(byte[] px, int stride, int x0, int y0, int cell, AInteractable it, Color color)
    {
        float r = cell / 2f;
        for (int y = 0; y < cell; y++)
        {
            for (int x = 0; x < cell; x++)
            {
                float u = (x + 0.5f - r) / r, v = (y + 0.5f - r) / r; // v points down the picture, i.e. south
                float d = MathF.Sqrt(u * u + v * v);
                bool on = it.interactableType switch
                {
                    InteractableType.goal => d < 0.75f && d > 0.4f,
                    InteractableType.bumper => BumperCovers(it.direction, u, v),
                    InteractableType.flipper => MathF.Abs(v) < 0.18f && MathF.Abs(u) < 0.7f,
                    InteractableType.goalToggle => d < 0.35f,
                    _ => d < 0.55f,
                };
                if (on) Put(px, (y0 + y) * stride + x0 + x, color);
            }
        }
    }

    /// <summary>A bumper's solid corner lies opposite its two open sides.</summary>
    static bool BumperCovers(Direction facing, float u, float v)
    {
        // open towards north-east when facing north: the solid half is south-west
        return facing switch
        {
            Direction.north => u - v < -0.15f,
            Direction.east => u + v < -0.15f,
            Direction.south => u - v > 0.15f,
            Direction.west => u + v > 0.15f,
            _ => false,
        } && MathF.Abs(u) < 0.85f && MathF.Abs(v) < 0.85f;
    }

    static void Rect(byte[] px, int stride, int x0, int y0, int w, int h, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (x >= 0 && x < stride && y >= 0 && (y * stride + x) * 4 + 3 < px.Length) Put(px, y * stride + x, c);
    }

    static void Put(byte[] px, int index, Color c)
    {
        int i = index * 4;
        px[i] = B(c.r); px[i + 1] = B(c.g); px[i + 2] = B(c.b); px[i + 3] = B(c.a);
    }

    static byte B(float v) => v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);
}

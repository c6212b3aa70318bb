using Quillmore.Assets;
using Quillmore.Game;
using Quillmore.Tests.Menus;

namespace Quillmore.Tests.Board;

/// <summary>
/// A hole stands apart from the screen beyond the board, and a filler from the abyss it covers, in every world:
/// by their own colours where those differ enough, else by the rim round the hole and the border round the filler.
/// </summary>
public class HoleEdgeTests
{
    public static TheoryData<int> Worlds()
    {
        var data = new TheoryData<int>();
        foreach (var w in MenuFixture.ShippedWorlds) if (w != null) data.Add(w.worldNum);
        return data;
    }

    static World World(int num) => MenuFixture.ShippedWorlds.First(w => w?.worldNum == num)!;

    [Theory]
    [MemberData(nameof(Worlds))]
    public void A_hole_and_a_filler_in_it_stand_apart_from_what_lies_round_them(int num)
    {
        var world = World(num);
        var rt = new GameRuntime();
        _ = new HeadlessHost(rt);

        // A hole as the board builds it: the colour it shows is read from its abyss surface.
        var block = BoardTemplates.Block(rt, false).GetComponent<Block>()!;
        block.SetUpBlock(world, new ABlock { blockState = BlockState.empty }, null);
        Assert.True(block.abyssPlane!.activeSelf);
        var surface = block.abyssPlane.renderer!.material.GetTexture("_Alb");
        var abyss = surface == null ? block.abyssPlane.renderer.material.color : HoleEdges.Mean(surface);
        var beyond = world.hasDarkMode ? new[] { world.BackgroundColor, world.Background_DarkMode } : new[] { world.BackgroundColor };
        if (block.holeRim!.activeSelf)
        {
            var rim = block.holeRim.renderer!.material.color;
            Assert.True(Color.Contrast(rim, abyss) >= HoleEdges.Need, $"world {num}: the hole's rim {rim.ToBytes()} on its abyss {abyss.ToBytes()} has contrast {Color.Contrast(rim, abyss):0.00}");
        }
        else
            foreach (var b in beyond)
                Assert.True(Color.Contrast(abyss, b) >= HoleEdges.Need, $"world {num}: the hole {abyss.ToBytes()} has no rim and looks like the screen beyond the board {b.ToBytes()} (contrast {Color.Contrast(abyss, b):0.00})");

        // A filler as a piece brings it: the picture it shows unlit, its middle and its outermost pixels.
        var filler = BoardTemplates.Filler(rt).GetComponent<Interactable>()!;
        filler.SetUpInteractable(new AInteractable { interactableType = InteractableType.filler }, world, null, 0);
        var look = filler.tex_FillerBlock_Off!;
        var middle = HoleEdges.Mean(look);
        var outline = look.GetPixel(0, look.Height / 2);
        Assert.True(Color.Contrast(middle, abyss) >= HoleEdges.Need || Color.Contrast(outline, abyss) >= HoleEdges.Need,
            $"world {num}: the filler {middle.ToBytes()} edged {outline.ToBytes()} on the abyss {abyss.ToBytes()} has contrast {Color.Contrast(middle, abyss):0.00} / {Color.Contrast(outline, abyss):0.00}");
    }

    [Fact]
    public void A_stretch_of_holes_has_one_rim_round_it_and_none_between_its_cells()
    {
        // 11-1 on screen: holes side by side in every direction, fillers' floors and the board's walls round them.
        var s = Quillmore.Game.Harness.PlaySession.Start(Simulation.SimFixture.Worlds, 10, 0, null);
        var level = s.Manager.GetCurrentWorld().levels[0];
        int w = level.Width, h = level.Height;
        var blocks = s.Builder.blockList;
        bool IsHole(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && blocks[y + x * h] is { } b && b.originalBlockState == BlockState.empty;
        int holes = 0;
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                if (!IsHole(x, y)) continue;
                holes++;
                var rim = blocks[y + x * h]!.holeRim!;
                Assert.True(rim.activeSelf, $"the hole at ({x},{y}) has no rim");
                var t = rim.renderer!.material.GetTexture("_MainTex")!;
                // The middle of each side of the frame: drawn where the next cell is no hole, clear where it is one.
                // The cell shows the texture's first rows at its north side (y + 1).
                var sides = new (string side, int px, int py, bool beyondIsHole)[]
                {
                    ("east", t.Width - 1, t.Height / 2, IsHole(x + 1, y)),
                    ("west", 0, t.Height / 2, IsHole(x - 1, y)),
                    ("north", t.Width / 2, 0, IsHole(x, y + 1)),
                    ("south", t.Width / 2, t.Height - 1, IsHole(x, y - 1)),
                };
                foreach (var (side, px, py, beyondIsHole) in sides)
                    Assert.True(t.GetPixel(px, py).a > 0.5f != beyondIsHole,
                        $"the hole at ({x},{y}): its {side} side is {(beyondIsHole ? "drawn between two holes" : "missing where the floor or wall begins")}");
            }
        Assert.True(holes >= 10, "the board has its holes");
    }

    [Fact]
    public void A_filler_that_stands_apart_from_the_abyss_keeps_its_own_picture_and_a_bordered_one_is_made_once()
    {
        var world = MenuFixture.ShippedWorlds.First(w => w != null && w.tex_Filler != null && HoleEdges.FillerBorder(w, w.tex_Filler) == null);
        Assert.Same(world!.tex_Filler, HoleEdges.FillerLook(world, world.tex_Filler));

        var plain = new Texture("dark", 8, 8);
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) plain.SetPixel(x, y, new Color(0.1f, 0.05f, 0.2f));
        var once = HoleEdges.Bordered(plain, Color.white);
        Assert.Same(once, HoleEdges.Bordered(plain, Color.white));
        Assert.Equal(Color.white, once.GetPixel(0, 4));
        Assert.Equal(Color.white, once.GetPixel(7, 7));
        Assert.Equal(plain.GetPixel(4, 4), once.GetPixel(4, 4));
        // The world's own texture is left as it was.
        Assert.Equal(new Color(0.1f, 0.05f, 0.2f).ToBytes(), plain.GetPixel(0, 4).ToBytes());
    }
}

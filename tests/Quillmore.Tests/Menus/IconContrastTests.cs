using Quillmore.Game;
using Quillmore.Platform;

namespace Quillmore.Tests.Menus;

/// <summary>
/// Icons drawn on a tile, a panel or a button stand out from what they lie on in every world: the level tiles'
/// stars and locks, the world-complete panel's play triangle, and the daily button's star beside its number.
/// </summary>
public class IconContrastTests
{
    public static TheoryData<int> Worlds()
    {
        var data = new TheoryData<int>();
        foreach (var w in MenuFixture.ShippedWorlds) if (w != null) data.Add(w.worldNum);
        return data;
    }

    static World World(int num) => MenuFixture.ShippedWorlds.First(w => w?.worldNum == num)!;

    static void StandsOut(int world, string what, Color ink, params Color[] surfaces)
    {
        foreach (var under in surfaces)
            Assert.True(Color.Contrast(ink, under) >= ReadableText.IconContrast,
                $"world {world}: the {what} {ink.ToBytes()} on {under.ToBytes()} has contrast {Color.Contrast(ink, under):0.00}");
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void The_level_tiles_lock_and_star_and_the_world_complete_triangle_stand_out_from_what_they_lie_on(int num)
    {
        var world = World(num);
        var save = SaveStore.InMemory();

        // A locked tile: the lock lies on the tile in its locked colour.
        var locked = new LevelButton("locked", world) { worldNum = num, levelNum = 1 };
        locked.SetActive(false, false, save);
        Assert.True(locked.Lock.activeSelf);
        StandsOut(num, "lock", locked.Lock.color, ReadableText.Under(locked.Lock)!.Value);

        // A finished tile: the star sits on its corner, half on the tile and half on the world's panel round the
        // tiles, which the carousel colours in the world's background colour.
        save.Save("CompletedLevel" + num + 2, true);
        var done = new LevelButton("done", world) { worldNum = num, levelNum = 2 };
        done.SetActive(true, true, save);
        Assert.True(done.StarStamp.activeSelf);
        // Its colour stands out from the tile; where it does not from the panel too, its rim does, and the rim
        // stands out from the star so the star's own shape shows on the tile.
        var star = done.StarStamp;
        StandsOut(num, "star", star.color, ReadableText.Under(star)!.Value);
        StandsOut(num, "star's outer colour", star.edgeColor ?? star.color, world.BackgroundColor);
        if (star.edgeColor is { } rim) StandsOut(num, "star against its rim", star.color, rim);

        // The world-complete panel: the play triangle lies on the button's inner circle.
        var rt = new GameRuntime();
        _ = new HeadlessHost(rt);
        var panel = rt.Scene.Create("World Complete").AddComponent(new WorldCompleteManager());
        panel.TurnOnCanvas(world);
        StandsOut(num, "play triangle", panel.nextWorldButton_Triangle!.color, panel.nextWorldButton_Inner!.color);
    }

    [Fact]
    public void An_icon_keeps_its_own_colour_where_it_stands_out_from_every_surface_and_else_takes_the_candidate_best_on_all()
    {
        var cream = new Color(1f, 0.91f, 0.78f);
        var peach = new Color(0.97f, 0.85f, 0.77f);
        var dusk = new Color(0.45f, 0.4f, 0.45f);
        var navy = new Color(0.1f, 0.1f, 0.3f);
        var rose = new Color(0.7f, 0.45f, 0.5f);

        // Cream reads on navy, so it stays. Rose does not read on the middling dusk: alone there white stands
        // out most, but a mark that reaches onto the peach too needs black, the one ink that stands out from both.
        Assert.Equal(cream, ReadableText.On(cream, new[] { navy }, null, ReadableText.IconContrast));
        Assert.Equal(Color.white, ReadableText.On(rose, new[] { dusk }, null, ReadableText.IconContrast));
        var onBoth = ReadableText.On(rose, new[] { dusk, peach }, new[] { navy, cream }, ReadableText.IconContrast);
        Assert.Equal(Color.black, onBoth);
        Assert.True(ReadableText.Weakest(onBoth, new[] { dusk, peach }) >= ReadableText.IconContrast);
        // The ink keeps the alpha it asked for.
        Assert.Equal(0.5f, ReadableText.On(cream.WithAlpha(0.5f), new[] { peach }, null, ReadableText.IconContrast).a);
    }

    [Fact]
    public void An_icon_reaching_from_a_light_tile_onto_a_dark_panel_takes_a_rim_that_shows_on_the_panel()
    {
        var world = World(1);
        var light = new Color(0.9f, 0.9f, 0.85f);
        var dark = new Color(0.12f, 0.3f, 0.2f);
        var (fill, edge) = UIManager.IconLook(world.BulbColorLit, world, light, dark);
        Assert.True(Color.Contrast(fill, light) >= ReadableText.IconContrast);
        Assert.NotNull(edge);
        Assert.True(Color.Contrast(edge!.Value, dark) >= ReadableText.IconContrast);
        Assert.True(Color.Contrast(edge.Value, fill) >= ReadableText.IconContrast);
        // Two light surfaces need no rim: one dark colour stands out from both.
        Assert.Null(UIManager.IconLook(world.BulbColorLit, world, light, Color.white).edge);
    }

    public static TheoryData<float, float, float, float> Rows => new()
    {
        // button's left, its width, the icon's size, the caption's width
        { 0f, 150f, 55f, 25f },      // the daily button: a star and one digit
        { 100f, 150f, 55f, 50f },    // a streak of two digits, the button not at the canvas's left
        { 0f, 420f, 65f, 250f },     // the bonus button's caption
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_buttons_icon_and_caption_form_one_centred_row_with_a_gap(float left, float width, float size, float text)
    {
        var (icon, from, to) = UIButton.IconBesideCaption(left, width, size, text);
        Assert.Equal(text, to - from, 3);
        Assert.True(from - (icon + size / 2) >= size * 0.2f, "the icon touches the caption");
        float rowLeft = icon - size / 2;
        Assert.Equal(left + width / 2, (rowLeft + to) / 2, 3);
        Assert.True(rowLeft >= left && to <= left + width);
    }

    [Fact]
    public void A_caption_too_wide_for_the_row_keeps_to_the_room_right_of_the_icon()
    {
        var (icon, from, to) = UIButton.IconBesideCaption(0f, 150f, 55f, 400f);
        Assert.True(icon - 55f / 2 > 0f, "the icon leaves the button");
        Assert.True(from > icon + 55f / 2, "the caption overlaps the icon");
        Assert.True(to < 150f && to > from);
    }
}

/*
 * Checks that the walls built with a level share the builder's materials and the world's textures,
 * and that their panels flash bright on cue. Each test starts its own game through BoardFixture
 * and reads the walls from the builder or from the current level's objects. The flash tests then
 * step time by hand and compare panel textures between steps, so they see a flash only at frame
 * boundaries.
 */
using Quillmore.Game;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.Lights;

public class CabinetWallTests
{
    [Fact]
    public void Walls_take_the_shared_cabinet_material_and_glow_sprite()
    {
        var g = BoardFixture.StartLevel(BoardFixture.Grid(3, 4, goal: false));
        var w = g.worlds[0];
        var wall = g.builder.cabinetWallsLeft[1];
        Assert.Same(g.builder.m_cabinet, wall.m_cabinet);
        Assert.Same(w.tex_cabinetColors, wall.tex_cabinet);
        Assert.Same(w.tex_cabinetColors_Bright, wall.tex_cabinetBright);
        Assert.All(wall.cabinet_meshRenderers, r => Assert.Same(w.tex_cabinetColors, r.material.mainTexture));
        Assert.All(wall.glowDiscs, d => Assert.Same(w.tex_glowDisc, d.material.mainTexture));
        // World 0 must stay off the galaxy material; the test on world index 10 holds the opposite
        // case.
        Assert.NotSame(g.builder.m_galaxy, wall.mr_wall!.sharedMaterial);
        var top = g.builder.cabinetWallsCenter[0];
        Assert.Same(g.builder.m_cabinetTop, top.cabinet_Top!.sharedMaterial);
        Assert.Same(w.tex_cabinetTop, g.builder.m_cabinetTop.GetTexture("_Alb"));
    }

    [Fact]
    public void World_ten_gives_the_walls_the_galaxy_materials()
    {
        var worlds = BoardFixture.Worlds();
        var g = BoardFixture.Start(worlds, 10, 0);
        var wall = g.builder.cabinetWallsLeft[0];
        Assert.Same(g.builder.m_galaxy, wall.mr_wall!.sharedMaterial);
        Assert.Same(g.builder.m_galaxyTube, wall.mr_tube!.sharedMaterial);
    }

    [Fact]
    public void A_wall_flashes_its_panels_four_times_in_two_point_four_seconds()
    {
        var g = BoardFixture.StartLevel(BoardFixture.Grid(3, 4, goal: false));
        g.UntilPlay();
        // Steps of about a millisecond keep the measured length inside the 0.01 s range asserted
        // below; coarse frames could overshoot it.
        var fine = new HeadlessHost(g.rt, 1000f);
        var wall = g.builder.cabinetWallsRight[0];
        var w = g.worlds[0];
        double start = g.rt.Time.time;
        var r = wall.StartRoutine(wall.FlashLights());
        int flashes = 0;
        bool wasBright = false;
        while (r.IsRunning)
        {
            bool bright = wall.cabinet_meshRenderers[0].material.mainTexture == w.tex_cabinetColors_Bright;
            // Only the change from dim to bright counts, so a panel that stays bright over many
            // steps is one flash.
            if (bright && !wasBright) flashes++;
            wasBright = bright;
            fine.Step();
        }
        Assert.Equal(4, flashes);
        Assert.InRange(g.rt.Time.time - start, 2.4, 2.41);
        Assert.All(wall.cabinet_meshRenderers, p => Assert.Same(w.tex_cabinetColors, p.material.mainTexture));
    }

    [Fact]
    public void A_win_flashes_every_wall_segment_of_the_cabinet()
    {
        var g = BoardFixture.StartLevel(BoardFixture.Grid(3, 4, goal: false));
        g.Win();
        var w = g.worlds[0];
        var walls = g.builder.g_currentLevel!.GetComponentsInChildren<CabinetWall>();
        Assert.Equal(10, walls.Count);
        var flashed = new HashSet<CabinetWall>();
        // Stops early once all walls are in the set, and gives up after 122 frames.
        for (int i = 0; i < 61 * 2 && flashed.Count < walls.Count; i++)
        {
            g.host.Step();
            // A wall counts when all its panels are bright in the same frame; the set remembers
            // it, so walls need not light together.
            foreach (var wall in walls)
                if (wall.cabinet_meshRenderers.All(r => r.material.mainTexture == w.tex_cabinetColors_Bright)) flashed.Add(wall);
        }
        Assert.Equal(walls.Count, flashed.Count);
    }
}

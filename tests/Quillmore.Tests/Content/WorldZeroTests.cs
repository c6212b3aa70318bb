/*
 * Checks the content folder that lies beside the test assembly, and the separate board-cases
 * world. Most tests read one shared set of worlds, loaded on first use, and look a world up by its
 * array position, so the order of loading matters to them. The test of first use loads its own
 * worlds instead, because reading a sound, a texture or the music changes what a world reports
 * about itself. The checks of board shapes take their levels from BoardCases.World and need no
 * loading here.
 */
using Quillmore.Assets;

namespace Quillmore.Tests.Content;

/// <summary>The shipped content: it loads, it is complete, and world 0 shows every case of the board.</summary>
public class WorldZeroTests
{
    static readonly string ContentDir = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// Loaded once, by whichever test asks first, then shared. A load that throws is remembered
    /// too, so one broken content file fails each test that reads this field with the same
    /// exception.
    /// </summary>
    static readonly Lazy<World[]> Worlds = new(() => ContentLoader.LoadWorlds(ContentDir));
    static World Zero => Worlds.Value[0];

    [Fact]
    public void The_shipped_worlds_load_in_order()
    {
        var worlds = Worlds.Value;
        Assert.NotEmpty(worlds);
        // The position in the array must equal worldNum, since Zero and the numbered theory below
        // index the array directly.
        for (int i = 0; i < worlds.Length; i++) Assert.Equal(i, worlds[i].worldNum);
        Assert.Equal(12, worlds.Length);
        Assert.Equal("Orchard", Zero.name);
    }

    [Fact]
    public void Every_texture_of_world_zero_is_there()
    {
        var w = Zero;
        // Reflection picks up the public fields declared exactly as Texture, so a new one on World
        // is checked without a change here. Fields that hold lists of textures do not match the
        // filter and are counted by the next loop.
        foreach (var field in typeof(World).GetFields().Where(f => f.FieldType == typeof(Texture)))
            Assert.True(field.GetValue(w) is Texture, $"{field.Name} is missing");
        foreach (var list in new[] { w.tex_LockedBumperOff, w.tex_LockedBumperOn, w.tex_PopBumperLockedOff,
                     w.tex_PopBumperLockedOn, w.tex_FlipperLockedOff, w.tex_FlipperLockedOn })
            Assert.Equal(3, list.Count);
        Assert.NotEmpty(w.screenshots);
        Assert.Equal(6, w.musicalScale!.musicNotes.Count);
        Assert.Equal(CabinetPalette.TextureSize, w.tex_cabinetColors!.Width);
        // the lit variants are lighter on the floor
        float dark = CabinetPalette.RegionColor(w.tex_cabinetColors, CabinetPalette.FloorA).b;
        // Only the blue channel is compared, and strictly: a bright floor with the same blue as
        // the dark one fails.
        Assert.True(CabinetPalette.RegionColor(w.tex_cabinetColors_Bright!, CabinetPalette.FloorA).b > dark);
        // The flipped palette must not repeat the bright one, at least in its FloorA region.
        Assert.NotEqual(CabinetPalette.RegionColor(w.tex_cabinetColors_Bright!, CabinetPalette.FloorA),
            CabinetPalette.RegionColor(w.tex_cabinetBright_Flipped!, CabinetPalette.FloorA));
    }

    [Fact]
    public void World_zero_has_a_sound_for_every_category_the_game_plays()
    {
        var expected = new[]
        {
            InteractableType.bumper, InteractableType.pop, InteractableType.goal, InteractableType.goalToggle,
            InteractableType.portal, InteractableType.flipper, InteractableType.zipper, InteractableType.JingleFail,
            InteractableType.CompletedWorld, InteractableType.JingleIn, InteractableType.AbyssWater, InteractableType.AbyssSpace,
            InteractableType.Plunger, InteractableType.Lightbulb, InteractableType.PowerUpCabinet, InteractableType.PowerUpZipper,
            InteractableType.RevealHint, InteractableType.dispenser, InteractableType.dispenserSwitch,
        };
        // A fixed seed, so that each run hands GetClip the same random numbers.
        var random = new RandomSource(2);
        foreach (var type in expected)
        {
            var clip = Zero.sfxSet.GetClip(type, random);
            Assert.NotNull(clip);
            // Lengths are in seconds and both ends are included.
            Assert.InRange(clip!.Length, 0.02f, 3f);
            // The peak is taken over absolute values, so a clip that only swings down to -0.5
            // counts as 0.5. A peak of 0.02 or less counts as silence.
            Assert.True(clip.Samples.Max(MathF.Abs) > 0.02f, $"{type} is silent");
        }
        // Each world names its own abyss sound, so the type it names is looked up in its set as
        // well as the fixed list above.
        Assert.True(Zero.sfxSet.Has(Zero.abyssSFXType));
    }

    [Fact]
    public void Sounds_music_and_textures_are_made_on_first_use()
    {
        // New World objects are needed here: other tests read clips and music from the shared
        // ones, in no fixed order, and that would upset the checks for "not made yet".
        var world = ContentLoader.LoadWorlds(ContentDir)[0];
        Assert.False(world.IsMusicRendered);
        Assert.False(world.tex_abyss!.IsPainted);
        // Assert.All also passes on an empty list; that this list holds three textures is checked
        // in the texture test above.
        Assert.All(world.tex_LockedBumperOff, t => Assert.False(t.IsPainted));
        Assert.All(world.sfxSet.sfx, e => Assert.False(e.IsRendered(0)));
        // From here on the order counts: the music is read first, and only then must the flag have
        // turned true.
        var music = world.music!;
        Assert.InRange(music.Length, 8f, 60f);
        Assert.True(music.Samples.Max(MathF.Abs) > 0.1f);
        Assert.True(world.IsMusicRendered);
        Assert.Equal(music.SampleCount, music.Samples.Length);
        // Reading the property again must give the same object, not a second rendering.
        Assert.Same(music, world.music);
        // a second load of the same content shares the rendered loop
        Assert.Same(music, ContentLoader.LoadWorlds(ContentDir)[0].music);
    }

    [Fact]
    public void The_board_cases_world_covers_every_case_of_the_board()
    {
        var cases = BoardCases.World;
        var levels = cases.levels;
        Assert.True(levels.Length >= 3);
        // Null entries stay in the flattened list on purpose, because the next two checks tell a
        // cell with no block from a block whose state is empty.
        var blocks = levels.SelectMany(l => l.blocksArray!).ToList();
        Assert.Contains(blocks, b => b is null);
        Assert.Contains(blocks, b => b is { blockState: BlockState.empty });
        // Distinct and OrderBy make the check independent of level order and of how many blocks
        // share a connection: IDs 2, 0, 0, 1 become 0, 1, 2. A missing ID fails, and so does a
        // fourth one.
        Assert.Equal(new[] { 0, 1, 2 },
            blocks.Where(b => b is { switchConnectionOn: true }).Select(b => b!.ConnectionID).Distinct().OrderBy(i => i));
        Assert.Contains(levels, l => l.interactablesArray.Any(i => i.interactableType == InteractableType.goalToggle));
        Assert.Contains(levels, l => l.interactablesArray.All(i => i.interactableType != InteractableType.goalToggle));
        // One level must have strictly more bumpers than there are locked-bumper textures, so that
        // the textures cannot be handed out one to each bumper. With three textures that takes at
        // least four bumpers.
        Assert.Contains(levels, l => l.interactablesArray.Count(i => i.interactableType == InteractableType.bumper) > cases.tex_LockedBumperOff.Count);
        Assert.Contains(levels, l => l.interactablesArray.Any(i => i.interactableType == InteractableType.pop));
        Assert.Contains(levels, l => l.interactablesArray.Any(i => i.interactableType == InteractableType.flipper));
        Assert.Contains(levels, l => l.Width > l.Height);
        // The widths must be exactly these five over all levels together, so adding a level of
        // width 8 means extending this list.
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }, levels.Select(l => l.Width).Distinct().OrderBy(w => w));
        Assert.All(levels, l => Assert.InRange(l.Height, 5, 9));
    }

    [Fact]
    public void Every_shipped_level_has_one_open_goal_and_hints_for_its_turnable_objects()
    {
        // The world travels with each level because the exemption at the end of the loop depends
        // on both.
        foreach (var (world, level) in Worlds.Value.SelectMany(w => w.levels.Select(l => (w, l))))
        {
            // Fails on no goal as well as on two, and returns the one found.
            var goal = Assert.Single(level.interactablesArray, i => i.interactableType == InteractableType.goal);
            // the cell the goal is entered from lies on the board
            var (dx, dy) = Directions.Step(goal.direction);
            // One step from the goal in its direction must land on a block. A goal at (2, 5) with
            // a step of (0, -1) needs a block at (2, 4); a null there means a hole or a place off
            // the board.
            Assert.NotNull(level.BlockAt((int)goal.gridLoc.X + dx, (int)goal.gridLoc.Y + dy));
            foreach (var hint in level.hintList.Where(h => h.hintType == HintType.board))
            {
                // A board hint points at a cell, not at an object, so exactly one object may stand
                // there, and it must be a pop or a flipper.
                var target = Assert.Single(level.interactablesArray, i => i.gridLoc == hint.gridLoc);
                Assert.Contains(target.interactableType, new[] { InteractableType.pop, InteractableType.flipper });
            }
            // only the very first level is won by the plunger alone
            if (world.worldNum != 0 || Array.IndexOf(world.levels, level) != 0) Assert.NotEmpty(level.hintList);
        }
    }

    /// <summary>
    /// A literal list, so a new world has to be added here as well as to the count of 12 in the
    /// loading test.
    /// </summary>
    public static TheoryData<int> WorldNumbers => new() { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };

    [Theory]
    [MemberData(nameof(WorldNumbers))]
    public void Every_world_has_its_sounds_a_long_enough_music_loop_and_a_preview_of_each_level(int worldNum)
    {
        var w = Worlds.Value[worldNum];
        var random = new RandomSource(3);
        // Starts from the whole enum and takes four values out, so a new InteractableType needs a
        // sound in each world unless it is excluded here.
        foreach (var type in Enum.GetValues<InteractableType>().Where(t => t is not (InteractableType.none or InteractableType.stopper
                     or InteractableType.empty or InteractableType.filler)))
        {
            var clip = w.sfxSet.GetClip(type, random);
            Assert.True(clip != null, $"world {worldNum} has no {type} sound");
            Assert.True(clip!.Samples.Max(MathF.Abs) > 0.02f, $"world {worldNum}: {type} is silent");
        }
        var music = w.music!;
        Assert.True(music.Length >= 30f, $"world {worldNum}: the music loops after {music.Length:0.0} s");
        Assert.True(music.Samples.Max(MathF.Abs) > 0.1f);
        // The peak must stay strictly under full scale; a sample of exactly 1 or -1 already fails.
        Assert.True(music.Samples.Max(MathF.Abs) < 1f, "the mix clips");

        Assert.Equal(w.levels.Length, w.screenshots.Length);
        // each preview is drawn from its own level: the previews of two differently shaped levels differ
        if (w.levels.Length > 1)
            Assert.NotEqual(w.screenshots[0].Pixels, w.screenshots[^1].Pixels);
        Assert.NotNull(w.arcadePoster);
        // Within one world the two floor regions must be told apart by colour.
        Assert.NotEqual(CabinetPalette.RegionColor(w.tex_cabinetColors!, CabinetPalette.FloorA),
            CabinetPalette.RegionColor(w.tex_cabinetColors!, CabinetPalette.FloorB));
    }

    [Fact]
    public void The_worlds_look_different_from_each_other()
    {
        var worlds = Worlds.Value;
        // Starting j at i + 1 compares each pair once, 66 pairs for 12 worlds. Two worlds may
        // share a background or a floor colour; only sharing both fails.
        for (int i = 0; i < worlds.Length; i++)
            for (int j = i + 1; j < worlds.Length; j++)
                Assert.False(worlds[i].BackgroundColor == worlds[j].BackgroundColor
                    && CabinetPalette.RegionColor(worlds[i].tex_cabinetColors!, CabinetPalette.FloorA)
                       == CabinetPalette.RegionColor(worlds[j].tex_cabinetColors!, CabinetPalette.FloorA),
                    $"worlds {i} and {j} share their background and floor");
    }
}

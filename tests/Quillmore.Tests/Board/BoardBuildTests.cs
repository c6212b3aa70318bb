/*
 * Checks that starting a level turns its description into the right board: cells, walls, bulbs,
 * drop targets, placed objects and the links between them. Each test makes a Level, from the Plain
 * and WithObjects helpers or from BoardFixture directly, passes it to BoardFixture.StartLevel and
 * then reads the lists that the builder, bulbs and manager hold. Nearly all lookups rest on one
 * index rule: on a board h rows high, cell (x, y) sits at y + x * h in blockList, south to north
 * within a column and columns west to east. Changing that order breaks the expectations
 * throughout, as many tests write the index out by hand.
 */
using Quillmore.Game;

namespace Quillmore.Tests.Board;

public class BoardBuildTests
{
    /// <summary>
    /// Looks only at direct children and returns the first one with a CabinetWall, so a second wall
    /// on the same cell would go unnoticed. Null means the cell has no wall; the cell itself must
    /// not be null, so callers rule out holes first.
    /// </summary>
    static string? WallOf(Block b)
    {
        foreach (var c in b.gameObject.children)
            if (c.GetComponent<CabinetWall>() != null) return c.name;
        return null;
    }

    /// <summary>
    /// Leaves the goal out so that no goal cell hides its floor or adds an object to the lists
    /// being counted.
    /// </summary>
    static Level Plain(int w, int h) => BoardFixture.Grid(w, h, goal: false);

    [Fact]
    public void Cells_are_built_column_by_column_in_a_checkerboard()
    {
        var g = BoardFixture.StartLevel(Plain(4, 3));
        var list = g.builder.blockList;
        Assert.Equal(12, list.Count);
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 3; y++)
            {
                // The 3 is the board's height, not its width: (2,1) is entry 1 + 2 * 3 = 7.
                var b = list[y + x * 3]!;
                Assert.Equal(new Vector2(x, y), b.gridLoc);
                Assert.Equal($"({x},{y})", b.gameObject.name);
                // The grid's y becomes the world's z, so the board lies flat at height 0.
                Assert.Equal(new Vector3(x, 0, y), b.gameObject.localPosition);
                // Neighbours differ by one in x + y and so alternate: (0,0) gives 0, (1,0) and
                // (0,1) give 1, (1,1) gives 0 again.
                int colour = (x + y) % 2;
                Assert.Equal(colour, b.blockColorID);
                var region = b.meshRenderer!.material.GetVector("_MainTex_ST");
                Assert.Equal(Quillmore.Assets.BoardTemplates.PaletteRegion(colour), region);
                // Both colours come from one shared texture; the region compared above is what
                // tells them apart.
                Assert.Same(g.worlds[0].tex_cabinetColors, b.meshRenderer.material.mainTexture);
            }
    }

    /// <summary>
    /// The sizes differ in kind: 3x4 would expose width and height being swapped, 5x5 has inner
    /// cells without a wall, and 2x2 consists of corners alone.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(5, 5)]
    [InlineData(2, 2)]
    public void Edge_cells_get_the_wall_of_their_place(int w, int h)
    {
        var g = BoardFixture.StartLevel(Plain(w, h));
        var list = g.builder.blockList;
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                // Corners must be tested first, because a corner cell also meets two of the edge
                // conditions below. On 3x4, (2,3) is the up-right corner and not merely WallRight,
                // while (1,1) falls through to null.
                string? expected =
                    x == 0 && y == 0 ? "Wall_BottomLeft_Corner" :
                    x == 0 && y == h - 1 ? "Wall_UpLeft_Corner" :
                    x == w - 1 && y == 0 ? "Wall_BottomRight_Corner" :
                    x == w - 1 && y == h - 1 ? "Wall_UpRight_Corner" :
                    x == w - 1 ? "WallRight" :
                    x == 0 ? "WallLeft" :
                    y == 0 ? "WallBottom" :
                    y == h - 1 ? "WallTop" : null;
                Assert.Equal(expected, WallOf(list[y + x * h]!));
            }
        // Walls hang on their cell turned half round.
        var wall = list[1]!.gameObject.children.First(c => c.GetComponent<CabinetWall>() != null);
        // Entry 1 is (0,1), which lies in the west column at each of the three sizes, so First
        // finds a wall to measure. On 2x2 that wall is the up-left corner.
        Assert.Equal(180f, wall.localEulerAngles.Y, 3);
    }

    /// <summary>
    /// With a width of one, column 0 is both the west and the east edge, and the west side wins.
    /// Four left walls give 4 * 2 = 8 left bulbs, and the up-left corner alone supplies the 2 top
    /// bulbs.
    /// </summary>
    [Fact]
    public void A_one_wide_board_gets_left_walls_and_only_left_and_top_bulbs()
    {
        var g = BoardFixture.StartLevel(Plain(1, 4));
        var list = g.builder.blockList;
        Assert.Equal("Wall_BottomLeft_Corner", WallOf(list[0]!));
        Assert.Equal("WallLeft", WallOf(list[1]!));
        Assert.Equal("WallLeft", WallOf(list[2]!));
        Assert.Equal("Wall_UpLeft_Corner", WallOf(list[3]!));
        Assert.Equal(4, g.builder.cabinetWallsLeft.Count);
        Assert.Empty(g.builder.cabinetWallsRight);
        Assert.Equal(8, g.bulbs.bulbs_Left.Count);
        Assert.Empty(g.bulbs.bulbs_Right);
        Assert.Equal(2, g.bulbs.bulbs_Top.Count);
    }

    [Fact]
    public void Bulb_lists_run_south_to_north_and_west_to_east_with_the_corners_top_bulbs_first()
    {
        var g = BoardFixture.StartLevel(Plain(4, 3));
        var bm = g.bulbs;
        // Two bulbs a cell along each side: 3 rows give 6 on the left and 6 on the right, 4
        // columns give 8 on top. The corners count towards both their side and the top.
        Assert.Equal(6, bm.bulbs_Left.Count);
        Assert.Equal(6, bm.bulbs_Right.Count);
        Assert.Equal(8, bm.bulbs_Top.Count);
        Assert.Equal(3, g.builder.cabinetWallsLeft.Count);
        Assert.Equal(3, g.builder.cabinetWallsRight.Count);
        Assert.Equal(2, g.builder.cabinetWallsCenter.Count);
        // The comparison is strict, so two bulbs at the same position along the axis fail as well
        // as two in the wrong order. A list of none or one passes, which is why the counts are
        // checked beforehand.
        static void Increasing(List<Renderer> list, Func<Vector3, float> axis)
        {
            for (int i = 1; i < list.Count; i++)
                Assert.True(axis(list[i].gameObject.position) > axis(list[i - 1].gameObject.position), $"bulb {i} is out of order");
        }
        Increasing(bm.bulbs_Left, p => p.Z);
        Increasing(bm.bulbs_Right, p => p.Z);
        Increasing(bm.bulbs_Top, p => p.X);
        // The left and right rows pair up at the same height of the board.
        for (int i = 0; i < 6; i++) Assert.Equal(bm.bulbs_Left[i].gameObject.position.Z, bm.bulbs_Right[i].gameObject.position.Z, 3);
        // The top-left corner's bulbs 2 and 3 start the top row.
        var corner = g.builder.cabinetWallsLeft[2];
        // The left walls run south to north, so on a board three rows high entry 2 is the top-left
        // corner.
        Assert.Same(corner.cabinet_Bulbs[2], bm.bulbs_Top[0]);
        Assert.Same(corner.cabinet_Bulbs[3], bm.bulbs_Top[1]);
        // After the level-start blinking every bulb is back in the world's unlit colour, with its glow off.
        g.host.Run(2.1f);
        foreach (var b in bm.bulbs_Left.Concat(bm.bulbs_Right).Concat(bm.bulbs_Top))
        {
            Assert.Equal(g.worlds[0].BulbColor, b.material.GetColor(BlinkingManager.BulbColorProperty));
            Assert.False(b.gameObject.GetChild(0).activeSelf);
        }
    }

    [Fact]
    public void Holes_leave_no_cell_no_wall_and_keep_every_other_cell_in_its_place()
    {
        // Rows are written north first, so the last string is y = 0. A # is a hole, a ~ is a cell
        // without a floor and S is the start cell, here (1,0).
        var level = BoardFixture.Parse(
            "#..",
            ".~.",
            ".S#");
        var g = BoardFixture.StartLevel(level);
        var list = g.builder.blockList;
        // Holes keep a null entry, so the list still has 3 * 3 = 9 places and the index rule holds
        // for the cells after a hole.
        Assert.Equal(9, list.Count);
        Assert.Null(list[2 + 0 * 3]);   // (0,2)
        Assert.Null(list[0 + 2 * 3]);   // (2,0)
        Assert.Equal(new Vector2(1, 1), list[1 + 1 * 3]!.gridLoc);
        Assert.Equal(new Vector2(2, 2), list[2 + 2 * 3]!.gridLoc);
        // Only real cells become children: 9 places less 2 holes.
        Assert.Equal(7, g.builder.currentLevelManager!.t_Blocks.childCount);
        // The floorless cell keeps its abyss and hides its floor; the start cell holds the plunger.
        var abyss = list[4]!;
        Assert.Equal(BlockState.empty, abyss.currentBlockState);
        Assert.False(abyss.meshRenderer!.gameObject.activeSelf);
        Assert.Same(list[3], g.manager.startingBlock);
        // The start is stored as a list index: (1,0) is 0 + 1 * 3 = 3.
        Assert.Equal(3, g.builder.startBlockLoc);
        Assert.NotNull(g.manager.currentPlunger);
        Assert.Same(list[3]!.gameObject, g.manager.currentPlunger!.parent);
    }

    /// <summary>
    /// Each expectation reads "x,y:wall name", with nothing after the colon for a cell without a
    /// wall. Corner pieces appear only in the grid's outermost columns: (3,3) starts the right part
    /// beside a hole and still gets a plain WallTop.
    /// </summary>
    [Theory]
    // A board in two parts whose right part stops a row below the grid's top: each part closes with a top rail.
    [InlineData(new[] { "..####", "..#...", "..#...", "..#...", ".S#..." },
        new[] { "0,4:Wall_UpLeft_Corner", "1,4:WallTop", "3,3:WallTop", "4,3:WallTop", "5,3:Wall_UpRight_Corner", "5,2:WallRight", "0,3:WallLeft" })]
    // A cross: the side arms' top cells carry the rail, the middle column's top holds it at the grid's top row.
    [InlineData(new[] { "#.#", "...", "...", "#S#" },
        new[] { "1,3:WallTop", "0,2:Wall_UpLeft_Corner", "2,2:Wall_UpRight_Corner", "0,1:WallLeft", "1,2:", "1,1:" })]
    public void The_top_cell_of_every_column_carries_the_top_rail(string[] rows, string[] expected)
    {
        var g = BoardFixture.StartLevel(BoardFixture.Parse(rows));
        int h = rows.Length;
        foreach (var e in expected)
        {
            var parts = e.Split(':');
            var xy = parts[0].Split(',').Select(int.Parse).ToArray();
            // In the first board h is 5, so "5,3" is entry 3 + 5 * 5 = 28.
            var wall = WallOf(g.builder.blockList[xy[1] + xy[0] * h]!);
            // WallOf reports a missing wall as null, so the empty name is turned into null before
            // comparing.
            Assert.True((parts[1].Length == 0 ? null : parts[1]) == wall, $"cell ({parts[0]}) has {wall ?? "no wall"}, not {(parts[1].Length == 0 ? "none" : parts[1])}");
        }
        // Every top rail's bulbs join the top row, which still runs west to east.
        var top = g.bulbs.bulbs_Top;
        // The "or"s belong to the pattern after "is", so the null check guards all three names.
        // The first board has five columns with cells, hence 5 rails and 10 bulbs; the cross has 3
        // rails and 6 bulbs.
        int rails = g.builder.blockList.Count(b => b != null && WallOf(b) is "WallTop" or "Wall_UpLeft_Corner" or "Wall_UpRight_Corner");
        Assert.Equal(rails * 2, top.Count);
        for (int i = 1; i < top.Count; i++) Assert.True(top[i].gameObject.position.X > top[i - 1].gameObject.position.X, $"top bulb {i} is out of order");
    }

    [Fact]
    public void Only_a_cell_without_a_floor_shows_the_abyss_below_it()
    {
        // A plane under a floored cell peeked out past the cell's south edge where no cell lies beyond.
        var g = BoardFixture.StartLevel(BoardFixture.Parse(
            "...",
            ".~.",
            "#S#"));
        foreach (var b in g.builder.blockList)
        {
            // A hole has no Block at all, unlike a floorless cell, which exists in the state empty
            // and does show its abyss.
            if (b == null) continue;
            bool floorless = b.currentBlockState == BlockState.empty;
            Assert.True(floorless == b.abyssPlane!.activeSelf, $"cell {b.gridLoc}: abyss shown {b.abyssPlane.activeSelf}, floorless {floorless}");
        }
    }

    [Fact]
    public void A_level_without_cells_builds_an_empty_board()
    {
        var level = new Level { gridSize = new Vector2(3, 3), blocksArray = null };
        var g = BoardFixture.StartLevel(level);
        // Also passes for a list with no entries, so this demands that no cell exists, not a
        // certain list length.
        Assert.All(g.builder.blockList, Assert.Null);
        Assert.Empty(g.bulbs.bulbs_Left);
        g.UntilPlay();
    }

    [Fact]
    public void Drop_targets_cover_the_board_and_a_ring_around_it()
    {
        var g = BoardFixture.StartLevel(Plain(3, 4));
        var targets = g.builder.dropCollidersList;
        // One extra column and row on every side: (3 + 2) * (4 + 2) = 30.
        Assert.Equal(5 * 6, targets.Count);
        var locs = targets.Select(t => t.GetComponent<DragDropCollider>()!.gridLoc).ToList();
        // The ring's two opposite corners, (-1,-1) and (width, height), show that it surrounds the
        // board instead of extending it on one side.
        Assert.Contains(new Vector2(-1, -1), locs);
        Assert.Contains(new Vector2(3, 4), locs);
        foreach (var t in targets)
        {
            var loc = t.GetComponent<DragDropCollider>()!.gridLoc;
            // Targets lie slightly below the cells, which stand at height 0.
            Assert.Equal(new Vector3(loc.X, -0.025f, loc.Y), t.localPosition);
            Assert.Equal(8, t.layer);
            Assert.NotNull(t.collider);
        }
    }

    /// <summary>
    /// The order of the arguments matters: objects are built in that order, which decides both
    /// their place in interactableList and their colour slot.
    /// </summary>
    static Level WithObjects(params AInteractable[] objects)
    {
        var level = Plain(5, 5);
        level.interactablesArray = objects;
        return level;
    }

    [Fact]
    public void Colour_slots_cycle_through_the_worlds_pairs_per_kind()
    {
        // The kinds are interleaved on purpose: one counter shared by all kinds would give the
        // second bumper slot 2 instead of 1.
        var level = WithObjects(
            BoardFixture.Obj(InteractableType.bumper, 0, 1),
            BoardFixture.Obj(InteractableType.pop, 1, 1),
            BoardFixture.Obj(InteractableType.bumper, 0, 2),
            BoardFixture.Obj(InteractableType.flipper, 2, 1),
            BoardFixture.Obj(InteractableType.bumper, 0, 3),
            BoardFixture.Obj(InteractableType.bumper, 0, 4),
            BoardFixture.Obj(InteractableType.pop, 1, 2));
        var g = BoardFixture.StartLevel(level, slots: 3);
        var w = g.worlds[0];
        var objects = g.builder.interactableList.Select(o => o.GetComponent<Interactable>()!).ToList();
        var bumpers = objects.OfType<BumperInteractable>().ToList();
        // IndexOf turns a texture back into its slot. With 3 slots the fourth bumper wraps round
        // to 0, and the next line requires the lit texture to come from the same slot as the unlit
        // one.
        Assert.Equal(new[] { 0, 1, 2, 0 }, bumpers.Select(b => w.tex_LockedBumperOff.IndexOf(b.tex_BumperOff!)));
        Assert.Equal(new[] { 0, 1, 2, 0 }, bumpers.Select(b => w.tex_LockedBumperOn.IndexOf(b.tex_BumperOn!)));
        Assert.All(bumpers, b => Assert.True(b.isLocked));
        Assert.All(bumpers, b => Assert.Same(b.tex_BumperOff, b.mr_Bumper!.material.mainTexture));
        var pops = objects.OfType<PopInteractable>().ToList();
        Assert.Equal(new[] { 0, 1 }, pops.Select(p => w.tex_PopBumperLockedOff.IndexOf(p.tex_BumperOff!)));
        var flipper = objects.OfType<FlipperInteractable>().Single();
        Assert.Same(w.tex_FlipperLockedOff[0], flipper.tex_FlipperOff);
        Assert.Same(w.tex_FlipperLockedOff[0], flipper.mr_Core!.material.mainTexture);
    }

    [Fact]
    public void A_world_with_one_pair_gives_every_board_bumper_slot_zero()
    {
        var level = WithObjects(
            BoardFixture.Obj(InteractableType.bumper, 0, 1),
            BoardFixture.Obj(InteractableType.bumper, 0, 2),
            BoardFixture.Obj(InteractableType.bumper, 0, 3));
        var g = BoardFixture.StartLevel(level, slots: 1);
        var w = g.worlds[0];
        // With a single pair the wrap-round gives slot 0 each time, so no bumper may reach past
        // the end of the list.
        Assert.All(g.builder.interactableList, o => Assert.Same(w.tex_LockedBumperOff[0], o.GetComponent<BumperInteractable>()!.tex_BumperOff));
    }

    [Fact]
    public void Board_objects_stand_on_their_cells_and_bring_their_routing()
    {
        var level = WithObjects(
            BoardFixture.Obj(InteractableType.pop, 3, 2, Direction.east),
            BoardFixture.Obj(InteractableType.stopper, 1, 1),
            BoardFixture.Obj(InteractableType.zipper, 4, 4, Direction.west));
        var g = BoardFixture.StartLevel(level);
        // Three objects go in and two come out, since the stopper is not built. The zipper
        // therefore moves up to entry 1, which the last check relies on.
        Assert.Equal(2, g.builder.interactableList.Count);
        var pop = g.builder.interactableList[0];
        Assert.Equal(9, pop.layer);
        Assert.Equal(new Vector3(3, 0, 2), pop.localPosition);
        var cell = g.builder.blockList[2 + 3 * 5]!;
        var it = pop.GetComponent<PopInteractable>()!;
        // Object, behaviour and cell must refer to one another: the cell takes over the object's
        // own behaviour instance, and that instance points back to the cell.
        Assert.Same(it, cell.interactablesList.Single());
        Assert.Same(it.blockBehaviour, cell.blockBehaviour);
        Assert.Same(cell, it.blockBehaviour!.block);
        Assert.Same(cell, it.currentBlock);
        Assert.Same(pop, it.g_interactable);
        Assert.True(cell.isLocked);
        Assert.Equal(Direction.east, it.direction);
        // Facings are clockwise quarter turns from north: east is 90 degrees, and the west zipper
        // below is 270.
        Assert.Equal(90f, pop.localEulerAngles.Y, 3);
        // The stopper is skipped, its cell stays free.
        Assert.False(g.builder.blockList[1 + 1 * 5]!.isLocked);
        Assert.Equal(270f, g.builder.interactableList[1].localEulerAngles.Y, 3);
    }

    [Fact]
    public void Portals_find_their_pair_and_switches_their_dispensers_after_every_object_exists()
    {
        // The switch precedes its dispenser and the first portal precedes its partner, so linking
        // each object as it is created would find nothing yet.
        var level = WithObjects(
            BoardFixture.Obj(InteractableType.dispenserSwitch, 0, 1),
            BoardFixture.Obj(InteractableType.portal, 1, 1),
            BoardFixture.Obj(InteractableType.dispenser, 3, 3),
            BoardFixture.Obj(InteractableType.portal, 2, 3));
        var g = BoardFixture.StartLevel(level);
        var list = g.builder.blockList;
        var objects = g.builder.interactableList.Select(o => o.GetComponent<Interactable>()!).ToList();
        var portals = objects.OfType<PortalInteractable>().ToList();
        // The portal at (1,1) must hold the cell of the one at (2,3), entry 3 + 2 * 5 = 13, and
        // the other way round.
        Assert.Same(list[3 + 2 * 5], portals[0].portalBlockPair);
        Assert.Same(list[1 + 1 * 5], portals[1].portalBlockPair);
        var sw = objects.OfType<DispenserSwitchInteractable>().Single();
        Assert.Equal(new[] { list[3 + 3 * 5] }, sw.dispenserBlockList);
    }

    [Fact]
    public void The_goal_cell_is_marked_and_hides_its_floor()
    {
        var g = BoardFixture.StartLevel(BoardFixture.Grid(3, 5));
        // The fixture puts the goal in the middle of the top row: (1,4) is entry 4 + 1 * 5 = 9.
        var goalCell = g.builder.blockList[4 + 1 * 5]!;
        Assert.Same(goalCell, g.manager.goalBlock);
        Assert.False(goalCell.meshRenderer!.gameObject.activeSelf);
        var goal = (GoalInteractable)goalCell.interactablesList[0];
        // (1,4) is a B cell of the checkerboard: the goal shows its B body.
        Assert.False(goal.Block_A!.activeSelf);
        Assert.True(goal.Block_B!.activeSelf);
        // Its arrow shows the side it takes a ball from.
        Assert.True(goal.goalDirectionArrow!.gameObject.activeSelf);
    }

    [Fact]
    public void Connection_sprites_take_their_shape_and_turn()
    {
        var level = Plain(3, 3);
        // The level's own array uses the same index as blockList: entry 4 is (1,1), entry 5 is
        // (1,2), and entry 3, left untouched, must show no sprite.
        level.blocksArray![4]!.switchConnectionOn = true;
        level.blocksArray[4]!.switchConnectionDirection = Direction.east;
        level.blocksArray[4]!.ConnectionID = 2;
        level.blocksArray[5]!.switchConnectionOn = true;
        level.blocksArray[5]!.switchConnectionDirection = Direction.none;
        var b = BoardFixture.StartLevel(level).builder;
        var cell = b.blockList[4]!;
        Assert.True(cell.switchConnection!.gameObject.activeSelf);
        Assert.Equal(90f, cell.switchConnection.gameObject.localEulerAngles.Y, 3);
        Assert.False(b.blockList[3]!.switchConnection!.gameObject.activeSelf);
        // The direction none has no angle of its own and leaves the sprite unturned.
        Assert.Equal(0f, b.blockList[5]!.switchConnection!.gameObject.localEulerAngles.Y, 3);
    }
}

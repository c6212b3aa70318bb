/*
 * Loads small levels from text and from fixture files and checks the Level records that result.
 * The tests settle the two storage orders a maintainer has to know: blocks run up each column from
 * y = 0 although the file lists the top row first, and piece slots run row by row inside each
 * column. Others cover connections, hints and the values used when a file leaves a field out.
 */
using System.Numerics;

namespace Quillmore.Tests.Content;

/// <summary>How a level file becomes a Level record.</summary>
public class LevelFileTests
{
    /// <summary>
    /// Fixtures are looked up beside the test binaries, so they have to be copied to the output
    /// folder by the build.
    /// </summary>
    static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "levels", name);

    [Fact]
    public void Cells_map_to_blocks_in_column_order_with_the_top_row_first()
    {
        // W = 3, H = 4. Rows top to bottom are y = 3, 2, 1, 0.
        var level = ContentLoader.LoadLevelText("""
            { "gridSize": [3, 4],
              "cells": [ ".~#",
                         "s. ",
                         "...",
                         "~.#" ] }
            """, "t.json");

        Assert.Equal(new Vector2(3, 4), level.gridSize);
        var blocks = level.blocksArray!;
        Assert.Equal(12, blocks.Length);

        // expected character at (x, y), read straight from the strings above
        string[] rows = { "~.#", "...", "s. ", ".~#" }; // index = y
        // The file's rows in reverse, so that the index equals y. The grid is not square and its
        // rows differ, which makes swapped axes or a missed flip show up.
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 4; y++)
            {
                char ch = rows[y][x];
                // Each column takes 4 entries, the height. Cell (2, 1) is entry 1 + 2 * 4 = 9.
                var block = blocks[y + x * 4];
                // Both characters leave a null entry in the array; the places are kept, which is
                // why the length is 12 and the index formula holds.
                if (ch is '#' or ' ')
                {
                    Assert.Null(block);
                    continue;
                }
                Assert.NotNull(block);
                Assert.Equal(new Vector2(x, y), block!.gridLoc);
                // A lowercase s is a start on an empty block, an uppercase S a start on a filled
                // one.
                Assert.Equal(ch is '~' or 's' ? BlockState.empty : BlockState.filled, block.blockState);
                Assert.Equal(ch is 's' or 'S', block.isStart);
                Assert.Same(block, level.BlockAt(x, y));
            }
        }
        // Outside the grid BlockAt answers null instead of throwing. Here (3, 0) would compute
        // entry 12, one past the end, and (0, -1) entry -1.
        Assert.Null(level.BlockAt(3, 0));
        Assert.Null(level.BlockAt(0, -1));
    }

    /// <summary>
    /// Checks one straight and one corner sprite by direction and id, then counts the blocks with a
    /// connection, so that a flag leaking to a neighbouring cell is noticed.
    /// </summary>
    [Fact]
    public void Connections_set_the_line_sprite_of_their_cell_only()
    {
        var level = ContentLoader.LoadLevelFile(FixturePath("straight-shot.json"));
        var straight = level.BlockAt(2, 1)!;
        var corner = level.BlockAt(2, 2)!;
        Assert.True(straight.switchConnectionOn);
        Assert.Equal(Direction.north, straight.switchConnectionDirection);
        Assert.Equal(0, straight.ConnectionID);
        Assert.True(corner.switchConnectionOn);
        Assert.Equal(Direction.west, corner.switchConnectionDirection);
        Assert.Equal(1, corner.ConnectionID);
        Assert.Equal(2, level.blocksArray!.Count(b => b is { switchConnectionOn: true }));
    }

    /// <summary>
    /// Six different slots make a wrong order visible. The fifth, a flipper, is entry 4 = 1 + 1 *
    /// 3, so it belongs to column 1, row 1.
    /// </summary>
    [Fact]
    public void Piece_slots_are_listed_row_by_row_inside_each_column()
    {
        // a 2 x 3 piece: slot of column d, row i is entry i + d*3
        var level = ContentLoader.LoadLevelText("""
            { "gridSize": [3, 5], "cells": ["...", "...", "...", "...", ".S."],
              "pieces": [ { "size": [2, 3], "rotationLocked": true, "slots": [
                  { "type": "bumper", "direction": "east" },
                  { "type": "filler" },
                  { "type": "empty" },
                  { "type": "pop", "direction": "south" },
                  { "type": "flipper", "direction": "west", "isFiller": true },
                  { "type": "goalToggle" } ] } ] }
            """, "t.json");

        var piece = Assert.Single(level.piecesList);
        Assert.Equal(new Vector2(2, 3), piece.gridSize);
        Assert.True(piece.isRotationLocked);
        Assert.Equal(InteractableType.bumper, piece.SlotAt(0, 0)!.interactableType);
        Assert.Equal(Direction.east, piece.SlotAt(0, 0)!.direction);
        Assert.Equal(InteractableType.filler, piece.SlotAt(0, 1)!.interactableType);
        Assert.Equal(InteractableType.empty, piece.SlotAt(0, 2)!.interactableType);
        Assert.Equal(InteractableType.pop, piece.SlotAt(1, 0)!.interactableType);
        Assert.Equal(InteractableType.flipper, piece.SlotAt(1, 1)!.interactableType);
        Assert.True(piece.SlotAt(1, 1)!.isFiller);
        Assert.Equal(InteractableType.goalToggle, piece.SlotAt(1, 2)!.interactableType);
        Assert.Same(piece.interactablesArray[4], piece.SlotAt(1, 1));
        // Column 2 lies beyond a width of 2, and the answer is null, as with BlockAt.
        Assert.Null(piece.SlotAt(2, 0));
    }

    /// <summary>
    /// Lists come out empty, not null, so callers can loop over them unchecked. Direction falls
    /// back to north and ballCount to 1.
    /// </summary>
    [Fact]
    public void Defaults_fill_in_what_a_file_leaves_out()
    {
        var level = ContentLoader.LoadLevelText("""
            { "gridSize": [1, 2], "cells": [".", "S"],
              "interactables": [ { "type": "goal", "at": [0, 1] } ] }
            """, "t.json");
        Assert.False(level.isTutorial);
        Assert.Equal(1, level.ballCount);
        Assert.Empty(level.piecesList);
        Assert.Empty(level.hintList);
        var goal = Assert.Single(level.interactablesArray);
        Assert.Equal(Direction.north, goal.direction);
        Assert.False(goal.isFiller);
        Assert.Equal(new Vector2(0, 1), goal.gridLoc);
        // A block counts as locked although nothing in the file says so.
        Assert.True(level.BlockAt(0, 0)!.isLocked);
        Assert.False(level.BlockAt(0, 0)!.switchConnectionOn);
    }

    [Fact]
    public void The_fixture_levels_load_with_their_pieces_and_hints()
    {
        var level = ContentLoader.LoadLevelFile(FixturePath("filler-bumper.json"));
        Assert.Equal(new Vector2(4, 5), level.gridSize);
        Assert.Equal(BlockState.empty, level.BlockAt(1, 2)!.blockState);
        Assert.Null(level.BlockAt(0, 0));
        var piece = Assert.Single(level.piecesList);
        Assert.True(piece.interactablesArray[1].isFiller);
        // The order of the hints is compared too, because the checks below rely on the second
        // entry being the filler bumper.
        Assert.Equal(new[] { HintInteractableType.filler, HintInteractableType.fillerBumper },
            level.hintList.Select(h => h.hintInteractableType));
        Assert.All(level.hintList, h => Assert.Equal(HintType.piece, h.hintType));
        Assert.Equal(Direction.east, level.hintList[1].direction);
        Assert.Equal(new Vector2(1, 3), level.hintList[1].gridLoc);
    }
}

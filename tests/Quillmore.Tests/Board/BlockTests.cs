/*
 * Checks one board cell, Block, in the state a real level build leaves it, and how highlighting,
 * lighting and resetting change that state. Tests that need a board start a level through
 * BoardFixture, take a cell from the builder and assert what a call leaves behind. The reset tests
 * link objects to the cell by hand, since ResetMainAttributes touches the object list, the routing
 * and the back references together. The light tests step the fixture's runtime and sample the
 * floor texture. The last two tests use a bare Block with no level.
 */
using Quillmore.Game;

namespace Quillmore.Tests.Board;

public class BlockTests
{
    /// <summary>
    /// Hands back the fixture as well, because callers also read its worlds and runtime. The index
    /// counts up a column from the south before moving east, so on a board two high 1 is (0,1) and
    /// 2 is (1,0). It must not point at a hole, whose entry is null.
    /// </summary>
    static (BoardFixture.Game g, Block cell) Cell(Level level, int index)
    {
        var g = BoardFixture.StartLevel(level);
        return (g, g.builder.blockList[index]!);
    }

    /// <summary>
    /// Gives the object its own routing but puts it on no cell. The caller has to link both ways:
    /// add it to interactablesList, set currentBlock, and point the cell's blockBehaviour at it.
    /// </summary>
    static Interactable Make(BoardFixture.Game g, InteractableType type, Piece? piece = null)
    {
        var o = g.rt.Scene.Create("object " + type);
        o.AddBoxCollider(Vector3.One).enabled = false;
        var it = o.AddComponent(new Interactable { interactableType = type, piece = piece });
        it.blockBehaviour = o.AddComponent(new BlockBehaviour());
        return it;
    }

    [Fact]
    public void Set_up_copies_the_record_the_worlds_textures_and_the_abyss_surface()
    {
        // The first string is the north row, so the floorless "~" is (0,1), index 1, and the start
        // "S" is (0,0), index 0.
        var (g, cell) = Cell(BoardFixture.Parse("~.", "S."), 1);
        var w = g.worlds[0];
        Assert.Equal(new Vector2(0, 1), cell.gridLoc);
        Assert.Equal(BlockState.empty, cell.originalBlockState);
        Assert.Equal(BlockState.empty, cell.currentBlockState);
        Assert.False(cell.meshRenderer!.gameObject.activeSelf);
        Assert.False(cell.isLocked);
        Assert.False(cell.isStart);
        Assert.Same(w.tex_cabinetColors, cell.tex_cabinet);
        Assert.Same(w.tex_cabinetColors_Bright, cell.tex_cabinetBright);
        Assert.Same(w.tex_cabinetBright_Flipped, cell.tex_cabinetBright_Flipped);
        Assert.Same(g.builder.m_cabinet, cell.m_cabinet);
        var abyss = cell.abyssPlane!.renderer!.material;
        Assert.Same(w.tex_abyss, abyss.GetTexture("_Alb"));
        Assert.Equal(new Vector4(2.5f, 2.5f, 0, 0), abyss.GetVector("_Scale"));
        Assert.Equal(0.3f, abyss.GetFloat("_Speed"));
        var start = g.builder.blockList[0]!;
        Assert.True(start.isStart);
        Assert.Same(start, g.manager.startingBlock);
        Assert.True(start.meshRenderer!.gameObject.activeSelf);
    }

    [Fact]
    public void Without_an_abyss_texture_the_cell_keeps_its_own_surface()
    {
        // The texture has to go before the board is built, because set-up reads it from the world.
        // The speed staying 0 shows that the other abyss values are skipped too, not just the
        // texture.
        var worlds = BoardFixture.Worlds();
        worlds[0].tex_abyss = null;
        var g = BoardFixture.Start(worlds);
        var abyss = g.builder.blockList[0]!.abyssPlane!.renderer!.material;
        Assert.Null(abyss.GetTexture("_Alb"));
        Assert.Equal(0f, abyss.GetFloat("_Speed"));
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0.2f)]
    public void The_keyboard_highlight_is_light_or_dark_by_world(bool light, float a)
    {
        var worlds = BoardFixture.Worlds();
        worlds[0].highlight_Light = light;
        var g = BoardFixture.Start(worlds);
        var cell = g.builder.blockList[0]!;
        Assert.Equal(light, cell.lightHighlight);
        Assert.Equal(new Color(a, a, a, 0.3f), cell.keyboardHighlight!.renderer!.material.color);
        // The first argument switches on or off, the second picks the keyboard highlight instead
        // of the light or dark one. Turning off is checked only after both variants have been
        // called.
        cell.Highlight(true, false);
        Assert.Equal(light, cell.highlight_Light!.activeSelf);
        Assert.Equal(!light, cell.highlight_Dark!.activeSelf);
        Assert.False(cell.keyboardHighlight.activeSelf);
        cell.Highlight(true, true);
        Assert.True(cell.keyboardHighlight.activeSelf);
        cell.Highlight(false, true);
        cell.Highlight(false, false);
        Assert.False(cell.keyboardHighlight.activeSelf);
        Assert.False(cell.highlight_Light.activeSelf || cell.highlight_Dark.activeSelf);
    }

    [Fact]
    public void A_cell_lacking_either_highlight_ignores_highlighting()
    {
        var (g, cell) = Cell(BoardFixture.Grid(3, 5), 0);
        // One missing highlight is enough: the light and keyboard ones still exist, yet neither
        // comes on.
        cell.highlight_Dark = null;
        cell.Highlight(true, true);
        cell.Highlight(true, false);
        Assert.False(cell.keyboardHighlight!.activeSelf);
        Assert.False(cell.highlight_Light!.activeSelf);
    }

    [Fact]
    public void Removing_the_only_object_resets_the_cell_and_shows_a_revealed_hint_again()
    {
        var (g, cell) = Cell(BoardFixture.Parse("~.", "S."), 1);
        var it = Make(g, InteractableType.filler);
        cell.interactablesList.Add(it);
        it.currentBlock = cell;
        // While an object stands on the cell, the cell routes balls through that object's
        // behaviour. The reset must put back the cell's own component, or the cell would go on
        // using the removed object's.
        cell.blockBehaviour = it.blockBehaviour;
        cell.isLocked = true;
        cell.lockedEntry = true;
        cell.currentBlockState = BlockState.filled;
        cell.hintRevealed = true;
        // Hidden although already revealed, so that the reset has something to bring back.
        cell.hint!.SetActive(false);
        cell.ResetMainAttributes();
        Assert.Empty(cell.interactablesList);
        Assert.Null(it.currentBlock);
        Assert.Same(cell.GetComponent<BlockBehaviour>(), cell.blockBehaviour);
        Assert.True(cell.hint.activeSelf);
        Assert.False(cell.isLocked);
        Assert.False(cell.lockedEntry);
        Assert.Equal(BlockState.empty, cell.currentBlockState);
    }

    [Fact]
    public void Removing_the_goal_forgets_the_goal_cell()
    {
        var g = BoardFixture.StartLevel(BoardFixture.Grid(3, 5));
        // The manager keeps its own reference to the goal cell, so a reset of that cell has to
        // clear it there as well.
        var cell = g.manager.goalBlock!;
        cell.ResetMainAttributes();
        Assert.Null(g.manager.goalBlock);
        Assert.False(cell.lockedEntry);
    }

    [Fact]
    public void Removing_the_top_of_a_stack_hands_routing_to_the_object_below_and_frees_its_piece()
    {
        var (g, cell) = Cell(BoardFixture.Grid(3, 5), 0);
        var pieceObject = g.rt.Scene.Create("piece");
        // Starts disabled, with the piece locked, so the asserts below can tell that the reset
        // freed both.
        pieceObject.AddBoxCollider(Vector3.One).enabled = false;
        var piece = pieceObject.AddComponent(new Piece { isLocked = true });
        var lower = Make(g, InteractableType.filler, piece);
        var upper = Make(g, InteractableType.bumper);
        // The order of adding is the order of the stack: the last one in the list is the top, and
        // the reset takes off only that one.
        cell.interactablesList.Add(lower);
        cell.interactablesList.Add(upper);
        upper.currentBlock = cell;
        lower.currentBlock = cell;
        cell.blockBehaviour = upper.blockBehaviour;
        cell.isLocked = true;
        cell.currentBlockState = BlockState.filled;
        cell.ResetMainAttributes();
        Assert.Same(lower, cell.interactablesList.Single());
        Assert.Null(upper.currentBlock);
        Assert.Same(cell, lower.currentBlock);
        Assert.Same(lower.blockBehaviour, cell.blockBehaviour);
        Assert.False(piece.isLocked);
        Assert.True(pieceObject.collider!.enabled);
        Assert.False(cell.isLocked);
    }

    [Fact]
    public void A_floorless_cell_never_lights()
    {
        var (g, cell) = Cell(BoardFixture.Parse("~.", "S."), 1);
        var before = cell.meshRenderer!.material.mainTexture;
        // No time is stepped here: being done straight after the start means the routine ended
        // without waiting for anything.
        Assert.True(cell.StartRoutine(cell.PathLight()).IsDone);
        Assert.True(cell.StartRoutine(cell.FlashLights()).IsDone);
        Assert.Same(before, cell.meshRenderer.material.mainTexture);
    }

    [Fact]
    public void A_ball_passing_lights_the_floor_briefly()
    {
        var (g, cell) = Cell(BoardFixture.Grid(3, 5), 0);
        var w = g.worlds[0];
        var fine = new HeadlessHost(g.rt, 1000f);
        double start = g.rt.Time.time;
        var r = cell.StartRoutine(cell.PathLight());
        // Only ever steps forward, so the times must be asked for in rising order. The four
        // samples bracket the changes: bright from about 0.05 to about 0.25 seconds.
        Texture? At(double t) { while (g.rt.Time.time - start < t) fine.Step(); return cell.meshRenderer!.material.mainTexture; }
        Assert.Same(w.tex_cabinetColors, At(0.04));
        Assert.Same(w.tex_cabinetColors_Bright, At(0.06));
        Assert.Same(w.tex_cabinetColors_Bright, At(0.24));
        Assert.Same(w.tex_cabinetColors, At(0.26));
        Assert.True(r.IsDone);
    }

    [Fact]
    public void The_cell_flash_alternates_six_times_and_stays_on_the_alternate_light()
    {
        var (g, cell) = Cell(BoardFixture.Grid(3, 5), 0);
        var w = g.worlds[0];
        var fine = new HeadlessHost(g.rt, 1000f);
        double start = g.rt.Time.time;
        var r = cell.StartRoutine(cell.FlashLights());
        int bright = 0;
        Texture? last = null;
        while (r.IsRunning)
        {
            var t = cell.meshRenderer!.material.mainTexture;
            // Counts changes to the bright texture, not the steps spent on it, so one long bright
            // phase counts once.
            if (t != last && t == w.tex_cabinetColors_Bright) bright++;
            last = t;
            fine.Step();
        }
        Assert.Equal(6, bright);
        // Six bright and six alternate phases share 2.4 seconds, about 0.2 each; the upper bound
        // leaves room for the step that ends the loop.
        Assert.InRange(g.rt.Time.time - start, 2.4, 2.41);
        Assert.Same(w.tex_cabinetBright_Flipped, cell.meshRenderer!.material.mainTexture);
        // False chooses the plain bright texture over the flipped one; it does not switch the
        // light off.
        cell.LightUp(false);
        Assert.Same(w.tex_cabinetColors_Bright, cell.meshRenderer.material.mainTexture);
    }

    [Theory]
    [InlineData(0, 0.7f, 0.7f, 0.7f, 1f)]
    [InlineData(1, 1.0f, 0.22f, 0.52f, 1f)]
    [InlineData(2, 0.09f, 0.93f, 0.47f, 1f)]
    [InlineData(3, 0.95f, 0.74f, 0.07f, 1f)]
    [InlineData(4, 0.1f, 0.93f, 0.93f, 1f)]
    [InlineData(5, 0.07f, 0.17f, 0.86f, 1f)]
    [InlineData(6, 0f, 0f, 0f, 0f)]
    [InlineData(-1, 0f, 0f, 0f, 0f)]
    public void Switch_ids_have_their_colours(int id, float r, float gr, float b, float a)
    {
        var cell = new Block();
        // Ids 0 to 5 are opaque colours; an id outside them, such as 6 or -1, gives transparent
        // black instead of throwing.
        Assert.Equal(new Color(r, gr, b, a), cell.SetSwitchIDColor(id));
    }

    [Fact]
    public void A_new_cell_has_its_drag_defaults()
    {
        var cell = new Block();
        Assert.Equal(10f, cell.dragDistance);
        Assert.Equal(Vector3.UnitY, cell.plane.normal);
        Assert.Equal(0f, cell.plane.distance);
        Assert.Empty(cell.interactablesList);
        int drops = 0;
        cell.OnDrop += () => drops++;
        cell.RaiseOnDrop();
        Assert.Equal(1, drops);
    }
}

using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Board;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Menus;

/// <summary>
/// The shipped tutorial levels as a newcomer meets them: every aid that shows stands beside what it points at,
/// clear of it, of the board's objects and of the screen's buttons, at the largest and the smallest window; and
/// each level's aids go once its lesson is done.
/// </summary>
public class TutorialPlacementTests
{
    static readonly Lazy<World[]> s_worlds = new(() => ContentLoader.LoadWorlds(ContentPaths.DefaultContentDir()));

    static BoardFixture.Game Start(int world, int level, bool keys, int width, int height, int percent = 100)
    {
        var g = BoardFixture.Start(s_worlds.Value, world, level, before: rt =>
        {
            rt.ScreenWidth = width;
            rt.ScreenHeight = height;
            rt.Save.Save(ComfortSettings.InterfaceScaleKey, percent);
            rt.Input.SetControlScheme("Keyboard&Mouse");
            QuillmoreGame.EnsurePlayerConfiguration(rt, new GameOptions { headless = true }).cursorManager!.useKeyboard = keys;
        });
        g.UntilPlay();
        g.host.Run(1f);
        return g;
    }

    static (float x, float y, float w, float h) Box(BoardFixture.Game g, Vector3 centre, float hx, float hz)
    {
        var camera = g.manager.camera!;
        var canvas = g.manager.canvas!;
        var a = RefusalMark.CanvasPoint(camera, canvas, centre - new Vector3(hx, 0, hz));
        var b = RefusalMark.CanvasPoint(camera, canvas, centre + new Vector3(hx, 0, hz));
        return (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    static bool Overlap((float x, float y, float w, float h) a, (float x, float y, float w, float h) b, float slack = 0) =>
        a.x + slack < b.x + b.w && b.x + slack < a.x + a.w && a.y + slack < b.y + b.h && b.y + slack < a.y + a.h;

    /// <summary>What each level's aids point at, in canvas units: the plunger's knob, the first piece's tray slot, a cell.</summary>
    static (float x, float y, float w, float h) Target(BoardFixture.Game g, int world, int level, TutorialKind kind)
    {
        var b = g.builder;
        switch ((world, level))
        {
            case (0, 0):
                return Box(g, g.manager.plunger!.gameObject.position + new Vector3(0, 0.25f, -2.45f), 0.25f, 0.3f);
            case (0, 1) when kind == TutorialKind.board:
                return Box(g, b.blockList[2]!.gameObject.position, 0.45f, 0.45f);
            case (0, 1) or (0, 3):
                return Box(g, b.trayManager!.pieceList[0].trayLoc!.position, 0.5f, 0.5f);
            case (3, 4):
                return Box(g, b.blockList[5]!.gameObject.position, 0.45f, 0.45f);
            default:
                return Box(g, b.blockList[9]!.gameObject.position, 0.45f, 0.45f);
        }
    }

    public static TheoryData<int, int, bool, int, int, int> Levels()
    {
        var data = new TheoryData<int, int, bool, int, int, int>();
        foreach (var (w, l) in new[] { (0, 0), (0, 1), (0, 3), (3, 4), (5, 0) })
            foreach (bool keys in new[] { false, true })
                foreach (var (width, height) in new[] { (1280, 720), (480, 360) })
                    foreach (int percent in new[] { 100, 150 })
                        data.Add(w, l, keys, width, height, percent);
        return data;
    }

    /// <summary>Showing now: active, and not scaled away by the scheme's prompts (a board prompt by its point's scale).</summary>
    static bool Shown(TutorialAid a) => a.element is { activeInHierarchy: true } e && e.lossyScale.X > 0.01f
        && (a.kind != TutorialKind.board || a.gameObject.lossyScale.X > 0.01f);

    /// <summary>
    /// Where the hand's fingertips are and what its drawn shape covers besides them: the picture's fingers point up
    /// before its turn, their tips 0.48 of its size above its centre, its palm reaching 0.56 below, 0.78 of it wide.
    /// </summary>
    static (Vector2 tip, Vector2 pointing, (float x, float y, float w, float h) body) HandShape(UIImage hand)
    {
        var (x, y, w, h) = hand.Rect;
        var centre = new Vector2(x + w / 2, y + h / 2);
        float r = hand.rotation * MathF.PI / 180f;
        var pointing = new Vector2(MathF.Sin(r), -MathF.Cos(r));
        var tip = centre + pointing * 0.48f * h;
        var bodyCentre = tip - pointing * 0.57f * h;
        var size = MathF.Abs(pointing.X) > 0.5f ? new Vector2(0.94f * h, 0.78f * h) : new Vector2(0.78f * h, 0.94f * h);
        return (tip, pointing, (bodyCentre.X - size.X / 2, bodyCentre.Y - size.Y / 2, size.X, size.Y));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_aid_that_shows_stands_clear_of_its_target_the_boards_objects_and_the_buttons(int world, int level, bool keys, int width, int height, int percent)
    {
        var g = Start(world, level, keys, width, height, percent);
        var canvas = g.manager.canvas!;
        var all = g.builder.tutorialManager!.aids;
        // Measured at rest: the motions (a pull, a tap, a drag) move the hand from there and back.
        var dragging = all.Where(a => a.trigger == "DragDrop").ToList();
        foreach (var a in all) a.trigger = null;
        g.host.Step(2);
        var aids = all.Where(Shown).ToList();
        Assert.NotEmpty(aids);
        // A hand for pointer play, a prompt for the keys.
        Assert.Equal(!keys, aids.Any(a => a.kind == TutorialKind.hand));
        var objects = g.builder.blockList.Where(c => c != null && c.interactablesList.Count > 0)
            .Select(c => Box(g, c!.gameObject.position, 0.45f, 0.45f)).ToList();
        var buttons = new[] { "home", "undo", "restart", "hint", "darkMode" }
            .Select(id => ScreenReadout.Find(g.rt, id)).Where(e => e is { activeInHierarchy: true }).Select(e => e!.Rect)
            .Concat(g.rt.Scene.FindObjectOfType<UIManager>()!.buttonPrompts.Where(t => t.activeInHierarchy).Select(t => t.Rect)).ToList();
        var areas = new Dictionary<TutorialAid, (float x, float y, float w, float h)>();
        foreach (var aid in aids)
        {
            var area = aid.element!.Rect;
            var target = Target(g, world, level, aid.kind);
            if (aid.kind == TutorialKind.hand)
            {
                // The hand touches what it points at with its fingertips, and only with them.
                var (tip, _, body) = HandShape((UIImage)aid.element);
                var (tx, ty, tw, th) = target;
                float dx = MathF.Max(MathF.Max(tx - tip.X, tip.X - (tx + tw)), 0), dy = MathF.Max(MathF.Max(ty - tip.Y, tip.Y - (ty + th)), 0);
                Assert.True(dx + dy < 40, $"{world}-{level} {width}x{height}: the hand points at {tip}, {dx + dy:F0} units from its target {target}");
                area = body;
            }
            areas[aid] = area;
        }
        foreach (var aid in aids)
        {
            var area = areas[aid];
            string what = $"{world}-{level} {(keys ? "keys" : "pointer")} {width}x{height} at {percent} %: the {aid.kind} aid at {area}";
            Assert.False(Overlap(area, Target(g, world, level, aid.kind), 2), what + " covers its target");
            Assert.True(area.x >= -1 && area.y >= -1 && area.x + area.w <= canvas.canvasWidth + 1 && area.y + area.h <= canvas.canvasHeight + 1, what + " leaves the screen");
            // The hand that carries the piece to the board starts beside the piece; its way there crosses the board.
            if (dragging.Contains(aid)) continue;
            foreach (var o in objects) Assert.False(Overlap(area, o, 2), what + $" covers a board object at {o}");
            foreach (var b in buttons) Assert.False(Overlap(area, b, 2), what + $" covers a button or caption at {b}");
            foreach (var other in aids.Where(o => o != aid))
                Assert.False(Overlap(area, areas[other], 2), what + $" covers the {other.kind} aid");
        }
    }

    [Fact]
    public void A_hand_on_a_cell_in_the_top_row_points_up_at_it_from_below_instead_of_lying_over_the_cabinets_top()
    {
        var g = Start(5, 0, keys: false, 1280, 720);
        var hand = g.builder.tutorialManager!.aids.Single(a => a.kind == TutorialKind.hand);
        hand.trigger = null;
        g.host.Step(2);
        var cell = Target(g, 5, 0, TutorialKind.hand);
        var (tip, pointing, body) = HandShape((UIImage)hand.element!);
        Assert.True(pointing.Y < -0.99f, $"the hand points {pointing}");
        Assert.True(body.y > cell.y + cell.h, $"the hand at {body} reaches over its cell {cell}");
    }

    public static TheoryData<int, int, string> Lessons => new()
    {
        { 0, 0, "launch" },
        { 0, 3, "turn" },
        { 3, 4, "press" },
        { 5, 0, "press" },
    };

    [Theory]
    [MemberData(nameof(Lessons))]
    public void The_aids_stay_until_the_lesson_is_done_then_go(int world, int level, string lesson)
    {
        var g = Start(world, level, keys: false, 1280, 720);
        var tutorial = g.builder.tutorialManager!;
        var elements = tutorial.aids.Select(a => a.element!).ToList();
        // Left alone, nothing takes them away.
        g.host.Run(20f);
        Assert.NotEmpty(tutorial.aids);
        switch (lesson)
        {
            case "launch":
                var plunger = g.manager.plunger!;
                plunger.PullPlunger();
                g.host.RunUntil(() => plunger.z <= plunger.pullLimit + 1e-3f, 2f);
                plunger.ReleasePlunger();
                break;
            case "turn":
                g.builder.trayManager!.pieceList[0].SetRotation(true);
                break;
            case "press":
                var it = g.builder.blockList[world == 3 ? 5 : 9]!.interactablesList[0];
                it.OnPointerDown(new PointerEventData());
                g.host.Step();
                it.OnPointerUp(new PointerEventData());
                break;
        }
        g.host.Run(0.5f);
        Assert.Empty(tutorial.aids);
        Assert.All(elements, e => Assert.Null(e.parent));
    }
}

/// <summary>The hand that points at the undo button after a lost run, in a row of buttons and in a column.</summary>
public class UndoPromptPlacementTests
{
    static readonly Lazy<World[]> s_worlds = new(() => ContentLoader.LoadWorlds(ContentPaths.DefaultContentDir()));

    static BoardFixture.Game LoseARun(int width, int height)
    {
        var g = BoardFixture.Start(s_worlds.Value, 0, 2, before: rt =>
        {
            rt.ScreenWidth = width;
            rt.ScreenHeight = height;
            rt.Input.SetControlScheme("Keyboard&Mouse");
            QuillmoreGame.EnsurePlayerConfiguration(rt, new GameOptions { headless = true }).cursorManager!.useKeyboard = false;
        });
        g.UntilPlay();
        var plunger = g.manager.plunger!;
        plunger.PullPlunger();
        g.host.RunUntil(() => plunger.z <= plunger.pullLimit + 1e-3f, 2f);
        plunger.ReleasePlunger();
        Assert.True(g.host.RunUntil(() => g.manager.boardState == BoardState.ballComplete, 20f));
        g.host.Run(1f);
        return g;
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(480, 360, false)]
    [InlineData(500, 720, true)]
    public void The_hand_points_at_the_undo_button_and_leaves_its_key_caption_readable(int width, int height, bool column)
    {
        var g = LoseARun(width, height);
        var ui = g.rt.Scene.FindObjectOfType<UIManager>()!;
        Assert.Equal(column, ui.buttonsInColumn);
        var hand = (UIImage)g.manager.undoPointerHand!;
        Assert.True(hand.activeInHierarchy);
        var undo = ui.buttons[1].Rect;
        var caption = ui.buttonPrompts.Where(t => t.activeInHierarchy).Select(t => t.Rect)
            .Where(r => MathF.Abs(r.x + r.w / 2 - (undo.x + undo.w / 2)) < 1 && r.y >= undo.y + undo.h - 1).MinBy(r => r.y);
        var (x, y, w, h) = hand.Rect;
        float rad = hand.rotation * MathF.PI / 180f;
        var pointing = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        var tip = new Vector2(x + w / 2, y + h / 2) + pointing * 0.48f * h;
        // Its fingertips are at the button (or the caption under it, which belongs to the button)...
        var near = (x: MathF.Min(undo.x, caption.x) - 30, y: undo.y - 30, r: MathF.Max(undo.x + undo.w, caption.x + caption.w) + 30, b: caption.y + caption.h + 30);
        Assert.True(tip.X >= near.x && tip.X <= near.r && tip.Y >= near.y && tip.Y <= near.b, $"the hand's fingertips at {tip} are not at the undo button {undo}");
        // ...and the drawn hand covers neither the caption nor the button.
        var bodyCentre = tip - pointing * 0.57f * h;
        var size = MathF.Abs(pointing.X) > 0.5f ? new Vector2(0.94f * h, 0.78f * h) : new Vector2(0.78f * h, 0.94f * h);
        var body = (x: bodyCentre.X - size.X / 2, y: bodyCentre.Y - size.Y / 2, w: size.X, h: size.Y);
        foreach (var (what, r) in new[] { ("caption", caption), ("button", undo) })
            Assert.False(body.x < r.x + r.w && r.x < body.x + body.w && body.y < r.y + r.h && r.y < body.y + body.h, $"the hand at {body} covers the undo {what} at {r}");
    }

    [Fact]
    public void An_undo_prompt_goes_as_soon_as_the_board_no_longer_waits_for_the_undo()
    {
        // However the board left the lost run, a prompt that was still up goes with it; it never stands over the
        // undo button into the next level.
        var g = LoseARun(1280, 720);
        var pm = g.manager;
        var hand = pm.undoPointerHand!;
        Assert.True(hand.activeSelf);
        pm.Undo();
        Assert.True(g.host.RunUntil(() => pm.boardState == BoardState.play, 5f));
        Assert.False(hand.activeSelf);
        foreach (var p in new[] { pm.undoPointerHand!, pm.undoKeyboardShade!, pm.undoGamepadShade! })
        {
            p.SetActive(true);
            g.host.Step();
            Assert.False(p.activeSelf);
        }
    }
}

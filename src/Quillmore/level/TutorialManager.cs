namespace Quillmore.Game;

/// <summary>The kinds of tutorial aid: which prompt list of the screen's input manager each one joins.</summary>
public enum TutorialKind { hand, keyboard, gamepad, mouse, board, tapToMove }

/// <summary>
/// The teaching aids of the tutorial levels: an animated hand and the key, button and pointer prompts,
/// each made at a point of the board (the plunger, the tray, the level, a cell) and drawn on the screen's
/// canvas beside what it points at, clear of it (<see cref="PlaceAids"/>). The input manager shows the
/// prompts of the control scheme in use; the aids go when the level is won or the taught move is made.
/// </summary>
public class TutorialManager : Behaviour
{
    public InputSystem? playerInput;
    public PinballBuilder? pinballBuilder;
    public GameControlSchemeManager? schemeManager;
    public CursorManager? cursorManager;
    public MenuText text = MenuText.English;

    // The objects of the current level, one per kind.
    public SceneObject? currentTutorialHand, currentTutorialKeyboard, currentTutorialGamepad, currentTutorialBoard, currentTutorialTapToMove;
    /// <summary>Every aid of the current level (several of one kind can exist; the newest is the current one).</summary>
    public readonly List<TutorialAid> aids = new();
    Block? _dropCell;

    /// <summary>Places the aids of a tutorial level, then shows the prompts of the control scheme in use.</summary>
    public virtual void SetUpTutorial(int worldNum, int levelNum)
    {
        var config = PlayerConfigurationManager.Find(Runtime);
        text = MenuText.For(Runtime);
        playerInput = config?.Input ?? Runtime.Input;
        cursorManager = config?.cursorManager;
        schemeManager ??= FindObjectOfType<GameControlSchemeManager>();
        pinballBuilder ??= FindObjectOfType<PinballBuilder>();
        var b = pinballBuilder;
        var pm = b?.pinballManager ?? FindObjectOfType<PinballManager>();
        var lm = b?.currentLevelManager;
        var tray = lm?.t_Tray;
        var level = b?.g_currentLevel;
        var plunger = pm?.plunger?.gameObject ?? pm?.currentPlunger;
        string Key(string action) => GameInputBindings.PromptLabel(action, "Keyboard") ?? "";
        // What each aid points at: the plunger's knob and body, the first piece's tray slot, a cell.
        var plungerTarget = plunger != null ? new TutorialTarget(Scene.Create("Tutorial Target", plunger, new Vector3(0, 0.25f, -2.45f)), new Vector3(0.3f, 0.2f, 0.35f)) : null;
        var firstPiece = b?.trayManager?.pieceList.FirstOrDefault();
        var pieceTarget = firstPiece != null ? new TutorialTarget(firstPiece.trayLoc ?? firstPiece.gameObject, new Vector3(0.6f, 0, 0.6f)) : null;
        TutorialTarget? CellTarget(int index) => b != null && index < b.blockList.Count && b.blockList[index] is { } c ? new TutorialTarget(c.gameObject, new Vector3(0.5f, 0, 0.5f)) : null;
        _lessonDone = null;
        switch ((worldNum, levelNum))
        {
            case (0, 0):
                Hand(plunger, new Vector3(0, 0, -2), "PullDown", plungerTarget);
                Create(Prompt("Space Bar", false, Key("PullPlunger")), tray, new Vector3(1.5f, 2.5f, 0.5f), TutorialKind.keyboard, plungerTarget);
                Create(Prompt("Game Button", true, "B"), tray, new Vector3(1.5f, 2.5f, 0.5f), TutorialKind.gamepad, plungerTarget);
                ActivateGoalToggleArrow();
                // Taught once the plunger has fired a ball.
                if (pm != null) _lessonDone = () => pm.boardState is BoardState.pause or BoardState.ball;
                break;
            case (0, 1):
                var dropTarget = CellTarget(2);
                var hand = Hand(tray, new Vector3(0, 2, 0), "DragDrop", pieceTarget);
                if (hand != null) hand.dragTo = dropTarget;
                Create(Prompt("Bumper Placement", false, text["tutorialPlacePiece"], 300), level, new Vector3(0, 1, 0), TutorialKind.board, dropTarget);
                Create(Prompt("Enter Arrow Keys", false, Key("Enter") + " + " + text["tutorialArrows"], 300), tray, new Vector3(1.25f, 0.25f, 0), TutorialKind.keyboard, pieceTarget);
                Create(Prompt("A Button Joystick", true, "A"), tray, new Vector3(1.25f, 0.25f, 0), TutorialKind.gamepad, pieceTarget);
                if (b != null && b.blockList.Count > 2 && b.blockList[2] is { } cell)
                {
                    _dropCell = cell;
                    cell.OnDrop += OnTaughtDrop;
                }
                ActivateGoalToggleArrow();
                break;
            case (0, 2):
                ActivateGoalToggleArrow();
                break;
            case (0, 3):
                Hand(tray, new Vector3(-0.07f, 2, 0), "TapRotate", pieceTarget);
                Create(Prompt("Mouse", false, text["tutorialTapToMove"], 420), tray, new Vector3(1.25f, 0.25f, 0), TutorialKind.tapToMove, pieceTarget);
                Create(Prompt("Control Key", false, Key("RotateCounterClockwise") + "  " + Key("RotatePiece")), tray, new Vector3(1.25f, 0.25f, 0), TutorialKind.keyboard, pieceTarget);
                Create(Prompt("Shoulders", false, GameInputBindings.PromptLabel("RotateCounterClockwise", "Gamepad") + "  " + GameInputBindings.PromptLabel("RotatePiece", "Gamepad")), tray, new Vector3(1.25f, 0.25f, 0), TutorialKind.gamepad, pieceTarget);
                // Taught once a piece has been turned, however it was turned.
                var pieces = b?.trayManager?.pieceList.ToList() ?? new List<Piece>();
                var facings = pieces.Select(x => x.direction).ToList();
                _lessonDone = () =>
                {
                    for (int i = 0; i < pieces.Count; i++) if (!pieces[i].IsDestroyed && pieces[i].direction != facings[i]) return true;
                    return false;
                };
                break;
            case (3, 4):
                CellAids(b, 5, 0.06f, CellTarget(5));
                break;
            case (5, 0):
                CellAids(b, 9, -0.08f, CellTarget(9));
                if (b != null && b.blockList.Count > 9 && b.blockList[9] is { } c && c.interactablesList.Count > 0)
                    Runtime.EventSystem.SetSelectedGameObject(c.interactablesList[0].gameObject);
                break;
        }
        if (schemeManager == null) return;
        switch ((playerInput ?? Runtime.Input).currentControlScheme)
        {
            case "Keyboard&Mouse":
                if (cursorManager?.useKeyboard ?? false) schemeManager.ShowKeyboardUI();
                else schemeManager.ShowMouseUI();
                break;
            case "Gamepad": schemeManager.ShowGamepadIcons(); break;
            case "Touch": schemeManager.ShowMouseUI(); break;
        }
    }

    void CellAids(PinballBuilder? b, int index, float handX, TutorialTarget? target)
    {
        if (b == null || index >= b.blockList.Count || b.blockList[index] is not { } cell) return;
        var at = cell.gameObject;
        Hand(at, new Vector3(handX, 2, 0.5f), "Tap", target);
        Create(Prompt("Enter", false, GameInputBindings.PromptLabel("Enter", "Keyboard") ?? ""), at, new Vector3(0, 2, 0.5f), TutorialKind.keyboard, target);
        Create(Prompt("Game Button", true, "A"), at, new Vector3(0, 2, 0.5f), TutorialKind.gamepad, target);
        // Taught once the cell's object has been pressed, by a tap or a key (a ball's hit is no press).
        _lessonDone = () => cell.IsDestroyed || cell.interactablesList.Any(i => i.isPressed);
    }

    TutorialButton Prompt(string name, bool round, string caption, float width = 0)
    {
        var size = round ? new Vector2(110, 110) : new Vector2(MathF.Max(width, 60 + 34 * caption.Length), 96);
        var p = new TutorialButton(name, round, size);
        var world = pinballBuilder?.world;
        if (world != null) p.ColorButton(world, caption);
        else p.textMesh.text = caption;
        FindObjectOfType<LanguageManager>()?.Follow(p.textMesh);
        return p;
    }

    TutorialAid? Hand(SceneObject? parent, Vector3 position, string trigger, TutorialTarget? target)
    {
        var world = pinballBuilder?.world;
        var hand = new UIImage("Tutorial Hand", world?.UIIconColor ?? Color.white) { id = "tutorial:hand", shape = ImageShape.Icon, icon = "hand", sizeDelta = new Vector2(TutorialAid.HandSize, TutorialAid.HandSize) };
        var aid = Create(hand, parent, position, TutorialKind.hand, target);
        if (aid != null) aid.trigger = trigger;
        return aid;
    }

    /// <summary>
    /// Makes an aid at a point of <paramref name="parent"/> and hands it to the prompt list of its kind. With a
    /// <paramref name="target"/> the aid is drawn beside what it points at, clear of it (see <see cref="PlaceAids"/>);
    /// without one it stands on its point.
    /// </summary>
    public TutorialAid? Create(UIElement element, SceneObject? parent, Vector3 position, TutorialKind kind, TutorialTarget? target = null)
    {
        var pm = pinballBuilder?.pinballManager ?? FindObjectOfType<PinballManager>();
        var canvas = pm?.canvas;
        if (parent == null || canvas == null) return null;
        var anchor = Scene.Create("Tutorial " + kind, parent, position);
        element.id ??= "tutorial:" + kind;
        element.anchorMin = element.anchorMax = Vector2.Zero;
        canvas.Add(element);
        var aid = anchor.AddComponent(new TutorialAid { element = element, kind = kind, camera = pm!.camera, canvas = canvas, target = target });
        aids.Add(aid);
        var s = schemeManager ??= FindObjectOfType<GameControlSchemeManager>();
        switch (kind)
        {
            case TutorialKind.hand:
                currentTutorialHand = anchor;
                // Shown by the pointer prompts only: the keys and the gamepad have prompts of their own.
                if (s != null)
                {
                    s.tutorialHands.Add(element);
                    element.SetActive(s.shownPrompts is "" or "mouse");
                }
                break;
            case TutorialKind.mouse:
                s?.tutorialMouseIcons.Add(element);
                element.localScale = Vector2.Zero;
                break;
            case TutorialKind.board:
                currentTutorialBoard = anchor;
                s?.boardIcons.Add(anchor);
                anchor.localScale = Vector3.Zero;
                break;
            case TutorialKind.gamepad:
                currentTutorialGamepad = anchor;
                s?.gamepadIcons.Add(element);
                element.SetActive(false);
                break;
            case TutorialKind.keyboard:
                currentTutorialKeyboard = anchor;
                s?.tutorialKeyboardIcons.Add(element);
                element.SetActive(false);
                break;
            case TutorialKind.tapToMove:
                currentTutorialTapToMove = anchor;
                s?.tutorialTapToMove.Add(element);
                element.SetActive(false);
                break;
        }
        aid.Follow();
        _placedAt = -1;
        return aid;
    }

    Func<bool>? _lessonDone;
    float _placedAt = -1, _clock;
    Vector4 _placedFor;

    /// <summary>
    /// Each frame: once the level's lesson is done (the plunger fired, a piece turned, the cell's object pressed)
    /// the aids go; otherwise they are placed again whenever what they point at moves or the screen changes,
    /// and twice a second in any case (a piece dropped beside a target).
    /// </summary>
    protected internal override void Update()
    {
        _clock += Time.deltaTime;
        if (aids.Count == 0) return;
        if (_lessonDone != null && _lessonDone())
        {
            DestroyTutorialObjects();
            return;
        }
        var key = PlacementKey();
        if (_placedAt < 0 || _clock - _placedAt >= 0.5f || Vector4.DistanceSquared(key, _placedFor) > 0.25f) PlaceAids();
    }

    /// <summary>A summary of where the targets are seen, the screen's size and which aids show: a change calls for placing again.</summary>
    Vector4 PlacementKey()
    {
        var pm = pinballBuilder?.pinballManager;
        var canvas = pm?.canvas;
        float x = 0, y = 0, shown = 0;
        foreach (var aid in aids)
        {
            if (aid.element == null) continue;
            if (aid.Shown) shown = shown * 2 + 1; else shown *= 2;
            if (aid.camera != null && canvas != null && aid.target?.Area(aid.camera, canvas) is { } a) { x += a.x + a.w; y += a.y + a.h; }
        }
        return new Vector4(x, y, (canvas?.canvasWidth ?? 0) + shown * 10000f, canvas?.canvasHeight ?? 0);
    }

    /// <summary>
    /// The one rule for where the aids stand: each aid that shows, in the order they were made, goes beside what
    /// it points at, on the side where it hides least: never the target itself if it can help it, then no cell
    /// with an object, no button, switch or key caption, no aid already placed, no tray piece, and last as little
    /// of the board as it can. A hand points at its target with its fingertips from that side; a banner stands
    /// beside it, or beside the board at the target's height.
    /// </summary>
    public void PlaceAids()
    {
        var pm = pinballBuilder?.pinballManager ?? FindObjectOfType<PinballManager>();
        var canvas = pm?.canvas;
        var camera = pm?.camera;
        _placedAt = _clock;
        _placedFor = PlacementKey();
        if (pm == null || canvas == null || camera == null) return;
        var own = aids.Select(a => a.element).ToArray();
        var screen = ClearPlace.Measure(pm, canvas, camera, own);
        var placed = new List<CanvasArea>();
        foreach (var aid in aids)
        {
            if (aid.element == null || aid.target == null) continue;
            if (aid.target.Area(camera, canvas) is not { } target) continue;
            var spots = aid.Spots(target, screen);
            int best = ClearPlace.Cheapest(spots, spot =>
            {
                var body = spot.body;
                float cost = body.Overlaps(target) ? 64 : 0;
                if (ClearPlace.CoversAny(body, screen.objects)) cost += 16;
                if (ClearPlace.CoversAny(body, screen.buttons)) cost += 8;
                if (ClearPlace.CoversAny(body, placed) || ClearPlace.CoversAny(body, screen.overlays)) cost += 4;
                if (ClearPlace.CoversAny(body, screen.tray)) cost += 2;
                if (screen.hasBoard && body.Overlaps(screen.board)) cost += 1;
                if (!screen.OnScreen(body)) cost += 32;
                // A smaller banner before one over a button or another aid; of equally clear places the nearest.
                // The places beside it come before the others near it, which are for a crowded screen.
                return cost + (1f - spot.scale) * 3f + (spot.fallback ? 0.5f : 0f) + Vector2.Distance(body.Centre, target.Centre) / 4000f;
            });
            aid.Place(spots[best]);
            if (aid.Shown) placed.Add(spots[best].body);
        }
    }

    /// <summary>Every goal toggle on the board shows its guide arrows for good.</summary>
    public void ActivateGoalToggleArrow()
    {
        var b = pinballBuilder;
        if (b == null) return;
        foreach (var o in b.interactableList)
            if (o.GetComponent<GoalToggleInteractable>() is { } t)
            {
                t.isTutorial = true;
                t.guideArrowGrp?.SetActive(true);
            }
    }

    void OnTaughtDrop() => DestroyTutorialObjects();

    /// <summary>Takes the aids out of the prompt lists and removes them.</summary>
    public void DestroyTutorialObjects()
    {
        var s = schemeManager;
        foreach (var aid in aids)
        {
            if (aid.element != null && s != null)
            {
                s.keyboardIcons.Remove(aid.element);
                s.gamepadIcons.Remove(aid.element);
                s.mouseIcons.Remove(aid.element);
                s.tutorialKeyboardIcons.Remove(aid.element);
                s.tutorialMouseIcons.Remove(aid.element);
                s.tutorialTapToMove.Remove(aid.element);
                s.tutorialHands.Remove(aid.element);
            }
            if (aid.IsAttached && !aid.gameObject.IsDestroyed)
            {
                s?.boardIcons.Remove(aid.gameObject);
                aid.gameObject.Destroy();
            }
            aid.element?.RemoveFromParent();
        }
        aids.Clear();
        if (_dropCell != null) { _dropCell.OnDrop -= OnTaughtDrop; _dropCell = null; }
        _lessonDone = null;
        currentTutorialHand = currentTutorialKeyboard = currentTutorialGamepad = currentTutorialBoard = currentTutorialTapToMove = null;
    }

    /// <summary>The same as <see cref="DestroyTutorialObjects"/> (the level flow's name for it).</summary>
    public virtual void RemoveTutorial() => DestroyTutorialObjects();

    protected override void OnDestroy() => DestroyTutorialObjects();
}

/// <summary>What a tutorial aid points at: a box of the board's space around an object (half sizes in world units).</summary>
public sealed class TutorialTarget(SceneObject anchor, Vector3 half)
{
    public SceneObject anchor { get; } = anchor;
    public Vector3 half { get; } = half;

    public CanvasArea? Area(Camera camera, UICanvas canvas)
        => anchor.IsDestroyed ? null : ClearPlace.AreaOf(camera, canvas, anchor.position, half);
}

/// <summary>A place an aid may take: its centre, the area it covers, and for a hand the way its fingertips point and its turn.</summary>
public readonly record struct AidSpot(Vector2 centre, CanvasArea body, Vector2 pointing, float rotation, float scale = 1f, bool fallback = false);

/// <summary>
/// A tutorial aid on the game screen's canvas: it stands where <see cref="TutorialManager.PlaceAids"/> put it
/// beside its target (or, without a target, on its point of the board), hides while that point is hidden or
/// scaled away, and the hand moves as its trigger says.
/// </summary>
public class TutorialAid : Behaviour
{
    /// <summary>The hand's size in canvas units; its fingertips reach 0.48 of it above its centre.</summary>
    public const float HandSize = 120f;
    const float TipReach = 0.48f * HandSize;
    /// <summary>Space between a banner and what it points at.</summary>
    const float Gap = 18f;

    public UIElement? element;
    public TutorialKind kind;
    public Camera? camera;
    public UICanvas? canvas;
    /// <summary>The hand's motion: "PullDown", "DragDrop", "TapRotate" or "Tap".</summary>
    public string? trigger;
    /// <summary>What the aid points at; null: the aid stands on its own point.</summary>
    public TutorialTarget? target;
    /// <summary>For the drag-and-drop hand: where the carried piece goes.</summary>
    public TutorialTarget? dragTo;
    /// <summary>The place chosen, once placed.</summary>
    public AidSpot? spot;
    float _time;

    /// <summary>Showing now: active, and not scaled away by the scheme's prompts.</summary>
    public bool Shown => element != null && element.activeInHierarchy && element.lossyScale.X > 0.01f
        && (kind != TutorialKind.board || (IsAttached && gameObject.lossyScale.X > 0.01f));

    protected internal override void Update()
    {
        _time += Time.deltaTime;
        Follow();
    }

    /// <summary>
    /// The places this aid may take around <paramref name="target"/>: a hand below, left of, right of or above it
    /// with its fingertips at the target's edge; a banner right of, left of, below or above it, beside the
    /// board at the target's height, or anywhere near it. Each is moved onto the screen.
    /// </summary>
    public List<AidSpot> Spots(CanvasArea? target, ClearPlace screen)
    {
        var list = new List<AidSpot>();
        if (element == null || target is not { } t) return list;
        if (kind == TutorialKind.hand)
        {
            // Fingertips touch the target's middle edge; the body lies away from it.
            void Hand(Vector2 tip, Vector2 pointing, float rotation)
            {
                var centre = tip - pointing * TipReach;
                // The drawn hand reaches from its fingertips to its palm's foot 1.04 of its size away and is 0.78 of
                // it wide; its body, less the fingertips' last tenth which touch the target, is what it hides.
                var size = MathF.Abs(pointing.X) > 0.5f ? new Vector2(HandSize * 0.94f, HandSize * 0.78f) : new Vector2(HandSize * 0.78f, HandSize * 0.94f);
                var body = CanvasArea.Around(tip - pointing * (HandSize * 0.57f), size);
                var inside = screen.Inside(body.Centre, body.Size, 0f);
                var shift = inside - body.Centre;
                list.Add(new AidSpot(centre + shift, CanvasArea.Around(inside, body.Size), pointing, rotation));
            }
            Hand(new Vector2(t.Centre.X, t.Bottom), new Vector2(0, -1), 0f);
            Hand(new Vector2(t.x, t.Centre.Y), new Vector2(1, 0), 90f);
            Hand(new Vector2(t.Right, t.Centre.Y), new Vector2(-1, 0), -90f);
            Hand(new Vector2(t.Centre.X, t.y), new Vector2(0, 1), 180f);
            return list;
        }
        foreach (float k in BannerSizes) BannerSpots(list, t, screen, element.sizeDelta * k, k);
        return list;
    }

    /// <summary>A banner's sizes: its own, and smaller where a crowded screen leaves it no clear place.</summary>
    public static readonly float[] BannerSizes = { 1f, 0.8f, 0.65f };

    void BannerSpots(List<AidSpot> list, CanvasArea t, ClearPlace screen, Vector2 s, float k)
    {
        void Banner(float x, float y, bool fallback = false)
        {
            var c = screen.Inside(new Vector2(x, y), s);
            list.Add(new AidSpot(c, CanvasArea.Around(c, s), Vector2.Zero, 0f, k, fallback));
        }
        Banner(t.Right + Gap + s.X / 2f, t.Centre.Y);
        Banner(t.x - Gap - s.X / 2f, t.Centre.Y);
        // Under or over it: centred, or starting at its left or its right edge.
        foreach (float y in new[] { t.Bottom + Gap + s.Y / 2f, t.y - Gap - s.Y / 2f })
        {
            Banner(t.Centre.X, y);
            Banner(t.x + s.X / 2f, y);
            Banner(t.Right - s.X / 2f, y);
        }
        if (screen.hasBoard)
        {
            Banner(screen.board.Right + Gap + s.X / 2f, t.Centre.Y);
            Banner(screen.board.x - Gap - s.X / 2f, t.Centre.Y);
        }
        // Where a crowded screen (a large interface in a small window) leaves none of those clear: any place
        // near it, in steps of 40 units; the nearest clear one wins.
        for (int j = -8; j <= 8; j++)
            for (int i = -10; i <= 10; i++)
                Banner(t.Centre.X + i * 40f, t.Centre.Y + j * 40f, fallback: true);
    }

    /// <summary>A banner's arrow towards its target, shown when the banner stands away from it (beside the board).</summary>
    public UIImage? pointer;
    /// <summary>The arrow shows once the gap between a banner and its target is this wide.</summary>
    public const float PointerGap = 44f;

    public void Place(AidSpot chosen)
    {
        spot = chosen;
        if (element is UIImage img) img.rotation = chosen.rotation;
        if (kind != TutorialKind.hand)
        {
            element!.localScale = new Vector2(chosen.scale, chosen.scale);
            PointAtTarget(chosen.body);
        }
        Follow();
    }

    /// <summary>
    /// A banner that stands away from its target (beside the board, level with the cell it means) shows an arrow
    /// in its face's colour just outside its edge, pointing at the target, so it is plain what it is about.
    /// </summary>
    void PointAtTarget(CanvasArea banner)
    {
        if (element == null || camera == null || canvas == null || target?.Area(camera, canvas) is not { } t) return;
        var d = t.Centre - banner.Centre;
        if (d.LengthSquared() < 1f) { pointer?.SetActive(false); return; }
        var dir = Vector2.Normalize(d);
        float exit = MathF.Min(dir.X == 0 ? float.MaxValue : banner.w / 2f / MathF.Abs(dir.X), dir.Y == 0 ? float.MaxValue : banner.h / 2f / MathF.Abs(dir.Y));
        var edge = banner.Centre + dir * exit;
        // How far the banner's edge is from the target's nearest side.
        float gx = MathF.Max(MathF.Max(t.x - edge.X, edge.X - t.Right), 0), gy = MathF.Max(MathF.Max(t.y - edge.Y, edge.Y - t.Bottom), 0);
        bool away = gx + gy >= PointerGap;
        if (!away) { pointer?.SetActive(false); return; }
        if (pointer == null)
        {
            var face = (element as TutorialButton)?.InnerCircle.color ?? Color.white;
            pointer = element.Add(new UIImage("Tutorial Pointer", face) { id = "tutorial:pointer", shape = ImageShape.Icon, icon = "arrow", sizeDelta = new Vector2(40, 40), raycastTarget = false });
        }
        pointer.SetActive(true);
        pointer.anchoredPosition = edge + dir * 26f - banner.Centre;
        pointer.rotation = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
    }

    public void Follow()
    {
        if (element == null || camera == null || canvas == null || !IsAttached) return;
        var o = gameObject;
        Vector2 at = spot?.centre ?? ClearPlace.CanvasPoint(camera, canvas, o.position);
        Vector2 pointing = spot?.pointing ?? new Vector2(0, -1);
        Vector2 offset = Vector2.Zero;
        switch (trigger)
        {
            // The hand pulls the plunger down and lets it go.
            case "PullDown": offset = new Vector2(0, 70 * Wave(1.4f)); break;
            // The hand carries the piece from its slot to the cell it goes on, and back.
            case "DragDrop":
                if (target?.Area(camera, canvas) is { } from && dragTo?.Area(camera, canvas) is { } to) offset = (to.Centre - from.Centre) * Wave(1.8f);
                else offset = new Vector2(0, -260 * Wave(1.8f));
                break;
            // The hand taps its target: a short push towards it.
            case "TapRotate":
            case "Tap": offset = pointing * 16f * Wave(0.9f); break;
        }
        element.anchoredPosition = at + offset;
        // A board prompt shows only while its point is scaled up (keyboard and gamepad play).
        if (kind == TutorialKind.board) element.SetActive(o.activeInHierarchy && o.lossyScale.X > 0.01f);
    }

    /// <summary>0 to 1 and back over a period, easing at both ends.</summary>
    float Wave(float period)
    {
        float t = _time % period / period;
        return 0.5f - 0.5f * MathF.Cos(t * MathF.PI * 2);
    }

    protected override void OnDestroy() => element?.RemoveFromParent();
}

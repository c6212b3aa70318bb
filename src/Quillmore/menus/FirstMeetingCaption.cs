namespace Quillmore.Game;

/// <summary>
/// The game screen's caption for objects met for the first time: when a level that holds a kind of object
/// the save has not recorded is ready to play, a card at the left of the board names each such kind with its
/// picture and says what it does, one kind at a time. The kinds are recorded as met at once, so each is
/// introduced once. A card goes when the player acts (a click, a key, a button) or after
/// <see cref="ShownSeconds"/>, and the next kind of the level, if any, follows it. Where a level brings
/// several new kinds, each card says in digits which of them it is ("2/4"), at the right of its title.
/// </summary>
public sealed class FirstMeetingCaption : Behaviour
{
    public UICanvas? canvas;
    public PinballBuilder? builder;
    public PinballManager? manager;
    /// <summary>The card now showing, if any.</summary>
    public UIImage? card;
    public const float ShownSeconds = 14f, Width = 540f, Padding = 22f;
    /// <summary>Where the card's top stands, under the level label and the dark-mode switch with its line.</summary>
    public const float CardTop = 380f;
    /// <summary>The kind the card showing introduces, and those of the level still to come.</summary>
    public GuideKind? showing;
    public readonly Queue<GuideKind> waiting = new();
    /// <summary>Which of the level's new kinds the card showing is (from 1), and how many the level brought.</summary>
    public int place, count;
    /// <summary>Width kept at the right of the title for the card's place ("10/10" at the title's size).</summary>
    public const float PlaceWidth = 110f;

    Level? _seen;
    float _shownFor;
    bool _fading;

    protected internal override void Update()
    {
        builder ??= FindObjectOfType<PinballBuilder>();
        manager ??= FindObjectOfType<PinballManager>();
        if (builder == null || manager == null || canvas == null) return;
        var level = builder.currentLevel;
        if (level != null && !ReferenceEquals(level, _seen) && manager.boardState == BoardState.play)
        {
            _seen = level;
            waiting.Clear();
            foreach (var k in ObjectGuide.Meet(Runtime.Save, level)) waiting.Enqueue(k);
            count = waiting.Count;
            place = 0;
            Remove();
        }
        bool pressing = Pressing();
        bool pressed = pressing && !_wasPressing;
        _wasPressing = pressing;
        if (card == null && waiting.Count > 0 && manager.boardState == BoardState.play && ReferenceEquals(level, _seen)) Show(waiting.Dequeue());
        if (card == null || _fading) return;
        _shownFor += Time.deltaTime;
        if (_shownFor >= ShownSeconds || pressed || manager.boardState is BoardState.dragging or BoardState.ball) FadeOut();
    }

    bool _wasPressing;

    /// <summary>A button, key or pointer button held: a new press is the player acting.</summary>
    bool Pressing()
    {
        var d = Runtime.Input.Devices;
        return d.Mouse(MouseButton.Left) || d.Mouse(MouseButton.Right) || d.keys.Count > 0 || d.gamepadButtons.Count > 0;
    }

    void Show(GuideKind kind)
    {
        Remove();
        var world = builder!.world;
        var text = MenuText.For(Runtime);
        var languages = FindObjectOfType<LanguageManager>();
        var backdrop = world != null ? Color.Lerp(world.UIShadowColor, new Color(0.05f, 0.05f, 0.08f), 0.55f) : new Color(0.1f, 0.1f, 0.12f);
        var ink = new Color(0.98f, 0.96f, 0.9f);
        float inner = Width - 2 * Padding;
        var c = canvas!.Add(new UIImage("First Meeting", backdrop.WithAlpha(0.92f))
        {
            id = "firstMeeting", shape = ImageShape.RoundedRect, cornerRadius = 0.08f, raycastTarget = false,
            anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, anchoredPosition = new Vector2(20, CardTop),
        });
        place++;
        bool several = count > 1;
        var titleInk = world != null ? UIManager.ReadableColor(world.BulbColorLit, backdrop, world) : ink;
        var title = c.Add(new UIText("First Meeting Title", text["firstMeetingTitle"], 38)
        {
            id = "firstMeeting:title", color = titleInk, alignment = TextAlign.Left,
            anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, anchoredPosition = new Vector2(Padding, Padding),
            sizeDelta = new Vector2(several ? inner - PlaceWidth : inner, 46),
        });
        languages?.Follow(title);
        // Digits and a slash need no words: every language reads "2/4" alike.
        var placeText = several ? c.Add(new UIText("First Meeting Place", $"{place}/{count}", 38)
        {
            id = "firstMeeting:place", color = titleInk, alignment = TextAlign.Right,
            anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero,
            anchoredPosition = new Vector2(Padding + inner - PlaceWidth, Padding), sizeDelta = new Vector2(PlaceWidth, 46),
        }) : null;
        float height = GuideRows.Add(c, new[] { kind }, text, ink, inner, Padding + 60, languages, "firstMeeting");
        // The rows were laid from the card's corner: they move in by the padding.
        foreach (var e in c.children) if (e != title && e != placeText) e.anchoredPosition += new Vector2(Padding, 0);
        c.sizeDelta = new Vector2(Width, Padding + 60 + height + Padding - GuideRows.Gap);
        Place(c);
        card = c;
        showing = kind;
        _shownFor = 0;
        _fading = false;
        c.alpha = 0;
        Runtime.Tweens.Value(c, 0f, 1f, 0.3f).OnUpdate(v => c.alpha = v);
    }

    /// <summary>The smaller sizes the card may take where no place holds it whole clear of the board.</summary>
    public static readonly float[] Sizes = { 1f, 0.85f, 0.7f, 0.6f };

    /// <summary>
    /// Puts the card where it hides least (<see cref="ClearPlace"/>): under the dark-mode switch at the screen's left
    /// edge, lower down that edge, or beside the board on either side; at its full size where one of those keeps it
    /// off the board, else smaller. It never covers a cell with an object, the plunger, a tray piece, a button, a
    /// caption or a tutorial aid where any place and size avoids them; covering empty cells of the board is the
    /// last resort, and of equal places the one nearest its usual place wins.
    /// </summary>
    void Place(UIImage c)
    {
        c.localScale = Vector2.One;
        c.anchoredPosition = new Vector2(20, CardTop);
        var pm = manager;
        var camera = pm?.camera;
        if (pm == null || camera == null || canvas == null) return;
        var screen = ClearPlace.Measure(pm, canvas, camera, c);
        float bottom = screen.height - ClearPlace.Margin;
        var spots = new List<(Vector2 corner, float size)>();
        foreach (float k in Sizes)
        {
            var s = c.sizeDelta * k;
            void Spot(float x, float y)
            {
                var centre = screen.Inside(new Vector2(x + s.X / 2f, y + s.Y / 2f), s, 20f);
                spots.Add((centre - s / 2f, k));
            }
            Spot(20, CardTop);
            Spot(20, bottom - s.Y);
            Spot(20, (CardTop + bottom - s.Y) / 2f);
            if (screen.hasBoard)
            {
                Spot(screen.board.x - 20 - s.X, CardTop);
                Spot(screen.board.x - 20 - s.X, bottom - s.Y);
                Spot(screen.board.Right + 20, CardTop);
                Spot(screen.board.Right + 20, bottom - s.Y);
                Spot(screen.board.Right + 20, (CardTop + bottom - s.Y) / 2f);
            }
            // Where none of those is clear (a board filling a small window, a large interface), any place of the
            // screen, in steps of 40 units, may be: over empty cells of the board rather than over its objects.
            for (float y = 20; y + s.Y <= screen.height - 10; y += 40)
                for (float x = 20; x + s.X <= screen.width - 10; x += 40)
                    spots.Add((new Vector2(x, y), k));
        }
        int best = ClearPlace.Cheapest(spots, spot =>
        {
            var area = new CanvasArea(spot.corner.X, spot.corner.Y, c.sizeDelta.X * spot.size, c.sizeDelta.Y * spot.size);
            // Larger first, then nearer its usual place under the switch.
            float cost = (1f - spot.size) * 1.5f + Vector2.Distance(spot.corner, new Vector2(20, CardTop)) * 1e-4f;
            if (ClearPlace.CoversAny(area, screen.objects)) cost += 16;
            if (ClearPlace.CoversAny(area, screen.buttons)) cost += 8;
            if (ClearPlace.CoversAny(area, screen.tray) || ClearPlace.CoversAny(area, screen.overlays)) cost += 4;
            if (screen.hasBoard && area.Overlaps(screen.board)) cost += 1;
            if (!screen.OnScreen(area, 10f)) cost += 32;
            return cost;
        });
        c.anchoredPosition = spots[best].corner;
        c.localScale = new Vector2(spots[best].size, spots[best].size);
    }

    void FadeOut()
    {
        var c = card;
        if (c == null) return;
        _fading = true;
        Runtime.Tweens.Cancel(c);
        Runtime.Tweens.Value(c, c.alpha, 0f, 0.4f).OnUpdate(v => c.alpha = v).OnComplete(Remove);
    }

    void Remove()
    {
        if (card != null) { Runtime.Tweens.Cancel(card); card.RemoveFromParent(); }
        card = null;
        showing = null;
        _fading = false;
    }

    protected override void OnDestroy() => Remove();
}

using Quillmore.Game;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.Menus;

/// <summary>The first meeting with each kind of board object: which kinds a level holds, the caption shown once, and the info panel's legend.</summary>
public class ObjectGuideTests
{
    static Level With(Action<Level> change)
    {
        var level = BoardFixture.Grid(3, 5);
        change(level);
        return level;
    }

    static void Add(Level l, InteractableType t, int x, int y, bool filler = false) =>
        l.interactablesArray = l.interactablesArray.Append(BoardFixture.Obj(t, x, y, isFiller: filler)).ToArray();

    public static TheoryData<string, Level, GuideKind[]> Levels => new()
    {
        { "a plain board with its goal", BoardFixture.Grid(3, 5), new[] { GuideKind.goal } },
        { "a goal toggle on the board", With(l => Add(l, InteractableType.goalToggle, 1, 2)), new[] { GuideKind.goal, GuideKind.goalToggle } },
        { "a cell without floor", BoardFixture.Parse(".~.", "...", ".S."), new[] { GuideKind.hole } },
        { "a filler in a piece", With(l => l.piecesList.Add(BoardFixture.Piece1(InteractableType.filler))), new[] { GuideKind.goal, GuideKind.hole } },
        { "a bumper on a filler base", With(l => l.piecesList.Add(new APiece { gridSize = Vector2.One, interactablesArray = { BoardFixture.Obj(InteractableType.bumper, 0, 0, isFiller: true) } })), new[] { GuideKind.goal, GuideKind.bumper, GuideKind.hole } },
        { "a pop bumper in a piece", With(l => l.piecesList.Add(BoardFixture.Piece1(InteractableType.pop))), new[] { GuideKind.goal, GuideKind.popBumper } },
        { "a flipper, a belt and a portal", With(l => { Add(l, InteractableType.flipper, 0, 1); Add(l, InteractableType.zipper, 0, 2); Add(l, InteractableType.portal, 2, 2); }), new[] { GuideKind.goal, GuideKind.flipper, GuideKind.belt, GuideKind.portal } },
        { "a switch brings a dispenser and its second ball", With(l => Add(l, InteractableType.dispenserSwitch, 0, 2)), new[] { GuideKind.goal, GuideKind.dispenser, GuideKind.secondBall } },
        { "two balls to sink", With(l => l.ballCount = 2), new[] { GuideKind.goal, GuideKind.secondBall } },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void ALevelHoldsTheKindsOnItsBoardAndInItsPieces(string _, Level level, GuideKind[] expected)
    {
        Assert.Equal(expected, ObjectGuide.In(level));
    }

    static BoardFixture.Game Start(Level level, Action<GameRuntime>? before = null)
    {
        var worlds = BoardFixture.Worlds();
        worlds[0].levels[0] = level;
        worlds[0].levels[1] = level;
        var g = BoardFixture.Start(worlds, 0, 0, new GameOptions { headless = true, languages = MenuFixture.ShippedLanguages }, before);
        g.UntilPlay();
        g.host.Step(3);
        return g;
    }

    static FirstMeetingCaption Caption(BoardFixture.Game g) => g.rt.Scene.FindObjectOfType<FirstMeetingCaption>()!;

    static void Press(BoardFixture.Game g, Quillmore.Platform.Key key)
    {
        g.rt.Input.Devices.keys.Add(key);
        g.host.Step();
        g.rt.Input.Devices.keys.Remove(key);
        g.host.Step();
    }

    [Fact]
    public void TheFirstLevelWithAKindNamesItOnceOneKindAtATimeAndTheSaveRemembers()
    {
        var level = With(l => { Add(l, InteractableType.goalToggle, 0, 2); l.piecesList.Add(BoardFixture.Piece1(InteractableType.pop)); });
        var g = Start(level);
        var caption = Caption(g);
        Assert.Equal(GuideKind.goalToggle, caption.showing);
        var english = MenuText.English;
        Assert.Equal(english["guide:goalToggle:name"], ((UIText)g.rt.Scene.FindById("firstMeeting:goalToggle:name")!).text);
        Assert.Equal(english["guide:goalToggle:line"], ((UIText)g.rt.Scene.FindById("firstMeeting:goalToggle:line")!).text);
        Assert.NotNull(((UIImage)g.rt.Scene.FindById("firstMeeting:goalToggle:picture")!).texture);
        // Both kinds are recorded at once, so leaving now does not bring them back.
        Assert.True(g.rt.Save.Load("MetgoalToggle", false));
        Assert.True(g.rt.Save.Load("MetpopBumper", false));
        Assert.False(g.rt.Save.Load("Metportal", false));

        // A key press is the player acting: the card goes and the next kind follows.
        Press(g, Quillmore.Platform.Key.Q);
        g.host.Run(0.6f);
        Assert.Equal(GuideKind.popBumper, caption.showing);
        Assert.NotNull(g.rt.Scene.FindById("firstMeeting:popBumper:name"));
        Assert.Null(g.rt.Scene.FindById("firstMeeting:goalToggle:name"));
        // Left alone, the last card goes by itself.
        g.host.Run(FirstMeetingCaption.ShownSeconds + 1);
        Assert.Null(caption.showing);
        Assert.Null(g.rt.Scene.FindById("firstMeeting"));

        // The same kinds on another screen, with the save kept: no caption.
        var again = Start(level, rt => { rt.Save.Save("MetgoalToggle", true); rt.Save.Save("MetpopBumper", true); });
        Assert.Null(Caption(again).showing);
        Assert.Null(again.rt.Scene.FindById("firstMeeting"));
    }

    static string? Place(BoardFixture.Game g) => (g.rt.Scene.FindById("firstMeeting:place") as UIText)?.text;

    /// <summary>
    /// Three new kinds on one board: each card says which of the three it is, a card left alone stays its full
    /// time before the next follows, and a press brings the next at once. A single new kind has no place shown.
    /// </summary>
    [Fact]
    public void SeveralNewKindsOnABoardEachShowTheirPlaceAndStayLongEnoughToRead()
    {
        var g = Start(With(l => { Add(l, InteractableType.goalToggle, 0, 2); Add(l, InteractableType.portal, 2, 1); l.piecesList.Add(BoardFixture.Piece1(InteractableType.pop)); }));
        var caption = Caption(g);
        Assert.Equal(GuideKind.goalToggle, caption.showing);
        Assert.Equal("1/3", Place(g));
        var (_, _, titleWidth, _) = g.rt.Scene.FindById("firstMeeting:title")!.Rect;
        var (px, _, placeWidth, _) = g.rt.Scene.FindById("firstMeeting:place")!.Rect;
        var (cx, _, cardWidth, _) = g.rt.Scene.FindById("firstMeeting")!.Rect;
        Assert.True(px + placeWidth <= cx + cardWidth && titleWidth + placeWidth <= cardWidth, "the place does not sit beside the title inside the card");

        g.host.Run(FirstMeetingCaption.ShownSeconds - 1);
        Assert.Equal(GuideKind.goalToggle, caption.showing);
        g.host.Run(2.5f);
        Assert.Equal(GuideKind.popBumper, caption.showing);
        Assert.Equal("2/3", Place(g));

        Press(g, Quillmore.Platform.Key.Q);
        g.host.Run(0.6f);
        Assert.Equal(GuideKind.portal, caption.showing);
        Assert.Equal("3/3", Place(g));

        var single = Start(With(l => Add(l, InteractableType.portal, 2, 1)));
        Assert.Equal(GuideKind.portal, Caption(single).showing);
        Assert.Null(Place(single));
    }

    [Fact]
    public void ALaunchOrADragPutsTheCaptionAway()
    {
        var g = Start(With(l => Add(l, InteractableType.goalToggle, 0, 2)));
        Assert.NotNull(Caption(g).showing);
        g.manager.LaunchBall();
        g.host.Run(0.6f);
        Assert.Null(Caption(g).showing);
    }

    [Fact]
    public void TheCaptionSpeaksTheStoredLanguage()
    {
        var g = Start(With(l => l.ballCount = 2), rt => rt.Save.Save("Language", 9));
        var german = MenuText.For(MenuFixture.ShippedLanguages, 9);
        Assert.Equal(german["guide:secondBall:name"], ((UIText)g.rt.Scene.FindById("firstMeeting:secondBall:name")!).text);
        Assert.Equal(german["firstMeetingTitle"], ((UIText)g.rt.Scene.FindById("firstMeeting:title")!).text);
        Assert.NotEqual(MenuText.English["guide:secondBall:name"], german["guide:secondBall:name"]);
    }

    static (GameRuntime rt, HeadlessHost host) Info(Action<SaveStore> save)
    {
        var rt = new GameRuntime(seed: 5);
        var host = new HeadlessHost(rt);
        save(rt.Save);
        QuillmoreGame.Install(rt, MenuFixture.ShippedWorlds, new GameOptions { headless = true, languages = MenuFixture.ShippedLanguages });
        rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        host.Step(2);
        Assert.IsType<UIPanel>(rt.Scene.FindById("panel:info")).open!();
        host.Step(3);
        return (rt, host);
    }

    [Fact]
    public void TheInfoPanelsLegendListsTheKindsMetSoFarInTheirOrderWithPictureAndLine()
    {
        var (rt, host) = Info(s => { s.Save("Metportal", true); s.Save("MetgoalToggle", true); s.Save("Metbelt", false); });
        var legend = rt.Scene.FindObjectOfType<ObjectLegend>()!;
        Assert.Equal(new[] { GuideKind.goalToggle, GuideKind.portal }, legend.listed);
        var names = legend.view!.content.children.OfType<UIText>().Where(t => t.id!.EndsWith(":name")).Select(t => t.text).ToList();
        Assert.Equal(new[] { MenuText.English["guide:goalToggle:name"], MenuText.English["guide:portal:name"] }, names);
        Assert.Equal(2, legend.view.content.children.OfType<UIImage>().Count(i => i.texture != null));
        Assert.Null(rt.Scene.FindById("legend:empty"));
        Assert.True(rt.Scene.FindById("legend:portal:line")!.activeInHierarchy);

        // A kind met later is listed the next time the panel is open.
        rt.Save.Save("Metflipper", true);
        host.Step(2);
        Assert.Equal(new[] { GuideKind.goalToggle, GuideKind.flipper, GuideKind.portal }, legend.listed);
    }

    [Fact]
    public void TheFirstLevelsGoalAndBumperGetNoCardButAreRecordedForTheLegend()
    {
        var level = With(l => Add(l, InteractableType.bumper, 1, 2));
        var g = Start(level);
        g.host.Step(3);
        Assert.Null(Caption(g).showing);
        Assert.Null(g.rt.Scene.FindById("firstMeeting"));
        Assert.True(g.rt.Save.Load("Metgoal", false));
        Assert.True(g.rt.Save.Load("Metbumper", false));
        Assert.Equal(new[] { GuideKind.goal, GuideKind.bumper }, ObjectGuide.MetKinds(g.rt.Save));

        var (rt, _) = Info(s => { s.Save("Metgoal", true); s.Save("Metbumper", true); s.Save("MetgoalToggle", true); });
        var legend = rt.Scene.FindObjectOfType<ObjectLegend>()!;
        Assert.Equal(new[] { GuideKind.goal, GuideKind.bumper, GuideKind.goalToggle }, legend.listed);
        Assert.Equal(MenuText.English["guide:bumper:name"], ((UIText)rt.Scene.FindById("legend:bumper:name")!).text);
    }

    static bool Shown(GameRuntime rt, string id) => rt.Scene.FindById(id) is { } e && Quillmore.Game.Harness.ScreenReadout.IsVisible(e);

    /// <summary>
    /// Turns the wheel over the legend, a step every other frame, until its view reaches the end (or sixty steps);
    /// <paramref name="each"/> looks after every step. Returns the view's value.
    /// </summary>
    static float WheelDown(GameRuntime rt, HeadlessHost host, UIScrollView view, System.Action? each = null)
    {
        var (vx, vy, vw, vh) = view.Rect;
        rt.Input.Devices.mousePosition = new Vector2(vx + vw / 2, vy + vh / 2) * view.canvas!.scaleFactor;
        for (int i = 0; i < 60 && view.value < 1f; i++)
        {
            rt.Input.Devices.scroll = new Vector2(0, -1);
            host.Step(1);
            rt.Input.Devices.scroll = Vector2.Zero;
            host.Step(1);
            each?.Invoke();
        }
        return view.value;
    }

    /// <summary>
    /// More kinds than the frame holds: the first rows show, a bar at the legend's right says there are more,
    /// and the wheel over the legend brings the last of them into view. A single kind fits, and then there is no bar.
    /// </summary>
    [Fact]
    public void ALegendLongerThanItsFrameShowsABarAndTheWheelBringsEveryKindIntoView()
    {
        var (rt, host) = Info(s => { foreach (var k in ObjectGuide.All) s.Save(ObjectGuide.SaveKey(k), true); });
        var legend = rt.Scene.FindObjectOfType<ObjectLegend>()!;
        Assert.Equal(ObjectGuide.All, legend.listed);
        Assert.True(Shown(rt, "legend:goal:name"));
        Assert.False(Shown(rt, "legend:secondBall:name"), "the last kind already shows: the fixture no longer needs a scroll");
        Assert.True(rt.Scene.FindById("legend:bar")!.activeInHierarchy, "nothing shows that the legend holds more than its first rows");

        Assert.Equal(1f, WheelDown(rt, host, legend.view!));
        Assert.True(Shown(rt, "legend:secondBall:name"));
        Assert.True(Shown(rt, "legend:secondBall:line"));
        Assert.False(Shown(rt, "legend:goal:name"));

        // Opened again, it starts from its first row.
        Assert.IsType<UIPanel>(rt.Scene.FindById("panel:levels")).open!();
        host.Step(3);
        Assert.IsType<UIPanel>(rt.Scene.FindById("panel:info")).open!();
        host.Step(3);
        Assert.Equal(0f, legend.view!.value);
        Assert.True(Shown(rt, "legend:goal:name"));

        var (few, _) = Info(s => s.Save("Metgoal", true));
        Assert.True(Shown(few, "legend:goal:line"));
        Assert.False(few.Scene.FindById("legend:bar")!.activeInHierarchy);
    }

    /// <summary>
    /// A shipped level played from a new save, then the info panel: every kind the board and its pieces held
    /// is listed, and each can be brought into view. The first level of the first world teaches its goal with a
    /// banner and names its goal toggle on a card; the bonus level brings many kinds at once.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(11, 0)]
    public void EveryKindOnAShippedBoardPlayedIsListedInTheLegendAndCanBeRead(int world, int level)
    {
        var g = BoardFixture.Start(MenuFixture.ShippedWorlds, world, level, new GameOptions { headless = true, languages = MenuFixture.ShippedLanguages });
        g.UntilPlay();
        g.host.Step(3);
        var held = ObjectGuide.In(g.builder.currentLevel!);
        Assert.Contains(GuideKind.goalToggle, held);
        foreach (var k in held) Assert.True(g.rt.Save.Load(ObjectGuide.SaveKey(k), false), $"{k} was on the board but is not recorded as met");

        g.rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        g.host.Step(2);
        Assert.IsType<UIPanel>(g.rt.Scene.FindById("panel:info")).open!();
        g.host.Step(3);
        var legend = g.rt.Scene.FindObjectOfType<ObjectLegend>()!;
        Assert.Equal(held, legend.listed);
        var seen = held.Where(k => Shown(g.rt, $"legend:{k}:name")).ToHashSet();
        WheelDown(g.rt, g.host, legend.view!, () => seen.UnionWith(held.Where(k => Shown(g.rt, $"legend:{k}:name"))));
        Assert.Equal(held.ToHashSet(), seen);
    }

    [Fact]
    public void WithNothingMetTheLegendSaysWhatItWillHold()
    {
        var (rt, _) = Info(_ => { });
        Assert.Empty(rt.Scene.FindObjectOfType<ObjectLegend>()!.listed);
        Assert.Equal(MenuText.English["legendEmpty"], ((UIText)rt.Scene.FindById("legend:empty")!).text);
    }

    /// <summary>Every picture draws something on a clear ground, and no two kinds share one.</summary>
    [Fact]
    public void EachKindHasAPictureOfItsOwn()
    {
        var pictures = ObjectGuide.All.Select(ObjectGuide.Picture).ToList();
        string Pixels(Texture t) => string.Join(",", Enumerable.Range(0, t.Width * t.Height).Select(i => t.GetPixel(i % t.Width, i / t.Width).GetHashCode()));
        foreach (var t in pictures)
        {
            int drawn = Enumerable.Range(0, t.Width * t.Height).Count(i => t.GetPixel(i % t.Width, i / t.Width).a > 0.5f);
            Assert.InRange(drawn, t.Width * t.Height / 10, t.Width * t.Height * 9 / 10);
        }
        Assert.Equal(pictures.Count, pictures.Select(Pixels).Distinct().Count());
    }

    /// <summary>
    /// The point <paramref name="inset"/> pixels in from the middle of the turned picture's side the ball
    /// arrives from when it moves <paramref name="ball"/>, read back in the north-facing picture the screen turns.
    /// </summary>
    static Color SideOfTurned(Texture t, float turn, Direction ball, float inset)
    {
        float half = t.Width / 2f;
        // the side the ball comes from, on screen (y down): a ball moving south comes from the top
        var (sx, sy) = Directions.Step(Directions.Opposite(ball));
        float x = sx * (half - inset), y = -sy * (half - inset);
        float a = turn * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        float ux = x * c + y * s, uy = -x * s + y * c;
        return t.GetPixel((int)(half + ux), (int)(half + uy));
    }

    [Fact]
    public void ABumpersPictureTurnedToItsFacingIsOpenOnTheSidesTheBoardLetsTheBallIn()
    {
        var picture = ObjectGuide.Picture(InteractableType.bumper)!;
        foreach (var facing in new[] { Direction.north, Direction.east, Direction.south, Direction.west })
            foreach (var ball in new[] { Direction.north, Direction.east, Direction.south, Direction.west })
            {
                bool open = DiagonalBlockBehaviour.IsOpen(facing, ball);
                var seen = SideOfTurned(picture, ObjectGuide.Turn(InteractableType.bumper, facing), ball, 9);
                Assert.True(open == (seen.a < 0.5f), $"a bumper facing {facing}, a ball moving {ball}: the board has that side {(open ? "open" : "closed")}, the picture {(seen.a < 0.5f ? "clear" : "solid")}");
            }
    }

    [Fact]
    public void EveryKindTheEditorPlacesHasAPictureAndTheKindsPicturesAreTheLegendsOwn()
    {
        foreach (var t in new[] { InteractableType.goal, InteractableType.bumper, InteractableType.pop, InteractableType.goalToggle, InteractableType.portal,
                     InteractableType.flipper, InteractableType.zipper, InteractableType.dispenser, InteractableType.dispenserSwitch })
            Assert.NotNull(ObjectGuide.Picture(t));
        Assert.Same(ObjectGuide.Picture(GuideKind.popBumper), ObjectGuide.Picture(InteractableType.pop));
        Assert.Same(ObjectGuide.Picture(GuideKind.belt), ObjectGuide.Picture(InteractableType.zipper));
        Assert.NotSame(ObjectGuide.Picture(InteractableType.goal), ObjectGuide.Picture(InteractableType.bumper));
    }
}

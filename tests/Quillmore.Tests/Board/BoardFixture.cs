using Quillmore.Game;

namespace Quillmore.Tests.Board;

/// <summary>
/// Small worlds and levels built in code for the board tests, and a headless game screen built from them
/// through the bootstrap.
/// </summary>
public static class BoardFixture
{
    static Texture Tex(string name, Color c)
    {
        var t = new Texture(name, 4, 4);
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) t.SetPixel(x, y, c);
        return t;
    }

    /// <summary>A world with <paramref name="slots"/> locked-texture pairs per kind and <paramref name="levelCount"/> levels.</summary>
    public static World World(int worldNum = 0, int levelCount = 9, int slots = 3, Func<int, Level>? level = null)
    {
        var w = new World
        {
            worldNum = worldNum,
            name = "Fixture " + worldNum,
            BackgroundColor = new Color(0.2f, 0.3f, 0.4f),
            Background_DarkMode = new Color(0.05f, 0.05f, 0.1f),
            UIBackgroundColor = new Color(0.9f, 0.9f, 0.8f),
            UIIconColor = new Color(0.1f, 0.1f, 0.2f),
            TrayIconColor = new Color(0.7f, 0.7f, 0.6f),
            TrayColor_DarkMode = new Color(0.3f, 0.3f, 0.3f),
            BulbColor = new Color(0.4f, 0.3f, 0.2f),
            BulbColorLit = new Color(1f, 0.9f, 0.5f),
            hitLinesColor = new Color(1, 1, 1),
            goalDirectionArrow = new Color(0.1f, 0.8f, 0.2f),
            goalToggleArrow = new Color(0.9f, 0.5f, 0.1f),
            tex_cabinetColors = Tex("cabinet", new Color(0.5f, 0.5f, 0.5f)),
            tex_cabinetColors_Bright = Tex("cabinetBright", new Color(0.9f, 0.9f, 0.9f)),
            tex_cabinetBright_Flipped = Tex("cabinetFlipped", new Color(0.8f, 0.7f, 0.9f)),
            tex_cabinetTop = Tex("top", Color.white),
            tex_cabinetBottom = Tex("bottom", Color.white),
            tex_abyss = Tex("abyss", new Color(0, 0, 0.3f)),
            abyss_Size = 2.5f,
            abyss_Speed = 0.3f,
            tex_BumperOff = Tex("bumperOff", Color.white), tex_BumperOn = Tex("bumperOn", Color.white),
            tex_PopBumperOff = Tex("popOff", Color.white), tex_PopBumperOn = Tex("popOn", Color.white),
            tex_FlipperOff = Tex("flipperOff", Color.white), tex_FlipperOn = Tex("flipperOn", Color.white),
            tex_goalToggleOff = Tex("toggleOff", Color.white), tex_goalToggleOn = Tex("toggleOn", Color.white),
        };
        w.sfxSet.sfx.Add(new SFXElement(InteractableType.Lightbulb, new AudioClip("bulb", new float[441])));
        w.sfxSet.sfx.Add(new SFXElement(InteractableType.JingleIn, new AudioClip("jingle in", new float[441])));
        for (int i = 0; i < slots; i++)
        {
            w.tex_LockedBumperOff.Add(Tex("lockedBumperOff" + i, Color.white));
            w.tex_LockedBumperOn.Add(Tex("lockedBumperOn" + i, Color.white));
            w.tex_PopBumperLockedOff.Add(Tex("lockedPopOff" + i, Color.white));
            w.tex_PopBumperLockedOn.Add(Tex("lockedPopOn" + i, Color.white));
            w.tex_FlipperLockedOff.Add(Tex("lockedFlipperOff" + i, Color.white));
            w.tex_FlipperLockedOn.Add(Tex("lockedFlipperOn" + i, Color.white));
        }
        w.levels = new Level[levelCount];
        for (int i = 0; i < levelCount; i++) w.levels[i] = level?.Invoke(i) ?? Grid(3, 5);
        return w;
    }

    /// <summary>Twelve fixture worlds (index = world number), each with nine levels (world 11: three).</summary>
    public static World[] Worlds(Func<int, int, Level>? level = null, int slots = 3)
    {
        var worlds = new World[12];
        for (int w = 0; w < 12; w++)
        {
            int wi = w;
            worlds[w] = World(w, w == 11 ? 3 : 9, slots, level == null ? null : l => level(wi, l));
        }
        return worlds;
    }

    /// <summary>
    /// A level from rows of characters, the top row first: '.' floor, '~' no floor, 'S' start,
    /// '#' no cell. Objects and pieces are added by the caller.
    /// </summary>
    public static Level Parse(params string[] rows)
    {
        int h = rows.Length, w = rows[0].Length;
        var level = new Level { gridSize = new Vector2(w, h), blocksArray = new ABlock?[w * h] };
        for (int r = 0; r < h; r++)
        {
            int y = h - 1 - r;
            for (int x = 0; x < w; x++)
            {
                char c = rows[r][x];
                if (c == '#') continue;
                level.blocksArray[y + x * h] = new ABlock
                {
                    gridLoc = new Vector2(x, y),
                    isStart = c == 'S' || c == 's',
                    blockState = c == '~' || c == 's' ? BlockState.empty : BlockState.filled,
                };
            }
        }
        return level;
    }

    /// <summary>A full W x H board with the start at the bottom of the middle column and the goal at its top.</summary>
    public static Level Grid(int w, int h, int pieces = 0, bool goal = true)
    {
        var rows = new string[h];
        for (int r = 0; r < h; r++) rows[r] = new string('.', w);
        var bottom = rows[h - 1].ToCharArray();
        bottom[w / 2] = 'S';
        rows[h - 1] = new string(bottom);
        var level = Parse(rows);
        if (goal) level.interactablesArray = new[] { Obj(InteractableType.goal, w / 2, h - 1, Direction.south) };
        for (int i = 0; i < pieces; i++) level.piecesList.Add(Piece1(InteractableType.bumper));
        return level;
    }

    public static AInteractable Obj(InteractableType type, int x, int y, Direction dir = Direction.north, bool isFiller = false)
        => new() { interactableType = type, gridLoc = new Vector2(x, y), direction = dir, isFiller = isFiller };

    public static APiece Piece1(InteractableType type)
        => new() { gridSize = new Vector2(1, 1), interactablesArray = { new AInteractable { interactableType = type } } };

    /// <summary>A headless game running the fixture worlds on the real game screen.</summary>
    public sealed class Game
    {
        public GameRuntime rt = null!;
        public HeadlessHost host = null!;
        public World[] worlds = null!;
        public PinballManager manager => rt.Scene.FindObjectOfType<PinballManager>()!;
        public PinballBuilder builder => rt.Scene.FindObjectOfType<PinballBuilder>()!;
        public BlinkingManager bulbs => builder.currentBlinkingManager!;

        /// <summary>Steps until the board is playable (the slide-in is over).</summary>
        public void UntilPlay(float max = 5f) => Assert.True(host.RunUntil(() => manager.boardState == BoardState.play, max), "the board never reached play");

        /// <summary>Wins the level on the board as the goal does when the last ball sinks: state win, then the win routine.</summary>
        public void StartWin()
        {
            manager.boardState = BoardState.win;
            manager.StartRoutine(manager.CompleteLevel());
        }

        /// <summary>Puts tray piece <paramref name="index"/> on the board with its anchor over (x, y), as a pointer drop does.</summary>
        public void Place(int index, int x, int y)
        {
            var p = builder.trayManager!.pieceList[index];
            p.PickUp();
            host.Run(0.5f);
            DragDropCollider? target = null;
            foreach (var o in builder.dropCollidersList)
                if (o.GetComponent<DragDropCollider>() is { } c && c.gridLoc == new Vector2(x, y)) target = c;
            p.ReleaseOver(target);
            host.Run(0.6f);
            Assert.True(p.onBoard, $"piece {index} did not land on ({x}, {y})");
        }

        /// <summary>Waits for play, then wins the level.</summary>
        public void Win()
        {
            UntilPlay();
            StartWin();
        }
    }

    /// <summary>Starts the game screen on world <paramref name="w"/>, level <paramref name="l"/>.</summary>
    public static Game Start(World[] worlds, int w = 0, int l = 0, GameOptions? options = null, Action<GameRuntime>? before = null)
    {
        var rt = new GameRuntime(seed: 7);
        var host = new HeadlessHost(rt);
        QuillmoreGame.Install(rt, worlds, options ?? new GameOptions { headless = true });
        before?.Invoke(rt);
        QuillmoreGame.StartGame(rt, w, l);
        return new Game { rt = rt, host = host, worlds = worlds };
    }

    /// <summary>Starts the game screen on one level in the theme of a fixture world.</summary>
    public static Game StartLevel(Level level, int slots = 3)
        => Start(Worlds(slots: slots), 0, 0, new GameOptions { headless = true, levelOverride = level, overrideWorld = 0 });
}

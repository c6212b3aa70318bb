namespace Quillmore.Game;

// Hints: each level carries its solution as a list of hints, revealed one or two per request in an order
// drawn once per build. A piece hint puts a marker on its cell; a board hint on a fixed flipper or pop bumper
// turns it to its solution, locks it and makes it blink.
public partial class PinballBuilder
{
    /// <summary>The hint button (the interface's fourth button), when the screen has one.</summary>
    UIButton? HintButton
    {
        get
        {
            var buttons = pinballManager?.uiManager?.buttons ?? FindObjectOfType<UIManager>()?.buttons;
            return buttons != null && buttons.Count > 3 ? buttons[3] : null;
        }
    }

    /// <summary>Every build starts with no hint shown and the hint button usable.</summary>
    public virtual void ResetHints()
    {
        hintsBegun = false;
        hintCount = 0;
        aHintsList = new List<AHint>();
        HintButton?.EnableButton();
    }

    /// <summary>
    /// The hint request: reveals the next hint, or the next two when the level has more than five. Refused while
    /// the board is being built, during a launch or a run, and after a win; a finished run is undone first.
    /// With nothing left to reveal the request does nothing at all: it does not take the finished run back either.
    /// </summary>
    public virtual void RevealHints()
    {
        if (currentLevel.hintList.Count == 0 || hintsBegun && hintCount >= aHintsList.Count) return;
        var pm = pinballManager;
        if (pm != null)
        {
            var state = pm.boardState;
            if (state is BoardState.pause or BoardState.setup or BoardState.win or BoardState.ball) return;
            if (state == BoardState.ballComplete) pm.Undo();
        }
        if (!hintsBegun)
        {
            hintsBegun = true;
            aHintsList = new List<AHint>(currentLevel.hintList);
            aHintsList.Shuffle(Runtime.Random);
        }
        int n = aHintsList.Count;
        if (hintCount >= n) return;
        bool pairs = n > 5;
        RevealHint(aHintsList[hintCount], false);
        if (pairs && hintCount + 1 < n) RevealHint(aHintsList[hintCount + 1], false);
        // The last of an odd number of hints is shown alone, so the count ends at the number of hints.
        hintCount = Math.Min(n, hintCount + (pairs ? 2 : 1));
        if (hintCount >= n) HintButton?.DisableButton();
    }

    /// <summary>Reveals one hint on its cell. The authoring switch only matters to level editing and is always false in play.</summary>
    public virtual void RevealHint(AHint hint, bool authoring)
    {
        PlayRevealSound();
        int n = (int)hint.gridLoc.Y + (int)gridSize.Y * (int)hint.gridLoc.X;
        var cell = n >= 0 && n < blockList.Count ? blockList[n] : null;
        if (cell == null || authoring) return;
        // A board hint turns a fixed flipper or pop bumper; any other board hint only marks its cell, and its
        // marker takes the same look as a piece hint's rather than showing as a blank tile.
        if (hint.hintType == HintType.board && hint.hintInteractableType is HintInteractableType.flipper or HintInteractableType.pop)
            TurnToSolution(cell, hint);
        else ShowMarker(cell, hint);
        cell.hintRevealed = true;
        // On a free cell the marker lies on the floor; over a piece already placed there it is lifted above it.
        cell.ShowHint();
    }

    void PlayRevealSound()
    {
        var source = pinballManager?.as_SoundFX;
        if (source == null) return;
        var clip = world.sfxSet.GetClip(InteractableType.RevealHint, Runtime.Random);
        if (clip == null) return;
        source.clip = clip;
        source.Play();
    }

    /// <summary>The marker of a piece hint: the picture of the object that belongs there, in the world's hint colours, facing its way.</summary>
    void ShowMarker(Block cell, AHint hint)
    {
        var marker = cell.hint;
        var r = marker?.renderer;
        if (marker == null || r == null) return;
        var m = r.material;
        var (fill, edge) = HintInk(world);
        m.SetColor("_Color", fill);
        m.SetColor("_Highlight", edge);
        if (world.worldNum == 10 && currentLevelInt == 5) TetrisReveal(cell, r);
        if (MarkerPicture(cell, hint.hintInteractableType) is { } picture) m.SetTexture("_Image", picture);
        if (hint.direction is >= Direction.north and <= Direction.west)
            marker.localEulerAngles = new Vector3(0, Directions.Angle(hint.direction), 0);
        marker.localScale = Vector3.Zero;
        Runtime.Tweens.Cancel(marker);
        Runtime.Tweens.Scale(marker, new Vector3(0.8f, 0.8f, 0.8f), 0.25f).SetEase(Ease.easeOutExpo);
    }

    /// <summary>Contrast a hint marker's outline keeps against both floor colours, and its inside against the outline.</summary>
    public const float MarkerContrast = 3f;
    static readonly Color s_markerInk = new(0.08f, 0.07f, 0.1f);

    /// <summary>
    /// The inside and the outline colour of the world's hint markers. The world's own hint colours are kept where they
    /// stand out; an outline too close to either floor colour (white on a light floor, a dark green on a green one)
    /// becomes a near-black or white ink, whichever stands out more, and an inside too close to its outline takes the
    /// other of the two, so every marker reads on every floor.
    /// </summary>
    public static (Color fill, Color edge) HintInk(World world)
    {
        var floors = FloorColors(world);
        float Worst(Color c) => floors.Length == 0 ? 21f : floors.Min(f => Color.Contrast(c, f));
        Color edge = world.hintDark.WithAlpha(1f), fill = world.hintLight.WithAlpha(1f);
        if (Worst(edge) < MarkerContrast) edge = Worst(s_markerInk) >= Worst(Color.white) ? s_markerInk : Color.white;
        if (Color.Contrast(fill, edge) < MarkerContrast) fill = Color.Contrast(Color.white, edge) >= Color.Contrast(s_markerInk, edge) ? Color.white : s_markerInk;
        return (fill, edge);
    }

    /// <summary>The two floor colours of a world: the average of each floor square of its palette (the motif on it is faint).</summary>
    public static Color[] FloorColors(World world)
    {
        var palette = world.tex_cabinetColors;
        if (palette == null) return Array.Empty<Color>();
        return new[] { Average(palette, Assets.CabinetPalette.FloorA), Average(palette, Assets.CabinetPalette.FloorB) };
    }

    static Color Average(Texture palette, int region)
    {
        var (u0, v0, u1, v1) = Assets.CabinetPalette.Uv(region, Assets.CabinetPalette.SampleInset);
        int x0 = (int)(u0 * palette.Width), x1 = Math.Max(x0 + 1, (int)(u1 * palette.Width));
        int y0 = (int)(v0 * palette.Height), y1 = Math.Max(y0 + 1, (int)(v1 * palette.Height));
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < Math.Min(y1, palette.Height); y++)
            for (int x = x0; x < Math.Min(x1, palette.Width); x++)
            {
                var c = palette.GetPixel(x, y);
                r += c.r; g += c.g; b += c.b; n++;
            }
        return n == 0 ? Color.black : new Color(r / n, g / n, b / n);
    }

    static Texture? MarkerPicture(Block cell, HintInteractableType type) => type switch
    {
        HintInteractableType.bumper => cell.bumperHint,
        HintInteractableType.pop => cell.popHint,
        HintInteractableType.flipper => cell.flipperHint,
        HintInteractableType.filler => cell.fillerHint,
        HintInteractableType.fillerBumper => cell.fillerBumperHint,
        HintInteractableType.fillerPop => cell.fillerPopHint,
        HintInteractableType.fillerFlipper => cell.fillerFlipperHint,
        HintInteractableType.fillerGoal => cell.fillerGoalHint,
        HintInteractableType.goal => cell.goalHint,
        HintInteractableType.zipper => cell.zipperHint,
        HintInteractableType.dispenserSwitch => cell.dispenserSwitchHint,
        _ => null,
    };

    /// <summary>
    /// A board hint on a fixed flipper or pop bumper: it takes the solution's facing, blinks, bursts and is locked.
    /// A hint that arrives while a finished run is being undone makes the solution the facing the undo restores.
    /// </summary>
    void TurnToSolution(Block cell, AHint hint)
    {
        if (cell.interactablesList.Count == 0) return;
        var it = cell.interactablesList[0];
        if (it.piece != null) return;
        switch (it)
        {
            case FlipperInteractable flipper when hint.hintInteractableType == HintInteractableType.flipper:
                flipper.direction = hint.direction;
                if (flipper.isHit) flipper.startingDirection = hint.direction;
                flipper.StartRoutine(flipper.HintBlink());
                break;
            case PopInteractable pop when hint.hintInteractableType == HintInteractableType.pop:
                pop.direction = hint.direction;
                if (pop.isHit) pop.startingDirection = hint.direction;
                pop.StartRoutine(pop.HintBlink());
                break;
            default:
                return;
        }
        it.StartRoutine(it.BurstEffect());
        it.isLocked = true;
    }

    /// <summary>One level shows some of its markers in a colour of its own: the cells of its picture take a raspberry colour instead of the world's.</summary>
    public void TetrisReveal(Block cell, Renderer renderer)
    {
        int x = (int)cell.gridLoc.X, y = (int)cell.gridLoc.Y;
        foreach (var (cx, cy) in s_tetrisCells)
            if (cx == x && cy == y)
            {
                renderer.material.SetColor("_Color", new Color(0.95f, 0.08f, 0.37f, 1));
                return;
            }
    }

    static readonly (int x, int y)[] s_tetrisCells =
        { (0, 4), (0, 5), (1, 1), (1, 5), (2, 1), (2, 2), (2, 4), (2, 5), (3, 2), (4, 5), (5, 4), (5, 5), (6, 4), (6, 5) };
}

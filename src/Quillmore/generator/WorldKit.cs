namespace Quillmore.Game.Generator;

/// <summary>How hard a generated puzzle is asked to be.</summary>
public enum Difficulty { easy, medium, hard, expert }

/// <summary>The things the generator can lay along the ball's way, each one mechanism of the game.</summary>
public enum Element
{
    /// <summary>A 1x1 bumper piece in the tray.</summary>
    pieceBumper,
    /// <summary>A bumper fixed on the board.</summary>
    boardBumper,
    /// <summary>A hole where the ball runs, and a plain filler piece to bridge it.</summary>
    fillerOverHole,
    /// <summary>A hole where the ball runs, and a bumper on a filler base for it.</summary>
    fillerBumperOverHole,
    /// <summary>A piece of two or three places with an empty slot or a toggle beside its bumper.</summary>
    longPiece,
    /// <summary>A pop bumper fixed on the board (sometimes to be tapped round).</summary>
    boardPop,
    /// <summary>A pop bumper in a piece.</summary>
    piecePop,
    /// <summary>A hole where the ball runs, and a pop bumper on a filler base for it.</summary>
    fillerPopOverHole,
    /// <summary>A flipper fixed on the board (sometimes to be tapped a quarter turn).</summary>
    boardFlipper,
    /// <summary>A belt fixed on the board.</summary>
    boardZipper,
    /// <summary>A belt in a piece.</summary>
    pieceZipper,
    /// <summary>Two portals: the ball goes into one and comes out beyond the other.</summary>
    portals,
    /// <summary>A flipper in a piece.</summary>
    pieceFlipper,
    /// <summary>A switch in a piece on the first ball's way and a dispenser that puts out the second ball.</summary>
    switchAndDispenser,
}

/// <summary>
/// What a world has taught by its end, as elements the generator may use, and the world's own idea: the
/// element every puzzle of the world must contain. Worlds 10 and 11 have everything and no single idea.
/// </summary>
public static class WorldKit
{
    /// <summary>The world that first teaches each element.</summary>
    static readonly (Element element, int world)[] Taught =
    {
        (Element.pieceBumper, 0), (Element.boardBumper, 0),
        (Element.fillerOverHole, 1), (Element.fillerBumperOverHole, 1),
        (Element.longPiece, 2),
        (Element.boardPop, 3),
        (Element.piecePop, 4), (Element.fillerPopOverHole, 4),
        (Element.boardFlipper, 5),
        (Element.boardZipper, 6), (Element.pieceZipper, 6),
        (Element.portals, 7),
        (Element.switchAndDispenser, 8), (Element.pieceFlipper, 8),
    };

    public const int Worlds = 12;

    /// <summary>Whether goal toggles may stand on the board (world 0 teaches them).</summary>
    public static bool Toggles(int world) => true;

    /// <summary>Whether holes belong to the world's vocabulary (from world 1 on).</summary>
    public static bool Holes(int world) => world >= 1;

    public static IReadOnlyList<Element> Elements(int world) =>
        Taught.Where(t => t.world <= Math.Min(world, 9)).Select(t => t.element).ToList();

    /// <summary>The elements that carry the world's own idea; a puzzle of the world holds at least one of them.</summary>
    public static IReadOnlyList<Element> Idea(int world) => world switch
    {
        0 => new[] { Element.pieceBumper },
        1 => new[] { Element.fillerOverHole, Element.fillerBumperOverHole },
        2 => new[] { Element.longPiece },
        3 => new[] { Element.boardPop },
        4 => new[] { Element.piecePop, Element.fillerPopOverHole },
        5 => new[] { Element.boardFlipper },
        6 => new[] { Element.boardZipper, Element.pieceZipper },
        7 => new[] { Element.portals },
        8 or 9 => new[] { Element.switchAndDispenser },
        _ => Array.Empty<Element>(),
    };

    /// <summary>Whether the element puts a piece in the tray.</summary>
    public static bool IsPiece(Element e) => e is not (Element.boardBumper or Element.boardPop or Element.boardFlipper or Element.boardZipper or Element.portals);
}

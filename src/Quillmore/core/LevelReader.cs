using System.Numerics;

namespace Quillmore.Core;

/// <summary>Reads one level object (standalone file or an entry of a world file) into a <see cref="Level"/>.</summary>
public static class LevelReader
{
    /// <summary>Largest board side accepted; the camera frames boards of a handful of cells.</summary>
    public const int MaxSide = 64;

    // Bounds that keep building a level quick and small whatever a file asks for; the shipped levels
    // stay far below them (a few pieces of one to three cells, a handful of objects).
    /// <summary>Most tray pieces in one level.</summary>
    public const int MaxPieces = 32;
    /// <summary>Largest side of a piece.</summary>
    public const int MaxPieceSide = 8;
    /// <summary>Most fixed board objects per cell of the grid, counted over the whole board.</summary>
    public const int MaxObjectsPerCell = 2;
    /// <summary>Most hints in one level.</summary>
    public const int MaxHints = 256;
    /// <summary>Most balls a level may ask the goal for.</summary>
    public const int MaxBallCount = 64;
    /// <summary>Longest "name" or "author" of a player's level, in characters: it fits on its button.</summary>
    public const int MaxNameLength = 40;
    /// <summary>Highest "theme": the worlds are numbered 0 to 11.</summary>
    public const int MaxTheme = 11;

    /// <summary>
    /// Kinds a fixed board object may have. A filler and an empty place exist only inside pieces: the
    /// board builder makes nothing of them on the board, so a level that names one is refused rather
    /// than shown without it.
    /// </summary>
    public static readonly IReadOnlySet<InteractableType> BoardKinds = new HashSet<InteractableType>
    {
        InteractableType.bumper, InteractableType.pop, InteractableType.goal, InteractableType.goalToggle,
        InteractableType.portal, InteractableType.flipper, InteractableType.zipper,
        InteractableType.dispenser, InteractableType.dispenserSwitch,
    };

    /// <summary>Kinds a piece slot may hold (portals and dispensers stand on the board only).</summary>
    public static readonly IReadOnlySet<InteractableType> PieceKinds = new HashSet<InteractableType>
    {
        InteractableType.bumper, InteractableType.pop, InteractableType.goal, InteractableType.goalToggle,
        InteractableType.filler, InteractableType.flipper, InteractableType.zipper,
        InteractableType.dispenserSwitch, InteractableType.empty,
    };

    public static Level Read(ContentNode root)
    {
        var level = new Level();
        var (w, h) = root.Required("gridSize").IntPair(1, MaxSide);
        level.gridSize = new Vector2(w, h);
        level.isTutorial = root.OptBool("isTutorial", false);
        level.ballCount = root.OptInt("ballCount", 1, 1, MaxBallCount);
        level.note = root.OptString("note");
        level.needs = ReadNeeds(root);
        level.name = ReadLabel(root, "name");
        level.author = ReadLabel(root, "author");
        if (root.Optional("theme") is { } theme) level.theme = theme.Int(0, MaxTheme);

        level.blocksArray = ReadCells(root.Required("cells"), w, h);

        if (root.Optional("connections") is { } connections)
        {
            var seen = new HashSet<(int, int)>();
            foreach (var c in connections.Items())
            {
                var atNode = c.Required("at");
                var (x, y) = Cell(atNode, level, requireBuilt: true);
                if (!seen.Add((x, y))) throw atNode.Fail($"cell ({x}, {y}) already has a connection");
                var block = level.BlockAt(x, y)!;
                block.switchConnectionOn = true;
                block.switchConnectionDirection = c.Optional("direction")?.Enum<Direction>("direction") ?? Direction.north;
                block.ConnectionID = c.OptInt("id", 0, 0, 2);
            }
        }

        if (root.Optional("interactables") is { } interactables)
        {
            var list = new List<AInteractable>();
            var portals = new List<(ContentNode item, int x, int y)>();
            int most = w * h * MaxObjectsPerCell;
            if (interactables.Count > most)
                throw interactables.Fail($"{interactables.Count} board objects on a {w}x{h} board; at most {most} ({MaxObjectsPerCell} a cell)");
            foreach (var item in interactables.Items())
            {
                var a = ReadInteractable(item, BoardKinds, "a board object");
                var (x, y) = Cell(item.Required("at"), level, requireBuilt: true);
                a.gridLoc = new Vector2(x, y);
                list.Add(a);
                if (a.interactableType == InteractableType.portal) portals.Add((item, x, y));
            }
            CheckPortalPairs(portals);
            level.interactablesArray = list.ToArray();
        }

        if (root.Optional("pieces") is { } pieces)
        {
            if (pieces.Count > MaxPieces) throw pieces.Fail($"{pieces.Count} pieces; a level holds at most {MaxPieces}");
            foreach (var p in pieces.Items())
            {
                var piece = new APiece();
                var (pw, ph) = p.Required("size").IntPair(1, MaxPieceSide);
                piece.gridSize = new Vector2(pw, ph);
                piece.isRotationLocked = p.OptBool("rotationLocked", false);
                var slots = p.Required("slots");
                var items = slots.Items();
                if (items.Count != pw * ph)
                    throw slots.Fail($"a {pw}x{ph} piece needs {pw * ph} slots, found {items.Count}");
                for (int k = 0; k < items.Count; k++)
                {
                    var slot = ReadInteractable(items[k], PieceKinds, "a piece slot");
                    // slot k sits at column k / h, row k % h of the piece
                    slot.gridLoc = new Vector2(k / ph, k % ph);
                    piece.interactablesArray.Add(slot);
                }
                level.piecesList.Add(piece);
            }
        }

        if (root.Optional("hints") is { } hints)
        {
            if (hints.Count > MaxHints) throw hints.Fail($"{hints.Count} hints; a level holds at most {MaxHints}");
            foreach (var item in hints.Items())
            {
                var hint = new AHint();
                var (x, y) = Cell(item.Required("at"), level, requireBuilt: true);
                hint.gridLoc = new Vector2(x, y);
                hint.direction = item.Optional("direction")?.Enum<Direction>("direction") ?? Direction.north;
                hint.hintType = item.Required("hintType").Enum<HintType>("hint type");
                hint.hintInteractableType = item.Required("marker").Enum<HintInteractableType>("marker");
                level.hintList.Add(hint);
            }
        }

        return level;
    }

    /// <summary>A portal sends the ball to a portal on another cell, so a board with portals needs them on two cells at least.</summary>
    static void CheckPortalPairs(List<(ContentNode item, int x, int y)> portals)
    {
        if (portals.Count == 0) return;
        var (first, x0, y0) = portals[0];
        foreach (var (_, x, y) in portals)
            if (x != x0 || y != y0) return;
        throw first.Fail(portals.Count == 1
            ? $"the portal on ({x0}, {y0}) has no partner: a portal needs a second portal on another cell"
            : $"the portals on ({x0}, {y0}) have no partner: a portal needs a second portal on another cell");
    }

    /// <summary>
    /// An optional one-line label of a player's level ("name", "author"): at most <see cref="MaxNameLength"/>
    /// characters, no line breaks or other control characters (it is drawn on one button line). Blank counts as absent.
    /// </summary>
    static string? ReadLabel(ContentNode root, string field)
    {
        if (root.Optional(field) is not { } node) return null;
        var text = node.String();
        int length = new System.Globalization.StringInfo(text).LengthInTextElements;
        if (length > MaxNameLength) throw node.Fail($"{length} characters; at most {MaxNameLength}");
        for (int i = 0; i < text.Length; i++)
            if (char.IsControl(text[i])) throw node.Fail($"holds {DescribeCharacter(text, i)}; a {field} is one line of text");
        return string.IsNullOrWhiteSpace(text) ? null : text.Trim();
    }

    /// <summary>The optional "needs" list: kinds of board object (bumper, pop, flipper, zipper ...).</summary>
    public static InteractableType[] ReadNeeds(ContentNode root)
    {
        if (root.Optional("needs") is not { } needs) return Array.Empty<InteractableType>();
        var list = new List<InteractableType>();
        foreach (var item in needs.Items())
        {
            var t = item.Enum<InteractableType>("kind");
            if (!BoardKinds.Contains(t) || t == InteractableType.empty) throw item.Fail($"\"{t}\" is not a kind of board object");
            list.Add(t);
        }
        return list.ToArray();
    }

    static ABlock?[] ReadCells(ContentNode cells, int w, int h)
    {
        var rows = cells.Items();
        if (rows.Count != h) throw cells.Fail($"a board {h} cells high needs {h} rows, found {rows.Count}");
        var blocks = new ABlock?[w * h];
        int starts = 0;
        for (int r = 0; r < h; r++)
        {
            var text = rows[r].String();
            if (text.Length != w) throw rows[r].Fail($"a board {w} cells wide needs {w} characters per row, found {text.Length}");
            int y = h - 1 - r; // the first row is the top of the board
            for (int x = 0; x < w; x++)
            {
                char ch = text[x];
                ABlock? block = ch switch
                {
                    '.' => new ABlock { blockState = BlockState.filled },
                    '~' => new ABlock { blockState = BlockState.empty },
                    'S' => new ABlock { blockState = BlockState.filled, isStart = true },
                    's' => new ABlock { blockState = BlockState.empty, isStart = true },
                    '#' or ' ' => null,
                    _ => throw rows[r].Fail($"unknown cell character {DescribeCharacter(text, x)} in column {x} (use . ~ S s # or a space)"),
                };
                if (block is null) continue;
                block.gridLoc = new Vector2(x, y);
                if (block.isStart) starts++;
                blocks[y + x * h] = block;
            }
        }
        if (starts == 0) throw cells.Fail("no start cell (S or s)");
        if (starts > 1) throw cells.Fail($"{starts} start cells; a level has exactly one");
        return blocks;
    }

    /// <summary>The character at <paramref name="index"/> as a reader of the message can tell it apart from a space.</summary>
    static string DescribeCharacter(string text, int index)
    {
        char ch = text[index];
        if (ch is '\n' or '\r') return "a line break";
        if (ch == '\t') return "a tab";
        if (char.IsSurrogate(ch))
            return System.Text.Rune.TryGetRuneAt(text, index, out var rune) ? $"'{rune}' (U+{rune.Value:X4})" : $"a broken character (U+{(int)ch:X4})";
        if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return $"U+{(int)ch:X4} (an invisible character)";
        return $"'{ch}'";
    }

    static AInteractable ReadInteractable(ContentNode item, IReadOnlySet<InteractableType> allowed, string what)
    {
        var typeNode = item.Required("type");
        var type = typeNode.Enum<InteractableType>("kind");
        if (!allowed.Contains(type))
        {
            string why = type switch
            {
                InteractableType.filler => " (a filler comes on a piece, to give a hole a floor; a floor cell is written . in cells)",
                InteractableType.empty => " (an empty place belongs to a piece; leave the cell without an object instead)",
                _ => "",
            };
            throw typeNode.Fail($"\"{type}\" cannot be {what}{why}");
        }
        return new AInteractable
        {
            interactableType = type,
            direction = item.Optional("direction")?.Enum<Direction>("direction") ?? Direction.north,
            isFiller = item.OptBool("isFiller", false),
            isLocked = item.OptBool("isLocked", false),
            isInteractable = item.OptBool("isInteractable", false),
            isRotator = item.OptBool("isRotator", false),
            isClockwise = item.OptBool("isClockwise", false),
            switchInteractableID = item.OptInt("switchInteractableID", 0),
        };
    }

    static (int x, int y) Cell(ContentNode at, Level level, bool requireBuilt)
    {
        var (x, y) = at.IntPair();
        if (x < 0 || y < 0 || x >= level.Width || y >= level.Height)
            throw at.Fail($"({x}, {y}) is outside the {level.Width}x{level.Height} board");
        if (requireBuilt && level.BlockAt(x, y) is null)
            throw at.Fail($"no cell at ({x}, {y}) (it is # or a space in cells)");
        return (x, y);
    }
}

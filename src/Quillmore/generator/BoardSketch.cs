using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmore.Game.Generator;

/// <summary>A fixed board object of a sketch.</summary>
public sealed record SketchObject(InteractableType type, int x, int y, Direction direction);

/// <summary>One slot of a tray piece: its object, facing and filler base.</summary>
public sealed record SketchSlot(InteractableType type, Direction direction = Direction.north, bool isFiller = false)
{
    public bool IsEmpty => type == InteractableType.empty;
}

/// <summary>A tray piece of a sketch: its size and slots in piece grid order (column d, row i at i + d * h).</summary>
public sealed record SketchPiece(int width, int height, SketchSlot[] slots);

/// <summary>
/// A level while the generator builds it: cells, fixed objects and tray pieces, written out in the level
/// file's shape and read back through the game's own loader whenever the game has to play it.
/// </summary>
public sealed class BoardSketch
{
    public int width, height;
    /// <summary>Per cell (x, y) at x + y * width: '.' floor, '~' hole, '#' no cell.</summary>
    public char[] cells;
    public int startX, startY;
    public int ballCount = 1;
    public List<SketchObject> objects = new();
    public List<SketchPiece> pieces = new();

    public BoardSketch(int width, int height, int startX)
    {
        this.width = width;
        this.height = height;
        cells = Enumerable.Repeat('.', width * height).ToArray();
        this.startX = startX;
        startY = 0;
    }

    public BoardSketch Clone()
    {
        var c = (BoardSketch)MemberwiseClone();
        c.cells = (char[])cells.Clone();
        c.objects = objects.ToList();
        c.pieces = pieces.ToList();
        return c;
    }

    public bool Inside(int x, int y) => x >= 0 && y >= 0 && x < width && y < height;
    public char CellAt(int x, int y) => Inside(x, y) ? cells[x + y * width] : '#';
    public void SetCell(int x, int y, char c) => cells[x + y * width] = c;
    public bool IsStart(int x, int y) => x == startX && y == startY;
    public bool HasObject(int x, int y) => objects.Any(o => o.x == x && o.y == y);
    public SketchObject? Goal => objects.FirstOrDefault(o => o.type == InteractableType.goal);

    /// <summary>The level in the level file's shape (without hints when <paramref name="hints"/> is null).</summary>
    public JsonObject ToJson(JsonArray? hints = null)
    {
        var rows = new JsonArray();
        for (int y = height - 1; y >= 0; y--)
        {
            var sb = new System.Text.StringBuilder(width);
            for (int x = 0; x < width; x++)
            {
                char c = CellAt(x, y);
                if (IsStart(x, y)) c = c == '~' ? 's' : 'S';
                sb.Append(c);
            }
            rows.Add((JsonNode)sb.ToString());
        }
        var objs = new JsonArray();
        foreach (var o in objects)
            objs.Add((JsonNode)new JsonObject { ["type"] = o.type.ToString(), ["at"] = Pair(o.x, o.y), ["direction"] = o.direction.ToString() });
        var pcs = new JsonArray();
        foreach (var p in pieces)
        {
            var slots = new JsonArray();
            foreach (var s in p.slots)
            {
                var slot = new JsonObject { ["type"] = s.type.ToString() };
                if (!s.IsEmpty) slot["direction"] = s.direction.ToString();
                if (s.isFiller) slot["isFiller"] = true;
                slots.Add((JsonNode)slot);
            }
            pcs.Add((JsonNode)new JsonObject { ["size"] = Pair(p.width, p.height), ["slots"] = slots });
        }
        var level = new JsonObject
        {
            ["gridSize"] = Pair(width, height),
            ["isTutorial"] = false,
            ["ballCount"] = ballCount,
            ["cells"] = rows,
            ["interactables"] = objs,
            ["pieces"] = pcs,
            ["hints"] = hints?.DeepClone() ?? new JsonArray(),
        };
        return level;
    }

    public static JsonArray Pair(int a, int b) => new((JsonNode)a, (JsonNode)b);

    /// <summary>The sketch read through the game's level loader, as any level file is.</summary>
    public Level ToLevel(JsonArray? hints = null) =>
        ContentLoader.LoadLevelText(ToJson(hints).ToJsonString(), "generated level");

    /// <summary>Text that two sketches share exactly when they describe the same board and tray.</summary>
    public string Key() => ToJson().ToJsonString();

    public static string Write(JsonObject level) => level.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
}

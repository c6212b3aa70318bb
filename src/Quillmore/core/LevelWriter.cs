using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quillmore.Core;

/// <summary>
/// Writes a <see cref="Level"/> as a level file's JSON, the shape <see cref="LevelReader"/> reads: what a
/// player's level is saved as, and what a level code carries. Only values that differ from the reader's
/// defaults are written beside the required fields, so a level's text stays short.
/// </summary>
public static class LevelWriter
{
    /// <summary>
    /// The level's JSON text. <paramref name="withHints"/> false leaves the hints out (a code recomputes them);
    /// <paramref name="withLabels"/> false leaves out what only labels a player's level (name, theme, author),
    /// which is how its content is compared.
    /// </summary>
    public static string ToJson(Level level, bool withHints = true, bool indented = false, bool withLabels = true)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = indented,
            // Names and texts of any language are written as they are, not as \u escapes.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            Write(w, level, withHints, withLabels);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    static void Write(Utf8JsonWriter w, Level level, bool withHints, bool withLabels)
    {
        int width = level.Width, height = level.Height;
        w.WriteStartObject();
        Pair(w, "gridSize", width, height);
        if (level.isTutorial) w.WriteBoolean("isTutorial", true);
        w.WriteNumber("ballCount", level.ballCount);
        if (withLabels)
        {
            if (!string.IsNullOrEmpty(level.name)) w.WriteString("name", level.name);
            if (level.theme is { } theme) w.WriteNumber("theme", theme);
            if (!string.IsNullOrEmpty(level.author)) w.WriteString("author", level.author);
        }
        if (!string.IsNullOrEmpty(level.note)) w.WriteString("note", level.note);
        if (level.needs.Length > 0)
        {
            w.WriteStartArray("needs");
            foreach (var n in level.needs) w.WriteStringValue(n.ToString());
            w.WriteEndArray();
        }

        w.WriteStartArray("cells");
        var row = new char[width];
        for (int y = height - 1; y >= 0; y--)
        {
            for (int x = 0; x < width; x++)
            {
                var b = level.BlockAt(x, y);
                row[x] = b == null ? '#'
                    : b.blockState == BlockState.empty ? (b.isStart ? 's' : '~')
                    : b.isStart ? 'S' : '.';
            }
            w.WriteStringValue(row);
        }
        w.WriteEndArray();

        var connected = new List<ABlock>();
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                if (level.BlockAt(x, y) is { switchConnectionOn: true } b) connected.Add(b);
        if (connected.Count > 0)
        {
            w.WriteStartArray("connections");
            foreach (var b in connected)
            {
                w.WriteStartObject();
                Pair(w, "at", (int)b.gridLoc.X, (int)b.gridLoc.Y);
                w.WriteString("direction", b.switchConnectionDirection.ToString());
                w.WriteNumber("id", b.ConnectionID);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }

        if (level.interactablesArray.Length > 0)
        {
            w.WriteStartArray("interactables");
            foreach (var a in level.interactablesArray) Object(w, a, withCell: true);
            w.WriteEndArray();
        }

        if (level.piecesList.Count > 0)
        {
            w.WriteStartArray("pieces");
            foreach (var p in level.piecesList)
            {
                w.WriteStartObject();
                Pair(w, "size", p.Width, p.Height);
                if (p.isRotationLocked) w.WriteBoolean("rotationLocked", true);
                w.WriteStartArray("slots");
                foreach (var slot in p.interactablesArray) Object(w, slot, withCell: false);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }

        // With hints asked for the list is always written, empty too: a saved level without exactly one solution says "hints": [].
        if (withHints)
        {
            w.WriteStartArray("hints");
            foreach (var h in level.hintList)
            {
                w.WriteStartObject();
                Pair(w, "at", (int)h.gridLoc.X, (int)h.gridLoc.Y);
                w.WriteString("direction", h.direction.ToString());
                w.WriteString("hintType", h.hintType.ToString());
                w.WriteString("marker", h.hintInteractableType.ToString());
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    static void Object(Utf8JsonWriter w, AInteractable a, bool withCell)
    {
        w.WriteStartObject();
        w.WriteString("type", a.interactableType.ToString());
        if (withCell) Pair(w, "at", (int)a.gridLoc.X, (int)a.gridLoc.Y);
        // An empty place has no facing worth keeping; every object writes its own.
        if (a.interactableType != InteractableType.empty || a.direction != Direction.north)
            w.WriteString("direction", a.direction.ToString());
        if (a.isFiller) w.WriteBoolean("isFiller", true);
        if (a.isLocked) w.WriteBoolean("isLocked", true);
        if (a.isInteractable) w.WriteBoolean("isInteractable", true);
        if (a.isRotator) w.WriteBoolean("isRotator", true);
        if (a.isClockwise) w.WriteBoolean("isClockwise", true);
        if (a.switchInteractableID != 0) w.WriteNumber("switchInteractableID", a.switchInteractableID);
        w.WriteEndObject();
    }

    static void Pair(Utf8JsonWriter w, string name, int a, int b)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(a);
        w.WriteNumberValue(b);
        w.WriteEndArray();
    }
}

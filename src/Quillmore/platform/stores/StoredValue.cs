using System.Buffers;
using System.Text.Json;

namespace Quillmore.Platform;

/// <summary>
/// The stored form of the single values the save store keeps (bool, int, float, string, 2D vector), written
/// and read straight with the JSON writer and elements. It is exactly what the serializer makes of them with the
/// store's options (fields included, NaN and the infinities by name), without the serializer's set-up for each
/// value type, which is compiled at run time and cost the first screen several milliseconds before its first frame.
/// </summary>
static class StoredValue
{
    /// <summary>Whether values of <paramref name="type"/> are written here (the others go through the serializer).</summary>
    public static bool Handles(Type type) =>
        type == typeof(bool) || type == typeof(int) || type == typeof(float) || type == typeof(string) || type == typeof(Vector2);

    /// <summary>The stored form of a value of one of the handled types.</summary>
    public static JsonElement Write(object value)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            switch (value)
            {
                case bool b: writer.WriteBooleanValue(b); break;
                case int i: writer.WriteNumberValue(i); break;
                case float f: WriteFloat(writer, f); break;
                case string s: writer.WriteStringValue(s); break;
                case Vector2 v:
                    writer.WriteStartObject();
                    writer.WritePropertyName("X");
                    WriteFloat(writer, v.X);
                    writer.WritePropertyName("Y");
                    WriteFloat(writer, v.Y);
                    writer.WriteEndObject();
                    break;
                default: throw new NotSupportedException($"{value.GetType()} is not a single stored value.");
            }
        }
        using var document = JsonDocument.Parse(buffer.WrittenMemory);
        return document.RootElement.Clone();
    }

    static void WriteFloat(Utf8JsonWriter writer, float f)
    {
        if (float.IsNaN(f)) writer.WriteStringValue("NaN");
        else if (float.IsPositiveInfinity(f)) writer.WriteStringValue("Infinity");
        else if (float.IsNegativeInfinity(f)) writer.WriteStringValue("-Infinity");
        else writer.WriteNumberValue(f);
    }

    /// <summary>A stored value read back as <paramref name="type"/> (one of the handled types); false when it does not fit.</summary>
    public static bool TryRead(JsonElement element, Type type, out object? value)
    {
        value = null;
        if (type == typeof(bool))
        {
            if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            value = element.GetBoolean();
        }
        else if (type == typeof(int))
        {
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var i)) return false;
            value = i;
        }
        else if (type == typeof(float))
        {
            if (!TryReadFloat(element, out var f)) return false;
            value = f;
        }
        else if (type == typeof(string))
        {
            if (element.ValueKind != JsonValueKind.String) return false;
            try { value = element.GetString(); }
            catch (InvalidOperationException) { return false; }
        }
        else if (type == typeof(Vector2))
        {
            if (element.ValueKind != JsonValueKind.Object) return false;
            var v = Vector2.Zero;
            // Other members are passed over and the last of a repeated one counts, as the serializer reads them.
            foreach (var member in element.EnumerateObject())
            {
                if (member.NameEquals("X")) { if (!TryReadFloat(member.Value, out v.X)) return false; }
                else if (member.NameEquals("Y")) { if (!TryReadFloat(member.Value, out v.Y)) return false; }
            }
            value = v;
        }
        return value != null;
    }

    static bool TryReadFloat(JsonElement element, out float f)
    {
        f = 0;
        switch (element.ValueKind)
        {
            case JsonValueKind.Number:
                return element.TryGetSingle(out f);
            case JsonValueKind.String:
                if (element.ValueEquals("NaN")) f = float.NaN;
                else if (element.ValueEquals("Infinity")) f = float.PositiveInfinity;
                else if (element.ValueEquals("-Infinity")) f = float.NegativeInfinity;
                else return false;
                return true;
            default:
                return false;
        }
    }
}

using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Quillmore.Tests.Stores;

/// <summary>
/// The save store writes and reads its single values without the serializer. Save files written by earlier
/// builds (through the serializer) must read the same, and new files must hold the same text, so every case is
/// checked against the serializer with the options the store always used.
/// </summary>
public class StoredValueTests
{
    static readonly JsonSerializerOptions Serializer = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    public static TheoryData<object> Values => new()
    {
        true, false,
        0, -1, 107, int.MinValue, int.MaxValue,
        0f, -0f, 0.1f, -270.5f, 1e-30f, 16777217f, float.MaxValue, float.MinValue, float.Epsilon,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        "", "plain", "quote \" backslash \\ newline \n tab \t nul \0", "<html> & 'quotes' +", "Ünïcödé 日本語 🎱",
        new Vector2(1280, 720), new Vector2(-0.5f, 1e-7f), new Vector2(float.NaN, float.NegativeInfinity), Vector2.Zero,
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void WritesWhatTheSerializerWrites(object value) =>
        Assert.Equal(JsonSerializer.SerializeToElement(value, value.GetType(), Serializer).GetRawText(), StoredValue.Write(value).GetRawText());

    [Theory]
    [MemberData(nameof(Values))]
    public void ReadsBackWhatItWrote(object value)
    {
        Assert.True(StoredValue.TryRead(StoredValue.Write(value), value.GetType(), out var back));
        Assert.Equal(Bits(value), Bits(back!));
    }

    [Theory]
    // Numbers at and past the edges of what the type holds.
    [InlineData("1e39", typeof(float))]
    [InlineData("-1e39", typeof(float))]
    [InlineData("1e-50", typeof(float))]
    [InlineData("3.4028235e38", typeof(float))]
    [InlineData("-0", typeof(float))]
    [InlineData("12345678901234567890", typeof(float))]
    [InlineData("2147483648", typeof(int))]
    [InlineData("-2147483649", typeof(int))]
    [InlineData("1.0", typeof(int))]
    [InlineData("1e2", typeof(int))]
    [InlineData("-0", typeof(int))]
    // Names and text where a number belongs.
    [InlineData("\"NaN\"", typeof(float))]
    [InlineData("\"-Infinity\"", typeof(float))]
    [InlineData("\"nan\"", typeof(float))]
    [InlineData("\"infinity\"", typeof(float))]
    [InlineData("\" NaN\"", typeof(float))]
    [InlineData("\"1.5\"", typeof(float))]
    [InlineData("\"7\"", typeof(int))]
    [InlineData("\"NaN\"", typeof(int))]
    // Other kinds where a value belongs.
    [InlineData("null", typeof(bool))]
    [InlineData("null", typeof(int))]
    [InlineData("null", typeof(float))]
    [InlineData("null", typeof(string))]
    [InlineData("null", typeof(Vector2))]
    [InlineData("1", typeof(bool))]
    [InlineData("\"true\"", typeof(bool))]
    [InlineData("true", typeof(int))]
    [InlineData("[1]", typeof(float))]
    [InlineData("{}", typeof(string))]
    [InlineData("5", typeof(string))]
    [InlineData("\"\\ud800\"", typeof(string))]
    [InlineData("\"\\u00e9\\n\"", typeof(string))]
    // Vectors: members missing, repeated, unknown, differently cased, of the wrong kind.
    [InlineData("{\"X\":3,\"Y\":4}", typeof(Vector2))]
    [InlineData("{\"Y\":4}", typeof(Vector2))]
    [InlineData("{}", typeof(Vector2))]
    [InlineData("{\"X\":1,\"X\":2,\"Y\":3}", typeof(Vector2))]
    [InlineData("{\"X\":1,\"Y\":2,\"Z\":{\"deep\":[null]}}", typeof(Vector2))]
    [InlineData("{\"x\":1,\"y\":2}", typeof(Vector2))]
    [InlineData("{\"X\":\"NaN\",\"Y\":\"Infinity\"}", typeof(Vector2))]
    [InlineData("{\"X\":null,\"Y\":2}", typeof(Vector2))]
    [InlineData("{\"X\":\"1\",\"Y\":2}", typeof(Vector2))]
    [InlineData("{\"X\":1e39,\"Y\":2}", typeof(Vector2))]
    [InlineData("[1,2]", typeof(Vector2))]
    public void ReadsWhatTheSerializerReads(string json, Type type)
    {
        using var document = JsonDocument.Parse(json);
        var element = document.RootElement;
        bool expectedOk = SerializerReads(element, type, out var expected);
        bool ok = StoredValue.TryRead(element, type, out var value);
        Assert.Equal(expectedOk, ok);
        if (ok) Assert.Equal(Bits(expected!), Bits(value!));
    }

    /// <summary>What the store made of a stored value when it read it through the serializer.</summary>
    static bool SerializerReads(JsonElement element, Type type, out object? value)
    {
        value = null;
        try
        {
            value = element.Deserialize(type, Serializer);
            return value != null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>A value compared exactly: floats by their bits, so NaN equals NaN and 0 differs from -0.</summary>
    static object Bits(object value) => value switch
    {
        float f => BitConverter.SingleToInt32Bits(f),
        Vector2 v => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y)),
        _ => value,
    };
}

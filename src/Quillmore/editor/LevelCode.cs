using System.IO.Compression;

namespace Quillmore.Game;

/// <summary>A level code that cannot be used, with one line saying why.</summary>
public sealed class LevelCodeException : Exception
{
    public LevelCodeException(string message, Exception? inner = null) : base(message.ReplaceLineEndings(" "), inner) { }
}

/// <summary>
/// Level codes: one level as a line of text a player can paste anywhere. A code is "QM1-" followed by the
/// URL-safe base64 alphabet (A-Z a-z 0-9 - _, no padding) of the raw DEFLATE stream of the level's JSON
/// text. The encoder writes the level without whitespace and without its hints (they are recomputed from
/// the level). A code is checked by the level loader before anything uses it, and its size is bounded
/// before it is inflated, so a code made to explode costs neither memory nor time.
/// </summary>
public static class LevelCode
{
    public const string Prefix = "QM1-";
    /// <summary>Longest code accepted, in characters (prefix included).</summary>
    public const int MaxCodeLength = 16_384;
    /// <summary>Largest level text a code may inflate to, in bytes.</summary>
    public const int MaxJsonBytes = 1 << 20;
    /// <summary>How messages name a code where a file would be named.</summary>
    public const string SourceName = "level code";

    /// <summary>The code of <paramref name="level"/>; <see cref="LevelCodeException"/> when it would be too long to paste back.</summary>
    public static string Encode(Level level) => EncodeJson(LevelWriter.ToJson(level, withHints: false));

    /// <summary>The code of a level's JSON text as given (the caller keeps it free of whitespace).</summary>
    public static string EncodeJson(string json)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        if (bytes.Length > MaxJsonBytes)
            throw new LevelCodeException($"the level's text is {bytes.Length:N0} bytes, more than a code may carry ({MaxJsonBytes:N0})");
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(bytes);
        var code = Prefix + ToBase64Url(packed.GetBuffer().AsSpan(0, (int)packed.Length));
        if (code.Length > MaxCodeLength)
            throw new LevelCodeException($"the level's code would be {code.Length:N0} characters, more than the {MaxCodeLength:N0} a code may have: make the level smaller");
        return code;
    }

    /// <summary>
    /// The level a code carries, checked by the loader; <paramref name="json"/> is its text as it came out of
    /// the code. False with one line in <paramref name="problem"/> when the code cannot be used.
    /// </summary>
    public static bool TryDecode(string? code, out Level? level, out string json, out string problem)
    {
        try
        {
            level = Decode(code, out json);
            problem = "";
            return true;
        }
        catch (LevelCodeException e)
        {
            level = null;
            json = "";
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The level a code carries; <see cref="LevelCodeException"/> with one line when it cannot be used.</summary>
    public static Level Decode(string? code, out string json)
    {
        json = DecodeJson(code);
        try
        {
            return ContentLoader.LoadLevelText(json, SourceName);
        }
        catch (ContentException e)
        {
            throw new LevelCodeException(e.Message, e);
        }
    }

    /// <summary>The JSON text a code carries, not yet checked as a level.</summary>
    public static string DecodeJson(string? code)
    {
        if (string.IsNullOrEmpty(code)) throw new LevelCodeException("not a level code: the text is empty");
        // Far longer than any code: refused before even the spaces around it are looked at.
        if (code.Length > 2 * MaxCodeLength)
            throw new LevelCodeException($"not a level code: {code.Length:N0} characters, more than the {MaxCodeLength:N0} a code may have");
        // A code pasted from a message may come wrapped over lines or with spaces around it.
        var compact = new System.Text.StringBuilder(code.Length);
        foreach (char c in code)
            if (!char.IsWhiteSpace(c)) compact.Append(c);
        var text = compact.ToString();
        if (text.Length == 0) throw new LevelCodeException("not a level code: the text is empty");
        if (text.Length > MaxCodeLength)
            throw new LevelCodeException($"not a level code: {text.Length:N0} characters, more than the {MaxCodeLength:N0} a code may have");
        if (!text.StartsWith(Prefix, StringComparison.Ordinal))
            throw new LevelCodeException($"not a level code: a code begins with {Prefix}");
        var bytes = FromBase64Url(text.AsSpan(Prefix.Length));
        var inflated = Inflate(bytes);
        return TextFile.TryDecode(inflated, out var problem)
            ?? throw new LevelCodeException($"the level code's text {problem}");
    }

    /// <summary>
    /// Inflates raw DEFLATE data, reading at most one byte past <see cref="MaxJsonBytes"/>: a stream that would
    /// inflate further is refused at that point, whatever its full size.
    /// </summary>
    static byte[] Inflate(byte[] packed)
    {
        if (packed.Length == 0) throw new LevelCodeException("the level code holds no level after " + Prefix);
        var output = new byte[Math.Min(MaxJsonBytes + 1, Math.Max(packed.Length * 8, 4096))];
        int length = 0;
        try
        {
            using var inflate = new DeflateStream(new MemoryStream(packed, writable: false), CompressionMode.Decompress);
            while (true)
            {
                if (length == output.Length)
                {
                    if (length > MaxJsonBytes) break;
                    Array.Resize(ref output, Math.Min(MaxJsonBytes + 1, output.Length * 2));
                }
                int read = inflate.Read(output, length, output.Length - length);
                if (read == 0) break;
                length += read;
            }
        }
        catch (InvalidDataException e)
        {
            throw new LevelCodeException($"the level code is damaged: its data does not inflate ({e.Message.TrimEnd('.')})", e);
        }
        if (length > MaxJsonBytes)
            throw new LevelCodeException($"the level code inflates to more than {MaxJsonBytes / (1 << 20)} MiB, far beyond any level: refused");
        if (length == 0) throw new LevelCodeException("the level code is damaged: its data inflates to nothing");
        return output.AsSpan(0, length).ToArray();
    }

    const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";

    static string ToBase64Url(ReadOnlySpan<byte> data)
    {
        var chars = new char[(data.Length * 4 + 2) / 3];
        int o = 0;
        int i = 0;
        for (; i + 2 < data.Length; i += 3)
        {
            int v = data[i] << 16 | data[i + 1] << 8 | data[i + 2];
            chars[o++] = Alphabet[v >> 18 & 63];
            chars[o++] = Alphabet[v >> 12 & 63];
            chars[o++] = Alphabet[v >> 6 & 63];
            chars[o++] = Alphabet[v & 63];
        }
        int rest = data.Length - i;
        if (rest == 1)
        {
            int v = data[i] << 16;
            chars[o++] = Alphabet[v >> 18 & 63];
            chars[o++] = Alphabet[v >> 12 & 63];
        }
        else if (rest == 2)
        {
            int v = data[i] << 16 | data[i + 1] << 8;
            chars[o++] = Alphabet[v >> 18 & 63];
            chars[o++] = Alphabet[v >> 12 & 63];
            chars[o++] = Alphabet[v >> 6 & 63];
        }
        return new string(chars, 0, o);
    }

    static byte[] FromBase64Url(ReadOnlySpan<char> text)
    {
        // Padding is not part of a code, but an encoder that adds it anyway still means the same bytes.
        int end = text.Length;
        while (end > 0 && end > text.Length - 2 && text[end - 1] == '=') end--;
        text = text[..end];
        if (text.Length % 4 == 1)
            throw new LevelCodeException("the level code is cut short or has a character too many (its length cannot be base64)");
        var bytes = new byte[text.Length * 3 / 4];
        int o = 0, bits = 0, acc = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int v = Value(text[i]);
            if (v < 0)
                throw new LevelCodeException($"the level code holds '{Printable(text[i])}' at character {Prefix.Length + i + 1}, which is not in a code's alphabet (A-Z a-z 0-9 - _)");
            acc = acc << 6 | v;
            bits += 6;
            if (bits >= 8)
            {
                bits -= 8;
                bytes[o++] = (byte)(acc >> bits);
                acc &= (1 << bits) - 1;
            }
        }
        return bytes;
    }

    static string Printable(char c) => char.IsControl(c) || char.IsSurrogate(c) ? $"U+{(int)c:X4}" : c.ToString();

    static int Value(char c) => c switch
    {
        >= 'A' and <= 'Z' => c - 'A',
        >= 'a' and <= 'z' => c - 'a' + 26,
        >= '0' and <= '9' => c - '0' + 52,
        '-' => 62,
        '_' => 63,
        _ => -1,
    };

    /// <summary>"Copy code": puts the level's code on the clipboard and returns it.</summary>
    public static string CopyToClipboard(GameRuntime rt, Level level)
    {
        var code = Encode(level);
        rt.Clipboard.SetText(code);
        return code;
    }
}

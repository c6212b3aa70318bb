/*
 * Maps each game texture's Id to a GPU copy, which Get creates or refreshes on demand and stamps
 * with the current frame. EndFrame advances that frame count and releases copies left unused, so a
 * handle from Get should not be kept across frames; a released texture is simply uploaded again on
 * its next Get.
 */
using Raylib_cs;
using GameTexture = Quillmore.Platform.Texture;

namespace Quillmore.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's generated textures: uploaded once per texture and again only when its
/// <see cref="GameTexture.Version"/> changes; textures no longer drawn for a while are released.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    sealed class Entry
    {
        public Texture2D gpu;
        public int version;
        public bool point;
        public bool repeat;
        public long lastUsed;
    }

    const long KeepUnusedFrames = 600;
    readonly Dictionary<int, Entry> _entries = new();
    readonly List<int> _evict = new();
    long _frame;

    /// <summary>
    /// Stands in for a missing texture, so that a surface shows its plain tint. It is kept outside
    /// the entries and so is never evicted.
    /// </summary>
    public Texture2D White { get; }
    public int Count => _entries.Count;

    /// <summary>Bytes of the textures held on the GPU side now (four bytes a pixel).</summary>
    public long Bytes { get { long n = 0; foreach (var e in _entries.Values) n += 4L * e.gpu.Width * e.gpu.Height; return n; } }

    public TextureCache()
    {
        var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public Texture2D Get(GameTexture? texture)
    {
        if (texture == null) return White;
        if (!_entries.TryGetValue(texture.Id, out var e))
        {
            // Filter and wrap are recorded as the opposite of what is wanted, which forces both
            // checks below to apply them to a new copy.
            e = new Entry { gpu = Upload(texture), version = texture.Version, point = !texture.PointFilter, repeat = !texture.Repeat };
            _entries[texture.Id] = e;
        }
        else if (e.version != texture.Version)
        {
            // Overwrites the copy in place at its uploaded size, so the pixel array has to keep
            // its dimensions.
            fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(e.gpu, p);
            e.version = texture.Version;
        }
        if (e.point != texture.PointFilter)
        {
            Raylib.SetTextureFilter(e.gpu, texture.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
            e.point = texture.PointFilter;
        }
        if (e.repeat != texture.Repeat)
        {
            Raylib.SetTextureWrap(e.gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            e.repeat = texture.Repeat;
        }
        e.lastUsed = _frame;
        return e.gpu;
    }

    static Texture2D Upload(GameTexture t)
    {
        // The image borrows the managed array, which must stay pinned until the upload returns and
        // must not be freed through UnloadImage.
        fixed (byte* p = t.Pixels)
        {
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(img);
        }
    }

    /// <summary>Call once per drawn frame: releases textures not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        // Checked every 120 frames: a texture last used in frame 10 survives the check at 600 and
        // goes at 720.
        if (_frame % 120 != 0) return;
        _evict.Clear();
        foreach (var kv in _entries) if (_frame - kv.Value.lastUsed > KeepUnusedFrames) _evict.Add(kv.Key);
        foreach (var id in _evict) { Raylib.UnloadTexture(_entries[id].gpu); _entries.Remove(id); }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.gpu);
        _entries.Clear();
        Raylib.UnloadTexture(White);
    }
}

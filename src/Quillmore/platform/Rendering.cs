using System.Numerics;

namespace Quillmore.Platform;

/// <summary>Shapes the renderer knows how to draw. Each is centred on its object's origin, one unit across.</summary>
public enum MeshKind
{
    Cube,
    Cylinder,      // axis along y, height 1, diameter 1
    Sphere,
    Quad,          // flat on the xz plane, facing up
    Prism,         // triangular prism: right triangle in xz (corners (-.5,-.5), (.5,-.5), (-.5,.5)), height 1 along y
    Paddle,        // flipper blade: rounded tapered bar along +z from the origin, length 1
    Cone,          // apex up
    Disc,          // flat circle on the xz plane
    Ring,          // flat annulus on the xz plane (inner radius 0.35)
    Arrow,         // flat arrow on the xz plane pointing +z
    Sprite,        // flat quad on the xz plane drawn with alpha blending, unlit
    Line,          // flat bar along +z on the xz plane, length 1 (hit lines, connection lines)
}

/// <summary>
/// A material with named texture, colour, vector and float properties. The renderer reads
/// "_MainTex" (or "_Alb", or a marker's "_Image"), the colour named by <see cref="tintProperty"/>, "_MainTex_ST"
/// (uv scale and offset), "_Scale" and "_Speed" (scrolling surfaces), "_Emission" (unlit glow strength) and
/// "_Highlight": a material with that second colour is drawn in two tones, the picture's red channel
/// blending from the highlight colour (0) to the tint (1), its alpha cutting the shape.
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, Texture?> _textures = new();
    readonly Dictionary<string, Color> _colors = new();
    readonly Dictionary<string, Vector4> _vectors = new();
    readonly Dictionary<string, float> _floats = new();

    public Material(string name, Color? color = null, Texture? texture = null)
    {
        this.name = name;
        if (color is { } c) SetColor("_Color", c);
        if (texture != null) SetTexture("_MainTex", texture);
    }

    public string name { get; set; }
    /// <summary>Which colour property tints the surface ("_Color" unless the material says otherwise).</summary>
    public string tintProperty { get; set; } = "_Color";
    /// <summary>Bumped on every change so renderers can cache.</summary>
    public int Version { get; private set; }

    public Texture? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public void SetTexture(string property, Texture? t) { _textures[property] = t; Version++; }
    public Texture? GetTexture(string property) => _textures.TryGetValue(property, out var t) ? t : null;
    public bool HasTexture(string property) => _textures.ContainsKey(property);
    public void SetColor(string property, Color c) { _colors[property] = c; Version++; }
    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.white;
    public bool HasColor(string property) => _colors.ContainsKey(property);
    public void SetVector(string property, Vector4 v) { _vectors[property] = v; Version++; }
    public Vector4 GetVector(string property) => _vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;
    public bool HasVector(string property) => _vectors.ContainsKey(property);
    public void SetFloat(string property, float f) { _floats[property] = f; Version++; }
    public float GetFloat(string property) => _floats.TryGetValue(property, out var f) ? f : 0f;
    public bool HasFloat(string property) => _floats.ContainsKey(property);

    /// <summary>The colour the renderer tints with.</summary>
    public Color Tint => GetColor(tintProperty);
    /// <summary>The texture the renderer samples: "_MainTex", else "_Alb", else "_Image".</summary>
    public Texture? SurfaceTexture => GetTexture("_MainTex") ?? GetTexture("_Alb") ?? GetTexture("_Image");

    public Material Clone(string? newName = null)
    {
        var m = new Material(newName ?? name) { tintProperty = tintProperty };
        foreach (var kv in _textures) m._textures[kv.Key] = kv.Value;
        foreach (var kv in _colors) m._colors[kv.Key] = kv.Value;
        foreach (var kv in _vectors) m._vectors[kv.Key] = kv.Value;
        foreach (var kv in _floats) m._floats[kv.Key] = kv.Value;
        return m;
    }
}

/// <summary>Draws its object's mesh with a material. <see cref="material"/> is this renderer's own copy (made on first use); <see cref="sharedMaterial"/> may be shared.</summary>
public sealed class Renderer
{
    Material _shared;
    Material? _instance;

    public Renderer(SceneObject owner, MeshKind mesh, Material material)
    {
        gameObject = owner;
        this.mesh = mesh;
        _shared = material;
    }

    public SceneObject gameObject { get; }
    public MeshKind mesh { get; set; }
    public bool enabled { get; set; } = true;
    /// <summary>Drawn without lighting (sprites, glows, lines, screens).</summary>
    public bool unlit { get; set; }
    /// <summary>Drawn after opaque shapes with alpha blending.</summary>
    public bool transparent { get; set; }
    /// <summary>Larger values draw later among transparent shapes.</summary>
    public int sortOrder { get; set; }

    public Material sharedMaterial { get => _instance ?? _shared; set { _shared = value; _instance = null; } }

    public Material material
    {
        get => _instance ??= _shared.Clone(_shared.name + " (instance)");
        set { _instance = value; }
    }

    public bool isVisible => enabled && gameObject.activeInHierarchy && !gameObject.IsDestroyed;
}

/// <summary>A short burst of particles the renderer animates (falls into the abyss, bumper hits).</summary>
public sealed class ParticleBurst
{
    public ParticleBurst(SceneObject owner) => gameObject = owner;

    public SceneObject gameObject { get; }
    public Color startColor { get; set; } = Color.white;
    public Color[]? colors { get; set; }
    public float startRotation { get; set; }
    public int count { get; set; } = 16;
    public float speed { get; set; } = 2f;
    public float lifetime { get; set; } = 0.6f;
    public float size { get; set; } = 0.12f;
    public float gravity { get; set; } = -4f;
    public double startedAt { get; private set; } = double.NaN;
    public int seed { get; private set; }
    public int plays { get; private set; }

    public void Play()
    {
        startedAt = gameObject.Runtime.Time.time;
        seed = gameObject.Runtime.Random.Range(0, int.MaxValue);
        plays++;
    }

    public bool isPlaying => !double.IsNaN(startedAt) && gameObject.Runtime.Time.time - startedAt < lifetime;
}

public static class RenderExtensions
{
    /// <summary>Gives the object a renderer for the mesh and material and returns it.</summary>
    public static Renderer AddRenderer(this SceneObject o, MeshKind mesh, Material material)
    {
        o.renderer = new Renderer(o, mesh, material);
        return o.renderer;
    }
}

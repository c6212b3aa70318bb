using Quillmore.Game;

namespace Quillmore.Assets;

/// <summary>Small helpers the board templates build their shapes with.</summary>
public static partial class BoardTemplates
{
    /// <summary>Layer of the drop targets under and around the board.</summary>
    public const int DropTargetLayer = 8;
    /// <summary>Layer of the fixed board objects.</summary>
    public const int BoardObjectLayer = 9;

    /// <summary>The uv scale and offset ("_MainTex_ST") that select one region of the cabinet palette, kept off its edges.</summary>
    public static Vector4 PaletteRegion(int region)
    {
        var (u0, v0, u1, v1) = CabinetPalette.Uv(region, CabinetPalette.SampleInset);
        return new Vector4(u1 - u0, v1 - v0, u0, v0);
    }

    public const int RegionFloorA = CabinetPalette.FloorA, RegionFloorB = CabinetPalette.FloorB, RegionWall = CabinetPalette.Wall,
        RegionWallTrim = CabinetPalette.WallTop, RegionTube = CabinetPalette.Tube, RegionPlungerBody = CabinetPalette.PlungerBody,
        RegionPlungerSpring = CabinetPalette.PlungerSpring, RegionAccent = CabinetPalette.Accent, RegionDecal = CabinetPalette.Decal;

    /// <summary>A child object with a renderer.</summary>
    internal static SceneObject Part(GameRuntime rt, SceneObject parent, string name, MeshKind mesh, Material material,
        Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var o = rt.Scene.Create(name, parent, position);
        o.localScale = scale;
        if (euler != default) o.localEulerAngles = euler;
        o.AddRenderer(mesh, material);
        return o;
    }

    /// <summary>A hidden unlit see-through child (highlights, glows, shadows) that the game shows when needed.</summary>
    internal static SceneObject HiddenOverlay(GameRuntime rt, SceneObject parent, string name, MeshKind mesh, Material material,
        Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var o = Part(rt, parent, name, mesh, material, position, scale, euler);
        o.renderer!.Unlit(transparent: true);
        o.SetActive(false);
        return o;
    }

    /// <summary>An empty child object.</summary>
    internal static SceneObject Node(GameRuntime rt, SceneObject parent, string name, Vector3 position = default)
        => rt.Scene.Create(name, parent, position);

    internal static Material Solid(string name, Color color) => new(name, color);

    /// <summary>A white material showing one of the objects' marks (see <see cref="ObjectMarks"/>).</summary>
    internal static Material MarkMaterial(string name, Texture mark) => new(name, Color.white, mark);

    /// <summary>A material showing one region of the cabinet palette (the texture comes from the world at set-up).</summary>
    internal static Material PaletteMaterial(string name, int region)
    {
        var m = new Material(name, Color.white);
        m.SetVector("_MainTex_ST", PaletteRegion(region));
        return m;
    }

    internal static Material Glow(string name, Color color, float emission = 1f)
    {
        var m = new Material(name, color);
        m.SetFloat("_Emission", emission);
        return m;
    }

    internal static Renderer Unlit(this Renderer r, bool transparent = false)
    {
        r.unlit = true;
        r.transparent = transparent;
        return r;
    }

    /// <summary>A clip that moves a child's local position between two points.</summary>
    internal static AnimClip MoveClip(string name, string child, Vector3 from, Vector3 to, float duration)
        => new(name, duration, (o, t) =>
        {
            var c = child.Length == 0 ? o : o.Find(child);
            if (c != null) c.localPosition = Vector3.Lerp(from, to, Easing.Evaluate(Ease.easeInOutQuad, t));
        });

    /// <summary>A clip that scales a child between two scales.</summary>
    internal static AnimClip ScaleClip(string name, string child, Vector3 from, Vector3 to, float duration)
        => new(name, duration, (o, t) =>
        {
            var c = child.Length == 0 ? o : o.Find(child);
            if (c != null) c.localScale = Vector3.Lerp(from, to, Easing.Evaluate(Ease.easeInOutQuad, t));
        });

    /// <summary>A clip that squashes a child briefly and lets it spring back (presses, bumps).</summary>
    internal static AnimClip PulseClip(string name, string child, Vector3 rest, float amount, float duration)
        => new(name, duration, (o, t) =>
        {
            var c = child.Length == 0 ? o : o.Find(child);
            if (c == null) return;
            float k = MathF.Sin(t * MathF.PI) * amount;
            c.localScale = rest * (1f + k);
        });

    /// <summary>A clip that wiggles a child about the vertical axis (a locked object refusing a touch).</summary>
    internal static AnimClip ShakeClip(string name, string child, float degrees, float duration)
        => new(name, duration, (o, t) =>
        {
            var c = child.Length == 0 ? o : o.Find(child);
            if (c == null) return;
            var e = c.localEulerAngles;
            c.localEulerAngles = new Vector3(e.X, MathF.Sin(t * MathF.PI * 6) * degrees * (1 - t) + (c.userData is float y ? y : 0f), e.Z);
        }) { OnBegin = o => { var c = child.Length == 0 ? o : o.Find(child); if (c != null) c.userData = c.localEulerAngles.Y; } };

    /// <summary>The effects source every board object plays its sounds on.</summary>
    internal static AudioSource EffectsSource(GameRuntime rt, SceneObject o)
    {
        var s = o.AddAudioSource();
        s.outputAudioMixerGroup = rt.Audio.Mixer.Group("SFX");
        return s;
    }
}

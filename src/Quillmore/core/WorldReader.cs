using System.Text.RegularExpressions;
using Quillmore.Assets;
using Quillmore.Platform;

namespace Quillmore.Core;

/// <summary>Reads a world file: theme colours, generated textures, sound recipes, music and levels.</summary>
public static partial class WorldReader
{
    /// <summary>Colour fields of a world, all required, in the order world files list them.</summary>
    public static readonly string[] ColorFields =
    {
        "BackgroundColor", "Background_DarkMode", "UIBackgroundColor", "UIShadowColor", "UIShadow_DarkMode",
        "UIIconColor", "TrayIconColor", "TrayColor_DarkMode", "BulbColor", "BulbColorLit", "hitLinesColor",
        "hintLight", "hintDark", "outerBorder", "goalDirectionArrow", "goalToggleArrow",
        "bumperHitColor1", "bumperHitColor2", "bumperHitColor3", "bumperHitColor4", "abyssParticleColor",
    };

    static readonly Dictionary<string, Action<World, Color>> ColorSetters = new()
    {
        ["BackgroundColor"] = (w, c) => w.BackgroundColor = c,
        ["Background_DarkMode"] = (w, c) => w.Background_DarkMode = c,
        ["UIBackgroundColor"] = (w, c) => w.UIBackgroundColor = c,
        ["UIShadowColor"] = (w, c) => w.UIShadowColor = c,
        ["UIShadow_DarkMode"] = (w, c) => w.UIShadow_DarkMode = c,
        ["UIIconColor"] = (w, c) => w.UIIconColor = c,
        ["TrayIconColor"] = (w, c) => w.TrayIconColor = c,
        ["TrayColor_DarkMode"] = (w, c) => w.TrayColor_DarkMode = c,
        ["BulbColor"] = (w, c) => w.BulbColor = c,
        ["BulbColorLit"] = (w, c) => w.BulbColorLit = c,
        ["hitLinesColor"] = (w, c) => w.hitLinesColor = c,
        ["hintLight"] = (w, c) => w.hintLight = c,
        ["hintDark"] = (w, c) => w.hintDark = c,
        ["outerBorder"] = (w, c) => w.outerBorder = c,
        ["goalDirectionArrow"] = (w, c) => w.goalDirectionArrow = c,
        ["goalToggleArrow"] = (w, c) => w.goalToggleArrow = c,
        ["bumperHitColor1"] = (w, c) => w.bumperHitColor1 = c,
        ["bumperHitColor2"] = (w, c) => w.bumperHitColor2 = c,
        ["bumperHitColor3"] = (w, c) => w.bumperHitColor3 = c,
        ["bumperHitColor4"] = (w, c) => w.bumperHitColor4 = c,
        ["abyssParticleColor"] = (w, c) => w.abyssParticleColor = c,
    };

    /// <summary>Single textures every world must describe.</summary>
    public static readonly string[] RequiredTextures =
    {
        "tex_cabinetColors", "tex_cabinetColors_Bright", "tex_cabinetBright_Flipped", "tex_cabinetTop", "tex_cabinetBottom",
        "tex_glowDisc", "tex_goalToggleOff", "tex_goalToggleOn", "tex_BumperOff", "tex_BumperOn",
        "tex_Filler", "tex_Filler_Lit", "tex_Filler_Flipped", "tex_PortalOff", "tex_PortalOn", "tex_PortalTube",
        "tex_PopBumperOff", "tex_PopBumperOn", "tex_FlipperOff", "tex_FlipperOn",
        "tex_Zipper_Off", "tex_Zipper_On", "tex_ZipperBelt", "tex_ZipperBelt_On", "tex_Dispenser_Off", "tex_Dispenser_On",
    };

    /// <summary>Pictures a world may leave out.</summary>
    public static readonly string[] OptionalTextures =
        { "arcadePoster", "plungerHead", "decal_Back", "decal_Front", "decal_Top", "tex_abyss" };

    /// <summary>Texture lists, one entry per colour slot; each Off list pairs with its On list.</summary>
    public static readonly (string off, string on)[] SlotLists =
    {
        ("tex_LockedBumperOff", "tex_LockedBumperOn"),
        ("tex_PopBumperLockedOff", "tex_PopBumperLockedOn"),
        ("tex_FlipperLockedOff", "tex_FlipperLockedOn"),
    };

    static readonly string[] PaletteTextures = { "tex_cabinetColors", "tex_cabinetColors_Bright", "tex_cabinetBright_Flipped" };

    static readonly Dictionary<string, Action<World, Texture>> TextureSetters = new()
    {
        ["arcadePoster"] = (w, t) => w.arcadePoster = t,
        ["plungerHead"] = (w, t) => w.plungerHead = t,
        ["decal_Back"] = (w, t) => w.decal_Back = t,
        ["decal_Front"] = (w, t) => w.decal_Front = t,
        ["decal_Top"] = (w, t) => w.decal_Top = t,
        ["tex_abyss"] = (w, t) => w.tex_abyss = t,
        ["tex_cabinetColors"] = (w, t) => w.tex_cabinetColors = t,
        ["tex_cabinetColors_Bright"] = (w, t) => w.tex_cabinetColors_Bright = t,
        ["tex_cabinetBright_Flipped"] = (w, t) => w.tex_cabinetBright_Flipped = t,
        ["tex_cabinetTop"] = (w, t) => w.tex_cabinetTop = t,
        ["tex_cabinetBottom"] = (w, t) => w.tex_cabinetBottom = t,
        ["tex_glowDisc"] = (w, t) => w.tex_glowDisc = t,
        ["tex_goalToggleOff"] = (w, t) => w.tex_goalToggleOff = t,
        ["tex_goalToggleOn"] = (w, t) => w.tex_goalToggleOn = t,
        ["tex_BumperOff"] = (w, t) => w.tex_BumperOff = t,
        ["tex_BumperOn"] = (w, t) => w.tex_BumperOn = t,
        ["tex_Filler"] = (w, t) => w.tex_Filler = t,
        ["tex_Filler_Lit"] = (w, t) => w.tex_Filler_Lit = t,
        ["tex_Filler_Flipped"] = (w, t) => w.tex_Filler_Flipped = t,
        ["tex_PortalOff"] = (w, t) => w.tex_PortalOff = t,
        ["tex_PortalOn"] = (w, t) => w.tex_PortalOn = t,
        ["tex_PortalTube"] = (w, t) => w.tex_PortalTube = t,
        ["tex_PopBumperOff"] = (w, t) => w.tex_PopBumperOff = t,
        ["tex_PopBumperOn"] = (w, t) => w.tex_PopBumperOn = t,
        ["tex_FlipperOff"] = (w, t) => w.tex_FlipperOff = t,
        ["tex_FlipperOn"] = (w, t) => w.tex_FlipperOn = t,
        ["tex_Zipper_Off"] = (w, t) => w.tex_Zipper_Off = t,
        ["tex_Zipper_On"] = (w, t) => w.tex_Zipper_On = t,
        ["tex_ZipperBelt"] = (w, t) => w.tex_ZipperBelt = t,
        ["tex_ZipperBelt_On"] = (w, t) => w.tex_ZipperBelt_On = t,
        ["tex_Dispenser_Off"] = (w, t) => w.tex_Dispenser_Off = t,
        ["tex_Dispenser_On"] = (w, t) => w.tex_Dispenser_On = t,
    };

    static readonly Dictionary<string, Func<World, List<Texture>>> ListFields = new()
    {
        ["tex_LockedBumperOff"] = w => w.tex_LockedBumperOff,
        ["tex_LockedBumperOn"] = w => w.tex_LockedBumperOn,
        ["tex_PopBumperLockedOff"] = w => w.tex_PopBumperLockedOff,
        ["tex_PopBumperLockedOn"] = w => w.tex_PopBumperLockedOn,
        ["tex_FlipperLockedOff"] = w => w.tex_FlipperLockedOff,
        ["tex_FlipperLockedOn"] = w => w.tex_FlipperLockedOn,
    };

    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex PlainName();

    /// <summary>
    /// Reads a world. <paramref name="musicDir"/> is where named music patterns live
    /// (content/music); null refuses a named pattern.
    /// </summary>
    public static World Read(ContentNode root, string? musicDir)
    {
        var world = new World
        {
            worldNum = root.Required("worldNum").Int(0, 99),
            name = root.Required("name").String(),
            highlight_Light = root.OptBool("highlight_Light", false),
            hasDarkMode = root.OptBool("hasDarkMode", false),
            musicMixerGroup = root.OptString("musicMixerGroup") ?? "Music",
            sfxMixerGroup = root.OptString("sfxMixerGroup") ?? "SoundEffects",
            abyss_Size = root.OptFloat("abyss_Size", 1f, 0.01f, 100f),
            abyss_Speed = root.OptFloat("abyss_Speed", 0f, -100f, 100f),
        };
        if (world.name.Trim().Length == 0) throw root.FailAt("name", "empty");
        string prefix = $"world{world.worldNum:00}";

        var colors = root.Required("colors");
        foreach (var (key, value) in colors.Fields())
        {
            if (!ColorSetters.TryGetValue(key, out var set)) throw value.Fail($"unknown colour field \"{key}\"");
            set(world, value.Color());
        }
        foreach (var key in ColorFields)
        {
            if (!colors.Has(key)) throw colors.FailAt(key, "missing");
        }

        if (root.Optional("abyssSFXType") is { } sfxType)
        {
            var t = sfxType.Enum<InteractableType>("sound category");
            if (t is not (InteractableType.AbyssWater or InteractableType.AbyssSpace))
                throw sfxType.Fail($"\"{t}\" is not a fall sound (AbyssWater or AbyssSpace)");
            world.abyssSFXType = t;
        }
        world.abyssParticles = ReadParticles(root.Optional("abyssParticles"), world.abyssParticleColor);

        ReadTextures(root.Required("textures"), world, prefix);
        world.sfxSet = ReadSounds(root.Required("sfx"), prefix);

        if (root.Optional("music") is { } music)
        {
            var pattern = ReadMusicPattern(music, musicDir);
            string clipName = $"{prefix}.music";
            world.SetMusicSource(() => MusicSynth.RenderShared(clipName, pattern));
        }
        if (root.Optional("musicalScale") is { } scale) world.musicalScale = ReadScale(scale, prefix);

        var levelsNode = root.Required("levels");
        var levelItems = levelsNode.Items();
        if (levelItems.Count == 0) throw levelsNode.Fail("a world needs at least one level");
        world.levels = levelItems.Select((node, i) => LevelReader.Read(node.AsLevelRoot(i))).ToArray();
        return world;
    }

    static AbyssParticles ReadParticles(ContentNode? node, Color mainColor)
    {
        if (node is not { } n) return new AbyssParticles { colors = new[] { mainColor } };
        var p = new AbyssParticles
        {
            count = n.OptInt("count", 12, 0, 500),
            speed = n.OptFloat("speed", 2f, 0f, 100f),
            lifetime = n.OptFloat("lifetime", 0.6f, 0.01f, 10f),
        };
        if (n.Optional("colors") is { } list)
        {
            var colors = list.Items().Select(c => c.Color()).ToArray();
            if (colors.Length == 0) throw list.Fail("at least one colour");
            p.colors = colors;
        }
        else p.colors = new[] { mainColor };
        return p;
    }

    static void ReadTextures(ContentNode textures, World world, string prefix)
    {
        var built = new Dictionary<string, Texture>(StringComparer.Ordinal);
        var fields = textures.Fields().ToList();

        foreach (var (key, _) in fields)
        {
            if (!TextureSetters.ContainsKey(key) && !ListFields.ContainsKey(key) && key != "screenshots")
                throw textures.FailAt(key, $"unknown texture field \"{key}\"");
        }

        // Plain descriptions first, so derived ones can start from any of them.
        static bool IsDerived(ContentNode n) => n.Kind == System.Text.Json.JsonValueKind.Object && n.OptString("kind") == "derive";
        foreach (var pass in new[] { false, true })
        {
            foreach (var (key, value) in fields)
            {
                if (!TextureSetters.TryGetValue(key, out var set)) continue;
                if (IsDerived(value) != pass) continue;
                var tex = TextureFactory.Build($"{prefix}.{key}", value, name => built.GetValueOrDefault(name));
                built[key] = tex;
                set(world, tex);
            }
        }

        foreach (var key in RequiredTextures)
        {
            if (!built.ContainsKey(key)) throw textures.FailAt(key, "missing");
        }
        foreach (var key in PaletteTextures)
        {
            var tex = built[key];
            if (tex.Width != CabinetPalette.TextureSize || tex.Height != CabinetPalette.TextureSize)
                throw textures.FailAt(key, "must be a cabinet palette (kind palette, or derive from one)");
        }

        foreach (var (key, value) in fields)
        {
            if (key == "screenshots")
            {
                world.screenshots = value.Items()
                    .Select((item, i) => TextureFactory.Build($"{prefix}.screenshots{i}", item, name => built.GetValueOrDefault(name)))
                    .ToArray();
                continue;
            }
            if (!ListFields.TryGetValue(key, out var list)) continue;
            var items = value.Items();
            for (int i = 0; i < items.Count; i++)
                list(world).Add(TextureFactory.Build($"{prefix}.{key}{i}", items[i], name => built.GetValueOrDefault(name)));
        }
        foreach (var (off, on) in SlotLists)
        {
            if (!textures.Has(off)) throw textures.FailAt(off, "missing");
            if (!textures.Has(on)) throw textures.FailAt(on, "missing");
            int offCount = ListFields[off](world).Count, onCount = ListFields[on](world).Count;
            if (offCount == 0) throw textures.FailAt(off, "needs at least one colour slot");
            if (offCount != onCount)
                throw textures.FailAt(on, $"has {onCount} entries but {off} has {offCount}; each colour slot needs both");
        }
    }

    static SFXSet ReadSounds(ContentNode sfx, string prefix)
    {
        var set = new SFXSet();
        foreach (var element in sfx.Items())
        {
            var typeNode = element.Required("type");
            var type = typeNode.Enum<InteractableType>("sound category");
            if (type == InteractableType.none) throw typeNode.Fail("\"none\" is not a sound category");
            var clipsNode = element.Required("clips");
            var recipes = clipsNode.Items().Select(SoundRecipe.Read).ToArray();
            if (recipes.Length == 0) throw clipsNode.Fail("needs at least one clip");
            var renders = recipes.Select((r, i) =>
            {
                string name = $"{prefix}.{type}.{i}";
                return (Func<AudioClip>)(() => SoundSynth.Render(name, r));
            });
            set.sfx.Add(new SFXElement(type, renders));
        }
        return set;
    }

    static MusicPattern ReadMusicPattern(ContentNode music, string? musicDir)
    {
        if (music.Kind == System.Text.Json.JsonValueKind.Object) return MusicSynth.Read(music);
        var name = music.String();
        if (!PlainName().IsMatch(name)) throw music.Fail($"\"{name}\" is not a plain music name (letters, digits, - and _)");
        if (musicDir is null) throw music.Fail($"no music folder to find \"{name}\" in");
        var path = Path.Combine(musicDir, name + ".json");
        if (!System.IO.File.Exists(path)) throw music.Fail($"no music file {path}");
        using var doc = ContentNode.ParseDocument(ContentLoader.ReadText(path), path);
        return MusicSynth.Read(new ContentNode(doc.RootElement, path, "-", ""));
    }

    static MusicalScale ReadScale(ContentNode node, string prefix)
    {
        var scale = new MusicalScale { Name = node.Required("Name").String() };
        var recipe = SoundRecipe.Read(node);
        var pitches = Notes.ReadSequence(node.Required("notes")).Where(n => n.freq > 0f).Select(n => n.freq).ToArray();
        scale.SetNotesSource(() => pitches
            .Select((freq, i) => SoundSynth.Render($"{prefix}.scale{i}",
                recipe with { freq = freq, to = freq, notes = Array.Empty<(float, float)>() }))
            .ToList());
        return scale;
    }
}

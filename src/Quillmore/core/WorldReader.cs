/*
 * Builds a World from a parsed world description and throws at the first entry that breaks a rule.
 * Read drives the private readers in a fixed order: plain values, colours, fall particles,
 * textures, sounds, music, scale and levels. The order matters, because particles fall back to a
 * colour read before them, and level previews are recorded during the textures but checked once
 * the levels exist. Recipes, note patterns and scales are parsed at once, so their mistakes show
 * at load, while the audio itself is rendered by delegates on first use. The static name tables
 * are only read here, so the class carries nothing from one call to the next.
 */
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

    /// <summary>Sets colour field <paramref name="key"/>; false for a name that is not a colour field.</summary>
    static bool SetColor(World w, string key, Color c)
    {
        // The cases must match ColorFields name for name. A colour with no case here is rejected
        // by Read as unknown, and one absent from ColorFields could be left out of a world file
        // without an error.
        switch (key)
        {
            case "BackgroundColor": w.BackgroundColor = c; return true;
            case "Background_DarkMode": w.Background_DarkMode = c; return true;
            case "UIBackgroundColor": w.UIBackgroundColor = c; return true;
            case "UIShadowColor": w.UIShadowColor = c; return true;
            case "UIShadow_DarkMode": w.UIShadow_DarkMode = c; return true;
            case "UIIconColor": w.UIIconColor = c; return true;
            case "TrayIconColor": w.TrayIconColor = c; return true;
            case "TrayColor_DarkMode": w.TrayColor_DarkMode = c; return true;
            case "BulbColor": w.BulbColor = c; return true;
            case "BulbColorLit": w.BulbColorLit = c; return true;
            case "hitLinesColor": w.hitLinesColor = c; return true;
            case "hintLight": w.hintLight = c; return true;
            case "hintDark": w.hintDark = c; return true;
            case "outerBorder": w.outerBorder = c; return true;
            case "goalDirectionArrow": w.goalDirectionArrow = c; return true;
            case "goalToggleArrow": w.goalToggleArrow = c; return true;
            case "bumperHitColor1": w.bumperHitColor1 = c; return true;
            case "bumperHitColor2": w.bumperHitColor2 = c; return true;
            case "bumperHitColor3": w.bumperHitColor3 = c; return true;
            case "bumperHitColor4": w.bumperHitColor4 = c; return true;
            case "abyssParticleColor": w.abyssParticleColor = c; return true;
            default: return false;
        }
    }

    /// <summary>Single textures every world must describe.</summary>
    public static readonly string[] RequiredTextures =
    {
        "tex_cabinetColors", "tex_cabinetColors_Bright", "tex_cabinetBright_Flipped", "tex_cabinetTop", "tex_cabinetBottom",
        "tex_glowDisc", "tex_goalToggleOff", "tex_goalToggleOn", "tex_BumperOff", "tex_BumperOn",
        "tex_Filler", "tex_Filler_Lit", "tex_Filler_Flipped", "tex_PortalOff", "tex_PortalOn", "tex_PortalTube",
        "tex_PopBumperOff", "tex_PopBumperOn", "tex_FlipperOff", "tex_FlipperOn",
        "tex_Zipper_Off", "tex_Zipper_On", "tex_ZipperBelt", "tex_ZipperBelt_On", "tex_Dispenser_Off", "tex_Dispenser_On",
    };

    /// <summary>Texture lists, one entry per colour slot; each Off list pairs with its On list.</summary>
    public static readonly (string off, string on)[] SlotLists =
    {
        ("tex_LockedBumperOff", "tex_LockedBumperOn"),
        ("tex_PopBumperLockedOff", "tex_PopBumperLockedOn"),
        ("tex_FlipperLockedOff", "tex_FlipperLockedOn"),
    };

    /// <summary>
    /// Textures that must have the exact palette size. Each name must also be in RequiredTextures,
    /// because ReadTextures indexes the built textures by it without testing whether it is there.
    /// </summary>
    static readonly string[] PaletteTextures = { "tex_cabinetColors", "tex_cabinetColors_Bright", "tex_cabinetBright_Flipped" };

    /// <summary>Sets texture field <paramref name="key"/>; false for a name that is not a single texture.</summary>
    static bool SetTexture(World w, string key, Texture t)
    {
        // These names must stay the same as those in SingleTextures. ReadTextures decides by that
        // set and ignores the result here, so a name without a case would be built and then not
        // stored in the world.
        switch (key)
        {
            case "arcadePoster": w.arcadePoster = t; return true;
            case "plungerHead": w.plungerHead = t; return true;
            case "decal_Back": w.decal_Back = t; return true;
            case "decal_Front": w.decal_Front = t; return true;
            case "decal_Top": w.decal_Top = t; return true;
            case "tex_abyss": w.tex_abyss = t; return true;
            case "tex_cabinetColors": w.tex_cabinetColors = t; return true;
            case "tex_cabinetColors_Bright": w.tex_cabinetColors_Bright = t; return true;
            case "tex_cabinetBright_Flipped": w.tex_cabinetBright_Flipped = t; return true;
            case "tex_cabinetTop": w.tex_cabinetTop = t; return true;
            case "tex_cabinetBottom": w.tex_cabinetBottom = t; return true;
            case "tex_glowDisc": w.tex_glowDisc = t; return true;
            case "tex_goalToggleOff": w.tex_goalToggleOff = t; return true;
            case "tex_goalToggleOn": w.tex_goalToggleOn = t; return true;
            case "tex_BumperOff": w.tex_BumperOff = t; return true;
            case "tex_BumperOn": w.tex_BumperOn = t; return true;
            case "tex_Filler": w.tex_Filler = t; return true;
            case "tex_Filler_Lit": w.tex_Filler_Lit = t; return true;
            case "tex_Filler_Flipped": w.tex_Filler_Flipped = t; return true;
            case "tex_PortalOff": w.tex_PortalOff = t; return true;
            case "tex_PortalOn": w.tex_PortalOn = t; return true;
            case "tex_PortalTube": w.tex_PortalTube = t; return true;
            case "tex_PopBumperOff": w.tex_PopBumperOff = t; return true;
            case "tex_PopBumperOn": w.tex_PopBumperOn = t; return true;
            case "tex_FlipperOff": w.tex_FlipperOff = t; return true;
            case "tex_FlipperOn": w.tex_FlipperOn = t; return true;
            case "tex_Zipper_Off": w.tex_Zipper_Off = t; return true;
            case "tex_Zipper_On": w.tex_Zipper_On = t; return true;
            case "tex_ZipperBelt": w.tex_ZipperBelt = t; return true;
            case "tex_ZipperBelt_On": w.tex_ZipperBelt_On = t; return true;
            case "tex_Dispenser_Off": w.tex_Dispenser_Off = t; return true;
            case "tex_Dispenser_On": w.tex_Dispenser_On = t; return true;
            default: return false;
        }
    }

    /// <summary>
    /// The names accepted as one texture rather than a list: the RequiredTextures plus six optional
    /// ones (arcadePoster, plungerHead, the three decals and tex_abyss). It lets ReadTextures
    /// classify a name before there is a texture to hand to SetTexture.
    /// </summary>
    static readonly HashSet<string> SingleTextures = new(StringComparer.Ordinal)
    {
        "arcadePoster",
        "plungerHead",
        "decal_Back",
        "decal_Front",
        "decal_Top",
        "tex_abyss",
        "tex_cabinetColors",
        "tex_cabinetColors_Bright",
        "tex_cabinetBright_Flipped",
        "tex_cabinetTop",
        "tex_cabinetBottom",
        "tex_glowDisc",
        "tex_goalToggleOff",
        "tex_goalToggleOn",
        "tex_BumperOff",
        "tex_BumperOn",
        "tex_Filler",
        "tex_Filler_Lit",
        "tex_Filler_Flipped",
        "tex_PortalOff",
        "tex_PortalOn",
        "tex_PortalTube",
        "tex_PopBumperOff",
        "tex_PopBumperOn",
        "tex_FlipperOff",
        "tex_FlipperOn",
        "tex_Zipper_Off",
        "tex_Zipper_On",
        "tex_ZipperBelt",
        "tex_ZipperBelt_On",
        "tex_Dispenser_Off",
        "tex_Dispenser_On",
    };

    /// <summary>The texture list of field <paramref name="key"/>, or null for a name that is not one.</summary>
    static List<Texture>? TextureList(World w, string key) => key switch
    {
        "tex_LockedBumperOff" => w.tex_LockedBumperOff,
        "tex_LockedBumperOn" => w.tex_LockedBumperOn,
        "tex_PopBumperLockedOff" => w.tex_PopBumperLockedOff,
        "tex_PopBumperLockedOn" => w.tex_PopBumperLockedOn,
        "tex_FlipperLockedOff" => w.tex_FlipperLockedOff,
        "tex_FlipperLockedOn" => w.tex_FlipperLockedOn,
        _ => null,
    };

    /// <summary>Letters, digits, - and _ only (a plain check: the regular expression library alone is a megabyte resident).</summary>
    static bool IsPlainName(string name) => name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// Reads a world. <paramref name="musicDir"/> is where named music patterns live
    /// (content/music); null refuses a named pattern.
    /// </summary>
    public static World Read(ContentNode root, string? musicDir)
    {
        // Optional values get the default given here when the file leaves them out, and the number
        // pairs are the accepted limits. The 0 to 99 limit on worldNum also keeps the name prefix
        // below at two digits.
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
        // A name made only of spaces is refused like an empty one, but an accepted name is stored
        // untrimmed.
        if (world.name.Trim().Length == 0) throw root.FailAt("name", "empty");
        world.idea = root.OptString("idea");
        world.needs = LevelReader.ReadNeeds(root);
        // Starts the name of every texture and clip made for this world, so worlds with different
        // numbers get different names: worldNum 3 gives "world03", and its music clip becomes
        // "world03.music".
        string prefix = $"world{world.worldNum:00}";

        // This pass refuses names that are not colour fields; the next one finds those left out.
        // It must finish before the particles are read, since they may need abyssParticleColor.
        var colors = root.Required("colors");
        foreach (var (key, value) in colors.Fields())
        {
            var color = value.Color();
            if (!SetColor(world, key, color)) throw value.Fail($"unknown colour field \"{key}\"");
        }
        // Presence is tested by name in the file, not by looking at the stored colour, so a colour
        // that happens to equal the field's initial value still counts as given.
        foreach (var key in ColorFields)
        {
            if (!colors.Has(key)) throw colors.FailAt(key, "missing");
        }

        // Without this entry the world keeps AbyssWater, the initial value of the field.
        if (root.Optional("abyssSFXType") is { } sfxType)
        {
            var t = sfxType.Enum<InteractableType>("sound category");
            if (t is not (InteractableType.AbyssWater or InteractableType.AbyssSpace))
                throw sfxType.Fail($"\"{t}\" is not a fall sound (AbyssWater or AbyssSpace)");
            world.abyssSFXType = t;
        }
        // Passes the main colour from the loop above as the fallback; called earlier, it would
        // pass the field's initial white instead.
        world.abyssParticles = ReadParticles(root.Optional("abyssParticles"), world.abyssParticleColor);

        // Level previews name a level by index, but world.levels is still empty while textures are
        // read. Each request is kept here with its node and checked after the levels are in place.
        var previews = new List<(ContentNode node, int index)>();
        ReadTextures(root.Required("textures"), world, prefix, previews);
        world.sfxSet = ReadSounds(root.Required("sfx"), prefix);

        if (root.Optional("music") is { } music)
        {
            // The pattern is parsed now, and a named file is read now; only the synthesis waits.
            // The delegate keeps the pattern, so ReleaseRenderedAudio can drop the samples and
            // have them rendered again without going back to the file. With no music entry,
            // world.music stays null.
            var pattern = ReadMusicPattern(music, musicDir);
            string clipName = $"{prefix}.music";
            world.SetMusicSource(() => MusicSynth.RenderShared(clipName, pattern));
        }
        if (root.Optional("musicalScale") is { } scale) world.musicalScale = ReadScale(scale, prefix);

        var levelsNode = root.Required("levels");
        var levelItems = levelsNode.Items();
        if (levelItems.Count == 0) throw levelsNode.Fail("a world needs at least one level");
        // Levels keep the order of the file, and their position i is the index that previews refer
        // to. ToArray reads them all here, so a bad level stops the load.
        world.levels = levelItems.Select((node, i) => LevelReader.Read(node.AsLevelRoot(i))).ToArray();
        // Negative indexes were already refused, so only the upper end is left to test: with 5
        // levels, 4 is the last valid index and 5 fails.
        foreach (var (node, index) in previews)
        {
            if (index >= world.levels.Length) throw node.Fail($"no level {index} to preview (the world holds {world.levels.Length})");
        }
        return world;
    }

    /// <summary>
    /// Reads the fall burst. With no node at all, count, speed and lifetime keep the initial values
    /// of AbyssParticles; the defaults 12, 2 and 0.6 apply only when the node exists but omits
    /// them.
    /// </summary>
    static AbyssParticles ReadParticles(ContentNode? node, Color mainColor)
    {
        if (node is not { } n) return new AbyssParticles { colors = new[] { mainColor } };
        var p = new AbyssParticles
        {
            count = n.OptInt("count", 12, 0, 500),
            speed = n.OptFloat("speed", 2f, 0f, 100f),
            lifetime = n.OptFloat("lifetime", 0.6f, 0.01f, 10f),
        };
        // Leaving out the list means the main colour, but an empty list is an error, so colors
        // always ends up with at least one entry.
        if (n.Optional("colors") is { } list)
        {
            var colors = list.Items().Select(c => c.Color()).ToArray();
            if (colors.Length == 0) throw list.Fail("at least one colour");
            p.colors = colors;
        }
        else p.colors = new[] { mainColor };
        return p;
    }

    /// <summary>
    /// Fills the world's textures in dependency order: single ones first, then screenshots and slot
    /// lists, which may look up any single texture by name. It also appends the level previews it
    /// meets to previews, for Read to check later.
    /// </summary>
    static void ReadTextures(ContentNode textures, World world, string prefix, List<(ContentNode node, int index)> previews)
    {
        var built = new Dictionary<string, Texture>(StringComparer.Ordinal);
        var fields = textures.Fields().ToList();

        // Unknown names are refused before anything is built, so a misspelt "tex_Filer" is
        // reported as itself and not as a missing "tex_Filler".
        foreach (var (key, _) in fields)
        {
            if (!SingleTextures.Contains(key) && TextureList(world, key) is null && key != "screenshots")
                throw textures.FailAt(key, $"unknown texture field \"{key}\"");
        }

        // Plain descriptions first, so derived ones can start from any of them.
        static bool IsDerived(ContentNode n) => n.Kind == System.Text.Json.JsonValueKind.Object && n.OptString("kind") == "derive";
        // The first pass builds the plain textures and the second the derived ones. The lookup
        // gives null for a name not built yet, so among derived textures the file order counts:
        // one that starts from another derived texture must come after it.
        foreach (var pass in new[] { false, true })
        {
            foreach (var (key, value) in fields)
            {
                if (!SingleTextures.Contains(key)) continue;
                if (IsDerived(value) != pass) continue;
                var tex = TextureFactory.Build($"{prefix}.{key}", value, name => built.GetValueOrDefault(name));
                built[key] = tex;
                SetTexture(world, key, tex);
            }
        }

        // Tested after both passes, because a required texture may itself be a derived one.
        foreach (var key in RequiredTextures)
        {
            if (!built.ContainsKey(key)) throw textures.FailAt(key, "missing");
        }
        // Only the size is compared, whatever kind the texture was described as. The index cannot
        // miss, since the check above has proved these names present.
        foreach (var key in PaletteTextures)
        {
            var tex = built[key];
            if (tex.Width != CabinetPalette.TextureSize || tex.Height != CabinetPalette.TextureSize)
                throw textures.FailAt(key, "must be a cabinet palette (kind palette, or derive from one)");
        }

        // Entries built here are not added to built, so no texture can derive from a screenshot or
        // a slot entry by name.
        foreach (var (key, value) in fields)
        {
            if (key == "screenshots")
            {
                // Both sorts of screenshot share one numbering by position, such as
                // "world03.screenshots0". ToArray runs the selection at once, which is what fills
                // previews before Read goes through it.
                world.screenshots = value.Items()
                    .Select((item, i) => item.Kind == System.Text.Json.JsonValueKind.Object && item.OptString("kind") == "levelPreview"
                        ? ReadLevelPreview($"{prefix}.screenshots{i}", item, world, previews)
                        : TextureFactory.Build($"{prefix}.screenshots{i}", item, name => built.GetValueOrDefault(name)))
                    .ToArray();
                continue;
            }
            if (TextureList(world, key) is not { } list) continue;
            var items = value.Items();
            for (int i = 0; i < items.Count; i++)
                list.Add(TextureFactory.Build($"{prefix}.{key}{i}", items[i], name => built.GetValueOrDefault(name)));
        }
        // Slots pair by position, so entry i of the Off list belongs to entry i of the On list.
        // Three Off and two On entries fail, but the three pairs of lists are not compared with
        // each other.
        foreach (var (off, on) in SlotLists)
        {
            if (!textures.Has(off)) throw textures.FailAt(off, "missing");
            if (!textures.Has(on)) throw textures.FailAt(on, "missing");
            int offCount = TextureList(world, off)!.Count, onCount = TextureList(world, on)!.Count;
            if (offCount == 0) throw textures.FailAt(off, "needs at least one colour slot");
            if (offCount != onCount)
                throw textures.FailAt(on, $"has {onCount} entries but {off} has {offCount}; each colour slot needs both");
        }
    }

    /// <summary>
    /// A level-select preview painted from one of the world's own levels (read after the textures, so the
    /// level is looked up when the picture is first painted).
    /// </summary>
    static Texture ReadLevelPreview(string name, ContentNode desc, World world, List<(ContentNode node, int index)> previews)
    {
        // Only the range 0 to 99 can be checked here, as the number of levels is not known yet.
        var levelNode = desc.Required("level");
        int index = levelNode.Int(0, 99);
        // One number gives a square, so 96 means 96 by 96; otherwise a pair gives width and
        // height, and no size means 64 by 64.
        var (w, h) = desc.Optional("size") is { } size
            ? (size.Kind == System.Text.Json.JsonValueKind.Number ? (size.Int(8, 512), size.Int(8, 512)) : size.IntPair(8, 512))
            : (64, 64);
        var colors = new LevelPreview.Colors(
            desc.Required("background").Color(), desc.Required("floorA").Color(), desc.Required("floorB").Color(),
            desc.Required("abyss").Color(), desc.Required("objects").Color(), desc.Required("goal").Color(),
            desc.Required("start").Color());
        // Stores the node of the level number rather than the whole description, so a later
        // failure is raised on that value.
        previews.Add((levelNode, index));
        // The delegate captures the world, not its levels array, because Read replaces that array
        // afterwards. Capturing the array now would leave every preview with the empty one.
        return LevelPreview.Build(name, w, h, colors, () => index < world.levels.Length ? world.levels[index] : null);
    }

    /// <summary>
    /// Reads the sound categories in file order. Order matters if a type is listed twice, because
    /// SFXSet.GetClip answers from the first element of that type. An empty sfx list is accepted
    /// and gives a set without sounds.
    /// </summary>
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
            // This selection is lazy, but the SFXElement constructor turns it into an array at
            // once. Each delegate holds its own recipe and name, such as "world03.AbyssWater.0",
            // so one clip can be rendered or released without the others.
            var renders = recipes.Select((r, i) =>
            {
                string name = $"{prefix}.{type}.{i}";
                return (Func<AudioClip>)(() => SoundSynth.Render(name, r));
            });
            set.sfx.Add(new SFXElement(type, renders));
        }
        return set;
    }

    /// <summary>
    /// Accepts the pattern written in place as an object, or the name of a file in musicDir. The
    /// folder is needed only for a name, so a world with its pattern in place loads with a null
    /// musicDir.
    /// </summary>
    static MusicPattern ReadMusicPattern(ContentNode music, string? musicDir)
    {
        if (music.Kind == System.Text.Json.JsonValueKind.Object) return MusicSynth.Read(music);
        var name = music.String();
        // Dots and slashes are not plain characters, so the path below always names a .json file
        // directly inside musicDir; "themes/calm" and "calm.json" are both refused.
        if (!IsPlainName(name)) throw music.Fail($"\"{name}\" is not a plain music name (letters, digits, - and _)");
        if (musicDir is null) throw music.Fail($"no music folder to find \"{name}\" in");
        var path = Path.Combine(musicDir, name + ".json");
        if (!System.IO.File.Exists(path)) throw music.Fail($"no music file {path}");
        // The document is disposed when this method returns, so the pattern must not keep any of
        // its elements for rendering later.
        using var doc = ContentNode.ParseDocument(ContentLoader.ReadText(path), path);
        return MusicSynth.Read(new ContentNode(doc.RootElement, path, "-", ""));
    }

    /// <summary>
    /// Reads a scale as one sound recipe, taken from the node itself, plus a list of pitches to
    /// play it at.
    /// </summary>
    static MusicalScale ReadScale(ContentNode node, string prefix)
    {
        var scale = new MusicalScale { Name = node.Required("Name").String() };
        var recipe = SoundRecipe.Read(node);
        // Entries with a frequency of zero are dropped before numbering: 440, 0, 660 gives scale0
        // at 440 and scale1 at 660, with no gap.
        var pitches = Notes.ReadSequence(node.Required("notes")).Where(n => n.freq > 0f).Select(n => n.freq).ToArray();
        // Each note is a copy of the recipe with freq and to set to the same pitch and its own
        // notes emptied, so only the pitch differs between clips. Unlike the sounds, the whole
        // scale is rendered together the first time musicNotes is read.
        scale.SetNotesSource(() => pitches
            .Select((freq, i) => SoundSynth.Render($"{prefix}.scale{i}",
                recipe with { freq = freq, to = freq, notes = Array.Empty<(float, float)>() }))
            .ToList());
        return scale;
    }
}

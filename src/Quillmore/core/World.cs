using Quillmore.Platform;

namespace Quillmore.Core;

/// <summary>One themed world: its colours, textures, sounds, music and levels.</summary>
public sealed class World
{
    /// <summary>Index 0..11; 11 is the bonus world. Equals the world's place in the controller's list.</summary>
    public int worldNum;
    /// <summary>Display name of the world.</summary>
    public string name = "";
    /// <summary>The one new idea the world teaches, in the designer's words (documentation only; optional "idea").</summary>
    public string? idea;
    /// <summary>Kinds of object every winning run of the world's levels must pass: its idea in use (optional "needs").</summary>
    public InteractableType[] needs = Array.Empty<InteractableType>();
    public Texture? arcadePoster;
    public Texture[] screenshots = Array.Empty<Texture>();
    /// <summary>The world uses the light cell highlight and light tray corners.</summary>
    public bool highlight_Light;
    /// <summary>The world offers a dark variant.</summary>
    public bool hasDarkMode;

    public Color BackgroundColor;
    public Color Background_DarkMode;
    public Color UIBackgroundColor;
    public Color UIShadowColor;
    public Color UIShadow_DarkMode;
    public Color UIIconColor;
    public Color TrayIconColor;
    public Color TrayColor_DarkMode;
    public Color BulbColor;
    public Color BulbColorLit;
    public Color hitLinesColor;
    public Color hintLight;
    public Color hintDark;
    public Color outerBorder;
    public Color goalDirectionArrow;
    public Color goalToggleArrow;

    Lazy<AudioClip?> _music = new(() => null);

    /// <summary>The world's looping music. Its samples are rendered from the note pattern the first time they are asked for.</summary>
    public AudioClip? music
    {
        get => _music.Value;
        set
        {
            _music = new Lazy<AudioClip?>(value);
            _musicRender = null;
        }
    }

    Func<AudioClip?>? _musicRender;

    /// <summary>Sets the music to be rendered on first use.</summary>
    public void SetMusicSource(Func<AudioClip?> render)
    {
        _musicRender = render;
        _music = new Lazy<AudioClip?>(render);
    }

    /// <summary>
    /// Lets go of the world's rendered music, scale notes and sounds while another world is played: each
    /// is made again when next asked for. Rendered audio of every world visited would otherwise stay for
    /// the whole session, several megabytes a world.
    /// </summary>
    public void ReleaseRenderedAudio()
    {
        if (_musicRender != null && _music.IsValueCreated) _music = new Lazy<AudioClip?>(_musicRender);
        musicalScale?.ReleaseRendered();
        foreach (var element in sfxSet.sfx) element.ReleaseRendered();
    }

    /// <summary>Whether the music's samples have been rendered yet.</summary>
    public bool IsMusicRendered => _music.IsValueCreated && _music.Value is { IsRendered: true };

    public MusicalScale? musicalScale;
    /// <summary>Name of the mixer group the music plays through.</summary>
    public string? musicMixerGroup;
    public SFXSet sfxSet = new();
    /// <summary>Name of the mixer group the bulb sounds play through.</summary>
    public string? sfxMixerGroup;
    public Texture? plungerHead;

    /// <summary>Tiling of the abyss surface.</summary>
    public float abyss_Size = 1f;
    /// <summary>Abyss surface under floorless cells; null keeps the cell template's own surface.</summary>
    public Texture? tex_abyss;
    /// <summary>The burst where a ball falls.</summary>
    public AbyssParticles abyssParticles = new();
    /// <summary>Main colour of the fall burst.</summary>
    public Color abyssParticleColor = Color.white;
    /// <summary>Sound category of a fall: AbyssWater or AbyssSpace.</summary>
    public InteractableType abyssSFXType = InteractableType.AbyssWater;
    /// <summary>Scroll speed of the abyss surface.</summary>
    public float abyss_Speed;

    public Texture? decal_Back;
    public Texture? decal_Front;
    public Texture? decal_Top;

    /// <summary>Floor and cabinet colours as a 4x4 palette (see CabinetPalette).</summary>
    public Texture? tex_cabinetColors;
    public Texture? tex_cabinetColors_Bright;
    public Texture? tex_cabinetBright_Flipped;
    public Texture? tex_cabinetTop;
    public Texture? tex_cabinetBottom;
    public Texture? tex_glowDisc;
    public Texture? tex_goalToggleOff;
    public Texture? tex_goalToggleOn;
    public Texture? tex_BumperOff;
    public Texture? tex_BumperOn;

    public Color bumperHitColor1;
    public Color bumperHitColor2;
    public Color bumperHitColor3;
    public Color bumperHitColor4;

    /// <summary>Board bumpers, one texture per colour slot; the count is the number of slots.</summary>
    public List<Texture> tex_LockedBumperOff = new();
    public List<Texture> tex_LockedBumperOn = new();
    public Texture? tex_Filler;
    public Texture? tex_Filler_Lit;
    public Texture? tex_Filler_Flipped;
    public Texture? tex_PortalOff;
    public Texture? tex_PortalOn;
    public Texture? tex_PortalTube;
    public Texture? tex_PopBumperOff;
    public Texture? tex_PopBumperOn;
    public List<Texture> tex_PopBumperLockedOff = new();
    public List<Texture> tex_PopBumperLockedOn = new();
    public Texture? tex_FlipperOff;
    public Texture? tex_FlipperOn;
    public List<Texture> tex_FlipperLockedOff = new();
    public List<Texture> tex_FlipperLockedOn = new();
    public Texture? tex_Zipper_Off;
    public Texture? tex_Zipper_On;
    public Texture? tex_ZipperBelt;
    public Texture? tex_ZipperBelt_On;
    public Texture? tex_Dispenser_Off;
    public Texture? tex_Dispenser_On;

    /// <summary>The levels in play order.</summary>
    public Level[] levels = Array.Empty<Level>();

    public override string ToString() => $"World {worldNum} \"{name}\" ({levels.Length} levels)";
}

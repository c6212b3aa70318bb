using Quillmore.Game;
using Quillmore.Tests.Board;
using Quillmore.Tests.Menus;

namespace Quillmore.Tests.MenuAudit;

/// <summary>A stored music volume the slider cannot show: the music settles at the volume the slider shows, on both screens.</summary>
public class StoredVolumeAuditTests
{
    public static TheoryData<string, Action<SaveStore>, float> Stored => new()
    {
        // case, the stored value, the slider's volume (the nearest step of ten, 70 when unusable)
        { "between steps", s => s.Save("MusicVolume", 57f), 60f },
        { "above 100", s => s.Save("MusicVolume", 250f), 100f },
        { "below 0", s => s.Save("MusicVolume", -30f), 0f },
        { "infinite", s => s.Save("MusicVolume", float.PositiveInfinity), 100f },
        { "a whole number", s => s.Save("MusicVolume", 34), 30f },
        { "a string", s => s.Save("MusicVolume", "loud"), 70f },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void The_music_fades_in_to_the_volume_the_slider_shows(string what, Action<SaveStore> store, float volume)
    {
        var save = SaveStore.InMemory();
        store(save);
        var menu = new MenuFixture(save);
        Assert.Equal((int)volume + "%", ((UIText)menu.Find("settings:music:value")!).text);
        // The fade-in takes half a second's wait and a second; a fade that ends at 0 ends in silence
        // (-60 dB or below).
        void Settled(GameRuntime rt)
        {
            rt.Audio.Mixer.GetFloat("MusicVolume", out var db);
            if (volume == 0) Assert.True(db <= -60f, $"{what}: {db} dB");
            else Assert.True(Math.Abs(SettingsManager.ToDecibels(volume) - db) < 1e-3, $"{what}: {db} dB");
        }
        menu.host.Run(2f);
        Settled(menu.rt);

        var game = BoardFixture.Start(BoardFixture.Worlds(), 0, 0, before: rt => store(rt.Save));
        game.host.Run(2f);
        Settled(game.rt);
    }
}

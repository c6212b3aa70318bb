/*
 * Runs the game headless, works one control, then counts how often a clip shows up in the
 * runtime's log of played sounds. The tests of a single action read the game clock after setup and
 * count from that moment, so sounds from opening a screen or panel stay out. The last test does
 * the reverse and looks only at the time before the quiet start ends.
 */
using Quillmore.Assets;
using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.Menus;

/// <summary>Every button clicks and every selection ticks, once: the game's buttons were silent, and so were most of the settings.</summary>
public class InterfaceSoundsTests
{
    /// <summary>
    /// A sound stamped exactly at the given time counts, so one played in the same frame as the
    /// reading is not missed.
    /// </summary>
    static int Count(GameRuntime rt, string clip, double since) => rt.Audio.Played.Count(p => p.clip == clip && p.time >= since);

    static string Click => SoundSynth.Standard.ButtonClick.Name;
    static string Tick => InteractableSounds.Select.Name;

    [Theory]
    [InlineData("hint")]
    [InlineData("restart")]
    [InlineData("home")]
    [InlineData("darkMode")]
    public void TheGameScreensButtonsClickOnce(string id)
    {
        var g = BoardFixture.Start(MenuFixture.ShippedWorlds, 0, 2);
        g.UntilPlay();
        double t = g.rt.Time.time;
        ScreenReadout.Press(g.rt, g.host, g.rt.Scene.FindById(id)!);
        Assert.Equal(1, Count(g.rt, Click, t));
    }

    [Theory]
    [InlineData("settings:fullscreen")]
    [InlineData("settings:languagePanel")]
    [InlineData("settings:tapToHold")]
    [InlineData("topbar:a")]
    [InlineData("world:3")]
    public void TheLevelSelectsButtonsClickOnceTheirOwnSoundIncluded(string id)
    {
        var f = new MenuFixture();
        // These two are pressed with the levels panel open; its own press is made 0.3 seconds
        // before the clock is read.
        if (id == "world:3" || id == "topbar:a") { f.Press("panel:levels"); f.host.Run(0.3f); }
        double t = f.rt.Time.time;
        ScreenReadout.Press(f.rt, f.host, f.Find(id)!);
        Assert.Equal(1, Count(f.rt, Click, t));
    }

    [Theory]
    [InlineData("level:0-1", true)]
    [InlineData("level:0-5", true)]
    [InlineData("level:0-0", false)]
    public void AClickOnALockedLevelShakesItsLockAndSoundsLockedAndOpensNothing(string id, bool locked)
    {
        var f = new MenuFixture();
        f.Press("panel:levels");
        f.host.Run(1f);
        var button = (LevelButton)f.Find(id)!;
        Assert.Equal(locked, button.isLocked);
        double t = f.rt.Time.time;
        var rest = button.Lock.anchoredPosition;
        float furthest = 0;
        // A real click where the tile is drawn: the readout's own press leaves alone what cannot be chosen.
        var (x, y, w, h) = button.Rect;
        ScreenReadout.ClickAt(f.rt, f.host, button.canvas!.CanvasToScreen(new Vector2(x + w / 2, y + h / 2)));
        // A shaking lock can cross its rest position on any one frame, so ten frames are sampled
        // and the widest offset kept.
        for (int i = 0; i < 10; i++)
        {
            f.host.Step();
            furthest = Math.Max(furthest, Math.Abs(button.Lock.anchoredPosition.X - rest.X));
        }
        Assert.Equal(locked ? 1 : 0, Count(f.rt, InteractableSounds.Locked.Name, t));
        Assert.Equal(locked, furthest > 2f);
        // Once the shake time is over the lock must be back exactly where it began, or repeated
        // clicks would make it drift.
        f.host.Run(LevelButton.LockShakeSeconds + 0.1f);
        Assert.Equal(rest, button.Lock.anchoredPosition);
        if (locked) Assert.Equal("LevelSelect", f.rt.Screens.Current);
    }

    [Fact]
    public void MovingTheSelectionWithTheKeysTicksOnceAtEachStep()
    {
        var f = new MenuFixture();
        f.host.Run(1f);
        var es = f.rt.EventSystem;
        // The starting selection is made before the clock is read, so that the tick counted
        // belongs to the move.
        es.SetSelectedGameObject(f.Find("settings:fullscreen"));
        f.host.Step();
        double t = f.rt.Time.time;
        es.Move(Direction2.Down);
        f.host.Step();
        Assert.Equal(1, Count(f.rt, Tick, t));
        // A level button ticks with its own sound, and only that.
        f.Press("panel:levels");
        f.host.Run(0.5f);
        t = f.rt.Time.time;
        es.SetSelectedGameObject(f.Find("level:0-1"));
        f.host.Step();
        Assert.Equal(1, Count(f.rt, Tick, t));
    }

    [Fact]
    public void TheSelectionsAScreenMakesAsItOpensMakeNoSharedTick()
    {
        var f = new MenuFixture();
        // The filter on the source's name leaves out ticks that other sources play during opening.
        Assert.Equal(0, f.rt.Audio.Played.Count(p => p.clip == Tick && p.source.name == "InterfaceSounds" && p.time < InterfaceSounds.QuietStart));
    }
}

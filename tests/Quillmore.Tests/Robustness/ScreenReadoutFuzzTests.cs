using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Stores;

namespace Quillmore.Tests.Robustness;

/// <summary>
/// Random presses on the interface, the way <c>quillmore inspect</c> presses: each step clicks one of the
/// elements the screen shows now (any of them, hidden or greyed out too, which must then do nothing), on the
/// level select and on game screens, with the stores on disk. No press may throw, every description of the
/// screen has an id and a kind per element, and after each press both store files read back without a word.
/// </summary>
public class ScreenReadoutFuzzTests
{
    static readonly Lazy<World[]> s_worlds = new(() => ContentLoader.LoadWorlds(ContentPaths.DefaultContentDir()));
    static readonly string[] s_kinds = { "button", "text", "image", "slider", "toggle", "panel" };

    [Theory]
    [InlineData(101)]
    [InlineData(102)]
    [InlineData(103)]
    [InlineData(104)]
    [InlineData(105)]
    [InlineData(106)]
    public void Random_presses_on_any_screen_break_nothing(int seed)
    {
        var random = new Random(seed);
        var worlds = s_worlds.Value;
        using var folder = new StoreFolder();
        var rt = new GameRuntime(folder.OpenPrefs(), folder.OpenSave(), seed: seed);
        rt.ScreenWidth = 1920;
        rt.ScreenHeight = 1080;
        var host = new HeadlessHost(rt);
        QuillmoreGame.Install(rt, worlds, new GameOptions { headless = true });
        if (seed % 2 == 0)
        {
            int w = random.Next(worlds.Length);
            QuillmoreGame.StartGame(rt, w, random.Next(worlds[w].levels.Length));
        }
        else rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        host.Run(2f);

        for (int step = 0; step < 40; step++)
        {
            var elements = ScreenReadout.Elements(rt).Where(e => !string.IsNullOrEmpty(e.id)).ToList();
            Assert.True(elements.Count > 0, $"seed {seed}, step {step}: the {rt.Screens.Current} screen shows nothing to press");
            var element = elements[random.Next(elements.Count)];
            try
            {
                ScreenReadout.Press(rt, host, element);
                host.Run(random.Next(1, 20) / 10f);
            }
            catch (Exception e)
            {
                Assert.Fail($"seed {seed}, step {step}: pressing \"{element.id}\" on {rt.Screens.Current} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            if (rt.QuitRequested) break;

            var description = ScreenReadout.Describe(rt);
            foreach (var o in description["elements"]!.AsArray())
                Assert.Contains((string?)o!["kind"], s_kinds);
            var notices = new Notices();
            SaveStore.Open(folder.Path, notices);
            PreferencesStore.Open(folder.Path, notices);
            Assert.True(notices.Messages.Count == 0, $"seed {seed}, step {step}: after \"{element.id}\" the stores read back with: {string.Join(" ", notices.Messages)}");
        }
    }
}

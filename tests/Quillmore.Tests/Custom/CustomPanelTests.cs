/*
 * Drives the custom levels panel of the level select through the real runtime on a HeadlessHost,
 * without a window. The constructor fills a temporary folder with one good and one broken level;
 * Open then builds the runtime on that folder, installs the game, loads the screen and presses the
 * panel's button. Tests find elements by id, act through presses, keys, typed text or the
 * clipboard, and step the host so that the game can react. Results are read from the elements and
 * from the files on disk.
 */
using System.Text.Json;
using Quillmore.Desktop.Cli;
using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Simulation;
using Quillmore.Tests.Stores;

namespace Quillmore.Tests.Custom;

/// <summary>The custom panel on the level select, driven headless through the real screen as a pointer and a keyboard would.</summary>
public sealed class CustomPanelTests : IDisposable
{
    static string Fixture(params string[] parts) => Path.Combine(new[] { AppContext.BaseDirectory, "Fixtures" }.Concat(parts).ToArray());

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own folder and
    /// Dispose removes it afterwards.
    /// </summary>
    readonly StoreFolder _dir = new();
    readonly CustomLevels _levels;

    public CustomPanelTests()
    {
        _levels = new CustomLevels(_dir.Path);
        Directory.CreateDirectory(_levels.Folder);
        File.Copy(Fixture("custom", "corner.json"), _levels.PathOf("corner"));
        // Declares five rows but supplies only one, so the loader refuses the cells and the panel
        // has a broken entry to show.
        File.WriteAllText(_levels.PathOf("broken"), "{ \"gridSize\": [3, 5], \"cells\": [\"...\"] }");
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Holds a runtime together with the host that advances it, since each action on the screen
    /// needs both.
    /// </summary>
    sealed class Game
    {
        public required GameRuntime rt;
        public required HeadlessHost host;

        public UIElement? Find(string id) => ScreenReadout.Find(rt, id);
        /// <summary>
        /// Fails with the id and the current screen, which tells more than a null reference when a
        /// test lands on the wrong screen.
        /// </summary>
        public UIElement Get(string id) => Find(id) ?? throw new Xunit.Sdk.XunitException($"no element {id} on {rt.Screens.Current}");

        public void Press(string id)
        {
            // Get throws on an unknown id before anything is pressed. The half second afterwards
            // lets the panel rebuild, so callers can check the result at once.
            ScreenReadout.Press(rt, host, Get(id));
            host.Run(0.5f);
        }

        public string? State(string id) => Get(id).inspectState;
        /// <summary>
        /// An element that does not exist counts as hidden, so a test that expects false does not
        /// care which of the two it is.
        /// </summary>
        public bool Visible(string id) => Find(id) is { } e && ScreenReadout.IsVisible(e);
    }

    /// <summary>The level select open on the custom panel, with the test folder's stores (in memory without <paramref name="stores"/>).</summary>
    Game Open(int width = 1920, int height = 1080, bool stores = true)
    {
        var rt = new GameRuntime(seed: 0) { ScreenWidth = width, ScreenHeight = height };
        if (stores)
        {
            // The stores are set before the game is installed and the screen loaded, so the panel
            // finds the data folder when it is built.
            rt.Prefs = _dir.OpenPrefs(new Notices());
            rt.Save = _dir.OpenSave(new Notices());
        }
        var host = new HeadlessHost(rt);
        QuillmoreGame.Install(rt, SimFixture.Worlds, new GameOptions { headless = true });
        rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        host.Run(2f);
        var g = new Game { rt = rt, host = host };
        g.Press("topbar:custom");
        return g;
    }

    [Fact]
    public void The_panel_lists_every_file_and_greys_out_the_broken_one_with_the_loaders_line()
    {
        var g = Open();
        Assert.True(g.Visible("panel:custom"));
        Assert.False(g.Visible("map"));
        Assert.Equal(("Round the corner", "unlocked"), (g.Get("custom:corner").inspectText, g.State("custom:corner")));
        Assert.Equal("broken", g.State("custom:broken"));
        // Greyed out must also mean not pressable, which the press further down confirms from the
        // player's side.
        Assert.False(g.Get("custom:broken").effectiveInteractable);
        Assert.Contains("field cells", g.Get("custom:problem:broken").inspectText);
        // Pressing the broken one does nothing; the screen stays.
        g.Press("custom:broken");
        Assert.Equal(QuillmoreGame.LevelSelectScreen, g.rt.Screens.Current);
        // The first playable level is selected for the keys and the gamepad.
        Assert.Same(g.Get("custom:corner"), g.rt.EventSystem.currentSelectedGameObject);
    }

    [Fact]
    public void A_level_pressed_on_the_panel_is_played_in_its_theme_and_its_win_brings_back_the_panel_with_its_star()
    {
        var g = Open();
        // Kept to compare after the win: a custom level must leave the campaign's progress where
        // it was.
        int highest = g.rt.Save.Load("HighestLevel", 0);
        g.Press("custom:corner");
        Assert.True(g.host.RunUntil(() => g.rt.Screens.Current == QuillmoreGame.GameScreen, 5f));
        // The session is attached only once the game screen is current, and the moves wait until
        // the board is in play.
        var session = PlaySession.Attach(g.host);
        Assert.True(g.host.RunUntil(() => session.Manager.boardState == BoardState.play, 10f));
        // The level's theme is 5, and the game shows it by running the level under that world
        // number.
        Assert.Equal(5, session.Manager.worldNum);
        var moves = new List<PlayMove>();
        var play = new PlayCommand();
        var level = ContentLoader.LoadLevelFile(_levels.PathOf("corner"));
        // ReadMoves fills the list and returns null when it has no problem to report.
        Assert.Null(play.ReadMoves(Fixture("custom", "corner-moves.json"), level, moves));
        play.Drivers[0].Carry(moves[0], session, new System.Text.Json.Nodes.JsonObject());
        Assert.Equal("win", session.Launch().result);
        // Nothing is pressed after the win; the game has to return to the level select by itself
        // within 20 seconds.
        Assert.True(g.host.RunUntil(() => g.rt.Screens.Current == QuillmoreGame.LevelSelectScreen, 20f));
        g.host.Run(1f);
        Assert.True(g.Visible("panel:custom"));
        Assert.Equal("completed", g.State("custom:corner"));
        Assert.True(g.Visible("custom:star:corner"));
        Assert.Equal(highest, g.rt.Save.Load("HighestLevel", 0));
        // The star counter covers the campaign only, so the custom star must not raise it.
        Assert.Equal("0/100", g.Get("counter").inspectText);
    }

    [Fact]
    public void Won_through_play_custom_the_level_shows_its_star_and_keeps_it_when_renamed()
    {
        // The win is stored by a separate command run on the same data folder, before Open reads
        // the save from there.
        var (code, _, error) = Run("play", "--data", _dir.Path, "--custom", "corner", "--moves", Fixture("custom", "corner-moves.json"));
        Assert.True(code == 0, error);
        var g = Open();
        Assert.Equal("completed", g.State("custom:corner"));

        g.Press("custom:rename:corner");
        Assert.True(g.Visible("custom:renameBox"));
        // The underscore is the text cursor drawn after the name, not a part of it.
        Assert.Equal("corner_", g.Get("custom:rename:field").inspectText);
        // The keys type the name: the screen's own key actions (S settings, I info, L levels) stay quiet meanwhile.
        var devices = g.rt.Input.Devices;
        // One press and release for each of the six letters empties the field.
        for (int i = 0; i < "corner".Length; i++) Key(g, Quillmore.Platform.Key.Backspace);
        devices.typed.Append("Sli/de!");
        g.host.Step(2);
        Assert.Equal("Sli/de!_", g.Get("custom:rename:field").inspectText);
        // The slash and the exclamation mark cannot stand in a file name, so the button stays off
        // until they are gone.
        Assert.False(g.Get("custom:rename:ok").interactable);
        // Four presses take "Sli/de!" back to "Sli"; typing "de is" then makes "Slide is", which
        // is a safe name.
        Key(g, Quillmore.Platform.Key.Backspace);
        Key(g, Quillmore.Platform.Key.Backspace);
        Key(g, Quillmore.Platform.Key.Backspace);
        Key(g, Quillmore.Platform.Key.Backspace);
        devices.typed.Append("de is");
        g.host.Step(2);
        Assert.True(g.Visible("panel:custom"));
        Key(g, Quillmore.Platform.Key.Enter);
        g.host.Run(0.5f);
        Assert.False(g.Visible("custom:renameBox"));
        Assert.Null(g.Find("custom:corner"));
        // The entry has a new id made from the new stem, yet keeps its star because the content
        // did not change.
        Assert.Equal("completed", g.State("custom:Slide is"));
        Assert.True(File.Exists(_levels.PathOf("Slide is")));
        // The keys are the screen's again.
        Key(g, Quillmore.Platform.Key.I);
        g.host.Run(0.5f);
        Assert.True(g.Visible("panel:info"));
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for the next. Without the second step, two
    /// presses of the same key in a row would look like one long press.
    /// </summary>
    static void Key(Game g, Quillmore.Platform.Key key)
    {
        g.rt.Input.Devices.keys.Add(key);
        g.host.Step(1);
        g.rt.Input.Devices.keys.Remove(key);
        g.host.Step(1);
    }

    [Fact]
    public void Rename_chosen_with_Enter_opens_the_box_and_the_same_Enter_confirms_nothing()
    {
        var g = Open();
        g.rt.EventSystem.SetSelectedGameObject(g.Get("custom:rename:corner"));
        // A single Enter both activates the button and is still down while the box opens. Had it
        // counted as the confirmation too, the box would be closed again here.
        Key(g, Quillmore.Platform.Key.Enter);
        g.host.Run(0.3f);
        Assert.True(g.Visible("custom:renameBox"));
        // Typed text goes after the present name, so "corner" becomes "corner2".
        g.rt.Input.Devices.typed.Append("2");
        g.host.Step(2);
        Key(g, Quillmore.Platform.Key.Enter);
        g.host.Run(0.3f);
        Assert.False(g.Visible("custom:renameBox"));
        Assert.True(File.Exists(_levels.PathOf("corner2")));
    }

    [Fact]
    public void Escape_leaves_a_rename_without_changing_anything()
    {
        var g = Open();
        g.Press("custom:rename:corner");
        g.rt.Input.Devices.typed.Append("-more");
        g.host.Step(2);
        Key(g, Quillmore.Platform.Key.Escape);
        Assert.False(g.Visible("custom:renameBox"));
        Assert.True(File.Exists(_levels.PathOf("corner")));
        Assert.False(File.Exists(_levels.PathOf("corner-more")));
        // Escape must close the box alone; if the screen reacted to it as well, the player would
        // leave the level select.
        Assert.Equal(QuillmoreGame.LevelSelectScreen, g.rt.Screens.Current);
    }

    [Fact]
    public void Delete_asks_first_and_no_keeps_the_file()
    {
        var g = Open();
        g.Press("custom:delete:corner");
        Assert.True(g.Visible("custom:confirm"));
        // The question names the level as the player sees it, not by its file stem.
        Assert.Contains("Round the corner", g.Get("custom:confirm:text").inspectText);
        // While the question shows, the list does not take presses.
        g.Press("custom:corner");
        Assert.Equal(QuillmoreGame.LevelSelectScreen, g.rt.Screens.Current);
        g.Press("custom:confirm:no");
        Assert.True(File.Exists(_levels.PathOf("corner")));
        g.Press("custom:delete:corner");
        g.Press("custom:confirm:yes");
        Assert.False(File.Exists(_levels.PathOf("corner")));
        Assert.Null(g.Find("custom:corner"));
        // The rebuilt list loses only the deleted entry.
        Assert.NotNull(g.Find("custom:broken"));
    }

    [Theory]
    [InlineData(480, 360)]
    [InlineData(500, 720)]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void The_panel_and_its_top_bar_button_fit_the_window_without_overlapping(int width, int height)
    {
        // Three copies bring the list to five files, so the rows are laid out with neighbours.
        for (int i = 0; i < 3; i++) File.Copy(_levels.PathOf("corner"), _levels.PathOf("many " + i));
        var g = Open(width, height);
        // Positions are compared with the canvas size and not the window's, because element
        // rectangles are in canvas units.
        var canvas = g.Get("panel:custom").canvas!;
        // Half a unit of slack on each side absorbs rounding in the layout.
        bool Inside((float x, float y, float w, float h) r) =>
            r.x >= -0.5f && r.y >= -0.5f && r.x + r.w <= canvas.canvasWidth + 0.5f && r.y + r.h <= canvas.canvasHeight + 0.5f;
        // The ids stand in order from left to right. The overlap check compares only neighbours,
        // so a new part of the bar has to be added at its place in this order.
        var top = new[] { "counter", "topbar:a", "title", "topbar:b", "topbar:custom", "exit" }.Select(id => g.Get(id).Rect).ToList();
        for (int i = 1; i < top.Count; i++) Assert.True(top[i - 1].x + top[i - 1].w <= top[i].x + 1, $"the top bar's parts {i - 1} and {i} overlap at {width}x{height}");
        Assert.All(top, r => Assert.True(Inside(r)));
        // Only the first three rows of the sorted list are checked, since a small window may need
        // scrolling to show the rest.
        foreach (var stem in new[] { "broken", "corner", "many 0" })
        {
            // The level button comes first and its four actions follow to the right; the neighbour
            // check below depends on this order as well.
            var row = new[] { "custom:" + stem, "custom:edit:" + stem, "custom:rename:" + stem, "custom:duplicate:" + stem, "custom:delete:" + stem };
            Assert.All(row, id => Assert.True(g.Visible(id), $"{id} hidden at {width}x{height}"));
            var rects = row.Select(id => g.Get(id).Rect).ToList();
            Assert.All(rects, r => Assert.True(Inside(r), $"a button of {stem} is cut off at {width}x{height}"));
            for (int i = 1; i < rects.Count; i++) Assert.True(rects[i - 1].x + rects[i - 1].w <= rects[i].x + 1, $"{row[i - 1]} and {row[i]} overlap");
        }
        foreach (var id in new[] { "custom:new", "custom:paste" }) Assert.True(Inside(g.Get(id).Rect));
    }

    [Fact]
    public void The_mouse_wheel_scrolls_a_list_longer_than_the_panel()
    {
        // With the two files from the constructor this makes 22 entries.
        for (int i = 0; i < 20; i++) File.Copy(_levels.PathOf("corner"), _levels.PathOf("many " + i));
        var g = Open();
        var list = (UIScrollView)g.Get("custom:list");
        Assert.True(list.Overflow > 0, "twenty-odd levels should not fit the panel");
        Assert.Equal(0f, list.value);
        // With nothing selected, a movement of the list can only come from the wheel.
        g.rt.EventSystem.SetSelectedGameObject(null);
        // A negative y turns the wheel towards the end of the list. It is set back to zero after
        // one frame, or the next frame would scroll again.
        g.rt.Input.Devices.scroll = new Vector2(0, -2);
        g.host.Step();
        g.rt.Input.Devices.scroll = Vector2.Zero;
        g.host.Step();
        Assert.True(list.value > 0, "the wheel did not move the list");
    }

    [Fact]
    public void Duplicate_makes_a_second_file_beside_the_first()
    {
        var g = Open();
        // Keeps the button of the old list, to show later that the selection moved to its
        // successor.
        var duplicate = g.Get("custom:duplicate:corner");
        // Chosen with the keyboard: selected, then Enter.
        g.rt.EventSystem.SetSelectedGameObject(duplicate);
        Key(g, Quillmore.Platform.Key.Enter);
        g.host.Run(0.3f);
        // The two of one name show their file names too.
        Assert.Equal("Round the corner (corner-2)", g.Get("custom:corner-2").inspectText);
        Assert.Equal("Round the corner (corner)", g.Get("custom:corner").inspectText);
        // The selection stays on the same button of the rebuilt list, not on the button that went with the old one.
        var now = g.rt.EventSystem.currentSelectedGameObject;
        // The list is rebuilt after the copy. A selection left on the old button would point to an
        // element that is no longer on the screen.
        Assert.NotSame(duplicate, now);
        Assert.Same(g.Get("custom:duplicate:corner"), now);
        Assert.Equal(File.ReadAllText(_levels.PathOf("corner")), File.ReadAllText(_levels.PathOf("corner-2")));
    }

    [Fact]
    public void Without_a_data_folder_the_panel_says_levels_cannot_be_kept_and_offers_no_saving()
    {
        var g = Open(stores: false);
        Assert.Equal("No data folder: levels cannot be kept.", g.Get("custom:empty").inspectText);
        Assert.True(g.Visible("custom:empty"));
        // Pasting has to write a file, so without a folder it is switched off from the start.
        Assert.False(g.Get("custom:paste").interactable);
        // The editor still opens on a new level; it says on saving that there is nowhere to keep it.
        Assert.True(g.Get("custom:new").interactable);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("a shopping list")]
    [InlineData("QM1-AAAA")]
    public void Paste_code_says_so_when_the_clipboard_holds_no_valid_code(string? clipboard)
    {
        var g = Open();
        // The null case leaves the clipboard untouched, which is different from setting it to an
        // empty text.
        if (clipboard != null) g.rt.Clipboard.SetText(clipboard);
        g.Press("custom:paste");
        Assert.StartsWith("The clipboard holds no valid level code.", g.Get("custom:message").inspectText);
        // The two files from the constructor are still the only ones. "QM1-AAAA" has the right
        // prefix and alphabet, so for that case the refusal has to come from decoding.
        Assert.Equal(2, Directory.GetFiles(_levels.Folder).Length);
    }

    [Fact]
    public void Paste_code_makes_a_new_file_from_the_clipboards_code()
    {
        var g = Open();
        var level = ContentLoader.LoadLevelFile(_levels.PathOf("corner"));
        LevelCode.CopyToClipboard(g.rt, level);
        g.Press("custom:paste");
        // The message gives the stem, made from the level's name with dashes for spaces.
        Assert.Equal("Level pasted: Round-the-corner", g.Get("custom:message").inspectText);
        // The original has the same display name, so the file name is added to tell the two apart.
        Assert.Equal("Round the corner (Round-the-corner)", g.Get("custom:Round-the-corner").inspectText);
        var pasted = ContentLoader.LoadLevelFile(_levels.PathOf("Round-the-corner"));
        // The content key is the one that decides about stars, so the pasted level shares them
        // with the original.
        Assert.Equal(CustomLevels.ContentKey(level), CustomLevels.ContentKey(pasted));
    }

    /// <summary>Frames (and real time for the worker) until the pasted level's hints are worked out.</summary>
    static void UntilHinted(Game g)
    {
        var panel = g.rt.Scene.FindObjectOfType<CustomLevelsPanel>()!;
        var until = DateTime.UtcNow.AddSeconds(60);
        // Two clocks have to advance: the sleep gives the worker real time, and the step gives the
        // panel a frame in which to take over the result. The deadline keeps a stuck search from
        // hanging the run.
        while (panel.IsHinting && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
            g.host.Step(1);
        }
        Assert.False(panel.IsHinting, "the hints were not worked out within a minute");
    }

    [Fact]
    public void A_pasted_level_with_one_solution_gets_its_hints_written_into_its_file()
    {
        var g = Open();
        var level = ContentLoader.LoadLevelFile(_levels.PathOf("corner"));
        g.rt.Clipboard.SetText(LevelCode.Encode(level));
        g.Press("custom:paste");
        // The file is written at once on pasting and the hints follow later, so it must not be
        // read for hints before this returns.
        UntilHinted(g);
        var pasted = ContentLoader.LoadLevelFile(_levels.PathOf("Round-the-corner"));
        var hint = Assert.Single(pasted.hintList);
        // The hint places a bumper at column 1, row 3, counted from zero.
        Assert.Equal((new Vector2(1, 3), HintType.piece, HintInteractableType.bumper), (hint.gridLoc, hint.hintType, hint.hintInteractableType));
        // Adding hints must leave the content key alone, or a star won earlier would be lost when
        // the hints arrive.
        Assert.Equal(CustomLevels.ContentKey(level), CustomLevels.ContentKey(pasted));
    }

    [Fact]
    public void A_pasted_file_changed_before_its_hints_are_found_is_left_as_it_is()
    {
        var g = Open();
        g.rt.Clipboard.SetText(LevelCode.Encode(ContentLoader.LoadLevelFile(_levels.PathOf("corner"))));
        var panel = g.rt.Scene.FindObjectOfType<CustomLevelsPanel>()!;
        // Calls the panel directly because Press would run the host for half a second, and the
        // hints could then be written before the file is swapped.
        panel.PasteCode();
        // Changed on the same frame, before any hints can come back: another level now stands under that name.
        var other = File.ReadAllText(Fixture("levels", "solve-free.json"));
        File.WriteAllText(_levels.PathOf("Round-the-corner"), other);
        UntilHinted(g);
        // The hints belong to the pasted level. Writing them now would overwrite the other level,
        // so the text must be the same to the letter.
        Assert.Equal(other, File.ReadAllText(_levels.PathOf("Round-the-corner")));
    }

    [Fact]
    public void Inspect_lists_the_panel_and_refuses_ids_of_files_that_are_not_there()
    {
        // The 0.5 seconds give the panel time to open before the elements are listed.
        var (code, output, error) = Run("inspect", "--screen", "LevelSelect", "--data", _dir.Path, "--press", "panel:custom", "--seconds", "0.5");
        Assert.True(code == 0, error);
        using var doc = JsonDocument.Parse(output);
        // ToDictionary throws on a repeated key, so this also checks that the ids in the listing
        // are unique.
        var byId = doc.RootElement.GetProperty("elements").EnumerateArray().ToDictionary(e => e.GetProperty("id").GetString()!, e => e.Clone());
        Assert.Equal("unlocked", byId["custom:corner"].GetProperty("state").GetString());
        Assert.Equal("broken", byId["custom:broken"].GetProperty("state").GetString());
        Assert.False(byId["custom:broken"].GetProperty("interactable").GetBoolean());
        Assert.True(byId["custom:new"].GetProperty("visible").GetBoolean());

        // The first press opens the panel and is valid; the unknown id in the second must fail the
        // command and be named in the message.
        var (bad, _, why) = Run("inspect", "--screen", "LevelSelect", "--data", _dir.Path, "--press", "panel:custom", "--press", "custom:nothing", "--seconds", "0.2");
        Assert.Equal(2, bad);
        Assert.Contains("custom:nothing", why);
    }

    /// <summary>
    /// Runs a command in the test's own process; its output and error are captured separately, so
    /// JSON can be parsed without messages mixed in.
    /// </summary>
    static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = QuillmoreCommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}

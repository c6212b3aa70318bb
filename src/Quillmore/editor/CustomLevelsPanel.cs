using System.Text;

namespace Quillmore.Game;

/// <summary>A custom level's button on the panel: its state is unlocked, completed (won once) or broken (refused by the loader).</summary>
public sealed class CustomLevelButton : UIButton
{
    public CustomLevelButton(string name, Color color) : base(name, color) { }
    public string state { get; set; } = "unlocked";
    /// <summary>The level's name as the button shows it (a broken file's is drawn apart from its caption).</summary>
    public string label { get; set; } = "";
    public override string? inspectState => state;
    public override string? inspectText => label;
}

/// <summary>
/// The level select's custom panel: one row per file of the custom folder (its button plays it; edit, rename,
/// duplicate and delete beside it), "new level" and "paste code" above, and a line that says what the last action
/// did. The folder is read each time the panel opens and after each change. Deleting asks first; renaming takes
/// a new file name from the keyboard.
/// </summary>
public sealed class CustomLevelsPanel : Behaviour
{
    public const float RowHeight = 118f, RowGap = 14f;

    public UIPanel? panel;
    public UIElement? frame;
    public UIScrollView? list;
    public UIText? message, empty;
    public UIButton? newButton, pasteButton;
    public UIElement? confirm, renameBox;
    public UIText? confirmText, renameField;
    public UIButton? confirmYes, confirmNo, renameOk, renameCancel;
    public World[] worlds = Array.Empty<World>();
    public World look = new();
    public MenuText text = MenuText.English;

    readonly List<CustomLevelEntry> _entries = new();
    readonly List<UIElement> _rows = new();
    string? _pendingDelete, _renaming;
    string _typed = "";
    long _renameOpenedFrame = -1;
    readonly List<InputAction> _heldActions = new();
    bool _navigationWas;

    public IReadOnlyList<CustomLevelEntry> Entries => _entries;
    CustomLevels? Folder => CustomLevels.Of(Runtime);
    public bool IsRenaming => _renaming != null;

    /// <summary>Builds the panel (hidden) on <paramref name="canvas"/>.</summary>
    public static CustomLevelsPanel Build(GameRuntime rt, UICanvas canvas, World[] worlds, World look, MenuText text)
    {
        var p = new UIPanel("Custom Panel") { id = "panel:custom", anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero, alpha = 0, blocksRaycasts = false };
        canvas.Add(p);
        var ink = look.UIIconColor;
        var frame = p.Add(new UIImage("Custom Frame", look.UIShadowColor.WithAlpha(0.85f))
        {
            shape = ImageShape.RoundedRect, cornerRadius = 0.04f, anchorMin = new Vector2(0.5f, 0), anchorMax = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 0),
            anchoredPosition = new Vector2(0, LevelSelectScreen.TopBarHeight + 10),
        });
        UIButton Action(string id, string caption, float x) => frame.Add(new UIButton(id, look.UIBackgroundColor)
        {
            id = id, caption = caption, iconColor = ink, depthColor = look.UIShadowColor, anchorMin = new Vector2(0, 0), anchorMax = new Vector2(0, 0), pivot = new Vector2(0, 0),
            anchoredPosition = new Vector2(x, 30), sizeDelta = new Vector2(380, 100),
        });
        var panel = rt.Scene.Create("CustomLevelsPanel").AddComponent(new CustomLevelsPanel { panel = p, frame = frame, worlds = worlds, look = look, text = text });
        panel.newButton = Action("custom:new", text["customNew"], 40);
        panel.pasteButton = Action("custom:paste", text["customPaste"], 440);
        panel.message = frame.Add(new UIText("Custom Message", "", 32)
        {
            id = "custom:message", anchorMin = new Vector2(0, 0), anchorMax = new Vector2(1, 0), pivot = new Vector2(0, 0), anchoredPosition = new Vector2(860, 30),
            sizeDelta = new Vector2(-900, 100), color = ink, alignment = TextAlign.Left, wrap = true,
        });
        panel.list = frame.Add(new UIScrollView("Custom List") { id = "custom:list", horizontal = false, anchorMin = Vector2.Zero, anchorMax = Vector2.One, pivot = new Vector2(0.5f, 0), anchoredPosition = new Vector2(0, 160), sizeDelta = new Vector2(-60, -190) });
        panel.list.content.anchorMax = new Vector2(1, 0);
        panel.empty = frame.Add(new UIText("Custom Empty", text["customEmpty"], 40)
        {
            id = "custom:empty", anchorMin = new Vector2(0, 0), anchorMax = new Vector2(1, 0), pivot = new Vector2(0.5f, 0), anchoredPosition = new Vector2(0, 260),
            sizeDelta = new Vector2(-120, 140), color = ink, wrap = true,
        });
        panel.newButton.onClick += panel.NewLevel;
        panel.pasteButton.onClick += panel.PasteCode;

        // The question before a delete, and the box that takes a new name: both over the list.
        UIElement Dialog(string id, string name)
        {
            var d = p.Add(new UIImage(name, look.UIBackgroundColor) { id = id, shape = ImageShape.RoundedRect, cornerRadius = 0.1f, raycastTarget = true, sizeDelta = new Vector2(900, 380), anchoredPosition = new Vector2(0, 40) });
            d.SetActive(false);
            return d;
        }
        UIButton DialogButton(UIElement d, string id, string caption, float x) => d.Add(new UIButton(id, look.UIShadowColor)
        {
            id = id, caption = caption, iconColor = ink, anchorMin = new Vector2(0.5f, 1), anchorMax = new Vector2(0.5f, 1), pivot = new Vector2(0.5f, 1),
            anchoredPosition = new Vector2(x, -40), sizeDelta = new Vector2(300, 100),
        });
        panel.confirm = Dialog("custom:confirm", "Custom Confirm");
        panel.confirmText = panel.confirm.Add(new UIText("Custom Confirm Text", "", 44) { id = "custom:confirm:text", anchorMin = new Vector2(0, 0), anchorMax = new Vector2(1, 0), pivot = new Vector2(0.5f, 0), anchoredPosition = new Vector2(0, 40), sizeDelta = new Vector2(-80, 180), color = ink, wrap = true });
        panel.confirmYes = DialogButton(panel.confirm, "custom:confirm:yes", text["customYes"], -170);
        panel.confirmNo = DialogButton(panel.confirm, "custom:confirm:no", text["customNo"], 170);
        panel.confirmYes.onClick += panel.ConfirmDelete;
        panel.confirmNo.onClick += panel.CloseDialogs;
        panel.renameBox = Dialog("custom:renameBox", "Custom Rename");
        panel.renameBox.Add(new UIText("Custom Rename Ask", text["customRenameAsk"], 40) { anchorMin = new Vector2(0, 0), anchorMax = new Vector2(1, 0), pivot = new Vector2(0.5f, 0), anchoredPosition = new Vector2(0, 30), sizeDelta = new Vector2(-80, 60), color = ink });
        var fieldBack = panel.renameBox.Add(new UIImage("Custom Rename Field Back", look.UIShadowColor) { shape = ImageShape.RoundedRect, cornerRadius = 0.2f, anchorMin = new Vector2(0, 0), anchorMax = new Vector2(1, 0), pivot = new Vector2(0.5f, 0), anchoredPosition = new Vector2(0, 105), sizeDelta = new Vector2(-80, 80) });
        panel.renameField = fieldBack.Add(new UIText("Custom Rename Field", "", 40) { id = "custom:rename:field", anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(-30, 0), color = ink, alignment = TextAlign.Left });
        panel.renameOk = DialogButton(panel.renameBox, "custom:rename:ok", text["customOk"], -170);
        panel.renameCancel = DialogButton(panel.renameBox, "custom:rename:cancel", text["customCancel"], 170);
        panel.renameOk.onClick += panel.ConfirmRename;
        panel.renameCancel.onClick += panel.CloseDialogs;
        p.SetActive(false);
        return panel;
    }

    static readonly string[] s_rowPrefixes = { "custom:edit:", "custom:rename:", "custom:duplicate:", "custom:delete:", "custom:star:", "custom:problem:", "custom:" };

    /// <summary>The file name a row element's id names ("custom:STEM", "custom:edit:STEM" ...); null for other ids.</summary>
    public static string? StemOf(string id)
    {
        foreach (var prefix in s_rowPrefixes)
            if (id.StartsWith(prefix, StringComparison.Ordinal) && id.Length > prefix.Length) return id[prefix.Length..];
        return null;
    }

    /// <summary>Takes the strings of a newly chosen language.</summary>
    public void ChangeText(MenuText now)
    {
        text = now;
        if (newButton != null) newButton.caption = now["customNew"];
        if (pasteButton != null) pasteButton.caption = now["customPaste"];
        if (confirmYes != null) confirmYes.caption = now["customYes"];
        if (confirmNo != null) confirmNo.caption = now["customNo"];
        if (renameOk != null) renameOk.caption = now["customOk"];
        if (renameCancel != null) renameCancel.caption = now["customCancel"];
        if (renameBox?.children.OfType<UIText>().FirstOrDefault() is { } ask) ask.text = now["customRenameAsk"];
        if (panel is { activeSelf: true }) Refresh();
    }

    // ---- the list ----

    /// <summary>Reads the folder again and lays out one row per file.</summary>
    public void Refresh()
    {
        _entries.Clear();
        var folder = Folder;
        if (folder != null) _entries.AddRange(folder.List());
        // A selection on a row about to go moves to the same button of the new rows (or the first level).
        var selected = Runtime.EventSystem.currentSelectedGameObject as UIElement;
        string? reselect = selected != null && _rows.Any(r => r.children.Contains(selected)) ? selected.id ?? "" : null;
        foreach (var r in _rows) r.RemoveFromParent();
        _rows.Clear();
        if (list == null) return;
        for (int i = 0; i < _entries.Count; i++) _rows.Add(Row(_entries[i], i));
        list.content.sizeDelta = new Vector2(0, _entries.Count * (RowHeight + RowGap));
        list.value = Math.Clamp(list.value, 0, 1);
        list.Layout();
        if (empty != null)
        {
            empty.text = folder == null ? text["customNoFolder"] : text["customEmpty"];
            empty.SetActive(_entries.Count == 0);
        }
        // Without a folder nothing can be kept: a pasted code would go nowhere. The editor still opens (it says so when saving).
        if (folder == null) pasteButton?.DisableButton();
        if (!Runtime.Screens.Has(EditorEntry.ScreenName)) newButton?.DisableButton();
        if (folder is { LeftOut: > 0 } && message != null && message.text.Length == 0) message.text = $"{folder.LeftOut} {text["customMore"]} {folder.Folder}";
        Navigate();
        if (reselect != null) Runtime.EventSystem.SetSelectedGameObject(ScreenFind(reselect) is { interactable: true } same ? same : FirstSelection());
    }

    UIElement Row(CustomLevelEntry entry, int index)
    {
        var ink = look.UIIconColor;
        var row = list!.content.Add(new UIElement("Custom Row " + entry.Stem)
        {
            anchorMin = new Vector2(0, 0), anchorMax = new Vector2(1, 0), pivot = new Vector2(0.5f, 0),
            anchoredPosition = new Vector2(0, index * (RowHeight + RowGap)), sizeDelta = new Vector2(0, RowHeight),
        });
        var theme = entry.Theme < worlds.Length ? worlds[entry.Theme] : look;
        // Two levels of one name (a copy, a pasted code) tell themselves apart by their file names.
        var shown = _entries.Count(e => e.DisplayName == entry.DisplayName) > 1 && entry.DisplayName != entry.Stem
            ? $"{entry.DisplayName} ({entry.Stem})" : entry.DisplayName;
        bool won = entry.Level != null && CustomLevels.IsWon(Runtime.Save, entry.Level);
        var play = row.Add(new CustomLevelButton("Custom Level " + entry.Stem, entry.Broken ? new Color(0.55f, 0.55f, 0.55f) : theme.UIBackgroundColor)
        {
            id = "custom:" + entry.Stem, caption = shown, iconColor = entry.Broken ? new Color(0.3f, 0.3f, 0.3f) : theme.UIIconColor,
            depthColor = theme.UIShadowColor, anchorMin = new Vector2(0, 0), anchorMax = new Vector2(1, 1), pivot = new Vector2(0, 0.5f),
            sizeDelta = new Vector2(-4 * 176 - 20, 0), anchoredPosition = new Vector2(0, 0),
            state = entry.Broken ? "broken" : won ? "completed" : "unlocked", interactable = !entry.Broken, label = shown,
        });
        // The theme's picture at the left of the button, and the star once won.
        play.Add(new UIImage("Custom Theme", theme.outerBorder)
        {
            shape = ImageShape.RoundedRect, cornerRadius = 0.2f, texture = theme.arcadePoster, anchorMin = new Vector2(0, 0.5f), anchorMax = new Vector2(0, 0.5f), pivot = new Vector2(0, 0.5f),
            anchoredPosition = new Vector2(14, 0), sizeDelta = new Vector2(68, 90),
        });
        var star = play.Add(new UIImage("Custom Star", theme.BulbColorLit) { id = "custom:star:" + entry.Stem, shape = ImageShape.Icon, icon = "star", anchorMin = new Vector2(1, 0.5f), anchorMax = new Vector2(1, 0.5f), pivot = new Vector2(1, 0.5f), anchoredPosition = new Vector2(-16, 0), sizeDelta = new Vector2(70, 70) });
        star.SetActive(won);
        if (entry.Broken)
        {
            // The loader's one line, in small print over the lower part of the greyed button.
            play.caption = null;
            play.Add(new UIText("Custom Name", entry.DisplayName, 38) { anchorMin = new Vector2(0, 0), anchorMax = new Vector2(1, 0.55f), sizeDelta = new Vector2(-120, 0), anchoredPosition = new Vector2(50, 4), color = new Color(0.25f, 0.25f, 0.25f), bold = true, alignment = TextAlign.Left });
            play.Add(new UIText("Custom Problem", text["customBroken"] + " " + entry.Problem, 24)
            {
                id = "custom:problem:" + entry.Stem, anchorMin = new Vector2(0, 0.5f), anchorMax = new Vector2(1, 1), sizeDelta = new Vector2(-120, 0), anchoredPosition = new Vector2(50, -4),
                color = new Color(0.2f, 0.2f, 0.2f), alignment = TextAlign.Left,
            });
        }
        else play.onClick += () => Play(entry);

        UIButton Side(string id, string caption, int slot, System.Action act)
        {
            var b = row.Add(new UIButton(id, look.UIBackgroundColor)
            {
                id = id, caption = caption, iconColor = ink, depthColor = look.UIShadowColor, anchorMin = new Vector2(1, 0.5f), anchorMax = new Vector2(1, 0.5f), pivot = new Vector2(1, 0.5f),
                anchoredPosition = new Vector2(-(3 - slot) * 176, 0), sizeDelta = new Vector2(164, RowHeight - 10),
            });
            b.onClick += act;
            return b;
        }
        var edit = Side("custom:edit:" + entry.Stem, text["customEdit"], 0, () => Edit(entry));
        // A file the loader refuses cannot be opened in the editor; it can be renamed, copied and deleted.
        if (entry.Broken || !Runtime.Screens.Has(EditorEntry.ScreenName)) edit.interactable = false;
        Side("custom:rename:" + entry.Stem, text["customRename"], 1, () => StartRename(entry.Stem));
        Side("custom:duplicate:" + entry.Stem, text["customDuplicate"], 2, () => Duplicate(entry.Stem));
        Side("custom:delete:" + entry.Stem, text["customDelete"], 3, () => AskDelete(entry));
        return row;
    }

    /// <summary>Keyboard and gamepad steps: down the rows, across a row's buttons, up to the panel's actions.</summary>
    void Navigate()
    {
        var buttons = _rows.Select(r => r.children.OfType<UIButton>().ToList()).ToList();
        for (int i = 0; i < buttons.Count; i++)
        {
            var mine = buttons[i];
            for (int k = 0; k < mine.Count; k++)
            {
                mine[k].navLeft = k > 0 ? mine[k - 1] : null;
                mine[k].navRight = k + 1 < mine.Count ? mine[k + 1] : null;
                mine[k].navUp = i > 0 ? Nth(buttons[i - 1], k) : newButton;
                mine[k].navDown = i + 1 < buttons.Count ? Nth(buttons[i + 1], k) : null;
            }
        }
        if (newButton != null) { newButton.navRight = pasteButton; newButton.navDown = buttons.Count > 0 ? buttons[0][0] : null; }
        if (pasteButton != null) { pasteButton.navLeft = newButton; pasteButton.navDown = buttons.Count > 0 ? Nth(buttons[0], 1) : null; }
    }

    static UIButton Nth(List<UIButton> row, int k) => row[Math.Min(k, row.Count - 1)];

    /// <summary>The first thing to select when the panel opens: the first playable level, else "new level".</summary>
    public UIElement? FirstSelection()
    {
        foreach (var r in _rows)
            if (r.children.OfType<CustomLevelButton>().FirstOrDefault() is { interactable: true } play) return play;
        return newButton;
    }

    void Say(string line)
    {
        if (message != null) message.text = line.ReplaceLineEndings(" ");
    }

    // ---- actions ----

    void Play(CustomLevelEntry entry)
    {
        if (entry.Level == null || Dialogs) return;
        CustomPlay.Start(Runtime, entry.Level, entry.Theme, entry.Stem, QuillmoreGame.LevelSelectScreen, recordWin: true);
    }

    void Edit(CustomLevelEntry entry)
    {
        if (Dialogs) return;
        EditorEntry.Open(Runtime, entry.Path);
    }

    void NewLevel()
    {
        if (Dialogs) return;
        EditorEntry.Open(Runtime, null);
    }

    /// <summary>"Paste code": the clipboard's level becomes a new file, or the line says why it cannot.</summary>
    public void PasteCode()
    {
        var folder = Folder;
        if (folder == null || Dialogs) return;
        var clip = Runtime.Clipboard.GetText();
        if (!LevelCode.TryDecode(clip, out _, out _, out var problem))
        {
            Say(text["customPasteBad"] + " (" + problem + ")");
            return;
        }
        var result = folder.SaveCode(clip);
        Say(result.Ok ? $"{text["customPasted"]} {result.Stem}" : $"{text["customNotSaved"]} {result.Problem}");
        Refresh();
        if (result.Ok) StartHints(folder, result.Stem);
    }

    // ---- hints for a pasted level ----

    /// <summary>Seconds the solver may take to find a pasted level's hints.</summary>
    public const double PasteHintBudget = 20;

    sealed record Hinted(string stem, string written, List<AHint> hints);

    Task<Hinted?>? _hinting;
    CancellationTokenSource? _hintCancel;

    /// <summary>Whether the hints of a pasted level are still being worked out.</summary>
    public bool IsHinting => _hinting != null;

    /// <summary>
    /// A code carries no hints, so a pasted level's are worked out on a worker thread, as the editor does when it
    /// saves: when the level has exactly one solution, its file is written again with them, unless the file changed
    /// meanwhile (renamed, edited, deleted), which it then keeps as it is.
    /// </summary>
    void StartHints(CustomLevels folder, string stem)
    {
        string written;
        try { written = File.ReadAllText(folder.PathOf(stem)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        Level level;
        try { level = ContentLoader.LoadLevelText(written, stem + CustomLevels.Extension); }
        catch (ContentException) { return; }
        _hintCancel?.Cancel();
        var cancel = _hintCancel = new CancellationTokenSource();
        var solverWorlds = worlds;
        int theme = Math.Clamp(level.ThemeOrDefault, 0, Math.Max(worlds.Length - 1, 0));
        _hinting = Task.Run(() =>
        {
            var verdict = Editor.EditorSolverWorker.Search(solverWorlds, theme, level, 0, PasteHintBudget, cancel.Token);
            return verdict.kind == Editor.VerdictKind.unique && verdict.hints.Count > 0 ? new Hinted(stem, written, verdict.hints) : null;
        });
    }

    /// <summary>Writes the found hints into the pasted file, on the main thread, if the file is still as it was pasted.</summary>
    void TakeHints()
    {
        if (_hinting is not { IsCompleted: true } done) return;
        _hinting = null;
        if (done.Status != TaskStatus.RanToCompletion || done.Result is not { } found || Folder is not { } folder) return;
        var path = folder.PathOf(found.stem);
        string now;
        try { now = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        if (now != found.written) return;
        var level = ContentLoader.LoadLevelText(now, found.stem + CustomLevels.Extension);
        level.hintList = found.hints;
        folder.Save(level, found.stem, overwrite: true);
    }

    protected override void OnDestroy() => _hintCancel?.Cancel();

    void Duplicate(string stem)
    {
        var folder = Folder;
        if (folder == null || Dialogs) return;
        var result = folder.Duplicate(stem);
        Say(result.Ok ? result.Stem : $"{text["customNotSaved"]} {result.Problem}");
        Refresh();
    }

    bool Dialogs => (confirm?.activeSelf ?? false) || (renameBox?.activeSelf ?? false);

    void AskDelete(CustomLevelEntry entry)
    {
        if (Dialogs || confirm == null) return;
        _pendingDelete = entry.Stem;
        if (confirmText != null) confirmText.text = text["customDeleteAsk"] + "\n" + entry.DisplayName;
        confirm.SetActive(true);
        if (list != null) list.interactable = false;
        Runtime.EventSystem.SetSelectedGameObject(confirmNo);
    }

    void ConfirmDelete()
    {
        var folder = Folder;
        var stem = _pendingDelete;
        CloseDialogs();
        if (folder == null || stem == null) return;
        var result = folder.Delete(stem);
        Say(result.Ok ? "" : $"{text["customNotSaved"]} {result.Problem}");
        Refresh();
        Runtime.EventSystem.SetSelectedGameObject(FirstSelection());
    }

    void StartRename(string stem)
    {
        if (Dialogs || renameBox == null) return;
        _renaming = stem;
        _typed = stem;
        // The Enter that chose "rename" is still down this frame: it must not also confirm the name.
        _renameOpenedFrame = Runtime.Time.frameCount;
        renameBox.SetActive(true);
        if (list != null) list.interactable = false;
        // While the name is typed, the keys are letters, not the screen's actions.
        _heldActions.Clear();
        foreach (var a in Runtime.Input.Actions)
            if (a.enabled) { a.Disable(); _heldActions.Add(a); }
        _navigationWas = Runtime.EventSystem.sendNavigationEvents;
        Runtime.EventSystem.sendNavigationEvents = false;
        Runtime.EventSystem.SetSelectedGameObject(null);
        ShowTyped();
    }

    /// <summary>Types into the new name as the keyboard would (tests and tools call it).</summary>
    public void Type(string characters)
    {
        if (_renaming == null) return;
        foreach (var rune in characters.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            if (_typed.Length + rune.Utf16SequenceLength > CustomLevels.MaxStemLength) break;
            _typed += rune.ToString();
        }
        ShowTyped();
    }

    void Backspace()
    {
        if (_typed.Length == 0) return;
        int cut = _typed.Length >= 2 && char.IsLowSurrogate(_typed[^1]) ? 2 : 1;
        _typed = _typed[..^cut];
        ShowTyped();
    }

    void ShowTyped()
    {
        if (renameField != null) renameField.text = _typed + "_";
        if (renameOk != null) renameOk.interactable = CustomLevels.IsSafeStem(_typed);
    }

    void ConfirmRename()
    {
        var folder = Folder;
        var from = _renaming;
        var to = _typed;
        CloseDialogs();
        if (folder == null || from == null) return;
        var result = folder.Rename(from, to);
        Say(result.Ok ? "" : $"{text["customNotSaved"]} {result.Problem}");
        Refresh();
        Runtime.EventSystem.SetSelectedGameObject(ScreenFind("custom:" + result.Stem) ?? FirstSelection());
    }

    UIElement? ScreenFind(string id)
    {
        foreach (var r in _rows)
            foreach (var c in r.children)
                if (c.id == id) return c;
        return null;
    }

    public void CloseDialogs()
    {
        bool wasRenaming = _renaming != null;
        _pendingDelete = null;
        _renaming = null;
        confirm?.SetActive(false);
        renameBox?.SetActive(false);
        if (list != null) list.interactable = true;
        if (wasRenaming)
        {
            foreach (var a in _heldActions) a.Enable();
            _heldActions.Clear();
            Runtime.EventSystem.sendNavigationEvents = _navigationWas;
        }
    }

    protected internal override void Update()
    {
        Layout();
        TakeHints();
        if (_renaming != null)
        {
            var input = Runtime.Input;
            if (Runtime.Time.frameCount == _renameOpenedFrame) return;
            if (input.typedText.Length > 0) Type(input.typedText);
            if (input.WasKeyPressed(Key.Backspace)) Backspace();
            if (input.WasKeyPressed(Key.Escape)) CloseDialogs();
            else if (input.WasKeyPressed(Key.Enter) && CustomLevels.IsSafeStem(_typed)) ConfirmRename();
            return;
        }
        if (panel is not { activeSelf: true } || list == null) return;
        // The mouse wheel scrolls the list (read through the input actions: the devices' own turn is cleared
        // once they have read it, before any screen looks); the selected row is kept in view.
        var wheel = Runtime.Input["MouseScroll"]?.ReadValue() ?? 0f;
        float over = list.Overflow;
        if (over > 0 && wheel != 0)
        {
            list.value = Math.Clamp(list.value - wheel * (RowHeight + RowGap) / over, 0, 1);
            list.Layout();
        }
        if (Runtime.EventSystem.currentSelectedGameObject is UIElement selected && over > 0 && IsInList(selected))
        {
            var (_, vy, _, vh) = list.Rect;
            var (_, sy, _, sh) = selected.Rect;
            if (sy < vy) list.value = Math.Clamp(list.value - (vy - sy) / over, 0, 1);
            else if (sy + sh > vy + vh) list.value = Math.Clamp(list.value + (sy + sh - vy - vh) / over, 0, 1);
            list.Layout();
        }
    }

    bool IsInList(UIElement e)
    {
        for (var p = e.parent; p != null; p = p.parent) if (p == list) return true;
        return false;
    }

    /// <summary>The frame takes the room under the top bar, at most 1500 wide.</summary>
    void Layout()
    {
        if (frame?.canvas is not { } c) return;
        float w = MathF.Min(1500, c.canvasWidth - 80), h = MathF.Max(c.canvasHeight - LevelSelectScreen.TopBarHeight - 40, 300);
        frame.sizeDelta = new Vector2(w, h);
    }
}

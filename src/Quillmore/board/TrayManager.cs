/*
 * Builds the tray of the current level and reports where its icons stand on screen. BuildTray is
 * the entry point: it empties the tray, then BuildTrayLocators makes one anchor and icon per
 * piece, then BuildPieces creates the pieces and hangs each on the anchor with its own index. That
 * order matters, because the pieces read the anchors, icons and row widths the locator step leaves
 * in shared fields. The level, its manager and the templates have to be set beforehand, and the
 * builder's world and block list are read along the way.
 */
using Quillmore.Assets;

namespace Quillmore.Game;

/// <summary>
/// The tray under the board: one or two rows of slots with their icons, and every piece of the level built
/// from its record with its objects, invalid markers, selection frame, pointer target, scale and place in
/// the tray grid. Dragging, dropping and turning pieces are the pieces' own.
/// </summary>
public class TrayManager : Behaviour
{
    /// <summary>
    /// Holds the template for each kind of object; BuildPieces picks from it by the slot's
    /// interactableType.
    /// </summary>
    public InteractablesList observableInteractablesList = null!;
    public Template trayIcon = null!;
    public Template Piece = null!;
    public Template? lockedCorner;
    public LevelManager? currentLevelManager;
    public Level? currentLevel;
    /// <summary>Every object inside every tray piece, in build order.</summary>
    public List<Interactable> interactablesList = new();
    /// <summary>The level's pieces in tray order.</summary>
    public List<Piece> pieceList = new();
    /// <summary>
    /// Set from the piece count by BuildTrayLocators. BuildPieces then uses firstRowWidth to turn a
    /// piece index into a column and row, so the switch there and the row break in its loop must
    /// agree.
    /// </summary>
    public int firstRowWidth, secondRowWidth;
    public bool secondRow;
    public float trayUnitWidth = 1.2f;
    public float trayRowSpacing = -1.2f;
    /// <summary>
    /// Half of trayUnitWidth. The centring depends on that ratio, so change the two together.
    /// </summary>
    public float rowOffset = 0.6f;
    /// <summary>
    /// Used when a side has three or more cells; smaller pieces get one of the two larger scales
    /// below.
    /// </summary>
    public Vector3 pieceScale = new(0.3f, 0.3f, 0.3f);
    public Vector3 pieceDoubleScale = new(0.4f, 0.4f, 0.4f);
    public Vector3 pieceSingleScale = new(0.5f, 0.5f, 0.5f);
    /// <summary>
    /// Anchors in piece order across both rows: entry k carries piece k.
    /// </summary>
    public List<SceneObject> trayLocs = new();
    /// <summary>
    /// The screen rectangles (pixels, from the top left) the tray's icons stand in, for what is drawn over the
    /// game (the notices) to keep clear of.
    /// </summary>
    public static List<(float x, float y, float w, float h)> ScreenAreas(GameRuntime rt)
    {
        var areas = new List<(float, float, float, float)>();
        var camera = rt.MainCamera;
        if (camera == null) return areas;
        foreach (var tray in rt.Scene.FindObjectsOfType<TrayManager>())
            foreach (var icon in tray.trayIconsList)
            {
                // Listed icons may belong to objects already destroyed, detached or hidden, and
                // those must not reserve screen space.
                if (icon.IsDestroyed || !icon.IsAttached || !icon.gameObject.activeInHierarchy) continue;
                var at = icon.gameObject.position;
                // Two opposite corners of a 1.2 by 1.2 square around the icon in the ground plane,
                // as wide as one tray slot at the default spacing.
                var a = camera.WorldToScreenPoint(at + new Vector3(-0.6f, 0, -0.6f));
                var b = camera.WorldToScreenPoint(at + new Vector3(0.6f, 0, 0.6f));
                // Projection can swap which corner is further left or higher up, so the edges are
                // sorted to keep width and height from going negative.
                float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
                areas.Add((x0, y0, x1 - x0, y1 - y0));
            }
        return areas;
    }

    /// <summary>
    /// Matched to pieces by index, which holds only while each instantiated icon carries a TrayIcon
    /// component, since icons without one are not added.
    /// </summary>
    public List<TrayIcon> trayIconsList = new();
    public PinballBuilder? pinballBuilder;
    public UIManager? uiManager;

    protected override void Awake()
    {
        pinballBuilder ??= FindObjectOfType<PinballBuilder>();
        uiManager ??= FindObjectOfType<UIManager>();
    }

    /// <summary>Rebuilds the tray for <see cref="currentLevel"/> (the builder sets it and the level's anchors first).</summary>
    public virtual void BuildTray()
    {
        if (currentLevelManager == null || currentLevel == null) return;
        // Looked up again because Awake may have run before these objects existed; a reference
        // already held is kept.
        pinballBuilder ??= FindObjectOfType<PinballBuilder>();
        uiManager ??= FindObjectOfType<UIManager>();
        // Walks a copy, so destroying a child cannot disturb the enumeration.
        foreach (var c in currentLevelManager.t_Tray.children.ToArray()) c.Destroy();
        trayIconsList.Clear();
        trayLocs.Clear();
        // The previous level's pieces leave with their level object; the list names this level's only.
        pieceList.Clear();
        secondRow = false;
        BuildTrayLocators();
        BuildPieces();
    }

    /// <summary>The slots: one row, or two for five to eight pieces, each row centred.</summary>
    public void BuildTrayLocators()
    {
        var lm = currentLevelManager!;
        var level = currentLevel!;
        var world = pinballBuilder!.world;
        int p = level.piecesList.Count;
        // Puts the tray's origin under the middle column: a board 5 wide has columns 0 to 4,
        // giving x = 2.
        lm.t_Tray.localPosition = new Vector3((level.Width - 1) * 0.5f, 0, -3.5f);
        var row = Scene.Create("Row 1", lm.t_Tray, Vector3.Zero);
        // Up to four pieces stay in one row, as does any count above eight.
        switch (p)
        {
            case 5: firstRowWidth = 3; secondRowWidth = 2; break;
            case 6: firstRowWidth = 3; secondRowWidth = 3; break;
            case 7: firstRowWidth = 3; secondRowWidth = 4; break;
            case 8: firstRowWidth = 4; secondRowWidth = 4; break;
            default: firstRowWidth = p; secondRowWidth = 0; break;
        }
        bool dark = (uiManager?.darkModeOn ?? false) && world.hasDarkMode;
        // i is the column within the current row and restarts at the row break, while k runs over
        // all pieces.
        int i = 0, rowsAfterFirst = 0;
        for (int k = 0; k < p; k++)
        {
            var anchor = Scene.Create("Piece " + k, row, new Vector3(trayUnitWidth * i, 0, 0));
            trayLocs.Add(anchor);
            var iconObject = trayIcon.Instantiate(Runtime, anchor, new Vector3(0, -0.15f, 0.15f));
            iconObject.localEulerAngles = new Vector3(72, 0, 0);
            var icon = iconObject.GetComponent<TrayIcon>();
            if (icon != null)
            {
                trayIconsList.Add(icon);
                if (icon.icon != null) icon.icon.material.color = dark ? world.TrayColor_DarkMode : world.TrayIconColor;
                if (icon.highlight?.renderer != null) icon.highlight.renderer.material.color = dark ? world.UIIconColor : world.UIBackgroundColor;
            }
            // The test on k keeps the break from happening twice. With 7 pieces, i reaches 2 again
            // at k = 5, and i alone would split the second row too.
            if ((i == 3 && p == 8 && k == 3) || (p >= 5 && p <= 7 && i == 2 && k == 2))
            {
                // The first row is full: centre it and start the second one.
                secondRow = true;
                // Here i is still the index of the row's last slot. For three slots at 0, 1.2 and
                // 2.4 the shift is -1.2, which leaves them at -1.2, 0 and 1.2.
                row.localPosition = new Vector3(-rowOffset * i, 0, 0);
                row = Scene.Create("Row 2", lm.t_Tray, Vector3.Zero);
                rowsAfterFirst++;
                i = 0;
                // Skips the increment below, so the second row starts at column 0.
                continue;
            }
            i++;
        }
        // After the loop i is the number of slots in the last row, hence i - 1. With 5 pieces the
        // second row holds two, so it moves to x = -0.6 and z = -1.2; a single row keeps z = 0.
        row.localPosition = new Vector3(-rowOffset * (i - 1), 0, trayRowSpacing * rowsAfterFirst);
    }

    /// <summary>Every piece of the level from its record, in tray order.</summary>
    public void BuildPieces()
    {
        var level = currentLevel!;
        var builder = pinballBuilder!;
        var world = builder.world;
        var t = observableInteractablesList;
        for (int k = 0; k < level.piecesList.Count; k++)
        {
            var a = level.piecesList[k];
            int w = a.Width, h = a.Height;
            var pieceObject = Piece.Instantiate(Runtime);
            var piece = pieceObject.GetComponent<Piece>()!;
            piece.blinkingManager = builder.currentBlinkingManager;
            piece.gridSize = new Vector2(w, h);
            piece.trayIcon = k < trayIconsList.Count ? trayIconsList[k] : null;
            pieceList.Add(piece);
            if (a.isRotationLocked) piece.isRotationLocked = true;
            var collider = piece.boxCollider ?? pieceObject.collider;
            if (collider != null) collider.size = Game.Piece.TrayColliderSize(piece.gridSize);
            // Width and height swapped, for the piece when turned a quarter; currentGridSize
            // starts out unturned.
            piece.rotatedGridSize = new Vector2(h, w);
            piece.currentGridSize = new Vector2(w, h);
            if (piece.corners != null)
            {
                // The frame measures ten units to a cell. A piece 2 wide and 1 high gets position
                // (5, 20, -3) and a frame of 22 by 12, two units larger than its cells.
                piece.corners.localPosition = new Vector3((w * 0.5f - 0.5f) * 10, 20, (h * 0.5f - 0.8f) * 10);
                var frame = piece.corners.GetComponent<SelectionFrame>();
                frame?.SetColor(world.highlight_Light ? Color.white : new Color(0.2f, 0.2f, 0.2f, 1));
                frame?.SetSize(new Vector2(10 * w + 2, 10 * h + 2));
            }
            var holder = piece.objectHolder ?? (pieceObject.childCount > 0 ? pieceObject.GetChild(0) : pieceObject);
            for (int d = 0; d < w; d++)
                for (int i = 0; i < h; i++)
                {
                    // Slots are stored column by column. In a piece 2 wide and 3 high, column 1,
                    // row 2 is entry 2 + 1 * 3 = 5.
                    int idx = i + d * h;
                    // A record with fewer entries than cells is filled up with empty slots, so
                    // each cell still gets an object.
                    var slot = idx < a.interactablesArray.Count ? a.interactablesArray[idx] : new AInteractable { interactableType = InteractableType.empty };
                    var position = new Vector3(d, 0, i);
                    Template? tpl = slot.interactableType switch
                    {
                        InteractableType.bumper => t.Bumper,
                        InteractableType.pop => t.PopBumper,
                        InteractableType.goal => t.Goal,
                        InteractableType.goalToggle => t.goalToggle,
                        InteractableType.filler => t.Filler,
                        InteractableType.flipper => t.Flipper,
                        InteractableType.zipper => t.Zipper,
                        InteractableType.dispenserSwitch => t.dispenserSwitch,
                        _ => null,
                    };
                    // A kind whose template is null also ends up here and is marked empty.
                    if (tpl == null)
                    {
                        // Any other kind is an empty place: listed and linked, nothing more.
                        var empty = t.Empty.Instantiate(Runtime);
                        var ei = empty.GetComponent<Interactable>()!;
                        // Empty places go into both lists as well, which keeps the list positions
                        // equal to the slot index i + d * h.
                        piece.currentInteractableObjectsList.Add(empty);
                        piece.currentInteractablesList.Add(ei);
                        empty.SetParent(holder);
                        empty.localPosition = position;
                        ei.interactableType = InteractableType.empty;
                        ei.piece = piece;
                        continue;
                    }
                    var o = tpl.Instantiate(Runtime);
                    SetUpPieceInteractable(o, piece, holder, slot, k, position);
                    var it = o.GetComponent<Interactable>()!;
                    // Only the object's own collider is switched off for these kinds; the other
                    // kinds are left as set up.
                    switch (slot.interactableType)
                    {
                        case InteractableType.pop:
                        case InteractableType.flipper:
                            if (o.collider != null) o.collider.enabled = false;
                            break;
                        case InteractableType.goalToggle:
                            // A goal toggle in the tray counts towards the level's goals as soon
                            // as it is built, before the piece is placed.
                            builder.pinballManager?.IncreaseGoalCount();
                            if (o.collider != null) o.collider.enabled = false;
                            break;
                        case InteractableType.filler:
                            piece.hasFiller = true;
                            break;
                        case InteractableType.dispenserSwitch:
                            if (o.collider != null) o.collider.enabled = false;
                            (it as DispenserSwitchInteractable)?.FindDispenser(builder.blockList);
                            break;
                    }
                    // A filler base under another object marks the piece just as a filler slot
                    // does, and the piece is then seated 0.1 further along z below.
                    if (slot.isFiller) piece.hasFiller = true;
                    CreateInvalidImg(piece, it, d, i);
                }
            // Centres the cells on the piece's origin: three columns at 0, 1 and 2 shift by -1.
            holder.localPosition = new Vector3((w - 1) * -0.5f, 0, (h - 1) * -0.5f);
            var anchor = k < trayLocs.Count ? trayLocs[k] : currentLevelManager!.t_Tray;
            // Parented first, because the position and scale that follow are relative to the
            // anchor.
            pieceObject.SetParent(anchor);
            pieceObject.localPosition = piece.hasFiller ? new Vector3(0, 0, 0.1f) : Vector3.Zero;
            pieceObject.localScale = w == 1 && h == 1 ? pieceSingleScale : (w < 3 && h < 3 ? pieceDoubleScale : pieceScale);
            piece.trayLoc = anchor;
            // Column and row in the tray. With 7 pieces the first row holds 3, so piece 5 gets (2,
            // 1).
            piece.trayGridLoc = k < firstRowWidth ? new Vector2(k, 0) : new Vector2(k - firstRowWidth, 1);
            piece.firstRowWidth = firstRowWidth;
            piece.secondRowWidth = secondRowWidth;
            piece.pieceIndex = k;
            piece.eventSystem = builder.eventSystem;
        }
    }

    /// <summary>Lists an object in its piece, links and parents it, and sets it up from its record.</summary>
    public void SetUpPieceInteractable(SceneObject o, Piece piece, SceneObject pieceObject, AInteractable a, int k, Vector3 localPosition)
    {
        var builder = pinballBuilder!;
        var it = o.GetComponent<Interactable>()!;
        piece.currentInteractableObjectsList.Add(o);
        piece.currentInteractablesList.Add(it);
        it.piece = piece;
        o.SetParent(pieceObject);
        o.localPosition = localPosition;
        var cell = k < builder.blockList.Count ? builder.blockList[k] : null;
        it.SetUpInteractable(a, builder.world, cell, 0);
        // Reached only for slots with a template, so empty places are in the piece's lists but not
        // in this one.
        interactablesList.Add(it);
    }

    /// <summary>Puts a hidden copy of the piece's invalid marker over an object, in the frame's plane.</summary>
    public void CreateInvalidImg(Piece piece, Interactable interactable, int d, int i)
    {
        // Without a marker template or a frame to hold it, the object simply gets no marker.
        if (piece.invalidImg == null || piece.corners == null) return;
        var marker = piece.invalidImg.Instantiate(Runtime);
        marker.SetParent(piece.corners);
        marker.localScale = new Vector3(0.75f, 0.75f, 0.75f);
        marker.localRotation = Quaternion.Identity;
        // Columns run along the frame's x and rows along its y. In a piece 2 wide and 3 high,
        // column 0, row 2 lands at (-5, 10, 0); a side of one cell gives 0.
        marker.localPosition = new Vector3(InvalidImagePosition((int)piece.gridSize.X, d), InvalidImagePosition((int)piece.gridSize.Y, i), 0);
        marker.SetActive(false);
        // The object keeps the reference so its marker can be shown later without searching the
        // frame.
        interactable.invalidImg = marker;
    }

    /// <summary>Offset of a marker along a side of <paramref name="size"/> cells for place <paramref name="index"/>, in tenths of a cell.</summary>
    public static float InvalidImagePosition(int size, int index) => (size, index) switch
    {
        (2, 0) => -5,
        (2, 1) => 5,
        (3, 0) => -10,
        (3, 1) => 0,
        (3, 2) => 10,
        _ => 0,
    };
}

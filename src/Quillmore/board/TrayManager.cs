using Quillmore.Assets;

namespace Quillmore.Game;

/// <summary>
/// The tray under the board: rows of slots with their icons, and every piece of the level built from its
/// record. Dragging, dropping and turning pieces belong to the pieces code.
/// </summary>
public class TrayManager : Behaviour
{
    public InteractablesList observableInteractablesList = null!;
    public Template trayIcon = null!;
    public Template Piece = null!;
    public Template? lockedCorner;
    public LevelManager? currentLevelManager;
    public Level? currentLevel;
    /// <summary>Every object inside every tray piece, in build order.</summary>
    public List<Interactable> interactablesList = new();
    public List<Piece> pieceList = new();
    public int firstRowWidth, secondRowWidth;
    public bool secondRow;
    public float trayUnitWidth = 1.2f;
    public float trayRowSpacing = -1.2f;
    public float rowOffset = 0.6f;
    public Vector3 pieceScale = new(0.3f, 0.3f, 0.3f);
    public Vector3 pieceDoubleScale = new(0.4f, 0.4f, 0.4f);
    public Vector3 pieceSingleScale = new(0.5f, 0.5f, 0.5f);
    public List<SceneObject> trayLocs = new();
    public List<TrayIcon> trayIconsList = new();
    public PinballBuilder? pinballBuilder;
    public UIManager? uiManager;

    protected override void Awake()
    {
        pinballBuilder = FindObjectOfType<PinballBuilder>();
        uiManager = FindObjectOfType<UIManager>();
    }

    /// <summary>Rebuilds the tray for <see cref="currentLevel"/>.</summary>
    public virtual void BuildTray()
    {
        if (currentLevelManager == null || currentLevel == null) return;
        foreach (var c in currentLevelManager.t_Tray.children.ToArray()) c.Destroy();
        trayIconsList.Clear();
        trayLocs.Clear();
        pieceList.Clear();
        secondRow = false;
        BuildTrayLocators();
        BuildPieces();
    }

    void BuildTrayLocators()
    {
        var lm = currentLevelManager!;
        var level = currentLevel!;
        var world = pinballBuilder!.world;
        int w = level.Width;
        int p = level.piecesList.Count;
        lm.t_Tray.localPosition = new Vector3((w - 1) * 0.5f, 0, -3.5f);
        var row = Scene.Create("Row 1", lm.t_Tray, Vector3.Zero);
        switch (p)
        {
            case 5: firstRowWidth = 3; secondRowWidth = 2; break;
            case 6: firstRowWidth = 3; secondRowWidth = 3; break;
            case 7: firstRowWidth = 3; secondRowWidth = 4; break;
            case 8: firstRowWidth = 4; secondRowWidth = 4; break;
            default: firstRowWidth = p; break;
        }
        bool dark = (uiManager?.darkModeOn ?? false) && world.hasDarkMode;
        int i = 0, rowsAfterFirst = 0, slotsInRow = 0;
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
            slotsInRow = i + 1;
            if ((i == 3 && p == 8 && k == 3) || (p >= 5 && p <= 7 && i == 2 && k == 2))
            {
                secondRow = true;
                row.localPosition = new Vector3(-rowOffset * (slotsInRow - 1), 0, 0);
                row = Scene.Create("Row 2", lm.t_Tray, Vector3.Zero);
                rowsAfterFirst++;
                i = 0;
                slotsInRow = 0;
                continue;
            }
            i++;
        }
        row.localPosition = new Vector3(-rowOffset * (slotsInRow - 1), 0, trayRowSpacing * rowsAfterFirst);
    }

    void BuildPieces()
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
            if (pieceObject.collider != null) pieceObject.collider.size = new Vector3(w <= 1 ? 2 : w, 1, h <= 1 ? 2 : h);
            piece.rotatedGridSize = new Vector2(h, w);
            piece.currentGridSize = new Vector2(w, h);
            if (piece.corners != null)
            {
                piece.corners.localPosition = new Vector3((w * 0.5f - 0.5f) * 10, 20, (h * 0.5f - 0.8f) * 10);
                if (!world.highlight_Light && piece.corners.renderer != null) piece.corners.renderer.material.color = new Color(0.2f, 0.2f, 0.2f, 1);
                piece.corners.localScale = new Vector3(10 * w + 2, 1, 10 * h + 2) * 0.1f;
            }
            var holder = pieceObject.childCount > 0 ? pieceObject.GetChild(0) : pieceObject;
            for (int d = 0; d < w; d++)
                for (int i = 0; i < h; i++)
                {
                    int idx = i + d * h;
                    var slot = idx < a.interactablesArray.Count ? a.interactablesArray[idx] : new AInteractable { interactableType = InteractableType.empty };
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
                    if (tpl == null)
                    {
                        var empty = t.Empty.Instantiate(Runtime);
                        var ei = empty.GetComponent<Interactable>()!;
                        piece.currentInteractables.Add(empty);
                        piece.currentInteractablesList.Add(ei);
                        empty.SetParent(holder);
                        empty.localPosition = new Vector3(d, 0, i);
                        ei.interactableType = InteractableType.empty;
                        ei.piece = piece;
                        continue;
                    }
                    var o = tpl.Instantiate(Runtime);
                    SetUpPieceInteractable(o, piece, holder, slot, k, new Vector3(d, 0, i));
                    var it = o.GetComponent<Interactable>()!;
                    switch (slot.interactableType)
                    {
                        case InteractableType.pop:
                        case InteractableType.flipper:
                            if (o.collider != null) o.collider.enabled = false;
                            break;
                        case InteractableType.goalToggle:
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
                    if (slot.isFiller) piece.hasFiller = true;
                }
            holder.localPosition = new Vector3((w - 1) * -0.5f, 0, (h - 1) * -0.5f);
            var anchor = k < trayLocs.Count ? trayLocs[k] : currentLevelManager!.t_Tray;
            pieceObject.SetParent(anchor);
            pieceObject.localPosition = piece.hasFiller ? new Vector3(0, 0, 0.1f) : Vector3.Zero;
            pieceObject.localScale = w == 1 && h == 1 ? pieceSingleScale : (w < 3 && h < 3 ? pieceDoubleScale : pieceScale);
            piece.trayLoc = anchor;
            piece.trayGridLoc = k < firstRowWidth ? new Vector2(k, 0) : new Vector2(k - firstRowWidth, 1);
            piece.firstRowWidth = firstRowWidth;
            piece.secondRowWidth = secondRowWidth;
            piece.pieceIndex = k;
            piece.eventSystem = builder.eventSystem;
        }
    }

    void SetUpPieceInteractable(SceneObject o, Piece piece, SceneObject holder, AInteractable a, int k, Vector3 local)
    {
        var builder = pinballBuilder!;
        var it = o.GetComponent<Interactable>()!;
        piece.currentInteractables.Add(o);
        piece.currentInteractablesList.Add(it);
        it.piece = piece;
        o.SetParent(holder);
        o.localPosition = local;
        var cell = k < builder.blockList.Count ? builder.blockList[k] : null;
        it.SetUpInteractable(a, builder.world, cell, 0);
        interactablesList.Add(it);
    }
}

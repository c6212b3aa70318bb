namespace Quillmore.Game;

/// <summary>
/// Board snapshots under "SavedLevel" + world + level: where every tray piece lies and how it is turned,
/// and how the board's pop bumpers and flippers face. Nothing in the level flow writes or applies one;
/// a snapshot is taken or restored only when some caller asks for it.
/// </summary>
public class SavePinballBoardUtility : Behaviour
{
    public PinballBuilder? pinballBuilder;
    public PinballManager? pinballManager;

    public static string Key(int worldNum, int levelNum) => "SavedLevel" + worldNum + levelNum;

    PinballBuilder? Builder => pinballBuilder ??= FindObjectOfType<PinballBuilder>();
    PinballManager? Manager => pinballManager ??= Builder?.pinballManager ?? FindObjectOfType<PinballManager>();

    /// <summary>The snapshot of the board as it stands: tray pieces in tray order, then the board's pop bumpers and flippers.</summary>
    public List<SavedPiece> Snapshot()
    {
        var list = new List<SavedPiece>();
        var b = Builder;
        if (b == null) return list;
        if (b.trayManager != null)
            foreach (var piece in b.trayManager.pieceList)
            {
                var anchor = piece.onBoard ? piece.anchorBlock ?? LastPlaced(piece) : null;
                list.Add(new SavedPiece
                {
                    gridLoc = anchor?.gridLoc ?? Vector2.Zero,
                    isOnBoard = anchor != null,
                    rot = MathUtil.Wrap360(piece.gameObject.localEulerAngles.Y),
                    isLayeredPiece = piece.isLayered,
                    isBoardInteractable = false,
                    type = InteractableType.none,
                });
            }
        foreach (var o in b.interactableList)
        {
            var it = o.GetComponent<Interactable>();
            if (it is PopInteractable pop)
                list.Add(BoardEntry(pop, InteractableType.pop, (pop.g_interactable ?? pop.gameObject).localEulerAngles.Y));
            else if (it is FlipperInteractable flipper)
                list.Add(BoardEntry(flipper, InteractableType.flipper, (flipper.rotationOffset ?? flipper.gameObject).localEulerAngles.Y));
        }
        return list;
    }

    static Block? LastPlaced(Piece p) => p.placedBlocksList.Count > 0 ? p.placedBlocksList[^1] : null;

    static SavedPiece BoardEntry(Interactable it, InteractableType type, float angle) => new()
    {
        gridLoc = it.currentBlock?.gridLoc ?? new Vector2(it.gameObject.localPosition.X, it.gameObject.localPosition.Z),
        rot = MathUtil.Wrap360(angle),
        isLayeredPiece = false,
        isBoardInteractable = true,
        type = type,
        isOnBoard = false,
    };

    /// <summary>Writes the snapshot of the current board under "SavedLevel" + world + level.</summary>
    public void SaveBoardState(int worldNum, int levelNum) => Runtime.Save.Save(Key(worldNum, levelNum), Snapshot());

    /// <summary>Re-applies a stored snapshot to a freshly built board of the same level (callers check that the key exists).</summary>
    public void ReConstructBoard(int worldNum, int levelNum)
    {
        var key = Key(worldNum, levelNum);
        if (!Runtime.Save.KeyExists(key)) return;
        Apply(Runtime.Save.Load<List<SavedPiece>>(key));
    }

    /// <summary>Applies a snapshot: board objects turned to their saved facing, pieces placed, layered pieces last.</summary>
    public void Apply(List<SavedPiece> snapshot)
    {
        var b = Builder;
        if (b == null) return;
        var pieces = b.trayManager?.pieceList ?? new List<Piece>();
        var deferred = new List<(Piece piece, SavedPiece entry)>();
        for (int i = 0; i < snapshot.Count; i++)
        {
            var e = snapshot[i];
            if (e.isBoardInteractable)
            {
                if (e.type == InteractableType.pop) RestorePops(b, e);
                else if (e.type == InteractableType.flipper) RestoreFlippers(b, e);
                continue;
            }
            if (i >= pieces.Count) continue;
            var piece = pieces[i];
            piece.pinballBuilder = b;
            piece.pinballManager = Manager;
            if (!e.isOnBoard) continue;
            if (e.isLayeredPiece) deferred.Add((piece, e));
            else PlaceSavedPiece(piece, e);
        }
        foreach (var (piece, e) in deferred) PlaceSavedPiece(piece, e);
    }

    /// <summary>Turns the piece to the saved angle and puts it on the saved anchor, without an undo step.</summary>
    public static void PlaceSavedPiece(Piece piece, SavedPiece e)
    {
        int turns = (int)MathF.Round(e.rot) switch { 90 => 1, 180 => 2, 270 => 3, _ => 0 };
        for (int t = 0; t < turns; t++)
        {
            piece.SetDirection(true);
            piece.RemixRotation(true);
        }
        var list = piece.CreateBlockList(e.gridLoc);
        if (list.Count == 0 || list[0] == null) return;
        piece.PlacePieceOnBoard(list);
        piece.placedBlocksList.Add(list[0]);
    }

    static bool SameCell(Interactable it, Vector2 loc) => it.currentBlock != null && Vector2.DistanceSquared(it.currentBlock.gridLoc, loc) < 1e-10f;

    static void RestorePops(PinballBuilder b, SavedPiece e)
    {
        foreach (var o in b.interactableList)
            if (o.GetComponent<Interactable>() is PopInteractable pop && SameCell(pop, e.gridLoc))
            {
                float a = MathUtil.Wrap360((pop.g_interactable ?? pop.gameObject).localEulerAngles.Y);
                if (MathF.Abs(a - MathUtil.Wrap360(e.rot)) > 0.5f) TurnPopToOtherSide(pop);
            }
    }

    static void RestoreFlippers(PinballBuilder b, SavedPiece e)
    {
        foreach (var o in b.interactableList)
            if (o.GetComponent<Interactable>() is FlipperInteractable flipper && SameCell(flipper, e.gridLoc))
            {
                float a = MathUtil.Wrap360((flipper.rotationOffset ?? flipper.gameObject).localEulerAngles.Y);
                if (!SameAxis(a, e.rot)) SwingFlipper(flipper);
            }
    }

    /// <summary>Angles along the same axis (north-south, or east-west) count as the same flipper.</summary>
    public static bool SameAxis(float a, float rot)
    {
        int qa = ((int)MathF.Round(MathUtil.Wrap360(a) / 90f)) % 4, qr = ((int)MathF.Round(MathUtil.Wrap360(rot) / 90f)) % 4;
        return qa % 2 == qr % 2;
    }

    static void TurnPopToOtherSide(PopInteractable pop)
    {
        pop.SwitchPopDirection();
        pop.RotatePop();
    }

    static void SwingFlipper(FlipperInteractable flipper)
    {
        flipper.SwitchFlipperDirection(true);
        flipper.RotateFlipper();
    }
}

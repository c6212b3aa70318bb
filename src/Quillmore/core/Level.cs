using System.Numerics;

namespace Quillmore.Core;

/// <summary>
/// One puzzle as authored. Cell (x, y) sits at position y + x*H of <see cref="blocksArray"/>;
/// a null entry means no cell is built there.
/// </summary>
public sealed class Level
{
    /// <summary>Board size in cells: x = W columns, y = H rows (whole numbers).</summary>
    public Vector2 gridSize;
    public bool isTutorial;
    /// <summary>Balls that must sink into the open goal to win.</summary>
    public int ballCount = 1;
    /// <summary>W*H cells in grid order; null entries are places without a cell.</summary>
    public ABlock?[]? blocksArray;
    /// <summary>The fixed board objects in build order.</summary>
    public AInteractable[] interactablesArray = Array.Empty<AInteractable>();
    /// <summary>Tray pieces in tray order.</summary>
    public List<APiece> piecesList = new();
    /// <summary>Solution steps, revealed one by one.</summary>
    public List<AHint> hintList = new();
    /// <summary>What the level asks of the player, in the designer's words (documentation only; optional "note").</summary>
    public string? note;
    /// <summary>Kinds of object a winning run of this level must pass, beyond those its world needs (optional "needs").</summary>
    public InteractableType[] needs = Array.Empty<InteractableType>();
    /// <summary>A player's level: the text on its button (optional "name", at most <see cref="LevelReader.MaxNameLength"/> characters).</summary>
    public string? name;
    /// <summary>A player's level: the world whose look and sounds it uses (optional "theme", 0 to 11).</summary>
    public int? theme;
    /// <summary>A player's level: who made it (optional "author", at most <see cref="LevelReader.MaxNameLength"/> characters).</summary>
    public string? author;

    /// <summary>The world whose look a player's level takes: its "theme", else the first world.</summary>
    public int ThemeOrDefault => theme ?? 0;

    /// <summary>Width in whole cells.</summary>
    public int Width => (int)gridSize.X;
    /// <summary>Height in whole cells.</summary>
    public int Height => (int)gridSize.Y;

    /// <summary>List position of cell (x, y): y + x*H.</summary>
    public int IndexOf(int x, int y) => y + x * Height;

    /// <summary>The cell record at (x, y), or null when outside the grid or not built.</summary>
    public ABlock? BlockAt(int x, int y)
    {
        if (blocksArray is null || x < 0 || y < 0 || x >= Width || y >= Height) return null;
        int i = IndexOf(x, y);
        return i < blocksArray.Length ? blocksArray[i] : null;
    }
}

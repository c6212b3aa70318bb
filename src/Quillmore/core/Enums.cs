namespace Quillmore.Core;

// The shared vocabulary of the game. The numbers are stored in level and save data, so they never change.

/// <summary>A facing on the grid. north is y+1, east x+1, south y-1, west x-1.</summary>
public enum Direction
{
    north = 0,
    east = 1,
    south = 2,
    west = 3,
    none = 4,
}

/// <summary>
/// Kinds of board object (0-10, 21, 22) and sound categories of a world's sound set (11-20).
/// </summary>
public enum InteractableType
{
    none = 0,
    bumper = 1,
    pop = 2,
    goal = 3,
    stopper = 4,
    goalToggle = 5,
    empty = 6,
    filler = 7,
    portal = 8,
    flipper = 9,
    zipper = 10,
    JingleFail = 11,
    CompletedWorld = 12,
    JingleIn = 13,
    AbyssWater = 14,
    AbyssSpace = 15,
    Plunger = 16,
    Lightbulb = 17,
    PowerUpCabinet = 18,
    PowerUpZipper = 19,
    RevealHint = 20,
    dispenser = 21,
    dispenserSwitch = 22,
}

/// <summary>Whether a cell has a floor. A ball entering an empty cell falls into the abyss.</summary>
public enum BlockState
{
    empty = 0,
    filled = 1,
}

/// <summary>The one shared switch of the game screen that every handler tests before it acts.</summary>
public enum BoardState
{
    play = 0,
    dragging = 1,
    pause = 2,
    setup = 3,
    ballComplete = 4,
    undo = 5,
    win = 6,
    ball = 7,
}

/// <summary>How two balls meet.</summary>
public enum CollideType
{
    none = 0,
    adjacent = 1,
    headOn = 2,
    anticipated = 3,
}

/// <summary>Whether a hint marks a board cell or shows where a tray piece goes.</summary>
public enum HintType
{
    board = 0,
    piece = 1,
}

/// <summary>Which marker picture a hinted cell shows (same order as the cell's marker textures).</summary>
public enum HintInteractableType
{
    bumper = 0,
    pop = 1,
    flipper = 2,
    filler = 3,
    fillerBumper = 4,
    fillerPop = 5,
    fillerFlipper = 6,
    fillerGoal = 7,
    goal = 8,
    zipper = 9,
    dispenserSwitch = 10,
}

/// <summary>Which tutorial overlay a tutorial level shows.</summary>
public enum TutorialType
{
    mouse = 0,
    gamepad = 1,
    keyboard = 2,
    board = 3,
    tapToMove = 4,
}

/// <summary>Layout of the level-select map.</summary>
public enum MapType
{
    Vertical = 0,
    Horizontal = 1,
}

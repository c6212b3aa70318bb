namespace Quillmore.Tests;

/// <summary>
/// A world of levels that together show every case of the board (holes, missing cells, connection lines, pop
/// bumpers, flippers, more bumpers than colour slots...). Tests that play particular levels use it, so the
/// shipped worlds can change without breaking them.
/// </summary>
public static class BoardCases
{
    public static string WorldPath => Path.Combine(AppContext.BaseDirectory, "Fixtures", "worlds", "board-cases.json");

    static readonly Lazy<World> s_world = new(() => ContentLoader.LoadWorldFile(WorldPath, null));

    public static World World => s_world.Value;

    /// <summary>The shipped worlds with the board-cases world in place of world 0.</summary>
    public static World[] InPlaceOfWorldZero(World[] shipped)
    {
        var worlds = (World[])shipped.Clone();
        worlds[0] = World;
        return worlds;
    }
}

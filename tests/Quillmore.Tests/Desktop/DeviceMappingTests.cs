/*
 * Checks the key table, stick conversion, burst directions and icon lookup by calling static
 * members and comparing values, with no window opened. The tests share no state, so their order
 * does not matter.
 */
using Quillmore.Desktop.Host;
using Quillmore.Desktop.Rendering;

namespace Quillmore.Tests.Desktop;

public sealed class DeviceMappingTests
{
    [Fact]
    public void EveryGameKeyHasExactlyOneRealKey()
    {
        var mapped = DeviceInput.KeyMap.Select(k => k.key).ToList();
        // Key.None is left out because it must not be mapped. Both lists are sorted with repeats
        // kept, so a key listed twice fails as surely as a missing one.
        var wanted = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        Assert.Equal(wanted.Order(), mapped.Order());
        // Equal counts prove that no two game keys share a raylib key.
        Assert.Equal(mapped.Count, DeviceInput.KeyMap.Select(k => k.raylib).Distinct().Count());
    }

    [Theory]
    [InlineData(0.05f, 0.05f, 0f, 0f)]       // inside the dead zone
    [InlineData(0f, -1f, 0f, 1f)]            // pushed away from the player reads as up
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-0.5f, 0.5f, -0.5f, -0.5f)]
    public void SticksReadUpAsPositiveAndIgnoreSmallDeflections(float x, float y, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), DeviceInput.Stick(x, y));
    }

    [Fact]
    public void ParticlesOfABurstFlyTheSameWayEveryFrameAndUpwards()
    {
        for (int i = 0; i < 32; i++)
        {
            var (d, s) = ParticleMotion.Direction(12345, i, 0);
            // Same arguments, same answer: the direction may not depend on a running random state.
            Assert.Equal((d, s), ParticleMotion.Direction(12345, i, 0));
            Assert.InRange(d.Length(), 0.999f, 1.001f);
            Assert.True(d.Y > 0);
            Assert.InRange(s, 0.5f, 1f);
        }
        var spread = Enumerable.Range(0, 32).Select(i => ParticleMotion.Direction(7, i, 0).direction).ToList();
        // At least 29 of the 32 directions must differ, so three coincidences are tolerated.
        Assert.True(spread.Distinct().Count() > 28, "particles of one burst should fly apart");
        Assert.NotEqual(ParticleMotion.Direction(7, 0, 0), ParticleMotion.Direction(8, 0, 0));
    }

    [Fact]
    public void TheInterfaceKnowsEveryIconTheScreensName()
    {
        foreach (var name in new[] { "undo", "restart", "hint", "home", "arrow", "hand", "gear", "play", "lock", "star", "close" })
            Assert.True(Icons.IsKnown(name), name);
        Assert.False(Icons.IsKnown("nonsense"));
    }
}

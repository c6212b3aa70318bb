/*
 * Checks the geometry that other systems rest on: Euler conversion, parent and child transforms,
 * cached world positions, and rays cast from a camera into box colliders. Expected values come
 * from small hand-worked scenes, where a yaw of 90 turns +z into +x. Scene changes and reads
 * alternate on purpose, so that a cached value left stale would show up in the next read.
 */
using System.Numerics;
using Quillmore.Platform;
using Xunit;

namespace Quillmore.Tests.Platform;

public class TransformTests
{
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(72, 0, 0)]
    [InlineData(90, 180, 0)]
    [InlineData(30, 270, 45)]
    [InlineData(0, 0, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        var q1 = MathUtil.Euler(x, y, z);
        var q2 = MathUtil.Euler(e);
        // Rotations are compared, not angles, since different angle triples can describe one
        // rotation. The absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{e}");
    }

    [Fact]
    public void Yaw_of_90_turns_north_to_east_and_parents_compose()
    {
        var rt = new GameRuntime();
        var parent = rt.Scene.Create("p");
        parent.localPosition = new Vector3(5, 0, 0);
        parent.localEulerAngles = new Vector3(0, 90, 0);
        // The parent's yaw turns the child's offset (0, 0, 1) into (1, 0, 0), and adding the
        // parent's x of 5 gives 6.
        var child = rt.Scene.Create("c", parent, new Vector3(0, 0, 1));
        Assert.Equal(6, child.position.X, 4);
        Assert.Equal(0, child.position.Z, 4);
        Assert.Equal(1, child.forward.X, 4);
        // Setting the world position solves for the local one: the offset from the parent is (0,
        // 0, -2), and undoing the yaw makes it (2, 0, 0).
        child.position = new Vector3(5, 0, -2);
        Assert.Equal(new Vector3(2, 0, 0), child.localPosition, new Vec3Comparer());
    }

    [Fact]
    public void Cached_world_positions_follow_every_change_of_an_ancestor()
    {
        var rt = new GameRuntime();
        var root = rt.Scene.Create("root");
        var mid = rt.Scene.Create("mid", root, new Vector3(1, 0, 0));
        var leaf = rt.Scene.Create("leaf", mid, new Vector3(0, 0, 1));
        var box = leaf.AddBoxCollider(Vector3.One);
        Assert.Equal(new Vector3(1, 0, 1), leaf.position);
        root.localPosition = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(11, 0, 1), leaf.position);
        // The leaf is two levels below the root, and turning its parent swings its offset from +z
        // to +x: 10 + 1 + 1 = 12. Doubling the root's scale then doubles both offsets but not the
        // root's own position: 10 + 2 + 2 = 14.
        mid.localEulerAngles = new Vector3(0, 90, 0);
        Assert.Equal(12, leaf.position.X, 4);
        root.localScale = new Vector3(2, 2, 2);
        Assert.Equal(new Vector3(14, 0, 0), leaf.position, new Vec3Comparer());
        var other = rt.Scene.Create("other");
        other.localPosition = new Vector3(-5, 0, 0);
        // Reparenting keeps the local position (0, 0, 1), so the leaf moves in the world to the
        // new parent's place plus that offset.
        leaf.SetParent(other);
        Assert.Equal(new Vector3(-5, 0, 1), leaf.position, new Vec3Comparer());
        // The ray test uses the cached inverse too: it must see the object where it is now.
        var down = new Ray(new Vector3(-5, 10, 1), -Vector3.UnitY);
        Assert.True(rt.Physics.Raycast(down, out var hit));
        Assert.Same(box, hit.collider);
        other.localPosition = new Vector3(50, 0, 0);
        Assert.False(rt.Physics.Raycast(down, out _));
    }

    [Fact]
    public void Camera_ray_through_a_screen_point_hits_the_box_under_it_and_respects_layers_and_distance()
    {
        var rt = new GameRuntime { ScreenWidth = 1000, ScreenHeight = 500 };
        var camObj = rt.Scene.Create("camera");
        var cam = camObj.AddComponent(new Camera { orthographicSize = 5 });
        camObj.localEulerAngles = new Vector3(90, 0, 0); // straight down
        camObj.position = new Vector3(0, 20, 0);
        var box = rt.Scene.Create("box");
        box.position = new Vector3(3, 0, 2);
        box.layer = 8;
        // Ten units over 500 pixels is 50 pixels a unit. The box is therefore at x 500 + 3 * 50 =
        // 650 and y 250 - 2 * 50 = 150, with screen y counted downwards from the top.
        box.AddBoxCollider(Vector3.One);
        // Straight down: screen right is +x, screen up is +z. Width is 20 units (aspect 2).
        var screen = cam.WorldToScreenPoint(new Vector3(3, 0, 2));
        Assert.Equal(650, screen.X, 2);
        Assert.Equal(150, screen.Y, 2);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.True(rt.Physics.Raycast(ray, out var hit, 100, LayerMask.Of(8)));
        Assert.Same(box, hit.gameObject);
        Assert.False(rt.Physics.Raycast(ray, out _, 100, LayerMask.Of(9)));
        // The camera is 20 units above the box's centre, so a ray limited to 5 ends well before it
        // although the layer matches.
        Assert.False(rt.Physics.Raycast(ray, out _, 5, LayerMask.Of(8)));
        box.collider!.enabled = false;
        Assert.False(rt.Physics.Raycast(ray, out _, 100, LayerMask.Of(8)));
    }

    /// <summary>
    /// Treats vectors closer than 0.0001 as equal, to absorb rounding from rotations. The constant
    /// hash keeps the rule that equal values share a hash, which a hash of the components would
    /// break.
    /// </summary>
    sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}

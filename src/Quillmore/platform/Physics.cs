using System.Numerics;

namespace Quillmore.Platform;

/// <summary>A box collider in its object's local space.</summary>
public sealed class BoxCollider
{
    public BoxCollider(SceneObject owner, Vector3 size, Vector3 center = default)
    {
        gameObject = owner;
        this.size = size;
        this.center = center;
    }

    public SceneObject gameObject { get; }
    public Vector3 center { get; set; }
    public Vector3 size { get; set; }
    public bool enabled { get; set; } = true;
    /// <summary>Where colliders overlap under the pointer, the one of higher priority takes it, however near the others are.</summary>
    public int pointerPriority { get; set; }
    public bool isActive => enabled && !gameObject.IsDestroyed && gameObject.activeInHierarchy;
}

public readonly record struct RaycastHit(BoxCollider collider, Vector3 point, float distance)
{
    /// <summary>
    /// A default hit holds a null collider and this would throw, so read it only after a cast has
    /// reported success.
    /// </summary>
    public SceneObject gameObject => collider.gameObject;
}

public static class LayerMask
{
    public const int Everything = ~0;
    /// <summary>
    /// Each layer number becomes one bit, so Of(0, 3) gives 1 | 8 = 9. With no layers the mask is 0
    /// and matches nothing.
    /// </summary>
    public static int Of(params int[] layers) { int m = 0; foreach (var l in layers) m |= 1 << l; return m; }
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}

public static class PhysicsExtensions
{
    public static BoxCollider AddBoxCollider(this SceneObject o, Vector3 size, Vector3 center = default)
    {
        // An object has one collider slot, so a second call replaces the first box and casts no
        // longer find it.
        o.collider = new BoxCollider(o, size, center);
        return o.collider;
    }
}

/// <summary>Ray casts against the box colliders of the scene.</summary>
public sealed class Physics
{
    readonly Scene _scene;
    internal Physics(Scene scene) => _scene = scene;

    /// <summary>The nearest active collider on the layers of <paramref name="layerMask"/> within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
        => Cast(ray, out hit, maxDistance, layerMask, byPriority: false);

    /// <summary>
    /// The collider the pointer's ray picks: of those it meets, the one of highest <see cref="BoxCollider.pointerPriority"/>,
    /// the nearest among equals.
    /// </summary>
    public bool PointerRaycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
        => Cast(ray, out hit, maxDistance, layerMask, byPriority: true);

    /// <summary>The nearest collider the ray meets; with <paramref name="byPriority"/>, the nearest of the highest pointer priority.</summary>
    bool Cast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool byPriority)
    {
        hit = default;
        float best = maxDistance;
        int priority = int.MinValue;
        bool found = false;
        var objects = _scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var c = o.collider;
            if (c == null || o.IsDestroyed || !LayerMask.Contains(layerMask, o.layer) || !c.isActive) continue;
            if (!Intersect(ray, c, out float d, out Vector3 p) || d > maxDistance) continue;
            int rank = byPriority ? c.pointerPriority : 0;
            if (rank > priority || (rank == priority && d <= best))
            {
                priority = rank;
                best = d;
                hit = new RaycastHit(c, p, d);
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every active collider the ray meets, nearest first.</summary>
    public List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        var list = new List<RaycastHit>();
        foreach (var o in _scene.Objects)
        {
            var c = o.collider;
            if (c == null || o.IsDestroyed || !LayerMask.Contains(layerMask, o.layer) || !c.isActive) continue;
            if (Intersect(ray, c, out float d, out Vector3 p) && d <= maxDistance) list.Add(new RaycastHit(c, p, d));
        }
        list.Sort((a, b) => a.distance.CompareTo(b.distance));
        return list;
    }

    /// <summary>Slab test in the collider's local space (handles rotation and scale).</summary>
    static bool Intersect(Ray ray, BoxCollider c, out float distance, out Vector3 point)
    {
        distance = 0; point = default;
        if (!c.gameObject.TryGetWorldInverse(out var inv)) return false;
        Vector3 o = Vector3.Transform(ray.origin, inv);
        Vector3 far = Vector3.Transform(ray.origin + ray.direction, inv);
        // Keep this unnormalised: under a scale of 2, a unit world direction is 0.5 long here, so
        // a local gap of 1 gives 2, the world distance.
        Vector3 d = far - o; // local direction; the parameter stays in world units
        Vector3 min = c.center - c.size * 0.5f, max = c.center + c.size * 0.5f;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float mn = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float mx = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            // A ray parallel to this slab would divide by nearly zero; it misses if it starts
            // outside and otherwise leaves the interval unchanged.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < mn || oa > mx) return false;
                continue;
            }
            float t1 = (mn - oa) / da, t2 = (mx - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        // The whole box lies behind the origin. A ray starting inside has a negative tmin and
        // reports distance 0.
        if (tmax < 0) return false;
        distance = tmin >= 0 ? tmin : 0;
        point = ray.GetPoint(distance);
        return true;
    }
}

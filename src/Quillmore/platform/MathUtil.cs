using System.Numerics;

namespace Quillmore.Platform;

/// <summary>
/// Rotation helpers. The world is y-up with x east and z north; Euler angles are degrees applied
/// z first, then x, then y, so (0, 90, 0) turns north (+z) to east (+x).
/// </summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles in [0, 360) for a rotation, the inverse of <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) > 0.99999f)
        {
            // Looking straight up or down: fold the roll into the yaw.
            x = MathF.CopySign(90f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * Rad2Deg;
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX) * Rad2Deg;
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y)) * Rad2Deg;
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z)) * Rad2Deg;
        }
        return new Vector3(Wrap360(x), Wrap360(y), Wrap360(z));
    }

    /// <summary>An angle in [0, 360), with values within a hair of 360 snapped to 0.</summary>
    public static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        if (a > 359.999f) a = 0f;
        if (MathF.Abs(a - MathF.Round(a)) < 0.0005f) a = MathF.Round(a);
        return a;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float Approach(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);
}

/// <summary>A ray with a normalised direction.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>An infinite plane n·p + d = 0.</summary>
public readonly record struct Plane3(Vector3 normal, float distance)
{
    public static Plane3 FromNormalAndPoint(Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        return new Plane3(n, -Vector3.Dot(n, point));
    }

    /// <summary>True when the ray meets the plane in front of its origin.</summary>
    public bool Raycast(Ray ray, out float enter)
    {
        float denom = Vector3.Dot(normal, ray.direction);
        float num = -Vector3.Dot(normal, ray.origin) - distance;
        if (MathF.Abs(denom) < 1e-6f) { enter = 0; return false; }
        enter = num / denom;
        return enter > 0;
    }
}

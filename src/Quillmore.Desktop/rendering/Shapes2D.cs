using System.Numerics;
using Raylib_cs;

namespace Quillmore.Desktop.Rendering;

/// <summary>
/// A small drawing kit in a local frame: points are given in units of <c>-1..1</c> around a centre,
/// scaled by a half-size and turned by an angle (degrees, clockwise on screen). Icons and cursors are
/// written with it.
/// </summary>
public struct Pen
{
    public Vector2 centre;
    public float half;
    public float cos, sin;
    public float rotation;
    public Color color;

    public Pen(Vector2 centre, float half, float rotationDegrees, Color color)
    {
        this.centre = centre;
        this.half = half;
        rotation = rotationDegrees;
        float r = rotationDegrees * MathF.PI / 180f;
        cos = MathF.Cos(r);
        sin = MathF.Sin(r);
        this.color = color;
    }

    public readonly Vector2 P(float x, float y) => centre + new Vector2(x * cos - y * sin, x * sin + y * cos) * half;

    public readonly void Line(float x0, float y0, float x1, float y1, float thickness)
    {
        Raylib.DrawLineEx(P(x0, y0), P(x1, y1), thickness * half, color);
        // Round the ends so joined strokes look continuous.
        Raylib.DrawCircleV(P(x0, y0), thickness * half * 0.5f, color);
        Raylib.DrawCircleV(P(x1, y1), thickness * half * 0.5f, color);
    }

    public readonly void Triangle(float x0, float y0, float x1, float y1, float x2, float y2)
    {
        Shapes2D.Triangle(P(x0, y0), P(x1, y1), P(x2, y2), color);
    }

    public readonly void Quad(float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3)
    {
        Shapes2D.Triangle(P(x0, y0), P(x1, y1), P(x2, y2), color);
        Shapes2D.Triangle(P(x0, y0), P(x2, y2), P(x3, y3), color);
    }

    /// <summary>An axis-aligned box in local units (turned with the pen).</summary>
    public readonly void Box(float x0, float y0, float x1, float y1) => Quad(x0, y0, x1, y0, x1, y1, x0, y1);

    public readonly void Disc(float x, float y, float radius) => Raylib.DrawCircleV(P(x, y), radius * half, color);

    /// <summary>An arc stroke from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (0 = +x, clockwise on screen).</summary>
    public readonly void Arc(float x, float y, float radius, float thickness, float fromDeg, float toDeg)
    {
        float inner = (radius - thickness * 0.5f) * half, outer = (radius + thickness * 0.5f) * half;
        Raylib.DrawRing(P(x, y), inner, outer, fromDeg + rotation, toDeg + rotation, 36, color);
    }

    public readonly void Ring(float x, float y, float radius, float thickness) => Arc(x, y, radius, thickness, 0, 360);

    /// <summary>A point on a circle of the local frame at an angle (degrees, clockwise on screen).</summary>
    public static (float x, float y) OnCircle(float radius, float deg)
    {
        float a = deg * MathF.PI / 180f;
        return (MathF.Cos(a) * radius, MathF.Sin(a) * radius);
    }
}

public static class Shapes2D
{
    /// <summary>Draws a filled triangle whatever the order of its corners.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, color);
        else Raylib.DrawTriangle(a, b, c, color);
    }

    public static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0, 255));

    public static Color Shade(Color c, float k) => new(
        (byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);

    public static Color Lighten(Color c, float k) => new(
        (byte)(c.R + (255 - c.R) * k), (byte)(c.G + (255 - c.G) * k), (byte)(c.B + (255 - c.B) * k), c.A);
}

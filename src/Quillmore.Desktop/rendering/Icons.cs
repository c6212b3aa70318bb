/*
 * Draws small pictures for the interface and the pointer out of simple filled shapes. Icons.Draw
 * makes a pen holding centre, scale, rotation and colour, picks a case by name and gives the pen
 * coordinates in a square from -1 to 1, where negative y is up. Hands builds its shapes from
 * fingers and a palm, and serves both the "hand" icon and the game's drawn cursor. Later shapes
 * cover earlier ones, so call order matters wherever colours differ.
 */
using System.Numerics;
using Raylib_cs;

namespace Quillmore.Desktop.Rendering;

/// <summary>The interface's icons, drawn from lines, arcs and triangles in a square around a centre.</summary>
public static class Icons
{
    /// <summary>
    /// These strings match the case labels in Draw one for one. A name added only here would draw
    /// as the fallback dot; a case added only there would draw but fail IsKnown.
    /// </summary>
    public static readonly string[] Names = { "undo", "restart", "hint", "home", "arrow", "hand", "gear", "play", "lock", "star", "close", "info", "grid", "pencil" };

    /// <summary>
    /// The match is exact and case-sensitive, so "Undo" is not known; null gives false.
    /// </summary>
    public static bool IsKnown(string? name) => name != null && Array.IndexOf(Names, name) >= 0;

    /// <summary>Draws <paramref name="name"/> centred on <paramref name="centre"/>, <paramref name="size"/> pixels across.</summary>
    public static void Draw(string? name, Vector2 centre, float size, float rotationDegrees, Color color)
    {
        // Half the size is one local unit, so a 48 pixel icon has 24 pixels to the unit and the
        // 0.16 stroke comes to about 4 pixels.
        var pen = new Pen(centre, size * 0.5f, rotationDegrees, color);
        const float w = 0.16f;   // stroke width in local units
        switch (name)
        {
            case "undo":
            {
                // The end angle runs past 360 so the arc crosses the zero angle in one sweep: 200
                // to 440 is 240 degrees, leaving 120 open.
                pen.Arc(0.05f, 0.1f, 0.62f, w, 200, 440);
                var (x, y) = Pen.OnCircle(0.62f, 200);
                // OnCircle is given no centre, so the arc's own (0.05, 0.1) is added to each
                // corner here. Moving the arc means changing both.
                pen.Triangle(x + 0.05f - 0.32f, y + 0.1f - 0.05f, x + 0.05f + 0.28f, y + 0.1f - 0.2f, x + 0.05f + 0.1f, y + 0.1f + 0.35f);
                break;
            }
            case "restart":
            {
                pen.Arc(0, 0.05f, 0.65f, w, -60, 230);
                var (x, y) = Pen.OnCircle(0.65f, -60);
                pen.Triangle(x - 0.3f, y - 0.12f, x + 0.22f, y - 0.32f, x + 0.12f, y + 0.25f);
                break;
            }
            case "hint":
                pen.Ring(0, -0.25f, 0.5f, w);
                pen.Box(-0.25f, 0.32f, 0.25f, 0.46f);
                pen.Box(-0.2f, 0.55f, 0.2f, 0.68f);
                pen.Line(0, -0.45f, 0, 0.05f, 0.12f);
                break;
            case "home":
                pen.Triangle(-0.85f, -0.05f, 0.85f, -0.05f, 0, -0.85f);
                // The walls start at -0.1, above the roof's base at -0.05, and the overlap leaves
                // no seam.
                pen.Box(-0.6f, -0.1f, 0.6f, 0.8f);
                {
                    var door = pen;
                    door.color = Shapes2D.Shade(pen.color, 0.55f);
                    door.Box(-0.18f, 0.3f, 0.18f, 0.8f);
                }
                break;
            case "arrow":
                pen.Box(-0.75f, -0.16f, 0.15f, 0.16f);
                pen.Triangle(0.05f, -0.55f, 0.05f, 0.55f, 0.8f, 0);
                break;
            case "play":
                pen.Triangle(-0.45f, -0.7f, -0.45f, 0.7f, 0.75f, 0);
                break;
            case "close":
                pen.Line(-0.6f, -0.6f, 0.6f, 0.6f, w * 1.2f);
                pen.Line(-0.6f, 0.6f, 0.6f, -0.6f, w * 1.2f);
                break;
            case "info":
                pen.Ring(0, 0, 0.85f, w);
                pen.Box(-0.1f, -0.5f, 0.1f, -0.3f);
                pen.Box(-0.09f, -0.15f, 0.09f, 0.5f);
                break;
            case "pencil":
                // A pencil lying from the lower left to the upper right, its point at the lower left.
                pen.Line(-0.35f, 0.35f, 0.55f, -0.55f, 0.34f);
                pen.Triangle(-0.52f, 0.18f, -0.18f, 0.52f, -0.72f, 0.72f);
                {
                    var eraser = pen;
                    eraser.color = Shapes2D.Shade(pen.color, 0.6f);
                    // The eraser starts at 0.5, inside the shaft that ends at 0.55, so it has to
                    // be drawn after it.
                    eraser.Line(0.5f, -0.5f, 0.68f, -0.68f, 0.34f);
                }
                break;
            case "grid":
                // Cells are 0.44 wide at a 0.62 pitch: they span -0.84 to -0.4, -0.22 to 0.22 and
                // 0.4 to 0.84, with gaps of 0.18.
                for (int gx = -1; gx <= 1; gx++)
                    for (int gy = -1; gy <= 1; gy++)
                        pen.Box(gx * 0.62f - 0.22f, gy * 0.62f - 0.22f, gx * 0.62f + 0.22f, gy * 0.62f + 0.22f);
                break;
            case "lock":
                pen.Arc(0, -0.2f, 0.38f, w, 180, 360);
                pen.Line(-0.38f, -0.2f, -0.38f, 0.05f, w);
                pen.Line(0.38f, -0.2f, 0.38f, 0.05f, w);
                pen.Box(-0.6f, 0.05f, 0.6f, 0.8f);
                {
                    var hole = pen;
                    hole.color = Shapes2D.Shade(pen.color, 0.45f);
                    hole.Disc(0, 0.35f, 0.1f);
                    hole.Box(-0.04f, 0.35f, 0.04f, 0.6f);
                }
                break;
            case "star":
                Star(pen, 0.85f, 0.38f);
                break;
            case "gear":
            {
                for (int i = 0; i < 8; i++)
                {
                    // Rotation belongs to the pen, so each tooth gets its own, 45 degrees on from
                    // the last, and the same box serves all eight.
                    var tooth = new Pen(centre, size * 0.5f, rotationDegrees + i * 45f, color);
                    tooth.Box(0.45f, -0.14f, 0.85f, 0.14f);
                }
                pen.Ring(0, 0, 0.42f, 0.3f);
                break;
            }
            case "hand":
                Hands.Open(pen);
                break;
            default:
                // Null and unknown names end here as a plain dot rather than an error.
                pen.Disc(0, 0, 0.3f);
                break;
        }
    }

    static void Star(Pen pen, float outer, float inner)
    {
        for (int i = 0; i < 5; i++)
        {
            // Tips are 72 degrees apart starting from the top, with an inner corner 36 degrees to
            // either side: the first tip is at -90, its corners at -126 and -54.
            var (ox, oy) = Pen.OnCircle(outer, -90 + i * 72);
            var (ax, ay) = Pen.OnCircle(inner, -90 + i * 72 - 36);
            var (bx, by) = Pen.OnCircle(inner, -90 + i * 72 + 36);
            pen.Triangle(ox, oy, ax, ay, bx, by);
            // The second triangle joins the same inner corners to the centre; the five together
            // fill the middle.
            pen.Triangle(0, 0, ax, ay, bx, by);
        }
    }
}

/// <summary>Hand shapes for the pointer ("Open", "Grab", "Point") and the "hand" icon.</summary>
public static class Hands
{
    /// <summary>Draws a cursor shape with its outline; <paramref name="tip"/> is the pointer's hot spot.</summary>
    public static void DrawCursor(string shape, Vector2 tip, float size)
    {
        // The hot spot of a pointing hand is the fingertip; the others centre on the palm.
        Vector2 centre = shape == "Point" ? tip + new Vector2(size * 0.08f, size * 0.45f) : tip;
        // The dark hand is drawn first, grown by 0.09, and the light one over it, so only a rim of
        // the dark one shows.
        var outline = new Pen(centre, size * 0.5f, 0, new Color(30, 30, 36, 255));
        var fill = new Pen(centre, size * 0.5f, 0, new Color(250, 250, 250, 255));
        switch (shape)
        {
            case "Grab": Grab(outline, 0.09f); Grab(fill, 0); break;
            case "Point": Point(outline, 0.09f); Point(fill, 0); break;
            default: Open(outline, 0.09f); Open(fill, 0); break;
        }
    }

    static void Finger(Pen pen, float x, float top, float bottom, float width, float grow)
    {
        // Growth widens the sides and the round tip but not the bottom edge; upright fingers end
        // at 0.1, below the palm's top at -0.05, which hides it.
        float r = width * 0.5f + grow;
        pen.Disc(x, top, r);
        pen.Box(x - r, top, x + r, bottom);
    }

    public static void Open(Pen pen, float grow = 0)
    {
        Finger(pen, -0.42f, -0.55f, 0.1f, 0.2f, grow);
        Finger(pen, -0.15f, -0.85f, 0.1f, 0.22f, grow);
        Finger(pen, 0.12f, -0.85f, 0.1f, 0.22f, grow);
        Finger(pen, 0.38f, -0.68f, 0.1f, 0.2f, grow);
        Palm(pen, grow);
        // Finger draws only upright, so the thumb tilts through a pen turned 40 degrees from the
        // hand's own rotation.
        var thumb = new Pen(pen.P(-0.55f, 0.25f), pen.half, pen.rotation - 40, pen.color);
        Finger(thumb, 0, -0.35f, 0.1f, 0.22f, grow);
    }

    public static void Grab(Pen pen, float grow = 0)
    {
        // Neighbouring fingers are 0.05 apart, less than the two 0.09 rims between them, so the
        // outline shows as a solid dark line there.
        for (int i = 0; i < 4; i++) Finger(pen, -0.42f + i * 0.27f, -0.3f, 0.1f, 0.22f, grow);
        Palm(pen, grow);
        Finger(pen, -0.6f, 0.0f, 0.3f, 0.2f, grow);
    }

    public static void Point(Pen pen, float grow = 0)
    {
        // This fingertip is the hot spot: DrawCursor shifts the centre by 0.08 and 0.45 of the
        // size, which is 0.16 and 0.9 local units. Change the two together.
        Finger(pen, -0.15f, -0.9f, 0.1f, 0.22f, grow);
        for (int i = 0; i < 3; i++) Finger(pen, 0.12f + i * 0.24f, -0.2f, 0.1f, 0.2f, grow);
        Palm(pen, grow);
        Finger(pen, -0.45f, -0.05f, 0.3f, 0.2f, grow);
    }

    static void Palm(Pen pen, float grow)
    {
        pen.Box(-0.55f - grow, -0.05f - grow, 0.5f + grow, 0.6f + grow);
        // The disc rounds the heel of the hand and reaches y 1.12 before growth, a little beyond
        // the square.
        pen.Disc(-0.05f, 0.6f, 0.52f + grow);
    }
}

/*
 * Checks the geometry of the built-in shapes as plain data, without a window. MeshFactory.Build
 * returns positions, normals, picture coordinates and triangle indices for a MeshKind, and the
 * theories hold each kind to a bounding box and to well-formed triangles. Further tests pin down
 * what a box cannot show: the prism's right angle, the ring's hole, which way up a picture lies
 * and the taper of the paddle. X runs east, Y up and Z north throughout.
 */
using Quillmore.Desktop.Rendering;

namespace Quillmore.Tests.Desktop;

public sealed class MeshFactoryTests
{
    /// <summary>
    /// The boxes are the sizes that code scaling these shapes can count on. Most are centred on the
    /// origin, but Line and Paddle start at z = 0 and run to 1, so they grow from one end.
    /// </summary>
    public static TheoryData<MeshKind, float, float, float, float, float, float> Extents => new()
    {
        // kind, min x, max x, min y, max y, min z, max z
        { MeshKind.Cube, -0.5f, 0.5f, -0.5f, 0.5f, -0.5f, 0.5f },
        { MeshKind.Cylinder, -0.5f, 0.5f, -0.5f, 0.5f, -0.5f, 0.5f },
        { MeshKind.Sphere, -0.5f, 0.5f, -0.5f, 0.5f, -0.5f, 0.5f },
        { MeshKind.Cone, -0.5f, 0.5f, -0.5f, 0.5f, -0.5f, 0.5f },
        { MeshKind.Quad, -0.5f, 0.5f, 0f, 0f, -0.5f, 0.5f },
        { MeshKind.Sprite, -0.5f, 0.5f, 0f, 0f, -0.5f, 0.5f },
        { MeshKind.Disc, -0.5f, 0.5f, 0f, 0f, -0.5f, 0.5f },
        { MeshKind.Ring, -0.5f, 0.5f, 0f, 0f, -0.5f, 0.5f },
        { MeshKind.Arrow, -0.4f, 0.4f, 0f, 0f, -0.5f, 0.5f },
        { MeshKind.Line, -0.5f, 0.5f, 0f, 0f, 0f, 1f },
        { MeshKind.Prism, -0.5f, 0.5f, -0.5f, 0.5f, -0.5f, 0.5f },
        { MeshKind.Paddle, -0.5f, 0.5f, -0.5f, 0.5f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Extents))]
    public void EveryShapeSpansItsDocumentedBox(MeshKind kind, float x0, float x1, float y0, float y1, float z0, float z1)
    {
        var (min, max) = MeshFactory.Build(kind).Bounds;
        // Leaves room for round shapes, whose straight segments may fall a little short of the
        // true circle.
        const float eps = 0.02f;
        Assert.InRange(min.X, x0 - eps, x0 + eps);
        Assert.InRange(max.X, x1 - eps, x1 + eps);
        Assert.InRange(min.Y, y0 - eps, y0 + eps);
        Assert.InRange(max.Y, y1 - eps, y1 + eps);
        Assert.InRange(min.Z, z0 - eps, z0 + eps);
        Assert.InRange(max.Z, z1 - eps, z1 + eps);
    }

    /// <summary>
    /// Taken from the enum, so a new kind is checked for sound triangles at once; its box has to be
    /// added to Extents by hand.
    /// </summary>
    public static TheoryData<MeshKind> AllKinds()
    {
        var data = new TheoryData<MeshKind>();
        foreach (var k in Enum.GetValues<MeshKind>()) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void TrianglesAreWellFormedAndNormalsFaceOutwards(MeshKind kind)
    {
        var m = MeshFactory.Build(kind);
        Assert.True(m.TriangleCount > 0);
        Assert.Equal(0, m.Indices.Count % 3);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        var (min, max) = m.Bounds;
        // A shape with no height has no inside to face away from, so its normals are required to
        // point straight up instead.
        bool flat = max.Y - min.Y < 1e-4f;
        // The solid shapes are convex: each face's normal points away from the middle of the shape.
        Vector3 middle = kind == MeshKind.Paddle ? new Vector3(0, 0, 0.45f) : kind == MeshKind.Prism ? new Vector3(-1f / 6, 0, -1f / 6) : Vector3.Zero;
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            // The length of the cross product is twice the triangle's area; close to zero means
            // that the corners coincide or lie on one line.
            Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-7f, $"{kind} has a degenerate triangle at {t / 3}");
            // The first corner's normal stands for the whole triangle. On top of the cube it is
            // (0, 1, 0) and the triangle's centre lies 0.5 above the middle, so the dot product is
            // 0.5 and passes.
            Vector3 n = m.Normals[m.Indices[t]];
            if (flat) Assert.Equal(Vector3.UnitY, n);
            else Assert.True(Vector3.Dot(n, (a + b + c) / 3 - middle) > 0, $"{kind} triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void PrismIsTheRightTriangleWithItsRightAngleInTheSouthWest()
    {
        // Dropping the height and rounding merges the top and bottom copies of each corner. Tuples
        // sort by x and then z, so the expected corners must be listed in that order.
        var corners = MeshFactory.Build(MeshKind.Prism).Positions
            .Select(p => (MathF.Round(p.X, 3), MathF.Round(p.Z, 3))).Distinct().OrderBy(p => p).ToList();
        // The top and bottom fans add the triangle's centroid; every other point is a corner.
        var expected = new[] { (-0.5f, -0.5f), (-0.5f, 0.5f), (0.5f, -0.5f) };
        // The centroid's x is (-0.5 - 0.5 + 0.5) / 3 = -1/6. The corners lie at least a third away
        // from that, so the filter removes the centroid alone.
        Assert.Equal(expected, corners.Where(c => MathF.Abs(c.Item1 + 1f / 6) > 0.01f).ToList());
    }

    [Fact]
    public void RingHoleHasTheDocumentedInnerRadius()
    {
        var radii = MeshFactory.Build(MeshKind.Ring).Positions.Select(p => new Vector2(p.X, p.Z).Length()).ToList();
        // The hole's radius is 0.35 and the outer one 0.5, each within a thousandth.
        Assert.InRange(radii.Min(), 0.349f, 0.351f);
        Assert.InRange(radii.Max(), 0.499f, 0.501f);
    }

    [Theory]
    [InlineData(MeshKind.Quad)]
    [InlineData(MeshKind.Line)]
    [InlineData(MeshKind.Disc)]
    public void FlatShapesShowThePicturesTopToTheNorth(MeshKind kind)
    {
        var m = MeshFactory.Build(kind);
        // Compares all pairs of points: the one with the larger z must have the smaller v, as v =
        // 0 is the picture's top row. The margin of 0.01 skips points that are level with each
        // other.
        for (int i = 0; i < m.VertexCount; i++)
            for (int j = 0; j < m.VertexCount; j++)
                if (m.Positions[i].Z > m.Positions[j].Z + 0.01f)
                    Assert.True(m.Uvs[i].Y < m.Uvs[j].Y, $"{kind}: a point further north must sample higher in the picture");
    }

    [Fact]
    public void PaddleIsWidestAtTheHingeAndTapersToTheTip()
    {
        var outline = MeshFactory.PaddleOutline();
        // Measures the paddle's width at one z as the distance between the outermost crossings of
        // its outline. In the outline's 2D points, Y holds the z coordinate.
        float WidthAt(float z)
        {
            // Where the outline's edges cross the line at this z.
            var xs = new List<float>();
            for (int i = 0; i < outline.Count; i++)
            {
                var a = outline[i];
                // The modulo joins the last point to the first, so the closing edge is counted
                // too.
                var b = outline[(i + 1) % outline.Count];
                // A positive product means both ends lie on the same side, so the edge does not
                // cross. Edges of constant z are skipped, as they would divide by zero below.
                if ((a.Y - z) * (b.Y - z) > 0 || a.Y == b.Y) continue;
                // Interpolates along the edge: from (0.5, 0.2) to (0.3, 0.6) at z = 0.4 it gives
                // 0.5 - 0.2 * 0.2 / 0.4 = 0.4.
                xs.Add(a.X + (b.X - a.X) * (z - a.Y) / (b.Y - a.Y));
            }
            // Fewer than two crossings means the line misses the outline or only touches it, so
            // the width is 0.
            return xs.Count < 2 ? 0 : xs.Max() - xs.Min();
        }
        Assert.InRange(WidthAt(0.25f), 0.99f, 1.01f);
        Assert.InRange(WidthAt(0.9f), 0.49f, 0.51f);
        // Halfway along, the width must lie strictly between the other two, which rules out a
        // paddle that narrows only in a step at its tip or its hinge.
        Assert.True(WidthAt(0.6f) < WidthAt(0.25f) && WidthAt(0.6f) > WidthAt(0.9f));
        Assert.True(WidthAt(0.02f) < 0.6f && WidthAt(0.99f) < 0.3f, "both ends are rounded");
    }
}

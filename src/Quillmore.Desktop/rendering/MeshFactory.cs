using System.Numerics;
using Quillmore.Platform;

namespace Quillmore.Desktop.Rendering;

/// <summary>
/// The geometry of every <see cref="MeshKind"/>, one unit across and centred on the origin unless
/// the shape says otherwise:
/// Cube, Sphere (radius 0.5), Cylinder and Cone (radius 0.5, y from -0.5 to 0.5, the cone's apex on top);
/// Prism: the right triangle (-.5,-.5), (.5,-.5), (-.5,.5) in xz extruded over y -0.5..0.5;
/// Paddle: the flipper blade over y -0.5..0.5, from the origin one unit along +z: a rounded hinge end
/// (its full width of 1 reached at z = 0.25), tapering to half that width at z = 0.9, with a rounded tip;
/// flat shapes lie on y = 0 facing up: Quad and Sprite (1 x 1), Disc (radius 0.5), Ring (0.35 to 0.5),
/// Arrow (tail at z = -0.5, point at z = 0.5), Line (x -0.5..0.5, z from 0 to 1).
/// </summary>
public static class MeshFactory
{
    // Round shapes are small on screen: 24 sides keep them round at a fraction of the triangles.
    const int Segments = 24;
    const int SphereRings = 10, SphereSegments = 18;

    public static MeshData Build(MeshKind kind) => kind switch
    {
        MeshKind.Cube => Cube(),
        MeshKind.Cylinder => Cylinder(),
        MeshKind.Sphere => Sphere(),
        MeshKind.Quad or MeshKind.Sprite => FlatQuad(-0.5f, 0.5f, -0.5f, 0.5f),
        MeshKind.Prism => Prism(),
        MeshKind.Paddle => Paddle(),
        MeshKind.Cone => Cone(),
        MeshKind.Disc => Disc(),
        MeshKind.Ring => Ring(0.35f, 0.5f),
        MeshKind.Arrow => Arrow(),
        MeshKind.Line => FlatQuad(-0.5f, 0.5f, 0f, 1f),
        _ => Cube(),
    };

    /// <summary>Texture coordinate of a point on a flat shape: the picture's top row lies north.</summary>
    static Vector2 FlatUv(float x, float z) => new(x + 0.5f, 0.5f - z);

    static MeshData FlatQuad(float x0, float x1, float z0, float z1)
    {
        var m = new MeshData();
        var up = Vector3.UnitY;
        float v0 = z1 <= 0.5f ? 0.5f - z0 : 1f - z0, v1 = z1 <= 0.5f ? 0.5f - z1 : 1f - z1;
        m.AddQuad(new(x0, 0, z0), new(x1, 0, z0), new(x1, 0, z1), new(x0, 0, z1), up,
            new(x0 + 0.5f, v0), new(x1 + 0.5f, v0), new(x1 + 0.5f, v1), new(x0 + 0.5f, v1));
        return m;
    }

    static MeshData Cube()
    {
        var m = new MeshData();
        const float h = 0.5f;
        // One quad per face, corners listed around the face; uv (0,0) at the face's top-left as seen from outside.
        void Face(Vector3 n, Vector3 right, Vector3 upDir)
        {
            Vector3 c = n * h;
            Vector3 r = right * h, u = upDir * h;
            m.AddQuad(c - r + u, c + r + u, c + r - u, c - r - u, n,
                new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        }
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);      // top: north at the top of the picture
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);     // south face, seen by the board camera
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        return m;
    }

    static MeshData Cylinder()
    {
        var m = new MeshData();
        const float r = 0.5f;
        int first = m.VertexCount;
        for (int i = 0; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float u = i / (float)Segments;
            m.AddVertex(new(x, 0.5f, z), n, new(u, 0));
            m.AddVertex(new(x, -0.5f, z), n, new(u, 1));
        }
        for (int i = 0; i < Segments; i++)
        {
            int a = first + i * 2, b = a + 1, c = a + 2, d = a + 3;
            m.AddTriangle(a, b, d);
            m.AddTriangle(a, d, c);
        }
        Cap(m, 0.5f, Vector3.UnitY, r);
        Cap(m, -0.5f, -Vector3.UnitY, r);
        return m;
    }

    static void Cap(MeshData m, float y, Vector3 normal, float r)
    {
        int centre = m.AddVertex(new(0, y, 0), normal, FlatUv(0, 0));
        int first = m.VertexCount;
        for (int i = 0; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r;
            m.AddVertex(new(x, y, z), normal, FlatUv(x, z));
        }
        for (int i = 0; i < Segments; i++) m.AddTriangle(centre, first + i, first + i + 1);
    }

    static MeshData Sphere()
    {
        var m = new MeshData();
        const int rings = SphereRings;
        const float r = 0.5f;
        for (int ring = 0; ring <= rings; ring++)
        {
            float phi = ring * MathF.PI / rings;          // 0 at the top
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            for (int i = 0; i <= SphereSegments; i++)
            {
                float a = i * MathF.Tau / SphereSegments;
                var n = new Vector3(MathF.Cos(a) * s, y, MathF.Sin(a) * s);
                m.AddVertex(n * r, n, new(i / (float)SphereSegments, ring / (float)rings));
            }
        }
        int row = SphereSegments + 1;
        for (int ring = 0; ring < rings; ring++)
            for (int i = 0; i < SphereSegments; i++)
            {
                int a = ring * row + i, b = a + 1, c = a + row, d = c + 1;
                if (ring > 0) m.AddTriangle(a, c, b);
                if (ring < rings - 1) m.AddTriangle(b, c, d);
            }
        return m;
    }

    static MeshData Cone()
    {
        var m = new MeshData();
        const float r = 0.5f;
        for (int i = 0; i < Segments; i++)
        {
            float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments, am = (a0 + a1) * 0.5f;
            // Side normal leans outwards by the slope: radius 0.5 over height 1.
            Vector3 N(float a) => new(MathF.Cos(a), r, MathF.Sin(a));
            int p0 = m.AddVertex(new(MathF.Cos(a0) * r, -0.5f, MathF.Sin(a0) * r), N(a0), new(i / (float)Segments, 1));
            int p1 = m.AddVertex(new(MathF.Cos(a1) * r, -0.5f, MathF.Sin(a1) * r), N(a1), new((i + 1) / (float)Segments, 1));
            int apex = m.AddVertex(new(0, 0.5f, 0), N(am), new((i + 0.5f) / Segments, 0));
            m.AddTriangle(p0, apex, p1);
        }
        Cap(m, -0.5f, -Vector3.UnitY, r);
        return m;
    }

    static MeshData Disc()
    {
        var m = new MeshData();
        Cap(m, 0f, Vector3.UnitY, 0.5f);
        return m;
    }

    static MeshData Ring(float inner, float outer)
    {
        var m = new MeshData();
        int first = m.VertexCount;
        for (int i = 0; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            m.AddVertex(new(c * outer, 0, s * outer), Vector3.UnitY, FlatUv(c * outer, s * outer));
            m.AddVertex(new(c * inner, 0, s * inner), Vector3.UnitY, FlatUv(c * inner, s * inner));
        }
        for (int i = 0; i < Segments; i++)
        {
            int a = first + i * 2, b = a + 1, c = a + 2, d = a + 3;
            m.AddTriangle(a, b, d);
            m.AddTriangle(a, d, c);
        }
        return m;
    }

    static MeshData Arrow()
    {
        var m = new MeshData();
        var up = Vector3.UnitY;
        const float shaft = 0.15f, headBase = 0.05f, headHalf = 0.4f;
        m.AddQuad(new(-shaft, 0, -0.5f), new(shaft, 0, -0.5f), new(shaft, 0, headBase), new(-shaft, 0, headBase), up,
            FlatUv(-shaft, -0.5f), FlatUv(shaft, -0.5f), FlatUv(shaft, headBase), FlatUv(-shaft, headBase));
        int a = m.AddVertex(new(-headHalf, 0, headBase), up, FlatUv(-headHalf, headBase));
        int b = m.AddVertex(new(headHalf, 0, headBase), up, FlatUv(headHalf, headBase));
        int c = m.AddVertex(new(0, 0, 0.5f), up, FlatUv(0, 0.5f));
        m.AddTriangle(a, b, c);
        return m;
    }

    /// <summary>The outline of a convex prism's cross-section, extruded over y -0.5..0.5 with flat sides.</summary>
    static MeshData Extrude(IReadOnlyList<Vector2> outline)
    {
        var m = new MeshData();
        Vector2 centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Count;
        foreach (float y in new[] { 0.5f, -0.5f })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            int c = m.AddVertex(new(centre.X, y, centre.Y), n, FlatUv(centre.X, centre.Y));
            int first = m.VertexCount;
            foreach (var p in outline) m.AddVertex(new(p.X, y, p.Y), n, FlatUv(p.X, p.Y));
            for (int i = 0; i < outline.Count; i++) m.AddTriangle(c, first + i, first + (i + 1) % outline.Count);
        }
        float perimeter = 0, run = 0;
        for (int i = 0; i < outline.Count; i++) perimeter += Vector2.Distance(outline[i], outline[(i + 1) % outline.Count]);
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 p = outline[i], q = outline[(i + 1) % outline.Count];
            Vector2 edge = q - p;
            var side = new Vector2(edge.Y, -edge.X);
            if (Vector2.Dot(side, (p + q) * 0.5f - centre) < 0) side = -side;
            var n = new Vector3(side.X, 0, side.Y);
            float u0 = run / perimeter;
            run += edge.Length();
            float u1 = run / perimeter;
            m.AddQuad(new(p.X, 0.5f, p.Y), new(q.X, 0.5f, q.Y), new(q.X, -0.5f, q.Y), new(p.X, -0.5f, p.Y), n,
                new(u0, 0), new(u1, 0), new(u1, 1), new(u0, 1));
        }
        return m;
    }

    static MeshData Prism() => Extrude(new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(-0.5f, 0.5f) });

    static MeshData Paddle() => Extrude(PaddleOutline());

    /// <summary>
    /// The blade's outline (x, z), counter-clockwise: the hull of a half-ellipse hinge end (half-width 0.5,
    /// depth 0.25) and a half-ellipse tip (half-width 0.25, depth 0.1). Templates scale it into a slim blade.
    /// </summary>
    public static List<Vector2> PaddleOutline()
    {
        var points = new List<Vector2>();
        for (int i = 0; i <= Segments / 2; i++)
        {
            float a = i * MathF.PI / (Segments / 2);
            points.Add(new Vector2(MathF.Cos(a) * 0.5f, 0.25f - MathF.Sin(a) * 0.25f));
            points.Add(new Vector2(MathF.Cos(a) * 0.25f, 0.9f + MathF.Sin(a) * 0.1f));
        }
        return ConvexHull(points);
    }

    /// <summary>Andrew's monotone chain; returns the hull counter-clockwise without repeating the first point.</summary>
    public static List<Vector2> ConvexHull(List<Vector2> points)
    {
        var sorted = points.OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (sorted.Count < 3) return sorted;
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        var hull = new List<Vector2>();
        foreach (var p in sorted)
        {
            while (hull.Count >= 2 && Cross(hull[^2], hull[^1], p) <= 1e-7f) hull.RemoveAt(hull.Count - 1);
            hull.Add(p);
        }
        int lower = hull.Count + 1;
        for (int i = sorted.Count - 2; i >= 0; i--)
        {
            var p = sorted[i];
            while (hull.Count >= lower && Cross(hull[^2], hull[^1], p) <= 1e-7f) hull.RemoveAt(hull.Count - 1);
            hull.Add(p);
        }
        hull.RemoveAt(hull.Count - 1);
        return hull;
    }
}

using System.Numerics;

namespace Busline.Engine.Rendering;

/// <summary>
/// Vertex data of the built-in shapes: positions, normals, texture coordinates and triangle indices. Triangles are
/// wound clockwise seen from outside, as a left-handed world wants them, so a renderer that mirrors the world into
/// a right-handed API sees them counter-clockwise and its usual back-face culling holds.
/// </summary>
public sealed class PrimitiveGeometry
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<ushort> indices = new();

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    public IReadOnlyList<Vector3> Positions => positions;

    public IReadOnlyList<Vector3> Normals => normals;

    public IReadOnlyList<Vector2> TexCoords => uvs;

    public IReadOnlyList<ushort> Indices => indices;

    /// <summary>Whether the shape has a coarser form for far away (the round ones; a box is as coarse as it gets).</summary>
    public static bool HasFarForm(PrimitiveType type) => type is PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cylinder;

    /// <summary>
    /// The shape's vertices; <paramref name="far"/> gives the round shapes with about a quarter of the triangles,
    /// for where they cover a few dozen pixels and the outline still looks round.
    /// </summary>
    public static PrimitiveGeometry Build(PrimitiveType type, bool far = false)
    {
        var g = new PrimitiveGeometry();
        var (rings, segments) = far ? (6, 10) : (12, 18);
        switch (type)
        {
            case PrimitiveType.Box: g.AddBox(); break;
            case PrimitiveType.Sphere: g.AddRoundBody(0.5f, 0f, rings, segments); break;
            case PrimitiveType.Capsule: g.AddRoundBody(0.5f, 0.5f, rings, segments); break;
            case PrimitiveType.Cylinder: g.AddCylinder(segments); break;
            case PrimitiveType.Plane: g.AddFace(Vector3.Zero, new Vector3(5, 0, 0), new Vector3(0, 0, 5), Vector3.UnitY); break;
            case PrimitiveType.Quad: g.AddFace(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), -Vector3.UnitZ); break;
        }
        g.FixWinding();
        return g;
    }

    int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    void Triangle(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>A flat rectangle about <paramref name="centre"/> spanned by two half-extents.</summary>
    void AddFace(Vector3 centre, Vector3 halfU, Vector3 halfV, Vector3 normal)
    {
        var a = Vertex(centre - halfU - halfV, normal, new Vector2(0, 1));
        var b = Vertex(centre + halfU - halfV, normal, new Vector2(1, 1));
        var c = Vertex(centre + halfU + halfV, normal, new Vector2(1, 0));
        var d = Vertex(centre - halfU + halfV, normal, new Vector2(0, 0));
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    void AddBox()
    {
        const float h = 0.5f;
        AddFace(new Vector3(h, 0, 0), new Vector3(0, 0, -h), new Vector3(0, h, 0), Vector3.UnitX);
        AddFace(new Vector3(-h, 0, 0), new Vector3(0, 0, h), new Vector3(0, h, 0), -Vector3.UnitX);
        AddFace(new Vector3(0, h, 0), new Vector3(h, 0, 0), new Vector3(0, 0, h), Vector3.UnitY);
        AddFace(new Vector3(0, -h, 0), new Vector3(h, 0, 0), new Vector3(0, 0, -h), -Vector3.UnitY);
        AddFace(new Vector3(0, 0, h), new Vector3(-h, 0, 0), new Vector3(0, h, 0), Vector3.UnitZ);
        AddFace(new Vector3(0, 0, -h), new Vector3(h, 0, 0), new Vector3(0, h, 0), -Vector3.UnitZ);
    }

    /// <summary>A sphere, or with <paramref name="halfLength"/> above 0 a capsule whose halves are pulled apart along Y.</summary>
    void AddRoundBody(float radius, float halfLength, int rings, int segments)
    {
        var start = positions.Count;
        // An even ring count puts a seam ring at the equator, where a capsule's halves split.
        for (var r = 0; r <= rings; r++)
        {
            var ringIndex = halfLength > 0 && r > rings / 2 ? r - 1 : r;
            var phi = MathF.PI * ringIndex / (halfLength > 0 ? rings - 1 : rings);
            var y = MathF.Cos(phi);
            var s = MathF.Sin(phi);
            var offset = halfLength > 0 ? (r <= rings / 2 ? halfLength : -halfLength) : 0f;
            for (var k = 0; k <= segments; k++)
            {
                var theta = 2 * MathF.PI * k / segments;
                var n = new Vector3(s * MathF.Cos(theta), y, s * MathF.Sin(theta));
                Vertex(n * radius + new Vector3(0, offset, 0), n, new Vector2((float)k / segments, (float)r / rings));
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
            for (var k = 0; k < segments; k++)
            {
                var a = start + r * row + k;
                var b = a + row;
                Triangle(a, b, a + 1);
                Triangle(a + 1, b, b + 1);
            }
    }

    void AddCylinder(int segments)
    {
        const float r = 0.5f, h = 1f;
        var side = positions.Count;
        for (var k = 0; k <= segments; k++)
        {
            var theta = 2 * MathF.PI * k / segments;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            Vertex(n * r + new Vector3(0, h, 0), n, new Vector2((float)k / segments, 0));
            Vertex(n * r - new Vector3(0, h, 0), n, new Vector2((float)k / segments, 1));
        }
        for (var k = 0; k < segments; k++)
        {
            var a = side + 2 * k;
            Triangle(a, a + 1, a + 2);
            Triangle(a + 2, a + 1, a + 3);
        }
        foreach (var sign in stackalloc float[] { 1f, -1f })
        {
            var n = new Vector3(0, sign, 0);
            var centre = Vertex(n * h, n, new Vector2(0.5f, 0.5f));
            for (var k = 0; k <= segments; k++)
            {
                var theta = 2 * MathF.PI * k / segments;
                var c = MathF.Cos(theta);
                var s = MathF.Sin(theta);
                Vertex(new Vector3(c * r, sign * h, s * r), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
            }
            for (var k = 0; k < segments; k++) Triangle(centre, centre + 1 + k, centre + 2 + k);
        }
    }

    /// <summary>Turns every triangle so that it is clockwise seen from the side its normals point to.</summary>
    void FixWinding()
    {
        for (var i = 0; i < indices.Count; i += 3)
        {
            var a = positions[indices[i]];
            var b = positions[indices[i + 1]];
            var c = positions[indices[i + 2]];
            var n = normals[indices[i]] + normals[indices[i + 1]] + normals[indices[i + 2]];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0)
                (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
    }
}

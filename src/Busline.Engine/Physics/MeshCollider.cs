using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Busline.Engine;

/// <summary>
/// A surface of triangles: roads, ramps, terrain. Meant for static scenery (or kinematic movers); it has no volume,
/// so a dynamic body takes its mass and inertia from its other colliders. A triangle's solid side is the one its
/// normal (b − a) × (c − a) points to; surfaces are hit from that side.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = [];
    int[] indices = [];

    public int TriangleCount => indices.Length / 3;

    /// <summary>Vertices in the object's own space and three indices per triangle; both are copied.</summary>
    public void SetTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("three indices per triangle", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), i, "index past the last vertex");
        this.vertices = vertices.ToArray();
        this.indices = indices.ToArray();
        ShapeChanged();
    }

    /// <summary>
    /// A height field as a grid of triangles: <paramref name="heights"/> holds <paramref name="columns"/> × <paramref name="rows"/>
    /// heights, row by row along Z, starting at the object's origin and spaced <paramref name="cellSize"/> apart in X and Z.
    /// </summary>
    public void SetHeights(ReadOnlySpan<float> heights, int columns, int rows, float cellSize)
    {
        if (columns < 2 || rows < 2) throw new ArgumentException("a height field needs at least 2 × 2 points");
        if (heights.Length != columns * rows) throw new ArgumentException($"expected {columns * rows} heights, got {heights.Length}", nameof(heights));
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cells need a positive size");
        var points = new Vector3[columns * rows];
        for (var z = 0; z < rows; z++)
            for (var x = 0; x < columns; x++)
                points[z * columns + x] = new Vector3(x * cellSize, heights[z * columns + x], z * cellSize);
        var tris = new int[(columns - 1) * (rows - 1) * 6];
        var k = 0;
        for (var z = 0; z < rows - 1; z++)
            for (var x = 0; x < columns - 1; x++)
            {
                int a = z * columns + x, b = a + 1, d = a + columns, c = d + 1;
                // Both triangles face up: (d − a) × (c − a) and (c − a) × (b − a) point along +Y.
                tris[k++] = a; tris[k++] = d; tris[k++] = c;
                tris[k++] = a; tris[k++] = c; tris[k++] = b;
            }
        SetTriangles(points, tris);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (indices.Length == 0) return;
        var placed = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
            placed[i] = (position + Vector3.Transform((vertices[i] + Center) * scale, rotation)).ToJitter();
        var mesh = new TriangleMesh(placed, indices, ignoreDegenerated: true);
        for (var i = 0; i < mesh.Indices.Length; i++) into.Add(new ColliderTriangle(this, mesh, i));
    }

    internal override float Volume(Vector3 scale) => 0f;
}

using System.Numerics;
using Busline.Engine.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Busline.Desktop.Rendering;

/// <summary>The built-in shapes, uploaded once.</summary>
internal sealed class GpuMeshes : IDisposable
{
    readonly RlMesh[] meshes = new RlMesh[Enum.GetValues<PrimitiveType>().Length];

    public GpuMeshes()
    {
        foreach (var type in Enum.GetValues<PrimitiveType>()) meshes[(int)type] = Upload(PrimitiveGeometry.Build(type));
    }

    public ref RlMesh this[PrimitiveType type] => ref meshes[(int)type];

    static unsafe RlMesh Upload(PrimitiveGeometry g)
    {
        var mesh = new RlMesh(g.VertexCount, g.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < g.VertexCount; i++)
        {
            v[i] = g.Positions[i];
            n[i] = g.Normals[i];
            t[i] = g.TexCoords[i];
        }
        for (var i = 0; i < g.Indices.Count; i++) idx[i] = g.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (var i = 0; i < meshes.Length; i++) Raylib.UnloadMesh(meshes[i]);
    }
}

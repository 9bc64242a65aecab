using System.Numerics;
using Busline.Engine.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Busline.Desktop.Rendering;

/// <summary>The built-in shapes, uploaded once, with the coarser far forms of the round ones.</summary>
internal sealed class GpuMeshes : IDisposable
{
    static readonly int Types = Enum.GetValues<PrimitiveType>().Length;
    readonly RlMesh[] meshes = new RlMesh[Types * 2];

    public GpuMeshes()
    {
        foreach (var type in Enum.GetValues<PrimitiveType>())
        {
            meshes[(int)type] = Upload(PrimitiveGeometry.Build(type));
            if (PrimitiveGeometry.HasFarForm(type)) meshes[Types + (int)type] = Upload(PrimitiveGeometry.Build(type, far: true));
        }
    }

    public ref RlMesh this[PrimitiveType type, bool far] => ref meshes[far && PrimitiveGeometry.HasFarForm(type) ? Types + (int)type : (int)type];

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
        for (var i = 0; i < meshes.Length; i++)
            if (meshes[i].VaoId != 0) Raylib.UnloadMesh(meshes[i]);
    }
}

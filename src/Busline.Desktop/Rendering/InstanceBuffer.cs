using System.Numerics;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The instance matrices of the drawn batches, kept in vertex buffers of our own rather than one made and deleted per
/// draw. Three buffers are used in turn, one per camera pass, so that a write never waits on GL still drawing from the
/// buffer it goes to (software GL stalls the whole frame for that).
/// </summary>
internal sealed class InstanceBuffer : IDisposable
{
    const int Ring = 3;
    const int Stride = 64;
    readonly uint[] ids = new uint[Ring];
    readonly int[] capacity = new int[Ring];
    int current;

    /// <summary>Writes <paramref name="count"/> matrices into the next buffer of the ring, growing it when it is too small.</summary>
    public unsafe void Write(Matrix4x4* data, int count)
    {
        current = (current + 1) % Ring;
        var bytes = count * Stride;
        if (bytes > capacity[current])
        {
            if (ids[current] != 0) Rlgl.UnloadVertexBuffer(ids[current]);
            capacity[current] = Math.Max(64 * 1024, bytes + bytes / 2);
            ids[current] = Rlgl.LoadVertexBuffer(null, capacity[current], true);
        }
        if (bytes > 0) Rlgl.UpdateVertexBuffer(ids[current], data, bytes, 0);
    }

    /// <summary>Points the mesh's instance attribute (a mat4: four vec4 slots) at the written matrices from <paramref name="first"/> on.</summary>
    public void Bind(uint vao, int location, int first)
    {
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(ids[current]);
        for (var i = 0; i < 4; i++)
        {
            var slot = (uint)(location + i);
            Rlgl.EnableVertexAttribute(slot);
            Rlgl.SetVertexAttribute(slot, 4, Rlgl.FLOAT, false, Stride, first * Stride + i * 16);
            Rlgl.SetVertexAttributeDivisor(slot, 1);
        }
    }

    public void Dispose()
    {
        for (var i = 0; i < Ring; i++)
            if (ids[i] != 0) Rlgl.UnloadVertexBuffer(ids[i]);
    }
}

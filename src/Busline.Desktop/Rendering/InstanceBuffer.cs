using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// One drawn instance as the lit programs read it: the pose (colour in its free column), the texture placement
/// (scale, offset) and the look (array layer, 1 when unlit).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    /// <summary>Vertex attribute locations of the three, fixed in the shader source; the pose takes four.</summary>
    public const int TransformLocation = 10;
    public const int UvLocation = 14;
    public const int LookLocation = 15;

    public Matrix4x4 Transform;
    public Vector4 Uv;
    public Vector4 Look;
}

/// <summary>
/// The instance matrices of the drawn batches, kept in vertex buffers of our own rather than one made and deleted per
/// draw. Three buffers are used in turn, one per camera pass, so that a write never waits on GL still drawing from the
/// buffer it goes to (software GL stalls the whole frame for that).
/// </summary>
internal sealed class InstanceBuffer : IDisposable
{
    const int Ring = 3;
    static readonly int Stride = Marshal.SizeOf<InstanceData>();
    readonly uint[] ids = new uint[Ring];
    readonly int[] capacity = new int[Ring];
    int current;
    bool unloadBound;

    /// <summary>Writes <paramref name="count"/> instances into the next buffer of the ring, growing it when it is too small.</summary>
    public unsafe void Write(InstanceData* data, int count)
    {
        if (!unloadBound)
        {
            // The first call of the native unload binds it, making managed objects: in the first frame, not in the
            // frame a buffer first outgrows its room. GL ignores buffer 0.
            unloadBound = true;
            Rlgl.UnloadVertexBuffer(0);
        }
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

    /// <summary>
    /// Points the mesh's instance attributes (the pose's four vec4 slots, placement and look) at the written instances
    /// from <paramref name="first"/> on.
    /// </summary>
    public void Bind(uint vao, int first)
    {
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(ids[current]);
        // The pose's four columns, then placement and look: six vec4s one after another.
        for (var i = 0; i < 6; i++)
        {
            var slot = (uint)(InstanceData.TransformLocation + i);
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

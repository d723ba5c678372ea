using System.Numerics;
using Raylib_cs;

namespace MotoPursuit.Platform;

/// <summary>Per-object data of an instanced draw (see <see cref="Shaders.InstanceRow0"/>).</summary>
internal struct InstanceData
{
    public Vector4 row0, row1, row2, extra;
    public const int Size = 64;

    public static void Write(ref InstanceData d, in Matrix4x4 m, int lightMask, bool receiveShadows)
    {
        // rows of the column-vector form of the row-vector matrix m
        d.row0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        d.row1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        d.row2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        d.extra = new Vector4(lightMask, receiveShadows ? 1f : 0f, 0f, 0f);
    }
}

/// <summary>
/// Dynamic vertex buffers of instance data, one per upload in a frame so an update never waits for a pending
/// draw; and the instanced draw over them.
/// </summary>
internal sealed unsafe class InstanceBuffers
{
    public sealed class Buffer
    {
        public uint vbo;
        public int capacity;
    }

    private readonly List<Buffer> buffers = new();
    private int next;

    public void BeginFrame() => next = 0;

    public Buffer Upload(ReadOnlySpan<InstanceData> data)
    {
        if (next == buffers.Count) buffers.Add(new Buffer());
        var b = buffers[next++];
        if (data.Length > b.capacity)
        {
            if (b.vbo != 0) Rlgl.UnloadVertexBuffer(b.vbo);
            b.capacity = Math.Max(data.Length + data.Length / 2, 64);
            b.vbo = Rlgl.LoadVertexBuffer(null, b.capacity * InstanceData.Size, true);
        }
        if (data.Length > 0)
            fixed (InstanceData* p = data) Rlgl.UpdateVertexBuffer(b.vbo, p, data.Length * InstanceData.Size, 0);
        return b;
    }

    /// <summary>Instances [first, first + n) of the buffer, each drawing the mesh range; <paramref name="array"/> overrides the mesh's vertex array.</summary>
    public static void Draw(GpuState gpu, GpuMesh mesh, int start, int count, Buffer buffer, int first, int n, uint array = 0)
    {
        gpu.BindArray(array != 0 ? array : mesh.handle);
        Rlgl.EnableVertexBuffer(buffer.vbo);
        int offset = first * InstanceData.Size;
        for (int k = 0; k < 4; k++)
        {
            uint loc = (uint)(Shaders.InstanceRow0 + k);
            Rlgl.SetVertexAttribute(loc, 4, Gl.Float, false, InstanceData.Size, offset + 16 * k);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        if (mesh.indexed) Rlgl.DrawVertexArrayElementsInstanced(start, count, null, n);
        else Rlgl.DrawVertexArrayInstanced(start, count, n);
    }

    public void Destroy()
    {
        foreach (var b in buffers)
            if (b.vbo != 0) Rlgl.UnloadVertexBuffer(b.vbo);
        buffers.Clear();
    }
}

using Raylib_cs;

namespace MotoPursuit.Platform;

/// <summary>GL enums the renderer passes through rlgl.</summary>
internal static class Gl
{
    public const int Float = 0x1406, UnsignedByte = 0x1401;
    public const uint UnsignedShort = 0x1403, DepthComponent = 0x1902;
    public const int DepthComponent16 = 0x81A5;
    public const int Zero = 0, One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;
    public const int TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    public const int Nearest = 0x2600, Linear = 0x2601, LinearMipmapNearest = 0x2701, LinearMipmapLinear = 0x2703;
    public const int Repeat = 0x2901, ClampToEdge = 0x812F;
    public const int Texture2D = 0x0DE1, TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;
}

/// <summary>GL 1.x entry points rlgl does not pass through, from the system's GL library.</summary>
internal static unsafe class GlLibrary
{
    private static readonly nint lib = Open();

    private static nint Open()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var h)) return h;
        return 0;
    }

    /// <summary>An export of the GL library, or 0.</summary>
    public static nint Find(string name)
        => lib != 0 && System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, name, out var f) ? f : 0;
}

/// <summary>
/// Depth textures read by comparison (sampler2DShadow): with linear filtering one fetch gives the lit share of the
/// four nearest texels, so shadow edges come out smooth instead of stepped.
/// </summary>
internal static unsafe class GlShadowCompare
{
    private static readonly delegate* unmanaged<uint, uint, void> bindTexture = (delegate* unmanaged<uint, uint, void>)GlLibrary.Find("glBindTexture");
    private static readonly delegate* unmanaged<uint, uint, int, void> texParameteri = (delegate* unmanaged<uint, uint, int, void>)GlLibrary.Find("glTexParameteri");

    /// <summary>Whether comparison sampling can be set up (without it the renderer draws no shadows).</summary>
    public static bool Available => bindTexture != null && texParameteri != null;

    private static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)GlLibrary.Find("glTexImage2D");

    /// <summary>Makes a depth texture's storage 16 bits a texel (left as it is when the entry point is missing).</summary>
    public static void Depth16(uint depthTexture, int width, int height)
    {
        if (texImage2D == null) return;
        bindTexture(Gl.Texture2D, depthTexture);
        texImage2D(Gl.Texture2D, 0, Gl.DepthComponent16, width, height, 0, Gl.DepthComponent, Gl.UnsignedShort, null);
        bindTexture(Gl.Texture2D, 0);
    }

    public static void Enable(uint depthTexture)
    {
        if (!Available) return;
        bindTexture(Gl.Texture2D, depthTexture);
        texParameteri(Gl.Texture2D, Gl.TextureCompareMode, Gl.CompareRefToTexture);
        texParameteri(Gl.Texture2D, Gl.TextureCompareFunc, Gl.Lequal);
        bindTexture(Gl.Texture2D, 0);
    }
}

/// <summary>glDepthFunc, which rlgl does not expose (rlgl keeps GL_LEQUAL), from the system's GL library.</summary>
internal static unsafe class GlDepthFunc
{
    private static readonly delegate* unmanaged<uint, void> depthFunc = (delegate* unmanaged<uint, void>)GlLibrary.Find("glDepthFunc");

    /// <summary>Whether the depth test can be set to pass always (without it the still casters' map is copied whole each frame).</summary>
    public static bool Available => depthFunc != null;

    public static void Always() => depthFunc(0x0207);
    public static void Less() => depthFunc(0x0201);
    public static void LessOrEqual() => depthFunc(0x0203);
    public static void Equal() => depthFunc(0x0202);
}

/// <summary>
/// Occlusion queries (GL_SAMPLES_PASSED) from the system's GL library: how many fragments passed the depth test
/// between <see cref="Begin"/> and <see cref="End"/>. Benchmarks only: the answer waits for the GPU.
/// </summary>
internal static unsafe class GlSamplesPassed
{
    private const uint SamplesPassed = 0x8914, QueryResult = 0x8866;
    private static readonly delegate* unmanaged<int, uint*, void> genQueries = (delegate* unmanaged<int, uint*, void>)GlLibrary.Find("glGenQueries");
    private static readonly delegate* unmanaged<uint, uint, void> beginQuery = (delegate* unmanaged<uint, uint, void>)GlLibrary.Find("glBeginQuery");
    private static readonly delegate* unmanaged<uint, void> endQuery = (delegate* unmanaged<uint, void>)GlLibrary.Find("glEndQuery");
    private static readonly delegate* unmanaged<uint, uint, ulong*, void> getResult = (delegate* unmanaged<uint, uint, ulong*, void>)GlLibrary.Find("glGetQueryObjectui64v");
    private static uint query;

    public static bool Available => genQueries != null && beginQuery != null && endQuery != null && getResult != null && GlDepthFunc.Available;

    public static void Begin()
    {
        if (query == 0)
        {
            uint q;
            genQueries(1, &q);
            query = q;
        }
        beginQuery(SamplesPassed, query);
    }

    public static long End()
    {
        endQuery(SamplesPassed);
        ulong n;
        getResult(query, QueryResult, &n);
        return (long)n;
    }
}

/// <summary>
/// glFlush, which rlgl does not expose, from the system's GL library (a no-op when it cannot be found).
/// Software GL bins a whole frame's triangles before any worker thread shades a pixel; a flush part-way hands
/// what is binned so far to the workers while the rest is still being issued.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> flush = (delegate* unmanaged<void>)GlLibrary.Find("glFlush");

    public static void Now()
    {
        if (flush != null) flush();
    }
}

/// <summary>Vertex arrays over rlgl: one interleaved buffer per array, attributes at raylib's default locations.</summary>
internal sealed unsafe class RaylibVertexBuffers : IVertexBufferApi
{
    private readonly Dictionary<uint, (uint vbo, uint ebo)> buffersOfArray = new();

    public uint Create(ReadOnlySpan<GpuVertex> vertices, int capacity, bool dynamic, ReadOnlySpan<ushort> indices = default, int indexCapacity = 0)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo = Rlgl.LoadVertexBuffer(null, capacity * GpuVertex.Size, dynamic);
        if (vertices.Length > 0)
            fixed (GpuVertex* p = vertices) Rlgl.UpdateVertexBuffer(vbo, p, vertices.Length * GpuVertex.Size, 0);
        uint ebo = 0;
        if (indexCapacity > 0)
        {
            // bound while the array is: the array keeps it
            ebo = Rlgl.LoadVertexBufferElement(null, indexCapacity * sizeof(ushort), dynamic);
            if (indices.Length > 0)
                fixed (ushort* p = indices) Rlgl.UpdateVertexBufferElements(ebo, p, indices.Length * sizeof(ushort), 0);
        }
        // raylib's locations: 0 position, 1 uv, 2 normal, 3 colour
        Rlgl.SetVertexAttribute(0, 3, Gl.Float, false, GpuVertex.Size, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Gl.Float, false, GpuVertex.Size, 24);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 3, Gl.Float, false, GpuVertex.Size, 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, Gl.UnsignedByte, true, GpuVertex.Size, 32);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
        buffersOfArray[vao] = (vbo, ebo);
        return vao;
    }

    public void Update(uint handle, ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices = default)
    {
        var (vbo, ebo) = buffersOfArray[handle];
        fixed (GpuVertex* p = vertices) Rlgl.UpdateVertexBuffer(vbo, p, vertices.Length * GpuVertex.Size, 0);
        if (ebo != 0 && indices.Length > 0)
        {
            // the element buffer is updated through the array that owns it
            Rlgl.EnableVertexArray(handle);
            fixed (ushort* p = indices) Rlgl.UpdateVertexBufferElements(ebo, p, indices.Length * sizeof(ushort), 0);
            Rlgl.DisableVertexArray();
        }
    }

    public void Destroy(uint handle)
    {
        if (buffersOfArray.Remove(handle, out var b))
        {
            Rlgl.UnloadVertexBuffer(b.vbo);
            if (b.ebo != 0) Rlgl.UnloadVertexBuffer(b.ebo);
        }
        Rlgl.UnloadVertexArray(handle);
    }
}

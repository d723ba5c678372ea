using Raylib_cs;

namespace MotoPursuit.Platform;

/// <summary>
/// Pictures on the GPU for every drawer of the window (3D materials, particles and UI sprites), uploaded again
/// when their version changes and freed when not drawn for a while. raylib has one GL context, so there is one
/// cache: drawers <see cref="Acquire"/> it when the window opens and <see cref="Release"/> it when they close.
/// </summary>
internal sealed unsafe class GpuTextureCache
{
    /// <summary>A picture not drawn for this long is released, and uploaded again should it come back.</summary>
    private const long IdleMilliseconds = 10_000;
    private const long SweepEveryMilliseconds = 2_000;

    private enum Sampling { Bilinear, Point, Trilinear }

    private sealed class Entry
    {
        public uint id;
        public int version = int.MinValue;
        public long lastUsed;
        public Sampling sampling = (Sampling)(-1);
        public bool clamp;
    }

    private static GpuTextureCache? shared;
    private static int users;

    private readonly Dictionary<object, Entry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> stale = new();
    private long lastSweep;

    public int Count => textures.Count;

    public static GpuTextureCache Acquire()
    {
        users++;
        return shared ??= new GpuTextureCache();
    }

    public static void Release()
    {
        if (users == 0) return;
        if (--users > 0 || shared is null) return;
        // with the window gone its context took the textures along
        if (Raylib.IsWindowReady()) shared.Clear();
        shared = null;
    }

    /// <summary>A material's or particle system's texture; none gives raylib's white texel.</summary>
    public uint Get(Texture2D? texture)
    {
        if (texture is null) return Rlgl.GetTextureIdDefault();
        var sampling = texture.filterMode == FilterMode.Point ? Sampling.Point : Sampling.Bilinear;
        return Get(texture, texture.pixels, texture.width, texture.height, texture.version, sampling, texture.wrapMode == TextureWrapMode.Clamp);
    }

    /// <summary>A UI picture: clamped, trilinear (sprites are drawn at many sizes and seldom cover much of the screen).</summary>
    public uint Get(Sprite sprite) => Get(sprite, sprite.pixels, sprite.width, sprite.height, sprite.version, Sampling.Trilinear, clamp: true);

    private uint Get(object key, Color32[] pixels, int width, int height, int version, Sampling sampling, bool clamp)
    {
        if (!textures.TryGetValue(key, out var e))
        {
            e = new Entry();
            textures.Add(key, e);
        }
        e.lastUsed = Environment.TickCount64;
        if (e.version != version)
        {
            fixed (Color32* p = pixels)
            {
                if (e.id == 0) e.id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
                else Rlgl.UpdateTexture(e.id, 0, 0, width, height, PixelFormat.UncompressedR8G8B8A8, p);
            }
            int mips = 1;
            if (sampling != Sampling.Point) Rlgl.GenTextureMipmaps(e.id, width, height, PixelFormat.UncompressedR8G8B8A8, &mips);
            e.version = version;
            e.sampling = (Sampling)(-1);
        }
        if (e.sampling != sampling || e.clamp != clamp)
        {
            Rlgl.TextureParameters(e.id, Gl.TextureMagFilter, sampling == Sampling.Point ? Gl.Nearest : Gl.Linear);
            // in 3D, bilinear within the nearest mip level: trilinear filtering costs twice as much on software GL
            Rlgl.TextureParameters(e.id, Gl.TextureMinFilter, sampling switch
            {
                Sampling.Point => Gl.Nearest,
                Sampling.Trilinear => Gl.LinearMipmapLinear,
                _ => Gl.LinearMipmapNearest,
            });
            int wrap = clamp ? Gl.ClampToEdge : Gl.Repeat;
            Rlgl.TextureParameters(e.id, Gl.TextureWrapS, wrap);
            Rlgl.TextureParameters(e.id, Gl.TextureWrapT, wrap);
            e.sampling = sampling;
            e.clamp = clamp;
        }
        return e.id;
    }

    /// <summary>Frees pictures idle for a while; cheap to call every frame (it looks every two seconds).</summary>
    public void Sweep()
    {
        long now = Environment.TickCount64;
        if (now - lastSweep < SweepEveryMilliseconds) return;
        lastSweep = now;
        foreach (var (key, e) in textures)
            if (now - e.lastUsed > IdleMilliseconds) stale.Add(key);
        foreach (var key in stale)
        {
            Rlgl.UnloadTexture(textures[key].id);
            textures.Remove(key);
        }
        stale.Clear();
    }

    public void Clear()
    {
        foreach (var e in textures.Values)
            if (e.id != 0) Rlgl.UnloadTexture(e.id);
        textures.Clear();
    }
}

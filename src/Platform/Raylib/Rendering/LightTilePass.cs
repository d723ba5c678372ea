/*
 * Chooses up to eight lights for one camera and records which screen tiles each can reach. Build
 * first runs Choose, which fills the position, color and direction arrays nearest first, then
 * BuildTiles, which turns those slots into a byte per tile and uploads them. Slot i means the same
 * light in the arrays, in bit i of a tile byte and in bit i of Mask's result, so all of them hold
 * only until the next Build. The context's eye and viewProj must already be this camera's when
 * Build is called.
 */
using System.Numerics;
using Raylib_cs;

namespace MotoPursuit.Platform;

/// <summary>
/// Picks the point and spot lights a camera uses (the nearest that can light anything) and marks, per
/// 16-pixel screen tile, which of them can reach it, in a small texture the lit shader reads.
/// </summary>
internal sealed unsafe class LightTilePass
{
    /// <summary>
    /// Bounded by the tile mask: one byte holds one bit per light, so a ninth bit would be lost in
    /// BuildTiles' cast.
    /// </summary>
    public const int MaxLights = 8;

    private readonly RenderContext ctx;
    public readonly Vector4[] position = new Vector4[MaxLights];
    public readonly Vector4[] color = new Vector4[MaxLights];
    public readonly Vector4[] direction = new Vector4[MaxLights];
    private readonly Light?[] chosen = new Light?[MaxLights];
    /// <summary>
    /// Squared distances to the eye, ascending over the first count slots and parallel to chosen.
    /// </summary>
    private readonly float[] chosenDist = new float[MaxLights];
    private int count;

    private byte[] masks = new byte[1024];
    private readonly LightTiles.Cones cones = new();
    private uint texture;
    private int tilesX, tilesY;

    /// <summary>How many lights were chosen, and whether a spot is among them.</summary>
    public int Count => count;
    public bool AnySpot { get; private set; }

    /// <summary>The texture of tile masks and the viewport corner it starts at (GL window pixels).</summary>
    public uint Texture => texture;
    public int OriginX { get; private set; }
    public int OriginY { get; private set; }

    public LightTilePass(RenderContext ctx) => this.ctx = ctx;

    public void Build(RenderSystem system, Camera cam, int vx, int vy, int vw, int vh)
    {
        Choose(system, cam);
        BuildTiles(vx, vy, vw, vh);
    }

    private void Choose(RenderSystem system, Camera cam)
    {
        // the eight nearest point lights that can light anything
        count = 0;
        var lights = system.Lights;
        var eye = ctx.eye;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type == LightType.Directional || l.intensity <= 0f || l.range <= 0f) continue;
            if ((cam.cullingMask & (1 << l.gameObject.layer)) == 0) continue;
            var c = l.color;
            if (c.r + c.g + c.b <= 0f) continue;
            float d = Vector3.DistanceSquared(l.transform.position, eye);
            int at = count;
            if (count == MaxLights)
            {
                // With all slots taken, a light must be strictly nearer than the farthest kept
                // one, whose slot it then overwrites; on a tie the earlier light stays.
                if (d >= chosenDist[MaxLights - 1]) continue;
                at = MaxLights - 1;
            }
            else count++;
            // Insertion step: with 4, 9, 25 held and d = 6, 25 and 9 move up one slot and 6 lands
            // in slot 1.
            while (at > 0 && chosenDist[at - 1] > d)
            {
                chosenDist[at] = chosenDist[at - 1];
                chosen[at] = chosen[at - 1];
                at--;
            }
            chosenDist[at] = d;
            chosen[at] = l;
        }
        AnySpot = false;
        for (int i = 0; i < MaxLights; i++)
        {
            if (i < count)
            {
                var l = chosen[i]!;
                float range = l.range;
                position[i] = new Vector4(l.transform.position, 1f / (range * range));
                // W carries the plain range, which Mask and BuildTiles read back as the light's
                // radius.
                color[i] = new Vector4(GpuState.Rgb(l.color) * l.intensity, range);
                AnySpot |= l.type == LightType.Spot;
                // W is the cosine of half the cone angle: 60 degrees gives cos 30, about 0.866.
                // Other lights get -2, below any cosine.
                direction[i] = l.type == LightType.Spot
                    ? new Vector4(Vector3.Normalize(l.transform.forward), MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad))
                    : new Vector4(0f, 0f, 0f, -2f);
            }
            else
            {
                position[i] = default;
                color[i] = default;
                direction[i] = new Vector4(0f, 0f, 0f, -2f);
                // Drops the reference, so a light that is no longer chosen isn't kept alive from
                // here.
                chosen[i] = null;
            }
        }
    }

    /// <summary>The bits of the chosen lights whose sphere reaches a bounding sphere.</summary>
    public int Mask(Vector3 center, float radius)
    {
        // Sphere against sphere: range 10 and radius 2 reach 12, so a distance of 11 sets the bit
        // (121 < 144). A spot's cone is ignored, so its bit may be set for objects outside the
        // cone.
        int mask = 0;
        for (int i = 0; i < count; i++)
        {
            float reach = color[i].W + radius;
            if (Vector3.DistanceSquared(center, new Vector3(position[i].X, position[i].Y, position[i].Z)) < reach * reach) mask |= 1 << i;
        }
        return mask;
    }

    private void BuildTiles(int vx, int vy, int vw, int vh)
    {
        int tx = LightTiles.Count(vw), ty = LightTiles.Count(vh);
        // The array only grows; the span limits clearing, marking and upload to the tiles of this
        // viewport.
        if (masks.Length < tx * ty) masks = new byte[tx * ty];
        var span = masks.AsSpan(0, tx * ty);
        span.Clear();
        for (int i = 0; i < count; i++)
            LightTiles.Mark(span, ctx.viewProj, vw, vh, new Vector3(position[i].X, position[i].Y, position[i].Z), color[i].W, (byte)(1 << i), cones);
        if (texture == 0 || tx != tilesX || ty != tilesY)
        {
            if (texture != 0) Rlgl.UnloadTexture(texture);
            fixed (byte* d = span) texture = Rlgl.LoadTexture(d, tx, ty, PixelFormat.UncompressedGrayscale, 1);
            // Texels are bit sets, not amounts: filtering between masks 1 and 4 would give a value
            // naming other lights.
            Rlgl.TextureParameters(texture, Gl.TextureMinFilter, Gl.Nearest);
            Rlgl.TextureParameters(texture, Gl.TextureMagFilter, Gl.Nearest);
            tilesX = tx;
            tilesY = ty;
        }
        else fixed (byte* d = span) Rlgl.UpdateTexture(texture, 0, 0, tx, ty, PixelFormat.UncompressedGrayscale, d);
        OriginX = vx;
        OriginY = vy;
    }

    public void Shutdown()
    {
        if (texture != 0) Rlgl.UnloadTexture(texture);
        // Zero makes a second call harmless and lets a later Build create the texture again.
        texture = 0;
    }
}

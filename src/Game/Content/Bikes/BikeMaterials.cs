using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Bikes;

/// <summary>
/// Materials of the bikes: one paint material per bike (its own generated texture) and a few materials shared
/// by every bike, created once and cached so all bikes draw with the same instances.
/// </summary>
public static class BikeMaterials
{
    private static readonly Lock Gate = new();
    private static readonly Material?[] Paints = new Material?[BikeStyles.Count];
    private static readonly Material?[] Neons = new Material?[BikeStyles.Count];
    private static Material? rubber, chrome, trim, glass, headlight, tailLight, indicator, policeRed, policeBlue;

    /// <summary>Tyres and grips.</summary>
    public static Material Rubber => Shared(ref rubber, () => new Material(MaterialKind.Lit, new Color(0.13f, 0.13f, 0.14f), null, "Bike Rubber"));
    /// <summary>Polished metal: pipes, fork tubes, rims, discs.</summary>
    public static Material Chrome => Shared(ref chrome, () => new Material(MaterialKind.Lit, new Color(0.86f, 0.88f, 0.9f), null, "Bike Chrome"));
    /// <summary>Black plastic, frame, engine, seat: white so the vertex colours carry the shade.</summary>
    public static Material Trim => Shared(ref trim, () => new Material(MaterialKind.Lit, Color.white, null, "Bike Trim"));
    /// <summary>Windscreens and visors.</summary>
    public static Material Glass => Shared(ref glass, () => new Material(MaterialKind.Transparent, new Color(0.55f, 0.7f, 0.8f, 0.45f), null, "Bike Glass") { doubleSided = true, castShadows = false });
    public static Material Headlight => Shared(ref headlight, () => Glow("Bike Headlight", new Color(1f, 0.96f, 0.82f)));
    public static Material TailLight => Shared(ref tailLight, () => Glow("Bike Tail Light", new Color(0.9f, 0.05f, 0.05f)));
    public static Material Indicator => Shared(ref indicator, () => Glow("Bike Indicator", new Color(1f, 0.55f, 0.05f)));
    public static Material PoliceRed => Shared(ref policeRed, () => Glow("Police Red", new Color(1f, 0.08f, 0.08f)));
    public static Material PoliceBlue => Shared(ref policeBlue, () => Glow("Police Blue", new Color(0.1f, 0.3f, 1f)));

    /// <summary>The paint of a look: lit, its own texture, shared by every build of that look.</summary>
    internal static Material Paint(BikeStyle style)
    {
        lock (Gate)
        {
            return Paints[style.Index] ??= new Material(MaterialKind.Lit, Color.white, PaintTexture.Create(style), $"Bike Paint {style.Index}");
        }
    }

    /// <summary>A glowing accent in the bike's second colour (electric bike trim, thruster rings).</summary>
    internal static Material Neon(BikeStyle style)
    {
        lock (Gate) return Neons[style.Index] ??= Glow($"Bike Neon {style.Index}", style.Palette.Secondary);
    }

    private static Material Glow(string name, Color c) => new(MaterialKind.Emissive, c, null, name) { emissionColor = c, castShadows = false };

    private static Material Shared(ref Material? slot, Func<Material> create)
    {
        lock (Gate) return slot ??= create();
    }
}

/// <summary>Which region of the paint texture a painted part samples.</summary>
internal enum Ink
{
    /// <summary>The livery: stripes and the race number, projected onto the part's sides.</summary>
    Decal,
    /// <summary>The bike's main colour.</summary>
    Base,
    /// <summary>The second colour (two-tone parts, stripes).</summary>
    Secondary,
    /// <summary>The accent colour (trim lines, rims of VIP bikes).</summary>
    Accent,
}

/// <summary>
/// The paint texture of a bike, 256 × 128: the left square is the side livery (stripes and the number
/// disc), the right half holds flat patches of the base, secondary and accent colours.
/// </summary>
internal static class PaintTexture
{
    public const int Width = 256, Height = 128;

    // Uv rectangles (u0, v0, u1, v1) of each region; flat patches are sampled well inside their borders.
    public static Vector4 Region(Ink ink) => ink switch
    {
        Ink.Decal => new(0f, 0f, 0.5f, 1f),
        Ink.Base => new(0.56f, 0.06f, 0.69f, 0.94f),
        Ink.Secondary => new(0.81f, 0.06f, 0.94f, 0.44f),
        _ => new(0.81f, 0.56f, 0.94f, 0.94f),
    };

    public static Texture2D Create(BikeStyle style)
    {
        var p = style.Palette;
        var tex = new Texture2D(Width, Height, p.Base) { name = $"Bike Paint {style.Index}" };
        // flat patches
        FillRect(tex, 128, 0, 64, 128, p.Base);
        if (style.Vip) VipCoat(tex, style);
        FillRect(tex, 192, 0, 64, 64, p.Secondary);
        FillRect(tex, 192, 64, 64, 64, p.Accent);

        // livery: two slanted bands across the lower half, a thin accent line, the number disc
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float s = y + (x - 64) * style.StripeSlant;
                if (s > 70 && s < 92) tex.SetPixel(x, y, p.Secondary);
                else if (s > 96 && s < 102) tex.SetPixel(x, y, p.Accent);
            }
        if (style.Police)
        {
            FillRect(tex, 0, 22, 128, 26, p.Secondary);
            TextureGenerator.DrawTextCentered(tex, "POLICE", 64, 35, 3, Color.white, 1, p.Secondary * 0.5f + new Color(0, 0, 0, 0.5f));
        }
        else
        {
            TextureGenerator.FillCircle(tex, 64, 40, 27, p.Accent);
            TextureGenerator.FillCircle(tex, 64, 40, 23, p.NumberDisc);
            int scale = style.RaceNumber.Length >= 2 ? 4 : 5;
            TextureGenerator.DrawTextCentered(tex, style.RaceNumber, 64, 41, scale, p.NumberText);
        }
        tex.Apply();
        return tex;
    }

    // VIP bikes get a patterned base coat: a woven carbon look with a gold pinstripe, or a flowing metal flake.
    private static void VipCoat(Texture2D tex, BikeStyle style)
    {
        var p = style.Palette;
        if (style.Engine != EngineKind.Electric)
        {
            for (int y = 0; y < 128; y++)
                for (int x = 128; x < 192; x++)
                {
                    bool weave = ((x / 4) + (y / 4)) % 2 == 0;
                    tex.SetPixel(x, y, weave ? p.Base * 0.82f + new Color(0, 0, 0, 0.18f) : p.Base);
                    if (y % 32 == 15) tex.SetPixel(x, y, p.Accent);
                }
            return;
        }
        var flake = TextureGenerator.NoiseField(64, 128, 11, 6f);
        for (int y = 0; y < 128; y++)
            for (int x = 128; x < 192; x++)
            {
                float t = flake[y * 64 + (x - 128)];
                tex.SetPixel(x, y, Color.Lerp(p.Base, p.Accent * 0.6f + new Color(0, 0, 0, 0.4f), t * t * 0.7f));
            }
    }

    private static void FillRect(Texture2D tex, int x0, int y0, int w, int h, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) tex.SetPixel(x, y, c);
    }
}

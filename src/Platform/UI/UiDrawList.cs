using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// A textured quadrilateral in UI space (screen pixels, y-up). Corners go bottom-left, top-left, top-right,
/// bottom-right; texture coordinates have (0, 0) at the picture's top-left. Pieces of filled images are quads
/// too (a radial fill is up to four, some with two equal corners).
/// </summary>
public struct UiQuad
{
    public Vector2 v0, v1, v2, v3;
    public Vector2 uv0, uv1, uv2, uv3;
    public Color color;
    /// <summary>A <see cref="Sprite"/>, another texture the renderer understands, or null for a flat colour.</summary>
    public object? texture;
    /// <summary>Rotation of the quad about the screen's z axis in degrees (counter-clockwise), for inspection.</summary>
    public float rotation;
    public Graphic source;
    /// <summary>Index into <see cref="UiDrawList.Clips"/>; 0 means no clipping.</summary>
    public int clip;

    public readonly Vector2 Center => (v0 + v1 + v2 + v3) * 0.25f;

    /// <summary>Area of the quadrilateral (shoelace formula).</summary>
    public readonly float Area
    {
        get
        {
            float a = v0.X * v1.Y - v1.X * v0.Y + v1.X * v2.Y - v2.X * v1.Y + v2.X * v3.Y - v3.X * v2.Y + v3.X * v0.Y - v0.X * v3.Y;
            return MathF.Abs(a) * 0.5f;
        }
    }
}

/// <summary>Text laid out by a <see cref="Text"/>: glyphs in local units, placed with the object's world matrix.</summary>
public struct UiTextRun
{
    public Text source;
    public TextLayout layout;
    /// <summary>Local (x, y) → UI space: origin + x · axisX + y · axisY.</summary>
    public Vector2 origin, axisX, axisY;
    public Color color;
    public TextEffect effect;
    public Color effectColor;
    public Vector2 effectDistance;
    public int clip;

    public readonly Vector2 ToUi(float x, float y) => origin + axisX * x + axisY * y;
    /// <summary>Screen pixels per local unit (the canvas scale times any object scale).</summary>
    public readonly float PixelScale => axisY.Length();
    public readonly float Rotation => MathF.Atan2(axisX.Y, axisX.X) * Mathf.Rad2Deg;
}

public enum UiDrawKind { Quad, Text }

public readonly record struct UiDrawCommand(UiDrawKind kind, int index);

/// <summary>
/// What the UI draws this frame, in order, back to front: quads and text runs with clip rectangles. Built by
/// <see cref="UiSystem.BuildDrawList"/>; storage is reused so a steady menu builds it without allocating.
/// </summary>
public sealed class UiDrawList
{
    private UiQuad[] quads = new UiQuad[256];
    private UiTextRun[] texts = new UiTextRun[64];
    private UiDrawCommand[] commands = new UiDrawCommand[320];
    private Rect[] clips = new Rect[8];
    private int quadCount, textCount, commandCount, clipCount = 1;

    public Vector2 screenSize { get; internal set; }
    public ReadOnlySpan<UiQuad> Quads => quads.AsSpan(0, quadCount);
    public ReadOnlySpan<UiTextRun> Texts => texts.AsSpan(0, textCount);
    public ReadOnlySpan<UiDrawCommand> Commands => commands.AsSpan(0, commandCount);
    /// <summary>Clip rectangles in UI space; entry 0 is the whole screen.</summary>
    public ReadOnlySpan<Rect> Clips => clips.AsSpan(0, clipCount);

    public void Clear()
    {
        Array.Clear(quads, 0, quadCount);
        Array.Clear(texts, 0, textCount);
        quadCount = textCount = commandCount = 0;
        clipCount = 1;
        clips[0] = new Rect(0, 0, screenSize.X, screenSize.Y);
    }

    public void AddQuad(in UiQuad q)
    {
        if (quadCount == quads.Length) Array.Resize(ref quads, quads.Length * 2);
        quads[quadCount] = q;
        AddCommand(new UiDrawCommand(UiDrawKind.Quad, quadCount++));
    }

    public void AddText(in UiTextRun t)
    {
        if (textCount == texts.Length) Array.Resize(ref texts, texts.Length * 2);
        texts[textCount] = t;
        AddCommand(new UiDrawCommand(UiDrawKind.Text, textCount++));
    }

    internal int AddClip(Rect r)
    {
        if (clipCount == clips.Length) Array.Resize(ref clips, clips.Length * 2);
        clips[clipCount] = r;
        return clipCount++;
    }

    private void AddCommand(UiDrawCommand c)
    {
        if (commandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[commandCount++] = c;
    }

    /// <summary>The quads a graphic produced (tests and tools).</summary>
    public int CountQuadsOf(Graphic g)
    {
        int n = 0;
        for (int i = 0; i < quadCount; i++) if (quads[i].source == g) n++;
        return n;
    }
}

/// <summary>What a graphic needs to emit its quads: its world matrix, the inherited alpha and clip.</summary>
public readonly struct UiDrawContext
{
    internal UiDrawContext(Matrix4x4 world, float alpha, int clip, UiDrawList list)
    {
        this.world = world;
        this.alpha = alpha;
        this.clip = clip;
        this.list = list;
    }

    public readonly Matrix4x4 world;
    public readonly float alpha;
    public readonly int clip;
    public readonly UiDrawList list;

    public Vector2 ToUi(float x, float y)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0), world);
        return new Vector2(v.X, v.Y);
    }

    public float Rotation => MathF.Atan2(world.M12, world.M11) * Mathf.Rad2Deg;

    /// <summary>Adds a quad for the local rectangle with the given texture coordinates (u0, v0 top-left).</summary>
    public void Quad(Graphic source, Rect r, Vector2 uvMin, Vector2 uvMax, Color color, object? texture)
    {
        list.AddQuad(new UiQuad
        {
            v0 = ToUi(r.xMin, r.yMin), v1 = ToUi(r.xMin, r.yMax), v2 = ToUi(r.xMax, r.yMax), v3 = ToUi(r.xMax, r.yMin),
            uv0 = new Vector2(uvMin.X, uvMax.Y), uv1 = uvMin, uv2 = new Vector2(uvMax.X, uvMin.Y), uv3 = uvMax,
            color = color, texture = texture, rotation = Rotation, source = source, clip = clip,
        });
    }

    /// <summary>Adds a general quadrilateral from local corners (bl, tl, tr, br order).</summary>
    public void Quad(Graphic source, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color color, object? texture)
    {
        list.AddQuad(new UiQuad
        {
            v0 = ToUi(p0.X, p0.Y), v1 = ToUi(p1.X, p1.Y), v2 = ToUi(p2.X, p2.Y), v3 = ToUi(p3.X, p3.Y),
            uv0 = t0, uv1 = t1, uv2 = t2, uv3 = t3,
            color = color, texture = texture, rotation = Rotation, source = source, clip = clip,
        });
    }
}

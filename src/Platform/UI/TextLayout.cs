using System.Numerics;
using System.Text;

namespace MotoPursuit.Platform;

/// <summary>One placed character: pen position of its cell's top-left corner in the text's local units (y-up).</summary>
public readonly record struct UiGlyph(int codepoint, float x, float y);

/// <summary>The laid-out glyphs of a <see cref="Text"/>; rebuilt only when the text, size, font or rectangle changes.</summary>
public sealed class TextLayout
{
    internal UiGlyph[] glyphs = new UiGlyph[32];
    internal int count;

    public ReadOnlySpan<UiGlyph> Glyphs => glyphs.AsSpan(0, count);
    /// <summary>The font size used (smaller than the text's size when best fit shrank it).</summary>
    public float fontSize { get; internal set; }
    public bool bold { get; internal set; }
    public int lineCount { get; internal set; }
    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 size { get; internal set; }
    /// <summary>Lines dropped because they did not fit the rectangle.</summary>
    public bool truncated { get; internal set; }
    /// <summary>Bumped at every rebuild (renderers may cache per version).</summary>
    public int version { get; internal set; }

    internal void Add(int cp, float x, float y)
    {
        if (count == glyphs.Length) Array.Resize(ref glyphs, glyphs.Length * 2);
        glyphs[count++] = new UiGlyph(cp, x, y);
    }
}

/*
 * Breaks a string into lines, places its glyphs in the rectangle and hands the result to the UI
 * draw list. Populate asks GetLayout, which returns the cached layout while its inputs match the
 * laid fields and otherwise calls Build. Build picks the font size and runs LayoutInto, which
 * calls NextLine once per line to count lines and again to place them. Positions stay in local
 * units; Populate supplies the axes that map them to UI space.
 */
using System.Numerics;
using System.Text;

namespace MotoPursuit.Platform;

/// <summary>
/// The order matters: LayoutInto reads the column as value % 3 and the row as value / 3.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

public enum TextEffect { None, Shadow, Outline }

/// <summary>
/// A label: any Unicode text (missing glyphs draw as '?'), nine alignments, wrapping or overflow, optional
/// best fit, bold, shadow or outline. Layout is cached until the text, size, font or rectangle changes.
/// </summary>
public sealed class Text : Graphic
{
    private string textValue = "";
    public int fontSize = 24;
    public bool bold;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;
    /// <summary>Shrinks the size (down to <see cref="resizeTextMinSize"/>) until the text fits.</summary>
    public bool resizeTextForBestFit;
    /// <summary>
    /// Best fit searches between these two limits and ignores fontSize. Build raises the minimum to
    /// at least 1 and the maximum to at least the minimum.
    /// </summary>
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    /// <summary>
    /// The effect settings and the colour are read at draw time, so changing them needs no new
    /// layout.
    /// </summary>
    public TextEffect effect;
    public Color effectColor = new(0, 0, 0, 0.5f);
    /// <summary>Shadow offset, or outline thickness (x), in local units.</summary>
    public Vector2 effectDistance = new(1.5f, -1.5f);

    [NonSerialized] private TextLayout? layout;
    /// <summary>
    /// These fields record the inputs of the cached layout. A new setting that affects layout must
    /// be added here, to the comparison and to the copy in GetLayout, or changes to it would show
    /// stale text.
    /// </summary>
    [NonSerialized] private string? laidText;
    [NonSerialized] private int laidSize, laidMin, laidMax, laidFontVersion = -1;
    [NonSerialized] private bool laidBold, laidBest;
    [NonSerialized] private TextAnchor laidAlign;
    [NonSerialized] private HorizontalWrapMode laidH;
    [NonSerialized] private VerticalWrapMode laidV;
    [NonSerialized] private float laidSpacing;
    [NonSerialized] private Vector2 laidRect;
    [NonSerialized] private IUiFont? laidFont;

    public Text() => raycastTarget = false;

    /// <summary>Setting the same characters again (a HUD rebuilding its number) keeps the cached layout.</summary>
    public string text
    {
        get => textValue;
        set
        {
            value ??= "";
            // Keeping the old string object for equal text lets GetLayout compare by reference
            // instead of by character.
            if (!string.Equals(value, textValue, StringComparison.Ordinal)) textValue = value;
        }
    }

    /// <summary>The current layout (rebuilt now if anything changed).</summary>
    public TextLayout GetLayout()
    {
        var ui = Runtime.Current?.FindSystem<UiSystem>();
        IUiFont font = ui?.font ?? ApproximateFont.Instance;
        int fontVersion = ui?.fontVersion ?? 0;
        Vector2 rectSize = rectTransform.rect.size;
        if (layout is not null && ReferenceEquals(laidText, textValue) && laidSize == fontSize && laidBold == bold
            && laidAlign == alignment && laidH == horizontalOverflow && laidV == verticalOverflow && laidSpacing == lineSpacing
            && laidBest == resizeTextForBestFit && laidMin == resizeTextMinSize && laidMax == resizeTextMaxSize
            && laidRect == rectSize && ReferenceEquals(laidFont, font) && laidFontVersion == fontVersion)
            return layout;
        // The same object is refilled, so a holder of an earlier result sees the new content and
        // can tell by its version.
        layout ??= new TextLayout();
        laidText = textValue; laidSize = fontSize; laidBold = bold; laidAlign = alignment; laidH = horizontalOverflow;
        laidV = verticalOverflow; laidSpacing = lineSpacing; laidBest = resizeTextForBestFit; laidMin = resizeTextMinSize;
        laidMax = resizeTextMaxSize; laidRect = rectSize; laidFont = font; laidFontVersion = fontVersion;
        Build(font, rectTransform.rect);
        return layout;
    }

    /// <summary>Size the text would take without a rectangle limiting it (one line per paragraph).</summary>
    public Vector2 GetPreferredSize(float maxWidth = float.PositiveInfinity)
    {
        IUiFont font = Runtime.Current?.FindSystem<UiSystem>()?.font ?? ApproximateFont.Instance;
        // A temporary layout leaves the cached one intact. It is measured at fontSize, even when
        // best fit is on.
        var tmp = new TextLayout();
        LayoutInto(tmp, font, fontSize, maxWidth, float.PositiveInfinity, new Rect(0, -1e6f, maxWidth, 1e6f), place: false);
        return tmp.size;
    }

    private void Build(IUiFont font, Rect r)
    {
        var l = layout!;
        float width = horizontalOverflow == HorizontalWrapMode.Wrap ? r.width : float.PositiveInfinity;
        float height = verticalOverflow == VerticalWrapMode.Truncate ? r.height : float.PositiveInfinity;
        int size = fontSize;
        if (resizeTextForBestFit)
        {
            // largest size whose layout fits the rectangle both ways
            int lo = Math.Max(1, resizeTextMinSize), hi = Math.Max(lo, resizeTextMaxSize);
            while (lo < hi)
            {
                // Rounding up keeps the search moving: with 10 and 11 left, mid is 11, so either
                // lo or hi changes, while rounding down would try 10 forever. If nothing fits, the
                // minimum size remains.
                int mid = (lo + hi + 1) / 2;
                LayoutInto(l, font, mid, width, float.PositiveInfinity, r, place: false);
                if (l.size.X <= r.width + 0.01f && l.size.Y <= r.height + 0.01f) lo = mid;
                else hi = mid - 1;
            }
            size = lo;
        }
        LayoutInto(l, font, size, width, height, r, place: true);
        l.version++;
    }

    /// <summary>
    /// Measures the text and, when place is true, also stores its glyphs. The glyph array is kept
    /// between runs and only count is reset.
    /// </summary>
    private void LayoutInto(TextLayout l, IUiFont font, float size, float maxWidth, float maxHeight, Rect r, bool place)
    {
        l.count = 0;
        l.fontSize = size;
        l.bold = bold;
        l.truncated = false;
        string s = textValue;
        float lineH = font.GetLineHeight(size) * lineSpacing;
        int lines = 0;
        float widest = 0f;
        // LowerCenter is 7: 7 % 3 gives 0.5 (centred) and 7 / 3 gives 1 (bottom).
        float hAlign = (int)alignment % 3 * 0.5f;
        float vAlign = (int)alignment / 3 * 0.5f;
        // count the lines first: vertical alignment needs the block's height
        int totalLines = 0;
        float totalWidest = 0f;
        for (int p = 0; p < s.Length;)
        {
            NextLine(s, p, font, size, maxWidth, out float w, out p);
            totalLines++;
            totalWidest = MathF.Max(totalWidest, w);
        }
        int fitLines = totalLines;
        if (float.IsFinite(maxHeight) && lineH > 0)
        {
            // Only whole lines are kept: a height of 100 with 30-unit lines keeps 3. The small
            // tolerance stops float error from dropping a line that just fits.
            fitLines = Math.Min(totalLines, (int)MathF.Floor((maxHeight + 0.01f) / lineH));
            if (fitLines < totalLines) l.truncated = true;
        }
        float blockH = fitLines * lineH;
        float top = r.yMax - (r.height - blockH) * vAlign;
        float glyphDrop = (lineH - size) * 0.5f; // centre the em box in the line
        int pos = 0;
        while (pos < s.Length && lines < fitLines)
        {
            int end = NextLine(s, pos, font, size, maxWidth, out float w, out int next);
            widest = MathF.Max(widest, w);
            if (place)
            {
                float x = r.xMin + (r.width - w) * hAlign;
                // Local y points up, so later lines subtract more.
                float y = top - lines * lineH - glyphDrop;
                for (int i = pos; i < end;)
                {
                    int cp = CodepointAt(s, i, out int len);
                    i += len;
                    if (cp == '\n' || cp == '\r') continue;
                    // Spaces move the pen but store no glyph.
                    if (cp != ' ') l.Add(cp, x, y);
                    x += font.GetAdvance(cp, size, bold);
                }
            }
            lines++;
            pos = next;
        }
        l.lineCount = lines;
        // A measuring run reports the whole text, a placing run just the lines it kept.
        l.size = new Vector2(place ? widest : totalWidest, (place ? lines : totalLines) * lineH);
    }

    // One line from start: returns its end (exclusive, trailing spaces trimmed), its width and where the next begins.
    private int NextLine(string s, int start, IUiFont font, float size, float maxWidth, out float width, out int next)
    {
        float x = 0f, widthAtBreak = 0f;
        int lastBreak = -1;
        int i = start;
        while (i < s.Length)
        {
            int cp = CodepointAt(s, i, out int len);
            // A line break is consumed with its line, so an empty line still counts, but a break
            // at the very end adds no further line.
            if (cp == '\n')
            {
                width = TrimmedWidth(s, start, i, font, size);
                next = i + 1;
                return TrimEnd(s, start, i);
            }
            float adv = font.GetAdvance(cp, size, bold);
            // A space never forces a wrap itself; it only marks where the line may end.
            if (cp == ' ') { lastBreak = i; widthAtBreak = x; }
            else if (x + adv > maxWidth + 0.01f && i > start)
            {
                // With 10-unit characters and a width of 80, "hello world" overflows at index 8,
                // returns to the space at 5, and gives width 50 with the next line at 6.
                if (lastBreak > start)
                {
                    width = widthAtBreak;
                    next = lastBreak + 1;
                    while (next < s.Length && s[next] == ' ') next++;
                    return TrimEnd(s, start, lastBreak);
                }
                // a word longer than the line breaks inside the word
                width = x;
                next = i;
                return i;
            }
            x += adv;
            i += len;
        }
        width = TrimmedWidth(s, start, s.Length, font, size);
        next = s.Length;
        return TrimEnd(s, start, s.Length);
    }

    private float TrimmedWidth(string s, int start, int end, IUiFont font, float size)
    {
        // Trailing spaces are left out so they don't shift centred or right-aligned lines.
        end = TrimEnd(s, start, end);
        float w = 0f;
        for (int i = start; i < end;)
        {
            int cp = CodepointAt(s, i, out int len);
            i += len;
            if (cp != '\r') w += font.GetAdvance(cp, size, bold);
        }
        return w;
    }

    private static int TrimEnd(string s, int start, int end)
    {
        while (end > start && (s[end - 1] == ' ' || s[end - 1] == '\r')) end--;
        return end;
    }

    private static int CodepointAt(string s, int i, out int length)
    {
        // A surrogate pair is read as one character of length 2, so callers must step by length.
        // An unpaired surrogate is returned as it is.
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(s[i], s[i + 1]);
        }
        length = 1;
        return s[i];
    }

    /// <summary>Decodes UTF-8 bytes (from a file or the network) into the label.</summary>
    public void SetUtf8(ReadOnlySpan<byte> utf8) => text = Encoding.UTF8.GetString(utf8);

    protected internal override void Populate(in UiDrawContext ctx)
    {
        Color c = WithAlpha(drawColor, ctx.alpha);
        if (c.a <= 0f || textValue.Length == 0) return;
        var l = GetLayout();
        if (l.count == 0) return;
        // Differences from the mapped origin give the local unit axes in UI space, so scale and
        // rotation apply without a new layout.
        Vector2 o = ctx.ToUi(0, 0);
        ctx.list.AddText(new UiTextRun
        {
            source = this, layout = l, origin = o, axisX = ctx.ToUi(1, 0) - o, axisY = ctx.ToUi(0, 1) - o,
            color = c, effect = effect, effectColor = WithAlpha(effectColor, ctx.alpha * tint.a), effectDistance = effectDistance,
            clip = ctx.clip,
        });
    }
}

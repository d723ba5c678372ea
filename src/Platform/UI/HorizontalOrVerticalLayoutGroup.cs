/*
 * Holds the single arrangement pass for rows and columns, where axis 0 runs along x and any other
 * value along y. ArrangeAlong measures the children, publishes the preferred size, lets Fit resize
 * the rectangle, then shares out the free space and places the children one after another.
 * Subclasses only choose the axis.
 */
using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>Children in a row or a column with spacing; optionally controls and expands their sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth, childControlHeight;
    public bool childForceExpandWidth, childForceExpandHeight;
    public bool reverseArrangement;

    protected void ArrangeAlong(int axis)
    {
        var kids = Children();
        int n = kids.Count;
        // main-axis sizes
        float total = 0f, flexTotal = 0f;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool controlCross = axis == 0 ? childControlHeight : childControlWidth;
        bool expandCross = axis == 0 ? childForceExpandHeight : childForceExpandWidth;
        float crossMax = 0f;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = PreferredOf(kids[i]);
            // The main axis adds sizes up while the cross axis needs just the largest child.
            total += axis == 0 ? p.X : p.Y;
            crossMax = MathF.Max(crossMax, axis == 0 ? p.Y : p.X);
            flexTotal += FlexibleOf(kids[i], axis);
        }
        float spacingTotal = Math.Max(0, n - 1) * spacing;
        var pad = padding;
        preferredSize = axis == 0
            ? new Vector2(total + spacingTotal + pad.horizontal, crossMax + pad.vertical)
            : new Vector2(crossMax + pad.horizontal, total + spacingTotal + pad.vertical);
        // Must come after preferredSize is set, which it reads, and before the rectangle is read,
        // which it may resize.
        Fit();
        Rect r = rectTransform.rect;
        float avail = (axis == 0 ? r.width - pad.horizontal : r.height - pad.vertical) - spacingTotal;
        float crossAvail = axis == 0 ? r.height - pad.vertical : r.width - pad.horizontal;
        // Negative when the children overflow; they then keep their preferred sizes and are not
        // shrunk.
        float free = avail - total;
        float extraEach = 0f;
        if (control && free > 0)
        {
            // The -1 is a marker that sends the placing loop to the weights, which win over
            // force-expand. With 60 free, weights 1 and 2 add 20 and 40; without weights, three
            // expanded children get 20 each. The marker is set only when flexTotal is positive, so
            // the division there is never by zero.
            if (flexTotal > 0) extraEach = -1f; // handed out by flexible weight
            else if (expand && n > 0) extraEach = free / n;
        }
        float used = total + (control && free > 0 ? free : 0f) + spacingTotal;
        float mainAlign = axis == 0 ? AlignX : AlignY;
        float crossAlign = axis == 0 ? AlignY : AlignX;
        float cursor = (axis == 0 ? r.width - pad.horizontal : r.height - pad.vertical) - used;
        // Overflowing content starts at the padding instead of moving in front of it.
        cursor = Math.Max(0f, cursor) * mainAlign;
        for (int k = 0; k < n; k++)
        {
            // Reversal swaps only who is placed first; the cursor still advances from the left or
            // top.
            var child = kids[reverseArrangement ? n - 1 - k : k];
            Vector2 p = PreferredOf(child);
            float main = axis == 0 ? p.X : p.Y;
            if (control && free > 0)
                main += extraEach >= 0 ? extraEach : free * FlexibleOf(child, axis) / flexTotal;
            float cross = axis == 0 ? p.Y : p.X;
            // Stretching across needs both the control and the expand flag; otherwise the child
            // keeps its preferred cross size.
            if (controlCross && expandCross) cross = crossAvail;
            float crossPos = (crossAvail - cross) * crossAlign;
            if (axis == 0) Place(child, pad.left + cursor, pad.top + crossPos, main, cross);
            else Place(child, pad.left + crossPos, pad.top + cursor, cross, main);
            cursor += main + spacing;
        }
    }
}

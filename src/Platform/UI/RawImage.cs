namespace MotoPursuit.Platform;

/// <summary>A whole texture (a <see cref="Sprite"/> or a renderer's texture) drawn with a sub-rectangle.</summary>
public sealed class RawImage : Graphic
{
    public object? texture;
    /// <summary>Part of the texture to show, with (0, 0) at its top-left and (1, 1) at its bottom-right.</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    protected internal override void Populate(in UiDrawContext ctx)
    {
        Color c = WithAlpha(drawColor, ctx.alpha);
        if (c.a <= 0f) return;
        ctx.Quad(this, rectTransform.rect, uvRect.min, uvRect.max, c, texture);
    }
}

namespace MotoPursuit.Platform;

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Resizes a layout group's rectangle to what its children need (scroll contents).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode horizontalFit, verticalFit;
}

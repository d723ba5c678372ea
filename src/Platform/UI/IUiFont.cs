namespace MotoPursuit.Platform;

/// <summary>Text metrics for layout. The window uses the renderer's font; headless code an approximation.</summary>
public interface IUiFont
{
    /// <summary>Horizontal pen advance of a character at a font size (both in the same units).</summary>
    float GetAdvance(int codepoint, float fontSize, bool bold);

    /// <summary>Distance between two lines' tops at a font size with line spacing 1.</summary>
    float GetLineHeight(float fontSize);
}

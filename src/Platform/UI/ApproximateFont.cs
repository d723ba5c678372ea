namespace MotoPursuit.Platform;

/// <summary>
/// Deterministic metrics close to a humanist sans-serif (DejaVu Sans): per-class widths, no kerning.
/// Headless layout and tests use it, so results do not depend on the machine's fonts.
/// </summary>
public sealed class ApproximateFont : IUiFont
{
    public static readonly ApproximateFont Instance = new();

    public float GetAdvance(int codepoint, float fontSize, bool bold)
    {
        float em = codepoint switch
        {
            ' ' => 0.32f,
            '\t' => 1.28f,
            'i' or 'l' or 'j' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' or 'I' => 0.28f,
            'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.38f,
            'm' or 'w' => 0.92f,
            'M' or 'W' => 0.95f,
            >= '0' and <= '9' => 0.64f,
            >= 'A' and <= 'Z' => 0.70f,
            >= 'a' and <= 'z' => 0.58f,
            < 32 => 0f,
            _ => 0.64f,
        };
        return em * fontSize * (bold ? 1.08f : 1f);
    }

    public float GetLineHeight(float fontSize) => fontSize * 1.2f;
}

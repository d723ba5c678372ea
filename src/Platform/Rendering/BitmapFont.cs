/*
 * Turns characters into set or unset pixels from a table of small bitmaps, and works out how much
 * room a text needs. Build runs once, when the class is first used, and packs the drawn patterns
 * into one byte per row; IsSet and HasGlyph then only look things up in that table. Nothing here
 * paints: a caller takes the size from Measure, walks the characters itself and asks IsSet for
 * each font pixel. Measure works from character counts and the constants alone, so a caller must
 * advance by the same spacings for its drawing to fit the measured size.
 */
namespace MotoPursuit.Platform;

/// <summary>
/// A built-in 5×7 pixel font: digits, capital letters (lower case is drawn as capitals) and common symbols.
/// Characters it lacks are drawn as '?'. Used to paint race numbers and signs into generated textures.
/// </summary>
public static class BitmapFont
{
    /// <summary>
    /// Each row is stored in one byte, so a width above 8 would lose its leftmost columns. The
    /// patterns in Build must have at least this many columns.
    /// </summary>
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;
    /// <summary>Empty columns between glyphs and empty rows between lines, in font pixels.</summary>
    public const int Spacing = 1;
    /// <summary>
    /// Measure puts this gap between lines, so a new line starts every 7 + 2 = 9 font rows; Spacing
    /// enters only the width.
    /// </summary>
    public const int LineSpacing = 2;

    private static readonly Dictionary<char, byte[]> Glyphs = Build();

    /// <summary>
    /// False means IsSet would draw the character as '?'. 'a' gives true through 'A'; '\n' gives
    /// false.
    /// </summary>
    public static bool HasGlyph(char c) => Glyphs.ContainsKey(char.ToUpperInvariant(c));

    /// <summary>Whether font pixel (x, y) of a character is set; y = 0 is the top row.</summary>
    public static bool IsSet(char c, int x, int y)
    {
        // The cast to uint turns a negative coordinate into a huge number, so one comparison
        // rejects both ends. Column 5, the gap after a glyph, simply reads as unset.
        if ((uint)x >= GlyphWidth || (uint)y >= GlyphHeight) return false;
        // The fallback needs '?' to stay in the table; without it an unknown character would throw
        // here.
        if (!Glyphs.TryGetValue(char.ToUpperInvariant(c), out var rows)) rows = Glyphs['?'];
        // The leftmost column is the highest of the five bits: x = 0 tests 16, x = 4 tests 1.
        // Build must pack in the same order, or glyphs come out mirrored.
        return (rows[y] & (1 << (GlyphWidth - 1 - x))) != 0;
    }

    /// <summary>Size in texture pixels of text drawn at the given scale ('\n' starts a new line).</summary>
    public static (int width, int height) Measure(string text, int scale)
    {
        // Splitting an empty string still yields one line, which would give a height of 7 rows.
        if (text.Length == 0) return (0, 0);
        var lines = text.Split('\n');
        int longest = lines.Max(l => l.Length);
        // The last glyph has no gap after it, hence the subtraction. "AB\nC" at scale 2: 2 * 6 - 1
        // = 11 wide and 2 * 9 - 2 = 16 high, so (22, 32).
        int width = longest == 0 ? 0 : longest * (GlyphWidth + Spacing) - Spacing;
        int height = lines.Length * (GlyphHeight + LineSpacing) - LineSpacing;
        return (width * scale, height * scale);
    }

    private static Dictionary<char, byte[]> Build()
    {
        // Each glyph: seven rows of five columns, '#' = set.
        var source = new (char, string)[]
        {
            ('0', ".###. #...# #..## #.#.# ##..# #...# .###."),
            ('1', "..#.. .##.. ..#.. ..#.. ..#.. ..#.. .###."),
            ('2', ".###. #...# ....# ...#. ..#.. .#... #####"),
            ('3', "##### ...#. ..#.. ...#. ....# #...# .###."),
            ('4', "...#. ..##. .#.#. #..#. ##### ...#. ...#."),
            ('5', "##### #.... ####. ....# ....# #...# .###."),
            ('6', "..##. .#... #.... ####. #...# #...# .###."),
            ('7', "##### ....# ...#. ..#.. .#... .#... .#..."),
            ('8', ".###. #...# #...# .###. #...# #...# .###."),
            ('9', ".###. #...# #...# .#### ....# ...#. .##.."),
            ('A', ".###. #...# #...# ##### #...# #...# #...#"),
            ('B', "####. #...# #...# ####. #...# #...# ####."),
            ('C', ".###. #...# #.... #.... #.... #...# .###."),
            ('D', "###.. #..#. #...# #...# #...# #..#. ###.."),
            ('E', "##### #.... #.... ####. #.... #.... #####"),
            ('F', "##### #.... #.... ####. #.... #.... #...."),
            ('G', ".###. #...# #.... #.### #...# #...# .####"),
            ('H', "#...# #...# #...# ##### #...# #...# #...#"),
            ('I', ".###. ..#.. ..#.. ..#.. ..#.. ..#.. .###."),
            ('J', "..### ...#. ...#. ...#. ...#. #..#. .##.."),
            ('K', "#...# #..#. #.#.. ##... #.#.. #..#. #...#"),
            ('L', "#.... #.... #.... #.... #.... #.... #####"),
            ('M', "#...# ##.## #.#.# #.#.# #...# #...# #...#"),
            ('N', "#...# #...# ##..# #.#.# #..## #...# #...#"),
            ('O', ".###. #...# #...# #...# #...# #...# .###."),
            ('P', "####. #...# #...# ####. #.... #.... #...."),
            ('Q', ".###. #...# #...# #...# #.#.# #..#. .##.#"),
            ('R', "####. #...# #...# ####. #.#.. #..#. #...#"),
            ('S', ".#### #.... #.... .###. ....# ....# ####."),
            ('T', "##### ..#.. ..#.. ..#.. ..#.. ..#.. ..#.."),
            ('U', "#...# #...# #...# #...# #...# #...# .###."),
            ('V', "#...# #...# #...# #...# #...# .#.#. ..#.."),
            ('W', "#...# #...# #...# #.#.# #.#.# #.#.# .#.#."),
            ('X', "#...# #...# .#.#. ..#.. .#.#. #...# #...#"),
            ('Y', "#...# #...# .#.#. ..#.. ..#.. ..#.. ..#.."),
            ('Z', "##### ....# ...#. ..#.. .#... #.... #####"),
            (' ', "..... ..... ..... ..... ..... ..... ....."),
            ('-', "..... ..... ..... .###. ..... ..... ....."),
            ('+', "..... ..#.. ..#.. ##### ..#.. ..#.. ....."),
            ('.', "..... ..... ..... ..... ..... .##.. .##.."),
            (',', "..... ..... ..... ..... .##.. ..#.. .#..."),
            (':', "..... .##.. .##.. ..... .##.. .##.. ....."),
            ('!', "..#.. ..#.. ..#.. ..#.. ..#.. ..... ..#.."),
            ('?', ".###. #...# ....# ...#. ..#.. ..... ..#.."),
            ('/', "..... ....# ...#. ..#.. .#... #.... ....."),
            ('%', "##... ##..# ...#. ..#.. .#... #..## ...##"),
            ('#', ".#.#. .#.#. ##### .#.#. ##### .#.#. .#.#."),
            ('\'', "..#.. ..#.. .#... ..... ..... ..... ....."),
            ('(', "...#. ..#.. .#... .#... .#... ..#.. ...#."),
            (')', ".#... ..#.. ...#. ...#. ...#. ..#.. .#..."),
            ('*', "..... ..#.. #.#.# .###. #.#.# ..#.. ....."),
            ('=', "..... ..... ##### ..... ##### ..... ....."),
            ('$', "..#.. .#### #.#.. .###. ..#.# ####. ..#.."),
            ('<', "...#. ..#.. .#... #.... .#... ..#.. ...#."),
            ('>', ".#... ..#.. ...#. ....# ...#. ..#.. .#..."),
            ('_', "..... ..... ..... ..... ..... ..... #####"),
        };
        var glyphs = new Dictionary<char, byte[]>();
        foreach (var (c, pattern) in source)
        {
            // Exactly one space must separate rows: a doubled space makes an empty row, and
            // indexing into it throws.
            var rows = pattern.Split(' ');
            var bits = new byte[GlyphHeight];
            // The second row of '1', ".##..", sets bits 8 and 4 and is stored as 12.
            for (int y = 0; y < GlyphHeight; y++)
                for (int x = 0; x < GlyphWidth; x++)
                    if (rows[y][x] == '#') bits[y] |= (byte)(1 << (GlyphWidth - 1 - x));
            // A character listed twice keeps its later pattern, without an error.
            glyphs[c] = bits;
        }
        return glyphs;
    }
}

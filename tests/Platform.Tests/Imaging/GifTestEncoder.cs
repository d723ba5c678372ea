namespace MotoPursuit.Platform.Tests.UI;

/// <summary>How the test encoder manages its LZW table.</summary>
internal sealed record GifLzwOptions
{
    /// <summary>Start the stream with a clear code (encoders may leave it out).</summary>
    public bool initialClear { get; init; } = true;

    /// <summary>Send a clear code when the table reaches 4096 entries; false keeps coding with the full table.</summary>
    public bool clearWhenFull { get; init; } = true;

    /// <summary>When above 0, also send a clear code after this many codes since the last clear.</summary>
    public int clearEveryCodes { get; init; }
}

/// <summary>What the LZW encoder did, so a test can prove its file exercises the case it is about.</summary>
internal sealed class GifLzwStats
{
    public int largestCodeSize;
    public int clearCodes;
    /// <summary>Codes sent while the table was full and no clear had been sent.</summary>
    public int codesWithFullTable;
}

internal sealed class GifTestFrame
{
    public int left, top, width, height;
    /// <summary>Colour indices, row-major, top row first (the encoder interlaces them itself).</summary>
    public byte[] indices = [];
    public Color32[]? localPalette;
    public bool writeControl = true;
    public int? transparentIndex;
    public GifDisposal disposal;
    public int delay;
    public bool interlaced;
    public int? minCodeSize;
    public GifLzwOptions lzw = new();
    /// <summary>When set, written as the image data instead of compressing <see cref="indices"/>.</summary>
    public byte[]? rawData;
    /// <summary>Filled by <see cref="GifTestEncoder.Encode"/>.</summary>
    public GifLzwStats stats = new();

    public static GifTestFrame Full(int width, int height, byte[] indices) => new() { width = width, height = height, indices = indices };
}

/// <summary>A small GIF89a writer for building test files, written straight from the format.</summary>
internal sealed class GifTestEncoder
{
    public int width, height;
    public string version = "GIF89a";
    public Color32[]? globalPalette;
    public bool writeTrailer = true;
    /// <summary>Adds a NETSCAPE loop, a comment and a plain-text extension around the frames.</summary>
    public bool writeOtherExtensions;
    /// <summary>Payload bytes per image data sub-block (the format allows 1..255).</summary>
    public int subBlockSize = 255;
    public readonly List<GifTestFrame> frames = new();
    /// <summary>Byte offset of each frame's image descriptor in the last encoded file.</summary>
    public readonly List<int> frameOffsets = new();

    public GifTestEncoder(int width, int height, Color32[]? globalPalette)
    {
        this.width = width;
        this.height = height;
        this.globalPalette = globalPalette;
    }

    public GifTestEncoder Add(GifTestFrame frame)
    {
        frames.Add(frame);
        return this;
    }

    public byte[] Encode()
    {
        var o = new List<byte>();
        frameOffsets.Clear();
        o.AddRange(System.Text.Encoding.ASCII.GetBytes(version));
        U16(o, width);
        U16(o, height);
        int globalBits = globalPalette == null ? 0 : TableBits(globalPalette.Length);
        o.Add((byte)(globalPalette == null ? 0 : 0x80 | 0x70 | (globalBits - 1)));
        o.Add(0); // background index
        o.Add(0); // aspect ratio
        if (globalPalette != null) WriteTable(o, globalPalette, globalBits);
        if (writeOtherExtensions)
        {
            o.AddRange([0x21, 0xFF, 11, .. "NETSCAPE2.0"u8, 3, 1, 0, 0, 0]);
            Comment(o, "made by the test encoder");
        }

        foreach (var frame in frames)
        {
            if (frame.writeControl)
            {
                byte packed = (byte)(((int)frame.disposal & 7) << 2 | (frame.transparentIndex.HasValue ? 1 : 0));
                o.AddRange([0x21, 0xF9, 4, packed]);
                U16(o, frame.delay);
                o.Add((byte)(frame.transparentIndex ?? 0));
                o.Add(0);
            }
            if (writeOtherExtensions)
            {
                Comment(o, "between the control block and its image");
                // Plain text: 12-byte header, then the text as sub-blocks.
                o.AddRange([0x21, 0x01, 12, 0, 0, 0, 0, 8, 0, 8, 0, 8, 8, 1, 0, 5, .. "hello"u8, 0]);
            }
            frameOffsets.Add(o.Count);
            o.Add(0x2C);
            U16(o, frame.left);
            U16(o, frame.top);
            U16(o, frame.width);
            U16(o, frame.height);
            int localBits = frame.localPalette == null ? 0 : TableBits(frame.localPalette.Length);
            o.Add((byte)((frame.localPalette == null ? 0 : 0x80 | (localBits - 1)) | (frame.interlaced ? 0x40 : 0)));
            if (frame.localPalette != null) WriteTable(o, frame.localPalette, localBits);

            int minCodeSize = frame.minCodeSize ?? Math.Max(2, frame.localPalette != null ? localBits : globalBits);
            o.Add((byte)minCodeSize);
            byte[] stored = frame.interlaced ? Interlace(frame.indices, frame.width, frame.height) : frame.indices;
            byte[] compressed = frame.rawData ?? Compress(stored, minCodeSize, frame.lzw, frame.stats);
            for (int i = 0; i < compressed.Length; i += subBlockSize)
            {
                int n = Math.Min(subBlockSize, compressed.Length - i);
                o.Add((byte)n);
                o.AddRange(compressed.AsSpan(i, n));
            }
            o.Add(0);
        }
        if (writeTrailer) o.Add(0x3B);
        return o.ToArray();
    }

    private static void U16(List<byte> o, int value)
    {
        o.Add((byte)value);
        o.Add((byte)(value >> 8));
    }

    private static void Comment(List<byte> o, string text)
    {
        o.AddRange([0x21, 0xFE, (byte)text.Length, .. System.Text.Encoding.ASCII.GetBytes(text), 0]);
    }

    /// <summary>Bits of the colour table size field: the table holds 2^bits entries, 1 ≤ bits ≤ 8.</summary>
    private static int TableBits(int colours)
    {
        int bits = 1;
        while (1 << bits < colours) bits++;
        return bits;
    }

    private static void WriteTable(List<byte> o, Color32[] palette, int bits)
    {
        for (int i = 0; i < 1 << bits; i++)
        {
            Color32 c = i < palette.Length ? palette[i] : default;
            o.AddRange([c.r, c.g, c.b]);
        }
    }

    /// <summary>Reorders rows into the four interlace passes: 0,8,16…, 4,12…, 2,6…, 1,3….</summary>
    public static byte[] Interlace(byte[] indices, int width, int height)
    {
        var stored = new List<byte>(indices.Length);
        foreach (var (start, step) in new[] { (0, 8), (4, 8), (2, 4), (1, 2) })
            for (int y = start; y < height; y += step)
                stored.AddRange(indices.AsSpan(y * width, width));
        return stored.ToArray();
    }

    public static byte[] Compress(byte[] indices, int minCodeSize, GifLzwOptions options, GifLzwStats stats)
    {
        var bits = new BitWriter();
        int clear = 1 << minCodeSize, end = clear + 1;
        var table = new Dictionary<int, int>();
        int next = clear + 2, codeSize = minCodeSize + 1, codesSinceClear = 0;

        void Send(int code)
        {
            bits.Write(code, codeSize);
            stats.largestCodeSize = Math.Max(stats.largestCodeSize, codeSize);
            if (code == clear) stats.clearCodes++;
            else if (next == 4096) stats.codesWithFullTable++;
        }
        void Reset()
        {
            Send(clear);
            table.Clear();
            next = clear + 2;
            codeSize = minCodeSize + 1;
            codesSinceClear = 0;
        }

        if (options.initialClear) Send(clear);
        if (indices.Length > 0)
        {
            int current = indices[0];
            for (int i = 1; i < indices.Length; i++)
            {
                byte k = indices[i];
                if (table.TryGetValue(current << 8 | k, out int longer))
                {
                    current = longer;
                    continue;
                }
                Send(current);
                codesSinceClear++;
                if (next < 4096)
                {
                    table[current << 8 | k] = next++;
                    // The decoder adds this entry one code later, so it widens when next exceeds the size.
                    if (next > 1 << codeSize && codeSize < 12) codeSize++;
                }
                if ((next == 4096 && options.clearWhenFull)
                    || (options.clearEveryCodes > 0 && codesSinceClear >= options.clearEveryCodes)) Reset();
                current = k;
            }
            Send(current);
        }
        Send(end);
        return bits.ToArray();
    }

    private sealed class BitWriter
    {
        private readonly List<byte> bytes = new();
        private int buffer, count;

        public void Write(int code, int size)
        {
            buffer |= code << count;
            count += size;
            while (count >= 8)
            {
                bytes.Add((byte)buffer);
                buffer >>= 8;
                count -= 8;
            }
        }

        public byte[] ToArray()
        {
            var result = new List<byte>(bytes);
            if (count > 0) result.Add((byte)buffer);
            return result.ToArray();
        }
    }
}

/// <summary>Pictures and palettes for the GIF tests.</summary>
internal static class GifTestImages
{
    public static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255),
        Blue = new(0, 0, 255, 255), White = new(255, 255, 255, 255), Yellow = new(255, 255, 0, 255),
        Transparent = default;

    /// <summary>A palette of distinct opaque colours.</summary>
    public static Color32[] Palette(int colours)
    {
        var palette = new Color32[colours];
        for (int i = 0; i < colours; i++) palette[i] = new((byte)i, (byte)(255 - i), (byte)(i * 7), 255);
        return palette;
    }

    public static byte[] Noise(int width, int height, int colours, int seed)
    {
        var random = new Random(seed);
        var indices = new byte[width * height];
        for (int i = 0; i < indices.Length; i++) indices[i] = (byte)random.Next(colours);
        return indices;
    }

    /// <summary>The canvas a frame covering the whole image must decode to.</summary>
    public static Color32[] Colours(byte[] indices, Color32[] palette) => indices.Select(i => palette[i]).ToArray();
}

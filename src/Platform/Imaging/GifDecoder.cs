using System.Buffers.Binary;

namespace MotoPursuit.Platform;

/// <summary>
/// Decodes GIF87a/GIF89a files into frames (each kept as the change it makes; see <see cref="GifImage"/>).
/// Bad input never throws: a file that cannot be used yields null, a file that breaks off keeps the frames
/// decoded before the break, and either case logs one warning line naming the source and the reason.
/// Memory follows the pixels the file's data really decodes to, never its size fields, and is capped.
/// </summary>
public static class GifDecoder
{
    // Guards against a corrupt size field asking for gigabytes.
    private const int MaxCanvasPixels = 4096 * 4096;
    /// <summary>Decoded pixels kept over all frames (a byte each): room for two full 4096² frames.</summary>
    internal const long MaxStoredPixels = 2L * MaxCanvasPixels;

    public static GifImage? Load(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Warn(path, "file not found");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException or System.Security.SecurityException)
        {
            Warn(path, $"cannot be read ({e.Message})");
            return null;
        }
        return Decode(data, path);
    }

    /// <param name="source">Names the data in the log line (a path or an asset name).</param>
    public static GifImage? Decode(ReadOnlySpan<byte> data, string source = "data")
    {
        var session = new Session();
        GifImage? image = session.Run(data);
        if (image == null) Warn(source, session.problem ?? "no image frames");
        else if (session.problem != null)
            Warn(source, $"{session.problem}; kept {image.frames.Count} frame(s)");
        return image;
    }

    private static void Warn(string source, string reason) => Log.Warning($"GIF {source}: {reason}");

    /// <summary>State of one decode: the frames so far, the pending control extension and the reusable buffers.</summary>
    private sealed class Session
    {
        /// <summary>The first thing that went wrong; only this one is logged.</summary>
        public string? problem;

        private readonly List<GifFrame> frames = new();
        private readonly Lzw lzw = new();
        private int width, height;
        private long storedPixels;
        private Color32[]? globalPalette;
        private byte[] imageData = new byte[4096];
        private byte[] indices = new byte[4096];

        // From the graphic control extension; it applies to the next image only.
        private int delay, transparentIndex = -1;
        private GifDisposal disposal;

        private void Fail(string reason) => problem ??= reason;

        public GifImage? Run(ReadOnlySpan<byte> data)
        {
            var reader = new Reader(data);
            if (!reader.TryTake(6, out var signature)
                || !(signature.SequenceEqual("GIF89a"u8) || signature.SequenceEqual("GIF87a"u8)))
            {
                Fail("not a GIF file (bad signature)");
                return null;
            }
            if (!reader.TryTake(7, out var screen))
            {
                Fail("truncated header");
                return null;
            }
            width = BinaryPrimitives.ReadUInt16LittleEndian(screen);
            height = BinaryPrimitives.ReadUInt16LittleEndian(screen[2..]);
            if (width == 0 || height == 0 || (long)width * height > MaxCanvasPixels)
            {
                Fail($"unusable logical screen size {width}x{height}");
                return null;
            }
            if ((screen[4] & 0x80) != 0)
            {
                if (!reader.TryTake(3 << ((screen[4] & 7) + 1), out var table))
                {
                    Fail("truncated global colour table");
                    return null;
                }
                globalPalette = Palette(table);
            }
            ReadBlocks(ref reader);
            return frames.Count == 0 ? null : new GifImage(width, height, frames);
        }

        /// <summary>Reads blocks up to the trailer, the end of the data (a missing trailer is fine) or a fault.</summary>
        private void ReadBlocks(ref Reader reader)
        {
            while (reader.TryByte(out byte introducer))
            {
                switch (introducer)
                {
                    case 0x3B:
                        return;
                    case 0x21:
                        if (!ReadExtension(ref reader)) return;
                        break;
                    case 0x2C:
                        if (!ReadImage(ref reader)) return;
                        break;
                    default:
                        Fail($"unexpected block 0x{introducer:X2} at byte {reader.position - 1}");
                        return;
                }
            }
        }

        private bool ReadExtension(ref Reader reader)
        {
            if (!reader.TryByte(out byte label))
            {
                Fail("data truncated in an extension block");
                return false;
            }
            int start = reader.position;
            if (!reader.TrySkipSubBlocks())
            {
                Fail("data truncated in an extension block");
                return false;
            }
            // Graphic control: block size 4, packed fields, delay, transparent index. Other extensions
            // (comment, plain text, application loops) do not change the decoded pixels.
            if (label == 0xF9 && reader.data[start] >= 4)
            {
                ReadOnlySpan<byte> block = reader.data.Slice(start + 1, 4);
                int method = (block[0] >> 2) & 7;
                disposal = method <= 3 ? (GifDisposal)method : GifDisposal.Unspecified; // 4..7 are reserved
                delay = BinaryPrimitives.ReadUInt16LittleEndian(block[1..]);
                transparentIndex = (block[0] & 1) != 0 ? block[3] : -1;
            }
            return true;
        }

        private bool ReadImage(ref Reader reader)
        {
            int number = frames.Count + 1;
            if (!reader.TryTake(9, out var descriptor))
            {
                Fail($"data truncated in frame {number}");
                return false;
            }
            int left = BinaryPrimitives.ReadUInt16LittleEndian(descriptor);
            int top = BinaryPrimitives.ReadUInt16LittleEndian(descriptor[2..]);
            int frameWidth = BinaryPrimitives.ReadUInt16LittleEndian(descriptor[4..]);
            int frameHeight = BinaryPrimitives.ReadUInt16LittleEndian(descriptor[6..]);
            byte packed = descriptor[8];
            bool interlaced = (packed & 0x40) != 0;
            Color32[]? palette = globalPalette;
            if ((packed & 0x80) != 0)
            {
                if (!reader.TryTake(3 << ((packed & 7) + 1), out var table))
                {
                    Fail($"data truncated in frame {number}");
                    return false;
                }
                palette = Palette(table);
            }
            if (!reader.TryByte(out byte minCodeSize) || !reader.TryGatherSubBlocks(ref imageData, out int dataLength))
            {
                Fail($"data truncated in frame {number}");
                return false;
            }
            if ((long)frameWidth * frameHeight > MaxCanvasPixels)
            {
                Fail($"frame {number} is too large ({frameWidth}x{frameHeight})");
                return false;
            }
            int pixelCount = frameWidth * frameHeight;
            // The format allows 1 (two-colour images) to 8; the reference decoders accept 1.
            if (minCodeSize < 1 || minCodeSize > 8)
            {
                Fail($"frame {number} has LZW code size {minCodeSize}");
                return false;
            }

            int decoded = lzw.Decode(imageData.AsSpan(0, dataLength), minCodeSize, ref indices, pixelCount);
            if (decoded < 0)
            {
                Fail($"frame {number} has an invalid LZW code");
                return false;
            }
            if (storedPixels + decoded > MaxStoredPixels)
            {
                Fail("too many frames");
                return false;
            }
            if (decoded < pixelCount) Fail($"frame {number} has image data for {decoded} of {pixelCount} pixels");

            storedPixels += decoded;
            frames.Add(new GifFrame(indices[..decoded], palette ?? NoPalette, transparentIndex, interlaced, delay,
                left, top, frameWidth, frameHeight, disposal));
            delay = 0;
            transparentIndex = -1;
            disposal = GifDisposal.Unspecified;
            return true;
        }
    }

    private static readonly Color32[] NoPalette = [];

    /// <summary>The table's colours; indices past its end show as opaque black (see <see cref="GifFrame"/>).</summary>
    private static Color32[] Palette(ReadOnlySpan<byte> rgb)
    {
        var palette = new Color32[rgb.Length / 3];
        for (int i = 0; i < palette.Length; i++) palette[i] = new(rgb[3 * i], rgb[3 * i + 1], rgb[3 * i + 2], 255);
        return palette;
    }

    /// <summary>Bounds-checked forward reading of the file.</summary>
    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        public readonly ReadOnlySpan<byte> data = data;
        public int position;

        public bool TryByte(out byte value)
        {
            if (position >= data.Length) { value = 0; return false; }
            value = data[position++];
            return true;
        }

        public bool TryTake(int count, out ReadOnlySpan<byte> bytes)
        {
            if (data.Length - position < count) { bytes = default; return false; }
            bytes = data.Slice(position, count);
            position += count;
            return true;
        }

        /// <summary>Skips length-prefixed sub-blocks up to and including the zero-length terminator.</summary>
        public bool TrySkipSubBlocks()
        {
            while (TryByte(out byte length))
            {
                if (length == 0) return true;
                if (!TryTake(length, out _)) return false;
            }
            return false;
        }

        /// <summary>Concatenates the sub-blocks' payload into <paramref name="buffer"/> (grown as needed).</summary>
        public bool TryGatherSubBlocks(ref byte[] buffer, out int length)
        {
            length = 0;
            while (TryByte(out byte blockLength))
            {
                if (blockLength == 0) return true;
                if (!TryTake(blockLength, out var block)) return false;
                if (length + blockLength > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + blockLength));
                block.CopyTo(buffer.AsSpan(length));
                length += blockLength;
            }
            return false;
        }
    }

    /// <summary>Variable-length LZW as GIF uses it, with tables kept across the frames of one file.</summary>
    private sealed class Lzw
    {
        private const int MaxCodes = 4096;
        private readonly short[] prefix = new short[MaxCodes];
        private readonly byte[] suffix = new byte[MaxCodes];
        private readonly byte[] first = new byte[MaxCodes];
        private readonly ushort[] length = new ushort[MaxCodes];

        /// <summary>
        /// Decodes up to <paramref name="limit"/> indices into <paramref name="output"/> (grown as the data
        /// really yields them, so a lying size field costs nothing), stopping at the end code or the end of
        /// the data. Returns the number of indices written, or -1 for a code that names no table entry.
        /// </summary>
        public int Decode(ReadOnlySpan<byte> data, int minCodeSize, ref byte[] output, int limit)
        {
            int clear = 1 << minCodeSize, end = clear + 1;
            for (int i = 0; i < clear; i++)
            {
                prefix[i] = -1;
                suffix[i] = first[i] = (byte)i;
                length[i] = 1;
            }
            int next = clear + 2, codeSize = minCodeSize + 1, previous = -1;
            uint bits = 0;
            int bitCount = 0, position = 0, written = 0;
            while (written < limit)
            {
                while (bitCount < codeSize)
                {
                    if (position >= data.Length) return written;
                    bits |= (uint)data[position++] << bitCount;
                    bitCount += 8;
                }
                int code = (int)(bits & ((1u << codeSize) - 1));
                bits >>= codeSize;
                bitCount -= codeSize;

                if (code == clear)
                {
                    next = clear + 2;
                    codeSize = minCodeSize + 1;
                    previous = -1;
                    continue;
                }
                if (code == end) break;
                if (previous < 0)
                {
                    if (code > clear) return -1;
                    Reserve(ref output, written + 1, limit);
                    output[written++] = (byte)code;
                    previous = code;
                }
                else
                {
                    if (code > next) return -1;
                    // A full table stays as it is until the encoder sends a clear code.
                    if (next < MaxCodes)
                    {
                        prefix[next] = (short)previous;
                        suffix[next] = first[code == next ? previous : code];
                        first[next] = first[previous];
                        length[next] = (ushort)(length[previous] + 1);
                        next++;
                    }
                    Reserve(ref output, written + length[code], limit);
                    written = WriteString(code, output.AsSpan(0, limit < output.Length ? limit : output.Length), written);
                    previous = code;
                }
                // Codes widen once the next entry would not fit: after the first code already at code size 1,
                // whose clear and end codes fill the starting width.
                if (next >= 1 << codeSize && codeSize < 12) codeSize++;
            }
            return written;
        }

        private static void Reserve(ref byte[] output, int needed, int limit)
        {
            needed = Math.Min(needed, limit);
            if (needed > output.Length) Array.Resize(ref output, (int)Math.Min(limit, Math.Max((long)output.Length * 2, needed)));
        }

        /// <summary>Writes the string of <paramref name="code"/> back to front; a tail past the output is dropped.</summary>
        private int WriteString(int code, Span<byte> output, int written)
        {
            int stringEnd = written + length[code];
            for (int at = stringEnd - 1; code >= 0; at--, code = prefix[code])
                if (at < output.Length) output[at] = suffix[code];
            return Math.Min(stringEnd, output.Length);
        }
    }
}

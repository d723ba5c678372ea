/*
 * Turns an array of colours into PNG bytes and back, entirely in memory. Encoding lays the rows
 * out with a filter byte in front of each, compresses them as one zlib stream and wraps the result
 * in length-and-checksum framed chunks. Decoding first walks and checks the chunks up to the end
 * marker, gathering the compressed data, then inflates it and undoes the row filters from top to
 * bottom. Both directions share one checksum routine, whose table is built once when the type is
 * initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace MotoPursuit.Platform;

/// <summary>
/// PNG for pictures a game keeps on disk (caches of drawn pictures): written as 8-bit RGBA, read back in that
/// form only (any filter). Anything else — another colour type, interlacing, a bad checksum, a short file — reads as null,
/// so the caller draws the picture again.
/// </summary>
public static class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>PNG bytes of <paramref name="pixels"/>, rows top first.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height) throw new ArgumentException($"{pixels.Length} pixels do not make a {width}×{height} picture");
        // Each row takes one filter byte plus four bytes per pixel, so a 2×3 picture needs 3 × (1
        // + 8) = 27 bytes.
        var raw = new byte[height * (1 + width * 4)];
        int o = 0;
        for (int y = 0; y < height; y++)
        {
            raw[o++] = 0; // no filter
            for (int x = 0; x < width; x++)
            {
                var c = pixels[y * width + x];
                raw[o++] = c.r; raw[o++] = c.g; raw[o++] = c.b; raw[o++] = c.a;
            }
        }
        using var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, because closing it writes the
        // last block and the zlib trailer; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write(Signature);
        // The last three bytes stay 0, meaning deflate, standard filters and no interlacing, which
        // Decode insists on.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>The picture in <paramref name="png"/>, rows top first; null when it is not a whole 8-bit RGBA PNG.</summary>
    public static (int width, int height, Color32[] pixels)? Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature)) return null;
        int at = Signature.Length, width = 0, height = 0;
        using var data = new MemoryStream();
        bool header = false, end = false;
        while (!end)
        {
            // A chunk with an empty body still takes 12 bytes: length, type and checksum, 4 each.
            if (png.Length - at < 12) return null;
            int length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            // Subtracting from the remaining size, rather than adding to the offset, keeps a huge
            // length from overflowing.
            if (length < 0 || png.Length - at - 12 < length) return null;
            var typeAndBody = png.Slice(at + 4, 4 + length);
            // The checksum covers the type and body but not the length field.
            if (BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + length)..]) != Crc(typeAndBody)) return null;
            string type = System.Text.Encoding.ASCII.GetString(typeAndBody[..4]);
            var body = typeAndBody[4..];
            // Chunks of other types are skipped once their checksum has passed.
            switch (type)
            {
                case "IHDR":
                    if (length != 13) return null;
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    // 8-bit RGBA, deflate, standard filters, not interlaced
                    if (body[8] != 8 || body[9] != 6 || body[10] != 0 || body[11] != 0 || body[12] != 0) return null;
                    // The product is taken as long so it cannot wrap, and the limit of 16,777,216
                    // pixels keeps the int buffer sizes below in range.
                    if (width <= 0 || height <= 0 || (long)width * height > 4096 * 4096) return null;
                    header = true;
                    break;
                case "IDAT":
                    if (!header) return null;
                    // The compressed stream may be split over several chunks, so the bodies are
                    // joined before inflating.
                    data.Write(body);
                    break;
                case "IEND":
                    end = true;
                    break;
            }
            at += 12 + length;
        }
        if (!header) return null;

        int stride = width * 4;
        var raw = new byte[height * (stride + 1)];
        try
        {
            // Writing left the position at the end.
            data.Position = 0;
            using var z = new ZLibStream(data, CompressionMode.Decompress);
            // One Read may return less than asked, so reading repeats until raw is full or the
            // stream ends.
            int read = 0, n;
            while (read < raw.Length && (n = z.Read(raw, read, raw.Length - read)) > 0) read += n;
            if (read != raw.Length) return null;
        }
        catch (InvalidDataException)
        {
            return null;
        }

        var pixels = new Color32[width * height];
        // Starts as zeros, which the filters expect above the first row.
        var prev = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int rowAt = y * (stride + 1);
            byte filter = raw[rowAt];
            if (filter > 4) return null;
            for (int i = 0; i < stride; i++)
            {
                int left = i >= 4 ? row[i - 4] : 0, up = prev[i], upLeft = i >= 4 ? prev[i - 4] : 0;
                int v = raw[rowAt + 1 + i];
                // The cast keeps the sum modulo 256: 200 + 100 = 300 is stored as 44.
                row[i] = (byte)(filter switch
                {
                    1 => v + left,
                    2 => v + up,
                    3 => v + (left + up) / 2,
                    4 => v + Paeth(left, up, upLeft),
                    _ => v,
                });
            }
            for (int x = 0; x < width; x++) pixels[y * width + x] = new Color32(row[x * 4], row[x * 4 + 1], row[x * 4 + 2], row[x * 4 + 3]);
            (prev, row) = (row, prev);
        }
        return (width, height, pixels);
    }

    /// <summary>
    /// Picks whichever neighbour is closest to a + b − c, ties going to a, then b. For 10, 20, 15
    /// the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        // Type and body share one buffer so the checksum can run over both in a single pass.
        var typeAndBody = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typeAndBody);
        body.CopyTo(typeAndBody.AsSpan(4));
        s.Write(typeAndBody);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeAndBody));
        s.Write(word);
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Runs one byte through eight shifts, low bit first: 128 reaches 1 after seven, and
            // the eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}

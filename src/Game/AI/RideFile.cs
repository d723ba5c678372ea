using System.Buffers.Binary;
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>A ride file that cannot be used: one message naming the file and what is wrong with it.</summary>
public sealed class RideFileException(string message) : Exception(message);

/// <summary>
/// Rides on disk: a 16-byte header ("MPRD", version, record size, record count) and one fixed-size
/// little-endian record per physics step with every field of a <see cref="PathRecorder.Mechanics"/>. The
/// layout is documented in content/rides/README.md.
/// </summary>
public static class RideFile
{
    public const string Extension = ".ride";
    public const string Folder = "rides";
    public const ushort Version = 1;
    public const int HeaderSize = 16;
    /// <summary>2 floats, a flags byte, 3 + 3 + 4 floats of pose, 3 floats of tuning.</summary>
    public const int RecordSize = 2 * 4 + 1 + 10 * 4 + 3 * 4;
    private static ReadOnlySpan<byte> Magic => "MPRD"u8;
    private const byte BrakeBit = 1, ShiftBit = 2;

    /// <summary>The shipped ride of that name in content/rides.</summary>
    public static string PathOf(string rideName) => ContentPaths.Resolve(Path.Combine(Folder, rideName + Extension));

    public static byte[] ToBytes(IReadOnlyList<PathRecorder.Mechanics> records)
    {
        var bytes = new byte[HeaderSize + records.Count * RecordSize];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], RecordSize);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], records.Count);
        for (int i = 0; i < records.Count; i++) WriteRecord(span.Slice(HeaderSize + i * RecordSize, RecordSize), records[i]);
        return bytes;
    }

    /// <summary>Writes the ride, replacing the file only once the whole ride is on disk.</summary>
    public static void Write(string path, IReadOnlyList<PathRecorder.Mechanics> records)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, ToBytes(records));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads and checks a ride file; any fault is one <see cref="RideFileException"/> naming it.</summary>
    public static List<PathRecorder.Mechanics> Load(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RideFileException($"ride file '{path}': cannot be read ({e.Message})");
        }
        return Parse(bytes, path);
    }

    public static List<PathRecorder.Mechanics> Parse(ReadOnlySpan<byte> bytes, string name)
    {
        string Fault(string what) => $"ride file '{name}': {what}";
        if (bytes.Length < HeaderSize) throw new RideFileException(Fault($"truncated header ({bytes.Length} of {HeaderSize} bytes)"));
        if (!bytes[..4].SequenceEqual(Magic)) throw new RideFileException(Fault("not a ride file (no MPRD mark)"));
        int version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != Version) throw new RideFileException(Fault($"version {version}, this game reads version {Version}; record the ride again"));
        int size = BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]);
        if (size != RecordSize) throw new RideFileException(Fault($"records of {size} bytes, expected {RecordSize}"));
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        long expected = HeaderSize + (long)count * RecordSize;
        if (count < 0 || bytes.Length != expected)
            throw new RideFileException(Fault(bytes.Length < expected ? $"truncated ({bytes.Length} of {expected} bytes for {count} records)" : $"{bytes.Length} bytes, expected {expected} for {count} records"));

        var list = new List<PathRecorder.Mechanics>(count);
        for (int i = 0; i < count; i++)
        {
            var r = ReadRecord(bytes.Slice(HeaderSize + i * RecordSize, RecordSize));
            if (!Finite(r)) throw new RideFileException(Fault($"record {i} holds a value that is not a finite number"));
            list.Add(r);
        }
        return list;
    }

    /// <summary>The ride, or null with the error logged: a bike without its ride rides on its own inputs.</summary>
    public static List<PathRecorder.Mechanics>? TryLoad(string path)
    {
        try { return Load(path); }
        catch (RideFileException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    private static void WriteRecord(Span<byte> s, PathRecorder.Mechanics r)
    {
        int o = 0;
        void F(Span<byte> d, float v) { BinaryPrimitives.WriteSingleLittleEndian(d[o..], v); o += 4; }
        F(s, r.steer);
        F(s, r.accel);
        s[o++] = (byte)((r.brake ? BrakeBit : 0) | (r.shift ? ShiftBit : 0));
        F(s, r.position.X); F(s, r.position.Y); F(s, r.position.Z);
        F(s, r.eulerAngle.X); F(s, r.eulerAngle.Y); F(s, r.eulerAngle.Z);
        F(s, r.rotation.X); F(s, r.rotation.Y); F(s, r.rotation.Z); F(s, r.rotation.W);
        F(s, r.bikePowerRecorded);
        F(s, r.LimitForwardSpeedRecorded);
        F(s, r.bikeStiffnessRecorded);
    }

    private static PathRecorder.Mechanics ReadRecord(ReadOnlySpan<byte> s)
    {
        byte flags = s[8];
        const int p = 9;
        return new PathRecorder.Mechanics(F(s, 0), F(s, 4), (flags & BrakeBit) != 0, (flags & ShiftBit) != 0,
            new Vector3(F(s, p), F(s, p + 4), F(s, p + 8)), new Vector3(F(s, p + 12), F(s, p + 16), F(s, p + 20)),
            new Quaternion(F(s, p + 24), F(s, p + 28), F(s, p + 32), F(s, p + 36)))
        {
            bikePowerRecorded = F(s, p + 40), LimitForwardSpeedRecorded = F(s, p + 44), bikeStiffnessRecorded = F(s, p + 48),
        };
    }

    private static float F(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadSingleLittleEndian(s[at..]);

    private static bool Finite(PathRecorder.Mechanics r) =>
        float.IsFinite(r.steer + r.accel + r.bikePowerRecorded + r.LimitForwardSpeedRecorded + r.bikeStiffnessRecorded)
        && float.IsFinite(r.position.X + r.position.Y + r.position.Z + r.eulerAngle.X + r.eulerAngle.Y + r.eulerAngle.Z)
        && float.IsFinite(r.rotation.X + r.rotation.Y + r.rotation.Z + r.rotation.W);
}

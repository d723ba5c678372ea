/*
 * Tests the ride file format and what an AI bike does when its file is unusable. One test writes
 * sample records and loads them back; a table of defective files then expects a single exception
 * type whose message names the path and the fault. The last test copies the content folder to a
 * temporary one, adds a broken ride and points the process-wide content root there. The files live
 * in a per-instance temporary folder that Dispose removes.
 */
using MotoPursuit.Platform;
using System.Buffers.Binary;
using System.Numerics;
using MotoPursuit.Game.Tests.Bike;

namespace MotoPursuit.Game.Tests.AI;

public sealed class RideFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("rides").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Values differ from record to record, so swapped or shifted records show up. The first flag
    /// is set at indices divisible by 3, the second at those divisible by 5: index 0 sets both, 3
    /// only the first, 5 only the second, 1 neither.
    /// </summary>
    private static List<PathRecorder.Mechanics> Sample(int n) => Enumerable.Range(0, n).Select(i =>
        new PathRecorder.Mechanics(i * 0.01f - 0.3f, 1f - i * 0.02f, i % 3 == 0, i % 5 == 0, new Vector3(i, 0.1f * i, -i), new Vector3(1f, 2f + i, 3f),
            Quaternion.Normalize(new Quaternion(0.1f, i * 0.01f, 0f, 1f)))
        { bikePowerRecorded = 120f + i, LimitForwardSpeedRecorded = 110f - i, bikeStiffnessRecorded = 1.3f + i * 0.1f }).ToList();

    [Fact]
    public void Every_field_of_every_record_comes_back_bit_for_bit()
    {
        var ride = Sample(40);
        string path = Path.Combine(dir, "a.ride");
        RideFile.Write(path, ride);
        var back = RideFile.Load(path);
        Assert.Equal(ride.Count, back.Count);
        // The exact length leaves no room for padding between records or a trailer after them.
        Assert.Equal(RideFile.HeaderSize + ride.Count * RideFile.RecordSize, new FileInfo(path).Length);
        for (int i = 0; i < ride.Count; i++)
        {
            var (a, b) = (ride[i], back[i]);
            Assert.Equal((a.steer, a.accel, a.brake, a.shift, a.position, a.eulerAngle, a.rotation), (b.steer, b.accel, b.brake, b.shift, b.position, b.eulerAngle, b.rotation));
            Assert.Equal((a.bikePowerRecorded, a.LimitForwardSpeedRecorded, a.bikeStiffnessRecorded), (b.bikePowerRecorded, b.LimitForwardSpeedRecorded, b.bikeStiffnessRecorded));
        }
    }

    public static TheoryData<string, string> Broken() => new()
    {
        { "empty", "truncated header" },
        { "short-header", "truncated header" },
        { "not-a-ride", "not a ride file" },
        { "version-2", "version 2" },
        { "record-size", "records of 60 bytes" },
        { "truncated", "truncated (" },
        { "trailing", "expected" },
        { "negative-count", "expected" },
        { "nan", "record 3 holds a value that is not a finite number" },
    };

    /// <summary>
    /// Starts from eight valid records and spoils one thing, so the loader has only that to object
    /// to. The little-endian header fields touched here are the version at byte 4, the record size
    /// at 6 and the count at 8.
    /// </summary>
    private static byte[] Make(string kind)
    {
        var good = RideFile.ToBytes(Sample(8));
        switch (kind)
        {
            case "empty": return [];
            // Ten bytes end inside the four-byte count that starts at byte 8.
            case "short-header": return good[..10];
            case "not-a-ride": good[0] = (byte)'X'; return good;
            case "version-2": BinaryPrimitives.WriteUInt16LittleEndian(good.AsSpan(4), 2); return good;
            case "record-size": BinaryPrimitives.WriteUInt16LittleEndian(good.AsSpan(6), 60); return good;
            case "truncated": return good[..^7];
            case "trailing": return [.. good, 0];
            case "negative-count": BinaryPrimitives.WriteInt32LittleEndian(good.AsSpan(8), -1); return good;
            // Lands in the record with index 3, the number the expected message gives.
            case "nan": BinaryPrimitives.WriteSingleLittleEndian(good.AsSpan(RideFile.HeaderSize + 3 * RideFile.RecordSize + 13), float.NaN); return good;
        }
        throw new ArgumentException(kind);
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_ride_file_gives_one_error_naming_the_file(string kind, string says)
    {
        string path = Path.Combine(dir, kind + ".ride");
        File.WriteAllBytes(path, Make(kind));
        var e = Assert.Throws<RideFileException>(() => RideFile.Load(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(says, e.Message);
        // The non-throwing loader reports the same damage as null.
        Assert.Null(RideFile.TryLoad(path));
    }

    [Fact]
    public void A_missing_ride_file_is_the_same_one_error()
    {
        string path = Path.Combine(dir, "none.ride");
        var e = Assert.Throws<RideFileException>(() => RideFile.Load(path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void An_AI_bike_whose_ride_is_broken_rides_on_its_own_inputs()
    {
        // Kept so the finally block can put the static root back for later tests, even after a
        // failed assertion.
        string old = ContentPaths.Root;
        Directory.CreateDirectory(Path.Combine(dir, RideFile.Folder));
        foreach (var f in Directory.GetFiles(old, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(dir, Path.GetRelativePath(old, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to, overwrite: true);
        }
        // Written after the copy, so no file copied from the real content can overwrite it.
        File.WriteAllBytes(Path.Combine(dir, RideFile.Folder, "broken.ride"), Make("truncated"));
        try
        {
            ContentPaths.Root = dir;
            BikeControlAI bike = null!;
            using var fx = new RidingFixture(world: () => bike = AiBikeFactory.Spawn(null, 1, "broken", new Vector3(10f, 0.05f, 0f), Quaternion.Identity));
            fx.Game.RunFor(1f);
            Assert.True(bike.gameObject.activeSelf);
            // No recorded mechanics and no throttle: the broken ride leaves the bike active
            // instead of stopping the spawn.
            Assert.Empty(bike.Recorder!.mechanics);
            Assert.Equal(0f, bike.accel);
        }
        finally { ContentPaths.Root = old; }
    }
}

/*
 * Turns the bytes of a level file into a LevelData, or throws one exception listing what is wrong.
 * Load reads the file and hands it to Parse, which deserialises it into the DTOs and passes them
 * to a new Checker. The Checker records a problem, carries on with a fallback value and throws at
 * the end if its list is not empty, so a fallback given for a wrong value does not leave this
 * class. The route is checked first because its length is the limit for most later distances.
 */
using System.Numerics;
using System.Text.Json;

namespace MotoPursuit.Game.Content.Levels;

/// <summary>
/// Reads and checks level files. A file is checked completely before it is used: every problem is reported
/// at once, by field, in one <see cref="LevelFileException"/>; unknown fields are problems too.
/// </summary>
public static class LevelLoader
{
    public const string Folder = "levels";

    /// <summary>Bikes in the catalogue an AI bike may ride.</summary>
    public static int BikeCatalogueSize => GameContent.Bikes.specs.bikeSpecs.Length;

    /// <summary>
    /// The names a hurdle's prop may have, compared with exact case. LevelGeometry passes the
    /// chosen one on to LevelProps.Place, so a new name has to be known there too.
    /// </summary>
    public static readonly string[] Props = ["barrier", "crates", "car", "tree", "wall", "cones", "hay"];

    /// <summary>content/levels/REGION2/07.json; training is TRAINING/01.json.</summary>
    public static string PathOf(GameConstants.RegionEnum region, int number)
        => ContentPaths.Resolve(Path.Combine(Folder, region.ToString(), $"{number:00}.json"));

    /// <summary>Reads and checks a level file; <paramref name="ridesMustExist"/> false lets the ride recorder read a level whose rides are not recorded yet.</summary>
    public static LevelData Load(string path, LevelTheme defaultTheme, bool ridesMustExist = true)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Failures to read become the same exception type as faults in the content, so a
            // caller can report both in one way. Other exceptions pass through.
            throw new LevelFileException(path, [$"cannot be read ({e.Message})"]);
        }
        return Parse(bytes, path, defaultTheme, ridesMustExist);
    }

    /// <summary>
    /// Works on bytes already in memory. The file argument is not opened; it labels the errors and
    /// is kept in LevelData.File.
    /// </summary>
    public static LevelData Parse(ReadOnlySpan<byte> json, string file, LevelTheme defaultTheme, bool ridesMustExist = true)
    {
        LevelFileDto dto;
        try
        {
            // The null case is a file containing just the JSON word null. A file of zero bytes is
            // a JsonException instead and is reported below as not valid JSON.
            dto = JsonSerializer.Deserialize(json, LevelJson.Default.LevelFileDto) ?? throw new LevelFileException(file, ["the file is empty"]);
        }
        catch (JsonException e)
        {
            // Turns a path such as $.route[2].x into "route[2].x: ", the form the Checker uses for
            // its fields. A bare $ means the root and adds nothing.
            string where = e.Path is { Length: > 1 } p ? p.TrimStart('$', '.') + ": " : "";
            // The kind of error is recognised by the wording of the serializer's message. Should
            // that wording differ, the text falls back to "not valid JSON", and the full message
            // is still appended.
            string what = e.Message.Contains("could not be mapped", StringComparison.Ordinal) ? "unknown field"
                : e.Message.Contains("could not be converted", StringComparison.Ordinal) ? "wrong type of value"
                : "not valid JSON";
            // The exception counts lines from 0, editors from 1.
            string line = e.LineNumber is { } l ? $" (line {l + 1})" : "";
            throw new LevelFileException(file, [$"{where}{what}{line}: {e.Message}"]);
        }
        return new Checker(file, defaultTheme, ridesMustExist).Check(dto);
    }

    /// <summary>
    /// Holds the state of a single check, the problems so far and the route's length, so a new one
    /// is made for each file.
    /// </summary>
    private sealed class Checker(string file, LevelTheme defaultTheme, bool ridesMustExist)
    {
        private readonly List<string> problems = [];
        /// <summary>
        /// Infinite until a usable route is known. Distances are then not reported as off the route
        /// merely because the route itself is broken.
        /// </summary>
        private float length = float.PositiveInfinity;

        private void Problem(string field, string reason) => problems.Add($"{field}: {reason}");

        /// <summary>
        /// The order of the steps matters: the route sets length, jumps come before the table-tops
        /// and start checks that compare with them, and start and finish before the chase.
        /// </summary>
        public LevelData Check(LevelFileDto d)
        {
            if (d.version is not { } v) Problem("version", "missing (this game reads version 1)");
            else if (v != LevelData.Version) Problem("version", $"{v} is not supported (this game reads version {LevelData.Version})");
            // A name of blanks counts as missing. The compiler cannot see that the test rules out
            // null, hence the exclamation mark.
            string name = string.IsNullOrWhiteSpace(d.name) ? Missing("name", "") : d.name!;
            // Names match with exact case. The Time fallback merely lets the check go on, since
            // both branches that use it have recorded a problem.
            var kind = d.kind switch
            {
                "stunt" => LevelKind.Stunt,
                "pursuit" => LevelKind.Pursuit,
                "gang" => LevelKind.Gang,
                "race" => LevelKind.Race,
                "time" => LevelKind.Time,
                "training" => LevelKind.Training,
                null => Missing("kind", LevelKind.Time),
                var k => Wrong("kind", $"'{k}' is not one of stunt, pursuit, gang, race, time, training", LevelKind.Time),
            };
            // Unlike kind, a missing theme is no problem: the caller's default is used.
            var theme = d.theme switch
            {
                null => defaultTheme,
                "city" => LevelTheme.City,
                "desert" => LevelTheme.Desert,
                "docks" => LevelTheme.Docks,
                "snow" => LevelTheme.Snow,
                "neon" => LevelTheme.Neon,
                var t => Wrong("theme", $"'{t}' is not one of city, desert, docks, snow, neon", defaultTheme),
            };
            float health = Range(d.health, "health", 0.5f, 1000f, LevelData.DefaultHealth);

            var points = new List<RouteControlPoint>();
            if (d.route is null) Problem("route", "missing");
            else if (d.route.Count < 2) Problem("route", $"has {d.route.Count} point{(d.route.Count == 1 ? "" : "s")}; a road needs at least 2");
            else
            {
                for (int i = 0; i < d.route.Count; i++)
                {
                    string at = $"route[{i}]";
                    var p = d.route[i];
                    // An empty entry is skipped but keeps its number, so later messages still
                    // point at the right place in the file.
                    if (p is null) { Problem(at, "is empty"); continue; }
                    float x = Required(p.x, at + ".x", -20000f, 20000f), y = Range(p.y, at + ".y", 0f, 200f, 0f), z = Required(p.z, at + ".z", -20000f, 20000f);
                    float w = Range(p.width, at + ".width", 4f, 40f, 10f), bank = Range(p.bank, at + ".bank", -30f, 30f, 0f);
                    var surface = p.surface switch
                    {
                        null or "street" => RoadSurface.Street,
                        "dirt" => RoadSurface.Dirt,
                        var s => Wrong(at + ".surface", $"'{s}' is not street or dirt", RoadSurface.Street),
                    };
                    var pos = new Vector3(x, y, z);
                    // Measured in three dimensions from the last point that was kept, so an empty
                    // entry in between does not hide two points that are too close.
                    if (points.Count > 0 && Vector3.Distance(points[^1].Position, pos) < 1f) Problem(at, "is less than 1 m from the point before it");
                    points.Add(new RouteControlPoint(pos, w, bank, surface));
                }
            }
            // && binds before ||, so this reads: no problems at all, or at least two points and no
            // problem whose field starts with "route". A missing name, for example, does not stop
            // the distances from being checked.
            bool routeOk = problems.Count == 0 || points.Count >= 2 && !problems.Any(x => x.StartsWith("route", StringComparison.Ordinal));
            // A first route without jumps, built for its length alone. The one that goes into the
            // level is made at the end.
            LevelRoute? plain = routeOk && points.Count >= 2 ? new LevelRoute(points) : null;
            if (plain is not null) length = plain.Length;

            var jumps = new List<JumpSpec>();
            for (int i = 0; i < (d.jumps?.Count ?? 0); i++)
            {
                string at = $"jumps[{i}]";
                var j = d.jumps![i];
                if (j is null) { Problem(at, "is empty"); continue; }
                // the lip and the landing on whole metres, where the road is sampled, so both edges are exact
                var planned = new JumpSpec(MathF.Round(Required(j.at, at + ".at", 0f, float.MaxValue)), Range(j.rampLength, at + ".rampLength", 4f, 60f, 14f),
                    Range(j.rampHeight, at + ".rampHeight", 0.3f, 6f, 2f), MathF.Round(Range(j.gap, at + ".gap", 0f, 30f, 12f)),
                    Range(j.landingLength, at + ".landingLength", 8f, 80f, 36f), j.stuntCamera ?? false);
                // The whole jump, ramp and landing included, has to fit on the route.
                if (planned.TakeoffStart < 0f || planned.LandingEnd > length) Problem(at, $"runs from {planned.TakeoffStart:0.#} to {planned.LandingEnd:0.#} m, off the route (0 … {length:0.#} m)");
                // Two stretches overlap if each begins before the other ends. Both tests are
                // strict, so a jump ending at 100 m and another starting at 100 m may touch.
                foreach (var other in jumps)
                    if (planned.TakeoffStart < other.LandingEnd && other.TakeoffStart < planned.LandingEnd) Problem(at, "overlaps an earlier jump");
                // Added even if it had a problem, so that later jumps and table-tops are still
                // compared with it.
                jumps.Add(planned);
            }
            var tables = new List<TableTopSpec>();
            for (int i = 0; i < (d.tableTops?.Count ?? 0); i++)
            {
                string at = $"tableTops[{i}]";
                var t = d.tableTops![i];
                if (t is null) { Problem(at, "is empty"); continue; }
                var planned = new TableTopSpec(Required(t.at, at + ".at", 0f, float.MaxValue), Range(t.length, at + ".length", 6f, 80f, 30f), Range(t.height, at + ".height", 0.2f, 5f, 1.2f));
                if (planned.At < 0f || planned.At + planned.Length > length) Problem(at, $"runs from {planned.At:0.#} to {planned.At + planned.Length:0.#} m, off the route (0 … {length:0.#} m)");
                // The same strict overlap test as between jumps, so a table-top may begin exactly
                // where a landing ends.
                foreach (var j in jumps)
                    if (planned.At < j.LandingEnd && j.TakeoffStart < planned.At + planned.Length) Problem(at, "overlaps a jump");
                tables.Add(planned);
            }

            float start = Range(d.start, "start", 0f, length, 5f);
            // Without a value the finish lies 5 m before the end, 395 on a route of 400 m. With no
            // usable route it is 0, and the comparison with start below is skipped.
            float finish = Range(d.finish, "finish", 0f, length, float.IsFinite(length) ? length - 5f : 0f);
            bool lap = d.lap ?? false;
            // A lap is exempt from this rule. Otherwise, with the default start of 5 m, a finish
            // at 12 m is refused.
            if (!lap && float.IsFinite(length) && finish <= start + 10f) Problem("finish", $"is at {finish:0.#} m, not past the start ({start:0.#} m) by at least 10 m");
            foreach (var j in jumps)
                if (start > j.TakeoffStart - 1f && start < j.LandingEnd) Problem("start", "is on a jump");

            var hurdles = List(d.hurdles, "hurdles", (h, at) =>
            {
                // The fallback is itself a valid prop, so a missing name gives one problem and not
                // a second one from the list test.
                string prop = h.prop ?? Missing(at + ".prop", "barrier");
                if (!Props.Contains(prop)) Problem(at + ".prop", $"'{prop}' is not one of {string.Join(", ", Props)}");
                return new LevelProp(prop, Place(h, at));
            });
            var boosts = List(d.boostPads, "boostPads", Place);
            var stops = List(d.stopVolumes, "stopVolumes", StopVolume);
            var bottles = List(d.bottles, "bottles", Place);
            var hints = List(d.hints, "hints", (h, at) => new LevelHint(Place(h, at), string.IsNullOrWhiteSpace(h.text) ? Missing(at + ".text", "") : h.text!));
            var failures = List(d.failures, "failures", (f, at) => new LevelFailure(Place(f, at), Vector(f.size, at + ".size", new Vector3(30f, 6f, 30f), positive: true)));
            var enemies = List(d.enemies, "enemies", (e, at) => new LevelEnemy(Place(e, at), Range(e.health, at + ".health", 1f, 10000f, 100f)));
            // Stays null when the file has no target; a target that is present must be a valid
            // place.
            LevelPlace? target = d.target is null ? null : Place(d.target, "target");

            LevelChase? chase = null;
            // A chase may appear in any kind of level, and its fields all have defaults; only a
            // pursuit requires one.
            if (d.chase is { } c)
            {
                string vehicle = c.vehicle ?? "car";
                if (vehicle is not ("car" or "bike")) Problem("chase.vehicle", $"'{vehicle}' is not car or bike");
                chase = new LevelChase(vehicle, Range(c.headStart, "chase.headStart", 0f, 1000f, 30f), Range(c.speed, "chase.speed", 10f, 400f, 100f),
                    Range(c.curveGrip, "chase.curveGrip", 0.5f, 30f, 5f), Range(c.catchUpGap, "chase.catchUpGap", 5f, 1000f, 60f),
                    Range(c.catchUpSpeed, "chase.catchUpSpeed", 1f, 3f, 1.25f), Range(c.health, "chase.health", 0.1f, 10000f, 10f));
                // The opponent begins headStart metres beyond the start: with the defaults 5 + 30
                // = 35, so a finish at 35 m or less is refused.
                if (start + chase.HeadStart >= finish) Problem("chase.headStart", "puts the opponent past the finish");
                // Uses the gap after rounding to whole metres, so a gap of 0.4 has become 0 and is
                // accepted.
                if (jumps.Any(j => j.Gap > 0f)) Problem("chase", "the opponent drives the road and cannot cross a jump's gap; use table-tops in a chase");
            }
            if (kind == LevelKind.Pursuit && chase is null) Problem("chase", "missing: a pursuit needs an opponent to chase");

            var aiBikes = List(d.aiBikes, "aiBikes", (a, at) =>
            {
                string ride = a.ride ?? Missing(at + ".ride", "");
                if (ride.Length > 0)
                {
                    // GetFullPath resolves any ".." parts first, so the comparison sees where the
                    // path really leads: "../x.bin" ends up outside the root and is reported.
                    string full = Path.GetFullPath(ContentPaths.Resolve(ride));
                    // The separator at the end matters: without it a neighbouring folder whose
                    // name merely begins with the root's name would also match.
                    string root = Path.GetFullPath(ContentPaths.Root) + Path.DirectorySeparatorChar;
                    if (Path.IsPathRooted(ride) || !full.StartsWith(root, StringComparison.Ordinal)) Problem(at + ".ride", $"'{ride}' is not a path inside the content folder");
                    else if (ridesMustExist && !File.Exists(full)) Problem(at + ".ride", $"ride file '{ride}' does not exist");
                    else ride = full;
                }
                int bike = a.bike ?? 0;
                if (bike < 0 || bike >= BikeCatalogueSize) Problem(at + ".bike", $"{bike} is not a catalogue bike (0 … {BikeCatalogueSize - 1})");
                // The clamp changes just an index already reported above. Math.Clamp throws if the
                // upper limit is below the lower, so the catalogue needs at least one bike.
                return new LevelAiBike(ride, Place(a, at), Math.Clamp(bike, 0, BikeCatalogueSize - 1), Range(a.pace, at + ".pace", 0.3f, 1.5f, 1f));
            });
            // Each of the five places is optional. With no end section the object still exists and
            // its parts are null, so a reader tests the parts, not End.
            var end = d.end is { } e2
                ? new LevelEnd(Opt(e2.bike, "end.bike"), Opt(e2.player, "end.player"), Opt(e2.enemyBike, "end.enemyBike"), Opt(e2.enemy, "end.enemy"), Opt(e2.camera, "end.camera"))
                : new LevelEnd(null, null, null, null, null);
            float scenery = Range(d.scenery, "scenery", 0f, 3f, 1f);

            // The single exit for problems. It stands before the final route is built, so that
            // route gets checked jumps and table-tops.
            if (problems.Count > 0) throw new LevelFileException(file, problems);
            return new LevelData
            {
                File = file, Name = name, Kind = kind, Theme = theme, Health = health, Points = points,
                Route = new LevelRoute(points, jumps, tables), Start = start, Finish = finish,
                Hurdles = hurdles, BoostPads = boosts, StopVolumes = stops, Bottles = bottles, Hints = hints, Failures = failures,
                Enemies = enemies, Target = target, Chase = chase, AiBikes = aiBikes, End = end, Scenery = scenery, Lap = lap,
            };
        }

        private LevelStopVolume StopVolume(StopVolumeDto v, string at)
        {
            var place = Place(v, at);
            // An absent size stays null and is not replaced by a default, unlike a failure
            // volume's size.
            Vector3? size = v.size is null ? null : Vector(v.size, at + ".size", Vector3.One, positive: true);
            if (size is { } sz && (sz.X > 200f || sz.Y > 200f || sz.Z > 200f)) Problem(at + ".size", "is over 200 m");
            var vel = Vector(v.vel, at + ".vel", LevelStopVolume.DefaultVel, positive: false);
            // Tested only if the file gives three numbers, so the default used for a missing vel
            // is not measured.
            if (v.vel is { Length: 3 } && (MathF.Abs(vel.X) > 60f || MathF.Abs(vel.Y) > 60f || MathF.Abs(vel.Z) > 60f)) Problem(at + ".vel", "has a part beyond ±60 m/s");
            // Absent stays null, which differs from a value: the 2 is used solely after an
            // out-of-range number has been reported.
            float? handBack = v.handBack is null ? null : Range(v.handBack, at + ".handBack", 0.2f, 30f, 2f);
            LevelStopCamera? camera = null;
            if (v.camera is { } c)
            {
                string cat = at + ".camera";
                var lookAt = c.lookAt is null ? (LevelPlace?)null : Place(c.lookAt, cat + ".lookAt");
                Vector3? follow = c.follow is null ? null : Vector(c.follow, cat + ".follow", new Vector3(0f, 2f, -6f), positive: false);
                // Limits the distance, not the single parts: (0, 2, -6) is √40 = 6.3 m from the
                // bike and passes.
                if (follow is { } f && f.Length() is < 1f or > 100f) Problem(cat + ".follow", $"is {f.Length():0.#} m from the bike; it must be 1 … 100 m");
                if (lookAt is not null && follow is not null) Problem(cat, "gives both lookAt (a fixed shot) and follow (riding along); choose one");
                camera = new LevelStopCamera(Place(c, cat), Range(c.fov, cat + ".fov", 20f, 100f, 50f), lookAt, follow);
            }
            return new LevelStopVolume(place, size, vel, v.enableCameraOnly ?? false, v.forceStopObject ?? false,
                Range(v.forceStopSpeed, at + ".forceStopSpeed", 0.01f, 1f, 0.1f), handBack, camera);
        }

        private LevelPlace? Opt(PlaceDto? p, string at) => p is null ? null : Place(p, at);

        /// <summary>
        /// Reads the place fields of any DTO derived from PlaceDto. A free position wins and leaves
        /// the route values at 0; otherwise at is required and must lie on the route.
        /// </summary>
        private LevelPlace Place(PlaceDto p, string at)
        {
            float yaw = Range(p.yaw, at + ".yaw", -360f, 360f, 0f);
            if (p.position is not null)
            {
                if (p.at is not null || p.offset is not null) Problem(at, "gives both a free position and a place along the route");
                var free = Vector(p.position, at + ".position", Vector3.Zero, positive: false);
                return new LevelPlace(0f, 0f, 0f, yaw, free);
            }
            // Stops after one message, as offset and height mean nothing without a distance. The
            // default place is never used, because the check will throw.
            if (p.at is not { } s) { Problem(at + ".at", "missing (or give a free position)"); return default; }
            if (!float.IsFinite(s)) Problem(at + ".at", $"{s} is not a number");
            else if (s < 0f || s > length) Problem(at + ".at", $"{s:0.#} m is off the route (0 … {length:0.#} m)");
            return new LevelPlace(s, Range(p.offset, at + ".offset", -300f, 300f, 0f), Range(p.height, at + ".height", -50f, 200f, 0f), yaw);
        }

        /// <summary>
        /// Shared reader for the object lists. A missing list becomes an empty one, so the level's
        /// lists are not null; empty entries are reported and left out, and read gets the field
        /// name with the file's own index.
        /// </summary>
        private List<T> List<TDto, T>(List<TDto?>? items, string field, Func<TDto, string, T> read) where TDto : class
        {
            var list = new List<T>();
            if (items is null) return list;
            for (int i = 0; i < items.Count; i++)
            {
                string at = $"{field}[{i}]";
                if (items[i] is not { } x) { Problem(at, "is empty"); continue; }
                list.Add(read(x, at));
            }
            return list;
        }

        /// <summary>
        /// A missing vector quietly gives the fallback, while a wrong one is reported and then
        /// gives it. The first bad number ends the test, so one vector yields at most one problem.
        /// </summary>
        private Vector3 Vector(float[]? v, string at, Vector3 fallback, bool positive)
        {
            if (v is null) return fallback;
            if (v.Length != 3) { Problem(at, $"has {v.Length} numbers; it needs 3 (x, y, z)"); return fallback; }
            foreach (float x in v)
            {
                if (!float.IsFinite(x) || MathF.Abs(x) > 20000f) { Problem(at, $"{x} is not a usable number"); return fallback; }
                if (positive && x <= 0f) { Problem(at, $"{x} is not above 0"); return fallback; }
            }
            return new Vector3(v[0], v[1], v[2]);
        }

        /// <summary>
        /// Records the problem and returns a value, so that it can stand inside an expression such
        /// as a switch arm or after ??. Wrong does the same with a reason.
        /// </summary>
        private T Missing<T>(string field, T fallback)
        {
            Problem(field, "missing");
            return fallback;
        }

        private T Wrong<T>(string field, string reason, T fallback)
        {
            Problem(field, reason);
            return fallback;
        }

        private float Required(float? v, string field, float lo, float hi)
        {
            // Null has to be caught here, since Range takes null to mean "use the default".
            if (v is null) { Problem(field, "missing"); return 0f; }
            return Range(v, field, lo, hi, 0f);
        }

        /// <summary>
        /// Both limits are allowed values. The fallback is returned as it is, without being tested
        /// against them.
        /// </summary>
        private float Range(float? v, string field, float lo, float hi, float fallback)
        {
            if (v is not { } x) return fallback;
            // Must come before the limits: NaN compares false with both, so it would otherwise
            // pass as a valid value.
            if (!float.IsFinite(x)) { Problem(field, $"{x} is not a number"); return fallback; }
            if (x < lo || x > hi) { Problem(field, $"{x} is outside {lo:0.##} … {(float.IsFinite(hi) ? hi.ToString("0.##") : "the route's end")}"); return fallback; }
            return x;
        }
    }
}

/*
 * Turns the two catalogue files into the checked objects the game uses. LoadBikes and LoadWeapons
 * share one path: Read parses the JSON into records whose members are all nullable, then the
 * loader checks counts and fields through Required and Range and copies the values into the game's
 * own types. The first fault throws a CatalogueException naming the place, so a caller gets a
 * whole catalogue or none. Nothing is cached here; GameContent keeps the result or the error, and
 * catches only CatalogueException, so a failure of another type would pass through it.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using MotoPursuit.Game.Content.Bikes;

namespace MotoPursuit.Game;

/// <summary>A catalogue file that cannot be used: names the file and the field.</summary>
public sealed class CatalogueException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Reads the bike and weapon catalogues from content/catalogue. Both follow the same rules: UTF-8 with or
/// without a byte-order mark, no unknown and no repeated keys, every field present and in range, and no more
/// entries than there are models for.
/// </summary>
public static partial class CatalogueLoader
{
    /// <summary>
    /// Relative to ContentPaths.Root and resolved at each load, so a changed root takes effect the
    /// next time a loader runs.
    /// </summary>
    public const string BikesFile = "catalogue/bikes.json";
    public const string WeaponsFile = "catalogue/weapons.json";

    /// <summary>Training rides the bike at this index whatever is selected, so the catalogue needs at least six.</summary>
    public const int MinimumBikes = 6;

    /// <summary>
    /// Without a path the file under the content root is read; a given path is used as it stands.
    /// </summary>
    public static BikeCatalogue LoadBikes(string? path = null)
    {
        path ??= ContentPaths.Resolve(BikesFile);
        var file = Read(path, CatalogueJson.Default.BikeFileDto);
        // The list is null when the key is absent, as in a file holding only {}.
        if (file.bikes is null || file.bikes.Count < MinimumBikes)
            throw new CatalogueException($"{path}: 'bikes' must list at least {MinimumBikes} bikes");
        if (file.bikes.Count > BikeModelBuilder.Count)
            throw new CatalogueException($"{path}: 'bikes' lists {file.bikes.Count} bikes but there are models for only {BikeModelBuilder.Count}");
        // Both arrays are filled at the same index, so the specs and the entry of a bike belong
        // together by position alone.
        var specs = new BikeSpecificationAsset.Specs[file.bikes.Count];
        var entries = new BikeCatalogueEntry[file.bikes.Count];
        for (int i = 0; i < file.bikes.Count; i++)
        {
            // JSON allows a literal null inside the list, which is why the element type is
            // nullable.
            var b = file.bikes[i] ?? throw new CatalogueException($"{path}: bikes[{i}] is empty");
            string at = $"{path}: bikes[{i}]";
            string id = Required(b.id, at, "id");
            // The id is tied to the position, counted from one: the first element must carry
            // BikeKey(1). Reordering or inserting bikes without renumbering the ids is therefore
            // refused.
            if (id != ProgressKeys.BikeKey(i + 1)) throw new CatalogueException($"{at}.id is '{id}' but must be '{ProgressKeys.BikeKey(i + 1)}'");
            // The match is exact, including case: "Coins" falls through to the last arm and is
            // refused.
            var unlock = Required(b.unlock, at, "unlock") switch
            {
                "owned" => BikeUnlock.Owned,
                "gift" => BikeUnlock.Gift,
                "video" => BikeUnlock.Video,
                "coins" => BikeUnlock.Coins,
                "vip" => BikeUnlock.Vip,
                var u => throw new CatalogueException($"{at}.unlock '{u}' is not one of owned, gift, video, coins, vip"),
            };
            int price = Range(b.price, at, "price", 0, 10_000_000);
            // The pattern covers both Coins and Vip before the && applies. Range has already ruled
            // out negatives, so zero is the one value left to refuse; the other kinds may have a
            // price of 0 but must still state it.
            if (unlock is BikeUnlock.Coins or BikeUnlock.Vip && price == 0)
                throw new CatalogueException($"{at}.price must be above 0 for a bike sold for coins");
            string style = Required(b.style, at, "style");
            if (BikeStyles.Find(style) is null)
                throw new CatalogueException($"{at}.style '{style}' has no model; the styles are {string.Join(", ", BikeStyles.Keys)}");
            // The description is the one optional field: absent, it becomes an empty string.
            entries[i] = new BikeCatalogueEntry(id, Required(b.name, at, "name"), style, price, unlock, b.description ?? "");
            var s = b.specs ?? throw new CatalogueException($"{at}.specs is missing");
            // Lengthens the prefix so that messages read like bikes[2].specs.Power.
            at += ".specs";
            // Bounds are inclusive. Damper, PushDownForce and maxTurn may be zero, while the other
            // values must be positive.
            specs[i] = new BikeSpecificationAsset.Specs
            {
                Power = Range(s.Power, at, "Power", 1, 10_000),
                ShiftPower = Range(s.ShiftPower, at, "ShiftPower", 1, 10_000),
                Handling = Range(s.Handling, at, "Handling", 1, 90),
                RoadGrip = Range(s.RoadGrip, at, "RoadGrip", 0.05f, 20f),
                maxTurn = Range(s.maxTurn, at, "maxTurn", 0f, 10f),
                forwardSpeedLimit = Range(s.forwardSpeedLimit, at, "forwardSpeedLimit", 1, 1000),
                backwardSpeedLimit = Range(s.backwardSpeedLimit, at, "backwardSpeedLimit", 1, 1000),
                Spring = Range(s.Spring, at, "Spring", 1, 1_000_000),
                Damper = Range(s.Damper, at, "Damper", 0, 1_000_000),
                PushDownForce = Range(s.PushDownForce, at, "PushDownForce", 0, 1_000_000),
            };
        }
        return new BikeCatalogue(new BikeSpecificationAsset { bikeSpecs = specs }, entries);
    }

    public static GunsSpecificationsData LoadWeapons(string? path = null)
    {
        path ??= ContentPaths.Resolve(WeaponsFile);
        var file = Read(path, CatalogueJson.Default.WeaponFileDto);
        if (file.weapons is null || file.weapons.Count == 0) throw new CatalogueException($"{path}: 'weapons' must list at least one weapon");
        // holder 0 of every bike is the empty one
        int mounts = BikeModelBuilder.WeaponSlots - 1;
        // With WeaponSlots at 8, for example, seven weapons would pass and an eighth would be
        // refused.
        if (file.weapons.Count > mounts)
            throw new CatalogueException($"{path}: 'weapons' lists {file.weapons.Count} weapons but the bikes have mounts for only {mounts}");
        var guns = new GunsSpecificationsData.GunsData[file.weapons.Count];
        for (int i = 0; i < guns.Length; i++)
        {
            var w = file.weapons[i] ?? throw new CatalogueException($"{path}: weapons[{i}] is empty");
            string at = $"{path}: weapons[{i}]";
            // Called only for its exception; the name! below relies on this check having passed.
            Required(w.name, at, "name");
            // In the initializer, Range on the left is the weapon's member and Range( on the right
            // is the checking method. The field's type, int? or float?, picks the overload.
            guns[i] = new GunsSpecificationsData.GunsData
            {
                Damage = Range(w.Damage, at, "Damage", 0, 100_000),
                Range = Range(w.Range, at, "Range", 0.1f, 10_000f),
                fireRate = Range(w.fireRate, at, "fireRate", 0.01f, 100f),
                impactForce = Range(w.impactForce, at, "impactForce", 0f, 1_000_000f),
                maxAmmo = Range(w.maxAmmo, at, "maxAmmo", 1, 100_000),
                reloadTime = Range(w.reloadTime, at, "reloadTime", 0f, 60f),
                aimSpeed = Range(w.aimSpeed, at, "aimSpeed", 0f, 1000f),
                price = Range(w.price, at, "price", 0, 10_000_000),
                name = w.name!,
            };
        }
        return new GunsSpecificationsData { GunsSpecs = guns };
    }

    /// <summary>
    /// Every failure caught here is rethrown as a CatalogueException with the cause kept as inner
    /// exception. The class constraint lets ?? catch a file whose whole content is the literal
    /// null; a file of zero bytes fails as a JsonException instead.
    /// </summary>
    private static T Read<T>(string path, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info) where T : class
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CatalogueException($"{path}: cannot be read ({e.Message})", e);
        }
        // editors on some systems write a byte-order mark; it is not part of the JSON
        ReadOnlySpan<byte> json = bytes;
        // The span overload of Deserialize would reject the mark as an invalid first character.
        // Slicing copies nothing.
        if (json.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
        try
        {
            return JsonSerializer.Deserialize(json, info) ?? throw new CatalogueException($"{path}: is empty");
        }
        catch (JsonException e)
        {
            // the reader names our own record types; the designer needs the place in the file
            string why = TypeClause().Replace(e.Message, "");
            // The path, such as $.bikes[2].price, is put in front when the reader supplies one and
            // left out when it is null or empty.
            throw new CatalogueException($"{path}: {(e.Path is { Length: > 0 } p ? "at " + p + ": " : "")}{why}", e);
        }
    }

    /// <summary>
    /// Cuts " of type 'X'" or " during deserialization of type 'X'", leading space included, so the
    /// rest of the sentence still reads cleanly.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@" (during deserialization )?of type '[^']*'")]
    private static partial System.Text.RegularExpressions.Regex TypeClause();

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Blank text counts as missing, but a value that passes is returned untrimmed.
    /// </summary>
    private static string Required(string? v, string at, string field)
        => string.IsNullOrWhiteSpace(v) ? throw new CatalogueException($"{at}.{field} is missing") : v;

    /// <summary>
    /// Null means the key was absent or null, and is reported as missing rather than taken for 0.
    /// Both ends are allowed: with 0 and 10,000,000, a price of 0 passes and 10,000,001 does not.
    /// </summary>
    private static int Range(int? v, string at, string field, int lo, int hi)
    {
        if (v is not { } x) throw new CatalogueException($"{at}.{field} is missing");
        if (x < lo || x > hi) throw new CatalogueException($"{at}.{field} is {x}, outside {lo} … {hi}");
        return x;
    }

    private static float Range(float? v, string at, string field, float lo, float hi)
    {
        if (v is not { } x) throw new CatalogueException($"{at}.{field} is missing");
        // NaN compares false with both bounds and would slip through without the IsFinite test.
        if (!float.IsFinite(x) || x < lo || x > hi) throw new CatalogueException($"{at}.{field} is {x}, outside {lo} … {hi}");
        return x;
    }
}

/// <summary>
/// Property names in these records are the JSON keys, matched with case. Renaming one changes the
/// file format: the old key would then be refused as unknown.
/// </summary>
internal sealed class BikeFileDto { public List<BikeDto?>? bikes { get; set; } }

/// <summary>
/// Members are nullable so that an absent key stays distinct from a real 0 until the loader checks
/// it.
/// </summary>
internal sealed class BikeDto
{
    public string? id { get; set; }
    public string? name { get; set; }
    public string? style { get; set; }
    public int? price { get; set; }
    public string? unlock { get; set; }
    public string? description { get; set; }
    public SpecsDto? specs { get; set; }
}

/// <summary>
/// A fraction such as 1.5 in an int member fails while parsing, before Range is reached.
/// </summary>
internal sealed class SpecsDto
{
    public int? Power { get; set; }
    public int? ShiftPower { get; set; }
    public int? Handling { get; set; }
    public float? RoadGrip { get; set; }
    public float? maxTurn { get; set; }
    public int? forwardSpeedLimit { get; set; }
    public int? backwardSpeedLimit { get; set; }
    public int? Spring { get; set; }
    public int? Damper { get; set; }
    public int? PushDownForce { get; set; }
}

internal sealed class WeaponFileDto { public List<WeaponDto?>? weapons { get; set; } }

/// <summary>
/// Keys mix capital and small first letters, and the file must follow them exactly: fireRate, but
/// Damage.
/// </summary>
internal sealed class WeaponDto
{
    public string? name { get; set; }
    public int? Damage { get; set; }
    public float? Range { get; set; }
    public float? fireRate { get; set; }
    public float? impactForce { get; set; }
    public int? maxAmmo { get; set; }
    public float? reloadTime { get; set; }
    public float? aimSpeed { get; set; }
    public int? price { get; set; }
}

// a repeated key would silently override the first: refused like an unknown one
[JsonSourceGenerationOptions(UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false)]
[JsonSerializable(typeof(BikeFileDto))]
[JsonSerializable(typeof(WeaponFileDto))]
internal sealed partial class CatalogueJson : JsonSerializerContext;

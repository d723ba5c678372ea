/*
 * Holds the shapes a level's JSON is deserialised into before anything is checked. LevelFileDto is
 * the root, and the other classes are its nested objects, with PlaceDto as the base of those that
 * stand somewhere in the level. LevelJson supplies the generated metadata that LevelLoader.Parse
 * passes to the serializer, and the loader's Checker then turns the result into a LevelData. No
 * defaults or limits live here: a value of null simply reaches the Checker, which picks the
 * fallback or reports the field.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace MotoPursuit.Game.Content.Levels;

// The level file as written on disk (content/levels/<REGION>/NN.json). Every field is nullable so the
// loader can tell a missing field from a wrong one and report each by name; unknown fields are an error.

internal sealed class LevelFileDto
{
    /// <summary>
    /// The property names are the JSON names, matched with their exact case, so renaming one
    /// changes the file format.
    /// </summary>
    public int? version { get; set; }
    public string? name { get; set; }
    public string? kind { get; set; }
    public string? theme { get; set; }
    public float? health { get; set; }
    /// <summary>
    /// List entries are nullable because JSON allows null inside an array; the Checker reports such
    /// an entry by its index.
    /// </summary>
    public List<RoutePointDto?>? route { get; set; }
    /// <summary>
    /// Start and finish are distances along the route, so they can be checked against its end only
    /// once the route has been built.
    /// </summary>
    public float? start { get; set; }
    public float? finish { get; set; }
    public List<JumpDto?>? jumps { get; set; }
    public List<TableTopDto?>? tableTops { get; set; }
    public List<PropDto?>? hurdles { get; set; }
    public List<PlaceDto?>? boostPads { get; set; }
    public List<StopVolumeDto?>? stopVolumes { get; set; }
    public List<PlaceDto?>? bottles { get; set; }
    public List<HintDto?>? hints { get; set; }
    public List<VolumeDto?>? failures { get; set; }
    public List<EnemyDto?>? enemies { get; set; }
    public PlaceDto? target { get; set; }
    public ChaseDto? chase { get; set; }
    public List<AiBikeDto?>? aiBikes { get; set; }
    public EndDto? end { get; set; }
    public float? scenery { get; set; }
    public bool? lap { get; set; }
}

/// <summary>
/// x and z are required by the Checker; y, width, bank and surface have defaults there.
/// </summary>
internal sealed class RoutePointDto
{
    public float? x { get; set; }
    public float? y { get; set; }
    public float? z { get; set; }
    public float? width { get; set; }
    public float? bank { get; set; }
    public string? surface { get; set; }
}

/// <summary>A place relative to the route (distance along it, sideways offset, height above it) or a free position.</summary>
internal class PlaceDto
{
    /// <summary>
    /// The Checker refuses at or offset together with position, and wants at when position is
    /// absent. Height is read only for a place along the route.
    /// </summary>
    public float? at { get; set; }
    public float? offset { get; set; }
    public float? height { get; set; }
    public float[]? position { get; set; }
    public float? yaw { get; set; }
}

/// <summary>
/// A jump is placed by its lip: at is where the ramp ends and the gap begins.
/// </summary>
internal sealed class JumpDto
{
    public float? at { get; set; }
    public float? rampLength { get; set; }
    public float? rampHeight { get; set; }
    public float? gap { get; set; }
    public float? landingLength { get; set; }
    public bool? stuntCamera { get; set; }
}

internal sealed class TableTopDto
{
    public float? at { get; set; }
    public float? length { get; set; }
    public float? height { get; set; }
}

/// <summary>
/// Deriving from PlaceDto puts the place fields beside the object's own in the JSON, as in {"at":
/// 120, "prop": "hay"}, with no nested place object.
/// </summary>
internal sealed class PropDto : PlaceDto
{
    public string? prop { get; set; }
}

internal sealed class HintDto : PlaceDto
{
    public string? text { get; set; }
}

internal sealed class VolumeDto : PlaceDto
{
    public float[]? size { get; set; }
}

internal sealed class StopVolumeDto : PlaceDto
{
    public float[]? size { get; set; }
    public float[]? vel { get; set; }
    public bool? enableCameraOnly { get; set; }
    public bool? forceStopObject { get; set; }
    public float? forceStopSpeed { get; set; }
    public float? handBack { get; set; }
    public StopCameraDto? camera { get; set; }
}

/// <summary>
/// The inherited place is where the camera stands; lookAt and follow exclude each other, which the
/// Checker enforces.
/// </summary>
internal sealed class StopCameraDto : PlaceDto
{
    public float? fov { get; set; }
    public PlaceDto? lookAt { get; set; }
    public float[]? follow { get; set; }
}

internal sealed class EnemyDto : PlaceDto
{
    public float? health { get; set; }
}

internal sealed class ChaseDto
{
    public string? vehicle { get; set; }
    public float? headStart { get; set; }
    public float? speed { get; set; }
    public float? curveGrip { get; set; }
    public float? catchUpGap { get; set; }
    public float? catchUpSpeed { get; set; }
    public float? health { get; set; }
}

internal sealed class AiBikeDto : PlaceDto
{
    public string? ride { get; set; }
    public int? bike { get; set; }
    public float? pace { get; set; }
}

internal sealed class EndDto
{
    public PlaceDto? bike { get; set; }
    public PlaceDto? player { get; set; }
    public PlaceDto? enemyBike { get; set; }
    public PlaceDto? enemy { get; set; }
    public PlaceDto? camera { get; set; }
}

[JsonSourceGenerationOptions(UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(LevelFileDto))]
internal sealed partial class LevelJson : JsonSerializerContext;

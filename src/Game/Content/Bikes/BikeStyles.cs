/*
 * Holds the fixed table of bike looks that model-building code reads to shape, paint and crew a
 * bike. A look starts as a style key: Find scans the table and answers null on a miss, while Get
 * goes through Find and throws instead. Both hand out the table's own shared, init-only BikeStyle,
 * so callers read its proportions, part kinds and palette but don't change them. BikeRider, for
 * one, takes the rider's reach and suit colours from these fields. The Index written in each entry
 * must agree with its place in the table, because cached meshes and paint are kept by that number.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Bikes;

/// <summary>
/// The rider's suit also depends on this: BikeRider.SuitOf tests for Scooter here, not for
/// EngineKind.Scooter, so a look with only the scooter engine would not get the scooter clothes.
/// </summary>
internal enum FairingKind { None, Cowl, Full, Touring, Adventure, Hyper, Scooter }
internal enum ExhaustKind { Side, High, Megaphones, Underseat, Shotgun, Touring, Thrusters, ScooterCan }
/// <summary>
/// Sets how far the rider's arms stretch as well as the bar shape. BikeRider uses 0.8 of full arm
/// length for ClipOn, 0.97 for Ape and Pullback, and 0.9 for the rest, so a kind added here gets
/// 0.9 until it has its own case there.
/// </summary>
internal enum BarKind { Flat, Wide, ClipOn, Ape, Pullback }
/// <summary>
/// Electric also picks a rider suit of its own, but only after the police, Ape or Pullback bar and
/// scooter fairing tests have failed.
/// </summary>
internal enum EngineKind { Single, ParallelTwin, Inline4, VTwin, Electric, Scooter }
internal enum WheelKind { Wire, Cast5, Cast3, Disc }

/// <summary>
/// All seven values have the same type and are passed by position, so two swapped colours still
/// compile and only show up on the model. Base, Secondary and Accent also dress the rider on bikes
/// without a special suit: the jacket takes Base unless its luma is above 0.85, then Secondary.
/// </summary>
internal readonly record struct Palette(Color Base, Color Secondary, Color Accent, Color Frame, Color Seat, Color NumberDisc, Color NumberText);

/// <summary>What makes one bike look like itself: proportions, kinds of parts, colours.</summary>
internal sealed record BikeStyle
{
    /// <summary>Place in the style table: the slot of this look's cached meshes and paint.</summary>
    public required int Index { get; init; }
    /// <summary>The name a catalogue entry's <c>style</c> gives to choose this look.</summary>
    public required string Key { get; init; }
    public required float Wheelbase { get; init; }
    /// <summary>Fork angle from vertical, degrees.</summary>
    public required float Rake { get; init; }
    /// <summary>Height of the top of the steering head.</summary>
    public required float HeadHeight { get; init; }
    /// <summary>
    /// Lower than HeadHeight in every entry of the table; the narrowest gap is 0.12, on "hyper"
    /// (0.92 against 0.8).
    /// </summary>
    public required float SeatHeight { get; init; }
    public required FairingKind Fairing { get; init; }
    public required ExhaustKind Exhaust { get; init; }
    public required BarKind Bars { get; init; }
    public required EngineKind Engine { get; init; }
    public required WheelKind Wheels { get; init; }
    public required Palette Palette { get; init; }
    /// <summary>
    /// Text and not a number, since a look may carry a letter: "hyper" has "X".
    /// </summary>
    public required string RaceNumber { get; init; }
    /// <summary>
    /// Every entry in the table sets both tyre sizes, so these defaults matter only to a new entry
    /// that leaves them out. The rear is the larger of the two throughout.
    /// </summary>
    public float FrontTyre { get; init; } = 0.06f;
    public float RearTyre { get; init; } = 0.07f;
    /// <summary>
    /// Independent of OffRoad: "adventure" is knobbly without it, and "police" is OffRoad without
    /// being knobbly.
    /// </summary>
    public bool Knobbly { get; init; }
    /// <summary>
    /// Tested first when the rider's suit is chosen, so it overrides whatever the bars, fairing,
    /// engine or palette would have picked.
    /// </summary>
    public bool Police { get; init; }
    /// <summary>Slope of the livery bands (texture pixels per pixel).</summary>
    public float StripeSlant { get; init; } = 0.35f;
    /// <summary>High fenders and a front number plate (off-road styling).</summary>
    public bool OffRoad { get; init; }
    public bool Panniers { get; init; }
    /// <summary>VIP paint: a patterned base coat instead of a flat one.</summary>
    public bool Vip { get; init; }
    /// <summary>Two front brake discs (the bigger bikes).</summary>
    public bool TwinDiscs { get; init; }
}

/// <summary>The bike looks there are models for; a catalogue entry chooses one by its <c>style</c>.</summary>
internal static class BikeStyles
{
    private static Color C(uint rgb) => Color.Hex(rgb);

    /// <summary>
    /// Add a look at the end with the next Index. Inserting or reordering means renumbering every
    /// entry that moves, and a copy made using "with" keeps the old Index and so shares its cache
    /// slot. Keys must stay unique, because a lookup stops at the first match and a later duplicate
    /// could never be found.
    /// </summary>
    private static readonly BikeStyle[] All =
    [
        new()
        {
            Index = 0, Key = "street", Wheelbase = 1.32f, Rake = 26f, HeadHeight = 0.96f, SeatHeight = 0.79f,
            Fairing = FairingKind.None, Exhaust = ExhaustKind.Side, Bars = BarKind.Flat, Engine = EngineKind.Single, Wheels = WheelKind.Wire,
            Palette = new(C(0xC8262B), C(0xF2F2F2), C(0x202020), C(0x2A2A2A), C(0x1E1E1E), C(0xF2F2F2), C(0x111111)), RaceNumber = "7",
            FrontTyre = 0.055f, RearTyre = 0.06f,
        },
        new()
        {
            Index = 1, Key = "dirt", Wheelbase = 1.45f, Rake = 27f, HeadHeight = 1.12f, SeatHeight = 0.93f,
            Fairing = FairingKind.None, Exhaust = ExhaustKind.High, Bars = BarKind.Wide, Engine = EngineKind.Single, Wheels = WheelKind.Wire,
            Palette = new(C(0xF06A10), C(0x1A1A1A), C(0xFFFFFF), C(0x3A3A3A), C(0x111111), C(0xFFFFFF), C(0x111111)), RaceNumber = "22",
            FrontTyre = 0.05f, RearTyre = 0.065f, Knobbly = true, OffRoad = true, StripeSlant = -0.6f,
        },
        new()
        {
            Index = 2, Key = "scooter", Wheelbase = 1.28f, Rake = 28f, HeadHeight = 0.98f, SeatHeight = 0.78f,
            Fairing = FairingKind.Scooter, Exhaust = ExhaustKind.ScooterCan, Bars = BarKind.Flat, Engine = EngineKind.Scooter, Wheels = WheelKind.Disc,
            Palette = new(C(0x7FD3C4), C(0xF5F1E3), C(0x8C6A43), C(0x2E2E2E), C(0x6B4A2E), C(0xF5F1E3), C(0x2B5E57)), RaceNumber = "3",
            FrontTyre = 0.075f, RearTyre = 0.08f, StripeSlant = 0f,
        },
        new()
        {
            Index = 3, Key = "naked", Wheelbase = 1.42f, Rake = 25f, HeadHeight = 1.0f, SeatHeight = 0.82f,
            Fairing = FairingKind.None, Exhaust = ExhaustKind.Side, Bars = BarKind.Flat, Engine = EngineKind.Inline4, Wheels = WheelKind.Cast3,
            Palette = new(C(0xF2C200), C(0x222222), C(0x222222), C(0x1C1C1C), C(0x161616), C(0x222222), C(0xF2C200)), RaceNumber = "46",
            FrontTyre = 0.06f, RearTyre = 0.08f, StripeSlant = 0.5f,
        },
        new()
        {
            Index = 4, Key = "cafe", Wheelbase = 1.4f, Rake = 26f, HeadHeight = 0.94f, SeatHeight = 0.8f,
            Fairing = FairingKind.Cowl, Exhaust = ExhaustKind.Megaphones, Bars = BarKind.ClipOn, Engine = EngineKind.ParallelTwin, Wheels = WheelKind.Wire,
            Palette = new(C(0x1F5C3A), C(0xEFE6C8), C(0xC9A227), C(0x151515), C(0x5A3A22), C(0xEFE6C8), C(0x1F5C3A)), RaceNumber = "59",
            FrontTyre = 0.055f, RearTyre = 0.065f, StripeSlant = 0f,
        },
        new()
        {
            Index = 5, Key = "police", Wheelbase = 1.46f, Rake = 26f, HeadHeight = 1.08f, SeatHeight = 0.9f,
            Fairing = FairingKind.None, Exhaust = ExhaustKind.High, Bars = BarKind.Wide, Engine = EngineKind.Single, Wheels = WheelKind.Cast5,
            Palette = new(C(0xF4F6F8), C(0x1736A0), C(0x101010), C(0x202020), C(0x121212), C(0x1736A0), C(0xFFFFFF)), RaceNumber = "5",
            FrontTyre = 0.055f, RearTyre = 0.07f, Police = true, OffRoad = true,
        },
        new()
        {
            Index = 6, Key = "sport", Wheelbase = 1.4f, Rake = 24f, HeadHeight = 0.98f, SeatHeight = 0.83f,
            Fairing = FairingKind.Full, Exhaust = ExhaustKind.Underseat, Bars = BarKind.ClipOn, Engine = EngineKind.Inline4, Wheels = WheelKind.Cast3,
            Palette = new(C(0x1E63D6), C(0xFFFFFF), C(0xE8262B), C(0x8A8F96), C(0x141414), C(0xFFFFFF), C(0x1E63D6)), RaceNumber = "14",
            FrontTyre = 0.058f, RearTyre = 0.08f, StripeSlant = 0.45f,
            TwinDiscs = true,
        },
        new()
        {
            Index = 7, Key = "tourer", Wheelbase = 1.6f, Rake = 29f, HeadHeight = 1.0f, SeatHeight = 0.74f,
            Fairing = FairingKind.Touring, Exhaust = ExhaustKind.Touring, Bars = BarKind.Pullback, Engine = EngineKind.VTwin, Wheels = WheelKind.Cast5,
            Palette = new(C(0x6E1424), C(0xD8D8D8), C(0xC9A227), C(0x1A1A1A), C(0x2A1D16), C(0xD8D8D8), C(0x6E1424)), RaceNumber = "88",
            FrontTyre = 0.07f, RearTyre = 0.085f, Panniers = true, StripeSlant = 0.1f,
            TwinDiscs = true,
        },
        new()
        {
            Index = 8, Key = "chopper", Wheelbase = 1.59f, Rake = 36f, HeadHeight = 1.02f, SeatHeight = 0.66f,
            Fairing = FairingKind.None, Exhaust = ExhaustKind.Shotgun, Bars = BarKind.Ape, Engine = EngineKind.VTwin, Wheels = WheelKind.Wire,
            Palette = new(C(0x141414), C(0xE8571A), C(0xF2C230), C(0x101010), C(0x3B2416), C(0xE8571A), C(0x141414)), RaceNumber = "13",
            FrontTyre = 0.045f, RearTyre = 0.095f, StripeSlant = -0.25f,
            TwinDiscs = true,
        },
        new()
        {
            Index = 9, Key = "adventure", Wheelbase = 1.53f, Rake = 27f, HeadHeight = 1.16f, SeatHeight = 0.9f,
            Fairing = FairingKind.Adventure, Exhaust = ExhaustKind.High, Bars = BarKind.Wide, Engine = EngineKind.ParallelTwin, Wheels = WheelKind.Wire,
            Palette = new(C(0xD9C6A0), C(0x2F3B2A), C(0xE06A1B), C(0x2C2C2C), C(0x202020), C(0x2F3B2A), C(0xD9C6A0)), RaceNumber = "31",
            FrontTyre = 0.055f, RearTyre = 0.07f, Knobbly = true, Panniers = true, StripeSlant = 0.3f,
            TwinDiscs = true,
        },
        new()
        {
            Index = 10, Key = "superbike", Wheelbase = 1.42f, Rake = 23.5f, HeadHeight = 0.97f, SeatHeight = 0.84f,
            Fairing = FairingKind.Full, Exhaust = ExhaustKind.Side, Bars = BarKind.ClipOn, Engine = EngineKind.Inline4, Wheels = WheelKind.Cast5,
            Palette = new(C(0xD3101C), C(0x111111), C(0xE3B33A), C(0xE3B33A), C(0x111111), C(0xE3B33A), C(0x111111)), RaceNumber = "1",
            FrontTyre = 0.06f, RearTyre = 0.085f, StripeSlant = 0.7f, Vip = true,
            TwinDiscs = true,
        },
        new()
        {
            Index = 11, Key = "hyper", Wheelbase = 1.5f, Rake = 24f, HeadHeight = 0.92f, SeatHeight = 0.8f,
            Fairing = FairingKind.Hyper, Exhaust = ExhaustKind.Thrusters, Bars = BarKind.ClipOn, Engine = EngineKind.Electric, Wheels = WheelKind.Disc,
            Palette = new(C(0x2B1B4A), C(0x18E0E8), C(0xF03CCB), C(0x101018), C(0x18121F), C(0x18E0E8), C(0x2B1B4A)), RaceNumber = "X",
            FrontTyre = 0.06f, RearTyre = 0.09f, StripeSlant = 0.9f, Vip = true,
            TwinDiscs = true,
        },
    ];

    /// <summary>
    /// With Index running from 0 to Count - 1, this is the length needed by an array with one slot
    /// per look.
    /// </summary>
    public static int Count => All.Length;

    /// <summary>The look named <paramref name="key"/>, or null when there is no model for it.</summary>
    public static BikeStyle? Find(string key)
    {
        // Compares exactly and with case, so "Sport" does not find "sport". A linear scan is
        // enough for a dozen entries.
        foreach (var s in All)
            if (s.Key == key) return s;
        // Unknown, empty and null keys all end here, as every entry has a non-empty key.
        return null;
    }

    /// <summary>
    /// For callers that cannot go on without a look: the exception names the missing style, where
    /// Find leaves the null for the caller to handle.
    /// </summary>
    public static BikeStyle Get(string key) => Find(key) ?? throw new ArgumentException($"no bike model has the style '{key}'", nameof(key));

    /// <summary>
    /// Evaluated lazily in table order, walking the table again on each enumeration.
    /// </summary>
    public static IEnumerable<string> Keys => All.Select(s => s.Key);
}

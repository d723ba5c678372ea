/*
 * Checks CatalogueLoader from two sides. The shipped bikes and weapons are loaded and held to
 * rules on count, order, price and strength. Broken bike catalogues are then built from a valid
 * template with one defect each, written to a temporary file, and must raise a CatalogueException
 * that names the file and the field.
 */
namespace MotoPursuit.Game.Tests.State;

public sealed class CatalogueTests
{
    [Fact]
    public void Shipped_bike_catalogue_has_twelve_bikes_that_get_better_with_the_index()
    {
        var cat = CatalogueLoader.LoadBikes();
        Assert.Equal(12, cat.Count);
        Assert.Equal(12, cat.specs.bikeSpecs.Length);
        // Ids count from one and indexes from zero: entries[0] is Bike1.
        for (int i = 0; i < 12; i++) Assert.Equal("Bike" + (i + 1), cat.entries[i].id);

        Assert.Equal(BikeUnlock.Owned, cat.entries[0].unlock);
        Assert.Equal([BikeUnlock.Gift, BikeUnlock.Gift], [cat.entries[1].unlock, cat.entries[2].unlock]);
        Assert.Equal((BikeUnlock.Video, 0), (cat.entries[3].unlock, cat.entries[3].price));
        for (int i = 4; i <= 9; i++) Assert.Equal(BikeUnlock.Coins, cat.entries[i].unlock);
        // Starts at 5 so the first comparison is between two coin bikes, 5 and 4. It runs on
        // through 10 and 11, so the Vip prices must rise too.
        for (int i = 5; i <= 11; i++) Assert.True(cat.entries[i].price > cat.entries[i - 1].price, $"price of bike {i} must rise");
        Assert.Equal([BikeUnlock.Vip, BikeUnlock.Vip], [cat.entries[10].unlock, cat.entries[11].unlock]);

        var s = cat.specs.bikeSpecs;
        for (int i = 1; i < 12; i++)
        {
            Assert.True(s[i].Power > s[i - 1].Power, $"bike {i} must be stronger than bike {i - 1}");
            Assert.True(s[i].forwardSpeedLimit > s[i - 1].forwardSpeedLimit, $"bike {i} must be faster than bike {i - 1}");
            // Grip may stay level from one bike to the next, while power and top speed must
            // strictly rise.
            Assert.True(s[i].RoadGrip >= s[i - 1].RoadGrip, $"bike {i} must grip at least as well as bike {i - 1}");
        }
    }

    [Fact]
    public void Shipped_weapon_catalogue_has_four_distinct_weapons()
    {
        var guns = CatalogueLoader.LoadWeapons().GunsSpecs;
        Assert.Equal(4, guns.Length);
        // Two weapons may share one or two of these numbers, but not all three.
        Assert.Equal(4, guns.Select(g => (g.Damage, g.fireRate, g.maxAmmo)).Distinct().Count());
        Assert.All(guns, g => Assert.False(g.Bought));
        for (int i = 1; i < 4; i++) Assert.True(guns[i].price > guns[i - 1].price);
    }

    /// <summary>
    /// The rows below swap exact pieces of this text. After a change of value or spacing here a
    /// Replace would find nothing, and its row would lose its defect.
    /// </summary>
    private const string GoodSpecs = """{ "Power": 150, "ShiftPower": 190, "Handling": 30, "RoadGrip": 1.0, "maxTurn": 1.0, "forwardSpeedLimit": 100, "backwardSpeedLimit": 10, "Spring": 35000, "Damper": 4000, "PushDownForce": 10000 }""";

    /// <summary>
    /// Six is the smallest number of bikes the loader accepts, as the last Malformed row shows.
    /// </summary>
    private static string Bikes(Func<int, string> bike) =>
        "{ \"bikes\": [" + string.Join(",", Enumerable.Range(0, 6).Select(bike)) + "] }";

    /// <summary>
    /// The defaults give a valid bike. Text passed as extra must bring its own leading comma, since
    /// it is inserted straight after the description.
    /// </summary>
    private static string Bike(int i, string? specs = null, string extra = "", string? id = null, string unlock = "owned")
        => $$"""{ "id": "{{id ?? "Bike" + (i + 1)}}", "name": "B", "style": "street", "price": 0, "unlock": "{{unlock}}", "description": "" {{extra}}, "specs": {{specs ?? GoodSpecs}} }""";

    /// <summary>
    /// Pairs a catalogue with a piece of the expected message. The defect is in all six bikes, yet
    /// the message names bikes[0], the first one met. The coins row fails through the template's
    /// price of 0.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "not json at all", "bikes.json" },
        { Bikes(i => Bike(i, specs: GoodSpecs.Replace("\"Power\": 150, ", ""))), "bikes[0].specs.Power is missing" },
        { Bikes(i => Bike(i, specs: GoodSpecs.Replace("\"Power\": 150", "\"Power\": \"fast\""))), "Power" },
        { Bikes(i => Bike(i, specs: GoodSpecs.Replace("\"Handling\": 30", "\"Handling\": 400"))), "bikes[0].specs.Handling is 400" },
        { Bikes(i => Bike(i, extra: ", \"colour\": 3")), "colour" },
        { Bikes(i => Bike(i, id: "Bike" + (i + 2))), "bikes[0].id is 'Bike2'" },
        { Bikes(i => Bike(i, unlock: "stolen")), "bikes[0].unlock 'stolen'" },
        { Bikes(i => Bike(i, unlock: "coins")), "bikes[0].price must be above 0" },
        { "{ \"bikes\": [" + Bike(0) + "] }", "at least 6" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_bike_catalogue_names_the_file_and_the_field(string json, string expected)
    {
        string path = Path.Combine(Path.GetTempPath(), $"bikes-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            var e = Assert.Throws<CatalogueException>(() => CatalogueLoader.LoadBikes(path));
            Assert.Contains(Path.GetFileName(path), e.Message, StringComparison.Ordinal);
            // The temporary file has its own name, checked above, so the plain file name is taken
            // out of the expected text.
            Assert.Contains(expected.Replace("bikes.json", ""), e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Missing_catalogue_file_is_a_clear_error()
    {
        // Throws demands the exact type, so a bare file exception from the system would not pass.
        var e = Assert.Throws<CatalogueException>(() => CatalogueLoader.LoadWeapons("/nonexistent/weapons.json"));
        Assert.Contains("/nonexistent/weapons.json", e.Message, StringComparison.Ordinal);
    }
}

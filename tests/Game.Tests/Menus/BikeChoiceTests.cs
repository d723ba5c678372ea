/*
 * Checks how a stored bike index turns into the bike a scene shows, paints and hands on, and how
 * the build-order button picks the next scene. Most tests replace the real scenes with tiny ones
 * registered on the test game, so that one component runs against three plain objects. The store
 * has to be filled before the scene under test loads, which is why WithBikes begins in a blank
 * scene. The last test uses the real bike scene to show that the manager, the dressing and the
 * ridden bike agree.
 */
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Game.Tests.Bike;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Menus;

/// <summary>The build-order button, and the bike a gameplay scene shows and paints by the stored "Bicycle".</summary>
public sealed class BikeChoiceTests
{
    // the game's build order with the region scenes and the menu replaced by a bare scene holding the button
    private static TestGame StartIn(string scene) => TestGame.Start(scene, extra: r =>
    {
        // Registering under the real names keeps their places in the build order, which the button
        // depends on, while leaving out the real contents.
        foreach (var name in new[] { SceneNames.MainMenu, SceneNames.GamePlay(GameConstants.RegionEnum.REGION1), SceneNames.GamePlay(GameConstants.RegionEnum.REGION2), SceneNames.GamePlay(GameConstants.RegionEnum.REGION3), SceneNames.ShopScene })
            r.Register(name, _ =>
            {
                var go = new GameObject("Next");
                go.AddComponent<Button>();
                go.AddComponent<levels>();
            });
    });

    [Theory]
    [InlineData("GamePlay_REGION3", 4, SceneNames.MainMenu)]
    [InlineData("GamePlay_REGION1", 2, "GamePlay_REGION2")]
    [InlineData("GamePlay_REGION2", 3, "GamePlay_REGION3")]
    [InlineData(SceneNames.ShopScene, 10, SceneNames.MainMenu)]  // the development scenes after the game's own are never reached
    public void The_button_moves_on_through_the_build_order_and_from_the_third_region_back_to_the_menu(string from, int index, string to)
    {
        // The index is checked before the press, so a changed build order fails there and not as a
        // wrong destination. For example, REGION1 at index 2 leads to REGION2 at index 3.
        using var game = StartIn(from);
        game.Step();
        Assert.Equal(index, SceneManager.GetActiveScene().buildIndex);
        GameObject.Find("Next")!.GetComponent<Button>()!.Press();
        game.Step(2);
        Assert.Equal(to, SceneManager.GetActiveScene().name);
    }

    /// <summary>A parent with three stand-in bikes, all showing, built after the store is filled.</summary>
    private static TestGame WithBikes(int stored, Action<GameObject> addComponents, string scene = "Bikes")
    {
        var game = TestGame.Start("Blank", extra: r =>
        {
            r.Register("Blank", _ => { });
            r.Register(scene, _ =>
            {
                var parent = new GameObject("Parent");
                // The bikes are parented before the components are added, so a component that
                // collects its children on waking finds all three.
                for (int i = 0; i < 3; i++) new GameObject("Bike " + i).transform.SetParent(parent.transform, false);
                addComponents(parent);
            });
        });
        // Written between the two scene loads, because the components read the index when their
        // scene comes up.
        game.Store.SetInt(ProgressKeys.Bicycle, stored);
        SceneManager.LoadScene(scene);
        game.Step(2);
        return game;
    }

    /// <summary>
    /// Goes through the parent's children by index, since GameObject.Find does not return inactive
    /// objects and hidden bikes would be missed.
    /// </summary>
    private static bool[] Shown() => Enumerable.Range(0, 3).Select(i => GameObject.Find("Parent")!.transform.GetChild(i).gameObject.activeSelf).ToArray();

    [Theory]
    [InlineData(2, false, 2)]
    [InlineData(0, false, 0)]
    [InlineData(9, false, 2)]  // outside the bikes: kept within them
    [InlineData(-1, false, 0)]
    [InlineData(0, true, 1)]   // the designer's override in a development run
    public void The_manager_shows_only_the_stored_bike(int stored, bool dev, int shown)
    {
        using var game = WithBikes(stored, p =>
        {
            var m = p.AddComponent<ChooseBikeManager>();
            // The testing flag and index 1 are set in every case, so inDevelopment alone decides
            // whether they count: stored 0 shows bike 0 without it and bike 1 with it.
            m.isTesting = true;
            m.bikeIndex = 1;
            m.inDevelopment = dev;
        });
        var manager = ChooseBikeManager.instance!;
        Assert.Equal(3, manager.bikes.Length);
        Assert.Equal(shown, manager.Chosen);
        // Compares all three bikes, so a second one left showing fails as well as a wrong one.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == shown), Shown());
    }

    /// <summary>
    /// The names only make failures readable; the tests compare these shared instances themselves
    /// to tell which entry was applied.
    /// </summary>
    private static readonly Texture2D[] Paints = [new(2, 2) { name = "paint 0" }, new(2, 2) { name = "paint 1" }, new(2, 2) { name = "paint 2" }];
    private static readonly BikerTextures[] Riders = [.. Enumerable.Range(0, 3).Select(i => new BikerTextures(new Texture2D(2, 2) { name = "helmet " + i }, new Texture2D(2, 2) { name = "suit " + i }))];

    /// <summary>
    /// Adds the dressing with blank materials, whose textures stay null unless it paints them. That
    /// lets a test tell a scene that was skipped from one that was dressed.
    /// </summary>
    private static SelectBikeForLevel Dress(GameObject parent)
    {
        var d = parent.AddComponent<SelectBikeForLevel>();
        d.bikeTextureAsset = new BikeTextureAsset { Textures = [.. Paints.Select(t => new BikeTextureAsset.BikeTextures { Albedo = t })] };
        d.bikerTextures = Riders;
        d.mtl_Chassis = new Material();
        d.mtl_Body = new Material();
        d.mtl_Seat = new Material();
        d.helmetMaterial = new Material();
        d.bodyBikerMaterial = new Material();
        // the arrow and the loader are only handed the bike: kept asleep so they do not run here
        var asleep = new GameObject("Asleep");
        asleep.SetActive(false);
        d.arrow = asleep.AddComponent<Arrow>();
        d.levelEnable = asleep.AddComponent<LevelEnable>();
        // Hides every bike first, so one that shows afterwards was shown by the dressing.
        foreach (Transform bike in parent.transform) bike.gameObject.SetActive(false);
        return d;
    }

    /// <summary>
    /// The three scenes separate the steps. With bike 1 stored, an ordinary scene shows, paints and
    /// hands it to both arrow and loader; training shows it and tells the arrow, but neither paints
    /// it nor tells the loader; the results scene does none of these.
    /// </summary>
    [Theory]
    [InlineData("Bikes", true, true, true)]
    [InlineData(SceneNames.GamePlayTraining, true, true, false)]  // training keeps the bike's own look
    [InlineData(SceneNames.GameOver, false, false, false)]        // the results screen dresses its own rider
    public void The_chosen_bike_shows_and_is_painted_and_handed_on_by_scene(string scene, bool shows, bool arrowGetsIt, bool dressed)
    {
        using var game = WithBikes(1, p => Dress(p), scene);
        var d = SelectBikeForLevel.instance!;
        var bike = GameObject.Find("Parent")!.transform.GetChild(1).gameObject;
        Assert.Equal([false, shows, false], Shown());
        Assert.Equal(arrowGetsIt, d.arrow!.Bikes == bike);
        Assert.Equal(dressed, d.levelEnable!.Bike == bike);
        // Undressed materials must still have the null texture they were created with.
        foreach (var m in new[] { d.mtl_Chassis!, d.mtl_Body!, d.mtl_Seat! }) Assert.Equal(dressed ? Paints[1] : null, m.mainTexture);
        Assert.Equal(dressed ? Riders[1].helmet : null, d.helmetMaterial!.mainTexture);
        Assert.Equal(dressed ? Riders[1].body : null, d.bodyBikerMaterial!.mainTexture);
    }

    [Fact]
    public void Textures_follow_the_index_and_an_index_without_an_entry_changes_nothing()
    {
        using var game = WithBikes(0, p => Dress(p));
        var d = SelectBikeForLevel.instance!;
        Assert.Same(Paints[0], d.mtl_Body!.mainTexture);
        d.UpdateTextures(2);
        Assert.Same(Paints[2], d.mtl_Seat!.mainTexture);
        Assert.Same(Riders[2].body, d.bodyBikerMaterial!.mainTexture);
        // Index 3 is one past the last of the three entries, so the looks of bike 2 set just
        // before must remain.
        d.UpdateTextures(3);
        Assert.Same(Paints[2], d.mtl_Chassis!.mainTexture);
        Assert.Same(Riders[2].helmet, d.helmetMaterial!.mainTexture);
    }

    [Fact]
    public void The_ridden_bike_is_the_stored_one_kept_within_the_catalogue_and_wears_its_own_paint()
    {
        using var game = TestGame.StartWith(_ => RidingFixture.Road());
        // 99 lies beyond the catalogue, so the last bike is expected, at childCount - 1.
        game.Store.SetInt(ProgressKeys.Bicycle, 99);
        // Loaded additively, so the road already in place stays under the bike.
        SceneManager.LoadScene(SceneNames.BikePlay, LoadSceneMode.Additive);
        game.Step(3);
        var bikes = GameObject.Find(BikePlayScene.BikesName)!.transform;
        int last = bikes.childCount - 1;
        Assert.Same(bikes, ChooseBikeManager.instance!.transform);
        Assert.Equal(last, ChooseBikeManager.instance.Chosen);
        Assert.Same(bikes.GetChild(last).GetComponent<BikeControl>(), BikeControl.instance);
        for (int i = 0; i < last; i++) Assert.False(bikes.GetChild(i).gameObject.activeSelf);
        var paint = bikes.GetChild(last).GetComponent<BikeModel>()!.Paint;
        // The model and the dressing must hold the same material object, because painting the
        // dressing's material then shows on the bike without any copying.
        Assert.Same(paint, SelectBikeForLevel.instance!.mtl_Body);
        Assert.NotNull(paint.mainTexture);
    }
}

/*
 * Compares the materials worn by real bike models with those held by the scene's dressing, and the
 * textures on them with the looks the builder gives for a bike index. Wears does that comparison
 * for the menu, the results screen and the ridden bike. Each scene has its own dressing, so the
 * choice travels between scenes as the stored index, and a test has to fetch
 * SelectBikeForLevel.instance again after a load. The last test follows the bike's handover in
 * order: to loader and arrow first, then onto the start, and only then to the code rider.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Game.Tests.Levels;
using MotoPursuit.Platform;
using static MotoPursuit.Game.Tests.Menus.MenuGame;

namespace MotoPursuit.Game.Tests.Menus;

/// <summary>
/// The chosen bike's paint and rider kit reach every scene through its dressing: the menu's turntable, the ridden
/// bike and the results screen wear the dressing's materials; and the bike is handed to the loader and the arrow as
/// it shows, with nothing driving it before the loader has put it on the start.
/// </summary>
public sealed class BikeDressTests
{
    /// <summary>
    /// Reads the shared material, so the reference can be compared with the dressing's own.
    /// </summary>
    private static Material? Head(GameObject bike) => bike.GetComponent<BikeModel>()!.Rider.Head.GetComponent<MeshRenderer>()!.sharedMaterial;
    private static Material? Chest(GameObject bike) => bike.GetComponent<BikeModel>()!.Rider.Chest.GetComponent<MeshRenderer>()!.sharedMaterial;

    /// <summary>The model wears the dressing's paint and rider materials, and they show bike <paramref name="looks"/>.</summary>
    private static void Wears(GameObject bike, SelectBikeForLevel dress, int looks, bool paint = true)
    {
        var model = bike.GetComponent<BikeModel>()!;
        var own = BikeModelBuilder.Looks(looks);
        // A bike that keeps its own paint material skips the identity checks, but its paint
        // texture must still be the one for its index, as the check after this block requires.
        if (paint)
        {
            Assert.Same(dress.mtl_Body, model.Paint);
            // Model.Paint alone would not prove anything is drawn with it, so some renderer on the
            // bike, active or not, must use the material too.
            Assert.Contains(bike.GetComponentsInChildren<MeshRenderer>(true), r => r.sharedMaterials.Contains(dress.mtl_Body));
        }
        Assert.Same(own.Paint, model.Paint.mainTexture);
        Assert.Same(dress.helmetMaterial, Head(bike));
        Assert.Same(dress.bodyBikerMaterial, Chest(bike));
        Assert.Same(own.Helmet, dress.helmetMaterial!.mainTexture);
        Assert.Same(own.Suit, dress.bodyBikerMaterial!.mainTexture);
    }

    /// <summary>
    /// Paint must be unique to each bike, while helmets and suits may repeat as long as more than
    /// three of each exist.
    /// </summary>
    [Fact]
    public void Bikes_and_riders_differ_in_their_looks()
    {
        var looks = Enumerable.Range(0, GameContent.Bikes.Count).Select(BikeModelBuilder.Looks).ToArray();
        Assert.Equal(looks.Length, looks.Select(l => l.Paint).Distinct().Count());
        Assert.True(looks.Select(l => l.Helmet).Distinct().Count() > 3);
        Assert.True(looks.Select(l => l.Suit).Distinct().Count() > 3);
        // a suit texture holds the kit's colours: the first bike's rider wears its red
        var jacket = looks[0].Suit.GetPixel(0, 0);
        Assert.True(jacket.r > 150 && jacket.g < 80, $"jacket {jacket}");
    }

    [Fact]
    public void The_bike_chosen_in_selection_is_what_the_turntable_and_then_the_results_screen_show()
    {
        // Key 3 is the ownership of index 2. Without it, Select would mark the bike but not store
        // it.
        using var game = Start(store: s => s.SetInt(ProgressKeys.BikeKey(3), 1));
        Ui_Handler.instance!.mm!.SetActive(false);
        Ui_Handler.instance.bikeSelection!.SetActive(true);
        game.Step(2);
        var sel = SelectBicycle.Instance!;
        var menuDress = SelectBikeForLevel.instance!;
        Wears(sel.Bikes[0].gameObject, menuDress, 0);

        // Two clicks move from index 0 to 2, and the dressing must follow the browsed bike before
        // anything is selected.
        game.Click("MainMenuUI/BikeSelection/BikeRight");
        game.Click("MainMenuUI/BikeSelection/BikeRight");
        Assert.True(sel.Bikes[2].gameObject.activeInHierarchy);
        Wears(sel.Bikes[2].gameObject, menuDress, 2);
        game.Click("MainMenuUI/BikeSelection/Actions/Select");
        Assert.Equal(2, game.Store.GetInt(ProgressKeys.Bicycle));

        // The result is stored before the load, since the results scene reads it as it comes up. A
        // failed level keeps a gifted bike out of this case.
        game.Store.SetString(ProgressKeys.LevelState, "fail");
        SceneManager.LoadScene(SceneNames.GameOver);
        game.Step(2);
        var dress = SelectBikeForLevel.instance!;
        // A different dressing proves that the look was rebuilt from the stored index and not
        // carried over with the menu's materials.
        Assert.NotSame(menuDress, dress);
        var hero = GameObject.Find("Turntable/Hero")!.GetComponentInChildren<BikeModel>()!;
        Assert.Equal(2, hero.BikeIndex);
        Wears(hero.gameObject, dress, 2);
    }

    [Fact]
    public void A_gift_dresses_the_rider_for_the_gifted_bike_and_the_ridden_bike_is_dressed_again_when_it_comes_back()
    {
        using var f = Results.ResultsFixture.Open(s =>
        {
            Results.ResultsFixture.Won(1, 1)(s);
            // Removing ownership of index 1 makes it available as the gift, while index 0 is the
            // ridden bike, so the two looks can be told apart.
            s.DeleteKey(ProgressKeys.BikeKey(2));
            s.SetInt(ProgressKeys.Bicycle, 0);
        });
        var dress = SelectBikeForLevel.instance!;
        var gift = GameObject.Find("Turntable/BikePosition_Center")!.transform.GetChild(1).GetComponentInChildren<BikeModel>()!;
        Assert.Equal(1, gift.BikeIndex);
        // The rider materials are shared through the dressing, so they take the gifted bike's
        // looks while its paint stays its own.
        Wears(gift.gameObject, dress, 1, paint: false);
        // the gifted bike keeps its own paint; the ridden one steps back
        Assert.NotSame(dress.mtl_Body, gift.Paint);
        var hero = GameObject.Find("Turntable")!.GetComponent<ResultsStage>()!.hero!;
        f.Game.Step();
        Assert.False(hero.activeSelf);

        // Hiding the gift is what brings the ridden bike back. The same dressing must then return
        // from looks 1 to looks 0.
        gift.transform.parent!.gameObject.SetActive(false);
        f.Game.Step();
        Assert.True(hero.activeSelf);
        Wears(hero.GetComponentInChildren<BikeModel>()!.gameObject, dress, 0);
    }

    [Theory]
    [InlineData("REGION1", true)]
    [InlineData("TRAINING", false)]  // training rides the bike in its own looks
    public void The_ridden_bike_wears_the_chosen_looks_and_training_keeps_its_own(string region, bool dressed)
    {
        // Starting on the splash scene leaves time to fill the store before the region scene reads
        // it.
        using var game = TestGame.Start(SceneNames.Splash);
        game.Store.SetInt(ProgressKeys.Bicycle, 4);
        game.Store.SetInt(ProgressKeys.Level, 1);
        game.Store.SetInt(ProgressKeys.Help, 1);
        SceneManager.LoadScene(SceneNames.GamePlay(Enum.Parse<GameConstants.RegionEnum>(region)));
        Assert.True(game.RunUntil(() => LevelEnable.instance.Alive() && LevelEnable.instance!.IsBikePlaced, 10f));
        var bike = BikeControl.instance!.gameObject;
        Assert.Equal(4, bike.GetComponent<BikeModel>()!.BikeIndex);
        var dress = SelectBikeForLevel.instance!;
        if (dressed) Wears(bike, dress, 4);
        else
        {
            Assert.NotSame(dress.mtl_Body, bike.GetComponent<BikeModel>()!.Paint);
            Assert.NotSame(dress.helmetMaterial, Head(bike));
            // Training still shows the helmet texture of bike 4, but on the bike's own material,
            // so painting the dressing cannot alter it.
            Assert.Same(BikeModelBuilder.Looks(4).Helmet, Head(bike)!.mainTexture);
        }
    }

    [Fact]
    public void The_loader_and_arrow_get_the_bike_as_it_shows_and_the_code_rider_waits_until_it_stands_on_the_start()
    {
        using var game = LevelPlayTests.Play("REGION1", 1, autopilot: true);
        // Stops at the first moment the loader has a bike, which must come before placement for
        // the checks below to mean anything.
        Assert.True(game.RunUntil(() => LevelEnable.instance.Alive() && LevelEnable.instance!.Bike.Alive(), 10f));
        var loader = LevelEnable.instance!;
        var dress = SelectBikeForLevel.instance!;
        var bike = BikeControl.instance!;
        Assert.Same(loader, dress.levelEnable);
        Assert.Same(bike.gameObject, loader.Bike);
        Assert.Same(bike.gameObject, dress.arrow!.Bikes);
        Assert.False(loader.IsBikePlaced, "the bike was handed over only when placed");

        int waited = 0;
        // Checks on every step that no code rider exists yet, as one added early would drive the
        // bike away before it is placed. The limit of 600 steps turns a hang into a failure.
        while (!loader.IsBikePlaced)
        {
            Assert.Null(bike.GetComponent<Autopilot>());
            game.Step();
            Assert.True(++waited < 600, "the bike was never placed");
        }
        var start = Level.Instance!.LevelPosition!;
        Assert.True(Vector3.Distance(start.position, bike.transform.position) < 0.05f, "placed off the start");
        game.Step();
        var pilot = bike.GetComponent<Autopilot>();
        Assert.NotNull(pilot);
        // The tolerance grows from 0.05 to 0.5 because the bike may have moved a little in the
        // step that added the rider.
        Assert.True(Vector3.Distance(start.position, bike.transform.position) < 0.5f, "the code rider set off from somewhere else");

        // the arrow reads the bike on the start: it points from there to the target, which lies ahead along the route
        var arrow = dress.arrow!;
        var target = GameObject.FindGameObjectWithTag(Arrow.TargetTag)!.transform.position;
        float fromStart = Arrow.Angle(start, target, false);
        float shown = arrow.arrow!.transform.localRotation.eulerAngles.Z;
        // DeltaAngle compares across the wrap, so 359 and 1 degrees differ by 2 and not by 358.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(shown, fromStart)) < 3f, $"arrow at {shown}, from the start {fromStart}");
        var route = pilot!.route;
        // Takes the sixth route point, or the last on a shorter route: with four points the index
        // is 3. The wide limit of 60 degrees allows for bends between there and the target.
        var along = route[Math.Min(route.Length - 1, 5)].position;
        Assert.True(MathF.Abs(Mathf.DeltaAngle(fromStart, Arrow.Angle(start, along, false))) < 60f, "the arrow does not point along the route");
    }
}

/*
 * Checks the level selection panel: which cards exist and are locked, what opening it does with
 * ads, how the skip-level reward is granted and how a ride starts in training. OpenLevels seeds
 * the store, picks the region and shows the panel directly, without going through the region
 * cards. Results are read from the scene, the store, the fake ad service and the analytics
 * recorder.
 */
using MotoPursuit.Platform;
using static MotoPursuit.Game.Tests.Menus.MenuGame;

namespace MotoPursuit.Game.Tests.Menus;

public sealed class LevelSelectionTests
{
    /// <summary>
    /// The region must be set after Start and before the panel is activated, because the panel
    /// fills its cards for the selected region when it opens.
    /// </summary>
    private static TestGame OpenLevels(Action<KeyValueStore>? store = null, FakeAdService? ads = null, GameConstants.RegionEnum region = GameConstants.RegionEnum.REGION1)
    {
        var game = Start(store: store, ads: ads);
        GameConstants.selectedRegion = region;
        Ui_Handler.instance!.mm!.SetActive(false);
        Ui_Handler.instance.levelSelection!.SetActive(true);
        game.Step(2);
        return game;
    }

    private static bool Locked(int level) => Showing($"MainMenuUI/LevelSelection/Levels/Level{level}/Lock");

    [Fact]
    public void Locks_follow_the_unlocked_count_and_a_locked_level_answers_with_the_dialog()
    {
        using var game = OpenLevels(s => s.SetInt("UnlockedLevelsREGION1", 4));
        Assert.All(Enumerable.Range(1, 4), l => Assert.False(Locked(l)));
        // The second argument of Range is a count: 5 with 9 covers levels 5 to 13, the rest of the
        // thirteen in REGION1.
        Assert.All(Enumerable.Range(5, 9), l => Assert.True(Locked(l)));
        Assert.Equal(4, MenuGame.Find<SelectLevel>().LevelNo);

        game.Click("MainMenuUI/LevelSelection/Levels/Level5");
        Assert.True(Showing("MainMenuUI/LevelLocked"));
        Assert.True(Showing("MainMenuUI/LevelSelection"));
        game.Click("MainMenuUI/LevelLocked/Panel/Buttons/OK");
        Assert.False(Showing("MainMenuUI/LevelLocked"));

        game.Click("MainMenuUI/LevelSelection/Levels/Level4");
        Assert.Equal(4, game.Store.GetInt("Level"));
        Assert.True(Showing("MainMenuUI/BikeSelection"));
        Assert.False(Showing("MainMenuUI/LevelSelection"));
    }

    /// <summary>
    /// Three and two successes sit on either side of the threshold. The expected [2] is the number
    /// of the interstitial shown, not how many were shown.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void Opening_the_panel_shows_an_interstitial_past_the_success_threshold(int successes, bool shown)
    {
        var ads = new FakeAdService();
        using var game = OpenLevels(s => s.SetInt("playcount_success", successes), ads);
        Assert.Equal(shown ? [2] : Array.Empty<int>(), ads.InterstitialsShown);
    }

    [Theory]
    [InlineData(GameConstants.RegionEnum.REGION4, 11)]
    [InlineData(GameConstants.RegionEnum.REGION5, 10)]
    [InlineData(GameConstants.RegionEnum.REGION1, 13)]
    public void The_panel_shows_as_many_levels_as_the_region_has(GameConstants.RegionEnum region, int shown)
    {
        using var game = OpenLevels(region: region);
        var levels = MenuGame.Find<SelectLevel>().Levels!.transform;
        Assert.Equal(shown, Enumerable.Range(0, levels.childCount).Count(i => levels.GetChild(i).gameObject.activeSelf));
    }

    [Fact]
    public void Level_count_in_training_changes_nothing()
    {
        // REGION4 leaves 11 cards on, unlike the 13 of REGION1, so a recount that fell back to the
        // first region would be noticed.
        using var game = OpenLevels(region: GameConstants.RegionEnum.REGION4);
        var select = MenuGame.Find<SelectLevel>();
        GameConstants.selectedRegion = GameConstants.RegionEnum.TRAINING;
        select.CheckLevelCount();
        var levels = select.Levels!.transform;
        Assert.Equal(11, Enumerable.Range(0, levels.childCount).Count(i => levels.GetChild(i).gameObject.activeSelf));
    }

    [Fact]
    public void The_skip_level_video_hides_from_ten_unlocked_levels_and_unlocks_one_more_when_watched()
    {
        var ads = new FakeAdService();
        using var game = OpenLevels(s => s.SetInt("UnlockedLevelsREGION1", 10), ads);
        Assert.False(Showing("MainMenuUI/LevelSelection/SkipLevel"));
        // The button is hidden at ten unlocked levels, so SkipLevel is called directly. The
        // request alone unlocks nothing the test relies on; completing video 6 takes the count
        // from 10 to 11.
        Assert.Equal(MenuServices.SkipLevelReward, SkipAndReport(game, ads));
        ads.Complete(6);
        Assert.Equal(11, game.Store.GetInt("UnlockedLevelsREGION1"));
    }

    /// <summary>
    /// Asks for the skip, lets one frame pass and returns the reward the game is now waiting to
    /// grant. Start resets RequestedReward to 0, so the value comes from this request.
    /// </summary>
    private static int SkipAndReport(TestGame game, FakeAdService ads)
    {
        MenuGame.Find<SelectLevel>().SkipLevel();
        game.Step();
        Assert.Equal([6], ads.RewardedShown);
        return MenuServices.RequestedReward;
    }

    [Fact]
    public void Play_in_training_skips_the_lock_and_keeps_the_stored_level()
    {
        // Level 7 is stored with no unlocked levels seeded, so a lock check on it would stop the
        // ride, and a start that saved its level could overwrite the 7.
        using var game = Start(store: s => s.SetInt("Level", 7));
        var analytics = new LocalAnalytics(null);
        Analytics.Current = analytics;
        try
        {
            GameConstants.selectedRegion = GameConstants.RegionEnum.TRAINING;
            // Find also looks at inactive objects, so the panel does not have to be opened first.
            MenuGame.Find<SelectLevel>().PlayButtonAction();
            game.Step(2);
            Assert.Equal(7, game.Store.GetInt("Level"));
            Assert.Contains(analytics.Events, e => e.Name == "GamePlay:TRAINING:Start");
            Assert.Contains(analytics.Events, e => e.Name == "GamePlay:TRAINING:BikeNo:Bike 1");
            Assert.Equal(SceneNames.GamePlayTraining, SceneManager.GetActiveScene().name);
        }
        finally { Analytics.Current = null; }
    }
}

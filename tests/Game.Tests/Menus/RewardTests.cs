/*
 * Checks the two timed rewards of the main menu: the six-hour coins of DailyRewardNew and the day
 * calendar of DailyRewards with its window. The tests start the menu with a prepared store, move
 * MenuGame.Clock by hand and then run frames or load the scene again, so hours and days pass
 * without waiting. Results are read from the store, where claims and coins are kept, and from the
 * texts and panels on screen. The clock must be set before the frames or the reload that are to
 * notice it.
 */
using System.Globalization;
using MotoPursuit.Platform;
using static MotoPursuit.Game.Tests.Menus.MenuGame;

namespace MotoPursuit.Game.Tests.Menus;

public sealed class RewardTests
{
    /// <summary>
    /// Pins the exact text, including 3605 seconds, which is expected as 00:60:05 with the hour
    /// left as sixty minutes, while 3660 does roll over to 01:01:00. A formatter that splits hours,
    /// minutes and seconds in the usual way would fail that row.
    /// </summary>
    [Theory]
    [InlineData(21600, "06:00:00")]
    [InlineData(3660, "01:01:00")]
    [InlineData(3605, "00:60:05")]
    [InlineData(1234, "00:20:34")]
    [InlineData(65, "00:01:05")]
    [InlineData(5, "00:00:05")]
    public void The_six_hour_countdown_reads_as_it_always_has(int seconds, string text)
        => Assert.Equal(text, DailyRewardNew.CountdownText(seconds));

    /// <summary>
    /// Looked up anew on each use, so it does not hold on to an object from a scene that has been
    /// replaced.
    /// </summary>
    private static DailyRewardNew SixHour => MenuGame.Find<DailyRewardNew>();

    [Fact]
    public void The_first_start_starts_the_wait_and_six_hours_later_pays_once()
    {
        // No time is stored yet, so this start writes LastDateTime6 and pays nothing: the coins
        // stay at 1000.
        using var game = Start(store: s => s.SetInt("Currency", 1000));
        Assert.True(game.Store.HasKey("LastDateTime6"));
        Assert.Equal("06:00:00", SixHour.time!.text);
        Assert.Equal(1000, game.Store.GetInt("Currency"));

        // One second past the six hours. The 1.1 seconds of frames that follow give the countdown
        // time to notice it, pay 250 coins and start a new wait at 06:00:00; the second 1.1
        // seconds prove that the payment is not repeated.
        MenuGame.Clock = Noon.AddHours(6).AddSeconds(1);
        game.RunFor(1.1f);
        Assert.Equal(1250, game.Store.GetInt("Currency"));
        Assert.Equal("06:00:00", SixHour.time.text);
        Assert.True(Showing("MainMenuUI/HourlyPaid"));
        game.RunFor(1.1f);
        Assert.Equal(1250, game.Store.GetInt("Currency"));
    }

    [Theory]
    [InlineData("not a time")]
    [InlineData("")]
    public void An_unreadable_six_hour_time_starts_the_wait_again(string stored)
    {
        using var game = Start(store: s => { s.SetInt("Currency", 1000); s.SetString("LastDateTime6", stored); });
        Assert.Equal("06:00:00", SixHour.time!.text);
        Assert.Equal(1000, game.Store.GetInt("Currency"));
        // The bad text must also have been replaced by a time that can be read, or the next start
        // would begin the wait once more.
        Assert.True(DateTime.TryParse(game.Store.GetString("LastDateTime6"), CultureInfo.CurrentCulture, DateTimeStyles.None, out _));
    }

    private static DailyRewardsInterface Window => MenuGame.Find<DailyRewardsInterface>();
    private static DailyRewards Calendar => DailyRewards.instance!;

    /// <summary>Opens the game on the given clock, claims the calendar's day, and reports the day and the coins it paid.</summary>
    private static (int day, int coins) ClaimOn(TestGame game, DateTime when)
    {
        MenuGame.Clock = when;
        // Loading the scene again stands for a new start of the game on the new clock; the three
        // steps let the calendar come up before it is read.
        SceneManager.LoadScene(SceneNames.MainMenu);
        game.Step(3);
        int before = game.Store.GetInt("Currency");
        // Taken before the claim, because the claim sets the available day back to 0. The coins
        // are a difference, so a day that pays none is reported as 0.
        int day = Calendar.availableReward;
        Window.GiveReward();
        return (day, game.Store.GetInt("Currency") - before);
    }

    [Fact]
    public void Seven_days_in_a_row_walk_the_calendar_and_the_eighth_starts_it_again()
    {
        // Bikes 2 to 10 are marked as owned from the start, and the expected list counts a day
        // whose unit is not Coins as 0 coins.
        using var game = Start(store: s => { s.SetInt("Currency", 0); for (int n = 2; n <= 10; n++) s.SetInt("Bike" + n, 1); });
        var paid = new List<(int, int)>();
        // The claims lie exactly 24 hours apart, at 1, 25, 49 and so on up to 169 hours after
        // noon, so the shortest gap that still counts as the next day is covered.
        for (int d = 0; d < 8; d++) paid.Add(ClaimOn(game, Noon.AddHours(24 * d + 1)));
        // Pairs each reward's day, counted from 1, with its coins and adds day 1 once more for the
        // eighth claim. The lists match only if the calendar has seven rewards and the first is
        // paid in coins.
        var expected = Calendar.rewards.Select((r, i) => (i + 1, r.unit == "Coins" ? r.reward : 0)).Append((1, Calendar.rewards[0].reward));
        Assert.Equal(expected, paid);
    }

    [Fact]
    public void A_day_missed_starts_the_calendar_again_at_day_one()
    {
        using var game = Start();
        for (int d = 0; d < 3; d++) ClaimOn(game, Noon.AddHours(24 * d + 1));
        Assert.Equal(3, game.Store.GetInt("LastReward"));
        // The third claim was made at 24 * 2 + 1 = 49 hours, so 99 hours is 50 hours later: more
        // than two days, and the row is broken.
        MenuGame.Clock = Noon.AddHours(48 + 1 + 50);
        SceneManager.LoadScene(SceneNames.MainMenu);
        game.Step(3);
        Assert.Equal(1, Calendar.availableReward);
    }

    [Fact]
    public void A_bike_day_gives_the_first_bike_not_yet_owned()
    {
        using var game = Start(store: s => { s.SetInt("Bike2", 1); s.SetInt("Bike3", 1); });
        var analytics = new LocalAnalytics(null);
        // The current analytics are shared by the whole process, so the finally block takes this
        // recorder out again even when an assertion fails.
        Analytics.Current = analytics;
        try
        {
            // The 4 picks the calendar's prize, not the bike. Bike 4 comes out because 2 and 3 are
            // owned, and bike 5 must stay at 0 since one claim gives one bike.
            Window.OnClaimPrize(4);
            Assert.Equal(1, game.Store.GetInt("Bike4"));
            Assert.Equal(0, game.Store.GetInt("Bike5"));
            Assert.Contains(analytics.Events, e => e.Name == "DailyReward:24Hour:Bike4");
            Assert.Equal(4, Ui_Handler.instance!.indexOfUnlockedBike);
        }
        finally { Analytics.Current = null; }
    }

    [Fact]
    public void A_second_claim_the_same_day_grants_nothing_and_the_window_counts_down()
    {
        using var game = Start(store: s => s.SetInt("Currency", 0));
        Assert.True(Showing("MainMenuUI/MainMenu/DailyReward/Due"));
        Window.GiveReward();
        game.Step();
        Assert.False(Showing("MainMenuUI/MainMenu/DailyReward/Due"));
        int after = game.Store.GetInt("Currency");
        // Called directly, so the claim itself has to refuse: the coins stay as they were and the
        // refusal is found in the log.
        Window.GiveReward();
        Assert.Equal(after, game.Store.GetInt("Currency"));
        Assert.Contains(Log.Recent(), l => l.Contains(DailyRewards.ClaimedTwiceError, StringComparison.Ordinal));
        game.Step(2);
        // Only the first digit of the hours is compared, so both 24:00 and 23:59 would pass.
        Assert.StartsWith("Come back in 2", Window.textTimeDue!.text);
        Assert.Equal(1, game.Store.GetInt("LastReward"));
    }

    /// <summary>
    /// Ends in a slash so that a button's name can be added directly.
    /// </summary>
    private const string Debug = "MainMenuUI/Reward24/Debug/";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_calendar_shows_its_development_panel_only_in_a_development_run(bool dev)
    {
        using var game = Start(dev: dev);
        game.Click("MainMenuUI/MainMenu/DailyReward");
        game.Step();
        // Proves in both runs that the window is open; otherwise the hidden panel of the normal
        // run would prove nothing.
        Assert.True(Showing("MainMenuUI/Reward24/Panel/Claim"));
        Assert.Equal(dev, Window.isDebug);
        Assert.Equal(dev, Showing(Debug + "AdvanceDay"));
    }

    [Fact]
    public void The_development_panel_moves_the_calendar_on_in_whole_hours_resets_it_and_reads_it_again()
    {
        using var game = Start(dev: true, store: s => s.SetInt("Currency", 0));
        game.Click("MainMenuUI/MainMenu/DailyReward");
        game.Step();
        game.Click("MainMenuUI/Reward24/Panel/Claim");
        game.Click("MainMenuUI/RewardGranted/Panel/Buttons/GREAT");
        Assert.Equal(0, Calendar.availableReward);

        // an hour on: still waiting, an hour less to wait
        game.Click(Debug + "AdvanceHour");
        game.Step();
        Assert.Equal(1, game.Store.GetInt("DebugTime"));
        Assert.Equal(0, Calendar.availableReward);
        Assert.StartsWith("Come back in 22:", Window.textTimeDue!.text);
        // a day on: the next day is there to claim, and the claim is kept on the moved clock
        game.Click(Debug + "AdvanceDay");
        game.Step();
        // One hour and one day add up to 25 in the store. That is at least 24 hours after the
        // first claim, so day 2 is due.
        Assert.Equal(25, game.Store.GetInt("DebugTime"));
        Assert.Equal(2, Calendar.availableReward);
        Assert.True(Showing("MainMenuUI/Reward24/Panel/Claim"));
        game.Click("MainMenuUI/Reward24/Panel/Claim");
        Assert.Equal(2, game.Store.GetInt("LastReward"));
        Assert.Equal(Calendar.rewards[0].reward + Calendar.rewards[1].reward, game.Store.GetInt("Currency"));

        // the offset survives a restart: the second claim is not due again
        SceneManager.LoadScene(SceneNames.MainMenu);
        game.Step(3);
        // The second claim was stored on the moved clock. If the offset were lost here, the claim
        // would lie 25 hours in the future.
        Assert.Equal(TimeSpan.FromHours(25), Calendar.debugTime);
        Assert.Equal(0, Calendar.availableReward);

        // reload reads the clock again: two days after the claim the calendar starts over
        game.Click("MainMenuUI/MainMenu/DailyReward");
        game.Step();
        // The clock stands at 49 hours after noon and the offset adds 25, which makes 74. The
        // second claim was stored at 25, so 49 hours have passed and the row is broken; without
        // the offset it would be just 24.
        MenuGame.Clock = Noon.AddDays(2).AddHours(1);
        game.Click(Debug + "Reload");
        Assert.Equal(1, Calendar.availableReward);
        Assert.Equal(0, Calendar.lastReward);

        // reset forgets the claims and the offset
        game.Click(Debug + "Reset");
        foreach (var key in new[] { "LastReward", "LastRewardTime", "DebugTime" }) Assert.False(game.Store.HasKey(key), key);
        Assert.Equal(TimeSpan.Zero, Calendar.debugTime);
        Assert.Equal(1, Calendar.availableReward);
        Assert.True(Showing("MainMenuUI/Reward24/Panel/Claim"));
    }

    [Fact]
    public void An_unreadable_claim_time_is_no_claim_yet()
    {
        // The stored day 5 must not count without a readable time: the calendar offers day 1, not
        // day 6.
        using var game = Start(store: s => { s.SetString("LastRewardTime", "yesterday-ish"); s.SetInt("LastReward", 5); });
        Assert.Equal(1, Calendar.availableReward);
    }

    [Fact]
    public void The_save_file_keeps_the_calendar_flags()
    {
        using var game = Start();
        // Starting the menu is enough to create the entry; no claim is made here.
        Assert.True(SaveFile.Current.Exists("DailyReward"));
    }
}

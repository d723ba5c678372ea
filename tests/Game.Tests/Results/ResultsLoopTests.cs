/*
 * Drives the results screen through its outcomes: a first win with a bike gift, the rating prompt,
 * a failed ride and the ways out to the next level, a retry or the menu. Each test writes the
 * outcome keys, opens the screen through ResultsFixture, presses keys or clicks, then checks the
 * active scene together with the stored level and coins. Panels stack up, so one Enter or Esc may
 * close only a gift or prompt, and a second is needed to leave.
 */
using MotoPursuit.Platform;
using static MotoPursuit.Game.Tests.Results.ResultsFixture;

namespace MotoPursuit.Game.Tests.Results;

/// <summary>
/// The results screen between two rides, driven with the keyboard and the mouse as a player does: the outcome
/// a level stores, "GameOver", then on to the next level or the same one again.
/// </summary>
public sealed class ResultsLoopTests
{
    /// <summary>The key line at the foot of the screen, which must name what Enter presses on one line.</summary>
    private static string KeyLine()
    {
        // Fails if the text may wrap and its preferred width is larger than its box, so each test
        // that reads the line also checks its fit.
        var hint = GameObject.Find("GameOverUI/Hint")!.GetComponent<Text>()!;
        Assert.True(hint.horizontalOverflow == HorizontalWrapMode.Overflow || hint.GetPreferredSize().X <= hint.rectTransform.rect.width,
            $"the key line \"{hint.text}\" wraps in its box");
        return hint.text;
    }

    private static void Enter(ResultsFixture r)
    {
        // The short hold is the key press itself; the two frames after it give a requested scene
        // load time to happen.
        r.Game.Hold(KeyCode.Return, 0.05f);
        r.Game.Step(2);
    }

    [Fact]
    public void A_first_win_of_level_one_gives_a_bike_then_Enter_leads_to_level_two()
    {
        using var r = Open(s =>
        {
            // No bike keys are stored here, unlike in Won, which is why the gift panel opens
            // first.
            s.SetString(ProgressKeys.LevelState, ProgressKeys.StateComplete);
            s.SetInt(ProgressKeys.Level, 1);
            s.SetInt(GameConstants.RegionKey(GameConstants.RegionEnum.REGION1), 1);
            s.SetInt(ProgressKeys.Currency, 1000);
        }, ads: false);
        Assert.True(Shown(NewBikeUnlockedPanel.instance!.panelUI));
        Assert.True(r.Screen.BikePosition_Center!.GetChild(1).GetComponent<BikeShowcaseSlot>()!.model.Alive());
        Assert.EndsWith("Esc  back", KeyLine());

        Enter(r); // the gift's Next
        Assert.False(Shown(NewBikeUnlockedPanel.instance.panelUI));
        // The award is paid once the gift closes, on top of the stored 1000, and the unlocked
        // count moves from 1 to 2.
        Assert.Equal(1000 + Award(1), r.Coins);
        Assert.Equal(2, GameConstants.GetUnlockedLevels());
        Assert.Equal("Enter  next   ·   Esc  menu", KeyLine());

        Enter(r); // the results panel's Next: no video service, so no double-coins offer
        Assert.Equal(("GamePlay_REGION1", 2, 1), (r.Scene, r.Store.GetInt(ProgressKeys.Level), r.Store.GetInt(ProgressKeys.Bicycle)));
    }

    [Fact]
    public void The_rate_prompt_names_its_own_buttons_in_the_key_line()
    {
        // Won stores bikes 2 to 4 as owned, so the rating dialog, not a bike gift, is the panel
        // the key line has to describe.
        using var r = Open(Won(6, 6, rateUs: ""), ads: false);
        Assert.True(Shown(RateusDialog.instance!.panel));
        Assert.Equal("Enter  rate now   ·   Esc  back", KeyLine());
    }

    [Fact]
    public void A_failed_ride_and_a_click_on_Restart_play_the_same_level_again()
    {
        using var r = Open(s =>
        {
            s.SetString(ProgressKeys.LevelState, ProgressKeys.StateFail);
            s.SetInt(ProgressKeys.Level, 4);
            s.SetInt(GameConstants.RegionKey(GameConstants.RegionEnum.REGION1), 4);
            s.SetInt(ProgressKeys.Currency, 1000);
        }, ads: false);
        // A failed level offers no Next, and the checks below confirm that neither the 1000 coins
        // nor the unlocked count of 4 changes.
        Assert.False(Shown(r.Screen.next));
        r.Game.Click("GameOverUI/panel/Buttons/Restart");
        r.Game.Step(2);
        Assert.Equal(("GamePlay_REGION1", 4), (r.Scene, r.Store.GetInt(ProgressKeys.Level)));
        Assert.Equal(1000, r.Coins);
        Assert.Equal(4, GameConstants.GetUnlockedLevels());
    }

    [Fact]
    public void Enter_on_a_failure_restarts_and_Esc_goes_to_the_menu()
    {
        // Shared by two separate games, since Enter and Esc both leave the screen; the first game
        // is disposed before the second replaces the static services.
        Action<KeyValueStore> failed = s =>
        {
            s.SetString(ProgressKeys.LevelState, ProgressKeys.StateFailChase);
            s.SetInt(ProgressKeys.Level, 2);
            s.SetInt(ProgressKeys.Currency, 0);
        };
        using (var r = Open(failed, ads: false))
        {
            Assert.Equal("Enter  retry   ·   Esc  menu", KeyLine());
            Enter(r);
            Assert.Equal(("GamePlay_REGION1", 2), (r.Scene, r.Store.GetInt(ProgressKeys.Level)));
        }
        using (var r = Open(failed, ads: false))
        {
            r.Game.Hold(KeyCode.Escape, 0.05f);
            r.Game.Step(2);
            Assert.Equal(SceneNames.MainMenu, r.Scene);
        }
    }

    [Fact]
    public void Esc_closes_a_gift_the_way_its_button_does_so_the_level_still_pays_and_then_leaves()
    {
        using var r = Open(s =>
        {
            s.SetString(ProgressKeys.LevelState, ProgressKeys.StateComplete);
            s.SetInt(ProgressKeys.Level, 2);
            s.SetInt(GameConstants.RegionKey(GameConstants.RegionEnum.REGION1), 2);
            // Bike 2 is already owned, yet finishing level 2 still opens a gift panel.
            s.SetInt(ProgressKeys.BikeKey(2), 1);
            s.SetInt(ProgressKeys.Currency, 0);
        }, ads: false);
        Assert.True(Shown(NewBikeUnlockedPanel.instance!.panelUI));
        r.Game.Hold(KeyCode.Escape, 0.05f);
        // Checked straight after the key hold: the first Esc has paid the award, and the results
        // scene is still active. Only the second Esc leaves for the menu.
        Assert.Equal((Award(2), SceneNames.GameOver), (r.Coins, r.Scene));
        r.Game.Hold(KeyCode.Escape, 0.05f);
        r.Game.Step(2);
        Assert.Equal(SceneNames.MainMenu, r.Scene);
    }

    [Fact]
    public void Enter_after_a_low_rating_thanks_and_runs_the_award_without_leaving()
    {
        using var r = Open(s => { Won(6, 6, coins: 0, rateUs: "")(s); });
        // Index 1 is the second star, which counts as a low rating. Hovering is enough to choose
        // it before Enter confirms.
        r.Game.Ui.Hover(RateusDialog.instance!.starsArray[1].gameObject);
        Enter(r);
        Assert.False(Shown(RateusDialog.instance.panel));
        // A low rating closes the dialog and pays level 6 from 0 coins, but leaves the stored
        // rating key as it was and opens no link.
        Assert.Equal((Award(6), SceneNames.GameOver, ""), (r.Coins, r.Scene, r.Store.GetString(ProgressKeys.RateUs)));
        Assert.Empty(r.Opened);
    }
}

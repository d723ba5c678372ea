/*
 * Plays crashes on a small riding scene to check when the player is offered a revive and how each
 * answer ends. Ride must be called first in every test, since it creates the game and timer that
 * the properties and Dispose rely on. Tests then crash the bike or open the dialog, click its
 * buttons or finish a video, and check the stored state and whether the results scene was reached.
 * A separate class at the end checks the shrinking bar by itself.
 */
using System.Numerics;
using MotoPursuit.Game.Tests.Bike;
using MotoPursuit.Game.Tests.Services;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Missions;

/// <summary>The revive offer on the real riding screen: a bike on a road, "BikePlay" on top, a results scene to go to.</summary>
public sealed class ReviveDialogTests : IDisposable
{
    /// <summary>
    /// Object paths for game.Click, from the root object down to the button.
    /// </summary>
    private const string RevivePath = "BikeUI/Revive/RevivePanel/Panel/Buttons/" + ReviveDialogView.ReviveLabel;
    private const string AdClosePath = LocalAdOverlay.ObjectName + "/AdFullScreen/Card/Close";

    private TestGame game = null!;
    private FakeLevelTimer timer = null!;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// These look up the current object on each use, so they follow the scene and hold no old
    /// reference.
    /// </summary>
    private BikeControl Bike => BikeControl.instance!;
    private ReviveDialog Dialog => ReviveDialog.instance!;
    private bool DialogShown => Dialog.UIPanel!.activeSelf;
    private string LevelState => game.Store.GetString(ProgressKeys.LevelState);
    private bool AtResults => SceneManager.GetActiveScene().name == SceneNames.GameOver;

    /// <summary>
    /// Builds the road, services and timer, then adds the bike scene on top. Passing null means
    /// that no ad service exists, in which case a crash brings no offer.
    /// </summary>
    private void Ride(IAdService? ads)
    {
        game = TestGame.StartWith(_ =>
        {
            // The service is set before the service objects and the bike scene are built, so they
            // start with the one under test.
            AdService.Current = ads;
            ads?.Initialize(true);
            RidingFixture.Road();
            ServiceObjects.Build();
            timer = new GameObject("LevelTime").AddComponent<FakeLevelTimer>();
        }, extra: r =>
        {
            // An empty results scene is registered only if there is none, so that a failed level
            // has somewhere to go.
            if (!r.Contains(SceneNames.GameOver)) r.Register(SceneNames.GameOver, _ => { });
        });
        // Loading additively keeps the road and the timer, which a normal load would replace.
        SceneManager.LoadScene(SceneNames.BikePlay, LoadSceneMode.Additive);
        game.Step(3);
        game.RunFor(2.5f); // the ground probe has saved a safe place and a video has loaded
    }

    [Fact]
    public void The_ring_running_out_fails_the_level_and_a_second_open_keeps_its_start()
    {
        Ride(new FakeAdService());
        Bike.Crash();
        Assert.True(DialogShown);
        game.RunFor(2f);
        Dialog.SetActive(true); // the failure volume as well: the countdown goes on
        // At 4.8 seconds the ring is almost empty and the remaining fraction of a second reads
        // "1". The failure by 5.2 seconds proves that the second open did not restart the
        // countdown, as only 3.2 seconds have passed since then.
        game.RunFor(2.8f);
        Assert.True(DialogShown);
        Assert.InRange(Dialog.loadingImage!.fillAmount, 0.001f, 0.1f);
        Assert.Equal("1", Dialog.secondsText!.text);
        Assert.Equal("", LevelState);
        game.RunFor(0.4f);
        Assert.Equal("fail", LevelState);
        Assert.True(AtResults);
    }

    [Fact]
    public void A_watched_video_revives_at_the_last_safe_place_and_the_next_crash_ends_the_level()
    {
        var ads = new LocalAdService();
        Ride(ads);
        // Noted before the crash, because the revive is expected to return the bike to this point.
        Vector3 safe = Bike.GetComponent<GroundRaycasters>()!.lastSavedPositions;
        Bike.Crash();
        // The bike is moved well away, so ending up within 0.3 of the safe place can only come
        // from the revive.
        Bike.transform.position = safe + new Vector3(4f, 6f, 20f); // where the crash threw it
        game.Click(RevivePath);
        Assert.Equal((AdKind.RewardedVideo, AdsManager.RewardedPlacement), ads.FullScreen);
        game.RunFor(LocalAdService.VideoSeconds + 0.1f);

        Assert.Null(ads.FullScreen);
        Assert.True(GameConstants.alreadyRevived);
        Assert.False(Bike.crash);
        Assert.False(DialogShown);
        Assert.True(Vector3.Distance(safe, Bike.transform.position) < 0.3f, $"revived at {Bike.transform.position}, safe place {safe}");
        // Two more seconds in the level check that the revive really ended the crash and no
        // failure follows it.
        game.RunFor(2f);
        Assert.False(AtResults);

        Bike.Crash(); // no second offer
        Assert.False(DialogShown);
        // The change to the results scene takes effect on the next step.
        game.Step();
        Assert.Equal("fail", LevelState);
        Assert.True(AtResults);
    }

    [Fact]
    public void A_video_closed_after_two_seconds_fails_the_level_a_moment_and_a_half_later()
    {
        var ads = new LocalAdService();
        Ride(ads);
        Bike.Crash();
        game.Click(RevivePath);
        game.RunFor(2f);
        game.Click(AdClosePath);
        Assert.Null(ads.FullScreen);
        // The failure is delayed after the video closes: nothing is stored at 1.3 seconds, and at
        // 1.6 the level has failed.
        game.RunFor(1.3f);
        Assert.False(AtResults);
        Assert.Equal("", LevelState);
        game.RunFor(0.3f);
        Assert.Equal("fail", LevelState);
        Assert.True(AtResults);
    }

    [Fact]
    public void An_extra_time_video_completing_while_the_dialog_is_open_counts_as_the_revive()
    {
        var ads = new FakeAdService();
        Ride(ads);
        Bike.Crash();
        // The video is requested as extra time, not as a revive. When it completes with the dialog
        // open, the bike is revived, and the timer receives AllowRevival as its one call.
        Video_Handler.Instance!.Rwd_Value = Video_Handler.ExtraTime;
        Video_Handler.Instance.Check_Rewarded(Video_Handler.ExtraTimeMessage);
        ads.Complete(AdsManager.RewardedPlacement);
        Assert.True(GameConstants.alreadyRevived);
        Assert.False(Bike.crash);
        Assert.False(DialogShown);
        Assert.Equal(["AllowRevival"], timer.calls);
        game.RunFor(2f);
        Assert.False(AtResults);
    }

    [Fact]
    public void Without_an_ad_service_a_crash_ends_the_level_at_once()
    {
        Ride(null);
        Bike.Crash();
        Assert.False(DialogShown);
        game.Step();
        Assert.Equal("fail", LevelState);
        Assert.True(AtResults);
    }

    [Fact]
    public void Without_an_ad_service_the_revive_button_does_nothing_and_the_ring_still_fails_the_level()
    {
        Ride(null);
        Dialog.SetActive(true); // opened by a failure volume
        game.Click(RevivePath);
        Assert.True(DialogShown);
        // Time must keep running after the click, since no video opens and the countdown is what
        // ends the level.
        Assert.Equal(1f, Time.timeScale);
        game.RunFor(ReviveDialog.CountdownSeconds);
        Assert.Equal("fail", LevelState);
        Assert.True(AtResults);
    }

    [Fact]
    public void The_later_button_fails_the_level()
    {
        Ride(new FakeAdService());
        Bike.Crash();
        game.Click("BikeUI/Revive/RevivePanel/Panel/Buttons/" + ReviveDialogView.LaterLabel);
        // The state and the scene are checked without another step, so this button fails the level
        // immediately.
        Assert.Equal("fail", LevelState);
        Assert.True(AtResults);
    }
}

/// <summary>
/// Checks the Revive bar on a bare object with an image, without the dialog or a level around it.
/// </summary>
public sealed class ReviveBarTests
{
    [Fact]
    public void The_bar_empties_in_a_hundred_tenth_second_steps()
    {
        Revive bar = null!;
        using var game = TestGame.StartWith(_ =>
        {
            var go = new GameObject("Bar");
            go.AddComponent<RectTransform>();
            bar = go.AddComponent<Revive>();
            bar.bar = go.AddComponent<Image>();
            bar.bar.fillAmount = 1f;
        });
        // Each tenth of a second takes off a hundredth, so 50 steps leave about 0.5. The extra
        // 0.05 puts the check between two steps, away from the moment of a change.
        game.RunFor(5.05f);
        Assert.InRange(bar.bar!.fillAmount, 0.49f, 0.51f);
        game.RunFor(5f);
        Assert.Equal(0f, bar.bar.fillAmount);
        // Once empty, the bar has cancelled its own repeating call, so it does not go on running
        // at zero.
        Assert.False(bar.IsInvoking(bar.ReduceTime));
    }
}

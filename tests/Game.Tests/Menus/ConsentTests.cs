/*
 * Runs the consent flow in a headless menu whose run flag is cleared, so the overlay comes up. The
 * stored TermsShown value decides whether the question or only the loading panel appears, and the
 * static IS_USER_CONSENT_SHOWN suppresses both for the rest of the run.
 */
using MotoPursuit.Platform;
using static MotoPursuit.Game.Tests.Menus.MenuGame;

namespace MotoPursuit.Game.Tests.Menus;

public sealed class ConsentTests
{
    [Theory]
    [InlineData("YES", 1)]
    [InlineData("NO, THANKS", 0)]
    public void The_first_install_asks_stores_the_answer_and_the_overlay_goes_after_five_and_a_half_seconds(string answer, int stored)
    {
        var ads = new FakeAdService();
        using var game = Start(consentDoneThisRun: false, ads: ads);
        Assert.True(Showing("ConsentUI/Consent/PanelUI/Terms"));
        game.Click("ConsentUI/Consent/PanelUI/Terms/Panel/Buttons/" + answer);
        Assert.Equal(stored, game.Store.GetInt("userConsent"));
        Assert.Equal(1, game.Store.GetInt("TermsShown"));
        Assert.Equal(stored == 1, GameConstants.userConsent);
        Assert.True(Showing("ConsentUI/Consent/PanelUI/Loading"));
        // The two waits bracket the overlay's end: it still shows after 5.3 s and is gone after
        // 5.7 s.
        game.RunFor(5.3f);
        Assert.True(Showing("ConsentUI/Consent"));
        game.RunFor(0.4f);
        Assert.False(Showing("ConsentUI/Consent"));
        Assert.Contains(1, ads.Banners);
    }

    [Fact]
    public void The_next_launch_skips_the_question_and_a_return_from_a_level_skips_everything()
    {
        using var game = Start(consentDoneThisRun: false, store: s => { s.SetInt("TermsShown", 1); s.SetInt("userConsent", 0); });
        Assert.False(Showing("ConsentUI/Consent/PanelUI/Terms"));
        Assert.True(Showing("ConsentUI/Consent/PanelUI/Loading"));
        Assert.False(GameConstants.userConsent);
        game.RunFor(5.7f);
        Assert.False(Showing("ConsentUI/Consent"));
        Assert.True(UserConsentManager.IS_USER_CONSENT_SHOWN);

        // The static flag outlives the scene load, so three frames are enough here: no loading
        // time has to pass.
        SceneManager.LoadScene(SceneNames.MainMenu);
        game.Step(3);
        Assert.False(Showing("ConsentUI/Consent"));
    }
}

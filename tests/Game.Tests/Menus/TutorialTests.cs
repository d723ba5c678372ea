/*
 * Checks three tutorials: the main menu's MainMenuFTUE with its timed hints, the UI_Tutorial that
 * walks a list of objects, and the FTUEManager that shows one placeholder at a time. The first
 * runs in the real menu, the other two in small scenes built inside the test. Each keeps its
 * progress in the store, so the tests look at both the objects on screen and the stored numbers.
 */
using MotoPursuit.Platform;
using static MotoPursuit.Game.Tests.Menus.MenuGame;

namespace MotoPursuit.Game.Tests.Menus;

public sealed class TutorialTests
{
    [Fact]
    public void The_first_step_shows_after_its_delay_and_a_click_through_does_the_buttons_work_and_marks_it_done()
    {
        using var game = Start();
        var ftue = MainMenuFTUE.instance!;
        // The panel comes up half a second after the step's own delay. The test looks 0.2 seconds
        // before that moment and 0.2 seconds after it, so a changed delay in either direction is
        // noticed.
        float delay = ftue.elements[0].expectedDelay + 0.5f;
        game.RunFor(delay - 0.2f);
        Assert.False(Showing("TutorialUI/Tutorial/TutorialPanel"));
        game.RunFor(0.4f);
        Assert.True(Showing("TutorialUI/Tutorial/TutorialPanel"));
        Assert.Equal(ftue.elements[0].hint, ftue.tutorialText!.text);

        game.RunFor(0.4f);
        game.Click("TutorialUI/Tutorial/TutorialPanel/Highlight");
        Assert.Equal(1, game.Store.GetInt("FTUE"));
        Assert.Equal(1, ftue.tutorialButtonCounter);
        // the highlight did what the play button does
        Assert.True(Showing("MainMenuUI/RegionSelection"));
        game.RunFor(ftue.elements[1].expectedDelay + 0.6f);
        Assert.True(Showing("TutorialUI/Tutorial/TutorialPanel"));
        Assert.Equal(ftue.elements[1].hint, ftue.tutorialText.text);

        SceneManager.LoadScene(SceneNames.MainMenu);
        // The mark was written after the first step, so after a reload the tutorial does not
        // return, although its second hint was still open. Eight seconds leave ample time for a
        // hint to appear.
        game.RunFor(8f);
        Assert.False(Showing("TutorialUI/Tutorial/TutorialPanel"));
    }

    /// <summary>
    /// The guard ends somewhere between the two rows: a second click after 0.5 seconds is dropped,
    /// one after 1 second counts.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(1.0f, 2)]
    public void Clicks_within_the_guard_count_once(float apart, int steps)
    {
        using var game = Start();
        var ftue = MainMenuFTUE.instance!;
        ftue.OnTurorialButtonClick();
        game.RunFor(apart);
        ftue.OnTurorialButtonClick();
        Assert.Equal(steps, ftue.tutorialButtonCounter);
    }

    [Fact]
    public void The_object_list_tutorial_walks_its_objects_and_completes_for_good()
    {
        using var game = TestGame.StartWith(_ =>
        {
            var t = new GameObject("T").AddComponent<UI_Tutorial>();
            for (int i = 0; i < 3; i++)
            {
                var o = new GameObject("O" + i);
                o.SetActive(false);
                t.tutorialObjects.Add(o);
            }
        });
        var tut = UI_Tutorial.instance!;
        var o = tut.tutorialObjects;
        tut.Next(0);
        Assert.True(o[0].activeSelf);
        Assert.Equal(0, game.Store.GetInt("tutorial_index"));
        // Steps may be skipped: the index passed in decides which object shows, not the one before
        // it.
        tut.Next(2);
        Assert.True(o[2].activeSelf);
        // Index 3 is one past the last of three objects, which hides them all and stores the
        // completion.
        tut.Next(3);
        Assert.All(o, x => Assert.False(x.activeSelf));
        Assert.Equal(1, game.Store.GetInt("istutorialcompleted"));
        // A valid index again, but the tutorial is complete, so the object must stay hidden.
        tut.Next(1);
        Assert.False(o[1].activeSelf);
    }

    [Fact]
    public void The_placeholder_sequence_resumes_where_it_was()
    {
        // Starts in an empty scene so that the index can be stored before the manager exists; the
        // manager is built when P loads.
        using var game = TestGame.Start("Blank", extra: r =>
        {
            r.Register("Blank", _ => { });
            r.Register("P", _ =>
            {
                var f = new GameObject("F").AddComponent<FTUEManager>();
                f.tutorialPlaceHolders = Enumerable.Range(0, 4).Select(i => new GameObject("P" + i)).ToArray();
            });
        });
        game.Store.SetInt("ftue_index", 2);
        SceneManager.LoadScene("P");
        game.Step(3);
        var holders = FTUEManager.instance!.tutorialPlaceHolders;
        Assert.Equal([false, false, true, false], holders.Select(h => h.activeSelf));
        // With 2 stored, the third placeholder shows and the index has already moved on to 3,
        // ready for the next start.
        Assert.Equal(3, game.Store.GetInt("ftue_index"));
    }
}

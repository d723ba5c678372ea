/*
 * Follows the achievements list from its first write to the save file, through unlocking, to its
 * survival across scene loads. Every test starts a game and reaches the one LocalAchievements
 * through its static instance. The same object carries the list and the unlock banner, so its
 * active state tells whether either is up. What was stored is read back from the save file, not
 * from the component.
 */
using MotoPursuit.Platform;
using MenuScreens = MotoPursuit.Game.Menus.RewardScreens;
using static MotoPursuit.Game.Tests.Menus.MenuGame;

namespace MotoPursuit.Game.Tests.Menus;

public sealed class AchievementTests
{
    private static LocalAchievements A => LocalAchievements.instance!;

    [Fact]
    public void The_first_opening_writes_the_list_and_shows_a_row_per_record()
    {
        using var game = Start();
        // the list was written when the component first came up, before any row was built
        var saved = SaveFile.Current.Load("Achievements", SaveFileJson.Default.AchievementsInfoArray)!;
        Assert.Equal(MenuScreens.DefaultAchievements().Select(a => a.achievementsName), saved.Select(a => a.achievementsName));
        Assert.False(A.gameObject.activeSelf);
        game.Click("MainMenuUI/MainMenu/Achievements");
        Assert.True(A.gameObject.activeSelf);
        game.Step();
        Assert.Equal(A.achievementsInfo.Length, A.achievementEntryParent!.GetComponentsInChildren<AchievementsEntry>().Length);
        game.Click("Achievements/AchievementsList/Panel/Buttons/CLOSE");
        Assert.False(A.gameObject.activeSelf);
    }

    [Fact]
    public void A_completed_step_saves_shows_the_banner_for_four_and_a_half_seconds_and_ticks_its_row()
    {
        using var game = Start();
        // The first two records share an id, so a single unlock call steps both of them.
        A.achievementsInfo =
        [
            new() { achievementsName = "Three", achievementId = "3", stepsToUnlock = 1 },
            new() { achievementsName = "Three twice", achievementId = "3", stepsToUnlock = 2 },
            new() { achievementsName = "Five", achievementId = "5", stepsToUnlock = 1 },
        ];
        // One step reaches 1 of 1 and completes the first record, while the second stands at 1 of
        // 2 and stays locked.
        A.UnlockAchievement("3");
        Assert.True(A.achievementsInfo[0].status);
        Assert.False(A.achievementsInfo[1].status);
        Assert.Equal("Three", A.achievementText!.text);
        Assert.True(A.achievementNotification!.activeInHierarchy);
        game.RunFor(4.3f);
        Assert.True(A.achievementNotification.activeInHierarchy);
        // 4.3 plus 0.4 seconds makes 4.7, just past the 4.5 the banner lasts.
        game.RunFor(0.4f);
        Assert.False(A.gameObject.activeSelf);

        var saved = SaveFile.Current.Load("Achievements", SaveFileJson.Default.AchievementsInfoArray)!;
        Assert.True(saved[0].status);
        // the second step of the other record was never saved: the saved count comes back when the list opens
        A.UnlockAchievement("3");
        Assert.True(A.achievementsInfo[1].status);
        A.OnAchievementButtonClicked();
        game.Step();
        var rows = A.achievementEntryParent!.GetComponentsInChildren<AchievementsEntry>();
        Assert.Equal([true, true, false], rows.Select(r => r.tick!.gameObject.activeSelf));
        // An id that matches no record must leave the remaining one locked.
        A.UnlockAchievement("nothing");
        Assert.False(A.achievementsInfo[2].status);
    }

    [Fact]
    public void The_list_is_kept_across_scene_loads()
    {
        using var game = Start();
        var first = A;
        SceneManager.LoadScene(SceneNames.MainMenu);
        game.Step(3);
        Assert.Same(first, LocalAchievements.instance);
        // The object is inactive while the list is closed, so the search has to include inactive
        // objects to notice a duplicate.
        Assert.Single(EngineObject.FindObjectsOfType<LocalAchievements>(true));
    }
}

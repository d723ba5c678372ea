/*
 * Checks that the static SettingsPanel.lastListeningFrame does not carry over between games, since
 * frame numbers begin again with each run.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Settings;

public sealed class ListeningGuardTests
{
    [Fact]
    public void A_control_listened_for_in_an_earlier_run_does_not_hold_back_the_keys_of_the_next_one()
    {
        int frame;
        using (var first = TestGame.StartWith(_ => { }))
        {
            first.Step(5);
            new GameObject("Settings").AddComponent<SettingsPanel>().Listen(InputBindings.Jump, pad: false);
            frame = Time.frameCount;
            Assert.True(Time.frameCount - SettingsPanel.lastListeningFrame <= 1, "the frame of the listening is guarded");
        }
        using var next = TestGame.StartWith(_ => { });
        while (Time.frameCount < frame) next.Step();
        // At the same number a leftover value would give a difference of 0, within the guarded
        // range of 1.
        Assert.Equal(frame, Time.frameCount);
        Assert.True(Time.frameCount - SettingsPanel.lastListeningFrame > 1, "the same frame number of a new run is free");
    }
}

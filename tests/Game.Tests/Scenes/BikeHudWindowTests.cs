/*
 * Checks that the speed label has room for four digits when measured with the font a real window
 * uses. The test runs the test track in a window for a few frames, while SpeedProbe, added as a
 * frame drawer, writes the text once and records its layout. The asserts come after the run, from
 * the probe's fields. Options and key store are statics, so they are put back in the finally
 * block.
 */
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Scenes;

/// <summary>The riding screen laid out with the window's real font.</summary>
public sealed class BikeHudWindowTests
{
    /// <summary>Measures the speed label with a given text once the UI draws with the real font.</summary>
    private sealed class SpeedProbe(int atFrame, string text) : IFrameDrawer
    {
        private int drawn;
        public bool measured;
        public int lines;
        public bool truncated;
        public float width, boxWidth;

        public void Draw(Runtime runtime, int screenWidth, int screenHeight)
        {
            // Counts each draw but measures on one frame only. If the camera or label is missing
            // on that frame, measured stays false and the test says so instead of passing on
            // zeros.
            if (++drawn != atFrame || BikeCamera.instance?.BikeUI.speedText is not { } label) return;
            // The text has to be set before the layout is asked for, otherwise the current speed
            // would be measured.
            label.text = text;
            var layout = label.GetLayout();
            lines = layout.lineCount;
            truncated = layout.truncated;
            width = layout.size.X;
            boxWidth = label.rectTransform.rect.width;
            measured = true;
        }
    }

    [WindowFact]
    public void Four_digit_speeds_fit_the_speedometer_on_one_line()
    {
        var previousOptions = GameOptions.Current;
        var previousStore = KeyValueStore.Current;
        GameOptions.Current = new GameOptions();
        KeyValueStore.Current = KeyValueStore.InMemory();
        GameConstants.Reset();
        // Frame 12 of at most 14 leaves the scene time to build its UI and still falls inside the
        // run.
        var probe = new SpeedProbe(12, "9999");
        try
        {
            using var host = new WindowHost(GameScenes.CreateRegistry(),
                new WindowOptions { Width = 1280, Height = 720, MaxFrames = 14, ShowFrameTime = false });
            host.AddDrawer(new UiFrameDrawer());
            host.AddDrawer(probe);
            Assert.Equal(0, host.Run(TestTrackScene.Name));
        }
        finally
        {
            GameOptions.Current = previousOptions;
            KeyValueStore.Current = previousStore;
        }
        Assert.True(probe.measured, "the riding screen's speed label was not found");
        Assert.Equal(1, probe.lines);
        Assert.False(probe.truncated);
        Assert.True(probe.width <= probe.boxWidth, $"\"9999\" is {probe.width:F0} wide in a {probe.boxWidth:F0} box");
    }
}

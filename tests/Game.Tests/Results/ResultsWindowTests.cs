/*
 * Renders the preview of a won level in a real window and judges the picture by sampling colours
 * from one captured frame. The scene and UI drawers are added before the frame grabber, and the
 * run stops by itself at its frame limit. The previous key store is put back afterwards, because
 * it is a static that other tests share.
 */
using MotoPursuit.Game.Tests.Scenes;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Results;

public sealed class ResultsWindowTests
{
    [WindowFact]
    public void A_won_level_shows_the_panel_with_its_stars_the_wallet_and_the_bike_on_its_stage()
    {
        var previousStore = KeyValueStore.Current;
        FrameGrab frame;
        try
        {
            using var host = new WindowHost(GameScenes.CreateRegistry(),
                new WindowOptions { Width = 1280, Height = 720, MaxFrames = 250, ShowFrameTime = false, InputBackend = new ScriptedInput() });
            // Captures at frame 240 of at most 250, late enough for the screen to settle and with
            // frames to spare before the run ends.
            frame = new FrameGrab(240);
            host.AddDrawer(new SceneRenderer());
            host.AddDrawer(new UiFrameDrawer());
            host.AddDrawer(frame);
            Assert.Equal(0, host.Run(GameOverPreviewScene.Prefix + "success"));
        }
        finally
        {
            KeyValueStore.Current = previousStore;
        }
        Assert.True(frame.taken, "no frame was read back");
        // The points are fractions of the frame size, so they depend on the screen's layout:
        // moving the panel, the star row or the wallet means moving them too.
        Color32 panel = frame.At(0.06f, 0.45f), star = frame.At(0.271f, 0.40f), coin = frame.At(0.822f, 0.083f);
        Assert.True(panel.b > panel.r && panel.r < 60, $"no results panel on the left: {panel.r},{panel.g},{panel.b}");
        Assert.True(star.r > 200 && star.g > 150 && star.b < 120, $"no gold star in the middle of the row: {star.r},{star.g},{star.b}");
        Assert.True(coin.r > 200 && coin.g > 120 && coin.b < 100, $"no coin on the wallet: {coin.r},{coin.g},{coin.b}");
        // the stage: the bike and rider stand out from the dark turntable and sky somewhere right of the panel
        int bright = 0;
        for (float x = 0.7f; x < 0.95f; x += 0.01f)
            for (float y = 0.3f; y < 0.75f; y += 0.02f)
            {
                var p = frame.At(x, y);
                // A sum above 420 means an average above 140 in each channel. About 575 points are
                // sampled and more than 5 must pass.
                if (p.r + p.g + p.b > 420) bright++;
            }
        Assert.True(bright > 5, $"no lit bike on the stage ({bright} bright samples)");
    }
}

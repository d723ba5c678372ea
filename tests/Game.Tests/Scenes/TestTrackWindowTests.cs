using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Scenes;

public sealed class TestTrackWindowTests
{
    [WindowFact]
    public void The_code_rider_rides_the_track_under_sky_with_the_riding_screen_over_it()
    {
        var previousOptions = GameOptions.Current;
        var previousStore = KeyValueStore.Current;
        GameOptions.Current = new GameOptions { Autoplay = true };
        KeyValueStore.Current = KeyValueStore.InMemory();
        GameConstants.Reset();
        float speedAtFrame = -1f;
        FrameGrab frame;
        try
        {
            using var host = new WindowHost(GameScenes.CreateRegistry(),
                new WindowOptions { Width = 1280, Height = 720, MaxFrames = 1200, ShowFrameTime = false, InputBackend = new ScriptedInput() });
            // the first frame past the start once the code rider is under way (or the last one, which then fails):
            // counted in game time, as frames come faster or slower with the machine and the bike would be
            // pictured at another place on the track
            frame = new FrameGrab(120, () => Time.frameCount >= 1190 || (Time.time >= 5.5f && BikeControl.instance.Alive() && BikeControl.instance!.speed > 20f),
                () => speedAtFrame = BikeControl.instance.Alive() ? BikeControl.instance!.speed : -1f);
            host.AddDrawer(new SceneRenderer());
            host.AddDrawer(new UiFrameDrawer());
            host.AddDrawer(frame);
            Assert.Equal(0, host.Run(TestTrackScene.Name));
        }
        finally
        {
            GameOptions.Current = previousOptions;
            KeyValueStore.Current = previousStore;
        }
        Assert.True(frame.taken, "no frame was read back");
        Assert.True(speedAtFrame > 10f, $"the bike was not riding (speed {speedAtFrame:F1})");
        Color32 sky = frame.At(0.5f, 0.08f), hud = frame.At(0.86f, 0.83f);
        Assert.True(sky.b > 150 && sky.b > sky.r + 30, $"no sky at the top: {sky.r},{sky.g},{sky.b}");
        // asphalt somewhere under and beside the bike (a boost pad or a marking may lie under one sample)
        var road = new[] { frame.At(0.42f, 0.93f), frame.At(0.36f, 0.90f), frame.At(0.58f, 0.90f), frame.At(0.45f, 0.80f) };
        Assert.True(road.Count(c => Math.Abs(c.r - c.b) < 30 && c.r < 150) >= 2, $"no road under the bike: {string.Join(" ", road.Select(c => $"{c.r},{c.g},{c.b}"))}");
        Assert.True(hud.r < 70 && hud.b > hud.r, $"no gauge panel at the bottom right: {hud.r},{hud.g},{hud.b}");
    }
}

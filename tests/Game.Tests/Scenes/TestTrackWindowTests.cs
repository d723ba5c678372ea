using MotoPursuit.Platform;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace MotoPursuit.Game.Tests.Scenes;

public sealed class TestTrackWindowTests
{
    /// <summary>Reads back a frame after everything drew and keeps the colours of a few places on it.</summary>
    private sealed class Probe(int frame) : IFrameDrawer
    {
        private int drawn;
        public Raylib_cs.Color sky, road, hud;
        public float speedAtFrame;
        public bool taken;

        public unsafe void Draw(Runtime runtime, int screenWidth, int screenHeight)
        {
            if (++drawn != frame) return;
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var pixels = Raylib.LoadImageColors(image);
            try
            {
                int w = image.Width, h = image.Height;
                Raylib_cs.Color At(float x, float y) => pixels[(int)(y * h) * w + (int)(x * w)];
                sky = At(0.5f, 0.08f);
                road = At(0.42f, 0.93f);
                hud = At(0.86f, 0.83f);
                speedAtFrame = BikeControl.instance.Alive() ? BikeControl.instance!.speed : -1f;
                taken = true;
            }
            finally
            {
                Raylib.UnloadImageColors(pixels);
                Raylib.UnloadImage(image);
            }
        }
    }

    [WindowFact]
    public void The_code_rider_rides_the_track_under_sky_with_the_riding_screen_over_it()
    {
        var previousOptions = GameOptions.Current;
        var previousStore = KeyValueStore.Current;
        GameOptions.Current = new GameOptions { Autoplay = true };
        KeyValueStore.Current = KeyValueStore.InMemory();
        GameConstants.Reset();
        Probe probe;
        try
        {
            using var host = new WindowHost(GameScenes.CreateRegistry(),
                new WindowOptions { Width = 1280, Height = 720, MaxFrames = 130, ShowFrameTime = false, InputBackend = new ScriptedInput() });
            probe = new Probe(120);
            host.AddDrawer(new SceneRenderer());
            host.AddDrawer(new UiFrameDrawer());
            host.AddDrawer(probe);
            Assert.Equal(0, host.Run(TestTrackScene.Name));
        }
        finally
        {
            GameOptions.Current = previousOptions;
            KeyValueStore.Current = previousStore;
        }
        Assert.True(probe.taken, "no frame was read back");
        Assert.True(probe.speedAtFrame > 10f, $"the bike was not riding (speed {probe.speedAtFrame:F1})");
        Assert.True(probe.sky.B > 150 && probe.sky.B > probe.sky.R + 30, $"no sky at the top: {probe.sky.R},{probe.sky.G},{probe.sky.B}");
        Assert.True(Math.Abs(probe.road.R - probe.road.B) < 30 && probe.road.R < 150, $"no road under the bike: {probe.road.R},{probe.road.G},{probe.road.B}");
        Assert.True(probe.hud.R < 70 && probe.hud.B > probe.hud.R, $"no gauge panel at the bottom right: {probe.hud.R},{probe.hud.G},{probe.hud.B}");
    }
}

/*
 * Rides shipped levels with the autopilot and checks the cameras that StuntCam and
 * BikeDynamicSettings switch on for a cut-in. One test projects the bike into the frame of
 * whichever cut-in cameras are active after a step, with Frame doing the arithmetic. The other
 * times a single stunt volume from the hit to the moment the bike is given back. Both wait until
 * the bike is placed before they read the bike or the cameras.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Levels;

/// <summary>The stunt and stop cameras of the shipped levels keep the bike in frame, and big enough to see, for as long as they show.</summary>
public sealed class CutInCameraTests
{
    private const float Aspect = 16f / 9f;

    /// <summary>Where the bike's middle falls in a 16:9 frame of <paramref name="cam"/> (−1 … 1 each way inside) and its height as a share of the frame's.</summary>
    private static (float X, float Y, float Size) Frame(Camera cam, Transform bike)
    {
        // The point aimed at is 0.8 m up the bike's own up axis. The inverse rotation turns the
        // offset into camera axes, where Z is the distance ahead of the lens.
        var local = Quaternion.Inverse(cam.transform.rotation) * (bike.position + bike.up * 0.8f - cam.transform.position);
        float tan = MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f);
        // A bike beside or behind the lens would divide by about zero or mirror the result, so it
        // gets infinities and size 0, which fail the caller's checks.
        if (local.Z <= 0.1f) return (float.PositiveInfinity, float.PositiveInfinity, 0f);
        // Half the frame's height at distance Z is Z * tan. With a 60° view and the bike 10 m
        // ahead that is 5.77 m, so 1.6 m of bike fills 1.6 / 11.5, about 0.14 of the frame.
        return (local.X / (local.Z * tan * Aspect), local.Y / (local.Z * tan), 1.6f / (2f * local.Z * tan));
    }

    [Theory]
    // stunt cameras stand close by the jump; the stop cameras' wider shots show the scene around the bike too
    [InlineData("REGION1", 1, 0.06f)]
    [InlineData("REGION2", 1, 0.06f)]
    [InlineData("REGION3", 1, 0.06f)]
    [InlineData("REGION4", 1, 0.06f)]
    [InlineData("REGION5", 1, 0.06f)]
    [InlineData("REGION3", 3, 0.04f)]
    [InlineData("REGION4", 3, 0.04f)]
    public void Every_cut_in_camera_keeps_the_bike_in_frame_while_it_shows(string region, int number, float smallest)
    {
        using var game = LevelPlayTests.Play(region, number, autopilot: true);
        Assert.True(game.RunUntil(() => LevelEnable.instance!.IsBikePlaced, 10f));
        var level = Level.Instance!.transform;
        // Passing true takes in inactive objects, which is needed because these cameras are off
        // until their volume is hit; OfType drops null references.
        var cams = level.GetComponentsInChildren<StuntCam>(true).SelectMany(s => s.camObjs).OfType<Camera>()
            .Concat(level.GetComponentsInChildren<BikeDynamicSettings>(true).Select(s => s.referenceCam).OfType<Camera>()).ToArray();
        Assert.NotEmpty(cams);
        var bike = BikeControl.instance!.transform;
        var frames = new int[cams.Length];
        var worst = new string[cams.Length];
        for (float t = 0f; t < 120f && !GameConstants.levelCompleted && !GameConstants.isLevelFailed; t += LevelPlayTests.FrameLength)
        {
            game.Step();
            for (int i = 0; i < cams.Length; i++)
            {
                if (!cams[i].gameObject.activeInHierarchy) continue;
                frames[i]++;
                var (x, y, size) = Frame(cams[i], bike);
                string at = $"{cams[i].name} frame {frames[i]}: bike at ({x:0.00}, {y:0.00}), {size:P0} of the frame high";
                Assert.True(MathF.Abs(x) < 0.8f && MathF.Abs(y) < 0.8f, at);
                Assert.True(size > smallest, at);
            }
        }
        Assert.Equal(ProgressKeys.StateComplete, game.Store.GetString(ProgressKeys.LevelState));
        // Ten frames are half a second. Without this check a camera that was never shown would
        // pass, as the loop above skips it.
        for (int i = 0; i < cams.Length; i++) Assert.True(frames[i] >= 10, $"{cams[i].name} showed for {frames[i]} frames");
    }

    [Fact]
    public void A_stunt_volume_holds_the_bike_while_its_cameras_show_and_gives_it_back_after_its_delay()
    {
        using var game = LevelPlayTests.Play("REGION1", 1, autopilot: true);
        Assert.True(game.RunUntil(() => LevelEnable.instance!.IsBikePlaced, 10f));
        var stunt = Level.Instance!.GetComponentsInChildren<StuntCam>(true)[0];
        var cam = stunt.camObjs.OfType<Camera>().First();
        Assert.False(cam.gameObject.activeSelf);
        Assert.True(game.RunUntil(() => stunt.hitCount > 0, 60f));
        float shown = Time.time;
        var bike = stunt.bike!;
        Assert.False(bike.enabled);
        Assert.True(cam.gameObject.activeSelf);
        Assert.True(game.RunUntil(() => !cam.gameObject.activeSelf, stunt.hideCamAfterSeconds + 1f));
        // The camera's state is only seen at the end of a frame, hence two frames of slack above;
        // the millisecond below is for rounding.
        Assert.InRange(Time.time - shown, stunt.hideCamAfterSeconds - 0.001f, stunt.hideCamAfterSeconds + 2f * LevelPlayTests.FrameLength);
        Assert.True(bike.enabled);
        Assert.True(stunt.isHit);
    }
}

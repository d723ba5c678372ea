/*
 * Checks what the player sees around the ride: speed, rev and gear read-outs, camera views, the
 * boost and reset buttons, police lights, skid marks and camera handover. Field of view and needle
 * angle are pure calculations, tested by table without a game. The other tests build the objects
 * they need, set or step them and read the components back. The skid-mark test goes past the
 * ring's capacity on purpose, to see old marks overwritten.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Sounds;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Tests.Bike;

/// <summary>The riding screen's gauges, views and relays; the light bar; the skid-mark ring.</summary>
public sealed class BikeScreenTests
{
    /// <summary>
    /// The points fit 60 + speed / 10, capped at 90: 150 gives 75, and 900 would give 150 but stops
    /// at 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(150f, 75f)]
    [InlineData(300f, 90f)]
    [InlineData(900f, 90f)]
    public void Field_of_view_widens_with_speed(float speed, float fov) => Assert.Equal(fov, BikeCamera.FieldOfView(speed), 3);

    /// <summary>
    /// The points lie on (rpm − 3500) / 20: 5300 gives 1800 / 20 = 90, and 0 gives −175.
    /// </summary>
    [Theory]
    [InlineData(0f, -175f)]
    [InlineData(3500f, 0f)]
    [InlineData(5300f, 90f)]
    public void Needle_angle_follows_the_revs(float rpm, float angle) => Assert.Equal(angle, BikeCamera.NeedleAngle(rpm), 3);

    /// <summary>
    /// An automatic at standstill shows N even in gear 2 with the neutral flag clear, as the third
    /// row has it; the manual row that shows N has the flag set. Gear 0 on the move reads R in both
    /// modes.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 40f, false, "3", "green")]
    [InlineData(true, 0, 10f, false, "R", "red")]
    [InlineData(true, 2, 0f, false, "N", "white")]
    [InlineData(false, 2, 0f, true, "N", "white")]
    [InlineData(false, 2, 30f, false, "2", "green")]
    [InlineData(false, 0, 5f, false, "R", "red")]
    public void Gear_display(bool automatic, int gear, float speed, bool neutral, string label, string colour)
    {
        using var f = new RidingFixture();
        var b = f.Bike;
        b.bikeSetting.automaticGear = automatic;
        b.currentGear = gear;
        b.speed = speed;
        b.NeutralGear = neutral;
        var (text, c) = BikeCamera.GearDisplay(b);
        Assert.Equal(label, text);
        Assert.Equal(colour switch { "green" => BikeCamera.GearGreen, "red" => BikeCamera.GearRed, _ => Color.white }, c);
    }

    [Fact]
    public void Gauges_views_reset_and_boost_relay_on_a_ridden_bike()
    {
        BikeCamera cam = null!;
        Image needle = null!, bar = null!;
        Text speedText = null!;
        using var f = new RidingFixture(bikeIndex: 3, world: () =>
        {
            var go = new GameObject("BikeCamera");
            go.AddComponent<Camera>();
            var blur = go.AddComponent<MotionBlur>();
            blur.enabled = false;
            cam = go.AddComponent<BikeCamera>();
            cam.motionEffect = blur;
            needle = new GameObject("Needle").AddComponent<Image>();
            bar = new GameObject("Bar").AddComponent<Image>();
            speedText = new GameObject("Speed").AddComponent<Text>();
            cam.BikeUI.tachometerNeedle = needle;
            cam.BikeUI.barShiftGUI = bar;
            cam.BikeUI.speedText = speedText;
        });
        cam.target = f.Bike.transform;
        f.Throttle(1f);
        f.Game.RunFor(3f);

        Assert.Equal(((int)f.Bike.speed).ToString(), speedText.text);
        // Euler angles may come back as 0 to 360, so DeltaAngle turns them into a signed angle;
        // the needle turns opposite to NeedleAngle, hence the minus.
        Assert.Equal(-BikeCamera.NeedleAngle(f.Bike.motorRPM), Mathf.DeltaAngle(0f, needle.transform.localEulerAngles.Z), 1);
        Assert.Equal(BikeCamera.FieldOfView(f.Bike.speed), cam.GetComponent<Camera>()!.fieldOfView, 0);

        // the boost button triples the ridden bike's own limit and gives it back on release
        float limit = f.Catalogue.bikeSpecs[3].forwardSpeedLimit;
        f.Bike.bikeSetting.LimitForwardSpeed = 200f; // as a loader may have set
        // Tripling works from the catalogue limit of bike 3, not the 200 just set, and release
        // restores the catalogue value too.
        cam.BikeShift(true);
        Assert.Equal(limit * 3f, f.Bike.bikeSetting.LimitForwardSpeed);
        Assert.True(cam.motionEffect!.enabled);
        cam.BikeShift(false);
        Assert.Equal(limit, f.Bike.bikeSetting.LimitForwardSpeed);
        Assert.False(cam.motionEffect.enabled);

        // two fixed views: follow → 1 → 2 → follow
        var seen = new List<int>();
        for (int i = 0; i < 3; i++) { cam.CameraSwitch(); seen.Add(cam.Switch); }
        Assert.Equal([1, 2, 0], seen);

        // the reset button works once per 2 s
        cam.RestBike();
        float vy = f.Body.velocity.Y;
        f.Game.Step(2);
        Assert.True(f.Body.velocity.Y > vy + 1f, "no push up");
        Assert.True(cam.restTime > 1.9f);
        // restTime runs down from 2, so an accepted second press would set it back to 2; staying
        // below shows it was ignored.
        cam.RestBike();
        Assert.True(cam.restTime < 2f, "a second reset within 2 s was accepted");
    }

    [Fact]
    public void Light_bar_cycles_every_0_6_s_and_switching_off_mutes_the_siren()
    {
        PoliceLights bar = null!;
        Light red = null!, blue = null!;
        using var game = TestGame.StartWith(_ =>
        {
            var go = new GameObject("Police");
            red = new GameObject("Red").AddComponent<Light>();
            blue = new GameObject("Blue").AddComponent<Light>();
            var siren = go.AddComponent<AudioSource>();
            bar = go.AddComponent<PoliceLights>();
            bar.RedLights = [red];
            bar.BlueLights = [blue];
            bar.policeAudioSource = siren;
            bar.policeAudioClips = [GameSounds.Get(GameSounds.SirenWail)];
        });
        var steps = new List<int>();
        float start = Time.time;
        int last = bar.lightNum;
        while (Time.time - start < 1.2f)
        {
            game.Step();
            // Notes the moment each cycle comes back to state 1, in hundredths of a second; a 0.6
            // s cycle gives a gap of 60, and 55 to 65 allows for step size.
            if (bar.lightNum != last && bar.lightNum == 1) steps.Add((int)MathF.Round((Time.time - start) * 100f));
            last = bar.lightNum;
        }
        Assert.True(steps.Count >= 2, "fewer than two cycles in 1.2 s");
        Assert.InRange(steps[1] - steps[0], 55, 65);
        Assert.True(bar.policeAudioSource!.isPlaying);

        bar.activeLight = false;
        // The component acts on the cleared flag during a step, not at the assignment.
        game.Step();
        Assert.True(bar.policeAudioSource.mute);
        Assert.False(red.enabled || blue.enabled);
    }

    [Fact]
    public void Skid_marks_clamp_refuse_and_overwrite_the_oldest()
    {
        Skidmarks marks = null!;
        using var game = TestGame.StartWith(_ =>
        {
            var go = new GameObject("Skidmarks");
            go.AddComponent<MeshFilter>();
            go.AddComponent<MeshRenderer>();
            marks = go.AddComponent<Skidmarks>();
        });
        // A negative intensity is refused: −1 comes back and no mark is counted.
        Assert.Equal(-1, marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, -0.1f, -1));
        Assert.Equal(0, marks.numMarks);
        int last = marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1.5f, -1);
        Assert.Equal(1f, marks.skidmarks[0].intensity);
        // Each mark names the one before it through last, which makes one unbroken trail with
        // marks 0.2 m apart.
        for (int i = 1; i < 1030; i++) last = marks.AddSkidMark(new Vector3(0, 0, i * 0.2f), Vector3.UnitY, 0.5f, last);
        game.Step();
        // 1030 marks in a ring of 1024: marks 0 … 5 are gone; a segment is drawn only when its previous
        // mark is newer than numMarks − maxMarks (6), so 6 and 7 draw nothing
        Assert.Equal(1030, marks.numMarks);
        Assert.Equal(1022, marks.SegmentCount);
        Assert.Equal(1022, marks.DrawnSegments);
        var tris = marks.GetComponent<MeshFilter>()!.sharedMesh!.triangles;
        int drawn = 0;
        // A drawn segment has two triangles. An undrawn one would be collapsed, with equal
        // indices, so triangles whose first two indices differ count as drawn.
        for (int t = 0; t < tris.Length; t += 3) if (tris[t] != tris[t + 1]) drawn++;
        Assert.Equal(1022 * 2, drawn);
    }
}

/// <summary>
/// Covers the handover between cameras: the cycler takes its turns first, then an end camera added
/// later switches the others off.
/// </summary>
public sealed class CameraHelperTests
{
    [Fact]
    public void Camera_switch_cycles_one_camera_at_a_time_and_the_end_camera_takes_over()
    {
        GameObject[] cams = null!;
        CameraSwitch cycler = null!;
        using var game = TestGame.StartWith(_ =>
        {
            cams = [.. Enumerable.Range(0, 3).Select(i => { var go = new GameObject("Cam" + i); go.AddComponent<Camera>(); return go; })];
            cycler = new GameObject("Switch").AddComponent<CameraSwitch>();
            cycler.cam = cams;
        });
        game.Step();
        var active = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Recorded before switching, so the first entry is the starting state; two active
            // cameras would show up as a joined name such as Cam0,Cam1.
            active.Add(string.Join(",", cams.Where(c => c.activeSelf).Select(c => c.name)));
            cycler._Switch();
        }
        Assert.Equal(["Cam0", "Cam1", "Cam2", "Cam0"], active);

        var target = new GameObject("Winner").transform;
        target.position = new Vector3(0f, 0f, 10f);
        var endGo = new GameObject("EndCamera");
        endGo.AddComponent<Camera>();
        var end = endGo.AddComponent<EndCamPos>();
        end.LookAtTarget = target;
        game.Step(2);
        Assert.Same(end, EndCamPos.Instance);
        Assert.All(cams, c => Assert.False(c.activeSelf));
        Assert.True(endGo.activeSelf);
        // Above 0.99 the view direction is within about 8° of the line to the winner.
        Assert.True(Vector3.Dot(endGo.transform.forward, Vector3.Normalize(target.position - endGo.transform.position)) > 0.99f);
        float x = endGo.transform.position.X;
        game.Step(10);
        Assert.True(endGo.transform.position.X > x + 0.05f, "the end camera does not drift sideways");
    }
}

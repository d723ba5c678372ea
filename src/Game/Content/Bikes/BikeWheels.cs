/*
 * Builds one wheel, front or rear, into the PartMesh it is handed. Draw takes its sizes and
 * options from the bike's style and the axle position from the layout, works in bike space, and
 * leaves it to PartMesh to bring the shapes into the part's own frame. The outer radius is fixed,
 * so the tyre's thickness decides the rim radius, and that in turn sizes the spokes, arms or disc
 * drawn after it. No state is kept between calls.
 */
using System.Numerics;
using MotoPursuit.Platform;
using static MotoPursuit.Game.Content.Bikes.BikeModelBuilder;

namespace MotoPursuit.Game.Content.Bikes;

/// <summary>Wheel meshes: tyre, rim, spokes or cast arms, hub and brake disc, centred on the axle, spinning about X.</summary>
internal static class BikeWheels
{
    /// <summary>
    /// Cylinders are built along Y, as Shapes3.Tube shows; a quarter turn about Z lays that axis
    /// along the axle.
    /// </summary>
    private static readonly Quaternion AlongX = Quaternion.Euler(0, 0, 90);

    public static void Draw(PartMesh p, BuildContext c, bool rear)
    {
        var s = c.Style;
        var L = c.L;
        Vector3 o = rear ? L.AxleRear : L.AxleFront;
        float r = BikeModel.WheelRadius;
        float tyre = rear ? s.RearTyre : s.FrontTyre;
        // The tyre's inner edge lies 1.6 thicknesses in from the wheel radius, so a rim at 1.55
        // sits just inside the rubber and leaves no gap. A thicker tyre gives a smaller rim, not a
        // bigger wheel.
        float rimR = r - tyre * 1.55f;

        // tyre: a flattened torus whose outer edge is the wheel radius
        var rubber = p.Use(BikeMaterials.Rubber);
        float major = r - tyre * 0.8f;
        // The stretch is on local Y, which becomes the axle: 0.8 × 1.25 makes the half-width
        // exactly one tyre thickness while the radius stays as it was.
        p.PushTransform(o, AlongX, new Vector3(1f, 1.25f, 1f));
        rubber.Torus(Vector3.Zero, major, tyre * 0.8f, Color.white, null, 20, 6, smooth: false);
        p.PopTransform();
        if (s.Knobbly)
        {
            const int knobs = 22;
            for (int i = 0; i < knobs; i++)
            {
                float a = MathF.Tau * i / knobs;
                var rot = Quaternion.AngleAxis(a * 180f / MathF.PI, Vector3.UnitX);
                // Blocks alternate between two rows, and the even count keeps the pattern unbroken
                // where the ring closes. They rise 3 mm above the wheel radius: -0.008 plus half
                // of 0.022.
                float x = (i % 2 == 0 ? 0.35f : -0.35f) * tyre;
                rubber.Box(o + rot * new Vector3(x, r - 0.008f, 0), new(tyre * 0.9f, 0.022f, 0.04f), Color.white, rot);
            }
        }

        // The || binds before the ?:, so VIP or a full fairing wins over the wheel kind.
        Color rimColor = s.Vip || s.Fairing == FairingKind.Full ? s.Palette.Accent : s.Wheels == WheelKind.Wire ? Color.Hex(0xC9CDD2) : BikeParts.Dark;
        var t = p.Use(BikeMaterials.Trim);
        var ch = p.Use(BikeMaterials.Chrome);
        t.Torus(o, rimR, 0.014f, rimColor, AlongX, 20, 4, smooth: false);
        ch.Cylinder(o, 0.045f, 0.13f, 8, Color.white, AlongX);

        switch (s.Wheels)
        {
            case WheelKind.Wire:
                for (int i = 0; i < 16; i++)
                {
                    // Odd spokes are moved on half a step, giving 0°, 33.75°, 45°, 78.75° and so
                    // on. Their inner ends alternate between the hub's two sides and the outer
                    // ends meet in the middle plane. Both ends are buried in hub and rim, so no
                    // caps are needed.
                    float a = MathF.Tau * (i + 0.5f * (i % 2)) / 16f;
                    float side = i % 2 == 0 ? 0.05f : -0.05f;
                    Vector3 dir = new(0, MathF.Sin(a), MathF.Cos(a));
                    ch.Tube(o + new Vector3(side, 0, 0) + dir * 0.04f, o + dir * (rimR - 0.01f), 0.0035f, Color.white, 3, caps: false);
                }
                break;
            case WheelKind.Cast5:
            case WheelKind.Cast3:
            {
                int arms = s.Wheels == WheelKind.Cast5 ? 5 : 6;
                for (int i = 0; i < arms; i++)
                {
                    // Cast3 draws six boxes as three pairs: 60° steps shifted by 8° give -8, 68,
                    // 112, 188, 232, 308, so partners stand 44° apart and pairs 76°.
                    float deg = 360f * i / arms + (s.Wheels == WheelKind.Cast3 ? (i % 2 == 0 ? -8 : 8) : 0);
                    var rot = Quaternion.AngleAxis(deg, Vector3.UnitX);
                    // The arm runs from 0.04, inside the hub's 0.045 radius, out to the rim's
                    // centre line.
                    float len = rimR - 0.04f;
                    t.Box(o + rot * new Vector3(0, 0.04f + len * 0.5f, 0), new(0.03f, len, 0.026f), rimColor, rot);
                }
                break;
            }
            case WheelKind.Disc:
                t.Cylinder(o, rimR, 0.05f, 16, BikeParts.Dark, AlongX);
                if (s.Vip || s.Engine == EngineKind.Electric)
                    p.Use(BikeMaterials.Neon(s)).Torus(o + new Vector3(0.027f, 0, 0), rimR * 0.6f, 0.006f, Color.white, AlongX, 16, 3, smooth: false);
                else
                    for (int i = 0; i < 5; i++)
                    {
                        var rot = Quaternion.AngleAxis(72f * i, Vector3.UnitX);
                        // At 0.052 against the disc's 0.05, the bosses stand 1 mm proud of both
                        // faces, so the surfaces do not coincide.
                        t.Cylinder(o + rot * new Vector3(0, rimR * 0.55f, 0), 0.03f, 0.052f, 6, s.Palette.Accent, AlongX);
                    }
                break;
        }

        // brake disc on the left (two on the front of the bigger bikes)
        float discR = rear ? 0.13f : 0.16f;
        bool twin = !rear && s.TwinDiscs;
        // The hub ends at 0.065 from the centre, so a disc at 0.07 clears it by 2 mm.
        ch.Cylinder(o + new Vector3(-0.07f, 0, 0), discR, 0.006f, 14, Color.white, AlongX);
        if (twin) ch.Cylinder(o + new Vector3(0.07f, 0, 0), discR, 0.006f, 14, Color.white, AlongX);
    }
}

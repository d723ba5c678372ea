using System.Numerics;
using MotoPursuit.Game.Content.Rider;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Bikes;

/// <summary>
/// Seats the animated rider on a bike: the figure in this bike's kit on a seat anchor leaned forwards just enough
/// for the arms to reach the bars, its hands and feet pinned by <see cref="BikeAnimation"/> to the grip and peg
/// targets, and posed once as it is built so the model shows a seated rider before its first frame.
/// </summary>
internal static class BikeRider
{
    /// <summary>Forward lean the riding pose already has (hips, spine and chest together).</summary>
    private const float PoseLean = 18f;

    public static Transform Build(BikeModelBuilder.BuildContext c, BikeModel m)
    {
        var L = c.L;
        var s = c.Style;
        Vector3 hips = L.Seat + new Vector3(0, 0.02f, 0);
        Vector3 gripR = L.GripRight - new Vector3(0.03f, 0, 0);
        float reach = s.Bars switch { BarKind.ClipOn => 0.8f, BarKind.Ape or BarKind.Pullback => 0.97f, _ => 0.9f };
        float arm = (RiderSkeleton.UpperArm + RiderSkeleton.LowerArm) * reach;
        const float shoulderHeight = 0.47f;
        float lean = 0f;
        for (; lean <= 75f; lean += 2.5f)
        {
            float a = lean * MathF.PI / 180f;
            Vector3 shoulder = hips + new Vector3(RiderSkeleton.ShoulderHalf, MathF.Cos(a) * shoulderHeight, MathF.Sin(a) * shoulderHeight);
            if (Vector3.Distance(shoulder, gripR) <= arm) break;
        }

        var seat = BikeModelBuilder.Node("bikerMan", m.MainBody, hips, Quaternion.Euler(MathF.Max(0f, lean - PoseLean), 0, 0)).transform;
        var figure = RiderFigure.Build("Rider", seat, SuitOf(s), RiderControllers.Riding);
        figure.Root.transform.localPosition = new Vector3(0, -RiderSkeleton.HipHeight, 0);
        m.Rider = figure.Bones;

        // hand goals: fingers forward round the grip, backs of the hands up and out; feet flat on the pegs
        m.RightHand.rotation = Quaternion.LookRotation(new Vector3(-0.15f, -0.3f, 1f), new Vector3(0.35f, 1f, 0.25f));
        m.LeftHand.rotation = Quaternion.LookRotation(new Vector3(0.15f, -0.3f, 1f), new Vector3(-0.35f, 1f, 0.25f));
        m.RightFoot.rotation = Quaternion.Identity;
        m.LeftFoot.rotation = Quaternion.Identity;

        var rider = figure.Root.AddComponent<BikeAnimation>();
        rider.myBike = m.Root;
        rider.player = figure.Root.transform;
        rider.animator = figure.Animator;
        rider.Gun = figure.Gun;
        rider.ikActive = true;
        rider.IKPoints = new IKPointsClass { rightHand = m.RightHand, leftHand = m.LeftHand, rightFoot = m.RightFoot, leftFoot = m.LeftFoot };
        figure.Animator.Evaluate(0f);
        return seat;
    }

    internal static RiderSuit SuitOf(BikeStyle s)
    {
        var p = s.Palette;
        if (s.Police) return new(Color.Hex(0x1A2A5A), Color.Hex(0xF2F2F2), Color.Hex(0x1A2238), Color.Hex(0x111111), Color.Hex(0x111111), Color.Hex(0xF4F6F8), Color.Hex(0x1736A0), Color.Hex(0x20262E), Color.Hex(0xD6F03C));
        if (s.Bars is BarKind.Ape or BarKind.Pullback)
            return new(Color.Hex(0x2B1F18), p.Accent, Color.Hex(0x2C3A55), Color.Hex(0x2A1A10), Color.Hex(0x2A1A10), p.Base, p.Secondary, Color.Hex(0x15181C));
        if (s.Fairing == FairingKind.Scooter)
            return new(p.Accent, p.Secondary, Color.Hex(0x34486B), Color.Hex(0x5A3A22), Color.Hex(0x3B2A1E), p.Secondary, p.Base, Color.Hex(0x1B2733));
        if (s.Engine == EngineKind.Electric)
            return new(Color.Hex(0x16161E), p.Secondary, Color.Hex(0x101016), Color.Hex(0x0C0C10), p.Accent, p.Base, p.Secondary, Color.Hex(0x0F2A33));
        Color jacket = Luma(p.Base) > 0.85f ? p.Secondary : p.Base;
        return new(jacket, p.Accent == jacket ? p.Secondary : p.Accent, Color.Hex(0x1E1F24), Color.Hex(0x18181A), Color.Hex(0x1F1F22), p.Base, p.Secondary, Color.Hex(0x1B2733));
    }

    private static float Luma(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
}

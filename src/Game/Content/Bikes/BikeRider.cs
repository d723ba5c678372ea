using System.Numerics;
using MotoPursuit.Platform;
using static MotoPursuit.Game.Content.Bikes.BikeModelBuilder;

namespace MotoPursuit.Game.Content.Bikes;

/// <summary>
/// The seated rider: a bone per limb segment, each with its own mesh, posed on this bike's seat with the
/// hands on the grips and the feet on the pegs (two-bone solves for arms and legs).
/// </summary>
internal static class BikeRider
{
    private const float Torso = 0.5f, UpperArm = 0.3f, LowerArm = 0.29f, Thigh = 0.45f, Shin = 0.45f;
    private const float ShoulderHalf = 0.19f, HipHalf = 0.1f;

    private readonly record struct Suit(Color Jacket, Color Trim, Color Pants, Color Boots, Color Gloves, Color Helmet, Color HelmetStripe, Color Visor);

    public static Transform Build(BuildContext c, Transform mainBody, RiderBones bones)
    {
        var L = c.L;
        var s = c.Style;
        var suit = SuitOf(s);

        Vector3 hips = L.Seat + new Vector3(0, 0.02f, 0);
        Vector3 gripR = L.GripRight - new Vector3(0.03f, 0, 0);
        Vector3 gripL = gripR.MirrorX();
        float reach = s.Bars switch { BarKind.ClipOn => 0.8f, BarKind.Ape or BarKind.Pullback => 0.97f, _ => 0.9f };
        // lean the torso forward until the hands reach the grips with the elbows slightly bent
        Vector3 shoulders = hips;
        Vector3 up = Vector3.UnitY;
        for (float lean = s.Bars == BarKind.ClipOn ? 30f : s.Bars is BarKind.Ape or BarKind.Pullback ? 0f : 8f; lean <= 75f; lean += 2.5f)
        {
            float a = lean * MathF.PI / 180f;
            up = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
            shoulders = hips + up * Torso;
            if (Vector3.Distance(shoulders + new Vector3(ShoulderHalf, 0, 0), gripR) <= (UpperArm + LowerArm) * reach) break;
        }
        Vector3 shoulderR = shoulders + new Vector3(ShoulderHalf, -0.03f, 0), shoulderL = shoulderR.MirrorX();
        Vector3 neck = shoulders + up * 0.04f;
        Vector3 head = neck + Vector3.Normalize(up + new Vector3(0, 0.6f, 0.1f)) * 0.16f;
        Vector3 elbowR = Solve(shoulderR, gripR, UpperArm, LowerArm, new(0.8f, -0.6f, -0.2f));
        Vector3 elbowL = elbowR.MirrorX();
        Vector3 hipR = hips + new Vector3(HipHalf, -0.02f, 0), hipL = hipR.MirrorX();
        Vector3 ankleR = L.PegRight + new Vector3(-0.02f, 0.06f, 0.02f), ankleL = ankleR.MirrorX();
        Vector3 kneeR = Solve(hipR, ankleR, Thigh, Shin, new(0.25f, 0.3f, 1f));
        Vector3 kneeL = kneeR.MirrorX();

        var root = Node("bikerMan", mainBody, hips).transform;
        Transform Bone(string name, Transform parent, Vector3 at, Vector3 towards, Vector3 hint)
        {
            Vector3 d = towards - at;
            var rot = d.LengthSquared() > 1e-8f ? Quaternion.LookRotation(Vector3.Normalize(d), hint) : Quaternion.Identity;
            return Node(name, parent, at, rot).transform;
        }

        bones.Hips = Bone("Hips", root, hips, hips + up, Vector3.UnitZ);
        bones.Spine = Bone("Spine", bones.Hips, hips + up * 0.12f, shoulders, Vector3.UnitZ);
        bones.Chest = Bone("Chest", bones.Spine, hips + up * 0.3f, shoulders, Vector3.UnitZ);
        bones.Neck = Bone("Neck", bones.Chest, neck, head, Vector3.UnitZ);
        bones.Head = Bone("Head", bones.Neck, head, head + new Vector3(0, 0.1f, 0.4f), Vector3.UnitY);
        bones.UpperArmR = Bone("UpperArm_R", bones.Chest, shoulderR, elbowR, Vector3.UnitY);
        bones.LowerArmR = Bone("LowerArm_R", bones.UpperArmR, elbowR, gripR, Vector3.UnitY);
        bones.HandR = Bone("Hand_R", bones.LowerArmR, gripR, gripR + (gripR - elbowR), Vector3.UnitY);
        bones.UpperArmL = Bone("UpperArm_L", bones.Chest, shoulderL, elbowL, Vector3.UnitY);
        bones.LowerArmL = Bone("LowerArm_L", bones.UpperArmL, elbowL, gripL, Vector3.UnitY);
        bones.HandL = Bone("Hand_L", bones.LowerArmL, gripL, gripL + (gripL - elbowL), Vector3.UnitY);
        bones.UpperLegR = Bone("UpperLeg_R", bones.Hips, hipR, kneeR, Vector3.UnitY);
        bones.LowerLegR = Bone("LowerLeg_R", bones.UpperLegR, kneeR, ankleR, Vector3.UnitZ);
        bones.FootR = Bone("Foot_R", bones.LowerLegR, ankleR, ankleR + Vector3.UnitZ, Vector3.UnitY);
        bones.UpperLegL = Bone("UpperLeg_L", bones.Hips, hipL, kneeL, Vector3.UnitY);
        bones.LowerLegL = Bone("LowerLeg_L", bones.UpperLegL, kneeL, ankleL, Vector3.UnitZ);
        bones.FootL = Bone("Foot_L", bones.LowerLegL, ankleL, ankleL + Vector3.UnitZ, Vector3.UnitY);

        var cloth = BikeMaterials.RiderCloth;
        Part(c, bones.Hips.gameObject, "Rider Hips", p =>
            p.Use(cloth).BevelledBox(hips + up * 0.04f, new(0.3f, 0.16f, 0.22f), 0.05f, suit.Pants, Quaternion.LookRotation(Vector3.Cross(Vector3.UnitX, up), up)));
        Part(c, bones.Chest.gameObject, "Rider Chest", p =>
        {
            var b = p.Use(cloth);
            var frame = Quaternion.LookRotation(Vector3.Cross(Vector3.UnitX, up), up);
            b.BevelledBox(hips + up * 0.28f, new(0.36f, 0.4f, 0.22f), 0.07f, suit.Jacket, frame);
            b.BevelledBox(hips + up * 0.28f + frame * new Vector3(0, 0, -0.115f), new(0.06f, 0.34f, 0.02f), 0.01f, suit.Trim, frame);
            b.Box(hips + up * 0.3f + frame * new Vector3(0, 0, 0.11f), new(0.3f, 0.08f, 0.02f), suit.Trim, frame);
            if (s.Police) b.BevelledBox(hips + up * 0.3f, new(0.375f, 0.3f, 0.235f), 0.06f, Color.Hex(0xD6F03C), frame);
        });
        Part(c, bones.Neck.gameObject, "Rider Neck", p => p.Use(cloth).Tube(neck - up * 0.02f, head, 0.055f, Color.Hex(0x2A2A2A), 6));
        Part(c, bones.Head.gameObject, "Rider Head", p => Helmet(p, c, head, suit));
        Limb(c, bones.UpperArmR, "Rider UpperArmR", shoulderR, elbowR, 0.055f, 0.05f, suit.Jacket);
        Limb(c, bones.UpperArmL, "Rider UpperArmL", shoulderL, elbowL, 0.055f, 0.05f, suit.Jacket);
        Limb(c, bones.LowerArmR, "Rider LowerArmR", elbowR, gripR, 0.048f, 0.04f, suit.Jacket, suit.Gloves);
        Limb(c, bones.LowerArmL, "Rider LowerArmL", elbowL, gripL, 0.048f, 0.04f, suit.Jacket, suit.Gloves);
        Part(c, bones.HandR.gameObject, "Rider HandR", p => Glove(p, gripR, elbowR, suit));
        Part(c, bones.HandL.gameObject, "Rider HandL", p => Glove(p, gripL, elbowL, suit));
        Limb(c, bones.UpperLegR, "Rider UpperLegR", hipR, kneeR, 0.08f, 0.062f, suit.Pants);
        Limb(c, bones.UpperLegL, "Rider UpperLegL", hipL, kneeL, 0.08f, 0.062f, suit.Pants);
        Limb(c, bones.LowerLegR, "Rider LowerLegR", kneeR, ankleR, 0.058f, 0.048f, suit.Pants, suit.Boots);
        Limb(c, bones.LowerLegL, "Rider LowerLegL", kneeL, ankleL, 0.058f, 0.048f, suit.Pants, suit.Boots);
        Part(c, bones.FootR.gameObject, "Rider FootR", p => Boot(p, ankleR, suit));
        Part(c, bones.FootL.gameObject, "Rider FootL", p => Boot(p, ankleL, suit));
        return root;
    }

    private static Suit SuitOf(BikeStyle s)
    {
        var p = s.Palette;
        if (s.Police) return new(Color.Hex(0x1A2A5A), Color.Hex(0xF2F2F2), Color.Hex(0x1A2238), Color.Hex(0x111111), Color.Hex(0x111111), Color.Hex(0xF4F6F8), Color.Hex(0x1736A0), Color.Hex(0x20262E));
        if (s.Bars is BarKind.Ape or BarKind.Pullback)
            return new(Color.Hex(0x2B1F18), p.Accent, Color.Hex(0x2C3A55), Color.Hex(0x2A1A10), Color.Hex(0x2A1A10), p.Base, p.Secondary, Color.Hex(0x15181C));
        Color jacket = Luma(p.Base) > 0.85f ? p.Secondary : p.Base;
        return new(jacket, p.Accent == jacket ? p.Secondary : p.Accent, Color.Hex(0x1E1F24), Color.Hex(0x18181A), Color.Hex(0x1F1F22), p.Base, p.Secondary, Color.Hex(0x1B2733));
    }

    private static float Luma(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;

    /// <summary>The middle joint of a two-segment limb from <paramref name="a"/> to <paramref name="t"/>, bending towards <paramref name="hint"/>.</summary>
    internal static Vector3 Solve(Vector3 a, Vector3 t, float l1, float l2, Vector3 hint)
    {
        Vector3 d = t - a;
        float dist = Math.Clamp(d.Length(), 1e-3f, (l1 + l2) * 0.999f);
        Vector3 dir = Vector3.Normalize(d);
        float x = (l1 * l1 - l2 * l2 + dist * dist) / (2f * dist);
        float h = MathF.Sqrt(MathF.Max(0f, l1 * l1 - x * x));
        Vector3 perp = hint - dir * Vector3.Dot(hint, dir);
        perp = perp.LengthSquared() > 1e-8f ? Vector3.Normalize(perp) : Vector3.UnitY;
        return a + dir * x + perp * h;
    }

    private static void Limb(BuildContext c, Transform bone, string key, Vector3 a, Vector3 b, float ra, float rb, Color color, Color? end = null)
    {
        Part(c, bone.gameObject, key, p =>
        {
            var m = p.Use(BikeMaterials.RiderCloth);
            Vector3 d = b - a;
            if (end is { } e)
            {
                Vector3 split = a + d * 0.62f;
                m.Taper(a, split, ra, (ra + rb) * 0.5f, color, 6);
                m.Taper(split, b, (ra + rb) * 0.55f, rb * 1.1f, e, 6);
            }
            else m.Taper(a, b, ra, rb, color, 6);
            m.Sphere(a, ra * 0.98f, color, null, 0, smooth: false);
        });
    }

    private static void Helmet(PartMesh p, BuildContext c, Vector3 head, Suit suit)
    {
        _ = c;
        var m = p.Use(BikeMaterials.RiderCloth);
        var look = Quaternion.LookRotation(new Vector3(0, -0.25f, 1f));
        m.Sphere(head, 0.145f, suit.Helmet, null, 1, smooth: false);
        m.Box(head + new Vector3(0, 0.035f, -0.01f), new(0.034f, 0.13f, 0.2f), suit.HelmetStripe, Quaternion.Euler(-10, 0, 0));
        m.BevelledBox(head + look * new Vector3(0, -0.06f, 0.1f), new(0.16f, 0.07f, 0.08f), 0.02f, suit.Helmet, look);
        p.Use(BikeMaterials.Trim).BevelledBox(head + look * new Vector3(0, 0.015f, 0.11f), new(0.2f, 0.07f, 0.06f), 0.02f, suit.Visor, look);
    }

    private static void Glove(PartMesh p, Vector3 grip, Vector3 elbow, Suit suit)
    {
        var m = p.Use(BikeMaterials.RiderCloth);
        var rot = Quaternion.LookRotation(Vector3.Normalize(grip - elbow), Vector3.UnitY);
        m.BevelledBox(grip + new Vector3(0, 0.012f, 0), new(0.085f, 0.06f, 0.1f), 0.02f, suit.Gloves, rot);
    }

    private static void Boot(PartMesh p, Vector3 ankle, Suit suit)
    {
        var m = p.Use(BikeMaterials.RiderCloth);
        m.BevelledBox(ankle + new Vector3(0, -0.035f, 0.06f), new(0.09f, 0.08f, 0.24f), 0.025f, suit.Boots);
        m.Box(ankle + new Vector3(0, -0.078f, 0.05f), new(0.095f, 0.012f, 0.25f), Color.Hex(0x0A0A0A));
    }
}

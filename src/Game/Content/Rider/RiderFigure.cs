using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Platform;
using static MotoPursuit.Game.RiderSkeleton;

namespace MotoPursuit.Game.Content.Rider;

/// <summary>The colours of one rider's kit.</summary>
public readonly record struct RiderSuit(Color Jacket, Color Trim, Color Pants, Color Boots, Color Gloves, Color Helmet, Color HelmetStripe, Color Visor, Color? Vest = null);

/// <summary>A built figure: its object (carrying the animator), the animator, its bones and the hand gun (switched off).</summary>
public sealed record RiderFigureParts(GameObject Root, Animator Animator, RiderBones Bones, GameObject Gun);

/// <summary>
/// Builds the jointed low-poly rider (helmet, jacket, gloves, boots) on <see cref="RiderSkeleton"/>: one object per
/// bone, each with its piece of the figure. The pieces are shared by every figure; a suit is two small palette
/// textures, one for the helmet and one for the rest, so dressing a rider is a change of texture.
/// </summary>
public static class RiderFigure
{
    private static readonly Lock Gate = new();
    // with a vest and without: the vest is a piece of its own
    private static readonly Dictionary<string, Mesh>?[] Meshes = new Dictionary<string, Mesh>?[2];
    private static readonly Dictionary<RiderSuit, (Texture2D Helmet, Texture2D Suit, Material HelmetMaterial, Material SuitMaterial)> Kits = new();
    private static Mesh? gunMesh;

    private static readonly Color Skin = Color.Hex(0x2A2A2A), Sole = Color.Hex(0x0A0A0A), Gunmetal = Color.Hex(0x2F3237), Steel = Color.Hex(0x7C828A);

    // palette cells: the suit texture's, then the helmet texture's; the pieces are drawn in marker colours
    // (the cell number in the red channel's high four bits) and then sample their cell in white
    private enum SuitCell { Jacket, Trim, Pants, Boots, Gloves, Vest, Skin, Sole, Count }
    private enum HelmetCell { Helmet, Stripe, Visor, Count }
    private static Color Marker(int cell) => new((cell * 16 + 8) / 255f, 0f, 0f, 1f);
    private static readonly RiderSuit MarkerSuit = new(Marker((int)SuitCell.Jacket), Marker((int)SuitCell.Trim), Marker((int)SuitCell.Pants),
        Marker((int)SuitCell.Boots), Marker((int)SuitCell.Gloves), Marker((int)HelmetCell.Helmet), Marker((int)HelmetCell.Stripe), Marker((int)HelmetCell.Visor));

    /// <summary>A suit's helmet and suit palette textures (made once per suit).</summary>
    public static (Texture2D Helmet, Texture2D Suit) Textures(RiderSuit suit)
    {
        var k = Kit(suit);
        return (k.Helmet, k.Suit);
    }

    private static (Texture2D Helmet, Texture2D Suit, Material HelmetMaterial, Material SuitMaterial) Kit(RiderSuit s)
    {
        lock (Gate)
        {
            if (Kits.TryGetValue(s, out var kit)) return kit;
            string key = $"Rider {s.Jacket}";
            var helmet = Palette(key + " Helmet", [s.Helmet, s.HelmetStripe, s.Visor]);
            var suit = Palette(key + " Suit", [s.Jacket, s.Trim, s.Pants, s.Boots, s.Gloves, s.Vest ?? s.Jacket, Skin, Sole]);
            kit = (helmet, suit, new Material(MaterialKind.Lit, Color.white, helmet, key + " Helmet"), new Material(MaterialKind.Lit, Color.white, suit, key + " Suit"));
            Kits[s] = kit;
            return kit;
        }
    }

    private static Texture2D Palette(string name, Color[] cells)
    {
        var tex = new Texture2D(cells.Length, 1) { name = name, filterMode = FilterMode.Point };
        for (int i = 0; i < cells.Length; i++) tex.SetPixel(i, 0, cells[i]);
        tex.Apply();
        return tex;
    }

    /// <summary>A figure standing in its rest pose, its origin at <paramref name="parent"/>'s, playing <paramref name="controller"/>.</summary>
    public static RiderFigureParts Build(string name, Transform? parent, RiderSuit suit, AnimatorController controller)
    {
        var root = new GameObject(name);
        if (parent is not null) root.transform.SetParent(parent, false);
        Dictionary<string, Mesh> meshes;
        int variant = suit.Vest is null ? 0 : 1;
        lock (Gate)
        {
            meshes = Meshes[variant] ??= BuildMeshes(MarkerSuit with { Vest = suit.Vest is null ? null : Marker((int)SuitCell.Vest) });
            gunMesh ??= GunMesh();
        }
        var kit = Kit(suit);
        var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var (bone, parentBone, rest) in Bones)
        {
            var go = new GameObject(bone);
            go.transform.SetParent(parentBone is null ? root.transform : byName[parentBone], false);
            go.transform.SetLocalPositionAndRotation(rest, RestRotation(bone));
            byName[bone] = go.transform;
            if (meshes.TryGetValue(bone, out var mesh)) PartMesh.Attach(go, mesh, [bone == Head ? kit.HelmetMaterial : kit.SuitMaterial]);
        }

        var gun = new GameObject("HandGun");
        gun.transform.SetParent(byName[HandR], false);
        gun.transform.SetLocalPositionAndRotation(new Vector3(-0.015f, -0.005f, 0.07f), Quaternion.Euler(0, 0, 90));
        PartMesh.Attach(gun, gunMesh!, [BikeMaterials.Trim]);
        gun.SetActive(false);

        var animator = root.AddComponent<Animator>();
        animator.skeleton = RiderSkeleton.Skeleton;
        // no game rule reads a figure's bones (hit volumes and guns hang off the figure and the bike): unwatched, it need not be posed
        animator.cullingMode = AnimatorCullingMode.CullUpdateTransforms;
        animator.runtimeAnimatorController = controller;
        var bones = new RiderBones
        {
            Hips = byName[Hips], Spine = byName[Spine], Chest = byName[Chest], Neck = byName[Neck], Head = byName[Head],
            UpperArmL = byName[UpperArmL], LowerArmL = byName[LowerArmL], HandL = byName[HandL],
            UpperArmR = byName[UpperArmR], LowerArmR = byName[LowerArmR], HandR = byName[HandR],
            UpperLegL = byName[UpperLegL], LowerLegL = byName[LowerLegL], FootL = byName[FootL],
            UpperLegR = byName[UpperLegR], LowerLegR = byName[LowerLegR], FootR = byName[FootR],
        };
        return new RiderFigureParts(root, animator, bones, gun);
    }

    // Every piece is drawn in its bone's own frame: limbs hang along −Y, the hands' fingers along +Z.
    private static Dictionary<string, Mesh> BuildMeshes(RiderSuit s)
    {
        var m = new Dictionary<string, Mesh>(StringComparer.Ordinal);
        string key = s.Vest is null ? "Rider" : "Rider Vest";
        var skin = Marker((int)SuitCell.Skin);
        var sole = Marker((int)SuitCell.Sole);
        void Piece(string bone, Action<MeshBuilder> draw)
        {
            var b = new MeshBuilder();
            draw(b);
            m[bone] = ToPalette(b.ToMesh($"{key} {bone}"), bone == Head ? (int)HelmetCell.Count : (int)SuitCell.Count);
        }

        Piece(Hips, b =>
        {
            b.BevelledBox(new(0, 0.0f, -0.01f), new(0.31f, 0.17f, 0.22f), 0.05f, s.Pants);
            b.Box(new(0, 0.08f, -0.01f), new(0.32f, 0.035f, 0.23f), s.Trim);
        });
        Piece(Spine, b => b.BevelledBox(new(0, 0.08f, 0), new(0.33f, 0.17f, 0.2f), 0.05f, s.Jacket));
        Piece(Chest, b =>
        {
            b.BevelledBox(new(0, 0.06f, 0), new(0.38f, 0.3f, 0.23f), 0.07f, s.Jacket);
            b.Box(new(0, 0.04f, 0.115f), new(0.05f, 0.26f, 0.02f), s.Trim);
            b.Box(new(0, 0.15f, -0.112f), new(0.3f, 0.06f, 0.02f), s.Trim);
            b.BevelledBox(new(0, 0.19f, 0), new(0.42f, 0.07f, 0.2f), 0.03f, s.Jacket);
            if (s.Vest is { } vest) b.BevelledBox(new(0, 0.04f, 0), new(0.395f, 0.22f, 0.245f), 0.06f, vest);
        });
        Piece(Neck, b => b.Tube(new(0, -0.02f, 0), new(0, 0.12f, 0), 0.055f, skin, 6));
        Piece(Head, b =>
        {
            var look = Quaternion.LookRotation(new Vector3(0, -0.25f, 1f));
            Vector3 c = new(0, 0.07f, 0.01f);
            b.Sphere(c, 0.145f, s.Helmet, null, 1, smooth: false);
            b.Box(c + new Vector3(0, 0.035f, -0.01f), new(0.034f, 0.13f, 0.2f), s.HelmetStripe, Quaternion.Euler(-10, 0, 0));
            b.BevelledBox(c + look * new Vector3(0, -0.06f, 0.1f), new(0.16f, 0.07f, 0.08f), 0.02f, s.Helmet, look);
            b.BevelledBox(c + look * new Vector3(0, 0.015f, 0.11f), new(0.2f, 0.07f, 0.06f), 0.02f, s.Visor, look);
        });
        foreach (float side in new[] { -1f, 1f })
        {
            string sfx = side < 0 ? "_L" : "_R";
            Piece("UpperArm" + sfx, b =>
            {
                b.Taper(Vector3.Zero, new(0, -UpperArm, 0), 0.056f, 0.05f, s.Jacket, 6);
                b.Sphere(Vector3.Zero, 0.06f, s.Jacket, null, 0, smooth: false);
                b.Box(new(0.045f * side, -0.06f, 0), new(0.02f, 0.08f, 0.05f), s.Trim);
            });
            Piece("LowerArm" + sfx, b =>
            {
                b.Taper(Vector3.Zero, new(0, -0.19f, 0), 0.049f, 0.045f, s.Jacket, 6);
                b.Taper(new(0, -0.17f, 0), new(0, -LowerArm + 0.01f, 0), 0.052f, 0.044f, s.Gloves, 6);
                b.Sphere(Vector3.Zero, 0.05f, s.Jacket, null, 0, smooth: false);
            });
            Piece("Hand" + sfx, b =>
            {
                b.BevelledBox(new(0, 0.0f, 0.05f), new(0.085f, 0.055f, 0.11f), 0.02f, s.Gloves);
                b.BevelledBox(new(-0.045f * side, -0.005f, 0.035f), new(0.03f, 0.035f, 0.06f), 0.01f, s.Gloves, Quaternion.Euler(0, -25 * side, 0));
            });
            Piece("UpperLeg" + sfx, b =>
            {
                b.Taper(Vector3.Zero, new(0, -Thigh, 0), 0.082f, 0.063f, s.Pants, 6);
                b.Sphere(Vector3.Zero, 0.08f, s.Pants, null, 0, smooth: false);
            });
            Piece("LowerLeg" + sfx, b =>
            {
                b.Taper(Vector3.Zero, new(0, -0.25f, 0), 0.06f, 0.05f, s.Pants, 6);
                b.Taper(new(0, -0.23f, 0), new(0, -Shin, 0), 0.058f, 0.053f, s.Boots, 6);
                b.Sphere(Vector3.Zero, 0.062f, s.Pants, null, 0, smooth: false);
                b.Box(new(0, -0.03f, 0.055f), new(0.07f, 0.07f, 0.025f), s.Trim);
            });
            Piece("Foot" + sfx, b =>
            {
                b.BevelledBox(new(0, -0.04f, 0.05f), new(0.1f, 0.085f, 0.24f), 0.025f, s.Boots);
                b.Box(new(0, -0.083f, 0.05f), new(0.105f, 0.014f, 0.25f), sole);
            });
        }
        return m;
    }

    /// <summary>Each vertex samples the middle of the cell its marker colour names, in white.</summary>
    private static Mesh ToPalette(Mesh mesh, int cells)
    {
        var colors = mesh.colors;
        var uv = new Vector2[colors.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            uv[i] = new Vector2((Math.Min(colors[i].r / 16, cells - 1) + 0.5f) / cells, 0.5f);
            colors[i] = new Color32(255, 255, 255, 255);
        }
        mesh.colors = colors;
        mesh.uv = uv;
        return mesh;
    }

    /// <summary>A compact pistol, barrel along +Z, grip down.</summary>
    private static Mesh GunMesh()
    {
        var b = new MeshBuilder();
        b.BevelledBox(new(0, 0.03f, 0.05f), new(0.035f, 0.04f, 0.17f), 0.008f, Gunmetal);
        b.Box(new(0, -0.02f, 0.0f), new(0.032f, 0.08f, 0.04f), Gunmetal, Quaternion.Euler(-12, 0, 0));
        b.Cylinder(new(0, 0.03f, 0.14f), 0.01f, 0.03f, 6, Steel, Quaternion.Euler(90, 0, 0));
        return b.ToMesh("Hand Gun");
    }
}

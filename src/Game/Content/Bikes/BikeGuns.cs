/*
 * Builds the weapon holders of one bike and fills the model's Weapons, Guns and ShootPoints
 * arrays, all indexed by slot. For each armed slot, Build gets a mesh from GunMesh, a right-hand
 * position from Mount, and hangs the same mesh on both sides with a muzzle point on each. Gun
 * meshes are built on first use and cached for every later bike, while brackets depend on the
 * layout and are made anew each time. Each holder ends up inactive, so a weapon shows only once
 * its holder is switched on.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Bikes;

/// <summary>
/// The weapon holders: holder 0 is empty (no weapon), holders 1 … 4 carry a pair of guns of their weapon
/// (pistols, SMGs, a rotary gun, rocket pods), left and right of the bike, each gun with its muzzle. Gun
/// meshes are the same on every bike; only the mounting points follow the bike's shape.
/// </summary>
internal static class BikeGuns
{
    /// <summary>
    /// Guards Meshes, so that bikes built on different threads share one mesh per slot.
    /// BikeMaterials takes its own lock inside this one, so code holding that lock must not call
    /// into GunMesh.
    /// </summary>
    private static readonly Lock Gate = new();
    private static readonly (Mesh Mesh, Material[] Materials, float Muzzle)?[] Meshes = new (Mesh, Material[], float)?[BikeModelBuilder.WeaponSlots];

    private static readonly Color Gunmetal = Color.Hex(0x3B3F45), Steel = Color.Hex(0x7C828A), Black = Color.Hex(0x151517), Olive = Color.Hex(0x4B5A32);
    /// <summary>
    /// A quarter turn about X carries Y onto Z, laying cylinders and cones along the gun's length.
    /// </summary>
    private static readonly Quaternion AlongZ = Quaternion.Euler(90, 0, 0);

    public static void Build(BikeModelBuilder.BuildContext c, BikeModel m)
    {
        var L = c.L;
        int n = BikeModelBuilder.WeaponSlots;
        m.Weapons = new GameObject[n];
        m.Guns = new Transform[n][];
        m.ShootPoints = new Transform[n][];
        // The loop fills these only for slots above 0, so slot 0 gets empty arrays here and can be
        // looped over without a null check.
        m.Guns[0] = [];
        m.ShootPoints[0] = [];
        for (int slot = 0; slot < n; slot++)
        {
            var holder = BikeModelBuilder.Node($"Weapon_{slot}", m.MainBody, L.AxleRear);
            m.Weapons[slot] = holder;
            if (slot > 0)
            {
                var (mesh, materials, muzzle) = GunMesh(slot);
                var mount = Mount(L, slot);
                m.Guns[slot] = new Transform[2];
                m.ShootPoints[slot] = new Transform[2];
                for (int side = 0; side < 2; side++)
                {
                    // Side 0 is the left gun, mirrored from the right-hand mount; Guns and
                    // ShootPoints both keep this left, right order.
                    var at = side == 0 ? mount.MirrorX() : mount;
                    var gun = BikeModelBuilder.Node(side == 0 ? "Gun_L" : "Gun_R", holder.transform, at);
                    PartMesh.Attach(gun, mesh, materials);
                    m.Guns[slot][side] = gun.transform;
                    // The position is given in the same bike coordinates as the gun's, not
                    // relative to the gun, although the gun is the parent; hence the mount is
                    // added again.
                    m.ShootPoints[slot][side] = BikeModelBuilder.Node("ShootPoint", gun.transform, at + new Vector3(0, 0, muzzle)).transform;
                }
                // brackets tying the guns to the bike stay with the bike's own mesh style, so they are per bike
                BikeModelBuilder.Part(c, holder, $"WeaponMount{slot}", p => Brackets(p, L, mount, slot));
            }
            holder.SetActive(false);
        }
    }

    /// <summary>Right-hand gun position: outside the rider's knees, ahead of them, rockets by the tail.</summary>
    private static Vector3 Mount(BikeLayout L, int slot) => slot switch
    {
        1 => new(0.27f, L.TankCenter.Y - 0.14f, L.TankCenter.Z + 0.12f),
        2 => new(0.29f, L.TankCenter.Y - 0.18f, L.TankCenter.Z + 0.08f),
        3 => new(0.31f, L.Engine.Y + 0.12f, L.Engine.Z + 0.18f),
        _ => new(0.3f, L.S.SeatHeight + 0.02f, L.SeatBackZ - 0.02f),
    };

    /// <summary>
    /// Runs one thin tube per side from the frame to the gun. The mount passed in is the right-hand
    /// one, and multiplying X by -1 or 1 gives each side.
    /// </summary>
    private static void Brackets(PartMesh p, BikeLayout L, Vector3 mount, int slot)
    {
        var t = p.Use(BikeMaterials.Trim);
        for (int side = -1; side <= 1; side += 2)
        {
            Vector3 gun = mount with { X = mount.X * side };
            // Slot 4 sits by the tail and is anchored there; the other slots are anchored near the
            // engine.
            Vector3 anchor = slot == 4 ? new(0.07f * side, L.TailEnd.Y - 0.08f, L.SeatBackZ + 0.02f) : new(0.08f * side, L.Engine.Y + 0.1f, L.Engine.Z + 0.12f);
            // Ends 0.03 inward of the gun's origin and 0.03 below it: for a mount X of 0.27 the
            // tube stops at 0.24, or -0.24 on the left.
            t.Tube(anchor, gun - new Vector3(0.03f * side, 0.03f, 0), 0.014f, Black, 4);
        }
    }

    /// <summary>
    /// Returns the slot's mesh, its materials and the muzzle's distance ahead of the gun's origin.
    /// Nothing here may depend on a particular bike, because the first result is reused for all of
    /// them.
    /// </summary>
    private static (Mesh, Material[], float) GunMesh(int slot)
    {
        lock (Gate)
        {
            if (Meshes[slot] is { } done) return done;
            var pm = new PartMesh(null);
            var b = pm.Use(BikeMaterials.Trim);
            float muzzle;
            switch (slot)
            {
                case 1: // compact pistol
                    b.BevelledBox(new(0, 0.02f, 0.04f), new(0.04f, 0.045f, 0.19f), 0.008f, Gunmetal);
                    b.Box(new(0, -0.04f, -0.02f), new(0.036f, 0.09f, 0.045f), Black, Quaternion.Euler(-15, 0, 0));
                    b.Cylinder(new(0, 0.015f, 0.15f), 0.011f, 0.04f, 6, Steel, AlongZ);
                    // Matches the front of the barrel: centre 0.15 plus half its 0.04 length.
                    // Change the two together, or shots will start off the barrel's end.
                    muzzle = 0.17f;
                    break;
                case 2: // sub-machine gun with a stick magazine
                    b.BevelledBox(new(0, 0.02f, 0.03f), new(0.05f, 0.06f, 0.28f), 0.01f, Black);
                    b.Cylinder(new(0, 0.025f, 0.24f), 0.014f, 0.14f, 6, Gunmetal, AlongZ);
                    b.Box(new(0, -0.06f, 0.07f), new(0.03f, 0.12f, 0.04f), Gunmetal, Quaternion.Euler(10, 0, 0));
                    b.Box(new(0, 0.06f, 0.02f), new(0.02f, 0.02f, 0.1f), Steel);
                    muzzle = 0.31f;
                    break;
                case 3: // rotary gun: six barrels round a spindle, drum behind
                    b.Cylinder(new(0, 0, -0.04f), 0.055f, 0.14f, 10, Gunmetal, AlongZ);
                    for (int i = 0; i < 6; i++)
                    {
                        // Spaces the barrels 60 degrees apart on a circle of radius 0.028, so
                        // barrel 0 is at (0.028, 0) and barrel 1 near (0.014, 0.024).
                        float a = MathF.Tau * i / 6f;
                        b.Cylinder(new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 0.028f + new Vector3(0, 0, 0.16f), 0.011f, 0.3f, 5, Steel, AlongZ, caps: false);
                    }
                    b.Cylinder(new(0, 0, 0.2f), 0.045f, 0.02f, 8, Black, AlongZ);
                    b.Cylinder(new(0, 0, 0.29f), 0.045f, 0.02f, 8, Black, AlongZ);
                    b.BevelledBox(new(0, -0.07f, -0.07f), new(0.08f, 0.07f, 0.1f), 0.015f, Olive);
                    muzzle = 0.31f;
                    break;
                default: // rocket pod: four tubes, red warheads showing
                    b.BevelledBox(new(0, 0, 0), new(0.14f, 0.14f, 0.4f), 0.02f, Olive);
                    for (int i = 0; i < 4; i++)
                    {
                        // The remainder picks left or right and i < 2 the lower row, so 0 to 3 run
                        // lower left, lower right, upper left, upper right.
                        Vector3 o = new((i % 2 == 0 ? -0.035f : 0.035f), (i < 2 ? -0.035f : 0.035f), 0.2f);
                        b.Cylinder(o, 0.027f, 0.01f, 8, Black, AlongZ);
                        b.Cone(o + new Vector3(0, 0, -0.01f), 0.02f, 0.04f, 6, Color.Hex(0xC62828), AlongZ);
                    }
                    b.Box(new(0, 0.08f, -0.05f), new(0.03f, 0.02f, 0.2f), Black);
                    muzzle = 0.22f;
                    break;
            }
            var entry = (pm.ToMesh($"Gun {slot}"), pm.Materials, muzzle);
            // Stored only once complete and still under the lock, so no caller can pick up a
            // half-built gun.
            Meshes[slot] = entry;
            return entry;
        }
    }
}

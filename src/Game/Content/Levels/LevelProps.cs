/*
 * Turns a prop name into a hurdle that can be placed in a level. Get builds the mesh from simple
 * shapes on first use, pairs it with a collision size written by hand, and caches both under the
 * name. Place fetches that pair and puts it on a new tagged object with a renderer and a box
 * collider. Since the mesh is shared by all placed copies, editing it through one of them changes
 * them all.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game.Content.Levels;

/// <summary>
/// The solid things a rider can hit ("Hurdle"): one shared mesh per kind (drawn instanced) and the box that
/// stops the bike, both with the prop's foot at its origin and its length along +Z.
/// </summary>
internal static class LevelProps
{
    public const string HurdleTag = "Hurdle";

    /// <summary>
    /// Size is the collider's full extent, not measured from the mesh, so a change to a shape in
    /// Get needs its size checked by hand.
    /// </summary>
    public readonly record struct Kind(Mesh Mesh, Vector3 Size);

    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Kind> Cache = [];

    public static Kind Get(string prop)
    {
        // The lock covers the build as well as the lookup, so each name gets one mesh even when
        // several threads ask for it first.
        lock (Gate)
        {
            if (Cache.TryGetValue(prop, out var k)) return k;
            var mb = new MeshBuilder();
            Vector3 size;
            switch (prop)
            {
                case "barrier":
                    size = new Vector3(2.6f, 0.9f, 0.5f);
                    // The wedge is made 2.6 long on Z, then turned 90 degrees about Y so that its
                    // length lies across X, like the collision size.
                    mb.Wedge(new Vector3(0, 0.2f, 0), new Vector3(0.5f, 0.4f, 2.6f), Color.Hex(0xBDBDBD), Quaternion.Euler(0, 90, 0));
                    // Four boards of 0.65 centred at -0.975, -0.325, 0.325 and 0.975 fill -1.3 to
                    // 1.3, the full 2.6 width, red and white in turn.
                    for (int i = 0; i < 4; i++)
                        mb.Box(new Vector3(-0.975f + i * 0.65f, 0.62f, 0), new Vector3(0.65f, 0.5f, 0.22f), i % 2 == 0 ? Color.Hex(0xD32F2F) : Color.white);
                    break;
                case "crates":
                    size = new Vector3(2.1f, 1.9f, 1.1f);
                    mb.BevelledBox(new Vector3(-0.5f, 0.5f, 0), Vector3.One, 0.06f, Color.Hex(0xA8743A));
                    mb.BevelledBox(new Vector3(0.55f, 0.5f, 0.05f), Vector3.One, 0.06f, Color.Hex(0x9A6A34), Quaternion.Euler(0, 10, 0));
                    // The lower crates end at height 1, so a 0.8 crate centred at 1.4 rests on
                    // them and tops out at 1.8, just under the 1.9 box.
                    mb.BevelledBox(new Vector3(0, 1.4f, 0), new Vector3(0.8f, 0.8f, 0.8f), 0.05f, Color.Hex(0xB47E40), Quaternion.Euler(0, -20, 0));
                    break;
                case "car":
                    size = new Vector3(1.9f, 1.5f, 4.4f);
                    Car(mb, Color.Hex(0x1E63D6));
                    break;
                case "tree":
                    // The box fits the trunk, 0.7 around a diameter of 0.6; the foliage, up to 1.9
                    // in radius, does not stop the bike.
                    size = new Vector3(0.7f, 4f, 0.7f);
                    mb.Cylinder(new Vector3(0, 1.2f, 0), 0.3f, 2.4f, 6, Color.Hex(0x5D4037));
                    mb.Cone(new Vector3(0, 3.6f, 0), 1.9f, 3.6f, 7, Color.Hex(0x2E7D32));
                    mb.Cone(new Vector3(0, 5.2f, 0), 1.3f, 2.6f, 7, Color.Hex(0x43A047));
                    break;
                case "wall":
                    size = new Vector3(4f, 1.4f, 0.6f);
                    mb.Box(new Vector3(0, 0.7f, 0), new Vector3(4f, 1.4f, 0.6f), Color.Hex(0x9E6B4F));
                    // The cap spans 1.39 to 1.51, sinking 0.01 into the wall so no gap shows. The
                    // collision box still ends at 1.4.
                    mb.Box(new Vector3(0, 1.45f, 0), new Vector3(4.2f, 0.12f, 0.75f), Color.Hex(0xBCAAA4));
                    // The joints reach from 0.30 to 0.32 on Z, so they stand 0.02 out of the
                    // wall's +Z face; the other face has none.
                    for (int i = 0; i < 5; i++) mb.Box(new Vector3(-1.6f + i * 0.8f, 0.7f, 0.31f), new Vector3(0.05f, 1.3f, 0.02f), Color.Hex(0x7B4F3A));
                    break;
                case "cones":
                    // One box spans the whole row, so the gaps between the three cones block the
                    // bike as well.
                    size = new Vector3(2.4f, 0.8f, 0.6f);
                    for (int i = 0; i < 3; i++)
                    {
                        mb.Cone(new Vector3(-0.9f + i * 0.9f, 0.4f, 0), 0.22f, 0.8f, 8, Color.Hex(0xFF7A1A));
                        mb.Box(new Vector3(-0.9f + i * 0.9f, 0.03f, 0), new Vector3(0.5f, 0.06f, 0.5f), Color.Hex(0x222222));
                    }
                    break;
                // Any unknown name also lands here and is cached under that name, so a misspelt
                // prop shows up as a hay bale with its own mesh.
                default: // hay
                    size = new Vector3(1.5f, 1.2f, 1.3f);
                    mb.Cylinder(new Vector3(0, 0.6f, 0), 0.6f, 1.5f, 10, Color.Hex(0xD8B45A), Quaternion.Euler(0, 0, 90));
                    break;
            }
            k = new Kind(mb.ToMesh("Prop " + prop), size);
            Cache[prop] = k;
            return k;
        }
    }

    /// <summary>A low-poly car along +Z: body, cabin with glass, wheels.</summary>
    public static void Car(MeshBuilder mb, Color paint)
    {
        // The body ends at height 1.0 and the cabin starts at 0.945, an overlap that keeps the two
        // joined.
        mb.BevelledBox(new Vector3(0, 0.65f, 0), new Vector3(1.9f, 0.7f, 4.4f), 0.12f, paint);
        mb.BevelledBox(new Vector3(0, 1.22f, -0.2f), new Vector3(1.6f, 0.55f, 2.2f), 0.1f, paint * 0.9f);
        mb.Box(new Vector3(0, 1.22f, 0.92f), new Vector3(1.5f, 0.45f, 0.04f), Color.Hex(0x20303C), Quaternion.Euler(-25, 0, 0));
        mb.Box(new Vector3(0, 1.22f, -1.32f), new Vector3(1.5f, 0.45f, 0.04f), Color.Hex(0x20303C), Quaternion.Euler(25, 0, 0));
        // Wheels have their radius as centre height, 0.36, so they touch the ground at zero.
        // Turning the cylinder about Z lays its axle across the car.
        foreach (float side in new[] { -1f, 1f })
        {
            mb.Box(new Vector3(side * 0.81f, 1.22f, -0.2f), new Vector3(0.02f, 0.4f, 1.9f), Color.Hex(0x20303C));
            foreach (float z in new[] { -1.35f, 1.35f })
                mb.Cylinder(new Vector3(side * 0.85f, 0.36f, z), 0.36f, 0.3f, 10, Color.Hex(0x1B1B1B), Quaternion.Euler(0, 0, 90));
        }
        // Pale lamps mark the front at +Z and red ones the back. Centred at 2.21 they stick out
        // 0.03 past the body's end at 2.2.
        mb.Box(new Vector3(-0.6f, 0.72f, 2.21f), new Vector3(0.35f, 0.15f, 0.04f), Color.Hex(0xFFF8E1));
        mb.Box(new Vector3(0.6f, 0.72f, 2.21f), new Vector3(0.35f, 0.15f, 0.04f), Color.Hex(0xFFF8E1));
        mb.Box(new Vector3(-0.6f, 0.72f, -2.21f), new Vector3(0.35f, 0.12f, 0.04f), Color.Hex(0xC62828));
        mb.Box(new Vector3(0.6f, 0.72f, -2.21f), new Vector3(0.35f, 0.12f, 0.04f), Color.Hex(0xC62828));
    }

    /// <summary>A hurdle of kind <paramref name="prop"/> at a pose, under <paramref name="parent"/>: tagged "Hurdle", with its box.</summary>
    public static GameObject Place(Transform parent, string prop, Vector3 position, Quaternion rotation, Material material, string name)
    {
        var kind = Get(prop);
        var go = new GameObject(name) { tag = HurdleTag };
        go.transform.SetParent(parent, false);
        // The pose is set after parenting, so attaching to the parent cannot change it.
        go.transform.SetPositionAndRotation(position, rotation);
        go.AddComponent<MeshFilter>().sharedMesh = kind.Mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        var box = go.AddComponent<BoxCollider>();
        box.size = kind.Size;
        // The foot is at the origin, so the box is raised by half its height: a wall of 1.4 gets
        // its centre at 0.7 and covers 0 to 1.4.
        box.center = new Vector3(0, kind.Size.Y * 0.5f, 0);
        return go;
    }
}

/*
 * Fits a bike model's guns with the components they need to fire. Arm walks the model's weapon
 * slots and sides, adding sound and a MyGun to each gun object and hanging a flash on its muzzle
 * and a tracer on the gun. The impact template is made once per bike and shared by its guns, while
 * the tracer mesh and material are made once and shared by all bikes.
 */
using System.Numerics;
using MotoPursuit.Game.Content.Bikes;
using MotoPursuit.Game.Content.Sounds;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// Arms a ridable bike's gun holders: every gun gets its <see cref="MyGun"/> with the muzzle, a flash, a tracer,
/// the shot sound and an impact effect. The values are the first weapon's until the level loader copies the chosen
/// weapon's catalogue record in (<see cref="MyGun.Configure"/>).
/// </summary>
public static class GunRig
{
    /// <summary>
    /// Guards the first creation of beam and beamMaterial, so that concurrent calls cannot build
    /// them twice or see one without the other.
    /// </summary>
    private static readonly Lock Gate = new();
    private static Mesh? beam;
    private static Material? beamMaterial;

    public static void Arm(BikeModel model, bool devControls)
    {
        if (model.Weapons.Length == 0) return;
        var impact = ImpactTemplate(model.transform);
        // Slot 0 stands for no weapon and is skipped. Guns, Weapons and ShootPoints are read with
        // the same indices, so the model must keep them parallel.
        for (int slot = 1; slot < model.Guns.Length; slot++)
        {
            // Goes on the slot's weapon object once, not on each gun.
            if (model.IsPolice && model.Weapons[slot].Alive()) model.Weapons[slot].AddComponent<PoliceWeapon>();
            for (int side = 0; side < model.Guns[slot].Length; side++)
            {
                var gunObject = model.Guns[slot][side].gameObject;
                var muzzle = model.ShootPoints[slot][side];
                var audio = gunObject.AddComponent<AudioSource>();
                audio.playOnAwake = false;
                // Fully positional, so the shot is heard from the gun's place in the world.
                audio.spatialBlend = 1f;
                audio.minDistance = 3f;
                audio.volume = 0.7f;
                var gun = gunObject.AddComponent<MyGun>();
                gun.fireSound = GameSounds.Get(GameSounds.Gunshot);
                gun.ShootPoint = muzzle;
                gun.MuzzleFlash = Flash(muzzle);
                gun.Tracer = Tracer(gunObject.transform);
                gun.ImpactEffect = impact;
                gun.devControls = devControls;
                gun.MaxAmmo = 24f;
                gun.ReloadDelay = 1.4f;
            }
        }
    }

    private static ParticleSystem Flash(Transform muzzle)
    {
        // Parented without keeping the world pose, so the flash sits at the muzzle's origin and
        // takes its direction.
        var go = new GameObject("MuzzleFlash");
        go.transform.SetParent(muzzle, false);
        var p = BurstEffect.Add(go, 6, 0.06f, 3f, 0.16f, new Color(1f, 0.8f, 0.35f, 1f), new Color(1f, 0.3f, 0.05f, 0f));
        p.sizeOverLifetimeEnd = 0.3f;
        p.shape.angle = 12f;
        p.shape.radius = 0.02f;
        p.blendMode = ParticleBlendMode.Additive;
        // Local space carries live particles along with the muzzle; on a moving bike they would
        // otherwise trail behind.
        p.simulationSpace = ParticleSystemSimulationSpace.Local;
        return p;
    }

    private static Transform Tracer(Transform gun)
    {
        lock (Gate)
        {
            if (beam is null)
            {
                var b = new MeshBuilder();
                // Centred at z 0.5 with length 1, the beam starts at the gun's origin and runs
                // forward to z 1, so scaling z stretches it from that end only.
                b.Box(new Vector3(0, 0, 0.5f), new Vector3(0.015f, 0.015f, 1f), Color.white);
                beam = b.ToMesh("Tracer");
                beamMaterial = new Material(MaterialKind.Emissive, new Color(1f, 0.85f, 0.4f), null, "Tracer") { emissionColor = new Color(1f, 0.8f, 0.35f), castShadows = false };
            }
        }
        var go = new GameObject("Tracer");
        go.transform.SetParent(gun, false);
        go.AddComponent<MeshFilter>().sharedMesh = beam;
        var r = go.AddComponent<MeshRenderer>();
        // Shared by every tracer: changing this material recolours them all.
        r.sharedMaterial = beamMaterial!;
        r.shadowCastingMode = ShadowCastingMode.Off;
        // Stays hidden until the gun shows it for a shot.
        go.SetActive(false);
        return go.transform;
    }

    /// <summary>Sparks and dust where a shot lands; copies of it burst once where they are made.</summary>
    private static GameObject ImpactTemplate(Transform bike)
    {
        // Being a child of the bike, the template goes when the bike is destroyed.
        var go = new GameObject("ImpactEffect");
        go.transform.SetParent(bike, false);
        // the template itself never plays; copies are made playing (see MyGun.Shoot)
        var p = BurstEffect.Add(go, 14, 0.35f, 3.5f, 0.09f, new Color(1f, 0.75f, 0.3f, 1f), new Color(0.5f, 0.45f, 0.4f, 0f));
        p.gravityModifier = 0.6f;
        p.shape.shapeType = ParticleShapeType.Hemisphere;
        p.shape.radius = 0.05f;
        p.blendMode = ParticleBlendMode.Additive;
        // Part of the template, so each copy brings its own thud; with playOnAwake off, the sound
        // has to be started explicitly.
        var thud = go.AddComponent<AudioSource>();
        thud.clip = GameSounds.Get(GameSounds.Kick);
        thud.playOnAwake = false;
        thud.spatialBlend = 1f;
        thud.volume = 0.5f;
        return go;
    }
}

/*
 * Settles the ground contact of one wheel per call, made by Wheels after that wheel's brakes, grip
 * and spin. A touching wheel gets its dust object on first need, stored under the wheel's index,
 * and Surface then sets its clip, volume and emission. With both colliders off the ground,
 * AirControl acts on the body instead. Each call overwrites grounded, so after the loop it holds
 * the rear wheel's result.
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

// Ground contact of one wheel: dust and skid sound by surface, suspension travel, and the bike's air control.
public abstract partial class BikeVehicle
{
    /// <summary>
    /// A wheel touches when its collider has a hit (the front only while no wheelie shows): dust, suspension,
    /// wheel marks on; otherwise the suspension hangs at full travel and the bike flies.
    /// </summary>
    private void GroundContact(int i, WheelComponent w, float dt)
    {
        var col = w.collider;
        var axle = w.axle;
        float axleHeight;
        bool hasHit = col.GetGroundHit(out var hit);
        // During a wheelie the front wheel counts as lifted even if its collider still has a hit,
        // because only the visual body tilts.
        bool touching = hasHit && (i == 1 || Wheelie == 0f);
        if (touching)
        {
            if (bikeParticles.brakeParticleTemplate.Alive())
            {
                if (!Particle[i].Alive()) CreateDust(i, w);
                Surface(i, hit, dt);
            }
            float d = Vector3.Dot(w.wheel.position - hit.point, transform.up);
            // The axle moves by the gap between wheel and ground: with radius 0.3, a distance of
            // 0.35 lowers it by 0.05. The clamp keeps it within the suspension travel either side
            // of its start height.
            axleHeight = Mathf.Clamp(axle.localPosition.Y - (d - col.radius), w.startPos.Y - bikeWheels.setting.Distance, w.startPos.Y + bikeWheels.setting.Distance);
            // Eases the drag back after a flight, one tenth of the way per touching wheel: 30
            // becomes 28, then 26.2.
            myBody!.angularDrag = crash ? 0f : Mathf.Lerp(myBody.angularDrag, 10f, 0.1f);
            grounded = true;
            if (wheelMarks[i] is { } marks) marks.enabled = true;
        }
        else
        {
            grounded = false;
            if (wheelMarks[i] is { } marks) marks.enabled = false;
            if (dustParticles[i] is { } dust) dust.enableEmission = false;
            axleHeight = w.startPos.Y - bikeWheels.setting.Distance;
            // Asks the colliders rather than touching, so a wheelie with the rear wheel down does
            // not start the air control.
            if (!wheels[0].collider.isGrounded && !wheels[1].collider.isGrounded) AirControl();
        }
        var lp = axle.localPosition;
        axle.localPosition = new Vector3(lp.X, axleHeight, lp.Z);
    }

    private void CreateDust(int i, WheelComponent w)
    {
        var template = bikeParticles.brakeParticleTemplate!;
        var dust = Instantiate(template.gameObject, w.wheel.position, Quaternion.Identity);
        dust.name = "WheelParticle";
        // Keeps the world position while making the dust follow the bike.
        dust.transform.SetParent(transform, true);
        var audio = dust.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.loop = true;
        audio.spatialBlend = 1f;
        Particle[i] = dust;
        dustParticles[i] = dust.GetComponent<ParticleSystem>();
        dustAudio[i] = audio;
    }

    private void Surface(int i, WheelHit hit, float dt)
    {
        var audio = dustAudio[i];
        var dust = dustParticles[i];
        if (audio is null || dust is null) return;
        bool surfaceDusty = false;
        string groundTag = hit.collider.Alive() ? hit.collider.tag : "";
        // The loop runs on after a match, so of several entries with the same tag the last one
        // decides.
        foreach (var hg in bikeSetting.hitGround)
        {
            if (hg.tag != groundTag) continue;
            surfaceDusty = hg.grounded;
            // The brake clip is set at once, while the ground clip waits until the source has
            // stopped playing.
            if ((brake || MathF.Abs(hit.sidewaysSlip) > 0.5f) && speed > 1f) audio.clip = hg.brakeSound;
            else if (audio.clip != hg.groundSound && !audio.isPlaying) audio.clip = hg.groundSound;
            dust.startColor = hg.brakeColor;
        }

        if (surfaceDusty && speed > 5f && !brake)
        {
            dust.enableEmission = true;
            audio.volume = 0.5f;
            if (!audio.isPlaying) audio.Play();
            return;
        }
        bool skid = brake || MathF.Abs(hit.sidewaysSlip) > 0.6f;
        if (skid && speed > 1f)
        {
            // The front wheel skids only under negative accel; with the hand brake alone its dust
            // and volume stay as they were.
            if (accel < 0f || i == 1)
            {
                if (!audio.isPlaying) audio.Play();
                dust.enableEmission = true;
                audio.volume = Mathf.Clamp(speed / 60f, 0f, 1f);
            }
        }
        else
        {
            dust.enableEmission = false;
            // Fades instead of stopping: at 50 steps a second each step removes a fifth of the
            // volume.
            audio.volume = Mathf.Lerp(audio.volume, 0f, 10f * dt);
        }
    }

    /// <summary>Both wheels off the ground: centre of mass to its air target, heavy angular drag, pushed down, steering yaws and slides the bike.</summary>
    private void AirControl()
    {
        var s = bikeSetting;
        // In full flight both wheels' calls get here, so the blend and the forces apply twice per
        // step.
        myBody!.centerOfMass = Vector3.LerpClamped(myBody.centerOfMass, s.shiftCentreInAir, s.shiftCenterInAirSpeed);
        COM_Current = myBody.centerOfMass;
        myBody.angularDrag = 30f;
        myBody.AddForce(new Vector3(0f, -pushDownForce, 0f), ForceMode.Force);
        if (steer > 0f)
        {
            myBody.AddTorque(Vector3.UnitY * 500f, ForceMode.Impulse);
            myBody.AddForce(transform.right * 50f, ForceMode.Impulse);
        }
        else if (steer < 0f)
        {
            myBody.AddTorque(Vector3.UnitY * -500f, ForceMode.Impulse);
            myBody.AddForce(transform.right * -50f, ForceMode.Impulse);
        }
    }
}

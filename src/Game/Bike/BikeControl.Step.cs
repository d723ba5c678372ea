using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

public sealed partial class BikeControl
{
    /// <summary>Game speed units per metre per second.</summary>
    public const float SpeedUnits = 2.7f;

    private const float RedlineRPM = 5500f;
    private const float LimiterRPM = 5200f;
    private const float CoastBrakeTorque = 3000f;
    private const float OverLimitBrakeTorque = 2000f;
    private const float BrakeLightOn = 8f;

    protected override void FixedUpdate()
    {
        if (BikeDynamicSettings.isStopBikeUpdate || GameConstants.levelCompleted || crash || myBody is null) return;
        if (!wheelPartsCached) CacheWheelParts();
        float dt = Time.fixedDeltaTime;
        var s = bikeSetting;

        speed = myBody.velocity.Length() * SpeedUnits;

        myBody.constraints = RigidbodyConstraints.FreezeRotationZ;
        myBody.centerOfMass = Vector3.LerpClamped(myBody.centerOfMass, s.shiftCentre, s.shiftCenterSpeed);
        COM_Current = myBody.centerOfMass;

        ReadInput();

        foreach (var light in bikeLights.brakeLights)
            if (light.Alive()) light.intensity = Mathf.Lerp(light.intensity, accel < 0f || speed < 1f ? BrakeLightOn : 0f, 0.1f);

        if (s.automaticGear)
        {
            if (currentGear == 1 && accel < 0f) { if (speed < 1f) ShiftDown(); }
            else if (currentGear == 0 && accel > 0f) { if (speed < 5f) ShiftUp(); }
            else if (motorRPM > s.shiftUpRPM && accel > 0f && speed > 10f && !brake) ShiftUp();
            else if (motorRPM < s.shiftDownRPM && currentGear >= 2) ShiftDown();
        }

        if (speed < 1f) Backward = true;
        if (currentGear != 0) Backward = false;
        else if (Backward && speed < s.gears[0] * -10f) accel = -accel;

        wantedRPM = accel * RedlineRPM * 0.1f + wantedRPM * 0.9f;

        float rpmSum = 0f;
        int driveCount = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var col = w.collider;
            bool rear = i == 1;

            if (w.drive)
            {
                float sample = NeutralGear ? s.idleRPM * 2f * accel
                    : brake && currentGear <= 1 ? accel * s.idleRPM
                    : col.rpm;
                rpmSum += sample;
                driveCount++;
            }

            col.enabled = true;
            if (wheelMeshColliders[i] is { } meshCollider) meshCollider.enabled = false;

            bool braking = brake || accel < 0f;
            if (!braking)
            {
                col.brakeTorque = accel == 0f ? CoastBrakeTorque : 0f;
                slip = Mathf.Lerp(slip, 1f, 0.02f);
                w_rotate = w.rotation;
            }
            else if (accel < 0f)
            {
                slip = Mathf.Lerp(slip, 1f, speed > 1f ? 0.002f : 0.02f);
                wantedRPM = 0f;
                col.brakeTorque = s.brakePower;
                w.rotation = w_rotate;
            }
            else if (rear)
            {
                slip = accel > 0f ? Mathf.Lerp(slip, s.slipBrake, accel * 0.01f) : Mathf.Lerp(slip, 1f, speed > 1f ? 0.002f : 0.02f);
                wantedRPM = 0f;
                col.brakeTorque = s.brakePower;
                w.rotation = w_rotate;
            }

            float grip = s.stiffness / slip;
            var fwd = col.forwardFriction;
            fwd.stiffness = grip;
            col.forwardFriction = fwd;
            var side = col.sidewaysFriction;
            side.stiffness = grip;
            col.sidewaysFriction = side;

            Boost(dt);

            w.rotation = Mathf.Repeat(w.rotation + dt * col.rpm * 360f / 60f, 360f);
            w.wheel.localRotation = Quaternion.Euler(w.rotation, 0f, 0f);

            GroundContact(i, w, dt);
        }

        float average = driveCount >= 2 ? rpmSum / driveCount : rpmSum;
        motorRPM = motorRPM * 0.95f + MathF.Abs(average * s.gears[currentGear]) * 0.05f;
        if (motorRPM > RedlineRPM) motorRPM = LimiterRPM;

        int index = (int)(motorRPM / efficiencyTableStep);
        index = index >= efficiencyTable.Length ? efficiencyTable.Length - 1 : Math.Max(0, index);

        foreach (var w in wheels)
        {
            var col = w.collider;
            if (w.drive)
            {
                if (MathF.Abs(col.rpm) > MathF.Abs(wantedRPM)) col.motorTorque = 0f;
                else if (brake || accel == 0f || NeutralGear) col.motorTorque = 0f;
                else if ((speed < s.LimitForwardSpeed && currentGear > 0) || (speed < s.LimitBackwardSpeed && currentGear == 0))
                    col.motorTorque = curTorque * s.gears[currentGear] * efficiencyTable[index] + 0.9f * col.motorTorque;
                else
                {
                    col.motorTorque = 0f;
                    col.brakeTorque = OverLimitBrakeTorque;
                }
            }
            col.steerAngle = steer * (w.maxSteer / Mathf.Clamp(speed / s.maxSteerAngle, 1f, s.maxSteerAngle));
        }

        EngineSound(s);
    }

    private void ReadInput()
    {
        if (!activeControl)
        {
            accel = 0f;
            steer = 0f;
            brake = false;
        }
        else if (controlMode == ControlMode.touch)
        {
            accel = accelFwd != 0f ? accelFwd : accelBack;
            steer = Mathf.MoveTowards(steer, steerAmount, 0.1f);
        }
        else
        {
            steer = Mathf.MoveTowards(steer, Input.GetAxis("Horizontal"), 0.6f);
            accel = Input.GetAxis("Vertical");
            brake = Input.GetButton("Jump");
        }
    }

    // runs inside the wheel loop, so twice per step, as tuned
    private void Boost(float dt)
    {
        var s = bikeSetting;
        var nitro = bikeSounds.nitro;
        if (shift && currentGear >= 1 && speed > 5f && shifmotor)
        {
            shifting = true;
            if (powerShift == 0f) shifmotor = false;
            powerShift = Mathf.MoveTowards(powerShift, 0f, 10f * dt);
            if (nitro.Alive())
            {
                nitro.volume = Mathf.Lerp(nitro.volume, 1f, 10f * dt);
                if (!nitro.isPlaying) nitro.Play();
            }
            curTorque = powerShift > 0f ? s.shiftPower : s.bikePower;
            SetBoostEmission(powerShift > 0f ? 50f : 0f, 10f * dt);
        }
        else
        {
            shifting = false;
            if (powerShift > 20f) shifmotor = true;
            if (nitro.Alive())
            {
                nitro.volume = Mathf.MoveTowards(nitro.volume, 0f, 2f * dt);
                if (nitro.volume == 0f) nitro.Stop();
            }
            powerShift = Mathf.MoveTowards(powerShift, 100f, 5f * dt);
            curTorque = s.bikePower;
            SetBoostEmission(0f, 10f * dt);
        }
    }

    private void SetBoostEmission(float target, float t)
    {
        if (bikeParticles.shiftParticle1.Alive()) bikeParticles.shiftParticle1.emissionRate = Mathf.Lerp(bikeParticles.shiftParticle1.emissionRate, target, t);
        if (bikeParticles.shiftParticle2.Alive()) bikeParticles.shiftParticle2.emissionRate = Mathf.Lerp(bikeParticles.shiftParticle2.emissionRate, target, t);
    }

    private void GroundContact(int i, WheelComponent w, float dt)
    {
        var s = bikeSetting;
        var col = w.collider;
        var axle = w.axle;
        float axleHeight;
        bool hasHit = col.GetGroundHit(out var hit);
        bool touching = hasHit && (i == 1 || Wheelie == 0f);
        if (touching)
        {
            if (bikeParticles.brakeParticleTemplate.Alive())
            {
                if (!Particle[i].Alive()) CreateDust(i, w);
                Surface(i, hit, dt);
            }
            float d = Vector3.Dot(w.wheel.position - hit.point, transform.up);
            axleHeight = Mathf.Clamp(axle.localPosition.Y - (d - col.radius), w.startPos.Y - bikeWheels.setting.Distance, w.startPos.Y + bikeWheels.setting.Distance);
            myBody!.angularDrag = Mathf.Lerp(myBody.angularDrag, 10f, 0.1f);
            grounded = true;
            if (wheelMarks[i] is { } marks) marks.enabled = true;
        }
        else
        {
            grounded = false;
            if (wheelMarks[i] is { } marks) marks.enabled = false;
            if (dustParticles[i] is { } dust) dust.enableEmission = false;
            axleHeight = w.startPos.Y - bikeWheels.setting.Distance;
            if (!wheels[0].collider.isGrounded && !wheels[1].collider.isGrounded)
            {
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
        var lp = axle.localPosition;
        axle.localPosition = new Vector3(lp.X, axleHeight, lp.Z);
    }

    private void CreateDust(int i, WheelComponent w)
    {
        var template = bikeParticles.brakeParticleTemplate!;
        var dust = Instantiate(template.gameObject, w.wheel.position, Quaternion.Identity);
        dust.name = "WheelParticle";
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
        foreach (var hg in bikeSetting.hitGround)
        {
            if (hg.tag != groundTag) continue;
            surfaceDusty = hg.grounded;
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
            audio.volume = Mathf.Lerp(audio.volume, 0f, 10f * dt);
        }
    }

    private void EngineSound(BikeSetting s)
    {
        Pitch = Mathf.Clamp((motorRPM - s.idleRPM) / (s.shiftUpRPM - s.idleRPM) + 1.2f, 1f, 10f);
        shiftTime = Mathf.MoveTowards(shiftTime, 0f, 0.1f);
        var idle = bikeSounds.IdleEngine;
        var low = bikeSounds.LowEngine;
        var high = bikeSounds.HighEngine;
        if (Pitch != 1f && currentGear != 0)
        {
            if (idle.Alive()) idle.volume = Mathf.Lerp(idle.volume, 1.8f - Pitch, 0.1f);
            bool toHigh = (Pitch > PitchDelay || accel > 0f) && shiftTime == 0f;
            if (low.Alive())
            {
                low.volume = Mathf.Lerp(low.volume, toHigh ? 0f : 1f, 0.2f);
                low.pitch = Pitch;
            }
            if (high.Alive())
            {
                high.volume = Mathf.Lerp(high.volume, toHigh ? 1f : 0f, 0.2f);
                high.pitch = Pitch;
            }
            PitchDelay = Pitch;
        }
        else
        {
            if (idle.Alive()) idle.volume = Mathf.Lerp(idle.volume, 1f, 0.1f);
            if (low.Alive()) low.volume = Mathf.Lerp(low.volume, 0.5f, 0.1f);
            if (high.Alive()) high.volume = Mathf.Lerp(high.volume, 0f, 0.1f);
        }
    }

    protected override void Update()
    {
        if (BikeDynamicSettings.isStopBikeUpdate || crash || myBody is null) return;
        var s = bikeSetting;
        // gear keys are development controls: only with --dev
        if (activeControl && !s.automaticGear && devControls)
        {
            if (Input.GetKeyDown(KeyCode.PageUp)) ShiftUp();
            if (Input.GetKeyDown(KeyCode.PageDown)) ShiftDown();
        }
        float dt = Time.deltaTime;
        steer2 = Mathf.LerpAngle(steer2, -(steer * s.maxSteerAngle), 10f * dt);
        MotorRotation = Mathf.LerpAngle(MotorRotation, steer2 * s.maxTurn * Mathf.Clamp(speed / 100f, 0f, 1f), 5f * dt);
        if (s.bikeSteer.Alive() && wheels.Length > 0)
            s.bikeSteer.localRotation = SteerRotation * Quaternion.Euler(0f, wheels[0].collider.steerAngle, 0f);

        Wheelie = Mathf.Clamp(Wheelie, 0f, s.maxWheelie);
        if (shifting) Wheelie += s.speedWheelie * dt / (speed / 50f);
        else Wheelie = Mathf.MoveTowards(Wheelie, 0f, s.speedWheelie * 2f * dt * 1.3f);

        float z = transform.localEulerAngles.Z;
        deltaRotation1 = Quaternion.Euler(-Wheelie, 0f, MotorRotation + (flipRotate - z));
        deltaRotation2 = Quaternion.Euler(0f, 0f, flipRotate - z);
        myBody.MoveRotation(myBody.rotation * deltaRotation2);
        if (s.MainBody.Alive()) s.MainBody.localRotation = deltaRotation1;
    }
}

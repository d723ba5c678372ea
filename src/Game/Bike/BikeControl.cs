using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The player's motorbike: the vehicle ridden from the keyboard or the touch controls, with its weapons,
/// police lights, health and revive offer.
/// </summary>
public sealed partial class BikeControl : BikeVehicle
{
    public GameObject?[] Weapons = [];
    public GameObject? bikeSoundsObj;
    public static BikeControl? instance;
    public int PLValue;

    /// <summary>Build index of the scene whose bikes start with their police lights on (scene data; −1 for none).</summary>
    public int policeLightsSceneIndex = -1;

    protected override void Awake()
    {
        GameConstants.IsBikeLoaded = true;
        if (!instance.Alive()) instance = this;
        SetUpVehicle();
    }

    private protected override int BoostMinGear => 1;
    private protected override float BoostMinSpeed => 5f;

    private protected override WheelSkidmarkEmitter? FindWheelMarks(WheelCollider collider) => collider.GetComponent<WheelSkidmarks>();

    protected override void FixedUpdate()
    {
        if (BikeDynamicSettings.isStopBikeUpdate || GameConstants.levelCompleted || crash || myBody is null) return;
        Step();
    }

    private protected override void ReadInput()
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

    protected override void Start()
    {
        if (Weapons.Length > 0)
        {
            int selected = GameConstants.SelectedWeapon;
            if (selected >= 0 && selected < Weapons.Length && Weapons[selected].Alive()) Weapons[selected]!.SetActive(true);
        }
        powerShift = maxPowerShiftValue;
        if (SceneManager.GetActiveScene().buildIndex == policeLightsSceneIndex && GetComponent<PoliceLights>() is { } lights)
        {
            PLValue++;
            if (PLValue == 1) lights.activeLight = true;
            if (PLValue >= 2)
            {
                PLValue = 0;
                lights.activeLight = false;
            }
        }
    }

    public override void StopBikeInstant()
    {
        base.StopBikeInstant();
        if (bikeSounds.IdleEngine.Alive()) bikeSounds.IdleEngine.volume = 1f;
        if (bikeSounds.LowEngine.Alive()) bikeSounds.LowEngine.volume = 0f;
        if (bikeSounds.HighEngine.Alive()) bikeSounds.HighEngine.volume = 0f;
    }

    /// <summary>The health bar is empty: stop riding and offer a revive, or lose the level at once.</summary>
    public void Crash()
    {
        Log.Info("Crashed");
        crash = true;
        var dialog = ReviveDialog.instance;
        if (ReviveDialog.RevivePossible) dialog!.SetActive(true);
        else if (dialog.Alive()) dialog._LaterClicked();
        else ReviveDialog.FailLevel();
    }

    /// <summary>Puts the bike back on its last safe place, upright as it stood there, at rest and not spinning, riding again.</summary>
    public void Revive()
    {
        var prober = GetComponent<GroundRaycasters>();
        if (prober is null || myBody is null) return;
        myBody.velocity = Vector3.Zero;
        myBody.angularVelocity = Vector3.Zero;
        myBody.isKinematic = false;
        StopBikeInstant();
        transform.SetPositionAndRotation(prober.lastSavedPositions, prober.lastSavedRotation);
        crash = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        bikeSounds.lowCrash?.Play();
        // the health bar is the player's: an AI bike hitting a hurdle costs it nothing
        if (activeControl && collision.gameObject.tag.Contains("Hurdle", StringComparison.Ordinal) && Singleton.instance is BikeHealth health && health.Alive())
            health.ConsumeHealth(1f);
    }
}

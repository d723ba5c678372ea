using System.Globalization;
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The rider's camera and the hub of the riding screen: follows the bike, widens with speed, switches to the
/// bike's fixed views, watches the rider after a crash, drives the gauges and relays the on-screen buttons.
/// </summary>
public sealed class BikeCamera : Behaviour
{
    public sealed class BikeUIClass
    {
        public Image? tachometerNeedle;
        public Image? barShiftGUI;
        public Text? speedText;
        public Text? GearText;
        /// <summary>The speedometer's arc, filled with speed.</summary>
        public Image? speedArc;
    }

    public static BikeCamera? instance;

    public GameObject?[] WeaponIcons = [];
    public GameObject? GunBtn;
    public MotionBlur? motionEffect;
    public Transform? target;
    public Transform? BikerMan;
    public Transform? myTransform;
    public Vector3 defaultDistance = new(0f, 2.2f, -5.5f);
    public float distanceDamp = 0.12f;
    public Vector3 velocity = Vector3.One;
    public Vector3 offset = new(0f, 1.1f, 0f);
    public BikeUIClass BikeUI = new();
    public int Switch;
    public int gearst;
    public float thisAngle = -150f;
    public float restTime;
    public Rigidbody? myBody;
    public BikeControl? bikeScript;
    public AudioSource? endAnimationSound;
    public int PLValue;
    public bool gunInput;
    public float rotationSlideX;

    /// <summary>Metres ahead of the bike, along its heading, that the chase camera aims past it: the road ahead stays in view.</summary>
    public float lookAhead = 3f;
    /// <summary>Degrees the view widens by while boosting (eased in and out).</summary>
    public float boostFovKick = 9f;
    /// <summary>Per-frame change of the bike's velocity (m/s) above which a landing or a hit shakes the view.</summary>
    public float shakeThreshold = 3f;
    /// <summary>Sideways and vertical reach of the strongest shake, metres.</summary>
    public float shakeAmplitude = 0.22f;

    /// <summary>Development keys act (W/S/A/D pedals, T revive, R reload).</summary>
    public bool devControls;

    /// <summary>Catalogue index of the bike being ridden, or −1.</summary>
    public int ridingBikeIndex => target.Alive() && target!.GetComponent<Content.Bikes.BikeModel>() is { } model ? model.BikeIndex : -1;

    public static readonly Color GearGreen = new(0.2f, 0.9f, 0.3f);
    public static readonly Color GearRed = new(0.95f, 0.2f, 0.15f);

    [NonSerialized] private Camera? cam;
    [NonSerialized] private float fovKick, shake, shakeClock;
    [NonSerialized] private Vector3 lastVelocity;
    [NonSerialized] private bool hasLastVelocity;

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
        cam = GetComponent<Camera>();
    }

    protected override void Start()
    {
        int weapon = GameConstants.SelectedWeapon;
        if (weapon >= 0 && weapon < WeaponIcons.Length && WeaponIcons[weapon].Alive()) WeaponIcons[weapon]!.SetActive(true);
        if (weapon <= 0 && GunBtn.Alive()) GunBtn!.SetActive(false);
        bikeScript = BikeControl.instance;
        if (target.Alive()) myBody = target!.GetComponent<Rigidbody>();
        if (bikeScript.Alive()) BikerMan = bikeScript!.bikeSetting.bikerMan;
        myTransform = transform;
    }

    protected override void Update()
    {
        if (!target.Alive()) return;
        if (devControls) DevelopmentControls();
        bikeScript = target!.GetComponent<BikeControl>();
        // the level loader may hand over the bike after Start
        if (!myBody.Alive() || myBody!.gameObject != target.gameObject) myBody = target.GetComponent<Rigidbody>();
        if (!BikerMan.Alive() && bikeScript is not null) BikerMan = bikeScript.bikeSetting.bikerMan;
        if (devControls && Input.GetKeyDown(KeyCode.R)) SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
        PlayerKeys();

        restTime = Mathf.MoveTowards(restTime, 0f, Time.deltaTime);
        ShowBikeUI();
        if (bikeScript is not null)
        {
            fovKick = Mathf.MoveTowards(fovKick, Boosting(bikeScript) ? boostFovKick : 0f, boostFovKick * 3f * Time.deltaTime);
            if (cam is not null) cam.fieldOfView = FieldOfView(bikeScript.speed) + fovKick;
        }

        if (bikeScript is null) return;
        if (bikeScript.crash)
        {
            KeepClear();
            if (BikerMan.Alive()) transform.LookAt(BikerMan!);
        }
        else if (Switch != 0)
        {
            var views = bikeScript.bikeSetting.cameraSwitchView;
            if (Switch - 1 < views.Count && views[Switch - 1].Alive())
            {
                var view = views[Switch - 1];
                transform.position = view.position;
                KeepClear();
                transform.rotation = Quaternion.SlerpClamped(transform.rotation, view.rotation, 5f * Time.deltaTime);
            }
        }
        else SmoothFollow();
        Shake();
    }

    /// <summary>Strength of the view's shake now: 0 still … 1 the hardest landing.</summary>
    public float ShakeAmount => shake;

    /// <summary>How far the boost's screen effects are in: 0 off … 1 full (eased like the field-of-view kick).</summary>
    public float BoostAmount => boostFovKick > 0f ? Mathf.Clamp01(fovKick / boostFovKick) : 0f;

    /// <summary>Boosting by the button (while the reserve lasts) or by a boost pad's surge of power.</summary>
    private static bool Boosting(BikeControl bike)
        => (bike.shift && bike.powerShift > 0f) || bike.bikeSetting.bikePower >= SpeedBooster.BoostPower;

    /// <summary>
    /// How much nearer the chase camera sits as the view widens with speed, so the bike keeps its size on screen:
    /// the ratio of the view's half-heights at rest and now.
    /// </summary>
    public static float SpeedFraming(float fieldOfView)
        => MathF.Tan(FieldOfView(0f) * 0.5f * Mathf.Deg2Rad) / MathF.Tan(Math.Clamp(fieldOfView, 1f, 170f) * 0.5f * Mathf.Deg2Rad);

    private Vector3 Pivot(Transform t) => t.position + t.up * CameraClearance.MinDistance * 2f;

    // whatever placed the camera, it stays on the bike's side of walls, trees and ramps
    private void KeepClear()
    {
        if (!target.Alive()) return;
        transform.position = CameraClearance.Clear(Pivot(target!), transform.position, CameraClearance.DefaultRadius, myBody);
    }

    // a landing or a hit jolts the view for a moment, in proportion to how sharply the bike's velocity changed
    private void Shake()
    {
        if (!myBody.Alive()) return;
        var v = myBody!.velocity;
        if (hasLastVelocity && !bikeScript!.crash)
        {
            float jolt = (v - lastVelocity).Length();
            if (jolt > shakeThreshold) shake = Math.Min(1f, shake + (jolt - shakeThreshold) / 8f);
        }
        lastVelocity = v;
        hasLastVelocity = true;
        if (shake <= 0f) return;
        shakeClock += Time.deltaTime;
        float a = shakeAmplitude * shake * shake;
        var wobble = new Vector3(MathF.Sin(shakeClock * 41f) + 0.5f * MathF.Sin(shakeClock * 67f + 1.7f), MathF.Sin(shakeClock * 53f + 0.6f) + 0.5f * MathF.Sin(shakeClock * 29f), 0f) * (a / 1.5f);
        transform.position += transform.rotation * wobble;
        shake = Math.Max(0f, shake - 2.2f * Time.deltaTime);
    }

    /// <summary>Field of view from speed: 60° at rest, one more degree per 10 of speed, at most 90°.</summary>
    public static float FieldOfView(float speed) => Mathf.Clamp(speed / 10f + 60f, 60f, 90f);

    /// <summary>Share of a turn the speedometer's arc fills at a speed: its sweep times the share of its scale.</summary>
    public static float SpeedArcFill(float speed) => BikeHud.SpeedDialSweep * Mathf.Clamp01(speed / BikeHud.SpeedDialMax);

    /// <summary>Tachometer needle angle: −175° at 0 rpm, +90° at the top.</summary>
    public static float NeedleAngle(float motorRPM) => Mathf.Clamp(motorRPM / 20f - 175f, -180f, 90f);

    private void DevelopmentControls()
    {
        if (!bikeScript.Alive()) return;
        var bike = bikeScript!;
        if (Input.GetKey(KeyCode.W)) BikeAccelForward(bike.accelFwd + 0.4f);
        else if (Input.GetKey(KeyCode.S)) BikeAccelForward(bike.accelFwd - 0.4f);
        else BikeAccelForward(0f);
        if (Input.GetKey(KeyCode.D)) bike.steerAmount += 0.3f;
        else if (Input.GetKey(KeyCode.A)) bike.steerAmount -= 0.3f;
        else bike.steerAmount = 0f;
        bike.steerAmount = Mathf.Clamp(bike.steerAmount, -1f, 1f);
        if (Input.GetKeyDown(KeyCode.T)) bike.Revive();
    }

    /// <summary>
    /// The player's controls for the on-screen buttons, as bound in the settings: boost, jump, fire, camera view,
    /// police lights. While the game is paused presses wait, but a release still lets go.
    /// </summary>
    private void PlayerKeys()
    {
        if (PlayerControls.Up(InputBindings.Boost)) BikeShift(false);
        if (PlayerControls.Up(InputBindings.Fire)) Fire(false);
        if (Time.timeScale == 0f) return;
        if (PlayerControls.Down(InputBindings.Boost)) BikeShift(true);
        if (PlayerControls.Down(InputBindings.Jump)) _Jump();
        if (PlayerControls.Down(InputBindings.Fire)) Fire(true);
        if (PlayerControls.Down(InputBindings.CameraView)) StepView();
        if (PlayerControls.Down(InputBindings.PoliceLights)) PoliceLightSwitch();
    }

    public void ShowBikeUI()
    {
        if (!bikeScript.Alive()) return;
        var bike = bikeScript!;
        gearst = bike.currentGear;
        // the texts are cached strings: the same one again changes nothing in the label
        if (BikeUI.speedText.Alive()) BikeUI.speedText!.text = Number((int)bike.speed);
        if (BikeUI.GearText.Alive())
        {
            var (label, colour) = GearDisplay(bike);
            BikeUI.GearText!.text = label;
            BikeUI.GearText.color = colour;
        }
        thisAngle = NeedleAngle(bike.motorRPM);
        if (BikeUI.tachometerNeedle.Alive()) BikeUI.tachometerNeedle!.transform.localEulerAngles = new Vector3(0f, 0f, -thisAngle);
        if (BikeUI.barShiftGUI.Alive()) BikeUI.barShiftGUI!.transform.localScale = new Vector3(bike.powerShift / 100f, 1f, 1f);
        if (BikeUI.speedArc.Alive()) BikeUI.speedArc!.fillAmount = SpeedArcFill(bike.speed);
    }

    private static readonly string?[] SpeedNumbers = new string?[10000];

    /// <summary>Gauge numbers as text, made once each: the gauges change every frame and must not allocate.</summary>
    private static string Number(int value)
    {
        if (value < 0 || value >= SpeedNumbers.Length) return value.ToString(CultureInfo.InvariantCulture);
        return SpeedNumbers[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>What the gear display shows for the bike's gearbox state.</summary>
    public static (string label, Color colour) GearDisplay(BikeControl bike)
    {
        int gear = bike.currentGear;
        string number = Number(gear);
        if (bike.bikeSetting.automaticGear)
        {
            if (gear >= 1 && bike.speed > 1f) return (number, GearGreen);
            if (bike.speed > 1f) return ("R", GearRed);
            return ("N", Color.white);
        }
        if (bike.NeutralGear) return ("N", Color.white);
        if (gear != 0) return (number, GearGreen);
        return ("R", GearRed);
    }

    private void SmoothFollow()
    {
        defaultDistance = new Vector3(defaultDistance.X + rotationSlideX, defaultDistance.Y, defaultDistance.Z + rotationSlideX);
        var t = target!;
        // nearer as the view widens; the height eases down less, so the road ahead stays in view
        float k = SpeedFraming(cam?.fieldOfView ?? FieldOfView(0f));
        var framed = new Vector3(defaultDistance.X, defaultDistance.Y * (0.5f + 0.5f * k), defaultDistance.Z * k);
        var wanted = t.position + t.rotation * framed;
        // the damped follow trails a moving target by its velocity times the smoothing time: aim that far ahead
        if (myBody.Alive()) wanted += myBody!.velocity * distanceDamp;
        transform.position = Vector3.SmoothDamp(transform.position, wanted, ref velocity, distanceDamp);
        KeepClear();
        var heading = Vector3.Cross(t.right, Vector3.UnitY);
        transform.LookAt(t.position + offset + (heading.LengthSquared() > 1e-4f ? Vector3.Normalize(heading) * lookAhead : Vector3.Zero), t.up);
    }

    public void LookAtTargetImmediately()
    {
        if (!target.Alive()) return;
        var t = target!;
        transform.position = t.position + t.rotation * defaultDistance;
        transform.LookAt(t.position + offset, t.up);
    }

    public void BikeAccelForward(float amount)
    {
        if (amount == -1f) GameConstants.isReverse = true;
        if (amount == 0f) GameConstants.isReverse = false;
        if (bikeScript.Alive()) bikeScript!.accelFwd = amount;
    }

    public void BikeAccelBack(float amount)
    {
        if (bikeScript.Alive()) bikeScript!.accelBack = amount;
    }

    public void BikeSteer(float amount)
    {
        if (bikeScript.Alive()) bikeScript!.steerAmount = amount;
    }

    public void BikeHandBrake(bool value)
    {
        if (bikeScript.Alive()) bikeScript!.brake = value;
    }

    /// <summary>Boost on or off: triples the forward limit of the bike being ridden while held.</summary>
    public void BikeShift(bool Shifting)
    {
        if (!bikeScript.Alive()) return;
        var bike = bikeScript!;
        bike.shift = Shifting;
        if (bike.specs is { } specs)
        {
            float limit = specs.forwardSpeedLimit;
            bike.bikeSetting.LimitForwardSpeed = Shifting ? limit * 3f : limit;
        }
        if (motionEffect.Alive()) motionEffect!.enabled = Shifting;
    }

    public void _Jump()
    {
        if (BikeControl.instance.Alive()) BikeControl.instance!.Jump();
    }

    public void Fire(bool value)
    {
        int weapon = GameConstants.SelectedWeapon;
        if (weapon < 1) return;
        gunInput = value;
        if (!bikeScript.Alive() || weapon >= bikeScript!.Weapons.Length || !bikeScript.Weapons[weapon].Alive()) return;
        var guns = bikeScript.Weapons[weapon]!.GetComponentsInChildren<IGunTrigger>(includeInactive: true);
        for (int i = 0; i < guns.Length && i < 2; i++) guns[i].firing = value;
    }

    public void RestBike()
    {
        if (restTime != 0f || !myBody.Alive()) return;
        myBody!.AddForce(new Vector3(0f, 500000f, 0f));
        myBody.rotation = Quaternion.Euler(0f, transform.eulerAngles.Y, 0f);
        restTime = 2f;
    }

    public void CameraSwitch()
    {
        Log.Info("Camera Swtich");
        StepView();
    }

    private void StepView()
    {
        int views = bikeScript.Alive() ? bikeScript!.bikeSetting.cameraSwitchView.Count : 0;
        Switch++;
        if (Switch > views) Switch = 0;
    }

    public void PoliceLightSwitch()
    {
        if (!bikeScript.Alive() || bikeScript!.GetComponent<PoliceLights>() is not { } lights) return;
        PLValue = PLValue == 0 ? 1 : 0;
        lights.activeLight = PLValue == 1;
    }
}

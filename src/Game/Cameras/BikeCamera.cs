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

    /// <summary>Development keys act (W/S/A/D pedals, T revive, R reload).</summary>
    public bool devControls;

    /// <summary>Catalogue index of the bike being ridden, or −1.</summary>
    public int ridingBikeIndex => target.Alive() && target!.GetComponent<Content.Bikes.BikeModel>() is { } model ? model.BikeIndex : -1;

    public static readonly Color GearGreen = new(0.2f, 0.9f, 0.3f);
    public static readonly Color GearRed = new(0.95f, 0.2f, 0.15f);

    [NonSerialized] private Camera? cam;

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
        if (Input.GetKeyDown(KeyCode.E)) PoliceLightSwitch();
        PlayerKeys();

        restTime = Mathf.MoveTowards(restTime, 0f, Time.deltaTime);
        ShowBikeUI();
        if (cam is not null && bikeScript is not null) cam.fieldOfView = FieldOfView(bikeScript.speed);
        if (Input.GetKeyDown(KeyCode.C)) StepView();

        if (bikeScript is null) return;
        if (bikeScript.crash)
        {
            if (BikerMan.Alive()) transform.LookAt(BikerMan!);
        }
        else if (Switch != 0)
        {
            var views = bikeScript.bikeSetting.cameraSwitchView;
            if (Switch - 1 < views.Count && views[Switch - 1].Alive())
            {
                var view = views[Switch - 1];
                transform.position = view.position;
                transform.rotation = Quaternion.SlerpClamped(transform.rotation, view.rotation, 5f * Time.deltaTime);
            }
        }
        else SmoothFollow();
    }

    /// <summary>Field of view from speed: 60° at rest, one more degree per 10 of speed, at most 90°.</summary>
    public static float FieldOfView(float speed) => Mathf.Clamp(speed / 10f + 60f, 60f, 90f);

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

    /// <summary>Desktop keys for the on-screen buttons: boost, jump, fire.</summary>
    private void PlayerKeys()
    {
        if (Input.GetKeyDown(KeyCode.LeftShift)) BikeShift(true);
        if (Input.GetKeyUp(KeyCode.LeftShift)) BikeShift(false);
        if (Input.GetKeyDown(KeyCode.J)) _Jump();
        if (Input.GetKeyDown(KeyCode.F)) Fire(true);
        if (Input.GetKeyUp(KeyCode.F)) Fire(false);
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
    }

    private static readonly string?[] SpeedNumbers = new string?[1000];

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
        var wanted = t.position + t.rotation * defaultDistance;
        transform.position = Vector3.SmoothDamp(transform.position, wanted, ref velocity, distanceDamp);
        transform.LookAt(t.position + offset, t.up);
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

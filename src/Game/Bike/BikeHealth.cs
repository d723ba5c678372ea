using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The health bar: hits on obstacles empty it; an empty bar crashes the bike. Hits less than 1 s apart count once.</summary>
public sealed class BikeHealth : Singleton
{
    public GameObject? healthObj;
    public Image? HealthBar;
    public float totalHealth = 3f;
    public float incOffset;
    public Color[] barColors = [Color.Hex(0x4CD964), Color.Hex(0xFFCC00), Color.Hex(0xFF3B30)];
    public bool disable;
    public float startTimeThreshold;
    /// <summary>Development keys act: space costs one unit of health.</summary>
    public bool devControls;

    private const float ColourFadeSeconds = 0.5f;
    // the bar's colour fade, run by the frame update: hits land in physics steps, where starting a routine would
    // allocate mid-ride. fadeTime is the seconds into it, negative when none runs
    private Color fadeFrom, fadeTarget;
    private float fadeTime = -1f;

    protected override void Start()
    {
        if (HealthBar.Alive() && barColors.Length > 0) HealthBar.color = barColors[0];
        incOffset = 1f / totalHealth;
    }

    public void SetHealth(float health)
    {
        totalHealth = health;
        incOffset = 1f / health;
    }

    public void ConsumeHealth(float amount)
    {
        float now = Time.time;
        if (now > startTimeThreshold + 1f)
        {
            if (disable) return;
            if (HealthBar.Alive())
            {
                float fill = HealthBar.fillAmount - incOffset * amount;
                HealthBar.fillAmount = fill;
                if (fill > 0.3f && fill < 0.6f && barColors.Length > 1) FadeTo(barColors[1]);
                else if (fill < 0.3f && barColors.Length > 2) FadeTo(barColors[2]);
                if (HealthBar.fillAmount <= 0f)
                {
                    disable = true;
                    if (BikeControl.instance.Alive()) BikeControl.instance.Crash();
                }
            }
        }
        startTimeThreshold = now;
    }

    protected override void Update()
    {
        // a keyboard test input; on the desktop Space is the hand brake, so only with development controls
        if (devControls && Input.GetKeyDown(KeyCode.Space)) ConsumeHealth(1f);
        if (fadeTime < 0f) return;
        if (!HealthBar.Alive()) { fadeTime = -1f; return; }
        if (fadeTime < ColourFadeSeconds)
        {
            HealthBar.color = Color.Lerp(fadeFrom, fadeTarget, fadeTime / ColourFadeSeconds);
            fadeTime += Time.deltaTime;
        }
        else
        {
            HealthBar.color = fadeTarget;
            fadeTime = -1f;
        }
    }

    // a new fade starts from the colour the bar shows now
    private void FadeTo(Color target)
    {
        fadeFrom = HealthBar!.color;
        fadeTarget = target;
        fadeTime = 0f;
    }
}

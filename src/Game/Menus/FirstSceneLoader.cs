using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The first scene: starts analytics, shows the title for six seconds with a loading bar, then loads the main
/// menu. Any key, button or click goes there at once (the progress store was read before the scene was built).
/// </summary>
public sealed class FirstSceneLoader : Behaviour
{
    public const float ShowSeconds = 6f;

    /// <summary>Fills with the wait.</summary>
    public Image? loadingBar;
    public Text? loadingText;
    /// <summary>A skip is taken only after this long, so the key that started the game does not skip it.</summary>
    public float skipAfter = 0.25f;
    public bool leaving;
    /// <summary>With the code rider playing, the title goes on after this long.</summary>
    public float autoplayAfter = 1.5f;

    private float shown;

    protected override void OnEnable()
    {
        if (shown > 0f || leaving) return;
        StartCoroutine(Loading());
    }

    private System.Collections.IEnumerator Loading()
    {
        MenuServices.InitializeAnalytics();
        yield return new WaitForSeconds(ShowSeconds);
        GoOn();
    }

    protected override void Update()
    {
        shown += Time.deltaTime;
        if (loadingBar.Alive()) loadingBar.fillAmount = Math.Clamp(shown / ShowSeconds, 0f, 1f);
        if (loadingText.Alive()) loadingText.text = "Loading " + (int)(Math.Clamp(shown / ShowSeconds, 0f, 1f) * 100f) + "%";
        if (shown >= skipAfter && (Input.anyKeyDown || MenuInput.SubmitPressed())) GoOn();
        // the code rider does not wait for the title
        else if (GameOptions.Current.Autoplay && shown >= autoplayAfter) GoOn();
    }

    public void GoOn()
    {
        if (leaving) return;
        leaving = true;
        SceneManager.LoadScene(SceneNames.MainMenu);
    }
}

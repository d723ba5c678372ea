using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The hint label's backing panel: shown while the label shows a text, which is put away after a few seconds.</summary>
public sealed class HintPanelFollower : Behaviour
{
    public Text? label;
    public float showSeconds = 6f;
    public string shownText = "";
    public float shownAt;

    [NonSerialized] private Image? panel;

    protected override void Start()
    {
        panel = GetComponent<Image>();
        if (label.Alive()) label!.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!label.Alive()) return;
        bool on = label!.gameObject.activeSelf && label.text.Length > 0;
        if (on && label.text != shownText)
        {
            shownText = label.text;
            shownAt = Time.time;
        }
        if (on && Time.time - shownAt > showSeconds)
        {
            label.gameObject.SetActive(false);
            shownText = "";
            on = false;
        }
        if (panel.Alive()) panel!.enabled = on;
    }
}

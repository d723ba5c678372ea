using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The small label on an on-screen button naming the key of its action; it follows the bindings, also when
/// they change in the settings opened over a paused level.
/// </summary>
public sealed class KeyChip : Behaviour
{
    public string action = "";
    public Text? label;
    /// <summary>The chip's background, widened to the key's name.</summary>
    public RectTransform? chip;

    protected override void OnEnable()
    {
        SettingsStore.Applied += Show;
        Show(SettingsStore.Load());
    }

    protected override void OnDisable() => SettingsStore.Applied -= Show;

    private void Show(GameSettings settings)
    {
        string key = InputBindings.KeyHint(settings.bindings, action);
        if (label.Alive()) label!.text = key;
        if (chip.Alive()) chip!.sizeDelta = new System.Numerics.Vector2(Math.Max(24, 10 + 8 * key.Length), chip.sizeDelta.Y);
    }
}

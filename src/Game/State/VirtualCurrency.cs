using System.Globalization;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>
/// The coin wallet. The balance is never cached: every read goes to the store, so a save restored from the
/// backup or edited by another screen is what the player sees.
/// </summary>
public sealed class VirtualCurrency : Behaviour
{
    public const string CurrencyKey = "Currency";
    public const int StartingCoins = 1000;

    public static VirtualCurrency? instance;

    /// <summary>The balance label of the screen showing it (screens point it at their own label).</summary>
    public Text? virtualCurrencyText;

    protected override void Awake()
    {
        if (!instance.Alive()) instance = this;
        else if (instance != this) Destroy(gameObject);
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        var store = KeyValueStore.Current;
        // text under the key (a hand-edited file) counts as no wallet yet: the starting coins replace it
        if (!store.TryGetInt(CurrencyKey, out _))
        {
            store.SetInt(CurrencyKey, StartingCoins);
            store.Save();
        }
    }

    public int GetCurrency() => KeyValueStore.Current.GetInt(CurrencyKey, 0);

    public void AddCurrency(int currency)
    {
        var store = KeyValueStore.Current;
        store.SetInt(CurrencyKey, Saturated((long)GetCurrency() + currency));
        store.Save();
        UpdateVirtualCurrencyText();
    }

    /// <summary>Callers check the price against <see cref="GetCurrency"/> first; nothing here refuses a spend.</summary>
    public void SpendCurrency(int currency)
    {
        var store = KeyValueStore.Current;
        store.SetInt(CurrencyKey, Saturated((long)GetCurrency() - currency));
        store.Save();
        UpdateVirtualCurrencyText();
    }

    private static int Saturated(long sum) => (int)Math.Clamp(sum, int.MinValue, int.MaxValue);

    public void UpdateVirtualCurrencyText()
    {
        if (virtualCurrencyText.Alive()) virtualCurrencyText!.text = GetCurrency().ToString(CultureInfo.InvariantCulture);
    }

    public void ResetCurrency(int val)
    {
        var store = KeyValueStore.Current;
        store.SetInt(CurrencyKey, val);
        store.Save();
    }
}

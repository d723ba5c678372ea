using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Points the wallet's balance label at this screen's label while it shows.</summary>
public sealed class CoinLabel : Behaviour
{
    public Text? label;

    protected override void OnEnable()
    {
        if (!VirtualCurrency.instance.Alive()) return;
        VirtualCurrency.instance.virtualCurrencyText = label;
        VirtualCurrency.instance.UpdateVirtualCurrencyText();
    }

    // the wallet writes its first balance after the scene is built
    protected override void Start() => OnEnable();
}

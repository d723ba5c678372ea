using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>The shop screen: coin packs, and back to the menu (onto bike selection when it was opened from there).</summary>
public sealed class AdsAndCoins : Behaviour
{
    public const int CoinPack = 1000;

    protected override void Start() => AnalyticsWrapper.LogDesignEvent(AnalyticsEvents.ShopClicked);

    public void _AddCoins()
    {
        if (VirtualCurrency.instance.Alive()) VirtualCurrency.instance.AddCurrency(CoinPack);
    }

    public void GoBack()
    {
        if (GameConstants.cameFromSelection)
        {
            GameConstants.cameFromSelection = false;
            GameConstants.bikeSelected = KeyValueStore.Current.GetInt(ProgressKeys.Bicycle, 0) + 1;
        }
        SceneManager.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>Forwards a text of the scene as a design event, unchanged.</summary>
    public void ReportAnalytics(string analyticsToShow) => AnalyticsWrapper.LogDesignEvent(analyticsToShow);
}

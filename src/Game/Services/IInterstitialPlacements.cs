namespace MotoPursuit.Game.Services;

/// <summary>The part of the ad placement facade the shared game state calls for interstitials.</summary>
public interface IInterstitialPlacements
{
    bool IsServiceInitialized { get; }
    bool IsInterstitialAvailable(int location);
    void ShowInterstitial(int location);
}

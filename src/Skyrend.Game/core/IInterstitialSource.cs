namespace Vardo.Skyrend;

/// <summary>
/// What the loading scene needs of the advertising manager: showing an interstitial, and the flag the manager raises
/// when one has been watched to the end (the loading scene clears it). The advertising manager implements it.
/// </summary>
public interface IInterstitialSource
{
    void ShowInterstitial();

    bool IsInterstitialClosed { get; set; }
}

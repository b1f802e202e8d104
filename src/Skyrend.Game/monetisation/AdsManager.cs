using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// The game's only contact with the advertising service, on the long-lived object tagged "AdmobManager". Callers
/// find it by that tag; a platform without an advertising service has no such object, and every caller copes.
/// This is the surface the menu and the battle call; the service behind it comes with the monetisation work.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>Set when an interstitial was watched to the end; the loading scene clears it.</summary>
    public bool isCloseinterstitial;

    public void LoadInterstitial() { }

    public void LoadRewardVideo() { }

    /// <summary>Whether the rewarded placement is ready (polled every 2 s by the menu and the weapon panel).</summary>
    public bool IsRewaardVideoInMainReady() => false;

    public void ShowMainBanner() { }

    public void ShowFightBanner() { }

    public void HideBanner() { }

    public void ShowInterstitial() { }

    public void ShowRewardedVideo() { }
}

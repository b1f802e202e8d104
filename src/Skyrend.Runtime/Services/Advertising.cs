namespace Skyrend.Runtime.Services;

/// <summary>How a placement stands when the game asks for it.</summary>
public enum PlacementState
{
    Ready,
    NotAvailable,
    Disabled,
    Waiting,
    NoFill,
}

/// <summary>How a shown placement ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>Where a banner sits in the window.</summary>
public enum BannerPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}

/// <summary>
/// Told what happens to placements. Every call arrives on the main thread, inside a frame, so a listener may start
/// routines and schedule calls.
/// </summary>
public interface IAdvertisingListener
{
    void OnPlacementReady(string placementId);

    void OnAdvertisingError(string message);

    void OnPlacementStarted(string placementId);

    void OnPlacementFinished(string placementId, ShowResult result);
}

/// <summary>
/// An advertising service with banners, interstitials and rewarded videos, addressed by placement identifiers.
/// Full-screen placements report through the listeners; one banner at a time is drawn at the chosen position.
/// </summary>
public interface IAdvertisingService
{
    /// <summary>Whether the service works on this machine at all.</summary>
    bool IsSupported { get; }

    bool IsInitialized { get; }

    void AddListener(IAdvertisingListener listener);

    void RemoveListener(IAdvertisingListener listener);

    /// <summary>Starts initialising for a game identifier; <see cref="IsInitialized"/> turns true some time later.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>Asks for a placement to be fetched; it becomes ready some time later, or reports no fill.</summary>
    void Load(string placementId);

    bool IsReady(string placementId);

    PlacementState GetPlacementState(string placementId);

    /// <summary>Shows a full-screen placement; the listeners hear it start and, when it closes, how it ended.</summary>
    void Show(string placementId);

    void SetBannerPosition(BannerPosition position);

    void LoadBanner(string placementId);

    bool IsBannerLoaded { get; }

    void ShowBanner(string placementId);

    /// <summary>Takes the banner off the screen; <paramref name="destroy"/> also forgets it, so the next one loads afresh.</summary>
    void HideBanner(bool destroy);
}

/// <summary>The advertising service this run uses, chosen at start-up; null where there is none.</summary>
public static class Advertising
{
    public static IAdvertisingService? Service { get; set; }
}

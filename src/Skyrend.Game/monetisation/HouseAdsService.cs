using Skyrend.Runtime;
using Skyrend.Runtime.Services;

namespace Vardo.Skyrend;

/// <summary>What a house placement shows.</summary>
public enum HouseAdKind
{
    Banner,
    Interstitial,
    Rewarded,
}

/// <summary>
/// Our own advertising service, offline: every placement is one of our promotions of the PRO edition, drawn in the
/// window by <see cref="HouseAdsOverlay"/>. Placements load after a short delay from the seeded random source;
/// an interstitial is a full-screen card whose close button appears after <see cref="CloseButtonDelay"/> s, a
/// rewarded video a <see cref="ReelLength"/>-second reel of the hangar's helicopters turning. Closing either before
/// its end reports skipped, after it finished. While one is up the game clock stands still, as a phone app's does
/// behind a full-screen advertisement (the house service never reports no fill: it always has a promotion). All timing is in wall-clock (unscaled) seconds; listeners hear everything on
/// the main thread, from the overlay's frame.
/// </summary>
public sealed class HouseAdsService : IAdvertisingService
{
    public const float InitialiseTime = 0.3f;
    public const float InterstitialLength = 6f;
    public const float CloseButtonDelay = 3f;
    public const float ReelLength = 15f;

    readonly Dictionary<string, HouseAdKind> kinds;
    readonly Dictionary<string, double> loading = new(StringComparer.Ordinal);
    readonly HashSet<string> ready = new(StringComparer.Ordinal);
    readonly List<IAdvertisingListener> listeners = [];
    readonly List<string> due = [];
    double initialisedAt = double.NaN;
    double bannerReadyAt = double.NaN;
    float timeScaleBefore = 1f;
    bool freezePending;
    HouseAdsOverlay? overlay;

    /// <summary>The placements of both editions, with what each shows.</summary>
    public static readonly IReadOnlyDictionary<string, HouseAdKind> GamePlacements = new Dictionary<string, HouseAdKind>
    {
        [AdsManager.mainbanner_Nomal] = HouseAdKind.Banner,
        [AdsManager.fightbanner_Nomal] = HouseAdKind.Banner,
        [AdsManager.interstitial_Nomal] = HouseAdKind.Interstitial,
        [AdsManager.rewardVideo_Nomal] = HouseAdKind.Rewarded,
        [AdsManager.rewardVideo_PRO] = HouseAdKind.Rewarded,
    };

    public HouseAdsService()
        : this(GamePlacements)
    {
    }

    public HouseAdsService(IReadOnlyDictionary<string, HouseAdKind> placements) =>
        kinds = new Dictionary<string, HouseAdKind>(placements, StringComparer.Ordinal);

    /// <summary>Seconds a placement takes to load; by default 0.6 to 2 s from the seeded random source.</summary>
    public Func<float> LoadDelay { get; set; } = () => GameRandom.Range(0.6f, 2f);

    public bool IsSupported => true;

    public bool IsInitialized => !double.IsNaN(initialisedAt) && Now >= initialisedAt;

    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    public BannerPosition BannerPosition { get; private set; } = BannerPosition.BottomCenter;

    public bool IsBannerLoaded { get; private set; }

    /// <summary>The banner placement on screen, or null.</summary>
    public string? BannerShown { get; private set; }

    /// <summary>The full-screen placement on screen, or null.</summary>
    public string? Showing { get; private set; }

    public HouseAdKind ShowingKind { get; private set; }

    /// <summary>Wall-clock seconds the full-screen placement has been up.</summary>
    public float ShowingFor => Showing == null ? 0f : (float)(Now - shownAt);

    /// <summary>Length of the full-screen placement on screen.</summary>
    public float ShowingLength => ShowingKind == HouseAdKind.Rewarded ? ReelLength : InterstitialLength;

    double shownAt;

    static double Now => Time.UnscaledElapsed;

    public void AddListener(IAdvertisingListener listener)
    {
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    public void RemoveListener(IAdvertisingListener listener) => listeners.Remove(listener);

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        if (double.IsNaN(initialisedAt))
        {
            initialisedAt = Now + InitialiseTime;
        }
        EnsureOverlay();
    }

    public void Load(string placementId)
    {
        EnsureOverlay();
        if (!kinds.TryGetValue(placementId, out var kind) || kind == HouseAdKind.Banner)
        {
            Tell(l => l.OnAdvertisingError($"no such placement: {placementId}"));
            return;
        }
        if (ready.Contains(placementId) || loading.ContainsKey(placementId) || placementId == Showing)
        {
            return;
        }
        loading[placementId] = Math.Max(Now, double.IsNaN(initialisedAt) ? Now : initialisedAt) + Math.Max(0f, LoadDelay());
    }

    public bool IsReady(string placementId) => ready.Contains(placementId);

    public PlacementState GetPlacementState(string placementId)
    {
        if (!kinds.TryGetValue(placementId, out var kind) || kind == HouseAdKind.Banner)
        {
            return PlacementState.NotAvailable;
        }
        if (ready.Contains(placementId))
        {
            return PlacementState.Ready;
        }
        return loading.ContainsKey(placementId) ? PlacementState.Waiting : PlacementState.NotAvailable;
    }

    public void Show(string placementId)
    {
        EnsureOverlay();
        if (Showing != null || !ready.Remove(placementId))
        {
            var why = Showing != null ? "another advertisement is showing" : "not ready";
            Tell(l => l.OnAdvertisingError($"{placementId}: {why}"));
            Tell(l => l.OnPlacementFinished(placementId, ShowResult.Failed));
            return;
        }
        Showing = placementId;
        ShowingKind = kinds[placementId];
        shownAt = Now;
        freezePending = true;
        overlay!.OpenFullScreen(ShowingKind);
        Tell(l => l.OnPlacementStarted(placementId));
    }

    /// <summary>The close button: finished once the placement ran its length, else skipped.</summary>
    public void Close()
    {
        if (Showing is not { } placement)
        {
            return;
        }
        if (ShowingKind == HouseAdKind.Interstitial && ShowingFor < CloseButtonDelay)
        {
            return;
        }
        var result = ShowingFor >= ShowingLength ? ShowResult.Finished : ShowResult.Skipped;
        Showing = null;
        overlay?.CloseFullScreen();
        if (!freezePending)
        {
            Time.TimeScale = timeScaleBefore;
        }
        freezePending = false;
        Tell(l => l.OnPlacementFinished(placement, result));
    }

    public void SetBannerPosition(BannerPosition position)
    {
        BannerPosition = position;
        overlay?.PlaceBanner(position);
    }

    public void LoadBanner(string placementId)
    {
        EnsureOverlay();
        if (!kinds.TryGetValue(placementId, out var kind) || kind != HouseAdKind.Banner)
        {
            Tell(l => l.OnAdvertisingError($"no such banner: {placementId}"));
            return;
        }
        if (!IsBannerLoaded && double.IsNaN(bannerReadyAt))
        {
            bannerReadyAt = Math.Max(Now, double.IsNaN(initialisedAt) ? Now : initialisedAt) + Math.Max(0f, LoadDelay());
        }
    }

    public void ShowBanner(string placementId)
    {
        if (!IsBannerLoaded)
        {
            return;
        }
        EnsureOverlay();
        BannerShown = placementId;
        overlay!.ShowBanner(BannerPosition);
    }

    public void HideBanner(bool destroy)
    {
        BannerShown = null;
        overlay?.HideBanner();
        if (destroy)
        {
            IsBannerLoaded = false;
            bannerReadyAt = double.NaN;
        }
    }

    /// <summary>Finishes the loads that are due. Called once a frame by the overlay.</summary>
    internal void Tick()
    {
        // The clock stops from the frame after the placement opened, so a caller that pauses the game right after
        // asking for it (the battle's pause) is paused still when it closes; a change made meanwhile is kept for then.
        if (Showing != null)
        {
            if (freezePending)
            {
                freezePending = false;
                timeScaleBefore = Time.TimeScale;
                Time.TimeScale = 0f;
            }
            else if (Time.TimeScale != 0f)
            {
                timeScaleBefore = Time.TimeScale;
                Time.TimeScale = 0f;
            }
        }
        var now = Now;
        if (!double.IsNaN(bannerReadyAt) && now >= bannerReadyAt)
        {
            bannerReadyAt = double.NaN;
            IsBannerLoaded = true;
        }
        if (loading.Count == 0)
        {
            return;
        }
        due.Clear();
        foreach (var (placement, at) in loading)
        {
            if (now >= at)
            {
                due.Add(placement);
            }
        }
        foreach (var placement in due)
        {
            loading.Remove(placement);
            ready.Add(placement);
            Tell(l => l.OnPlacementReady(placement));
        }
    }

    void EnsureOverlay()
    {
        if (overlay == null)
        {
            overlay = HouseAdsOverlay.Create(this);
            overlay.PlaceBanner(BannerPosition);
        }
    }

    void Tell(Action<IAdvertisingListener> call)
    {
        // A listener may add or remove listeners, or start another placement, while it is told.
        foreach (var l in listeners.ToArray())
        {
            call(l);
        }
    }
}

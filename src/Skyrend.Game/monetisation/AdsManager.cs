using System.Collections;
using Skyrend.Runtime;
using Skyrend.Runtime.Services;

namespace Vardo.Skyrend;

/// <summary>
/// The game's only contact with the advertising service, on the long-lived object tagged "AdmobManager" that the
/// loading scene makes once per run where a service is configured. It initialises the service for the edition,
/// shows the menu's and the battle's banners, interstitials and rewarded videos (the PRO edition: rewarded only), and
/// hands a finished video over through the receivers' polled flags one second after it closed: +5 gold in the menu,
/// +2 missiles in battle. A platform without a service has no such object, and every caller copes.
/// </summary>
public sealed class AdsManager : Component, IAdvertisingListener, IInterstitialSource
{
    public const string mainbanner_Nomal = "Android_MainBanner";
    public const string fightbanner_Nomal = "Android_FightBanner";
    public const string interstitial_Nomal = "Android_Interstitial";
    public const string rewardVideo_Nomal = "Android_Rewarded";
    public const string rewardVideo_PRO = "rewardedVideoPRO";

    /// <summary>The service's game identifiers of the two editions (the operator's settings).</summary>
    public string gameID_Nomal = "skyrend-normal";
    public string gameID_PRO = "skyrend-pro";

    public string? gameID;
    public string? mainbanner;
    public string? fightbanner;
    public string? interstitial;
    public string? rewardVideo;

    /// <summary>Set when an interstitial was watched to the end; the loading scene clears it.</summary>
    public bool isCloseinterstitial;

    public MainUIManager? mUI;
    public SwitchWeapon? switchWeapon;
    public DataByScene? dataByScene;

    /// <summary>Asks the service for test advertisements.</summary>
    public bool testMode;

    /// <summary>Seconds between the banner watch's looks, the initialisation watch's, and a closed interstitial and the next load.</summary>
    public const float BannerCheck = 0.5f;
    public const float InitialisationCheck = 0.5f;
    public const float NextInterstitial = 10f;
    public const float RewardDelay = 1f;

    const string WeaponsTag = Tags.Weapons;
    const string MenuTag = Tags.MainCamera;

    IAdvertisingService? service;
    Routine? bannerWatch;

    /// <summary>Whether this run has an advertising service, so the loading scene makes the manager and the battle uses it.</summary>
    public static bool ServiceExists => Advertising.Service is { IsSupported: true };

    /// <summary>The service this manager talks to (null: none, and every operation does nothing).</summary>
    public IAdvertisingService? Service => service;

    /// <summary>True once the service reported itself initialised to the watch.</summary>
    public bool IsServiceInitialised { get; private set; }

    bool IsPro => dataByScene != null && dataByScene.isPro;

    /// <summary>The rewarded placement of the edition.</summary>
    public string? RewardedPlacement => IsPro ? rewardVideo_PRO : rewardVideo;

    bool IInterstitialSource.IsInterstitialClosed
    {
        get => isCloseinterstitial;
        set => isCloseinterstitial = value;
    }

    public override void Awake()
    {
        service = Advertising.Service;
        if (service == null || !service.IsSupported || service.IsInitialized)
        {
            service = service is { IsSupported: true } ? service : null;
            if (service != null)
            {
                // Already initialised by an earlier manager: this one still hears the placements and uses the edition's set.
                service.AddListener(this);
                FindRecord();
                ChooseEdition();
                IsServiceInitialised = true;
            }
            return;
        }
        service.AddListener(this);
        if (dataByScene == null)
        {
            FindRecord();
            Log.Info("the version is =======================>" + (IsPro ? "PRO" : "Nomal"));
        }
        StartRoutine(WatchRecord());
        ChooseEdition();
        service.Initialize(gameID!, testMode);
        StartRoutine(WatchInitialisation());
    }

    public override void Start() => LoadInterstitial();

    public override void OnDestroy() => service?.RemoveListener(this);

    void FindRecord() => dataByScene = DataByScene.Find();

    IEnumerator WatchRecord()
    {
        while (dataByScene == null)
        {
            FindRecord();
            yield return new WaitForSecondsRealtime(0.1f);
        }
    }

    IEnumerator WatchInitialisation()
    {
        while (service != null && !service.IsInitialized)
        {
            yield return new WaitForSecondsRealtime(InitialisationCheck);
        }
        IsServiceInitialised = true;
    }

    void ChooseEdition()
    {
        if (IsPro)
        {
            gameID = gameID_PRO;
            mainbanner = fightbanner = interstitial = null;
            rewardVideo = rewardVideo_PRO;
        }
        else
        {
            gameID = gameID_Nomal;
            mainbanner = mainbanner_Nomal;
            fightbanner = fightbanner_Nomal;
            interstitial = interstitial_Nomal;
            rewardVideo = rewardVideo_Nomal;
        }
    }

    public void LoadInterstitial()
    {
        if (service != null && !IsPro && interstitial != null)
        {
            service.Load(interstitial);
        }
    }

    public void LoadRewardVideo()
    {
        if (service != null && RewardedPlacement is { } placement)
        {
            service.Load(placement);
        }
    }

    /// <summary>Whether the rewarded placement is ready (polled every 2 s by the menu and the weapon panel).</summary>
    public bool IsRewaardVideoInMainReady() => service != null && RewardedPlacement is { } placement && service.IsReady(placement);

    public void ShowMainBanner()
    {
        Log.Info("ShowMainBanner");
        ShowBanner(BannerPosition.BottomLeft, mainbanner);
    }

    public void ShowFightBanner()
    {
        Log.Info("ShowFightBanner");
        ShowBanner(BannerPosition.TopRight, fightbanner);
    }

    void ShowBanner(BannerPosition position, string? placement)
    {
        if (service == null || IsPro || placement == null)
        {
            return;
        }
        // One banner at a time: a watch still waiting for the other scene's banner would show it here.
        bannerWatch?.Stop();
        service.SetBannerPosition(position);
        service.LoadBanner(placement);
        bannerWatch = StartRoutine(WatchBanner(placement));
    }

    IEnumerator WatchBanner(string placement)
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(BannerCheck);
            if (service != null && service.IsBannerLoaded)
            {
                service.ShowBanner(placement);
                yield break;
            }
        }
    }

    public void HideBanner()
    {
        if (service == null || IsPro)
        {
            return;
        }
        bannerWatch?.Stop();
        bannerWatch = null;
        service.HideBanner(destroy: true);
    }

    public void ShowInterstitial()
    {
        if (service == null || IsPro || interstitial == null)
        {
            return;
        }
        switch (service.GetPlacementState(interstitial))
        {
            case PlacementState.Ready:
                service.Show(interstitial);
                break;
            case PlacementState.NotAvailable:
                Log.Info("interstitial Not Available");
                break;
            case PlacementState.Disabled:
                Log.Info("interstitial Disabled");
                break;
            case PlacementState.Waiting:
                Log.Info("interstitial Waiting");
                break;
            case PlacementState.NoFill:
                Log.Info("interstitial No Fill");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(PlacementState), "unknown placement state");
        }
    }

    public void ShowRewardedVideo()
    {
        if (service == null)
        {
            return;
        }
        if (IsPro)
        {
            if (service.IsReady(rewardVideo_PRO))
            {
                service.Show(rewardVideo_PRO);
            }
            else
            {
                Log.Info("Rewarded video pro is not ready at the moment! Please try again later!");
            }
        }
        else if (rewardVideo != null && service.IsReady(rewardVideo))
        {
            service.Show(rewardVideo);
        }
        else
        {
            Log.Info("Rewarded video is not ready at the moment! Please try again later!");
        }
    }

    public void OnPlacementReady(string placementId) => Log.Info("ads ready: " + placementId);

    public void OnAdvertisingError(string message) => Log.Warning("ads error: " + message);

    public void OnPlacementStarted(string placementId) => Log.Info("ads started: " + placementId);

    public void OnPlacementFinished(string placementId, ShowResult result)
    {
        var normalReward = rewardVideo != null && placementId == rewardVideo && rewardVideo != rewardVideo_PRO;
        if (normalReward || placementId == rewardVideo_PRO)
        {
            var pro = !normalReward;
            switch (result)
            {
                case ShowResult.Failed:
                    Log.Warning(pro ? "RewardedVideo pro onAdFailedToLoad-------------------->" : "RewardedVideo  onAdFailedToLoad-------------------->");
                    break;
                case ShowResult.Finished:
                    StartRoutine(waitThreadFinish());
                    Log.Info(pro
                        ? "RewardedVideo pro 视频播放完毕且用户点击了关闭,处理奖励-------------------->"
                        : "RewardedVideo  视频播放完毕且用户点击了关闭,处理奖励-------------------->");
                    break;
            }
        }
        else if (interstitial != null && placementId == interstitial)
        {
            switch (result)
            {
                case ShowResult.Failed:
                    Log.Warning("The ad did not finish due to an error.");
                    break;
                case ShowResult.Skipped:
                    Log.Info("插页广告Skipped");
                    break;
                case ShowResult.Finished:
                    isCloseinterstitial = true;
                    Log.Info("插页广告finished");
                    break;
            }
            StartRoutine(LoadInterstitialLater());
        }
    }

    // Wall-clock seconds: a pause of the battle must not hold back the next interstitial or a reward.
    IEnumerator LoadInterstitialLater()
    {
        yield return new WaitForSecondsRealtime(NextInterstitial);
        LoadInterstitial();
    }

    IEnumerator waitThreadFinish()
    {
        yield return new WaitForSecondsRealtime(RewardDelay);
        onVideoSucceed();
    }

    /// <summary>Hands the reward to whichever scene is running: the menu's gold or the battle's missiles.</summary>
    public void onVideoSucceed()
    {
        var flag = LoadSceneFlag.Find();
        var scene = flag != null ? flag.currentScene : LoadSceneFlag.SceneFlag.NULL_;
        if (scene == LoadSceneFlag.SceneFlag.FightScene)
        {
            if (switchWeapon == null)
            {
                switchWeapon = GameObject.FindWithTag(WeaponsTag)?.GetComponent<SwitchWeapon>();
            }
            if (switchWeapon != null)
            {
                switchWeapon.isWatchSucceed = true;
            }
        }
        else
        {
            if (mUI == null)
            {
                mUI = GameObject.FindWithTag(MenuTag)?.GetComponent<MainUIManager>();
            }
            if (mUI != null)
            {
                mUI.isWatchSucceed = true;
            }
        }
    }
}

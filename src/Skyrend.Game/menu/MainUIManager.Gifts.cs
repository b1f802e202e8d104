using System.Collections;
using System.Globalization;
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

public sealed partial class MainUIManager
{
    public const int InstallGift = 300;
    public const int UpdateGift = 100;
    public const int RewardVideoGold = 5;

    /// <summary>Gold of the install or update gift on show.</summary>
    public int REWAED_GOLD = 100;

    public GameObject? give100GoldWhenInstallFirst;
    public Button? get100GoldBtn;
    public Text? rewardCountTxt;
    public GameObject? goldEffect;
    public bool isGoldEffectActive;
    public float t_tem1;
    public GameObject? zhezao2;

    // The reward-video offer.
    public GameObject? rewardVideoPanel;
    public Button? watchVideoBtn;
    public GameObject? info;
    public GameObject? noNetwork;
    public RectTransform? add5coin;
    public bool isWatchVideoPanelActive;
    public bool isClickWatchVideoBtn;

    /// <summary>The advertising manager (tag "AdmobManager"); looked up again until one appears.</summary>
    public AdsManager? _admob;

    // The offer comes once per visit of the menu: set once it has been started, and it is never started again.
    bool watchOfferStarted;
    Vector2 add5coinHome;

    AdsManager? FindAds()
    {
        if (_admob == null)
        {
            _admob = GameObject.FindWithTag(Tags.AdmobManager)?.GetComponent<AdsManager>();
        }
        return _admob;
    }

    /// <summary>When the menu is created: a manager that is already there starts loading a rewarded video.</summary>
    void PrepareRewardVideo()
    {
        try
        {
            FindAds()?.LoadRewardVideo();
        }
        catch (Exception e)
        {
            Log.Error("main menu: loading the rewarded video failed\n" + e);
        }
    }

    void WireGifts()
    {
        if (watchVideoBtn != null)
        {
            watchVideoBtn.OnClick.AddListener(WatchVideo);
            var img = watchVideoBtn.GetComponent<Image>();
            img?.DOFade(0.8f, 1f).SetLoops(-1, LoopType.Yoyo);
            watchVideoBtn.Transform.DOScale(0.8f, 1f).SetLoops(-1, LoopType.Yoyo);
        }
        if (add5coin != null)
        {
            add5coinHome = add5coin.AnchoredPosition;
        }
    }

    /// <summary>First frame: the install or update gift, then the banner 2 s later and the offer watch 10 s later.</summary>
    void StartGifts()
    {
        get100GoldBtn?.OnClick.AddListener(Get100Gold);
        Ui.Show(give100GoldWhenInstallFirst, false);
        Ui.Show(goldEffect, false);
        Ui.Show(zhezao2, false);
        Ui.Show(add5coin, false);
        var record = FindDataByScene();
        if (record != null && record.isFirstInstall)
        {
            record.isFirstInstall = false;
            REWAED_GOLD = InstallGift;
            ShowGift();
        }
        if (record != null && record.isUpdateVersion)
        {
            record.isUpdateVersion = false;
            REWAED_GOLD = UpdateGift;
            ShowGift();
        }
        Invoke(nameof(ShowBannerInMainUI), 2f);
        Invoke(nameof(SetWatchVideoPanelActive), 10f);
    }

    // Paid (and saved) as it shows: the version check will not offer it again, so a player who quits with the dialog
    // open must still have it. The button only counts the display up.
    void ShowGift()
    {
        ChangeBehindDisplay(Gold, REWAED_GOLD);
        Ui.SetText(rewardCountTxt, REWAED_GOLD.ToString(CultureInfo.InvariantCulture));
        Sound(MenuSfx.BigPrize);
        if (give100GoldWhenInstallFirst != null)
        {
            give100GoldWhenInstallFirst.SetActive(true);
            Motion.ShakeScale(give100GoldWhenInstallFirst, 1f);
        }
    }

    /// <summary>Takes the gift on show (already in the wallet): the gold display counts up to it over 5 s.</summary>
    public void Get100Gold()
    {
        if (give100GoldWhenInstallFirst != null && !give100GoldWhenInstallFirst.ActiveSelf)
        {
            return;
        }
        Ui.Show(zhezao2, true);
        Ui.Show(give100GoldWhenInstallFirst, false);
        Sound(MenuSfx.BuyGoldCoin);
        Ui.Show(goldEffect, true);
        isGoldEffectActive = true;
        t_tem1 = 0;
        var shown = (int)Gold.Shown;
        _GetRewardGoldCoin(shown, (int)(Gold.Value - shown));
    }

    public void ShowBannerInMainUI()
    {
        var record = FindDataByScene();
        var ads = FindAds();
        if (ads != null && (record == null || !record.isPro))
        {
            ads.ShowMainBanner();
        }
    }

    public void SetWatchVideoPanelActive()
    {
        if (watchOfferStarted)
        {
            return;
        }
        watchOfferStarted = true;
        StartRoutine(WhenRewardVideoNotReady());
    }

    IEnumerator WhenRewardVideoNotReady()
    {
        while (true)
        {
            var ads = FindAds();
            if (ads == null || ads.IsRewaardVideoInMainReady())
            {
                Log.Info("main激励视频已经ready");
                isWatchVideoPanelActive = true;
                yield break;
            }
            yield return new WaitForSeconds(2f);
        }
    }

    public void SetWatchVideoPanelUnActive() => isWatchVideoPanelActive = false;

    public void WatchVideo()
    {
        Sound(MenuSfx.BtnClick);
        if (isClickWatchVideoBtn)
        {
            return;
        }
        var ads = FindAds();
        if (ads != null)
        {
            try
            {
                ads.ShowRewardedVideo();
            }
            catch (Exception e)
            {
                Log.Warning("main menu: the rewarded video could not be shown: " + e.Message);
                Ui.Show(info, false);
                Ui.Show(noNetwork, true);
            }
        }
        CancelInvoke(nameof(SetWatchVideoPanelUnActive));
        Invoke(nameof(SetWatchVideoPanelUnActive), 5f);
        isClickWatchVideoBtn = true;
    }

    /// <summary>Pays the 5 gold of a watched video at once (saved); the display takes them when the coin has flown.</summary>
    public void WatchSuccessful()
    {
        Sound(MenuSfx.BuySucceed);
        if (add5coin == null)
        {
            Change(Gold, RewardVideoGold);
            return;
        }
        // Leaving the menu while the coin flies must not lose the reward.
        ChangeBehindDisplay(Gold, RewardVideoGold);
        add5coin.AnchoredPosition = add5coinHome;
        add5coin.Transform.LocalScale = Vector3.One;
        add5coin.GameObject.SetActive(true);
        add5coin.Transform.DOScale(2f, 1f);
        add5coin.DOAnchorPosY(250f, 2f).OnComplete(() =>
        {
            Ui.Show(add5coin, false);
            Gold.Reveal();
        });
    }

    /// <summary>The per-frame part: the coin effect's timer, a watched video, and the offer's visibility.</summary>
    void UpdateGifts()
    {
        if (isGoldEffectActive)
        {
            t_tem1 += Time.DeltaTime;
            if (t_tem1 > 6f)
            {
                Ui.Show(goldEffect, false);
                Ui.Show(zhezao2, false);
                isGoldEffectActive = false;
                t_tem1 = 0;
            }
        }
        if (isWatchSucceed)
        {
            isWatchSucceed = false;
            Log.Info("视频观看成功，发放奖励");
            isWatchVideoPanelActive = false;
            WatchSuccessful();
        }
        if (isWatchVideoPanelActive)
        {
            Ui.Show(rewardVideoPanel, true);
            Ui.Show(info, true);
            Ui.Show(noNetwork, false);
            isClickWatchVideoBtn = false;
        }
        else
        {
            Ui.Show(info, false);
            Ui.Show(noNetwork, false);
            Ui.Show(rewardVideoPanel, false);
        }
    }
}

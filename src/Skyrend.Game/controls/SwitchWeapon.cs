using System.Collections;
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The weapon selector (object tagged "weapons"): a column of three icons, missile above gun above rocket, switched
/// one step per swipe of more than 10 screen pixels (up brings the icon below into the slot). It holds the sortie's
/// rocket and missile counts, shows the selected one, and offers a reward video worth 2 missiles once per sortie.
/// </summary>
public sealed class SwitchWeapon : Component, IPointerDownHandler, IPointerUpHandler
{
    public enum WeaponStatue
    {
        Missile = 0,
        Gun = 1,
        Rocket = 2,
    }

    public const float SwipeThreshold = 10f;
    public const string RewardLog = "视频观看成功，发放奖励";
    public const string ReadyLog = "fight激励视频已经ready";
    public const string OfferText = "Watch video you will be rewarded with 2 missile";
    public const string NotReadyText = "Video is not Ready Please check your network";
    public const string AdsManagerTag = Tags.AdmobManager;
    public const string FightLanguageTag = Tags.SetLanguageInFightScene;

    public WeaponStatue currentWeaponStatue = WeaponStatue.Gun;

    /// <summary>Icons: [0] missile, [1] gun, [2] rocket, from top to bottom.</summary>
    public Image?[] s_weapons = new Image?[3];

    /// <summary>Count of the selected weapon; hidden while the gun is selected.</summary>
    public Text? w_CountTXT;

    /// <summary>[0] rockets left, [1] missiles left.</summary>
    public int[] weaponCounts = new int[2];
    public GameObject? watchVideoPanel;
    public Text? info;
    public Button? watchBtn;
    public bool isClickWatchVideoBtn;
    public bool isWatchVideoPanelActive;

    /// <summary>Set by the advertising manager when a reward video has been watched to the end.</summary>
    public bool isWatchSucceed;
    public bool isClickSwitchWeapon;

    /// <summary>Pointer height at the press, screen pixels measured upwards.</summary>
    public float initSwitchWeaponY;
    public AudioManager? m_audio;
    public Color selectedColor = new(1f, 1f, 1f, 1f);
    public Color unSelectedColor = new(1f, 1f, 1f, 0.39215687f);

    /// <summary>Canvas units the icon column moves per switch.</summary>
    public float updown = 50f;
    public DataByScene? dataByScene;

    /// <summary>The advertising manager's object (tag "AdmobManager"), when there is one.</summary>
    public GameObject? m_admob;

    /// <summary>Small count labels beside the icons ([0] missiles, [2] rockets; [1] may stay empty), always shown.</summary>
    public Text?[] iconCounts = new Text?[3];

    readonly int[] shownIconCounts = [int.MinValue, int.MinValue, int.MinValue];
    int shownCount = int.MinValue;

    public override void Awake()
    {
        m_admob = GameObject.FindWithTag(AdsManagerTag);
        if (m_admob != null)
        {
            m_admob.SendMessage("LoadRewardVideo");
        }
    }

    public override void Start()
    {
        GameObject.SetActive(true);
        m_audio = BattleLookup.Audio();
        dataByScene = BattleLookup.Data();
        var record = dataByScene != null ? dataByScene.zsjInfo : null;
        if (record != null)
        {
            weaponCounts[0] = record.rocketCount;
            weaponCounts[1] = record.missileCount;
        }
        if (watchBtn != null)
        {
            var image = watchBtn.GetComponent<Image>();
            if (image != null)
            {
                image.DOFade(0.5f, 1f).SetLoops(-1, LoopType.Yoyo);
            }
            watchBtn.DOScale(0.7f, 1f).SetLoops(-1, LoopType.Yoyo);
            watchBtn.OnClick.AddListener(WatchTheVideo);
        }
        Invoke(nameof(SetWatchVideoPanelActive), 10f);
        // Made here, so a weapon's first switch makes no tween.
        for (var i = 0; i < s_weapons.Length && (i * 2) + 1 < iconScales.Length; i++)
        {
            if (s_weapons[i] is { } icon)
            {
                iconScales[i * 2] = icon.DOScaleReady(1f, 0.3f);
                iconScales[(i * 2) + 1] = icon.DOScaleReady(1.5f, 0.3f);
            }
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        isClickSwitchWeapon = true;
        initSwitchWeaponY = Screen.Height - e.Position.Y;
    }

    public void OnPointerUp(PointerEventData e)
    {
        SwitchWeaponMove(Screen.Height - e.Position.Y - initSwitchWeaponY);
        isClickSwitchWeapon = false;
    }

    /// <summary>Evaluates the swipe that ends at the pointer's current height.</summary>
    public void SwitchWeaponMove() => SwitchWeaponMove(BattleLookup.PointerYUp - initSwitchWeaponY);

    /// <summary>Switches one step for a vertical swipe in screen pixels (positive: up); true when it switched.</summary>
    public bool SwitchWeaponMove(float swipe) => SwitchWeaponMove(swipe, playSound: true);

    bool SwitchWeaponMove(float swipe, bool playSound)
    {
        var up = swipe > SwipeThreshold;
        var down = swipe < -SwipeThreshold;
        switch (currentWeaponStatue)
        {
            case WeaponStatue.Missile when up:
                Switch(WeaponStatue.Missile, WeaponStatue.Gun, +1, playSound);
                return true;
            case WeaponStatue.Rocket when down:
                Switch(WeaponStatue.Rocket, WeaponStatue.Gun, -1, playSound);
                return true;
            case WeaponStatue.Gun when up:
                Switch(WeaponStatue.Gun, WeaponStatue.Rocket, +1, playSound);
                return true;
            case WeaponStatue.Gun when down:
                Switch(WeaponStatue.Gun, WeaponStatue.Missile, -1, playSound);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// One step along the column from a key, wheel or pad: +1 toward the rocket (a swipe up), −1 toward the missile.
    /// </summary>
    public bool StepWeapon(int direction) => direction != 0 && SwitchWeaponMove(direction > 0 ? SwipeThreshold + 1f : -(SwipeThreshold + 1f));

    /// <summary>Selects a weapon directly, through the same transitions (one sound even when it takes two steps).</summary>
    public void SelectWeapon(WeaponStatue target)
    {
        var sound = true;
        while (currentWeaponStatue != target)
        {
            var dir = target > currentWeaponStatue ? 1 : -1;
            if (!SwitchWeaponMove(dir > 0 ? SwipeThreshold + 1f : -(SwipeThreshold + 1f), sound))
            {
                return;
            }
            sound = false;
        }
    }

    void Switch(WeaponStatue from, WeaponStatue to, int columnDirection, bool playSound)
    {
        for (var i = 0; i < s_weapons.Length; i++)
        {
            var icon = s_weapons[i];
            if (icon != null)
            {
                icon.Color = i == (int)to ? selectedColor : unSelectedColor;
            }
        }
        ScaleIcon((int)from, 1f);
        ScaleIcon((int)to, 1.5f);
        foreach (var icon in s_weapons)
        {
            if (icon != null)
            {
                icon.RectTransform.AnchoredY += updown * columnDirection;
            }
        }
        currentWeaponStatue = to;
        isClickSwitchWeapon = false;
        if (playSound)
        {
            if (m_audio == null)
            {
                m_audio = BattleLookup.Audio();
            }
            if (m_audio != null)
            {
                m_audio.PlayOnShot_switchWeaponSound();
            }
        }
    }

    void ScaleIcon(int index, float scale)
    {
        var icon = index < s_weapons.Length ? s_weapons[index] : null;
        if (icon != null)
        {
            // A quick second switch takes over from the first instead of fighting it.
            icon.DOKill();
            var slot = (index * 2) + (scale > 1f ? 1 : 0);
            if (slot < iconScales.Length && iconScales[slot] is { } kept && ReferenceEquals(kept.Target, icon) && kept.EndValue.X == scale)
            {
                kept.PlayAgain();
            }
            else if (slot < iconScales.Length)
            {
                iconScales[slot] = icon.DOScale(scale, 0.3f);
            }
            else
            {
                icon.DOScale(scale, 0.3f);
            }
        }
    }

    // Each icon's grow and shrink, kept and played again: switching makes no tween objects.
    [NotCopied]
    readonly Tweener?[] iconScales = new Tweener?[6];

    /// <summary>Rockets or missiles left for the selected weapon; −1 for the gun.</summary>
    public int SelectedCount => currentWeaponStatue switch
    {
        WeaponStatue.Missile => weaponCounts[1],
        WeaponStatue.Rocket => weaponCounts[0],
        _ => -1,
    };

    public override void Update()
    {
        UpdateCountText();
        UpdateIconCounts();

        if (isWatchSucceed)
        {
            isWatchSucceed = false;
            Log.Info(RewardLog);
            isWatchVideoPanelActive = false;
            GrantReward();
        }

        if (isWatchVideoPanelActive)
        {
            if (watchVideoPanel != null && !watchVideoPanel.ActiveSelf)
            {
                watchVideoPanel.SetActive(true);
            }
            isClickWatchVideoBtn = false;
            ApplyOfferText();
        }
        else if (watchVideoPanel != null && watchVideoPanel.ActiveSelf)
        {
            watchVideoPanel.SetActive(false);
        }
    }

    void UpdateCountText()
    {
        if (w_CountTXT == null)
        {
            return;
        }
        var go = w_CountTXT.GameObject;
        var count = SelectedCount;
        if (count < 0)
        {
            if (go.ActiveSelf)
            {
                go.SetActive(false);
            }
            return;
        }
        if (!go.ActiveSelf)
        {
            go.SetActive(true);
        }
        if (count != shownCount || w_CountTXT.Value.Length == 0)
        {
            shownCount = count;
            w_CountTXT.Value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    void UpdateIconCounts()
    {
        for (var i = 0; i < iconCounts.Length && i < 3; i++)
        {
            var label = iconCounts[i];
            if (label == null || i == (int)WeaponStatue.Gun)
            {
                continue;
            }
            var n = i == (int)WeaponStatue.Missile ? weaponCounts[1] : weaponCounts[0];
            if (n != shownIconCounts[i])
            {
                shownIconCounts[i] = n;
                label.Value = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                label.Color = n > 0 ? label.Color.WithAlpha(0.85f) : HudStyle.Warning.WithAlpha(0.85f);
            }
        }
    }

    void GrantReward()
    {
        if (m_audio == null)
        {
            m_audio = BattleLookup.Audio();
        }
        if (m_audio != null)
        {
            m_audio.PlayOnShot_BuySucceedSound();
        }
        weaponCounts[1] += 2;
        if (w_CountTXT != null && w_CountTXT.GameObject.ActiveInHierarchy)
        {
            ShakeCount(w_CountTXT);
        }
    }

    /// <summary>Three alternating half-second scale shakes of a count, then back to its size; a new shake replaces a running one.</summary>
    public static void ShakeCount(Text text)
    {
        text.DOKill();
        text.Transform.LocalScale = Vector3.One;
        if (Accessibility.ReduceShake)
        {
            return;
        }
        text.DOShakeScale(0.5f, 1f, 10, 90f, true)
            .SetLoops(3, LoopType.Yoyo)
            .OnComplete(() =>
            {
                if (text != null)
                {
                    text.Transform.LocalScale = Vector3.One;
                }
            });
    }

    void ApplyOfferText()
    {
        var language = GameObject.FindWithTag(FightLanguageTag);
        if (language == null)
        {
            SetInfo(OfferText);
            return;
        }
        try
        {
            language.SendMessage("SetLanguage");
        }
        catch (Exception e)
        {
            Log.Warning("SwitchWeapon: the offer text could not be localised: " + e.Message);
            SetInfo(OfferText);
        }
    }

    void SetInfo(string text)
    {
        if (info != null && info.Value != text)
        {
            info.Value = text;
        }
    }

    /// <summary>Shows the offer once a reward video is ready, testing every 2 s. Called 10 s after the first frame.</summary>
    public void SetWatchVideoPanelActive() => StartRoutine(WaitForRewardVideo());

    IEnumerator WaitForRewardVideo()
    {
        while (true)
        {
            if (m_admob == null)
            {
                m_admob = GameObject.FindWithTag(AdsManagerTag);
            }
            if (m_admob == null)
            {
                // Without an advertising service the video can never play: offering it would leave a dead button.
                yield break;
            }
            if (RewardVideoReady())
            {
                Log.Error(ReadyLog);
                isWatchVideoPanelActive = true;
                yield break;
            }
            yield return new WaitForSeconds(2f);
        }
    }

    /// <summary>Whether the advertising manager has a reward video loaded (an object without the manager counts as ready).</summary>
    bool RewardVideoReady()
    {
        if (m_admob == null)
        {
            return false;
        }
        var manager = m_admob.GetComponent<AdsManager>();
        return manager == null || manager.IsRewaardVideoInMainReady();
    }

    public void SetWatchVideoPanelUnActive() => isWatchVideoPanelActive = false;

    /// <summary>The offer button's click handler.</summary>
    public void WatchTheVideo()
    {
        if (m_audio == null)
        {
            m_audio = BattleLookup.Audio();
        }
        if (m_audio != null)
        {
            m_audio.PlayOnShot_BtnClickAudio();
        }
        if (isClickWatchVideoBtn)
        {
            return;
        }
        if (m_admob == null)
        {
            m_admob = GameObject.FindWithTag(AdsManagerTag);
            if (m_admob == null)
            {
                return;
            }
        }
        try
        {
            m_admob.SendMessage("ShowRewardedVideo");
        }
        catch (Exception e)
        {
            Log.Warning("SwitchWeapon: the reward video did not start: " + e.Message);
            SetInfo(NotReadyText);
        }
        SetInfo(NotReadyText);
        Invoke(nameof(SetWatchVideoPanelUnActive), 3f);
        isClickWatchVideoBtn = true;
    }
}

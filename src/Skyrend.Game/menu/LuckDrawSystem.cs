using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The lucky-draw wheel of eight sectors. One spin an hour is free, any other costs 10 gold. The result is drawn
/// from fixed odds before the wheel turns, and the prize goes into the wallet in the same step as the charge, so it is
/// the player's whatever happens during the spin; the prize panel and its "take" button only show it arriving.
/// </summary>
public sealed class LuckDrawSystem : Component
{
    public enum PRIZE
    {
        NIL = 0,
        OIL = 1,
        SILVER = 2,
        GOLD = 3,
    }

    public const int SpinCost = 10;

    public Button? beginLuckDrawBtn;
    public Button? closeLuckDrawBtn;
    public RectTransform? _dial;
    public bool isPause = true;
    public int num = 10;
    public float duration = 3f;
    public Image?[] imgs = new Image?[8];
    public Text?[] txts = new Text?[8];
    public PRIZE currentPrize;
    public Text? prizeTxt;
    public Image? prizeImg;
    public Button? getPrizeBtn;
    public RectTransform? congratulationInfo;
    public Vector2 initPos = new(0, 600);
    public Vector2 targetPos = new(0, 0);
    public GameObject? BG_dupanpanel;
    public LuckyDrawTimerCountDown? timeCD;
    public GameObject? freeTxt;
    public GameObject? costTxt;
    public GameObject? firstLuckDrawInfo;
    public Text? goldCoinTxt;
    public GameObject? noEnoughGoldCoin;
    public bool isNoEnoughGoldCoin;
    public bool isDelayTime;
    public float tem_t;
    public Image?[] xingxingArr1 = [];
    public Image?[] xingxingArr2 = [];
    public Color colorStart1 = new(0, 1, 0, 1);
    public Color colorEnd1 = new(0, 0, 1, 1);
    public Color colorStart2 = new(0, 1, 1, 1);
    public Color colorEnd2 = new(1, 0, 0, 1);
    public int dur = 1;

    MainUIManager? mUI;
    AudioManager? audio;
    bool wired;

    /// <summary>The result n (1 to 8) of the last draw, 0 before any.</summary>
    public int LastResult { get; private set; }

    /// <summary>True from the draw until its prize has been taken.</summary>
    public bool IsPrizeOnShow { get; private set; }

    // The odds: r from 0 to 99 up to each bound (inclusive) gives the result n.
    static readonly (int UpTo, int N)[] odds = [(29, 2), (59, 5), (77, 7), (86, 3), (89, 8), (94, 4), (98, 6), (99, 1)];

    /// <summary>Result n for the uniform draw r (0 to 99).</summary>
    public static int ResultFor(int r)
    {
        foreach (var (upTo, n) in odds)
        {
            if (r <= upTo)
            {
                return n;
            }
        }
        return 1;
    }

    /// <summary>The sector entry (index into <see cref="imgs"/> and <see cref="txts"/>) that result n pays.</summary>
    public static int SectorEntry(int n) => (n + 6) % 8;

    /// <summary>The prize kind of a sector entry.</summary>
    public static PRIZE KindOf(int entry) => entry switch
    {
        0 or 1 or 2 => PRIZE.OIL,
        3 or 4 => PRIZE.SILVER,
        5 or 6 or 7 => PRIZE.GOLD,
        _ => PRIZE.NIL,
    };

    /// <summary>The big prizes play their own sound.</summary>
    public static bool IsBigPrize(int n) => n is 1 or 4 or 6;

    /// <summary>The wheel's end angle for result n: n × 45° plus the full turns, counter-clockwise.</summary>
    public float EndAngle(int n) => (n * 45f) + (num * 360f);

    public static int luckDrawRandom() => ResultFor(GameRandom.Range(0, 100));

    public override void OnEnable()
    {
        if (wired)
        {
            return;
        }
        wired = true;
        beginLuckDrawBtn?.OnClick.AddListener(beginLuckDraw_Click);
        getPrizeBtn?.OnClick.AddListener(getPrize_Click);
    }

    public override void Start()
    {
        mUI = GameObject.FindWithTag(Tags.MainCamera)?.GetComponent<MainUIManager>();
        audio = MenuSound.Find();
        timeCD ??= GetComponent<LuckyDrawTimerCountDown>();
        if (congratulationInfo != null)
        {
            congratulationInfo.AnchoredPosition = initPos;
        }
        Ui.Show(BG_dupanpanel, false);
        Ui.Show(noEnoughGoldCoin, false);
    }

    bool SpinIsFree => timeCD == null || timeCD.unbiasedRemaining <= TimeSpan.Zero;

    public void beginLuckDraw_Click()
    {
        if (!isPause || mUI == null)
        {
            return;
        }
        isPause = false;
        SetPressable(beginLuckDrawBtn, false);
        var free = SpinIsFree;
        if (!free && !luckDrawByOneGoldCoin())
        {
            mUI.isPlayWarningSound = true;
            if (noEnoughGoldCoin != null)
            {
                noEnoughGoldCoin.SetActive(true);
                Motion.ShakeScale(noEnoughGoldCoin, 0.5f, () => isDelayTime = true);
            }
            else
            {
                isDelayTime = true;
            }
            return;
        }
        var n = luckDrawRandom();
        LastResult = n;
        Log.Info("选中了 : " + n);
        var entry = SectorEntry(n);
        var kind = KindOf(entry);
        var amount = SectorAmount(entry);
        // Charge and prize together, before anything moves.
        mUI.LuckyDrawSpin(free ? 0 : SpinCost, kind, amount);
        if (free)
        {
            timeCD?.UseFreeSpin();
        }
        IsPrizeOnShow = true;
        MenuSound.Play(audio, MenuSfx.WheelTurn);
        if (_dial == null)
        {
            prizeInfo(n);
            return;
        }
        // Every spin starts from the wheel's resting angle within one turn, so it always turns the full ten turns.
        var rest = _dial.LocalRotationZ % 360f;
        _dial.LocalRotationZ = rest < 0 ? rest + 360f : rest;
        Tweens.Kill(_dial.Transform);
        _dial.Transform.DOLocalRotate(new Vector3(0, 0, EndAngle(n)), duration, RotateMode.FastBeyond360)
            .SetEase(Ease.OutQuad).OnComplete(() => prizeInfo(n));
    }

    /// <summary>The prize amount on a sector (0 when its text is not a number).</summary>
    public int SectorAmount(int entry)
    {
        var t = entry >= 0 && entry < txts.Length ? txts[entry] : null;
        return WalletRules.ParseDisplay(t != null ? t.Value : null) ?? 0;
    }

    /// <summary>Charges a paid spin; false (and nothing charged) with less than 10 gold.</summary>
    public bool luckDrawByOneGoldCoin()
    {
        isNoEnoughGoldCoin = mUI == null || mUI.Gold.Value < SpinCost;
        return !isNoEnoughGoldCoin;
    }

    public void prizeInfo(int n)
    {
        OpenPrizeAnimation(n);
        if (n is < 1 or > 8)
        {
            return;
        }
        var entry = SectorEntry(n);
        Ui.SetText(prizeTxt, txts[entry] != null ? txts[entry]!.Value : "0");
        if (prizeImg != null && imgs[entry] != null)
        {
            prizeImg.Sprite = imgs[entry]!.Sprite;
        }
        currentPrize = KindOf(entry);
    }

    public void OpenPrizeAnimation(int n)
    {
        MenuSound.Play(audio, IsBigPrize(n) ? MenuSfx.BigPrize : MenuSfx.DrawSucceed);
        SetPressable(closeLuckDrawBtn, false);
        Ui.Show(BG_dupanpanel, true);
        if (congratulationInfo != null)
        {
            Motion.Slide(congratulationInfo, targetPos, 0.5f, Ease.OutBounce, unscaled: true);
        }
    }

    public void getPrize_Click() => ClosePrizeAnimation();

    /// <summary>Takes the prize: the wallet already holds it, so this only lets the display count up to it.</summary>
    public void ClosePrizeAnimation()
    {
        if (!IsPrizeOnShow)
        {
            return;
        }
        IsPrizeOnShow = false;
        if (currentPrize == PRIZE.NIL)
        {
            Log.Error("there are some errors");
        }
        else
        {
            mUI?.RevealPrize(currentPrize);
        }
        SetPressable(closeLuckDrawBtn, true);
        isPause = true;
        SetPressable(beginLuckDrawBtn, true);
        Ui.Show(BG_dupanpanel, false);
        if (congratulationInfo != null)
        {
            Motion.Slide(congratulationInfo, initPos, 0.2f, Ease.Linear, unscaled: true);
        }
    }

    public override void Update()
    {
        var t = Time.RealtimeSinceStartup;
        var f = dur > 0 ? Mathf.PingPong(t, dur) / dur : 0f;
        Blink(xingxingArr1, Color.Lerp(colorStart1, colorEnd1, f));
        Blink(xingxingArr2, Color.Lerp(colorStart2, colorEnd2, f));

        var free = SpinIsFree;
        Ui.Show(freeTxt, free);
        Ui.Show(costTxt, !free);
        Ui.Show(firstLuckDrawInfo, free);

        if (isDelayTime)
        {
            tem_t += Time.DeltaTime;
            if (tem_t > 2f)
            {
                isDelayTime = false;
                Ui.Show(noEnoughGoldCoin, false);
                isPause = true;
                SetPressable(beginLuckDrawBtn, true);
                tem_t = 0;
            }
        }
    }

    static void Blink(Image?[] lights, Color c)
    {
        foreach (var l in lights)
        {
            if (l != null)
            {
                l.Color = c;
            }
        }
    }

    static void SetPressable(Button? b, bool on)
    {
        if (b != null)
        {
            b.Interactable = on;
        }
    }
}

using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The result page after a sortie. The rewards are paid and saved the moment the page opens (leaving the menu early
/// loses nothing); the show then reveals them: the page drops in, the chest shakes and bursts into ribbons, and the
/// experience and silver icons fly to their places with their numbers. Closing hands over to the level check.
/// </summary>
public sealed class ResultPage : Component
{
    public Image? baoxiang;
    public Image? MVP;
    public GameObject? glow1;
    public GameObject? glow2;
    public GameObject? caidai;
    public Image? jingyan_img;
    public Text? getJingyanTxt;
    public Image? silvercoin_img;
    public Text? getSilverCoinTxt;
    public Button? close;

    /// <summary>"VICTORY" or "DEFEAT", and the sortie's kills and damage, beside the rewards.</summary>
    public Text? outcomeTxt;
    public Text? sortieStatsTxt;

    public const string VictoryText = "VICTORY";
    public const string DefeatText = "DEFEAT";
    public MainUIManager? m_ui;
    public Vector2 initPos = new(0, 2000);
    public Vector2 tagPos = new(0, 0);

    /// <summary>Damage per reward point.</summary>
    public int offset_jingyan_yingbi = SortieRewards.DamagePerPoint;

    bool shown;
    bool wired;
    RectTransform? rect;

    /// <summary>What this visit's sortie paid (set when the page opens).</summary>
    public SortieRewards Rewards { get; private set; }

    /// <summary>True once both rewards have been revealed and the page can be closed.</summary>
    public bool IsPaidOut { get; private set; }

    public override void Awake() => rect = GetComponent<RectTransform>();

    public override void OnEnable()
    {
        if (shown)
        {
            return;
        }
        shown = true;
        var cam = GameObject.FindWithTag(Tags.MainCamera);
        m_ui = cam != null ? cam.GetComponent<MainUIManager>() : null;
        if (m_ui != null && m_ui._audioManager == null)
        {
            m_ui._audioManager = MenuSound.Find();
        }
        Sound(MenuSfx.BigPrize);
        var record = m_ui != null ? m_ui.dataByScene ?? DataByScene.Find() : DataByScene.Find();
        if (record != null)
        {
            Ui.SetText(outcomeTxt, OutcomeLine(record.isMVP));
            if (outcomeTxt != null)
            {
                outcomeTxt.Color = record.isMVP ? UiStyle.Gold : UiStyle.Red;
            }
            Ui.SetText(sortieStatsTxt, StatsLine(record.enemiesDestroyed, record.Hit_EnemyHp_Counter));
        }
        Rewards = m_ui != null ? m_ui.PaySortieResults() : default;
        Ui.Show(MVP, Rewards.Mvp);
        Ui.Show(jingyan_img, false);
        Ui.Show(silvercoin_img, false);
        Ui.Show(glow1, true);
        Ui.Show(glow2, true);
        Ui.Show(caidai, false);
        Ui.SetText(getJingyanTxt, "");
        Ui.SetText(getSilverCoinTxt, "");
        Ui.Show(close, false);
        if (close != null && !wired)
        {
            wired = true;
            close.OnClick.AddListener(CloseResultPage);
        }
        if (rect != null)
        {
            rect.AnchoredPosition = initPos;
            Motion.Slide(rect, tagPos, 0.5f, Ease.OutBounce, unscaled: false, ShakeChest);
        }
        else
        {
            ShakeChest();
        }
    }

    /// <summary>A sortie is won when every enemy was destroyed; anything else, shot down or left early, is a defeat.</summary>
    public static string OutcomeLine(bool mvp) => mvp ? VictoryText : DefeatText;

    public static string StatsLine(int enemiesDestroyed, int damage) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"ENEMIES DESTROYED {Math.Max(enemiesDestroyed, 0)}     DAMAGE DEALT {Math.Max(damage, 0)}");

    void Sound(MenuSfx s) => MenuSound.Play(m_ui != null ? m_ui._audioManager : null, s);

    void ShakeChest()
    {
        if (baoxiang == null)
        {
            OpenChest();
            return;
        }
        Motion.ShakeScale(baoxiang.GameObject, 0.5f, OpenChest, loops: 4);
    }

    void OpenChest()
    {
        Ui.Show(baoxiang, false);
        Ui.Show(glow1, false);
        Ui.Show(caidai, true);
        Sound(MenuSfx.Caidai);
        Invoke(nameof(Prize), 2f);
    }

    /// <summary>Reveals the rewards paid when the page opened: experience first, then silver.</summary>
    public void Prize()
    {
        FlyIn(jingyan_img, new Vector2(-135, 40), () =>
        {
            Ui.SetText(getJingyanTxt, Rewards.ExperienceText);
            if (m_ui != null)
            {
                m_ui.Jingyan.Reveal();
            }
            FlyIn(silvercoin_img, new Vector2(135, 40), () =>
            {
                Ui.SetText(getSilverCoinTxt, Rewards.SilverText);
                if (m_ui != null)
                {
                    m_ui.Silver.Reveal();
                }
                IsPaidOut = true;
                Ui.Show(close, true);
            });
        });
    }

    void FlyIn(Image? icon, Vector2 target, Action done)
    {
        if (icon == null)
        {
            done();
            return;
        }
        icon.GameObject.SetActive(true);
        Sound(MenuSfx.Zadi);
        Motion.FlyIn(icon.RectTransform, target, 1f, done);
    }

    public void CloseResultPage()
    {
        Sound(MenuSfx.BtnClose);
        Ui.Show(MVP, false);
        Ui.Show(glow1, false);
        Ui.Show(glow2, false);
        Ui.Show(caidai, false);
        Ui.Show(jingyan_img, false);
        Ui.Show(silvercoin_img, false);
        Ui.SetText(getJingyanTxt, "");
        Ui.SetText(getSilverCoinTxt, "");
        if (m_ui != null)
        {
            Ui.Show(m_ui.BG_panel, false);
            m_ui.isJingYanChange = true;
        }
        if (rect != null)
        {
            Motion.Kill(rect);
            rect.AnchoredPosition = initPos;
        }
        GameObject.SetActive(false);
    }
}

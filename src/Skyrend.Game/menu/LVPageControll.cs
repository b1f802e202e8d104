/*
 * Fills the pilot level page when its component is first enabled, then handles closing it. The
 * first OnEnable looks up the MainUIManager on the main camera, spreads the seven level marks
 * along the bar, writes their thresholds, sets the progress bar and shows the career totals.
 * SetMark and SetTotal have to run before that, because the setup reads the fields they fill and
 * runs only once. Showing the totals also writes to the save, and it moves the shot-down count
 * held in the scene record into the stored total. ClosePage slides the page away and then
 * deactivates it.
 */
using System.Globalization;
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The pilot level page: the seven levels as marks along one bar, the pilot's progress on it, and six career totals.
/// Set up the first time it opens in a visit of the menu; later openings show the same numbers.
/// </summary>
public sealed class LVPageControll : Component
{
    public Image? LVSlider_bg;
    public Slider? lvSlider_;
    public Button? closeBnt_;
    public RectTransform? lv0_img;
    public RectTransform? lv1_img;
    public RectTransform? lv2_img;
    public RectTransform? lv3_img;
    public RectTransform? lv4_img;
    public RectTransform? lv5_img;
    public RectTransform? lv6_img;
    public Text? lv0TXT;
    public Text? lv1TXT;
    public Text? lv2TXT;
    public Text? lv3TXT;
    public Text? lv4TXT;
    public Text? lv5TXT;
    public Text? lv6TXT;
    public Text? totlegameTXT_;
    public Text? totleEXPTXT_;
    public Text? totleSilverTXT_;
    public Text? totleMVPTXT_;
    public Text? shotdownTXT_;
    public Text? totleDamageTXT_;
    /// <summary>
    /// Where ClosePage sends the page: far to the left, at the page's own height of 0.
    /// </summary>
    public Vector2 initPos = new(-5000, 0);
    public MainUIManager? m_ui;

    /// <summary>
    /// Kept apart from wired so that a close button assigned after the first opening can still get
    /// its listener on a later one.
    /// </summary>
    bool setUp;
    bool wired;

    /// <summary>
    /// Built from the fields on each read, so it reflects later SetMark calls; the index is the
    /// level, 0 to 6.
    /// </summary>
    RectTransform?[] Marks => [lv0_img, lv1_img, lv2_img, lv3_img, lv4_img, lv5_img, lv6_img];

    Text?[] MarkTexts => [lv0TXT, lv1TXT, lv2TXT, lv3TXT, lv4TXT, lv5TXT, lv6TXT];

    /// <summary>Sets level mark <paramref name="i"/> and its threshold text (scene building).</summary>
    public void SetMark(int i, RectTransform mark, Text threshold)
    {
        // An index outside 0 to 6 changes nothing.
        switch (i)
        {
            case 0: (lv0_img, lv0TXT) = (mark, threshold); break;
            case 1: (lv1_img, lv1TXT) = (mark, threshold); break;
            case 2: (lv2_img, lv2TXT) = (mark, threshold); break;
            case 3: (lv3_img, lv3TXT) = (mark, threshold); break;
            case 4: (lv4_img, lv4TXT) = (mark, threshold); break;
            case 5: (lv5_img, lv5TXT) = (mark, threshold); break;
            case 6: (lv6_img, lv6TXT) = (mark, threshold); break;
        }
    }

    /// <summary>Sets career total text <paramref name="i"/>, in the order sorties, experience, silver, won outright,
    /// shot down, damage (scene building).</summary>
    public void SetTotal(int i, Text text)
    {
        switch (i)
        {
            case 0: totlegameTXT_ = text; break;
            case 1: totleEXPTXT_ = text; break;
            case 2: totleSilverTXT_ = text; break;
            case 3: totleMVPTXT_ = text; break;
            case 4: shotdownTXT_ = text; break;
            case 5: totleDamageTXT_ = text; break;
        }
    }

    public override void OnEnable()
    {
        // The listener is added once only; adding it at each opening would make one press run
        // ClosePage several times.
        if (!wired && closeBnt_ != null)
        {
            wired = true;
            closeBnt_.OnClick.AddListener(ClosePage);
        }
        if (setUp)
        {
            return;
        }
        setUp = true;
        var cam = GameObject.FindWithTag(Tags.MainCamera);
        m_ui = cam != null ? cam.GetComponent<MainUIManager>() : null;
        InitLV_ImagePOS();
        InitLV_TXT();
        InitCurrentSlider();
        InitInfoTexts();
    }

    public void InitLV_ImagePOS()
    {
        // Mark positions scale with the bar's width; 600 stands in when no bar image is set.
        var w = LVSlider_bg != null ? LVSlider_bg.RectTransform.SizeDelta.X : 600f;
        var marks = Marks;
        for (var i = 0; i < marks.Length; i++)
        {
            if (marks[i] != null)
            {
                marks[i]!.AnchoredPosition = new Vector2(PilotLevels.PageMarkX(i, w), 51);
            }
        }
    }

    public void InitLV_TXT()
    {
        var texts = MarkTexts;
        for (var i = 0; i < texts.Length; i++)
        {
            Ui.SetText(texts[i], PilotLevels.Threshold(i).ToString(CultureInfo.InvariantCulture));
        }
    }

    public void InitCurrentSlider()
    {
        if (lvSlider_ == null || m_ui == null)
        {
            return;
        }
        lvSlider_.MaxValue = 100;
        // The bar's position depends on both the level index and the experience, on a scale that
        // ends at 100.
        lvSlider_.Value = PilotLevels.PageBarValue(m_ui.LevelIndex, m_ui.Jingyan.Value);
    }

    public void InitInfoTexts()
    {
        // With no manager or no save the total texts stay as they are and nothing is written.
        var save = m_ui != null ? m_ui._saveData : null;
        if (save == null)
        {
            return;
        }
        // The repaired totals go back to disk in one write.
        save.Atomically(() => WriteInfoTexts(save));
    }

    void WriteInfoTexts(SaveDATA save)
    {
        Ui.SetText(totlegameTXT_, Rewrite(save, SaveKeys.totleGame));
        Ui.SetText(totleEXPTXT_, Rewrite(save, SaveKeys.jingyan));
        Ui.SetText(totleSilverTXT_, Rewrite(save, SaveKeys.totleSilver));
        Ui.SetText(totleMVPTXT_, Rewrite(save, SaveKeys.MVP));
        // The manager can't be null here, since InitInfoTexts got the save from it.
        var record = m_ui!.dataByScene;
        // Adds the kills waiting in the scene record to the saved total: 120 saved and 5 waiting
        // give 125. Without a record the saved value alone is used.
        var shot = WalletRules.WrapRepair(WalletRules.SaturatingAdd(save.LoadIntFromDefaultFile(SaveKeys.shotdownCount), record != null ? record.shotdowmCount : 0));
        save.SaveIntToDefaultFile(SaveKeys.shotdownCount, shot);
        if (record != null)
        {
            // Cleared once the sum is stored, otherwise the same kills would be counted again the
            // next time the totals are written.
            record.shotdowmCount = 0;
        }
        Ui.SetText(shotdownTXT_, shot.ToString(CultureInfo.InvariantCulture));
        Ui.SetText(totleDamageTXT_, Rewrite(save, SaveKeys.totleDamage));
    }

    /// <summary>
    /// Reads a total, passes it through WrapRepair and stores the result before returning it as
    /// text, so the page shows the number that was saved.
    /// </summary>
    static string Rewrite(SaveDATA save, string key)
    {
        var v = WalletRules.WrapRepair(save.LoadIntFromDefaultFile(key));
        save.SaveIntToDefaultFile(key, v);
        return v.ToString(CultureInfo.InvariantCulture);
    }

    public void ClosePage()
    {
        MenuSound.Play(m_ui != null ? m_ui._audioManager : null, MenuSfx.BtnClose);
        var rect = GetComponent<RectTransform>();
        if (rect == null)
        {
            GameObject.SetActive(false);
            return;
        }
        // Deactivation waits for the half-second slide to end, so the movement stays visible.
        Motion.Slide(rect, initPos, 0.5f, Ease.OutCubic, unscaled: false, () => GameObject.SetActive(false));
    }
}

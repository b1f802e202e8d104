using System.Globalization;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

public sealed partial class MainUIManager
{
    /// <summary>Pilot levels; each value is the experience that reaches it. The names are fixed: the hangar reads the
    /// level number from the digit after "CLASS".</summary>
    public enum LV
    {
        CLASS0 = 0,
        CLASS1 = 1000,
        CLASS2 = 6000,
        CLASS3 = 30000,
        CLASS4 = 150000,
        CLASS5 = 450000,
        CLASS6 = 1200000,
    }

    public LV currentLV;

    /// <summary>The number the level bar leads to.</summary>
    public Text? dengjiTxt;
    public Text? titleLV;
    public Text? topLVTxt;

    /// <summary>Level bar: value = experience, maximum = the number it leads to.</summary>
    public Slider? dengjislider;

    /// <summary>The level badge; opens the level page.</summary>
    public Button? dengjiBTN;

    /// <summary>Badge pictures, one per level.</summary>
    public Sprite?[] dengjiSprites = new Sprite?[7];

    /// <summary>The closed locks over the hangar cards, in roster order.</summary>
    public GameObject?[] suo = [];

    public string enemyHP_mi_fileName = GameTables.enemyHPFileName;
    public List<EnemyHPInfo>? enemyHpList;

    // Level-up dialog.
    public GameObject? lvChangeDialog;
    public Image? lv_img_;
    public Text? lv_txt_;
    public Text? lv_addgoldTXT_;
    public Button? closeLVChangePage_btn;

    /// <summary>Gold of the level-up gift being shown.</summary>
    public int addgoldWhenLVChange;

    /// <summary>A level-up gift has been paid and its dialog not shown yet.</summary>
    bool levelGiftPending;

    /// <summary>The pilot level number, 0 to 6.</summary>
    public int LevelIndex => PilotLevels.IndexOf(currentLV);

    /// <summary>
    /// Works out the pilot level from the experience: the level texts, badge and bar, and the enemy record the next
    /// sortie fights.
    /// </summary>
    public void DengjiJingyan()
    {
        enemyHpList = MenuTables.Load(enemyHP_mi_fileName, GameTables.ParseEnemyHpList);
        var e = Jingyan.Value;
        var level = PilotLevels.LevelOf(e);
        currentLV = PilotLevels.ToLV(level);
        Ui.SetText(titleLV, PilotLevels.Name(level));
        Ui.SetText(topLVTxt, PilotLevels.Name(level));
        Ui.SetText(dengjiTxt, PilotLevels.NextShown(level).ToString(CultureInfo.InvariantCulture));
        if (dengjiBTN != null && dengjiBTN.GetComponent<Image>() is { } badge && level < dengjiSprites.Length && dengjiSprites[level] != null)
        {
            badge.Sprite = dengjiSprites[level];
        }
        if (dengjislider != null)
        {
            dengjislider.MaxValue = PilotLevels.BarMaximum(level);
            dengjislider.Value = e;
        }
        var r = GetEnemyHpInfo(PilotLevels.EnemyLevel(level));
        if (r != null && FindDataByScene() != null)
        {
            dataByScene!.enemyHpInfo = r;
        }
    }

    /// <summary>The first enemy row of level <paramref name="lv"/>, or null.</summary>
    public EnemyHPInfo? GetEnemyHpInfo(int lv) => GameTables.GetEnemyHpInfo(enemyHpList, lv);

    /// <summary>Hides the locks of the helicopters the level unlocks (never shows one again).</summary>
    public void SuoControll()
    {
        var count = Math.Min(PilotLevels.UnlockedHelicopters(LevelIndex), suo.Length);
        for (var i = 0; i < count; i++)
        {
            if (suo[i] != null && suo[i]!.ActiveSelf)
            {
                suo[i]!.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Pays a finished sortie when the result page opens: experience and silver (doubled for a won sortie), the career
    /// totals and, when the new experience reaches a higher level than the sortie started at, that level's gift.
    /// Everything is saved here; the page's show only reveals the numbers. Paid once: the record's return flag is
    /// cleared.
    /// </summary>
    public SortieRewards PaySortieResults()
    {
        var record = FindDataByScene();
        var damage = record != null ? record.Hit_EnemyHp_Counter : 0;
        var mvp = record != null && record.isMVP;
        if (record != null)
        {
            record.isBackToMainUI = false;
        }
        var rewards = default(SortieRewards);
        // Totals, experience, silver and the level gift reach the disk in one write.
        SaveAtomically(() => rewards = Pay(record, damage, mvp));
        return rewards;
    }

    SortieRewards Pay(DataByScene? record, int damage, bool mvp)
    {
        if (mvp)
        {
            AddToTotal(SaveKeys.MVP, 1);
        }
        AddToTotal(SaveKeys.totleDamage, Math.Max(damage, 0));
        if (record != null && record.shotdowmCount > 0)
        {
            AddToTotal(SaveKeys.shotdownCount, record.shotdowmCount);
            record.shotdowmCount = 0;
        }
        var rewards = SortieRewards.Draw(damage, mvp);
        ChangeBehindDisplay(Jingyan, rewards.Experience);
        ChangeBehindDisplay(Silver, rewards.Silver);
        AddToTotal(SaveKeys.totleSilver, rewards.Silver);

        var before = record != null ? PilotLevels.IndexOf(record.perLV) : LevelIndex;
        var after = PilotLevels.LevelOf(Jingyan.Value);
        if (after > before)
        {
            addgoldWhenLVChange = PilotLevels.LevelUpGold(after);
            ChangeBehindDisplay(Gold, addgoldWhenLVChange);
            levelGiftPending = true;
        }
        return rewards;
    }

    // The result page has closed: level, locks, hangar refresh, and the level-up dialog a second later.
    void AfterResultPage()
    {
        isJingYanChange = false;
        Jingyan.Reveal();
        Silver.Reveal();
        // The level first: the locks and the hangar follow the new level, not the one before the sortie.
        DengjiJingyan();
        SuoControll();
        if (roster != null)
        {
            roster.RefreshShown();
            roster.CardsRefreshing = true;
            CancelInvoke(nameof(SetShuaxinJIKU_False));
            Invoke(nameof(SetShuaxinJIKU_False), 5f);
        }
        Invoke(nameof(ChangeLV), 1f);
    }

    public void SetShuaxinJIKU_False()
    {
        if (roster != null)
        {
            roster.CardsRefreshing = false;
        }
    }

    /// <summary>Shows the level-up dialog for a gift paid with the sortie's results; nothing when the level stayed.</summary>
    public void ChangeLV()
    {
        if (!levelGiftPending)
        {
            return;
        }
        Sound(MenuSfx.BigPrize);
        if (lvChangeDialog != null)
        {
            lvChangeDialog.SetActive(true);
            Motion.ShakeScale(lvChangeDialog, 1f);
        }
        if (lv_img_ != null && LevelIndex < dengjiSprites.Length && dengjiSprites[LevelIndex] != null)
        {
            lv_img_.Sprite = dengjiSprites[LevelIndex];
        }
        Ui.SetText(lv_txt_, PilotLevels.Name(LevelIndex));
        Ui.SetText(lv_addgoldTXT_, "+" + addgoldWhenLVChange.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The level-up dialog's button: the gift (already in the wallet) counts up on the gold display.</summary>
    public void closeLVChangePage()
    {
        Sound(MenuSfx.BtnClose);
        Ui.Show(lvChangeDialog, false);
        if (!levelGiftPending)
        {
            return;
        }
        levelGiftPending = false;
        _ChangeGoldCoin(Gold.Value - (long)addgoldWhenLVChange, -(long)addgoldWhenLVChange);
    }
}

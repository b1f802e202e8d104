using System.Collections;
using System.Globalization;
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The hangar roster, on the menu's "MainCamera" object: the nine helicopters with their table records and who owns
/// them, the model on show with its stats, locks and prices, the arrows that step through the models, and (in
/// ZhishengjiInfoManager.Purchase.cs) the purchases. Whatever selects a helicopter (the saved choice, the arrows or a
/// hangar card) makes it the shown one: model, stats, prices and the record handed to the battle move together.
/// </summary>
public sealed partial class ZhishengjiInfoManager : Component, IHangarRoster
{
    /// <summary>Local x of the model on show; the others wait at <see cref="WaitingX"/>.</summary>
    public const float ShownX = 0f;
    public const float WaitingX = 50f;

    public string jsonfileName = GameTables.zsjInfoFileName;
    public List<ZhishengjiInfo> zhishengjiList = [];

    public WareHouseManager? _warehouseMng;
    public MainUIManager? _mUI;
    public SaveDATA? _saveData;

    /// <summary>Ownership by helicopter name: 1 owned, 0 not.</summary>
    public Dictionary<string, int>? buyZhishengjiInfo;

    public ZhishengjiArr currentZhishengji;
    public ZhishengjiInfo? currentInfo;

    /// <summary>Request: refresh the stats panel on the next frame.</summary>
    public bool isClick;

    /// <summary>Request to the hangar cards: refresh their tints while set.</summary>
    public bool isShuaxinJIKU;

    /// <summary>The nine models in roster order, each named after its helicopter.</summary>
    public GameObject?[] allZhishengji = new GameObject?[HangarRules.Count];

    public GameObject? gb_current;
    public GameObject? per_Plane;
    public int index_plane;

    public Text? infoName;
    public Slider? speedSlider;
    public Text? speedText;
    public Slider? hpSlider;
    public Text? hpText;
    public Slider? gunDamageSlider;
    public Text? gunDamageText;
    public Slider? bigGunDamageSlider;
    public Text? bigGunDamageText;
    public Slider? rocketDamageSlider;
    public Text? rocketDamageText;
    public Slider? missileDamageSlider;
    public Text? missileDamageText;
    public Text? rocketCount;
    public Text? missileCount;

    /// <summary>Steps of the speed, gun and heavy-gun bars.</summary>
    public int change_speedA = 5;

    /// <summary>Steps of the health, rocket and missile bars.</summary>
    public int change_speed = 10;

    public int resultSpeed;
    public int resultHP;
    public int resultGunDamage;
    public int resultBigGunDamage;
    public int resultRocketDamage;
    public int resultMissileDamage;

    /// <summary>Arrows: <see cref="leftBtn"/> shows the next model, <see cref="rightBtn"/> the previous one.</summary>
    public Button? leftBtn;
    public Button? rightBtn;

    public Button? buyZSJBySliver;
    public Button? buyZSJByGold;

    /// <summary>Badge of the level the shown helicopter needs.</summary>
    public Image? needLV;

    /// <summary>Cover over a helicopter that is locked or not owned.</summary>
    public GameObject? zhezao;

    /// <summary>Closed lock (level too low) and open lock (for sale).</summary>
    public GameObject? suo;
    public GameObject? suo_kai;

    public Text? costSliverTxt;
    public Text? costGoldTxt;

    /// <summary>Tells the player how to bring a model back while the showcase is empty.</summary>
    public GameObject? emptyShowcaseHint;

    public const string EmptyShowcaseTitle = "NO HELICOPTER ON SHOW";
    public const string EmptyShowcaseHelp = "TAP ONE YOU OWN IN THE HANGAR, OR USE THE ARROWS";

    readonly Routine?[] bars = new Routine?[6];

    public int Last => allZhishengji.Length - 1;

    /// <summary>The pilot level the hangar tests against, from the menu's experience.</summary>
    public int PilotLevel => _mUI != null ? PilotLevels.LevelOf(_mUI.Jingyan.Value) : 0;

    public override void Awake()
    {
        _mUI = GetComponent<MainUIManager>();
        _saveData = _mUI != null && _mUI._saveData != null ? _mUI._saveData : GetComponent<SaveDATA>();
        zhishengjiList = MenuTables.Load(jsonfileName, GameTables.ParseZhishengjiList);
        LoadOwnership();
        RestoreSelection();
        // Also done on the first frame; doing it now keeps a hidden arrow from waking at all.
        UpdateArrows();
    }

    public override void OnEnable() => WirePurchaseButtons();

    public override void Start()
    {
        if (leftBtn != null)
        {
            leftBtn.OnClick.AddListener(LeftBtnClick);
        }
        if (rightBtn != null)
        {
            rightBtn.OnClick.AddListener(RightBtnClick);
        }
        WireDirectPurchase();
        _warehouseMng = GetComponent<WareHouseManager>();
        UpdateArrows();
    }

    public override void Update()
    {
        if (isClick)
        {
            RefreshStats();
        }
        UpdatePurchase();
    }

    void LoadOwnership()
    {
        if (_saveData == null)
        {
            buyZhishengjiInfo = HangarRules.NewOwnershipTable();
            return;
        }
        var save = _saveData;
        if (save.LoadBoolFromDefaultFile(SaveKeys.isFirstLoadJIKU))
        {
            if (!save.HasKeyInDefaultFile(SaveKeys.buyed_zhishengjiInfo))
            {
                var fresh = HangarRules.NewOwnershipTable();
                HangarRules.GrantFree(fresh, zhishengjiList);
                buyZhishengjiInfo = fresh;
                save.Atomically(() =>
                {
                    save.SaveDictionaryToDefaultFile(SaveKeys.buyed_zhishengjiInfo, fresh);
                    save.SaveBoolToDefaultFile(SaveKeys.isFirstLoadJIKU, false);
                });
                return;
            }
            // The flag reads as a first visit but an ownership table is saved: the flag is damaged, the table is kept.
            Log.Warning("hangar: the first-visit flag is unreadable but an ownership table is saved; it is kept");
            save.SaveBoolToDefaultFile(SaveKeys.isFirstLoadJIKU, false);
        }
        var loaded = _saveData.LoadDictionaryFromDefaultFile<string, int>(SaveKeys.buyed_zhishengjiInfo);
        if (loaded == null)
        {
            // The table is gone (a damaged save): nothing counts as owned, and the next purchase saves a whole table.
            Log.Error("取出购买直升机的操作有误");
            buyZhishengjiInfo = HangarRules.NewOwnershipTable();
            HangarRules.GrantFree(buyZhishengjiInfo, zhishengjiList);
            return;
        }
        buyZhishengjiInfo = new Dictionary<string, int>(loaded, StringComparer.Ordinal);
        var completed = HangarRules.Complete(buyZhishengjiInfo);
        // A save from before the starter was recorded as owned has it at 0: bring it up to date once.
        if (HangarRules.GrantFree(buyZhishengjiInfo, zhishengjiList) || completed)
        {
            _saveData.SaveDictionaryToDefaultFile(SaveKeys.buyed_zhishengjiInfo, buyZhishengjiInfo);
        }
    }

    void RestoreSelection()
    {
        var saved = _saveData != null ? _saveData.LoadStringFromDefaultFile(SaveKeys.currentZhiShengJi) : "nil";
        var id = HangarRules.Parse(saved) ?? ZhishengjiArr.H34;
        for (var i = 0; i < allZhishengji.Length; i++)
        {
            SetModelX(allZhishengji[i], i == (int)id ? ShownX : WaitingX);
        }
        index_plane = (int)id;
        currentZhishengji = id;
        currentInfo = GetZhishengjiInfoFromList(HangarRules.NameOf(id));
        gb_current = ModelAt(index_plane);
        UpdateBarScale();
        if (currentInfo != null)
        {
            HandToBattle();
            ShowStatsAtOnce(currentInfo);
        }
        SetZhezao(HangarRules.NameOf(id));
    }

    public ZhishengjiInfo? GetZhishengjiInfoFromList(string name) => GameTables.GetZhishengjiInfoFromList(zhishengjiList, name);

    /// <summary>Whether the shown helicopter may fly a sortie (owned, or free and within the pilot's level).</summary>
    public bool CanFlyShown() => gb_current != null && HangarRules.CanFly(PilotLevel, currentInfo, buyZhishengjiInfo);

    public bool IsOwned(string name) => HangarRules.IsOwned(buyZhishengjiInfo, name);

    string IHangarRoster.CurrentName => HangarRules.NameOf(currentZhishengji);
    ZhishengjiInfo? IHangarRoster.CurrentRecord => currentInfo;
    Dictionary<string, int>? IHangarRoster.OwnershipTable => buyZhishengjiInfo;
    bool IHangarRoster.HasModel => gb_current != null;
    bool IHangarRoster.CardsRefreshing { set => isShuaxinJIKU = value; }

    GameObject? ModelAt(int i) => i >= 0 && i < allZhishengji.Length ? allZhishengji[i] : null;

    static void SetModelX(GameObject? model, float x)
    {
        if (model == null)
        {
            return;
        }
        var p = model.Transform.LocalPosition;
        model.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    void HandToBattle()
    {
        var record = _mUI != null ? _mUI.dataByScene : null;
        if (record == null)
        {
            record = GameObject.FindWithTag(Tags.DataIntent)?.GetComponent<DataByScene>();
            if (_mUI != null)
            {
                _mUI.dataByScene = record;
            }
        }
        if (record != null && currentInfo != null)
        {
            record.zsjInfo = currentInfo;
        }
    }

    // ---- Shown-helicopter state.

    /// <summary>
    /// Makes the helicopter of that name current and shows its lock, cover, badge, prices and buy buttons. An empty
    /// name keeps the selection; an unknown one selects H34.
    /// </summary>
    public void SetZhezao(string? name)
    {
        if (!string.IsNullOrEmpty(name))
        {
            currentZhishengji = HangarRules.Parse(name) ?? ZhishengjiArr.H34;
        }
        currentInfo = GetZhishengjiInfoFromList(HangarRules.NameOf(currentZhishengji));
        ApplyShownState();
    }

    /// <summary>Shows the current helicopter's lock, cover, badge, prices and buy buttons again (after a level change
    /// or a purchase).</summary>
    public void RefreshShown()
    {
        UpdateBarScale();
        ApplyShownState();
    }

    /// <summary>
    /// Each stat bar's full length: the best value among the helicopters the pilot can fly now or at the next level,
    /// so the bars compare the choices within reach (a stronger one beyond them fills its bar).
    /// </summary>
    void UpdateBarScale()
    {
        var horizon = PilotLevel + 1;
        int speed = 1, hp = 1, gun = 1, big = 1, rocket = 1, missile = 1;
        foreach (var r in zhishengjiList)
        {
            if (r == null || HangarRules.RequiredLevel(r) > horizon)
            {
                continue;
            }
            speed = Math.Max(speed, r.speed);
            hp = Math.Max(hp, r.hp);
            gun = Math.Max(gun, r.gunDamage);
            big = Math.Max(big, r.bigGunDamage);
            rocket = Math.Max(rocket, r.rocketDamage);
            missile = Math.Max(missile, r.missileDamage);
        }
        SetMax(speedSlider, speed);
        SetMax(hpSlider, hp);
        SetMax(gunDamageSlider, gun);
        SetMax(bigGunDamageSlider, big);
        SetMax(rocketDamageSlider, rocket);
        SetMax(missileDamageSlider, missile);
    }

    static void SetMax(Slider? slider, int best)
    {
        if (slider != null)
        {
            slider.MaxValue = best * 1.1f;
        }
    }

    void ApplyShownState()
    {
        var info = currentInfo;
        Ui.SetText(costGoldTxt, info != null ? info.goldmoney.ToString(CultureInfo.InvariantCulture) : "");
        Ui.SetText(costSliverTxt, info != null ? info.money.ToString(CultureInfo.InvariantCulture) : "");
        var required = HangarRules.RequiredLevel(info);
        var state = HangarRules.StateOf(PilotLevel, info, buyZhishengjiInfo);
        var badge = _mUI != null && required < _mUI.dengjiSprites.Length ? _mUI.dengjiSprites[Math.Max(required, 0)] : null;
        if (needLV != null && badge != null)
        {
            needLV.Sprite = badge;
        }
        Ui.Show(zhezao, state != ShownState.Owned);
        Ui.Show(needLV, state != ShownState.Owned);
        Ui.Show(suo, state == ShownState.LevelLocked);
        Ui.Show(suo_kai, state == ShownState.ForSale);
        Ui.Show(buyZSJBySliver, state == ShownState.ForSale);
        Ui.Show(buyZSJByGold, state == ShownState.ForSale);
    }

    /// <summary>No model on show (an unbought dialog took it away): the showcase shows nothing to buy or fly.</summary>
    void ShowNothingOnShow()
    {
        Ui.SetText(infoName, "");
        Ui.Show(zhezao, false);
        Ui.Show(needLV, false);
        Ui.Show(suo, false);
        Ui.Show(suo_kai, false);
        Ui.Show(buyZSJBySliver, false);
        Ui.Show(buyZSJByGold, false);
        Ui.Show(emptyShowcaseHint, true);
        foreach (var arrow in new[] { leftBtn, rightBtn })
        {
            if (arrow != null && arrow.GameObject.ActiveSelf)
            {
                Motion.Pulse(arrow.GameObject, 1.2f, 0.4f, 6, () => arrow.Transform.LocalScale = Vector3.One);
            }
        }
    }

    // ---- Arrows and selection.

    public void LeftBtnClick()
    {
        MenuSound.Play(_mUI != null ? _mUI._audioManager : null, MenuSfx.BtnClose);
        Ui.Show(rightBtn, true);
        if (index_plane >= Last)
        {
            return;
        }
        ShowModel(index_plane + 1);
    }

    public void RightBtnClick()
    {
        MenuSound.Play(_mUI != null ? _mUI._audioManager : null, MenuSfx.BtnClose);
        Ui.Show(leftBtn, true);
        if (index_plane <= 0)
        {
            return;
        }
        ShowModel(index_plane - 1);
    }

    /// <summary>A hangar card chose this helicopter: it becomes the shown one, as if the arrows had reached it.</summary>
    public void SelectFromCard(ZhishengjiArr id)
    {
        if ((int)id == index_plane && gb_current != null)
        {
            SetZhezao(HangarRules.NameOf(id));
            isClick = true;
            return;
        }
        ShowModel((int)id);
    }

    /// <summary>
    /// Slides the shown model out and model <paramref name="index"/> in, and makes it current. Works with no model on
    /// show too (after an unbought purchase dialog hid it): the hidden one is brought back to its waiting place.
    /// </summary>
    void ShowModel(int index)
    {
        var next = ModelAt(index);
        per_Plane = gb_current;
        var hidden = ModelAt(index_plane);
        if (gb_current == null && hidden != null && !hidden.ActiveSelf && hidden != next)
        {
            SetModelX(hidden, WaitingX);
            hidden.SetActive(true);
        }
        index_plane = Math.Clamp(index, 0, Last);
        gb_current = next;
        UpdateArrows();
        if (per_Plane != null && per_Plane != gb_current)
        {
            Motion.MoveLocalX(per_Plane, WaitingX, 0.5f, Ease.OutQuart);
        }
        if (gb_current != null)
        {
            Ui.Show(emptyShowcaseHint, false);
            if (!gb_current.ActiveSelf)
            {
                gb_current.SetActive(true);
            }
            Motion.MoveLocalX(gb_current, ShownX, 0.5f, Ease.OutQuart);
            SetZhezao(gb_current.Name);
        }
        else
        {
            SetZhezao(HangarRules.NameOf((ZhishengjiArr)index_plane));
        }
        isClick = true;
    }

    void UpdateArrows()
    {
        Ui.Show(leftBtn, index_plane < Last);
        Ui.Show(rightBtn, index_plane > 0);
    }

    // ---- Stats panel.

    void RefreshStats()
    {
        isClick = false;
        var info = currentInfo;
        if (info == null)
        {
            return;
        }
        Ui.SetText(infoName, info.name ?? "");
        HandToBattle();
        AnimateBar(0, speedSlider, speedText, info.speed, change_speedA, v => resultSpeed = v);
        AnimateBar(1, hpSlider, hpText, info.hp, change_speed, v => resultHP = v);
        AnimateBar(2, gunDamageSlider, gunDamageText, info.gunDamage, change_speedA, v => resultGunDamage = v);
        AnimateBar(3, bigGunDamageSlider, bigGunDamageText, info.bigGunDamage, change_speedA, v => resultBigGunDamage = v);
        AnimateBar(4, rocketDamageSlider, rocketDamageText, info.rocketDamage, change_speed, v => resultRocketDamage = v);
        AnimateBar(5, missileDamageSlider, missileDamageText, info.missileDamage, change_speed, v => resultMissileDamage = v);
        Ui.SetText(rocketCount, info.rocketCount.ToString(CultureInfo.InvariantCulture));
        Ui.SetText(missileCount, info.missileCount.ToString(CultureInfo.InvariantCulture));
        SetADDTxt(info);
    }

    void ShowStatsAtOnce(ZhishengjiInfo info)
    {
        Ui.SetText(infoName, info.name ?? "");
        ShowBar(speedSlider, speedText, resultSpeed = info.speed);
        ShowBar(hpSlider, hpText, resultHP = info.hp);
        ShowBar(gunDamageSlider, gunDamageText, resultGunDamage = info.gunDamage);
        ShowBar(bigGunDamageSlider, bigGunDamageText, resultBigGunDamage = info.bigGunDamage);
        ShowBar(rocketDamageSlider, rocketDamageText, resultRocketDamage = info.rocketDamage);
        ShowBar(missileDamageSlider, missileDamageText, resultMissileDamage = info.missileDamage);
        Ui.SetText(rocketCount, info.rocketCount.ToString(CultureInfo.InvariantCulture));
        Ui.SetText(missileCount, info.missileCount.ToString(CultureInfo.InvariantCulture));
    }

    static void ShowBar(Slider? slider, Text? text, int value)
    {
        Ui.SetText(text, value.ToString(CultureInfo.InvariantCulture));
        if (slider != null)
        {
            slider.Value = value;
        }
    }

    void AnimateBar(int slot, Slider? slider, Text? text, int target, int steps, Action<int> shown)
    {
        bars[slot]?.Stop();
        var from = WalletRules.ParseDisplay(text != null ? text.Value : null) ?? 0;
        bars[slot] = StartRoutine(Bar(slider, text, from, target, steps, shown));
    }

    static IEnumerator Bar(Slider? slider, Text? text, int from, int to, int steps, Action<int> shown)
    {
        var values = HangarRules.BarSteps(from, to, steps);
        var wait = 0.5f / Math.Max(steps, 1);
        for (var i = 0; i < values.Length - 1; i++)
        {
            shown(values[i]);
            ShowBar(slider, text, values[i]);
            yield return new WaitForSeconds(wait);
        }
        shown(to);
        ShowBar(slider, text, to);
    }

    /// <summary>Writes the bonus that each equipped warehouse item adds to this helicopter's stats.</summary>
    public void SetADDTxt(ZhishengjiInfo info)
    {
        var wh = _warehouseMng != null ? _warehouseMng : GetComponent<WareHouseManager>();
        if (wh == null)
        {
            return;
        }
        foreach (var (type, grade) in wh.usedGoodsList)
        {
            var (slot, text) = WareHouseManager.BonusFor(type, grade, info);
            if (slot >= 0)
            {
                wh.SetSlotText(slot, text);
            }
        }
    }
}

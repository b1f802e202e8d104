/*
 * Sells the helicopter on show for silver or gold and runs the dialog, warning and timers around
 * the sale. The dialog buttons arrive through BuyOnClick and the showcase buttons through
 * BuyBySliver and BuyByGold; both paths end in BuyZhishengji, which checks lock, ownership, record
 * and balance before it changes anything. UpdatePurchase, called from Update, opens a requested
 * dialog and ends the warning and the lock. The selection (currentZhishengji, currentInfo,
 * gb_current) and the ownership table are shared with the rest of the class, so a sale or a close
 * has to leave them fit for the arrows and cards.
 */
using System.Globalization;
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

public sealed partial class ZhishengjiInfoManager
{
    public GameObject? buyPage;
    public GameObject? before_canBuyBY_silverAndGold;
    public GameObject? before_canBuyBY_onlyGold;
    /// <summary>
    /// Indexed by the helicopter's enum value, so the sprites must be in roster order.
    /// </summary>
    public Sprite?[] buyZhishengjiSprites = new Sprite?[HangarRules.Count];
    public Image? buyZhishengjiImage;
    public Text? buyZhishengjiName;
    public Text? needSilverMoneyTXT;
    public Text? needGoldMoneyTXT;
    public Text? OnlyGoldMoneyTXT;

    /// <summary>The dialog's purchase buttons: silver, gold, gold only.</summary>
    public List<Button?> allBuyButton = [];
    /// <summary>
    /// The dialog button disabled by the latest accepted attempt, kept so that UpdatePurchase can
    /// enable it again when the lock ends; null when the index had no button.
    /// </summary>
    public Button? currentBuyBtn;

    /// <summary>The 2-second purchase lock and its timer.</summary>
    public bool isPauseButtonClick;
    public float tem_btn;

    public Button? closeBuy;
    public GameObject? buySucceedInfo;
    public Text? buysucceedZhishengjiName;

    /// <summary>Request: open the purchase dialog on the next frame.</summary>
    public bool isCreateBuyPage;

    /// <summary>The coin-shortage warning is showing, and its timer.</summary>
    public bool isEnoughSilverCoin;
    public float tem_tt;
    public GameObject? noEngoughCoinWarnning;
    public Text? noEngoughCoinWarnningTXT;

    public const float PurchaseLockSeconds = 2f;
    public const float WarningSeconds = 2.5f;
    public const string NoSilverText = "        YOU DON'T HAVE  ENOUGH SILVER COIN";
    public const string NoGoldText = "        YOU DON'T HAVE  ENOUGH GOLD COIN";

    /// <summary>
    /// Two flags because the two groups are wired at different times: the dialog's buttons from
    /// OnEnable, the rest from Start.
    /// </summary>
    bool purchaseWired;
    bool directWired;

    /// <summary>What the last purchase attempt came to (for the dialog and for tests).</summary>
    public PurchaseResult LastPurchase { get; private set; }

    /// <summary>
    /// OnEnable can run more than once, and a second listener would call BuyZhishengji twice per
    /// click: the second call would meet the lock and overwrite LastPurchase with Locked.
    /// </summary>
    void WirePurchaseButtons()
    {
        if (purchaseWired)
        {
            return;
        }
        purchaseWired = true;
        foreach (var b in allBuyButton)
        {
            if (b != null)
            {
                b.OnClick.AddListener(BuyOnClick);
            }
        }
    }

    void WireDirectPurchase()
    {
        if (directWired)
        {
            return;
        }
        directWired = true;
        if (closeBuy != null)
        {
            closeBuy.OnClick.AddListener(CloseBuyPage);
        }
        if (buyZSJBySliver != null)
        {
            buyZSJBySliver.OnClick.AddListener(BuyBySliver);
        }
        if (buyZSJByGold != null)
        {
            buyZSJByGold.OnClick.AddListener(BuyByGold);
        }
    }

    /// <summary>
    /// Both timers add up frame time and end on the first frame past their limit, so each lasts
    /// slightly longer than its constant. They run independently: the lock (2 s) is over before a
    /// warning raised by the same attempt (2.5 s).
    /// </summary>
    void UpdatePurchase()
    {
        if (isCreateBuyPage)
        {
            OpenBuyPage();
        }
        if (isEnoughSilverCoin)
        {
            tem_tt += Time.DeltaTime;
            if (tem_tt > WarningSeconds)
            {
                if (noEngoughCoinWarnning != null)
                {
                    noEngoughCoinWarnning.Transform.LocalScale = Vector3.Zero;
                    noEngoughCoinWarnning.SetActive(false);
                }
                isEnoughSilverCoin = false;
                tem_tt = 0;
            }
        }
        if (isPauseButtonClick)
        {
            tem_btn += Time.DeltaTime;
            if (tem_btn > PurchaseLockSeconds)
            {
                isPauseButtonClick = false;
                tem_btn = 0;
                if (currentBuyBtn != null)
                {
                    currentBuyBtn.Interactable = true;
                }
            }
        }
    }

    /// <summary>
    /// Fills the dialog from the current record and then shows it. The request flag is cleared
    /// first, so one request opens the dialog once.
    /// </summary>
    void OpenBuyPage()
    {
        isCreateBuyPage = false;
        Ui.Show(_mUI != null ? _mUI.BG_panel : null, true);
        var info = currentInfo;
        if (info == null)
        {
            return;
        }
        Ui.Show(buySucceedInfo, false);
        var i = (int)currentZhishengji;
        // With no sprite for this helicopter the image keeps the one it had.
        if (buyZhishengjiImage != null && i < buyZhishengjiSprites.Length && buyZhishengjiSprites[i] != null)
        {
            buyZhishengjiImage.Sprite = buyZhishengjiSprites[i];
        }
        Ui.SetText(buyZhishengjiName, HangarRules.NameOf(currentZhishengji));
        var level = _mUI != null ? _mUI.LevelIndex : 0;
        // Below the required level only gold is accepted: at level 3 a helicopter that needs 5
        // shows the gold-only group, while at level 5 both prices are offered.
        var goldOnly = level < HangarRules.RequiredLevel(info);
        Ui.Show(before_canBuyBY_silverAndGold, !goldOnly);
        Ui.Show(before_canBuyBY_onlyGold, goldOnly);
        if (goldOnly)
        {
            Ui.SetText(OnlyGoldMoneyTXT, info.goldmoney.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            Ui.SetText(needSilverMoneyTXT, info.money.ToString(CultureInfo.InvariantCulture));
            Ui.SetText(needGoldMoneyTXT, info.goldmoney.ToString(CultureInfo.InvariantCulture));
        }
        if (buyPage != null)
        {
            buyPage.SetActive(true);
            Motion.ShakeScale(buyPage, 0.5f);
        }
    }

    public void BuyBySliver() => BuyZhishengji(true, 0);

    public void BuyByGold() => BuyZhishengji(false, 1);

    /// <summary>The dialog's buttons, told apart by the name of the selected object.</summary>
    public void BuyOnClick()
    {
        // Every dialog button shares this listener, so the object names here must match those in
        // the scene; another name, or no selection, buys nothing and leaves LastPurchase as it
        // was.
        var selected = EventSystem.Current.CurrentSelectedGameObject;
        switch (selected != null ? selected.Name : null)
        {
            case "btnBuyzhishengjiBySliver":
                BuyZhishengji(true, 0);
                break;
            case "btnBuyzhishengjiByGold":
                BuyZhishengji(false, 1);
                break;
            case "btnBuyzhishengjiByGoldOnly":
                BuyZhishengji(false, 2);
                break;
        }
    }

    /// <summary>
    /// Buys the current helicopter for silver or gold. The price is the current record's, the balance the wallet's
    /// final value. A helicopter already owned is never paid for again. Attempts within 2 s of the last are ignored.
    /// </summary>
    public void BuyZhishengji(bool isSliverCoinToBuy, int index)
    {
        if (isPauseButtonClick)
        {
            LastPurchase = PurchaseResult.Locked;
            return;
        }
        // The lock starts before the checks, so a refused attempt holds the buttons for 2 s too. A
        // click during the lock returns above and does not restart the timer.
        isPauseButtonClick = true;
        tem_btn = 0;
        var audio = _mUI != null ? _mUI._audioManager : null;
        MenuSound.Play(audio, MenuSfx.BtnClose);
        // The index is the button's place in allBuyButton. The showcase buttons pass 0 or 1, so
        // they disable the matching dialog button, not themselves.
        currentBuyBtn = index >= 0 && index < allBuyButton.Count ? allBuyButton[index] : null;
        if (currentBuyBtn != null)
        {
            currentBuyBtn.Interactable = false;
        }
        var info = currentInfo;
        var name = HangarRules.NameOf(currentZhishengji);
        if (_mUI == null || info == null || buyZhishengjiInfo == null)
        {
            LastPurchase = PurchaseResult.Unavailable;
            return;
        }
        if (IsOwned(name))
        {
            LastPurchase = PurchaseResult.AlreadyOwned;
            return;
        }
        if (!string.Equals(info.name, name, StringComparison.Ordinal))
        {
            // The price must be the helicopter's own: never sell one at another's record.
            LastPurchase = PurchaseResult.Unavailable;
            return;
        }
        var wallet = isSliverCoinToBuy ? _mUI.Silver : _mUI.Gold;
        var balance = wallet.Value;
        var price = isSliverCoinToBuy ? info.money : index is 1 or 2 ? info.goldmoney : 0;
        if (balance < price)
        {
            // Set for a gold shortage as well. Restarting the timer gives a warning that is still
            // up its full time again.
            isEnoughSilverCoin = true;
            tem_tt = 0;
            MenuSound.Play(audio, MenuSfx.Warning);
            if (noEngoughCoinWarnning != null)
            {
                Ui.SetText(noEngoughCoinWarnningTXT, isSliverCoinToBuy ? NoSilverText : NoGoldText);
                noEngoughCoinWarnning.Transform.LocalScale = Vector3.One;
                noEngoughCoinWarnning.SetActive(true);
                // The bounce ends at 1.2, and the callback then brings the warning back to normal
                // size.
                Motion.ScaleTo(noEngoughCoinWarnning, 1.2f, 0.3f, Ease.OutBounce, () => noEngoughCoinWarnning.Transform.LocalScale = Vector3.One);
            }
            LastPurchase = PurchaseResult.TooFewCoins;
            return;
        }
        // Ownership and balance change in memory first because the save below reads both from
        // there. A balance equal to the price is enough: 500 coins at a price of 500 leaves 0.
        buyZhishengjiInfo[name] = 1;
        wallet.Set(balance - price);
        // The helicopter and its price are one change on disk: never owned for free, never paid for and not owned.
        _mUI.SaveAtomically(() =>
        {
            _saveData?.SaveDictionaryToDefaultFile(SaveKeys.buyed_zhishengjiInfo, buyZhishengjiInfo);
            _saveData?.SaveIntToDefaultFile(SaveKeys.silverCoin, _mUI.Silver.Value);
            _saveData?.SaveIntToDefaultFile(SaveKeys.goldCoin, _mUI.Gold.Value);
        });
        ApplyShownState();
        RefreshCards();
        if (buySucceedInfo != null)
        {
            buySucceedInfo.SetActive(true);
            Ui.SetText(buysucceedZhishengjiName, name);
            if (buysucceedZhishengjiName != null)
            {
                Motion.PulseForever(buysucceedZhishengjiName.GameObject, 0.6f, 1f);
            }
        }
        MenuSound.Play(audio, MenuSfx.BigPrize);
        // A purchase from the showcase can happen with the dialog closed, and then there is
        // nothing to shake.
        if (buyPage != null && buyPage.ActiveSelf)
        {
            Motion.ShakeScale(buyPage, 1f, () => buyPage.Transform.LocalScale = Vector3.One);
        }
        LastPurchase = PurchaseResult.Bought;
    }

    /// <summary>Closes the dialog. Closing without buying drops the selection back to H34 and takes the model off show,
    /// so an unbought helicopter cannot fly; the arrows and cards bring a model back.</summary>
    public void CloseBuyPage()
    {
        MenuSound.Play(_mUI != null ? _mUI._audioManager : null, MenuSfx.BtnClose);
        Ui.Show(buySucceedInfo, false);
        Ui.Show(before_canBuyBY_silverAndGold, false);
        Ui.Show(before_canBuyBY_onlyGold, false);
        // An empty showcase has already been reset, so closing again changes nothing.
        if (!IsOwned(HangarRules.NameOf(currentZhishengji)) && gb_current != null)
        {
            currentZhishengji = ZhishengjiArr.H34;
            currentInfo = GetZhishengjiInfoFromList(HangarRules.NameOf(currentZhishengji));
            gb_current.SetActive(false);
            // A null gb_current makes CanFlyShown false. index_plane is left alone so ShowModel
            // can find the hidden model and put it back in its waiting place: after closing on
            // KA50 (7) the selection is H34, but the left arrow still goes on to 8.
            gb_current = null;
            ShowNothingOnShow();
        }
        Ui.Show(buyPage, false);
        Ui.Show(_mUI != null ? _mUI.BG_panel : null, false);
    }

    void RefreshCards()
    {
        foreach (var card in ZhishengjiItemClick.All)
        {
            card.Refresh();
        }
    }
}

/// <summary>How a helicopter purchase attempt ended.</summary>
public enum PurchaseResult
{
    /// <summary>
    /// The value before the first attempt.
    /// </summary>
    None,
    Bought,
    TooFewCoins,
    /// <summary>
    /// No coins are taken, but the 2-second lock still runs.
    /// </summary>
    AlreadyOwned,
    Locked,
    /// <summary>
    /// The menu, the record or the ownership table is missing, or the record belongs to another
    /// helicopter.
    /// </summary>
    Unavailable,
}

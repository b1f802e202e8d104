using System.Collections;
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// One entry of the store list, named "storeItem" followed by its number. Its buy button pays the price in gold once;
/// the item then shows the sold stamp for good and a warehouse entry appears. Short of gold, a blinking "no enough
/// coin" toast shows and the button stays locked until it has blinked.
/// </summary>
public sealed class StoreScrollViewItem : Component
{
    public const string NoEnoughCoin = "no enough coin";

    public Image? imageTitle;
    public Text? increasedTxt;
    public Text? costTxt;
    public Button? buy;
    public GameObject? sold;
    public GameObject? zhezao;
    public Text? goldCoinTxt;

    /// <summary>The toast on show, while it blinks.</summary>
    public GameObject? toast;

    MainUIManager? mUI;
    WareHouseManager? warehouse;

    public override void Start()
    {
        var main = GameObject.FindWithTag(Tags.MainCamera);
        mUI = main?.GetComponent<MainUIManager>();
        warehouse = main?.GetComponent<WareHouseManager>();
        goldCoinTxt ??= GameObject.FindWithTag(Tags.GoldCoinTxt)?.GetComponent<Text>();
        if (buy != null)
        {
            buy.OnClick.AddListener(Buy);
        }
        var record = mUI?.storeItemList?.Find(r => r.name == GameObject.Name);
        if (record != null && record.isBuyFlag == 1)
        {
            ShowSold(shake: false);
        }
    }

    /// <summary>The price in gold, from the price text (0 when it does not parse).</summary>
    public int Price => WalletRules.ParseDisplay(costTxt != null ? costTxt.Value : null) ?? 0;

    public void Buy()
    {
        if (mUI == null)
        {
            return;
        }
        var bonus = increasedTxt != null ? increasedTxt.Value : "";
        switch (mUI.BuyStoreItem(GameObject.Name, Price, bonus))
        {
            case MainUIManager.StorePurchase.NotEnoughGold:
                NotEnoughGold();
                return;
            case MainUIManager.StorePurchase.NoRecord:
                mUI.isPlayWarningSound = true;
                return;
        }
        ShowSold(shake: true);
        if (warehouse != null)
        {
            warehouse.AddEntry(GameObject.Name, imageTitle, bonus);
        }
    }

    void ShowSold(bool shake)
    {
        Ui.Show(buy, false);
        Ui.Show(zhezao, true);
        if (sold != null)
        {
            sold.SetActive(true);
            if (shake)
            {
                Motion.ShakeScale(sold, 0.5f);
            }
        }
    }

    void NotEnoughGold()
    {
        if (buy != null)
        {
            buy.Interactable = false;
        }
        mUI!.isPlayWarningSound = true;
        if (toast != null)
        {
            Destroy(toast);
        }
        toast = new GameObject("toast") { Layer = Layers.UI };
        toast.Transform.SetParent(Transform, false);
        var rt = toast.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(400, 200);
        rt.AnchoredPosition = new Vector2(-38, -176);
        var t = toast.AddComponent<Text>();
        t.Value = NoEnoughCoin;
        t.Font = increasedTxt != null ? increasedTxt.Font : UiFont.Bold;
        t.FontSize = 50;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = new Color(1, 0, 0, 0);
        t.RaycastTarget = false;
        t.DOFade(1f, 0.3f).SetLoops(6, LoopType.Restart).OnComplete(() => StartRoutine(EndToast(toast)));
    }

    IEnumerator EndToast(GameObject shown)
    {
        yield return new WaitForSeconds(0.5f);
        Destroy(shown);
        if (toast == shown)
        {
            toast = null;
        }
        if (buy != null)
        {
            buy.Interactable = true;
        }
    }
}

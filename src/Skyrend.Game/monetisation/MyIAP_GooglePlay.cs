using System.Collections;
using System.Globalization;
using Skyrend.Runtime;
using Skyrend.Runtime.Services;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;
using Utils;

namespace Vardo.Skyrend;

/// <summary>
/// The gold-pack purchases of the buy-gold page: registers the six packs with the purchase service, turns a press on
/// a pack's buy button into a purchase, and grants a confirmed purchase: the coins and the transaction are saved
/// first, and only then is the purchase answered complete, so a crash or a failed save never loses paid coins (the
/// store delivers it again) and a transaction delivered twice is granted once. Then the coin effect, the
/// celebration panel and a 5-second count of the gold display.
/// </summary>
public sealed class MyIAP_GooglePlay : Component, IStoreListener
{
    public const string buy500coinNomal = "com.tarnwick.skyrend_dollar_0.99";
    public const string buy1100coinNomal = "com.tarnwick.skyrend_dollar_4.99";
    public const string buy2400coinNomal = "com.tarnwick.skyrend_dollar_9.99";
    public const string buy5000coinNomal = "com.tarnwick.skyrend_dollar_19.99";
    public const string buy11000coinNomal = "com.tarnwick.skyrend_dollar_49.99";
    public const string buy15000coinNomal = "com.tarnwick.skyrend_dollar_99.99";
    public const string buy500coinPro = "com.tarnwick.skyrend_pro_dollar_0.99";
    public const string buy1100coinPro = "com.tarnwick.skyrend_pro_dollar_4.99";
    public const string buy2400coinPro = "com.tarnwick.skyrend_pro_dollar_9.99";
    public const string buy5000coinPro = "com.tarnwick.skyrend_pro_dollar_19.99";
    public const string buy11000coinPro = "com.tarnwick.skyrend_pro_dollar_49.99";
    public const string buy15000coinPro = "com.tarnwick.skyrend_pro_dollar_99.99";

    /// <summary>Seconds the celebration and the not-possible dialog stay up.</summary>
    public const float CelebrationTime = 6f;
    public const float FailedDialogTime = 3f;

    public IStoreController? m_StoreController;
    public IExtensionProvider? m_StoreExtensionProvider;
    public IDeferredPurchaseExtensions? m_AppleExtensions;

    public string buy500coin = "";
    public string buy1100coin = "";
    public string buy2400coin = "";
    public string buy5000coin = "";
    public string buy11000coin = "";
    public string buy15000coin = "";

    public List<Button?> allBuyBtn = [];
    public GameObject? goldEffect;
    public bool isGoldEffectActive;
    public float t_tem;
    public GameObject? bgPanel_;
    public GameObject? wonderfulPanel;
    public Text? wonderfulTxt;
    public GameObject? noSucceedDialog;
    public bool isPurchaseFailed;
    public float tem_tt;
    public Text? goldTxtInMainUI;
    public MainUIManager? m_ui;
    public AudioManager? _audioMnger;
    public SaveDATA? _saveData;
    public DataByScene? dataByScene;
    public long _resultGoldCoin;
    public int _speed = 50;

    /// <summary>Transactions granted in this run whose save failed: in the store's memory, not yet on disk.</summary>
    static readonly HashSet<string> Unsaved = new(StringComparer.Ordinal);

    bool wired;
    Routine? counting;

    /// <summary>The store's answer to the last delivered purchase (for the log and the tests).</summary>
    public PurchaseProcessingResult? LastAnswer { get; private set; }

    public override void Awake()
    {
        var builder = new ConfigurationBuilder();
        if (dataByScene == null)
        {
            dataByScene = DataByScene.Find();
        }
        var pro = dataByScene != null && dataByScene.isPro;
        buy500coin = pro ? buy500coinPro : buy500coinNomal;
        buy1100coin = pro ? buy1100coinPro : buy1100coinNomal;
        buy2400coin = pro ? buy2400coinPro : buy2400coinNomal;
        buy5000coin = pro ? buy5000coinPro : buy5000coinNomal;
        buy11000coin = pro ? buy11000coinPro : buy11000coinNomal;
        buy15000coin = pro ? buy15000coinPro : buy15000coinNomal;
        foreach (var id in EditionIds())
        {
            builder.AddProduct(id, ProductType.Consumable, new Dictionary<string, string[]> { [id] = [GoldPacks.StoreName] });
        }
        if (Purchasing.Service is { } service)
        {
            service.Initialize(this, builder);
        }
        else
        {
            OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
        }
    }

    /// <summary>The six product fields in the order of the pack table.</summary>
    string[] EditionIds() => [buy500coin, buy1100coin, buy2400coin, buy5000coin, buy11000coin, buy15000coin];

    public override void OnEnable()
    {
        if (wired)
        {
            return;
        }
        wired = true;
        foreach (var b in allBuyBtn)
        {
            if (b != null)
            {
                b.OnClick.AddListener(BuyOnClick);
            }
        }
    }

    public override void Start()
    {
        FindMenu();
        _audioMnger = MenuSound.Find();
    }

    void FindMenu()
    {
        m_ui = GameObject.FindWithTag(Tags.MainCamera)?.GetComponent<MainUIManager>();
        if (m_ui != null)
        {
            _saveData = m_ui._saveData ?? m_ui.GetComponent<SaveDATA>();
        }
    }

    public bool IsInitialized() => m_StoreController != null && m_StoreExtensionProvider != null;

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        Log.Info("OnInitialized: Begin");
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
        m_AppleExtensions = extensions.GetExtension<IDeferredPurchaseExtensions>();
        m_AppleExtensions?.RegisterPurchaseDeferredListener(p => Log.Info("Purchase deferred: " + p.Definition.Id));
        Log.Info("OnInitialized: Pass");
    }

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        Log.Info("Billing failed to initialize!");
        switch (reason)
        {
            case InitializationFailureReason.PurchasingUnavailable:
                Log.Info("Billing disabled!");
                break;
            case InitializationFailureReason.NoProductsAvailable:
                Log.Info("No products available for purchase!");
                break;
            case InitializationFailureReason.AppNotKnown:
                Log.Info("Is your App correctly uploaded on the relevant publisher console?");
                break;
        }
    }

    /// <summary>Click handler of every buy button: buys the pack named by the pressed button.</summary>
    public void BuyOnClick()
    {
        MenuSound.Play(_audioMnger, MenuSfx.BtnClick);
        if (!IsInitialized())
        {
            Log.Info("Purchasing is not initialized");
            MenuSound.Play(_audioMnger, MenuSfx.Warning);
            Ui.Show(noSucceedDialog, true);
            isPurchaseFailed = true;
            return;
        }
        var pressed = EventSystem.Current.CurrentSelectedGameObject;
        if (pressed == null)
        {
            return;
        }
        var id = IdForButton(pressed.Name);
        if (id != null)
        {
            BuyGoldCoinByDollar(id);
        }
    }

    /// <summary>The edition's product identifier of a buy button's name; null for a name outside the pack table.</summary>
    public string? IdForButton(string name) => name switch
    {
        "buy500coin" => buy500coin,
        "buy1100coin" => buy1100coin,
        "buy2400coin" => buy2400coin,
        "buy5000coin" => buy5000coin,
        "buy11000coin" => buy11000coin,
        "buy15000coin" => buy15000coin,
        _ => null,
    };

    public void BuyGoldCoinByDollar(string productID)
    {
        var product = m_StoreController?.WithId(productID);
        if (product == null)
        {
            Log.Info("No product has id " + productID);
            return;
        }
        if (product.AvailableToPurchase)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Purchasing product asychronously: '{0}'", product.Definition.Id));
            m_StoreController!.InitiatePurchase(product);
        }
    }

    public PurchaseProcessingResult ProcessPurchase(Product purchased)
    {
        var id = purchased.Definition.Id;
        Log.Info("Purchase OK: " + id);
        if (m_ui == null)
        {
            FindMenu();
        }
        var ids = EditionIds();
        var index = Array.IndexOf(ids, id);
        if (index < 0)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: FAIL. Unrecognized product: '{0}'", id));
            return Answer(PurchaseProcessingResult.Complete);
        }
        if (purchased.TransactionId is { } tx && GrantedTransactions() is var granted && granted.ContainsKey(tx))
        {
            Log.Info($"ProcessPurchase: transaction {tx} was granted before; not again");
            // Granted in this run but not yet on disk: complete it only once a write gets it there.
            if (Unsaved.Contains(tx))
            {
                if (!Store().SaveMap(SaveKeys.grantedTransactions, granted))
                {
                    return Answer(PurchaseProcessingResult.Pending);
                }
                Unsaved.Remove(tx);
            }
            return Answer(PurchaseProcessingResult.Complete);
        }
        var pack = GoldPacks.All[index];
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: PASS. Product: '{0}'", id));
        Log.Info(pack.SuccessLog);
        return Answer(Succeedful(pack.Coins, purchased.TransactionId) ? PurchaseProcessingResult.Complete : PurchaseProcessingResult.Pending);
    }

    PurchaseProcessingResult Answer(PurchaseProcessingResult r)
    {
        LastAnswer = r;
        return r;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        Log.Info($"Purchase failed: {product.Definition.Id}, {reason}");
        if (m_StoreExtensionProvider?.GetExtension<ITransactionHistoryExtensions>() is { } history)
        {
            Log.Info("Store specific error code: " + history.LastStoreSpecificPurchaseErrorCode);
            if (history.LastPurchaseFailureDescription is { } description)
            {
                Log.Info("Purchase failure description message: " + description);
            }
        }
    }

    static SaveFileStore Store() => SaveFileStore.For(SaveDATA.DefaultFilePath, AESFile.passWord);

    static Dictionary<string, int> GrantedTransactions() =>
        Store().LoadMap<string, int>(SaveKeys.grantedTransactions) ?? new Dictionary<string, int>(StringComparer.Ordinal);

    /// <summary>
    /// Grants a pack: saves the gold (the wallet's value plus the pack) together with the transaction, then celebrates
    /// and counts the display up. False when the save failed: the grant then stands in this run (the save store keeps
    /// both values for its next write, and the wallet holds the coins), and the purchase stays pending with the store
    /// until a write gets it to disk.
    /// </summary>
    public bool Succeedful(int addCoin, string? transactionId = null)
    {
        if (_saveData == null)
        {
            FindMenu();
        }
        var before = m_ui != null ? m_ui.Gold.Value : ParseGold(goldTxtInMainUI);
        var after = WalletRules.SaturatingAdd((int)Math.Clamp(before, int.MinValue, int.MaxValue), addCoin);
        var saved = SaveGrant(after, transactionId, addCoin);
        if (!saved)
        {
            Log.Error($"purchase of {addCoin} gold not saved; left pending for the store to deliver again");
            if (transactionId != null)
            {
                Unsaved.Add(transactionId);
            }
        }
        MenuSound.Play(_audioMnger, MenuSfx.BuyGoldCoin);
        Ui.Show(goldEffect, true);
        isGoldEffectActive = true;
        t_tem = 0f;
        if (bgPanel_ != null && !bgPanel_.ActiveSelf)
        {
            bgPanel_.SetActive(true);
        }
        if (wonderfulPanel != null)
        {
            wonderfulPanel.SetActive(true);
            wonderfulPanel.Transform.LocalScale = System.Numerics.Vector3.One;
            var rt = wonderfulPanel.GetComponent<RectTransform>();
            if (rt != null)
            {
                rt.DOKill();
                rt.DOShakeScale(1f, 1f, 10, 90f, true);
            }
        }
        if (wonderfulTxt != null)
        {
            wonderfulTxt.Value = addCoin.ToString(CultureInfo.InvariantCulture);
        }
        var shown = m_ui != null ? m_ui.Gold.Shown : ParseGold(goldTxtInMainUI);
        if (m_ui != null)
        {
            m_ui.Gold.SetBehindDisplay(after);
        }
        // From what the display shows to the wallet's value: a count still running from an earlier pack ends right too.
        _BuyGoldCoinSucceed(shown, after - shown);
        return saved;
    }

    /// <summary>
    /// The one place a grant is written: the new gold and the granted transaction, in one atomic write, so a crash
    /// leaves both or neither: the coins are never lost nor, on the store's second delivery, granted twice.
    /// </summary>
    static bool SaveGrant(int gold, string? transactionId, int coins) =>
        Store().Atomically(() =>
        {
            Store().SaveInt(SaveKeys.goldCoin, gold);
            if (transactionId != null)
            {
                var granted = GrantedTransactions();
                granted[transactionId] = coins;
                Store().SaveMap(SaveKeys.grantedTransactions, granted);
            }
        });

    static long ParseGold(Text? t) =>
        t != null && long.TryParse(t.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>Counts the gold display from <paramref name="currentGoldCoin"/> up by <paramref name="exchangeCoin"/> in
    /// <see cref="_speed"/> steps over 5 s, then shows the exact total.</summary>
    public void _BuyGoldCoinSucceed(long currentGoldCoin, long exchangeCoin)
    {
        var routine = StartRoutine(BuyGoldCoinSucceed(currentGoldCoin, exchangeCoin));
        if (m_ui != null)
        {
            m_ui.Gold.Attach(routine);
        }
        else
        {
            counting?.Stop();
            counting = routine;
        }
    }

    IEnumerator BuyGoldCoinSucceed(long current, long exchange)
    {
        var steps = Math.Max(_speed, 1);
        var delta = exchange / steps;
        _resultGoldCoin = current;
        for (var i = 0; i < steps; i++)
        {
            _resultGoldCoin += delta;
            ShowGold(_resultGoldCoin);
            yield return new WaitForSeconds(5f / steps);
        }
        Log.Info("currentGoldCoin-------------------->" + current.ToString(CultureInfo.InvariantCulture)
            + "exchangeCoin-------------------->" + exchange.ToString(CultureInfo.InvariantCulture));
        ShowGold(current + exchange);
    }

    void ShowGold(long n)
    {
        if (m_ui != null)
        {
            m_ui.Gold.Show(n);
        }
        else if (goldTxtInMainUI != null)
        {
            goldTxtInMainUI.Value = n.ToString(CultureInfo.InvariantCulture);
        }
    }

    public override void Update()
    {
        if (isGoldEffectActive)
        {
            t_tem += Time.DeltaTime;
            if (t_tem > CelebrationTime)
            {
                Ui.Show(goldEffect, false);
                Ui.Show(wonderfulPanel, false);
                Ui.Show(bgPanel_, false);
                isGoldEffectActive = false;
                t_tem = 0f;
            }
        }
        if (isPurchaseFailed)
        {
            tem_tt += Time.DeltaTime;
            if (tem_tt > FailedDialogTime)
            {
                Ui.Show(noSucceedDialog, false);
                isPurchaseFailed = false;
                tem_tt = 0f;
            }
        }
    }
}

using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The main menu's controller, on the object tagged "MainCamera" beside the save store, the hangar roster and the
/// warehouse. It owns the wallet, derives the pilot level, launches sorties, opens the result page after one, and
/// routes the menu's buttons. Other menu components find it by that tag.
/// </summary>
public sealed partial class MainUIManager : Component
{
    // Wallet displays. The numbers the scene writes into them are the first run's wallet.
    public Text? goldTxt;
    public Text? silverTxt;
    public Text? oilTxt;
    public Text? jingyanTxt;

    public SaveDATA? _saveData;
    public AudioManager? _audioManager;
    public DataByScene? dataByScene;

    /// <summary>The dimming panel behind dialogs.</summary>
    public GameObject? BG_panel;

    // Requests other components set; served on the next frame.
    public bool isJingYanChange;
    public bool isPlayWarningSound;
    public bool isPlayBuySucceedSound;
    public bool isWatchSucceed;

    /// <summary>True while the too-little-fuel warning is shown.</summary>
    public bool isEnoughOil;
    public float tem_t;

    IHangarRoster? roster;
    WareHouseManager? warehouse;
    bool wired;

    /// <summary>Gold coins ("goldCoin").</summary>
    public WalletValue Gold { get; private set; } = new(SaveKeys.goldCoin, 0);

    /// <summary>Silver coins ("silverCoin").</summary>
    public WalletValue Silver { get; private set; } = new(SaveKeys.silverCoin, 0);

    /// <summary>Fuel ("oil"); a sortie costs <see cref="SortieFuel"/>.</summary>
    public WalletValue Oil { get; private set; } = new(SaveKeys.oil, 0);

    /// <summary>Pilot experience ("jingyan").</summary>
    public WalletValue Jingyan { get; private set; } = new(SaveKeys.jingyan, 0);

    public override void Awake()
    {
        _saveData = GetComponent<SaveDATA>();
        roster = GetComponent<IHangarRoster>();
        warehouse = GetComponent<WareHouseManager>();
        FindDataByScene();
        // Hidden before the menu's widgets wake (the first frame hides it again, after the result-page check).
        Ui.Show(BG_panel, false);
        PrepareRewardVideo();
        BindWallet();
        LoadAllDATA();
        DengjiJingyan();
        SuoControll();
    }

    public override void OnEnable()
    {
        if (wired)
        {
            return;
        }
        wired = true;
        foreach (var b in allButtons)
        {
            if (b != null)
            {
                b.OnClick.AddListener(ButtonClick);
            }
        }
        if (dengjiBTN != null)
        {
            dengjiBTN.OnClick.AddListener(ClickDengjiBtn);
        }
        if (closeLVChangePage_btn != null)
        {
            closeLVChangePage_btn.OnClick.AddListener(closeLVChangePage);
        }
        WireGifts();
    }

    public override void Start()
    {
        if (_audioManager == null)
        {
            _audioManager = MenuSound.Find();
        }
        FindDataByScene();
        // The record carries the edition; a menu opened without the loading scene asks the command line.
        var pro = dataByScene != null ? dataByScene.isPro : Core.LaunchSettings.IsPro;
        Log.Info("the version is =======================>" + (pro ? "PRO" : "Nomal"));
        if (pro && downloadProPanel != null)
        {
            downloadProPanel.SetActive(false);
        }
        Ui.Show(BG_panel, false);
        ResultPageControll();
        StartGifts();
    }

    public override void Update()
    {
        if (isPlayWarningSound)
        {
            isPlayWarningSound = false;
            Sound(MenuSfx.Warning);
        }
        if (isPlayBuySucceedSound)
        {
            isPlayBuySucceedSound = false;
            Sound(MenuSfx.BuySucceed);
        }
        if (isJingYanChange)
        {
            AfterResultPage();
        }
        if (isEnoughOil)
        {
            tem_t += Time.DeltaTime;
            if (tem_t > 2.5f)
            {
                Ui.Show(noEnoughOilWarnning, false);
                Ui.Show(BG_panel, false);
                isEnoughOil = false;
                tem_t = 0;
            }
        }
        UpdateGifts();
    }

    public override void OnDisable()
    {
        StopCounters();
        SaveAllDATA();
    }

    // Leaving through the window's close button quits without unloading the scene: save there too.
    public override void OnApplicationQuit() => SaveAllDATA();

    public override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveAllDATA();
        }
    }

    DataByScene? FindDataByScene()
    {
        if (dataByScene == null)
        {
            dataByScene = GameObject.FindWithTag(Tags.DataIntent)?.GetComponent<DataByScene>();
        }
        return dataByScene;
    }

    /// <summary>Plays a menu sound effect; silent until the sound effects are found.</summary>
    public void Sound(MenuSfx effect) => MenuSound.Play(_audioManager, effect);
}

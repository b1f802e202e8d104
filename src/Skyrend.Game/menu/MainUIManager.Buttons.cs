using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

public sealed partial class MainUIManager
{
    /// <summary>Every button whose press goes through <see cref="ButtonClick"/>, told apart by object name.</summary>
    public List<Button> allButtons = [];

    // Sliding panels and their shown and hidden anchored positions.
    public RectTransform? myjiku;
    Vector2 tarPos_JIKU = new(275, 0);
    Vector2 initPos_JIKU = new(-1000, 0);

    public RectTransform? settingPanel;
    public Vector2 tarPos_SETTING = new(0, 0);
    public Vector2 initPos_SETTING = new(-5000, 0);

    public RectTransform? storePanel;
    public Vector2 tarPos_STORE = new(0, -20);
    public Vector2 initPos_STORE = new(5000, -20);

    public RectTransform? goldToOilPanel;
    public RectTransform? goldToSilverPanel;
    public Vector2 tarPos_GoldToXXX = new(0, 0);
    public Vector2 initPos_GoldToXXX = new(0, 2000);

    public RectTransform? dupanPanel;
    public Vector2 tarPos_DUPAN = new(0, 0);
    public Vector2 initPos_DUPAN = new(-5000, 0);

    public RectTransform? _buyGoldPage;
    public RectTransform? _lvPage;

    // Store tabs.
    public GameObject? storeLeft;
    public GameObject? wareHouseRight;
    public Image? storeLeft_btn;
    public Image? wareHouseRight_btn;
    // Both tabs carry white labels: the lit one a deep blue, the other the panel's navy.
    public static readonly Color ActiveTabColor = Color.FromBytes(0, 112, 210);
    public static readonly Color InactiveTabColor = Color.FromBytes(34, 52, 78);

    /// <summary>The offer of the PRO edition; hidden in the PRO edition.</summary>
    public GameObject? downloadProPanel;

    public const string ProAppId = "com.Tarnwick.GyrfalconPRO";

    /// <summary>Preference key of the page the PRO offer opens; any absolute http or https address.</summary>
    public const string ProPageKey = "proPageAddress";

    /// <summary>Our own page about the PRO edition: a plain web page, since a desktop has no phone store.</summary>
    public const string DefaultProPage = "https://skyrend.example/pro";

    /// <summary>Opens addresses and says later whether it worked; the desktop's opener unless a test swaps it.</summary>
    public static Func<string, Task<bool>> UrlOpener { get; set; } = Platform.OpenUrlAsync;

    /// <summary>The small notice that shows the address when it could not be opened.</summary>
    public UrlNotice? urlNotice;

    /// <summary>The dispatcher: acts on the name of the object the event system holds as selected (the button just
    /// pressed). Names are compared exactly, letter case included; unknown names do nothing.</summary>
    public void ButtonClick()
    {
        var selected = EventSystem.Current.CurrentSelectedGameObject;
        if (selected == null)
        {
            return;
        }
        Dispatch(selected.Name);
    }

    /// <summary>The dispatcher's table. Returns false for a name it does not know.</summary>
    public bool Dispatch(string name)
    {
        switch (name)
        {
            case "start":
                StartButton();
                break;
            case "openjiku_btn":
                OpenJiKu();
                break;
            case "closeMyJiku":
                CloseJIKU();
                break;
            case "seting_btn":
                OpenSetting();
                break;
            case "btnCloseSetting":
                CloseSETTING();
                break;
            case "store_btn":
                OpenStore();
                break;
            case "beibao_btn":
                OpenBeiBao();
                break;
            case "btnCloseStore":
                CloseStore();
                break;
            case "btn_store_left":
                OpenLeftStore();
                break;
            case "btn_store_right":
                OpenRightStore();
                break;
            case "dupan_btn":
                OpenDupan();
                break;
            case "btnCloseLuckDraw":
                CloseLuckDraw();
                break;
            case "addGoldCoin":
                OpenGoldPage();
                break;
            case "addOil":
                OpenGoldToOilPanel();
                break;
            case "addSilverCoin":
                OpenGoldToSilverPanel();
                break;
            case "btnCloseGoldToOil":
                CloseGoldToOilPanel();
                break;
            case "btnCloseGoldToSilver":
                CloseGoldToSilverPanel();
                break;
            case "addGoldToOil":
                AddGoldToOilTxt();
                break;
            case "addGoldToSilver":
                AddGoldToSilverTxt();
                break;
            case "exchange_GoldToOil":
                Exchange_GoldToOil();
                break;
            case "exchange_GoldToSilver":
                Exchange_GoldToSilver();
                break;
            case "goProBtn":
                GoDownPro();
                break;
            case "quitGame":
                QuitGame();
                break;
            default:
                return false;
        }
        return true;
    }

    void Slide(RectTransform? panel, Vector2 target, Ease ease, bool unscaled, Action? done = null)
    {
        if (panel == null)
        {
            return;
        }
        if (!panel.GameObject.ActiveSelf)
        {
            panel.GameObject.SetActive(true);
        }
        Motion.Slide(panel, target, 0.5f, ease, unscaled, done);
    }

    public void OpenJiKu()
    {
        Sound(MenuSfx.BtnClick);
        IsHangarOpen = true;
        Slide(myjiku, tarPos_JIKU, Ease.OutBounce, unscaled: true);
    }

    public void CloseJIKU()
    {
        Ui.Show(noSelectZSJWarnning, false);
        Sound(MenuSfx.BtnClose);
        IsHangarOpen = false;
        Slide(myjiku, initPos_JIKU, Ease.OutBounce, unscaled: false);
    }

    /// <summary>The hangar panel is on screen (or on its way there).</summary>
    public bool IsHangarOpen { get; private set; }

    public void OpenSetting()
    {
        Sound(MenuSfx.BtnClick);
        Slide(settingPanel, tarPos_SETTING, Ease.OutCubic, unscaled: true);
    }

    public void CloseSETTING()
    {
        Sound(MenuSfx.BtnClose);
        Slide(settingPanel, initPos_SETTING, Ease.OutCubic, unscaled: true);
    }

    public void OpenStore()
    {
        Sound(MenuSfx.BtnClick);
        ShowStoreTab(warehouse: false);
        Slide(storePanel, tarPos_STORE, Ease.OutCubic, unscaled: true);
    }

    public void OpenBeiBao()
    {
        Sound(MenuSfx.BtnClick);
        ShowStoreTab(warehouse: true);
        Slide(storePanel, tarPos_STORE, Ease.OutCubic, unscaled: true);
    }

    public void CloseStore()
    {
        Sound(MenuSfx.BtnClose);
        Slide(storePanel, initPos_STORE, Ease.OutCubic, unscaled: true);
    }

    public void OpenLeftStore()
    {
        Sound(MenuSfx.BtnClick);
        ShowStoreTab(warehouse: false);
    }

    public void OpenRightStore()
    {
        Sound(MenuSfx.BtnClick);
        ShowStoreTab(warehouse: true);
    }

    void ShowStoreTab(bool warehouse)
    {
        if (storeLeft_btn != null)
        {
            storeLeft_btn.Color = warehouse ? InactiveTabColor : ActiveTabColor;
        }
        if (wareHouseRight_btn != null)
        {
            wareHouseRight_btn.Color = warehouse ? ActiveTabColor : InactiveTabColor;
        }
        Ui.Show(storeLeft, !warehouse);
        Ui.Show(wareHouseRight, warehouse);
    }

    public void OpenDupan()
    {
        Sound(MenuSfx.BtnClick);
        Slide(dupanPanel, tarPos_DUPAN, Ease.OutCubic, unscaled: true);
    }

    public void CloseLuckDraw()
    {
        Sound(MenuSfx.BtnClose);
        Slide(dupanPanel, initPos_DUPAN, Ease.OutCubic, unscaled: true);
    }

    public void OpenGoldPage()
    {
        Sound(MenuSfx.BtnClick);
        Slide(_buyGoldPage, Vector2.Zero, Ease.OutCubic, unscaled: true);
    }

    /// <summary>The level badge: shows the level page and slides it in.</summary>
    public void ClickDengjiBtn()
    {
        Sound(MenuSfx.BtnClick);
        if (_lvPage != null)
        {
            _lvPage.GameObject.SetActive(true);
        }
        Slide(_lvPage, Vector2.Zero, Ease.OutCubic, unscaled: false);
    }

    public void GoDownPro()
    {
        Sound(MenuSfx.BtnClose);
        OpenAppStore(ProAppId);
    }

    /// <summary>
    /// Opens the page of an app's PRO offer: the address in the "proPageAddress" setting (our own https page by
    /// default). The identifier must be a package name (letters, digits, dots and underscores); the address goes to
    /// the opener as one argument. When the desktop cannot open it, the menu says so and shows the address.
    /// </summary>
    public bool OpenAppStore(string appID)
    {
        if (string.IsNullOrEmpty(appID) || !appID.All(c => char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_'))
        {
            Log.Warning("store page not opened: the app identifier is not a package name");
            return false;
        }
        var address = ProPageAddress();
        var opening = UrlOpener(address);
        if (urlNotice != null)
        {
            urlNotice.Watch(opening, address);
        }
        return true;
    }

    /// <summary>The PRO page from the settings; an address that is not absolute http or https falls back to ours.</summary>
    public static string ProPageAddress()
    {
        var set = global::Skyrend.Runtime.Storage.PreferenceStore.Shared.GetString(ProPageKey, "");
        if (set.Length == 0)
        {
            return DefaultProPage;
        }
        if (Uri.TryCreate(set, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
        {
            return uri.AbsoluteUri;
        }
        Log.Warning($"{ProPageKey} is not a web address, using {DefaultProPage}");
        return DefaultProPage;
    }

    /// <summary>Tells the fuel timer the menu is left, saves everything and ends the application.</summary>
    public void QuitGame()
    {
        if (oilTxt != null)
        {
            oilTxt.GameObject.SendMessage("WriteTimeWhenQuitMainUI");
        }
        StopCounters();
        SaveAllDATA();
        Application.Quit();
    }
}

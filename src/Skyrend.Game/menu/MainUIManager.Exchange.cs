using System.Globalization;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

public sealed partial class MainUIManager
{
    /// <summary>Gold chosen in the exchange panels (the texts show it when the panels have them).</summary>
    public Text? goldToOilTxt;
    public Text? goldToSilverTxt;
    public Text? toOilTxt;
    public Text? toSilverTxt;

    /// <summary>Gold per tap of an exchange panel's add button.</summary>
    public const int ExchangeStep = 10;
    public const int OilPerGold = 10;
    public const int SilverPerGold = 100;

    int chosenGoldToOil;
    int chosenGoldToSilver;

    public int ChosenGoldToOil => chosenGoldToOil;

    public int ChosenGoldToSilver => chosenGoldToSilver;

    public void OpenGoldToOilPanel() => OpenExchange(goldToOilPanel);

    public void OpenGoldToSilverPanel() => OpenExchange(goldToSilverPanel);

    void OpenExchange(RectTransform? panel)
    {
        Ui.Show(BG_panel, true);
        Sound(MenuSfx.BtnClick);
        Slide(panel, tarPos_GoldToXXX, Ease.OutBounce, unscaled: true);
    }

    public void CloseGoldToOilPanel()
    {
        Ui.Show(BG_panel, false);
        SetChosenOil(0);
        Sound(MenuSfx.BtnClose);
        Slide(goldToOilPanel, initPos_GoldToXXX, Ease.OutBounce, unscaled: true);
    }

    public void CloseGoldToSilverPanel()
    {
        Ui.Show(BG_panel, false);
        SetChosenSilver(0);
        Sound(MenuSfx.BtnClose);
        Slide(goldToSilverPanel, initPos_GoldToXXX, Ease.OutBounce, unscaled: true);
    }

    /// <summary>Ten more gold towards fuel, unless that would be more gold than the wallet holds.</summary>
    public void AddGoldToOilTxt()
    {
        Sound(MenuSfx.BtnClick);
        if ((long)chosenGoldToOil + ExchangeStep > Gold.Value)
        {
            return;
        }
        Sound(MenuSfx.BtnClick);
        SetChosenOil(chosenGoldToOil + ExchangeStep);
    }

    public void AddGoldToSilverTxt()
    {
        Sound(MenuSfx.BtnClick);
        if ((long)chosenGoldToSilver + ExchangeStep > Gold.Value)
        {
            return;
        }
        Sound(MenuSfx.BtnClick);
        SetChosenSilver(chosenGoldToSilver + ExchangeStep);
    }

    /// <summary>Turns the chosen gold into fuel; the panel stays open with its choice back at 0.</summary>
    public void Exchange_GoldToOil()
    {
        var gold = Math.Min(chosenGoldToOil, Gold.Value);
        if (gold <= 0)
        {
            SetChosenOil(0);
            return;
        }
        var oil = gold * OilPerGold;
        var goldBefore = Gold.Value;
        var oilBefore = Oil.Value;
        // Gold out and fuel in are one change on disk: a crash never keeps one half.
        SaveAtomically(() =>
        {
            ChangeBehindDisplay(Oil, oil);
            ChangeBehindDisplay(Gold, -gold);
        });
        Sound(MenuSfx.BuySucceed);
        _ChangeGoldCoin(goldBefore, gold);
        _ChangeOilOrSilverCoin(oilBefore, oil, 0);
        SetChosenOil(0);
    }

    /// <summary>Turns the chosen gold into silver (also counted in the career total).</summary>
    public void Exchange_GoldToSilver()
    {
        var gold = Math.Min(chosenGoldToSilver, Gold.Value);
        if (gold <= 0)
        {
            SetChosenSilver(0);
            return;
        }
        var silver = gold * SilverPerGold;
        var goldBefore = Gold.Value;
        var silverBefore = Silver.Value;
        SaveAtomically(() =>
        {
            ChangeBehindDisplay(Silver, silver);
            ChangeBehindDisplay(Gold, -gold);
            AddToTotal(SaveKeys.totleSilver, silver);
        });
        Sound(MenuSfx.BuySucceed);
        _ChangeGoldCoin(goldBefore, gold);
        _ChangeOilOrSilverCoin(silverBefore, silver, 1);
        SetChosenSilver(0);
    }

    void SetChosenOil(int gold)
    {
        chosenGoldToOil = gold;
        Ui.SetText(goldToOilTxt, gold.ToString(CultureInfo.InvariantCulture));
        Ui.SetText(toOilTxt, ((long)gold * OilPerGold).ToString(CultureInfo.InvariantCulture));
    }

    void SetChosenSilver(int gold)
    {
        chosenGoldToSilver = gold;
        Ui.SetText(goldToSilverTxt, gold.ToString(CultureInfo.InvariantCulture));
        Ui.SetText(toSilverTxt, ((long)gold * SilverPerGold).ToString(CultureInfo.InvariantCulture));
    }
}

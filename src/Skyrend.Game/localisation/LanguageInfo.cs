namespace Vardo.Skyrend;

/// <summary>
/// The texts of one language file. Each field's name is its key in the file; a key the file lacks stays null, and
/// the widget bound to it keeps its built-in text.
/// </summary>
public sealed class LanguageInfo
{
    // The language's own name and a short name; not shown on the widgets.
    public string? name;
    public string? Alias;

    // Pilot-level page.
    public string? totleGameTxt;
    public string? EXPTxt;
    public string? TotleSilverTxt;
    public string? MVPTxt;
    public string? ShotDownTxt;
    public string? totleDamageTxt;
    public string? backInLVPageTxt;

    // Hangar stats.
    public string? speed;
    public string? hp;
    public string? gunDamage;
    public string? heavyGunDamage;
    public string? rocketDamage;
    public string? missileDamage;

    // Menu.
    public string? startTxt;
    public string? settingTitle;
    public string? musicTxt;
    public string? quitGameTxt;
    public string? luckyDrawTitle;
    public string? freeTxt;
    public string? costTxt;
    public string? storeTxt_left;
    public string? warehouseTxt_right;

    // Store items: each item's description, then its buy-button text.
    public string? item1Info;
    public string? item1Buy;
    public string? item2Info;
    public string? item2Buy;
    public string? item3Info;
    public string? item3Buy;
    public string? item4Info;
    public string? item4Buy;
    public string? item5Info;
    public string? item5Buy;
    public string? item6Info;
    public string? item6Buy;
    public string? item7Info;
    public string? item7Buy;
    public string? item8Info;
    public string? item8Buy;
    public string? item9Info;
    public string? item9Buy;
    public string? item10Info;
    public string? item10Buy;
    public string? item11Info;
    public string? item11Buy;
    public string? item12Info;
    public string? item12Buy;
    public string? item13Info;
    public string? item13Buy;
    public string? item14Info;
    public string? item14Buy;
    public string? item15Info;
    public string? item15Buy;
    public string? item16Info;
    public string? item16Buy;
    public string? item17Info;
    public string? item17Buy;
    public string? item18Info;
    public string? item18Buy;
    public string? item19Info;
    public string? item19Buy;
    public string? item20Info;
    public string? item20Buy;
    public string? item21Info;
    public string? item21Buy;
    public string? item22Info;
    public string? item22Buy;
    public string? item23Info;
    public string? item23Buy;
    public string? item24Info;
    public string? item24Buy;
    public string? item25Info;
    public string? item25Buy;
    public string? item26Info;
    public string? item26Buy;
    public string? item27Info;
    public string? item27Buy;

    // Dialogs and buttons.
    public string? back;
    public string? gold_to_oil_exchange;
    public string? gold_to_sliver_exchange;
    public string? noEnoughGradeWarnning;
    public string? noEnoughOilWarnning;
    public string? noEnoughSliverWarnning;
    public string? buyZSJ_sliver_and_gold;
    public string? buyZSJ_only_gold;
    public string? buySucceed;
    public string? oilDialog;
    public string? selectZSJDialog;
    public string? Confim;
    public string? victory;
    public string? Confim_resultPage;
    public string? videoTxt;
    public string? videoNoReadyTxt;
    public string? payment_failed;

    // Battle.
    public string? wonderfulTxt;
    public string? doubleReward;
    public string? videoToMissileTxt;
}

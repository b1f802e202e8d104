/*
 * Swaps the main menu's built-in labels for the chosen language in a single pass as the component
 * wakes. MainUITextSlots.Attach adds the component under a held wake, fills the public Text fields
 * by name through reflection and appends to sameText; once the wake is released, Awake runs
 * SetLanguage. That takes the parsed texts from the LanguageManager object, sends each field
 * through Bind with the text of the same name, then handles the extra widgets by key. Nothing here
 * repeats the pass, so a language picked later shows only in a newly created menu.
 */
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// Copies the chosen language's texts into the main menu once, when the menu is created. Each widget field is named
/// after its key; a widget the menu does not have, or a key the file lacks, leaves the built-in text in place.
/// <see cref="sameText"/> lists further widgets that show one of these texts too (a side button and its panel's title).
/// </summary>
public sealed class SetLanguageMainUI : Component
{
    /// <summary>
    /// MainUITextSlots.SetWidget finds a field with GetField(key) and accepts only the exact type
    /// Text, so a bound field must stay a public field spelled like its key. Renaming one without
    /// its entry in the slot table still compiles: Attach then logs that the key is not a widget
    /// field, and the label stays untranslated.
    /// </summary>
    public Text? totleGameTxt;
    public Text? EXPTxt;
    public Text? TotleSilverTxt;
    public Text? MVPTxt;
    public Text? ShotDownTxt;
    public Text? totleDamageTxt;
    public Text? backInLVPageTxt;
    public Text? speed;
    public Text? hp;
    public Text? gunDamage;
    public Text? heavyGunDamage;
    public Text? rocketDamage;
    public Text? missileDamage;
    public Text? startTxt;
    public Text? settingTitle;
    public Text? musicTxt;
    public Text? quitGameTxt;
    public Text? luckyDrawTitle;
    public Text? freeTxt;
    public Text? costTxt;
    public Text? storeTxt_left;
    public Text? warehouseTxt_right;
    /// <summary>
    /// Store texts follow the pattern "item" + n + "Info" or "Buy" for n from 1 to
    /// MainUITextSlots.StoreItems, so n = 3 fills item3Info and item3Buy. BindStoreItems passes
    /// over a name that has no field here without logging it. A further item therefore needs the
    /// constant, two fields here, two LanguageInfo fields and two Bind calls kept in step.
    /// </summary>
    public Text? item1Info;
    public Text? item1Buy;
    public Text? item2Info;
    public Text? item2Buy;
    public Text? item3Info;
    public Text? item3Buy;
    public Text? item4Info;
    public Text? item4Buy;
    public Text? item5Info;
    public Text? item5Buy;
    public Text? item6Info;
    public Text? item6Buy;
    public Text? item7Info;
    public Text? item7Buy;
    public Text? item8Info;
    public Text? item8Buy;
    public Text? item9Info;
    public Text? item9Buy;
    public Text? item10Info;
    public Text? item10Buy;
    public Text? item11Info;
    public Text? item11Buy;
    public Text? item12Info;
    public Text? item12Buy;
    public Text? item13Info;
    public Text? item13Buy;
    public Text? item14Info;
    public Text? item14Buy;
    public Text? item15Info;
    public Text? item15Buy;
    public Text? item16Info;
    public Text? item16Buy;
    public Text? item17Info;
    public Text? item17Buy;
    public Text? item18Info;
    public Text? item18Buy;
    public Text? item19Info;
    public Text? item19Buy;
    public Text? item20Info;
    public Text? item20Buy;
    public Text? item21Info;
    public Text? item21Buy;
    public Text? item22Info;
    public Text? item22Buy;
    public Text? item23Info;
    public Text? item23Buy;
    public Text? item24Info;
    public Text? item24Buy;
    public Text? item25Info;
    public Text? item25Buy;
    public Text? item26Info;
    public Text? item26Buy;
    public Text? item27Info;
    public Text? item27Buy;
    public Text? back;
    public Text? gold_to_oil_exchange;
    public Text? gold_to_sliver_exchange;
    public Text? noEnoughGradeWarnning;
    public Text? noEnoughOilWarnning;
    public Text? noEnoughSliverWarnning;
    public Text? buyZSJ_sliver_and_gold;
    public Text? buyZSJ_only_gold;
    public Text? buySucceed;
    public Text? oilDialog;
    public Text? selectZSJDialog;
    public Text? Confim;
    public Text? victory;
    public Text? Confim_resultPage;
    public Text? videoTxt;
    public Text? videoNoReadyTxt;
    public Text? payment_failed;

    public LanguageManager? m_language;
    /// <summary>
    /// Shares the manager's LanguageInfo instance; a string left null in it marks a key the file
    /// lacked or left empty.
    /// </summary>
    public LanguageInfo? info;

    /// <summary>Further widgets, each with the key whose text it shows.</summary>
    public readonly List<(Text Widget, string Key)> sameText = [];

    /// <summary>
    /// The widget fields and sameText must be filled before this runs, which Attach ensures with
    /// Engine.DeferWake. Bind would otherwise meet null fields and skip them silently.
    /// </summary>
    public override void Awake() => SetLanguage();

    void SetLanguage()
    {
        // Catches everything so that a failure leaves a partly translated menu instead of an
        // exception in Awake: labels bound before it keep the new text, later ones the built-in
        // text.
        try
        {
            // The manager must already exist and have woken, because its own Awake loads the
            // texts. A missing object or component gives null, which is then treated like having
            // no texts.
            m_language = GameObject.FindWithTag(Tags.LanguageManager)?.GetComponent<LanguageManager>();
            info = m_language?.currentLanguageInfo;
            if (info == null)
            {
                // Null stands alike for the built-in language, a file that failed to load and an
                // absent manager. The labels already hold their built-in words, so nothing has to
                // be written back.
                return;
            }
            // Widget and text are paired by hand, so the compiler checks both names. A new key
            // needs its own line here: a field that Attach fills but this list omits is not
            // translated.
            Bind(totleGameTxt, info.totleGameTxt);
            Bind(EXPTxt, info.EXPTxt);
            Bind(TotleSilverTxt, info.TotleSilverTxt);
            Bind(MVPTxt, info.MVPTxt);
            Bind(ShotDownTxt, info.ShotDownTxt);
            Bind(totleDamageTxt, info.totleDamageTxt);
            Bind(backInLVPageTxt, info.backInLVPageTxt);
            Bind(speed, info.speed);
            Bind(hp, info.hp);
            Bind(gunDamage, info.gunDamage);
            Bind(heavyGunDamage, info.heavyGunDamage);
            Bind(rocketDamage, info.rocketDamage);
            Bind(missileDamage, info.missileDamage);
            Bind(startTxt, info.startTxt);
            Bind(settingTitle, info.settingTitle);
            Bind(musicTxt, info.musicTxt);
            Bind(quitGameTxt, info.quitGameTxt);
            Bind(luckyDrawTitle, info.luckyDrawTitle);
            Bind(freeTxt, info.freeTxt);
            Bind(costTxt, info.costTxt);
            Bind(storeTxt_left, info.storeTxt_left);
            Bind(warehouseTxt_right, info.warehouseTxt_right);
            Bind(item1Info, info.item1Info);
            Bind(item1Buy, info.item1Buy);
            Bind(item2Info, info.item2Info);
            Bind(item2Buy, info.item2Buy);
            Bind(item3Info, info.item3Info);
            Bind(item3Buy, info.item3Buy);
            Bind(item4Info, info.item4Info);
            Bind(item4Buy, info.item4Buy);
            Bind(item5Info, info.item5Info);
            Bind(item5Buy, info.item5Buy);
            Bind(item6Info, info.item6Info);
            Bind(item6Buy, info.item6Buy);
            Bind(item7Info, info.item7Info);
            Bind(item7Buy, info.item7Buy);
            Bind(item8Info, info.item8Info);
            Bind(item8Buy, info.item8Buy);
            Bind(item9Info, info.item9Info);
            Bind(item9Buy, info.item9Buy);
            Bind(item10Info, info.item10Info);
            Bind(item10Buy, info.item10Buy);
            Bind(item11Info, info.item11Info);
            Bind(item11Buy, info.item11Buy);
            Bind(item12Info, info.item12Info);
            Bind(item12Buy, info.item12Buy);
            Bind(item13Info, info.item13Info);
            Bind(item13Buy, info.item13Buy);
            Bind(item14Info, info.item14Info);
            Bind(item14Buy, info.item14Buy);
            Bind(item15Info, info.item15Info);
            Bind(item15Buy, info.item15Buy);
            Bind(item16Info, info.item16Info);
            Bind(item16Buy, info.item16Buy);
            Bind(item17Info, info.item17Info);
            Bind(item17Buy, info.item17Buy);
            Bind(item18Info, info.item18Info);
            Bind(item18Buy, info.item18Buy);
            Bind(item19Info, info.item19Info);
            Bind(item19Buy, info.item19Buy);
            Bind(item20Info, info.item20Info);
            Bind(item20Buy, info.item20Buy);
            Bind(item21Info, info.item21Info);
            Bind(item21Buy, info.item21Buy);
            Bind(item22Info, info.item22Info);
            Bind(item22Buy, info.item22Buy);
            Bind(item23Info, info.item23Info);
            Bind(item23Buy, info.item23Buy);
            Bind(item24Info, info.item24Info);
            Bind(item24Buy, info.item24Buy);
            Bind(item25Info, info.item25Info);
            Bind(item25Buy, info.item25Buy);
            Bind(item26Info, info.item26Info);
            Bind(item26Buy, info.item26Buy);
            Bind(item27Info, info.item27Info);
            Bind(item27Buy, info.item27Buy);
            Bind(back, info.back);
            Bind(gold_to_oil_exchange, info.gold_to_oil_exchange);
            Bind(gold_to_sliver_exchange, info.gold_to_sliver_exchange);
            Bind(noEnoughGradeWarnning, info.noEnoughGradeWarnning);
            Bind(noEnoughOilWarnning, info.noEnoughOilWarnning);
            Bind(noEnoughSliverWarnning, info.noEnoughSliverWarnning);
            Bind(buyZSJ_sliver_and_gold, info.buyZSJ_sliver_and_gold);
            Bind(buyZSJ_only_gold, info.buyZSJ_only_gold);
            Bind(buySucceed, info.buySucceed);
            Bind(oilDialog, info.oilDialog);
            Bind(selectZSJDialog, info.selectZSJDialog);
            Bind(Confim, info.Confim);
            Bind(victory, info.victory);
            Bind(Confim_resultPage, info.Confim_resultPage);
            Bind(videoTxt, info.videoTxt);
            Bind(videoNoReadyTxt, info.videoNoReadyTxt);
            Bind(payment_failed, info.payment_failed);
            // These widgets have no field of their own, so the text is looked up by key name. The
            // entry for "seting_btn/label" carries "settingTitle" and so shows the same words as
            // the settings panel's title.
            foreach (var (widget, key) in sameText)
            {
                Bind(widget, LanguageTexts.Get(info, key));
            }
        }
        catch (Exception e)
        {
            Log.Warning("SetLanguageMainUI: the menu texts could not all be set: " + e.Message);
        }
    }

    /// <summary>
    /// Skips a widget that was not found, and a null or empty text, which would otherwise blank a
    /// label that should keep its built-in words. Unlike the battle HUD's Bind it writes without
    /// comparing first, since it runs once per wake and not every frame.
    /// </summary>
    static void Bind(Text? widget, string? text)
    {
        if (widget != null && !string.IsNullOrEmpty(text))
        {
            widget.Value = text;
        }
    }
}

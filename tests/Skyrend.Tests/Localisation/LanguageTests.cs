/*
 * Checks how a language is chosen, how its file's texts replace the built-in English ones, and how
 * the menu, battle HUD, store and warehouse show them. Most tests open the menu with OpenMenuIn,
 * some passing their own file loader, and compare the labels with Shipped, the texts of that
 * language's real file. UNKNOWN means English here: no language info is loaded and the built-in
 * texts stay. The choice depends on shared static state (the device locale, the saved preference
 * and the command-line language), so a test has to set what it relies on before the language is
 * read.
 */
using Skyrend.Runtime;
using Skyrend.Runtime.Storage;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;
using L = Vardo.Skyrend.LanguageManager.AllLanguageFileName;

namespace Skyrend.Tests.Localisation;

/// <summary>Choosing the language, loading its file and binding the menu's texts.</summary>
public sealed class LanguageTests : LanguageFixture
{
    /// <summary>
    /// Underscore and hyphen both separate the region, and an encoding or @ suffix is ignored.
    /// Chinese needs a region or script to pick its file: zh_HK gives Traditional and zh-Hans-SG
    /// Simplified, but a bare "zh" gives UNKNOWN, and so does "zh.UTF-8", because an encoding is
    /// not a region. English, a language without texts such as nl_NL, "C" and an empty locale all
    /// end as UNKNOWN too.
    /// </summary>
    [Theory]
    [InlineData("ar_EG.UTF-8", L.Language_Arabic)]
    [InlineData("zh_CN.UTF-8", L.Language_ChineseSimplified)]
    [InlineData("zh-Hans-SG", L.Language_ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", L.Language_ChineseTraditional)]
    [InlineData("zh_HK", L.Language_ChineseTraditional)]
    [InlineData("zh-Hant", L.Language_ChineseTraditional)]
    [InlineData("zh", L.UNKNOWN)]
    [InlineData("zh.UTF-8", L.UNKNOWN)]
    [InlineData("fr_FR.UTF-8", L.Language_French)]
    [InlineData("fr_CA@euro", L.Language_French)]
    [InlineData("de-AT", L.Language_German)]
    [InlineData("id_ID", L.Language_Indonesian)]
    [InlineData("it_IT", L.Language_Italian)]
    [InlineData("ja_JP.UTF-8", L.Language_Japanese)]
    [InlineData("ko_KR.EUC-KR", L.Language_Korean)]
    [InlineData("pl_PL", L.Language_Polish)]
    [InlineData("pt_BR", L.Language_Portuguese)]
    [InlineData("ru_RU.UTF-8", L.Language_Russian)]
    [InlineData("es_MX", L.Language_Spanish)]
    [InlineData("tr_TR", L.Language_Turkish)]
    [InlineData("uk_UA", L.Language_Ukrainian)]
    [InlineData("vi_VN", L.Language_Vietnamese)]
    [InlineData("en_US.UTF-8", L.UNKNOWN)]
    [InlineData("nl_NL", L.UNKNOWN)]
    [InlineData("C", L.UNKNOWN)]
    [InlineData("POSIX", L.UNKNOWN)]
    [InlineData("", L.UNKNOWN)]
    public void DeviceLocale_MapsToItsLanguage(string locale, L expected)
    {
        Assert.Equal(expected, LanguageManager.FromLocale(locale));
        Platform.SystemLocale = locale;
        // The same answer must come through the full lookup, which reaches the device locale only
        // while no command-line language or saved choice is set.
        Assert.Equal(expected, LanguageManager.CurrentLanguage());
    }

    /// <summary>
    /// An empty variable counts as unset, just like null, so the second row falls through to
    /// LC_MESSAGES. With none set the result is an empty string, not null, which the locale mapping
    /// turns into UNKNOWN.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "fr_FR.UTF-8", "ja_JP.UTF-8", "de_DE.UTF-8")]
    [InlineData("", "fr_FR.UTF-8", "ja_JP.UTF-8", "fr_FR.UTF-8")]
    [InlineData(null, null, "ja_JP.UTF-8", "ja_JP.UTF-8")]
    [InlineData(null, null, null, "")]
    public void LinuxLocale_IsTheFirstSetOf_LcAll_LcMessages_Lang(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        // The lookup indexes this dictionary directly, so asking for a variable other than these
        // three throws and fails the test.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, Platform.LocaleFromEnvironment(n => env[n]));
    }

    [Fact]
    public void CommandLine_BeatsTheSavedChoice_WhichBeatsTheDevice()
    {
        // The sources are added from weakest to strongest, so each assertion shows the new one
        // overriding those already set.
        Platform.SystemLocale = "ja_JP.UTF-8";
        LanguageManager.CommandLineLanguage = null;
        Assert.Equal(L.Language_Japanese, LanguageManager.CurrentLanguage());
        PreferenceStore.Shared.SetString(LanguageManager.PreferenceKey, "de");
        Assert.Equal(L.Language_German, LanguageManager.CurrentLanguage());
        // A saved "en" is a real choice: it gives UNKNOWN and does not fall through to the
        // Japanese device locale.
        PreferenceStore.Shared.SetString(LanguageManager.PreferenceKey, "en");
        Assert.Equal(L.UNKNOWN, LanguageManager.CurrentLanguage());
        LanguageManager.CommandLineLanguage = L.Language_Korean;
        Assert.Equal(L.Language_Korean, LanguageManager.CurrentLanguage());

        // Parse reports failure through a null result plus a message, so an unknown code is
        // refused at launch and does not quietly become English.
        var options = LaunchOptions.Parse(["--language", "zh-Hant"], out var error);
        Assert.Null(error);
        Assert.Equal(L.Language_ChineseTraditional, options!.Language);
        Assert.Null(LaunchOptions.Parse(["--language", "xx"], out error));
        Assert.Equal("--language has no texts for \"xx\" (see --help)", error);
    }

    [Fact]
    public void English_KeepsEveryBuiltInText()
    {
        var manager = OpenMenuIn(L.UNKNOWN);
        // Null info is the normal state for English, so code that reads it has to cope with null
        // and leave the labels alone.
        Assert.Null(manager.GetCurrentLanguageInfo());
        var texts = MenuTexts();
        Assert.Equal("MISSION REPORT", texts["victory"]);
        Assert.Equal("START", texts["startTxt"]);
        Assert.Equal("SORTIES", texts["totleGameTxt"]);
        Assert.Equal("SETTINGS", MenuCanvas.Find("seting_btn/label")!.GameObject.GetComponent<Skyrend.Runtime.UI.Text>()!.Value);
    }

    [Fact]
    public void FrenchWithoutVictory_KeepsTheBuiltInVictoryTitle_AndShowsTheRestInFrench()
    {
        // Shipped gives a dictionary the test can edit, so one key can be dropped while the rest
        // stay real translations.
        var french = Shipped(L.Language_French);
        french.Remove("victory");
        var file = System.Text.Json.JsonSerializer.Serialize(french);
        // The loader answers only to the French resource name, so a request for another name would
        // get null and the French checks below would fail.
        var manager = OpenMenuIn(L.Language_French, name => name == "Languages/Language_French" ? file : null);
        // OpenMenuIn alone already yields translated labels in other tests, so this parses again;
        // the last assertion still allows only one log line about the missing key.
        manager.PsrseJson();

        var texts = MenuTexts();
        Assert.Equal("MISSION REPORT", texts["victory"]);
        foreach (var (key, shown) in texts)
        {
            // The fallback works per key: one missing text must not push the others back to
            // English.
            if (key != "victory")
            {
                Assert.True(french[key] == shown, $"\"{key}\" shows \"{shown}\", not the French \"{french[key]}\"");
            }
        }
        Assert.Equal(french["settingTitle"], MenuCanvas.Find("seting_btn/label")!.GameObject.GetComponent<Skyrend.Runtime.UI.Text>()!.Value);
        Assert.Single(Logged, m => m.Contains("lacks \"victory\""));
    }

    /// <summary>
    /// Three ways to have no usable file: JSON cut off in the middle, valid JSON whose root is an
    /// array instead of an object, and no file at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"startTxt\": \"DÉCOLLER\", ")]
    [InlineData("[\"DÉCOLLER\"]")]
    [InlineData(null)]
    public void BadOrMissingFile_KeepsEveryBuiltInText(string? file)
    {
        var manager = OpenMenuIn(L.Language_French, _ => file);
        Assert.Null(manager.currentLanguageInfo);
        Assert.Equal("START", MenuTexts()["startTxt"]);
        Assert.Equal("MISSION REPORT", MenuTexts()["victory"]);
        // The failure is swallowed for the player, so the log has to name the file that could not
        // be used.
        Assert.Contains(Logged, m => m.Contains("Languages/Language_French"));
    }

    [Fact]
    public void SettingsChoice_IsSaved_AndTheMenuComesBackInIt()
    {
        OpenMenuIn(L.UNKNOWN);
        Click("seting_btn");
        Run(1f);
        Assert.Equal("English", TextOf("languageName"));
        // The list wraps round: English sits between Vietnamese, the last entry, and Arabic, the
        // first, so one step back and two forward cover both ends.
        Click("languagePrev");
        Assert.Equal("Tiếng Việt", TextOf("languageName"));
        Click("languageNext");
        Assert.Equal("English", TextOf("languageName"));
        Click("languageNext");
        Assert.Equal("العربية", TextOf("languageName"));
        // The short code is stored on the press itself, before the panel closes.
        Assert.Equal("ar", PreferenceStore.Shared.GetString(LanguageManager.PreferenceKey));
        // Nothing changes under the open panel; closing it brings the menu back in Arabic.
        Assert.Equal("START", MenuTexts()["startTxt"]);
        Click("btnCloseSetting");
        Run(1.5f);
        Assert.Equal(Shipped(L.Language_Arabic)["startTxt"], MenuTexts()["startTxt"]);
        Assert.Equal(L.Language_Arabic, LanguageManager.CurrentLanguage());
    }

    /// <summary>
    /// The English row matters as much as the French one: it shows that the HUD keeps its own texts
    /// when no language info exists.
    /// </summary>
    [Theory]
    [InlineData(L.Language_French)]
    [InlineData(L.UNKNOWN)]
    public void Battle_BindsItsTexts_AndTheOfferFollowsTheLanguageEveryFrame(L language)
    {
        SceneManager.Register(Vardo.Skyrend.Scenes.GameScenes.FightScene, Vardo.Skyrend.Scenes.FightSceneBuilder.Build);
        OpenMenuIn(language);
        // The battle takes its helicopter and enemy hit points from the kept record, so both must
        // be filled before the scene loads.
        Record!.zsjInfo = GameTables.ParseZhishengjiList(Utils.AESFile.AESDecodeFromFile(Utils.FileUtils.GetStreamingPath() + GameTables.zsjInfoFileName))[0];
        Record.enemyHpInfo = GameTables.ParseEnemyHpList(Utils.AESFile.AESDecodeFromFile(Utils.FileUtils.GetStreamingPath() + GameTables.enemyHPFileName))[0];
        SceneManager.LoadImmediate(Vardo.Skyrend.Scenes.GameScenes.FightScene);
        Run(0.3f);
        var hud = GameObject.Find(FightHud.CanvasName)!.Transform;
        string Shown(string path) => hud.Find(path)!.GameObject.GetComponent<Skyrend.Runtime.UI.Text>()!.Value;
        // Null for English makes each lookup below fall back to the built-in text, so one set of
        // assertions serves both rows.
        var french = language == L.UNKNOWN ? null : Shipped(language);
        Assert.Equal(french?["back"] ?? "BACK TO BASE", Shown("goBackBtn/Text"));
        Assert.Equal(french?["wonderfulTxt"] ?? "Every enemy destroyed. Rewards doubled!", Shown("mvpPage/mvpInfo"));
        Assert.Equal(french?["doubleReward"] ?? "COLLECT REWARDS", Shown("mvpPage/mvpBackBtn/Text"));

        var selector = GameObject.FindWithTag(Tags.Weapons)!.GetComponent<SwitchWeapon>()!;
        // Overwriting the text by hand proves that the offer is written again while its panel is
        // active: text bound only once at load would still read "stale" after the frame.
        selector.info!.Value = "stale";
        selector.isWatchVideoPanelActive = true;
        Frame();
        Assert.Equal(french?["videoToMissileTxt"] ?? SwitchWeapon.OfferText, selector.info.Value);
    }

    [Fact]
    public void StoreItems_EachGetTheirDescription_AndBuyText()
    {
        LanguageManager.CommandLineLanguage = L.Language_Spanish;
        var kept = new GameObject("languageManager") { Tag = Tags.LanguageManager };
        kept.AddComponent<LanguageManager>();
        // A store list as the store panel lays it out: items named by number, each with its bonus text and buy button.
        var canvas = UiFactory.Canvas("MainUICanvas");
        var store = UiFactory.Rect(canvas.Transform, "storePanel", new(100, 100));
        var list = UiFactory.Rect(store.Transform, "storeLeft", new(100, 100));
        // One slot more than needed, so that the index equals the item number; slot 0 stays empty.
        var infos = new Text[MainUITextSlots.StoreItems + 1];
        var buys = new Text[MainUITextSlots.StoreItems + 1];
        // Items are created from the highest number down, so their order under the list is the
        // reverse of their names. Binding by position would give the first child, the highest
        // item, the text of item 1 and fail below.
        for (var n = MainUITextSlots.StoreItems; n >= 1; n--)
        {
            var item = UiFactory.Rect(list.Transform, "storeItem" + n, new(100, 100));
            infos[n] = UiFactory.Label(item.Transform, "increasedTxt", "built-in " + n);
            buys[n] = UiFactory.Button(item.Transform, "buy", "BUY", new(100, 40)).GetComponentInChildren<Text>()!;
        }
        // Attached only once the items exist; the frame that follows lets the texts be filled in.
        MainUITextSlots.Attach(canvas);
        Frame();

        var spanish = Shipped(L.Language_Spanish);
        for (var n = 1; n <= MainUITextSlots.StoreItems; n++)
        {
            Assert.Equal(spanish["item" + n + "Info"], infos[n].Value);
            Assert.Equal(spanish["item" + n + "Buy"], buys[n].Value);
        }
        // Literal texts pin a few items down, since the loop compares with the same file the
        // labels are filled from and would not notice wrong wording there.
        Assert.Equal("Daño de ametralladora +20 %", infos[1].Value);
        Assert.Equal("Daño de cohetes +100 %", infos[24].Value);
        Assert.Equal("8 misiles más", infos[27].Value);
    }

    [Fact]
    public void RealStore_AndWarehouse_ShowTheLanguagesDescriptions()
    {
        SavedRun(gold: 500, oil: 50);
        OpenMenuIn(L.Language_French);
        var french = Shipped(L.Language_French);
        var item5 = MenuCanvas.Find("storePanel/storeLeft")!.FindDeep("storeItem5")!;
        Assert.Equal(french["item5Info"], item5.FindDeep("increasedTxt")!.GameObject.GetComponent<Skyrend.Runtime.UI.Text>()!.Value);
        Assert.Equal(french["item5Buy"], item5.FindDeep("buy")!.GameObject.GetComponentInChildren<Skyrend.Runtime.UI.Text>()!.Value);

        // A purchase records, and the warehouse shows, the description the player read.
        item5.GameObject.GetComponent<StoreScrollViewItem>()!.Buy();
        Frame();
        // The warehouse entry has the same object name as the store item, so the search must start
        // under wareHouseRight to avoid finding the item on sale.
        var entry = MenuCanvas.Find("storePanel/wareHouseRight")!.FindDeep("storeItem5")!;
        Assert.Equal(french["item5Info"], entry.Find("TextInfo")!.GameObject.GetComponent<Skyrend.Runtime.UI.Text>()!.Value);
    }

    [Fact]
    public void ShippedFiles_HaveEveryKey_AndTheBuildCheckNamesFileAndKey()
    {
        Assert.Empty(LanguageFileCheck.Check(SourceFolder));
        var german = Shipped(L.Language_German);
        // One problem of each kind: a key removed, a key left blank (a single space counts as
        // empty) and a key that does not belong.
        german.Remove("victory");
        german["back"] = " ";
        german["bonus"] = "x";
        var problems = LanguageFileCheck.CheckText("Language_German.json", System.Text.Json.JsonSerializer.Serialize(german));
        // Sorting the problems keeps the test independent of the order in which the check reports
        // them.
        Assert.Equal(
            new[] { "Language_German.json: empty key \"back\"", "Language_German.json: extra key \"bonus\"", "Language_German.json: missing key \"victory\"" },
            problems.Order());
    }
}

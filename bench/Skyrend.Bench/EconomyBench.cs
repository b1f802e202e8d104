using System.Globalization;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Bench;

/// <summary>
/// The economy from a fresh install: the demonstration pilot flies 20 sorties headless through the real menu, one
/// every ten minutes of the timers' clock. Before each it takes what the menu offers (the install gift, the free
/// spin when the hour is over, the level-up gift), buys the next helicopter of the roster when its silver suffices
/// and the first store item not yet bought that its gold pays for, and fits that item; short of fuel it exchanges ten gold for
/// fuel, or waits for the refill. After each sortie it prints the wallet, the level, what it bought and the fuel.
/// </summary>
public static class EconomyBench
{
    const float Dt = 1f / 60f;
    const int Sorties = 20;

    static TimeSpan clockOffset;

    [Bench("economy")]
    public static void Run()
    {
        var data = Directory.CreateTempSubdirectory("skyrend-economy-bench-");
        var oldPath = Platform.PersistentDataPath;
        var oldAssets = Platform.StreamingAssetsPath;
        Platform.PersistentDataPath = data.FullName;
        // The bench has no shipped tables beside it: bake the repository's sources as the build does.
        var assets = Path.Combine(data.FullName, "StreamingAssets");
        TableBaker.Bake(TableSources(), assets);
        Platform.StreamingAssetsPath = assets;
        Log.EchoToConsole = false;
        var start = new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Local);
        TimerInstants.Now = () => start + clockOffset + TimeSpan.FromSeconds(Time.UnscaledElapsedPrecise);
        try
        {
            Play();
        }
        finally
        {
            TimerInstants.Now = () => Skyrend.Runtime.Storage.TamperResistantClock.Instance.Now;
            FightSceneBuilder.ForcedMap = null;
            Engine.Reset();
            Platform.PersistentDataPath = oldPath;
            Platform.StreamingAssetsPath = oldAssets;
            data.Delete(recursive: true);
        }
    }

    static void Play()
    {
        Engine.Reset();
        Engine.IsHeadless = true;
        Screen.Width = 1280;
        Screen.Height = 720;
        GameRandom.Seed(2026);
        loadingScene.IsHaveUsed1 = false;
        GameBoot.Install();
        SceneManager.LoadImmediate(GameScenes.LoadScene);
        Until(() => SceneManager.ActiveSceneName == GameScenes.MainUI, 30f);
        Wait(1f);
        var bought = new List<string>();
        if (Visible("get100GoldBtn"))
        {
            Tap("get100GoldBtn");
            Wait(6.2f);
            bought.Add("install gift");
        }
        Console.WriteLine("| sortie | minute | gold | silver | fuel before | fuel after | experience | level | helicopter | bought and won before the sortie | result |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        for (var n = 1; n <= Sorties; n++)
        {
            ShopAndSpin(bought);
            var menu = Menu;
            var fuelBefore = menu.Oil.Value;
            if (fuelBefore < MainUIManager.SortieFuel)
            {
                if (menu.Gold.Value >= MainUIManager.ExchangeStep)
                {
                    Tap("addOil");
                    Wait(0.6f);
                    Tap("addGoldToOil");
                    Tap("exchange_GoldToOil");
                    Wait(0.7f);
                    Tap("btnCloseGoldToOil");
                    Wait(0.6f);
                    bought.Add("10 gold to fuel");
                }
                else
                {
                    // Nothing to exchange: wait for the refill, an hour at a time, leaving the menu for it.
                    while (Menu.Oil.Value < MainUIManager.SortieFuel)
                    {
                        clockOffset += TimeSpan.FromHours(1);
                        Wait(0.1f);
                    }
                    bought.Add("waited for fuel");
                }
                fuelBefore = Menu.Oil.Value;
            }
            var minute = (int)clockOffset.TotalMinutes;
            var heli = HangarRules.NameOf(Roster.currentZhishengji);
            var result = Fly();
            menu = Menu;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {n} | {minute} | {menu.Gold.Value} | {menu.Silver.Value} | {fuelBefore} | {menu.Oil.Value} | {menu.Jingyan.Value} | {PilotLevels.Name(PilotLevels.LevelOf(menu.Jingyan.Value))} | {heli} | {(bought.Count == 0 ? "–" : string.Join(", ", bought))} | {result} |"));
            bought.Clear();
            clockOffset += TimeSpan.FromMinutes(10);
        }
    }

    static string TableSources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Skyrend.Game", "persistence", "tables");
            if (Directory.Exists(path))
            {
                return path;
            }
        }
        throw new DirectoryNotFoundException("table sources not found above the bench");
    }

    static MainUIManager Menu => GameObject.FindWithTag(Tags.MainCamera)!.GetComponent<MainUIManager>()!;

    static ZhishengjiInfoManager Roster => GameObject.FindWithTag(Tags.MainCamera)!.GetComponent<ZhishengjiInfoManager>()!;

    static void ShopAndSpin(List<string> bought)
    {
        var menu = Menu;
        // The free spin, when the hour is over.
        var timer = UiQuery.FindAny("dupanPanel")?.GetComponent<LuckyDrawTimerCountDown>();
        if (timer != null && timer.unbiasedRemaining <= TimeSpan.Zero)
        {
            Tap("dupan_btn");
            Wait(0.6f);
            var before = (menu.Gold.Value, menu.Silver.Value, menu.Oil.Value);
            Tap("beginLuckDrawBtn");
            Wait(4f);
            Tap("getPrizeBtn");
            Wait(0.8f);
            Tap("btnCloseLuckDraw");
            Wait(0.6f);
            var won = (menu.Gold.Value - before.Item1, menu.Silver.Value - before.Item2, menu.Oil.Value - before.Item3);
            bought.Add(won.Item1 > 0 ? $"spin: {won.Item1} gold" : won.Item2 > 0 ? $"spin: {won.Item2} silver" : $"spin: {won.Item3} fuel");
        }

        // The next helicopter of the roster, when its level is reached and the silver suffices.
        var roster = Roster;
        var next = (int)roster.currentZhishengji + 1;
        var level = PilotLevels.LevelOf(menu.Jingyan.Value);
        if (next < HangarRules.Count)
        {
            var name = HelicopterRoster.Names[next];
            var info = roster.GetZhishengjiInfoFromList(name);
            if (info != null && HangarRules.StateOf(level, info, roster.buyZhishengjiInfo) == ShownState.ForSale && menu.Silver.Value >= info.money)
            {
                Tap("openjiku_btn");
                Wait(0.6f);
                Tap(name);
                Wait(0.6f);
                Tap("btnBuyzhishengjiBySliver");
                Wait(1.2f);
                Tap("closeBuy");
                Tap("closeMyJiku");
                Wait(0.6f);
                bought.Add($"{name} ({info.money} silver)");
            }
        }

        // The first store item not yet bought that the gold pays for, fitted at once.
        var records = menu.storeItemList;
        var item = StoreCatalog.Items.FirstOrDefault(e => e.Price <= menu.Gold.Value && records != null && records.Exists(r => r.name == e.Name && r.isBuyFlag == 0));
        if (item != null)
        {
            Tap("store_btn");
            Wait(0.6f);
            ScrollTo("storeLeft", ((item.Number - 1) / 3) * 242f);
            Tap(item.Name + "/buy");
            Wait(0.6f);
            Tap("btn_store_right");
            var index = records!.Where(r => r.isBuyFlag == 1).Select(r => r.name).ToList().IndexOf(item.Name);
            ScrollTo("wareHouseRight", index * 132f);
            Tap(item.Name + "/apply_btn");
            Tap("btnCloseStore");
            Wait(0.6f);
            bought.Add($"{item.Title} ({item.Price} gold)");
        }
    }


    /// <summary>One sortie: "start", the demonstration pilot, the way back, and the result page closed.</summary>
    static string Fly()
    {
        Tap("start");
        Until(() => SceneManager.ActiveSceneName == GameScenes.FightScene, 20f);
        Wait(0.3f);
        new GameObject("pilot").AddComponent<AutoPilot>();
        var ended = Until(() => Visible("mvpBackBtn") || Visible("goBackBtn"), 240f);
        if (!ended)
        {
            // A fight that drags on ends as a loss, so the bench always moves on.
            FightTags.FindController()?.currentPlayer?.SendMessage("ApplyDamage", 10_000_000);
            Until(() => Visible("goBackBtn"), 20f);
        }
        var won = Visible("mvpBackBtn");
        Wait(0.6f);
        Tap(won ? "mvpBackBtn" : "goBackBtn");
        Until(() => SceneManager.ActiveSceneName == GameScenes.MainUI, 20f);
        Until(() => Visible("close"), 30f);
        Wait(0.3f);
        Tap("close");
        Wait(2f);
        if (Visible("closeLVChangePage_btn"))
        {
            Wait(1.1f);
            Tap("closeLVChangePage_btn");
            Wait(0.8f);
        }
        return won ? "won" : ended ? "shot down" : "stopped at 240 s";
    }

    static void ScrollTo(string list, float offset)
    {
        var scroll = UiQuery.FindAny(list)?.GetComponent<ScrollRect>();
        if (scroll != null)
        {
            scroll.Inertia = false;
            Wait(0.05f);
            scroll.ScrollOffset = MathF.Min(offset, scroll.MaxOffset);
            Wait(0.05f);
        }
    }

    static bool Visible(string name) => UiQuery.FindVisible(name) != null;

    static void Tap(string name)
    {
        Frame();
        if (!UiQuery.TryGetScreenCenter(name, out var c))
        {
            Console.WriteLine($"economy bench: no visible \"{name}\"");
            return;
        }
        Input.SimulatePointer(c, false);
        Frame();
        Input.SimulatePointer(c, true);
        Frame();
        Input.SimulatePointer(c, false);
        Frame();
        Input.ReleaseSimulatedPointer();
        Frame();
    }

    static void Frame()
    {
        Input.Poll();
        Engine.Frame(Dt);
    }

    static void Wait(float seconds)
    {
        for (var i = 0; i < (int)MathF.Ceiling(seconds / Dt); i++)
        {
            Frame();
        }
    }

    static bool Until(Func<bool> done, float seconds)
    {
        for (var i = 0; i < (int)MathF.Ceiling(seconds / Dt) && !done(); i++)
        {
            Frame();
        }
        return done();
    }
}

using System.Diagnostics;
using Vardo.Skyrend;

namespace Skyrend.Tests.Menu;

/// <summary>
/// The child of the kill-between-writes test: opens the real menu on a saved run, then makes one compound change with
/// a hook that kills the process the moment the first file write of that change is done.
/// </summary>
public sealed class CompoundChangeChild : MenuFixture
{
    public const string BeforeFile = "before.json";

    public static int Run(string dir, string change)
    {
        using var child = new CompoundChangeChild();
        return child.Make(dir, change);
    }

    int Make(string dir, string change)
    {
        Skyrend.Runtime.Platform.PersistentDataPath = dir;
        SaveFileStore.ForgetAll();
        SavedRun(gold: 5000, silver: 100, oil: 10, jingyan: 100, current: "OH58");
        var record = MakeKeptObjects();
        OpenMenu();
        File.WriteAllText(Path.Combine(dir, BeforeFile), Saved.ToJson());
        SaveFileStore.AfterWrite = _ => Process.GetCurrentProcess().Kill();
        switch (change)
        {
            case "gold to fuel":
                Menu.AddGoldToOilTxt();
                Menu.AddGoldToOilTxt();
                Menu.Exchange_GoldToOil();
                break;
            case "gold to silver":
                Menu.AddGoldToSilverTxt();
                Menu.Exchange_GoldToSilver();
                break;
            case "helicopter purchase":
                Roster.BuyByGold();
                break;
            case "store purchase":
                Find("storeItem1").GetComponent<StoreScrollViewItem>()!.Buy();
                break;
            case "lucky-draw spin":
                SeedForSilver();
                Click("dupan_btn");
                Find("dupanPanel").GetComponent<LuckDrawSystem>()!.beginLuckDraw_Click();
                break;
            default:
                record.Hit_EnemyHp_Counter = 60000;
                record.isMVP = true;
                record.perLV = MainUIManager.LV.CLASS0;
                Menu.PaySortieResults();
                break;
        }
        // Reaching here means the change wrote nothing.
        return 3;
    }

    // A paid spin that wins silver moves three keys: the gold paid, the silver won and the career silver.
    static void SeedForSilver()
    {
        for (var seed = 0; ; seed++)
        {
            Skyrend.Runtime.GameRandom.Seed(seed);
            if (LuckDrawSystem.luckDrawRandom() == 5)
            {
                Skyrend.Runtime.GameRandom.Seed(seed);
                return;
            }
        }
    }
}

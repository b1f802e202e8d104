/*
 * Drives the game by UI taps from the loading scene through menu, store and warehouse into a
 * battle, then home and into a second battle with other equipment. The constructor points the save
 * path at an empty folder and resets the static engine, sound and random state before
 * GameBoot.Install; Dispose puts the process-wide settings back. Run and RunUntil step frames
 * through Finger, so input is polled ahead of each one. Expected numbers come from the helicopter
 * table, read apart from the battle's own record.
 */
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Utils;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;
using Vardo.Skyrend.Weapons;
using SoundOut = Skyrend.Runtime.Audio.Audio;

namespace Skyrend.Tests.Fight;

/// <summary>
/// A fresh install played through the real scenes and event system: take the install gift, buy store items, fit
/// them in the warehouse, fly, and find their bonus in the battle.
/// </summary>
public sealed class EquippedSortieTests : IDisposable
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// A new folder name for each test instance, so no earlier save can be found and the game
    /// starts as a fresh install.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "skyrend-equip-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path from before it is
    /// replaced.
    /// </summary>
    readonly string oldPersistent = Platform.PersistentDataPath;
    readonly bool oldEcho = Log.EchoToConsole;

    public EquippedSortieTests()
    {
        Directory.CreateDirectory(root);
        Platform.PersistentDataPath = root;
        Log.EchoToConsole = false;
        SaveFileStore.ForgetAll();
        Engine.Reset();
        SoundOut.Reset();
        // A static flag, so it is cleared by hand here and again in Dispose.
        loadingScene.IsHaveUsed1 = false;
        Screen.Width = 1280;
        Screen.Height = 720;
        GameRandom.Seed(99);
        // Together with the seed above, this keeps the battle the same on each run. Dispose must
        // clear it, since it is static as well.
        FightSceneBuilder.ForcedMap = new MapChoice(0, 0, 0, null, 0);
        GameBoot.Install();
    }

    public void Dispose()
    {
        Input.ReleaseSimulatedPointer();
        FightSceneBuilder.ForcedMap = null;
        Engine.Reset();
        loadingScene.IsHaveUsed1 = false;
        Log.EchoToConsole = oldEcho;
        Platform.PersistentDataPath = oldPersistent;
        SaveFileStore.ForgetAll();
        // Removing the folder is best effort: an IOException, such as from a file still open, must
        // not fail a test that passed.
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    static void Run(float seconds)
    {
        // Rounds up, so a time shorter than one frame still runs a frame.
        for (var i = 0; i < (int)MathF.Ceiling(seconds / Dt); i++)
        {
            Finger.Frame(Dt);
        }
    }

    static bool RunUntil(Func<bool> done, float seconds)
    {
        // The condition is checked before each frame, so nothing runs if it already holds. It is
        // checked once more after the loop, which lets success on the last frame count.
        for (var i = 0; i < (int)MathF.Ceiling(seconds / Dt) && !done(); i++)
        {
            Finger.Frame(Dt);
        }
        return done();
    }

    static void Tap(string name)
    {
        Finger.Tap(name, Dt);
        Run(0.1f);
    }

    /// <summary>Scrolls the store list until the item's row is at the top, as a drag would leave it.</summary>
    static void ScrollStoreTo(int number)
    {
        var scroll = UiQuery.FindAny("storeLeft")!.GetComponent<ScrollRect>()!;
        // Without this, leftover motion could carry the list away from the offset set next.
        scroll.Inertia = false;
        // Rows hold three items and are 242 high, and the integer division gives the row: item 5
        // is (5 - 1) / 3 = 1, so offset 242; item 26 is row 8, so 1936, unless the list ends
        // earlier.
        scroll.ScrollOffset = MathF.Min(((number - 1) / 3) * 242f, scroll.MaxOffset);
        Run(0.05f);
    }

    [Fact]
    public void BoughtAndFittedItems_RaiseTheBattlesNumbers()
    {
        SceneManager.LoadImmediate(GameScenes.LoadScene);
        Assert.True(RunUntil(() => SceneManager.ActiveSceneName == GameScenes.MainUI, 20f), "the menu never opened");
        Run(1f);
        Tap("get100GoldBtn");
        Run(6.2f);
        Tap("store_btn");
        Run(0.6f);
        foreach (var n in new[] { 5, 9, 26 })
        {
            ScrollStoreTo(n);
            Tap($"storeItem{n}/buy");
        }
        Tap("btn_store_right");
        foreach (var n in new[] { 5, 9, 26 })
        {
            Tap($"storeItem{n}/apply_btn");
        }
        Tap("btnCloseStore");
        Run(0.6f);
        Assert.True(UiQuery.TryGetText("goldTxt", out var gold));
        // 300 less 80, 70 and 120 leaves 30, so all three purchases must have been charged.
        Assert.Equal((300 - 80 - 70 - 120).ToString(), gold);

        Tap("start");
        Assert.True(RunUntil(() => SceneManager.ActiveSceneName == GameScenes.FightScene, 20f), "the battle never opened");
        Run(0.5f);
        var record = DataByScene.Find()!;
        // Read afresh from the encrypted table, because the row in the battle's record already
        // carries the bonuses being tested.
        var table = GameTables.ParseZhishengjiList(AESFile.AESDecodeFromFile(FileUtils.GetStreamingPath() + GameTables.zsjInfoFileName));
        var h34 = table.Single(r => r.name == "H34");
        var player = FightTags.FindController()!.currentPlayer!;
        var gun = player.GetComponentInChildren<WeaponManager>()!;
        Assert.True(record.isBigGun);
        Assert.True(gun.IsBigGun);
        Assert.False(record.isAutoLock);
        // The cast drops the fraction: a table value of 26 would give 31.2 and so 31.
        Assert.Equal((int)(1.2f * h34.bigGunDamage), record.zsjInfo!.bigGunDamage);
        // The speed is cut to a whole number before the factor of 100: 46 would give 55.2, then
        // 55, then 5500 and not 5520.
        Assert.Equal((int)(1.2f * h34.speed) * 100f, BattleLookup.Joy()!.forwardForce);
        Assert.True(UiQuery.TryGetText("rocketAmmo", out var rockets));
        Assert.Equal((h34.rocketCount + 8).ToString(), rockets);
        Assert.False(player.GetComponentInChildren<QiangguanAutoLook>()!.isAuto);

        // Home with gold for the auto-aim (a gold pack bought meanwhile), take the heavy gun off and fit the auto-aim:
        // the next battle has the self-aiming gun and light bullets.
        var save = SaveFileStore.For(SaveDATA.DefaultFilePath, AESFile.passWord);
        // Written to the save while the battle is still open, so the gold is there when the menu
        // comes up.
        save.SaveInt(SaveKeys.goldCoin, save.LoadInt(SaveKeys.goldCoin) + 500);
        FightTags.FindController()!.GoBackToMainUI();
        Assert.True(RunUntil(() => SceneManager.ActiveSceneName == GameScenes.MainUI, 20f), "no way back to the menu");
        Assert.True(RunUntil(() => Finger.Visible("close"), 10f), "no result page");
        Tap("close");
        Run(0.6f);
        Tap("store_btn");
        Run(0.6f);
        ScrollStoreTo(25);
        Tap("storeItem25/buy");
        Tap("btn_store_right");
        Tap("storeItem5/unload_btn");
        Tap("storeItem25/apply_btn");
        Tap("btnCloseStore");
        Run(0.6f);
        Tap("start");
        Assert.True(RunUntil(() => SceneManager.ActiveSceneName == GameScenes.FightScene, 20f), "the second battle never opened");
        Run(0.5f);
        // Looked up again, as the player seen earlier belonged to a battle scene that has been
        // left.
        record = DataByScene.Find()!;
        player = FightTags.FindController()!.currentPlayer!;
        Assert.False(record.isBigGun);
        Assert.False(player.GetComponentInChildren<WeaponManager>()!.IsBigGun);
        Assert.True(record.isAutoLock);
        Assert.True(player.GetComponentInChildren<QiangguanAutoLook>()!.isAuto);
        // With item 5 off, the damage must equal the plain table value, so the earlier bonus was
        // not kept. The speed bonus below stays, as items 9 and 26 are still fitted.
        Assert.Equal(h34.bigGunDamage, record.zsjInfo!.bigGunDamage);
        Assert.Equal((int)(1.2f * h34.speed) * 100f, BattleLookup.Joy()!.forwardForce);
    }
}

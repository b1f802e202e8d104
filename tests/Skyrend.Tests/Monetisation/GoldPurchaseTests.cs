/*
 * Opens the gold shop in a real menu and checks what each purchase leaves in the save, the menu's
 * counter and the labels. OpenShop installs the store, writes a save and opens the menu before a
 * test clicks anything. Restart rebuilds the game over the same data folder, so whatever was
 * written there is what the next run starts from. SavedGold drops the loaded saves first, so it
 * reports what is on disk and not what is in memory. The store reaches the game through the static
 * Purchasing.Service, which Dispose clears before the base fixture is torn down.
 */
using Skyrend.Runtime;
using Skyrend.Runtime.Services;
using Skyrend.Runtime.UI;
using Skyrend.Tests.Menu;
using Vardo.Skyrend;

namespace Skyrend.Tests.Monetisation;

/// <summary>The buy-gold page in a real menu, on the sandbox store (or none), pressed as a player presses it.</summary>
public sealed class GoldPurchaseTests : MenuFixture
{
    /// <summary>
    /// Null when the shop is opened without a sandbox. Restart replaces it, so assertions made
    /// after a restart look at the new instance.
    /// </summary>
    SandboxStore? store;

    MyIAP_GooglePlay Iap => Find("_buyGoldPage").GetComponent<MyIAP_GooglePlay>()!;

    /// <summary>
    /// The service, the save and the edition flag are all in place before the menu opens, because
    /// the shop page picks them up from there. With sandbox false the service stays null.
    /// </summary>
    void OpenShop(int gold, bool sandbox = true, bool pro = false)
    {
        store = sandbox ? new SandboxStore(GoldPacks.SandboxCatalogue()) : null;
        Purchasing.Service = store;
        SavedRun(gold: gold, oil: 30);
        MakeKeptObjects().isPro = pro;
        OpenMenu();
        Click("addGoldCoin");
        Run(0.6f);
    }

    /// <summary>Restarts the game on the same data folder: a new store reads its ledger, the save is read afresh.</summary>
    void Restart()
    {
        // The reset comes first, then the MainUI scene is registered again and the new store is
        // installed, all before OpenMenu. The edition flag is not set here, unlike in OpenShop.
        Engine.Reset();
        SaveFileStore.ForgetAll();
        GameRandom.Seed(1234);
        SceneManager.Register(Vardo.Skyrend.Scenes.GameScenes.MainUI, Vardo.Skyrend.Scenes.MainUISceneBuilder.Build);
        store = new SandboxStore(GoldPacks.SandboxCatalogue());
        Purchasing.Service = store;
        MakeKeptObjects();
        OpenMenu();
    }

    int SavedGold()
    {
        SaveFileStore.ForgetAll();
        return Saved.LoadInt(SaveKeys.goldCoin);
    }

    [Fact]
    public void Pack1100_On120Gold_Saves1220AtOnce_AndCountsUpInFiftySteps()
    {
        OpenShop(120);
        Click("buy1100coin");
        Assert.True(IsVisible("checkout"));
        Assert.Equal("$4.99", TextOf("checkoutPrice"));
        Assert.True(IsVisible("checkoutNoteText"));

        var seen = new List<string>();
        var at = new List<int>();
        Assert.True(UiQuery.TryGetScreenCenter("checkoutBuy", out var c));
        // One press spelled out as up, down, up, a frame each, so the save can be read right after
        // the release. At that point the full 1220 must already be on disk, while the label has
        // yet to count up to it.
        Input.SimulatePointer(c, false);
        Frame();
        Input.SimulatePointer(c, true);
        Frame();
        Input.SimulatePointer(c, false);
        Frame();
        Input.ReleaseSimulatedPointer();
        Assert.Equal(1220, SavedGold());
        Assert.Equal("1100", TextOf("wonderfulTxt"));
        Assert.True(IsVisible("goldEffect"));
        for (var i = 0; i < 350; i++)
        {
            // Keeps each text once, with the frame it first appeared in. The 350 frames last about
            // 5.8 s, enough for the whole 5 s count.
            var shown = Menu.goldTxt!.Value;
            if (seen.Count == 0 || seen[^1] != shown)
            {
                seen.Add(shown);
                at.Add(i);
            }
            Frame();
        }
        // 1100 gold in 50 steps is 22 a step: 142, 164 and so on up to 1220. The starting 120 is
        // skipped, since it may show for a while before the first step.
        var expected = Enumerable.Range(1, 50).Select(k => (120 + (22 * k)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, seen.SkipWhile(s => s == "120"));
        // Ten steps a second: 0.1 s (six frames) between two numbers, the whole count 5 s.
        var steps = at.Skip(seen.Count - 50).ToList();
        // Each gap may be one frame off, but the 49 gaps together must stay within 3 frames of
        // 294, so small errors cannot add up unnoticed.
        Assert.All(steps.Zip(steps.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 5, 7));
        Assert.InRange(steps[^1] - steps[0], 49 * 6 - 3, 49 * 6 + 3);
        Assert.Equal(1220, Menu.Gold.Value);
        Assert.Empty(store!.Unfinished);
        Assert.True(IsVisible("wonderfulPanel"));
        // The loop's 5.8 s plus this 0.5 s passes the 6 s mark, so the panel is seen open just
        // before it and closed just after.
        Run(0.5f);
        Assert.False(IsVisible("wonderfulPanel"), "the celebration ends after 6 s");
        Assert.Equal("1220", TextOf("goldtxt"));
    }

    [Theory]
    [InlineData("checkoutCancel", "UserCancelled", "USER_CANCELLED")]
    [InlineData("checkoutDecline", "PaymentDeclined", "PAYMENT_DECLINED")]
    public void Checkout_CancelledOrDeclined_GrantsNothing_AndLogsTheStoresWords(string button, string reason, string code)
    {
        OpenShop(120);
        Click("buy500coin");
        Click(button);
        Run(1f);
        Assert.False(IsVisible("checkout"));
        Assert.Equal(120, SavedGold());
        Assert.Equal("120", Menu.goldTxt!.Value);
        // The normal edition's identifier is expected because OpenShop leaves isPro false by
        // default.
        Assert.Contains($"Purchase failed: {MyIAP_GooglePlay.buy500coinNomal}, {reason}", Logged);
        Assert.Contains("Store specific error code: " + code, Logged);
    }

    [Fact]
    public void StoreOff_EveryBuyButtonShowsTheNotPossibleDialogForThreeSeconds()
    {
        OpenShop(120, sandbox: false);
        Assert.Contains("Billing disabled!", Logged);
        Click("buy15000coin");
        Assert.True(IsVisible("noSucceedDialog"));
        Assert.Contains("Purchasing is not initialized", Logged);
        // The two runs bracket the three seconds: the dialog is still up after 2.8 s and gone by
        // 3.1 s.
        Run(2.8f);
        Assert.True(IsVisible("noSucceedDialog"));
        Run(0.3f);
        Assert.False(IsVisible("noSucceedDialog"));
        Assert.False(IsVisible("checkout"));
        Assert.Equal(120, SavedGold());
    }

    [Fact]
    public void AButtonOutsideThePackTable_DoesNothing()
    {
        OpenShop(120);
        // The extra button calls the same handler as the real ones, so only its name sets it
        // apart.
        var stray = MenuKit.Button("buy999coin", Find("_buyGoldPage").Transform, "999", MenuKit.Center, new System.Numerics.Vector2(0, -300), new System.Numerics.Vector2(200, 80));
        stray.OnClick.AddListener(Iap.BuyOnClick);
        Frame();
        // Checked before the click, so that the silence afterwards cannot be put down to a store
        // that is not ready.
        Assert.True(Iap.IsInitialized());
        Click("buy999coin");
        Run(0.5f);
        Assert.Null(store!.InCheckout);
        Assert.DoesNotContain(Logged, l => l.StartsWith("Purchasing product", StringComparison.Ordinal));
        Assert.Equal(120, SavedGold());
    }

    /// <summary>
    /// The product goes straight to ProcessPurchase, without a checkout. The other edition's
    /// identifier is still answered Complete, but it adds no gold and logs no PASS line: with pro
    /// set, the normal pack leaves 120 and the pro pack makes 1220.
    /// </summary>
    [Theory]
    [InlineData(true, MyIAP_GooglePlay.buy1100coinNomal, 0)]
    [InlineData(true, MyIAP_GooglePlay.buy1100coinPro, 1100)]
    [InlineData(false, MyIAP_GooglePlay.buy1100coinPro, 0)]
    [InlineData(false, MyIAP_GooglePlay.buy1100coinNomal, 1100)]
    public void ConfirmedPurchase_GrantsOnlyTheEditionsOwnIdentifiers(bool pro, string id, int granted)
    {
        OpenShop(120, pro: pro);
        var product = new Product(new ProductDefinition(id, ProductType.Consumable, new Dictionary<string, string[]>()), true, "", "") { TransactionId = "t-1" };
        Assert.Equal(PurchaseProcessingResult.Complete, Iap.ProcessPurchase(product));
        Assert.Equal(120 + granted, SavedGold());
        Assert.Equal(granted != 0, Logged.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ProcessPurchase: PASS. Product: '{0}'", id)));
    }

    [Fact]
    public void TheSameTransactionDeliveredTwice_IsGrantedOnce()
    {
        OpenShop(120);
        var product = new Product(new ProductDefinition(Iap.buy500coin, ProductType.Consumable, new Dictionary<string, string[]>()), true, "", "") { TransactionId = "sandbox-000042" };
        Assert.Equal(PurchaseProcessingResult.Complete, Iap.ProcessPurchase(product));
        Assert.Equal(PurchaseProcessingResult.Complete, Iap.ProcessPurchase(product));
        // Lets the count-up finish, so the menu's own figure can be compared: 120 + 500 = 620,
        // where a second grant would give 1120.
        Run(6f);
        Assert.Equal(620, SavedGold());
        Assert.Equal(620, Menu.Gold.Value);
        Restart();
        // The page is new after the restart, so refusing the third delivery depends on a record of
        // the transaction that outlived the first session.
        Assert.Equal(PurchaseProcessingResult.Complete, Iap.ProcessPurchase(product));
        Assert.Equal(620, SavedGold());
    }

    [Fact]
    public void AGrantWhoseSaveFails_StaysPending_AndArrivesOnceAtTheNextStart()
    {
        OpenShop(120);
        // A folder where the save's temporary file goes: every write of the save file fails (the ledger's still works).
        var save = Path.GetFullPath(SaveDATA.DefaultFilePath);
        var blocker = save + ".blocked" + Skyrend.Runtime.Storage.AtomicFile.TempSuffix;
        Directory.CreateDirectory(blocker);
        // Only the save's path is sent to the blocked name; other files get a unique temporary
        // name and can still be written. The hook is static, so the finally block has to clear it
        // even if a click fails.
        Skyrend.Runtime.Storage.AtomicFile.TempNameForTests = f => f == save ? blocker : f + "." + Guid.NewGuid().ToString("N") + Skyrend.Runtime.Storage.AtomicFile.TempSuffix;
        try
        {
            Click("buy2400coin");
            Click("checkoutBuy");
        }
        finally
        {
            Skyrend.Runtime.Storage.AtomicFile.TempNameForTests = null;
        }
        // Pending tells the store that the purchase is not finished, which is why it still holds
        // one entry to deliver later.
        Assert.Equal(PurchaseProcessingResult.Pending, Iap.LastAnswer);
        Assert.Single(store!.Unfinished);
        Directory.Delete(blocker);
        // The folder is gone and writing would work again, yet the running session leaves the save
        // at 120; the grant waits for the next start.
        Run(6f);
        Assert.Equal(120, SavedGold());

        Restart();
        Run(1f);
        Assert.Equal(PurchaseProcessingResult.Complete, Iap.LastAnswer);
        Assert.Equal(2520, SavedGold());
        Assert.Empty(store!.Unfinished);
        // The first restart brings 120 + 2400 = 2520. This second one shows that the completed
        // purchase is not delivered again.
        Restart();
        Run(1f);
        Assert.Equal(2520, SavedGold());
    }

    public override void Dispose()
    {
        Purchasing.Service = null;
        base.Dispose();
    }
}

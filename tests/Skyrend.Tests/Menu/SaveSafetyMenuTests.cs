/*
 * Opens the menu on saves that are malformed, damaged or cut off in the middle of a change, and
 * checks that the player's money and purchases survive. The first tests write a good save with
 * SavedRun, alter its JSON or bytes on disk, and call SaveFileStore.ForgetAll so that OpenMenu has
 * to read the altered file. The last one starts a child process that is killed during a change,
 * then compares the save it leaves with a snapshot taken before.
 */
using System.Text.Json.Nodes;
using Skyrend.Tests.Persistence;
using Vardo.Skyrend;

namespace Skyrend.Tests.Menu;

public sealed class SaveSafetyMenuTests : MenuFixture
{
    /// <summary>
    /// Each row stores a first-run flag whose type tag or value isn't a proper bool. Taking such a
    /// flag for a first run would overwrite the wallet or the hangar with starting values.
    /// </summary>
    [Theory]
    [InlineData(SaveKeys.isFirstLoadGame, "string", "\"no\"")]
    [InlineData(SaveKeys.isFirstLoadGame, "int", "0")]
    [InlineData(SaveKeys.isFirstLoadGame, "bool", "null")]
    [InlineData(SaveKeys.isFirstLoadJIKU, "string", "\"no\"")]
    [InlineData(SaveKeys.isFirstLoadJIKU, "map", "{}")]
    public void FirstRunFlagOfTheWrongType_NeverResetsAWalletOrAHangar(string flag, string type, string value)
    {
        var owned = HangarRules.NewOwnershipTable();
        owned["OH58"] = 1;
        SavedRun(gold: 777, silver: 4321, oil: 12, jingyan: 2500, owned: owned, current: "OH58");
        var doc = JsonNode.Parse(Saved.ToJson())!.AsObject();
        // With two dollar signs, single braces are plain JSON and double braces insert a value,
        // which is why the raw text can hold an object literal.
        doc[flag] = JsonNode.Parse($$"""{"type":"{{type}}","value":{{value}}}""");
        File.WriteAllBytes(SaveDATA.DefaultFilePath, Utils.AESFile.Encode(doc.ToJsonString(), Utils.AESFile.passWord));
        SaveFileStore.ForgetAll();

        OpenMenu();

        // Amounts unlike any round starting value make a reset show up; the checks below repeat
        // the test on the file, in case the menu had written a reset back.
        Assert.Equal((777, 4321, 12, 2500), (Menu.Gold.Value, Menu.Silver.Value, Menu.Oil.Value, Menu.Jingyan.Value));
        Assert.True(Roster.IsOwned("OH58"));
        SaveFileStore.ForgetAll();
        Assert.Equal(777, Saved.LoadInt(SaveKeys.goldCoin));
        Assert.Equal(1, Saved.LoadMap<string, int>(SaveKeys.buyed_zhishengjiInfo)!["OH58"]);
        Assert.False(Saved.LoadBool(flag));
    }

    [Fact]
    public void StoreListHoldingNull_OpensTheMenuWithTheOtherRecords()
    {
        SavedRun(gold: 10);
        var doc = JsonNode.Parse(Saved.ToJson())!.AsObject();
        // The null comes first, so a loader that stopped at it would also lose the valid record
        // behind it.
        doc[SaveKeys.storeItemInfo] = JsonNode.Parse(
            """{"type":"list","value":[null,{"name":"storeItem1","isBuyFlag":1,"isApplyed":1,"TextInfo":"x"}]}""");
        File.WriteAllBytes(SaveDATA.DefaultFilePath, Utils.AESFile.Encode(doc.ToJsonString(), Utils.AESFile.passWord));
        SaveFileStore.ForgetAll();

        OpenMenu();

        // The menu's purchase service is off here, and says so; nothing else may have failed.
        Assert.DoesNotContain(Logged, m => m.Contains("failed", StringComparison.Ordinal) && m != "Billing failed to initialize!");
        Assert.Contains(Menu.storeItemList!, r => r.name == "storeItem1" && r.isApplyed == 1);
        Assert.DoesNotContain(Menu.storeItemList!, r => r == null);
    }

    [Fact]
    public void UnreadableSave_IsShownToThePlayerInTheMenu()
    {
        SavedRun(gold: 50);
        var bytes = File.ReadAllBytes(SaveDATA.DefaultFilePath);
        // XOR with a nonzero value is certain to change the byte, so the file differs from what
        // was written while its length stays the same.
        bytes[^1] ^= 0x33;
        File.WriteAllBytes(SaveDATA.DefaultFilePath, bytes);
        SaveFileStore.ForgetAll();

        OpenMenu();

        Assert.True(IsVisible("saveNotice"));
        Assert.StartsWith("The save was damaged. Restored the copy saved on", TextOf("saveNoticeTXT"));
        // The 50 gold shows that the restored copy was the one holding this run's wallet, not an
        // empty save.
        Assert.Equal(50, Menu.Gold.Value);
        Click("saveNotice");
        Assert.False(IsVisible("saveNotice"));
    }

    /// <summary>
    /// A child process makes the change with a hook that kills it right after the first file write; the restart reads
    /// the save. Every key of the change moved, or none did.
    /// </summary>
    [Theory]
    [InlineData("compound-gold-to-fuel", new[] { SaveKeys.goldCoin, SaveKeys.oil })]
    [InlineData("compound-gold-to-silver", new[] { SaveKeys.goldCoin, SaveKeys.silverCoin, SaveKeys.totleSilver })]
    [InlineData("compound-purchase", new[] { SaveKeys.goldCoin, SaveKeys.buyed_zhishengjiInfo })]
    [InlineData("compound-store-purchase", new[] { SaveKeys.goldCoin, SaveKeys.storeItemInfo })]
    [InlineData("compound-spin", new[] { SaveKeys.goldCoin, SaveKeys.silverCoin, SaveKeys.totleSilver })]
    [InlineData("compound-payout", new[] { SaveKeys.jingyan, SaveKeys.silverCoin, SaveKeys.totleSilver, SaveKeys.totleDamage, SaveKeys.MVP, SaveKeys.goldCoin })]
    public void KillBetweenTheWritesOfACompoundChange_LeavesAllOfItOrNone(string mode, string[] keys)
    {
        var dir = Path.Combine(Root, "child");
        Directory.CreateDirectory(dir);
        var (code, output, error) = TestChild.Run(mode, dir);
        // Exit codes 0, 3 and 64 mean that the child ended without being killed by the hook, in
        // which case the comparison below would prove nothing.
        Assert.True(code != 0 && code != 3 && code != 64, $"the hook never stopped the child (exit {code}): {output} {error}");

        var before = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, CompoundChangeChild.BeforeFile)))!.AsObject();
        Skyrend.Runtime.Platform.PersistentDataPath = dir;
        SaveFileStore.ForgetAll();
        var after = JsonNode.Parse(Saved.ToJson())!.AsObject();
        // A key counts as moved when its JSON differs from the snapshot; one absent from both
        // compares equal and counts as unmoved. Since the kill follows the first file write, that
        // single write has to carry all the listed keys, and a change saved in two steps fails
        // here.
        var moved = keys.Where(k => !JsonNode.DeepEquals(before[k], after[k])).ToList();
        Assert.True(moved.Count == keys.Length, $"only {string.Join(", ", moved)} of {string.Join(", ", keys)} reached the disk");
    }
}

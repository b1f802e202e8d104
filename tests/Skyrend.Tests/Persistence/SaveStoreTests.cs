/*
 * Exercises the encrypted save file through the SaveDATA component. The usual path is to save with
 * one component, drop the stores held in memory with SaveFileStore.ForgetAll, and load with a
 * second component, so the values have to come from disk. Some tests go past the component and
 * decode the file to check its JSON layout, or plant damaged bytes and blocked temporary names and
 * then look at the disk, the log and the values still in memory. A load without ForgetAll before
 * it can be answered from memory and says nothing about the file.
 */
using System.Text.Json.Nodes;
using Skyrend.Runtime;
using Utils;
using Vardo.Skyrend;

namespace Skyrend.Tests.Persistence;

public sealed class SaveStoreTests : PersistenceFixture
{
    /// <summary>
    /// A second call within one test acts as a restart of the game. ForgetAll has to run before the
    /// component is added, so that the component cannot pick up a store that already holds values.
    /// </summary>
    SaveDATA NewStore()
    {
        SaveFileStore.ForgetAll();
        return new GameObject("MainCamera").AddComponent<SaveDATA>();
    }

    /// <summary>
    /// Bypasses the store to show what is really on disk. The decoder's own error text becomes the
    /// assertion message, and a root that is not a JSON object fails the test too.
    /// </summary>
    JsonObject DecodeFile()
    {
        Assert.True(AESFile.TryDecodeFromFile(SavePath, AESFile.passWord, out var text, out var error), error);
        return Assert.IsType<JsonObject>(JsonNode.Parse(text));
    }

    [Fact]
    public void FreshInstall_EveryKeyReadsItsDefault()
    {
        var save = NewStore();
        // Walks the key table rather than a list of its own, so a key added there is checked
        // against the default of its type without a change to this loop.
        foreach (var (key, type) in SaveKeys.SaveFile)
        {
            switch (type)
            {
                case SaveFileStore.IntType:
                    Assert.Equal(0, save.LoadIntFromDefaultFile(key));
                    break;
                case SaveFileStore.BoolType:
                    // An unset bool reads as true, not false: first-time flags such as
                    // isFirstLoadGame are therefore set on a fresh install without having been
                    // saved.
                    Assert.True(save.LoadBoolFromDefaultFile(key), key);
                    break;
                case SaveFileStore.StringType:
                    Assert.Equal("nil", save.LoadStringFromDefaultFile(key));
                    break;
                case SaveFileStore.ListType:
                    Assert.Null(save.LoadListFromDefaultFile<StoreItemInfo>(key));
                    break;
                // Whatever is not an int, bool, string or list is taken to be a map, so a newly
                // introduced type constant would end up here.
                default:
                    Assert.Null(save.LoadDictionaryFromDefaultFile<string, int>(key));
                    break;
            }
        }
        // Adding or removing a distinct key changes this count, so the number has to follow the
        // key table.
        Assert.Equal(16, SaveKeys.SaveFile.Select(k => k.Key).Distinct().Count());
        // Reading defaults must not create the save file.
        Assert.False(File.Exists(SavePath));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1001)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void Int_RoundTripsExactlyAndLeavesOtherKeysAlone(int value)
    {
        var save = NewStore();
        // The two neighbours are saved first, so the later save of oil has to carry them along
        // unchanged. The extreme values would expose a detour through float, which turns
        // int.MaxValue, 2147483647, into 2147483648.
        save.SaveIntToDefaultFile("goldCoin", 300);
        save.SaveStringToDefaultFile("currentZhiShengJi", "KA25");
        save.SaveIntToDefaultFile("oil", value);
        var again = NewStore();
        Assert.Equal(value, again.LoadIntFromDefaultFile("oil"));
        Assert.Equal(300, again.LoadIntFromDefaultFile("goldCoin"));
        Assert.Equal("KA25", again.LoadStringFromDefaultFile("currentZhiShengJi"));
    }

    [Fact]
    public void ListsMapsAndBools_RoundTripInTheDocumentedFormat()
    {
        var save = NewStore();
        // The second item leaves TextInfo unset, to show that null comes back as null and not as
        // an empty string.
        var items = new List<StoreItemInfo>
        {
            new() { name = "storeItem1", isBuyFlag = 1, isApplyed = 0, TextInfo = "+20% 速度" },
            new() { name = "storeItem2" },
        };
        var owned = new Dictionary<string, int> { ["H34"] = 1, ["OH58"] = 0 };
        save.SaveListToDefaultFile("storeItemInfo", items);
        save.SaveDictionaryToDefaultFile("buyed_zhishengjiInfo", owned);
        // Saves false because true is the default: a lost value would read as true and be noticed.
        save.SaveBoolToDefaultFile("isFirstLoadGame", false);
        save.SaveIntToDefaultFile("goldCoin", 300);

        var again = NewStore();
        var list = again.LoadListFromDefaultFile<StoreItemInfo>("storeItemInfo")!;
        Assert.Equal(["storeItem1", "storeItem2"], list.Select(i => i.name));
        Assert.Equal((1, 0, "+20% 速度"), (list[0].isBuyFlag, list[0].isApplyed, list[0].TextInfo));
        Assert.Null(list[1].TextInfo);
        Assert.Equal(owned, again.LoadDictionaryFromDefaultFile<string, int>("buyed_zhishengjiInfo"));
        Assert.False(again.LoadBoolFromDefaultFile("isFirstLoadGame"));
        // This key was not saved, so it still reads its default from a file that holds other keys.
        Assert.True(again.LoadBoolFromDefaultFile("isFirstLoadJIKU"));

        // Checks the layout that existing saves depend on: an object per key with its type and
        // value, here {"type":"int","value":300} for goldCoin. Renaming a type word such as "map"
        // would pass the round trip above but fail here.
        var doc = DecodeFile();
        Assert.Equal("int", (string?)doc["goldCoin"]!["type"]);
        Assert.Equal(300, (int)doc["goldCoin"]!["value"]!);
        Assert.Equal("list", (string?)doc["storeItemInfo"]!["type"]);
        Assert.Equal("storeItem1", (string?)doc["storeItemInfo"]!["value"]![0]!["name"]);
        Assert.Equal("map", (string?)doc["buyed_zhishengjiInfo"]!["type"]);
        Assert.Equal("bool", (string?)doc["isFirstLoadGame"]!["type"]);
    }

    [Theory]
    [InlineData("Café crème")]
    [InlineData("+20% 速度")]
    [InlineData("ذخيرة")]
    [InlineData("pilot 🚁 ace")]
    [InlineData("quote \" backslash \\ tab \t bell \u0007")]
    public void Text_IsWrittenAsPlainUtf8_AndReadsBackExactly(string text)
    {
        var save = NewStore();
        save.SaveStringToDefaultFile("currentZhiShengJi", text);
        save.SaveListToDefaultFile("storeItemInfo", new List<StoreItemInfo> { new() { name = "storeItem1", TextInfo = text } });

        var again = NewStore();
        Assert.Equal(text, again.LoadStringFromDefaultFile("currentZhiShengJi"));
        Assert.Equal(text, again.LoadListFromDefaultFile<StoreItemInfo>("storeItemInfo")![0].TextInfo);
        Assert.True(AESFile.TryDecodeFromFile(SavePath, AESFile.passWord, out var plain, out var error), error);
        // Characters below 0x80 are left out because JSON has to escape some of them, such as the
        // quote and the bell. Going by runes keeps the helicopter emoji, a surrogate pair, in one
        // piece for the search.
        foreach (var rune in text.EnumerateRunes().Where(r => r.Value >= 0x80))
        {
            Assert.Contains(rune.ToString(), plain);
        }
        // The text was saved twice, as a string and inside a list item, and splitting on a word
        // gives one piece more than its occurrences: "Café" cuts the file into 3 pieces, so 2
        // uses. The first word has nothing that JSON must escape; with "+20%" the check also fails
        // if the plus sign is written as an escape.
        Assert.Equal(2, plain.Split(text.Split(' ')[0]).Length - 1);
    }

    [Fact]
    public void SaveWithEscapedText_FromAnEarlierVersion_StillLoads()
    {
        // Nothing has been saved in this test, so the folder may not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        File.WriteAllBytes(SavePath, AESFile.Encode("{\"currentZhiShengJi\":{\"type\":\"string\",\"value\":\"Caf\\u00E9 \\u901F\\u5EA6\"}}", AESFile.passWord));
        Assert.Equal("Café 速度", NewStore().LoadStringFromDefaultFile("currentZhiShengJi"));
    }

    [Fact]
    public void KeyOfAnotherType_ReadsAsTheDefault()
    {
        var save = NewStore();
        // An entry carries the type of its last save, whatever the key is meant for. A load that
        // asks for another type gets that type's default, with no conversion and no exception: the
        // int 3 under a map key reads as null.
        save.SaveStringToDefaultFile("goldCoin", "lots");
        save.SaveIntToDefaultFile("buyed_zhishengjiInfo", 3);
        Assert.Equal(0, save.LoadIntFromDefaultFile("goldCoin"));
        Assert.Null(save.LoadDictionaryFromDefaultFile<string, int>("buyed_zhishengjiInfo"));
        Assert.True(save.LoadBoolFromDefaultFile("goldCoin"));
    }

    [Fact]
    public void CustomFiles_KeepTheirArgumentOrdersAndOnlyTheStrictStringLoadFails()
    {
        var save = NewStore();
        var path = Path.Combine(Root, "elsewhere", "custom.sav");
        // These loads have to precede the saves, while the file is still missing. The string load
        // throws where the others return 0, true or null, so callers must be ready for
        // KeyNotFoundException.
        Assert.Throws<KeyNotFoundException>(() => save.LoadStringFromCustomFile("name", path));
        Assert.Equal(0, save.LoadIntFromCustomFile("n", path));
        Assert.True(save.LoadBoolFromCustomFile("b", path));
        Assert.Null(save.LoadListFromCustomFile<StoreItemInfo>("l", path));
        Assert.Null(save.LoadDictionaryFromCustomFile<string, int>("m", path));

        save.SaveIntToCustomFile("n", -7, path);
        save.SaveStringToCustomFile("name", "pilot", path);
        // The list save takes the path before the value, while the int, string and map saves take
        // it last.
        save.SaveListToCustomFile("l", path, new List<StoreItemInfo> { new() { name = "x" } });
        save.SaveDictionaryToCustomFile("m", new Dictionary<string, int> { ["KA50"] = 1 }, path);
        var again = NewStore();
        Assert.Equal(-7, again.LoadIntFromCustomFile("n", path));
        Assert.Equal("pilot", again.LoadStringFromCustomFile("name", path));
        Assert.Equal("x", again.LoadListFromCustomFile<StoreItemInfo>("l", path)![0].name);
        Assert.Equal(1, again.LoadDictionaryFromCustomFile<string, int>("m", path)!["KA50"]);
        Assert.False(File.Exists(SavePath));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("not-an-object")]
    [InlineData("wrong-password")]
    public void DamagedSave_IsKeptAsideAndTheGameStartsFromEmpty(string damage)
    {
        var save = NewStore();
        save.SaveIntToDefaultFile("goldCoin", 1234);
        // Records the installed version, so an intact file would make the version check report no
        // first install. The flag asserted below can then only be true because the save was read
        // as empty.
        save.SaveIntToDefaultFile("VersionCode", AppVersion.GetVersionCode());
        var good = File.ReadAllBytes(SavePath);
        // No good copy to go back to: the damaged file is all there is.
        foreach (var backup in SaveFileStore.For(SavePath).Backups)
        {
            File.Delete(backup);
        }
        // Each case fails at a different stage: bytes that are no cipher text, a file short of its
        // last 16 bytes (one AES block), a proper decode whose root is an array, and a well-formed
        // save under another password.
        byte[] bad = damage switch
        {
            "garbage" => System.Text.Encoding.ASCII.GetBytes("this is not a cipher text at all"),
            "truncated" => good[..^16],
            "not-an-object" => AESFile.Encode("[1, 2, 3]", AESFile.passWord),
            _ => AESFile.Encode("{\"goldCoin\":{\"type\":\"int\",\"value\":5}}", "some other password"),
        };
        File.WriteAllBytes(SavePath, bad);
        // Without this the store could go on serving the good values from memory and not look at
        // the damaged bytes.
        SaveFileStore.ForgetAll();

        // A start-up like the game's: the version check reads the save through its own store.
        var record = new GameObject("DataByScene") { Tag = "DataIntent" }.AddComponent<DataByScene>();
        var loader = new GameObject("loader");
        StartupProvisioning.AddTo(loader);
        Engine.Run(3);

        Assert.True(record.isFirstInstall);
        var aside = Directory.GetFiles(Path.GetDirectoryName(SavePath)!, "cache_sav.log.damaged-*");
        // Exactly one copy is set aside, and it holds the damaged bytes unchanged, so the player's
        // data is still there to be examined.
        Assert.Single(aside);
        Assert.Equal(bad, File.ReadAllBytes(aside[0]));
        Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Message.Contains("kept aside", StringComparison.Ordinal));
        // Messages about a failed decode must not carry the password.
        Assert.DoesNotContain(Messages, m => m.Contains(AESFile.passWord, StringComparison.Ordinal));

        var menu = NewStore();
        // Reads 0 and not 1234, and the save after it has to work on the same path, which shows
        // that the damaged file no longer stands in the way.
        Assert.Equal(0, menu.LoadIntFromDefaultFile("goldCoin"));
        menu.SaveIntToDefaultFile("goldCoin", 300);
        Assert.Equal(300, NewStore().LoadIntFromDefaultFile("goldCoin"));
    }

    [Theory]
    [InlineData("folder in the way")]
    [InlineData("link to another file")]
    [InlineData("link to a full disk")]
    public void FailedWrite_IsLoggedKeepsTheOldFileAndTheValueInMemory(string failure)
    {
        var save = NewStore();
        save.SaveIntToDefaultFile("goldCoin", 100);
        save.SaveIntToDefaultFile("oil", 50);
        var before = File.ReadAllBytes(SavePath);
        // The hook below makes the writer use this name for its temporary file, so whatever is
        // planted here meets the next save.
        var temp = SavePath + ".planted.tmp";
        var victim = Path.Combine(Root, "victim.txt");
        File.WriteAllText(victim, "not the game's");
        switch (failure)
        {
            case "folder in the way":
                Directory.CreateDirectory(temp);
                break;
            case "link to another file":
                File.CreateSymbolicLink(temp, victim);
                break;
            default:
                // Writing to /dev/full fails as on a disk with no space left. Where the device
                // does not exist, the case ends here without checking anything.
                if (!File.Exists("/dev/full"))
                {
                    return;
                }
                File.CreateSymbolicLink(temp, "/dev/full");
                break;
        }
        // The hook is static, so the finally block must clear it even if the save throws;
        // otherwise later writes would also go to the planted name.
        Skyrend.Runtime.Storage.AtomicFile.TempNameForTests = _ => temp;
        try
        {
            save.SaveIntToDefaultFile("goldCoin", 400);
        }
        finally
        {
            Skyrend.Runtime.Storage.AtomicFile.TempNameForTests = null;
        }

        // The planted name is refused, never written through, and left as it was.
        Assert.Equal("not the game's", File.ReadAllText(victim));
        // ResolveLinkTarget gives null for an ordinary file, so this holds only while the planted
        // folder or link is still what it was.
        Assert.True(Directory.Exists(temp) || File.ResolveLinkTarget(temp, false) != null);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Message.Contains("\"goldCoin\" not written", StringComparison.Ordinal));
        // Memory now runs ahead of the disk: 400 here, while the file still holds 100.
        Assert.Equal(400, save.LoadIntFromDefaultFile("goldCoin"));
        Assert.Equal(50, save.LoadIntFromDefaultFile("oil"));

        // Once the disk takes writes again, the next save carries the value that was kept in memory.
        save.SaveIntToDefaultFile("oil", 45);
        var again = NewStore();
        Assert.Equal((400, 45), (again.LoadIntFromDefaultFile("goldCoin"), again.LoadIntFromDefaultFile("oil")));
    }

    [Fact]
    public void TwoStoresOfOneFile_SeeEachOthersSaves()
    {
        var a = NewStore();
        // Added directly, because NewStore would call ForgetAll and cut the second component off
        // from the store the first one uses. Both must work on the same values, or the later save
        // would drop the earlier one.
        var b = new GameObject("other").AddComponent<SaveDATA>();
        a.SaveIntToDefaultFile("silverCoin", 10);
        b.SaveIntToDefaultFile("jingyan", 20);
        Assert.Equal((10, 20), (b.LoadIntFromDefaultFile("silverCoin"), a.LoadIntFromDefaultFile("jingyan")));
    }
}

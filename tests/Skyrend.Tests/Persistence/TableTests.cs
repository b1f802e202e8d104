/*
 * Follows the helicopter and enemy tables from their JSON sources to the lists the game loads.
 * Some tests parse the sources directly and judge their balance, so editing a number there can
 * fail a test with no code changed. Others bake the sources into encrypted files and read those
 * back. At run time the loading scene copies the shipped files into the persistent folder, and the
 * loaders fall back to the shipped table when that copy is unusable.
 */
using Skyrend.Runtime;
using Utils;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Tests.Persistence;

public sealed class TableTests : PersistenceFixture
{
    static readonly string SourceDir = RepoPath("src/Skyrend.Game/persistence/tables");

    static List<ZhishengjiInfo> Helicopters() => GameTables.ParseZhishengjiList(File.ReadAllText(Path.Combine(SourceDir, "zsjInfo_mi.json")));

    static List<EnemyHPInfo> Enemies() => GameTables.ParseEnemyHpList(File.ReadAllText(Path.Combine(SourceDir, "enemyHP_mi.json")));

    [Fact]
    public void ShippedHelicopterTable_UnlocksTwoFourFiveSevenEightNine()
    {
        var rows = Helicopters();
        Assert.Empty(GameTables.CheckZhishengjiTable(rows));
        Assert.Equal(HelicopterRoster.Names, rows.Select(r => r.name));
        // The counts are cumulative: level 0 opens 2 helicopters, level 1 adds 2 to make 4, level
        // 2 adds 1, and so on until level 5 has all 9.
        var unlocked = Enumerable.Range(0, 6).Select(level => rows.Count(r => GameTables.RequiredLevel(r.lv) <= level));
        Assert.Equal([2, 4, 5, 7, 8, 9], unlocked);
    }

    [Fact]
    public void ShippedTables_Progress()
    {
        // Hangar order is unlock order: each helicopter costs at least the one before and, level by level, the best
        // helicopter outguns and outlasts the best of the level before.
        var heli = Helicopters();
        for (int i = 1; i < heli.Count; i++)
        {
            Assert.True(heli[i].money >= heli[i - 1].money && heli[i].goldmoney >= heli[i - 1].goldmoney, heli[i].name);
            Assert.True(GameTables.RequiredLevel(heli[i].lv) >= GameTables.RequiredLevel(heli[i - 1].lv), heli[i].name);
        }
        // Best means the highest hp among the helicopters unlocked by that level. The gunDamage
        // compared below belongs to that helicopter, which need not have the strongest gun.
        ZhishengjiInfo Best(int level) => heli.Where(h => GameTables.RequiredLevel(h.lv) <= level).MaxBy(h => h.hp)!;
        var enemies = Enemies();
        Assert.Empty(GameTables.CheckEnemyTable(enemies));
        // Starts at 1 because each level is compared with the one before. The lookup returns null
        // for a missing level, so the table check above has to pass first.
        for (int lv = 1; lv <= 5; lv++)
        {
            var (now, before) = (GameTables.GetEnemyHpInfo(enemies, lv)!, GameTables.GetEnemyHpInfo(enemies, lv - 1)!);
            Assert.True(now.Enemy > before.Enemy && now.Enemy_zsj > before.Enemy_zsj && now.XianDai_ship > before.XianDai_ship
                && now.LiangXI_ship > before.LiangXI_ship && now.Daodanting_ship > before.Daodanting_ship, $"health at {lv}");
            Assert.True(now.e_gunDamage > before.e_gunDamage && now.e_paoDamage > before.e_paoDamage
                && now.e_rocketDamage > before.e_rocketDamage && now.e_missileDamage > before.e_missileDamage, $"damage at {lv}");
            Assert.True(Best(lv).gunDamage > Best(lv - 1).gunDamage && Best(lv).hp > Best(lv - 1).hp, $"helicopters at {lv}");
            // Each level is a little harder: the best helicopter survives fewer enemy gun hits than before.
            Assert.True(Best(lv).hp / now.e_gunDamage <= Best(lv - 1).hp / before.e_gunDamage, $"survival at {lv}");
        }
        // H34 is the one helicopter that may have a price of zero.
        Assert.All(heli.Where(h => h.name != "H34"), h => Assert.True(h.money > 0 && h.goldmoney > 0, h.name));
    }

    [Fact]
    public void Parsing_FillsMissingOrWrongKeysWithDefaultsAndFirstRowWins()
    {
        var rows = GameTables.ParseZhishengjiList("""
            [ {"name":"H34","lv":"CLASS0","hp":800,"missileCount":2},
              {"name":"OH58","hp":"lots","speed":40.5,"Speed":99},
              {"name":"H34","hp":1},
              7,
              {"lv":null,"gunDamage":3000000000} ]
            """);
        // Five elements give four rows: the bare 7 is not an object and is dropped, so the last
        // element becomes rows[3].
        Assert.Equal(4, rows.Count);
        Assert.Equal((800, 2), (rows[0].hp, rows[0].missileCount));
        Assert.Equal(0, rows[0].rocketCount);
        // A value of the wrong kind counts as missing. The fraction 40.5 is not accepted for
        // speed, and neither is "Speed":99, because key names are case-sensitive.
        Assert.Equal((0, 0, null), (rows[1].hp, rows[1].speed, rows[1].lv));
        // 3000000000 is above int.MaxValue, 2147483647, and reads as 0 instead of wrapping round.
        Assert.Equal((null, null, 0), (rows[3].name, rows[3].lv, rows[3].gunDamage));
        // The duplicate row stays in the list; the lookup returns the first exact match, so the
        // row with hp 1 is not reached.
        Assert.Same(rows[0], GameTables.GetZhishengjiInfoFromList(rows, "H34"));
        Assert.Null(GameTables.GetZhishengjiInfoFromList(rows, "h34"));
        Assert.Null(GameTables.GetZhishengjiInfoFromList(rows, "KA50"));
        Assert.Null(GameTables.GetZhishengjiInfoFromList([], "H34"));

        var enemies = GameTables.ParseEnemyHpList("""[{"lv":5,"Enemy":1},{"lv":5,"Enemy":2},{"Enemy":3}]""");
        // Level 6 has to be brought down to 5, the highest in the table, for a row to be found
        // here.
        Assert.Equal(1, GameTables.GetEnemyHpInfo(enemies, GameTables.EnemyLevelFor(6))!.Enemy);
        // The row without lv takes the default 0 and so answers for level 0.
        Assert.Equal(3, GameTables.GetEnemyHpInfo(enemies, 0)!.Enemy);
        Assert.Null(GameTables.GetEnemyHpInfo(enemies, 2));
        Assert.Null(GameTables.GetEnemyHpInfo(null, 0));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"name\":\"H34\"}")]
    [InlineData("[{\"name\":\"H34\"")]
    [InlineData("null")]
    public void TextThatIsNotAnArray_GivesAnEmptyTable(string text)
    {
        // Bad text leads to an empty list, not an exception or null, so callers can enumerate the
        // result without a check.
        Assert.Empty(GameTables.ParseZhishengjiList(text));
        Assert.Empty(GameTables.ParseEnemyHpList(text));
    }

    [Fact]
    public void BuildOutput_ShipsTheSourcesEncrypted()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        // Password and settings come from the shipped folder, so the tables are opened with
        // exactly what the build delivers beside them.
        var settings = CipherSettings.Load(Path.Combine(shipped, CipherSettings.FileName));
        foreach (var name in new[] { GameTables.zsjInfoFileName, GameTables.enemyHPFileName })
        {
            Assert.True(AESFile.TryDecodeFromFile(Path.Combine(shipped, name), settings.Password, settings, out var text, out var error), $"{name}: {error}");
            Assert.Equal(File.ReadAllText(Path.Combine(SourceDir, Path.GetFileName(name))), text);
        }
        var again = Path.Combine(Root, "baked");
        TableBaker.Bake(SourceDir, again);
        // Baking twice must give identical bytes, so a random salt or initialisation vector for
        // each run would fail here.
        Assert.Equal(File.ReadAllBytes(Path.Combine(shipped, GameTables.zsjInfoFileName)), File.ReadAllBytes(Path.Combine(again, GameTables.zsjInfoFileName)));
    }

    [Fact]
    public void Baker_RefusesATableThatMissesAHelicopterOrALevel()
    {
        var src = Path.Combine(Root, "src");
        Directory.CreateDirectory(src);
        File.WriteAllText(Path.Combine(src, "zsjInfo_mi.json"), """[{"name":"H34","lv":"CLASS0"}]""");
        File.WriteAllText(Path.Combine(src, "enemyHP_mi.json"), """[{"lv":0},{"lv":1}]""");
        // Both sources are incomplete and one exception names the gaps of both, so the checks go
        // through the two tables before giving up. The output folder must not exist afterwards:
        // nothing is written until both have passed.
        var e = Assert.Throws<InvalidDataException>(() => TableBaker.Bake(src, Path.Combine(Root, "out")));
        Assert.Contains("no row for APACHE64", e.Message);
        Assert.Contains("no row for level 5", e.Message);
        Assert.False(Directory.Exists(Path.Combine(Root, "out")));
    }

    [Fact]
    public void LoadingScene_CopiesTheTablesThatTheMenuThenReads()
    {
        // The shipped files must be in place before the scene loads, since its copier takes them
        // from there.
        TableBaker.Bake(SourceDir, Streaming);
        GameScenes.RegisterAll();
        SceneManager.LoadImmediate(GameScenes.LoadScene);
        Engine.Run(2, 1f / 60f);
        var copier = GameObject.Find("LoadSceneRoot")!.GetComponent<CopyFileFromStreamingAssetsWhenLoading>()!;
        // Copying goes on over several frames, so the tables are read only once the copier reports
        // that it is done.
        Assert.True(RunFramesUntil(() => copier.IsDone));

        Assert.Equal(9, GameTables.LoadZhishengjiList().Count);
        Assert.Equal(6, GameTables.LoadEnemyHpList().Count);
        Assert.DoesNotContain(Logged, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("wrong password")]
    public void UnusablePrivateCopy_FallsBackToTheShippedTable(string damage)
    {
        TableBaker.Bake(SourceDir, Streaming);
        var copy = Path.Combine(Persistent, GameTables.zsjInfoFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        var good = File.ReadAllBytes(Path.Combine(Streaming, GameTables.zsjInfoFileName));
        // "missing" has no case of its own: nothing is written, so there is no private copy at
        // all.
        switch (damage)
        {
            case "empty":
                File.WriteAllBytes(copy, []);
                break;
            case "truncated":
                File.WriteAllBytes(copy, good[..(good.Length / 2)]);
                break;
            case "wrong password":
                // The content is right and only the password differs, so this copy fails on
                // decoding alone.
                File.WriteAllBytes(copy, AESFile.Encode(File.ReadAllText(Path.Combine(SourceDir, "zsjInfo_mi.json")), "not ours"));
                break;
        }
        Assert.Equal(HelicopterRoster.Names, GameTables.LoadZhishengjiList().Select(r => r.name));
        // The right names alone would not show which file was read; the log message proves that
        // the fallback was taken.
        Assert.Contains(Logged, l => l.Message.Contains("shipped copy", StringComparison.Ordinal));
    }
}

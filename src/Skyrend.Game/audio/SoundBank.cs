using System.Diagnostics;
using Skyrend.Runtime;
using Skyrend.Runtime.Audio;

namespace Vardo.Skyrend;

/// <summary>
/// Every sound of the game, synthesized by code when first needed (no sound files). Building takes a fraction
/// of a second on several cores; the loading scene can start it early with <see cref="PreloadAsync"/>.
/// Clips are named after the <see cref="AudioManager"/> fields they fill. Thread-safe to read once built.
/// </summary>
public sealed class SoundBank
{
    static readonly Lazy<SoundBank> shared = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    SoundBank(AudioClip[] clips, double buildMilliseconds)
    {
        var byName = clips.ToDictionary(c => c.Name);
        Clips = byName;
        BuildMilliseconds = buildMilliseconds;
        AudioClip Get(string name) => byName[name];
        LockedSound = Get("lockedSound");
        StartFight = Get("startFight");
        BtnClickAudio = Get("btnClickAudio");
        BtnCloseAudio = Get("btnCloseAudio");
        WarningSound = Get("warningSound");
        PullUpSound = Get("pullUpSound");
        BuySucceedSound = Get("buySucceedSound");
        GetBigPrizeSound = Get("getBigPrizeSound");
        LuckDrawSucceedSound = Get("luckDrawSucceedSound");
        DupanRotateSound = Get("dupanRotateSound");
        TuiganSound = Get("tuiganSound");
        UpgradeEquipmentSound = Get("upgrade_equipmentSound");
        SwitchWeaponSound = Get("switchWeaponSound");
        SmallGunFireSound = Get("smallGunFireSound");
        LittleGunFireSound = Get("littleGunFireSound");
        BigGunFireSound = Get("bigGunFireSound");
        JipaoFireSound = Get("jipaoFireSound");
        LuoShui = Get("luoShui");
        RocketFireSound = Get("rocketFireSound");
        MissileFireSound = Get("missileFireSound");
        CaidaiSound = Get("caidaiSound");
        ZadiSound = Get("zadiSound");
        BuyGoldCoinSucceedSound = Get("buyGoldCoinSucceedSound");
        GetSliverCoinSound = Get("getSliverCoinSound");
        DeadBoomSound = Get("deadBoomSound");
        ExplosionSmall = Get("explosionSmall");
        HitSound = Get("hitSound");
        ReloadingSound = Get("reloadingSound");
        ReloadedSound = Get("reloadedSound");
        RotorLoop = Get("rotorLoop");
        MenuMusic = Get("menuMusic");
        BattleMusic = Get("battleMusic");
    }

    /// <summary>The one bank of the process, built on first use.</summary>
    public static SoundBank Shared => shared.Value;

    public static bool IsBuilt => shared.IsValueCreated;

    /// <summary>Builds the shared bank on a worker thread (call early at start-up; awaiting is optional).</summary>
    public static Task<SoundBank> PreloadAsync() => Task.Run(() => shared.Value);

    /// <summary>Wall-clock milliseconds the build took.</summary>
    public double BuildMilliseconds { get; }

    public IReadOnlyDictionary<string, AudioClip> Clips { get; }

    public AudioClip LockedSound { get; }
    public AudioClip StartFight { get; }
    public AudioClip BtnClickAudio { get; }
    public AudioClip BtnCloseAudio { get; }
    public AudioClip WarningSound { get; }

    /// <summary>The terrain warning's alarm ("PULL UP"), played once a second while the path meets the ground.</summary>
    public AudioClip PullUpSound { get; }
    public AudioClip BuySucceedSound { get; }
    public AudioClip GetBigPrizeSound { get; }
    public AudioClip LuckDrawSucceedSound { get; }
    public AudioClip DupanRotateSound { get; }
    public AudioClip TuiganSound { get; }
    public AudioClip UpgradeEquipmentSound { get; }
    public AudioClip SwitchWeaponSound { get; }
    public AudioClip SmallGunFireSound { get; }
    public AudioClip LittleGunFireSound { get; }
    public AudioClip BigGunFireSound { get; }
    public AudioClip JipaoFireSound { get; }
    public AudioClip LuoShui { get; }
    public AudioClip RocketFireSound { get; }
    public AudioClip MissileFireSound { get; }
    public AudioClip CaidaiSound { get; }
    public AudioClip ZadiSound { get; }
    public AudioClip BuyGoldCoinSucceedSound { get; }
    public AudioClip GetSliverCoinSound { get; }
    public AudioClip DeadBoomSound { get; }

    /// <summary>A shorter blast, for the explosion effects' sound lists.</summary>
    public AudioClip ExplosionSmall { get; }

    /// <summary>A bullet striking armour, for the units' hit sounds.</summary>
    public AudioClip HitSound { get; }

    /// <summary>The gun's reload start and end.</summary>
    public AudioClip ReloadingSound { get; }
    public AudioClip ReloadedSound { get; }

    /// <summary>The helicopter engine's loop (one second; loop it on the engine's source).</summary>
    public AudioClip RotorLoop { get; }

    /// <summary>Background music loops (about 23 and 19 seconds).</summary>
    public AudioClip MenuMusic { get; }
    public AudioClip BattleMusic { get; }

    /// <summary>Synthesizes every clip, the long ones first so the cores stay busy to the end.</summary>
    public static SoundBank Build()
    {
        var watch = Stopwatch.StartNew();
        var recipes = Recipes;
        var clips = new AudioClip[recipes.Length];
        Parallel.For(0, recipes.Length, i => clips[i] = recipes[i]());
        var ms = watch.Elapsed.TotalMilliseconds;
        Log.Info($"sound bank: {clips.Length} clips synthesized in {ms:0} ms");
        return new SoundBank(clips, ms);
    }

    /// <summary>Each recipe's cost on one thread (for the benchmark).</summary>
    internal static IEnumerable<(string Name, double Milliseconds)> TimeEachRecipe()
    {
        foreach (var recipe in Recipes)
        {
            var w = Stopwatch.StartNew();
            var clip = recipe();
            yield return (clip.Name, w.Elapsed.TotalMilliseconds);
        }
    }

    static Func<AudioClip>[] Recipes =>
        [
            LoopSounds.MenuMusic, LoopSounds.BattleMusic, LoopSounds.Rotor,
            EffectSounds.DupanRotate, EffectSounds.DeadBoom, EffectSounds.BigPrize, EffectSounds.MissileFire,
            EffectSounds.StartFight, EffectSounds.LuoShui, EffectSounds.Caidai, EffectSounds.BuyGoldCoin,
            EffectSounds.LuckDrawSucceed, EffectSounds.RocketFire, EffectSounds.SmallExplosion,
            EffectSounds.UpgradeEquipment, EffectSounds.JipaoFire, EffectSounds.Alarm, EffectSounds.BuySucceed,
            EffectSounds.Zadi, EffectSounds.GetSilverCoin, EffectSounds.BigGunFire, EffectSounds.Warning,
            EffectSounds.PullUp,
            EffectSounds.ReloadStart, EffectSounds.ReloadEnd, EffectSounds.Hit, EffectSounds.SwitchWeapon,
            EffectSounds.Tuigan, EffectSounds.SmallGunFire, EffectSounds.LittleGunFire, EffectSounds.BtnClose,
            EffectSounds.BtnClick,
        ];
}

/*
 * Drives AudioManager through its play methods and compares what reached the recording backend
 * with the clips held in the manager's public fields. The table of method and field names feeds
 * one theory through reflection; the other tests cover where the manager gets its clips and its
 * AudioSource, and how effects overlap. NewManager builds the usual subject on a new object. The
 * fixture replaces the recorder and resets engine and mixer for each test, so counts taken from
 * Recorder.Played belong to that test alone.
 */
using Skyrend.Runtime;
using Skyrend.Runtime.Audio;
using Vardo.Skyrend;

namespace Skyrend.Tests.Sound;

public sealed class AudioManagerTests : AudioFixture
{
    /// <summary>
    /// Pairs a play method with the field whose clip it must use. The field name doubles as the
    /// expected clip name, so renaming a field or a bank clip on one side only breaks the theory
    /// below. nameof guards the method names at compile time, while the field names are plain
    /// strings that are resolved at run time.
    /// </summary>
    public static TheoryData<string, string> Operations => new()
    {
        { nameof(AudioManager.PlayOneShot_Alarm), "lockedSound" },
        { nameof(AudioManager.PlayOnShot_StartFight), "startFight" },
        { nameof(AudioManager.PlayOnShot_BtnClickAudio), "btnClickAudio" },
        { nameof(AudioManager.PlayOnShot_BtnCloseAudio), "btnCloseAudio" },
        { nameof(AudioManager.PlayOnShot_WarningSound), "warningSound" },
        { nameof(AudioManager.PlayOnShot_BuySucceedSound), "buySucceedSound" },
        { nameof(AudioManager.PlayOnShot_BigPrizeSound), "getBigPrizeSound" },
        { nameof(AudioManager.PlayOnShot_luckDrawSucceedSound), "luckDrawSucceedSound" },
        { nameof(AudioManager.PlayOnShot_dupanRotateSound), "dupanRotateSound" },
        { nameof(AudioManager.PlayOnShot_TuiganSound), "tuiganSound" },
        { nameof(AudioManager.PlayOnShot_UpgradeEquipmentSound), "upgrade_equipmentSound" },
        { nameof(AudioManager.PlayOnShot_switchWeaponSound), "switchWeaponSound" },
        { nameof(AudioManager.PlayOnShot_smallGunFireSound), "smallGunFireSound" },
        { nameof(AudioManager.PlayOnShot_littleGunFireSound), "littleGunFireSound" },
        { nameof(AudioManager.PlayOnShot_bigGunFireSound), "bigGunFireSound" },
        { nameof(AudioManager.PlayOnShot_luoShuiSound), "luoShui" },
        { nameof(AudioManager.PlayOnShot_rocketFireSound), "rocketFireSound" },
        { nameof(AudioManager.PlayOnShot_missileFireSound), "missileFireSound" },
        { nameof(AudioManager.PlayOnShot_CaidaiSound), "caidaiSound" },
        { nameof(AudioManager.PlayOnShot_ZadiSound), "zadiSound" },
        { nameof(AudioManager.PlayOnShot_BuyGoldCoinSound), "buyGoldCoinSucceedSound" },
        { nameof(AudioManager.PlayOnShot_GetSliverCoinSound), "getSliverCoinSound" },
        { nameof(AudioManager.PlayOnShot_DeadBoomSound), "deadBoomSound" },
    };

    static AudioManager NewManager(string tag = "AudioManager")
    {
        // The tag is set before the component is added, so the manager can already see it when it
        // wakes.
        var go = new GameObject("AudioManager") { Tag = tag };
        return go.AddComponent<AudioManager>();
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperation_PlaysItsOwnClipOnceOnTheManagersSource(string operation, string field)
    {
        var m = NewManager();
        // The null argument list means that a method in the table must take no parameters;
        // PlayOnShot_ByClip takes a clip and therefore has its own test.
        typeof(AudioManager).GetMethod(operation)!.Invoke(m, null);

        var played = Assert.Single(Recorder.Played);
        var assigned = (AudioClip)typeof(AudioManager).GetField(field)!.GetValue(m)!;
        // Identity with the field's clip is checked as well as the name, so an equally named copy
        // would not pass.
        Assert.Same(assigned, played.Clip);
        Assert.Equal(field, played.ClipName);
        Assert.False(played.Loop);
        Assert.Equal(1, m.audiosource!.PlayingOneShots);
    }

    [Fact]
    public void EveryClipField_HoldsADifferentSound()
    {
        var m = NewManager();
        // GetFields without flags returns public fields only, so a clip kept in a private field
        // would escape this check.
        var clips = typeof(AudioManager).GetFields()
            .Where(f => f.FieldType == typeof(AudioClip))
            .Select(f => (AudioClip?)f.GetValue(m))
            .ToList();
        // One more than the 23 rows in Operations. Adding a clip field means raising this number,
        // and a row in the table if a method plays it.
        Assert.Equal(24, clips.Count);
        Assert.All(clips, Assert.NotNull);
        Assert.Equal(clips.Count, clips.Distinct().Count());
    }

    [Fact]
    public void Creation_TakesTheObjectsSource_OrAddsOneWhenMissing()
    {
        var withSource = new GameObject("menu");
        var own = withSource.AddComponent<AudioSource>();
        var m1 = withSource.AddComponent<AudioManager>();
        Assert.Same(own, m1.audiosource);
        Assert.Same(own, m1.GetAudioSource());

        // No source was added here, so the manager has to supply one, and exactly one.
        var m2 = NewManager("GameControll");
        Assert.NotNull(m2.audiosource);
        Assert.Same(m2.GetComponent<AudioSource>(), m2.GetAudioSource());
        Assert.Single(m2.GameObject.GetComponents<AudioSource>());
    }

    [Fact]
    public void ClipsSetByTheScene_AreKept()
    {
        var custom = Tone("sceneAlarm");
        var template = GameObject.CreateTemplate("battle");
        // Only one clip is assigned, and before the copy is made. The copy must keep it and still
        // fill the others from the defaults, which is why the warning below plays under its usual
        // name.
        template.AddComponent<AudioManager>().lockedSound = custom;
        var m = EngineObject.Instantiate(template).GetComponent<AudioManager>()!;
        Engine.Frame(0.01f);
        m.PlayOneShot_Alarm();
        m.PlayOnShot_WarningSound();
        Assert.Equal(["sceneAlarm", "warningSound"], Recorder.PlayedNames);
    }

    [Fact]
    public void TwoEffectsInOneFrame_BothPlay_Overlapping()
    {
        var m = NewManager("GameControll");
        m.PlayOnShot_smallGunFireSound();
        m.PlayOnShot_smallGunFireSound();
        m.PlayOnShot_DeadBoomSound();
        // A frame of about 0.017 s is shorter than any of these effects, so all three voices are
        // still live when counted.
        Engine.Frame(1f / 60f);
        Assert.Equal(["smallGunFireSound", "smallGunFireSound", "deadBoomSound"], Recorder.PlayedNames);
        Assert.Equal(3, Recorder.LiveVoiceCount);
        Assert.Equal(3, m.audiosource!.PlayingOneShots);
    }

    [Fact]
    public void ByClip_PlaysTheGivenClip_AndNothingForNone()
    {
        var m = NewManager();
        m.PlayOnShot_ByClip(Tone("custom"));
        m.PlayOnShot_ByClip(null);
        Assert.Equal(["custom"], Recorder.PlayedNames);
    }
}

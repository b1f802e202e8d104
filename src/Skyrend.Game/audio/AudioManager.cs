using Skyrend.Runtime;
using Skyrend.Runtime.Audio;

namespace Vardo.Skyrend;

/// <summary>
/// The game's sound effects: one operation per effect, each playing its clip once on <see cref="audiosource"/>
/// over whatever is already sounding. The menu has one on the object tagged "AudioManager", the battle one on the
/// fight controller's object. Clip fields left empty by the scene are filled from the shared sound bank on
/// creation, so every operation has a sound.
/// </summary>
public sealed class AudioManager : Component
{
    public AudioSource? audiosource;

    public AudioClip? lockedSound;
    public AudioClip? startFight;
    public AudioClip? btnClickAudio;
    public AudioClip? btnCloseAudio;
    public AudioClip? warningSound;
    public AudioClip? buySucceedSound;
    public AudioClip? getBigPrizeSound;
    public AudioClip? luckDrawSucceedSound;
    public AudioClip? dupanRotateSound;
    public AudioClip? tuiganSound;
    public AudioClip? upgrade_equipmentSound;
    public AudioClip? switchWeaponSound;
    public AudioClip? smallGunFireSound;
    public AudioClip? littleGunFireSound;
    public AudioClip? bigGunFireSound;

    /// <summary>Declared for the artillery; no operation plays it.</summary>
    public AudioClip? jipaoFireSound;

    public AudioClip? luoShui;
    public AudioClip? rocketFireSound;
    public AudioClip? missileFireSound;
    public AudioClip? caidaiSound;
    public AudioClip? zadiSound;
    public AudioClip? buyGoldCoinSucceedSound;
    public AudioClip? getSliverCoinSound;
    public AudioClip? deadBoomSound;

    public override void Awake()
    {
        GetAudioSource();
        FillMissingClips(SoundBank.Shared);
    }

    /// <summary>The source that plays every effect: this object's, added when it has none.</summary>
    public AudioSource GetAudioSource()
    {
        if (audiosource == null)
        {
            audiosource = GetComponent<AudioSource>();
        }
        if (audiosource == null)
        {
            audiosource = GameObject.AddComponent<AudioSource>();
            audiosource.playOnAwake = false;
        }
        return audiosource;
    }

    /// <summary>Sets every clip field from <paramref name="bank"/>, replacing what was there.</summary>
    public void UseBank(SoundBank bank)
    {
        lockedSound = bank.LockedSound;
        startFight = bank.StartFight;
        btnClickAudio = bank.BtnClickAudio;
        btnCloseAudio = bank.BtnCloseAudio;
        warningSound = bank.WarningSound;
        buySucceedSound = bank.BuySucceedSound;
        getBigPrizeSound = bank.GetBigPrizeSound;
        luckDrawSucceedSound = bank.LuckDrawSucceedSound;
        dupanRotateSound = bank.DupanRotateSound;
        tuiganSound = bank.TuiganSound;
        upgrade_equipmentSound = bank.UpgradeEquipmentSound;
        switchWeaponSound = bank.SwitchWeaponSound;
        smallGunFireSound = bank.SmallGunFireSound;
        littleGunFireSound = bank.LittleGunFireSound;
        bigGunFireSound = bank.BigGunFireSound;
        jipaoFireSound = bank.JipaoFireSound;
        luoShui = bank.LuoShui;
        rocketFireSound = bank.RocketFireSound;
        missileFireSound = bank.MissileFireSound;
        caidaiSound = bank.CaidaiSound;
        zadiSound = bank.ZadiSound;
        buyGoldCoinSucceedSound = bank.BuyGoldCoinSucceedSound;
        getSliverCoinSound = bank.GetSliverCoinSound;
        deadBoomSound = bank.DeadBoomSound;
    }

    /// <summary>Fills only the clip fields that are empty, keeping what the scene assigned.</summary>
    public void FillMissingClips(SoundBank bank)
    {
        lockedSound ??= bank.LockedSound;
        startFight ??= bank.StartFight;
        btnClickAudio ??= bank.BtnClickAudio;
        btnCloseAudio ??= bank.BtnCloseAudio;
        warningSound ??= bank.WarningSound;
        buySucceedSound ??= bank.BuySucceedSound;
        getBigPrizeSound ??= bank.GetBigPrizeSound;
        luckDrawSucceedSound ??= bank.LuckDrawSucceedSound;
        dupanRotateSound ??= bank.DupanRotateSound;
        tuiganSound ??= bank.TuiganSound;
        upgrade_equipmentSound ??= bank.UpgradeEquipmentSound;
        switchWeaponSound ??= bank.SwitchWeaponSound;
        smallGunFireSound ??= bank.SmallGunFireSound;
        littleGunFireSound ??= bank.LittleGunFireSound;
        bigGunFireSound ??= bank.BigGunFireSound;
        jipaoFireSound ??= bank.JipaoFireSound;
        luoShui ??= bank.LuoShui;
        rocketFireSound ??= bank.RocketFireSound;
        missileFireSound ??= bank.MissileFireSound;
        caidaiSound ??= bank.CaidaiSound;
        zadiSound ??= bank.ZadiSound;
        buyGoldCoinSucceedSound ??= bank.BuyGoldCoinSucceedSound;
        getSliverCoinSound ??= bank.GetSliverCoinSound;
        deadBoomSound ??= bank.DeadBoomSound;
    }

    /// <summary>The missile-lock alarm.</summary>
    public void PlayOneShot_Alarm() => Play(lockedSound);

    /// <summary>Any clip, once, on the effects source.</summary>
    public void PlayOnShot_ByClip(AudioClip? clip) => Play(clip);

    public void PlayOnShot_StartFight() => Play(startFight);

    /// <summary>A button opens a page or panel, a video is asked for, a card is touched.</summary>
    public void PlayOnShot_BtnClickAudio() => Play(btnClickAudio);

    /// <summary>A page or panel closes, a hangar arrow is pressed.</summary>
    public void PlayOnShot_BtnCloseAudio() => Play(btnCloseAudio);

    public void PlayOnShot_WarningSound() => Play(warningSound);

    public void PlayOnShot_BuySucceedSound() => Play(buySucceedSound);

    public void PlayOnShot_BigPrizeSound() => Play(getBigPrizeSound);

    public void PlayOnShot_luckDrawSucceedSound() => Play(luckDrawSucceedSound);

    /// <summary>The lucky-draw wheel starts to spin.</summary>
    public void PlayOnShot_dupanRotateSound() => Play(dupanRotateSound);

    /// <summary>The throttle lever is released.</summary>
    public void PlayOnShot_TuiganSound() => Play(tuiganSound);

    public void PlayOnShot_UpgradeEquipmentSound() => Play(upgrade_equipmentSound);

    public void PlayOnShot_switchWeaponSound() => Play(switchWeaponSound);

    /// <summary>The player's gun.</summary>
    public void PlayOnShot_smallGunFireSound() => Play(smallGunFireSound);

    /// <summary>An enemy's gun.</summary>
    public void PlayOnShot_littleGunFireSound() => Play(littleGunFireSound);

    /// <summary>The player's heavy gun.</summary>
    public void PlayOnShot_bigGunFireSound() => Play(bigGunFireSound);

    /// <summary>A missile or rocket falls into the sea.</summary>
    public void PlayOnShot_luoShuiSound() => Play(luoShui);

    public void PlayOnShot_rocketFireSound() => Play(rocketFireSound);

    public void PlayOnShot_missileFireSound() => Play(missileFireSound);

    /// <summary>The result page's ribbons.</summary>
    public void PlayOnShot_CaidaiSound() => Play(caidaiSound);

    /// <summary>The result page's prize lands.</summary>
    public void PlayOnShot_ZadiSound() => Play(zadiSound);

    public void PlayOnShot_BuyGoldCoinSound() => Play(buyGoldCoinSucceedSound);

    public void PlayOnShot_GetSliverCoinSound() => Play(getSliverCoinSound);

    /// <summary>A unit is destroyed.</summary>
    public void PlayOnShot_DeadBoomSound() => Play(deadBoomSound);

    void Play(AudioClip? clip)
    {
        GetAudioSource().PlayOneShot(clip);
        if (clip != null)
        {
            ClipPlayed?.Invoke(clip.Name);
        }
    }

    /// <summary>Every one-shot played through any audio manager, by clip name (warning captions listen).</summary>
    public static event Action<string>? ClipPlayed;
}

/*
 * Turns a menu effect name into a call on the scene's AudioManager. Find looks the component up by
 * tag and may yield null; Play accepts that result as it is and picks the matching method in a
 * switch. Neither keeps state, so a caller may hold the found component and pass it to each Play.
 */
using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>The sound effects the menu plays.</summary>
public enum MenuSfx
{
    BtnClick,
    BtnClose,
    Warning,
    BuySucceed,
    BigPrize,
    StartFight,
    Caidai,
    Zadi,
    GetSliverCoin,
    BuyGoldCoin,
    Equip,
    DrawSucceed,
    WheelTurn,
}

/// <summary>Plays menu effects through the scene's <see cref="AudioManager"/> (object tagged "AudioManager").</summary>
public static class MenuSound
{
    /// <summary>
    /// Searches the scene on each call; gives null when no object has the tag or the tagged one
    /// lacks the component.
    /// </summary>
    public static AudioManager? Find() => GameObject.FindWithTag(Tags.AudioManager)?.GetComponent<AudioManager>();

    public static void Play(AudioManager? audio, MenuSfx effect)
    {
        // Without an audio manager the effect is dropped silently, so callers need no null check.
        if (audio == null)
        {
            return;
        }
        // There is no default case: a new MenuSfx member stays silent until it gets a case here.
        switch (effect)
        {
            case MenuSfx.BtnClick:
                audio.PlayOnShot_BtnClickAudio();
                break;
            case MenuSfx.BtnClose:
                audio.PlayOnShot_BtnCloseAudio();
                break;
            case MenuSfx.Warning:
                audio.PlayOnShot_WarningSound();
                break;
            case MenuSfx.BuySucceed:
                audio.PlayOnShot_BuySucceedSound();
                break;
            case MenuSfx.BigPrize:
                audio.PlayOnShot_BigPrizeSound();
                break;
            case MenuSfx.StartFight:
                audio.PlayOnShot_StartFight();
                break;
            case MenuSfx.Caidai:
                audio.PlayOnShot_CaidaiSound();
                break;
            case MenuSfx.Zadi:
                audio.PlayOnShot_ZadiSound();
                break;
            case MenuSfx.GetSliverCoin:
                audio.PlayOnShot_GetSliverCoinSound();
                break;
            case MenuSfx.BuyGoldCoin:
                audio.PlayOnShot_BuyGoldCoinSound();
                break;
            // Equipping shares the equipment upgrade sound.
            case MenuSfx.Equip:
                audio.PlayOnShot_UpgradeEquipmentSound();
                break;
            case MenuSfx.DrawSucceed:
                audio.PlayOnShot_luckDrawSucceedSound();
                break;
            case MenuSfx.WheelTurn:
                audio.PlayOnShot_dupanRotateSound();
                break;
        }
    }
}

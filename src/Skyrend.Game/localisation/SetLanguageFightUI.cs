using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// Copies the chosen language's battle texts into the HUD when the battle is created; the weapon selector calls
/// <see cref="SetLanguage"/> again on every frame that it shows the reward-video offer. Without texts (the built-in
/// language, or no language object) the offer shows the built-in English offer.
/// </summary>
public sealed class SetLanguageFightUI : Component
{
    public Text? wonderfulTxt;
    public Text? doubleReward;
    public Text? back;
    public Text? videoToMissileTxt;

    public LanguageManager? m_language;
    public LanguageInfo? info;

    public override void Awake() => SetLanguage();

    public void SetLanguage()
    {
        try
        {
            if (m_language == null)
            {
                m_language = GameObject.FindWithTag(Tags.LanguageManager)?.GetComponent<LanguageManager>();
            }
            info = m_language?.currentLanguageInfo;
            if (info == null)
            {
                Bind(videoToMissileTxt, SwitchWeapon.OfferText);
                return;
            }
            Bind(wonderfulTxt, info.wonderfulTxt);
            Bind(doubleReward, info.doubleReward);
            Bind(back, info.back);
            Bind(videoToMissileTxt, info.videoToMissileTxt ?? SwitchWeapon.OfferText);
        }
        catch (Exception e)
        {
            Log.Warning("SetLanguageFightUI: the battle texts could not all be set: " + e.Message);
        }
    }

    // Called every frame while the offer shows: set only on a change, so nothing is re-laid out.
    static void Bind(Text? widget, string? text)
    {
        if (widget != null && !string.IsNullOrEmpty(text) && !ReferenceEquals(widget.Value, text) && widget.Value != text)
        {
            widget.Value = text;
        }
    }
}

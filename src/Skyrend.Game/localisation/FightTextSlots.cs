/*
 * Creates the battle's text binder object and hands it the HUD texts, found by path under the
 * canvas, except the missile-video text, which comes from the weapon selector.
 */
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>The battle's translated texts: the object tagged "setLanguageInFightScene" with its binder, wired to the HUD.</summary>
public static class FightTextSlots
{
    public static SetLanguageFightUI Attach(Canvas hud, SwitchWeapon selector)
    {
        // Disposed on return, after the binder's fields are set.
        using var batch = Engine.DeferWake();
        var go = new GameObject(Tags.SetLanguageInFightScene) { Tag = SwitchWeapon.FightLanguageTag };
        var b = go.AddComponent<SetLanguageFightUI>();
        var root = hud.Transform;
        // A path absent from the HUD leaves its field null.
        b.wonderfulTxt = root.Find("mvpPage/mvpInfo")?.GameObject.GetComponent<Text>();
        b.doubleReward = root.Find("mvpPage/mvpBackBtn/Text")?.GameObject.GetComponent<Text>();
        b.back = root.Find("goBackBtn/Text")?.GameObject.GetComponent<Text>();
        b.videoToMissileTxt = selector.info;
        return b;
    }
}

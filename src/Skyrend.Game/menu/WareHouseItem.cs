/*
 * Passes the presses of one entry's buttons to the WareHouseManager on the main camera object,
 * which updates the equipped list and the store records, and redraws the entry only when that
 * succeeds. The object's name is the key for both calls, so it must stay "storeItem" plus a
 * number. The manager also calls ShowEquipped itself, when it builds an entry or takes off another
 * of the same kind.
 */
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>One bought item in the warehouse list (named like its store item): equip it or take it off.</summary>
public sealed class WareHouseItem : Component
{
    public Button? apply;
    public Button? unload;
    public GameObject? applyed;

    WareHouseManager? warehouse;
    MainUIManager? mUI;
    AudioManager? audio;

    public override void Start()
    {
        var main = GameObject.FindWithTag(Tags.MainCamera);
        warehouse = main?.GetComponent<WareHouseManager>();
        mUI = main?.GetComponent<MainUIManager>();
        audio = MenuSound.Find();
        // Fields that WareHouseManager.CreateEntry has already filled are kept; the lookup by
        // child name covers those still null.
        apply ??= Transform.Find("apply_btn")?.GameObject.GetComponent<Button>();
        unload ??= Transform.Find("unload_btn")?.GameObject.GetComponent<Button>();
        applyed ??= Transform.Find("applyed")?.GameObject;
        apply?.OnClick.AddListener(Apply);
        unload?.OnClick.AddListener(UnLoad);
    }

    public void Apply()
    {
        // With storeItem1 equipped, applying storeItem2 makes Equip reset the storeItem1 entry, so
        // only this entry is left to redraw.
        if (warehouse == null || !warehouse.Equip(GameObject.Name))
        {
            return;
        }
        MenuSound.Play(audio, MenuSfx.Equip);
        ShowEquipped(true);
        if (applyed != null)
        {
            Motion.ShakeScale(applyed, 0.5f);
        }
    }

    public void UnLoad()
    {
        if (warehouse == null || !warehouse.Unequip(GameObject.Name))
        {
            return;
        }
        MenuSound.Play(audio, MenuSfx.BtnClose);
        ShowEquipped(false);
    }

    /// <summary>Shows the entry as equipped (unload button and mark) or not (apply button).</summary>
    public void ShowEquipped(bool equipped)
    {
        Ui.Show(apply, !equipped);
        Ui.Show(unload, equipped);
        Ui.Show(applyed, equipped);
    }

    internal MainUIManager? Menu => mUI;
}

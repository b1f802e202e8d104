using Skyrend.Runtime;
using Vardo.Skyrend.PhysicsModel;

namespace Vardo.Skyrend.Weapons.AI;

/// <summary>A turret's set of launchers; <see cref="LaunchWeapon"/> pulls the trigger of one of them.</summary>
public class WeaponController : ActionModel
{
    public string[] TargetTag = [];

    public WeaponLauncher[] Weapons = [];

    public int CurrentWeapon;

    public bool ShowCrosshair;

    /// <summary>Called with the new index when the selected weapon changes.</summary>
    public Action<int>? OnChangeCurrentWeapon;

    /// <summary>Hands the controller's target tags and crosshair setting to its launchers, collecting them from
    /// this object and its children when none were assigned.</summary>
    public override void Awake()
    {
        if (Weapons.Length == 0)
        {
            Weapons = GetComponentsInChildren<WeaponLauncher>(includeInactive: true);
        }
        foreach (var w in Weapons)
        {
            if (w != null)
            {
                w.TargetTag = TargetTag;
                w.ShowCrosshair = ShowCrosshair;
            }
        }
    }

    /// <summary>
    /// Makes launcher <paramref name="index"/> the current one: the old one is deactivated, an index past the last
    /// wraps to 0 and one below 0 to the last, the new one is activated and <see cref="OnChangeCurrentWeapon"/> told.
    /// </summary>
    public void SwitchWeaponTo(int index)
    {
        if (Weapons.Length == 0)
        {
            return;
        }
        if (CurrentWeapon >= 0 && CurrentWeapon < Weapons.Length && Weapons[CurrentWeapon] != null)
        {
            Weapons[CurrentWeapon].GameObject.SetActive(false);
        }
        CurrentWeapon = index >= Weapons.Length ? 0 : index < 0 ? Weapons.Length - 1 : index;
        if (Weapons[CurrentWeapon] != null)
        {
            Weapons[CurrentWeapon].GameObject.SetActive(true);
        }
        OnChangeCurrentWeapon?.Invoke(CurrentWeapon);
    }

    /// <summary>Selects launcher <paramref name="index"/> and asks it for a shot; its own gate decides whether one leaves.</summary>
    public void LaunchWeapon(int index)
    {
        CurrentWeapon = index;
        if (index >= 0 && index < Weapons.Length && Weapons[index] != null)
        {
            Weapons[index].Shoot();
        }
    }
}

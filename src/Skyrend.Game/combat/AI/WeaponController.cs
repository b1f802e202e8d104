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

using Skyrend.Runtime;

namespace Vardo.Skyrend.Weapons.Alarm;

/// <summary>
/// Who is after the player's helicopter: turrets tracking it (radar) and enemy missiles homing on it (rocket).
/// The HUD subscribes to the callbacks; they are called with true on every new tracker and with false when the last
/// one lets go.
/// </summary>
public class WeaponAlarm : Component
{
    public Action<bool>? OnRadarAlarm;

    public Action<bool>? OnRocketAlarm;

    public List<GameObject> radarOwners = new();

    public List<GameObject> rocketOwners = new();

    internal const int Trackers = 64;

    // Room for every turret of a battle, and a sky of missiles, tracking at once: a list that grows mid-fight
    // allocates. Made here, as a template's copy starts with lists only as long as the template's.
    public override void Awake()
    {
        radarOwners.EnsureCapacity(Trackers);
        rocketOwners.EnsureCapacity(Trackers);
    }

    public void StartFollowPlayer(GameObject owner) => Add(radarOwners, owner, OnRadarAlarm);

    public void CancelFollowPlayer(GameObject owner) => Remove(radarOwners, owner, OnRadarAlarm);

    public void StartRocketFollowPlayer(GameObject owner) => Add(rocketOwners, owner, OnRocketAlarm);

    public void CancelRocketFollowPlayer(GameObject owner) => Remove(rocketOwners, owner, OnRocketAlarm);

    static void Add(List<GameObject> owners, GameObject owner, Action<bool>? callback)
    {
        owners.Add(owner);
        callback?.Invoke(true);
    }

    static void Remove(List<GameObject> owners, GameObject owner, Action<bool>? callback)
    {
        // By reference: a destroyed owner compares equal to every other destroyed object.
        for (var i = 0; i < owners.Count; i++)
        {
            if (ReferenceEquals(owners[i], owner))
            {
                owners.RemoveAt(i);
                break;
            }
        }
        if (owners.Count == 0)
        {
            callback?.Invoke(false);
        }
    }
}

using System.Numerics;
using Skyrend.Runtime;
using Vardo.Skyrend.Weapons.Alarm;

namespace Vardo.Skyrend.Weapons.AI;

/// <summary>
/// A turret on a ground unit or ship: takes the nearest target within <see cref="Distance"/>, turns toward it and
/// fires one of its launchers (chosen at random for each new target) whenever it faces the target within about
/// 25.8 degrees; after 3 s it lets go and searches again. While it holds the player, the player's
/// <see cref="WeaponAlarm"/> knows (the radar warning).
/// </summary>
public class AILook : Component
{
    /// <summary>Tags it aims at; the turret templates name the player's tag.</summary>
    public string[] TargetTag = [Tags.GroundUnit];

    /// <summary>Acquisition range; on the first frame it is set by the turret's name.</summary>
    public float Distance = 1000f;

    public WeaponController? WeaponController;

    /// <summary>Stored, read by nothing.</summary>
    public float fireOnceTime = 5f;

    /// <summary>Launcher to fire at the current target.</summary>
    int indexWeapon;

    /// <summary>Time the target was taken.</summary>
    float timeAIattack;

    /// <summary>Seconds a target is held before a new search.</summary>
    const float HoldSeconds = 3f;

    /// <summary>Fraction of the remaining turn made per second.</summary>
    const float TurnRate = 3f;

    /// <summary>Cosine of the firing cone's half-angle.</summary>
    const float FireCone = 0.9f;

    GameObject? held;

    readonly List<GameObject> found = new();

    /// <summary>The current target. Taking one tells its <see cref="WeaponAlarm"/> this turret tracks it; letting
    /// go (or switching to another) tells the old one it no longer does.</summary>
    public GameObject? target
    {
        get => held;
        set
        {
            var old = held;
            if (ReferenceEquals(old, value))
            {
                return;
            }
            held = value;
            if (old is not null)
            {
                var alarm = AlarmOf(old);
                if (alarm != null)
                {
                    alarm.CancelFollowPlayer(GameObject);
                }
            }
            if (value != null)
            {
                var alarm = AlarmOf(value);
                if (alarm != null)
                {
                    alarm.StartFollowPlayer(GameObject);
                }
            }
        }
    }

    public int IndexWeapon => indexWeapon;

    /// <summary>Acquisition range by turret name; any other name gets 400.</summary>
    public static float DistanceForName(string name) => name switch
    {
        "TurrelRocket" => 800f,
        "Gun" => 400f,
        "Gunbase" => 600f,
        "HeadPart" => 500f,
        _ => 400f,
    };

    public override void Start()
    {
        if (WeaponController == null)
        {
            WeaponController = GetComponentInChildren<WeaponController>(includeInactive: true);
        }
        Distance = DistanceForName(GameObject.Name);
    }

    public override void Update()
    {
        var now = Time.Elapsed;
        if (held != null)
        {
            var to = held.Transform.Position - Transform.Position;
            if (to.LengthSquared() > 1e-8f)
            {
                Transform.Rotation = Quat.Slerp(Transform.Rotation, Quat.LookRotation(to, Vector3.UnitY), Time.DeltaTime * TurnRate);
            }
            if (Vector3.Dot(Vec3.SafeNormalize(to), Transform.Forward) > FireCone && WeaponController != null)
            {
                WeaponController.LaunchWeapon(indexWeapon);
            }
            if (now > timeAIattack + HoldSeconds)
            {
                target = null;
            }
            return;
        }
        if (held is not null)
        {
            // The target was destroyed: forget it quietly before searching again.
            held = null;
        }
        var p = Transform.Position;
        foreach (var tag in TargetTag)
        {
            var nearest = Distance;
            GameObject.FindGameObjectsWithTag(tag, found);
            foreach (var obj in found)
            {
                var r = Vector3.Distance(obj.Transform.Position, p);
                if (r < nearest)
                {
                    target = obj;
                    if (WeaponController != null)
                    {
                        indexWeapon = GameRandom.Range(0, WeaponController.Weapons.Length);
                    }
                    timeAIattack = now;
                    nearest = r;
                }
            }
        }
    }

    public override void OnDestroy()
    {
        if (held is not null)
        {
            var alarm = AlarmOf(held);
            if (alarm != null)
            {
                alarm.CancelFollowPlayer(GameObject);
            }
            held = null;
        }
    }

    static WeaponAlarm? AlarmOf(GameObject go) => go.IsDestroyed ? null : go.GetComponentInChildren<WeaponAlarm>(includeInactive: true);
}

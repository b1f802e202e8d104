using System.Numerics;
using Skyrend.Runtime;

namespace Vardo.Skyrend.Weapons;

/// <summary>
/// The automatic gun aim (a warehouse item): swings the barrel toward the nearest enemy ahead of the helicopter
/// and follows it for at most 5 s before searching again. The search uses this object's own position and forward,
/// while only the barrel turns, so the barrel keeps seeking what lies ahead of the helicopter.
/// </summary>
public class QiangguanAutoLook : Component
{
    /// <summary>The barrel it turns.</summary>
    public Transform? bulletOuter;

    public string[] TargetTag = [];

    public float Distance = 300f;

    /// <summary>Fraction of the remaining turn made per second.</summary>
    public float Smooth = 3f;

    /// <summary>Cosine of the search cone's half-angle.</summary>
    public float AimDirection = 0.7f;

    /// <summary>Time the target was taken.</summary>
    public float timeAIattack;

    /// <summary>Seconds a target is followed before a new search.</summary>
    const float FollowSeconds = 5f;

    readonly List<GameObject> found = new();

    public bool isAuto { get; set; }

    public GameObject? target { get; set; }

    public override void Start()
    {
        var record = DataByScene.Find();
        if (record != null)
        {
            isAuto = record.isAutoLock;
        }
        Distance = 300f;
    }

    public override void Update()
    {
        if (!isAuto || bulletOuter == null)
        {
            return;
        }
        var dt = Time.DeltaTime;
        if (target != null)
        {
            var to = target.Transform.Position - bulletOuter.Position;
            if (to.LengthSquared() > 1e-8f)
            {
                bulletOuter.Rotation = Quat.Slerp(bulletOuter.Rotation, Quat.LookRotation(to, Vector3.UnitY), dt * Smooth);
            }
            if (Time.Elapsed > timeAIattack + FollowSeconds)
            {
                target = null;
            }
            return;
        }
        bulletOuter.LocalRotation = Quat.Slerp(bulletOuter.LocalRotation, Quaternion.Identity, dt * Smooth);
        var p = Transform.Position;
        var fwd = Transform.Forward;
        foreach (var tag in TargetTag)
        {
            var nearest = Distance;
            GameObject.FindGameObjectsWithTag(tag, found);
            foreach (var obj in found)
            {
                var to = obj.Transform.Position - p;
                var r = to.Length();
                if (nearest > r && Vector3.Dot(Vec3.SafeNormalize(to), fwd) >= AimDirection)
                {
                    target = obj;
                    timeAIattack = Time.Elapsed;
                    nearest = r;
                }
            }
        }
    }
}

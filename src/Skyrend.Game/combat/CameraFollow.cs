using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Storage;

namespace Vardo.Skyrend;

/// <summary>
/// The chase camera: every physics step it closes a share of the gap to the helicopter's "camerafollowPos" seat
/// (<see cref="PositionFolowForce"/> per second) and turns toward the helicopter's orientation
/// (<see cref="RotationFolowForce"/> per second). It starts in the seat, so the first frames do not swing in from
/// wherever the scene put the camera. With "level horizon" set (a menu setting) it follows the heading and the dive
/// but never the roll. It stops once the helicopter is gone.
/// </summary>
public sealed class CameraFollow : Component
{
    /// <summary>Preference key of the "level horizon" setting: "1" on, anything else off (the default).</summary>
    public const string LevelHorizonKey = "levelHorizon";

    public Transform? Target;
    public Transform? followPos;
    public float PositionFolowForce = 10f;
    public float RotationFolowForce = 4f;

    /// <summary>Ignore the helicopter's roll: the horizon stays level while the helicopter banks.</summary>
    public bool levelHorizon;

    IFightPlayer? _gc;
    bool lookedUp;

    public static bool LevelHorizonSetting
    {
        get => PreferenceStore.Shared.GetString(LevelHorizonKey, "0") == "1";
        set => PreferenceStore.Shared.SetString(LevelHorizonKey, value ? "1" : "0");
    }

    public override void Awake() => levelHorizon = LevelHorizonSetting;

    public override void Start() => FindTarget();

    // The helicopter may be built after this camera's first frame: keep asking until one is found.
    void FindTarget()
    {
        _gc ??= FightLookup.FindController();
        var player = FightLookup.PlayerOf(_gc);
        if (player == null)
        {
            return;
        }
        lookedUp = true;
        Target = player;
        followPos = player.Find("camerafollowPos") ?? player.FindDeep("camerafollowPos");
        if (followPos != null)
        {
            Transform.Position = followPos.Position;
            Transform.Rotation = Aim(Target);
        }
    }

    /// <summary>The orientation the camera turns toward: the helicopter's own, or with level horizon its heading and dive alone.</summary>
    public Quaternion Aim(Transform target)
    {
        if (!levelHorizon)
        {
            return target.Rotation;
        }
        var forward = target.Forward;
        return forward.LengthSquared() < 1e-6f || MathF.Abs(forward.Y) > 0.999f ? target.Rotation : Quat.LookRotation(forward, Vector3.UnitY);
    }

    public override void FixedUpdate()
    {
        if (!lookedUp)
        {
            FindTarget();
        }
        if (Target == null || followPos == null)
        {
            return;
        }
        var dt = Time.DeltaTime;
        var t = Mathf.Clamp01(PositionFolowForce * dt);
        var pos = Transform.Position;
        Transform.Position = pos + ((followPos.Position - pos) * t);
        Transform.Rotation = Quat.Slerp(Transform.Rotation, Aim(Target), RotationFolowForce * dt);
    }
}

using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// The chase camera: every physics step it closes a share of the gap to the helicopter's "camerafollowPos" seat
/// (<see cref="PositionFolowForce"/> per second) and turns toward the helicopter's orientation
/// (<see cref="RotationFolowForce"/> per second). It stops once the helicopter is gone.
/// </summary>
public sealed class CameraFollow : Component
{
    public Transform? Target;
    public Transform? followPos;
    public float PositionFolowForce = 10f;
    public float RotationFolowForce = 4f;

    IFightPlayer? _gc;
    bool lookedUp;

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
        Transform.Rotation = Quat.Slerp(Transform.Rotation, Target.Rotation, RotationFolowForce * dt);
    }
}

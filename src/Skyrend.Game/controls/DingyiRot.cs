using System.Numerics;
using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// Spins a helicopter model's rotors: the main rotor "dingyi" about its own z axis and the tail rotor "weiyi" about
/// its own x axis, <see cref="dingyiRotSpeed"/> degrees every frame (a fixed step per drawn frame, as the blur of
/// a real rotor reads the same at any frame rate). They stand still while the game is paused.
/// </summary>
public sealed class DingyiRot : Component
{
    public const string MainRotorName = "dingyi";
    public const string TailRotorName = "weiyi";

    public Transform? dingyi;
    public Transform? weiyi;

    /// <summary>Degrees per frame.</summary>
    public float dingyiRotSpeed = 50f;

    public override void Start() => FindRotors();

    void FindRotors()
    {
        if (dingyi == null)
        {
            dingyi = Transform.FindDeep(MainRotorName);
        }
        if (weiyi == null)
        {
            weiyi = Transform.FindDeep(TailRotorName);
        }
    }

    public override void Update()
    {
        FindRotors();
        if (Time.TimeScale <= 0f)
        {
            return;
        }
        if (dingyi != null)
        {
            dingyi.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, dingyiRotSpeed * Mathf.Deg2Rad);
        }
        if (weiyi != null)
        {
            weiyi.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, dingyiRotSpeed * Mathf.Deg2Rad);
        }
    }
}

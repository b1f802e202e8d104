using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// Rigid-body settings that make the player's helicopter fly well with the lever, side buttons and tilt steering.
/// With thrust = record speed × 100 N, mass × drag = 100 makes the top speed the record's speed in m/s (38 for the
/// starter); drag 1/s lets the velocity follow the nose within about a second (63 % of top speed after 1 s, a hover
/// stop from full speed in 3 s, a slip of about 35° in a full-rate turn instead of 60° at drag 0.5), and the side
/// slide tops out at two thirds of the top speed. The ceiling's one-step push (100 × thrust) is then twice the top
/// speed downwards, which drag halves again within a second: about 70 m of drop. Tilt steering sets the rotation
/// itself, so the body never spins from knocks.
/// </summary>
public static class FlightTuning
{
    public const float Mass = 100f;
    public const float Drag = 1f;
    public const float AngularDrag = 5f;

    /// <summary>Applies the settings to a player helicopter's body (its template or the spawned copy).</summary>
    public static void Apply(Rigidbody body)
    {
        body.Mass = Mass;
        body.Drag = Drag;
        body.AngularDrag = AngularDrag;
        body.UseGravity = true;
        body.FreezeRotation = true;
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
    }
}

using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// Rigid-body settings that make the player's helicopter fly well with the lever, side buttons and tilt steering.
/// With thrust = record speed × 100 N, mass × drag = 100 gives a top speed equal to the record's speed (38 m/s for
/// the starter) reached smoothly in a few seconds (drag 0.5/s: 63 % in 2 s), a sideways slide of two thirds of that,
/// and a ceiling push (100 × thrust for one step) that drops the helicopter by the same top speed: firm, not violent.
/// Tilt steering sets the rotation itself, so the body never spins from knocks.
/// </summary>
public static class FlightTuning
{
    public const float Mass = 200f;
    public const float Drag = 0.5f;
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

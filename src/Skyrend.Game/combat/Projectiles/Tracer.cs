using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend.Weapons;

namespace Vardo.Skyrend;

/// <summary>
/// A gun bullet's glow: the slug and its streak take the player's warm colour, or red when the bullet was fired at
/// the player, so incoming fire reads apart from one's own. The colour is a property of the template; each shot only
/// picks one of the two on its first frame.
/// </summary>
public sealed class Tracer : Component
{
    public static readonly Rgba PlayerColour = new(255, 214, 90);
    public static readonly Rgba PlayerHeavyColour = new(255, 160, 50);
    public static readonly Rgba EnemyColour = new(255, 60, 60);

    public MeshRenderer? body;
    public MeshRenderer? streak;
    public Rgba playerColour = PlayerColour;
    public Rgba enemyColour = EnemyColour;

    /// <summary>True once the shot turned out to be fired at the player.</summary>
    public bool IsEnemyFire { get; private set; }

    public override void Start()
    {
        var damage = GetComponent<DamageBase>();
        Apply(damage != null && FightTags.Contains(damage.TargetTag, Tags.Player));
    }

    /// <summary>Beyond this distance from the camera the streak grows with distance, so it never shrinks below a few pixels.</summary>
    public float fullSizeDistance = 60f;

    // Seen from the chase seat the bullets fly almost straight away from the eye: without this a stream 200 m out
    // is a row of sub-pixel dots.
    public override void LateUpdate()
    {
        var cam = Camera.Main;
        if (streak == null || cam == null)
        {
            return;
        }
        var d = System.Numerics.Vector3.Distance(cam.Transform.Position, Transform.Position);
        var s = MathF.Max(1f, d / fullSizeDistance);
        streak.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }

    public void Apply(bool enemyFire)
    {
        IsEnemyFire = enemyFire;
        var c = enemyFire ? enemyColour : playerColour;
        if (body != null)
        {
            body.tint = c;
        }
        if (streak != null)
        {
            streak.tint = c;
        }
    }
}

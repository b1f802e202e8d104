using System.Numerics;
using Skyrend.Runtime;

namespace Vardo.Skyrend.Weapons;

/// <summary>
/// On its first frame, sends a <see cref="ChainObject"/> toward targets of its <see cref="BaseWeapon.TargetTag"/>
/// within <see cref="Distance"/> and ahead of it, each nearer than the one before; at most <see cref="NumberChain"/> + 1.
/// </summary>
public class ChainDamage : DamageBase
{
    public GameObject? ChainObject;
    public int NumberChain = 5;
    public int Distance = 100;

    /// <summary>Cosine of the cone ahead in which a target may be chained.</summary>
    public float Direction = 0.5f;

    /// <summary>Chains made on the first frame.</summary>
    public int ChainsMade { get; private set; }

    readonly List<GameObject> targets = new();

    public override void Initialize()
    {
        var count = 0;
        var pos = Transform.Position;
        var forward = Transform.Forward;
        foreach (var tag in TargetTag)
        {
            GameObject.FindGameObjectsWithTag(tag, targets);
            if (targets.Count == 0)
            {
                continue;
            }
            float n = Distance;
            foreach (var target in targets)
            {
                var offset = target.Transform.Position - pos;
                var r = offset.Length();
                if (r >= n)
                {
                    continue;
                }
                var d = Vec3.SafeNormalize(offset);
                if (ChainObject != null && Vector3.Dot(d, forward) >= Direction && count <= NumberChain)
                {
                    Instantiate(ChainObject, pos, Quat.LookRotation(d));
                    count++;
                }
                n = r;
            }
        }
        targets.Clear();
        ChainsMade = count;
    }
}

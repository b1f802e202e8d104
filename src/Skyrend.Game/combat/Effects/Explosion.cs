using Skyrend.Runtime;
using Skyrend.Runtime.Audio;

namespace Vardo.Skyrend;

/// <summary>On its first frame: one of <see cref="Sounds"/> at random, and a push (no damage) on every body within <see cref="Radius"/>.</summary>
public sealed class Explosion : Component
{
    public int Force;
    public int Radius;
    public AudioClip[] Sounds = [];

    static readonly List<Collider> near = new();
    static readonly List<Rigidbody> pushed = new();

    public override void Start()
    {
        var pos = Transform.Position;
        if (Sounds.Length > 0)
        {
            AudioSource.PlayClipAtPoint(Sounds[GameRandom.Range(0, Sounds.Length)], pos);
        }
        near.Clear();
        pushed.Clear();
        Physics.OverlapSphere(pos, Radius, near);
        foreach (var col in near)
        {
            var rb = col.AttachedRigidbody;
            // One push per body, however many of its colliders are in reach.
            if (rb == null || pushed.Contains(rb))
            {
                continue;
            }
            pushed.Add(rb);
            rb.AddExplosionForce(Force, pos, Radius, 3f);
        }
        near.Clear();
        pushed.Clear();
    }
}

using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Audio;

namespace Vardo.Skyrend;

/// <summary>On its first frame: one of <see cref="Sounds"/> at random and <see cref="Num"/> debris pieces thrown about.</summary>
public sealed class ExplosionObject : Component
{
    /// <summary>Largest random push per axis on each piece.</summary>
    public Vector3 Force;

    public GameObject? template_debris;
    public int Num;
    public int Scale;
    public AudioClip[] Sounds = [];

    /// <summary>Seconds a piece lives.</summary>
    public float LifeTimeObject;

    /// <summary>Scale each piece by a random whole number from 1 to <see cref="Scale"/> − 1 instead of by <see cref="Scale"/>.</summary>
    public bool RandomScale;

    public override void Start()
    {
        var pos = Transform.Position;
        if (Sounds.Length > 0)
        {
            AudioSource.PlayClipAtPoint(Sounds[GameRandom.Range(0, Sounds.Length)], pos);
        }
        if (template_debris == null)
        {
            return;
        }
        for (var i = 0; i < Num; i++)
        {
            var offset = new Vector3(GameRandom.Range(-10, 10) / 10f, GameRandom.Range(-10, 20) / 10f, GameRandom.Range(-10, 10) / 10f);
            var rotation = Quat.Euler(GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f));
            var piece = Instantiate(template_debris, pos + offset, rotation);
            Destroy(piece, LifeTimeObject);
            var s = RandomScale ? GameRandom.Range(1, Scale) : Scale;
            if (s > 0)
            {
                piece.Transform.LocalScale *= s;
            }
            var rb = piece.GetComponent<Rigidbody>();
            if (rb != null)
            {
                rb.AddForce(new Vector3(GameRandom.Range(-Force.X, Force.X), GameRandom.Range(-Force.Y, Force.Y), GameRandom.Range(-Force.Z, Force.Z)));
            }
        }
    }
}

using System.Numerics;
using Skyrend.Runtime;

namespace Vardo.Skyrend.Weapons;

/// <summary>
/// The hit part of bullets, shells and enemy missiles. On touching a body it delivers <see cref="DamageBase.Damage"/>
/// to that body, or, when <see cref="Explosive"/>, to everything within <see cref="ExplosionRadius"/>; it may also go
/// off by itself <see cref="TimeActive"/> seconds after launch. A hit on the player raises the fight controller's
/// hit flash; a player's bullet that hits an enemy adds its full damage to the sortie's damage counter.
/// </summary>
public class Damage : DamageBase, ICollisionHandler, ITriggerHandler
{
    public bool Explosive;
    public float ExplosionRadius = 20f;
    public float ExplosionForce = 1000f;

    /// <summary>Goes off on touching a body.</summary>
    public bool HitedActive = true;

    /// <summary>Fuse: seconds after launch when it goes off by itself; 0 or less with <see cref="HitedActive"/> means none.</summary>
    public float TimeActive;

    float timetemp;

    /// <summary>Splash created 2 units above the projectile when it touches the sea.</summary>
    public GameObject? waterHit;

    GameController? g_controller;
    DataByScene? databyscene;
    bool gone;

    static readonly List<Collider> inBurst = new();
    static readonly List<GameObject> struck = new();

    public override void Initialize()
    {
        databyscene = FightTags.FindRecord();
        g_controller = FightTags.FindController();
        if (Owner != null && Owner.GetComponentInChildren<Collider>(true) != null)
        {
            timetemp = Time.Elapsed;
            ColliderIgnore.IgnoreTree(GameObject, Owner);
            ColliderIgnore.IgnoreTree(GameObject, Owner.Transform.Root.GameObject);
        }
    }

    public override void Update()
    {
        if (HitedActive && TimeActive <= 0f)
        {
            return;
        }
        if (Time.Elapsed >= timetemp + TimeActive)
        {
            Active();
        }
    }

    /// <summary>Goes off now: leaves the effect, bursts when explosive, and removes the projectile. Only once.</summary>
    public void Active()
    {
        if (gone)
        {
            return;
        }
        gone = true;
        if (Effect != null)
        {
            var fx = Instantiate(Effect, Transform.Position, Transform.Rotation);
            Destroy(fx, 3f);
        }
        if (Explosive)
        {
            Burst();
        }
        Destroy(GameObject);
    }

    void Burst()
    {
        var centre = Transform.Position;
        inBurst.Clear();
        struck.Clear();
        Physics.OverlapSphere(centre, ExplosionRadius, inBurst);
        foreach (var col in inBurst)
        {
            if (col == null)
            {
                continue;
            }
            // One hit and one push per unit, however many of its colliders the burst reaches.
            var rb = col.AttachedRigidbody;
            var obj = rb != null ? rb.GameObject : col.GameObject;
            if (struck.Contains(obj) || !DoDamageCheck(obj))
            {
                continue;
            }
            struck.Add(obj);
            obj.SendMessage("ApplyDamage", Damage);
            if (rb != null)
            {
                rb.AddExplosionForce(ExplosionForce, centre, ExplosionRadius, 3f);
            }
        }
        inBurst.Clear();
        struck.Clear();
    }

    public void OnCollisionEnter(Collision collision)
    {
        var obj = collision.GameObject;
        if (obj.Tag == Tags.Ocean && waterHit != null)
        {
            var splash = Instantiate(waterHit, Transform.Position + new Vector3(0f, 2f, 0f), Transform.Rotation);
            Destroy(splash, 2f);
        }
        SetDemage(obj);
    }

    public void OnTriggerEnter(Collider other)
    {
        // A projectile that is itself a trigger (it hurts without shoving) touches the sea as any projectile does.
        if (other.GameObject.Tag == Tags.Ocean && waterHit != null && !gone && GetComponent<Collider>() is { IsTrigger: true })
        {
            var splash = Instantiate(waterHit, Transform.Position + new Vector3(0f, 2f, 0f), Transform.Rotation);
            Destroy(splash, 2f);
        }
        SetDemage(other.GameObject);
    }

    /// <summary>A touch on <paramref name="obj"/>: unless ignored (or a projectile like this one), hurt it and go off.</summary>
    public void SetDemage(GameObject obj)
    {
        if (gone || !HitedActive || !DoDamageCheck(obj) || obj.Tag == Tag)
        {
            return;
        }
        if (!Explosive)
        {
            NormalDamage(obj);
        }
        Active();
    }

    public void NormalDamage(GameObject obj)
    {
        obj.SendMessage("ApplyDamage", Damage);
        if (g_controller == null)
        {
            g_controller = FightTags.FindController();
        }
        if (g_controller == null)
        {
            return;
        }
        if (obj.Tag == Tags.Player)
        {
            g_controller.isHitedEffectActive = true;
        }
        if (FightTags.Contains(IgnoreTag, Tags.Player) && FightTags.Contains(TargetTag, obj.Tag))
        {
            g_controller.Hp_Counter += Damage;
        }
    }
}

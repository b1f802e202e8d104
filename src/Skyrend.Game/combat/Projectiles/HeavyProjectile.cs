using System.Numerics;
using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// What the player's rockets and missiles share: on the first frame they take their damage from the helicopter
/// record, ignore the player's colliders, inherit the helicopter's velocity, get a push along the nose and an
/// exhaust trail; on touching an enemy, the ground or the sea they explode and deal blast damage that falls off
/// linearly to zero at <see cref="boomRadius"/>. Blast damage that lands is added to the sortie's damage counter,
/// at most the health the unit had left. The fire button fills <see cref="IgnoreTag"/> and <see cref="WeaponSeekTag"/>
/// right after creating the projectile.
/// </summary>
public abstract class HeavyProjectile : Component, ICollisionHandler
{
    public GameObject? weiyan;
    public Transform? weiyan_pos;
    public float force = 8000f;
    public float boomRadius = 30f;

    /// <summary>Kept for the templates; the blast pushes nothing.</summary>
    public float explosionForce = 1000f;

    public float LifeTime = 30f;
    public string[] IgnoreTag = [];
    public string[] WeaponSeekTag = [];

    /// <summary>Full blast damage, from the helicopter record.</summary>
    public int Damage;

    protected GameObject? ExplosionOBJ;
    protected AudioManager? m_audio;
    protected GameController? g_controller;
    protected Rigidbody? mRigidbody;
    bool exploded;

    static readonly List<Collider> inBlast = new();
    static readonly List<DamageManager> struck = new();

    /// <summary>True once the projectile has exploded (it is removed at the end of that frame).</summary>
    public bool Exploded => exploded;

    protected abstract int RecordDamage(ZhishengjiInfo record);

    /// <summary>Log lines for a contact with an enemy helicopter, another enemy, the ground and the sea.</summary>
    protected abstract (string Helicopter, string Unit, string Ground, string Ocean) Messages { get; }

    /// <summary>Where the blast is measured from, given the body the projectile touched.</summary>
    protected abstract Vector3 BlastCentre(Collision collision);

    static readonly List<GameObject> ignored = new();

    public override void Start()
    {
        g_controller = FightTags.FindController();
        if (g_controller != null)
        {
            m_audio = g_controller.m_audio;
        }
        weiyan_pos = Transform.Find("weijiPOS");
        var trail = g_controller != null ? g_controller.template_weiyan : null;
        if (trail != null && weiyan_pos != null)
        {
            weiyan = Instantiate(trail, weiyan_pos.Position, weiyan_pos.Rotation);
            Destroy(weiyan, LifeTime);
        }
        foreach (var tag in IgnoreTag)
        {
            if (string.IsNullOrEmpty(tag))
            {
                continue;
            }
            GameObject.FindGameObjectsWithTag(tag, ignored);
            foreach (var obj in ignored)
            {
                ColliderIgnore.IgnoreTree(GameObject, obj);
            }
            ignored.Clear();
        }
        var record = g_controller != null && g_controller.dataByScene != null ? g_controller.dataByScene : FightTags.FindRecord();
        if (record != null && record.zsjInfo != null)
        {
            Damage = RecordDamage(record.zsjInfo);
        }
        mRigidbody = GetComponent<Rigidbody>();
        if (mRigidbody != null)
        {
            var player = GameObject.FindWithTag(Tags.Player);
            var playerBody = player != null ? player.GetComponent<Rigidbody>() : null;
            if (playerBody != null)
            {
                mRigidbody.Velocity = playerBody.Velocity;
            }
            // The push of one physics step, given at once: a plain force would only land a step later, after the
            // missile's own drive has replaced the velocity, and past the sweep that keeps fast bodies from tunnelling.
            mRigidbody.AddForce(Transform.Forward * (force * Time.FixedDeltaTime), ForceMode.Impulse);
        }
        OnLaunched();
        Destroy(GameObject, LifeTime);
    }

    protected virtual void OnLaunched()
    {
    }

    public override void Update()
    {
        if (weiyan != null && weiyan_pos != null)
        {
            weiyan.Transform.Position = weiyan_pos.Position;
            weiyan.Transform.Rotation = weiyan_pos.Rotation;
        }
    }

    public bool IsIngoreCollision(GameObject obj) => FightTags.Contains(IgnoreTag, obj.Tag);

    public bool IsEnemyCollision(GameObject obj) => FightTags.Contains(WeaponSeekTag, obj.Tag);

    public void OnCollisionEnter(Collision collision)
    {
        var tag = collision.Tag;
        var (heli, unit, ground, ocean) = Messages;
        string? message = tag switch
        {
            Tags.EnemyHelicopter => heli,
            Tags.GroundUnit or Tags.LandingShip or Tags.Destroyer or Tags.MissileBoat => unit,
            Tags.Ground => ground,
            Tags.Ocean => ocean,
            _ => null,
        };
        if (message != null && !exploded)
        {
            Log.Info(message);
            if (tag == Tags.Ocean && m_audio != null)
            {
                m_audio.PlayOnShot_luoShuiSound();
            }
            Explode(BlastCentre(collision));
        }
        if (ExplosionOBJ != null)
        {
            // The battle's blast carries one, switched off; adding one would keep the copy out of its pool.
            var timer = ExplosionOBJ.GetComponent<AutoDestroy>();
            if (timer == null)
            {
                ExplosionOBJ.AddComponent<AutoDestroy>();
            }
            else
            {
                timer.Enabled = true;
            }
        }
    }

    /// <summary>Explodes once: the trail lingers 10 s, the projectile goes, the explosion appears and the blast lands.</summary>
    protected void Explode(Vector3 centre)
    {
        exploded = true;
        if (weiyan != null)
        {
            Destroy(weiyan, 10f);
        }
        Destroy(GameObject);
        var template = g_controller != null ? g_controller.Explosion1 : null;
        if (template != null)
        {
            ExplosionOBJ = Instantiate(template, Transform.Position, Transform.Rotation);
        }
        Blast(centre);
    }

    /// <summary>A blast with <see cref="boomRadius"/> measured from the projectile itself (no caller in the game).</summary>
    public void AddBOOMForce(Collision collision) => Blast(Transform.Position);

    /// <summary>
    /// Damages every sought unit with health whose collider lies within <see cref="boomRadius"/> of the projectile:
    /// <see cref="Damage"/> × (R − r) / R, truncated, with r measured from <paramref name="centre"/> to the unit.
    /// A unit is hurt once per blast however many of its colliders are in reach.
    /// </summary>
    public void Blast(Vector3 centre)
    {
        var R = boomRadius;
        inBlast.Clear();
        struck.Clear();
        Physics.OverlapSphere(Transform.Position, R, inBlast);
        foreach (var col in inBlast)
        {
            var dm = UnitOf(col);
            if (dm == null || struck.Contains(dm))
            {
                continue;
            }
            var obj = dm.GameObject;
            if (IsIngoreCollision(obj) || !IsEnemyCollision(obj))
            {
                continue;
            }
            struck.Add(dm);
            var r = Vector3.Distance(centre, obj.Transform.Position);
            if (r > R)
            {
                continue;
            }
            var damage = BlastDamage(Damage, R, r);
            var hp = dm.HP;
            obj.SendMessage("ApplyDamage", damage);
            if (g_controller != null)
            {
                g_controller.Hp_Counter += Math.Min(hp, damage);
            }
        }
        inBlast.Clear();
        struck.Clear();
    }

    /// <summary>Damage at distance <paramref name="r"/> of a blast of full damage <paramref name="full"/> and radius <paramref name="R"/>, truncated toward zero.</summary>
    public static int BlastDamage(int full, float R, float r) => (int)(full * (R - r) / R);

    /// <summary>The health component a collider belongs to: on its own object, or on the body it is part of.</summary>
    internal static DamageManager? UnitOf(Collider col)
    {
        if (col == null)
        {
            return null;
        }
        var dm = col.GameObject.GetComponent<DamageManager>();
        if (dm == null && col.AttachedRigidbody is { } rb && rb != null)
        {
            dm = rb.GameObject.GetComponent<DamageManager>();
        }
        return dm;
    }
}

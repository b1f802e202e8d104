using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend.Art;
using Vardo.Skyrend.Weapons;
using Vardo.Skyrend.Weapons.Alarm;

namespace Vardo.Skyrend.Content;

/// <summary>
/// Puts the battle's own components on the shared object templates of the world: health and wrecks on every unit,
/// the hit part on bullets and shells, flight and blast logic on rockets and missiles. Safe to call again: a template
/// that already carries a component keeps it. Runs before the environments copy their units from the templates.
/// </summary>
public static class FightTemplates
{
    /// <summary>Mass of the player's rocket, kilograms.</summary>
    public const float RocketMass = 1f;

    public static void Wire()
    {
        for (var i = 0; i < HelicopterRoster.Names.Length; i++)
        {
            WirePlayer(Prefabs.PlayerHelicopter(i), HelicopterRoster.Names[i]);
        }
        WireUnit(Prefabs.EnemyHelicopter(), Prefabs.EnemyHelicopterWreck());
        foreach (var name in Prefabs.GroundUnitNames)
        {
            WireUnit(Prefabs.GroundUnit(name), Prefabs.VehicleWreck(name));
        }
        for (var kind = 0; kind < Prefabs.ShipNames.Length; kind++)
        {
            WireUnit(Prefabs.Ship(kind), Prefabs.ShipWreck(kind));
        }
        WireBullets();
        WireExplosion(Prefabs.Effect("Explosion1"));
        var rocket = Prefabs.Rocket();
        Need<RocketControll>(rocket);
        // A kilogram: the launch push (12000 N over one 0.02 s step) sends it off at 240 units per second.
        rocket.GetComponent<Rigidbody>()!.Mass = RocketMass;
        var missile = Prefabs.Missile();
        Need<MissileControll>(missile);
        // Carried from the start rather than added at launch: a copy whose components changed is not pooled again.
        Need<IgnoreParentCollider>(rocket);
        Need<IgnoreParentCollider>(missile);
    }

    /// <summary>Blast push (newtons at the centre, falling off to nothing at the edge) of a rocket or missile
    /// explosion: a helicopter beside it is thrown about 5 units a second.</summary>
    public const int BlastPush = 25000;

    /// <summary>Reach of that push, the blast damage radius of the player's rockets and missiles.</summary>
    public const int BlastPushRadius = 30;

    /// <summary>The explosion every rocket, missile and enemy missile leaves: its bang and push, and a few
    /// tumbling fragments.</summary>
    static void WireExplosion(GameObject explosion)
    {
        var blast = Need<Explosion>(explosion);
        blast.Force = BlastPush;
        blast.Radius = BlastPushRadius;
        blast.Sounds = [SoundBank.Shared.ExplosionSmall];
        var fragments = Need<ExplosionObject>(explosion);
        fragments.template_debris = Fragment();
        fragments.Num = 6;
        fragments.Scale = 3;
        fragments.RandomScale = true;
        fragments.Force = new System.Numerics.Vector3(400f, 600f, 400f);
        fragments.LifeTimeObject = 2.5f;
        // Off: only a rocket's or missile's blast switches it on (other blasts end with their particles).
        Need<AutoDestroy>(explosion).Enabled = false;
    }

    static GameObject? fragment;

    /// <summary>A charred scrap that falls and bounces (it never hurts anything).</summary>
    internal static GameObject Fragment()
    {
        if (fragment != null)
        {
            return fragment;
        }
        var b = new MeshBuilder("fragment");
        b.Box(System.Numerics.Vector3.Zero, new System.Numerics.Vector3(0.35f, 0.12f, 0.25f), new Paint(new Rgba(58, 54, 50)));
        var go = GameObject.CreateTemplate("fragment");
        go.AddComponent<MeshRenderer>().mesh = b.Build();
        go.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(0.35f, 0.12f, 0.25f);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 2f;
        go.Layer = Weapons.GunFitting.ProjectileLayer;
        fragment = go;
        return go;
    }

    static T Need<T>(GameObject go)
        where T : Component, new() => go.GetComponent<T>() ?? go.AddComponent<T>();

    static void WirePlayer(GameObject heli, string name)
    {
        var health = Need<PlayerDamageManager>(heli);
        health.Effect = WireWreck(Prefabs.PlayerWreck(name));
        Need<WeaponAlarm>(heli);
    }

    static void WireUnit(GameObject unit, GameObject wreck)
    {
        var health = Need<DamageManager>(unit);
        health.Effect = WireWreck(wreck);
    }

    /// <summary>Wrecks throw scraps as they appear. The death routine bangs only for wrecks it tips over; the
    /// helicopter and vehicle wrecks it leaves alone carry that bang themselves.</summary>
    static GameObject WireWreck(GameObject wreck)
    {
        Need<WreckTilt>(wreck);
        var scraps = Need<ExplosionObject>(wreck);
        scraps.template_debris = Fragment();
        scraps.Num = 8;
        scraps.Scale = 5;
        scraps.RandomScale = true;
        scraps.Force = new System.Numerics.Vector3(500f, 800f, 500f);
        scraps.LifeTimeObject = 3f;
        scraps.Sounds = wreck.Tag is Tags.EnemyHelicopterWreck or Tags.PlayerWreck or Tags.VehicleWreck ? [SoundBank.Shared.DeadBoomSound] : [];
        return wreck;
    }

    static void WireBullets()
    {
        var impact = Prefabs.Effect("impact");
        var splash = Prefabs.Effect("waterHit");
        var blast = Prefabs.Effect("Explosion1");
        foreach (var name in Prefabs.BulletNames)
        {
            var bullet = Prefabs.Bullet(name);
            var hit = Need<Damage>(bullet);
            hit.waterHit = splash;
            switch (name)
            {
                case "bullet_missile":
                    hit.Effect = blast;
                    hit.Explosive = true;
                    hit.ExplosionRadius = 8f;
                    // Quick but not agile: a hard break when the warning sounds shakes it off.
                    var seeker = Need<MoverMissile>(bullet);
                    seeker.Seeker = true;
                    seeker.DistanceLock = 400;
                    seeker.Damping = 1.2f;
                    seeker.SpeedMax = 9000f;
                    break;
                case "bullet_rocket":
                    hit.Effect = blast;
                    hit.Explosive = true;
                    hit.ExplosionRadius = 6f;
                    break;
                default:
                    hit.Effect = impact;
                    break;
            }
        }
        var enemyShot = Need<Damage>(Prefabs.EnemyHelicopterBullet());
        enemyShot.waterHit = splash;
        enemyShot.Effect = impact;
    }
}

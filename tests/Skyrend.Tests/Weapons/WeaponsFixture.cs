using System.Numerics;
using Skyrend.Runtime;
using Vardo.Skyrend;
using Vardo.Skyrend.Weapons;

namespace Skyrend.Tests.Weapons;

/// <summary>Notes the game time at which each copy of a template wakes (shots leaving a gun) and the way it
/// pointed on its first frame, before anything could knock it about.</summary>
public sealed class SpawnLog : Component
{
    public static readonly List<(float Time, GameObject Shot)> Spawned = new();
    public Vector3 FirstForward;
    public Vector3 FirstPosition;

    public override void Awake() => Spawned.Add((Time.Elapsed, GameObject));

    public override void Start()
    {
        FirstForward = Transform.Forward;
        FirstPosition = Transform.Position;
    }
}

/// <summary>Pulls a gun's trigger every frame while <see cref="Held"/>, as the fire button does.</summary>
public sealed class TriggerHeld : Component
{
    public GunWeapon? Gun;
    public bool Held = true;

    public override void Update()
    {
        if (Held && Gun != null)
        {
            Gun.Shoot();
        }
    }
}

/// <summary>A fresh engine, a seeded random source, the scene data record and a fight controller for each test.</summary>
public abstract class WeaponsFixture : IDisposable
{
    protected const float Dt = 0.01f;

    protected WeaponsFixture()
    {
        Engine.Reset();
        GameRandom.Seed(7);
        SpawnLog.Spawned.Clear();
        var holder = new GameObject("DataIntent") { Tag = "DataIntent" };
        Record = holder.AddComponent<DataByScene>();
        Record.zsjInfo = new ZhishengjiInfo { name = "H34", speed = 45, maxTurnLaen = 60, gunDamage = 12, bigGunDamage = 26, hp = 800 };
        Record.enemyHpInfo = new EnemyHPInfo { lv = 0, e_gunDamage = 4, e_paoDamage = 40, e_rocketDamage = 60, e_missileDamage = 120 };
    }

    protected DataByScene Record { get; }

    public void Dispose()
    {
        Engine.Reset();
        SpawnLog.Spawned.Clear();
        GC.SuppressFinalize(this);
    }

    /// <summary>The fight controller with the two gun bullets and a player helicopter to hand to the enemies.</summary>
    protected GameController FightController(Transform? player = null)
    {
        var go = new GameObject("GameController") { Tag = "GameControll" };
        go.AddComponent<AudioManager>();
        var gc = go.AddComponent<GameController>();
        gc.dataByScene = Record;
        gc.bullet_nomal = Bullet("bullet_normal");
        gc.bullet_biggan = Bullet("bullet_bigGun");
        gc.currentPlayer = player;
        return gc;
    }

    /// <summary>A bullet template as the content makes them: collider, weightless body, hit component, mover.</summary>
    protected static GameObject Bullet(string name, string tag = "Untagged")
    {
        var t = GameObject.CreateTemplate(name);
        t.Tag = tag;
        t.AddComponent<SphereCollider>().Radius = 0.1f;
        var body = t.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 0.1f;
        t.AddComponent<DamageBase>();
        t.AddComponent<MoverBullet>().Lifetime = 100;
        t.AddComponent<SpawnLog>();
        return t;
    }

    /// <summary>A player helicopter at <paramref name="position"/> facing +z, with its gun on "WeaponSystem/bulletOuter".</summary>
    protected static (GameObject Heli, WeaponManager Gun) PlayerHeli(Vector3 position)
    {
        var heli = new GameObject("H34") { Tag = "Player" };
        heli.Transform.Position = position;
        var system = new GameObject("WeaponSystem");
        system.Transform.SetParent(heli.Transform, false);
        var barrel = new GameObject("bulletOuter");
        barrel.Transform.SetParent(system.Transform, false);
        barrel.Transform.LocalPosition = new Vector3(0, 0, 2);
        var gun = system.AddComponent<WeaponManager>();
        gun.bulletOuter = barrel.Transform;
        return (heli, gun);
    }

    protected static GameObject Marker(string tag, Vector3 position)
    {
        var go = new GameObject(tag) { Tag = tag };
        go.Transform.Position = position;
        return go;
    }

    /// <summary>A flat ground slab whose top is at y = 0.</summary>
    protected static GameObject Ground()
    {
        var g = new GameObject("ground") { Tag = "Ground" };
        g.Transform.Position = new Vector3(0, -5, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(8000, 10, 8000);
        return g;
    }

    protected static void Run(float seconds) => Engine.Run((int)MathF.Round(seconds / Dt), Dt);

    /// <summary>Times at which shots left, one entry per shot (projectiles of the same frame count once).</summary>
    protected static List<float> ShotTimes()
    {
        var times = new List<float>();
        foreach (var (t, _) in SpawnLog.Spawned)
        {
            if (times.Count == 0 || t > times[^1] + 1e-5f)
            {
                times.Add(t);
            }
        }
        return times;
    }
}

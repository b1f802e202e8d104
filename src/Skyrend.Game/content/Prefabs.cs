using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend.Content;

/// <summary>
/// Object templates of the battle, made from the procedural models: every model node becomes an object of the same
/// name, tag and local transform with a mesh renderer when it has a mesh. Templates are built once per run and
/// shared; instantiate them, never edit them in place.
/// </summary>
public static partial class Prefabs
{
    static readonly Dictionary<string, GameObject> cache = new(StringComparer.Ordinal);

    /// <summary>Names of the five bullet templates, as the damage table keys them.</summary>
    public static readonly string[] BulletNames = ["bullet_normal", "bullet_bigGun", "bullet_pao", "bullet_rocket", "bullet_missile"];

    /// <summary>Catalogue names of the ground units (all tagged "Enemy").</summary>
    public static readonly string[] GroundUnitNames = ["tank", "armouredCar", "rocketTruck", "aaGun", "missileTurret"];

    /// <summary>Catalogue names of the ships, in the order of their tags "XianDai_ship", "LiangXI_ship", "Daodanting_ship".</summary>
    public static readonly string[] ShipNames = ["destroyer", "landingShip", "missileBoat"];

    /// <summary>A template tree mirroring a model.</summary>
    public static GameObject FromModel(ModelNode node) => ModelObjects.Create(node, template: true);

    static GameObject Cached(string key, Func<GameObject> build)
    {
        if (!cache.TryGetValue(key, out var t) || t == null)
        {
            t = build();
            cache[key] = t;
        }
        return t;
    }

    /// <summary>A player helicopter by roster index (0 "H34" … 8 "APACHE64"), tagged "Player", engine exhaust included.</summary>
    public static GameObject PlayerHelicopter(int index)
    {
        index = index >= 0 && index < HelicopterRoster.Names.Length ? index : 0;
        return Cached("heli:" + HelicopterRoster.Names[index], () =>
        {
            // The tail and the weapon rack never move on the body: one draw call for all of them.
            var go = FromModel(Helicopters.Build(index).JoinRigid(PartNames.Body, PartNames.Tail, PartNames.WeaponRack,
                PartNames.WeaponRack + "/" + PartNames.RocketPodLeft, PartNames.WeaponRack + "/" + PartNames.RocketPodRight,
                PartNames.WeaponRack + "/" + PartNames.MissileRailLeft,
                PartNames.WeaponRack + "/" + PartNames.MissileRailLeft + "/" + PartNames.MissileRailRight));
            go.Tag = Tags.Player;
            AddExhaust(go);
            AddHelicopterPhysics(go, player: true);
            return go;
        });
    }

    /// <summary>The nine player helicopters in roster order.</summary>
    public static GameObject[] PlayerHelicopters()
    {
        var all = new GameObject[HelicopterRoster.Names.Length];
        for (var i = 0; i < all.Length; i++)
        {
            all[i] = PlayerHelicopter(i);
        }
        return all;
    }

    /// <summary>The enemy helicopter "e_zhishengji" (tag "Enemy_zsj").</summary>
    public static GameObject EnemyHelicopter() => Cached("e_zhishengji", () =>
    {
        // Its tail only breaks off in the wreck, a model of its own: here it draws with the body (and is outlined with it).
        var go = FromModel(ModelNode.WithFarMeshes(() => Enemies.Helicopter().JoinRigid(PartNames.Body, PartNames.Tail)));
        AddExhaust(go);
        AddHelicopterPhysics(go, player: false);
        return go;
    });

    /// <summary>A ground unit by catalogue name (tag "Enemy"), turrets named "TurrelRocket", "Gun", "Gunbase", "HeadPart".</summary>
    public static GameObject GroundUnit(string name) => Cached("unit:" + name, () =>
    {
        var go = FromModel(ModelNode.WithFarMeshes(() => ModelCatalog.Build(name) ?? throw new ArgumentException($"no ground unit \"{name}\"", nameof(name))));
        AddUnitPhysics(go);
        return go;
    });

    /// <summary>A ship by kind: 0 destroyer "XianDai_ship", 1 landing ship "LiangXI_ship", 2 missile boat "Daodanting_ship".</summary>
    public static GameObject Ship(int kind) => Cached("ship:" + kind, () =>
    {
        var go = FromModel(ModelNode.WithFarMeshes(() => ModelCatalog.Build(ShipNames[Math.Clamp(kind, 0, 2)])!));
        go.AddComponent<ShipWake>();
        AddUnitPhysics(go);
        return go;
    });

    /// <summary>The player's wreck (tag "DeadZhiShengJi") with "Model" (rigid body and box collider) and "Model/cameraPos".</summary>
    public static GameObject PlayerWreck(string? helicopterName) => Cached("wreck:" + (helicopterName ?? ""), () =>
    {
        var go = FromModel(Wrecks.PlayerHelicopter(helicopterName));
        DressWreck(go, 1f);
        AddWreckPhysics(go);
        return go;
    });

    /// <summary>An enemy helicopter's wreck (tag "DeadEnemy_zsj").</summary>
    public static GameObject EnemyHelicopterWreck() => Cached("wreck:e_zhishengji", () =>
    {
        var go = FromModel(ModelNode.WithFarMeshes(Wrecks.EnemyHelicopter));
        DressWreck(go, 1f);
        AddWreckPhysics(go);
        return go;
    });

    /// <summary>A ground vehicle's wreck (tag "DeadCar").</summary>
    public static GameObject VehicleWreck(string unitName) => Cached("wreck:" + unitName, () =>
    {
        var go = FromModel(ModelNode.WithFarMeshes(() => Wrecks.Vehicle(ModelCatalog.Build(unitName)!)));
        DressWreck(go, 0.8f);
        return go;
    });

    /// <summary>A ship's wreck (untagged: it is tipped over by the death routine).</summary>
    public static GameObject ShipWreck(int kind) => Cached("wreck:ship" + kind, () =>
    {
        var go = FromModel(ModelNode.WithFarMeshes(() => Wrecks.Ship(ModelCatalog.Build(ShipNames[Math.Clamp(kind, 0, 2)])!)));
        DressWreck(go, 2f);
        return go;
    });

    /// <summary>A bullet template by name ("bullet_normal", "bullet_bigGun", "bullet_pao", "bullet_rocket", "bullet_missile").</summary>
    public static GameObject Bullet(string name) => Cached("bullet:" + name, () => BuildBullet(name));

    /// <summary>
    /// The enemy helicopter's own "bullet_normal": a trigger that hurts what it touches without shoving it, since
    /// it flies on the physical push of its gun (the tracer of the turrets and the player is driven instead).
    /// </summary>
    public static GameObject EnemyHelicopterBullet() => Cached("bullet:e_zhishengji", () =>
    {
        var go = BuildBullet("bullet_normal");
        go.GetComponent<Collider>()!.IsTrigger = true;
        return go;
    });

    static GameObject BuildBullet(string name)
    {
        var go = FromModel(ModelCatalog.Build(name) ?? throw new ArgumentException($"no bullet \"{name}\"", nameof(name)));
        go.Name = name;
        var tracer = name is "bullet_normal" or "bullet_bigGun";
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true))
        {
            // Tracers glow: they must read against sea and sky alike.
            r.shading = tracer ? Shading.Unlit : Shading.Lit;
            r.noFog = tracer;
        }
        if (tracer)
        {
            var t = go.AddComponent<Tracer>();
            t.body = go.GetComponent<MeshRenderer>();
            t.streak = go.Transform.Find(Projectiles.Streak)?.GameObject.GetComponent<MeshRenderer>();
            if (name == "bullet_bigGun")
            {
                t.playerColour = Tracer.PlayerHeavyColour;
            }
            t.Apply(false);
        }
        AddBulletPhysics(go);
        return go;
    }

    /// <summary>The player's rocket ("rocket") with its "weijiPOS" trail seat.</summary>
    public static GameObject Rocket() => Cached("rocket", () =>
    {
        var go = FromModel(ModelCatalog.Build("rocket")!);
        AddBulletPhysics(go);
        return go;
    });

    /// <summary>The player's homing missile ("smallMissile") with its "weijiPOS" trail seat.</summary>
    public static GameObject Missile() => Cached("smallMissile", () =>
    {
        var go = FromModel(ModelCatalog.Build("smallMissile")!);
        AddBulletPhysics(go);
        return go;
    });

    /// <summary>Effects by name: "Explosion1", "waterHit", "impact", "Muzzle", "shell", "weiyan".</summary>
    public static GameObject Effect(string name) => Cached("fx:" + name, () => name switch
    {
        "Explosion1" => PrefabsEffects.Explosion(),
        "bigExplosion" => PrefabsEffects.Explosion("bigExplosion", 2f),
        "waterHit" => PrefabsEffects.Splash(),
        "impact" => PrefabsEffects.Impact(),
        "Muzzle" => PrefabsEffects.MuzzleFlash(),
        "shell" => PrefabsEffects.ShellCase(),
        "weiyan" => PrefabsEffects.RocketTrail(),
        _ => throw new ArgumentException($"no effect \"{name}\"", nameof(name)),
    });

    static void AddExhaust(GameObject heli)
    {
        var systems = new List<ParticleSystem>();
        for (var i = 1; i <= 4; i++)
        {
            var point = heli.Transform.Find(PartNames.Exhaust(i));
            if (point == null)
            {
                break;
            }
            var ps = point.GameObject.AddComponent<ParticleSystem>();
            PrefabsEffects.ConfigureExhaust(ps);
            systems.Add(ps);
        }
        heli.AddComponent<ExhaustController>().Exhaust = systems.ToArray();
    }

    static void DressWreck(GameObject wreck, float scale)
    {
        var body = wreck.Transform.Find(PartNames.WreckModel)?.GameObject ?? wreck;
        PrefabsEffects.AddWreckSmoke(body, scale);
    }

    // Colliders and bodies come with the physics layer (PrefabsPhysics.cs).
    static partial void AddHelicopterPhysics(GameObject heli, bool player);

    static partial void AddUnitPhysics(GameObject unit);

    static partial void AddWreckPhysics(GameObject wreck);

    static partial void AddBulletPhysics(GameObject bullet);
}

/// <summary>A white foam wake at a ship's stern: a steady trail of puffs drifting astern, the same at any speed.</summary>
public sealed class ShipWake : Component
{
    ParticleSystem? foam;

    public override void Awake()
    {
        var (min, max) = Bounds();
        var child = new GameObject("wake");
        child.Transform.SetParent(Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0.3f, min.Z + 2f);
        child.Transform.LocalRotation = Quat.Euler(0, 180, 0);
        foam = child.AddComponent<ParticleSystem>();
        foam.rateOverTime = 8f;
        foam.startLifetime = new MinMax(5f, 7f);
        foam.startSpeed = new MinMax(0.5f, 1.5f);
        foam.shape = ParticleShape.Cone;
        foam.angle = 20f;
        foam.radius = (max.X - min.X) * 0.3f;
        foam.startSize = new MinMax(4f, 7f);
        foam.sizeOverLife = [0.7f, 2.4f];
        foam.colorOverLife = [new Rgba(255, 255, 255, 150), new Rgba(255, 255, 255, 0)];
        foam.sprite = ParticleSprite.Smoke;
        foam.startRotation = new MinMax(0f, 360f);
        foam.maxParticles = 60;
    }

    (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(-5, 0, -30);
        var max = new Vector3(5, 0, 30);
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh == null || r.Transform.Parent != Transform)
            {
                continue;
            }
            var (a, b) = r.mesh.Bounds();
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }
        return (min, max);
    }
}

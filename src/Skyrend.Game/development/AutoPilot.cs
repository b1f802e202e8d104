using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Vardo.Skyrend.Weapons;

namespace Vardo.Skyrend;

/// <summary>
/// A demonstration pilot for tests, benches and screenshots (never part of a player's battle): it flies the
/// player's helicopter from target to target over the hills, holds a firing position at <see cref="standoff"/>
/// units with a clear line of sight, and fires the gun through the helicopter's <see cref="WeaponManager"/> while the
/// muzzle points at the target. It takes enemy helicopters first, then the nearest unit, and chooses again every second.
/// It steers by setting the body's velocity and heading, so it ignores the flight controls.
/// </summary>
public sealed class AutoPilot : Component
{
    /// <summary>Units kept between the helicopter and its target while firing.</summary>
    public float standoff = 65f;

    /// <summary>Cruise height over the terrain while travelling, units.</summary>
    public float cruiseClearance = 60f;

    /// <summary>Top speed, units per second.</summary>
    public float maxSpeed = 70f;

    /// <summary>Fires only while the target lies within this many degrees of the muzzle's axis.</summary>
    public float fireCone = 4f;

    /// <summary>Set to keep the pilot from firing (it still flies).</summary>
    public bool holdFire;

    /// <summary>Also launches missiles at helicopters and rockets at the rest, through the selector and fire button.</summary>
    public bool heavyWeapons = true;

    /// <summary>Seconds between two rocket or missile launches.</summary>
    public float heavyInterval = 4f;

    SwitchWeapon? selector;
    Fire? fire;
    bool pressing;
    float releaseAt;
    float nextHeavyAt;

    /// <summary>An enemy missile nearer than this, pointing at the helicopter, is dodged.</summary>
    public float evadeRange = 110f;

    readonly List<GameObject> threats = new(32); // the sky's enemy missiles, without growing mid-fight
    Vector3 dodgeVelocity;
    float dodgeUntil;
    GameController? gc;
    MapManager? map;
    TerrainSurface? terrain;
    WeaponManager? gun;
    Transform? heli;
    GameObject? target;
    Vector3 approach = -Vector3.UnitZ;
    float retargetAt;

    /// <summary>The enemy being engaged, or null.</summary>
    public GameObject? Target => target == null ? null : target;

    public override void FixedUpdate()
    {
        if (!Find())
        {
            return;
        }
        var rb = heli!.GetComponent<Rigidbody>();
        if (rb == null)
        {
            return;
        }
        if (target == null || Time.Elapsed >= retargetAt)
        {
            PickTarget();
        }
        if (target == null)
        {
            rb.Velocity = Vector3.Zero;
            return;
        }
        var aim = AimPoint(target);
        var pos = heli.Position;
        var desired = aim + (approach * standoff) + new Vector3(0, IsAirborne(target) ? 4f : 28f, 0);
        desired.Y = MathF.Max(desired.Y, Ground(desired) + 20f);
        var flat = new Vector2(desired.X - pos.X, desired.Z - pos.Z).Length();
        if (flat > 160f)
        {
            // Travel high enough to clear every hill between here and there.
            desired.Y = MathF.Max(desired.Y, MaxGroundBetween(pos, desired) + cruiseClearance);
        }
        var dodge = Evasion(pos);
        rb.Velocity = dodge != Vector3.Zero ? dodge : Vec3.ClampMagnitude((desired - pos) * 0.9f, maxSpeed);
        rb.AngularVelocity = Vector3.Zero;
        var look = Vec3.SafeNormalize(aim - Muzzle(), heli.Forward);
        heli.Rotation = Quat.Slerp(heli.Rotation, Quat.LookRotation(look), 0.15f);
    }

    public override void Update()
    {
        if (pressing && Time.Elapsed >= releaseAt)
        {
            ReleaseHeavy();
        }
        if (holdFire || gun == null || heli == null || target == null || gun.bulletOuter == null)
        {
            return;
        }
        var aim = AimPoint(target);
        var muzzle = gun.bulletOuter;
        var to = aim - muzzle.Position;
        if (to.Length() < standoff * 1.8f && Vec3.Angle(muzzle.Forward, to) < fireCone && Clear(muzzle.Position, aim))
        {
            gun.Shoot();
            if (heavyWeapons && !pressing && Time.Elapsed >= nextHeavyAt)
            {
                PressHeavy(IsAirborne(target) ? SwitchWeapon.WeaponStatue.Missile : SwitchWeapon.WeaponStatue.Rocket);
            }
        }
    }

    /// <summary>Selects the missile or rocket and presses the fire button, as a player would.</summary>
    void PressHeavy(SwitchWeapon.WeaponStatue weapon)
    {
        nextHeavyAt = Time.Elapsed + heavyInterval;
        if (selector == null || fire == null)
        {
            var w = GameObject.FindWithTag(Tags.Weapons);
            selector = w != null ? w.GetComponent<SwitchWeapon>() : null;
            var f = GameObject.Find("fire");
            fire = f != null ? f.GetComponent<Fire>() : null;
        }
        if (selector == null || fire == null)
        {
            return;
        }
        selector.SelectWeapon(weapon);
        if (selector.currentWeaponStatue != weapon || selector.SelectedCount <= 0)
        {
            selector.SelectWeapon(SwitchWeapon.WeaponStatue.Gun);
            return;
        }
        fire.OnPointerDown(EventSystem.Current.Pointer);
        pressing = true;
        releaseAt = Time.Elapsed + 0.2f;
    }

    void ReleaseHeavy()
    {
        pressing = false;
        if (fire != null)
        {
            fire.OnPointerUp(EventSystem.Current.Pointer);
        }
        if (selector != null)
        {
            selector.SelectWeapon(SwitchWeapon.WeaponStatue.Gun);
        }
    }

    bool Find()
    {
        if (gc == null)
        {
            gc = FightTags.FindController();
            map = gc != null ? gc.GetComponent<MapManager>() : null;
        }
        if (gc == null || gc.currentPlayer == null)
        {
            heli = null;
            return false;
        }
        if (heli != gc.currentPlayer)
        {
            heli = gc.currentPlayer;
            gun = heli.GetComponentInChildren<WeaponManager>();
            TakeControls();
        }
        if (terrain == null && map != null && map.current_Terrain != null)
        {
            terrain = map.current_Terrain.GetComponent<TerrainSurface>();
        }
        return true;
    }

    /// <summary>
    /// A hard break across the path of the nearest enemy missile closing in, as a player answers the warning: the
    /// missile cannot turn that sharply and overshoots. Zero when none is near.
    /// </summary>
    Vector3 Evasion(Vector3 pos)
    {
        if (Time.Elapsed < dodgeUntil)
        {
            return dodgeVelocity;
        }
        threats.Clear();
        GameObject.FindGameObjectsWithTag(Tags.EnemyMissile, threats);
        foreach (var m in threats)
        {
            var offset = pos - m.Transform.Position;
            var r = offset.Length();
            if (r > evadeRange || Vector3.Dot(m.Transform.Forward, offset / r) < 0.7f)
            {
                continue;
            }
            var side = Vector3.Cross(m.Transform.Forward, Vector3.UnitY);
            side = Vec3.SafeNormalize(side, Vector3.UnitX) * (Vector3.Dot(side, offset) >= 0f ? 1f : -1f);
            dodgeVelocity = (side + new Vector3(0, 0.35f, 0)) * maxSpeed;
            dodgeUntil = Time.Elapsed + 1.2f;
            return dodgeVelocity;
        }
        return Vector3.Zero;
    }

    /// <summary>The stick, lever and tilt would fight the pilot for the helicopter: they rest while it flies.</summary>
    static void TakeControls()
    {
        var joy = GameObject.FindWithTag(Tags.JoyControll);
        if (joy == null)
        {
            return;
        }
        foreach (var c in joy.Components)
        {
            if (c is JoyMoveControll or ZhongliganyingControll or DesktopTilt)
            {
                ((Component)c).Enabled = false;
            }
        }
    }

    void PickTarget()
    {
        retargetAt = Time.Elapsed + 1f;
        if (gc == null || gc.allEnemys == null || heli == null)
        {
            target = null;
            return;
        }
        GameObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var e in gc.allEnemys)
        {
            if (e == null)
            {
                continue;
            }
            // Enemy helicopters shoot back hardest: take them first, then the nearest.
            var score = Vector3.Distance(e.Transform.Position, heli.Position) - (IsAirborne(e) ? 5000f : 0f);
            if (score < bestScore)
            {
                bestScore = score;
                best = e;
            }
        }
        if (best != target)
        {
            target = best;
            if (best != null)
            {
                approach = ClearApproach(AimPoint(best));
            }
        }
    }

    /// <summary>A side of the target, seen from where the helicopter is, from which nothing blocks the shot.</summary>
    Vector3 ClearApproach(Vector3 aim)
    {
        var from = heli!.Position - aim;
        from.Y = 0;
        var baseDir = Vec3.SafeNormalize(from, -Vector3.UnitZ);
        for (var k = 0; k < 12; k++)
        {
            var a = (k % 2 == 0 ? 1 : -1) * ((k + 1) / 2) * 30f;
            var dir = Vector3.Transform(baseDir, Quat.AngleAxis(a, Vector3.UnitY));
            var spot = aim + (dir * standoff) + new Vector3(0, 28f, 0);
            if (Ground(spot) < spot.Y - 15f && Clear(spot, aim))
            {
                return dir;
            }
        }
        return baseDir;
    }

    static bool IsAirborne(GameObject e) => e.CompareTag(Tags.EnemyHelicopter);

    /// <summary>Where to aim: the middle of the target's collider, led by its motion over the bullet's flight time.</summary>
    Vector3 AimPoint(GameObject e)
    {
        var box = e.GetComponent<BoxCollider>();
        var p = box != null ? e.Transform.TransformPoint(box.Center) : e.Transform.Position;
        var rb = e.GetComponent<Rigidbody>();
        if (rb != null && heli != null)
        {
            p += rb.Velocity * (Vector3.Distance(p, heli.Position) / BulletSpeed);
        }
        return p;
    }

    /// <summary>Speed of the gun's tracers, units per second (their mover's).</summary>
    float BulletSpeed => gun != null && gun.GunBullet != null && gun.GunBullet.GetComponent<MoverBullet>() is { } m && m.Speed > 0f ? m.Speed : 400f;

    Vector3 Muzzle() => gun != null && gun.bulletOuter != null ? gun.bulletOuter.Position : heli!.Position;

    float Ground(Vector3 p) => terrain != null ? MathF.Max(terrain.HeightAt(p.X, p.Z), 0f) : 0f;

    float MaxGroundBetween(Vector3 a, Vector3 b)
    {
        var top = 0f;
        for (var i = 0; i <= 16; i++)
        {
            top = MathF.Max(top, Ground(Vector3.Lerp(a, b, i / 16f)));
        }
        return top;
    }

    /// <summary>No terrain between the two points (units and ships do not count).</summary>
    bool Clear(Vector3 from, Vector3 to)
    {
        for (var i = 1; i < 16; i++)
        {
            var p = Vector3.Lerp(from, to, i / 16f);
            if (Ground(p) > p.Y)
            {
                return false;
            }
        }
        return true;
    }
}

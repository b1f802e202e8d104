using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend;

/// <summary>
/// Puts a health bar (<see cref="hp_bar"/>) over every enemy on the first frame, as the enemy's child, scaled and
/// raised by the enemy's tag (<see cref="Placement"/>).
/// </summary>
public sealed class AddHP_Bar : Component
{
    public GameObject? hp_bar;

    /// <summary>The tags in the order their enemies get bars.</summary>
    public static readonly string[] Order = [Tags.GroundUnit, Tags.EnemyHelicopter, Tags.Destroyer, Tags.LandingShip, Tags.MissileBoat];

    readonly List<GameObject> found = new();

    /// <summary>
    /// Local scale (width of the bar in metres; our models are all built in metres) and height above the unit's
    /// origin, by tag: each bar a little wider than its unit, just clear of its top.
    /// </summary>
    public static (Vector3 Scale, Vector3 Offset) Placement(string tag) => tag switch
    {
        Tags.GroundUnit => (new Vector3(12f, 12f, 1f), new Vector3(0f, 8f, 0f)),
        Tags.EnemyHelicopter => (new Vector3(16f, 16f, 1f), new Vector3(0f, 7f, 0f)),
        Tags.Destroyer => (new Vector3(44f, 44f, 1f), new Vector3(0f, 34f, 0f)),
        Tags.LandingShip => (new Vector3(44f, 44f, 1f), new Vector3(0f, 43f, 0f)),
        Tags.MissileBoat => (new Vector3(26f, 26f, 1f), new Vector3(0f, 17f, 0f)),
        _ => (Vector3.One * 10f, new Vector3(0f, 8f, 0f)),
    };

    public override void Start()
    {
        if (hp_bar == null)
        {
            return;
        }
        foreach (var tag in Order)
        {
            found.Clear();
            GameObject.FindGameObjectsWithTag(tag, found);
            var (scale, offset) = Placement(tag);
            foreach (var enemy in found)
            {
                var bar = Instantiate(hp_bar, enemy.Transform.Position, Quaternion.Identity);
                bar.Transform.SetParent(enemy.Transform, true);
                bar.Transform.LocalScale = scale;
                bar.Transform.Position = enemy.Transform.Position + offset;
            }
        }
    }
}

/// <summary>
/// An enemy's health bar: it turns to face the main camera and shows its parent's remaining health as the
/// horizontal scale of its fill (<see cref="currenthp_"/>). Without a parent, or without a camera, it stays still.
/// </summary>
public sealed class HP_BarControll : Component
{
    public Transform? currenthp_;
    public float parent_MaxHp;
    public float parent_currentHp;
    public GameObject? camera;
    public DamageManager? parentDamageMng;

    /// <summary>Beyond this distance from the camera the bar is not drawn: a few pixels wide, it would only clutter.</summary>
    public float drawRange = 700f;

    MeshRenderer[] renderers = [];
    bool drawn = true;

    public override void Start()
    {
        renderers = GetComponentsInChildren<MeshRenderer>(true);
        camera = GameObject.FindWithTag(Tags.MainCamera);
        var parent = Transform.Parent;
        if (parent != null)
        {
            parentDamageMng = parent.GameObject.GetComponent<DamageManager>();
            if (parentDamageMng != null)
            {
                parent_MaxHp = parent_currentHp = parentDamageMng.HP;
            }
        }
    }

    // After the chase camera has moved, so the bar faces where the picture is taken from.
    public override void LateUpdate()
    {
        if (camera == null || Transform.Parent == null)
        {
            return;
        }
        var eye = camera.Transform.Position;
        var near = Vector3.DistanceSquared(eye, Transform.Position) <= drawRange * drawRange;
        if (near != drawn)
        {
            drawn = near;
            foreach (var r in renderers)
            {
                r.Enabled = near;
            }
        }
        Transform.LookAt(eye);
        var look = Quat.LookRotation(Vec3.SafeNormalize(eye - Transform.Position, Vector3.UnitZ));
        Transform.Rotation = Quat.Slerp(Transform.Rotation, look, Time.DeltaTime * 10f);
        Refresh();
    }

    /// <summary>Reads the parent's health into the fill: its share of the starting health, 0 below zero.</summary>
    public void Refresh()
    {
        if (parentDamageMng == null && Transform.Parent != null)
        {
            parentDamageMng = Transform.Parent.GameObject.GetComponent<DamageManager>();
        }
        if (parentDamageMng == null)
        {
            return;
        }
        parent_currentHp = parentDamageMng.HP;
        if (currenthp_ != null)
        {
            var f = parent_currentHp >= 0f && parent_MaxHp > 0f ? parent_currentHp / parent_MaxHp : 0f;
            currenthp_.LocalScale = new Vector3(f, 1f, 1f);
        }
    }

    /// <summary>Test action: takes 5 from the parent's health.</summary>
    public void TestHP()
    {
        if (parentDamageMng != null)
        {
            parentDamageMng.HP -= 5;
        }
    }
}

using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend.Content;

/// <summary>Bodies and colliders of the templates.</summary>
public static partial class Prefabs
{
    /// <summary>Mass of every helicopter in kilograms: lift is mass × 9.8 and thrust the record's speed × 100 newtons.</summary>
    public const float HelicopterMass = 100f;

    // A box around the airframe (rotor discs left out: they would snag on every hill), and a dynamic body with
    // swept detection so a fast dive cannot tunnel into the sea.
    static partial void AddHelicopterPhysics(GameObject heli, bool player)
    {
        var (min, max) = LocalBounds(heli, skip: n => n is PartNames.MainRotor or PartNames.TailRotor);
        var box = heli.AddComponent<BoxCollider>();
        box.Size = Vector3.Max(max - min, new Vector3(0.5f));
        box.Center = (min + max) * 0.5f;
        var rb = heli.AddComponent<Rigidbody>();
        rb.Mass = HelicopterMass;
        rb.Drag = player ? 1f : 0.8f;
        rb.AngularDrag = 4f;
        rb.UseGravity = true;
        rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        // The chase camera rides on helicopters: blend their 50 Hz poses so the view does not judder at 60 Hz.
        rb.Interpolate = true;
        // Airframes slide off one another: an enemy pressed against the hovering player by its own thrust would
        // otherwise hang there, sidestepping against friction inside the dodging range, and never fire again.
        rb.Friction = 0f;
        if (!player)
        {
            // The enemy pilot turns the airframe itself; a bump must not tip it over.
            rb.FreezeRotation = true;
        }
    }

    // Ground units and ships are fixed colliders: they neither rest on the sea nor get pushed by helicopters.
    static partial void AddUnitPhysics(GameObject unit)
    {
        var (min, max) = LocalBounds(unit, skip: null);
        var box = unit.AddComponent<BoxCollider>();
        box.Size = Vector3.Max(max - min, new Vector3(0.5f));
        box.Center = (min + max) * 0.5f;
    }

    // The tumbling "Model" carries the body and the box collider; the wreck root only holds it.
    static partial void AddWreckPhysics(GameObject wreck)
    {
        var model = wreck.Transform.Find(PartNames.WreckModel)?.GameObject;
        if (model == null)
        {
            return;
        }
        var (min, max) = LocalBounds(model, skip: n => n == "smoke" || n == "flames");
        var box = model.AddComponent<BoxCollider>();
        box.Size = Vector3.Max(max - min, new Vector3(0.5f));
        box.Center = (min + max) * 0.5f;
        var rb = model.AddComponent<Rigidbody>();
        rb.Mass = HelicopterMass;
        rb.Drag = 0.15f;
        rb.AngularDrag = 0.3f;
        rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        model.AddComponent<WreckTumble>();
        var seat = model.Transform.Find(PartNames.WreckCamera);
        if (seat != null)
        {
            // The weather and the minimap follow this seat once the helicopter is gone.
            seat.GameObject.Tag = Tags.DeadCamera;
        }
    }

    // Projectiles: light, gravity-free bodies; the sweep of fast bodies stops them at thin targets.
    static partial void AddBulletPhysics(GameObject bullet)
    {
        var (min, max) = LocalBounds(bullet, skip: n => n == Projectiles.Streak);
        var size = max - min;
        var c = bullet.AddComponent<CapsuleCollider>();
        c.Radius = MathF.Max(0.05f, MathF.Max(size.X, size.Y) * 0.5f);
        c.Height = MathF.Max(size.Z, c.Radius * 2f);
        c.Direction = 2;
        c.Center = (min + max) * 0.5f;
        var rb = bullet.AddComponent<Rigidbody>();
        rb.Mass = bullet.Name.Contains("issile", StringComparison.Ordinal) || bullet.Name.Contains("ocket", StringComparison.Ordinal) ? 5f : 0.05f;
        rb.UseGravity = false;
        rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
    }

    /// <summary>Bounds of the meshes under a template in its root's space (nodes named as <paramref name="skip"/> says are left out).</summary>
    public static (Vector3 Min, Vector3 Max) LocalBounds(GameObject root, Func<string, bool>? skip)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Walk(root.Transform, Matrix4x4.Identity, skip, ref min, ref max);
        return min.X > max.X ? (new Vector3(-0.5f), new Vector3(0.5f)) : (min, max);
    }

    static void Walk(Transform t, Matrix4x4 m, Func<string, bool>? skip, ref Vector3 min, ref Vector3 max)
    {
        var r = t.GameObject.GetComponent<MeshRenderer>();
        if (r?.mesh != null)
        {
            foreach (var p in r.mesh.Positions)
            {
                var q = Vector3.Transform(p, m);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (skip != null && skip(c.GameObject.Name))
            {
                continue;
            }
            Walk(c, c.LocalMatrix * m, skip, ref min, ref max);
        }
    }
}

/// <summary>Starts a wreck's body tumbling as it falls (a slow random spin, a little sideways drift).</summary>
public sealed class WreckTumble : Component
{
    public float spin = 1.4f;

    public override void Start()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb == null)
        {
            return;
        }
        rb.AngularVelocity = Vec3.SafeNormalize(GameRandom.InsideUnitSphere + new Vector3(0.2f, 0.6f, 0f), Vector3.UnitY) * spin;
        rb.AddForce(new Vector3(GameRandom.Range(-2f, 2f), 0f, GameRandom.Range(-2f, 2f)), ForceMode.VelocityChange);
    }
}

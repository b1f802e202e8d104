/*
 * Spawns a projectile from a pool, changes its state, destroys it and spawns again, then looks for
 * leftovers. Each test prepares a pool of one and asserts that both spawns are the same object,
 * since a fresh copy would pass the other checks without proving anything. State is read once
 * before any frame runs, to see the reset alone, and again after a frame, to see what the new life
 * does with it.
 */
using System.Numerics;
using Skyrend.Runtime;
using Vardo.Skyrend;
using Vardo.Skyrend.Weapons;

namespace Skyrend.Tests.Fight;

/// <summary>A projectile handed out again by its pool carries nothing of the shot it was before.</summary>
public sealed class PooledProjectileTests : FightFixture
{
    /// <summary>
    /// Gravity is off, so the speeds measured later come from the launch and not from falling.
    /// </summary>
    static GameObject RocketTemplate()
    {
        var t = GameObject.CreateTemplate("rocket");
        var seat = GameObject.CreateTemplate("weijiPOS");
        seat.Transform.SetParent(t.Transform, false);
        seat.Transform.LocalPosition = new Vector3(0, 0, -0.7f);
        t.AddComponent<SphereCollider>().Radius = 0.1f;
        t.AddComponent<Rigidbody>().UseGravity = false;
        t.AddComponent<RocketControll>();
        return t;
    }

    [Fact]
    public void PooledRocket_ComesBackWithoutTheLastFlightsVelocityTrailOrDamage()
    {
        Record(rocketDamage: 70);
        var trail = GameObject.CreateTemplate("weiyan");
        Controller(gc => gc.template_weiyan = trail);
        var heli = new GameObject("heli") { Tag = "Player" };
        heli.AddComponent<BoxCollider>().Size = new Vector3(3, 2, 6);
        var heliBody = heli.AddComponent<Rigidbody>();
        heliBody.UseGravity = false;
        heliBody.Velocity = new Vector3(25, 0, 0);
        var template = RocketTemplate();
        // With a single prepared instance the second spawn has to reuse the first.
        Pools.Prepare(template, 1);

        var first = EngineObject.Instantiate(template, new Vector3(0, -1.5f, 0), Quaternion.Identity);
        var rocket = first.GetComponent<RocketControll>()!;
        rocket.IgnoreTag = ["Player"];
        Seconds(0.5f);
        Assert.Equal(70, rocket.Damage);
        Assert.NotNull(rocket.weiyan);
        Assert.True(first.GetComponent<Rigidbody>()!.Velocity.X > 20f);
        EngineObject.Destroy(first);
        // Removing the helicopter leaves the second launch no velocity to inherit, so any sideways
        // speed would be a leftover. The frame that follows lets both removals take effect before
        // the next spawn.
        EngineObject.Destroy(heli);
        Frames(1);

        var second = EngineObject.Instantiate(template, new Vector3(0, 50, 0), Quaternion.Identity);
        Assert.Same(first, second);
        var again = second.GetComponent<RocketControll>()!;
        // Read before the next frame, because launching fills Damage and the trail again and would
        // hide a missed reset.
        Assert.Equal(0, again.Damage);
        Assert.Null(again.weiyan);
        Assert.Empty(again.IgnoreTag);
        Assert.False(again.Exploded);
        var body = second.GetComponent<Rigidbody>()!;
        Assert.Equal(Vector3.Zero, body.Velocity);

        Frames(1);
        // Only this launch's push along the nose: nothing sideways from the last helicopter.
        Assert.Equal(0f, body.Velocity.X, 0.01f);
        Assert.Equal(12000f * 0.02f, body.Velocity.Z, 0.5f);
        Assert.Equal(70, again.Damage);
        Assert.NotNull(again.weiyan);
        // Two trails means that the second launch made its own while the first flight's trail
        // still exists, so the trail is not destroyed with the rocket.
        Assert.Equal(2, GameObject.FindGameObjectsWithTag(trail.Tag).Count(g => g.Name == "weiyan"));
    }

    [Fact]
    public void PooledBullet_ComesBackWithoutOwnerTargetsOrDamage()
    {
        var template = GameObject.CreateTemplate("bullet_normal");
        template.AddComponent<SphereCollider>().Radius = 0.1f;
        template.AddComponent<Rigidbody>().UseGravity = false;
        var hit = template.AddComponent<Damage>();
        // The template's own value. The instance is later set to 99 and must come back as 20, so
        // the reset restores the template's figure and does not just clear the field.
        hit.Damage = 20;
        Pools.Prepare(template, 1);
        var shooter = new GameObject("shooter") { Tag = "Enemy" };
        shooter.AddComponent<SphereCollider>().Radius = 1f;

        var first = EngineObject.Instantiate(template, new Vector3(0, 10, 0), Quaternion.Identity);
        var damage = first.GetComponent<Damage>()!;
        damage.Owner = shooter;
        damage.Damage = 99;
        damage.TargetTag = ["Player"];
        first.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 400);
        Frames(2);
        EngineObject.Destroy(first);
        Frames(1);

        var second = EngineObject.Instantiate(template, new Vector3(0, 10, 0), Quaternion.Identity);
        Assert.Same(first, second);
        var again = second.GetComponent<Damage>()!;
        Assert.Null(again.Owner);
        Assert.Equal(20, again.Damage);
        Assert.Empty(again.TargetTag);
        // Running a frame shows that the old velocity of 400 does not come back with the physics
        // step: the bullet stays exactly where it was spawned.
        Frames(1);
        Assert.Equal(Vector3.Zero, second.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(new Vector3(0, 10, 0), second.Transform.Position);
        // The last life's shooter is no longer ignored: nothing of its collision set-up remains.
        Assert.False(global::Skyrend.Runtime.Physics.GetIgnoreCollision(second.GetComponent<Collider>()!, shooter.GetComponent<Collider>()!));
    }
}

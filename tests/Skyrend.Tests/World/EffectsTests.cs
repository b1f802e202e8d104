/*
 * Steps particle systems, trails, the highlighter and the camera's projection with fixed frame
 * times and compares counts, positions and colours with values worked out by hand. The System
 * helper sets up a particle system on a template and returns the one on a live copy. Some tests
 * let the engine emit over time, while others set the rate to zero and call Emit, so that they
 * know exactly which particles exist. The second class covers a burst drawn in screen coordinates
 * that has to run while the game is paused. Both reset the static engine before and after each
 * test.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend.Content;

namespace Skyrend.Tests.World;

public sealed class EffectsTests : IDisposable
{
    public EffectsTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// The setup runs on the template, before the copy is made, so the copy has its settings from
    /// its first frame. The caller gets the copy's component, not the one it configured.
    /// </summary>
    static ParticleSystem System(Action<ParticleSystem> setup)
    {
        var t = GameObject.CreateTemplate("fx");
        var ps = t.AddComponent<ParticleSystem>();
        setup(ps);
        return EngineObject.Instantiate(t).GetComponent<ParticleSystem>()!;
    }

    [Fact]
    public void Rate_EmitsThatManyPerSecond_AndParticlesDieAtTheirLifetime()
    {
        var ps = System(p =>
        {
            p.rateOverTime = 50f;
            p.startLifetime = 0.5f;
            p.maxParticles = 500;
        });
        Engine.Run(30, 0.01f);
        // 30 frames of 0.01 s at 50 per second give 15 particles, none yet at its 0.5 s end; one
        // either way allows for rounding. The limit of 500 stays out of play.
        Assert.InRange(ps.ParticleCount, 14, 16);
        Engine.Run(100, 0.01f);
        // A steady state of rate × lifetime.
        Assert.InRange(ps.ParticleCount, 24, 26);
    }

    [Fact]
    public void Bursts_FireOncePerCycle_AndOneShotsEndAndRemoveThemselves()
    {
        var t = GameObject.CreateTemplate("boom");
        var ps = t.AddComponent<ParticleSystem>();
        ps.looping = false;
        ps.duration = 0.5f;
        ps.rateOverTime = 0f;
        ps.bursts = [new ParticleBurst(0f, 12), new ParticleBurst(0.2f, 5)];
        ps.startLifetime = 0.3f;
        t.AddComponent<ParticleEffect>();
        var go = EngineObject.Instantiate(t);
        var live = go.GetComponent<ParticleSystem>()!;
        // At 0.1 s only the burst at time 0 has fired; with a rate of zero, nothing but bursts
        // adds particles.
        Engine.Run(5, 0.02f);
        Assert.Equal(12, live.ParticleCount);
        // At 0.32 s the first burst (0.3 s lives) is gone and the second, from 0.2 s, remains.
        Engine.Run(11, 0.02f);
        Assert.Equal(5, live.ParticleCount);
        // The variable is never reassigned; a destroyed object compares equal to null, which is
        // how its removal is seen.
        Assert.True(Engine.RunUntil(() => go == null, 2f, 0.02f), "the effect never removed itself");
    }

    [Fact]
    public void Gravity_SizeAndColourOverLife_AreApplied()
    {
        var ps = System(p =>
        {
            p.rateOverTime = 0f;
            // With no starting speed, the velocity measured below comes from gravity alone.
            p.startSpeed = 0f;
            p.shape = ParticleShape.Point;
            p.gravityModifier = 1f;
            p.startLifetime = 2f;
            p.sizeOverLife = [1f, 3f];
            p.colorOverLife = [Rgba.White, new Rgba(0, 0, 0, 0)];
        });
        ps.Emit(1);
        // One second is half of the 2 s life: the size is midway between 1 and 3, and each colour
        // channel midway between 255 and 0, 127.5, rounds to 128. The system is stepped directly,
        // without an engine frame.
        ps.Simulate(1f);
        var p0 = ps.Live[0];
        Assert.Equal(-9.81f, p0.Velocity.Y, 2);
        Assert.Equal(2f, ps.SizeAt(p0.NormalizedAge), 3);
        Assert.Equal(new Rgba(128, 128, 128, 128), ps.ColorAt(0.5f));
    }

    [Fact]
    public void WorldSpace_ParticlesStayBehind_LocalSpace_TheyMoveWithTheEmitter()
    {
        var world = System(p =>
        {
            p.rateOverTime = 0f;
            p.startSpeed = 0f;
            p.startLifetime = 5f;
        });
        var local = System(p =>
        {
            p.rateOverTime = 0f;
            p.startSpeed = 0f;
            p.startLifetime = 5f;
            p.simulationSpace = ParticleSpace.Local;
            p.shape = ParticleShape.Point;
        });
        world.Emit(1);
        local.Emit(1);
        // This system keeps its default shape, so the birthplace is noted rather than assumed; the
        // local one emits from a point and can be compared with zero.
        var born = world.Live[0].Position;
        world.Transform.Position += new Vector3(50, 0, 0);
        local.Transform.Position += new Vector3(50, 0, 0);
        Engine.Run(3, 0.02f);
        Assert.Equal(born, world.Live[0].Position);
        // A local particle's position is relative to its emitter, so it stays zero although the
        // emitter moved 50 units.
        Assert.Equal(Vector3.Zero, local.Live[0].Position);
    }

    [Fact]
    public void Particles_NeverExceedTheirMaximum()
    {
        var ps = System(p =>
        {
            // 10000 per second is 200 in one 0.02 s frame, far over the limit of 64. The 10 s
            // lives outlast the 0.4 s run, so no death makes room.
            p.rateOverTime = 10000f;
            p.maxParticles = 64;
            p.startLifetime = 10f;
        });
        Engine.Run(20, 0.02f);
        Assert.Equal(64, ps.ParticleCount);
    }

    [Fact]
    public void Trail_DropsPointsAsItMoves_AndForgetsThemAfterItsTime()
    {
        var go = new GameObject("rocket");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 1f;
        for (var i = 0; i < 20; i++)
        {
            // Each frame moves 2 units, more than the minimum distance of 1, so each adds one
            // point, from z = 0 to z = 38.
            go.Transform.Position = new Vector3(0, 0, i * 2f);
            Engine.Frame(0.02f);
        }
        Assert.Equal(20, trail.PointCount);
        Assert.Equal(new Vector3(0, 0, 38), trail.GetPoint(trail.PointCount - 1).Position);
        // At 0.6 s the four points dropped before 0.1 s are older than the trail's half second.
        Engine.Run(10, 0.02f);
        Assert.Equal(16, trail.PointCount);
        trail.emitting = false;
        // The newest point dates from about 0.4 s; by 1.0 s it is past the half second too, and
        // with emitting off none replaces it.
        Engine.Run(20, 0.02f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Trail_StandingStill_AddsNoPoints()
    {
        var go = new GameObject("rocket");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 10f;
        Engine.Run(30, 0.02f);
        // The first frame drops the single point, and the 10 s memory keeps it through the 0.6 s
        // run.
        Assert.Equal(1, trail.PointCount);
    }

    [Fact]
    public void Highlighter_FlashesBetweenItsColoursAtItsFrequency()
    {
        var heli = EngineObject.Instantiate(Prefabs.EnemyHelicopter());
        var h = heli.AddComponent<Highlighter>();
        var yellow = new Rgba(255, 220, 0);
        var red = new Rgba(255, 30, 20);
        h.FlashingOn(yellow, red, 0.3f);
        Assert.Equal(yellow, h.CurrentColor);
        // Half a cycle of 0.3 Hz is 1.67 s: fully red; a whole cycle: yellow again.
        Engine.Run(100, 1f / 60f);
        Assert.Equal(red, h.CurrentColor);
        Engine.Run(100, 1f / 60f);
        Assert.Equal(yellow, h.CurrentColor);
        h.FlashingOff();
        Assert.Equal(0, h.CurrentColor.A);
    }

    [Fact]
    public void Camera_ProjectsTheLeftHandedWay_AndCullsWhatItCannotSee()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        var right = cam.WorldToScreenPoint(new Vector3(5, 0, 20));
        var up = cam.WorldToScreenPoint(new Vector3(0, 5, 20));
        // The screen's centre is (640, 360). A point to the right gets a larger X, and a point
        // above a smaller Y, because screen y grows downward; Z carries the depth.
        Assert.True(right.X > 640 && Math.Abs(right.Y - 360) < 0.01f);
        Assert.True(up.Y < 360);
        Assert.Equal(20f, right.Z, 4);
        Assert.True(cam.SphereInView(new Vector3(0, 0, 100), 1f));
        Assert.False(cam.SphereInView(new Vector3(0, 0, -100), 1f));
        // The centre lies about 79 degrees off the view axis, too far for a radius of 10 to reach
        // into the picture.
        Assert.False(cam.SphereInView(new Vector3(500, 0, 100), 10f));
        Assert.True(cam.SphereInView(new Vector3(0, 0, 100), 1f, maxDistance: 150f));
        Assert.False(cam.SphereInView(new Vector3(0, 0, 1000), 1f, maxDistance: 150f));
        // Sends the projected pixel back as a ray, which must point at the world position it came
        // from.
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(right.X, right.Y));
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(5, 0, 20)), dir) < 1e-4f);
        Assert.Equal(Vector3.Zero, origin);
    }

    [Fact]
    public void Templates_OfEffects_CarryTheirParts()
    {
        foreach (var name in new[] { "Explosion1", "waterHit", "impact", "Muzzle", "shell", "weiyan" })
        {
            var fx = EngineObject.Instantiate(Prefabs.Effect(name));
            Assert.NotEmpty(fx.GetComponentsInChildren<ParticleSystem>());
        }
        Assert.NotNull(EngineObject.Instantiate(Prefabs.Effect("weiyan")).GetComponent<TrailRenderer>());
    }
}

public sealed class ScreenEffectsTests : IDisposable
{
    public ScreenEffectsTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    [Fact]
    public void RibbonBurst_ShootsUpTheScreen_ThenFallsBack_AndRunsInPause()
    {
        var go = new GameObject("caidai");
        go.Transform.Position = new Vector3(960, 900, 0);
        var ps = go.AddComponent<ParticleSystem>();
        PrefabsEffects.ConfigureRibbonBurst(ps);
        // Stops game time, so the strips can move only if their system runs on unscaled time.
        Time.TimeScale = 0f;
        ps.Play();
        Engine.Run(3, 1f / 60f);
        Assert.InRange(ps.ParticleCount, 80, 160);
        // Screen y grows downward: the strips start upward.
        Assert.True(ps.Live.ToArray().Average(p => p.Velocity.Y) < -100f);
        Assert.All(ps.Live.ToArray(), p => Assert.Equal(0f, p.Position.Z));
        Engine.Run(90, 1f / 60f);
        // After 1.5 s more the mean speed must point down the screen. Average throws on an empty
        // list, so some strips must still be alive here.
        Assert.True(ps.Live.ToArray().Average(p => p.Velocity.Y) > 0f, "the strips never fall back");
        Assert.True(Engine.RunUntil(() => ps.ParticleCount == 0, 5f, 1f / 60f));
        // The time scale is static, so it is put back for whatever runs next.
        Time.TimeScale = 1f;
    }
}

using System.Numerics;

namespace Skyrend.Runtime.Rendering;

public enum ParticleSpace
{
    /// <summary>Particles stay where they were born while the emitter moves on (smoke, exhaust, rain).</summary>
    World,

    /// <summary>Particles move with the emitter (muzzle flashes, glows).</summary>
    Local,
}

public enum ParticleShape
{
    Point,
    Sphere,
    Hemisphere,

    /// <summary>Along the emitter's +z, spreading by <see cref="ParticleSystem.angle"/>, from a disc of <see cref="ParticleSystem.radius"/>.</summary>
    Cone,

    /// <summary>Anywhere in <see cref="ParticleSystem.boxSize"/>, moving along the emitter's -y (rain, snow).</summary>
    Box,

    /// <summary>On a ring of <see cref="ParticleSystem.radius"/> in the emitter's xz plane, moving outward.</summary>
    Ring,
}

public enum ParticleRenderMode
{
    /// <summary>Camera-facing sprites.</summary>
    Billboard,

    /// <summary>Sprites stretched along their velocity (sparks, rain streaks, tracers).</summary>
    Stretched,

    /// <summary>Small lit tumbling chunks (debris, spray).</summary>
    Debris,

    /// <summary>Fluttering flat paper strips (the ribbon burst).</summary>
    Confetti,
}

/// <summary>The sprite picture a particle shows (cells of one atlas, so all particles draw in a few batches).</summary>
public enum ParticleSprite
{
    /// <summary>A soft round glow.</summary>
    Soft,

    /// <summary>A lumpy puff.</summary>
    Smoke,

    /// <summary>A thin bright streak.</summary>
    Spark,

    /// <summary>A four-pointed flare.</summary>
    Flare,

    /// <summary>A plain square (confetti, pixels).</summary>
    Square,
}

public enum ParticleBlend
{
    Alpha,
    Additive,
}

public enum ParticleStopAction
{
    None,

    /// <summary>Destroy the object once the system has stopped and its last particle died (one-shot effects).</summary>
    Destroy,

    /// <summary>Deactivate the object once it has stopped and emptied.</summary>
    Disable,
}

/// <summary>A value drawn uniformly between two bounds at each particle's birth.</summary>
public struct MinMax(float min, float max)
{
    public float min = min;
    public float max = max;

    public static implicit operator MinMax(float v) => new(v, v);
}

/// <summary>A burst: <see cref="count"/> particles at <see cref="time"/> seconds into each cycle.</summary>
public struct ParticleBurst(float time, int count)
{
    public float time = time;
    public int count = count;
}

/// <summary>One live particle. Position and velocity are in world units, or in the emitter's space for local systems.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float AngularVelocity;
    public Rgba Color;
    public uint Seed;

    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}

/// <summary>
/// Emits, moves and draws particles for exhaust, explosions, debris, smoke, muzzle flashes, rain, snow and ribbons.
/// Simulated in LateUpdate with scaled time (or unscaled with <see cref="useUnscaledTime"/>), headless too, so
/// one-shot effects end and remove themselves the same way everywhere. No allocation after the first Play.
/// A system with <see cref="screenSpace"/> works in screen pixels (x right, y down) and is drawn as a screen layer
/// at <see cref="screenOrder"/>, for effects over the UI.
/// </summary>
public sealed class ParticleSystem : Component, IScreenLayer, IPoolReset
{
    static readonly RenderRegistry<ParticleSystem> registry = new(1024);

    // Emission
    public float duration = 5f;
    public bool looping = true;
    public bool playOnAwake = true;
    public float startDelay;
    public int maxParticles = 200;

    /// <summary>Particles per second.</summary>
    public float rateOverTime = 10f;

    /// <summary>Particles per world unit the emitter travels (trails of smoke).</summary>
    public float rateOverDistance;
    public ParticleBurst[] bursts = [];

    // Start values
    public MinMax startLifetime = new(1f, 1f);
    public MinMax startSpeed = new(5f, 5f);
    public MinMax startSize = new(1f, 1f);

    /// <summary>Degrees.</summary>
    public MinMax startRotation = new(0f, 360f);

    /// <summary>Degrees per second.</summary>
    public MinMax angularVelocity = new(0f, 0f);
    public Rgba startColor = Rgba.White;

    /// <summary>When different from <see cref="startColor"/>, each particle takes a random blend of the two.</summary>
    public Rgba? startColor2;

    /// <summary>When set, each particle takes one of these colours (ribbons).</summary>
    public Rgba[] randomColors = [];

    // Motion
    /// <summary>Share of standard gravity (9.81 down) acting on the particles.</summary>
    public float gravityModifier;

    /// <summary>Extra constant acceleration (world units/s², or pixels/s² in screen space).</summary>
    public Vector3 acceleration;

    /// <summary>Share of the velocity lost per second (air resistance).</summary>
    public float drag;

    /// <summary>Share of the emitter's own velocity given to new particles.</summary>
    public float inheritVelocity;
    public ParticleSpace simulationSpace = ParticleSpace.World;

    /// <summary>The shape's emission direction is taken in world space: rain and snow fall straight down however the emitter turns.</summary>
    public bool worldSpaceDirection;

    // Shape
    public ParticleShape shape = ParticleShape.Cone;

    /// <summary>Cone spread in degrees.</summary>
    public float angle = 25f;
    public float radius = 0.5f;
    public Vector3 boxSize = new(10f, 0f, 10f);

    // Over life
    /// <summary>Size multipliers spread evenly over the particle's life (one entry: constant).</summary>
    public float[] sizeOverLife = [1f];

    /// <summary>Colour multipliers spread evenly over the particle's life (alpha fades).</summary>
    public Rgba[] colorOverLife = [Rgba.White];

    // Drawing
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    public ParticleSprite sprite = ParticleSprite.Soft;
    public ParticleBlend blend = ParticleBlend.Alpha;

    /// <summary>Stretched mode: streak length = speed × this + size.</summary>
    public float lengthScale = 0.05f;

    /// <summary>Sprites fade in the fog like meshes (off for glows that must read far away).</summary>
    public bool fog = true;

    /// <summary>Particles closer to the camera than this (world units) fade out, so weather never smears the lens.</summary>
    public float nearFade;

    public ParticleStopAction stopAction;
    public bool useUnscaledTime;
    public bool screenSpace;
    public int screenOrder = 500;

    /// <summary>Kept by a pooled copy from life to life (it is sized again on play if the cap changed).</summary>
    [NotCopied]
    Particle[]? particles;
    int count;
    float time;
    float emitDebt;
    float distanceDebt;
    int nextBurst;
    bool playing;
    bool emitting;
    bool hasLastPosition;
    Vector3 lastPosition;
    Vector3 emitterVelocity;
    uint rng;
    static uint instances;

    internal static List<ParticleSystem> All => registry.Items;

    public int ParticleCount => count;

    public bool IsPlaying => playing;

    public bool IsEmitting => playing && emitting;

    /// <summary>Playing, or still showing particles.</summary>
    public bool IsAlive => playing || count > 0;

    internal ReadOnlySpan<Particle> Live => particles == null ? default : particles.AsSpan(0, count);

    int IScreenLayer.Order => screenOrder;

    public override void OnEnable()
    {
        registry.Add(this);
        if (screenSpace)
        {
            RenderHooks.AddLayer(this);
        }
        rng = SeedFor(++instances);
        hasLastPosition = false;
        if (playOnAwake)
        {
            Play();
        }
    }

    public override void OnDisable()
    {
        registry.Remove(this);
        RenderHooks.RemoveLayer(this);
        playing = false;
        count = 0;
    }

    void IPoolReset.ResetForPool() => count = 0;

    /// <summary>Starts (or restarts) a cycle of emission from time 0.</summary>
    public void Play()
    {
        EnsureBuffer();
        playing = true;
        emitting = true;
        time = -startDelay;
        emitDebt = 0;
        distanceDebt = 0;
        nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        playing = false;
        if (clear)
        {
            count = 0;
        }
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles at once, playing or not.</summary>
    public void Emit(int n)
    {
        EnsureBuffer();
        var m = EmitterMatrix();
        for (var i = 0; i < n; i++)
        {
            Spawn(m, 0f);
        }
    }

    /// <summary>The particle buffer made ahead (a pooled copy at fill), so its first emission allocates nothing.</summary>
    internal void PrepareBuffer() => EnsureBuffer();

    void EnsureBuffer()
    {
        var cap = Math.Clamp(maxParticles, 1, 20000);
        if (particles == null || particles.Length != cap)
        {
            particles = new Particle[cap];
            count = 0;
        }
    }

    public override void LateUpdate()
    {
        var dt = useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f || particles == null)
        {
            return;
        }
        Simulate(dt);
        if (!playing && count == 0)
        {
            switch (stopAction)
            {
                case ParticleStopAction.Destroy:
                    Destroy(GameObject);
                    break;
                case ParticleStopAction.Disable:
                    GameObject.SetActive(false);
                    break;
            }
        }
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (tests and prewarming call it directly).</summary>
    public void Simulate(float dt)
    {
        EnsureBuffer();
        var m = EmitterMatrix();
        var pos = new Vector3(m.M41, m.M42, m.M43);
        if (hasLastPosition)
        {
            emitterVelocity = (pos - lastPosition) / dt;
        }
        else
        {
            emitterVelocity = Vector3.Zero;
        }

        if (playing)
        {
            time += dt;
            if (emitting && time >= 0f)
            {
                emitDebt += rateOverTime * MathF.Min(dt, time);
                if (rateOverDistance > 0f && hasLastPosition)
                {
                    distanceDebt += Vector3.Distance(pos, lastPosition) * rateOverDistance;
                }
                while (nextBurst < bursts.Length && bursts[nextBurst].time <= time)
                {
                    for (var i = 0; i < bursts[nextBurst].count; i++)
                    {
                        Spawn(m, 0f);
                    }
                    nextBurst++;
                }
                // Spread the steady emission across the frame so fast emitters leave an even trail.
                var n = (int)emitDebt + (int)distanceDebt;
                emitDebt -= (int)emitDebt;
                distanceDebt -= (int)distanceDebt;
                for (var i = 0; i < n; i++)
                {
                    Spawn(m, dt * (i + 0.5f) / n);
                }
            }
            if (time >= duration)
            {
                if (looping)
                {
                    time -= MathF.Max(duration, 0.001f) * MathF.Floor(time / MathF.Max(duration, 0.001f));
                    nextBurst = 0;
                }
                else
                {
                    emitting = false;
                    playing = false;
                }
            }
        }
        lastPosition = pos;
        hasLastPosition = true;

        var gravity = acceleration + new Vector3(0f, -9.81f * gravityModifier, 0f);
        var keep = drag > 0f ? MathF.Max(0f, 1f - (drag * dt)) : 1f;
        var ps = particles!;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                ps[i] = ps[count - 1];
                count--;
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + (gravity * dt)) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }
    }

    Matrix4x4 EmitterMatrix() => Transform.LocalToWorldMatrix;

    void Spawn(in Matrix4x4 m, float ageOffset)
    {
        var ps = particles!;
        if (count >= ps.Length)
        {
            return;
        }
        var local = Vector3.Zero;
        var dir = Vector3.UnitZ;
        switch (shape)
        {
            case ParticleShape.Sphere:
                dir = UnitSphere();
                local = dir * radius * MathF.Cbrt(Next());
                break;
            case ParticleShape.Hemisphere:
                dir = UnitSphere();
                dir.Y = MathF.Abs(dir.Y);
                local = dir * radius * MathF.Cbrt(Next());
                break;
            case ParticleShape.Cone:
                {
                    var a = Next() * MathF.Tau;
                    var r = MathF.Sqrt(Next());
                    var spread = MathF.Tan(Math.Clamp(angle, 0f, 89f) * Mathf.Deg2Rad);
                    var disc = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                    local = new Vector3(disc.X * radius, disc.Y * radius, 0f);
                    dir = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                    break;
                }
            case ParticleShape.Box:
                local = new Vector3((Next() - 0.5f) * boxSize.X, (Next() - 0.5f) * boxSize.Y, (Next() - 0.5f) * boxSize.Z);
                dir = -Vector3.UnitY;
                break;
            case ParticleShape.Ring:
                {
                    var a = Next() * MathF.Tau;
                    dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                    local = dir * radius;
                    break;
                }
        }
        ref var p = ref ps[count++];
        var speed = Range(startSpeed);
        if (simulationSpace == ParticleSpace.World && !screenSpace)
        {
            p.Position = Vector3.Transform(local, m);
            var worldDir = worldSpaceDirection ? dir : Vector3.Normalize(Vector3.TransformNormal(dir, m));
            p.Velocity = (worldDir * speed) + (emitterVelocity * inheritVelocity);
            // Particles born during the frame start where the emitter was then, moving on since.
            p.Position -= emitterVelocity * ageOffset;
            p.Position += p.Velocity * ageOffset;
        }
        else if (screenSpace)
        {
            var wp = Vector3.Transform(local, m);
            var wd = Vector3.TransformNormal(dir, m);
            p.Position = new Vector3(wp.X, wp.Y, 0f);
            p.Velocity = Vec3.SafeNormalize(new Vector3(wd.X, wd.Y, 0f), new Vector3(0f, -1f, 0f)) * speed;
        }
        else
        {
            p.Position = local;
            p.Velocity = dir * speed;
        }
        p.Age = ageOffset;
        p.Lifetime = MathF.Max(0.01f, Range(startLifetime));
        p.Size = Range(startSize);
        p.Rotation = Range(startRotation);
        p.AngularVelocity = Range(angularVelocity);
        p.Seed = NextUInt();
        if (randomColors.Length > 0)
        {
            p.Color = randomColors[(int)(NextUInt() % (uint)randomColors.Length)];
        }
        else if (startColor2 is { } c2 && c2 != startColor)
        {
            p.Color = Rgba.Lerp(startColor, c2, Next());
        }
        else
        {
            p.Color = startColor;
        }
    }

    /// <summary>Size multiplier at a point of life (0 birth, 1 death), interpolating the evenly spaced keys.</summary>
    public float SizeAt(float t) => Sample(sizeOverLife, t);

    /// <summary>Colour multiplier at a point of life, interpolating the evenly spaced keys.</summary>
    public Rgba ColorAt(float t)
    {
        var keys = colorOverLife;
        if (keys.Length == 0)
        {
            return Rgba.White;
        }
        if (keys.Length == 1)
        {
            return keys[0];
        }
        var x = Mathf.Clamp01(t) * (keys.Length - 1);
        var i = Math.Min((int)x, keys.Length - 2);
        return Rgba.Lerp(keys[i], keys[i + 1], x - i);
    }

    static float Sample(float[] keys, float t)
    {
        if (keys.Length == 0)
        {
            return 1f;
        }
        if (keys.Length == 1)
        {
            return keys[0];
        }
        var x = Mathf.Clamp01(t) * (keys.Length - 1);
        var i = Math.Min((int)x, keys.Length - 2);
        return keys[i] + ((keys[i + 1] - keys[i]) * (x - i));
    }

    // A private xorshift seeded from GameRandom: effects never change the game's own random sequence.
    uint NextUInt()
    {
        var x = rng == 0 ? 2463534242u : rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return x;
    }

    // Derived from the game's seed and a counter, so a seeded run repeats its effects without drawing from GameRandom.
    static uint SeedFor(uint n)
    {
        var h = ((uint)GameRandom.CurrentSeed * 2654435761u) ^ (n * 2246822519u);
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return h == 0 ? 1u : h;
    }

    float Next() => (NextUInt() >> 8) * (1f / 16777216f);

    float Range(MinMax r) => r.min + ((r.max - r.min) * Next());

    Vector3 UnitSphere()
    {
        var z = (Next() * 2f) - 1f;
        var a = Next() * MathF.Tau;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    void IScreenLayer.Draw() => ParticleDrawing.DrawScreen?.Invoke(this);
}

/// <summary>
/// Removes its object once every particle system on it and below has finished and emptied (one-shot effects made of
/// several systems). Checked each frame after the systems have stepped.
/// </summary>
[UpdateOrder(100)]
public sealed class ParticleEffect : Component, IPoolReset
{
    // Scratch, sized at construction (a pool's copies are made at load) and kept through a pooled copy's lives.
    [NotCopied]
    readonly List<ParticleSystem> systems = new(8);

    /// <summary>Never removed before this many seconds (scaled), so a delayed burst is not cut off.</summary>
    public float minimumLifetime = 0.1f;

    float age;

    void IPoolReset.ResetForPool() => systems.Clear();

    public override void LateUpdate()
    {
        age += Time.DeltaTime;
        if (age < minimumLifetime)
        {
            return;
        }
        systems.Clear();
        GameObject.GetComponentsInChildren(systems, includeInactive: false);
        foreach (var s in systems)
        {
            if (s.IsAlive)
            {
                return;
            }
        }
        Destroy(GameObject);
    }
}

/// <summary>Set by the windowed renderer: draws a screen-space particle system inside a screen layer.</summary>
internal static class ParticleDrawing
{
    public static Action<ParticleSystem>? DrawScreen { get; set; }
}

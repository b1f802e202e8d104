using System.Numerics;

namespace Skyrend.Runtime.Rendering;

/// <summary>
/// A ribbon left behind a moving object (rocket and missile exhaust): points are dropped as it moves and fade out
/// after <see cref="time"/> seconds; the ribbon faces the camera. No allocation after the first frame.
/// </summary>
public sealed class TrailRenderer : Component, IPoolReset
{
    static readonly RenderRegistry<TrailRenderer> registry = new(128);

    /// <summary>Seconds a point of the trail lives.</summary>
    public float time = 1.5f;
    public float startWidth = 1f;
    public float endWidth = 3f;
    public Rgba startColor = new(255, 240, 220, 200);
    public Rgba endColor = new(180, 180, 180, 0);

    /// <summary>A new point is dropped once the object has moved this far from the last one.</summary>
    public float minVertexDistance = 1f;

    /// <summary>While false no points are added; the trail left behind still fades.</summary>
    public bool emitting = true;
    public ParticleBlend blend = ParticleBlend.Alpha;

    /// <summary>Destroy the object when the trail has faded and nothing is emitting.</summary>
    public bool autodestruct;
    public int maxPoints = 128;

    // Kept through a pooled copy's lives (each starts empty), so a reused rocket's trail allocates nothing.
    [NotCopied]
    Vector3[]? points;
    [NotCopied]
    float[]? born;
    int head;
    int count;

    internal static List<TrailRenderer> All => registry.Items;

    public int PointCount => count;

    public override void OnEnable()
    {
        registry.Add(this);
        Clear();
    }

    public override void OnDisable() => registry.Remove(this);

    public void Clear()
    {
        head = 0;
        count = 0;
    }

    /// <summary>The i-th point from the oldest (0) to the newest, with its age in seconds.</summary>
    public (Vector3 Position, float Age) GetPoint(int i)
    {
        var cap = points!.Length;
        var idx = (head - count + i + cap) % cap;
        return (points[idx], Time.Elapsed - born![idx]);
    }

    void IPoolReset.ResetForPool() => Clear();

    /// <summary>Makes the point buffers now (a pool's copies at load) rather than on the first frame.</summary>
    internal void PrepareBuffer() => EnsureBuffer();

    void EnsureBuffer()
    {
        var cap = Math.Clamp(maxPoints, 2, 4096);
        if (points == null || points.Length != cap)
        {
            points = new Vector3[cap];
            born = new float[cap];
            Clear();
        }
    }

    public override void LateUpdate()
    {
        EnsureBuffer();
        var cap = points!.Length;
        var now = Time.Elapsed;
        // Drop points that have outlived the trail (always the oldest).
        while (count > 0 && now - born![(head - count + cap) % cap] > time)
        {
            count--;
        }
        if (emitting)
        {
            var p = Transform.Position;
            var last = (head - 1 + cap) % cap;
            if (count == 0 || Vector3.DistanceSquared(points[last], p) >= minVertexDistance * minVertexDistance)
            {
                points[head] = p;
                born![head] = now;
                head = (head + 1) % cap;
                count = Math.Min(count + 1, cap);
            }
        }
        if (autodestruct && !emitting && count == 0)
        {
            Destroy(GameObject);
        }
    }

    /// <summary>The newest point follows the object exactly, so the ribbon never lags behind the nozzle.</summary>
    internal Vector3 HeadPosition => Transform.Position;
}

using System.Numerics;

namespace Skyrend.Runtime.Rendering;

/// <summary>
/// A point light at its object's position: <see cref="color"/> × <see cref="intensity"/>, falling off smoothly to
/// nothing at <see cref="range"/> world units. The lit shader takes the <see cref="MaxDrawn"/> lights nearest to the
/// camera each frame (flashes are brief and few); the sun and ambient light stay in <see cref="RenderSettings"/>.
/// </summary>
public sealed class Light : Component
{
    /// <summary>Point lights the lit shader takes at once.</summary>
    public const int MaxDrawn = 4;

    static readonly RenderRegistry<Light> registry = new(128);

    public Rgba color = new(255, 200, 120);

    /// <summary>Brightness; 1 adds the full colour at the light itself. Zero or less: off.</summary>
    public float intensity = 1f;

    public float range = 20f;

    internal static List<Light> All => registry.Items;

    public static int Count => registry.Items.Count;

    public override void OnEnable() => registry.Add(this);

    public override void OnDisable() => registry.Remove(this);

    /// <summary>Light added at a world point (0 beyond the range), per colour channel, for tests and tools.</summary>
    public Vector3 LightAt(Vector3 point)
    {
        var d = Vector3.Distance(point, Transform.Position);
        if (intensity <= 0f || range <= 0f || d >= range)
        {
            return Vector3.Zero;
        }
        var f = 1f - (d / range);
        return new Vector3(color.R, color.G, color.B) / 255f * (intensity * f * f);
    }

    /// <summary>
    /// Fills <paramref name="chosen"/> (cleared first) with the lit lights nearest to <paramref name="eye"/> whose
    /// reach touches the view distance <paramref name="farthest"/>, at most <see cref="MaxDrawn"/>. No allocation.
    /// </summary>
    internal static void Nearest(Vector3 eye, float farthest, List<Light> chosen)
    {
        chosen.Clear();
        var all = All;
        for (var i = 0; i < all.Count; i++)
        {
            var l = all[i];
            if (l.intensity <= 0f || l.range <= 0f || !l.IsActiveAndEnabled)
            {
                continue;
            }
            var d = Vector3.DistanceSquared(eye, l.Transform.Position);
            var reach = farthest + l.range;
            if (d > reach * reach)
            {
                continue;
            }
            // Insertion by distance into a list of at most MaxDrawn.
            var at = chosen.Count;
            while (at > 0 && Vector3.DistanceSquared(eye, chosen[at - 1].Transform.Position) > d)
            {
                at--;
            }
            if (at >= MaxDrawn)
            {
                continue;
            }
            if (chosen.Count == MaxDrawn)
            {
                chosen.RemoveAt(MaxDrawn - 1);
            }
            chosen.Insert(at, l);
        }
    }
}

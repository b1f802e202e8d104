using System.Numerics;
using Skyrend.Runtime;

namespace Vardo.Skyrend.Weapons;

/// <summary>The seeker search both homing projectiles share: the nearest tagged object ahead and in range.</summary>
internal static class TargetSeek
{
    static readonly List<GameObject> candidates = new();

    /// <summary>
    /// The nearest active object carrying one of <paramref name="tags"/> that lies within <paramref name="range"/>
    /// and whose direction makes a cosine of at least <paramref name="minDot"/> with <paramref name="forward"/>;
    /// null when none does.
    /// </summary>
    public static GameObject? Nearest(Vector3 position, Vector3 forward, string[] tags, float minDot, float range)
    {
        GameObject? best = null;
        var bestDistance = 2147483648f;
        foreach (var tag in tags)
        {
            candidates.Clear();
            GameObject.FindGameObjectsWithTag(tag, candidates);
            foreach (var candidate in candidates)
            {
                var offset = candidate.Transform.Position - position;
                var r = offset.Length();
                if (Vector3.Dot(Vec3.SafeNormalize(offset), forward) < minDot || r >= range)
                {
                    continue;
                }
                if (bestDistance > r)
                {
                    best = candidate;
                    bestDistance = r;
                }
            }
        }
        candidates.Clear();
        return best;
    }
}

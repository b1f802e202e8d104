using System.Numerics;

namespace Skyrend.Runtime.Audio;

/// <summary>
/// The ears of the scene, usually on the camera: sounds played at a point get quieter with their distance from
/// the most recently enabled listener. Without one, positioned sounds play at full volume.
/// </summary>
public sealed class AudioListener : Component
{
    static AudioListener? current;

    /// <summary>The listener in use, or null.</summary>
    public static AudioListener? Current => current != null ? current : null;

    public static bool TryGetPosition(out Vector3 position)
    {
        var l = Current;
        position = l != null ? l.Transform.Position : default;
        return l != null;
    }

    public override void OnEnable() => current = this;

    public override void OnDisable()
    {
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }
}

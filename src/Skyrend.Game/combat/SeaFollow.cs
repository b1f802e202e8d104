using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend;

/// <summary>
/// Keeps the sea surface under the main camera, in whole steps across the water, so its vertices land on the same
/// points every time and the swells they carry do not slide.
/// </summary>
public sealed class SeaFollow : Component
{
    /// <summary>The step the surface moves by (its fine cell).</summary>
    public float step = 16f;

    public override void LateUpdate()
    {
        if (Camera.Main is { } cam)
        {
            Follow(cam.Transform.Position);
        }
    }

    /// <summary>Puts the surface at the step nearest below <paramref name="eye"/> (world).</summary>
    public void Follow(Vector3 eye)
    {
        var local = Transform.Parent?.InverseTransformPoint(eye) ?? eye;
        var at = new Vector3(MathF.Round(local.X / step) * step, 0f, MathF.Round(local.Z / step) * step);
        if (at != Transform.LocalPosition)
        {
            Transform.LocalPosition = at;
        }
    }
}

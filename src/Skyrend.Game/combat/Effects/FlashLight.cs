using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend;

/// <summary>Every frame, dims the light on its object by <see cref="LightMult"/> per second (never below dark).</summary>
public sealed class FlashLight : Component
{
    public float LightMult = 2f;

    Light? lightSource;

    public override void Start() => lightSource = GetComponent<Light>();

    public override void Update()
    {
        if (lightSource != null)
        {
            lightSource.intensity = MathF.Max(0f, lightSource.intensity - (LightMult * Time.DeltaTime));
        }
    }
}

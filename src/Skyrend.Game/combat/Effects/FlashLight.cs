using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>A light whose brightness an effect may fade.</summary>
public interface IFadingLight
{
    float Intensity { get; set; }
}

/// <summary>Every frame, dims the light on its object by <see cref="LightMult"/> per second.</summary>
public sealed class FlashLight : Component
{
    public float LightMult = 2f;

    IFadingLight? lightSource;

    public override void Start() => lightSource = GetComponent<IFadingLight>();

    public override void Update()
    {
        if (lightSource != null)
        {
            lightSource.Intensity -= LightMult * Time.DeltaTime;
        }
    }
}

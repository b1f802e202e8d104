using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend;

/// <summary>Shows the helicopter's exhaust particles while the engine runs and hides them when it idles.</summary>
public sealed class ExhaustController : Component
{
    public ParticleSystem?[] Exhaust = [];

    /// <summary>Any non-zero engine value switches the exhaust on; exactly 0 switches it off.</summary>
    public void VisualizeExhaustAir(float engineValue)
    {
        if (Exhaust.Length == 0)
        {
            return;
        }
        if (engineValue != 0f)
        {
            // The first point that exists says whether they are already on (a missing point must not keep them off).
            var first = Array.Find(Exhaust, e => e != null);
            if (first != null && !first.GameObject.ActiveSelf)
            {
                foreach (var e in Exhaust)
                {
                    if (e != null)
                    {
                        e.GameObject.SetActive(true);
                    }
                }
            }
            return;
        }
        foreach (var e in Exhaust)
        {
            if (e != null)
            {
                e.GameObject.SetActive(false);
            }
        }
    }
}

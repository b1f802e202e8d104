using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>Removes its object 3 s (scaled) after its first frame, or when asked.</summary>
public sealed class AutoDestroy : Component
{
    float destroyTime = 3f;

    public override void Start() => Destroy(GameObject, destroyTime);

    public void DestroyObject(float seconds) => Destroy(GameObject, seconds);
}

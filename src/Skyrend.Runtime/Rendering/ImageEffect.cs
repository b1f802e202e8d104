namespace Skyrend.Runtime.Rendering;

/// <summary>
/// A full-screen pass on the camera it sits on, run after the camera has rendered each frame, in component order.
/// The camera then renders into an image first; each effect reads <c>source</c> and must write
/// <c>destination</c> (null means the screen), usually with <see cref="Graphics.Blit"/>.
/// Headless runs never call <see cref="OnRenderImage"/>.
/// </summary>
public abstract class ImageEffect : Component
{
    /// <summary>False while the effect would leave the image unchanged, so the camera can skip the extra copies.</summary>
    public virtual bool IsActive => true;

    public abstract void OnRenderImage(RenderTexture source, RenderTexture? destination);
}

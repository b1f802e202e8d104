using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend;

/// <summary>Picks one of the skies at random on its first frame and makes it the scene's sky (with its light and fog).</summary>
public sealed class SkyboxManager : Component
{
    public SkyMaterial?[] skyboxs = [];
    public SkyMaterial? currentMaterial;
    public int materialIndex;

    public override void Start()
    {
        materialIndex = GameRandom.Range(0, 130);
        var i = materialIndex / 10;
        currentMaterial = i < skyboxs.Length ? skyboxs[i] : null;
        if (currentMaterial != null)
        {
            ChangeSkybox(currentMaterial);
        }
    }

    /// <summary>Makes this sky the scene's sky.</summary>
    public void ChangeSkybox(SkyMaterial? material) => RenderSettings.ApplySky(material);
}

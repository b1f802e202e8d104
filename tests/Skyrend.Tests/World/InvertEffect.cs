using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Skyrend.Tests.World;

/// <summary>Turns the picture's colours over, so an effect's mark on the screen is plain.</summary>
internal sealed class InvertEffect : ImageEffect
{
    Material? material;

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        material ??= new Material(Shader.Find("Test/Invert") ?? Shader.Register("Test/Invert", """
            void main() {
                finalColor = vec4(1.0 - texture(texture0, fragTexCoord).rgb, 1.0);
            }
            """));
        Graphics.Blit(source, destination, material, 0);
    }
}

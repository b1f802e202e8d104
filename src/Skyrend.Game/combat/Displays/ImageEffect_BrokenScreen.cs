using System.Globalization;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend;

/// <summary>
/// Cracked-screen distortion on the camera it sits on: the picture is shifted through the crack normal map
/// <see cref="BumpMap"/>, sampled square whatever the screen's shape (scaled by the shorter side over the longer).
/// Without image-effect support, or with its shader unusable, it switches itself off.
/// </summary>
public sealed class ImageEffect_BrokenScreen : ImageEffect
{
    public const string ShaderName = "Halvek/ImageEffect/Unlit/BrokenScreen";

    public Shader? BrokenScreenShader;
    Material? BrokenScreenMaterial;
    public Texture2D? BumpMap;
    public float satCount = 0.17f;

    int loggedWidth = -1;
    int loggedHeight = -1;

    public Material? Material => BrokenScreenMaterial;

    public override bool IsActive => BrokenScreenMaterial != null && BumpMap != null && BrokenScreenShader is { IsSupported: true };

    public static Shader RegisterShader() => Shader.Find(ShaderName) ?? Shader.Register(ShaderName, """
        uniform sampler2D _BumpTex;
        uniform float _satCount;
        uniform float _scaleX;
        uniform float _scaleY;
        void main() {
            // The square map over the middle of the screen, however wide or tall it is.
            vec2 bumpUv = (fragTexCoord - 0.5) * vec2(_scaleX, _scaleY) + 0.5;
            vec4 bump = texture(_BumpTex, bumpUv);
            vec2 offset = (bump.rg * 2.0 - 1.0) * _satCount * 0.12;
            vec3 col = texture(texture0, fragTexCoord + offset).rgb;
            // Broken edges catch a little light.
            col += bump.b * bump.b * 0.18;
            finalColor = vec4(col, 1.0);
        }
        """);

    bool started;

    public override void Start()
    {
        started = true;
        SetUp();
    }

    public override void OnEnable()
    {
        // Switched back on after a switch-off dropped the material.
        if (started)
        {
            SetUp();
        }
    }

    void SetUp()
    {
        BrokenScreenShader ??= Shader.Find(ShaderName) ?? RegisterShader();
        if (!Graphics.SupportsImageEffects || !BrokenScreenShader.IsSupported)
        {
            Enabled = false;
            return;
        }
        BrokenScreenMaterial ??= new Material(BrokenScreenShader) { Name = "broken screen" };
    }

    public override void OnDisable() => BrokenScreenMaterial = null;

    /// <summary>(scaleX, scaleY): the shorter side over the longer on that axis, 1 on the other.</summary>
    public static (float X, float Y) ScaleFor(int width, int height) =>
        height < width ? (1f, height / (float)width) : (width / (float)height, 1f);

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var (sx, sy) = ScaleFor(source.Width, source.Height);
        // Once per size of the screen: a line a frame would flood the log file, and the picture's own size also
        // steps with the renderer's resolution, twice a second at most, without the screen changing.
        if (Screen.Width != loggedWidth || Screen.Height != loggedHeight)
        {
            loggedWidth = Screen.Width;
            loggedHeight = Screen.Height;
            Log.Info("scaleX:-------" + sx.ToString(CultureInfo.InvariantCulture) + " \tscaleY:-------" + sy.ToString(CultureInfo.InvariantCulture));
        }
        if (BumpMap == null || BrokenScreenMaterial == null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        BrokenScreenMaterial.SetFloat("_satCount", satCount);
        BrokenScreenMaterial.SetFloat("_scaleX", sx);
        BrokenScreenMaterial.SetFloat("_scaleY", sy);
        BrokenScreenMaterial.SetTexture("_BumpTex", BumpMap);
        Graphics.Blit(source, destination, BrokenScreenMaterial, 0);
    }
}

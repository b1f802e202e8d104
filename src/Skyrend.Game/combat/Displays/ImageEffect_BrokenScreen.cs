using System.Globalization;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend;

/// <summary>
/// Cracked-screen distortion on the camera it sits on: the picture is shifted through the crack normal map
/// <see cref="BumpMap"/>, sampled square whatever the screen's shape (scaled by the shorter side over the longer).
/// Behind a speed blur that shows, the blur's blend bends the view instead (see <see cref="IsActive"/>).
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

    /// <summary>Whether the glass bends the view this frame, in a pass of its own or within the speed blur's.</summary>
    public bool Bends => Enabled && BrokenScreenMaterial != null && BumpMap != null && BrokenScreenShader is { IsSupported: true };

    /// <summary>Off while a speed blur before it on the camera draws the bent view in its own blend: one
    /// full-screen pass fewer (<see cref="ImageEffect_RadialBlur.Folds"/>).</summary>
    public override bool IsActive => Bends && !(GetComponent<ImageEffect_RadialBlur>() is { } blur && blur.Folds(this));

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
        if (!SetValues(BrokenScreenMaterial, source.Width, source.Height))
        {
            Graphics.Blit(source, destination);
            return;
        }
        Graphics.Blit(source, destination, BrokenScreenMaterial, 0);
    }

    /// <summary>Sets the glass on <paramref name="material"/> (this effect's, or the speed blur's that draws it) for
    /// a picture of this size; false without a map or material.</summary>
    internal bool SetValues(Material? material, int width, int height)
    {
        var (sx, sy) = ScaleFor(width, height);
        // Once per size of the screen: a line a frame would flood the log file, and the picture's own size also
        // steps with the renderer's resolution, twice a second at most, without the screen changing.
        if (Screen.Width != loggedWidth || Screen.Height != loggedHeight)
        {
            loggedWidth = Screen.Width;
            loggedHeight = Screen.Height;
            Log.Info("scaleX:-------" + sx.ToString(CultureInfo.InvariantCulture) + " \tscaleY:-------" + sy.ToString(CultureInfo.InvariantCulture));
        }
        if (BumpMap == null || BrokenScreenMaterial == null || material == null)
        {
            return false;
        }
        material.SetFloat("_satCount", satCount);
        material.SetFloat("_scaleX", sx);
        material.SetFloat("_scaleY", sy);
        material.SetTexture("_BumpTex", BumpMap);
        return true;
    }
}

using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend;

/// <summary>
/// Speed blur on the camera it sits on: the picture is blurred along the lines toward the centre into a quarter-size image, then
/// blended over the picture, more toward the edges (the blend's weight kept in the small image's alpha). Its strength eases toward a target (rate 5 a second) set by
/// <see cref="FadeIn"/> and <see cref="FadeOut"/>; too weak to change a pixel (<see cref="Visible"/>) it is skipped,
/// and the picture passes through untouched.
/// Without image-effect support, or with its shader unusable, it switches itself off.
/// </summary>
public sealed class ImageEffect_RadialBlur : ImageEffect
{
    public const string ShaderName = "vardo/RadialBlur";

    /// <summary>Closer than this to its target the strength takes the target (the ease would creep for seconds).</summary>
    public const float Settle = 0.001f;

    public Shader? RadialBlurShader;
    public Material? RadialBlurMaterial;
    public float SampleDist = 0.17f;
    public float SampleStrength = 2.09f;
    float targetStrength;

    public float TargetStrength => targetStrength;

    /// <summary>
    /// The weakest strength that shows: the blend is strength × the distance from the centre, at most √½ in the
    /// corners, and below half a colour step over the whole picture every pixel rounds to its own colour.
    /// </summary>
    public const float Visible = 0.5f / (255f * 0.70710678f);

    /// <summary>Whether this frame's blur changes any pixel at all.</summary>
    public bool Shows => SampleDist != 0f && SampleStrength >= Visible;

    public override bool IsActive => RadialBlurMaterial != null && Shows && RadialBlurShader is { IsSupported: true };

    /// <summary>Off: the blur as it was, eleven taps and the blend worked out per pixel (passes 2 and 3, for
    /// comparisons).</summary>
    public static bool Lean = true;

    public static Shader RegisterShader() => Shader.Find(ShaderName) ?? Shader.Register(ShaderName,
        """
        uniform float _SampleDist;
        uniform float _SampleStrength;
        void main() {
            // The taps along the line to the centre, neighbours merged in pairs (twice the weight): the picture
            // is read into a quarter-size image, which the blend then smooths out anyway.
            vec2 dir = 0.5 - fragTexCoord;
            float dist = length(dir);
            vec2 along = (dist > 0.0001 ? dir / dist : vec2(0.0)) * _SampleDist;
            vec3 sum = texture(texture0, fragTexCoord).rgb;
            sum += (texture(texture0, fragTexCoord - along * 0.015).rgb + texture(texture0, fragTexCoord + along * 0.015).rgb) * 2.0;
            sum += (texture(texture0, fragTexCoord - along * 0.04).rgb + texture(texture0, fragTexCoord + along * 0.04).rgb) * 2.0;
            sum += texture(texture0, fragTexCoord - along * 0.08).rgb + texture(texture0, fragTexCoord + along * 0.08).rgb;
            // The blend's weight rides along in alpha: it grows linearly from the centre, so the quarter-size
            // image carries it exactly and the full-size blend needs no distance of its own.
            finalColor = vec4(sum / 11.0, clamp(dist * _SampleStrength, 0.0, 1.0));
        }
        """,
        """
        uniform sampler2D _BlurTex;
        void main() {
            vec4 blurred = texture(_BlurTex, fragTexCoord);
            finalColor = vec4(mix(texture(texture0, fragTexCoord).rgb, blurred.rgb, blurred.a), 1.0);
        }
        """,
        """
        uniform float _SampleDist;
        void main() {
            // Taps along the line to the centre, either side of this pixel.
            vec2 dir = 0.5 - fragTexCoord;
            float dist = length(dir);
            dir = dist > 0.0001 ? dir / dist : vec2(0.0);
            const float taps[10] = float[](-0.08, -0.05, -0.03, -0.02, -0.01, 0.01, 0.02, 0.03, 0.05, 0.08);
            vec4 sum = texture(texture0, fragTexCoord);
            for (int i = 0; i < 10; i++) {
                sum += texture(texture0, fragTexCoord + dir * taps[i] * _SampleDist);
            }
            finalColor = vec4((sum / 11.0).rgb, 1.0);
        }
        """,
        """
        uniform sampler2D _BlurTex;
        uniform float _SampleStrength;
        void main() {
            float dist = length(0.5 - fragTexCoord);
            float t = clamp(dist * _SampleStrength, 0.0, 1.0);
            finalColor = vec4(mix(texture(texture0, fragTexCoord).rgb, texture(_BlurTex, fragTexCoord).rgb, t), 1.0);
        }
        """,
        """
        uniform sampler2D _BlurTex;
        uniform sampler2D _BumpTex;
        uniform float _satCount;
        uniform float _scaleX;
        uniform float _scaleY;
        void main() {
            // The blend seen through the broken screen's glass (its pass, folded in): the blurred picture is read
            // where the glass bends the view to, with its weight there.
            vec2 bumpUv = (fragTexCoord - 0.5) * vec2(_scaleX, _scaleY) + 0.5;
            vec4 bump = texture(_BumpTex, bumpUv);
            vec2 uv = fragTexCoord + (bump.rg * 2.0 - 1.0) * _satCount * 0.12;
            vec4 blurred = texture(_BlurTex, uv);
            vec3 col = mix(texture(texture0, uv).rgb, blurred.rgb, blurred.a);
            col += bump.b * bump.b * 0.18;
            finalColor = vec4(col, 1.0);
        }
        """);

    /// <summary>The pass that draws the blend through the broken screen's glass.</summary>
    const int FoldedPass = 4;

    readonly List<ImageEffect> siblings = new();

    /// <summary>
    /// Whether this frame's blend also bends the view through <paramref name="broken"/>'s glass, in place of the
    /// pass of its own that would follow: the blur shows and comes before it on the same camera.
    /// </summary>
    public bool Folds(ImageEffect_BrokenScreen broken)
    {
        if (!Lean || !Enabled || !IsActive || RadialBlurShader is not { PassCount: > FoldedPass } || !broken.Bends ||
            !ReferenceEquals(broken.GameObject, GameObject))
        {
            return false;
        }
        siblings.Clear();
        GameObject.GetComponents(siblings);
        var before = siblings.IndexOf(this) < siblings.IndexOf(broken);
        siblings.Clear();
        return before;
    }

    public override void Start()
    {
        RadialBlurShader ??= Shader.Find(ShaderName) ?? RegisterShader();
        Log.Info("----------check begin------------");
        if (!Graphics.SupportsImageEffects || !RadialBlurShader.IsSupported)
        {
            Enabled = false;
            return;
        }
        RadialBlurMaterial ??= new Material(RadialBlurShader) { Name = "radial blur" };
        targetStrength = SampleStrength;
    }

    public void FadeIn(float target) => targetStrength = target;

    public void FadeOut() => targetStrength = 0f;

    public override void Update()
    {
        SampleStrength = Mathf.Lerp(SampleStrength, targetStrength, Time.DeltaTime * 5f);
        if (MathF.Abs(SampleStrength - targetStrength) < Settle)
        {
            SampleStrength = targetStrength;
        }
    }

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!Shows || RadialBlurMaterial == null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        RadialBlurMaterial.SetFloat("_SampleDist", SampleDist);
        RadialBlurMaterial.SetFloat("_SampleStrength", SampleStrength);
        var w = source.Width / 4;
        var h = source.Height / 4;
        // The taps read the picture itself into the quarter-size image: a copy to shrink it first was one more
        // pass that waited on the one before.
        var blurred = RenderTexture.GetTemporary(w, h, global::Skyrend.Runtime.Rendering.FilterMode.Bilinear);
        var pass = Lean || RadialBlurShader is not { PassCount: >= 4 } ? 0 : 2;
        Graphics.Blit(source, blurred, RadialBlurMaterial, pass);
        RadialBlurMaterial.SetTexture("_BlurTex", blurred);
        var broken = GetComponent<ImageEffect_BrokenScreen>();
        var folded = broken != null && Folds(broken) && broken.SetValues(RadialBlurMaterial, source.Width, source.Height);
        Graphics.Blit(source, destination, RadialBlurMaterial, folded ? FoldedPass : pass + 1);
        RenderTexture.ReleaseTemporary(blurred);
    }
}

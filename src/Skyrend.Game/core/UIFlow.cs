using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// A band of light that flows across a UI image (the loading bar). On creation it gives the image its
/// own "UIFlow" shader material and works out where the image's sprite lies in its texture; every frame it hands
/// the shader its parameters. Nothing happens on an object without an image.
/// </summary>
public sealed class UIFlow : Component
{
    static UiTexture? defaultFlow;

    /// <summary>The moving light: its alpha is the light's shape; it repeats across the image.</summary>
    public UiTexture? flowTex;

    public Color tintCol = new(1f, 0.95f, 0.8f, 1f);
    public float speed = 10f;
    public Vector2 tiling = Vector2.One;

    /// <summary>Strength of the light (0.05 adds the full tint at the band's centre).</summary>
    public float amScale = 0.05f;

    /// <summary>Width of the light band, in widths of the band in the flow texture.</summary>
    public float width = 2f;

    public float widthRate = 1f;
    public float heightRate = 1f;
    public float xOffsetRate;
    public float yOffsetRate;
    public Graphic? maskableGraphic;

    /// <summary>The band used when no texture is given: a soft slanted stripe on a repeating tile.</summary>
    public static UiTexture DefaultFlowTexture => defaultFlow ??= new UiTexture("flow-band", 128, 64, c =>
    {
        for (var y = 0; y < c.Height; y++)
        {
            for (var x = 0; x < c.Width; x++)
            {
                var u = (x + 0.5f) / c.Width;
                var v = (y + 0.5f) / c.Height;
                var d = (u - 0.5f) + ((v - 0.5f) * 0.35f);
                c.Blend(x, y, Color.White, MathF.Exp(-(d * d) / (2f * 0.045f * 0.045f)));
            }
        }
    })
    {
        Repeat = true,
    };

    public override void Awake()
    {
        maskableGraphic = GetComponent<Graphic>();
        if (maskableGraphic is not Image image)
        {
            return;
        }
        image.Material = new UiMaterial("UIFlow", UIFlowShader.Fragment);
        var sprite = image.Sprite;
        if (sprite != null)
        {
            var tw = (float)sprite.Texture.Width;
            var th = (float)sprite.Texture.Height;
            widthRate = sprite.Width / tw;
            heightRate = sprite.Height / th;
            xOffsetRate = sprite.X / tw;
            // The sprite's bottom edge, measured from the texture's bottom (rows are stored from the top).
            yOffsetRate = (th - (sprite.Y + sprite.Height)) / th;
        }
    }

    public override void Update()
    {
        var m = maskableGraphic == null ? null : maskableGraphic.Material;
        if (m == null)
        {
            return;
        }
        m.SetTexture("_FlowTex", flowTex ?? DefaultFlowTexture);
        m.SetColor("_FlowlightColor", tintCol);
        m.SetFloat("_MoveSpeed", speed);
        m.SetVector("_Tiling", new Vector4(tiling.X, tiling.Y, 0f, 0f));
        m.SetFloat("_AmScale", amScale);
        m.SetFloat("_WidthRate", widthRate);
        m.SetFloat("_HeightRate", heightRate);
        m.SetFloat("_XOffset", xOffsetRate);
        m.SetFloat("_YOffset", yOffsetRate);
        m.SetFloat("_ClipSoftX", 10f);
        m.SetFloat("_ClipSoftY", 10f);
        m.SetFloat("_Width", width);
    }
}

/// <summary>The "UIFlow" fragment shader (GLSL 330, raylib's default vertex stage).</summary>
public static class UIFlowShader
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D _FlowTex;
        uniform vec4 _FlowlightColor;
        uniform float _MoveSpeed;
        uniform vec4 _Tiling;
        uniform float _AmScale;
        uniform float _WidthRate;
        uniform float _HeightRate;
        uniform float _XOffset;
        uniform float _YOffset;
        uniform float _ClipSoftX;
        uniform float _ClipSoftY;
        uniform float _Width;
        uniform float _Time;
        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            // Where this fragment lies in the sprite, 0..1 from its lower-left corner.
            vec2 uv = vec2((fragTexCoord.x - _XOffset) / max(_WidthRate, 0.0001),
                           ((1.0 - fragTexCoord.y) - _YOffset) / max(_HeightRate, 0.0001));
            vec2 f = uv * _Tiling.xy;
            f.x = f.x / max(_Width, 0.001) - _Time * _MoveSpeed * 0.05;
            float light = texture(_FlowTex, f).a * _FlowlightColor.a;
            // Fade the light out over the outer _ClipSoft percent of the sprite, so it never cuts off hard.
            float sx = clamp(min(uv.x, 1.0 - uv.x) * 100.0 / max(_ClipSoftX, 0.001), 0.0, 1.0);
            float sy = clamp(min(uv.y, 1.0 - uv.y) * 100.0 / max(_ClipSoftY, 0.001), 0.0, 1.0);
            light *= sx * sy * _AmScale * 20.0;
            finalColor = vec4(base.rgb + _FlowlightColor.rgb * light * base.a, base.a);
        }
        """;
}

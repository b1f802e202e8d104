using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend;

/// <summary>
/// A water-ripple distortion over the camera's picture: a height field of one cell per 10 × 10 screen pixels spreads
/// ripples started by the pointer, is written as a normal map ("_BumpMap") and bends the rendered image
/// ("_RefractionTex") through <see cref="RippleMat"/>. Cells count from the screen's bottom-left corner, row by row.
/// </summary>
public sealed class RippleWater : ImageEffect
{
    /// <summary>
    /// The shader's name. Its one pass decodes the heights from the normal map's alpha, blends them between cells
    /// and bends the picture along their slope. Heights are stored wrapped (0 as 128), so the map is read cell by
    /// cell and blended after decoding: letting the texture unit blend the wrapped bytes tears the rings apart.
    /// </summary>
    public const string ShaderName = "vardo/RippleWater";

    Texture2D? normalTex;
    public int rippleSize = 100;
    public int rippleWeight = 128;
    public Material? RippleMat;
    public Rgba[] normalColorBuf = [];
    public float[] lateRipplebuf = [];
    public float[] currentRipplebuf = [];
    public int ScreenWidth;
    public int SCreenHeight;
    public float Times;

    bool waving;

    /// <summary>The normal map shows a flat field: nothing to spread or upload until the next ripple.</summary>
    bool flatWritten;

    /// <summary>The normal map the field is written to (after the first frame).</summary>
    public Texture2D? NormalTexture => normalTex;

    /// <summary>Drawn only while some cell is disturbed; a flat field leaves the picture as it is.</summary>
    public override bool IsActive => RippleMat != null && waving;

    public static Shader RegisterShader() => Shader.Find(ShaderName) ?? Shader.Register(ShaderName, """
        uniform sampler2D _BumpMap;
        uniform sampler2D _RefractionTex;
        float cellHeight(ivec2 c, ivec2 size) {
            float stored = texelFetch(_BumpMap, clamp(c, ivec2(0), size - 1), 0).a * 255.0;
            return mod(stored + 128.0, 256.0);
        }
        // Heights blended between the four nearest cells, p in cells.
        float heightAt(vec2 p, ivec2 size) {
            vec2 q = p - 0.5;
            ivec2 i = ivec2(floor(q));
            vec2 f = q - floor(q);
            float a = mix(cellHeight(i, size), cellHeight(i + ivec2(1, 0), size), f.x);
            float b = mix(cellHeight(i + ivec2(0, 1), size), cellHeight(i + ivec2(1, 1), size), f.x);
            return mix(a, b, f.y);
        }
        void main() {
            ivec2 size = textureSize(_BumpMap, 0);
            vec2 p = fragTexCoord * vec2(size);
            vec2 slope = vec2(heightAt(p + vec2(1.0, 0.0), size) - heightAt(p - vec2(1.0, 0.0), size),
                              heightAt(p + vec2(0.0, 1.0), size) - heightAt(p - vec2(0.0, 1.0), size));
            vec2 offset = slope * 0.00025;
            vec4 col = texture(_RefractionTex, fragTexCoord + offset);
            // A glint where the surface tilts toward the light.
            col.rgb += max(offset.x + offset.y, 0.0) * 1.5;
            finalColor = vec4(col.rgb, 1.0);
        }
        """);

    public override void Start()
    {
        ScreenWidth = Math.Max(1, Screen.Width / 10);
        SCreenHeight = Math.Max(1, Screen.Height / 10);
        normalTex = new Texture2D(ScreenWidth, SCreenHeight) { Name = "ripple normals", filterMode = global::Skyrend.Runtime.Rendering.FilterMode.Bilinear };
        RippleMat?.SetTexture("_BumpMap", normalTex);
        var cells = ScreenWidth * SCreenHeight;
        normalColorBuf = new Rgba[cells];
        lateRipplebuf = new float[cells];
        currentRipplebuf = new float[cells];
        BufToColor();
        AplyNormalTex();
    }

    public override void FixedUpdate()
    {
        if (normalTex == null)
        {
            return;
        }
        if (Times < 0.01f)
        {
            Times += Time.DeltaTime;
        }
        else if (!waving && flatWritten)
        {
            // A calm field stays calm: re-simulating it and re-uploading its texture changed nothing.
            Times = 0f;
        }
        else
        {
            RippleSpread();
            BufToColor();
            AplyNormalTex();
            flatWritten = !waving;
            Times = 0f;
        }
        if (Input.GetPointer())
        {
            OnClickScreen();
        }
    }

    /// <summary>
    /// One step of the wave: each cell becomes half the sum of its four neighbours in the older buffer minus its own
    /// value, loses a 32nd, and is cleared below 1; edges reflect. Then the buffers swap.
    /// </summary>
    public void RippleSpread()
    {
        var w = ScreenWidth;
        var n = w * SCreenHeight;
        var late = lateRipplebuf;
        var cur = currentRipplebuf;
        var any = false;
        for (var i = 0; i < n - 1; i++)
        {
            var x = i % w;
            var left = x == 0 ? i + 1 : i - 1;
            var right = x == w - 1 ? i - 1 : i + 1;
            var up = i - w < 0 ? i + w : i - w;
            var down = i + w >= n ? i - w : i + w;
            var v = ((At(late, left, n) + At(late, right, n) + At(late, up, n) + At(late, down, n)) * 0.5f) - cur[i];
            v -= v / 32f;
            if (v < 1f)
            {
                v = 0f;
            }
            cur[i] = v;
            any |= v != 0f;
        }
        lateRipplebuf = cur;
        currentRipplebuf = late;
        for (var i = 0; i < n && !any; i++)
        {
            any = late[i] != 0f;
        }
        waving = any;
    }

    static float At(float[] buf, int i, int n) => (uint)i < (uint)n ? buf[i] : 0f;

    /// <summary>Green and alpha of each cell = its height − 128, truncated and kept modulo 256 (height 0 gives 128).</summary>
    public void BufToColor()
    {
        var n = Math.Min(normalColorBuf.Length, lateRipplebuf.Length);
        for (var i = 0; i < n; i++)
        {
            var c = (byte)((int)(lateRipplebuf[i] - 128f) & 0xFF);
            normalColorBuf[i] = new Rgba(0, c, 0, c);
        }
    }

    public void AplyNormalTex()
    {
        if (normalTex == null || normalColorBuf.Length != normalTex.Width * normalTex.Height)
        {
            return;
        }
        normalTex.SetPixels32(normalColorBuf);
        normalTex.Apply();
    }

    /// <summary>Disturbs the field under the pointer (screen pixels, y down on our screens; cells count from the bottom).</summary>
    public void OnClickScreen()
    {
        var p = Input.PointerPosition;
        AddRipplePoint((int)(p.X / 10f), (int)((Screen.Height - p.Y) / 10f), rippleSize, rippleWeight);
    }

    /// <summary>
    /// Pushes the surface down by <paramref name="rippleweight"/> at a cell and, less, on the cells around it within
    /// two cells (the disc is clipped to the grid). A cell index at or beyond the buffer length is ignored. Only calm
    /// water is pushed: a held pointer (the fire button) then sends out ring after ring, where pushing moving water
    /// every step would pump it without bound until the wrapped heights read as noise.
    /// </summary>
    public void AddRipplePoint(int x, int y, int rippleSize, int rippleweight)
    {
        var n = currentRipplebuf.Length;
        var index = x + (ScreenWidth * y);
        if (index < 0 || index >= n)
        {
            return;
        }
        var r = Math.Clamp(rippleSize / 50, 1, 2);
        for (var dy = -r; dy <= r; dy++)
        {
            for (var dx = -r; dx <= r; dx++)
            {
                var cx = x + dx;
                var cy = y + dy;
                if ((dx * dx) + (dy * dy) > r * r || cx < 0 || cx >= ScreenWidth || cy < 0 || cy >= SCreenHeight)
                {
                    continue;
                }
                // A soft-edged dent: a hard-edged one rings with a square, jagged front.
                var k = 0.5f + (0.5f * MathF.Cos(MathF.PI * MathF.Sqrt((dx * dx) + (dy * dy)) / (r + 1)));
                var j = cx + (ScreenWidth * cy);
                if (currentRipplebuf[j] == 0f && lateRipplebuf[j] == 0f)
                {
                    currentRipplebuf[j] = -rippleweight * k;
                }
            }
        }
        waving = true;
    }

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (RippleMat == null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        RippleMat.SetTexture("_RefractionTex", source);
        Graphics.Blit(source, destination, RippleMat);
    }
}

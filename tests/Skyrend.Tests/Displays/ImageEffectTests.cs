/*
 * Checks the camera's image effects, broken glass, radial blur and the speed blur that drives it,
 * by calling their render step directly and reading the copies a recording backend collects. The
 * backend must be set before the effect gets its first frame, since without one the effects switch
 * themselves off. A helper puts an effect on a camera and lets a test fill in its fields before it
 * wakes. The tests then read three things: whether an effect counts as active, which material and
 * pass each copy uses, and what the material was given.
 */
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend;

namespace Skyrend.Tests.Displays;

public sealed class ImageEffectTests : DisplaysFixture
{
    /// <summary>
    /// The test framework creates a new instance of the class for each case, so the list of copies
    /// starts empty.
    /// </summary>
    readonly RecordingGraphics gpu = new();

    static T OnCamera<T>(Action<T>? setUp = null)
        where T : ImageEffect, new()
    {
        var cam = new GameObject("cam");
        cam.AddComponent<Camera>();
        T effect;
        // Waking is held back until the scope ends, so that whatever the callback sets, such as a
        // map or a shader, is there when the effect wakes.
        using (Engine.DeferWake())
        {
            effect = cam.AddComponent<T>();
            setUp?.Invoke(effect);
        }
        return effect;
    }

    [Theory]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1920, 0.5625f, 1f)]
    [InlineData(1000, 1000, 1f, 1f)]
    public void BrokenScreen_ScalesTheMapBySideRatio(int w, int h, float sx, float sy)
    {
        Graphics.Backend = gpu;
        var effect = OnCamera<ImageEffect_BrokenScreen>(e => e.BumpMap = new Texture2D(4, 4));
        Frames(1);
        effect.OnRenderImage(new RenderTexture(w, h), null);
        // The longer side keeps a scale of 1 and the shorter gets its share of it: 1080 / 1920 =
        // 0.5625.
        Assert.Equal((sx, sy), ImageEffect_BrokenScreen.ScaleFor(w, h));
        Assert.Equal(sx, effect.Material!.GetFloat("_scaleX"));
        Assert.Equal(sy, effect.Material.GetFloat("_scaleY"));
        Assert.Equal(0.17f, effect.Material.GetFloat("_satCount"));
        Assert.Same(effect.BumpMap, effect.Material.GetTexture("_BumpTex"));
        var blit = Assert.Single(gpu.Blits);
        Assert.Same(effect.Material, blit.Material);
        Assert.Equal(0, blit.Pass);
    }

    [Fact]
    public void BrokenScreen_LogsItsScaleOncePerScreenSize_NotPerResolutionStep_AndCopiesWithoutAMap()
    {
        Graphics.Backend = gpu;
        var effect = OnCamera<ImageEffect_BrokenScreen>();
        Frames(1);
        // A landscape screen whose picture steps down and back up with the renderer's resolution, then turned portrait.
        (int W, int H, int Pw, int Ph)[] frames =
        [
            (1920, 1080, 1920, 1080), (1920, 1080, 1920, 1080), (1920, 1080, 1824, 1026), (1920, 1080, 1727, 971),
            (1920, 1080, 1920, 1080), (1080, 1920, 1080, 1920), (1080, 1920, 1080, 1920),
        ];
        // The screen size and the picture size are varied separately. The 1727 x 971 picture has a
        // ratio of about 0.5622, so a scale logged from the picture would add a line to the two
        // expected.
        foreach (var (w, h, pw, ph) in frames)
        {
            (Screen.Width, Screen.Height) = (w, h);
            effect.OnRenderImage(new RenderTexture(pw, ph), null);
        }
        var lines = Logged.Where(l => l.Message.StartsWith("scaleX:-------", StringComparison.Ordinal)).Select(l => l.Message).ToList();
        Assert.Equal(["scaleX:-------1 \tscaleY:-------0.5625", "scaleX:-------0.5625 \tscaleY:-------1"], lines);
        // Without a map there is nothing to bend the view with, so each picture is copied with no
        // material.
        Assert.All(gpu.Blits, b => Assert.Null(b.Material));
        Assert.False(effect.IsActive);
    }

    [Fact]
    public void Blur_StrengthEasesTowardItsTarget_AndPassesThePictureThroughAtZero()
    {
        Graphics.Backend = gpu;
        var blur = OnCamera<ImageEffect_RadialBlur>();
        Frames(1);
        Assert.Equal(1, CountLogged("----------check begin------------"));
        Assert.Equal(2.09f, blur.TargetStrength);
        blur.FadeOut();
        Frames(1);
        // One frame of 0.02 s covers a tenth of the way (rate 5 a second).
        Assert.Equal(2.09f * 0.9f, blur.SampleStrength, 0.0001f);
        // Easing by a tenth per frame would still leave about a billionth after this many frames.
        // An exact zero therefore needs the strength to snap to its target once close, and that is
        // what lets the blur go inactive.
        Frames(200);
        Assert.Equal(0f, blur.SampleStrength);
        Assert.False(blur.IsActive);
        var source = new RenderTexture(1280, 720);
        blur.OnRenderImage(source, null);
        var copy = Assert.Single(gpu.Blits);
        Assert.Same(source, copy.Source);
        Assert.Null(copy.Material);
        blur.FadeIn(1.5f);
        Frames(300);
        Assert.Equal(1.5f, blur.SampleStrength);
        Assert.True(blur.IsActive);
    }

    /// <summary>Too weak to move any pixel by half a colour step, even in the corners, the blur is skipped and a
    /// picture handed to it anyway is copied; a hair stronger, it runs.</summary>
    [Theory]
    [InlineData(0f, 0.17f, false)]
    [InlineData(0.0027f, 0.17f, false)]
    [InlineData(0.0028f, 0.17f, true)]
    [InlineData(0.3f, 0.17f, true)]
    [InlineData(0.3f, 0f, false)]
    public void Blur_TooWeakToShow_IsSkipped_AndCopiesThePicture(float strength, float dist, bool shows)
    {
        Graphics.Backend = gpu;
        var blur = OnCamera<ImageEffect_RadialBlur>();
        Frames(1);
        blur.FadeIn(strength);
        // Set directly, because FadeIn moves just the target and no frame runs here to ease the
        // strength towards it.
        blur.SampleStrength = strength;
        blur.SampleDist = dist;
        Assert.Equal(shows, blur.IsActive);
        var source = new RenderTexture(1280, 720);
        blur.OnRenderImage(source, null);
        // A visible blur takes two copies, one to blur and one to blend; a skipped one takes a
        // single plain copy. With a distance of 0.17 the limit lies between 0.0027 and 0.0028, and
        // with a distance of 0 even a strength of 0.3 shows nothing.
        Assert.Equal(shows ? 2 : 1, gpu.Blits.Count);
        Assert.Equal(shows ? blur.RadialBlurMaterial : null, gpu.Blits[^1].Material);
    }

    /// <summary>Top speed 40: no blur below 80 % of it, half at 90 %, full at 100 %; none once the resolution has dropped.</summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.9f, 0.5f)]
    [InlineData(1f, 1f)]
    public void SpeedBlur_FollowsTheShareOfTopSpeed_AndStandsDownOnceTheResolutionDrops(float share, float strength)
    {
        Graphics.Backend = gpu;
        var data = new GameObject("DataIntent") { Tag = Tags.DataIntent };
        data.AddComponent<DataByScene>().zsjInfo = new ZhishengjiInfo { name = "H34", speed = 40 };
        var player = Player();
        var body = player.AddComponent<Rigidbody>();
        // Without gravity and drag the body keeps the velocity it is given, so the share of top
        // speed is exact when the blur reads it.
        body.UseGravity = false;
        body.Drag = 0f;
        var control = new GameObject("GameController") { Tag = Tags.GameControll };
        // The controller must already know its player when it wakes.
        using (Engine.DeferWake())
        {
            control.AddComponent<GameController>().currentPlayer = player.Transform;
        }
        var blur = OnCamera<ImageEffect_RadialBlur>();
        blur.GameObject.AddComponent<SpeedBlur>();
        try
        {
            Frames(1);
            body.Velocity = new System.Numerics.Vector3(0f, 0f, 40f * share);
            Frames(1);
            // The strength rises in a straight line over the last fifth of top speed: at 36 of 40
            // the share is 0.9, and (0.9 - 0.8) / 0.2 gives 0.5. At half speed the result is held
            // at 0.
            Assert.Equal(strength, blur.TargetStrength, 0.01f);
            RenderStats.RenderScale = 0.95f;
            Frames(1);
            Assert.Equal(0f, blur.TargetStrength);
            // Back at full resolution it stays down: no blur flickering with the resolution.
            RenderStats.RenderScale = 1f;
            body.Velocity = new System.Numerics.Vector3(0f, 0f, 40f);
            Frames(2);
            Assert.Equal(0f, blur.TargetStrength);
        }
        finally
        {
            // The render scale is static, so it is put back even when an assertion fails.
            RenderStats.RenderScale = 1f;
        }
    }

    [Fact]
    public void Blur_BlursThePictureIntoAQuarterSizeImage_ThenBlendsItOverThePicture()
    {
        Graphics.Backend = gpu;
        var blur = OnCamera<ImageEffect_RadialBlur>();
        Frames(1);
        var source = new RenderTexture(1282, 722);
        var target = new RenderTexture(1282, 722);
        blur.OnRenderImage(source, target);
        Assert.Equal(2, gpu.Blits.Count);
        var (s0, blurred, m0, p0) = gpu.Blits[0];
        var (s1, d1, m1, p1) = gpu.Blits[1];
        Assert.Same(source, s0);
        Assert.Equal((blur.RadialBlurMaterial, 0), (m0, p0));
        // Neither side divides evenly by four and the remainder is dropped: 1282 / 4 gives 320 and
        // 722 / 4 gives 180.
        Assert.Equal((320, 180), (blurred!.Width, blurred.Height));
        Assert.Equal(global::Skyrend.Runtime.Rendering.FilterMode.Bilinear, blurred.filterMode);
        Assert.Same(blurred, blur.RadialBlurMaterial!.GetTexture("_BlurTex"));
        // The second copy reads the untouched source again and takes the blurred image from the
        // material, so the blend has both pictures at hand.
        Assert.Equal((source, target, blur.RadialBlurMaterial, 1), (s1, d1, m1, p1));
        Assert.Equal(0.17f, blur.RadialBlurMaterial.GetFloat("_SampleDist"));
        // The temporary went back to the pool: the next frame reuses it.
        gpu.Blits.Clear();
        blur.OnRenderImage(source, target);
        Assert.Same(blurred, gpu.Blits[0].Destination);
    }

    [Theory]
    // A blur that shows, ahead of the glass: its blend bends the view, and the glass draws no pass of its own.
    [InlineData(true, true, true, true, true)]
    // Otherwise each draws its own, or the glass none at all.
    [InlineData(false, true, true, true, false)]
    [InlineData(true, false, true, true, false)]
    [InlineData(true, true, false, true, false)]
    [InlineData(true, true, true, false, false)]
    public void BrokenScreen_FoldsIntoTheSpeedBlursBlend_WhenTheBlurShowsAheadOfIt(bool blurShows, bool brokenOn, bool withMap, bool blurFirst, bool folds)
    {
        Graphics.Backend = gpu;
        var cam = new GameObject("cam");
        cam.AddComponent<Camera>();
        ImageEffect_RadialBlur blur = null!;
        ImageEffect_BrokenScreen broken = null!;
        using (Engine.DeferWake())
        {
            // The order in which the components are added decides which effect comes first on the
            // camera, and folding needs the blur ahead of the glass.
            if (!blurFirst)
            {
                broken = cam.AddComponent<ImageEffect_BrokenScreen>();
            }
            blur = cam.AddComponent<ImageEffect_RadialBlur>();
            broken ??= cam.AddComponent<ImageEffect_BrokenScreen>();
            // Set while waking is held back, so that a strength of 0 still counts as not showing
            // after the frame below and doesn't ease up to the default.
            blur.SampleStrength = blurShows ? 1f : 0f;
            broken.BumpMap = withMap ? new Texture2D(4, 4) : null;
        }
        Frames(1);
        broken.Enabled = brokenOn;
        Assert.Equal(blurShows, blur.IsActive);
        // Folded glass reports itself inactive although it is visible, because the blur's blend
        // draws it and a pass of its own would bend the view twice.
        Assert.Equal(brokenOn && withMap && !folds, broken.IsActive);
        if (!blurShows)
        {
            // A blur that doesn't show makes no blend pass, so there is nothing further to check.
            return;
        }
        blur.OnRenderImage(new RenderTexture(1280, 720), null);
        var last = gpu.Blits[^1];
        // Pass 4 blends and bends the view in one go, pass 1 just blends. The crack map is bound
        // to the blur's material in the folded case and must be absent otherwise, or the view
        // would be tied to glass that isn't drawn there.
        Assert.Equal(folds ? 4 : 1, last.Pass);
        Assert.Equal(folds, blur.RadialBlurMaterial!.GetTexture("_BumpTex") != null);
    }

    [Fact]
    public void Effects_SwitchThemselvesOff_WithoutImageEffectSupport()
    {
        // No backend is set here, which stands for missing support. The glass is given a map, so
        // that its inactivity can't be put down to the lack of one.
        var blur = OnCamera<ImageEffect_RadialBlur>();
        var broken = OnCamera<ImageEffect_BrokenScreen>(e => e.BumpMap = new Texture2D(4, 4));
        Frames(1);
        Assert.False(blur.Enabled);
        Assert.False(broken.Enabled);
        Assert.Null(broken.Material);
        Assert.False(broken.IsActive);
    }

    [Fact]
    public void Effects_StandDown_WhenTheirShaderCannotRun()
    {
        Graphics.Backend = gpu;
        // Shaders of their own: the registered ones are shared by name.
        var broken = OnCamera<ImageEffect_BrokenScreen>(e =>
        {
            e.BumpMap = new Texture2D(4, 4);
            e.BrokenScreenShader = Shader.Register("test/broken", "void main() { finalColor = vec4(1.0); }");
        });
        var blur = OnCamera<ImageEffect_RadialBlur>(e => e.RadialBlurShader = Shader.Register("test/blur", "void main() { }", "void main() { }"));
        Frames(1);
        Assert.True(broken.IsActive);
        Assert.True(blur.IsActive);
        // The shaders fail after the effects have started, and no frame runs in between, so the
        // active check has to ask the shader afresh and not rely on an answer from start-up.
        broken.BrokenScreenShader!.MarkUnsupported();
        blur.RadialBlurShader!.MarkUnsupported();
        Assert.False(broken.IsActive);
        Assert.False(blur.IsActive);
    }
}

using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Skyrend.Runtime.Rendering;

/// <summary>
/// Draws cameras, meshes, sky, sea, outlines, particles, trails and image effects with raylib. Windowed only.
/// The world is left-handed while raylib is right-handed: the view is raylib's look-at, and the projection mirrors
/// x, so +x lands on the right of the screen. Opaque meshes made of closed shells are drawn with their backs culled
/// (see <see cref="MeshShells"/>); everything else is drawn from both sides.
/// Each camera draws: opaque meshes (lit, unlit) with their outlines, water, the sky, transparent meshes far to near,
/// particles and trails; then its image effects. Nothing is allocated per frame once every mesh is uploaded.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IGraphicsBackend
{
    readonly Dictionary<MeshData, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    // Room for a busy battle's peak, so no list grows mid-fight.
    readonly List<Camera> cameras = new(8);
    readonly List<MeshRenderer> transparent = new(256);
    readonly List<float> transparentDistance = new(256);
    readonly List<MeshRenderer> water = new(64);
    readonly List<ImageEffect> effects = new(8);
    readonly List<ImageEffect> activeEffects = new(8);
    readonly List<Light> frameLights = new(Light.MaxDrawn);

    LitProgram lit;
    WaterProgram waterProgram;
    // The sea's program as it was, made the first time a comparison asks for it.
    WaterProgram perPixelWater;

    /// <summary>Off: the sea is shaded as it was, every term on every pixel and blended (for comparisons).</summary>
    internal static bool LeanSea = true;

    static bool Lean => LeanSea && (Skipped & WorldPart.SeaPerPixel) == 0;

    ref WaterProgram Water
    {
        get
        {
            if (Lean)
            {
                return ref waterProgram;
            }
            if (perPixelWater.Shader.Id == 0)
            {
                perPixelWater = new WaterProgram(Load(Shaders.WaterVertex, Shaders.WaterFragmentPerPixel, "water"));
                rippleMap = BuildRippleMap();
                perPixelWater.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = rippleMap;
            }
            return ref perPixelWater;
        }
    }
    SkyProgram sky;
    SkyProgram skyPerPixel;
    SkyBaker? skyBaker;
    OutlineProgram outline;
    MeshData skyDome = null!;
    RlTexture foldedRipples, rippleMap;
    float rippleRange;
    Camera? drawingCamera;
    Vector3 viewPos;
    int drawCalls;
    int triangles;
    int oneSidedTriangles;

    public static RaylibRenderer? Current { get; private set; }

    public int DrawCalls => drawCalls;

    int programsCompiled;

    /// <summary>Everything but the world's shaders and the sea's ripple map, which <see cref="CompilePrograms"/> makes.</summary>
    public void Initialize()
    {
        skyDome = BuildDome();
        InitializeEffects();
        Current = this;
        Graphics.Backend = this;
        ParticleDrawing.DrawScreen = DrawScreenParticles;
        Raylib.SetTargetFPS(Graphics.TargetFrameRate);
    }

    /// <summary>
    /// Compiles the world's shaders and makes the ripple map, once: together they take longer than opening the
    /// window, and a loading screen draws no world. The host makes one a frame after the first scene is on screen
    /// (<paramref name="one"/>), so none of its frames stalls for long; a world drawn before then makes the rest at once.
    /// False once all are made.
    /// </summary>
    public bool CompilePrograms(bool one = false)
    {
        while (programsCompiled < 6)
        {
            switch (programsCompiled++)
            {
                case 0:
                    foldedRipples = BuildFoldedRipples(out var range);
                    rippleRange = range;
                    break;
                case 1:
                    lit = new LitProgram(Load(Shaders.LitVertex, Shaders.LitFragment, "lit"));
                    break;
                case 2:
                    waterProgram = new WaterProgram(Load(Shaders.WaterVertex, Shaders.WaterFragment, "water"));
                    waterProgram.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = foldedRipples;
                    waterProgram.RippleRange = rippleRange;
                    break;
                case 3:
                    sky = new SkyProgram(Load(Shaders.SkyVertex, Shaders.SkyFragment, "sky"));
                    break;
                case 4:
                    skyBaker = new SkyBaker(skyDome);
                    break;
                default:
                    outline = new OutlineProgram(Load(Shaders.OutlineVertex, Shaders.OutlineFragment, "outline"));
                    break;
            }
            if (one)
            {
                break;
            }
        }
        return programsCompiled < 6;
    }

    static RlShader Load(string? vs, string fs, string name)
    {
        var s = Raylib.LoadShaderFromMemory(vs, fs);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"{name} shader failed to compile; drawing with the default shader");
        }
        return s;
    }

    public void Shutdown()
    {
        // The lowered resolution belonged to this window; whatever runs next starts at full scale.
        RenderStats.RenderScale = 1f;
        foreach (var g in meshes.Values)
        {
            g.Unload();
        }
        meshes.Clear();
        prepared.Clear();
        ShutdownEffects();
        skyBaker?.Unload();
        skyBaker = null;
        worldImages[0] = worldImages[1] = null;
        foreach (var t in new[] { foldedRipples, rippleMap })
        {
            if (t.Id != 0)
            {
                Raylib.UnloadTexture(t);
            }
        }
        foreach (var s in new[] { lit.Shader, waterProgram.Shader, perPixelWater.Shader, sky.Shader, skyPerPixel.Shader, outline.Shader })
        {
            if (s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault())
            {
                Raylib.UnloadShader(s);
            }
        }
        FreeMaps(ref lit.Material);
        FreeMaps(ref waterProgram.Material);
        if (perPixelWater.Shader.Id != 0)
        {
            FreeMaps(ref perPixelWater.Material);
        }
        FreeMaps(ref sky.Material);
        FreeMaps(ref skyPerPixel.Material);
        FreeMaps(ref outline.Material);
        lit = default;
        waterProgram = default;
        perPixelWater = default;
        sky = default;
        skyPerPixel = default;
        outline = default;
        foldedRipples = rippleMap = default;
        programsCompiled = 0;
        if (ReferenceEquals(Current, this))
        {
            Current = null;
            Graphics.Backend = null;
            ParticleDrawing.DrawScreen = null;
        }
    }

    // A program's material is its own, but the textures on its maps belong to their caches and its shader is
    // unloaded with the others, so UnloadMaterial would free them twice: give back only the maps raylib allocated.
    static void FreeMaps(ref RlMaterial m)
    {
        if (m.Maps != null)
        {
            Raylib.MemFree(m.Maps);
            m.Maps = null;
        }
    }

    readonly System.Diagnostics.Stopwatch passClock = new();

    /// <summary>Parts of the world pass a profiling run leaves out, to time each by its absence.</summary>
    [Flags]
    internal enum WorldPart
    {
        None = 0,
        Sky = 1,
        Outlines = 2,
        Particles = 4,
        Trails = 8,
        Effects = 16,
        MinimapCamera = 32,

        /// <summary>Not a part: meshes chosen by size on screen stay at full detail.</summary>
        FarModels = 64,

        /// <summary>Not a part: the last image effect draws into an image that is then copied to the window.</summary>
        EffectIntoWindow = 128,

        /// <summary>Not a part: meshes a few pixels across are drawn with their far mesh, not their tiny one.</summary>
        TinyModels = 256,

        /// <summary>Not a part: the screen layers build their lists when they draw, not while the world is filled.</summary>
        ListsWhenDrawn = 512,

        /// <summary>Not a part: the sea is shaded as it was (<see cref="LeanSea"/> off).</summary>
        SeaPerPixel = 1024,

        /// <summary>Not a part: the sky dome works out its panorama's heading and elevation for every pixel.</summary>
        SkyPerPixel = 2048,

        /// <summary>Not a part: the screen cameras draw through the world image even when the frame needs none.</summary>
        ThroughImage = 4096,
    }

    internal static WorldPart Skipped;

    /// <summary>Mesh renderers a profiling run leaves out (with the parts above).</summary>
    internal static Predicate<MeshRenderer>? SkipRenderer;

    public void DrawWorld()
    {
        passClock.Restart();
        ReleaseUnused();
        drawCalls = 0;
        triangles = 0;
        oneSidedTriangles = 0;
        RenderStats.Culled = 0;
        RenderStats.Particles = 0;
        cameras.Clear();
        var all = Camera.Registered;
        for (var k = 0; k < all.Count; k++)
        {
            var c = all[k];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            // Insertion keeps equal depths in enabling order.
            var i = cameras.Count;
            while (i > 0 && cameras[i - 1].depth > c.depth)
            {
                i--;
            }
            cameras.Insert(i, c);
        }
        if (cameras.Count > 0 || RenderSettings.Skybox != null)
        {
            CompilePrograms();
        }
        if (RenderSettings.Skybox != null)
        {
            skyBaker?.Update(RenderSettings.Skybox);
        }
        var lastScreenCamera = -1;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].targetTexture == null)
            {
                lastScreenCamera = i;
            }
        }
        // Screen cameras draw into one offscreen image, presented at the end, when the frame needs one: effects
        // work on it, and a lowered resolution is drawn small and stretched. Otherwise they draw straight into the
        // window: a full-screen copy fewer, and nothing waits to read the picture back before the swap.
        ImageNeeded = lastScreenCamera < 0 || !NeedsNoImage();
        var direct = !ImageNeeded && DirectToWindow;
        DrewIntoWindow = direct;
        var screenImage = direct ? null : WorldImage();
        RenderTexture? presented = null;
        var onWindow = direct;
        var drawnOnWindow = false;
        if (direct && EarlyRaster)
        {
            // The screen layers show these before the swap, and a software rasterizer fills its passes in turn:
            // after the world, showing one would wait for the world's fill.
            DrawOverlayTargets();
        }
        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.targetTexture != null)
            {
                if (!(cam.screenOverlay && EarlyRaster))
                {
                    DrawTarget(cam);
                }
                continue;
            }
            if (screenImage == null)
            {
                Clear(cam, !drawnOnWindow);
                drawnOnWindow = true;
                DrawCamera(cam, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                if (i == lastScreenCamera && (Skipped & WorldPart.ListsWhenDrawn) == 0)
                {
                    // No change of target hands the picture over here: the lists are built while it is filled.
                    Rlgl.DrawRenderBatchActive();
                    GlFlush.Call();
                    RenderHooks.PrepareLayers();
                }
                continue;
            }
            if (presented != null && !ReferenceEquals(presented, screenImage))
            {
                // An earlier camera's effects left their result elsewhere: this camera draws over it.
                Blit(presented, screenImage, null, 0);
                RenderTexture.ReleaseTemporary(presented);
            }
            Raylib.BeginTextureMode(Gpu(screenImage));
            Clear(cam, presented == null);
            DrawCamera(cam, screenImage.Width, screenImage.Height);
            Raylib.EndTextureMode();
            if (i == lastScreenCamera && (Skipped & WorldPart.ListsWhenDrawn) == 0)
            {
                // The first read of the world's picture waits until it is filled: the screen layers' lists are
                // built meanwhile.
                RenderHooks.PrepareLayers();
            }
            CollectEffects(cam);
            if ((Skipped & WorldPart.Effects) != 0)
            {
                activeEffects.Clear();
            }
            if (i == lastScreenCamera && activeEffects.Count > 0 && (Skipped & WorldPart.EffectIntoWindow) == 0)
            {
                // The last effect draws straight into the window: one full-screen pass fewer than drawing it
                // into an image and copying that.
                RunEffects(cam, screenImage, toWindow: true);
                onWindow = true;
                presented = null;
                continue;
            }
            presented = activeEffects.Count > 0 ? RunEffects(cam, screenImage) : screenImage;
        }
        if (EarlyRaster && !direct)
        {
            // Pictures only the screen layers show: their drawing overlaps the rasterizer's work on the world.
            DrawOverlayTargets();
        }
        if (presented == null && !onWindow)
        {
            Raylib.ClearBackground(Color.Black);
        }
        else if (presented != null)
        {
            Blit(presented, null, null, 0);
            if (!ReferenceEquals(presented, screenImage))
            {
                RenderTexture.ReleaseTemporary(presented);
            }
        }
        RenderStats.DrawCalls = drawCalls;
        RenderStats.Triangles = triangles;
        RenderStats.OneSidedTriangles = oneSidedTriangles;
        RenderStats.WorldPassMilliseconds = passClock.Elapsed.TotalMilliseconds;
        RenderStats.RenderScale = dynamicScale;
        AdaptResolution();
    }

    readonly RenderTexture?[] worldImages = new RenderTexture?[2];
    int worldFrame;

    /// <summary>Off: the screen cameras always draw through the world image (for comparisons).</summary>
    internal static bool DirectToWindow = true;

    /// <summary>Whether the last world pass drew its screen cameras straight into the window.</summary>
    internal static bool DrewIntoWindow { get; private set; }

    /// <summary>Whether the last world pass needed the world image, whatever <see cref="DirectToWindow"/> says.</summary>
    internal static bool ImageNeeded { get; private set; }

    (int Width, int Height, float Scale) WorldSize()
    {
        var scale = Math.Clamp(dynamicScale, 0.25f, 1f);
        return (Math.Max(1, (int)MathF.Round(Raylib.GetRenderWidth() * scale)),
                Math.Max(1, (int)MathF.Round(Raylib.GetRenderHeight() * scale)), scale);
    }

    // Only the effects read the picture (screenshots and the screen layers read the window): without any, and at
    // the window's own size, there is nothing the image is for.
    bool NeedsNoImage()
    {
        var (w, h, _) = WorldSize();
        if ((Skipped & WorldPart.ThroughImage) != 0 || w != Raylib.GetRenderWidth() || h != Raylib.GetRenderHeight())
        {
            return false;
        }
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].targetTexture == null)
            {
                CollectEffects(cameras[i]);
                if (activeEffects.Count > 0)
                {
                    return false;
                }
            }
        }
        return true;
    }

    // Two images taken in turn: drawing into the one shown last frame would wait for the GPU to finish showing it.
    RenderTexture WorldImage()
    {
        var (w, h, scale) = WorldSize();
        worldFrame ^= 1;
        var img = worldImages[worldFrame];
        if (img == null)
        {
            img = new RenderTexture(w, h) { Name = "world" };
            worldImages[worldFrame] = img;
        }
        else
        {
            img.Resize(w, h);
        }
        img.filterMode = scale < 0.999f ? FilterMode.Bilinear : FilterMode.Point;
        return img;
    }

    readonly float[] busyTimes = new float[30];
    readonly float[] intervals = new float[30];
    readonly System.Diagnostics.Stopwatch frameClock = new();
    int passCount;
    float dynamicScale = 1f;
    double lastScaleChange;
    double lastDrop = double.NegativeInfinity;

    // Steers the world's resolution by the whole frame, over the last 30: the work of a frame (physics, update, UI
    // and the world pass, which leaves out the frame cap's wait) and the time from one frame to the next. At most
    // one step every half second, and no climb for two seconds after a drop, so it settles instead of pumping.
    void AdaptResolution()
    {
        var top = Math.Clamp(RenderSettings.RenderScale, 0.5f, 1f);
        var interval = frameClock.Elapsed.TotalMilliseconds;
        frameClock.Restart();
        if (!RenderSettings.DynamicResolution)
        {
            dynamicScale = top;
            return;
        }
        dynamicScale = Math.Min(dynamicScale, top);
        var busy = FrameStages.LastMilliseconds(FrameStage.Physics) + FrameStages.LastMilliseconds(FrameStage.Update) +
                   FrameStages.LastMilliseconds(FrameStage.UI) + RenderStats.WorldPassMilliseconds;
        var slot = passCount++ % busyTimes.Length;
        busyTimes[slot] = (float)busy;
        intervals[slot] = (float)interval;
        var now = Time.RealtimeSinceStartup;
        if (passCount < busyTimes.Length || now - lastScaleChange < 0.5)
        {
            return;
        }
        var floor = Math.Clamp(RenderSettings.MinimumRenderScale, 0.25f, top);
        var next = NextScale(dynamicScale, top, floor, Median(busyTimes), Median(intervals), now - lastDrop >= 2.0);
        if (next != dynamicScale)
        {
            if (next < dynamicScale)
            {
                lastDrop = now;
            }
            dynamicScale = next;
            lastScaleChange = now;
        }
    }

    float Median(float[] values)
    {
        Array.Copy(values, sortScratch, values.Length);
        Array.Sort(sortScratch);
        return sortScratch[sortScratch.Length / 2];
    }

    /// <summary>
    /// The next resolution step: down when frames come later than 1/60 s (by a margin) because of their own work,
    /// not a lower frame cap; up when a frame's work is well inside 1/60 s, unless <paramref name="mayClimb"/> is off.
    /// </summary>
    internal static float NextScale(float scale, float top, float floor, float busyMs, float intervalMs, bool mayClimb)
    {
        if (intervalMs > 18f && busyMs > 12f)
        {
            return Math.Max(floor, scale - 0.05f);
        }
        return mayClimb && busyMs < 10f ? Math.Min(top, scale + 0.05f) : scale;
    }

    readonly float[] sortScratch = new float[30];

    void DrawOverlayTargets()
    {
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].targetTexture != null && cameras[i].screenOverlay)
            {
                DrawTarget(cameras[i]);
            }
        }
    }

    void DrawTarget(Camera cam)
    {
        if ((Skipped & WorldPart.MinimapCamera) == 0 && cam.DrawsThisPass())
        {
            RenderToTexture(cam);
        }
    }

    /// <summary>Off: overlay cameras draw in depth order and the world pass is handed over whole (for comparisons).</summary>
    internal static bool EarlyRaster = true;

    void RenderToTexture(Camera cam)
    {
        var target = cam.targetTexture!;
        CollectEffects(cam);
        var rt = activeEffects.Count > 0 ? RenderTexture.GetTemporary(target.Width, target.Height) : target;
        Raylib.BeginTextureMode(Gpu(rt));
        Clear(cam, true);
        DrawCamera(cam, rt.Width, rt.Height);
        Raylib.EndTextureMode();
        if (activeEffects.Count > 0)
        {
            RunEffects(cam, rt);
            RenderTexture.ReleaseTemporary(rt);
        }
    }

    void Clear(Camera cam, bool first)
    {
        if (first || cam.clearFlags != CameraClearFlags.Depth)
        {
            var c = cam.clearFlags == CameraClearFlags.Skybox && RenderSettings.Skybox is { } s ? s.FogColor : cam.clearColor;
            Raylib.ClearBackground(ToColor(c));
        }
        else
        {
            // raylib has no depth-only clear: a depth camera draws over the earlier picture and its depth.
            Rlgl.DrawRenderBatchActive();
        }
    }

    void DrawCamera(Camera cam, int width, int height)
    {
        drawingCamera = cam;
        var t = cam.Transform;
        var pos = t.Position;
        viewPos = pos;
        var proj = cam.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective;
        var fovy = cam.orthographic ? cam.orthographicSize * 2f : cam.fieldOfView;
        var rc = new Camera3D(pos, pos + t.Forward, t.Up, fovy, proj);
        Rlgl.SetClipPlanes(cam.nearClip, cam.farClip);
        Raylib.BeginMode3D(rc);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableBackfaceCulling();
        cullState = Cull.None;

        var fogDensity = cam.useFog ? RenderSettings.FogDensity : 0f;
        // A sphere of radius r at distance d spans about r / d × this many pixels.
        var pixelsPerRadian = height / (2f * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad));
        pixelsPerRadian720 = pixelsPerRadian * 720f / Math.Max(1, height);
        // The same for a view from above: a small part of a unit on the minimap is no pixel at all, but a draw call.
        var pixelsPerUnit = height / (2f * Math.Max(1e-3f, cam.orthographicSize));
        var cutoff = fogDensity <= 0f ? float.PositiveInfinity : 2.146f / fogDensity;

        lit.SetFrame(pos, fogDensity);
        Light.Nearest(pos, MathF.Min(cam.farClip, cutoff), frameLights);
        lit.SetLights(frameLights);
        transparent.Clear();
        transparentDistance.Clear();
        water.Clear();
        var all = MeshRenderer.All;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.mesh == null || r.mesh.VertexCount == 0 || (cam.cullingMask & (1 << (r.GameObject.Layer & 31))) == 0 ||
                (SkipRenderer != null && SkipRenderer(r)))
            {
                continue;
            }
            r.GetWorld(out var world, out var center, out var radius);
            if (!r.alwaysDraw && (!cam.SphereInView(center, radius, r.noFog || r.keepInFog ? float.PositiveInfinity : cutoff + radius) ||
                                  (cam.orthographic ? radius * pixelsPerUnit < 0.75f : radius * pixelsPerRadian < Vector3.Distance(center, pos) * 0.75f)))
            {
                // Out of view, lost in the fog, or smaller than a pixel.
                RenderStats.Culled++;
                continue;
            }
            if (r.tint.A < 255 || r.additive)
            {
                InsertTransparent(r, Vector3.DistanceSquared(center, pos));
                continue;
            }
            if (r.EffectiveShading == Shading.Water)
            {
                water.Add(r);
                continue;
            }
            DrawLit(r, world, fogDensity, Cull.Back);
            if (r.highlighter != null && (Skipped & WorldPart.Outlines) == 0)
            {
                DrawOutline(r, world, cam, height);
            }
        }
        SetCull(Cull.None);
        if (EarlyRaster && cam.targetTexture == null)
        {
            // A software rasterizer starts on a pass only when it is handed over: the opaque world goes now, and
            // is filled while the sea, the sky and the particles are still being set up here.
            Rlgl.DrawRenderBatchActive();
            GlFlush.Call();
        }
        if (water.Count > 0)
        {
            Water.SetFrame(pos, fogDensity, RenderSettings.Skybox);
            // Opaque: a software rasterizer that blends reads every pixel back first.
            var blend = !Lean;
            if (!blend)
            {
                Rlgl.DisableColorBlend();
            }
            foreach (var r in water)
            {
                r.GetWorld(out var world, out _, out _);
                DrawWater(r, world);
            }
            if (!blend)
            {
                Rlgl.EnableColorBlend();
            }
        }
        // The sky goes after the opaque world, behind everything, so only the pixels left over are shaded.
        if (cam.clearFlags == CameraClearFlags.Skybox && RenderSettings.Skybox != null && (Skipped & WorldPart.Sky) == 0)
        {
            DrawSky(cam, RenderSettings.Skybox);
        }
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (var i = transparent.Count - 1; i >= 0; i--)
            {
                var r = transparent[i];
                r.GetWorld(out var world, out _, out _);
                if (r.additive)
                {
                    Rlgl.SetBlendMode(BlendMode.Additive);
                }
                if (r.EffectiveShading == Shading.Water)
                {
                    Water.SetFrame(pos, fogDensity, RenderSettings.Skybox);
                    DrawWater(r, world);
                }
                else
                {
                    DrawLit(r, world, fogDensity);
                }
                if (r.additive)
                {
                    Rlgl.SetBlendMode(BlendMode.Alpha);
                }
            }
            Rlgl.EnableDepthMask();
        }
        if (cam.drawEffects)
        {
            if ((Skipped & WorldPart.Particles) == 0)
            {
                DrawParticles(cam, pos, fogDensity, width / (float)Math.Max(1, height));
            }
            if ((Skipped & WorldPart.Trails) == 0)
            {
                DrawTrails(cam, pos, fogDensity);
            }
        }
        // raylib's own default for what is drawn after.
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        drawingCamera = null;
    }

    // Far first; kept sorted by insertion so the frame allocates nothing.
    void InsertTransparent(MeshRenderer r, float d2)
    {
        var i = transparent.Count;
        while (i > 0 && transparentDistance[i - 1] > d2)
        {
            i--;
        }
        transparent.Insert(i, r);
        transparentDistance.Insert(i, d2);
    }

    void DrawLit(MeshRenderer r, in Matrix4x4 world, float fogDensity, Cull cull = Cull.None)
    {
        var g = Upload(PickMesh(r));
        var unlit = r.EffectiveShading == Shading.Unlit ? 1f : 0f;
        lit.SetObject(unlit, r.noFog ? 0f : fogDensity, r.specular);
        lit.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(r.tint);
        DrawGpu(g, lit.Material, world, cull);
    }

    MeshData PickMesh(MeshRenderer r) => ChooseMesh(r, viewPos, pixelsPerRadian720, drawingCamera != null && drawingCamera.orthographic);

    /// <summary>The mesh or its far mesh, for a camera at <paramref name="eye"/> whose 720-line picture has
    /// <paramref name="pixelsPerRadian720"/> pixels per radian.</summary>
    internal static MeshData ChooseMesh(MeshRenderer r, Vector3 eye, float pixelsPerRadian720, bool orthographic)
    {
        var tiny = r.tinyMesh != null && r.tinyPixels > 0f && (Skipped & WorldPart.TinyModels) == 0;
        if (tiny && !orthographic)
        {
            r.GetWorld(out _, out var c, out var rad);
            if (rad * pixelsPerRadian720 < r.tinyPixels * Vector3.Distance(c, eye))
            {
                return r.tinyMesh!;
            }
        }
        if (r.farMesh == null || (r.farDistance <= 0f && r.farPixels <= 0f))
        {
            return r.mesh!;
        }
        // Orthographic cameras (the minimap) look from far above: the coarse mesh is plenty.
        if (orthographic)
        {
            return r.farMesh;
        }
        r.GetWorld(out _, out var center, out var radius);
        var distance = Vector3.Distance(center, eye);
        if (r.farPixels > 0f)
        {
            if ((Skipped & WorldPart.FarModels) != 0)
            {
                return r.mesh!;
            }
            return radius * pixelsPerRadian720 < r.farPixels * distance ? r.farMesh : r.mesh!;
        }
        return distance - radius > r.farDistance ? r.farMesh : r.mesh!;
    }

    /// <summary>Pixels per radian of the drawing camera on a 720-line picture, so the level of detail does not follow
    /// the window's size or the dynamic resolution.</summary>
    float pixelsPerRadian720 = 720f;

    void DrawWater(MeshRenderer r, in Matrix4x4 world)
    {
        var g = Upload(r.mesh!);
        ref var program = ref Water;
        program.SetStyle(r.water ?? DefaultWater, r.tint);
        DrawGpu(g, program.Material, world);
    }

    static readonly WaterStyle DefaultWater = new();

    void DrawOutline(MeshRenderer r, in Matrix4x4 world, Camera cam, int height)
    {
        var h = r.highlighter!;
        var c = h.CurrentColor;
        if (c.A == 0 || !h.IsActiveAndEnabled)
        {
            return;
        }
        // The same level of detail as the mesh it rings.
        var g = Upload(PickMesh(r));
        // World offset per unit of distance for the requested pixel width.
        var perPixel = cam.orthographic ? 0f : 2f * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad) / Math.Max(1, height);
        var widthPx = h.width * Math.Max(1, height) / 720f;
        outline.Set(viewPos, perPixel * widthPx);
        outline.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(c);
        // Only the shell's far side shows.
        DrawGpu(g, outline.Material, world, Cull.Front);
    }

    /// <summary>Off: every mesh is drawn from both sides (for comparisons).</summary>
    internal static bool Culling = true;

    /// <summary>The side of a mesh's triangles left undrawn.</summary>
    internal enum Cull
    {
        None,
        Back,
        Front,
    }

    Cull cullState;

    void DrawGpu(GpuMesh g, RlMaterial material, in Matrix4x4 world, Cull cull = Cull.None)
    {
        var m = Matrix4x4.Transpose(world);
        if (!g.Culled || !Culling)
        {
            cull = Cull.None;
        }
        else if (cull != Cull.None && world.GetDeterminant() < 0f)
        {
            // A mirrored object turns its winding over.
            cull = cull == Cull.Back ? Cull.Front : Cull.Back;
        }
        SetCull(cull);
        for (var i = 0; i < g.Parts.Length; i++)
        {
            var part = g.Parts[i];
            if (cull == Cull.None)
            {
                // The open triangles' twins only stand in for their backs.
                part.TriangleCount = g.Singles[i];
            }
            Raylib.DrawMesh(part, material, m);
            drawCalls++;
            triangles += part.TriangleCount;
            oneSidedTriangles += cull == Cull.None ? 0 : part.TriangleCount;
        }
    }

    // Our triangles wind clockwise seen from the front in a left-handed world; through the mirrored projection
    // that is clockwise on screen, which GL takes for its back.
    void SetCull(Cull cull)
    {
        if (cull == cullState)
        {
            return;
        }
        if (cull == Cull.None)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(cull == Cull.Back ? 0 : 1);
        }
        cullState = cull;
    }

    /// <summary>Off: the sky dome works out its panorama's heading and elevation for every pixel (for comparisons).</summary>
    internal static bool SkyPerVertex = true;

    /// <summary>The dome around <paramref name="eye"/>, turned so the panorama stands <paramref name="turn"/> of a
    /// turn on, the same way the per-pixel look-up adds it to the heading.</summary>
    internal static Matrix4x4 DomeWorld(Vector3 eye, float radius, float turn) =>
        Matrix4x4.CreateScale(radius) * Matrix4x4.CreateRotationY(-MathF.Tau * turn) * Matrix4x4.CreateTranslation(eye);

    void DrawSky(Camera cam, SkyMaterial s)
    {
        var g = Upload(skyDome);
        // Just inside the far plane (the dome's flat facets sag inward by up to 2 %).
        var radius = cam.farClip * 0.9f;
        var world = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(cam.Transform.Position);
        RlMaterial material;
        if (SkyPerVertex && (Skipped & WorldPart.SkyPerPixel) == 0)
        {
            // The panorama is baked onto the dome's facets, so the clouds drift by the dome turning.
            world = DomeWorld(cam.Transform.Position, radius, sky.Set(s, skyBaker!.Texture));
            material = sky.Material;
        }
        else
        {
            if (skyPerPixel.Shader.Id == 0)
            {
                skyPerPixel = new SkyProgram(Load(Shaders.SkyVertexPerPixel, Shaders.SkyFragmentPerPixel, "sky per pixel"));
            }
            skyPerPixel.Set(s, skyBaker!.PerPixelTexture(s));
            material = skyPerPixel.Material;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawGpu(g, material, world);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    // A tiling map of small-wave slopes (x, z in red and green) from periodic value noise, mipmapped so it calms
    // down in the distance by itself.
    static RlTexture BuildRippleMap()
    {
        var slopes = SeaShading.RippleSlopes();
        var px = new Color[slopes.Length / 2];
        for (var i = 0; i < px.Length; i++)
        {
            px[i] = new Color(slopes[2 * i], slopes[(2 * i) + 1], (byte)255, (byte)255);
        }
        fixed (Color* p = px)
        {
            return LoadRipples(p, SeaShading.RippleSize, PixelFormat.UncompressedR8G8B8A8);
        }
    }

    // The ripple map's two layers in one, for one look-up a pixel (red and alpha through raylib's grey-alpha swizzle).
    static RlTexture BuildFoldedRipples(out float range)
    {
        var folded = SeaShading.FoldRipples(SeaShading.RippleSlopes(), out range);
        fixed (byte* p = folded)
        {
            return LoadRipples(p, SeaShading.FoldSize, PixelFormat.UncompressedGrayAlpha);
        }
    }

    static RlTexture LoadRipples(void* pixels, int size, PixelFormat format)
    {
        var id = Rlgl.LoadTexture(pixels, size, size, format, 1);
        var tex = new RlTexture { Id = id, Width = size, Height = size, Mipmaps = 1, Format = format };
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    // The sky dome's corners carry their place on the panorama (see SkyBaker), welded nowhere: the seam and the
    // poles keep a corner for each side.
    internal static MeshData BuildDome()
    {
        var m = new MeshData { Name = "sky dome" };
        const int rings = 16, segments = 32;
        for (var y = 0; y <= rings; y++)
        {
            var phi = MathF.PI * y / rings;
            for (var x = 0; x <= segments; x++)
            {
                var th = MathF.Tau * x / segments;
                var p = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                m.AddVertex(p, -p, Rgba.White, new Vector2(x / (float)segments, 1f - (y / (float)rings)));
            }
        }
        for (var y = 0; y < rings; y++)
        {
            for (var x = 0; x < segments; x++)
            {
                var a = (y * (segments + 1)) + x;
                var b = a + segments + 1;
                m.AddTriangle(a, b, a + 1);
                m.AddTriangle(a + 1, b, b + 1);
            }
        }
        return m;
    }

    GpuMesh Upload(MeshData data)
    {
        if (meshes.TryGetValue(data, out var e) && e.Version == data.Version)
        {
            e.LastUsed = renderFrame;
            return e;
        }
        e?.Unload();
        var g = GpuMesh.Build(data);
        g.LastUsed = renderFrame;
        meshes[data] = g;
        return g;
    }

    /// <summary>World passes drawn so far; what a GPU copy was last used in.</summary>
    int renderFrame;

    /// <summary>A GPU copy left unused this many passes (about 5 s) goes: its scene is gone, or it is out of use
    /// for long enough that drawing it again may upload it again.</summary>
    internal static int UnusedFrames = 300;

    /// <summary>How often, in passes, the unused copies are looked for.</summary>
    internal static int ReleaseEvery = 120;
    int drawnActivation;

    readonly List<MeshData> unusedMeshes = new(256);

    /// <summary>Every 120 passes, gives back the GPU copies of meshes and textures nothing drew lately, so each
    /// sortie's terrain, sea and wrecks leave with it instead of adding to memory for good.</summary>
    void ReleaseUnused()
    {
        renderFrame++;
        int before;
        var newScene = SceneManager.Activations != drawnActivation;
        if (newScene)
        {
            // A new scene: the old one's meshes and pictures go now; what the new one draws is uploaded on its
            // first draw, kept objects included.
            drawnActivation = SceneManager.Activations;
            before = renderFrame;
        }
        else if (renderFrame % ReleaseEvery == 0)
        {
            before = renderFrame - UnusedFrames;
            // What a live renderer holds stays, drawn or not: a terrain tile or ship coming back into view must not
            // be rebuilt and uploaded again in the middle of a fight.
            var live = MeshRenderer.All;
            for (var i = 0; i < live.Count; i++)
            {
                KeepAll(live[i]);
            }
            keepOf ??= KeepAll;
            Pools.ForEachStocked(keepTree ??= go => VisitRenderers(go, keepOf));
        }
        else
        {
            return;
        }
        foreach (var (data, g) in meshes)
        {
            if (g.LastUsed < before)
            {
                unusedMeshes.Add(data);
            }
        }
        var released = unusedMeshes.Count;
        foreach (var data in unusedMeshes)
        {
            ForgetMesh(data);
        }
        unusedMeshes.Clear();
        released += ReleaseUnusedTextures(before, newScene);
        if (newScene)
        {
            UploadAhead();
        }
        if (released > 0)
        {
            NativeHeap.TrimSoon();
        }
    }

    /// <summary>Uploads what every live renderer may draw, so a tile or a ship coming into view for the first time
    /// does not build its copy in the middle of a fight; the scene's first frame pays instead.</summary>
    void UploadAhead()
    {
        var live = MeshRenderer.All;
        for (var i = 0; i < live.Count; i++)
        {
            UploadOf(live[i]);
        }
        // And what the parked copies of pooled templates will draw: wrecks, scraps and shots first show mid-fight.
        uploadOf ??= UploadOf;
        Pools.ForEachStocked(uploadTree ??= go => VisitRenderers(go, uploadOf));
    }

    // Made once: the sweeps run without allocating.
    Action<GameObject>? uploadTree;
    Action<GameObject>? keepTree;
    Action<MeshRenderer>? uploadOf;
    Action<MeshRenderer>? keepOf;

    static void VisitRenderers(GameObject go, Action<MeshRenderer> each)
    {
        foreach (var c in go.components)
        {
            if (c is MeshRenderer r)
            {
                each(r);
            }
        }
        foreach (var child in go.Transform.children)
        {
            VisitRenderers(child.GameObject, each);
        }
    }

    void KeepAll(MeshRenderer r)
    {
        KeepFor(r.mesh);
        KeepFor(r.farMesh);
        KeepFor(r.tinyMesh);
    }

    void UploadOf(MeshRenderer r)
    {
        if (r.mesh is { VertexCount: > 0 } m)
        {
            Upload(m);
        }
        if (r.farMesh is { VertexCount: > 0 } far)
        {
            Upload(far);
        }
        if (r.tinyMesh is { VertexCount: > 0 } tiny)
        {
            Upload(tiny);
        }
    }

    void KeepFor(MeshData? data)
    {
        if (data != null && meshes.TryGetValue(data, out var g))
        {
            g.LastUsed = renderFrame;
        }
    }

    internal bool HasGpuCopy(MeshData data) => meshes.ContainsKey(data);

    /// <summary>Forgets GPU copies of meshes no renderer has used for a while (called between scenes).</summary>
    public void ForgetMesh(MeshData data)
    {
        if (meshes.Remove(data, out var g))
        {
            g.Unload();
        }
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<MeshData, PreparedMesh> prepared = new();

    /// <summary>See <see cref="Graphics.PrepareAhead"/>: nothing is kept without a window.</summary>
    internal static void PrepareAhead(MeshData data)
    {
        if (Current != null && data.VertexCount > 0)
        {
            prepared[data] = GpuMesh.Prepare(data);
        }
    }

    internal static void Stash(MeshData data, PreparedMesh p) => prepared[data] = p;

    internal static int Prepared => prepared.Count;

    /// <summary>The preparation made ahead for this version of the mesh, or a fresh one.</summary>
    internal static PreparedMesh TakePrepared(MeshData data) =>
        prepared.TryRemove(data, out var p) && p.Version == data.Version ? p : GpuMesh.Prepare(data);

    static Vector3 Rgb(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    internal static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>A part's first <paramref name="Singles"/> triangles are the mesh's own; the rest are reversed twins of
    /// its open ones, drawn only while culling.</summary>
    internal sealed record PreparedPart(Vector3[] Positions, Vector3[] Normals, Color[] Colors, Vector2[] UVs, Vector4[] Tangents, ushort[] Indices, int Singles);

    internal sealed record PreparedMesh(int Version, PreparedPart[] Parts, bool Culled);

    /// <summary>A mesh on the GPU, split into parts of at most 65535 vertices (16-bit indices).</summary>
    internal sealed class GpuMesh
    {
        public Mesh[] Parts = [];
        public int[] Singles = [];

        /// <summary>Closed shells, and twins for the open triangles: may be drawn with one side culled.</summary>
        public bool Culled;
        public int Version;
        public int LastUsed;

        public static GpuMesh Build(MeshData data)
        {
            var p = TakePrepared(data);
            var parts = new Mesh[p.Parts.Length];
            var singles = new int[p.Parts.Length];
            for (var i = 0; i < parts.Length; i++)
            {
                parts[i] = Upload(p.Parts[i]);
                singles[i] = p.Parts[i].Singles;
            }
            return new GpuMesh { Version = p.Version, Parts = parts, Singles = singles, Culled = p.Culled };
        }

        /// <summary>Welds, smooths and splits a mesh into parts of 16-bit indices: all but the copy to the GPU, so
        /// any thread may do it.</summary>
        public static PreparedMesh Prepare(MeshData data)
        {
            var version = data.Version;
            var smooth = SmoothNormals(data);
            var canon = Weld(data);
            var open = MeshShells.OpenTriangles(data);
            var parts = new List<PreparedPart>();
            var twins = new List<int>();
            var tris = data.TriangleCount;
            var remap = new Dictionary<int, int>();
            var order = new List<int>();
            var local = new List<int>();
            var t = 0;
            while (t < tris)
            {
                remap.Clear();
                order.Clear();
                local.Clear();
                twins.Clear();
                while (t < tris && order.Count <= 65535 - 3)
                {
                    for (var k = 0; k < 3; k++)
                    {
                        var src = data.Indices[(t * 3) + k];
                        src = (uint)src < (uint)data.VertexCount ? canon[src] : 0;
                        if (!remap.TryGetValue(src, out var dst))
                        {
                            dst = order.Count;
                            remap[src] = dst;
                            order.Add(src);
                        }
                        local.Add(dst);
                    }
                    if (open != null && open[t])
                    {
                        twins.Add(local.Count - 3);
                    }
                    t++;
                }
                var singles = local.Count / 3;
                foreach (var s in twins)
                {
                    // Reversed with the last corner kept: the twin takes the same flat colour.
                    local.Add(local[s + 1]);
                    local.Add(local[s]);
                    local.Add(local[s + 2]);
                }
                parts.Add(MakePart(data, smooth, order, local, singles));
            }
            return new PreparedMesh(version, parts.ToArray(), open != null);
        }

        static PreparedPart MakePart(MeshData data, Vector3[] smooth, List<int> order, List<int> local, int singles)
        {
            var v = new Vector3[order.Count];
            var nn = new Vector3[order.Count];
            var c = new Color[order.Count];
            var uv = new Vector2[order.Count];
            var tg = new Vector4[order.Count];
            var ix = new ushort[local.Count];
            for (var i = 0; i < order.Count; i++)
            {
                var s = order[i];
                v[i] = data.Positions[s];
                nn[i] = smooth[s].LengthSquared() > 0f ? smooth[s] : Vector3.UnitY;
                c[i] = s < data.Colors.Count ? ToColor(data.Colors[s]) : Color.White;
                uv[i] = s < data.UVs.Count ? data.UVs[s] : Vector2.Zero;
                tg[i] = new Vector4(smooth[s], 1f);
            }
            for (var i = 0; i < local.Count; i++)
            {
                ix[i] = (ushort)local[i];
            }
            return new PreparedPart(v, nn, c, uv, tg, ix, singles);
        }

        static Mesh Upload(PreparedPart p)
        {
            var m = new Mesh(p.Positions.Length, p.Indices.Length / 3);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocColors();
            m.AllocTexCoords();
            m.AllocTangents();
            m.AllocIndices();
            p.Positions.CopyTo(m.VerticesAs<Vector3>());
            p.Normals.CopyTo(m.NormalsAs<Vector3>());
            p.Colors.CopyTo(m.ColorsAs<Color>());
            p.UVs.CopyTo(m.TexCoordsAs<Vector2>());
            p.Tangents.CopyTo(m.TangentsAs<Vector4>());
            p.Indices.CopyTo(m.IndicesAs<ushort>());
            Raylib.UploadMesh(ref m, false);
            return m;
        }

        // Flat-shaded meshes repeat each corner once per face. Corners with the same place, colour and texture
        // coordinate become one vertex: the shaders take the facet's normal from the screen-space slope of the
        // surface, so the faceted look stays while the GPU shades a third or less of the vertices.
        static int[] Weld(MeshData data)
        {
            var n = data.VertexCount;
            var canon = new int[n];
            var seen = new Dictionary<(int, int, int, int, int, int), int>(n);
            for (var i = 0; i < n; i++)
            {
                var p = data.Positions[i];
                var c = i < data.Colors.Count ? data.Colors[i] : Rgba.White;
                var uv = i < data.UVs.Count ? data.UVs[i] : Vector2.Zero;
                var key = ((int)MathF.Round(p.X * 4096f), (int)MathF.Round(p.Y * 4096f), (int)MathF.Round(p.Z * 4096f),
                    (c.R << 24) | (c.G << 16) | (c.B << 8) | c.A, (int)MathF.Round(uv.X * 65536f), (int)MathF.Round(uv.Y * 65536f));
                if (!seen.TryGetValue(key, out var first))
                {
                    first = i;
                    seen[key] = i;
                }
                canon[i] = first;
            }
            return canon;
        }

        // The outline shell grows along normals averaged over vertices that share a position, so it stays closed
        // around flat-shaded corners.
        static Vector3[] SmoothNormals(MeshData data)
        {
            var n = data.VertexCount;
            var result = new Vector3[n];
            var sums = new Dictionary<(int, int, int), Vector3>();
            for (var i = 0; i < n; i++)
            {
                var key = Key(data.Positions[i]);
                var normal = i < data.Normals.Count ? data.Normals[i] : Vector3.UnitY;
                sums[key] = sums.TryGetValue(key, out var s) ? s + normal : normal;
            }
            for (var i = 0; i < n; i++)
            {
                var s = sums[Key(data.Positions[i])];
                result[i] = s.LengthSquared() > 1e-8f ? Vector3.Normalize(s) : Vector3.Zero;
            }
            return result;
        }

        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1000f), (int)MathF.Round(p.Y * 1000f), (int)MathF.Round(p.Z * 1000f));

        public void Unload()
        {
            foreach (var p in Parts)
            {
                Raylib.UnloadMesh(p);
            }
            Parts = [];
        }
    }

    struct LitProgram
    {
        public RlShader Shader;
        public RlMaterial Material;
        readonly int sun, sunColor, ambient, fogColor, fogDensity, viewPos, unlit, spec, pointCount, pointPos, pointColor, pointRange;
        float lastUnlit, lastFog, lastSpec;

        public LitProgram(RlShader s)
        {
            Shader = s;
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = s;
            sun = Raylib.GetShaderLocation(s, "sunDir");
            sunColor = Raylib.GetShaderLocation(s, "sunColor");
            ambient = Raylib.GetShaderLocation(s, "ambient");
            fogColor = Raylib.GetShaderLocation(s, "fogColor");
            fogDensity = Raylib.GetShaderLocation(s, "fogDensity");
            viewPos = Raylib.GetShaderLocation(s, "viewPos");
            unlit = Raylib.GetShaderLocation(s, "unlit");
            spec = Raylib.GetShaderLocation(s, "specStrength");
            pointCount = Raylib.GetShaderLocation(s, "pointCount");
            pointPos = Raylib.GetShaderLocation(s, "pointPos");
            pointColor = Raylib.GetShaderLocation(s, "pointColor");
            pointRange = Raylib.GetShaderLocation(s, "pointRange");
            lastUnlit = lastFog = lastSpec = float.NaN;
        }

        /// <summary>The point lights of this camera's picture (at most <see cref="Light.MaxDrawn"/>).</summary>
        public void SetLights(List<Light> lights)
        {
            var n = Math.Min(lights.Count, Light.MaxDrawn);
            var positions = stackalloc Vector3[Light.MaxDrawn];
            var colors = stackalloc Vector3[Light.MaxDrawn];
            var ranges = stackalloc float[Light.MaxDrawn];
            for (var i = 0; i < n; i++)
            {
                var l = lights[i];
                positions[i] = l.Transform.Position;
                colors[i] = Rgb(l.color) * l.intensity;
                ranges[i] = MathF.Max(0.01f, l.range);
            }
            if (pointCount >= 0)
            {
                Raylib.SetShaderValue(Shader, pointCount, &n, ShaderUniformDataType.Int);
            }
            if (n == 0)
            {
                return;
            }
            if (pointPos >= 0)
            {
                Raylib.SetShaderValueV(Shader, pointPos, positions, ShaderUniformDataType.Vec3, n);
            }
            if (pointColor >= 0)
            {
                Raylib.SetShaderValueV(Shader, pointColor, colors, ShaderUniformDataType.Vec3, n);
            }
            if (pointRange >= 0)
            {
                Raylib.SetShaderValueV(Shader, pointRange, ranges, ShaderUniformDataType.Float, n);
            }
        }

        public void SetFrame(Vector3 eye, float fog)
        {
            SetVec3(Shader, sun, RenderSettings.SunDirection);
            SetVec3(Shader, sunColor, Rgb(RenderSettings.SunColor));
            SetVec3(Shader, ambient, Rgb(RenderSettings.AmbientColor));
            SetVec3(Shader, fogColor, Rgb(RenderSettings.FogColor));
            SetVec3(Shader, viewPos, eye);
            lastUnlit = lastFog = lastSpec = float.NaN;
            SetObject(0f, fog, 0.15f);
        }

        public void SetObject(float u, float fog, float s)
        {
            if (u != lastUnlit)
            {
                SetFloat(Shader, unlit, u);
                lastUnlit = u;
            }
            if (fog != lastFog)
            {
                SetFloat(Shader, fogDensity, fog);
                lastFog = fog;
            }
            if (s != lastSpec)
            {
                SetFloat(Shader, spec, s);
                lastSpec = s;
            }
        }
    }

    struct WaterProgram
    {
        public RlShader Shader;
        public RlMaterial Material;
        readonly int sun, sunColor, ambient, fogColor, fogDensity, viewPos, time, waves, speeds, deep, shallow, zenith, horizon, glint, chop, fade;
        readonly int fogFall, fogGone, glintFrom, ripples;

        /// <summary>The folded ripple map's largest slope.</summary>
        public float RippleRange;

        public WaterProgram(RlShader s)
        {
            Shader = s;
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = s;
            sun = Raylib.GetShaderLocation(s, "sunDir");
            sunColor = Raylib.GetShaderLocation(s, "sunColor");
            ambient = Raylib.GetShaderLocation(s, "ambient");
            fogColor = Raylib.GetShaderLocation(s, "fogColor");
            fogDensity = Raylib.GetShaderLocation(s, "fogDensity");
            viewPos = Raylib.GetShaderLocation(s, "viewPos");
            time = Raylib.GetShaderLocation(s, "time");
            waves = Raylib.GetShaderLocation(s, "waves");
            speeds = Raylib.GetShaderLocation(s, "waveSpeed");
            deep = Raylib.GetShaderLocation(s, "deepColor");
            shallow = Raylib.GetShaderLocation(s, "shallowColor");
            zenith = Raylib.GetShaderLocation(s, "skyZenith");
            horizon = Raylib.GetShaderLocation(s, "skyHorizon");
            glint = Raylib.GetShaderLocation(s, "glint");
            chop = Raylib.GetShaderLocation(s, "chop");
            fade = Raylib.GetShaderLocation(s, "swellFade");
            fogFall = Raylib.GetShaderLocation(s, "fogFall");
            fogGone = Raylib.GetShaderLocation(s, "fogGone");
            glintFrom = Raylib.GetShaderLocation(s, "glintFrom");
            ripples = Raylib.GetShaderLocation(s, "rippleRange");
        }

        // The style last handed to the shader this frame: the sea's pieces share one, so its values go once.
        WaterStyle? lastStyle;
        Rgba lastTint;

        public void SetFrame(Vector3 eye, float fog, SkyMaterial? skyMat)
        {
            lastStyle = null;
            SetVec3(Shader, sun, RenderSettings.SunDirection);
            SetVec3(Shader, sunColor, Rgb(RenderSettings.SunColor));
            SetVec3(Shader, ambient, Rgb(RenderSettings.AmbientColor));
            SetVec3(Shader, fogColor, Rgb(RenderSettings.FogColor));
            SetVec3(Shader, viewPos, eye);
            SetFloat(Shader, fogDensity, fog);
            var (fall, gone) = SeaShading.Fog(fog);
            SetFloat(Shader, fogFall, fall);
            SetFloat(Shader, fogGone, gone);
            SetFloat(Shader, ripples, RippleRange);
            SetFloat(Shader, time, Time.Elapsed);
            SetVec3(Shader, zenith, Rgb(skyMat?.zenithColor ?? new Rgba(70, 120, 190)));
            SetVec3(Shader, horizon, Rgb(skyMat?.horizonColor ?? RenderSettings.FogColor));
        }

        public void SetStyle(WaterStyle w, Rgba tint)
        {
            if (ReferenceEquals(w, lastStyle) && tint == lastTint)
            {
                return;
            }
            (lastStyle, lastTint) = (w, tint);
            var packed = stackalloc Vector4[3];
            var sp = Vector3.Zero;
            for (var i = 0; i < 3; i++)
            {
                var (dir, len, amp, speed) = w.Wave(i);
                packed[i] = new Vector4(dir.X, dir.Y, MathF.Tau / len, amp);
                sp[i] = speed;
            }
            Raylib.SetShaderValueV(Shader, waves, packed, ShaderUniformDataType.Vec4, 3);
            SetVec3(Shader, speeds, sp);
            SetVec3(Shader, deep, Rgb(w.deepColor));
            SetVec3(Shader, shallow, Rgb(w.shallowColor));
            SetFloat(Shader, glint, w.glint);
            SetFloat(Shader, glintFrom, SeaShading.GlintFrom(w.glint, RenderSettings.SunColor));
            SetFloat(Shader, chop, w.chop);
            var flat = w.swellFadeEnd > 0f;
            var f = new Vector2(flat ? w.swellFadeStart : 1e9f, flat ? 1f / MathF.Max(1e-3f, w.swellFadeEnd - w.swellFadeStart) : 0f);
            Raylib.SetShaderValue(Shader, fade, f, ShaderUniformDataType.Vec2);
            Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(tint);
        }
    }

    struct SkyProgram
    {
        public RlShader Shader;
        public RlMaterial Material;
        readonly int sunDir, sunColor, sunSize, sunShape, drift;

        public SkyProgram(RlShader s)
        {
            Shader = s;
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = s;
            sunDir = Raylib.GetShaderLocation(s, "sunDir");
            sunColor = Raylib.GetShaderLocation(s, "sunColor");
            sunSize = Raylib.GetShaderLocation(s, "sunSize");
            sunShape = Raylib.GetShaderLocation(s, "sunShape");
            drift = Raylib.GetShaderLocation(s, "drift");
        }

        /// <summary>Turns of the panorama per second for each world unit per second of cloud speed: the default
        /// sky's clouds go round in about seven minutes.</summary>
        const double DriftPerSpeed = 0.0004;

        /// <returns>The clouds' drift, in turns.</returns>
        public float Set(SkyMaterial m, RlTexture panorama)
        {
            var size = MathF.Max(0.1f, m.sunSize);
            SetVec3(Shader, sunDir, Vec3.SafeNormalize(m.sunDirection, -Vector3.UnitY));
            SetVec3(Shader, sunColor, Rgb(m.sunColor));
            SetFloat(Shader, sunSize, size);
            SetVec3(Shader, sunShape, SunShape(size));
            // Kept within one turn, so a long session loses no precision.
            var turn = (float)(Time.UnscaledElapsed * m.cloudSpeed * DriftPerSpeed % 1.0);
            SetFloat(Shader, drift, turn);
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = panorama;
            return turn;
        }

        /// <summary>The sharp glow's power and the disc's edge (cosines from the sun) for a sun of this size.</summary>
        internal static Vector3 SunShape(float size) =>
            new(350f / size, 1f - (0.00012f * size * size), 1f - (0.00004f * size * size));
    }

    /// <summary>
    /// Bakes a sky's panorama into an image once, when the sky changes: the clouds drift by the dome turning
    /// (<see cref="SkyProgram"/>), since re-baking a band of the noise every frame cost a software rasterizer over
    /// 2 ms a frame. Each texel is baked for the point of the dome's facet that shows it: the dome's triangles are
    /// drawn flat at their texture coordinates, carrying their directions, so the dome's fragments look the
    /// panorama up by plain interpolation, with no angles worked out per pixel and no warp across the facets.
    /// </summary>
    sealed class SkyBaker
    {
        const int Width = 1024;
        const int Height = 512;
        readonly Pass facets;
        Pass? perPixel;
        Mesh layout;
        RlMaterial layoutMaterial;

        public SkyBaker(MeshData dome)
        {
            facets = new Pass(Load(Shaders.SkyBakeVertex, Shaders.SkyBakeFragment, "sky panorama"));
            layout = Layout(dome);
            layoutMaterial = Raylib.LoadMaterialDefault();
            layoutMaterial.Shader = facets.Shader;
        }

        public RlTexture Texture => facets.Target.Texture;

        /// <summary>The panorama as it was (heading around, elevation up), for the dome that works out both per
        /// pixel; made on first use.</summary>
        public RlTexture PerPixelTexture(SkyMaterial m)
        {
            perPixel ??= new Pass(Load(null!, Shaders.SkyBakeFragmentPerPixel, "sky panorama per pixel"));
            if (!ReferenceEquals(m, perPixel.Baked))
            {
                perPixel.Bake(m, () => FlippedQuad(Width, Height));
            }
            return perPixel.Target.Texture;
        }

        // Screen row y of the image holds texture row v = 1 − y / height.
        static Mesh Layout(MeshData dome)
        {
            var n = dome.VertexCount;
            var m = new Mesh(n, dome.TriangleCount);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocIndices();
            var v = m.VerticesAs<Vector3>();
            var d = m.NormalsAs<Vector3>();
            for (var i = 0; i < n; i++)
            {
                var uv = dome.UVs[i];
                v[i] = new Vector3(uv.X * Width, (1f - uv.Y) * Height, 0f);
                d[i] = dome.Positions[i];
            }
            var ix = m.IndicesAs<ushort>();
            for (var i = 0; i < dome.Indices.Count; i++)
            {
                ix[i] = (ushort)dome.Indices[i];
            }
            Raylib.UploadMesh(ref m, false);
            return m;
        }

        /// <summary>Bakes the panorama of a sky not baked yet; call outside any camera's drawing.</summary>
        public void Update(SkyMaterial m)
        {
            if (ReferenceEquals(m, facets.Baked))
            {
                return;
            }
            // Both windings come out of the flat layout.
            Rlgl.DisableBackfaceCulling();
            facets.Bake(m, () => Raylib.DrawMesh(layout, layoutMaterial, Matrix4x4.Identity));
        }

        public void Unload()
        {
            facets.Unload();
            perPixel?.Unload();
            Raylib.UnloadMesh(layout);
            FreeMaps(ref layoutMaterial);
        }

        sealed class Pass
        {
            public readonly RlShader Shader;
            public readonly RenderTexture2D Target;
            public SkyMaterial? Baked;
            readonly int zenith, horizon, ground, sunDir, sunColor, sharpness, cover, cloudColor, cloudShadow, stars;

            public Pass(RlShader shader)
            {
                Shader = shader;
                zenith = Raylib.GetShaderLocation(shader, "zenith");
                horizon = Raylib.GetShaderLocation(shader, "horizon");
                ground = Raylib.GetShaderLocation(shader, "ground");
                sunDir = Raylib.GetShaderLocation(shader, "sunDir");
                sunColor = Raylib.GetShaderLocation(shader, "sunColor");
                sharpness = Raylib.GetShaderLocation(shader, "sharpness");
                cover = Raylib.GetShaderLocation(shader, "cover");
                cloudColor = Raylib.GetShaderLocation(shader, "cloudColor");
                cloudShadow = Raylib.GetShaderLocation(shader, "cloudShadow");
                stars = Raylib.GetShaderLocation(shader, "stars");
                Target = Raylib.LoadRenderTexture(Width, Height);
                Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(Target.Texture, TextureWrap.Repeat);
            }

            public void Bake(SkyMaterial m, Action draw)
            {
                Baked = m;
                Raylib.BeginTextureMode(Target);
                Raylib.BeginShaderMode(Shader);
                SetVec3(Shader, zenith, Rgb(m.zenithColor));
                SetVec3(Shader, horizon, Rgb(m.horizonColor));
                SetVec3(Shader, ground, Rgb(m.groundColor));
                SetVec3(Shader, sunDir, Vec3.SafeNormalize(m.sunDirection, -Vector3.UnitY));
                SetVec3(Shader, sunColor, Rgb(m.sunColor));
                SetFloat(Shader, sharpness, MathF.Max(0.1f, m.horizonSharpness));
                SetFloat(Shader, cover, Mathf.Clamp01(m.cloudCover));
                SetVec3(Shader, cloudColor, Rgb(m.cloudColor));
                SetVec3(Shader, cloudShadow, Rgb(m.cloudShadowColor));
                SetFloat(Shader, stars, m.stars);
                Rlgl.DisableColorBlend();
                draw();
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                Raylib.EndShaderMode();
                Raylib.EndTextureMode();
            }

            public void Unload()
            {
                Raylib.UnloadRenderTexture(Target);
                if (Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault())
                {
                    Raylib.UnloadShader(Shader);
                }
            }
        }
    }

    struct OutlineProgram
    {
        public RlShader Shader;
        public RlMaterial Material;
        readonly int viewPos, width;

        public OutlineProgram(RlShader s)
        {
            Shader = s;
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = s;
            viewPos = Raylib.GetShaderLocation(s, "viewPos");
            width = Raylib.GetShaderLocation(s, "outlineWidth");
        }

        public void Set(Vector3 eye, float w)
        {
            SetVec3(Shader, viewPos, eye);
            SetFloat(Shader, width, w);
        }
    }

    static void SetVec3(RlShader s, int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
        }
    }

    static void SetFloat(RlShader s, int loc, float v)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Float);
        }
    }
}

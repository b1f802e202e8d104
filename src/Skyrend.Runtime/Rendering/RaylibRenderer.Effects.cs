/*
 * Draws particle systems, trails and full-screen image effects with raylib, and keeps the GPU
 * copies of textures and render targets. World particles go as quads into one vertex array that
 * FlushParticles draws with the blend mode set at that moment, so a flush must come before each
 * change of blend mode; screen particles and trails go through raylib's own batch instead. Both
 * take their sprites from one atlas, which InitializeEffects must build first. Gpu creates,
 * refreshes and time-stamps a texture's native copy for each user. Blit runs one shader pass, and
 * RunEffects chains the effects gathered by CollectEffects.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Skyrend.Runtime.Rendering;

/// <summary>Particles, trails, textures, render targets and image effects.</summary>
internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// Four by two cells of 64 texels make a 256 x 128 atlas. A ParticleSprite value is used
    /// directly as the cell number, so a sprite numbered 8 or higher would need more rows or
    /// columns here.
    /// </summary>
    const int AtlasCell = 64;
    const int AtlasColumns = 4;
    const int AtlasRows = 2;

    /// <summary>
    /// alphaSystems and alphaDistance run in parallel: entry k of one belongs to entry k of the
    /// other, so inserts and clears must be done on both. They are refilled for each camera and
    /// kept as fields to reuse their storage.
    /// </summary>
    readonly List<ParticleSystem> alphaSystems = new(256);
    readonly List<float> alphaDistance = new(256);
    /// <summary>
    /// Holds the textures that have a native copy made by Gpu. ReleaseTexture takes them out again,
    /// so code that loops over this list must not release inside the loop.
    /// </summary>
    readonly List<Texture> ownedTextures = new();
    RlTexture atlas;

    /// <summary>
    /// Needs a live graphics context, since both steps create GPU objects. It has to run before the
    /// first particle or trail is drawn, because those bind the atlas and the particle buffer.
    /// </summary>
    void InitializeEffects()
    {
        atlas = BuildAtlas();
        InitializeParticleBuffer();
    }

    void ShutdownEffects()
    {
        // Loops over a copy, because ReleaseTexture removes the texture from ownedTextures and
        // changing a list during its foreach throws.
        foreach (var t in ownedTextures.ToArray())
        {
            ReleaseTexture(t);
        }
        ownedTextures.Clear();
        ShutdownParticleBuffer();
        RenderTexture.ReleasePool();
        if (atlas.Id != 0)
        {
            Raylib.UnloadTexture(atlas);
        }
        foreach (var s in passPrograms.Values)
        {
            foreach (var p in s)
            {
                // raylib hands back its default shader when a program does not compile. That one
                // belongs to raylib and is still used by the rest of the drawing, so it must not
                // be unloaded here.
                if (p.Shader.Id != 0 && p.Shader.Id != Rlgl.GetShaderIdDefault())
                {
                    Raylib.UnloadShader(p.Shader);
                }
            }
        }
        passPrograms.Clear();
    }

    // ---------------------------------------------------------------- particles

    static RlTexture BuildAtlas()
    {
        var w = AtlasCell * AtlasColumns;
        var h = AtlasCell * AtlasRows;
        var px = new Color[w * h];
        for (var cell = 0; cell < AtlasColumns * AtlasRows; cell++)
        {
            // Cell number to its top-left texel: cell 5 is column 1, row 1, so it starts at x 64,
            // y 64.
            var ox = (cell % AtlasColumns) * AtlasCell;
            var oy = (cell / AtlasColumns) * AtlasCell;
            for (var y = 0; y < AtlasCell; y++)
            {
                for (var x = 0; x < AtlasCell; x++)
                {
                    // Texel centres mapped to -1..1 across the cell: x = 0 gives -0.984 and x = 63
                    // gives 0.984. The shapes below are therefore symmetric around the middle, and
                    // r2 reaches 1 at the circle that touches the cell's sides.
                    var u = ((x + 0.5f) / AtlasCell * 2f) - 1f;
                    var v = ((y + 0.5f) / AtlasCell * 2f) - 1f;
                    var r2 = (u * u) + (v * v);
                    float a, lum = 1f;
                    switch ((ParticleSprite)cell)
                    {
                        case ParticleSprite.Soft:
                            // Falls smoothly to zero at the circle: r2 = 0 gives 1, r2 = 0.5 gives
                            // 0.25, and the corners beyond r2 = 1 are clamped to 0 before the
                            // power is taken.
                            a = MathF.Pow(Mathf.Clamp01(1f - r2), 2f);
                            break;
                        case ParticleSprite.Smoke:
                            {
                                // Two scales of noise, weighted 0.6 and 0.4, make the puff uneven.
                                // The same n moves the outline in or out, thins the body and
                                // shifts the shading, so the three agree with each other. The
                                // brightness grows towards low v, which the billboards place on
                                // their upper side.
                                var n = (Noise.Value(x * 0.11f, y * 0.11f, 0) * 0.6f) + (Noise.Value(x * 0.23f + 7, y * 0.23f + 3, 0) * 0.4f);
                                var edge = Mathf.Clamp01(1f - (r2 * (0.75f + (0.5f * n))));
                                a = Mathf.Clamp01(MathF.Pow(edge, 1.4f) * (0.65f + (0.7f * n)));
                                lum = 0.78f + (0.22f * Mathf.Clamp01(0.5f - (v * 0.5f) + ((n - 0.5f) * 0.6f)));
                                break;
                            }
                        case ParticleSprite.Spark:
                            // Narrow across u and long along v. Stretched particles lay v along
                            // their velocity, so the streak follows the movement.
                            a = MathF.Exp(-u * u / 0.035f) * Mathf.Clamp01(1f - (v * v));
                            break;
                        case ParticleSprite.Flare:
                            {
                                var core = MathF.Pow(Mathf.Clamp01(1f - (r2 * 1.6f)), 2f);
                                var rays = (MathF.Exp(-u * u / 0.004f) + MathF.Exp(-v * v / 0.004f)) * Mathf.Clamp01(1f - MathF.Sqrt(r2));
                                a = Mathf.Clamp01(core + (rays * 0.8f));
                                break;
                            }
                        case ParticleSprite.Square:
                            // Solid inside with a border two texels wide at half alpha: x = 1
                            // gives u = -0.953, which is outside 0.94, while x = 2 gives -0.922,
                            // which is inside.
                            a = MathF.Abs(u) < 0.94f && MathF.Abs(v) < 0.94f ? 1f : 0.5f;
                            break;
                        default:
                            a = 0f;
                            break;
                    }
                    // The atlas holds only grey and alpha; the hue comes from the vertex colour,
                    // which the default shader multiplies with the texel.
                    var l = (byte)(255 * lum);
                    px[ox + x + ((oy + y) * w)] = new Color(l, l, l, (byte)(255 * Mathf.Clamp01(a)));
                }
            }
        }
        fixed (Color* p = px)
        {
            var id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            var tex = new RlTexture { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    /// <summary>
    /// Pulls the cell's edges in by half a texel so bilinear filtering does not mix in the
    /// neighbouring cell. For cell 5, u runs from 0.25 + 0.00195 to 0.5 - 0.00195, and v from 0.5 +
    /// 0.0039 to 1 - 0.0039.
    /// </summary>
    static void CellUv(ParticleSprite s, out float u0, out float v0, out float u1, out float v1)
    {
        var i = (int)s;
        const float inset = 0.5f / AtlasCell;
        var cw = 1f / AtlasColumns;
        var ch = 1f / AtlasRows;
        u0 = ((i % AtlasColumns) * cw) + (inset * cw);
        u1 = (((i % AtlasColumns) + 1) * cw) - (inset * cw);
        v0 = ((i / AtlasColumns) * ch) + (inset * ch);
        v1 = (((i / AtlasColumns) + 1) * ch) - (inset * ch);
    }

    // One vertex of the particle buffer: position, atlas coordinates, colour, as the default shader reads them.
    [StructLayout(LayoutKind.Sequential)]
    struct ParticleVertex
    {
        /// <summary>
        /// Field order and sizes must match the attributes QuadBuffer.Load sets up: position at
        /// byte 0, texture coordinates at 12, colour at 20, 24 bytes in all. Adding or moving a
        /// field here without changing that method would feed the shader wrong data.
        /// </summary>
        public Vector3 Position;
        public Vector2 Uv;
        public byte R, G, B, A;
    }

    // 16-bit indices reach 65,536 vertices; a fuller pass is drawn in parts.
    const int ParticleQuads = 16384;

    /// <summary>
    /// Quads wait here until a flush; particleQuads counts them and stays between 0 and
    /// ParticleQuads. Vertices past particleQuads * 4 are left over from earlier flushes and are
    /// not uploaded.
    /// </summary>
    ParticleVertex[] particleVertices = [];
    int particleQuads;
    uint particleVao;
    uint particleVbo;
    uint particleEbo;

    // Every particle of a pass goes into one buffer, uploaded and drawn once, instead of a dozen native calls each.
    void InitializeParticleBuffer()
    {
        // Four vertices a quad, the same count the GPU buffer is created with, so a full array
        // fits the upload exactly.
        particleVertices = new ParticleVertex[ParticleQuads * 4];
        (particleVao, particleVbo, particleEbo) = QuadBuffer.Load(ParticleQuads, sizeof(ParticleVertex), 3);
    }

    void ShutdownParticleBuffer()
    {
        // The handles are set to zero after unloading, so a second call does nothing.
        if (particleVao != 0)
        {
            Rlgl.UnloadVertexArray(particleVao);
            Rlgl.UnloadVertexBuffer(particleVbo);
            Rlgl.UnloadVertexBuffer(particleEbo);
            particleVao = particleVbo = particleEbo = 0;
        }
    }

    /// <summary>Uploads the quads written since the last flush and draws them in one call, blended as set.</summary>
    void FlushParticles()
    {
        if (particleQuads == 0)
        {
            return;
        }
        var locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        // These draws bypass raylib's batch, which would otherwise set the uniforms itself. The
        // matrices are read at flush time and not when the quads are written, so a flush has to
        // happen while the camera's matrices are still in place.
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = Vector4.One;
        // White leaves the vertex colours as they are, because the default shader multiplies them
        // by this value.
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(atlas.Id);
        Rlgl.EnableVertexArray(particleVao);
        fixed (ParticleVertex* v = particleVertices)
        {
            // Only the used front of the array is sent: 100 quads are 100 * 4 * 24 = 9,600 bytes,
            // drawn below with 600 indices.
            Rlgl.UpdateVertexBuffer(particleVbo, v, particleQuads * 4 * sizeof(ParticleVertex), 0);
        }
        Rlgl.DrawVertexArrayElements(0, particleQuads * 6, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        drawCalls++;
        // Resetting the count lets the next quad overwrite the array from the start. Without it
        // the same particles would be drawn again by the next flush.
        particleQuads = 0;
    }

    /// <summary>
    /// Draws the world-space systems this camera can see, in two passes. Screen-space systems are
    /// skipped here and go through DrawScreenParticles. On return, blending is back to alpha and
    /// depth writes are on.
    /// </summary>
    void DrawParticles(Camera cam, Vector3 eye, float fogDensity, float aspect)
    {
        // A field of snow or rain surrounds the camera: most of its flakes are behind or beside the view, and each
        // one still costs its quad's corners here and its triangles' setup in the driver.
        cullParticles = !cam.orthographic;
        particleView = new ParticleView(cam, aspect);
        var all = ParticleSystem.All;
        if (all.Count == 0)
        {
            return;
        }
        alphaSystems.Clear();
        alphaDistance.Clear();
        var additiveCount = 0;
        for (var i = 0; i < all.Count; i++)
        {
            var ps = all[i];
            // The culling mask has one bit per layer: a system on layer 3 is drawn when bit 8 is
            // set. The & 31 keeps the shift within the 32 bits. The additive loop further down
            // must use the same test, or additiveCount and what it draws would disagree.
            if (ps.screenSpace || ps.ParticleCount == 0 || (cam.cullingMask & (1 << (ps.GameObject.Layer & 31))) == 0)
            {
                continue;
            }
            if (ps.blend == ParticleBlend.Additive)
            {
                // Additive systems are only counted, not sorted: adding light gives the same sum
                // in whatever order it is done.
                additiveCount++;
                continue;
            }
            // Squared distance is enough, as only the order matters. It is measured to the
            // system's own position, so whole systems are sorted and the particles inside one are
            // drawn in their stored order.
            var d2 = Vector3.DistanceSquared(ps.Transform.Position, eye);
            var k = alphaSystems.Count;
            // Insertion sort, farthest first: squared distances 9, 25, 16 arriving in that order
            // give 9, then 25 9, then 25 16 9. The strict comparison keeps systems at equal
            // distance in list order.
            while (k > 0 && alphaDistance[k - 1] < d2)
            {
                k--;
            }
            alphaSystems.Insert(k, ps);
            alphaDistance.Insert(k, d2);
        }
        // Geometry still waiting in raylib's batch has to be drawn before depth writes go off, or
        // it would leave no depth behind. The particles are then still hidden by solid things in
        // front of them, but do not cut holes into each other.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Smoke and spray far to near, then glows on top: fire shines through its own smoke.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        foreach (var ps in alphaSystems)
        {
            DrawSystem(ps, cam, eye, fogDensity);
        }
        // The waiting quads take the blend mode in force when they are flushed, so the smoke must
        // go out before the switch to additive.
        FlushParticles();
        if (additiveCount > 0)
        {
            Rlgl.SetBlendMode(BlendMode.Additive);
            for (var i = 0; i < all.Count; i++)
            {
                var ps = all[i];
                if (ps.blend == ParticleBlend.Additive && !ps.screenSpace && ps.ParticleCount > 0 && (cam.cullingMask & (1 << (ps.GameObject.Layer & 31))) != 0)
                {
                    DrawSystem(ps, cam, eye, fogDensity);
                }
            }
            FlushParticles();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Turns each live particle into quads in the shared buffer; the caller sets the blend mode
    /// beforehand and flushes afterwards. The statistics count all live particles, including those
    /// skipped below as too small, out of view or fully transparent.
    /// </summary>
    void DrawSystem(ParticleSystem ps, Camera cam, Vector3 eye, float fogDensity)
    {
        var live = ps.Live;
        RenderStats.Particles += live.Length;
        var local = ps.simulationSpace == ParticleSpace.Local;
        var m = local ? ps.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var fog = ps.fog ? fogDensity : 0f;
        var fogColor = RenderSettings.FogColor;
        var additive = ps.blend == ParticleBlend.Additive;
        // Negated so it points from the particle towards the sun, which is what the dot product in
        // Face expects.
        var sunL = -RenderSettings.SunDirection;
        var sun = RenderSettings.SunColor;
        var amb = RenderSettings.AmbientColor;
        CellUv(ps.sprite, out var u0, out var v0, out var u1, out var v1);
        for (var i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            var t = p.NormalizedAge;
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            // TransformNormal applies rotation and scale but not translation, since a velocity is
            // a direction and not a place. The particle's size is not scaled by the matrix.
            var vel = local ? Vector3.TransformNormal(p.Velocity, m) : p.Velocity;
            var size = p.Size * ps.SizeAt(t);
            // The reach must cover the whole shape, or particles would vanish at the picture's
            // edge. A debris corner lies up to 0.6 * √3 = 1.04 sizes from the centre, hence 1.1; a
            // stretched quad trails behind by its speed times lengthScale, which is added to its
            // size.
            if (size <= 0f || (cullParticles && !particleView.Touches(pos - eye, ps.renderMode == ParticleRenderMode.Stretched ? size + (vel.Length() * ps.lengthScale) : size * 1.1f)))
            {
                continue;
            }
            var c = Multiply(p.Color, ps.ColorAt(t));
            if (fog > 0f || ps.nearFade > 0f)
            {
                var d = Vector3.Distance(pos, eye);
                if (ps.nearFade > 0f && d < ps.nearFade)
                {
                    // Fades out particles close to the eye so they do not fill the picture. With
                    // nearFade = 2, alpha is zero up to distance 0.6, half at 1.3 and full from 2
                    // on.
                    var k = Mathf.Clamp01((d - (ps.nearFade * 0.3f)) / (ps.nearFade * 0.7f));
                    c = c.WithAlpha((byte)(c.A * k));
                }
                // Squared exponential fog: density 0.01 at distance 100 leaves e^-1, about 37 % of
                // the colour. Alpha particles drift towards the fog colour and keep their alpha;
                // additive ones are dimmed instead, since mixing in the fog colour would add
                // light. Without fog f is 1 and the colour stays.
                var f = MathF.Exp(-(d * fog) * (d * fog));
                c = additive ? c.Scale(f) : new Rgba(Mix(fogColor.R, c.R, f), Mix(fogColor.G, c.G, f), Mix(fogColor.B, c.B, f), c.A);
            }
            if (c.A == 0 || size <= 0f)
            {
                continue;
            }
            switch (ps.renderMode)
            {
                case ParticleRenderMode.Stretched:
                    {
                        var speed = vel.Length();
                        // A particle almost at rest has no direction to stretch along, so the
                        // camera's up is used and the quad comes out about as long as it is wide.
                        var axis = speed > 1e-4f ? vel / speed : up;
                        var toEye = Vec3.SafeNormalize(eye - pos, -cam.Transform.Forward);
                        // Perpendicular to both the movement and the line to the eye, so the
                        // streak shows its full width from wherever it is seen. When the particle
                        // flies straight at the eye the cross product vanishes and the camera's
                        // right is used.
                        var side = Vec3.SafeNormalize(Vector3.Cross(axis, toEye), right) * (size * 0.5f);
                        var len = (speed * ps.lengthScale) + size;
                        var head = pos + (axis * (size * 0.5f));
                        var tail = head - (axis * len);
                        Quad(head - side, head + side, tail + side, tail - side, c, u0, v1, u1, v0);
                        break;
                    }
                case ParticleRenderMode.Debris:
                    Chunk(pos, size, p.Rotation, p.Seed, c, sunL, sun, amb, u0, v0, u1, v1);
                    break;
                case ParticleRenderMode.Confetti:
                    {
                        var a = p.Rotation * Mathf.Deg2Rad;
                        // The width swings between full, zero and mirrored, which looks like a
                        // strip of paper turning over. The low three bits of the seed shift the
                        // phase by 0 to 7 radians so the pieces do not flip together.
                        var flutter = MathF.Cos(a * 2.7f + (p.Seed & 7));
                        var rx = ((right * MathF.Cos(a)) + (up * MathF.Sin(a))) * (size * 0.5f * flutter);
                        var ry = ((up * MathF.Cos(a)) - (right * MathF.Sin(a))) * (size * 0.25f);
                        Quad(pos - rx + ry, pos + rx + ry, pos + rx - ry, pos - rx - ry, c, u0, v0, u1, v1);
                        break;
                    }
                default:
                    {
                        var a = p.Rotation * Mathf.Deg2Rad;
                        // rx and ry are the camera's right and up turned by the particle's angle,
                        // each half a size long, so the square always faces along the view.
                        var ca = MathF.Cos(a) * size * 0.5f;
                        var sa = MathF.Sin(a) * size * 0.5f;
                        var rx = (right * ca) + (up * sa);
                        var ry = (up * ca) - (right * sa);
                        Quad(pos - rx + ry, pos + rx + ry, pos + rx - ry, pos - rx - ry, c, u0, v0, u1, v1);
                        break;
                    }
            }
        }
    }

    /// <summary>
    /// Both are set by DrawParticles for the current camera before it calls DrawSystem. Under an
    /// orthographic camera cullParticles is false, because the view test assumes sides that spread
    /// from the eye.
    /// </summary>
    ParticleView particleView;
    bool cullParticles;

    /// <summary>
    /// t = 0 gives a and t = 1 gives b: Mix(200, 100, 0.25) is 175. The bytes widen to int first,
    /// so b - a may be negative.
    /// </summary>
    static byte Mix(byte a, byte b, float t) => (byte)Math.Clamp((int)(a + ((b - a) * t)), 0, 255);

    /// <summary>
    /// Per-channel product where 255 is neutral, rounded down: 128 * 128 / 255 gives 64.
    /// </summary>
    static Rgba Multiply(Rgba a, Rgba b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    // Corners in drawing order a, d, c, b: two triangles a-d-c and a-c-b.
    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba col, float u0, float v0, float u1, float v1)
    {
        // A full buffer is drawn at once and filling starts over. The callers have already set the
        // blend mode and earlier quads go out first, so the drawing order is kept.
        if (particleQuads == ParticleQuads)
        {
            FlushParticles();
        }
        // The count before the increment picks the slot: quad 3 fills vertices 12 to 15, the four
        // that the fixed index list uses for it.
        var i = particleQuads++ * 4;
        Put(i, a, u0, v0, col);
        Put(i + 1, d, u0, v1, col);
        Put(i + 2, c, u1, v1, col);
        Put(i + 3, b, u1, v0, col);
    }

    void Put(int i, Vector3 p, float u, float v, Rgba c)
    {
        ref var vx = ref particleVertices[i];
        vx.Position = p;
        vx.Uv = new Vector2(u, v);
        vx.R = c.R;
        vx.G = c.G;
        vx.B = c.B;
        vx.A = c.A;
    }

    // A tumbling wedge: four faces lit by the sun on the CPU, drawn from the solid atlas cell.
    void Chunk(Vector3 pos, float size, float rotation, uint seed, Rgba c, Vector3 toSun, Rgba sun, Rgba amb, float u0, float v0, float u1, float v1)
    {
        // Three bytes of the seed choose the spin axis, so a piece keeps the same axis from frame
        // to frame. The small offset keeps the vector away from zero length, which could not be
        // normalized: no byte divided by 255 is exactly 0.49 or 0.29.
        var axis = Vector3.Normalize(new Vector3(((seed & 255) / 255f) - 0.5f, (((seed >> 8) & 255) / 255f) - 0.3f, (((seed >> 16) & 255) / 255f) - 0.5f) + new Vector3(0.01f));
        var q = Quaternion.CreateFromAxisAngle(axis, rotation * Mathf.Deg2Rad);
        var s = size * 0.6f;
        // Four alternate corners of a cube with half side s, which make a tetrahedron; the last
        // one is pulled in to 0.6 in y so the piece looks irregular.
        var p0 = pos + Vector3.Transform(new Vector3(s, s, s), q);
        var p1 = pos + Vector3.Transform(new Vector3(-s, -s, s), q);
        var p2 = pos + Vector3.Transform(new Vector3(-s, s, -s), q);
        var p3 = pos + Vector3.Transform(new Vector3(s, -s * 0.6f, -s), q);
        // Every corner samples the middle of the cell, so a face has one even colour and no sprite
        // outline shows on it.
        var uc = (u0 + u1) * 0.5f;
        var vc = (v0 + v1) * 0.5f;
        Face(p0, p1, p2, pos, c, toSun, sun, amb, uc, vc);
        Face(p0, p3, p1, pos, c, toSun, sun, amb, uc, vc);
        Face(p0, p2, p3, pos, c, toSun, sun, amb, uc, vc);
        Face(p1, p3, p2, pos, c, toSun, sun, amb, uc, vc);
    }

    void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 center, Rgba col, Vector3 toSun, Rgba sun, Rgba amb, float u, float v)
    {
        var n = Vector3.Cross(b - a, c - a);
        var mid = (a + b + c) / 3f;
        // The cross product's sign depends on the order of the corners. Comparing it with the
        // direction from the piece's centre to the face turns it outwards, so the callers need not
        // care about winding for the lighting.
        if (Vector3.Dot(n, mid - center) < 0f)
        {
            n = -n;
        }
        n = Vec3.SafeNormalize(n, Vector3.UnitY);
        var diff = MathF.Max(0f, Vector3.Dot(n, toSun));
        // Ambient light plus sunlight by angle; a face turned away gets ambient only. With ambient
        // 51, sun 255 and diff 0.5 the factor is 0.7, so a channel of 200 becomes about 140. The
        // sum can pass 1, hence the cap at 255 before the cast to byte.
        var lr = (amb.R / 255f) + (sun.R / 255f * diff);
        var lg = (amb.G / 255f) + (sun.G / 255f * diff);
        var lb = (amb.B / 255f) + (sun.B / 255f * diff);
        var lit = new Rgba((byte)Math.Min(255, col.R * lr), (byte)Math.Min(255, col.G * lg), (byte)Math.Min(255, col.B * lb), col.A);
        // A quad with its last corner doubled: the triangle a-b-c and an empty one.
        Quad(a, c, c, b, lit, u, v, u, v);
    }

    /// <summary>
    /// Draws one system through raylib's batch in the projection that is current, using only x and
    /// y of the positions. There is no fog, culling or sorting here, and the alpha blend mode is
    /// restored at the end.
    /// </summary>
    void DrawScreenParticles(ParticleSystem ps)
    {
        var live = ps.Live;
        if (live.Length == 0)
        {
            return;
        }
        CellUv(ps.sprite, out var u0, out var v0, out var u1, out var v1);
        if (ps.blend == ParticleBlend.Additive)
        {
            Rlgl.SetBlendMode(BlendMode.Additive);
        }
        Rlgl.SetTexture(atlas.Id);
        for (var i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            var t = p.NormalizedAge;
            var size = p.Size * ps.SizeAt(t);
            var c = Multiply(p.Color, ps.ColorAt(t));
            var a = p.Rotation * Mathf.Deg2Rad;
            var flutter = ps.renderMode == ParticleRenderMode.Confetti ? MathF.Cos(a * 2.7f + (p.Seed & 7)) : 1f;
            var aspect = ps.renderMode == ParticleRenderMode.Confetti ? 0.5f : 1f;
            var rx = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * (size * 0.5f * flutter);
            // Confetti is half as high as it is wide; other modes stay square, with flutter and
            // aspect both 1.
            var ry = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f) * (size * 0.5f * aspect);
            var pos = p.Position;
            Quad2(pos - rx - ry, pos + rx - ry, pos + rx + ry, pos - rx + ry, c, u0, v0, u1, v1);
        }
        Rlgl.SetTexture(0);
        if (ps.blend == ParticleBlend.Additive)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
    }

    static void Quad2(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba col, float u0, float v0, float u1, float v1)
    {
        // Draws the batch first if four more vertices would not fit, so a quad is not split
        // between two batches. It must come before Begin.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.End();
    }

    // ---------------------------------------------------------------- trails

    void DrawTrails(Camera cam, Vector3 eye, float fogDensity)
    {
        // Draws each visible trail as a ribbon facing the eye, one quad between neighbouring
        // points, with depth writes off as for particles.
        var all = TrailRenderer.All;
        if (all.Count == 0)
        {
            return;
        }
        CellUv(ParticleSprite.Soft, out var u0, out var v0, out var u1, out var v1);
        // Sampling the soft sprite along its middle row, with u running across the ribbon, makes
        // both long edges fade out while the brightness stays even along the length.
        var vm = (v0 + v1) * 0.5f;
        var fogColor = RenderSettings.FogColor;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var drew = false;
        for (var k = 0; k < all.Count; k++)
        {
            var tr = all[k];
            if (tr.PointCount == 0 || (cam.cullingMask & (1 << (tr.GameObject.Layer & 31))) == 0)
            {
                continue;
            }
            Rlgl.SetBlendMode(tr.blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(atlas.Id);
            var n = tr.PointCount;
            // Points oldest to newest, then the emitter itself while it still emits.
            var total = tr.emitting ? n + 1 : n;
            Vector3 prevL = default, prevR = default;
            Rgba prevC = default;
            for (var i = 0; i < total; i++)
            {
                Vector3 p;
                float age;
                if (i < n)
                {
                    (p, age) = tr.GetPoint(i);
                }
                else
                {
                    p = tr.HeadPosition;
                    age = 0f;
                }
                // The direction at a point runs from its neighbour before to its neighbour after,
                // which smooths the bends; the two ends use themselves for the missing neighbour.
                // With three points and the emitter active, point 2 looks from point 1 to the
                // head.
                Vector3 next = i + 1 < n ? tr.GetPoint(i + 1).Position : (i + 1 == n && tr.emitting ? tr.HeadPosition : p);
                Vector3 prev = i > 0 ? tr.GetPoint(i - 1).Position : p;
                var dir = Vec3.SafeNormalize(next - prev, Vector3.UnitZ);
                // 0 at the head, 1 at the end of the trail's time. A time of zero or less would
                // divide by zero, so the end width and colour are used at once.
                var life = tr.time <= 0f ? 1f : Mathf.Clamp01(age / tr.time);
                var w = Mathf.LerpUnclamped(tr.startWidth, tr.endWidth, life);
                var c = Rgba.Lerp(tr.startColor, tr.endColor, life);
                if (fogDensity > 0f)
                {
                    var d = Vector3.Distance(p, eye);
                    var f = MathF.Exp(-(d * fogDensity) * (d * fogDensity));
                    c = tr.blend == ParticleBlend.Additive ? c.Scale(f) : new Rgba(Mix(fogColor.R, c.R, f), Mix(fogColor.G, c.G, f), Mix(fogColor.B, c.B, f), c.A);
                }
                var side = Vec3.SafeNormalize(Vector3.Cross(dir, eye - p), cam.Transform.Right) * (w * 0.5f);
                var l = p - side;
                var r = p + side;
                // The first point only supplies a starting edge, so a trail with a single
                // cross-section draws nothing. Each quad reuses the previous edge and colour,
                // which leaves no gaps and lets the colours blend from point to point.
                if (i > 0)
                {
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin((int)DrawMode.Quads);
                    Rlgl.Color4ub(prevC.R, prevC.G, prevC.B, prevC.A);
                    Rlgl.TexCoord2f(u0, vm);
                    Rlgl.Vertex3f(prevL.X, prevL.Y, prevL.Z);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Rlgl.TexCoord2f(u0, vm);
                    Rlgl.Vertex3f(l.X, l.Y, l.Z);
                    Rlgl.TexCoord2f(u1, vm);
                    Rlgl.Vertex3f(r.X, r.Y, r.Z);
                    Rlgl.Color4ub(prevC.R, prevC.G, prevC.B, prevC.A);
                    Rlgl.TexCoord2f(u1, vm);
                    Rlgl.Vertex3f(prevR.X, prevR.Y, prevR.Z);
                    Rlgl.End();
                }
                prevL = l;
                prevR = r;
                prevC = c;
            }
            Rlgl.SetTexture(0);
            drew = true;
        }
        if (drew)
        {
            // The ribbons must leave the batch while depth writes are still off. All trails
            // together are counted as one draw call.
            Rlgl.DrawRenderBatchActive();
            drawCalls++;
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    // ---------------------------------------------------------------- textures and render targets

    sealed class NativeTexture
    {
        /// <summary>
        /// For a render target, Texture is the colour image inside Target, so reading code can use
        /// Texture for both kinds while unloading has to look at IsTarget.
        /// </summary>
        public RlTexture Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        /// <summary>
        /// The -1 values match no real setting, so the first use in Gpu sets filter and wrap.
        /// Afterwards these fields remember what the GPU has, and raylib is called only on a
        /// change.
        /// </summary>
        public int Version = -1;
        public FilterMode Filter = (FilterMode)(-1);
        public TextureWrapMode Wrap = (TextureWrapMode)(-1);
        /// <summary>
        /// The value of renderFrame when Gpu last handed this texture out; ReleaseUnusedTextures
        /// compares it with its limit.
        /// </summary>
        public int LastUsed;
    }

    // A w x h quad over the whole target with the texture's rows flipped: render textures are stored upside down.
    static void FlippedQuad(float w, float h)
    {
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(0, h);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(w, 0);
        Rlgl.End();
    }

    /// <summary>
    /// Textures are collected here first and released in a second loop, because releasing changes
    /// ownedTextures. It is empty between calls.
    /// </summary>
    readonly List<Texture> unusedTextures = new(64);

    /// <returns>How many were released.</returns>
    int ReleaseUnusedTextures(int before, bool newScene)
    {
        foreach (var t in ownedTextures)
        {
            // Render targets stay while their scene lasts: what was drawn into them cannot be uploaded again. With
            // a new scene the old one's (a battle's minimap, the effects' temporaries) go; the world images stay,
            // the new scene draws into them at once.
            if (t.Native is NativeTexture n && n.LastUsed < before
                && (!n.IsTarget || (newScene && !ReferenceEquals(t, worldImages[0]) && !ReferenceEquals(t, worldImages[1]))))
            {
                unusedTextures.Add(t);
            }
        }
        var released = unusedTextures.Count;
        foreach (var t in unusedTextures)
        {
            ReleaseTexture(t);
        }
        unusedTextures.Clear();
        return released;
    }

    /// <summary>
    /// Returns the GPU copy of a texture, made on first use, and marks it as used this frame. A
    /// Texture2D is uploaded again when its Version has changed, so code that edits pixels must
    /// change Version to be seen. A texture of another kind without a native copy gives a default
    /// value with Id 0, which callers test for.
    /// </summary>
    RlTexture Gpu(Texture t)
    {
        var n = t.Native as NativeTexture;
        if (t is RenderTexture rt)
        {
            if (n == null)
            {
                n = new NativeTexture { IsTarget = true, Target = Raylib.LoadRenderTexture(rt.Width, rt.Height) };
                n.Texture = n.Target.Texture;
                t.Native = n;
                ownedTextures.Add(t);
            }
        }
        else if (t is Texture2D tex)
        {
            if (n == null)
            {
                fixed (Rgba* p = tex.Pixels)
                {
                    var id = Rlgl.LoadTexture(p, tex.Width, tex.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                    n = new NativeTexture { Texture = new RlTexture { Id = id, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, Version = tex.Version };
                }
                t.Native = n;
                ownedTextures.Add(t);
            }
            else if (n.Version != tex.Version)
            {
                fixed (Rgba* p = tex.Pixels)
                {
                    // Replaces the pixels within the existing GPU texture, whose width and height
                    // were fixed when it was loaded.
                    Raylib.UpdateTexture(n.Texture, p);
                }
                n.Version = tex.Version;
            }
        }
        if (n == null)
        {
            return default;
        }
        n.LastUsed = renderFrame;
        if (n.Filter != t.filterMode)
        {
            Raylib.SetTextureFilter(n.Texture, t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            n.Filter = t.filterMode;
        }
        if (n.Wrap != t.wrapMode)
        {
            Raylib.SetTextureWrap(n.Texture, t.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            n.Wrap = t.wrapMode;
        }
        return n.Texture;
    }

    RenderTexture2D Gpu(RenderTexture rt)
    {
        // The cast picks the overload for Texture; without it this method would call itself
        // without end. That call creates the target if needed, so Native is set on the next line.
        Gpu((Texture)rt);
        return ((NativeTexture)rt.Native!).Target;
    }

    /// <summary>
    /// Does nothing for a texture without a native copy, so it may be called twice. Clearing Native
    /// makes the next Gpu call build a new copy: a Texture2D is uploaded again from its pixels,
    /// while a render target comes back without its former picture.
    /// </summary>
    public void ReleaseTexture(Texture texture)
    {
        if (texture.Native is not NativeTexture n)
        {
            return;
        }
        if (n.IsTarget)
        {
            Raylib.UnloadRenderTexture(n.Target);
        }
        else
        {
            Raylib.UnloadTexture(n.Texture);
        }
        texture.Native = null;
        ownedTextures.Remove(texture);
    }

    public void SetTargetFrameRate(int fps) => Raylib.SetTargetFPS(fps);

    public void DrawScreenTexture(Texture texture, float x, float y, float w, float h, Rgba tint, float rotation)
    {
        var tex = Gpu(texture);
        if (tex.Id == 0)
        {
            return;
        }
        // Negative source height: our textures keep their bottom row first, raylib draws row 0 at the top.
        var src = new Rectangle(0, 0, tex.Width, -tex.Height);
        // raylib places the origin point at the rectangle's position and rotates around it, so
        // both are moved by half the size to turn around the middle. With x = 10 and w = 100 the
        // position is 60 and the origin 50, which puts the left edge back at 10.
        var dst = new Rectangle(x + (w / 2), y + (h / 2), w, h);
        Raylib.DrawTexturePro(tex, src, dst, new Vector2(w / 2, h / 2), rotation, ToColor(tint));
    }

    // ---------------------------------------------------------------- image effects

    readonly Dictionary<Shader, PassProgram[]> passPrograms = new(ReferenceEqualityComparer.Instance);

    sealed class PassProgram
    {
        public RlShader Shader;
        /// <summary>
        /// Uniform locations looked up once after compiling; -1 means the shader does not use that
        /// value.
        /// </summary>
        public int ScreenSize;
        public int Time;
        /// <summary>
        /// Locations of material properties by name, filled on first use. Misses are stored as -1
        /// too, so an unused property is not looked up every frame.
        /// </summary>
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Fills activeEffects for one camera, replacing the last camera's. RunEffects reads that list,
    /// so this has to run for the same camera first.
    /// </summary>
    void CollectEffects(Camera cam)
    {
        effects.Clear();
        activeEffects.Clear();
        cam.GameObject.GetComponents(effects);
        foreach (var e in effects)
        {
            if (e.Enabled && e.IsActive)
            {
                activeEffects.Add(e);
            }
        }
    }

    /// <summary>
    /// Runs the camera's effects over <paramref name="rendered"/>. For a camera with a target the last effect writes
    /// the target; for screen cameras the result is a temporary image, returned for presenting, or with
    /// <paramref name="toWindow"/> the window itself (null is returned).
    /// </summary>
    RenderTexture? RunEffects(Camera cam, RenderTexture rendered, bool toWindow = false)
    {
        var w = rendered.Width;
        var h = rendered.Height;
        var src = rendered;
        // The first source belongs to the caller and must not be released here. From the second
        // effect on, the source is a temporary taken in the round before.
        var ownsSrc = false;
        for (var i = 0; i < activeEffects.Count; i++)
        {
            var last = i == activeEffects.Count - 1;
            // With three effects and a camera target the outputs are temporary, temporary, target.
            // A null output stands for the window and can occur only for the last effect.
            var dst = last && toWindow ? null : last && cam.targetTexture != null ? cam.targetTexture : RenderTexture.GetTemporary(w, h);
            try
            {
                activeEffects[i].OnRenderImage(src, dst);
            }
            catch (Exception e)
            {
                Log.Error($"{activeEffects[i].GetType().Name}.OnRenderImage failed: {e.Message}");
                // A failing effect is replaced by a plain copy, so the next effect still gets a
                // picture and the chain goes on.
                Blit(src, dst, null, 0);
            }
            if (ownsSrc)
            {
                // The effect has finished reading its source, so the temporary can be reused. The
                // camera's own target is not released this way: it is only the last output, and
                // the loop ends there. A temporary returned at the end is left to the caller.
                RenderTexture.ReleaseTemporary(src);
            }
            if (dst == null)
            {
                return null;
            }
            src = dst;
            ownsSrc = true;
        }
        return src;
    }

    /// <summary>
    /// Copies source over the whole destination, or the window when that is null, through one pass
    /// of the material's shader. Without a material, or with a pass number the shader lacks, it is
    /// a plain copy.
    /// </summary>
    public void Blit(Texture? source, RenderTexture? destination, Material? material, int pass)
    {
        if (source == null)
        {
            return;
        }
        var src = Gpu(source);
        if (src.Id == 0)
        {
            return;
        }
        // Geometry queued so far belongs to the current target and shader, so it is drawn before
        // either changes.
        Rlgl.DrawRenderBatchActive();
        var toTexture = destination != null;
        int w, h;
        if (toTexture)
        {
            Raylib.BeginTextureMode(Gpu(destination!));
            w = destination!.Width;
            h = destination.Height;
        }
        else
        {
            w = Raylib.GetScreenWidth();
            h = Raylib.GetScreenHeight();
        }
        PassProgram? prog = null;
        if (material != null)
        {
            prog = Program(material.Shader, pass);
            if (prog != null)
            {
                Raylib.BeginShaderMode(prog.Shader);
                // Comes after BeginShaderMode because raylib forgets extra textures set for a
                // shader whenever its batch is drawn, and switching shaders can draw it.
                SetPassValues(prog, material, w, h);
            }
        }
        // With blending off, the result replaces the destination's pixels, alpha included, instead
        // of being laid over them.
        Rlgl.DisableColorBlend();
        Rlgl.SetTexture(src.Id);
        FlippedQuad(w, h);
        Rlgl.SetTexture(0);
        // The quad is only queued until here. It has to be drawn before blending comes back on and
        // the shader and target are ended, or it would be drawn with the wrong state.
        Rlgl.DrawRenderBatchActive();
        drawCalls++;
        Rlgl.EnableColorBlend();
        if (prog != null)
        {
            Raylib.EndShaderMode();
        }
        if (toTexture)
        {
            Raylib.EndTextureMode();
        }
    }

    /// <summary>
    /// Compiles all passes of a shader the first time one is asked for and keeps them until
    /// shutdown. A pass that fails is logged and still stored, so it is not compiled again on each
    /// blit.
    /// </summary>
    PassProgram? Program(Shader shader, int pass)
    {
        if (!passPrograms.TryGetValue(shader, out var programs))
        {
            programs = new PassProgram[shader.Passes.Length];
            for (var i = 0; i < programs.Length; i++)
            {
                var s = Raylib.LoadShaderFromMemory(null, Shaders.PassHeader + shader.Passes[i]);
                if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
                {
                    Log.Error($"image effect shader \"{shader.Name}\" pass {i} failed to compile");
                    shader.MarkUnsupported();
                }
                programs[i] = new PassProgram
                {
                    Shader = s,
                    ScreenSize = Raylib.GetShaderLocation(s, "screenSize"),
                    Time = Raylib.GetShaderLocation(s, "time"),
                };
            }
            passPrograms[shader] = programs;
        }
        // As an unsigned number a negative pass becomes very large, so one comparison rejects both
        // ends: -1 turns into 4294967295.
        return (uint)pass < (uint)programs.Length ? programs[pass] : null;
    }

    /// <summary>
    /// Sets the pass's uniforms from the output size, the clock and the material. Properties the
    /// shader does not declare are passed over, so one material can serve passes that use different
    /// subsets of its values.
    /// </summary>
    void SetPassValues(PassProgram prog, Material material, int w, int h)
    {
        var size = new Vector2(w, h);
        if (prog.ScreenSize >= 0)
        {
            Raylib.SetShaderValue(prog.Shader, prog.ScreenSize, &size, ShaderUniformDataType.Vec2);
        }
        SetFloat(prog.Shader, prog.Time, Time.UnscaledElapsed);
        foreach (var p in material.properties.Values)
        {
            if (!prog.Locations.TryGetValue(p.Name, out var loc))
            {
                loc = Raylib.GetShaderLocation(prog.Shader, p.Name);
                prog.Locations[p.Name] = loc;
            }
            if (loc < 0)
            {
                continue;
            }
            switch (p.Kind)
            {
                case Material.PropertyKind.Float:
                    SetFloat(prog.Shader, loc, p.Vector.X);
                    break;
                case Material.PropertyKind.Vector:
                    {
                        // A local copy gives a stack address to pass as a pointer, with no need to
                        // pin the property object.
                        var v = p.Vector;
                        Raylib.SetShaderValue(prog.Shader, loc, &v, ShaderUniformDataType.Vec4);
                        break;
                    }
                case Material.PropertyKind.Texture:
                    if (p.Texture != null)
                    {
                        var tex = Gpu(p.Texture);
                        if (tex.Id != 0)
                        {
                            Raylib.SetShaderValueTexture(prog.Shader, loc, tex);
                        }
                    }
                    break;
            }
        }
    }
}

/// <summary>A perspective camera's view without a far plane, to leave out particles that cannot reach the picture.</summary>
internal readonly struct ParticleView
{
    /// <summary>
    /// The camera's unit axes and the slopes of the side planes, computed once per camera so that
    /// the test for each particle needs only three dot products.
    /// </summary>
    readonly Vector3 right, up, forward;
    readonly float tanX, tanY, kx, ky;

    public ParticleView(Camera cam, float aspect)
    {
        right = cam.Transform.Right;
        up = cam.Transform.Up;
        forward = cam.Transform.Forward;
        // Half the vertical angle gives the height of the view at distance 1, and the aspect
        // widens it: 60 degrees gives tanY = 0.577, and at 16:9 tanX = 1.026.
        tanY = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        tanX = tanY * aspect;
        // From a point's distance across a side plane to its distance from it.
        kx = MathF.Sqrt(1f + (tanX * tanX));
        ky = MathF.Sqrt(1f + (tanY * tanY));
    }

    /// <summary>Whether a sphere of <paramref name="reach"/> at <paramref name="offset"/> from the eye is at least
    /// partly in front of the eye and inside the four sides.</summary>
    public bool Touches(Vector3 offset, float reach)
    {
        // At depth z the view is z * tanX wide to each side, and the reach is stretched by kx
        // since the side plane is slanted. With tanX = 1 and kx = 1.414, a point 10 ahead and 12
        // to the right is left out at reach 1 (limit 11.4) and kept at reach 2 (limit 12.8). Some
        // spheres just outside a corner are kept too, which costs a quad but loses nothing
        // visible.
        var z = Vector3.Dot(offset, forward);
        return z >= -reach &&
               MathF.Abs(Vector3.Dot(offset, right)) <= (z * tanX) + (reach * kx) &&
               MathF.Abs(Vector3.Dot(offset, up)) <= (z * tanY) + (reach * ky);
    }
}

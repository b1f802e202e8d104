using System.Numerics;
using Raylib_cs;
using Skyrend.Runtime.Rendering;
using Shader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

namespace Skyrend.Runtime.UI;

/// <summary>
/// Draws the canvases after the 3D pass: builds the draw list and draws it from one vertex buffer, a call per run of one texture,
/// uploading textures, glyph atlases and shaders on first use. Only the windowed host calls <see cref="Draw"/>.
/// </summary>
internal sealed class UiRenderer : IScreenLayer
{
    const int ChunkVertices = 4000;

    static readonly UiRenderer Instance = new();
    static readonly List<UiTexture> uploaded = new();
    static readonly Dictionary<UiMaterial, Shader> shaders = new(ReferenceEqualityComparer.Instance);
    static readonly Dictionary<string, Shader> shaderCache = new();
    static bool closingHooked;

    public int Order => 1000;

    public static void Register()
    {
        var present = false;
        foreach (var l in RenderHooks.Layers)
        {
            present |= ReferenceEquals(l, Instance);
        }
        if (!present)
        {
            RenderHooks.AddLayer(Instance);
            closingHooked = false;
        }
        if (!closingHooked)
        {
            RenderHooks.GraphicsClosing += ReleaseGpu;
            closingHooked = true;
        }
    }

    public void Draw()
    {
        var system = EventSystem.CurrentOrNull;
        if (system == null)
        {
            return;
        }
        GlyphAtlas.GpuAvailable = true;
        var list = system.BuildDrawList();
        if (GlyphAtlas.AnyPending)
        {
            // New characters appeared: rasterise them now and build again, so they show this frame.
            GlyphAtlas.FlushPending();
            list = system.BuildDrawList();
        }
        Replay(list);
        if (Time.FrameCount % 300 == 0)
        {
            GlyphAtlas.EvictStale(600);
        }
    }

    /// <summary>Set by the parts bench to compare the buffered replay with the one-call-per-vertex path.</summary>
    internal static bool Immediate;

    static void Replay(DrawList list)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var verts = list.Vertices;
        var clipOn = false;
        var clip = default(PixelRect);
        window = -1;
        foreach (var b in list.Batches)
        {
            if (b.Count == 0)
            {
                continue;
            }
            if (b.Clipped != clipOn || (b.Clipped && b.Clip != clip))
            {
                // Scissor changes flush rlgl's own batch, which binds its own state.
                Unbind();
                if (clipOn)
                {
                    Raylib.EndScissorMode();
                }
                clipOn = b.Clipped;
                clip = b.Clip;
                if (clipOn)
                {
                    Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
                }
            }
            if (b.Material != null && TryShader(b.Material, out var sh))
            {
                Unbind();
                Raylib.BeginShaderMode(sh);
                ApplyUniforms(b.Material, sh);
                ReplayImmediate(verts, b);
                Rlgl.DrawRenderBatchActive();
                Raylib.EndShaderMode();
            }
            else if (Immediate)
            {
                Unbind();
                ReplayImmediate(verts, b);
            }
            else
            {
                ReplayBuffered(verts, b);
            }
        }
        Unbind();
        if (clipOn)
        {
            Raylib.EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // A material's shader may bind extra textures, which rlgl's own batch binds: those runs go through it.
    static void ReplayImmediate(ReadOnlySpan<UiVertex> verts, in UiDrawBatch b)
    {
        var texId = b.Texture != null ? GpuId(b.Texture) : Rlgl.GetTextureIdDefault();
        var end = b.Start + b.Count;
        for (var at = b.Start; at < end; at += ChunkVertices)
        {
            var n = Math.Min(ChunkVertices, end - at);
            Rlgl.CheckRenderBatchLimit(n);
            // Quads keep the bound texture; switching rlgl to triangles would reset it to the default one.
            Rlgl.SetTexture(texId);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = at; i < at + n; i++)
            {
                ref readonly var v = ref verts[i];
                var c = v.Color;
                Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    // 16-bit indices reach 65,536 vertices: the list is uploaded in windows of this many quads.
    const int WindowQuads = 16384;

    static uint vao;
    static uint vbo;
    static uint ebo;

    // The first quad of the list held in the vertex buffer, or -1 when nothing of this frame's list is.
    static int window = -1;
    static int windowEnd;

    // The list's vertices go to the GPU as they are (position, texture coordinates, packed colour), and each run
    // of one texture is one indexed draw: a few dozen native calls a frame instead of three per vertex.
    static unsafe void ReplayBuffered(ReadOnlySpan<UiVertex> verts, in UiDrawBatch b)
    {
        var texId = b.Texture != null ? GpuId(b.Texture) : Rlgl.GetTextureIdDefault();
        Bind();
        Rlgl.EnableTexture(texId);
        var first = b.Start / 4;
        var last = (b.Start + b.Count) / 4;
        while (first < last)
        {
            if (window < 0 || first < window || first >= windowEnd)
            {
                window = first;
                windowEnd = Math.Min(verts.Length / 4, first + WindowQuads);
                fixed (UiVertex* v = verts.Slice(first * 4))
                {
                    Rlgl.UpdateVertexBuffer(vbo, v, (windowEnd - window) * 4 * sizeof(UiVertex), 0);
                }
            }
            var n = Math.Min(last, windowEnd) - first;
            Rlgl.DrawVertexArrayElements((first - window) * 6, n * 6, null);
            first += n;
        }
    }

    static bool bound;

    // The shader, its uniforms and the buffers stay bound over consecutive runs; only the texture changes.
    static unsafe void Bind()
    {
        if (bound)
        {
            return;
        }
        EnsureBuffers();
        var locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        // rlgl's own 2D batch puts its vertices at depth -1 under the same matrices; the ortho volume is [-1, 0].
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Raymath.MatrixTranslate(0, 0, -0.5f), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableVertexArray(vao);
        bound = true;
    }

    static void Unbind()
    {
        if (!bound)
        {
            return;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        bound = false;
    }

    // The window whose GL context holds the buffers: a new window (tests open many) makes its own, since the old
    // ids mean nothing there and drawing through one would read indices from nowhere.
    static object? buffersOwner;

    static unsafe void EnsureBuffers()
    {
        if (vao != 0 && ReferenceEquals(buffersOwner, RaylibRenderer.Current))
        {
            return;
        }
        buffersOwner = RaylibRenderer.Current;
        var indices = new ushort[WindowQuads * 6];
        for (var q = 0; q < WindowQuads; q++)
        {
            var v = (ushort)(q * 4);
            indices[(q * 6) + 0] = v;
            indices[(q * 6) + 1] = (ushort)(v + 1);
            indices[(q * 6) + 2] = (ushort)(v + 2);
            indices[(q * 6) + 3] = v;
            indices[(q * 6) + 4] = (ushort)(v + 2);
            indices[(q * 6) + 5] = (ushort)(v + 3);
        }
        var locs = Rlgl.GetShaderLocsDefault();
        var stride = sizeof(UiVertex);
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, WindowQuads * 4 * stride, true);
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, stride, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, stride, 8);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, stride, 16);
        fixed (ushort* p = indices)
        {
            ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
    }

    const int GlFloat = 0x1406;
    const int GlUnsignedByte = 0x1401;

    static void Attribute(int location, int size, int type, bool normalized, int stride, int offset)
    {
        if (location < 0)
        {
            return;
        }
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    static void ReleaseBuffers()
    {
        if (vao != 0)
        {
            Rlgl.UnloadVertexArray(vao);
            Rlgl.UnloadVertexBuffer(vbo);
            Rlgl.UnloadVertexBuffer(ebo);
            vao = vbo = ebo = 0;
        }
        buffersOwner = null;
        window = -1;
    }

    static unsafe uint GpuId(UiTexture t)
    {
        if (t.External)
        {
            return t.GpuId;
        }
        if (t.GpuId != 0 && t.UploadedVersion == t.Version)
        {
            return t.GpuId;
        }
        var pixels = t.Pixels;
        fixed (uint* p = pixels)
        {
            if (t.GpuId != 0 && t.UploadedVersion != t.Version && !t.Mipmaps)
            {
                var existing = new Texture2D { Id = t.GpuId, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.UpdateTexture(existing, p);
                t.UploadedVersion = t.Version;
                return t.GpuId;
            }
            if (t.GpuId != 0)
            {
                Rlgl.UnloadTexture(t.GpuId);
            }
            var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            if (t.Mipmaps)
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            else
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            }
            Raylib.SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            t.GpuId = tex.Id;
            t.UploadedVersion = t.Version;
            if (!uploaded.Contains(t))
            {
                uploaded.Add(t);
            }
            return t.GpuId;
        }
    }

    static bool TryShader(UiMaterial m, out Shader shader)
    {
        if (shaders.TryGetValue(m, out shader))
        {
            return shader.Id != 0;
        }
        var key = m.ShaderName + "\n" + m.VertexSource + "\n" + m.FragmentSource;
        if (!shaderCache.TryGetValue(key, out shader))
        {
            shader = Raylib.LoadShaderFromMemory(m.VertexSource, m.FragmentSource);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            {
                Log.Error($"UI shader \"{m.ShaderName}\" failed to compile; drawing without it");
                shader = default;
            }
            shaderCache[key] = shader;
        }
        shaders[m] = shader;
        return shader.Id != 0;
    }

    static void ApplyUniforms(UiMaterial m, Shader sh)
    {
        var timeLoc = Raylib.GetShaderLocation(sh, "_Time");
        if (timeLoc >= 0)
        {
            Raylib.SetShaderValue(sh, timeLoc, Time.UnscaledElapsed, ShaderUniformDataType.Float);
        }
        foreach (var u in m.uniforms)
        {
            if (u.Location == -2 || u.LocationShader != sh.Id)
            {
                u.Location = Raylib.GetShaderLocation(sh, u.Name);
                u.LocationShader = sh.Id;
            }
            if (u.Location < 0)
            {
                continue;
            }
            switch (u.Kind)
            {
                case UiMaterial.UniformKind.Float:
                    Raylib.SetShaderValue(sh, u.Location, u.Value.X, ShaderUniformDataType.Float);
                    break;
                case UiMaterial.UniformKind.Vec2:
                    Raylib.SetShaderValue(sh, u.Location, new Vector2(u.Value.X, u.Value.Y), ShaderUniformDataType.Vec2);
                    break;
                case UiMaterial.UniformKind.Vec4:
                    Raylib.SetShaderValue(sh, u.Location, u.Value, ShaderUniformDataType.Vec4);
                    break;
                case UiMaterial.UniformKind.Texture when u.Texture != null:
                    var id = GpuId(u.Texture);
                    Raylib.SetShaderValueTexture(sh, u.Location, new Texture2D { Id = id, Width = u.Texture.Width, Height = u.Texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
                    break;
            }
        }
    }

    /// <summary>Frees a texture's GPU copy (its owner replaced or dropped it).</summary>
    public static void Forget(UiTexture t)
    {
        if (t.GpuId != 0 && !t.External)
        {
            Rlgl.UnloadTexture(t.GpuId);
            t.GpuId = 0;
            t.UploadedVersion = -1;
        }
        uploaded.Remove(t);
    }

    static void ReleaseGpu()
    {
        ReleaseBuffers();
        foreach (var t in uploaded)
        {
            if (t.GpuId != 0)
            {
                Rlgl.UnloadTexture(t.GpuId);
                t.GpuId = 0;
                t.UploadedVersion = -1;
            }
        }
        uploaded.Clear();
        foreach (var s in shaderCache.Values)
        {
            if (s.Id != 0)
            {
                Raylib.UnloadShader(s);
            }
        }
        shaderCache.Clear();
        shaders.Clear();
        GlyphAtlas.UnloadAll();
        GlyphAtlas.GpuAvailable = false;
    }
}

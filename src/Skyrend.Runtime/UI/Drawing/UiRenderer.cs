/*
 * Turns the event system's draw list into GPU calls and keeps track of the textures, buffers and
 * shader programs made for it. Prepare can build the list early; Draw replays it, or builds one
 * itself when the early one doesn't belong to this frame and system. Replay sends the vertices to
 * one shared buffer, then walks the batches setting clip, shader and texture, with GpuId and
 * TryShader creating GPU objects on demand. The caches are static, and ReleaseGpu empties them
 * when graphics close, so a later draw fills them again.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Skyrend.Runtime.Rendering;
using Shader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

namespace Skyrend.Runtime.UI;

/// <summary>
/// Draws the canvases after the 3D pass: builds the draw list and replays it through raylib's immediate batcher,
/// uploading textures, glyph atlases and shaders on first use. Only the windowed host calls <see cref="Draw"/>.
/// </summary>
internal sealed class UiRenderer : IScreenLayer
{
    /// <summary>
    /// Must stay a multiple of four, so that cutting a long batch into chunks never splits a quad.
    /// </summary>
    const int ChunkVertices = 4000;

    static readonly UiRenderer Instance = new();
    // Held weakly: a picture its owner dropped (a scene's own) gives its GPU copy back at the next sweep instead
    // of staying uploaded for the rest of the run.
    static readonly List<(WeakReference<UiTexture> Texture, uint Id)> uploaded = new();
    /// <summary>
    /// Weak keys let an entry go with its material. The box only copies a handle whose program
    /// shaderCache owns, and Id 0 in it records a failed compile.
    /// </summary>
    static readonly ConditionalWeakTable<UiMaterial, StrongBox<Shader>> shaders = new();
    /// <summary>
    /// Keyed by shader name and sources, so materials with the same text share one program.
    /// </summary>
    static readonly Dictionary<string, Shader> shaderCache = new();
    static bool closingHooked;

    public int Order => 1000;

    // The scene whose texts are prepared ahead (-1: none), and the window and scales they were prepared for.
    static int preparedScene = -1;
    /// <summary>
    /// Reset to default to force the next PrepareIfDue to see a change and prepare again.
    /// </summary>
    static (int Width, int Height, float Text, float Ui) preparedFor;

    /// <summary>
    /// Only marks the current activation; the work happens in PrepareIfDue, at the next list build.
    /// </summary>
    internal static void PrepareTextsAhead()
    {
        preparedScene = SceneManager.Activations;
        preparedFor = default;
    }

    /// <summary>
    /// Prepares at most once per window size and scale while the marked scene is the latest
    /// activation. A resize from 1280 x 720 to 1920 x 1080 prepares again; a further activation
    /// ends it and releases the kept glyphs.
    /// </summary>
    internal static void PrepareIfDue(EventSystem system)
    {
        if (preparedScene < 0)
        {
            return;
        }
        if (preparedScene != SceneManager.Activations)
        {
            preparedScene = -1;
            GlyphAtlas.ReleaseKept();
            return;
        }
        var now = (Screen.Width, Screen.Height, Accessibility.TextScale, Canvas.UiScale);
        if (now == preparedFor)
        {
            return;
        }
        preparedFor = now;
        GlyphAtlas.ReleaseKept();
        system.PrepareTexts();
    }

    /// <summary>
    /// Can be called repeatedly: the layer is added only when absent. Its absence is taken to mean
    /// the hooks were reset, so the closing handler is subscribed again along with it.
    /// </summary>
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

    // Built while the world is filled, for this frame's Draw.
    DrawList? prepared;
    EventSystem? preparedBy;
    int preparedFrame = -1;

    /// <summary>Milliseconds the last frame's list took to build while the world was filled (for the benches).</summary>
    internal static double PrepareMilliseconds { get; private set; }

    /// <summary>
    /// Stores the list with the frame and system it was built for, which Draw checks before using
    /// it. The list is the event system's single reused one, so another BuildDrawList before Draw
    /// overwrites its contents.
    /// </summary>
    public void Prepare()
    {
        var start = Stopwatch.GetTimestamp();
        preparedBy = EventSystem.CurrentOrNull;
        prepared = preparedBy == null ? null : Build(preparedBy);
        preparedFrame = Time.FrameCount;
        PrepareMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    static DrawList Build(EventSystem system)
    {
        // Set on each build because ReleaseGpu turns it off when graphics close.
        GlyphAtlas.GpuAvailable = true;
        PrepareIfDue(system);
        return BuildSettled(system);
    }

    public void Draw()
    {
        var system = EventSystem.CurrentOrNull;
        var early = preparedFrame == Time.FrameCount && ReferenceEquals(preparedBy, system) ? prepared : null;
        // Cleared before the early return, so no reference outlives the frame and a prepared list
        // is replayed at most once.
        prepared = null;
        preparedBy = null;
        preparedFrame = -1;
        if (system == null)
        {
            return;
        }
        Replay(early ?? Build(system));
        // The sweep comes after Replay, so nothing this frame's list draws from is released before
        // it is drawn.
        if (Time.FrameCount % 300 == 0)
        {
            GlyphAtlas.EvictStale(600);
            ReleaseDropped();
        }
    }

    /// <summary>The frame's list, with every character it shows rasterised and every picture in place.</summary>
    internal static DrawList BuildSettled(EventSystem system)
    {
        // Taken before the build, because growth shows only as a different texture object
        // afterwards.
        var page = UiAtlas.Shared.Texture;
        var list = system.BuildDrawList();
        // New characters appeared: rasterise them now and build again, so they show this frame. A page that grew
        // while the list was built moved what was drawn from it before: build again too.
        for (var i = 0; i < 3 && (GlyphAtlas.AnyPending || !ReferenceEquals(page, UiAtlas.Shared.Texture)); i++)
        {
            GlyphAtlas.FlushPending();
            // Read again before rebuilding, so the loop condition tells whether this rebuild moved
            // the page once more. After three rebuilds the list is returned as it stands.
            page = UiAtlas.Shared.Texture;
            list = system.BuildDrawList();
        }
        return list;
    }

    /// <summary>Every vertex through raylib's immediate calls, as before the shared buffer (for comparisons).</summary>
    internal static bool ImmediateReplay;

    // 16-bit indices: four vertices a quad, up to this many quads in one buffer.
    const int MaxQuads = 65536 / 4;
    static uint vao;
    static uint vbo;
    static uint ebo;
    static int vboQuads;

    // One upload of the whole list and one native draw per batch, instead of three native calls a vertex.
    static unsafe bool Upload(ReadOnlySpan<UiVertex> verts)
    {
        // False sends every batch down the immediate path. The limit follows from the 16-bit
        // indices: 16384 quads are 65536 vertices, numbered 0 to 65535.
        var quads = verts.Length / 4;
        if (ImmediateReplay || quads > MaxQuads || (verts.Length & 3) != 0)
        {
            return false;
        }
        if (quads > vboQuads)
        {
            ReleaseBuffer();
            // Grows in powers of two to avoid reallocating on each small increase: 100 quads get
            // room for 4096, and 5000 get 8192.
            vboQuads = Math.Min(MaxQuads, Math.Max(4096, (int)BitOperations.RoundUpToPowerOf2((uint)quads)));
            (vao, vbo, ebo) = QuadBuffer.Load(vboQuads, sizeof(UiVertex), 2);
        }
        // An empty list still counts as uploaded, even with no buffer made yet; there is nothing
        // to draw from it.
        if (verts.Length > 0)
        {
            fixed (UiVertex* v = verts)
            {
                Rlgl.EnableVertexArray(vao);
                Rlgl.UpdateVertexBuffer(vbo, v, verts.Length * sizeof(UiVertex), 0);
                Rlgl.DisableVertexArray();
            }
        }
        return true;
    }

    /// <summary>
    /// Bypasses rlgl's batcher, so it must set the matrix, tint and texture slot that the batcher
    /// would otherwise supply. Start and count are in vertices and must be multiples of four.
    /// </summary>
    static unsafe void DrawUploaded(int start, int count, uint texId)
    {
        var locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        // The default shader multiplies by this tint, so white leaves the vertex and texture
        // colours unchanged.
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texId);
        Rlgl.EnableVertexArray(vao);
        // Four vertices become six indices: start 8 and count 12 draw 18 indices from index 12,
        // which is quads 2 to 4.
        Rlgl.DrawVertexArrayElements(start / 4 * 6, count / 4 * 6, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    static void ReleaseBuffer()
    {
        if (vao != 0)
        {
            Rlgl.UnloadVertexArray(vao);
            Rlgl.UnloadVertexBuffer(vbo);
            Rlgl.UnloadVertexBuffer(ebo);
        }
        // Zeroing the capacity makes the next non-empty Upload create a buffer, and zeroing the
        // ids makes a second release do nothing.
        vao = vbo = ebo = 0;
        vboQuads = 0;
    }

    static void Replay(DrawList list)
    {
        // Flushes what was queued earlier, so it is drawn beneath the UI and with its own culling
        // state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var verts = list.Vertices;
        var buffered = Upload(verts);
        var clipOn = false;
        var clip = default(PixelRect);
        foreach (var b in list.Batches)
        {
            if (b.Count == 0)
            {
                continue;
            }
            // The scissor changes only when the clip really differs; the rectangle of an unclipped
            // batch is ignored.
            if (b.Clipped != clipOn || (b.Clipped && b.Clip != clip))
            {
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
            var shaderOn = false;
            // When the shader failed to compile, the batch is still drawn, with the default one.
            if (b.Material != null && TryShader(b.Material, out var sh))
            {
                Raylib.BeginShaderMode(sh);
                ApplyUniforms(b.Material, sh);
                shaderOn = true;
            }
            var texId = b.Texture != null ? GpuId(b.Texture) : Rlgl.GetTextureIdDefault();
            // Batches with a shader can't go this way, since DrawUploaded binds the default one.
            // The mask tests both numbers at once: start 8 with count 6 gives 14 & 3 = 2, so that
            // batch goes vertex by vertex.
            if (buffered && !shaderOn && ((b.Start | b.Count) & 3) == 0)
            {
                DrawUploaded(b.Start, b.Count, texId);
                continue;
            }
            var end = b.Start + b.Count;
            // A batch of 10000 vertices goes out as 4000, 4000 and 2000.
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
                    // Red is the lowest byte: 0x80FF0000 unpacks to red 0, green 0, blue 255,
                    // alpha 128.
                    Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
                    Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                    Rlgl.Vertex2f(v.Position.X, v.Position.Y);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            if (shaderOn)
            {
                // Queued vertices are drawn with the state in force at the flush, so they must go
                // out before the shader is dropped or its uniforms change for another batch.
                Rlgl.DrawRenderBatchActive();
                Raylib.EndShaderMode();
            }
        }
        if (clipOn)
        {
            Raylib.EndScissorMode();
        }
        // Flush first: quads still queued would otherwise be drawn with culling back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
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
        // Native pixels are checked first because reading Pixels paints the picture, or waits for
        // its worker. Fixing a null array just gives a null pointer.
        var pixels = t.NativePixels != IntPtr.Zero ? null : t.Pixels;
        fixed (uint* managed = pixels)
        {
            var p = t.NativePixels != IntPtr.Zero ? (uint*)t.NativePixels : managed;
            if (t.Atlas != null)
            {
                return PageId(t, p);
            }
            // Overwrites in place and keeps the id. Mipmapped textures are left out because the
            // update would refresh only the base level.
            if (t.GpuId != 0 && t.UploadedVersion != t.Version && !t.Mipmaps)
            {
                var existing = new Texture2D { Id = t.GpuId, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.UpdateTexture(existing, p);
                t.UploadedVersion = t.Version;
                return t.GpuId;
            }
            // Only a changed mipmapped texture gets here with an id; its old copy is replaced
            // whole.
            if (t.GpuId != 0)
            {
                Rlgl.UnloadTexture(t.GpuId);
            }
            // The image borrows the pinned pixels, so it is not unloaded and must not be used
            // outside the fixed block.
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
            var at = IndexOf(t);
            if (at < 0)
            {
                uploaded.Add((new WeakReference<UiTexture>(t), tex.Id));
            }
            else
            {
                // The record must follow the new id, or the sweep would later free the old one.
                uploaded[at] = (uploaded[at].Texture, tex.Id);
            }
            return t.GpuId;
        }
    }

    // A page is made empty on the card and sent by the rows that hold something, then by the rows that changed.
    static unsafe uint PageId(UiTexture t, uint* p)
    {
        var page = t.Atlas!;
        if (t.GpuId == 0)
        {
            var tex = new Texture2D { Id = Rlgl.LoadTexture(null, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1), Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            t.GpuId = tex.Id;
            uploaded.Add((new WeakReference<UiTexture>(t), tex.Id));
            // The upload of the used rows below covers these changes, so they need not be sent
            // twice.
            page.ClearDirty();
            Rlgl.UpdateTexture(t.GpuId, 0, 0, t.Width, page.UsedRows, PixelFormat.UncompressedR8G8B8A8, p);
        }
        while (page.TakeDirty(out var top, out var bottom))
        {
            // The offset counts pixels, not bytes: rows 100 to 139 of a page 1024 wide start at
            // pixel 102400. Bottom is exclusive.
            Rlgl.UpdateTexture(t.GpuId, 0, top, t.Width, bottom - top, PixelFormat.UncompressedR8G8B8A8, p + ((long)top * t.Width));
        }
        // GpuId returns early while the versions match, so changed rows reach the card only after
        // the version is bumped.
        t.UploadedVersion = t.Version;
        return t.GpuId;
    }

    static bool TryShader(UiMaterial m, out Shader shader)
    {
        if (shaders.TryGetValue(m, out var known))
        {
            shader = known.Value;
            return shader.Id != 0;
        }
        var key = m.ShaderName + "\n" + m.VertexSource + "\n" + m.FragmentSource;
        if (!shaderCache.TryGetValue(key, out shader))
        {
            shader = Raylib.LoadShaderFromMemory(m.VertexSource, m.FragmentSource);
            // raylib hands back its default shader on failure. Storing Id 0 instead stops repeated
            // compiles and keeps ReleaseGpu from unloading the default.
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            {
                Log.Error($"UI shader \"{m.ShaderName}\" failed to compile; drawing without it");
                shader = default;
            }
            shaderCache[key] = shader;
        }
        shaders.AddOrUpdate(m, new StrongBox<Shader>(shader));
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
            // -2 means not looked up yet, while -1 means the shader lacks the name and is
            // remembered too. A different program id forces a new lookup.
            if (u.Location == -2 || u.LocationShader != sh.Id)
            {
                u.Location = Raylib.GetShaderLocation(sh, u.Name);
                u.LocationShader = sh.Id;
            }
            if (u.Location < 0)
            {
                continue;
            }
            // A texture uniform without a texture matches no case and is left unset.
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
        // External ids are not freed here. The texture stays usable, as a zero id makes GpuId
        // upload it again.
        if (t.GpuId != 0 && !t.External)
        {
            Rlgl.UnloadTexture(t.GpuId);
            t.GpuId = 0;
            t.UploadedVersion = -1;
        }
        // Without removing the record, a later sweep or shutdown would unload the same id twice.
        var at = IndexOf(t);
        if (at >= 0)
        {
            uploaded.RemoveAt(at);
        }
    }

    static int IndexOf(UiTexture t)
    {
        for (var i = 0; i < uploaded.Count; i++)
        {
            if (uploaded[i].Texture.TryGetTarget(out var u) && ReferenceEquals(u, t))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Frees the GPU copies of pictures nothing holds any more.</summary>
    internal static int ReleaseDropped()
    {
        var released = UiAtlas.Shared.ReleaseDropped();
        // Runs backwards, so RemoveAt shifts only entries already visited. The id comes from the
        // record because the texture object is gone.
        for (var i = uploaded.Count - 1; i >= 0; i--)
        {
            if (!uploaded[i].Texture.TryGetTarget(out _))
            {
                Rlgl.UnloadTexture(uploaded[i].Id);
                uploaded.RemoveAt(i);
                released++;
            }
        }
        if (released > 0)
        {
            NativeHeap.TrimSoon();
        }
        return released;
    }

    internal static int Uploaded => uploaded.Count;

    /// <summary>True while a picture has a GPU copy: a texture of its own or a place in the shared page.</summary>
    internal static bool IsResident(UiTexture t) => t.GpuId != 0 || t.AtlasSlot is { Live: true };

    /// <summary>
    /// Pictures still alive are reset to not uploaded, so they don't carry dead ids into a later
    /// graphics session.
    /// </summary>
    static void ReleaseGpu()
    {
        foreach (var (texture, id) in uploaded)
        {
            Rlgl.UnloadTexture(id);
            if (texture.TryGetTarget(out var t))
            {
                t.GpuId = 0;
                t.UploadedVersion = -1;
            }
        }
        uploaded.Clear();
        ReleaseBuffer();
        // Programs are freed from this cache alone; the per-material boxes repeat the same ids.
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

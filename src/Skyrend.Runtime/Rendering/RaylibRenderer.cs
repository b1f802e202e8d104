using System.Numerics;
using Raylib_cs;

namespace Skyrend.Runtime.Rendering;

/// <summary>
/// Draws cameras and mesh renderers with raylib. Windowed only. The world is left-handed while raylib is
/// right-handed: the view is raylib's look-at, and the projection mirrors x, so +x lands on the right of the screen.
/// The mirror also flips the winding on screen, so culling is left off (low-poly meshes are cheap to draw twice-sided).
/// </summary>
internal sealed unsafe class RaylibRenderer
{
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform float unlit;
        out vec4 finalColor;
        void main() {
            vec4 base = fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            if (dot(n, v) < 0.0) n = -n;
            float diff = max(dot(n, -sunDir), 0.0);
            vec3 h = normalize(-sunDir + v);
            float spec = pow(max(dot(n, h), 0.0), 32.0) * 0.15;
            vec3 lit = mix(base.rgb * (ambient + sunColor * diff) + sunColor * spec, base.rgb, unlit);
            float d = length(viewPos - fragPosition);
            float fog = clamp(exp(-pow(d * fogDensity, 2.0)), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, lit, fog), base.a);
        }
        """;

    readonly Dictionary<MeshData, (Mesh Mesh, int Version)> meshes = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshRenderer> transparent = new();
    Shader shader;
    Material material;
    int locSun, locSunColor, locAmbient, locFogColor, locFogDensity, locViewPos, locUnlit;

    public int DrawCalls { get; private set; }

    public void Initialize()
    {
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("lit shader failed to compile; drawing unlit");
        }
        locSun = Raylib.GetShaderLocation(shader, "sunDir");
        locSunColor = Raylib.GetShaderLocation(shader, "sunColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
        locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public void Shutdown()
    {
        foreach (var (m, _) in meshes.Values)
        {
            var copy = m;
            Raylib.UnloadMesh(copy);
        }
        meshes.Clear();
        if (shader.Id != 0)
        {
            Raylib.UnloadShader(shader);
        }
    }

    public void DrawWorld()
    {
        DrawCalls = 0;
        var first = true;
        var cams = new List<Camera>(Camera.AllCameras);
        cams.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        foreach (var cam in cams)
        {
            if (!cam.IsActiveAndEnabled)
            {
                continue;
            }
            if (first || cam.clearFlags)
            {
                Raylib.ClearBackground(ToColor(cam.clearColor));
            }
            first = false;
            DrawCamera(cam);
        }
        if (first)
        {
            Raylib.ClearBackground(Color.Black);
        }
    }

    void DrawCamera(Camera cam)
    {
        var t = cam.Transform;
        var pos = t.Position;
        var rc = new Camera3D(pos, pos + t.Forward, t.Up, cam.fieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(cam.nearClip, cam.farClip);
        Raylib.BeginMode3D(rc);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableBackfaceCulling();

        SetVec3(locSun, RenderSettings.SunDirection);
        SetVec3(locSunColor, Rgb(RenderSettings.SunColor));
        SetVec3(locAmbient, Rgb(RenderSettings.AmbientColor));
        SetVec3(locFogColor, Rgb(RenderSettings.FogColor));
        var density = RenderSettings.FogDensity;
        Raylib.SetShaderValue(shader, locFogDensity, &density, ShaderUniformDataType.Float);
        SetVec3(locViewPos, pos);

        transparent.Clear();
        foreach (var r in MeshRenderer.All)
        {
            if (r.mesh == null || (cam.cullingMask & (1 << (r.GameObject.Layer & 31))) == 0)
            {
                continue;
            }
            if (r.tint.A < 255)
            {
                transparent.Add(r);
                continue;
            }
            Draw(r);
        }
        if (transparent.Count > 0)
        {
            transparent.Sort((a, b) => Vector3.DistanceSquared(b.Transform.Position, pos).CompareTo(Vector3.DistanceSquared(a.Transform.Position, pos)));
            Rlgl.DisableDepthMask();
            foreach (var r in transparent)
            {
                Draw(r);
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    void Draw(MeshRenderer r)
    {
        var mesh = Upload(r.mesh!);
        if (mesh.VertexCount == 0)
        {
            return;
        }
        var unlit = r.unlit ? 1f : 0f;
        Raylib.SetShaderValue(shader, locUnlit, &unlit, ShaderUniformDataType.Float);
        var fog = RenderSettings.FogDensity;
        if (r.noFog)
        {
            var zero = 0f;
            Raylib.SetShaderValue(shader, locFogDensity, &zero, ShaderUniformDataType.Float);
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(r.tint);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
        DrawCalls++;
        if (r.noFog)
        {
            Raylib.SetShaderValue(shader, locFogDensity, &fog, ShaderUniformDataType.Float);
        }
    }

    Mesh Upload(MeshData data)
    {
        if (meshes.TryGetValue(data, out var e) && e.Version == data.Version)
        {
            return e.Mesh;
        }
        if (meshes.ContainsKey(data))
        {
            Raylib.UnloadMesh(e.Mesh);
        }
        var n = Math.Min(data.VertexCount, 65535);
        var tris = data.TriangleCount;
        var m = new Mesh(n, tris);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var nn = m.NormalsAs<Vector3>();
        var c = m.ColorsAs<Color>();
        var uv = m.TexCoordsAs<Vector2>();
        var ix = m.IndicesAs<ushort>();
        for (var i = 0; i < n; i++)
        {
            v[i] = data.Positions[i];
            nn[i] = i < data.Normals.Count ? data.Normals[i] : Vector3.UnitY;
            c[i] = i < data.Colors.Count ? ToColor(data.Colors[i]) : Color.White;
            uv[i] = i < data.UVs.Count ? data.UVs[i] : Vector2.Zero;
        }
        for (var i = 0; i < tris * 3; i++)
        {
            ix[i] = (ushort)Math.Min(data.Indices[i], n - 1);
        }
        Raylib.UploadMesh(ref m, false);
        meshes[data] = (m, data.Version);
        return m;
    }

    void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);

    static Vector3 Rgb(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    internal static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
}

using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Audio;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend.Content;

namespace Vardo.Skyrend;

/// <summary>
/// The 3D hangar behind the menu: a pad under the helicopter on show and the nine models, in roster order, each
/// named after its helicopter. The one on show stands at local x 0 and turns slowly; the others wait at local x 50,
/// off to the right of the view.
/// </summary>
public static class HangarStage
{
    static readonly Dictionary<string, ModelNode> models = new(StringComparer.Ordinal);
    static Task<ModelNode[]>? ahead;

    /// <summary>
    /// Builds the nine models on a worker (the loading bar's run hides it), and readies their meshes for the GPU,
    /// so the menu's first frame only places and uploads them; the first <see cref="Model"/> call after it takes
    /// them, waiting if the worker is not done.
    /// </summary>
    public static Task BuildAhead()
    {
        if (ahead == null && models.Count == 0)
        {
            ahead = Task.Run(() =>
            {
                var nodes = Array.ConvertAll(HelicopterRoster.Names, BuildModel);
                foreach (var n in nodes)
                {
                    PrepareMeshes(n);
                }
                return nodes;
            });
        }
        return ahead ?? Task.CompletedTask;
    }

    /// <summary>The tail never moves on the stand: drawn with the body, its markings are few enough for the joined
    /// hull to be culled from behind.</summary>
    internal static ModelNode BuildModel(string name) => Helicopters.Build(name).JoinRigid(PartNames.Body, PartNames.Tail);

    static void PrepareMeshes(ModelNode node)
    {
        if (node.Mesh != null)
        {
            Graphics.PrepareAhead(node.Mesh);
        }
        if (node.FarMesh != null)
        {
            Graphics.PrepareAhead(node.FarMesh);
        }
        foreach (var c in node.Children)
        {
            PrepareMeshes(c);
        }
    }

    /// <summary>Drops the built models, as a fresh run has none.</summary>
    internal static void ForgetModels()
    {
        ahead?.Wait();
        ahead = null;
        models.Clear();
    }

    /// <summary>A helicopter's model description, built once per run (its meshes are shared by every copy).</summary>
    public static ModelNode Model(string name)
    {
        if (ahead is { } built)
        {
            ahead = null;
            var nodes = built.GetAwaiter().GetResult();
            for (var i = 0; i < nodes.Length; i++)
            {
                models.TryAdd(HelicopterRoster.Names[i], nodes[i]);
            }
        }
        if (!models.TryGetValue(name, out var m))
        {
            m = BuildModel(name);
            models[name] = m;
        }
        return m;
    }

    /// <summary>Builds the stage and returns the nine models, all waiting at x 50.</summary>
    public static GameObject[] Build(Transform? parent = null)
    {
        var root = new GameObject("Hangar");
        if (parent != null)
        {
            root.Transform.SetParent(parent, false);
        }
        var pad = new GameObject("pad");
        pad.Transform.SetParent(root.Transform, false);
        pad.AddComponent<MeshRenderer>().mesh = Pad();
        var result = new GameObject[HangarRules.Count];
        for (var i = 0; i < result.Length; i++)
        {
            var name = HelicopterRoster.Names[i];
            var node = Model(name);
            var go = ModelObjects.Create(node, template: false);
            go.Name = name;
            go.Tag = "Untagged";
            var (min, _) = node.Bounds();
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = new Vector3(ZhishengjiInfoManager.WaitingX, -min.Y, 0);
            go.Transform.LocalRotation = Quat.Euler(0, 200, 0);
            go.AddComponent<ModelAutoRotate>();
            go.AddComponent<ZhishengjiManager>();
            result[i] = go;
        }
        return result;
    }

    /// <summary>A low round pad with a lit rim, flat-shaded.</summary>
    static MeshData Pad()
    {
        var m = new MeshData { Name = "hangar_pad" };
        const int Segments = 48;
        const float Radius = 9.5f;
        const float Rim = 0.45f;
        var top = new Rgba(38, 52, 72);
        var rim = new Rgba(0, 150, 220);
        var side = new Rgba(20, 28, 40);
        var centre = m.AddVertex(new Vector3(0, 0, 0), Vector3.UnitY, top);
        for (var i = 0; i < Segments; i++)
        {
            var a0 = i * MathF.Tau / Segments;
            var a1 = (i + 1) * MathF.Tau / Segments;
            Vector3 P(float a, float r, float y) => new(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            var b = m.AddVertex(P(a0, Radius - Rim, 0), Vector3.UnitY, top);
            var c = m.AddVertex(P(a1, Radius - Rim, 0), Vector3.UnitY, top);
            m.AddTriangle(centre, c, b);
            var r0 = m.AddVertex(P(a0, Radius - Rim, 0.01f), Vector3.UnitY, rim);
            var r1 = m.AddVertex(P(a1, Radius - Rim, 0.01f), Vector3.UnitY, rim);
            var r2 = m.AddVertex(P(a1, Radius, 0.01f), Vector3.UnitY, rim);
            var r3 = m.AddVertex(P(a0, Radius, 0.01f), Vector3.UnitY, rim);
            m.AddTriangle(r0, r1, r2);
            m.AddTriangle(r0, r2, r3);
            var n = Vector3.Normalize(P((a0 + a1) / 2, 1, 0));
            var s0 = m.AddVertex(P(a0, Radius, 0.01f), n, side);
            var s1 = m.AddVertex(P(a1, Radius, 0.01f), n, side);
            var s2 = m.AddVertex(P(a1, Radius + 0.6f, -0.8f), n, side);
            var s3 = m.AddVertex(P(a0, Radius + 0.6f, -0.8f), n, side);
            m.AddTriangle(s0, s2, s1);
            m.AddTriangle(s0, s3, s2);
        }
        return m;
    }
}

/// <summary>
/// On each helicopter model: makes sure it has its rotors turning and an audio source. The fields are the model's
/// own state; nothing here reads them.
/// </summary>
public sealed class ZhishengjiManager : Component
{
    public float currentSpeed;
    public AudioSource? audio;
    public AudioClip? clip;

    /// <summary>Rotor turns per second in the hangar (slow, so the blades read).</summary>
    public float idleRotorTurns = 0.35f;

    Transform? mainRotor;
    Transform? tailRotor;

    public override void Awake()
    {
        audio = GetComponent<AudioSource>();
        if (audio == null)
        {
            audio = GameObject.AddComponent<AudioSource>();
            audio.playOnAwake = false;
        }
        mainRotor = Transform.Find(PartNames.MainRotor);
        tailRotor = Transform.Find(PartNames.TailRotor);
    }

    public override void Update()
    {
        var deg = idleRotorTurns * 360f * Time.DeltaTime;
        if (mainRotor != null)
        {
            mainRotor.Rotate(new Vector3(0, 0, deg), Space.Self);
        }
        if (tailRotor != null)
        {
            tailRotor.Rotate(new Vector3(deg * 3f, 0, 0), Space.Self);
        }
    }
}

/// <summary>
/// Keeps the hangar framed on narrow windows: below the design's 3:2 the view widens its vertical angle so the
/// horizontal one stays as designed, and the helicopter keeps its place between the menu's side columns.
/// </summary>
public sealed class HangarCameraFit : Component
{
    /// <summary>Vertical field of view at the design aspect, degrees.</summary>
    public float designFieldOfView = 38f;
    public float designAspect = 1920f / 1280f;

    Camera? cam;

    public override void Awake() => cam = GetComponent<Camera>();

    public override void LateUpdate()
    {
        if (cam == null)
        {
            return;
        }
        var aspect = cam.Aspect;
        if (aspect >= designAspect || aspect <= 0f)
        {
            cam.fieldOfView = designFieldOfView;
            return;
        }
        var halfTan = MathF.Tan(designFieldOfView * 0.5f * Mathf.Deg2Rad) * designAspect / aspect;
        cam.fieldOfView = 2f * MathF.Atan(halfTan) * Mathf.Rad2Deg;
    }
}

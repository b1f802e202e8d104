using System.Numerics;

namespace Skyrend.Runtime.Rendering;

/// <summary>
/// A full-screen GLSL program for image effects, found by name. Each pass is the body of a GLSL 330 fragment shader
/// that reads <c>fragTexCoord</c> (GL convention: (0, 0) bottom-left) and the source image <c>texture0</c>, and writes
/// <c>finalColor</c>. The uniforms <c>screenSize</c> (destination pixels) and <c>time</c> (unscaled seconds) are
/// always set; other uniforms and samplers come from the <see cref="Material"/>.
/// </summary>
public sealed class Shader
{
    static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);

    Shader(string name, string[] passes)
    {
        Name = name;
        Passes = passes;
    }

    public string Name { get; }

    internal string[] Passes { get; }

    public int PassCount => Passes.Length;

    /// <summary>Whether the graphics can run it: true until a pass has failed to compile (where there is no GPU, blits simply draw nothing).</summary>
    public bool IsSupported { get; private set; } = true;

    internal void MarkUnsupported() => IsSupported = false;

    /// <summary>Registers (or replaces) a shader under a name, with one fragment source per pass.</summary>
    public static Shader Register(string name, params string[] fragmentPasses)
    {
        if (fragmentPasses.Length == 0)
        {
            throw new ArgumentException("a shader needs at least one pass", nameof(fragmentPasses));
        }
        var s = new Shader(name, fragmentPasses);
        byName[name] = s;
        return s;
    }

    public static Shader? Find(string name) => byName.TryGetValue(name, out var s) ? s : null;

    /// <summary>Renderer-side programs, one per pass; null until used with a window.</summary>
    internal object? Native { get; set; }
}

/// <summary>The values a <see cref="Shader"/> runs with: floats, vectors and textures by uniform name.</summary>
public sealed class Material
{
    internal readonly Dictionary<string, Property> properties = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
    }

    public Shader Shader { get; }

    public string Name { get; set; } = "material";

    internal int Version { get; private set; }

    public void SetFloat(string name, float value) => Get(name, PropertyKind.Float).Vector = new Vector4(value, 0, 0, 0);

    public void SetVector(string name, Vector4 value) => Get(name, PropertyKind.Vector).Vector = value;

    public void SetColor(string name, Rgba value) => Get(name, PropertyKind.Vector).Vector = value.ToVector4();

    public void SetTexture(string name, Texture? value) => Get(name, PropertyKind.Texture).Texture = value;

    public float GetFloat(string name) => properties.TryGetValue(name, out var p) ? p.Vector.X : 0f;

    public Vector4 GetVector(string name) => properties.TryGetValue(name, out var p) ? p.Vector : Vector4.Zero;

    public Texture? GetTexture(string name) => properties.TryGetValue(name, out var p) ? p.Texture : null;

    public bool HasProperty(string name) => properties.ContainsKey(name);

    Property Get(string name, PropertyKind kind)
    {
        if (!properties.TryGetValue(name, out var p))
        {
            p = new Property(name, kind);
            properties[name] = p;
            Version++;
        }
        p.Kind = kind;
        return p;
    }

    internal enum PropertyKind
    {
        Float,
        Vector,
        Texture,
    }

    internal sealed class Property(string name, PropertyKind kind)
    {
        public string Name { get; } = name;

        public PropertyKind Kind { get; set; } = kind;

        public Vector4 Vector { get; set; }

        public Texture? Texture { get; set; }
    }
}

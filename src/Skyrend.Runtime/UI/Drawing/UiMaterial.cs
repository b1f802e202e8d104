using System.Numerics;

namespace Skyrend.Runtime.UI;

/// <summary>
/// A GLSL 330 fragment shader (and optionally a vertex shader) for a UI graphic, with named uniform values. The
/// default vertex stage hands the fragment stage <c>fragTexCoord</c> and <c>fragColor</c>; the graphic's texture is
/// <c>texture0</c>. The renderer compiles the shader on first use and sets <c>_Time</c> (unscaled seconds) when the
/// shader declares it. Headless, nothing is compiled; the values are kept for whoever reads them.
/// </summary>
public sealed class UiMaterial
{
    internal readonly List<Uniform> uniforms = new();

    public UiMaterial(string shaderName, string fragmentSource, string? vertexSource = null)
    {
        ShaderName = shaderName;
        FragmentSource = fragmentSource;
        VertexSource = vertexSource;
    }

    public string ShaderName { get; }

    public string FragmentSource { get; }

    public string? VertexSource { get; }

    public void SetFloat(string name, float value) => Slot(name, UniformKind.Float).Value = new Vector4(value, 0, 0, 0);

    public void SetVector(string name, Vector4 value) => Slot(name, UniformKind.Vec4).Value = value;

    public void SetVector(string name, Vector2 value) => Slot(name, UniformKind.Vec2).Value = new Vector4(value, 0, 0);

    public void SetColor(string name, Color value) => Slot(name, UniformKind.Vec4).Value = value.ToVector4();

    public void SetTexture(string name, UiTexture? value) => Slot(name, UniformKind.Texture).Texture = value;

    public float GetFloat(string name) => Find(name)?.Value.X ?? 0f;

    public Vector4 GetVector(string name) => Find(name)?.Value ?? Vector4.Zero;

    public UiTexture? GetTexture(string name) => Find(name)?.Texture;

    Uniform? Find(string name)
    {
        foreach (var u in uniforms)
        {
            if (u.Name == name)
            {
                return u;
            }
        }
        return null;
    }

    Uniform Slot(string name, UniformKind kind)
    {
        var u = Find(name);
        if (u == null)
        {
            u = new Uniform(name);
            uniforms.Add(u);
        }
        u.Kind = kind;
        return u;
    }

    internal enum UniformKind
    {
        Float,
        Vec2,
        Vec4,
        Texture,
    }

    internal sealed class Uniform(string name)
    {
        public string Name { get; } = name;

        public UniformKind Kind;
        public Vector4 Value;
        public UiTexture? Texture;
        public int Location = -2;
        public uint LocationShader;
    }
}

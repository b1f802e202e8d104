namespace Skyrend.Runtime.Rendering;

/// <summary>Draws a vertex-coloured mesh at its object's transform with the lit shader.</summary>
public class MeshRenderer : Component
{
    public MeshData? mesh;

    /// <summary>Multiplies the vertex colours; alpha below 255 draws the mesh in the transparent pass.</summary>
    public Rgba tint = Rgba.White;

    /// <summary>Unlit meshes ignore the sun (sky domes, glows, muzzle flashes).</summary>
    public bool unlit;

    /// <summary>Excluded from fog (sky domes).</summary>
    public bool noFog;

    static readonly List<MeshRenderer> all = new();

    public static IReadOnlyList<MeshRenderer> All => all;

    public override void OnEnable() => all.Add(this);

    public override void OnDisable() => all.Remove(this);
}

/// <summary>Scene-wide lighting and fog, read by the renderer every frame.</summary>
public static class RenderSettings
{
    /// <summary>Direction the sunlight travels (from the sun toward the ground).</summary>
    public static System.Numerics.Vector3 SunDirection { get; set; } = System.Numerics.Vector3.Normalize(new(-0.4f, -0.8f, 0.45f));

    public static Rgba SunColor { get; set; } = new(255, 240, 215);

    public static Rgba AmbientColor { get; set; } = new(110, 120, 140);

    public static Rgba FogColor { get; set; } = new(170, 196, 220);

    /// <summary>Exponential-squared fog density per world unit (0 disables fog).</summary>
    public static float FogDensity { get; set; } = 0.0012f;

    public static void Reset()
    {
        SunDirection = System.Numerics.Vector3.Normalize(new(-0.4f, -0.8f, 0.45f));
        SunColor = new(255, 240, 215);
        AmbientColor = new(110, 120, 140);
        FogColor = new(170, 196, 220);
        FogDensity = 0.0012f;
    }
}

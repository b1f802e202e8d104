using System.Numerics;

namespace Skyrend.Runtime.Rendering;

public enum Shading
{
    /// <summary>Sun, ambient, fog and a touch of specular.</summary>
    Lit,

    /// <summary>Vertex colour × tint, fogged unless <see cref="MeshRenderer.noFog"/>.</summary>
    Unlit,

    /// <summary>Moving sea: the vertices swell with <see cref="MeshRenderer.water"/>'s waves and the surface glints.</summary>
    Water,
}

/// <summary>How a <see cref="Shading.Water"/> surface moves and looks. Units: world units and seconds.</summary>
public sealed class WaterStyle
{
    public Rgba deepColor = new(14, 60, 96);
    public Rgba shallowColor = new(40, 130, 150);

    /// <summary>Height of the largest swell, in world units.</summary>
    public float waveHeight = 1.2f;

    /// <summary>Length of the largest swell, in world units.</summary>
    public float waveLength = 90f;

    public float waveSpeed = 1f;

    /// <summary>Heading (degrees) the main swell travels toward.</summary>
    public float waveDirection = 30f;

    /// <summary>Strength of the sun's glint, 0 to 1.</summary>
    public float glint = 0.8f;

    /// <summary>Ripple detail in the lighting (0 flat, 1 choppy).</summary>
    public float chop = 0.5f;

    /// <summary>
    /// Distance across the water from the eye where the swells start to flatten, and where they lie flat: the surface
    /// beyond needs no vertices of its own for them (their light stays). 0 for swells to the horizon.
    /// </summary>
    public float swellFadeStart;

    public float swellFadeEnd;

    /// <summary>How much of the swells' height is left at <paramref name="distance"/> across the water from the eye.</summary>
    public float SwellLeft(float distance)
    {
        if (swellFadeEnd <= 0f)
        {
            return 1f;
        }
        var t = Math.Clamp((distance - swellFadeStart) / MathF.Max(1e-3f, swellFadeEnd - swellFadeStart), 0f, 1f);
        return 1f - (t * t * (3f - (2f * t)));
    }

    /// <summary>Height of the surface at a world point and time, <paramref name="distance"/> across the water from the
    /// eye, the same as the GPU draws it (for bobbing ships).</summary>
    public float HeightAt(float x, float z, float time, float distance = 0f)
    {
        var h = 0f;
        for (var i = 0; i < 3; i++)
        {
            var (dir, len, amp, speed) = Wave(i);
            var k = MathF.Tau / len;
            h += amp * MathF.Sin((((dir.X * x) + (dir.Y * z)) * k) + (time * speed * k));
        }
        return h * SwellLeft(distance);
    }

    /// <summary>The three swells as (direction, length, height, speed): the main one and two shorter cross seas.</summary>
    internal (Vector2 Dir, float Length, float Height, float Speed) Wave(int i)
    {
        float heading = waveDirection, len = waveLength, amp = waveHeight;
        switch (i)
        {
            case 1:
                heading += 67f;
                len *= 0.71f;
                amp *= 0.45f;
                break;
            case 2:
                heading -= 41f;
                len *= 0.56f;
                amp *= 0.3f;
                break;
        }
        var a = heading * Mathf.Deg2Rad;
        // Deep-water swells travel at about sqrt(g λ / 2π).
        var speed = MathF.Sqrt(9.8f * len / MathF.Tau) * waveSpeed;
        return (new Vector2(MathF.Sin(a), MathF.Cos(a)), MathF.Max(1f, len), amp, speed);
    }
}

/// <summary>Draws a vertex-coloured mesh at its object's transform.</summary>
public class MeshRenderer : Component
{
    static readonly RenderRegistry<MeshRenderer> registry = new(2048);

    public MeshData? mesh;

    /// <summary>Multiplies the vertex colours; alpha below 255 draws the mesh in the transparent pass.</summary>
    public Rgba tint = Rgba.White;

    /// <summary>Unlit meshes ignore the sun (glows, muzzle flashes, lava). Same as <see cref="Shading.Unlit"/>.</summary>
    public bool unlit;

    /// <summary>Excluded from fog (far backdrops).</summary>
    public bool noFog;

    public Shading shading = Shading.Lit;

    /// <summary>Strength of the sun's highlight, 0 (matte) to 1 (wet).</summary>
    public float specular = 0.15f;

    /// <summary>The waves of a <see cref="Shading.Water"/> surface.</summary>
    public WaterStyle? water;

    /// <summary>Additive blending for transparent glows (muzzle flashes, fire balls).</summary>
    public bool additive;

    /// <summary>Never culled (huge or always-visible meshes).</summary>
    public bool alwaysDraw;

    /// <summary>Culled by the view only, not by the fog's reach (pieces of a surface that runs to the horizon).</summary>
    public bool keepInFog;

    /// <summary>A coarser mesh drawn instead once the mesh's bounds are farther than <see cref="farDistance"/>.</summary>
    public MeshData? farMesh;

    /// <summary>Distance in world units from the camera to the near edge of the bounds; 0 never switches.</summary>
    public float farDistance;

    /// <summary>
    /// Switches to <see cref="farMesh"/> by size on screen instead: once the bounds' radius spans fewer than this
    /// many pixels of a 720-line picture. 0 leaves it to <see cref="farDistance"/>.
    /// </summary>
    public float farPixels;

    /// <summary>A still coarser mesh drawn once the bounds' radius spans fewer than <see cref="tinyPixels"/> pixels of a
    /// 720-line picture (a unit far off, a speck on the horizon); 0 never switches.</summary>
    public MeshData? tinyMesh;

    public float tinyPixels;

    int cachedTransformVersion = -1;
    int cachedMeshVersion = -1;
    Matrix4x4 cachedMatrix;
    Vector3 cachedCenter;
    float cachedRadius;

    /// <summary>Set by <see cref="Highlighter"/> while it outlines this renderer.</summary>
    internal Highlighter? highlighter;

    internal static List<MeshRenderer> All => registry.Items;

    public static int Count => registry.Items.Count;

    public Shading EffectiveShading => unlit && shading == Shading.Lit ? Shading.Unlit : shading;

    public override void OnEnable()
    {
        cachedTransformVersion = -1;
        registry.Add(this);
    }

    public override void OnDisable() => registry.Remove(this);

    /// <summary>World matrix and world bounding sphere, cached until the transform or mesh changes.</summary>
    internal void GetWorld(out Matrix4x4 world, out Vector3 center, out float radius)
    {
        var t = Transform;
        var m = mesh!;
        if (t.Version != cachedTransformVersion || m.Version != cachedMeshVersion)
        {
            cachedTransformVersion = t.Version;
            cachedMeshVersion = m.Version;
            cachedMatrix = t.LocalToWorldMatrix;
            var (c, r) = m.BoundingSphere;
            cachedCenter = Vector3.Transform(c, cachedMatrix);
            var sx = new Vector3(cachedMatrix.M11, cachedMatrix.M12, cachedMatrix.M13).Length();
            var sy = new Vector3(cachedMatrix.M21, cachedMatrix.M22, cachedMatrix.M23).Length();
            var sz = new Vector3(cachedMatrix.M31, cachedMatrix.M32, cachedMatrix.M33).Length();
            cachedRadius = r * MathF.Max(sx, MathF.Max(sy, sz));
            if (shading == Shading.Water && water != null)
            {
                cachedRadius += water.waveHeight * 2f;
            }
        }
        world = cachedMatrix;
        center = cachedCenter;
        radius = cachedRadius;
    }
}

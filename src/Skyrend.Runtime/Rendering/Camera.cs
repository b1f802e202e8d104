using System.Numerics;

namespace Skyrend.Runtime.Rendering;

public enum CameraClearFlags
{
    /// <summary>The scene's sky (<see cref="RenderSettings.Skybox"/>), or the clear colour without one.</summary>
    Skybox,
    SolidColor,

    /// <summary>Keeps what earlier cameras drew; clears depth only.</summary>
    Depth,
}

/// <summary>
/// A camera looking along its transform's forward (+z), perspective or orthographic. The main camera is the first
/// enabled camera tagged "MainCamera", else the enabled camera with the lowest depth. Cameras draw in ascending
/// <see cref="depth"/> (a <see cref="screenOverlay"/> after the screen's); one with a <see cref="targetTexture"/> draws into it instead of the screen (the minimap).
/// </summary>
public class Camera : Component
{
    /// <summary>The tag that makes a camera the main one.</summary>
    public const string MainCameraTag = "MainCamera";

    static readonly RenderRegistry<Camera> registry = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 3000f;
    public float depth;
    public Rgba clearColor = new(96, 150, 205);
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    /// <summary>Layers drawn (bit per GameObject.Layer).</summary>
    public int cullingMask = -1;

    public bool orthographic;

    /// <summary>Half the view height in world units, for orthographic cameras.</summary>
    public float orthographicSize = 100f;

    /// <summary>When set, the camera renders into this image instead of the screen.</summary>
    public RenderTexture? targetTexture;

    /// <summary>Distance fog (minimap cameras turn it off).</summary>
    public bool useFog = true;

    /// <summary>Particles and trails (minimap cameras usually leave them out).</summary>
    public bool drawEffects = true;

    /// <summary>
    /// A camera with a target texture redraws it on every this many world passes, starting with its first, and the
    /// picture stays in between: a small map overhead looks the same at a lower rate and costs a fraction.
    /// </summary>
    public int renderInterval = 1;

    /// <summary>
    /// A camera with a target texture whose picture only screen layers show (a minimap), never the world: it is
    /// drawn after the screen cameras, so its work overlaps the rasterizer filling in theirs.
    /// </summary>
    public bool screenOverlay;

    int passesSkipped;

    /// <summary>How many pictures the camera has drawn: a screen layer sees from it whether this frame drew one.</summary>
    public int PicturesDrawn { get; private set; }

    /// <summary>Whether this world pass draws the camera's target texture (see <see cref="renderInterval"/>).</summary>
    internal bool DrawsThisPass()
    {
        if (renderInterval <= 1 || passesSkipped + 1 >= renderInterval || targetTexture == null)
        {
            passesSkipped = 0;
            PicturesDrawn++;
            return true;
        }
        passesSkipped++;
        return false;
    }

    public override void OnEnable()
    {
        // Enabled again, it draws at once rather than showing a stale picture.
        passesSkipped = int.MaxValue - 1;
        registry.Add(this);
    }

    public static IReadOnlyList<Camera> AllCameras => registry.Items;

    /// <summary>The same list, for allocation-free loops inside the runtime.</summary>
    internal static List<Camera> Registered => registry.Items;

    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in registry.Items)
            {
                if (!c.IsActiveAndEnabled || c.targetTexture != null)
                {
                    continue;
                }
                if (c.CompareTag(MainCameraTag))
                {
                    return c;
                }
                if (best == null || c.depth < best.depth)
                {
                    best = c;
                }
            }
            return best;
        }
    }

    /// <summary>Pixel size of what the camera draws into.</summary>
    public int PixelWidth => targetTexture?.Width ?? Screen.Width;

    public int PixelHeight => targetTexture?.Height ?? Screen.Height;

    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / (float)PixelHeight;

    public override void OnDisable() => registry.Remove(this);

    /// <summary>Screen pixels (y down) and, in z, the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float xn, yn;
        if (orthographic)
        {
            xn = v.X / (orthographicSize * Aspect);
            yn = v.Y / orthographicSize;
        }
        else
        {
            var t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            xn = v.X / z / (t * Aspect);
            yn = v.Y / z / t;
        }
        return new Vector3((xn + 1f) * 0.5f * PixelWidth, (1f - yn) * 0.5f * PixelHeight, v.Z);
    }

    /// <summary>The world-space ray through a screen pixel (y down).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var xn = ((screen.X / Math.Max(1, PixelWidth)) * 2f) - 1f;
        var yn = 1f - ((screen.Y / Math.Max(1, PixelHeight)) * 2f);
        if (orthographic)
        {
            var offset = new Vector3(xn * orthographicSize * Aspect, yn * orthographicSize, 0f);
            return (Transform.Position + Vector3.Transform(offset, Transform.Rotation), Transform.Forward);
        }
        var t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var dir = Vector3.Normalize(new Vector3(xn * t * Aspect, yn * t, 1f));
        return (Transform.Position, Vector3.Transform(dir, Transform.Rotation));
    }

    /// <summary>
    /// Whether a sphere may be seen: in front of the near plane, short of the far plane and inside the side planes.
    /// Used to skip drawing; conservative near the frustum's corners.
    /// </summary>
    public bool SphereInView(Vector3 center, float radius, float maxDistance = float.PositiveInfinity)
    {
        var v = Vector3.Transform(center - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var far = MathF.Min(farClip, maxDistance);
        if (v.Z + radius < nearClip || v.Z - radius > far)
        {
            return false;
        }
        if (orthographic)
        {
            return MathF.Abs(v.X) - radius <= orthographicSize * Aspect && MathF.Abs(v.Y) - radius <= orthographicSize;
        }
        var ty = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var tx = ty * Aspect;
        // Distance to a side plane through the eye with slope t: (|x| - t z) / sqrt(1 + t²).
        return (MathF.Abs(v.X) - (tx * v.Z)) / MathF.Sqrt(1f + (tx * tx)) <= radius &&
               (MathF.Abs(v.Y) - (ty * v.Z)) / MathF.Sqrt(1f + (ty * ty)) <= radius;
    }

    internal static void ResetAll() => registry.Items.Clear();
}

using System.Numerics;

namespace Skyrend.Runtime.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+z). The main camera is the first enabled camera
/// tagged "MainCamera", else the first enabled camera with the lowest depth.
/// </summary>
public class Camera : Component
{
    static readonly List<Camera> all = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 3000f;
    public float depth;
    public Rgba clearColor = new(96, 150, 205);

    /// <summary>When false the camera draws over what earlier cameras drew without clearing.</summary>
    public bool clearFlags = true;

    /// <summary>Layers drawn (bit per GameObject.Layer).</summary>
    public int cullingMask = -1;

    public static IReadOnlyList<Camera> AllCameras => all;

    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in all)
            {
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }
                if (c.CompareTag("MainCamera"))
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

    public float Aspect => Screen.Height <= 0 ? 1f : Screen.Width / (float)Screen.Height;

    public override void OnEnable() => all.Add(this);

    public override void OnDisable() => all.Remove(this);

    /// <summary>Screen pixels (y down) and, in z, the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        var xn = v.X / z / (t * Aspect);
        var yn = v.Y / z / t;
        return new Vector3((xn + 1f) * 0.5f * Screen.Width, (1f - yn) * 0.5f * Screen.Height, v.Z);
    }

    /// <summary>The world-space ray through a screen pixel.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var xn = ((screen.X / Math.Max(1, Screen.Width)) * 2f) - 1f;
        var yn = 1f - ((screen.Y / Math.Max(1, Screen.Height)) * 2f);
        var dir = Vector3.Normalize(new Vector3(xn * t * Aspect, yn * t, 1f));
        return (Transform.Position, Vector3.Transform(dir, Transform.Rotation));
    }

    internal static void ResetAll() => all.Clear();
}

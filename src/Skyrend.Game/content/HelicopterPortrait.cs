using System.Numerics;
using Skyrend.Runtime.Rendering;
using Skyrend.Runtime.UI;
using Vardo.Skyrend.Art;

namespace Vardo.Skyrend.Content;

/// <summary>
/// A picture of a helicopter for the hangar cards, the purchase dialog and the house advertisements, drawn from the
/// same model the hangar and the battle use: its triangles seen from the front-left and a little above, flat-shaded, far ones first. The
/// sprite carries the helicopter's name (cards identify their helicopter by it) and is painted on first draw.
/// </summary>
public static class HelicopterPortrait
{
    static readonly Dictionary<(string, int, int), Sprite> cache = new();

    /// <summary>Yaw and pitch of the view, in degrees.</summary>
    public const float Yaw = -130f;
    public const float Pitch = 14f;

    public static Sprite Create(string name, int width, int height)
    {
        if (!cache.TryGetValue((name, width, height), out var s))
        {
            s = Sprite.Create(name, width, height, p => Paint(p, Helicopters.Build(name), Yaw));
            cache[(name, width, height)] = s;
        }
        return s;
    }

    // The reel repaints a few times a second: its triangle list is kept rather than grown afresh (per thread, as
    // sprites may be painted off the main thread).
    [ThreadStatic]
    static List<(float Depth, Vector2 A, Vector2 B, Vector2 C, Color Col)>? scratch;

    /// <summary>Paints a model seen from <paramref name="yaw"/> degrees round over what the canvas holds (the house
    /// advertisements' turntable repaints one picture in place).</summary>
    public static void Paint(PixelCanvas canvas, ModelNode model, float yaw)
    {
        var view = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateRotationX(Pitch * MathF.PI / 180f);
        var light = Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.5f));
        var tris = scratch ??= [];
        tris.Clear();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (node, m) in model.Walk())
        {
            var mesh = node.Mesh;
            if (mesh == null)
            {
                continue;
            }
            var mv = m * view;
            for (var i = 0; i + 2 < mesh.Indices.Count; i += 3)
            {
                var i0 = mesh.Indices[i];
                var i1 = mesh.Indices[i + 1];
                var i2 = mesh.Indices[i + 2];
                var a = Vector3.Transform(mesh.Positions[i0], mv);
                var b = Vector3.Transform(mesh.Positions[i1], mv);
                var c = Vector3.Transform(mesh.Positions[i2], mv);
                var n = Vector3.Cross(b - a, c - a);
                if (n.LengthSquared() < 1e-12f)
                {
                    continue;
                }
                n = Vector3.Normalize(n);
                // Seen from -z: a face turned away still shows its colour, darker (thin parts are two-sided).
                var facing = n.Z < 0 ? n : -n;
                var shade = 0.42f + (0.58f * MathF.Max(0f, Vector3.Dot(facing, light)));
                var rgba = i0 < mesh.Colors.Count ? mesh.Colors[i0] : Rgba.White;
                var col = new Color(rgba.R / 255f * shade, rgba.G / 255f * shade, rgba.B / 255f * shade, rgba.A / 255f);
                var pa = new Vector2(a.X, -a.Y);
                var pb = new Vector2(b.X, -b.Y);
                var pc = new Vector2(c.X, -c.Y);
                min = Vector2.Min(min, Vector2.Min(pa, Vector2.Min(pb, pc)));
                max = Vector2.Max(max, Vector2.Max(pa, Vector2.Max(pb, pc)));
                tris.Add(((a.Z + b.Z + c.Z) / 3f, pa, pb, pc, col));
            }
        }
        if (tris.Count == 0)
        {
            return;
        }
        tris.Sort(static (x, y) => y.Depth.CompareTo(x.Depth));
        var size = max - min;
        var scale = MathF.Min(canvas.Width * 0.9f / size.X, canvas.Height * 0.86f / size.Y);
        var offset = (new Vector2(canvas.Width, canvas.Height) - (size * scale)) / 2f;
        Span<Vector2> pts = stackalloc Vector2[3];
        foreach (var t in tris)
        {
            pts[0] = ((t.A - min) * scale) + offset;
            pts[1] = ((t.B - min) * scale) + offset;
            pts[2] = ((t.C - min) * scale) + offset;
            canvas.FillPolygon(pts, t.Col);
        }
    }
}

using System.Numerics;
using Skyrend.Runtime.Rendering;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>One straight piece of a crack, in the unit square (x right, y down), with its width in pixels.</summary>
public readonly record struct CrackSegment(Vector2 A, Vector2 B, float Width);

/// <summary>
/// The cracked glass of the three damage levels, drawn by code: each level adds a star of jagged cracks round its
/// own impact point, with rings of short cross cracks. The same segments paint the HUD overlays and the normal map
/// that the broken-screen effect bends the picture through, so the distortion follows the visible cracks.
/// Pictures are square; shown over a wide or tall screen they are cropped to its middle, as the effect's scale does.
/// </summary>
public static class CrackArt
{
    public const int OverlaySize = 768;
    public const int NormalSize = 512;

    static readonly Vector2[] Impacts = [new(0.28f, 0.34f), new(0.74f, 0.66f), new(0.36f, 0.72f)];
    static readonly Sprite?[] overlays = new Sprite?[3];
    static readonly Texture2D?[] normals = new Texture2D?[3];
    static readonly List<CrackSegment>?[] patterns = new List<CrackSegment>?[3];

    /// <summary>The segments of one level (0 to 2), made once.</summary>
    public static IReadOnlyList<CrackSegment> Pattern(int level) => patterns[level] ??= Build(level);

    /// <summary>The HUD overlay of one level: light crack lines with a dark edge, clear elsewhere.</summary>
    public static Sprite Overlay(int level) => overlays[level] ??= Sprite.Create("crack" + (level + 1), OverlaySize, OverlaySize, c =>
    {
        c.Fill(Color.Clear);
        var pattern = Pattern(level);
        foreach (var s in pattern)
        {
            Stroke(c, s, s.Width + 1.5f, new Color(0.02f, 0.04f, 0.08f, 0.3f));
        }
        foreach (var s in pattern)
        {
            Stroke(c, s, s.Width, new Color(0.92f, 0.97f, 1f, 0.7f));
        }
        c.FillCircle(Impacts[level] * OverlaySize, 7f, new Color(0.92f, 0.97f, 1f, 0.5f), 3f);
    });

    /// <summary>
    /// The normal map for the glass with levels 0 to <paramref name="level"/> broken: each shard between two
    /// cracks is tilted a little its own way and the glass bends sharply along the cracks. Red and green carry the
    /// offset (0.5 none), blue how close a crack is; rows from the bottom, as textures keep them.
    /// </summary>
    public static Texture2D Normals(int level) => normals[level] ??= BuildNormals(level);

    static List<CrackSegment> Build(int level)
    {
        var list = new List<CrackSegment>();
        var seed = 0x9E3779B9u * (uint)(level + 1);
        var centre = Impacts[level];
        var arms = 6 + level;
        var reach = new float[arms];
        for (var i = 0; i < arms; i++)
        {
            var angle = ((i + (0.6f * Next(ref seed))) / arms) * MathF.Tau;
            var length = 0.16f + (0.3f * Next(ref seed));
            reach[i] = length;
            Jagged(list, centre, angle, length, 2.4f, ref seed, branches: 1);
        }
        // Rings of short cracks across the arms, nearer rings tighter.
        for (var ring = 1; ring <= 2; ring++)
        {
            var r = 0.035f * ring * (1.4f + Next(ref seed));
            for (var i = 0; i < arms; i++)
            {
                if (Next(ref seed) < 0.25f || reach[i] < r)
                {
                    continue;
                }
                var a0 = ((i + 0.5f) / arms) * MathF.Tau;
                var a1 = ((i + 1.5f) / arms) * MathF.Tau;
                var p0 = centre + (Dir(a0) * r * (0.85f + (0.3f * Next(ref seed))));
                var p1 = centre + (Dir(a1) * r * (0.85f + (0.3f * Next(ref seed))));
                list.Add(new CrackSegment(p0, p1, 1.2f));
            }
        }
        return list;
    }

    static void Jagged(List<CrackSegment> list, Vector2 from, float angle, float length, float width, ref uint seed, int branches)
    {
        var p = from;
        var travelled = 0f;
        while (travelled < length)
        {
            var step = 0.025f + (0.035f * Next(ref seed));
            angle += (Next(ref seed) - 0.5f) * 0.5f;
            var q = p + (Dir(angle) * step);
            var w = MathF.Max(1f, width * (1f - (travelled / length * 0.7f)));
            list.Add(new CrackSegment(p, q, w));
            if (branches > 0 && Next(ref seed) < 0.1f)
            {
                Jagged(list, q, angle + ((Next(ref seed) < 0.5f ? -1f : 1f) * (0.5f + (0.4f * Next(ref seed)))), (length - travelled) * 0.45f, w * 0.7f, ref seed, branches - 1);
            }
            p = q;
            travelled += step;
            if (p.X < -0.05f || p.Y < -0.05f || p.X > 1.05f || p.Y > 1.05f)
            {
                break;
            }
        }
    }

    static Vector2 Dir(float a) => new(MathF.Cos(a), MathF.Sin(a));

    // A small integer hash stream: the same glass every run, and no draw on the game's random source.
    static float Next(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s & 0xFFFFFF) / (float)0x1000000;
    }

    static void Stroke(PixelCanvas c, CrackSegment s, float width, Color colour)
    {
        var a = new Vector2(s.A.X * c.Width, s.A.Y * c.Height);
        var b = new Vector2(s.B.X * c.Width, s.B.Y * c.Height);
        var half = width / 2f;
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - half - 1));
        var x1 = Math.Min(c.Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + half + 1));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - half - 1));
        var y1 = Math.Min(c.Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + half + 1));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var d = Sdf.Segment(new Vector2(x + 0.5f, y + 0.5f), a, b);
                var cover = Math.Clamp(half + 0.5f - d, 0f, 1f);
                if (cover > 0f)
                {
                    c.Blend(x, y, colour, cover);
                }
            }
        }
    }

    static Texture2D BuildNormals(int level)
    {
        const int n = NormalSize;
        var offsets = new Vector2[n * n];
        var closeness = new float[n * n];
        for (var l = 0; l <= level; l++)
        {
            // Shards: the sector between two arms, round this level's impact, gets one small tilt.
            var centre = Impacts[l] * n;
            var arms = 6 + l;
            var seed = 0x85EBCA6Bu * (uint)(l + 3);
            var tilts = new Vector2[arms];
            for (var i = 0; i < arms; i++)
            {
                tilts[i] = new Vector2(Next(ref seed) - 0.5f, Next(ref seed) - 0.5f) * 0.35f;
            }
            for (var y = 0; y < n; y++)
            {
                for (var x = 0; x < n; x++)
                {
                    var d = new Vector2(x + 0.5f, y + 0.5f) - centre;
                    var sector = (int)((MathF.Atan2(d.Y, d.X) + MathF.PI) / MathF.Tau * arms) % arms;
                    // Fading out far from the impact, where the glass is whole.
                    var fade = Math.Clamp(1.2f - (d.Length() / (n * 0.4f)), 0f, 1f);
                    offsets[x + (y * n)] += tilts[sector] * fade;
                }
            }
            foreach (var s in Pattern(l))
            {
                BendAlong(offsets, closeness, n, s);
            }
        }
        var tex = new Texture2D(n, n) { Name = "crack normals " + (level + 1), filterMode = global::Skyrend.Runtime.Rendering.FilterMode.Bilinear };
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var o = offsets[x + (y * n)];
                // Painted y down; the texture keeps its bottom row first and v grows upward.
                tex.SetPixel(x, n - 1 - y, new Rgba(Byte(o.X), Byte(-o.Y), (byte)(Math.Clamp(closeness[x + (y * n)], 0f, 1f) * 255f), 255));
            }
        }
        tex.Apply();
        return tex;
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round((Math.Clamp(v, -1f, 1f) * 127.5f) + 127.5f), 0, 255);

    // Either side of a crack the glass leans away from it, most at the crack and none a few pixels off.
    static void BendAlong(Vector2[] offsets, float[] closeness, int n, CrackSegment s)
    {
        var a = s.A * n;
        var b = s.B * n;
        var along = b - a;
        if (along.LengthSquared() < 1e-6f)
        {
            return;
        }
        var normal = Vector2.Normalize(new Vector2(-along.Y, along.X));
        var reach = 2.5f + s.Width;
        var x0 = Math.Max(0, (int)(MathF.Min(a.X, b.X) - reach));
        var x1 = Math.Min(n - 1, (int)(MathF.Max(a.X, b.X) + reach));
        var y0 = Math.Max(0, (int)(MathF.Min(a.Y, b.Y) - reach));
        var y1 = Math.Min(n - 1, (int)(MathF.Max(a.Y, b.Y) + reach));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var dist = Sdf.Segment(p, a, b);
                if (dist >= reach)
                {
                    continue;
                }
                var k = 1f - (dist / reach);
                var side = Vector2.Dot(p - a, normal) >= 0f ? 1f : -1f;
                var i = x + (y * n);
                offsets[i] += normal * side * k * 0.6f;
                closeness[i] = MathF.Max(closeness[i], k);
            }
        }
    }
}

using System.Numerics;

namespace Skyrend.Runtime.UI;

/// <summary>Shared procedural sprites for effects: soft round glows and smoke puffs (white; tint them).</summary>
public static class UiSprites
{
    static Sprite? softCircle;
    static Sprite? puff;

    /// <summary>A white disc whose alpha falls off smoothly to the edge (glows, light spots, particles).</summary>
    public static Sprite SoftCircle => softCircle ??= Sprite.Create("soft-circle", 64, 64, c =>
    {
        var m = new Vector2(32f);
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), m) / 32f;
                var a = Math.Clamp(1f - d, 0f, 1f);
                c.Blend(x, y, Color.White, a * a * (3f - (2f * a)));
            }
        }
    });

    /// <summary>A billowing smoke puff: a few overlapping soft lobes with noise in the alpha.</summary>
    public static Sprite SmokePuff => puff ??= Sprite.Create("smoke-puff", 128, 128, c =>
    {
        Span<Vector3> lobes = [new(64, 70, 40), new(44, 60, 28), new(86, 62, 30), new(60, 44, 26), new(80, 84, 24)];
        for (var y = 0; y < 128; y++)
        {
            for (var x = 0; x < 128; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var a = 0f;
                foreach (var l in lobes)
                {
                    var d = Vector2.Distance(p, new Vector2(l.X, l.Y)) / l.Z;
                    a = MathF.Max(a, Math.Clamp(1f - (d * d), 0f, 1f));
                }
                var n = Noise.Fbm(x / 18f, y / 18f, 5, 3);
                a *= 0.55f + (0.45f * n);
                var shade = 0.82f + (0.18f * (1f - (y / 128f)));
                c.Blend(x, y, new Color(shade, shade, shade), a);
            }
        }
    });
}

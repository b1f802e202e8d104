using System.Numerics;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend.Art;

namespace Vardo.Skyrend.Content;

/// <summary>
/// Rockets, missiles, shells and bullets, drawn a little fatter than life so they read at battle range. Origin at
/// the middle, nose along +z; rockets and missiles carry the trail seat "weijiPOS" at the tail. Enemy projectiles are
/// named after the templates whose names set their damage.
/// </summary>
public static class Projectiles
{
    /// <summary>The player's unguided rocket, also shown loaded in the pods.</summary>
    public static ModelNode Rocket() =>
        Build("rocket", null, 1.5f, 0.07f, Palette.NavyWhite, Palette.Olive, Palette.TipYellow, finSpan: 0.12f, wingSpan: 0);

    /// <summary>The player's homing missile, shown on the rails.</summary>
    public static ModelNode Missile() =>
        Build("smallMissile", null, 1.65f, 0.09f, Palette.OliveDark, Palette.Glass, Palette.TipYellow, finSpan: 0.14f, wingSpan: 0.15f);

    /// <summary>Enemy homing missile ("bullet_missile"), tagged for the incoming-missile warning.</summary>
    public static ModelNode EnemyMissile() =>
        Build("bullet_missile", Tags.EnemyMissile, 2.2f, 0.11f, Palette.ShipGrey, Palette.EnemyRed, Palette.EnemyRed, finSpan: 0.18f, wingSpan: 0.2f);

    /// <summary>Enemy rocket ("bullet_rocket").</summary>
    public static ModelNode EnemyRocket() =>
        Build("bullet_rocket", null, 1.6f, 0.08f, Palette.Metal, Palette.EnemyRed, Palette.Black, finSpan: 0.12f, wingSpan: 0);

    /// <summary>Cannon shell ("bullet_pao").</summary>
    public static ModelNode Shell()
    {
        var b = new MeshBuilder("bullet_pao");
        Span<Section> s = [new(-0.3f, 0, 0.08f, 0.08f), new(0.1f, 0, 0.09f, 0.09f), new(0.22f, 0, 0.06f, 0.06f), new(0.3f, 0, 0, 0)];
        b.Loft(s, 8, new Paint(Palette.TipYellow).Where((p, _) => p.Z < -0.1f, Palette.Orange), true, false);
        return new ModelNode("bullet_pao", b.Build());
    }

    /// <summary>Name of a tracer's glowing streak: drawn behind the bullet, no part of its collider.</summary>
    public const string Streak = "streak";

    /// <summary>Machine-gun tracer ("bullet_normal"): a short hot slug and a streak about a frame of flight long.</summary>
    public static ModelNode Bullet() => Tracer("bullet_normal", 0.9f, 0.035f, 10f, 0.45f);

    /// <summary>Heavy-gun tracer ("bullet_bigGun").</summary>
    public static ModelNode HeavyBullet() => Tracer("bullet_bigGun", 1.3f, 0.06f, 13f, 0.6f);

    // Near-white: the template's tint gives the colour (the player's warm, the enemy's red).
    static ModelNode Tracer(string name, float length, float radius, float streakLength, float streakRadius)
    {
        var b = new MeshBuilder(name);
        Span<Section> s = [new(-length / 2, 0, radius * 0.4f, radius * 0.4f), new(length * 0.3f, 0, radius, radius), new(length / 2, 0, 0, 0)];
        b.Loft(s, 6, new Rgba(255, 250, 235), true, false);
        var root = new ModelNode(name, b.Build());
        var streak = new MeshBuilder(name + "_" + Streak);
        Span<Section> t = [new(-streakLength, 0, 0, 0), new(-streakLength * 0.35f, 0, streakRadius * 0.7f, streakRadius * 0.7f), new(0, 0, streakRadius, streakRadius), new(length * 0.4f, 0, 0, 0)];
        streak.Loft(t, 6, new Rgba(255, 240, 210), true, false);
        root.Add(Streak, Vector3.Zero, streak.Build());
        return root;
    }

    static ModelNode Build(string name, string? tag, float length, float radius, Rgba bodyColor, Rgba noseColor, Rgba band, float finSpan, float wingSpan)
    {
        var b = new MeshBuilder(name);
        var half = length / 2;
        Span<Section> s =
        [
            new(-half, 0, radius * 0.8f, radius * 0.8f), new(-half + 0.05f, 0, radius, radius), new(half - (radius * 3), 0, radius, radius),
            new(half - radius, 0, radius * 0.6f, radius * 0.6f), new(half, 0, 0, 0),
        ];
        b.Loft(s, 8, new Paint(bodyColor).Where((p, _) => p.Z > half - (radius * 3.2f), noseColor), true, false);
        b.Tube(new Vector3(0, 0, half - (radius * 5)), new Vector3(0, 0, half - (radius * 3.6f)), radius * 1.02f, radius * 1.02f, 8, band);
        b.Tube(new Vector3(0, 0, -half - 0.04f), new Vector3(0, 0, -half + 0.02f), radius * 0.6f, radius * 0.7f, 8, Palette.Exhaust);
        for (var k = 0; k < 4; k++)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (MathF.PI / 4) + (k * MathF.PI / 2));
            using (b.Push(Vector3.Zero, q))
            {
                b.TaperedBox(new Vector3(0, radius * 0.9f, -half + 0.16f), new Vector2(0.015f, 0.24f), new Vector2(0.012f, 0.12f), finSpan, new Vector2(0, -0.05f), bodyColor);
                if (wingSpan > 0)
                {
                    b.TaperedBox(new Vector3(0, radius * 0.9f, 0.05f), new Vector2(0.015f, 0.3f), new Vector2(0.012f, 0.14f), wingSpan, new Vector2(0, -0.06f), bodyColor);
                }
            }
        }
        var root = new ModelNode(name, b.Build()) { Tag = tag };
        root.Add(PartNames.Trail, new Vector3(0, 0, -half));
        return root;
    }
}

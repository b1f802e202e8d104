using System.Numerics;
using Raylib_cs;
using Skyrend.Runtime.UI;
using RlColor = Raylib_cs.Color;
using UiColor = Skyrend.Runtime.UI.Color;

namespace Skyrend.Runtime.Hosting;

/// <summary>
/// A rounded rectangle of a splash, placed as a canvas would place it: <see cref="Anchor"/> is a point of the screen
/// (0 to 1, y up from the bottom), <see cref="Offset"/> and <see cref="Size"/> are design units from it.
/// </summary>
public readonly record struct SplashShape(Vector2 Anchor, Vector2 Offset, Vector2 Size, float Radius, UiColor Fill, UiColor Edge = default, float EdgeWidth = 0f);

/// <summary>
/// What the window shows the moment it opens, before shaders are compiled and the first scene is built: a vertical
/// gradient and a few plain shapes, drawn straight to the screen, so the player sees the loading screen's colours at
/// once instead of an empty window. Scaled as a canvas at the design size scales.
/// </summary>
public sealed class Splash
{
    public required UiColor Top { get; init; }

    public required UiColor Bottom { get; init; }

    public IReadOnlyList<SplashShape> Shapes { get; init; } = [];

    internal void Draw(int width, int height)
    {
        Raylib.ClearBackground(Rl(Bottom));
        Raylib.DrawRectangleGradientV(0, 0, width, height, Rl(Top), Rl(Bottom));
        var scale = MathF.Min(width / Canvas.DesignSize.X, height / Canvas.DesignSize.Y);
        foreach (var s in Shapes)
        {
            var size = s.Size * scale;
            var centre = new Vector2((s.Anchor.X * width) + (s.Offset.X * scale), height - ((s.Anchor.Y * height) + (s.Offset.Y * scale)));
            var rect = new Rectangle(centre.X - (size.X / 2f), centre.Y - (size.Y / 2f), size.X, size.Y);
            // raylib's roundness is the corner radius as a share of half the shorter side.
            var roundness = Math.Clamp(s.Radius * scale * 2f / MathF.Max(1f, MathF.Min(size.X, size.Y)), 0f, 1f);
            Raylib.DrawRectangleRounded(rect, roundness, 12, Rl(s.Fill));
            if (s.EdgeWidth > 0f && s.Edge.A > 0f)
            {
                Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 12, MathF.Max(1f, s.EdgeWidth * scale), Rl(s.Edge));
            }
        }
    }

    static RlColor Rl(UiColor c)
    {
        var p = c.Packed;
        return new RlColor((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));
    }
}

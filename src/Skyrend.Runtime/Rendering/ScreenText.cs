using System.Numerics;
using Raylib_cs;

namespace Skyrend.Runtime.Rendering;

/// <summary>Plain labels in raylib's built-in font, for debug overlays and placeholders. Windowed only.</summary>
public static class ScreenText
{
    public static void Draw(string text, int x, int y, int size, Rgba color)
    {
        if (Engine.IsHeadless)
        {
            return;
        }
        Raylib.DrawText(text, x, y, size, RaylibRenderer.ToColor(color));
    }

    public static void Rect(int x, int y, int w, int h, Rgba color)
    {
        if (Engine.IsHeadless)
        {
            return;
        }
        Raylib.DrawRectangle(x, y, w, h, RaylibRenderer.ToColor(color));
    }
}

/// <summary>
/// Immediate-mode drawing in screen pixels (x right, y down), for screen layers (<see cref="IScreenLayer.Draw"/>):
/// the gun's crosshair and lock markers, labels, lines and frames. Every call does nothing headless, so game code
/// may call it without checking. Textures are drawn upright (their bottom row at the bottom).
/// </summary>
public static class ScreenDraw
{
    /// <summary>Draws a texture stretched over a rectangle, turned by <paramref name="rotation"/> degrees about its centre.</summary>
    public static void Texture(Texture? texture, float x, float y, float width, float height, Rgba tint, float rotation = 0f)
    {
        if (Engine.IsHeadless || texture == null || RaylibRenderer.Current == null)
        {
            return;
        }
        RaylibRenderer.Current.DrawScreenTexture(texture, x, y, width, height, tint, rotation);
    }

    /// <summary>Draws a texture at its own pixel size centred on a point.</summary>
    public static void TextureCentered(Texture? texture, Vector2 center, Rgba tint, float scale = 1f)
    {
        if (texture == null)
        {
            return;
        }
        var w = texture.Width * scale;
        var h = texture.Height * scale;
        Texture(texture, center.X - (w / 2), center.Y - (h / 2), w, h, tint);
    }

    /// <summary>A label in the built-in font; <paramref name="size"/> is the line height in pixels.</summary>
    public static void Label(ReadOnlySpan<char> text, float x, float y, float size, Rgba color)
    {
        if (Engine.IsHeadless)
        {
            return;
        }
        unsafe
        {
            // Encoded into a reused buffer: HUD figures change every few frames and must not make strings.
            fixed (byte* p = Utf8(text))
            {
                Raylib.DrawTextEx(Raylib.GetFontDefault(), (sbyte*)p, new Vector2(x, y), size, size / 10f, RaylibRenderer.ToColor(color));
            }
        }
    }

    /// <summary>Width in pixels of a label in the built-in font (an estimate headless).</summary>
    public static float MeasureLabel(ReadOnlySpan<char> text, float size)
    {
        if (Engine.IsHeadless)
        {
            return text.Length * size * 0.6f;
        }
        unsafe
        {
            fixed (byte* p = Utf8(text))
            {
                return Raylib.MeasureTextEx(Raylib.GetFontDefault(), (sbyte*)p, size, size / 10f).X;
            }
        }
    }

    static byte[] utf8 = new byte[256];

    // Null-terminated UTF-8 of the text in a buffer kept between calls (drawing is on one thread).
    static byte[] Utf8(ReadOnlySpan<char> text)
    {
        var need = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < need)
        {
            utf8 = new byte[need];
        }
        var n = System.Text.Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        return utf8;
    }

    public static void Rect(float x, float y, float width, float height, Rgba color)
    {
        if (Engine.IsHeadless)
        {
            return;
        }
        Raylib.DrawRectangleV(new Vector2(x, y), new Vector2(width, height), RaylibRenderer.ToColor(color));
    }

    public static void RectOutline(float x, float y, float width, float height, float thickness, Rgba color)
    {
        if (Engine.IsHeadless)
        {
            return;
        }
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, width, height), thickness, RaylibRenderer.ToColor(color));
    }

    public static void Line(Vector2 from, Vector2 to, float thickness, Rgba color)
    {
        if (Engine.IsHeadless)
        {
            return;
        }
        Raylib.DrawLineEx(from, to, thickness, RaylibRenderer.ToColor(color));
    }

    public static void Circle(Vector2 center, float radius, Rgba color)
    {
        if (Engine.IsHeadless)
        {
            return;
        }
        Raylib.DrawCircleV(center, radius, RaylibRenderer.ToColor(color));
    }

    public static void Ring(Vector2 center, float innerRadius, float outerRadius, Rgba color)
    {
        if (Engine.IsHeadless)
        {
            return;
        }
        Raylib.DrawRing(center, innerRadius, outerRadius, 0f, 360f, 48, RaylibRenderer.ToColor(color));
    }
}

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

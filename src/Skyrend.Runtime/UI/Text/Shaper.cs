using System.Runtime.InteropServices;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Skyrend.Runtime.UI;

/// <summary>One glyph out of the shaper: its glyph index, the UTF-16 index of the character it came from, and its advance in font units.</summary>
public struct ShapedGlyph
{
    public int GlyphId;
    public int Cluster;
    public int Advance;
}

/// <summary>
/// Joins right-to-left scripts with HarfBuzz: contextual forms and ligatures come from the font's own OpenType
/// tables (Arabic lam-alef included). Used for Arabic runs only; every other script is laid out character by
/// character. Shaping happens only when a text's layout is rebuilt, never per frame; one buffer is reused, so a
/// shape allocates nothing managed after the first call. Main thread only.
/// </summary>
public static class Shaper
{
    static readonly Dictionary<FontFace, Font> fonts = new();
    static HbBuffer? buffer;
    static Language? arabic;

    /// <summary>
    /// Shapes <paramref name="text"/>[start..start+length) right to left with the face, writing the glyphs in
    /// logical order (first character first) into <paramref name="output"/>; returns how many were written, or -1
    /// when the output is too small. The whole text is passed as context, so a run cut at a space joins correctly.
    /// </summary>
    public static int ShapeRightToLeft(FontFace face, ReadOnlySpan<char> text, int start, int length, Span<ShapedGlyph> output)
    {
        var font = FontFor(face);
        var b = buffer ??= new HbBuffer();
        b.ClearContents();
        b.AddUtf16(text, start, length);
        b.Direction = Direction.RightToLeft;
        b.Script = Script.Arabic;
        b.Language = arabic ??= new Language("ar");
        font.Shape(b);
        var infos = b.GetGlyphInfoSpan();
        var positions = b.GetGlyphPositionSpan();
        var n = infos.Length;
        if (n > output.Length)
        {
            return -1;
        }
        // HarfBuzz gives right-to-left runs in visual order; the layout wants logical order, so reverse.
        for (var i = 0; i < n; i++)
        {
            ref var o = ref output[n - 1 - i];
            o.GlyphId = (int)infos[i].Codepoint;
            o.Cluster = (int)infos[i].Cluster;
            o.Advance = positions[i].XAdvance;
        }
        return n;
    }

    static Font FontFor(FontFace face)
    {
        if (fonts.TryGetValue(face, out var f))
        {
            return f;
        }
        // The faces live for the whole process, so their bytes are copied once to memory that never moves.
        var data = face.Data;
        var mem = Marshal.AllocHGlobal(data.Length);
        data.CopyTo(MemoryMarshalSpan(mem, data.Length));
        var blob = new Blob(mem, data.Length, MemoryMode.ReadOnly, () => Marshal.FreeHGlobal(mem));
        var hbFace = new Face(blob, 0);
        f = new Font(hbFace);
        f.SetFunctionsOpenType();
        f.SetScale(face.UnitsPerEm, face.UnitsPerEm);
        fonts[face] = f;
        return f;
    }

    static unsafe Span<byte> MemoryMarshalSpan(IntPtr p, int length) => new((void*)p, length);
}

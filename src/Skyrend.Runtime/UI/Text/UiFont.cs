namespace Skyrend.Runtime.UI;

/// <summary>
/// A font family: a chain of faces asked in order for each character, so one text can mix Latin, Cyrillic, Arabic,
/// CJK and Hangul. Line metrics come from the first face. Sizes are em sizes in canvas units.
/// </summary>
public sealed class UiFont
{
    static UiFont? regular;
    static UiFont? bold;
    readonly FontFace[] faces;
    readonly Dictionary<int, byte> faceOf = new();
    readonly byte[] asciiFace = new byte[128];

    public UiFont(string name, params FontFace[] faces)
    {
        if (faces.Length == 0)
        {
            throw new ArgumentException("a font needs at least one face", nameof(faces));
        }
        Name = name;
        this.faces = faces;
        for (var c = 0; c < 128; c++)
        {
            asciiFace[c] = Pick(c);
        }
    }

    public string Name { get; }

    public IReadOnlyList<FontFace> Faces => faces;

    public FontFace Primary => faces[0];

    /// <summary>Folder of the bundled font files (beside the executable by default).</summary>
    public static string FontDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "Fonts");

    /// <summary>The game's regular text face with its fallbacks.</summary>
    public static UiFont Regular => regular ??= LoadFamily("Regular", "NotoSans-Regular.ttf");

    /// <summary>Titles and buttons: the bold Latin/Cyrillic face, same fallbacks.</summary>
    public static UiFont Bold => bold ??= LoadFamily("Bold", "NotoSans-Bold.ttf");

    /// <summary>Line height in em: ascender − descender + line gap of the first face.</summary>
    public float LineHeightEm => Primary.AscentEm - Primary.DescentEm + Primary.LineGapEm;

    public float AscentEm => Primary.AscentEm;

    public float DescentEm => Primary.DescentEm;

    /// <summary>The index of the face that draws a character (the first whose map has it; the first face if none does).</summary>
    public int FaceIndex(int codepoint)
    {
        if ((uint)codepoint < 128)
        {
            return asciiFace[codepoint];
        }
        if (!faceOf.TryGetValue(codepoint, out var f))
        {
            f = Pick(codepoint);
            faceOf[codepoint] = f;
        }
        return f;
    }

    public FontFace FaceFor(int codepoint) => faces[FaceIndex(codepoint)];

    /// <summary>True when some face of the chain has a glyph for the character.</summary>
    public bool CanDraw(int codepoint) => FaceFor(codepoint).HasGlyph(codepoint);

    /// <summary>Advance in em units.</summary>
    public float Advance(int codepoint)
    {
        if (codepoint == '\t')
        {
            return 4f * faces[0].Advance(' ');
        }
        return codepoint < 32 ? 0f : FaceFor(codepoint).Advance(codepoint);
    }

    /// <summary>Width of one line of text in canvas units at an em size (no wrapping; a newline ends the measure).</summary>
    public float MeasureLine(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value == '\n')
            {
                break;
            }
            w += Advance(r.Value);
        }
        return w * size;
    }

    /// <summary>The family from the bundled files: the named face first, then Arabic, CJK and Hangul fallbacks.</summary>
    public static UiFont LoadFamily(string name, string primaryFile)
    {
        FontFace Face(string file) => FontFaceCache.Get(Path.Combine(FontDirectory, file));
        return new UiFont(name,
            Face(primaryFile),
            Face("NotoSansArabic-Regular.ttf"),
            Face("DroidSansFallbackFull.ttf"),
            Face("NanumSquareRoundR.ttf"));
    }

    byte Pick(int cp)
    {
        for (var i = 0; i < faces.Length; i++)
        {
            if (faces[i].HasGlyph(cp))
            {
                return (byte)i;
            }
        }
        return 0;
    }
}

/// <summary>Each font file is read once per process.</summary>
internal static class FontFaceCache
{
    static readonly Dictionary<string, FontFace> faces = new();

    public static FontFace Get(string path)
    {
        lock (faces)
        {
            if (!faces.TryGetValue(path, out var f))
            {
                if (!File.Exists(path))
                {
                    throw new FileNotFoundException($"bundled font missing: {path}", path);
                }
                f = FontFace.Load(path);
                faces[path] = f;
            }
            return f;
        }
    }
}

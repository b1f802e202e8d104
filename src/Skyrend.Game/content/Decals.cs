using System.Numerics;
using Vardo.Skyrend.Art;

namespace Vardo.Skyrend.Content;

/// <summary>
/// Flat markings laid on a surface: insignia, stripes and block lettering. A decal is placed by its centre and two
/// unit directions as seen by someone facing it (<c>right</c> across, <c>up</c> upward); its face looks along
/// <c>Cross(up, right)</c>. Callers lift it a couple of centimetres off the surface.
/// </summary>
public static class Decals
{
    // 3 x 5 block glyphs, rows top to bottom, bit 2 = left column.
    static readonly Dictionary<char, byte[]> glyphs = new()
    {
        ['0'] = [7, 5, 5, 5, 7],
        ['1'] = [2, 6, 2, 2, 7],
        ['2'] = [7, 1, 7, 4, 7],
        ['3'] = [7, 1, 3, 1, 7],
        ['4'] = [5, 5, 7, 1, 1],
        ['5'] = [7, 4, 7, 1, 7],
        ['6'] = [7, 4, 7, 5, 7],
        ['7'] = [7, 1, 1, 2, 2],
        ['8'] = [7, 5, 7, 5, 7],
        ['9'] = [7, 5, 7, 1, 7],
        ['A'] = [2, 5, 7, 5, 5],
        ['B'] = [6, 5, 6, 5, 6],
        ['C'] = [7, 4, 4, 4, 7],
        ['E'] = [7, 4, 6, 4, 7],
        ['F'] = [7, 4, 6, 4, 4],
        ['H'] = [5, 5, 7, 5, 5],
        ['I'] = [7, 2, 2, 2, 7],
        ['K'] = [5, 5, 6, 5, 5],
        ['L'] = [4, 4, 4, 4, 7],
        ['M'] = [5, 7, 7, 5, 5],
        ['N'] = [6, 5, 5, 5, 5],
        ['O'] = [7, 5, 5, 5, 7],
        ['P'] = [7, 5, 7, 4, 4],
        ['R'] = [6, 5, 6, 5, 5],
        ['S'] = [7, 4, 7, 1, 7],
        ['T'] = [7, 2, 2, 2, 2],
        ['U'] = [5, 5, 5, 5, 7],
        ['V'] = [5, 5, 5, 5, 2],
        ['W'] = [5, 5, 7, 7, 5],
        ['Y'] = [5, 5, 2, 2, 2],
        ['Z'] = [7, 1, 2, 4, 7],
        ['-'] = [0, 0, 7, 0, 0],
    };

    /// <summary>Block text centred on <paramref name="centre"/>, <paramref name="height"/> metres tall; unknown characters leave a gap.</summary>
    public static void Text(MeshBuilder b, string text, Vector3 centre, Vector3 right, Vector3 up, float height, Paint paint)
    {
        if (MeshBuilder.IsCoarse)
        {
            return;
        }
        var px = height / 5;
        var advance = 4 * px;
        var width = (text.Length * advance) - px;
        var origin = centre - (right * (width / 2)) + (up * (height / 2));
        for (var i = 0; i < text.Length; i++)
        {
            if (!glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var rows))
            {
                continue;
            }
            var left = origin + (right * (i * advance));
            for (var r = 0; r < 5; r++)
            {
                // Runs of lit pixels become one quad.
                var c = 0;
                while (c < 3)
                {
                    if ((rows[r] & (4 >> c)) == 0)
                    {
                        c++;
                        continue;
                    }
                    var start = c;
                    while (c < 3 && (rows[r] & (4 >> c)) != 0)
                    {
                        c++;
                    }
                    var runCentre = left + (right * ((start + c) * px / 2)) - (up * ((r + 0.5f) * px));
                    b.Decal(runCentre, right * ((c - start) * px / 2), up * (px / 2), paint);
                }
            }
        }
    }

    /// <summary>Five-pointed star of outer radius <paramref name="radius"/>.</summary>
    public static void Star(MeshBuilder b, Vector3 centre, Vector3 right, Vector3 up, float radius, Paint paint)
    {
        if (MeshBuilder.IsCoarse)
        {
            return;
        }
        var inner = radius * 0.382f;
        Vector3 At(float deg, float r) => centre + (right * (MathF.Cos(deg * MathF.PI / 180) * r)) + (up * (MathF.Sin(deg * MathF.PI / 180) * r));
        Span<Vector3> pent = stackalloc Vector3[5];
        for (var k = 0; k < 5; k++)
        {
            // Clockwise as seen: decreasing angle.
            pent[k] = At(126 - (72 * k), inner);
        }
        b.Polygon(pent, paint);
        for (var k = 0; k < 5; k++)
        {
            var tip = 90 - (72 * k);
            b.Triangle(At(tip + 36, inner), At(tip, radius), At(tip - 36, inner), paint);
        }
    }

    /// <summary>A flat disc of <paramref name="sides"/> sides.</summary>
    public static void Disc(MeshBuilder b, Vector3 centre, Vector3 right, Vector3 up, float radius, Paint paint, int sides = 12)
    {
        if (MeshBuilder.IsCoarse)
        {
            return;
        }
        Span<Vector3> ring = stackalloc Vector3[sides];
        for (var k = 0; k < sides; k++)
        {
            var a = -2 * MathF.PI * k / sides;
            ring[k] = centre + (right * (MathF.Cos(a) * radius)) + (up * (MathF.Sin(a) * radius));
        }
        b.Polygon(ring, paint);
    }

    /// <summary>Disc with a star on it, the star lifted a little further off the surface.</summary>
    public static void Roundel(MeshBuilder b, Vector3 centre, Vector3 right, Vector3 up, float radius, Paint disc, Paint star)
    {
        var outward = Vector3.Normalize(Vector3.Cross(up, right));
        Disc(b, centre, right, up, radius, disc);
        Star(b, centre + (outward * 0.01f), right, up, radius * 0.92f, star);
    }

    /// <summary>The same marking on both sides of a body: <paramref name="draw"/> gets the centre, right and up of each.</summary>
    /// <param name="centreRight">Centre on the right-hand (+x) side; the left one mirrors it.</param>
    public static void BothSides(Vector3 centreRight, Action<Vector3, Vector3, Vector3> draw, float lean = 0)
    {
        // Right side seen from outside: +z runs to the viewer's right. Left side: -z does.
        var upR = Vector3.Normalize(new Vector3(-lean, 1, 0));
        var upL = Vector3.Normalize(new Vector3(lean, 1, 0));
        draw(centreRight, Vector3.UnitZ, upR);
        draw(centreRight with { X = -centreRight.X }, -Vector3.UnitZ, upL);
    }
}

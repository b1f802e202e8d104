using Raylib_cs;

namespace Skyrend.Runtime.Rendering;

/// <summary>What the buffers that draw many quads in one call share: their fixed index list and their attributes.</summary>
internal static class QuadBuffer
{
    /// <summary>Two triangles a quad, corners 0 1 2 and 0 2 3, for <paramref name="quads"/> quads of four vertices.</summary>
    public static ushort[] Indices(int quads)
    {
        var indices = new ushort[quads * 6];
        for (var q = 0; q < quads; q++)
        {
            var v = (ushort)(q * 4);
            indices[(q * 6) + 0] = v;
            indices[(q * 6) + 1] = (ushort)(v + 1);
            indices[(q * 6) + 2] = (ushort)(v + 2);
            indices[(q * 6) + 3] = v;
            indices[(q * 6) + 4] = (ushort)(v + 2);
            indices[(q * 6) + 5] = (ushort)(v + 3);
        }
        return indices;
    }

    /// <summary>Points a shader input at part of each vertex; an input the shader lacks is left alone.</summary>
    public static void Attribute(int location, int size, int type, bool normalized, int stride, int offset)
    {
        if (location < 0)
        {
            return;
        }
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }
}

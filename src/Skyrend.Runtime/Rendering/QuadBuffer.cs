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

    const int GlFloat = 0x1406;
    const int GlUnsignedByte = 0x1401;

    /// <summary>
    /// A vertex array for <paramref name="quads"/> quads with its index list, for vertices laid out as a position of
    /// <paramref name="positionSize"/> floats, two texture floats and four colour bytes, drawn by the default shader.
    /// </summary>
    public static unsafe (uint Vao, uint Vbo, uint Ebo) Load(int quads, int stride, int positionSize)
    {
        var indices = Indices(quads);
        var locs = Rlgl.GetShaderLocsDefault();
        var texcoord = positionSize * sizeof(float);
        var vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        var vbo = Rlgl.LoadVertexBuffer(null, quads * 4 * stride, true);
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], positionSize, GlFloat, false, stride, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, stride, texcoord);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, stride, texcoord + (2 * sizeof(float)));
        uint ebo;
        fixed (ushort* p = indices)
        {
            ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
        return (vao, vbo, ebo);
    }

    /// <summary>Points a shader input at part of each vertex; an input the shader lacks is left alone.</summary>
    static void Attribute(int location, int size, int type, bool normalized, int stride, int offset)
    {
        if (location < 0)
        {
            return;
        }
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }
}

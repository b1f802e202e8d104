using System.Numerics;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend.Art;

/// <summary>One cross-section of a loft: centre (X, Y) at depth Z, scaled by half width and half height.</summary>
public readonly record struct Section(float Z, float Y, float HalfWidth, float HalfHeight, float X = 0);

/// <summary>
/// Builds flat-shaded, vertex-coloured meshes in model space (metres, left-handed: +x right, +y up, +z forward).
/// Winding: a triangle (a, b, c) is clockwise seen from its front in this left-handed space, which is the same as
/// saying <c>Vector3.Cross(b - a, c - a)</c> points out of the front face; every vertex carries that face normal.
/// Shapes are placed through a stack of transforms; a mirroring transform is detected and the winding kept.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>Index limit of a mesh drawn with 16-bit indices.</summary>
    public const int MaxVertices = 65535;

    readonly MeshData mesh;
    readonly Stack<Matrix4x4> stack = new();
    Matrix4x4 matrix = Matrix4x4.Identity;
    bool mirrored;

    public MeshBuilder(string name = "mesh")
    {
        mesh = new MeshData { Name = name };
    }

    [ThreadStatic]
    static bool coarse;

    /// <summary>
    /// Whether builders are making the far version of their models: round parts keep about half their sides and
    /// markings are left off, so a unit a few dozen pixels tall keeps its outline for far fewer triangles.
    /// </summary>
    public static bool IsCoarse => coarse;

    /// <summary>Builds coarse (see <see cref="IsCoarse"/>) on this thread until the scope is disposed.</summary>
    public static CoarseScope Coarse()
    {
        var was = coarse;
        coarse = true;
        return new CoarseScope(was);
    }

    public readonly struct CoarseScope : IDisposable
    {
        readonly bool was;

        internal CoarseScope(bool was) => this.was = was;

        public void Dispose() => coarse = was;
    }

    public MeshData Mesh => mesh;

    /// <summary>Current model transform applied to everything added.</summary>
    public Matrix4x4 Matrix => matrix;

    /// <summary>Applies <paramref name="local"/> inside the current transform until the scope is disposed.</summary>
    public Scope Push(Matrix4x4 local)
    {
        stack.Push(matrix);
        matrix = local * matrix;
        mirrored = matrix.GetDeterminant() < 0;
        return new Scope(this);
    }

    public Scope Push(Vector3 translation) => Push(Matrix4x4.CreateTranslation(translation));

    public Scope Push(Vector3 translation, Quaternion rotation) =>
        Push(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation));

    public Scope Push(Vector3 translation, Quaternion rotation, Vector3 scale) =>
        Push(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation));

    /// <summary>Mirror everything added in the scope across the x = 0 plane (for left/right pairs).</summary>
    public Scope MirrorX() => Push(Matrix4x4.CreateScale(-1, 1, 1));

    void Pop()
    {
        matrix = stack.Pop();
        mirrored = matrix.GetDeterminant() < 0;
    }

    public readonly struct Scope : IDisposable
    {
        readonly MeshBuilder owner;

        internal Scope(MeshBuilder owner) => this.owner = owner;

        public void Dispose() => owner.Pop();
    }

    /// <summary>The finished mesh; throws if it would not fit 16-bit indices.</summary>
    public MeshData Build()
    {
        if (mesh.VertexCount > MaxVertices)
        {
            throw new InvalidOperationException($"Mesh {mesh.Name} has {mesh.VertexCount} vertices, more than {MaxVertices}.");
        }
        mesh.MarkChanged();
        return mesh;
    }

    // ---- faces ----

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Paint paint)
    {
        var (A, B, C) = (Vector3.Transform(a, matrix), Vector3.Transform(b, matrix), Vector3.Transform(c, matrix));
        if (mirrored)
        {
            (B, C) = (C, B);
        }
        var n = Vector3.Cross(B - A, C - A);
        if (n.LengthSquared() < 1e-14f)
        {
            return;
        }
        n = Vector3.Normalize(n);
        EmitTriangle(A, B, C, n, paint.At((A + B + C) / 3, n));
    }

    /// <summary>A four-sided face, a-b-c-d clockwise seen from the front. Split in two when not flat.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Paint paint)
    {
        var A = Vector3.Transform(a, matrix);
        var B = Vector3.Transform(b, matrix);
        var C = Vector3.Transform(c, matrix);
        var D = Vector3.Transform(d, matrix);
        if (mirrored)
        {
            (B, D) = (D, B);
        }
        var n1 = Vector3.Cross(B - A, C - A);
        var n2 = Vector3.Cross(C - A, D - A);
        var ok1 = n1.LengthSquared() > 1e-14f;
        var ok2 = n2.LengthSquared() > 1e-14f;
        if (!ok1 && !ok2)
        {
            return;
        }
        var sum = Vector3.Normalize((ok1 ? Vector3.Normalize(n1) : Vector3.Zero) + (ok2 ? Vector3.Normalize(n2) : Vector3.Zero));
        var color = paint.At((A + B + C + D) / 4, sum);
        if (ok1 && ok2 && Vector3.Dot(Vector3.Normalize(n1), Vector3.Normalize(n2)) > 0.99995f)
        {
            var i = mesh.AddVertex(A, sum, color);
            mesh.AddVertex(B, sum, color);
            mesh.AddVertex(C, sum, color);
            mesh.AddVertex(D, sum, color);
            mesh.AddTriangle(i, i + 1, i + 2);
            mesh.AddTriangle(i, i + 2, i + 3);
            return;
        }
        if (ok1)
        {
            EmitTriangle(A, B, C, Vector3.Normalize(n1), color);
        }
        if (ok2)
        {
            EmitTriangle(A, C, D, Vector3.Normalize(n2), color);
        }
    }

    /// <summary>A flat convex polygon, points clockwise seen from the front.</summary>
    public void Polygon(ReadOnlySpan<Vector3> points, Paint paint)
    {
        if (points.Length < 3)
        {
            return;
        }
        Span<Vector3> p = points.Length <= 64 ? stackalloc Vector3[points.Length] : new Vector3[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            p[mirrored ? points.Length - 1 - i : i] = Vector3.Transform(points[i], matrix);
        }
        // Newell's normal of the clockwise-from-front loop.
        var n = Vector3.Zero;
        var centre = Vector3.Zero;
        for (var i = 1; i < p.Length - 1; i++)
        {
            n += Vector3.Cross(p[i] - p[0], p[i + 1] - p[0]);
        }
        foreach (var q in p)
        {
            centre += q;
        }
        if (n.LengthSquared() < 1e-14f)
        {
            return;
        }
        n = Vector3.Normalize(n);
        var color = paint.At(centre / p.Length, n);
        var first = mesh.VertexCount;
        foreach (var q in p)
        {
            mesh.AddVertex(q, n, color);
        }
        for (var i = 1; i < p.Length - 1; i++)
        {
            mesh.AddTriangle(first, first + i, first + i + 1);
        }
    }

    void EmitTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n, Rgba color)
    {
        var i = mesh.AddVertex(a, n, color);
        mesh.AddVertex(b, n, color);
        mesh.AddVertex(c, n, color);
        mesh.AddTriangle(i, i + 1, i + 2);
    }

    // ---- solids ----

    /// <summary>
    /// A six-faced solid from eight corners: 0-3 the bottom (-x-z, +x-z, +x+z, -x+z), 4-7 the top in the same order.
    /// Corners may coincide (wedges, pyramids); faces that collapse are dropped.
    /// </summary>
    public void Hexahedron(ReadOnlySpan<Vector3> c, Paint paint)
    {
        Quad(c[0], c[1], c[2], c[3], paint); // bottom
        Quad(c[4], c[7], c[6], c[5], paint); // top
        Quad(c[3], c[2], c[6], c[7], paint); // front
        Quad(c[0], c[4], c[5], c[1], paint); // back
        Quad(c[1], c[5], c[6], c[2], paint); // right
        Quad(c[0], c[3], c[7], c[4], paint); // left
    }

    public void Box(Vector3 centre, Vector3 size, Paint paint)
    {
        var h = size / 2;
        Span<Vector3> c =
        [
            centre + new Vector3(-h.X, -h.Y, -h.Z), centre + new Vector3(h.X, -h.Y, -h.Z),
            centre + new Vector3(h.X, -h.Y, h.Z), centre + new Vector3(-h.X, -h.Y, h.Z),
            centre + new Vector3(-h.X, h.Y, -h.Z), centre + new Vector3(h.X, h.Y, -h.Z),
            centre + new Vector3(h.X, h.Y, h.Z), centre + new Vector3(-h.X, h.Y, h.Z),
        ];
        Hexahedron(c, paint);
    }

    /// <summary>
    /// A box whose top (size <paramref name="top"/> in x and z, shifted by <paramref name="topShift"/>) differs from its
    /// bottom (size <paramref name="bottom"/>); <paramref name="bottomCentre"/> is the middle of the bottom face.
    /// </summary>
    public void TaperedBox(Vector3 bottomCentre, Vector2 bottom, Vector2 top, float height, Vector2 topShift = default, Paint paint = default)
    {
        var b = bottom / 2;
        var t = top / 2;
        var tc = bottomCentre + new Vector3(topShift.X, height, topShift.Y);
        Span<Vector3> c =
        [
            bottomCentre + new Vector3(-b.X, 0, -b.Y), bottomCentre + new Vector3(b.X, 0, -b.Y),
            bottomCentre + new Vector3(b.X, 0, b.Y), bottomCentre + new Vector3(-b.X, 0, b.Y),
            tc + new Vector3(-t.X, 0, -t.Y), tc + new Vector3(t.X, 0, -t.Y),
            tc + new Vector3(t.X, 0, t.Y), tc + new Vector3(-t.X, 0, t.Y),
        ];
        Hexahedron(c, paint);
    }

    /// <summary>A ramp: full height at the back (-z), sloping down to nothing at the front (+z).</summary>
    public void Wedge(Vector3 centre, Vector3 size, Paint paint)
    {
        var h = size / 2;
        Span<Vector3> c =
        [
            centre + new Vector3(-h.X, -h.Y, -h.Z), centre + new Vector3(h.X, -h.Y, -h.Z),
            centre + new Vector3(h.X, -h.Y, h.Z), centre + new Vector3(-h.X, -h.Y, h.Z),
            centre + new Vector3(-h.X, h.Y, -h.Z), centre + new Vector3(h.X, h.Y, -h.Z),
            centre + new Vector3(h.X, -h.Y, h.Z), centre + new Vector3(-h.X, -h.Y, h.Z),
        ];
        Hexahedron(c, paint);
    }

    /// <summary>
    /// A solid swept through <paramref name="sections"/> (ordered along z either way). Each ring is
    /// <paramref name="profile"/> (unit points in x-y, anticlockwise from +x toward +y) scaled by the section.
    /// Sections of zero size close the end to a point; otherwise the ends are capped when asked.
    /// </summary>
    public void Loft(ReadOnlySpan<Section> sections, ReadOnlySpan<Vector2> profile, Paint paint, bool capStart = true, bool capEnd = true)
    {
        if (coarse)
        {
            profile = Profiles.Coarse(profile);
        }
        var s = sections.Length;
        var n = profile.Length;
        if (s < 2 || n < 3)
        {
            return;
        }
        var reversed = sections[s - 1].Z < sections[0].Z;
        Span<Vector3> ring = n <= 64 ? stackalloc Vector3[n] : new Vector3[n];
        Vector3 P(in Section sec, Vector2 u) => new(sec.X + (u.X * sec.HalfWidth), sec.Y + (u.Y * sec.HalfHeight), sec.Z);
        for (var j = 0; j < s - 1; j++)
        {
            var s0 = sections[reversed ? s - 1 - j : j];
            var s1 = sections[reversed ? s - 2 - j : j + 1];
            for (var k = 0; k < n; k++)
            {
                var u0 = profile[k];
                var u1 = profile[(k + 1) % n];
                Quad(P(s0, u0), P(s0, u1), P(s1, u1), P(s1, u0), paint);
            }
        }
        var first = sections[reversed ? s - 1 : 0];
        var last = sections[reversed ? 0 : s - 1];
        if (capStart && first.HalfWidth > 0 && first.HalfHeight > 0)
        {
            for (var k = 0; k < n; k++)
            {
                ring[k] = P(first, profile[n - 1 - k]);
            }
            Polygon(ring, paint);
        }
        if (capEnd && last.HalfWidth > 0 && last.HalfHeight > 0)
        {
            for (var k = 0; k < n; k++)
            {
                ring[k] = P(last, profile[k]);
            }
            Polygon(ring, paint);
        }
    }

    /// <summary>Loft with a regular polygon of <paramref name="sides"/> whose flat sides touch the half width and height.</summary>
    public void Loft(ReadOnlySpan<Section> sections, int sides, Paint paint, bool capStart = true, bool capEnd = true) =>
        Loft(sections, Profiles.Regular(sides), paint, capStart, capEnd);

    /// <summary>A capped cylinder, tube or cone (<paramref name="r1"/> = 0) from one point to another.</summary>
    public void Tube(Vector3 from, Vector3 to, float r0, float r1, int sides, Paint paint, bool caps = true)
    {
        var axis = to - from;
        var len = axis.Length();
        if (len < 1e-6f)
        {
            return;
        }
        using (Push(Frame(from, axis / len)))
        {
            Span<Section> secs = [new(0, 0, r0, r0), new(len, 0, r1, r1)];
            Loft(secs, sides, paint, caps, caps);
        }
    }

    /// <summary>A faceted ellipsoid; poles along z.</summary>
    public void Sphere(Vector3 centre, Vector3 radii, int sides, int rings, Paint paint)
    {
        if (coarse)
        {
            rings = Math.Min(rings, Math.Max(3, (rings + 1) / 2));
        }
        Span<Section> secs = stackalloc Section[rings + 1];
        for (var j = 0; j <= rings; j++)
        {
            var phi = -MathF.PI / 2 + (MathF.PI * j / rings);
            var c = j == 0 || j == rings ? 0f : MathF.Cos(phi);
            secs[j] = new Section(centre.Z + (radii.Z * MathF.Sin(phi)), centre.Y, radii.X * c, radii.Y * c, centre.X);
        }
        Loft(secs, Profiles.Round(sides), paint, false, false);
    }

    /// <summary>A flat quad decal centred on <paramref name="centre"/>; the half extents are the lengths of right and up.</summary>
    public void Decal(Vector3 centre, Vector3 right, Vector3 up, Paint paint) =>
        Quad(centre - right + up, centre + right + up, centre + right - up, centre - right - up, paint);

    /// <summary>Copies another mesh through the current transform.</summary>
    public void Append(MeshData other)
    {
        var normalMatrix = Matrix4x4.Invert(matrix, out var inv) ? Matrix4x4.Transpose(inv) : matrix;
        var offset = mesh.VertexCount;
        for (var i = 0; i < other.VertexCount; i++)
        {
            var n = Vector3.TransformNormal(other.Normals[i], normalMatrix);
            n = n.LengthSquared() > 1e-14f ? Vector3.Normalize(n) : Vector3.UnitY;
            mesh.AddVertex(Vector3.Transform(other.Positions[i], matrix), n, other.Colors[i], other.UVs.Count > i ? other.UVs[i] : default);
        }
        for (var i = 0; i + 2 < other.Indices.Count; i += 3)
        {
            if (mirrored)
            {
                mesh.AddTriangle(offset + other.Indices[i], offset + other.Indices[i + 2], offset + other.Indices[i + 1]);
            }
            else
            {
                mesh.AddTriangle(offset + other.Indices[i], offset + other.Indices[i + 1], offset + other.Indices[i + 2]);
            }
        }
    }

    /// <summary>A rigid frame at <paramref name="origin"/> whose +z is <paramref name="forward"/> (unit).</summary>
    public static Matrix4x4 Frame(Vector3 origin, Vector3 forward)
    {
        var reference = MathF.Abs(forward.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var right = Vector3.Normalize(Vector3.Cross(reference, forward));
        var up = Vector3.Cross(forward, right);
        return new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            origin.X, origin.Y, origin.Z, 1);
    }
}

/// <summary>Ring shapes for lofts: unit points anticlockwise from +x toward +y.</summary>
public static class Profiles
{
    static readonly Dictionary<int, Vector2[]> regular = new();
    static readonly Dictionary<int, Vector2[]> round = new();

    /// <summary>Regular polygon rotated half a step, so that with a multiple of four sides it has flat sides, top and bottom.</summary>
    public static Vector2[] Regular(int sides)
    {
        lock (regular)
        {
            if (!regular.TryGetValue(sides, out var p))
            {
                var k = 1f / MathF.Cos(MathF.PI / sides);
                p = new Vector2[sides];
                for (var i = 0; i < sides; i++)
                {
                    var a = 2 * MathF.PI * (i + 0.5f) / sides;
                    p[i] = new Vector2(MathF.Cos(a) * k, MathF.Sin(a) * k);
                }
                regular[sides] = p;
            }
            return p;
        }
    }

    /// <summary>Polygon with its corners on the unit circle (for spheres and round parts).</summary>
    public static Vector2[] Round(int sides)
    {
        lock (round)
        {
            if (!round.TryGetValue(sides, out var p))
            {
                p = new Vector2[sides];
                for (var i = 0; i < sides; i++)
                {
                    var a = 2 * MathF.PI * (i + 0.5f) / sides;
                    p[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
                }
                round[sides] = p;
            }
            return p;
        }
    }

    /// <summary>
    /// A ring with about half the points for far models: the points that bend the outline least go first (by the
    /// area of the triangle each makes with its neighbours), so corners such as a hull's deck edge and keel stay.
    /// </summary>
    public static Vector2[] Coarse(ReadOnlySpan<Vector2> profile)
    {
        if (profile.Length < 5)
        {
            return profile.ToArray();
        }
        var points = new List<Vector2>(profile.ToArray());
        // Rings of eight and more halve; short ones (hulls, hexagons) lose two points.
        var keep = Math.Max(4, points.Count >= 8 ? (points.Count + 1) / 2 : points.Count - 2);
        while (points.Count > keep)
        {
            var best = 0;
            var bestArea = float.MaxValue;
            for (var i = 0; i < points.Count; i++)
            {
                var a = points[(i + points.Count - 1) % points.Count];
                var b = points[i];
                var c = points[(i + 1) % points.Count];
                var area = MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y)));
                // Ties (regular rings) go to the earliest point, so every other point goes and the ring stays even.
                if (area < bestArea - 1e-6f)
                {
                    best = i;
                    bestArea = area;
                }
            }
            points.RemoveAt(best);
        }
        return points.ToArray();
    }

    /// <summary>Ship hull: flat deck, upright sides, chines and a keel.</summary>
    public static readonly Vector2[] Hull =
    [
        new(1, 0.15f), new(1, 1), new(-1, 1), new(-1, 0.15f), new(-0.8f, -0.55f), new(0, -1), new(0.8f, -0.55f),
    ];

    /// <summary>Flat-plate canopy: a flat roof and sloped side panels over upright sills (the bottom sinks into the body).</summary>
    public static readonly Vector2[] Canopy =
    [
        new(1, -0.2f), new(0.62f, 1), new(-0.62f, 1), new(-1, -0.2f), new(-1, -1), new(1, -1),
    ];

    /// <summary>Helicopter cabin: rounded roof, upright sides, a flat floor with bevelled edges.</summary>
    public static readonly Vector2[] Cabin =
    [
        new(1, -0.35f), new(1, 0.35f), new(0.8f, 0.82f), new(0.38f, 1), new(-0.38f, 1), new(-0.8f, 0.82f), new(-1, 0.35f),
        new(-1, -0.35f), new(-0.82f, -0.85f), new(-0.4f, -1), new(0.4f, -1), new(0.82f, -0.85f),
    ];
}

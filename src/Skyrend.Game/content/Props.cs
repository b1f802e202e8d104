/*
 * Builds scenery models in code: a palm, a boulder, a hangar and a radar mast. The public methods
 * do not depend on one another; each fills a MeshBuilder with simple solids and wraps the built
 * mesh in a new ModelNode, with no state kept between calls. The palm and the boulder take their
 * shape from noise fed with the variant number, so the same arguments give the same shape, while
 * the hangar and the mast are fixed. The mast alone returns a node with a child, so that its
 * antenna can move apart from the tower.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend.Art;

namespace Vardo.Skyrend.Content;

/// <summary>
/// Map dressing standing on its origin (y = 0 is the ground). Variants are fixed shapes picked by number, so a map
/// built twice looks the same.
/// </summary>
public static class Props
{
    /// <summary>A curved palm, 8 to 11 m tall, with drooping fronds.</summary>
    public static ModelNode PalmTree(int variant = 0)
    {
        var b = new MeshBuilder("palm");
        // The second argument of Hash is a different number for each trait (1 for height, 2 for
        // lean and so on). Reusing one would tie two traits together, and renumbering them would
        // reshape the existing variants.
        var height = 8f + (3f * Noise.Hash(variant, 1, 0, 7));
        var lean = 0.6f + (1.4f * Noise.Hash(variant, 2, 0, 7));
        var heading = Noise.Hash(variant, 3, 0, 7) * MathF.PI * 2;
        var bend = new Vector3(MathF.Cos(heading), 0, MathF.Sin(heading));
        // The lean grows with the square of t, so the trunk leaves the ground upright and bends
        // more towards the crown. With height 8 and lean 0.6, the halfway point is 4 m up but only
        // 0.15 m aside.
        Vector3 Trunk(float t) => (bend * (lean * t * t)) + new Vector3(0, height * t, 0);
        const int segments = 6;
        for (var i = 0; i < segments; i++)
        {
            // The cast comes before the division, as whole-number division would give 0 for each i
            // below segments. The last t1 is exactly 1, so the trunk ends at the crown.
            float t0 = (float)i / segments, t1 = (float)(i + 1) / segments;
            // Each tube runs 4% past its end into the next, which covers the wedge that would open
            // where the direction changes.
            b.Tube(Trunk(t0), Trunk(t1) + ((Trunk(t1) - Trunk(t0)) * 0.04f), 0.28f - (0.1f * t0), 0.28f - (0.1f * t1), 7, i % 2 == 0 ? Palette.Bark : Palette.Bark.Scale(0.82f));
        }
        var top = Trunk(1);
        b.Sphere(top, new Vector3(0.35f, 0.3f, 0.35f), 6, 3, Palette.Bark.Scale(0.7f));
        // The cast drops the fraction: a hash of 0.5 gives 1.5, then 1, so 8 fronds.
        var fronds = 7 + (int)(Noise.Hash(variant, 4, 0, 7) * 3);
        // Allocated once outside the loop, because stack memory is released only when the method
        // returns. Each frond overwrites all four points before they are read.
        Span<Vector3> pts = stackalloc Vector3[4];
        for (var i = 0; i < fronds; i++)
        {
            // The random turn is at most 0.4 radians, less than the 0.70 between nine fronds, so
            // neighbours never swap places.
            var a = (i * MathF.PI * 2 / fronds) + (Noise.Hash(variant, 5, i, 7) * 0.4f);
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var len = 3.2f + (1.2f * Noise.Hash(variant, 6, i, 7));
            var rise = 0.6f + (0.8f * Noise.Hash(variant, 7, i, 7));
            for (var k = 0; k < 4; k++)
            {
                var s = k / 3f;
                // The rise is linear and the droop quadratic, so a frond lifts first and then
                // falls. With rise 1 its four heights above the crown are 0, 0.07, -0.4 and -1.4.
                pts[k] = top + (dir * (len * s)) + new Vector3(0, (rise * s) - (2.4f * s * s), 0);
            }
            Ribbon(b, pts, [0.25f, 0.75f, 0.55f, 0.05f], Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)), i % 2 == 0 ? Palette.Leaf : Palette.LeafDark);
        }
        for (var i = 0; i < 3; i++)
        {
            var a = i * MathF.PI * 2 / 3;
            b.Sphere(top + new Vector3(MathF.Cos(a) * 0.3f, -0.35f, MathF.Sin(a) * 0.3f), new Vector3(0.16f), 5, 3, Palette.Chocolate);
        }
        return new ModelNode("palmTree", b.Build());
    }

    /// <summary>A thin leaf through <paramref name="points"/> with the given widths across <paramref name="across"/>.</summary>
    static void Ribbon(MeshBuilder b, ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, Vector3 across, Paint paint)
    {
        const float thick = 0.04f;
        // Each pair of neighbouring points makes one solid, so fewer than two points draw nothing.
        // There must be at least as many widths as points, or the indexing throws.
        for (var k = 0; k < points.Length - 1; k++)
        {
            Vector3 p0 = points[k], p1 = points[k + 1];
            Vector3 w0 = across * (widths[k] / 2), w1 = across * (widths[k + 1] / 2);
            // The offset is vertical and goes both ways, making the leaf 0.08 thick. Neighbouring
            // solids compute the same corners at their shared point, so they join without a gap.
            var up = new Vector3(0, thick, 0);
            // Corner order of a hexahedron: -x -z, +x -z, +x +z, -x +z below, the same above; here x is across and z along.
            Span<Vector3> c = [p0 - w0 - up, p0 + w0 - up, p1 + w1 - up, p1 - w1 - up, p0 - w0 + up, p0 + w0 + up, p1 + w1 + up, p1 - w1 + up];
            b.Hexahedron(c, paint);
        }
    }

    /// <summary>A weathered boulder about <paramref name="size"/> metres across, half sunk into the ground.</summary>
    public static ModelNode Rock(int variant = 0, float size = 3f)
    {
        var b = new MeshBuilder("rock");
        const int rings = 5, sides = 8;
        var pts = new Vector3[rings + 1, sides];
        for (var j = 0; j <= rings; j++)
        {
            var phi = -MathF.PI / 2 + (MathF.PI * j / rings);
            for (var k = 0; k < sides; k++)
            {
                // Odd rings are turned by half a step, 22.5 degrees, so the corners do not line up
                // in columns.
                var theta = (k + (0.5f * (j % 2))) * MathF.PI * 2 / sides;
                var dir = new Vector3(MathF.Cos(phi) * MathF.Cos(theta), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(theta));
                // Noise is sampled by direction, so the eight points that fall together at each
                // pole get nearly the same radius and the rock closes.
                var r = 0.75f + (0.5f * Noise.Value((dir * 1.6f) + new Vector3(variant * 3.1f, 0, 0), 90 + variant));
                var p = dir * r * (size / 2);
                // Flattens the rock, then lifts it. At size 3 with r = 1 it reaches from 0.51
                // below the ground to 1.59 above.
                pts[j, k] = new Vector3(p.X, (p.Y * 0.7f) + (size * 0.18f), p.Z);
            }
        }
        var paint = new Paint((p, n) => n.Y > 0.6f ? Palette.Rock.Scale(1.1f) : Noise.Value(p * 0.8f, variant) > 0.55f ? Palette.RockDark : Palette.Rock);
        for (var j = 0; j < rings; j++)
        {
            for (var k = 0; k < sides; k++)
            {
                // Wraps the last side back to the first, closing the ring.
                var k1 = (k + 1) % sides;
                b.Quad(pts[j, k], pts[j + 1, k], pts[j + 1, k1], pts[j, k1], paint);
            }
        }
        return new ModelNode("rock", b.Build());
    }

    /// <summary>An arched aircraft hangar, 30 m deep and 24 m wide, its open door facing +z over a concrete apron.</summary>
    public static ModelNode Hangar()
    {
        var b = new MeshBuilder("hangar");
        const int arc = 10;
        var profile = new Vector2[arc + 1];
        for (var i = 0; i <= arc; i++)
        {
            var a = MathF.PI * i / arc;
            // Half a unit circle from (1, 0) over the top to (-1, 0); the sections below scale it
            // to 12 either side and 10 high.
            profile[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        var roof = new Paint((p, n) => n.Z > 0.9f || n.Z < -0.9f ? Palette.Concrete : Palette.Roof);
        Span<Section> s = [new(-15, 0, 12, 10), new(15, 0, 12, 10)];
        b.Loft(s, profile, roof, true, true);
        // Ribs over the roof and the door opening on the front wall.
        for (var z = -12f; z <= 12f; z += 6f)
        {
            // The ribs are 0.12 larger than the roof, so their surfaces stand clear of it instead
            // of flickering against it.
            Span<Section> rib = [new(z - 0.2f, 0, 12.12f, 10.12f), new(z + 0.2f, 0, 12.12f, 10.12f)];
            b.Loft(rib, profile, Palette.Roof.Scale(0.8f), false, false);
        }
        // The front wall is at z = 15. This frame lies 2 cm before it and the darker opening 1 cm
        // further out, so the layers do not fight for depth.
        b.Decal(new Vector3(0, 3.6f, 15.02f), new Vector3(-8, 0, 0), new Vector3(0, 3.6f, 0), Palette.MetalDark);
        b.Decal(new Vector3(0, 3.6f, 15.03f), new Vector3(-7.6f, 0, 0), new Vector3(0, 3.3f, 0), new Rgba(30, 32, 34));
        b.Box(new Vector3(0, 0.05f, 25), new Vector3(26, 0.1f, 20), Palette.Concrete.Scale(0.92f));
        Decals.Text(b, "07", new Vector3(0, 8.2f, 15.02f), -Vector3.UnitX, Vector3.UnitY, 1.4f, Palette.White);
        return new ModelNode("hangar", b.Build());
    }

    /// <summary>A 16 m lattice tower with a turning radar antenna "radar" on top.</summary>
    public static ModelNode RadarMast()
    {
        var b = new MeshBuilder("radarMast");
        const float h = 16f;
        Vector3 Leg(int i, float y)
        {
            // Half the tower's width narrows from 2.0 at the ground to 0.8 at the top. Legs are
            // numbered around the square, so leg (i + 1) % 4 is always a neighbour, as the bracing
            // needs.
            var half = 2.0f - (1.2f * y / h);
            return new Vector3(i is 0 or 3 ? -half : half, y, i < 2 ? -half : half);
        }
        for (var i = 0; i < 4; i++)
        {
            b.Tube(Leg(i, 0), Leg(i, h), 0.12f, 0.1f, 5, Palette.Metal);
        }
        // Runs for y = 0, 4, 8 and 12; the braces reach y + 4, so the last bay ends exactly at the
        // top, 16.
        for (var y = 0f; y < h - 1; y += 4f)
        {
            for (var i = 0; i < 4; i++)
            {
                var j = (i + 1) % 4;
                b.Tube(Leg(i, y), Leg(j, y + 4), 0.05f, 0.05f, 4, Palette.Metal);
                b.Tube(Leg(j, y), Leg(i, y + 4), 0.05f, 0.05f, 4, Palette.Metal);
                b.Tube(Leg(i, y + 4), Leg(j, y + 4), 0.06f, 0.06f, 4, Palette.Metal);
            }
        }
        b.Box(new Vector3(0, h + 0.1f, 0), new Vector3(2.2f, 0.2f, 2.2f), Palette.MetalDark);
        b.Box(new Vector3(0, h + 0.6f, 0), new Vector3(1.2f, 0.8f, 1.2f), Palette.ShipGrey);
        b.Box(new Vector3(0, 0.2f, 0), new Vector3(5.0f, 0.4f, 5.0f), Palette.Concrete);
        // A mesh of its own, with its origin at the foot of the shaft, so turning the node spins
        // the antenna about its shaft and leaves the tower still.
        var radar = new MeshBuilder("radar");
        radar.Tube(new Vector3(0, 0, 0), new Vector3(0, 0.6f, 0), 0.15f, 0.15f, 6, Palette.MetalDark);
        radar.TaperedBox(new Vector3(0, 0.5f, 0), new Vector2(5.0f, 0.3f), new Vector2(4.6f, 0.7f), 1.1f, new Vector2(0, 0.25f), Palette.Metal);
        radar.Sphere(new Vector3(0, 1.75f, 0), new Vector3(0.15f), 6, 3, Palette.EnemyRed);
        var root = new ModelNode("radarMast", b.Build());
        // The platform and cabin stack up to h + 1.0, so the antenna's foot rests on the cabin
        // roof; change their heights and this together.
        root.Add(PartNames.Radar, new Vector3(0, h + 1.0f, 0), radar.Build());
        return root;
    }
}

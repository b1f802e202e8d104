/*
 * Swaps the battle's sea surface for a fixed grid of water tiles and back, so that a frame probe
 * can time both in the same battle. Use is the entry point: it finds the ocean, has Build make the
 * old surface on the first call, and then keeps exactly one of the two active. Build hangs the
 * meshes from Tiles under the ocean, where later calls find them again by name.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend;
using Vardo.Skyrend.Content;

namespace Skyrend.Bench;

/// <summary>
/// SKYREND_BENCH_AB=sea: the battle's sea in turns with the sea as it was, a still square of 36 pieces whose cells grow
/// from about 23 units in the middle to hundreds at the edge, swelling to the horizon (same water shader).
/// </summary>
static class SeaAsItWas
{
    const string Name = "surface as it was";

    /// <summary>
    /// True shows the battle's own surface, false the old one. Without an ocean or its surface
    /// child, nothing happens.
    /// </summary>
    public static void Use(bool following)
    {
        var ocean = GameObject.FindWithTag(Tags.Ocean);
        var surface = ocean?.Transform.Find("surface");
        if (ocean == null || surface == null)
        {
            return;
        }
        var old = ocean.Transform.Find(Name) ?? Build(ocean.Transform, surface.GetComponentInChildren<MeshRenderer>()!.water!);
        surface.GameObject.SetActive(following);
        old.GameObject.SetActive(!following);
    }

    static Transform Build(Transform ocean, WaterStyle style)
    {
        var root = new GameObject(Name) { Layer = PrefabsWorld.WaterLayer };
        root.Transform.SetParent(ocean, false);
        // A separate style carrying over the look only; the settings not listed keep their
        // defaults.
        var still = new WaterStyle
        {
            deepColor = style.deepColor,
            shallowColor = style.shallowColor,
            waveHeight = style.waveHeight,
            waveLength = style.waveLength,
            waveSpeed = style.waveSpeed,
            waveDirection = style.waveDirection,
            glint = style.glint,
            chop = style.chop,
        };
        foreach (var tile in Tiles())
        {
            var go = new GameObject("tile") { Layer = PrefabsWorld.WaterLayer };
            go.Transform.SetParent(root.Transform, false);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = tile;
            r.shading = Shading.Water;
            r.water = still;
            r.keepInFog = true;
        }
        return root.Transform;
    }

    static List<MeshData> Tiles()
    {
        const int half = 48;
        const int across = 6;
        var coords = new float[(half * 2) + 1];
        for (var i = -half; i <= half; i++)
        {
            var t = i / (float)half;
            // Spacing grows outwards because of the fourth power. At t = 1 the factor is 1 and the
            // point lies on the edge; at t = 0.5 it is about 0.269, so the point lies only 13% of
            // the way out.
            coords[i + half] = PrefabsWorld.SeaHalfExtent * t * (0.22f + (0.78f * t * t * t * t));
        }
        // 96 cells over 6 tiles give 16 each, and 17 vertices a side. The division must leave no
        // remainder, or the outer strip would be lost.
        const int cells = half * 2 / across;
        const int n = cells + 1;
        var tiles = new List<MeshData>();
        for (var tj = 0; tj < across; tj++)
        {
            for (var ti = 0; ti < across; ti++)
            {
                var m = new MeshData { Name = "sea" };
                for (var j = 0; j <= cells; j++)
                {
                    for (var i = 0; i <= cells; i++)
                    {
                        // A tile's last column reads the same coordinate as its neighbour's first
                        // (index 16 for the first two), so the tiles meet without gaps.
                        m.AddVertex(new Vector3(coords[(ti * cells) + i], 0f, coords[(tj * cells) + j]), Vector3.UnitY, Rgba.White);
                    }
                }
                for (var j = 0; j < cells; j++)
                {
                    for (var i = 0; i < cells; i++)
                    {
                        var a = i + (j * n);
                        // This corner order makes both triangles of a cell face up.
                        m.AddTriangle(a, a + n, a + 1);
                        m.AddTriangle(a + 1, a + n, a + n + 1);
                    }
                }
                m.MarkChanged();
                tiles.Add(m);
            }
        }
        return tiles;
    }
}

using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend;

/// <summary>
/// The flat, unlit models of the battle displays: the enemy health bar and the minimap markers. The markers sit on
/// their own layer that only the minimap camera draws; the bars on one the minimap leaves out.
/// </summary>
public static class DisplayModels
{
    public const int MiniMapLayer = 9;
    public const int HealthBarLayer = 10;

    /// <summary>Bar height as a share of its width.</summary>
    public const float BarAspect = 0.16f;

    public static readonly Rgba BarBack = new(14, 26, 43);
    public static readonly Rgba BarFill = new(255, 59, 48);
    public static readonly Rgba PlayerMarkerColour = new(0, 180, 255);
    public static readonly Rgba EnemyMarkerColour = new(255, 59, 48);

    static GameObject? bar;
    static GameObject? playerMarker;
    static GameObject? enemyMarker;

    /// <summary>
    /// The health bar, one unit wide: a dark back with a light rim and the red fill in front of it. The bar faces the
    /// camera with its +z, so its +x is the viewer's left: the fill hangs from that edge and shrinks toward the right.
    /// </summary>
    public static GameObject HealthBar()
    {
        if (bar != null)
        {
            return bar;
        }
        var root = GameObject.CreateTemplate("hp_bar");
        root.Layer = HealthBarLayer;
        const float h = BarAspect;
        // Rim and track in one mesh, the fill in another: two draws a bar.
        var back = Quad("hpBarBack", -0.52f, 0.52f, -(h / 2f) - 0.02f, (h / 2f) + 0.02f, new Rgba(200, 208, 216), 0f);
        AddQuad(back, -0.5f, 0.5f, -h / 2f, h / 2f, BarBack, 0.01f);
        Renderer(root, back);
        var fill = GameObject.CreateTemplate("currenthp_");
        fill.Layer = HealthBarLayer;
        fill.Transform.SetParent(root.Transform, false);
        fill.Transform.LocalPosition = new Vector3(0.5f, 0f, 0.02f);
        Renderer(fill, Quad("hpBarFill", -1f, 0f, -(h / 2f) + 0.012f, (h / 2f) - 0.012f, BarFill, 0f));
        var control = root.AddComponent<HP_BarControll>();
        control.currenthp_ = fill.Transform;
        return bar = root;
    }

    /// <summary>The player's minimap marker: a broad cyan chevron, nose forward.</summary>
    public static GameObject PlayerMarker() => playerMarker ??= Marker("playerMinimapMarker", Flat("playerMarker", PlayerMarkerColour,
        new(0f, 26f), new(18f, -16f), new(0f, -6f),
        new(0f, 26f), new(0f, -6f), new(-18f, -16f)));

    /// <summary>An enemy helicopter's marker: a narrow red dart with a bar across it, so it reads apart from ours without its colour.</summary>
    public static GameObject EnemyMarker() => enemyMarker ??= Marker("enemyMinimapMarker", Flat("enemyMarker", EnemyMarkerColour,
        new(0f, 22f), new(9f, -18f), new(-9f, -18f),
        new(-16f, 2f), new(16f, 2f), new(16f, -4f),
        new(-16f, 2f), new(16f, -4f), new(-16f, -4f)));

    static GameObject Marker(string name, MeshData mesh)
    {
        var go = GameObject.CreateTemplate(name);
        go.Layer = MiniMapLayer;
        Renderer(go, mesh);
        return go;
    }

    static MeshRenderer Renderer(GameObject go, MeshData mesh)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.unlit = true;
        r.specular = 0f;
        return r;
    }

    /// <summary>A rectangle in the xy plane facing +z, <paramref name="z"/> toward the viewer.</summary>
    static MeshData Quad(string name, float x0, float x1, float y0, float y1, Rgba colour, float z)
    {
        var m = new MeshData { Name = name };
        AddQuad(m, x0, x1, y0, y1, colour, z);
        return m;
    }

    static void AddQuad(MeshData m, float x0, float x1, float y0, float y1, Rgba colour, float z)
    {
        var first = m.Positions.Count;
        Vector3[] p = [new(x0, y0, z), new(x0, y1, z), new(x1, y1, z), new(x1, y0, z)];
        foreach (var v in p)
        {
            m.Positions.Add(v);
            m.Normals.Add(Vector3.UnitZ);
            m.Colors.Add(colour);
            m.UVs.Add(Vector2.Zero);
        }
        m.Indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        m.MarkChanged();
    }

    /// <summary>Triangles lying flat (xz plane, +z forward) from (x, z) corners in threes, seen from above.</summary>
    static MeshData Flat(string name, Rgba colour, params Vector2[] corners)
    {
        var m = new MeshData { Name = name };
        for (var i = 0; i < corners.Length; i++)
        {
            m.Positions.Add(new Vector3(corners[i].X, 0f, corners[i].Y));
            m.Normals.Add(Vector3.UnitY);
            m.Colors.Add(colour);
            m.UVs.Add(Vector2.Zero);
            m.Indices.Add(i);
        }
        m.MarkChanged();
        return m;
    }
}

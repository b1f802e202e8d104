using System.Numerics;

namespace Skyrend.Runtime.UI;

/// <summary>What a graphic is drawn with this frame: the tint inherited from canvas groups and widget states.</summary>
public readonly struct GraphicContext
{
    public GraphicContext(Color tint, float canvasScale)
    {
        Tint = tint;
        CanvasScale = canvasScale;
    }

    public Color Tint { get; }

    /// <summary>Screen pixels per canvas unit of the canvas being drawn (without animated scales).</summary>
    public float CanvasScale { get; }
}

/// <summary>
/// Base of everything drawn on a canvas (images, texts). A graphic fills its object's <see cref="UI.RectTransform"/>;
/// when <see cref="RaycastTarget"/> is set, the pointer hits it, and events go to it and its ancestors.
/// </summary>
public abstract class Graphic : Component
{
    RectTransform? rect;
    Color color = Color.White;

    /// <summary>Colour and alpha of the graphic (tweens fade this).</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Alpha
    {
        get => color.A;
        set => color = color with { A = value };
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>A custom shader for this graphic, or null for plain drawing.</summary>
    public UiMaterial? Material { get; set; }

    /// <summary>Set by the widget that owns this graphic (normal, hover, pressed, disabled looks); multiplies <see cref="Color"/>.</summary>
    public Color StateTint { get; set; } = Color.White;

    public RectTransform RectTransform
    {
        get
        {
            if (rect == null)
            {
                rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            }
            return rect;
        }
    }

    public override void Awake() => _ = RectTransform;

    /// <summary>Off: every graphic is built anew each frame (for comparisons).</summary>
    internal static bool KeepQuads { get; set; } = true;

    // Kept quads go stale after this many frames, so the glyphs they draw from are seen in use and never evicted.
    const int KeptFrames = 240;

    QuadCache? kept;

    /// <summary>Vertices a drawing of this graphic may take, for the room its kept quads start with.</summary>
    internal virtual int ExpectedVertices => 16;

    /// <summary>Makes this graphic's own kept quads ahead, with room for <see cref="ExpectedVertices"/>: a pooled
    /// copy shown for the first time mid-battle then allocates nothing.</summary>
    internal void KeepRoom()
    {
        var need = ExpectedVertices;
        if (kept == null || !ReferenceEquals(kept.Owner, this) || kept.Room < need)
        {
            kept = new QuadCache(this, need);
        }
    }

    /// <summary>Adds the graphic's quads: the ones kept from its last drawing while nothing it is drawn from has
    /// changed (see <see cref="SameAsKept"/>), otherwise made anew and kept.</summary>
    internal void Draw(DrawList list, in GraphicContext context)
    {
        if (!KeepQuads)
        {
            Populate(list, context);
            return;
        }
        var own = kept != null && ReferenceEquals(kept.Owner, this);
        if (SameAsKept(context) && own && kept!.Frame >= 0 && kept.Frame <= Time.FrameCount && Time.FrameCount - kept.Frame < KeptFrames)
        {
            list.Replay(kept);
            return;
        }
        if (!own)
        {
            kept = new QuadCache(this);
        }
        list.BeginRecording(kept!);
        try
        {
            Populate(list, context);
            kept!.Frame = Time.FrameCount;
        }
        catch
        {
            kept!.Clear();
            throw;
        }
        finally
        {
            list.EndRecording();
        }
    }

    /// <summary>Whether this frame would draw what the last drawing did: compares everything the quads are made from
    /// with what it was then, and remembers it. False (the default): never kept.</summary>
    internal virtual bool SameAsKept(in GraphicContext context) => false;

    /// <summary>Adds this graphic's triangles for its last laid-out rectangle.</summary>
    public abstract void Populate(DrawList list, in GraphicContext context);

    /// <summary>Whether a screen point hits this graphic (its rectangle, by default).</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Texture coordinates for a local point of a rectangle mapped onto a sprite.</summary>
    protected static Vector2 MapUv(Vector2 local, Vector2 min, Vector2 size, Vector2 uv0, Vector2 uv1)
    {
        var fx = size.X != 0 ? (local.X - min.X) / size.X : 0f;
        var fy = size.Y != 0 ? (min.Y + size.Y - local.Y) / size.Y : 0f;
        return new Vector2(uv0.X + ((uv1.X - uv0.X) * fx), uv0.Y + ((uv1.Y - uv0.Y) * fy));
    }
}

namespace Skyrend.Runtime.Rendering;

/// <summary>
/// Outlines every mesh of its object and children with a glowing edge, steady or flashing between two colours.
/// Frequency is in cycles per second (0.3: one full yellow-red-yellow swing every 3.3 s). Meshes added under the
/// object later join at the next <see cref="Refresh"/> (done on enable and every second).
/// </summary>
public sealed class Highlighter : Component
{
    static readonly RenderRegistry<Highlighter> registry = new();

    public enum Mode
    {
        Off,
        Constant,
        Flashing,
    }

    public Mode mode;
    public Rgba colorA = new(255, 220, 0);
    public Rgba colorB = new(255, 40, 20);

    /// <summary>Cycles per second between the two colours.</summary>
    public float frequency = 0.3f;

    /// <summary>Outline thickness in pixels at 1280 × 720.</summary>
    public float width = 2.5f;

    internal readonly List<MeshRenderer> renderers = new();
    float nextRefresh;
    float phaseStart;

    internal static List<Highlighter> All => registry.Items;

    /// <summary>The outline colour now (alpha 0 when off).</summary>
    public Rgba CurrentColor
    {
        get
        {
            switch (mode)
            {
                case Mode.Constant:
                    return colorA;
                case Mode.Flashing when Accessibility.ReduceFlashes:
                    return Rgba.Lerp(colorA, colorB, 0.5f);
                case Mode.Flashing:
                    // A smooth swing: colorA at the start of each cycle, colorB half a cycle later.
                    var t = 0.5f - (0.5f * MathF.Cos((Time.Elapsed - phaseStart) * frequency * MathF.Tau));
                    return Rgba.Lerp(colorA, colorB, t);
                default:
                    return new Rgba(0, 0, 0, 0);
            }
        }
    }

    public void FlashingOn(Rgba a, Rgba b, float freq)
    {
        colorA = a;
        colorB = b;
        frequency = freq;
        mode = Mode.Flashing;
        phaseStart = Time.Elapsed;
    }

    public void FlashingOff()
    {
        if (mode == Mode.Flashing)
        {
            mode = Mode.Off;
        }
    }

    public void Off() => mode = Mode.Off;

    /// <summary>Collects the meshes to outline again.</summary>
    public void Refresh()
    {
        foreach (var r in renderers)
        {
            if (ReferenceEquals(r.highlighter, this))
            {
                r.highlighter = null;
            }
        }
        renderers.Clear();
        GameObject.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            r.highlighter = this;
        }
        nextRefresh = Time.UnscaledElapsed + 1f;
    }

    public override void OnEnable()
    {
        registry.Add(this);
        Refresh();
    }

    public override void OnDisable()
    {
        registry.Remove(this);
        foreach (var r in renderers)
        {
            if (ReferenceEquals(r.highlighter, this))
            {
                r.highlighter = null;
            }
        }
        renderers.Clear();
    }

    public override void LateUpdate()
    {
        if (Time.UnscaledElapsed >= nextRefresh)
        {
            Refresh();
        }
    }
}

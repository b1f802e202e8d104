using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend.Radar;

/// <summary>Kind of object for the flight kit's screen radar.</summary>
public enum RadarTargetType
{
    Simple = 0,
    Building = 1,
    Turrel = 2,
    RocketTurrel = 3,
}

/// <summary>The screen radar's icons for one kind of target.</summary>
public sealed class RadarTypeInfo
{
    public RadarTargetType Type;
    public Sprite? Icon;
    public Sprite? ArrowIcon;
}

/// <summary>Where the screen radar shows one tracked object: its point and its edge arrow.</summary>
public sealed class EnemyMap
{
    public Rect EnemyPoint;
    public Rect EnemyArrow;
}

/// <summary>A screen rectangle (pixels, y down).</summary>
public record struct Rect(float X, float Y, float Width, float Height);

/// <summary>
/// The flight kit's screen radar, as far as the battle needs it: its single running instance, its icons per kind of
/// target and the table of tracked objects, which <see cref="RadarItem"/>s join. The battle's own radar is
/// <see cref="RaderController"/>; this one draws nothing of its own.
/// </summary>
public sealed class RadarSystem : Component
{
    public RadarTypeInfo[] RadarTypeInfos = [];

    public readonly Dictionary<GameObject, EnemyMap> Targets = new(ReferenceEqualityComparer.Instance);

    readonly List<GameObject> gone = new();

    /// <summary>The running screen radar, if any.</summary>
    public static RadarSystem? Instance { get; private set; }

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>Starts tracking an object (once; a second call keeps the first entry).</summary>
    public void AddTarget(GameObject target)
    {
        if (target != null && !Targets.ContainsKey(target))
        {
            Targets[target] = new EnemyMap();
        }
    }

    /// <summary>The icons for a kind of target, or null when the radar has none for it.</summary>
    public RadarTypeInfo? InfoFor(RadarTargetType type)
    {
        foreach (var info in RadarTypeInfos)
        {
            if (info.Type == type)
            {
                return info;
            }
        }
        return null;
    }

    public override void LateUpdate()
    {
        if (Targets.Count == 0)
        {
            return;
        }
        gone.Clear();
        foreach (var t in Targets.Keys)
        {
            if (t == null)
            {
                gone.Add(t!);
            }
        }
        foreach (var t in gone)
        {
            Targets.Remove(t);
        }
    }
}

/// <summary>The flight kit's base for game actors.</summary>
public abstract class ActorBehaviour : Component
{
}

/// <summary>Registers its object with the screen radar on its first frame, if a screen radar is running.</summary>
public sealed class RadarItem : ActorBehaviour
{
    public RadarTargetType TargetType = RadarTargetType.Simple;

    public override void Start()
    {
        var radar = RadarSystem.Instance;
        if (radar != null)
        {
            radar.AddTarget(GameObject);
        }
    }
}

using System.Numerics;

namespace Skyrend.Runtime;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null and converts to false, so every
/// reference anyone kept reads as gone once the destruction is committed at the end of the frame.
/// Use <c>== null</c>, <c>!= null</c> or <c>if (obj)</c>; <c>is null</c> and <c>?.</c> bypass this on purpose of C#.
/// </summary>
public abstract class EngineObject
{
    string name = "";

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>True once the destruction has been committed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between Destroy() and the end-of-frame commit.</summary>
    internal bool PendingDestroy { get; set; }

    /// <summary>Counts the lives of a pooled copy: delayed destructions, routines and delayed calls taken in an
    /// earlier life compare it and lapse.</summary>
    internal int Life { get; set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = a is null || a.IsDestroyed;
        var bNull = b is null || b.IsDestroyed;
        if (aNull || bNull)
        {
            return aNull && bNull;
        }
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => Name;

    /// <summary>Destroys a scene object (with its children) or a component at the end of this frame, or after a scaled delay.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        Engine.World.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once (tools and tests; game code uses <see cref="Destroy"/>).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        Engine.World.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        root.Kept = true;
    }

    public static GameObject Instantiate(GameObject template) =>
        Templates.Instantiate(template, null, null, null);

    public static GameObject Instantiate(GameObject template, Transform? parent) =>
        Templates.Instantiate(template, null, null, parent);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Templates.Instantiate(template, position, rotation, parent);

    /// <summary>Instantiates a template and returns the copy's component of type T (the template must carry one).</summary>
    public static T Instantiate<T>(T templateComponent, Vector3 position, Quaternion rotation)
        where T : Component
    {
        var go = Templates.Instantiate(templateComponent.GameObject, position, rotation, null);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"instance of {templateComponent.GameObject.Name} lost its {typeof(T).Name}");
    }
}

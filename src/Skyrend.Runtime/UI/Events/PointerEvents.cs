using System.Numerics;

namespace Skyrend.Runtime.UI;

/// <summary>
/// The pointer as the event system reports it to handlers. Positions are screen pixels with y down, as
/// <see cref="Input.PointerPosition"/>; <see cref="CanvasDelta"/> converts movement to canvas units with y up.
/// One instance is reused for every event: copy what you need, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, screen pixels (y down).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began, screen pixels (y down).</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last frame in canvas units of the object under the pointer, y up.</summary>
    public Vector2 CanvasDelta { get; internal set; }

    /// <summary>Wheel notches this frame (positive: away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The object that received the press (a press or click handler), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The topmost object hit when the press began, whatever it handles.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object receiving drag events, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The topmost object under the pointer now.</summary>
    public GameObject? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once a drag took the press over: the release will not click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Unscaled time of the last click, seconds.</summary>
    public float ClickTime { get; internal set; }

    public int ClickCount { get; internal set; }

    /// <summary>Set by a handler to say the event was dealt with (informational).</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

public interface IEventSystemHandler
{
}

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData e);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData e);
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData e);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData e);
}

/// <summary>Press and release on the same object, without a drag in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData e);
}

/// <summary>Called on press for the object that would receive a drag (lets it stop inertia and the like).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData e);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData e);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData e);
}

public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData e);
}

/// <summary>A list of parameterless listeners (a button's click). Listeners may add or remove listeners while it runs.</summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();
    Action[] snapshot = [];
    bool changed;

    public UiEvent()
    {
    }

    internal UiEvent(object owner, UiEvent? copyFrom)
    {
        Owner = owner;
        if (copyFrom != null)
        {
            listeners.AddRange(copyFrom.listeners);
            changed = true;
        }
    }

    internal object? Owner { get; }

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }
        foreach (var l in snapshot)
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                Log.Error($"UI listener failed: {e}");
            }
        }
    }
}

/// <summary>A list of listeners taking a value (a slider's value, a toggle's state).</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();
    Action<T>[] snapshot = [];
    bool changed;

    public UiEvent()
    {
    }

    internal UiEvent(object owner, UiEvent<T>? copyFrom)
    {
        Owner = owner;
        if (copyFrom != null)
        {
            listeners.AddRange(copyFrom.listeners);
            changed = true;
        }
    }

    internal object? Owner { get; }

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    public void Invoke(T value)
    {
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }
        foreach (var l in snapshot)
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                Log.Error($"UI listener failed: {e}");
            }
        }
    }
}

namespace Skyrend.Runtime;

/// <summary>
/// A runtime subsystem stepped by the engine (physics, UI events, tweens, audio). Hooks run on the main thread at
/// fixed points of the frame; see <see cref="Component"/> for the order of the whole frame.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>After input is polled, before the commit point and fixed steps: pointer events go here.</summary>
    public virtual void OnEarlyUpdate()
    {
    }

    /// <summary>At the start of each fixed step, before any component's FixedUpdate.</summary>
    public virtual void OnFixedStepBegin()
    {
    }

    /// <summary>After every component's FixedUpdate of one fixed step, with the step in seconds.</summary>
    public virtual void OnFixedStep(float dt)
    {
    }

    /// <summary>
    /// After the frame's fixed steps, before Update. <paramref name="alpha"/> is how far (0 to 1) scaled time has run
    /// into the next, not yet taken, fixed step: renderable poses can be blended by it.
    /// </summary>
    public virtual void OnAfterFixedSteps(float alpha)
    {
    }

    /// <summary>After all LateUpdates of the frame.</summary>
    public virtual void OnLateUpdate()
    {
    }

    /// <summary>After destruction is committed, at the very end of the frame.</summary>
    public virtual void OnEndOfFrame()
    {
    }

    /// <summary>Just before the old scene's objects are destroyed by a scene activation.</summary>
    public virtual void OnSceneUnloading(string scene)
    {
    }

    /// <summary>When a scene object's destruction is committed.</summary>
    public virtual void OnObjectDestroyed(GameObject go)
    {
    }

    /// <summary>When the engine is reset or the application quits.</summary>
    public virtual void OnShutdown()
    {
    }
}

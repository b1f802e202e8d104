namespace Skyrend.Runtime;

/// <summary>
/// Steps the world one frame at a time. Hosts (windowed or headless) call <see cref="Frame"/> with the frame's
/// duration; tests call it directly with a fixed step.
/// </summary>
public static class Engine
{
    /// <summary>At most this many fixed steps per frame; the rest of a long hitch is dropped, not caught up.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    static readonly List<EngineSystem> systems = new();
    static double fixedAccumulator;

    internal static World World { get; private set; } = new();

    /// <summary>True when no window exists (headless host or tests): nothing may touch the graphics library.</summary>
    public static bool IsHeadless { get; set; } = true;

    public static int ObjectCount => World.ObjectCount;

    public static IReadOnlyList<EngineSystem> Systems => systems;

    /// <summary>Raised for each scene object whose destruction is committed.</summary>
    public static event Action<GameObject>? ObjectDestroyed;

    /// <summary>Adds a subsystem; its hooks run from the next frame on. Safe inside another system's hook
    /// (a physics callback installing the audio system, say): hooks loop by index over the systems present.</summary>
    public static T AddSystem<T>(T system)
        where T : EngineSystem
    {
        systems.Add(system);
        return system;
    }

    public static T? GetSystem<T>()
        where T : EngineSystem
    {
        foreach (var s in systems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Throws away every object, system, routine and scene, and resets the clocks (tests, restarts).</summary>
    public static void Reset()
    {
        for (int i = 0, n = systems.Count; i < n; i++)
        {
            var s = systems[i];
            s.OnShutdown();
        }
        systems.Clear();
        Pools.Clear();
        FrameStages.Reset();
        World = new World();
        fixedAccumulator = 0;
        Time.Reset();
        SceneManager.Reset();
        SceneMemory.Reset();
        Input.Reset();
        UI.FocusNavigator.ResetConfiguration();
        Display.Reset();
        Accessibility.Reset();
        ObjectDestroyed = null;
    }

    /// <summary>Runs one frame of <paramref name="dt"/> unscaled seconds.</summary>
    public static void Frame(float dt)
    {
        dt = Math.Max(0f, dt);
        Time.UnscaledDeltaTime = dt;
        Time.UnscaledElapsedPrecise += dt;
        var scaled = Math.Min(dt, Time.MaximumDeltaTime) * Time.TimeScale;
        Time.ScaledDelta = scaled;
        Time.ElapsedPrecise += scaled;
        Time.FrameCount++;

        var mark = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0, n = systems.Count; i < n; i++)
        {
            var s = systems[i];
            var tally = AllocationTally.Begin();
            s.OnEarlyUpdate();
            AllocationTally.End(s.GetType(), "OnEarlyUpdate", tally);
        }
        mark = FrameStages.Add(FrameStage.UI, mark);
        World.CommitAdditions();
        mark = FrameStages.Add(FrameStage.Update, mark);

        fixedAccumulator += scaled;
        var step = Time.FixedDeltaTime;
        var steps = 0;
        while (fixedAccumulator >= step - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            for (int i = 0, n = systems.Count; i < n; i++)
            {
                var tally = AllocationTally.Begin();
                systems[i].OnFixedStepBegin();
                AllocationTally.End(systems[i].GetType(), "OnFixedStepBegin", tally);
            }
            Time.InFixedStep = true;
            World.RunFixedUpdate();
            for (int i = 0, n = systems.Count; i < n; i++)
            {
                var s = systems[i];
                var tally = AllocationTally.Begin();
                s.OnFixedStep(step);
                AllocationTally.End(s.GetType(), "OnFixedStep", tally);
            }
            Time.InFixedStep = false;
            World.Routines.Run(WaitKind.FixedStep);
            fixedAccumulator -= step;
            Time.FixedElapsed += step;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && fixedAccumulator > step)
        {
            fixedAccumulator = step;
        }
        mark = FrameStages.Add(FrameStage.Physics, mark);

        var alpha = (float)Math.Clamp(fixedAccumulator / step, 0.0, 1.0);
        for (int i = 0, n = systems.Count; i < n; i++)
        {
            var tally = AllocationTally.Begin();
            systems[i].OnAfterFixedSteps(alpha);
            AllocationTally.End(systems[i].GetType(), "OnAfterFixedSteps", tally);
        }

        World.RunUpdate();
        World.Routines.Run(WaitKind.NextFrame);
        World.Invokes.Run();
        World.RunLateUpdate();
        for (int i = 0, n = systems.Count; i < n; i++)
        {
            var s = systems[i];
            var tally = AllocationTally.Begin();
            s.OnLateUpdate();
            AllocationTally.End(s.GetType(), "OnLateUpdate", tally);
        }
        World.Routines.Run(WaitKind.EndOfFrame);
        var destroying = AllocationTally.Begin();
        World.CommitDestruction();
        AllocationTally.End(typeof(Engine), "CommitDestruction", destroying);
        SceneManager.ProcessPending();
        for (int i = 0, n = systems.Count; i < n; i++)
        {
            var s = systems[i];
            var tally = AllocationTally.Begin();
            s.OnEndOfFrame();
            AllocationTally.End(s.GetType(), "OnEndOfFrame", tally);
        }
        FrameStages.Add(FrameStage.Update, mark);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds.</summary>
    public static void Run(int frames, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame(dt);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of game time pass.</summary>
    public static bool RunUntil(Func<bool> condition, float maxSeconds, float dt = 1f / 60f)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / dt);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }
            Frame(dt);
        }
        return condition();
    }

    /// <summary>Objects created inside the scope wake together when it ends, so Awake sees the whole batch.</summary>
    public static BatchScope DeferWake()
    {
        World.BeginBatch();
        return new BatchScope();
    }

    /// <summary>Focus lost (true) or regained (false): every awake component hears it.</summary>
    public static void NotifyPause(bool paused) => World.ForEachAwakeComponent(c => c.OnApplicationPause(paused));

    public static void NotifyQuit()
    {
        World.ForEachAwakeComponent(static c => c.OnApplicationQuit());
        for (int i = 0, n = systems.Count; i < n; i++)
        {
            var s = systems[i];
            s.OnShutdown();
        }
    }

    internal static void NotifyDestroyed(GameObject go)
    {
        for (int i = 0, n = systems.Count; i < n; i++)
        {
            var s = systems[i];
            s.OnObjectDestroyed(go);
        }
        ObjectDestroyed?.Invoke(go);
    }

    internal static void NotifySceneUnloading(string scene)
    {
        for (int i = 0, n = systems.Count; i < n; i++)
        {
            var s = systems[i];
            s.OnSceneUnloading(scene);
        }
    }

    public readonly struct BatchScope : IDisposable
    {
        public void Dispose() => World.EndBatch();
    }
}

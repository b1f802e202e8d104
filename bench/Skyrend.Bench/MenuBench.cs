using System.Diagnostics;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;
using Skyrend.Runtime.Rendering;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Bench;

/// <summary>
/// The main menu: time from the scene's activation to its first complete frame (headless; windowed when a display is
/// there), cold (first in the process), warm (opened again) and windowed after a sortie, and managed bytes per idle menu frame.
/// </summary>
public static class MenuBench
{
    [Bench("menu")]
    public static void Run()
    {
        var data = BenchData.Create("menu");
        Log.EchoToConsole = false;
        try
        {
            Headless();
            Languages();
            if (WindowedHost.DisplayAvailable)
            {
                Windowed();
            }
            else
            {
                Console.WriteLine("windowed: skipped (no display; run under xvfb-run -a)");
            }
        }
        finally
        {
            Engine.Reset();
            data.Delete(recursive: true);
        }
    }

    static void Headless()
    {
        Engine.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
        GameScenes.RegisterAll();
        var sounds = Stopwatch.StartNew();
        _ = SoundBank.Shared;
        Console.WriteLine($"sound bank (the loading scene builds it on a worker): {sounds.Elapsed.TotalMilliseconds:0} ms");
        for (var round = 0; round < 4; round++)
        {
            var sw = Stopwatch.StartNew();
            SceneManager.LoadImmediate(GameScenes.MainUI);
            var built = sw.Elapsed.TotalMilliseconds;
            Frame();
            EventSystem.Current.BuildDrawList();
            Console.WriteLine($"headless activation to first frame, {(round == 0 ? "cold" : "warm")}: {sw.Elapsed.TotalMilliseconds:0.0} ms (build and wake {built:0.0} ms)");
        }

        // Idle: nothing pressed, the model turning, the menu's loops running; the draw list built as a window would.
        // The warm-up runs past the menu's one-off moments (the banner at 2 s, the reward offer at 10 s).
        for (var i = 0; i < 720; i++)
        {
            Frame();
            EventSystem.Current.BuildDrawList();
        }
        const int Frames = 1200;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var t = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
        {
            Frame();
            EventSystem.Current.BuildDrawList();
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"idle menu frame (engine + draw list): {t.Elapsed.TotalMicroseconds / Frames:0.0} us, {bytes / (double)Frames:0.0} managed bytes/frame");

        // The lucky draw open: both rings of lights blinking, the free-spin countdown ticking every second.
        GameObject.FindWithTag(Tags.MainCamera)!.GetComponent<MainUIManager>()!.OpenDupan();
        for (var i = 0; i < 120; i++)
        {
            Frame();
            EventSystem.Current.BuildDrawList();
        }
        before = GC.GetAllocatedBytesForCurrentThread();
        t.Restart();
        for (var i = 0; i < Frames; i++)
        {
            Frame();
            EventSystem.Current.BuildDrawList();
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"idle menu frame, lucky draw open: {t.Elapsed.TotalMicroseconds / Frames:0.0} us, {bytes / (double)Frames:0.0} managed bytes/frame");

        // What the cold opening spends on the nine procedural models (the menu keeps them for the rest of the run).
        var models = Stopwatch.StartNew();
        foreach (var name in HelicopterRoster.Names)
        {
            _ = Vardo.Skyrend.Content.Helicopters.Build(name);
        }
        Console.WriteLine($"the nine helicopter models built again: {models.Elapsed.TotalMilliseconds:0.0} ms");
    }

    /// <summary>
    /// Each language: switching to it (reading and mapping its file), then opening and binding the menu in it, and
    /// its idle frame; every figure beside the built-in English one.
    /// </summary>
    static void Languages()
    {
        Engine.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
        GameScenes.RegisterAll();
        var kept = new GameObject("languageManager") { Tag = Tags.LanguageManager };
        var manager = kept.AddComponent<LanguageManager>();
        EngineObject.DontDestroyOnLoad(kept);
        double englishOpen = 0, englishIdle = 0;
        foreach (var language in LanguageManager.All)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            LanguageManager.CommandLineLanguage = language;
            manager.PsrseJson();
            var switchUs = sw.Elapsed.TotalMicroseconds;
            var switchBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            sw.Restart();
            SceneManager.LoadImmediate(GameScenes.MainUI);
            Frame();
            EventSystem.Current.BuildDrawList();
            var open = sw.Elapsed.TotalMilliseconds;
            for (var i = 0; i < 120; i++)
            {
                Frame();
                EventSystem.Current.BuildDrawList();
            }
            const int Frames = 300;
            var idleBefore = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (var i = 0; i < Frames; i++)
            {
                Frame();
                EventSystem.Current.BuildDrawList();
            }
            var idleUs = sw.Elapsed.TotalMicroseconds / Frames;
            var idleBytes = (GC.GetAllocatedBytesForCurrentThread() - idleBefore) / (double)Frames;
            if (language == LanguageManager.AllLanguageFileName.UNKNOWN)
            {
                englishOpen = open;
                englishIdle = idleUs;
            }
            Console.WriteLine($"language {LanguageManager.Code(language),-7} switch {switchUs,7:0} us {switchBytes / 1024.0,6:0.0} KiB; " +
                $"menu open and bind {open,6:0.0} ms ({open / englishOpen:0.00}x English); idle {idleUs,6:0.0} us ({idleUs / englishIdle:0.00}x), {idleBytes:0.0} managed bytes/frame");
        }
        LanguageManager.CommandLineLanguage = null;
    }

    static void Frame()
    {
        Input.Poll();
        Engine.Frame(1f / 60f);
    }

    static void Windowed()
    {
        Engine.Reset();
        GameScenes.RegisterAll();
        UiRuntime.Install();
        var probe = new FirstFrameProbe();
        SceneManager.Register("MenuBenchStart", () => new GameObject("starter").AddComponent<Starter>().probe = probe);
        RenderHooks.AddLayer(probe);
        var code = new WindowedHost().Run(new HostConfig { FirstScene = "MenuBenchStart" });
        RenderHooks.RemoveLayer(probe);
        Console.WriteLine(code == 0 && probe.Results.Count > 0
            ? $"windowed activation to first drawn frame: cold {probe.Results[0]:0.0} ms, warm {probe.Results.Skip(1).DefaultIfEmpty(0).Average():0.0} ms"
            : "windowed: no frame measured");
        Console.WriteLine(code == 0 && probe.AfterSortie.Count > 0
            ? $"windowed after a sortie, the loading bar's last frame to the menu's first drawn frame: {string.Join(", ", probe.AfterSortie.Select(x => x.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))} ms (goal <= 100)"
            : "windowed after a sortie: no frame measured");
    }

    /// <summary>
    /// Opens the menu a few times, a second apart; then flies two short sorties from it, each back through the
    /// loading scene as the player comes back, and quits.
    /// </summary>
    sealed class Starter : Component
    {
        const int Sorties = 2;

        public FirstFrameProbe? probe;
        int frames;
        int fightFrames;
        bool launched;

        public override void Awake() => DontDestroyOnLoad(GameObject);

        public override void Update()
        {
            frames++;
            if (probe!.Results.Count < 3)
            {
                if (frames % 60 == 30)
                {
                    probe.Clock.Restart();
                    probe.Waiting = true;
                    SceneManager.LoadScene(GameScenes.MainUI);
                }
                return;
            }
            switch (SceneManager.ActiveSceneName)
            {
                case GameScenes.MainUI when !probe.Waiting && !launched:
                    if (probe.AfterSortie.Count >= Sorties)
                    {
                        Application.Quit();
                        return;
                    }
                    // A second in the menu, as a player looks before the next sortie.
                    if (frames % 60 == 30)
                    {
                        launched = true;
                        GameObject.FindWithTag(Tags.MainCamera)!.GetComponent<MainUIManager>()!.Fight();
                    }
                    break;
                case GameScenes.FightScene:
                    launched = false;
                    if (++fightFrames == 180)
                    {
                        GameObject.FindWithTag(Tags.GameControll)!.GetComponent<GameController>()!.GoBackToMainUI();
                    }
                    break;
                case GameScenes.LoadScene:
                    fightFrames = 0;
                    // Restarted each frame: the last restart is the frame the bar is full and the menu is activated.
                    probe.Clock.Restart();
                    probe.Waiting = true;
                    probe.Target = probe.AfterSortie;
                    break;
            }
        }
    }

    /// <summary>The last thing drawn each frame: notes the time of the first frame drawn after an activation.</summary>
    sealed class FirstFrameProbe : IScreenLayer
    {
        public readonly Stopwatch Clock = new();
        public readonly List<double> Results = [];
        public readonly List<double> AfterSortie = [];
        public List<double>? Target;
        public bool Waiting;

        public int Order => int.MaxValue;

        public void Draw()
        {
            if (Waiting && SceneManager.ActiveSceneName == GameScenes.MainUI)
            {
                Waiting = false;
                (Target ?? Results).Add(Clock.Elapsed.TotalMilliseconds);
            }
        }
    }
}

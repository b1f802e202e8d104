using Skyrend.Runtime;
using Skyrend.Runtime.Services;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;

namespace Skyrend.Tests.Monetisation;

/// <summary>The house service, with every call the game makes on it written down with the wall-clock second it came.</summary>
public sealed class RecordingAds(HouseAdsService house) : IAdvertisingService
{
    public HouseAdsService House { get; } = house;

    public List<(float Time, string Call)> Calls { get; } = [];

    /// <summary>When set, the placement state every query answers.</summary>
    public PlacementState? StateOverride { get; set; }

    public bool IsSupported => House.IsSupported;

    public bool IsInitialized => House.IsInitialized;

    public bool IsBannerLoaded => House.IsBannerLoaded;

    public int Count(string call) => Calls.Count(c => c.Call == call);

    void Note(string call) => Calls.Add((Time.UnscaledElapsed, call));

    public void AddListener(IAdvertisingListener listener) => House.AddListener(listener);

    public void RemoveListener(IAdvertisingListener listener) => House.RemoveListener(listener);

    public void Initialize(string gameId, bool testMode)
    {
        Note("Initialize " + gameId);
        House.Initialize(gameId, testMode);
    }

    public void Load(string placementId)
    {
        Note("Load " + placementId);
        House.Load(placementId);
    }

    public bool IsReady(string placementId) => House.IsReady(placementId);

    public PlacementState GetPlacementState(string placementId) => StateOverride ?? House.GetPlacementState(placementId);

    public void Show(string placementId)
    {
        Note("Show " + placementId);
        House.Show(placementId);
    }

    public void SetBannerPosition(BannerPosition position)
    {
        Note("SetBannerPosition " + position);
        House.SetBannerPosition(position);
    }

    public void LoadBanner(string placementId)
    {
        Note("LoadBanner " + placementId);
        House.LoadBanner(placementId);
    }

    public void ShowBanner(string placementId)
    {
        Note("ShowBanner " + placementId);
        House.ShowBanner(placementId);
    }

    public void HideBanner(bool destroy)
    {
        Note("HideBanner");
        House.HideBanner(destroy);
    }
}

/// <summary>
/// A headless run with the long-lived objects the loading scene makes (the scene data record, the scene flag and
/// the advertising manager on the house service, recorded), on a 1280 x 720 screen. Presses go through the event
/// system to the widget's screen centre, as the automation scripts send them.
/// </summary>
public abstract class AdsFixture : IDisposable
{
    protected const float Dt = 1f / 60f;

    readonly Action<LogLevel, string> listener;
    readonly bool oldEcho = Log.EchoToConsole;

    protected AdsFixture()
    {
        Engine.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
        GameRandom.Seed(7);
        UiRuntime.Install();
        Log.EchoToConsole = false;
        listener = (_, m) => Logged.Add(m);
        Log.MessageLogged += listener;
    }

    protected List<string> Logged { get; } = [];

    protected RecordingAds Ads { get; private set; } = null!;

    protected AdsManager Manager { get; private set; } = null!;

    protected DataByScene Record { get; private set; } = null!;

    protected LoadSceneFlag Flag { get; private set; } = null!;

    /// <summary>Makes the long-lived objects and lets the manager initialise; placements then load in <paramref name="loadDelay"/> s.</summary>
    protected void Start(bool pro = false, float loadDelay = 1f)
    {
        Ads = new RecordingAds(new HouseAdsService { LoadDelay = () => loadDelay });
        Advertising.Service = Ads;
        var record = new GameObject("DataIntent") { Tag = Tags.DataIntent };
        Record = record.AddComponent<DataByScene>();
        Record.isPro = pro;
        EngineObject.DontDestroyOnLoad(record);
        var flag = new GameObject("LoadSceneFlag") { Tag = Tags.LoadSceneFlag };
        Flag = flag.AddComponent<LoadSceneFlag>();
        EngineObject.DontDestroyOnLoad(flag);
        var ads = new GameObject("AdmobManager") { Tag = Tags.AdmobManager };
        Manager = ads.AddComponent<AdsManager>();
        EngineObject.DontDestroyOnLoad(ads);
        Frame();
    }

    protected static void Frame()
    {
        Input.Poll();
        Engine.Frame(Dt);
    }

    protected static void Run(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until the condition holds (at most <paramref name="limit"/> s); false if it never did.</summary>
    protected static bool RunUntil(Func<bool> condition, float limit = 30f)
    {
        for (var t = 0f; t < limit; t += Dt)
        {
            if (condition())
            {
                return true;
            }
            Frame();
        }
        return condition();
    }

    protected static bool IsVisible(string name) => UiQuery.TryGetScreenCenter(name, out _);

    protected static void Click(string name)
    {
        Assert.True(UiQuery.TryGetScreenCenter(name, out var c), $"no visible UI object \"{name}\"");
        Input.SimulatePointer(c, false);
        Frame();
        Input.SimulatePointer(c, true);
        Frame();
        Input.SimulatePointer(c, false);
        Frame();
        Input.ReleaseSimulatedPointer();
        Frame();
    }

    public virtual void Dispose()
    {
        Input.ReleaseSimulatedPointer();
        Advertising.Service = null;
        Engine.Reset();
        Log.MessageLogged -= listener;
        Log.EchoToConsole = oldEcho;
        GC.SuppressFinalize(this);
    }
}

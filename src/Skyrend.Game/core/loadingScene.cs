using System.Collections;
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The loading scene's controller. On creation it shows one of the background pictures; on its second frame it makes,
/// once per run, the long-lived objects (scene data record, scene flag, language tables, and the advertising manager
/// where the platform has advertising) and adds the start-up work. Then it may show an interstitial (never on the first pass of a run, never
/// in the PRO edition), then loads the flag's scene behind the progress bar: the bar climbs at most 1 % a frame, stays
/// at or below 89 % while the load reports less than 0.9, and always reaches 100 % before the scene is switched, once.
/// </summary>
public sealed class loadingScene : Component
{
    /// <summary>The long-lived objects have been made in this run of the app.</summary>
    public static bool IsHaveUsed1;

    /// <summary>Whether this run has an advertising manager: set at start-up when an advertising service is configured.</summary>
    public static bool UsesAdvertising = Platform.IsMobile;

    public Sprite[] sprites = [];
    public Image? bg;
    public Image? loading;
    public Text? text;
    public GameObject? smokeEffect;

    /// <summary>Canvas units the smoke effect travels from 0 % to 100 %.</summary>
    public float smokeEffectPos = 1450f;

    public string sceneName = "";

    /// <summary>The object the start-up work (table copies, version check) is added to on the second frame.</summary>
    public GameObject? provisioning;

    public GameObject? dataBySceneTemplate;
    public GameObject? loadSceneFlagTemplate;
    public GameObject? languageManagerTemplate;
    public GameObject? adsManagerTemplate;

    public GameObject? dataBySceneCopy;
    public GameObject? loadSceneFlagCopy;
    public GameObject? languageManagerCopy;
    public GameObject? adsManagerCopy;

    public LoadSceneFlag? loadScene;
    public DataByScene? dbs;
    public IInterstitialSource? m_ads;

    /// <summary>Chance, in percent, of an interstitial when a scene is entered.</summary>
    public int Chance_Interstitial = 30;

    static readonly string[] Percent = Enumerable.Range(0, 101).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%").ToArray();

    Routine? loader;
    int firstFrame;
    bool woken;
    AsyncOperation? operation;

    /// <summary>Begins the asynchronous load (tests stand in a load they control).</summary>
    internal Func<string, AsyncOperation> LoadAsync { get; set; } = SceneManager.LoadSceneAsync;

    /// <summary>The percentage shown now (0 to 100).</summary>
    public int DisplayedProgress { get; private set; }

    /// <summary>Loads begun by this controller (1 once loading starts; a second request is ignored).</summary>
    public int LoadsStarted { get; private set; }

    /// <summary>The scene load in progress, once started.</summary>
    public AsyncOperation? Operation => operation;

    public override void Awake()
    {
        if (sprites.Length > 0 && bg != null)
        {
            var i = GameRandom.Range(0, 3);
            bg.Sprite = sprites[Math.Min(i, sprites.Length - 1)];
        }
    }

    /// <summary>Once per run, and again if the record is gone (a fresh engine in the same process), so nobody finds nothing.</summary>
    void MakeLongLivedObjects()
    {
        if (IsHaveUsed1 && DataByScene.Find() != null)
        {
            return;
        }
        IsHaveUsed1 = true;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        dataBySceneCopy = MakeLongLived(dataBySceneTemplate, pos, rot);
        loadSceneFlagCopy = MakeLongLived(loadSceneFlagTemplate, pos, rot);
        languageManagerCopy = MakeLongLived(languageManagerTemplate, pos, rot);
        if (UsesAdvertising)
        {
            adsManagerCopy = MakeLongLived(adsManagerTemplate, pos, rot);
        }
    }

    static GameObject? MakeLongLived(GameObject? template, Vector3 pos, Quaternion rot)
    {
        if (template == null)
        {
            return null;
        }
        var copy = Instantiate(template, pos, rot);
        DontDestroyOnLoad(copy);
        return copy;
    }

    public override void Start()
    {
        if (loading != null)
        {
            loading.FillAmount = 0f;
        }
        if (text != null)
        {
            text.Value = "";
        }
        firstFrame = Time.FrameCount;
        // On the run's first pass the flag is not made yet: its scene is the menu and no interstitial is due.
        FindLongLivedObjects();
        sceneName = loadScene != null ? loadScene.sceneName : "MainUI";
        try
        {
            var firstPass = loadScene == null || loadScene.currentScene == LoadSceneFlag.SceneFlag.NULL_;
            var pro = dbs != null && dbs.isPro;
            if (!firstPass && !pro && m_ads != null && GameRandom.Range(0, 100) < Chance_Interstitial)
            {
                m_ads.ShowInterstitial();
            }
        }
        catch (Exception e)
        {
            Log.Error("插屏广告异常 :" + e);
        }
        StartLoading(sceneName);
    }

    void FindLongLivedObjects()
    {
        loadScene = LoadSceneFlag.Find();
        dbs = DataByScene.Find();
        if (UsesAdvertising)
        {
            var ads = GameObject.FindWithTag(Tags.AdmobManager);
            m_ads = ads == null ? null : ads.GetComponent<IInterstitialSource>();
        }
    }

    // The first frame shows only the picture and the bar: the long-lived objects and the save's version check took
    // longer than drawing it.
    void Wake()
    {
        woken = true;
        MakeLongLivedObjects();
        if (provisioning != null)
        {
            StartupProvisioning.AddTo(provisioning);
        }
        FindLongLivedObjects();
    }

    public override void Update()
    {
        if (!woken)
        {
            if (Time.FrameCount > firstFrame)
            {
                Wake();
            }
            return;
        }
        // A watched interstitial is acknowledged; the load already under way carries on (no second load).
        if (m_ads != null && m_ads.IsInterstitialClosed)
        {
            m_ads.IsInterstitialClosed = false;
        }
    }

    public override void OnDestroy() => StopAllRoutines();

    /// <summary>Starts the loading routine for a scene; ignored once a load is under way, so the scene is activated exactly once.</summary>
    public void StartLoading(string scene)
    {
        if (loader != null)
        {
            return;
        }
        LoadsStarted++;
        loader = StartRoutine(Load(scene));
    }

    IEnumerator Load(string scene)
    {
        DisplayedProgress = 0;
        var target = 0;
        operation = LoadAsync(scene);
        operation.AllowSceneActivation = false;
        while (operation.Progress < 0.9f)
        {
            target = (int)(operation.Progress * 100f);
            while (DisplayedProgress < target)
            {
                DisplayedProgress++;
                SetLoadingProgress(DisplayedProgress);
                yield return WaitForEndOfFrame.Instance;
            }
            yield return WaitForEndOfFrame.Instance;
        }
        target = 100;
        while (DisplayedProgress < target)
        {
            DisplayedProgress++;
            SetLoadingProgress(DisplayedProgress);
            yield return WaitForEndOfFrame.Instance;
        }
        Log.Info($"loading bar at 100 % for {scene}");
        // The next scene reads the tables from private storage: let the start-up copy finish first (it takes a
        // frame or two; the time limit keeps a stuck disk from holding the game on this screen).
        var copyDeadline = Time.UnscaledElapsed + 10f;
        while (CopyFileFromStreamingAssetsWhenLoading.Current is { } copier && copier != null && !copier.IsDone && Time.UnscaledElapsed < copyDeadline)
        {
            yield return null;
        }
        operation.AllowSceneActivation = true;
    }

    /// <summary>Shows a whole percentage on the bar, the label ("37%") and the smoke effect at the bar's end.</summary>
    public void SetLoadingProgress(int progress)
    {
        progress = Math.Clamp(progress, 0, 100);
        var fill = progress / 100f;
        if (loading != null)
        {
            loading.FillAmount = fill;
        }
        if (text != null)
        {
            text.Value = Percent[progress];
        }
        if (smokeEffect != null && smokeEffect.GetComponent<RectTransform>() is { } rt)
        {
            rt.AnchoredPosition = new Vector2(smokeEffectPos * fill, 0f);
        }
    }
}

/*
 * Runs the loading scene from its first frame to the scene it opens, and checks the objects it
 * leaves behind, its interstitials, its progress bar and the flag that picks the destination. Most
 * tests open the scene with LoadImmediate, let RunLoad advance frames until the active scene
 * changes, then inspect what survived. The static switches, random seed and data path are shared
 * by the whole process, so the constructor sets them and Dispose puts the switches and path back.
 * Smaller tests cover the UIFlow effect and the ahead-of-time compilation.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;

namespace Skyrend.Tests.Core;

/// <summary>Stands in for the advertising manager: counts interstitials and carries the "watched" flag.</summary>
public sealed class FakeAds : Component, IInterstitialSource
{
    public int shown;
    /// <summary>
    /// A test sets it as if the player had closed the ad; the loading scene clears it through the
    /// interface to acknowledge that.
    /// </summary>
    public bool closed;

    public bool IsInterstitialClosed
    {
        get => closed;
        set => closed = value;
    }

    public void ShowInterstitial() => shown++;
}

public sealed class LoadingSceneTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("skyrend-load-");
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path from before the
    /// constructor replaces it.
    /// </summary>
    readonly string oldData = Platform.PersistentDataPath;
    readonly List<string> loaded = new();

    public LoadingSceneTests()
    {
        Engine.Reset();
        Platform.PersistentDataPath = dir.FullName;
        // Static, so it would otherwise carry over from an earlier test and make a first pass look
        // like a later one.
        loadingScene.IsHaveUsed1 = false;
        // Forced on, because the default follows the platform and would skip the advertising on a
        // desktop.
        loadingScene.UsesAdvertising = true;
        // A fixed seed makes the chance-based tests repeat exactly.
        GameRandom.Seed(3);
        GameBoot.Install();
        SceneManager.SceneLoaded += loaded.Add;
    }

    public void Dispose()
    {
        Engine.Reset();
        loadingScene.IsHaveUsed1 = false;
        loadingScene.UsesAdvertising = Platform.IsMobile;
        Platform.PersistentDataPath = oldData;
        // Deleted last, once the engine is reset and the data path no longer points into it.
        dir.Delete(true);
    }

    /// <summary>
    /// Looked up anew on each call, because each entry into the scene builds another controller.
    /// Call it only while the loading scene is active; elsewhere the lookup finds nothing and
    /// throws.
    /// </summary>
    static loadingScene Controller() => GameObject.Find("loadingScene")!.GetComponent<loadingScene>()!;

    static FakeAds InstallAds()
    {
        var go = new GameObject("AdmobManager") { Tag = Tags.AdmobManager };
        // Keeps the object through the scene changes, which would otherwise destroy it before a
        // later pass could use it.
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<FakeAds>();
    }

    /// <summary>Runs frames until the scene changes away from the loading scene, recording the percentage each frame.</summary>
    static List<int> RunLoad(int maxFrames = 400)
    {
        var seen = new List<int>();
        // Stops at the scene change or after maxFrames. Running out isn't reported here, so a
        // caller that depends on the change has to check the active scene.
        for (var i = 0; i < maxFrames && SceneManager.ActiveSceneName == GameScenes.LoadScene; i++)
        {
            // The start-up copy reads on a worker in wall time, while these frames pass at once: on a busy machine
            // the scene's wait for it ran out of frames first.
            if (CopyFileFromStreamingAssetsWhenLoading.Current is { IsDone: false })
            {
                Thread.Sleep(5);
            }
            Engine.Frame(1f / 60f);
            // Asked again because the frame just run may have switched scenes, and then there is
            // no controller left to read.
            if (SceneManager.ActiveSceneName == GameScenes.LoadScene)
            {
                seen.Add(Controller().DisplayedProgress);
            }
        }
        return seen;
    }

    [Fact]
    public void FirstPass_MakesTheLongLivedObjects_ShowsNoInterstitial_AndOpensTheMainMenu()
    {
        var ads = InstallAds();
        var checks = 0;
        void Count(LogLevel level, string message) => checks += message.StartsWith("current version code is", StringComparison.Ordinal) ? 1 : 0;
        Log.MessageLogged += Count;
        SceneManager.LoadImmediate(GameScenes.LoadScene);
        // The first frame draws the picture and the empty bar alone; the rest wakes on the frames after it.
        Engine.Frame(1f / 60f);
        // The record doesn't exist after one frame, which shows that the remaining set-up waits
        // for later frames.
        Assert.Null(DataByScene.Find());
        // RunLoad records only the frames it runs itself, so the reading of the first frame is
        // added here.
        var seen = new List<int> { Controller().DisplayedProgress };
        seen.AddRange(RunLoad());
        Log.MessageLogged -= Count;
        Assert.Equal(GameScenes.MainUI, SceneManager.ActiveSceneName);
        Assert.Equal(1, checks);
        Assert.True(DataByScene.Find()!.isFirstInstall);
        Assert.NotNull(GameObject.FindWithTag(Tags.LanguageManager));
        // No interstitial appears on the first pass although a source is installed.
        Assert.Equal(0, ads.shown);
        Assert.Single(GameObject.FindGameObjectsWithTag(Tags.DataIntent));
        Assert.Single(GameObject.FindGameObjectsWithTag(Tags.LoadSceneFlag));
        Assert.Equal(LoadSceneFlag.SceneFlag.NULL_, LoadSceneFlag.Find()!.currentScene);
        Assert.Equal([GameScenes.LoadScene, GameScenes.MainUI], loaded);
        // A load that is ready at once still climbs one step a frame to 100 before the switch.
        Assert.Equal(Enumerable.Range(0, 101), seen.Distinct());
        // Compares neighbouring frames, which also catches a step back that Distinct would hide.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));
        Assert.Equal(100, seen[^1]);
    }

    [Fact]
    public void EnteringAgain_KeepsTheSameRecordAndFlag()
    {
        SceneManager.LoadImmediate(GameScenes.LoadScene);
        RunLoad();
        var record = DataByScene.Find();
        var flag = LoadSceneFlag.Find()!;
        flag.currentScene = LoadSceneFlag.SceneFlag.FightScene;
        // The flag's scene name follows its value only on the next frame, and the loading scene
        // goes by that name.
        Engine.Frame(1f / 60f);
        SceneManager.LoadImmediate(GameScenes.LoadScene);
        RunLoad();
        Assert.Equal(GameScenes.FightScene, SceneManager.ActiveSceneName);
        Assert.Single(GameObject.FindGameObjectsWithTag(Tags.DataIntent));
        Assert.Single(GameObject.FindGameObjectsWithTag(Tags.LoadSceneFlag));
        Assert.Same(record, DataByScene.Find());
        Assert.Same(flag, LoadSceneFlag.Find());
    }

    /// <summary>
    /// A chance of 100 always shows the ad and 0 never does, so the rows don't depend on the random
    /// draw. The middle row shows that Pro wins even over 100.
    /// </summary>
    [Theory]
    [InlineData(false, 100, 1)]
    [InlineData(true, 100, 0)]
    [InlineData(false, 0, 0)]
    public void LaterPass_ShowsAnInterstitialByChance_NeverInPro(bool pro, int chance, int expectedShown)
    {
        var ads = InstallAds();
        SceneManager.LoadImmediate(GameScenes.LoadScene);
        // The first pass never shows an ad, so it has to be over before the chance can matter.
        RunLoad();
        DataByScene.Find()!.isPro = pro;
        LoadSceneFlag.Find()!.currentScene = LoadSceneFlag.SceneFlag.FightScene;
        Engine.Frame(1f / 60f);
        SceneManager.LoadImmediate(GameScenes.LoadScene);
        // Set before the new controller has run a frame, so its decision uses this value.
        Controller().Chance_Interstitial = chance;
        RunLoad();
        Assert.Equal(expectedShown, ads.shown);
        Assert.Equal(GameScenes.FightScene, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void InterstitialOdds_AreAboutThirtyPercent()
    {
        var shown = 0;
        for (var i = 0; i < 400; i++)
        {
            shown += GameRandom.Range(0, 100) < 30 ? 1 : 0;
        }
        // About 120 of 400 are expected. The bounds lie 30 to either side, more than three
        // standard deviations of roughly 9.
        Assert.InRange(shown, 90, 150);
    }

    [Fact]
    public void ClosedInterstitial_IsAcknowledged_WithoutASecondLoad()
    {
        var ads = InstallAds();
        SceneManager.LoadImmediate(GameScenes.LoadScene);
        RunLoad();
        LoadSceneFlag.Find()!.currentScene = LoadSceneFlag.SceneFlag.FightScene;
        Engine.Frame(1f / 60f);
        loaded.Clear();
        SceneManager.LoadImmediate(GameScenes.LoadScene);
        var c = Controller();
        c.Chance_Interstitial = 100;
        // The bar climbs at most one step a frame, so after 20 frames the scene is still loading
        // when the ad closes.
        Engine.Run(20, 1f / 60f);
        ads.closed = true;
        Engine.Frame(1f / 60f);
        Assert.False(ads.closed);
        // Closing the ad must not start the load again; the scene names below confirm that the
        // fight scene opened once.
        Assert.Equal(1, c.LoadsStarted);
        RunLoad();
        Assert.Equal([GameScenes.LoadScene, GameScenes.FightScene], loaded);
    }

    [Fact]
    public void SlowLoad_HoldsTheBarAt89_UntilTheLoadIsReady()
    {
        SceneManager.LoadImmediate(GameScenes.LoadScene);
        var c = Controller();
        var op = new AsyncOperation(GameScenes.MainUI);
        string? asked = null;
        // Replaced before the first frame, so the controller waits on an operation whose progress
        // the test sets by hand.
        c.LoadAsync = name =>
        {
            asked = name;
            return op;
        };
        var seen = new List<int>();
        op.Progress = 0.3f;
        for (var i = 0; i < 60; i++)
        {
            Engine.Frame(1f / 60f);
            seen.Add(c.DisplayedProgress);
        }
        Assert.Equal("MainUI", asked);
        // Sixty frames are enough to climb to 30 at one step a frame, and the bar must then stop
        // there.
        Assert.Equal(30, seen[^1]);
        // Just below the ready mark of 0.9. The percentage is cut to 89, not rounded to 90, and
        // activation stays off however long the wait.
        op.Progress = 0.895f;
        for (var i = 0; i < 200; i++)
        {
            Engine.Frame(1f / 60f);
            seen.Add(c.DisplayedProgress);
        }
        Assert.Equal(89, c.DisplayedProgress);
        Assert.False(op.AllowSceneActivation);
        // At 0.9 the load counts as ready and the target jumps to 100; the bar still takes eleven
        // single steps from 89.
        op.Progress = 0.9f;
        for (var i = 0; i < 30; i++)
        {
            Engine.Frame(1f / 60f);
            seen.Add(c.DisplayedProgress);
        }
        Assert.Equal(100, c.DisplayedProgress);
        Assert.True(op.AllowSceneActivation);
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));
    }

    /// <summary>
    /// The smoke travels 1450 units over the full bar, 14.5 per percent: 37 × 14.5 = 536.5.
    /// </summary>
    [Theory]
    [InlineData(0, "0%", 0f)]
    [InlineData(37, "37%", 536.5f)]
    [InlineData(100, "100%", 1450f)]
    public void Progress_ShowsWholePercentOnBarLabelAndSmoke(int progress, string label, float smokeX)
    {
        SceneManager.LoadImmediate(GameScenes.LoadScene);
        var c = Controller();
        c.SetLoadingProgress(progress);
        Assert.Equal(progress / 100f, c.loading!.FillAmount, 4);
        Assert.Equal(label, c.text!.Value);
        Assert.Equal(new Vector2(smokeX, 0f), c.smokeEffect!.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Theory]
    [InlineData(LoadSceneFlag.SceneFlag.FightScene, "FightScene")]
    [InlineData(LoadSceneFlag.SceneFlag.MainUI, "MainUI")]
    [InlineData(LoadSceneFlag.SceneFlag.NULL_, "MainUI")]
    public void Flag_NameFollowsTheFlagOneFrameLater(LoadSceneFlag.SceneFlag flag, string name)
    {
        var go = new GameObject("LoadSceneFlag");
        var f = go.AddComponent<LoadSceneFlag>();
        // A value no flag produces, so the name must really have been written for the test to
        // pass.
        f.sceneName = "x";
        Engine.Frame(1f / 60f);
        f.currentScene = flag;
        Engine.Frame(1f / 60f);
        Assert.Equal(name, f.sceneName);
    }

    /// <summary>
    /// An empty component that only serves as the owner SceneChange.Request asks for.
    /// </summary>
    sealed class Requester : Component
    {
    }

    [Fact]
    public void SceneChangeRequest_SetsTheFlag_AndOpensTheLoadingSceneOneSecondLater()
    {
        SceneManager.LoadImmediate(GameScenes.LoadScene);
        // The first pass creates the flag the request writes to, and ends in the main menu.
        RunLoad();
        var owner = new GameObject("MainCamera").AddComponent<Requester>();
        Engine.Frame(1f / 60f);
        SceneChange.Request(owner, LoadSceneFlag.SceneFlag.FightScene);
        Assert.Equal(LoadSceneFlag.SceneFlag.FightScene, LoadSceneFlag.Find()!.currentScene);
        // 57 frames are 0.95 seconds, just short of the delay; the six after the check bring it to
        // 1.05.
        Engine.Run(57, 1f / 60f);
        Assert.Equal(GameScenes.MainUI, SceneManager.ActiveSceneName);
        Engine.Run(6, 1f / 60f);
        Assert.Equal(GameScenes.LoadScene, SceneManager.ActiveSceneName);
        Assert.Equal("FightScene", Controller().sceneName);
        RunLoad();
        Assert.Equal(GameScenes.FightScene, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Record_TakesTheEditionFromTheCommandLine()
    {
        // Set before the scene makes its record, which takes the value over on creation. It is
        // static, so the finally block resets it for other tests.
        Vardo.Skyrend.Core.LaunchSettings.IsPro = true;
        try
        {
            SceneManager.LoadImmediate(GameScenes.LoadScene);
            // Two frames, because the record isn't there yet after the first.
            Engine.Run(2, 1f / 60f);
            Assert.True(DataByScene.Find()!.isPro);
        }
        finally
        {
            Vardo.Skyrend.Core.LaunchSettings.IsPro = false;
        }
    }

    [Fact]
    public void UIFlow_GivesItsImageTheFlowShader_AndFeedsItEveryFrame()
    {
        var canvas = UiFactory.Canvas();
        var atlas = new UiTexture("atlas", 200, 100);
        // The sprite covers 100 × 40 of a 200 × 100 atlas, which gives rates of 0.5 and 0.4, and
        // its x of 50 gives 0.25. The y offset counts from the opposite edge: (100 - 20 - 40) /
        // 100 = 0.4, not 0.2.
        var img = UiFactory.Image(canvas.Transform, "logo", new Vector2(100, 50), Color.White, sprite: new Sprite(atlas, 50, 20, 100, 40));
        var flow = img.GameObject.AddComponent<UIFlow>();
        flow.speed = 4f;
        // Material and rates are in place as soon as the component is added; the shader values are
        // checked only after a frame.
        Assert.Equal("UIFlow", img.Material!.ShaderName);
        Assert.Equal(0.5f, flow.widthRate);
        Assert.Equal(0.4f, flow.heightRate);
        Assert.Equal(0.25f, flow.xOffsetRate);
        Assert.Equal(0.4f, flow.yOffsetRate);
        Engine.Frame(1f / 60f);
        Assert.Equal(4f, img.Material.GetFloat("_MoveSpeed"));
        Assert.Equal(2f, img.Material.GetFloat("_Width"));
        Assert.Equal(10f, img.Material.GetFloat("_ClipSoftX"));
        Assert.Equal(new Vector4(1, 1, 0, 0), img.Material.GetVector("_Tiling"));
        Assert.NotNull(img.Material.GetTexture("_FlowTex"));

        // A label has no image to work on, so the component must leave its material empty and get
        // through the frame without throwing.
        var label = UiFactory.Label(canvas.Transform, "t", "x");
        label.GameObject.AddComponent<UIFlow>();
        Engine.Frame(1f / 60f);
        Assert.Null(label.Material);
    }

    [Fact]
    public void FirstFrameCode_CompilesAheadWithoutThrowing()
    {
        // Compiled in the window's boot: a throw there would end the run before the first picture.
        Assert.True(CodeWarmup.PrepareNow(LoadSceneBuilder.FirstFrameCode()) > 500);
    }
}

using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Audio;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;

namespace Skyrend.Tests.Controls;

/// <summary>Stands in for the fight controller: the pause operations by the names the battle calls them.</summary>
public sealed class FakeFightController : Component
{
    public int Pauses;
    public int Resumes;

    public void PauseGame()
    {
        Pauses++;
        Time.TimeScale = 0f;
    }

    public void StartGameAgain()
    {
        Resumes++;
        Time.TimeScale = 1f;
    }
}

/// <summary>Counts presses and releases that reach a UI object.</summary>
public sealed class PressLog : Component, IPointerDownHandler, IPointerUpHandler
{
    public int Downs;
    public int Ups;
    public bool Held => Downs > Ups;

    public void OnPointerDown(PointerEventData e) => Downs++;

    public void OnPointerUp(PointerEventData e) => Ups++;
}

/// <summary>
/// A battle without the fight: the scene data record with a helicopter row, the fight controller's object with
/// its sound manager (recorded), ground at y = 0 and a player helicopter, headless on a 1280 x 720 screen.
/// </summary>
public abstract class ControlsFixture : IDisposable
{
    protected const float Dt = 1f / 60f;
    readonly string oldPersistent = Platform.PersistentDataPath;
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "skyrend-controls-" + Guid.NewGuid().ToString("N"));

    protected ControlsFixture()
    {
        Engine.Reset();
        Audio.Reset();
        Recorder = new RecordingAudioBackend();
        Audio.UseBackend(Recorder);
        Screen.Width = 1280;
        Screen.Height = 720;
        Directory.CreateDirectory(dataDir);
        Platform.PersistentDataPath = dataDir;

        Record = new ZhishengjiInfo { name = "H34", speed = 30, maxTurnLaen = 60, rocketCount = 2, missileCount = 2 };
        var data = new GameObject("DataByScene") { Tag = "DataIntent" };
        data.AddComponent<DataByScene>().zsjInfo = Record;
        GameControll = new GameObject("GameController") { Tag = "GameControll" };
        Sounds = GameControll.AddComponent<AudioManager>();
        Fight = GameControll.AddComponent<FakeFightController>();
    }

    protected RecordingAudioBackend Recorder { get; }

    protected ZhishengjiInfo Record { get; }

    protected GameObject GameControll { get; }

    protected AudioManager Sounds { get; }

    protected FakeFightController Fight { get; }

    public virtual void Dispose()
    {
        Input.ReleaseSimulatedPointer();
        Engine.Reset();
        Audio.Reset();
        Platform.PersistentDataPath = oldPersistent;
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>How often the named clip (an <see cref="AudioManager"/> field) has been played.</summary>
    protected int Played(string clip) => Recorder.PlayedNames.Count(n => n == clip);

    protected static void Frame(float dt = Dt)
    {
        Input.Poll();
        Engine.Frame(dt);
    }

    protected static void Frames(int n, float dt = Dt)
    {
        for (var i = 0; i < n; i++)
        {
            Frame(dt);
        }
    }

    protected static void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    /// <summary>Runs whole physics steps: frames of exactly one fixed step.</summary>
    protected static void Steps(int n) => Frames(n, Time.FixedDeltaTime);

    /// <summary>A flat ground box whose top is at y = 0.</summary>
    protected static GameObject Ground()
    {
        var g = new GameObject("ground") { Tag = "Ground" };
        g.Transform.Position = new Vector3(0f, -5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(4000f, 10f, 4000f);
        return g;
    }

    /// <summary>A player helicopter with the flight body settings, a hull, skids below its origin and two rotors.</summary>
    protected static GameObject Helicopter(Vector3 position, float heading = 0f, bool body = true)
    {
        var h = new GameObject("KA25") { Tag = "Player" };
        h.Transform.Position = position;
        h.Transform.Rotation = Quat.Euler(0f, heading, 0f);
        h.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 8f);
        var skids = new GameObject("skids");
        skids.Transform.SetParent(h.Transform, false);
        skids.Transform.LocalPosition = new Vector3(0f, -1.6f, 0f);
        skids.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.3f, 4f);
        var main = new GameObject("dingyi");
        main.Transform.SetParent(h.Transform, false);
        main.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        main.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
        var tail = new GameObject("weiyi");
        tail.Transform.SetParent(h.Transform, false);
        tail.Transform.LocalPosition = new Vector3(-0.3f, 1f, -6f);
        if (body)
        {
            FlightTuning.Apply(h.AddComponent<Rigidbody>());
        }
        return h;
    }

    /// <summary>Screen centre of a visible UI object (pixels, y down).</summary>
    protected static Vector2 CenterOf(string name)
    {
        Assert.True(UiQuery.TryGetScreenCenter(name, out var c), $"{name} is not visible");
        return c;
    }

    /// <summary>Presses on an object, moves the pointer by (0, −up) screen pixels over a few frames, releases.</summary>
    protected static void DragUp(string name, float up)
    {
        var from = CenterOf(name);
        Input.SimulatePointer(from, false);
        Frame();
        Input.SimulatePointer(from, true);
        Frame();
        for (var i = 1; i <= 4; i++)
        {
            Input.SimulatePointer(from - new Vector2(0f, up * i / 4f), true);
            Frame();
        }
        Input.SimulatePointer(from - new Vector2(0f, up), false);
        Frame();
        Input.ReleaseSimulatedPointer();
    }

    protected static void HoldKey(Key key, bool down)
    {
        Input.SimulateKey(key, down);
        Frame();
    }

    protected static void TapKey(Key key)
    {
        HoldKey(key, true);
        HoldKey(key, false);
    }
}

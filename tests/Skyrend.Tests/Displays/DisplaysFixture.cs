using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;

namespace Skyrend.Tests.Displays;

/// <summary>A fresh engine at 1280 x 720, and builders for the pieces the battle displays look at.</summary>
public abstract class DisplaysFixture : IDisposable
{
    protected const float Dt = 0.02f;

    readonly bool oldEcho = Log.EchoToConsole;
    readonly Action<LogLevel, string> listener;

    protected DisplaysFixture()
    {
        Engine.Reset();
        RenderStats.RenderScale = 1f;
        Screen.Width = 1280;
        Screen.Height = 720;
        Log.EchoToConsole = false;
        listener = (level, m) =>
        {
            lock (Logged)
            {
                Logged.Add((level, m));
            }
        };
        Log.MessageLogged += listener;
    }

    protected List<(LogLevel Level, string Message)> Logged { get; } = new();

    protected int CountLogged(string message) => Logged.Count(l => l.Message == message);

    public virtual void Dispose()
    {
        Log.MessageLogged -= listener;
        Log.EchoToConsole = oldEcho;
        Graphics.Backend = null;
        (Screen.Width, Screen.Height) = (1280, 720);
        Engine.Reset();
        GC.SuppressFinalize(this);
    }

    protected static void Frames(int n) => Engine.Run(n, Dt);

    /// <summary>The helicopter: tagged "Player", at <paramref name="position"/>, heading <paramref name="heading"/> degrees.</summary>
    protected static GameObject Player(Vector3 position = default, float heading = 0f)
    {
        var go = new GameObject("player") { Tag = Tags.Player };
        go.Transform.Position = position;
        go.Transform.Rotation = Quat.Euler(0f, heading, 0f);
        return go;
    }

    protected static GameObject Enemy(string tag, Vector3 position, int hp = 100)
    {
        var go = new GameObject("enemy_" + tag) { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<DamageManager>().HP = hp;
        return go;
    }

    /// <summary>The battle canvas with the displays built on it (and a health panel for the binding to show and hide).</summary>
    protected static BattleDisplaysHud.Parts Hud()
    {
        var canvas = UiFactory.Canvas("FightCanvas", 20);
        var panel = UiFactory.Panel(canvas.Transform, "healthPanel", new Vector2(520f, 96f));
        return BattleDisplaysHud.Build(canvas.Transform, panel.GameObject);
    }
}

/// <summary>Stands in for the window's renderer: records every copy an image effect asks for.</summary>
internal sealed class RecordingGraphics : IGraphicsBackend
{
    public readonly List<(Texture? Source, RenderTexture? Destination, Material? Material, int Pass)> Blits = new();

    public void Blit(Texture? source, RenderTexture? destination, Material? material, int pass) => Blits.Add((source, destination, material, pass));

    public void ReleaseTexture(Texture texture)
    {
    }

    public void SetTargetFrameRate(int fps)
    {
    }
}

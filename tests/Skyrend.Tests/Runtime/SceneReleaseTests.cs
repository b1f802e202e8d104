using System.Numerics;
using System.Runtime.CompilerServices;
using Skyrend.Runtime;

namespace Skyrend.Tests.Runtime;

/// <summary>Updates every frame, so a woken copy goes into the world's per-frame list.</summary>
public sealed class Ticker : Component
{
    public int Ticks;

    public override void Update() => Ticks++;
}

/// <summary>
/// A scene left for the next is collectable: nothing the engine reuses across scenes (its delayed destroys, its
/// per-frame lists, the physics world's collision record) still points into it. One reference left behind holds
/// the whole battle, every mesh and body reachable from it.
/// </summary>
public sealed class SceneReleaseTests : IDisposable
{
    const float Dt = 0.02f;

    public SceneReleaseTests()
    {
        Engine.Reset();
        SceneManager.Register("release-battle", static () => { });
        SceneManager.Register("release-menu", static () => { });
    }

    public void Dispose()
    {
        Engine.Reset();
        GC.SuppressFinalize(this);
    }

    [Theory]
    [InlineData("destroy asked for later")]
    [InlineData("last collision")]
    [InlineData("woken on the last frame")]
    public void LeftScene_IsCollectable(string leftBehind)
    {
        SceneManager.LoadImmediate("release-battle");
        var battle = Populate(leftBehind);
        SceneManager.LoadImmediate("release-menu");
        Engine.Run(3, Dt);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(battle.IsAlive, $"the left scene is still reachable ({leftBehind})");
    }

    /// <summary>Builds the case's objects and plays it; only a weak reference to one of them comes back.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference Populate(string leftBehind)
    {
        var marker = new GameObject("marker");
        switch (leftBehind)
        {
            case "destroy asked for later":
                EngineObject.Destroy(marker, 100f);
                Engine.Run(2, Dt);
                break;
            case "last collision":
                var ground = new GameObject("ground");
                ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
                ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
                marker.Transform.Position = new Vector3(0f, 2f, 0f);
                marker.AddComponent<SphereCollider>().Radius = 0.5f;
                marker.AddComponent<Rigidbody>();
                var log = marker.AddComponent<Skyrend.Tests.Physics.ContactLog>();
                Engine.Run(60, Dt);
                Assert.NotEmpty(log.EnterTags);
                break;
            default:
                Engine.Run(2, Dt);
                marker.AddComponent<Ticker>();
                break;
        }
        return new WeakReference(marker);
    }
}

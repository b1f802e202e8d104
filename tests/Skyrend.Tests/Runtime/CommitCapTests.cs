/*
 * Steps the engine by hand through chains in which one object's callback creates or destroys the
 * next, to pin down how much of a chain a single frame handles. The constructor resets the engine
 * and routes log messages into a list, which Mine filters by prefix to count warnings; Dispose
 * undoes both. Spawner grows a chain from Start, while Chain passes destruction along from
 * OnDestroy.
 */
using Skyrend.Runtime;

namespace Skyrend.Tests.Runtime;

/// <summary>Chains of objects made or destroyed by objects within one frame: the frame stops after a fixed number
/// of rounds, says so once, and the rest happens next frame.</summary>
public sealed class CommitCapTests : IDisposable
{
    readonly List<string> logged = [];
    /// <summary>
    /// Read by the initializer before the constructor body turns echo off, so Dispose can restore
    /// the setting that was there.
    /// </summary>
    readonly bool echo = Log.EchoToConsole;

    public CommitCapTests()
    {
        Engine.Reset();
        Log.EchoToConsole = false;
        Log.MessageLogged += Listen;
        // The count is static and outlives the test instance, so a leftover value would spoil the
        // exact totals.
        Spawner.Made = 0;
    }

    void Listen(LogLevel level, string message)
    {
        // The list is its own lock, shared with Mine, so a message logged from another thread
        // can't change it during a read.
        lock (logged)
        {
            logged.Add(message);
        }
    }

    public void Dispose()
    {
        Log.MessageLogged -= Listen;
        Log.EchoToConsole = echo;
        Engine.Reset();
    }

    List<string> Mine(string start)
    {
        lock (logged)
        {
            return logged.Where(m => m.StartsWith(start, StringComparison.Ordinal)).ToList();
        }
    }

    sealed class Spawner : Component
    {
        public static int Made;
        public int left;

        public override void Start()
        {
            Made++;
            if (left > 0)
            {
                // The field is set after AddComponent returns, which works because Start runs
                // later. With left = 5 the chain counts 5, 4, 3, 2, 1, 0, so six objects start.
                new GameObject("next").AddComponent<Spawner>().left = left - 1;
            }
        }
    }

    sealed class Chain : Component
    {
        public GameObject? next;

        public override void OnDestroy()
        {
            if (next != null)
            {
                GameObject.Destroy(next);
            }
        }
    }

    [Fact]
    public void AChainLongerThanTheRounds_IsReportedOnce_AndFinishesNextFrame()
    {
        new GameObject("first").AddComponent<Spawner>().left = 39;
        Engine.Frame(1f / 60f);
        var started = Spawner.Made;
        // The chain has 40 spawners. Between 2 and 39 means the frame ran more than one round yet
        // stopped short of the end, without tying the test to an exact limit.
        Assert.InRange(started, 2, 39);
        Assert.Single(Mine("World: objects kept making objects"));

        for (var i = 0; i < 4; i++)
        {
            Engine.Frame(1f / 60f);
        }
        Assert.Equal(40, Spawner.Made);
        Assert.Single(Mine("World: objects kept making objects"));
    }

    [Fact]
    public void AShortChain_StaysQuiet()
    {
        new GameObject("first").AddComponent<Spawner>().left = 5;
        Engine.Frame(1f / 60f);
        Assert.Equal(6, Spawner.Made);
        Assert.Empty(Mine("World:"));
    }

    [Fact]
    public void DestroyingALongChain_IsReportedOnce_AndEveryLinkGoes()
    {
        var links = new List<GameObject>();
        GameObject? next = null;
        for (var i = 0; i < 40; i++)
        {
            var go = new GameObject($"link{i}");
            // Built from the tail: link0 has no next and link39 points to link38, so destroying
            // the last list entry sets off the whole chain.
            go.AddComponent<Chain>().next = next;
            links.Add(go);
            next = go;
        }
        Engine.Frame(1f / 60f);
        GameObject.Destroy(links[^1]);
        Engine.Frame(1f / 60f);
        Assert.Single(Mine("World: destroyed objects kept destroying others"));
        for (var i = 0; i < 4; i++)
        {
            Engine.Frame(1f / 60f);
        }
        Assert.All(links, l => Assert.True(l.IsDestroyed));
        Assert.Single(Mine("World: destroyed objects kept destroying others"));
    }
}

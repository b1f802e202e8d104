using System.Runtime.InteropServices;
using Skyrend.Runtime;
using Skyrend.Runtime.Hosting;

namespace Skyrend.Tests.Runtime;

/// <summary>What a battle leaves behind goes back to the system once the scene a player rests in is on screen.</summary>
public sealed class SceneMemoryTests : IDisposable
{
    public SceneMemoryTests() => Engine.Reset();

    public void Dispose()
    {
        Engine.Reset();
        Engine.IsHeadless = true;
    }

    sealed class Watch : Component
    {
        public Action<int>? onFrame;
        int frames;

        public override void Update() => onFrame?.Invoke(++frames);
    }

    /// <summary>Small arrays, as a battle's meshes and lists: the collector's own regions, not large-object pages.</summary>
    sealed class Litter : Component
    {
        public List<byte[]>? held = Enumerable.Range(0, 12_000).Select(_ => new byte[4000]).ToList();

        public override void OnDestroy() => held = null;
    }

    static double CommittedMb() => GC.GetGCMemoryInfo(GCKind.Any).TotalCommittedBytes / (1024.0 * 1024.0);

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void OnceTheRestingSceneIsShown_TheBattlesMemoryGoesBack_OnceAndNeverInTheBattle(bool windowed, bool rests)
    {
        if (windowed && !WindowedHost.DisplayAvailable)
        {
            Assert.Skip("no display (run under xvfb-run -a)");
        }
        var start = SceneMemory.Done;
        var inBattle = new List<int>();
        var resting = new Dictionary<int, int>();
        double committedFirst = 0, committedLater = 0;
        SceneManager.Register("MemBattle", () =>
        {
            new GameObject("litter").AddComponent<Litter>();
            new GameObject("watch").AddComponent<Watch>().onFrame = n =>
            {
                inBattle.Add(SceneMemory.Done - start);
                if (n == 20)
                {
                    committedFirst = CommittedMb();
                    SceneManager.LoadScene("MemRest");
                }
            };
        });
        SceneManager.Register("MemRest", () =>
        {
            if (rests)
            {
                SceneMemory.GiveBackAfterFirstFrame();
            }
            new GameObject("watch").AddComponent<Watch>().onFrame = n =>
            {
                resting[n] = SceneMemory.Done - start;
                if (n == 30)
                {
                    committedLater = CommittedMb();
                    Application.Quit();
                }
            };
        });
        var config = new HostConfig { FirstScene = "MemBattle" };
        Assert.Equal(0, windowed ? new WindowedHost().Run(config) : new HeadlessHost().Run(config));

        Assert.All(inBattle, d => Assert.Equal(0, d));
        // The switch's frame draws the new scene: its objects' first update comes after it is shown.
        var expected = rests ? 1 : 0;
        Assert.All(resting.Values, d => Assert.Equal(expected, d));
        if (rests)
        {
            // The battle's ~48 MB of litter, and the room the collector kept for more of it.
            Assert.True(committedFirst - committedLater > 30, $"committed {committedFirst:0} MB in the battle, {committedLater:0} MB at rest");
        }
    }

    // In a process of its own: a heap that earlier tests left with large free pieces would serve the block from
    // those, whatever the threshold.
    [Fact]
    public void ABlockOfAFewHundredKilobytes_GetsPagesOfItsOwn_EvenAfterALargerOneWasFreed()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var (code, output, error) = Persistence.TestChild.Run("large-blocks", Path.GetTempPath());
        Assert.True(code == 0, $"exit {code}: {output} {error}");
    }

    internal static unsafe int LargeBlockChild()
    {
        NativeHeap.KeepLargeBlocksMapped();
        // Left to itself, malloc would take this free as the size from which blocks get their own pages.
        NativeMemory.Free(NativeMemory.Alloc(8 * 1024 * 1024));
        var block = NativeMemory.Alloc(300 * 1024);
        // glibc marks a block with pages of its own in the size word before it (bit 1).
        var ownPages = (((nuint*)block)[-1] & 2) != 0;
        NativeMemory.Free(block);
        Console.WriteLine(ownPages ? "child: ok" : "the block was carved from malloc's heap, where its pages stay after it is freed");
        return ownPages ? 0 : 1;
    }
}

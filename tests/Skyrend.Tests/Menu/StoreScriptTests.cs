using Skyrend.Tests.Runtime;

namespace Skyrend.Tests.Menu;

/// <summary>The game itself, headless, played by a script that reaches list entries by paths of names.</summary>
public sealed class StoreScriptTests
{
    [Theory]
    // A path to no visible object fails its step like an unknown name: item 2 was never bought, and the store list
    // (with item 1's price) is hidden behind the warehouse tab.
    [InlineData("click storeItem2/apply_btn", 1, "script: step 14 failed: no visible UI object \"storeItem2/apply_btn\"")]
    [InlineData("expect-text storeItem1/TextInfo Gun damage +20%", 0, "script: ok")]
    [InlineData("expect-text storeItem1/costTxt 60", 1, "script: step 14 failed: no text object \"storeItem1/costTxt\"")]
    public void Script_BuysAndFitsByPath_AndAPathToNothingFails(string lastStep, int code, string lastLine)
    {
        var dir = Directory.CreateTempSubdirectory("skyrend-store-script-");
        try
        {
            var script = Path.Combine(dir.FullName, "s.txt");
            File.WriteAllText(script, $"""
                wait-until-scene MainUI
                wait 1
                click get100GoldBtn
                wait 6.5
                click store_btn
                wait 0.6
                expect-text storeItem1/costTxt 60
                click storeItem1/buy
                wait 0.8
                expect-text goldTxt 240
                click btn_store_right
                wait 0.3
                click storeItem1/apply_btn
                {lastStep}
                """);
            var (exit, stdout, stderr) = HostTests.RunGame("--headless", "--data-dir", dir.FullName, "--script", script);
            var verdict = stdout.Split('\n', StringSplitOptions.TrimEntries).LastOrDefault(l => l.StartsWith("script: ", StringComparison.Ordinal));
            Assert.True(verdict == lastLine, $"exit {exit}: {stdout} {stderr}");
            Assert.Equal(code, exit);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}

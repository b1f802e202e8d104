/*
 * Checks how the version code in the save is compared with the installed one and how the outcome
 * reaches the DataByScene record. Decide is tested alone first; then the component runs beside a
 * SaveDATA, and the record appears only after two frames. A null from Decide leaves a flag as it
 * was.
 */
using Skyrend.Runtime;
using Vardo.Skyrend;

namespace Skyrend.Tests.Persistence;

public sealed class StartupTests : PersistenceFixture
{
    /// <summary>
    /// A recorded 0, which is also what a missing VersionCode reads as, means first install; -1 is
    /// merely older and means update.
    /// </summary>
    [Theory]
    [InlineData(0, 12, true, false)]
    [InlineData(11, 12, false, true)]
    [InlineData(12, 12, false, false)]
    [InlineData(-1, 12, false, true)]
    public void VersionCheck_SetsTheInstallFlags(int recorded, int installed, bool firstInstall, bool update) =>
        Assert.Equal((firstInstall, update), CopyBackUpWhenUpdate.Decide(recorded, installed));

    [Fact]
    public void VersionCheck_OfADowngradeLeavesBothFlags() =>
        Assert.Equal((null, null), CopyBackUpWhenUpdate.Decide(13, 12));

    [Theory]
    [InlineData("nothing", true, false)]
    [InlineData("older", false, true)]
    [InlineData("same", false, false)]
    [InlineData("newer", true, true)]
    public void VersionCheck_OnTheLoadingObject_FlagsTheRecordFoundLater(string recorded, bool expectFirst, bool expectUpdate)
    {
        var installed = AppVersion.GetVersionCode();
        Assert.True(installed > 0);
        var loader = new GameObject("loader");
        var save = loader.AddComponent<SaveDATA>();
        int? code = recorded switch
        {
            "older" => installed > 1 ? installed - 1 : -5,
            "same" => installed,
            "newer" => installed + 1,
            _ => null,
        };
        if (code is { } c)
        {
            save.SaveIntToDefaultFile("VersionCode", c);
        }
        loader.AddComponent<CopyBackUpWhenUpdate>();
        Engine.Run(2);

        // The record arrives after the check ran: the check still reaches it. A downgrade leaves the flags alone.
        var record = new GameObject("DataByScene") { Tag = "DataIntent" }.AddComponent<DataByScene>();
        // Starting from true shows that a downgrade does not clear the flags.
        record.isFirstInstall = record.isUpdateVersion = recorded == "newer";
        Engine.Run(2);

        Assert.Equal((expectFirst, expectUpdate), (record.isFirstInstall, record.isUpdateVersion));
        Assert.Contains($"current version code is ---->{installed}", Messages);
    }

    [Fact]
    public void VersionName_IsTheInformationalVersion() =>
        Assert.StartsWith(typeof(AppVersion).Assembly.GetName().Version!.ToString(3), AppVersion.GetVersionName(), StringComparison.Ordinal);
}

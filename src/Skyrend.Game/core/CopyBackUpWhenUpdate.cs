using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// Start-up version check: compares the version recorded in the save ("VersionCode", written by the main menu) with
/// the installed one and sets the scene data record's <see cref="DataByScene.isFirstInstall"/> and
/// <see cref="DataByScene.isUpdateVersion"/> for the main menu's one-time gift. Needs a <see cref="SaveDATA"/> on its
/// own object. When the record is not there yet it looks again every frame until it is.
/// </summary>
public sealed class CopyBackUpWhenUpdate : Component
{
    public DataByScene? dbs;

    SaveDATA? _saveData;
    int _preVersionCode = -1;
    int _currentVersionCode = -1;
    bool applied;

    /// <summary>
    /// The flags for a recorded and an installed version code; null leaves a flag as it was. Recorded 0 (never
    /// recorded): first install. Equal: neither. Older record (including −1, a failed read): update. Newer record (a
    /// downgrade): both unchanged.
    /// </summary>
    public static (bool? IsFirstInstall, bool? IsUpdateVersion) Decide(int recorded, int installed) =>
        recorded == 0 ? (true, false)
        : recorded == installed ? (false, false)
        : recorded < installed ? (false, true)
        : (null, null);

    public override void Start()
    {
        _saveData = GetComponent<SaveDATA>();
        if (_saveData == null)
        {
            Log.Error("================");
        }
        else
        {
            try
            {
                // A save that exists but cannot be read is a failed read, not a first install.
                _preVersionCode = _saveData.DefaultFileWritable
                    ? _saveData.LoadIntFromDefaultFile(SaveKeys.VersionCode)
                    : throw new IOException("the save file cannot be read");
            }
            catch (Exception e)
            {
                Log.Error("================" + e.Message);
            }
        }
        _currentVersionCode = AppVersion.GetVersionCode();
        Log.Info("pre version code is(backup) ---->" + _preVersionCode);
        Log.Info("current version code is ---->" + _currentVersionCode);
        TryApply();
    }

    public override void Update()
    {
        if (!applied)
        {
            TryApply();
        }
    }

    void TryApply()
    {
        if (dbs == null)
        {
            var record = GameObject.FindWithTag(Tags.DataIntent);
            dbs = record == null ? null : record.GetComponent<DataByScene>();
            if (dbs == null)
            {
                return;
            }
        }
        var (first, update) = Decide(_preVersionCode, _currentVersionCode);
        if (first is { } f)
        {
            dbs.isFirstInstall = f;
        }
        if (update is { } u)
        {
            dbs.isUpdateVersion = u;
        }
        applied = true;
        Enabled = false;
    }
}

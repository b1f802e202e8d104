using Skyrend.Runtime;
using Utils;

namespace Vardo.Skyrend;

/// <summary>
/// Copies the two encrypted data tables out of the read-only data folder into the private storage, where the hangar
/// and the main menu read them. Both copies start when the component is created and run side by side; a failed copy
/// is logged and leaves any earlier copy in place. Disabling the component stops them.
/// </summary>
public sealed class CopyFileFromStreamingAssetsWhenLoading : Component
{
    public string zsjInifo_mi_fileName = GameTables.zsjInfoFileName;
    public string enemyHP_mi_fileName = GameTables.enemyHPFileName;

    Routine? zsjCopy;
    Routine? enemyCopy;

    /// <summary>Both copies have finished (or were stopped); the tables may be read.</summary>
    public bool IsDone => zsjCopy != null && zsjCopy.IsDone && enemyCopy != null && enemyCopy.IsDone;

    /// <summary>The copier of the current loading pass, if one is running; the loading scene waits for it.</summary>
    public static CopyFileFromStreamingAssetsWhenLoading? Current { get; private set; }

    public override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    public override void Awake()
    {
        Current = this;
        if (GetComponent<FileUtils>() == null)
        {
            GameObject.AddComponent<FileUtils>();
        }
        zsjCopy = StartRoutine(FileUtils.CopyOneFileFromStreamingAsstes(zsjInifo_mi_fileName, string.Empty));
        enemyCopy = StartRoutine(FileUtils.CopyOneFileFromStreamingAsstes(enemyHP_mi_fileName, string.Empty));
    }

    public override void OnDisable()
    {
        StopRoutine(zsjCopy);
        StopRoutine(enemyCopy);
    }
}

using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// The scene data record: what the main menu and the battle hand each other across scene changes (object tagged
/// "DataIntent", made once per run by the loading scene and never destroyed). All fields are public; each says who
/// writes and who reads it. The pilot level at the start of the last sortie (<c>perLV</c>) joins the record with the
/// menu's level type, as a part of this partial class.
/// </summary>
public sealed partial class DataByScene : Component
{
    /// <summary>The PRO edition (no interstitials or banners, PRO purchase and video identifiers). Set on the template from the command line; nothing changes it.</summary>
    public bool isPro;

    /// <summary>The helicopter chosen for the next sortie: the hangar's own row of the helicopter table (the warehouse raises its stats in place when a sortie starts).</summary>
    public ZhishengjiInfo? zsjInfo;

    /// <summary>The enemy row for the player's current pilot level, set by the menu each time it works the level out.</summary>
    public EnemyHPInfo? enemyHpInfo;

    /// <summary>Damage dealt to enemies in the last sortie: 0 when a sortie starts, the battle's total when it ends.</summary>
    public int Hit_EnemyHp_Counter;

    /// <summary>The last sortie destroyed every enemy.</summary>
    public bool isMVP;

    /// <summary>Enemy helicopters shot down since the pilot-level page last counted them.</summary>
    public int shotdowmCount;

    /// <summary>Enemies of every kind destroyed in the last sortie: 0 when a sortie starts, the battle's count when it ends.</summary>
    public int enemiesDestroyed;

    /// <summary>The menu is being entered from a finished sortie (it opens the result page).</summary>
    public bool isBackToMainUI;

    /// <summary>The heavy gun is fitted (set by the warehouse; stays set for the run).</summary>
    public bool isBigGun;

    /// <summary>The automatic gun aim is fitted (set and cleared by the warehouse).</summary>
    public bool isAutoLock;

    /// <summary>This run is the first on a fresh install (no version in the save). Read and cleared by the menu.</summary>
    public bool isFirstInstall;

    /// <summary>This run is the first after an update (the saved version is older). Read and cleared by the menu.</summary>
    public bool isUpdateVersion;

    public override void Awake() => DontDestroyOnLoad(GameObject);

    /// <summary>The record of this run: the <see cref="DataByScene"/> on the object tagged "DataIntent", or null before the loading scene made it.</summary>
    public static DataByScene? Find()
    {
        var go = GameObject.FindWithTag(Tags.DataIntent);
        return go == null ? null : go.GetComponent<DataByScene>();
    }
}

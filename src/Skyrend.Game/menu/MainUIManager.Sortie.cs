using System.Collections;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

public sealed partial class MainUIManager
{
    /// <summary>Shown when "start" is pressed without a helicopter that can fly.</summary>
    public GameObject? noSelectZSJWarnning;
    public Text? noSelectZSJWarnningTxt;
    public GameObject? pointOut_shou2;

    public GameObject? noEnoughOilWarnning;
    public GameObject? noEnoughOilDialog;
    public GameObject? pointOut_shou;

    /// <summary>The result page, shown when the menu is entered from a finished sortie.</summary>
    public GameObject? _resultPage;

    public const string NoHelicopterText = "CHOOSE A HELICOPTER FIRST";
    public const string NotOwnedText = "BUY THIS HELICOPTER FIRST";

    /// <summary>A helicopter bought early, above the pilot's level, flies once the pilot reaches its level.</summary>
    public static string ReachLevelText(int level) => "REACH " + PilotLevels.Name(level) + " TO FLY IT";

    /// <summary>Set once a sortie is on its way; further presses of "start" are ignored.</summary>
    public bool IsLaunching { get; private set; }

    /// <summary>The "start" button: a sortie in the shown helicopter, or a warning when none can fly.</summary>
    public void StartButton()
    {
        if (IsLaunching)
        {
            return;
        }
        var hasModel = roster != null && roster.HasModel;
        if (!hasModel || !roster!.CanFlyShown())
        {
            Sound(MenuSfx.Warning);
            OpenJiKu();
            if (noSelectZSJWarnning != null && !noSelectZSJWarnning.ActiveSelf)
            {
                Ui.SetText(noSelectZSJWarnningTxt, !hasModel ? NoHelicopterText
                    : roster!.IsOwned(roster.CurrentName) ? ReachLevelText(HangarRules.RequiredLevel(roster.CurrentRecord))
                    : NotOwnedText);
                noSelectZSJWarnning.SetActive(true);
                Motion.ShakeScale(noSelectZSJWarnning, 0.5f, () =>
                {
                    if (pointOut_shou2 == null)
                    {
                        Ui.Show(noSelectZSJWarnning, false);
                        return;
                    }
                    Motion.Pulse(pointOut_shou2, 0.7f, 0.7f, 6, () =>
                    {
                        pointOut_shou2.Transform.LocalScale = System.Numerics.Vector3.One;
                        Ui.Show(noSelectZSJWarnning, false);
                    });
                });
            }
            return;
        }
        Fight();
    }

    /// <summary>Starts a sortie when at least 5 fuel is left; otherwise shows the fuel warning and spends nothing.</summary>
    public void Fight()
    {
        var f = Oil.Value;
        if (f - SortieFuel < 0)
        {
            Sound(MenuSfx.Warning);
            Ui.Show(BG_panel, true);
            isEnoughOil = true;
            tem_t = 0;
            Ui.Show(noEnoughOilWarnning, true);
            Ui.Show(noEnoughOilDialog, true);
            if (pointOut_shou != null)
            {
                Motion.Pulse(pointOut_shou, 0.7f, 0.7f, 8, () =>
                {
                    pointOut_shou.Transform.LocalScale = System.Numerics.Vector3.One;
                    Ui.Show(noEnoughOilDialog, false);
                });
            }
            if (noEnoughOilWarnning != null)
            {
                Motion.ShakeScale(noEnoughOilWarnning, 0.5f);
            }
            return;
        }
        IsLaunching = true;
        try
        {
            FindAds()?.HideBanner();
        }
        catch (Exception e)
        {
            Log.Error("main menu: hiding the banner failed\n" + e.StackTrace);
        }
        var record = FindDataByScene();
        if (record != null && roster != null && roster.CurrentRecord != null)
        {
            // The battle flies the helicopter on show; the warehouse then raises its stats in place.
            record.zsjInfo = roster.CurrentRecord;
        }
        if (warehouse != null)
        {
            warehouse.ReSetZSJ_info();
        }
        SaveAtomically(() =>
        {
            Change(Oil, -SortieFuel);
        });
        Sound(MenuSfx.StartFight);
        if (record != null)
        {
            record.Hit_EnemyHp_Counter = 0;
            record.isBackToMainUI = false;
            record.isMVP = false;
            record.perLV = currentLV;
            record.shotdowmCount = 0;
            record.enemiesDestroyed = 0;
        }
        AddToTotal(SaveKeys.totleGame, 1);
        if (oilTxt != null)
        {
            oilTxt.GameObject.SendMessage("WriteTimeWhenQuitMainUI");
        }
        var flag = GameObject.FindWithTag(Tags.LoadSceneFlag)?.GetComponent<LoadSceneFlag>();
        if (flag != null)
        {
            flag.currentScene = LoadSceneFlag.SceneFlag.FightScene;
        }
        StartRoutine(DelayLoad(1f, flag != null ? Scenes.GameScenes.LoadScene : Scenes.GameScenes.FightScene));
    }

    /// <summary>Waits <paramref name="delayTime"/> scaled seconds (the flag gets a frame to settle), then opens the
    /// loading scene, which opens the scene the flag names. Without a flag (the menu opened directly) it opens the
    /// battle itself.</summary>
    public void DelayLoad(float delayTime) => StartRoutine(DelayLoad(delayTime, Scenes.GameScenes.LoadScene));

    static IEnumerator DelayLoad(float delayTime, string scene)
    {
        yield return new WaitForSeconds(delayTime);
        SceneManager.LoadSceneAsync(scene);
    }

    /// <summary>Opens the result page when the menu is entered from a finished sortie.</summary>
    public void ResultPageControll()
    {
        var record = FindDataByScene();
        if (record != null && record.isBackToMainUI && _resultPage != null)
        {
            Ui.Show(BG_panel, true);
            _resultPage.SetActive(true);
        }
    }
}

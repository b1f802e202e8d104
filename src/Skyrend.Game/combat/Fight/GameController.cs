using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// Runs a sortie in "FightScene", on the object tagged "GameControll" (with the battle's <see cref="AudioManager"/> and
/// <see cref="MapManager"/>, which must be added before this component so the map is active when it wakes). On
/// creation it builds the player's helicopter from the scene data record and spawns the enemy helicopters; on its
/// first frame it collects every enemy and fits the display weapons on the rack. It then watches for the player's
/// destruction and for victory, warns of enemy missiles ahead, flashes the screen when the player is hit, pauses and
/// resumes, and finally writes the sortie's results into the record and returns to the menu through "LoadScene".
/// </summary>
public sealed class GameController : Component, IFightPlayer
{
    /// <summary>An enemy missile at most this far, in the forward half-space, raises the warning.</summary>
    public const float MissileWarningRange = 300f;

    public GameObject? bullet_nomal;
    public GameObject? bullet_biggan;
    public GameObject? e_zhishengji;

    /// <summary>The nine helicopter templates in roster order ("H34" … "APACHE64").</summary>
    public Transform[] players = [];

    public Transform? currentPlayer;
    public Transform[] PlayerInstancePosition = [];
    public int currentIndex;
    public GameObject? template_smallMissile;
    public GameObject? template_bigMissile;
    public GameObject? template_rocket;
    public GameObject? template_weiyan;
    public GameObject? wuqijia;
    public GameObject? rocket1;
    public GameObject? rocket2;
    public GameObject? missile1;
    public GameObject? missile2;
    public Transform? rocketPOS1;
    public Transform? rocketPOS2;
    public Transform? missilePOS1;
    public Transform? missilePOS2;
    public GameObject? Explosion1;
    public GameObject? ExplosionOBJ;
    public AudioManager? m_audio;
    public DataByScene? dataByScene;
    public Button? goBackBtn;
    public bool isBackToMainUI = true;
    public GameObject? mvpPage;
    public Text? mvpTXT;
    public Button? mvpBackBtn;

    /// <summary>Damage dealt to enemies this sortie, raised by the projectiles.</summary>
    public int Hp_Counter;

    public List<GameObject?>? allEnemys;
    public bool isHaveEnemyAlive = true;
    public Image? hitedEffect;

    /// <summary>Set by projectiles that hit the player; the flash follows one second later.</summary>
    public bool isHitedEffectActive;

    public float tt_tem;
    public GameObject? pause_zhezao;
    public Button? pauseBtn;
    public Button? startAgainBtn;

    /// <summary>On the pause overlay: leave the sortie as the back button does.</summary>
    public Button? returnToBaseBtn;

    /// <summary>The advertising manager's object; advertising calls go to it by name, so none is needed.</summary>
    public GameObject? m_admob;

    public Text? locked;
    public bool isAlarm;
    public float _tem_alarm;
    public GameObject[] e_missiles = [];

    readonly List<GameObject> missilesFound = new();

    // One array per count, kept: the number of missiles in the air changes at every launch and every hit.
    readonly List<GameObject[]> missileArrays = [[]];

    /// <summary>Enemy missiles in flight at once that the warning is ready for without making an array.</summary>
    const int MissilesReady = 16;

    GameObject[] MissileArray(int count)
    {
        while (missileArrays.Count <= count)
        {
            missileArrays.Add(new GameObject[missileArrays.Count]);
        }
        return missileArrays[count];
    }
    GameObject? boundPlayer;
    bool returning;
    bool paused;

    public Transform? CurrentPlayer => currentPlayer == null ? null : currentPlayer;

    /// <summary>True while the battle is paused by the pause button.</summary>
    public bool IsPaused => paused;

    /// <summary>True once a back button was pressed and the return to the menu is under way.</summary>
    public bool IsReturning => returning;

    /// <summary>The model index for a record's helicopter name; an empty or unknown name gives 0 ("H34").</summary>
    public static int HelicopterIndex(string? name)
    {
        var i = HelicopterRoster.IndexOf(name);
        return i < 0 ? 0 : i;
    }

    public override void Awake()
    {
        isBackToMainUI = true;
        if (goBackBtn != null)
        {
            goBackBtn.GameObject.SetActive(false);
        }
        if (dataByScene == null)
        {
            dataByScene = FightTags.FindRecord();
        }
        SpawnPlayer();
        OnClick(goBackBtn, GoBackToMainUI);
        OnClick(mvpBackBtn, GoBackToMainUI);
        SpawnEnemyHelicopters();
        OnClick(pauseBtn, PauseGame);
        OnClick(startAgainBtn, StartGameAgain);
        OnClick(returnToBaseBtn, ReturnToBase);
    }

    void SpawnPlayer()
    {
        var index = HelicopterIndex(dataByScene != null ? dataByScene.zsjInfo?.name : null);
        if (players.Length == 0 || PlayerInstancePosition.Length == 0)
        {
            return;
        }
        var k = GameRandom.Range(0, Math.Min(5, PlayerInstancePosition.Length));
        Log.Info("直升机的初始位置是:--------->" + k);
        var at = PlayerInstancePosition[k];
        var template = players[Math.Min(index, players.Length - 1)];
        currentPlayer = Instantiate(template.GameObject, at.Position, at.Rotation).Transform;
    }

    void SpawnEnemyHelicopters()
    {
        if (e_zhishengji == null)
        {
            return;
        }
        foreach (var marker in GameObject.FindGameObjectsWithTag(Tags.EnemyHelicopterSpawn))
        {
            var enemy = Instantiate(e_zhishengji, marker.Transform.Position, e_zhishengji.Transform.Rotation);
            var outline = enemy.GetComponent<Highlighter>() ?? enemy.AddComponent<Highlighter>();
            outline.FlashingOn(new Rgba(255, 235, 4), new Rgba(255, 0, 0), 0.3f);
        }
    }

    static void OnClick(Button? button, Action handler)
    {
        if (button != null)
        {
            button.OnClick.AddListener(handler);
        }
    }

    static void SetShown(GameObject? go, bool shown)
    {
        if (go != null)
        {
            go.SetActive(shown);
        }
    }

    static void SetShown(Component? c, bool shown)
    {
        if (c != null)
        {
            c.GameObject.SetActive(shown);
        }
    }

    public override void Start()
    {
        _ = MissileArray(MissilesReady);
        // Wherever this run has an advertising service (the phones' platform check, on the desktop).
        if (loadingScene.UsesAdvertising)
        {
            m_admob = GameObject.FindWithTag(Tags.AdmobManager);
        }
        if (mvpPage != null)
        {
            mvpPage.SetActive(false);
        }
        m_audio = GetComponent<AudioManager>();
        allEnemys = new List<GameObject?>();
        foreach (var tag in Tags.Enemies)
        {
            allEnemys.AddRange(GameObject.FindGameObjectsWithTag(tag));
        }
        BattlePools.FillWrecks(allEnemys);
        FitDisplayWeapons();
        BindHud();
        Invoke(nameof(ShowBannerInFightUI), 5f);
    }

    /// <summary>Hands the helicopter to the HUD binding; <see cref="Update"/> takes it back when it is destroyed.</summary>
    void BindHud()
    {
        var ghost = PlayerGhosts.Current;
        if (currentPlayer != null && ghost != null)
        {
            boundPlayer = currentPlayer.GameObject;
            ghost.SetPlayer(boundPlayer);
        }
    }

    void FitDisplayWeapons()
    {
        if (currentPlayer == null)
        {
            return;
        }
        var rack = currentPlayer.Find("wuqijia");
        if (rack == null)
        {
            return;
        }
        wuqijia = rack.GameObject;
        rocketPOS1 = rack.Find("huojianchao/rocketPOS1");
        rocketPOS2 = rack.Find("huojianchao (1)/rocketPOS2");
        missilePOS1 = rack.Find("hokupor4/missilePOS1");
        missilePOS2 = rack.Find("hokupor4/hokupp6/missilePOS2");
        rocket1 = DisplayCopy(template_rocket, rocketPOS1);
        rocket2 = DisplayCopy(template_rocket, rocketPOS2);
        missile1 = DisplayCopy(template_smallMissile, missilePOS1);
        missile2 = DisplayCopy(template_smallMissile, missilePOS2);
    }

    /// <summary>A rack model: the projectile template without its body and flight logic, riding on the launch point.</summary>
    GameObject? DisplayCopy(GameObject? template, Transform? point)
    {
        if (template == null || point == null || currentPlayer == null)
        {
            return null;
        }
        var copy = Instantiate(template, point.Position, currentPlayer.Rotation);
        copy.Transform.SetParent(point, true);
        // Taken out of physics at once (not at the end of the frame), so the rack copy never takes a physics step.
        foreach (var rb in copy.GetComponentsInChildren<Rigidbody>(true))
        {
            rb.Enabled = false;
            Destroy(rb);
        }
        foreach (var col in copy.GetComponentsInChildren<Collider>(true))
        {
            col.Enabled = false;
        }
        foreach (var c in copy.GetComponents<RocketControll>())
        {
            c.Enabled = false;
            Destroy(c);
        }
        foreach (var c in copy.GetComponents<MissileControll>())
        {
            c.Enabled = false;
            Destroy(c);
        }
        foreach (var c in copy.GetComponents<IgnoreParentCollider>())
        {
            c.Enabled = false;
            Destroy(c);
        }
        return copy;
    }

    public void ShowBannerInFightUI()
    {
        if (m_admob != null && (dataByScene == null || !dataByScene.isPro))
        {
            m_admob.SendMessage("ShowFightBanner");
        }
    }

    public override void Update()
    {
        if (boundPlayer is not null && currentPlayer == null)
        {
            var ghost = PlayerGhosts.Current;
            if (ghost != null)
            {
                ghost.DeletePlayer(boundPlayer);
            }
            boundPlayer = null;
        }
        if (currentPlayer == null && isBackToMainUI)
        {
            isBackToMainUI = false;
            RevealBackButton();
        }
        if (isHitedEffectActive)
        {
            if (tt_tem > 1f)
            {
                isHitedEffectActive = false;
                tt_tem = 0f;
                PlayHitFlash();
            }
            else
            {
                tt_tem += Time.DeltaTime;
            }
        }
        if (!isAlarm && _tem_alarm > 0.1f)
        {
            _tem_alarm = 0f;
            MissileWarning();
        }
        else
        {
            _tem_alarm += Time.DeltaTime;
        }
        BackBtnActive();
    }

    void RevealBackButton()
    {
        if (goBackBtn == null)
        {
            return;
        }
        goBackBtn.GameObject.SetActive(true);
        var image = goBackBtn.GetComponent<Image>();
        if (image != null)
        {
            image.DOFade(0.2f, 1f).SetLoops(-1, LoopType.Yoyo);
        }
        goBackBtn.DOScale(0.7f, 1f).SetLoops(-1, LoopType.Yoyo);
    }

    void PlayHitFlash()
    {
        if (hitedEffect == null)
        {
            return;
        }
        var flash = hitedEffect;
        if (Accessibility.ReduceFlashes)
        {
            // The health bar and the sound still tell of the hit; the screen does not flash.
            return;
        }
        flash.GameObject.SetActive(true);
        // One tween for the battle, played again on each hit: a fresh tween and its closures for every hit were
        // most of what a battle in flight still allocated.
        if (Replay(hitFlashTween))
        {
            return;
        }
        hitFlashTween = HitFlashTween(flash);
    }

    // The closures live in methods of their own: a captured local costs its closure object on every call of the
    // method that declares it, the replayed calls included.
    static Tween HitFlashTween(Image flash) => flash.DOScale(1.3f, 0.3f).OnComplete(() =>
    {
        if (flash != null)
        {
            flash.Transform.LocalScale = Vector3.One;
            flash.GameObject.SetActive(false);
        }
    });

    Tween LockedTween(Text text) => text.DOFade(0f, 0.3f).SetLoops(10, LoopType.Yoyo).OnComplete(() =>
    {
        if (text != null)
        {
            text.GameObject.SetActive(false);
        }
        isAlarm = false;
    });

    Tween? hitFlashTween;
    Tween? lockedTween;

    /// <summary>Plays a kept tween from its start again; false when there is none or it died with its target.</summary>
    static bool Replay(Tween? tween)
    {
        if (tween == null || !(tween.IsActive || tween.IsComplete))
        {
            return false;
        }
        tween.Restart();
        return true;
    }

    /// <summary>Shows the "locked" warning for an enemy missile within 300 units in the helicopter's forward half-space.</summary>
    public void MissileWarning()
    {
        missilesFound.Clear();
        GameObject.FindGameObjectsWithTag(Tags.EnemyMissile, missilesFound);
        if (e_missiles.Length != missilesFound.Count)
        {
            e_missiles = MissileArray(missilesFound.Count);
        }
        missilesFound.CopyTo(e_missiles);
        if (currentPlayer == null || e_missiles.Length == 0)
        {
            return;
        }
        var p = currentPlayer.Position;
        var f = currentPlayer.Forward;
        foreach (var missile in e_missiles)
        {
            var offset = missile.Transform.Position - p;
            var r = offset.Length();
            var d = Vec3.SafeNormalize(offset);
            if (Vector3.Dot(d, f) > 0f && r <= MissileWarningRange)
            {
                isAlarm = true;
                if (m_audio != null)
                {
                    m_audio.PlayOneShot_Alarm();
                }
                if (locked != null)
                {
                    var text = locked;
                    text.GameObject.SetActive(true);
                    if (Replay(lockedTween))
                    {
                        return;
                    }
                    lockedTween = LockedTween(text);
                }
                else
                {
                    Invoke(nameof(ClearAlarm), 3f);
                }
                return;
            }
            isAlarm = false;
        }
    }

    void ClearAlarm() => isAlarm = false;

    /// <summary>Victory: once every enemy collected on the first frame is destroyed, the MVP page and the back button appear.</summary>
    public void BackBtnActive()
    {
        if (allEnemys == null || !isHaveEnemyAlive)
        {
            return;
        }
        foreach (var e in allEnemys)
        {
            if (e != null)
            {
                return;
            }
        }
        isHaveEnemyAlive = false;
        ShowMvpPage();
        RevealBackButton();
    }

    void ShowMvpPage()
    {
        if (m_audio != null)
        {
            m_audio.PlayOnShot_BigPrizeSound();
        }
        if (mvpPage == null)
        {
            return;
        }
        mvpPage.SetActive(true);
        if (!Accessibility.ReduceShake)
        {
            mvpPage.Transform.DOShakeScale(0.5f, 1f, 10, 90f, true);
        }
        if (mvpTXT != null)
        {
            mvpTXT.DOScale(1.5f, 1f).SetLoops(-1, LoopType.Yoyo);
            mvpTXT.DOFade(1f, 1f).SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>True when every enemy of the sortie has been destroyed.</summary>
    public bool AllEnemiesDestroyed()
    {
        if (allEnemys == null)
        {
            return false;
        }
        foreach (var e in allEnemys)
        {
            if (e != null)
            {
                return false;
            }
        }
        return true;
    }

    public void PauseGame()
    {
        if (m_admob != null)
        {
            m_admob.SendMessage("ShowInterstitial");
        }
        SetShown(pause_zhezao, true);
        SetShown(startAgainBtn, true);
        SetShown(returnToBaseBtn, true);
        paused = true;
        Time.TimeScale = 0f;
    }

    public void StartGameAgain()
    {
        SetShown(pause_zhezao, false);
        SetShown(startAgainBtn, false);
        SetShown(returnToBaseBtn, false);
        paused = false;
        Time.TimeScale = 1f;
    }

    /// <summary>The pause overlay's way out: the clock runs again (the return waits in game time) and the sortie ends as by the back button.</summary>
    public void ReturnToBase()
    {
        StartGameAgain();
        GoBackToMainUI();
    }

    /// <summary>Both back buttons: record the results and return to the menu through the loading scene, 1 s of game time later.</summary>
    public void GoBackToMainUI()
    {
        // A second press would queue a second scene load.
        if (returning)
        {
            return;
        }
        returning = true;
        if (mvpPage != null)
        {
            mvpPage.SetActive(false);
        }
        if (dataByScene == null)
        {
            dataByScene = FightTags.FindRecord();
        }
        if (dataByScene != null)
        {
            dataByScene.Hit_EnemyHp_Counter = Hp_Counter;
            dataByScene.isBackToMainUI = true;
            dataByScene.enemiesDestroyed = allEnemys != null ? allEnemys.Count(e => e == null) : 0;
            if (AllEnemiesDestroyed())
            {
                dataByScene.isMVP = true;
            }
        }
        if (m_admob != null)
        {
            try
            {
                m_admob.SendMessage("HideBanner");
            }
            catch (Exception e)
            {
                Log.Error("removeNativeBanner--------->" + e.StackTrace);
            }
        }
        SceneChange.Request(this, LoadSceneFlag.SceneFlag.MainUI);
    }

    // A battle left while paused must not leave the rest of the game frozen.
    public override void OnDestroy()
    {
        if (paused)
        {
            Time.TimeScale = 1f;
        }
    }
}

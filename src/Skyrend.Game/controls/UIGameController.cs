using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Vardo.Skyrend.Weapons.AI;
using Vardo.Skyrend.Weapons.Alarm;

namespace Vardo.Skyrend;

/// <summary>
/// The flight kit's gyroscope view, as far as the HUD needs it: the helicopter it shows, handed over and taken back.
/// </summary>
public sealed class GyroscopeViewController : Component
{
    public GameObject? player;

    public void SetPlayer(GameObject helicopter) => player = helicopter;

    public void DeletePlayer(GameObject helicopter)
    {
        if (ReferenceEquals(player, helicopter))
        {
            player = null;
        }
    }
}

/// <summary>
/// Binds the battle HUD to the helicopter the fight controller hands it (<see cref="SetPlayer"/> when it is made,
/// <see cref="DeletePlayer"/> when it is destroyed): shows the player's HUD group, listens to the helicopter's weapon
/// controller, health and weapon alarm, shows <see cref="RocketAlarm"/> while a missile homes on it, and hands it to
/// the gyroscope view. Missing parts are reported with a warning and the binding goes on without them.
/// </summary>
public sealed class UIGameController : Component, IPlayerGhost
{
    /// <summary>The last binding made: the one the battle hands its helicopter to.</summary>
    public static UIGameController? runtime => PlayerGhosts.Current as UIGameController;

    public GameObject? PlayerUI;
    public GyroscopeViewController? GyroscopeView;
    public Text? HeigthView;
    public WeaponController? WeaponController;
    public WeaponAlarm? WeaponAlarm;
    public GameObject? RocketAlarm;
    public PlayerDamageManager? PlayerDamageManager;

    Action<int>? onWeapon;
    Action<float>? onHp;
    Action<bool>? onRadar;
    Action<bool>? onRocket;

    public override void Awake()
    {
        PlayerGhosts.Current = this;
        onWeapon = OnChangeCurrentWeapon;
        onHp = PlayerHPChanged;
        onRadar = SetRadarAlarm;
        onRocket = SetRocketAlarm;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(PlayerGhosts.Current, this))
        {
            PlayerGhosts.Current = null;
        }
    }

    public void SetPlayer(GameObject player)
    {
        if (PlayerUI != null)
        {
            PlayerUI.SetActive(true);
        }
        WeaponController = player.GetComponentInChildren<WeaponController>(includeInactive: true);
        WeaponAlarm = player.GetComponentInChildren<WeaponAlarm>(includeInactive: true);
        PlayerDamageManager = player.GetComponentInChildren<PlayerDamageManager>(includeInactive: true);
        if (WeaponController != null)
        {
            WeaponController.OnChangeCurrentWeapon += onWeapon;
        }
        else
        {
            Log.Warning("UIGameController:  WeaponController not found");
        }
        if (PlayerDamageManager != null)
        {
            PlayerDamageManager.OnHPChanged += onHp;
        }
        else
        {
            Log.Warning("UIGameController:  PlayerDamageManager not found");
        }
        if (WeaponAlarm == null)
        {
            Log.Warning("UIGameController: WeaponAlarm not found");
            return;
        }
        WeaponAlarm.OnRadarAlarm += onRadar;
        WeaponAlarm.OnRocketAlarm += onRocket;
        if (RocketAlarm != null)
        {
            RocketAlarm.SetActive(false);
        }
        if (GyroscopeView != null)
        {
            GyroscopeView.SetPlayer(player);
        }
    }

    public void DeletePlayer(GameObject player)
    {
        if (GyroscopeView != null)
        {
            GyroscopeView.DeletePlayer(player);
        }
        if (PlayerUI != null)
        {
            PlayerUI.SetActive(false);
        }
        if (RocketAlarm != null)
        {
            RocketAlarm.SetActive(false);
        }
        // By reference: the helicopter's parts are already destroyed, but their callbacks must still let go of us.
        if (PlayerDamageManager is not null)
        {
            PlayerDamageManager.OnHPChanged -= onHp;
        }
        if (WeaponController is not null)
        {
            WeaponController.OnChangeCurrentWeapon -= onWeapon;
        }
        if (WeaponAlarm is not null)
        {
            WeaponAlarm.OnRadarAlarm -= onRadar;
            WeaponAlarm.OnRocketAlarm -= onRocket;
        }
    }

    /// <summary>Button action: the weapon controller's next weapon (it wraps past the last).</summary>
    public void SwitchUpWeapon()
    {
        if (WeaponController != null)
        {
            WeaponController.SwitchWeaponTo(WeaponController.CurrentWeapon + 1);
        }
    }

    public void OnChangeCurrentWeapon(int index)
    {
    }

    public void PlayerHPChanged(float percent)
    {
    }

    public void SetRadarAlarm(bool active)
    {
    }

    public void SetRocketAlarm(bool active)
    {
        if (RocketAlarm != null)
        {
            RocketAlarm.SetActive(active);
        }
    }
}

/// <summary>
/// The helicopter's hit points on a slider with its maximum and current numbers. The helicopter is looked for only
/// on the first frame; once it is gone the bar reads 0 and its fill is hidden.
/// </summary>
public sealed class Player_HpBarControll : Component
{
    public GameObject? Player_;
    public Slider? player_hpBar;
    public Transform? FillValue;
    public int MaxHP;
    public Text? player_maxHpTXT;
    public Text? player_currentHpTXT;

    PlayerDamageManager? health;
    int shown = int.MinValue;

    public override void Start()
    {
        player_hpBar = GetComponent<Slider>();
        FillValue = Transform.Find("Fill Area");
        if (FillValue != null && !FillValue.GameObject.ActiveSelf)
        {
            FillValue.GameObject.SetActive(true);
        }
        if (Player_ == null)
        {
            Player_ = GameObject.FindWithTag(Tags.Player);
        }
        if (Player_ == null)
        {
            return;
        }
        health = Player_.GetComponent<PlayerDamageManager>();
        if (health == null)
        {
            return;
        }
        MaxHP = health.HP;
        if (player_hpBar != null)
        {
            player_hpBar.MaxValue = MaxHP;
        }
        if (player_maxHpTXT != null)
        {
            HudNumbers.Plain.Show(player_maxHpTXT, MaxHP);
        }
    }

    public override void Update()
    {
        if (Player_ != null && health != null)
        {
            if (player_hpBar != null)
            {
                player_hpBar.Value = health.HP;
            }
            Show(player_hpBar != null ? (int)player_hpBar.Value : health.HP);
            return;
        }
        if (player_hpBar != null)
        {
            player_hpBar.Value = 0f;
        }
        Show(0);
        if (FillValue != null && FillValue.GameObject.ActiveSelf)
        {
            FillValue.GameObject.SetActive(false);
        }
    }

    // The number changes only on a hit: written then, not every frame.
    void Show(int value)
    {
        if (value == shown || player_currentHpTXT == null)
        {
            return;
        }
        shown = value;
        HudNumbers.Plain.Show(player_currentHpTXT, value);
    }
}

using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Vardo.Skyrend.Weapons;

namespace Vardo.Skyrend;

/// <summary>
/// The fire button. Held in gun mode it asks the helicopter's weapon manager for a shot every frame (the manager
/// keeps its own rate); in rocket or missile mode each press launches one from alternating pylons, at most one a
/// second (presses in between are dropped). With none left a press warns instead, for as long as it is held.
/// </summary>
public sealed class Fire : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const string WeaponSystemName = "WeaponSystem";

    /// <summary>Seconds between two rocket or missile launches.</summary>
    public const float CoolDown = 1f;

    /// <summary>Metres below its launch point a projectile starts, clear of the pylon.</summary>
    public const float LaunchDrop = 1.5f;

    public static readonly string[] SeekTags = [Tags.GroundUnit, Tags.EnemyHelicopter, Tags.Destroyer, Tags.LandingShip, Tags.MissileBoat];
    public static readonly string[] PlayerTags = [Tags.Player];

    public GameObject? weaponSystem;
    public WeaponManager? weaponManager;
    public bool isGunFire;
    public bool isRocketORMissile;
    public bool isCanFire;
    public float t_tem;
    public bool isLeftPos = true;
    public GameController? g_controller;
    public SwitchWeapon? s_weapon;
    public AudioManager? m_audio;

    /// <summary>The last projectile launched (tests and effects read it).</summary>
    public GameObject? lastLaunched;

    public override void Start() => FindBattle();

    void FindBattle()
    {
        var gc = GameObject.FindWithTag(Tags.GameControll);
        g_controller = gc != null ? gc.GetComponent<GameController>() : null;
        var weapons = GameObject.FindWithTag(Tags.Weapons);
        s_weapon = weapons != null ? weapons.GetComponent<SwitchWeapon>() : null;
        if (g_controller != null)
        {
            m_audio = g_controller.m_audio;
        }
    }

    SwitchWeapon.WeaponStatue Selected => s_weapon != null ? s_weapon.currentWeaponStatue : SwitchWeapon.WeaponStatue.Gun;

    public void OnPointerDown(PointerEventData e)
    {
        var selected = Selected;
        if (selected == SwitchWeapon.WeaponStatue.Gun)
        {
            isGunFire = true;
        }
        if (!isCanFire && selected != SwitchWeapon.WeaponStatue.Gun)
        {
            isRocketORMissile = true;
            isCanFire = true;
        }
    }

    public void OnPointerUp(PointerEventData e) => Release();

    public void OnPointerExit(PointerEventData e) => Release();

    void Release()
    {
        isGunFire = false;
        isRocketORMissile = false;
    }

    public override void Update()
    {
        if (g_controller == null || s_weapon == null)
        {
            FindBattle();
        }
        var gc = g_controller;
        if (gc != null && m_audio == null)
        {
            m_audio = gc.m_audio;
        }
        if (weaponSystem == null && gc != null && gc.currentPlayer != null)
        {
            var ws = gc.currentPlayer.Find(WeaponSystemName) ?? gc.currentPlayer.FindDeep(WeaponSystemName);
            if (ws == null)
            {
                return;
            }
            weaponSystem = ws.GameObject;
        }
        if (weaponSystem != null && weaponManager == null)
        {
            weaponManager = weaponSystem.GetComponent<WeaponManager>();
        }

        if (isGunFire && weaponManager != null)
        {
            weaponManager.Shoot();
        }

        if (isRocketORMissile && gc != null && gc.currentPlayer != null)
        {
            // The stock comes from the selector's counts, not from the number on screen: the text may be a frame
            // behind a switch, or hidden.
            var left = s_weapon != null ? s_weapon.SelectedCount : 0;
            if (left <= 0)
            {
                if (m_audio != null)
                {
                    m_audio.PlayOnShot_WarningSound();
                }
                if (s_weapon != null && s_weapon.w_CountTXT != null)
                {
                    SwitchWeapon.ShakeCount(s_weapon.w_CountTXT);
                }
            }
            else
            {
                FireRocketORMissile();
            }
        }

        if (isCanFire)
        {
            t_tem += Time.DeltaTime;
            if (t_tem > CoolDown)
            {
                isCanFire = false;
                t_tem = 0f;
            }
        }
    }

    /// <summary>Launches the selected rocket or missile from the next pylon and takes it off the stock.</summary>
    public void FireRocketORMissile()
    {
        isRocketORMissile = false;
        var gc = g_controller;
        var selector = s_weapon;
        if (gc == null || selector == null || gc.currentPlayer == null)
        {
            return;
        }
        var missile = selector.currentWeaponStatue == SwitchWeapon.WeaponStatue.Missile;
        if (!missile && selector.currentWeaponStatue != SwitchWeapon.WeaponStatue.Rocket)
        {
            return;
        }
        if (m_audio != null)
        {
            if (missile)
            {
                m_audio.PlayOnShot_missileFireSound();
            }
            else
            {
                m_audio.PlayOnShot_rocketFireSound();
            }
        }
        var template = missile ? gc.template_smallMissile : gc.template_rocket;
        var point = missile ? (isLeftPos ? gc.missilePOS1 : gc.missilePOS2) : (isLeftPos ? gc.rocketPOS1 : gc.rocketPOS2);
        isLeftPos = !isLeftPos;
        if (template != null && point != null)
        {
            var at = point.Position - new System.Numerics.Vector3(0f, LaunchDrop, 0f);
            var shot = Instantiate(template, at, gc.currentPlayer.Rotation);
            if (shot.GetComponent<IgnoreParentCollider>() == null)
            {
                shot.AddComponent<IgnoreParentCollider>();
            }
            HeavyProjectile? projectile = missile
                ? shot.GetComponent<MissileControll>() ?? shot.AddComponent<MissileControll>()
                : shot.GetComponent<RocketControll>() ?? shot.AddComponent<RocketControll>();
            // Shared: projectiles only read their tag lists, and a pooled copy's reset never writes into them.
            projectile.WeaponSeekTag = SeekTags;
            projectile.IgnoreTag = PlayerTags;
            lastLaunched = shot;
        }

        var index = missile ? 1 : 0;
        selector.weaponCounts[index]--;
        var left = selector.weaponCounts[index];
        var first = missile ? gc.missile1 : gc.rocket1;
        var second = missile ? gc.missile2 : gc.rocket2;
        if (left == 1)
        {
            Hide(first);
        }
        else if (left <= 0)
        {
            Hide(second);
        }
    }

    static void Hide(GameObject? pylon)
    {
        if (pylon != null && pylon.ActiveInHierarchy)
        {
            pylon.SetActive(false);
        }
    }
}

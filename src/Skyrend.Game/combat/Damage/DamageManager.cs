using Skyrend.Runtime;
using Skyrend.Runtime.Audio;
using Skyrend.Runtime.Tweening;

namespace Vardo.Skyrend;

/// <summary>
/// Health of a unit that can be destroyed in battle. Projectiles lower it with the message "ApplyDamage" (an int);
/// at zero the unit is replaced by its <see cref="Effect"/> (the wreck), whose tag picks what else happens.
/// Enemies take their starting health from the sortie's enemy record by their own tag.
/// </summary>
public class DamageManager : Component
{
    /// <summary>One of these plays at the unit on every hit.</summary>
    public AudioClip[] HitSound = [];

    /// <summary>Wreck or destruction effect created at death; its tag selects the death behaviour.</summary>
    public GameObject? Effect;

    public int HP = 100;

    /// <summary>Health at the start of the sortie; the base of <see cref="GetHPPercentValue"/>.</summary>
    public int _fullHP;

    public GameObject? deadObj;

    /// <summary>Called with the health fraction (0 to 1) after every hit.</summary>
    public Action<float>? OnHPChanged;

    public GameController? _gameControll;

    bool initialised;

    public override void Start() => Initialise();

    /// <summary>Finds the fight controller and sets the starting health. Runs on the first frame, or on the
    /// first hit if that comes sooner, so a hit never meets a unit whose full health is still unknown.</summary>
    void Initialise()
    {
        if (initialised)
        {
            return;
        }
        initialised = true;
        _gameControll = FightTags.FindController();
        if (_gameControll != null && _gameControll.dataByScene == null)
        {
            _gameControll.dataByScene = FightTags.FindRecord();
        }
        var record = _gameControll != null && _gameControll.dataByScene != null ? _gameControll.dataByScene.enemyHpInfo : null;
        if (record != null && EnemyHealth(record, Tag) is { } hp)
        {
            HP = hp;
        }
        _fullHP = HP;
    }

    /// <summary>Starting health of an enemy by its tag, or null for a tag the record does not cover.</summary>
    public static int? EnemyHealth(EnemyHPInfo record, string tag) => tag switch
    {
        Tags.GroundUnit => record.Enemy,
        Tags.EnemyHelicopter => record.Enemy_zsj,
        Tags.Destroyer => record.XianDai_ship,
        Tags.LandingShip => record.LiangXI_ship,
        Tags.MissileBoat => record.Daodanting_ship,
        _ => null,
    };

    public float GetHPPercentValue() => _fullHP == 0 ? 0f : (float)HP / _fullHP;

    /// <summary>Receives "ApplyDamage". A negative amount heals, up to the full health.</summary>
    public void ApplyDamage(int damage)
    {
        Initialise();
        if (HP < 0)
        {
            return;
        }
        if (HitSound.Length > 0)
        {
            AudioSource.PlayClipAtPoint(HitSound[GameRandom.Range(0, HitSound.Length)], Transform.Position);
        }
        HP = Math.Clamp(HP - damage, 0, _fullHP);
        OnHPChanged?.Invoke((float)HP / _fullHP);
        if (HP == 0)
        {
            Dead();
        }
    }

    /// <summary>Creates the wreck once and removes the unit at the end of the frame.</summary>
    public void Dead()
    {
        if (Effect != null)
        {
            deadObj = Instantiate(Effect, Transform.Position, Transform.Rotation);
            var tag = deadObj.Tag;
            if (tag != Tags.EnemyHelicopterWreck && tag != Tags.PlayerWreck && tag != Tags.VehicleWreck)
            {
                if (_gameControll != null && _gameControll.m_audio != null)
                {
                    _gameControll.m_audio.PlayOnShot_DeadBoomSound();
                }
                if (deadObj.GetComponent<WreckTilt>() is { } tilt)
                {
                    tilt.Play();
                }
                else
                {
                    deadObj.Transform.DORotate(WreckTilt.Tilt, WreckTilt.Seconds);
                }
            }
            if (tag == Tags.PlayerWreck)
            {
                deadObj.AddComponent<DeadCameraFollow>();
            }
            if (tag == Tags.EnemyHelicopterWreck && _gameControll != null)
            {
                _gameControll.dataByScene ??= FightTags.FindRecord();
                if (_gameControll.dataByScene != null)
                {
                    _gameControll.dataByScene.shotdowmCount += 1;
                }
            }
            Effect = null;
        }
        Destroy(GameObject);
    }
}

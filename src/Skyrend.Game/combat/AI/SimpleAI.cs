using System.Numerics;
using Skyrend.Runtime;
using Vardo.Skyrend.Weapons;

namespace Vardo.Skyrend.Weapons.AI;

/// <summary>
/// An enemy helicopter's pilot. Each frame it measures its height above whatever lies below and its distance to the
/// player's helicopter and picks a state from them alone: climb near the ground, descend when far above the battle
/// with nobody near, hover when the player is far, chase while weaving, fight (turn toward the player and fire
/// while the player is within 30 degrees of the nose) or sidestep at close range. Thrust and turn rate come from the
/// player's own helicopter record so the enemies keep pace with it. Distances are world units, times seconds.
/// </summary>
public class SimpleAI : Component
{
    public enum AI_STATE
    {
        IDLE = 0,
        SEEK = 1,
        UP = 2,
        DOWN = 3,
        NORMAL = 4,
        FIGHT = 5,
        Dodag = 6,
    }

    public AI_STATE currentState = AI_STATE.IDLE;

    /// <summary>Degrees per second; on the first frame 0.8 × the player record's roll range.</summary>
    public float turnSpeed = 50f;

    /// <summary>At or below: sidestep.</summary>
    public float toNearDistance = 20f;

    /// <summary>At or below: fight.</summary>
    public float FightDistance = 300f;

    /// <summary>At or below: chase; beyond: hover.</summary>
    public float SeekDistance = 1000f;

    public float distanceByPlayerToEnemy;

    Rigidbody? e_rigibody;

    /// <summary>The player's helicopter.</summary>
    public GameObject? Target;

    /// <summary>Height above the surface below, from the last height ray that hit.</summary>
    public float currentHight;

    /// <summary>Above this height, with the player out of fighting range, the helicopter descends.</summary>
    public float limitHight_up = 500f;

    /// <summary>Below this height the helicopter climbs, whatever the player does.</summary>
    public float limitHeight_down = 10f;

    RaycastHit hit;

    Vector3 direction = new(0, -1, 0);

    /// <summary>Cruise thrust; on the first frame the player record's speed / 2 (integer division).</summary>
    float FORWARD_SPEED = 20f;

    float e_speed = 20f;

    /// <summary>Weave timer.</summary>
    float t_tem;

    /// <summary>Seconds between weave reversals.</summary>
    float timer = 5f;

    /// <summary>Weave side, +1 or -1.</summary>
    int rightForce = 1;

    public GameObject? bullet;

    public GameObject? shell;

    /// <summary>Gun muzzle.</summary>
    public GameObject? firePos;

    /// <summary>Muzzle flash.</summary>
    public GameObject? qiangkouEffect;

    /// <summary>Seconds between bullets while the player is ahead.</summary>
    float shootRate = 0.05f;

    const float FlashLife = 1f;

    float s_tem;

    GameController? _gameControll;

    AudioManager? _audio;

    /// <summary>Fight cycle timer: turn toward the player for the first 5 s of every 10 s.</summary>
    float tt;

    bool targetFound;

    /// <summary>Longest height ray, world units.</summary>
    const float HeightRayLength = 1000f;

    /// <summary>Steepest nose-down pitch the descent aims for, degrees.</summary>
    const float MaxDescentPitch = 30f;

    static readonly string[] EnemyTags = [Tags.GroundUnit, Tags.EnemyHelicopter, Tags.Destroyer, Tags.LandingShip, Tags.MissileBoat];

    static readonly string[] PlayerTag = [Tags.Player];

    /// <summary>Newtons the gun pushes each bullet with, for one physics step.</summary>
    public const float ShotForce = 10000f;

    /// <summary>The bullet fired last (null before the first shot).</summary>
    public GameObject? lastShot;

    /// <summary>Seconds between bullets while the player is ahead (a template setting).</summary>
    public float ShootInterval
    {
        get => shootRate;
        set => shootRate = value;
    }

    public float CruiseThrust => FORWARD_SPEED;

    public float CurrentThrust => e_speed;

    public override void Start()
    {
        _gameControll = SceneRecord.FightController();
        if (_gameControll != null)
        {
            _audio = _gameControll.m_audio != null ? _gameControll.m_audio : _gameControll.GetComponent<AudioManager>();
        }
        FindTarget();
        e_rigibody = GetComponent<Rigidbody>();
        // Flashes stay parented here for their life: room for as many as the gun's rate can have alive at once.
        if (qiangkouEffect != null)
        {
            Transform.EnsureChildCapacity(Transform.ChildCount + (int)MathF.Ceiling(FlashLife / MathF.Max(shootRate, 0.01f)) + 1);
        }
        var zsj = SceneRecord.Find(_gameControll)?.zsjInfo;
        if (zsj != null)
        {
            FORWARD_SPEED = zsj.speed / 2;
            e_speed = FORWARD_SPEED;
            turnSpeed = zsj.maxTurnLaen * 0.8f;
        }
    }

    /// <summary>The player's helicopter, looked up until it has been found once.</summary>
    void FindTarget()
    {
        if (Target != null)
        {
            targetFound = true;
            return;
        }
        if (_gameControll == null)
        {
            _gameControll = SceneRecord.FightController();
        }
        if (_gameControll != null && _gameControll.currentPlayer != null)
        {
            Target = _gameControll.currentPlayer.GameObject;
            targetFound = true;
        }
    }

    /// <summary>Floats against gravity and pushes along the nose with the current thrust.</summary>
    public override void FixedUpdate()
    {
        if (e_rigibody == null)
        {
            return;
        }
        e_rigibody.AddForce(Transform.Up * e_rigibody.Mass * 9.8f);
        e_rigibody.AddForce(Transform.Forward * e_speed * 100f);
    }

    public override void Update()
    {
        if (!targetFound)
        {
            FindTarget();
        }
        if (Target == null)
        {
            // The player's helicopter is gone: the last thrust stays.
            return;
        }
        var dt = Time.DeltaTime;
        distanceByPlayerToEnemy = Vector3.Distance(Transform.Position, Target.Transform.Position);
        if (Physics.Raycast(Transform.Position, direction, out hit, HeightRayLength))
        {
            currentHight = hit.Distance;
        }
        currentState = ChooseState(currentHight, distanceByPlayerToEnemy);
        switch (currentState)
        {
            case AI_STATE.IDLE:
                e_speed = 0f;
                break;
            case AI_STATE.SEEK:
                e_speed = FORWARD_SPEED;
                TurnToward(Target.Transform.Position, dt);
                Weave(dt);
                break;
            case AI_STATE.UP:
                e_speed = FORWARD_SPEED;
                PitchBy(-10f, dt);
                break;
            case AI_STATE.DOWN:
                e_speed = FORWARD_SPEED;
                PitchBy(10f, dt);
                break;
            case AI_STATE.FIGHT:
                Fight(dt);
                break;
            case AI_STATE.Dodag:
                Dodge(dt);
                break;
        }
    }

    /// <summary>
    /// The state for a height <paramref name="h"/> above the ground and a distance <paramref name="d"/> to the
    /// player. Climbing near the ground comes first; a helicopter above <see cref="limitHight_up"/> descends only
    /// while the player is beyond fighting range (it would otherwise hover out of reach); NaN distances give
    /// <see cref="AI_STATE.NORMAL"/>.
    /// </summary>
    public AI_STATE ChooseState(float h, float d)
    {
        if (h < limitHeight_down)
        {
            return AI_STATE.UP;
        }
        if (h > limitHight_up && d > FightDistance)
        {
            return AI_STATE.DOWN;
        }
        if (d > SeekDistance)
        {
            return AI_STATE.IDLE;
        }
        if (d > FightDistance)
        {
            return AI_STATE.SEEK;
        }
        if (d > toNearDistance)
        {
            return AI_STATE.FIGHT;
        }
        if (d <= toNearDistance)
        {
            return AI_STATE.Dodag;
        }
        return AI_STATE.NORMAL;
    }

    /// <summary>"right" when <paramref name="target"/> is on the right-hand side, "left" on the left, null when dead ahead or behind.</summary>
    public string? IsRightORLeft(Transform target)
    {
        var s = Vector3.Dot(Transform.Right, target.Position - Transform.Position);
        return s > 0 ? "right" : s < 0 ? "left" : null;
    }

    /// <summary>"forward" when <paramref name="target"/> is in front, "back" behind, null when level with the helicopter.</summary>
    public string? IsForwardORBack(Transform target)
    {
        var s = Vector3.Dot(Transform.Forward, target.Position - Transform.Position);
        return s > 0 ? "forward" : s < 0 ? "back" : null;
    }

    void TurnToward(Vector3 point, float dt)
    {
        var to = point - Transform.Position;
        if (to.LengthSquared() < 1e-8f)
        {
            return;
        }
        Transform.Rotation = Quat.RotateTowards(Transform.Rotation, Quat.LookRotation(Vector3.Normalize(to), Vector3.UnitY), turnSpeed * dt);
    }

    /// <summary>Pitches toward the current attitude turned by <paramref name="degrees"/> (negative: nose up), at half the
    /// turn rate, aiming no steeper than 30 degrees nose down so a long descent never tips over.</summary>
    void PitchBy(float degrees, float dt)
    {
        var e = Transform.EulerAngles;
        var pitch = Mathf.DeltaAngle(0f, e.X);
        var aim = pitch + degrees;
        if (degrees > 0)
        {
            aim = MathF.Min(aim, MaxDescentPitch);
        }
        var goal = Quat.Euler(aim, e.Y, e.Z);
        Transform.Rotation = Quat.RotateTowards(Transform.Rotation, goal, turnSpeed * 0.5f * dt);
    }

    /// <summary>Drifts to one side for <see cref="timer"/> seconds, then to the other.</summary>
    void Weave(float dt)
    {
        t_tem += dt;
        if (t_tem > timer)
        {
            t_tem = 0f;
            rightForce = -rightForce;
        }
        Push(Transform.Right * rightForce * 3000f, dt);
    }

    void Fight(float dt)
    {
        e_speed = FORWARD_SPEED;
        if (tt < 10f)
        {
            tt += dt;
            if (tt < 5f)
            {
                TurnToward(Target!.Transform.Position, dt);
            }
        }
        else
        {
            tt = 0f;
        }
        var to = Vec3.SafeNormalize(Target!.Transform.Position - Transform.Position);
        if (Vector3.Dot(to, Transform.Forward) > 0.8660254f)
        {
            s_tem += dt;
            if (s_tem > shootRate)
            {
                s_tem = 0f;
                FireOnce();
            }
        }
    }

    /// <summary>Slides away from the side the player is on.</summary>
    void Dodge(float dt)
    {
        switch (IsRightORLeft(Target!.Transform))
        {
            case "right":
                Push(Transform.Right * -500f, dt);
                break;
            case "left":
                Push(Transform.Right * 500f, dt);
                break;
        }
    }

    /// <summary>A steady force given from a per-frame update: its impulse over this frame, so the push is the same
    /// at any frame rate.</summary>
    void Push(Vector3 force, float dt)
    {
        if (e_rigibody != null)
        {
            e_rigibody.AddForce(force * dt, ForceMode.Impulse);
        }
    }

    /// <summary>One bullet from the gun, with its flash and shell case.</summary>
    void FireOnce()
    {
        if (_audio != null)
        {
            _audio.PlayOnShot_littleGunFireSound();
        }
        var muzzle = firePos != null ? firePos.Transform : Transform;
        if (bullet != null)
        {
            var b = Instantiate(bullet, muzzle.Position, muzzle.Rotation);
            lastShot = b;
            var damage = b.GetComponent<DamageBase>();
            if (damage != null)
            {
                damage.Owner = GameObject;
                damage.TargetTag = PlayerTag;
                damage.IgnoreTag = EnemyTags;
                var enemy = SceneRecord.Find(_gameControll)?.enemyHpInfo;
                if (enemy != null)
                {
                    damage.Damage = enemy.e_gunDamage;
                }
            }
            var body = b.GetComponent<Rigidbody>();
            if (body == null)
            {
                return;
            }
            if (e_rigibody != null)
            {
                body.Velocity = e_rigibody.Velocity;
            }
            var scatter = new Vector3(GameRandom.Range(-5, 5), GameRandom.Range(-5, 5), GameRandom.Range(-5, 5)) / 100f;
            body.AddForce((muzzle.Forward + scatter) * ShotForce);
            Destroy(b, 5f);
        }
        if (qiangkouEffect != null)
        {
            var flash = Instantiate(qiangkouEffect, muzzle.Position, muzzle.Rotation);
            flash.Transform.SetParent(Transform);
            Destroy(flash, FlashLife);
        }
        if (shell != null)
        {
            var s = Instantiate(shell, muzzle.Position, Shots.RandomRotation());
            Destroy(s, 5f);
            var body = s.GetComponent<Rigidbody>();
            if (body != null)
            {
                body.AddForce(muzzle.Right * 300f);
            }
        }
    }
}

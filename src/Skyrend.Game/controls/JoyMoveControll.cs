using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// Flies the player's helicopter from the throttle lever: thrust along its nose in every physics step, lift that
/// balances gravity below the height ceiling, and the notional speed the lever ramps. Lives on the object tagged
/// "JoyControll"; the lever (<see cref="TuiganControll"/>) writes <see cref="currentTuiganState"/> and the height
/// gauge (<see cref="HeightContr"/>) writes <see cref="currentHeight"/>. Does nothing until the helicopter exists.
/// </summary>
public sealed class JoyMoveControll : Component
{
    public enum TuiganState
    {
        UP = 0,
        MIDDLE = 1,
        DOWN = 2,
    }

    /// <summary>Reverse thrust is two thirds of forward thrust.</summary>
    public const float ReverseThrustFactor = -0.6666667f;

    /// <summary>Lift per kilogram, m/s²: it balances the world's gravity exactly.</summary>
    public const float LiftPerKilogram = 9.8f;

    public TuiganState currentTuiganState = TuiganState.MIDDLE;

    /// <summary>Speed the lever ramps toward its ceiling or floor; shown when the helicopter has no rigid body.</summary>
    public float currentMoveSpeed;
    public float maxUpSpeed = 30f;
    public float maxDownSpeed = -20f;

    /// <summary>Ramp rate of <see cref="currentMoveSpeed"/>, units per second.</summary>
    public float acceleration = 5f;

    public GameObject? myPlayer;

    /// <summary>The helicopter model's own component, when it carries one (the hangar's models do).</summary>
    public ZhishengjiManager? zsjManager;
    public bool isLeftOrRightBtnEnable = true;
    public Button? leftBtn;
    public Button? rightBtn;

    /// <summary>Thrust in newtons: the record's speed × 100.</summary>
    public float forwardForce;

    /// <summary>Lift in newtons, mass × 9.8, recomputed in every step that lifts.</summary>
    public float upForce = 980f;
    public Rigidbody? m_rigidbody;

    /// <summary>Height ceiling in metres above whatever lies below the helicopter.</summary>
    public float LIMIT_HEIGHT = 500f;
    public Text? heightLimitTXT;
    public bool isHeightLimitTXTActive;

    /// <summary>Height above ground in metres, written by the height gauge.</summary>
    public float currentHeight;
    public AudioManager? m_audio;

    /// <summary>Opacity the height warning fades up from, each of its six pulses.</summary>
    public float heightWarningStartAlpha = 0.15f;

    public override void Start()
    {
        FindPlayer();
        if (m_rigidbody != null)
        {
            upForce = m_rigidbody.Mass * LiftPerKilogram;
        }
        m_audio = BattleLookup.Audio();
        var record = BattleLookup.Record();
        if (record != null)
        {
            forwardForce = record.speed * 100f;
        }
        else
        {
            Log.Warning("JoyMoveControll: no helicopter record, the thrust keeps its scene value");
        }
    }

    void FindPlayer()
    {
        if (myPlayer == null)
        {
            myPlayer = BattleLookup.Player();
            if (myPlayer == null)
            {
                return;
            }
            zsjManager = myPlayer.GetComponent<ZhishengjiManager>();
            // The battle's helicopters come without the hangar's model component, which is what gives a model
            // its spinning rotors: give them here.
            if (myPlayer.GetComponent<DingyiRot>() == null)
            {
                myPlayer.AddComponent<DingyiRot>();
            }
        }
        if (m_rigidbody == null)
        {
            m_rigidbody = myPlayer.GetComponent<Rigidbody>();
        }
    }

    public override void Update()
    {
        FindPlayer();
        if (myPlayer == null)
        {
            return;
        }
        var dt = Time.DeltaTime;
        switch (currentTuiganState)
        {
            case TuiganState.UP:
                isLeftOrRightBtnEnable = false;
                currentMoveSpeed = currentMoveSpeed >= maxUpSpeed ? maxUpSpeed : currentMoveSpeed + (acceleration * dt);
                break;
            case TuiganState.MIDDLE:
                isLeftOrRightBtnEnable = true;
                if (currentMoveSpeed > 0.1f)
                {
                    currentMoveSpeed -= acceleration * dt;
                }
                else if (currentMoveSpeed < -0.1f)
                {
                    currentMoveSpeed += acceleration * dt;
                }
                else
                {
                    currentMoveSpeed = 0f;
                }
                break;
            case TuiganState.DOWN:
                isLeftOrRightBtnEnable = false;
                currentMoveSpeed = currentMoveSpeed <= maxDownSpeed ? maxDownSpeed : currentMoveSpeed - (acceleration * dt);
                break;
        }
        ShowSideButton(leftBtn);
        ShowSideButton(rightBtn);
    }

    void ShowSideButton(Button? button)
    {
        if (button != null && button.GameObject.ActiveSelf != isLeftOrRightBtnEnable)
        {
            button.GameObject.SetActive(isLeftOrRightBtnEnable);
        }
    }

    /// <summary>Thrust this lever position gives, newtons along the nose.</summary>
    public float ThrustFor(TuiganState state) => state switch
    {
        TuiganState.UP => forwardForce,
        TuiganState.DOWN => ReverseThrustFactor * forwardForce,
        _ => 0f,
    };

    public override void FixedUpdate()
    {
        if (myPlayer == null || m_rigidbody == null)
        {
            return;
        }
        var rb = m_rigidbody;
        rb.AddForce(myPlayer.Transform.Forward * ThrustFor(currentTuiganState));

        if (currentHeight <= LIMIT_HEIGHT)
        {
            upForce = rb.Mass * LiftPerKilogram;
            rb.AddForce(Vector3.UnitY * upForce);
        }
        else if (!isHeightLimitTXTActive)
        {
            StartHeightWarning();
            rb.AddForce(-Vector3.UnitY * (100f * forwardForce));
        }
    }

    /// <summary>Six 0.3 s fades of the warning text; lift stays off while they run (unless the helicopter sinks back).</summary>
    void StartHeightWarning()
    {
        isHeightLimitTXTActive = true;
        if (m_audio != null)
        {
            m_audio.PlayOnShot_WarningSound();
        }
        if (heightLimitTXT == null)
        {
            Tweens.DelayedCall(0.3f * 6, EndHeightWarning).SetTarget(this);
            return;
        }
        var text = heightLimitTXT;
        text.GameObject.SetActive(true);
        text.DOKill();
        text.Alpha = heightWarningStartAlpha;
        text.DOFade(1f, 0.3f).SetLoops(6, LoopType.Restart).OnComplete(EndHeightWarning);
    }

    void EndHeightWarning()
    {
        if (heightLimitTXT != null)
        {
            heightLimitTXT.GameObject.SetActive(false);
        }
        isHeightLimitTXTActive = false;
    }
}

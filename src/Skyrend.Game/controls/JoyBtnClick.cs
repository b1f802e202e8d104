using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// A side button ("left" or "right", by its object's name): while held it pushes the helicopter sideways along its
/// own right axis with two thirds of the record's thrust. The buttons show only while the lever is at hover, so the
/// push only happens then.
/// </summary>
public sealed class JoyBtnClick : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const string LeftName = "left";
    public const string RightName = "right";

    public GameObject? mPlayer;
    public bool isClickDown;

    /// <summary>Side force applied in the last physics step, newtons along the helicopter's right axis.</summary>
    public float currentSpeed;
    public Rigidbody? m_rigidbody;

    /// <summary>The record's speed × 100, newtons.</summary>
    public float rightForce;

    public override void Start()
    {
        FindPlayer();
        var record = BattleLookup.Record();
        if (record != null)
        {
            rightForce = record.speed * 100f;
        }
    }

    void FindPlayer()
    {
        if (mPlayer == null)
        {
            mPlayer = BattleLookup.Player();
            m_rigidbody = null;
        }
        if (mPlayer != null && m_rigidbody == null)
        {
            m_rigidbody = mPlayer.GetComponent<Rigidbody>();
        }
    }

    public void OnPointerDown(PointerEventData e) => isClickDown = true;

    public void OnPointerUp(PointerEventData e) => isClickDown = false;

    public void OnPointerExit(PointerEventData e) => isClickDown = false;

    /// <summary>
    /// A hidden button cannot be released by the pointer any more, so hiding it releases it: otherwise it would
    /// push on its own the next time the lever returns to hover.
    /// </summary>
    public override void OnDisable() => isClickDown = false;

    public override void FixedUpdate()
    {
        FindPlayer();
        if (mPlayer == null || m_rigidbody == null)
        {
            return;
        }
        if (isClickDown)
        {
            currentSpeed = GameObject.Name == LeftName ? -2f * rightForce / 3f
                : GameObject.Name == RightName ? 2f * rightForce / 3f
                : 0f;
        }
        else
        {
            currentSpeed = 0f;
        }
        m_rigidbody.AddForce(mPlayer.Transform.Right * currentSpeed);
    }
}

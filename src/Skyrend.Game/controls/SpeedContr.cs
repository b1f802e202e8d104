using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The speed gauge: the helicopter's speed (its rigid body's, or the lever's notional speed when it had none at
/// the first frame) as "Speed [ n ]", with a cursor that climbs the scale by a full length per 100 m/s.
/// </summary>
public sealed class SpeedContr : Component
{
    /// <summary>Speed that puts the cursor at the top of the scale, m/s.</summary>
    public const float FullScale = 100f;

    public Image? speedBiaochi;
    public Image? speedYoubiao;
    public Text? speedView;
    public float biaochiLength;
    public Vector2 initYoubiaoPos;

    /// <summary>Last value shown, m/s (signed when it is the lever's speed).</summary>
    public float speed;
    public GameObject? mPlayer;
    public GameObject? joy;
    public JoyMoveControll? joycontrl;
    public Rigidbody? m_rigidbody;

    bool hadBody;
    int shownSpeed = int.MinValue;

    public override void Start()
    {
        if (speedBiaochi != null)
        {
            biaochiLength = HudMeasure.Height(speedBiaochi.RectTransform);
        }
        if (speedYoubiao != null)
        {
            initYoubiaoPos = speedYoubiao.RectTransform.AnchoredPosition;
        }
        if (joy == null)
        {
            joy = GameObject.FindWithTag(Tags.JoyControll);
        }
        mPlayer = BattleLookup.Player();
        if (mPlayer != null)
        {
            m_rigidbody = mPlayer.GetComponent<Rigidbody>();
        }
        hadBody = m_rigidbody != null;
    }

    public override void Update()
    {
        if (mPlayer == null)
        {
            mPlayer = BattleLookup.Player();
        }
        if (joycontrl == null)
        {
            if (joy != null)
            {
                joycontrl = joy.GetComponent<JoyMoveControll>();
            }
        }
        else
        {
            speed = joycontrl.currentMoveSpeed;
        }
        if (hadBody && m_rigidbody != null)
        {
            speed = m_rigidbody.Velocity.Length();
        }
        var whole = Math.Abs((int)speed);
        if (speedView != null && whole != shownSpeed)
        {
            shownSpeed = whole;
            HudNumbers.Speed.Show(speedView, whole);
        }
        if (speedYoubiao != null)
        {
            var f = Math.Clamp(MathF.Abs(speed) / FullScale, 0f, 1f);
            speedYoubiao.RectTransform.AnchoredPosition = new Vector2(initYoubiaoPos.X, initYoubiaoPos.Y + (biaochiLength * f));
        }
    }
}

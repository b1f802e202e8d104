using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The pitch ladder, on the ladder image itself: it slides by the helicopter's signed pitch, half a turn per
/// <see cref="biaochiLength"/>, so the mark of the current pitch sits at the centre.
/// </summary>
public sealed class JiaoDuXianContr : Component
{
    public GameObject? mPlayer;

    /// <summary>Reference image whose height is the ladder's length (180° of pitch).</summary>
    public Image? JiaoduBiaochi;
    public float biaochiLength;

    /// <summary>Signed pitch in degrees, −180 to 180, nose down positive.</summary>
    public float rotX;

    RectTransform? rect;

    public override void Start()
    {
        if (JiaoduBiaochi != null)
        {
            biaochiLength = HudMeasure.Height(JiaoduBiaochi.RectTransform);
        }
        rect = GetComponent<RectTransform>();
        mPlayer = BattleLookup.Player();
    }

    public override void Update()
    {
        if (mPlayer == null)
        {
            mPlayer = BattleLookup.Player();
            if (mPlayer == null)
            {
                return;
            }
        }
        var x = Mathf.Repeat(mPlayer.Transform.EulerAngles.X, 360f);
        rotX = x > 180f ? x - 360f : x;
        if (rect != null)
        {
            rect.AnchoredPosition = new Vector2(0f, rotX / -180f * biaochiLength);
        }
    }
}

using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The height gauge: measures the helicopter's height above whatever lies straight below it (up to 1000 m) for the
/// ceiling test, shows it as "Height [ n ]" and moves its cursor up the scale, which spans ground to ceiling.
/// A miss keeps the last height.
/// </summary>
public sealed class HeightContr : Component
{
    public const float RayLength = 1000f;

    public Image? heightBiaochi;
    public Image? heightYoubiao;
    public Text? heightView;

    /// <summary>The scale's height in canvas units, measured at the first frame.</summary>
    public float biaochiLength;

    /// <summary>The cursor's anchored position at the first frame: the ground end of the scale.</summary>
    public Vector2 initYoubiaoPos;
    public GameObject? mPlayer;
    public JoyMoveControll? jmc;

    int shownHeight = int.MinValue;

    public override void Start()
    {
        if (heightBiaochi != null)
        {
            biaochiLength = HudMeasure.Height(heightBiaochi.RectTransform);
        }
        if (heightYoubiao != null)
        {
            initYoubiaoPos = heightYoubiao.RectTransform.AnchoredPosition;
        }
        jmc = BattleLookup.Joy();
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
        if (jmc == null)
        {
            jmc = BattleLookup.Joy();
            if (jmc == null)
            {
                return;
            }
        }
        if (MeasureHeight(mPlayer, out var height))
        {
            jmc.currentHeight = height;
        }
        var whole = (int)jmc.currentHeight;
        if (heightView != null && whole != shownHeight)
        {
            shownHeight = whole;
            HudNumbers.Height.Show(heightView, whole);
        }
        if (heightYoubiao != null && jmc.LIMIT_HEIGHT > 0f)
        {
            // The cursor stays on the scale; above the ceiling the number and the warning tell the rest.
            var f = Math.Clamp(jmc.currentHeight / jmc.LIMIT_HEIGHT, 0f, 1f);
            heightYoubiao.RectTransform.AnchoredPosition = new Vector2(initYoubiaoPos.X, initYoubiaoPos.Y + (f * biaochiLength));
        }
    }

    /// <summary>
    /// Distance from the helicopter straight down to the first thing that is not part of it. Its own colliders
    /// below its origin (skids, pods) are looked through, or the gauge would read a metre for ever.
    /// </summary>
    public static bool MeasureHeight(GameObject helicopter, out float height)
    {
        var self = helicopter.Transform;
        var origin = self.Position;
        var travelled = 0f;
        for (var i = 0; i < 8; i++)
        {
            if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, RayLength - travelled, Physics.AllLayers, QueryTriggerInteraction.Ignore))
            {
                break;
            }
            if (!hit.Collider.Transform.IsChildOf(self))
            {
                height = travelled + hit.Distance;
                return true;
            }
            const float skip = 0.01f;
            travelled += hit.Distance + skip;
            origin = hit.Point - (Vector3.UnitY * skip);
        }
        height = 0f;
        return false;
    }
}

/// <summary>Sizes of HUD rectangles before and after the first layout pass.</summary>
internal static class HudMeasure
{
    public static float Height(RectTransform rt) => rt.Size.Y > 0f ? rt.Size.Y : rt.SizeDelta.Y;
}

using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Skyrend.Runtime.UI;
using Vardo.Skyrend.Weapons.Alarm;

namespace Vardo.Skyrend.Radar;

/// <summary>
/// An enemy's edge indicator: an arrow on the ellipse inscribed in the HUD area tagged "Indicate_bg", shown while the
/// enemy is within <see cref="mDistance"/>, on the side of the screen toward it and pointing at it, up to twice its
/// size as the enemy closes in. An enemy whose turret tracks the helicopter shows a double arrow in the warning red,
/// told from the single amber one by its shape as well. The arrow lives exactly as long as its enemy.
/// </summary>
public sealed class EnemyIndicate : Component
{
    public const string AreaTag = "Indicate_bg";

    public float mDistance = 500f;
    public GameObject? Indicate_bg;
    public Vector2 indicate_bg_size;

    /// <summary>The arrow's template (pointing up at rotation 0).</summary>
    public GameObject? indicateTemplate;

    public GameObject? indicate;
    public Vector2 initScale;
    public GameObject? player;
    public Transform? Target;
    public Transform? self;
    public float direction;
    public Vector3 u;
    public Quaternion originRot = Quaternion.Identity;
    public float angleRaderDegress;

    /// <summary>Arrow colours: an enemy in range, and one whose turret tracks the helicopter.</summary>
    public static readonly Color Calm = new(1f, 0.69f, 0f, 0.95f);
    public static readonly Color Tracking = new(1f, 0.23f, 0.19f, 1f);

    RectTransform? arrowRect;
    Image? arrowImage;
    RectTransform? areaRect;
    WeaponAlarm? alarm;
    Sprite? calmSprite;

    public override void Start()
    {
        player = GameObject.FindWithTag(Tags.Player);
        Target = Transform;
        Indicate_bg = GameObject.FindWithTag(AreaTag);
        areaRect = Indicate_bg != null ? Indicate_bg.GetComponent<RectTransform>() : null;
        ReadAreaSize();
        if (indicateTemplate == null || Indicate_bg == null)
        {
            return;
        }
        indicate = Instantiate(indicateTemplate);
        indicate.Transform.LocalRotation = Quaternion.Identity;
        originRot = indicate.Transform.LocalRotation;
        self = player != null ? player.Transform : null;
        indicate.Transform.SetParent(Indicate_bg.Transform, false);
        var s = indicate.Transform.LocalScale;
        initScale = new Vector2(s.X, s.Y);
        arrowRect = indicate.GetComponent<RectTransform>();
        arrowImage = indicate.GetComponent<Image>() ?? indicate.GetComponentInChildren<Image>();
        calmSprite = arrowImage != null ? arrowImage.Sprite : null;
        indicate.SetActive(false);
    }

    void ReadAreaSize()
    {
        if (areaRect == null)
        {
            return;
        }
        // Before the first layout pass the rectangle has no size yet; the window may also change size later.
        var size = areaRect.Size;
        if (size.X > 0f && size.Y > 0f)
        {
            indicate_bg_size = size;
        }
        else if (indicate_bg_size == Vector2.Zero)
        {
            indicate_bg_size = areaRect.SizeDelta;
        }
    }

    public override void Update()
    {
        if (indicate == null)
        {
            return;
        }
        if (player == null)
        {
            player = GameObject.FindWithTag(Tags.Player);
            if (player == null)
            {
                return;
            }
            self = player.Transform;
            alarm = null;
        }
        self ??= player.Transform;
        var d = Vector3.Distance(Transform.Position, self.Position);
        if (d > mDistance)
        {
            if (indicate.ActiveSelf)
            {
                indicate.SetActive(false);
            }
            return;
        }
        if (!indicate.ActiveSelf)
        {
            indicate.SetActive(true);
        }
        ReadAreaSize();
        var turn = ArrowTurn(self, Transform.Position, out direction, out u);
        angleRaderDegress = PositionAngle(turn);
        var target = EllipsePoint(angleRaderDegress, indicate_bg_size);
        if (arrowRect != null)
        {
            arrowRect.AnchoredPosition = Vector2.Lerp(arrowRect.AnchoredPosition, target, 0.5f);
        }
        var k = GrowthFor(d, mDistance) * BattleDisplaysHud.MarkerScale;
        indicate.Transform.LocalScale = new Vector3(k * initScale.X, k * initScale.Y, 0f);
        indicate.Transform.LocalRotation = originRot * Quat.Euler(0f, 0f, turn);
        if (arrowImage != null)
        {
            var tracking = IsTracking();
            arrowImage.Color = tracking ? Tracking : Calm;
            arrowImage.Sprite = tracking ? DisplayArt.TrackingArrow : calmSprite;
        }
    }

    /// <summary>1 at the edge of the range, 2 at the helicopter.</summary>
    public static float GrowthFor(float distance, float range) => ((range - distance) / range) + 1f;

    /// <summary>A point of the ellipse inscribed in an area of <paramref name="size"/>: 0° at the top, 90° at the right.</summary>
    public static Vector2 EllipsePoint(float degrees, Vector2 size)
    {
        var t = degrees * Mathf.Deg2Rad;
        return new Vector2(MathF.Sin(t) * size.X / 2f, MathF.Cos(t) * size.Y / 2f);
    }

    /// <summary>
    /// The arrow's turn about the screen axis in degrees (counter-clockwise positive, 0 pointing up): the angle between
    /// the helicopter's up axis and the enemy's direction seen across the view, negative for an enemy on the right.
    /// An enemy straight ahead or behind gives no direction: 90° with the negative sign.
    /// </summary>
    public static float ArrowTurn(Transform helicopter, Vector3 enemy, out float dot, out Vector3 axis)
    {
        var n = Vec3.SafeNormalize(enemy - helicopter.Position);
        var f = helicopter.Forward;
        var up = helicopter.Up;
        var q = Vec3.SafeNormalize(Vec3.ProjectOnPlane(n - f, f));
        dot = Vector3.Dot(q, up);
        axis = Vector3.Cross(up, q);
        var angle = MathF.Acos(Math.Clamp(dot, -1f, 1f)) * Mathf.Rad2Deg;
        var local = helicopter.InverseTransformDirection(axis);
        return angle * (local.Z > 0f ? 1f : -1f);
    }

    /// <summary>
    /// Where the arrow sits on the ellipse, in degrees clockwise from the top: the side its turn points to, so the
    /// arrow always sits on the side of the screen toward the enemy and points outward from the middle.
    /// </summary>
    public static float PositionAngle(float turn) => -turn;

    bool IsTracking()
    {
        if (alarm == null && self != null)
        {
            alarm = self.GameObject.GetComponentInChildren<WeaponAlarm>(includeInactive: true);
        }
        if (alarm == null)
        {
            return false;
        }
        var owners = alarm.radarOwners;
        for (var i = 0; i < owners.Count; i++)
        {
            var o = owners[i];
            if (o != null && (ReferenceEquals(o, GameObject) || o.Transform.IsChildOf(Transform)))
            {
                return true;
            }
        }
        return false;
    }

    public override void OnDestroy()
    {
        if (indicate != null)
        {
            Destroy(indicate);
        }
    }
}

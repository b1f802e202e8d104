using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend.Radar;

/// <summary>
/// The radar panel: a blip per enemy collected on the first frame, placed by bearing relative to the helicopter's
/// heading (straight ahead is up) and by distance (the full range on the rim). Blips of enemies beyond the range stay
/// where they were; a destroyed enemy's blip goes with it. The range becomes 1000 once the environment's
/// "e_weapons" group has no turrets left.
/// </summary>
public sealed class RaderController : Component
{
    public float maxDistance = 1000f;

    /// <summary>Panel width in canvas units; replaced on the first frame by the width of <see cref="raderBackground"/>.</summary>
    public float raderSize = 300f;

    public float enemySize = 5f;
    public GameObject? player;
    public GameObject? raderBackground;
    public RectTransform? raderBG_rectTransform;
    public GameObject? enemyBlip;
    public GameObject? enemyBlip_ship;
    public GameObject? enemyBlip_zsj;
    public List<GameObject?> allEnemy = new();
    public List<GameObject?> allEnemyInRader = new();
    public Transform? e_weapons;

    /// <summary>The order in which the enemies are collected.</summary>
    public static readonly string[] CollectOrder = [Tags.GroundUnit, Tags.Destroyer, Tags.LandingShip, Tags.MissileBoat, Tags.EnemyHelicopter];

    readonly List<GameObject> found = new();

    public override void Start()
    {
        player = GameObject.FindWithTag(Tags.Player);
        foreach (var tag in CollectOrder)
        {
            found.Clear();
            GameObject.FindGameObjectsWithTag(tag, found);
            allEnemy.AddRange(found);
        }
        foreach (var enemy in allEnemy)
        {
            allEnemyInRader.Add(MakeBlip(BlipFor(enemy!.Tag)));
        }
        if (raderBackground != null)
        {
            raderBG_rectTransform = raderBackground.GetComponent<RectTransform>();
            if (raderBG_rectTransform != null)
            {
                // Before the first layout pass the rectangle's size is still its size delta.
                var w = raderBG_rectTransform.Size.X;
                raderSize = w > 0f ? w : raderBG_rectTransform.SizeDelta.X;
            }
        }
        var environment = GameObject.FindWithTag(Tags.Environment);
        if (environment != null)
        {
            e_weapons = environment.Transform.Find("e_weapons");
        }
    }

    GameObject? BlipFor(string tag) => tag switch
    {
        Tags.GroundUnit => enemyBlip,
        Tags.EnemyHelicopter => enemyBlip_zsj,
        _ => enemyBlip_ship,
    };

    GameObject? MakeBlip(GameObject? template)
    {
        if (template == null || raderBackground == null)
        {
            return null;
        }
        var blip = Instantiate(template, raderBackground.Transform);
        // Hidden until its enemy first comes within range: a blip in the middle would read as an enemy on top of us.
        blip.SetActive(false);
        return blip;
    }

    public override void Update()
    {
        if (player == null)
        {
            player = GameObject.FindWithTag(Tags.Player);
            if (player == null)
            {
                return;
            }
        }
        var p = player.Transform.Position;
        var heading = player.Transform.EulerAngles.Y;
        for (var i = allEnemy.Count - 1; i >= 0; i--)
        {
            var enemy = allEnemy[i];
            var blip = i < allEnemyInRader.Count ? allEnemyInRader[i] : null;
            if (enemy == null)
            {
                allEnemy.RemoveAt(i);
                if (i < allEnemyInRader.Count)
                {
                    Destroy(blip);
                    allEnemyInRader.RemoveAt(i);
                }
                continue;
            }
            var d = Vector3.Distance(p, enemy.Transform.Position);
            if (d > maxDistance || blip == null || raderBackground == null)
            {
                continue;
            }
            var rt = blip.GetComponent<RectTransform>();
            if (rt != null)
            {
                rt.AnchoredPosition = BlipPosition(p, heading, enemy.Transform.Position, maxDistance, raderSize);
            }
            if (blip.Transform.Parent != raderBackground.Transform)
            {
                blip.Transform.SetParent(raderBackground.Transform, false);
            }
            blip.Transform.LocalRotation = Quaternion.Identity;
            var size = BattleDisplaysHud.MarkerScale;
            if (blip.Transform.LocalScale.X != size)
            {
                blip.Transform.LocalScale = new Vector3(size, size, 1f);
            }
            if (!blip.ActiveSelf)
            {
                blip.SetActive(true);
            }
        }
        if (e_weapons != null && e_weapons.ChildCount == 0)
        {
            maxDistance = 1000f;
        }
    }

    /// <summary>
    /// The blip's offset from the panel's centre: bearing from the helicopter's heading, distance as a share of the
    /// range times half the panel (straight ahead is up, the right is right, the full range is on the rim).
    /// </summary>
    public static Vector2 BlipPosition(Vector3 helicopter, float headingDegrees, Vector3 enemy, float range, float panelSize)
    {
        var d = Vector3.Distance(helicopter, enemy);
        var bearing = (MathF.Atan2(enemy.X - helicopter.X, enemy.Z - helicopter.Z) * 57.29578f) - headingDegrees;
        var theta = bearing * 0.017453292f;
        var r = d / range * panelSize / 2f;
        return new Vector2(MathF.Sin(theta) * r, MathF.Cos(theta) * r);
    }
}

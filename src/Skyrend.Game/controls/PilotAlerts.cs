using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The battle's plain-language alerts over the HUD: "PULL UP" when the present velocity meets the ground or the sea
/// within a few seconds, and the death banner ("SHOT DOWN" or "CRASHED") over the wreck view.
/// </summary>
public static class PilotAlerts
{
    public const string PullUpText = "PULL UP";
    public const string ShotDownText = "SHOT DOWN";
    public const string CrashedText = "CRASHED";

    /// <summary>Builds both alerts on the battle HUD's canvas.</summary>
    public static void Build(Transform hudRoot)
    {
        var pullUp = UiFactory.Label(hudRoot, "pullUpTXT", PullUpText, UiStyle.DisplayText, UiStyle.Red, position: new Vector2(0f, 210f),
            size: new Vector2(700f, 110f), bold: true);
        // Outlined: it blinks over bright sky and dark sea alike.
        pullUp.OutlineColor = new Color(0f, 0f, 0f, 0.85f);
        pullUp.RaycastTarget = false;
        pullUp.GameObject.SetActive(false);
        var warning = new GameObject("TerrainWarning");
        warning.Transform.SetParent(hudRoot, false);
        warning.AddComponent<TerrainWarning>().label = pullUp;

        var panel = UiFactory.Panel(hudRoot, "deathBanner", new Vector2(820f, 170f), new Vector2(0f, 250f));
        panel.RaycastTarget = false;
        var text = UiFactory.Label(panel.Transform, "deathTXT", ShotDownText, 96f, UiStyle.Red, size: new Vector2(780f, 140f), bold: true);
        text.ShadowColor = new Color(0f, 0f, 0f, 0.8f);
        text.RaycastTarget = false;
        panel.GameObject.SetActive(false);
        var banner = new GameObject("DeathBanner");
        banner.Transform.SetParent(hudRoot, false);
        var b = banner.AddComponent<DeathBanner>();
        b.banner = panel.GameObject;
        b.label = text;
    }
}

/// <summary>
/// Terrain and sea warning: follows the helicopter's present velocity ahead for <see cref="lookAhead"/> seconds
/// and shows "PULL UP", with the pull-up alarm once a second, while that path meets the ground or the sea.
/// </summary>
public sealed class TerrainWarning : Component
{
    /// <summary>How far ahead along the present velocity the path is checked, in seconds.</summary>
    public float lookAhead = 2.5f;

    /// <summary>How far below its centre the helicopter's hull reaches: the path is checked at that depth.</summary>
    public float clearance = 1.5f;

    /// <summary>Slower than this (m/s) the helicopter is hovering or landing on purpose: no warning.</summary>
    public float minimumSpeed = 2f;

    public Text? label;

    GameController? gc;
    MapManager? map;
    Rigidbody? body;
    GameObject? bodyOwner;
    float sinceSound;
    Func<Vector3, bool>? reached;
    Tween? pulse;

    public bool IsWarning { get; private set; }

    // Made with the HUD, paused, so the battle's first warning makes nothing.
    public override void Start()
    {
        if (label != null)
        {
            pulse = label.DOFade(0.6f, 0.25f).SetLoops(-1, LoopType.Yoyo);
            pulse.Pause();
        }
    }

    public override void Update()
    {
        gc ??= FightTags.FindController();
        var player = gc != null ? gc.currentPlayer : null;
        var warn = false;
        if (player != null)
        {
            if (bodyOwner != player.GameObject)
            {
                bodyOwner = player.GameObject;
                body = player.GetComponent<Rigidbody>();
            }
            if (body != null)
            {
                map ??= gc!.GetComponent<MapManager>();
                reached ??= Reached;
                TakeSurfaces();
                var v = body.Velocity;
                warn = v.Length() >= minimumSpeed && TimeToImpact(player.Position - new Vector3(0f, clearance, 0f), v, reached, lookAhead) != null;
            }
        }
        if (warn && !IsWarning)
        {
            sinceSound = float.MaxValue;
        }
        IsWarning = warn;
        if (label != null && label.GameObject.ActiveSelf != warn)
        {
            label.GameObject.SetActive(warn);
            // One pulse for the battle, paused while hidden and played again from the start: the warning comes and
            // goes often over rough ground.
            if (warn)
            {
                label.Alpha = 1f;
                if (pulse is { IsActive: true })
                {
                    pulse.Restart();
                }
                else
                {
                    pulse = label.DOFade(0.6f, 0.25f).SetLoops(-1, LoopType.Yoyo);
                }
            }
            else
            {
                pulse?.Pause();
            }
        }
        if (warn)
        {
            sinceSound += Time.DeltaTime;
            if (sinceSound >= 1f)
            {
                sinceSound = 0f;
                gc!.m_audio?.PlayOnShot_ByClip(SoundBank.Shared.PullUpSound);
            }
        }
    }

    /// <summary>Whether a point is at or below whatever stops a helicopter there: the battle's terrain or the sea,
    /// the higher. The terrain's exact height is worked out only where its ceiling does not already clear the point.</summary>
    bool Reached(Vector3 p)
    {
        if (p.Y <= seaLevel)
        {
            return true;
        }
        var h = seaLevel;
        if (ground != null)
        {
            var local = Vector3.Transform(new Vector3(p.X, 0f, p.Z), toLocal);
            if (upright && Vector3.Transform(new Vector3(local.X, ground.CeilingAt(local.X, local.Z), local.Z), toWorld).Y < p.Y)
            {
                return false;
            }
            var at = Vector3.Transform(new Vector3(local.X, ground.HeightAt(local.X, local.Z), local.Z), toWorld);
            h = MathF.Max(h, at.Y);
        }
        return p.Y <= h;
    }

    /// <summary>The sea and the terrain as they stand this frame, for <see cref="Reached"/>.</summary>
    void TakeSurfaces()
    {
        seaLevel = map != null && map.current_ocean != null && map.current_ocean.ActiveInHierarchy ? map.current_ocean.Transform.Position.Y : float.NegativeInfinity;
        ground = map != null && map.current_Terrain != null ? map.current_Terrain.GetComponent<TerrainSurface>() : null;
        if (ground != null && !ground.IsBuilt)
        {
            ground = null;
        }
        if (ground != null)
        {
            toWorld = ground.Transform.LocalToWorldMatrix;
            toLocal = ground.Transform.WorldToLocalMatrix;
            // Only for a terrain the right way up does a higher local height stand higher in the world.
            upright = Vector3.Transform(Vector3.UnitY, toWorld).Y > Vector3.Transform(Vector3.Zero, toWorld).Y;
        }
    }

    float seaLevel;
    TerrainSurface? ground;
    Matrix4x4 toWorld;
    Matrix4x4 toLocal;
    bool upright;

    /// <summary>
    /// Seconds until a point moving from <paramref name="from"/> at <paramref name="velocity"/> first reaches the
    /// surface <paramref name="surfaceAt"/> (x, z → height), or null when it stays above it for
    /// <paramref name="horizon"/> seconds. Checked every 0.05 s, then narrowed between the last two checks.
    /// </summary>
    public static float? TimeToImpact(Vector3 from, Vector3 velocity, Func<float, float, float> surfaceAt, float horizon) =>
        TimeToImpact(from, velocity, p => p.Y <= surfaceAt(p.X, p.Z), horizon);

    /// <summary>As above, with <paramref name="reached"/> telling whether a point is at or below the surface.</summary>
    public static float? TimeToImpact(Vector3 from, Vector3 velocity, Func<Vector3, bool> reached, float horizon)
    {
        const float step = 0.05f;
        if (reached(from))
        {
            return 0f;
        }
        var before = 0f;
        for (var t = step; t <= horizon + step; t += step)
        {
            var at = MathF.Min(t, horizon);
            var p = from + (velocity * at);
            if (reached(p))
            {
                var lo = before;
                var hi = at;
                for (var i = 0; i < 12; i++)
                {
                    var mid = (lo + hi) * 0.5f;
                    var q = from + (velocity * mid);
                    if (reached(q))
                    {
                        hi = mid;
                    }
                    else
                    {
                        lo = mid;
                    }
                }
                return hi;
            }
            before = at;
            if (at >= horizon)
            {
                break;
            }
        }
        return null;
    }
}

/// <summary>
/// When the player's helicopter is destroyed: "SHOT DOWN" (or "CRASHED" after hitting the ground, the sea or a
/// ground unit) over the wreck view, the height and speed readings stop at a dash instead of live values, and the
/// warning captions go quiet.
/// </summary>
public sealed class DeathBanner : Component
{
    public const string HeightDash = "Height [ - ]";
    public const string SpeedDash = "Speed [ - ]";

    public GameObject? banner;
    public Text? label;

    GameController? gc;
    PlayerDamageManager? health;
    bool shown;

    public override void Update()
    {
        if (shown)
        {
            return;
        }
        gc ??= FightTags.FindController();
        if (gc == null)
        {
            return;
        }
        if (gc.currentPlayer != null)
        {
            health ??= gc.currentPlayer.GetComponent<PlayerDamageManager>();
            return;
        }
        // Only a helicopter that flew and is gone now: a scene without one shows nothing.
        if (health is null)
        {
            return;
        }
        shown = true;
        if (label != null)
        {
            label.Value = health.crashed ? PilotAlerts.CrashedText : PilotAlerts.ShotDownText;
        }
        if (banner != null)
        {
            banner.SetActive(true);
            banner.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
            banner.Transform.DOScale(1f, 0.35f).SetEase(Ease.OutBack);
        }
        StopGauges();
    }

    static void StopGauges()
    {
        GameObject.FindWithTag(Tags.JoyControll)?.GetComponent<WarningCaptions>()?.Silence();
        var hud = GameObject.Find(BattleControlsHud.CanvasName);
        if (hud == null)
        {
            return;
        }
        foreach (var h in hud.GetComponentsInChildren<HeightContr>(true))
        {
            h.Enabled = false;
            Ui.SetText(h.heightView, HeightDash);
        }
        foreach (var s in hud.GetComponentsInChildren<SpeedContr>(true))
        {
            s.Enabled = false;
            Ui.SetText(s.speedView, SpeedDash);
        }

    }
}

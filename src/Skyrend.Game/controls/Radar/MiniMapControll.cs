using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend.Radar;

/// <summary>
/// The minimap camera: held <see cref="miniMapCameraHeight"/> above the helicopter looking straight down, turning with
/// its heading so the nose is at the top. On its first frame it gives the helicopter a marker and each enemy
/// helicopter a marker that follows it (<see cref="Enemy_inMinimapFollow"/>). With the helicopter gone it hangs over
/// the dead camera (the wreck's seat), or stays where it is.
/// </summary>
public sealed class MiniMapControll : Component
{
    public GameController? _gc;
    public GameObject? DeadCamera;
    public GameObject? playerMarker;
    public GameObject? enemyMarker;
    public List<GameObject> allEnemy_zsj = new();
    public float miniMapCameraHeight = 500f;

    public override void Start()
    {
        _gc = FightTags.FindController();
        var p = _gc != null ? _gc.currentPlayer : null;
        if (p != null && playerMarker != null)
        {
            var marker = Instantiate(playerMarker, p.Position, p.Rotation);
            marker.Transform.SetParent(p, true);
            marker.Transform.LocalScale *= BattleDisplaysHud.MarkerScale;
        }
        allEnemy_zsj.Clear();
        GameObject.FindGameObjectsWithTag(Tags.EnemyHelicopter, allEnemy_zsj);
        if (enemyMarker == null)
        {
            return;
        }
        foreach (var enemy in allEnemy_zsj)
        {
            var marker = Instantiate(enemyMarker, enemy.Transform.Position, enemy.Transform.Rotation);
            marker.Transform.LocalScale *= BattleDisplaysHud.MarkerScale;
            var follow = marker.GetComponent<Enemy_inMinimapFollow>() ?? marker.AddComponent<Enemy_inMinimapFollow>();
            follow.target = enemy;
        }
    }

    // After the helicopter and the chase camera have moved this frame.
    public override void LateUpdate()
    {
        var p = _gc != null ? _gc.currentPlayer : null;
        if (p != null)
        {
            Transform.Position = p.Position + new Vector3(0f, miniMapCameraHeight, 0f);
            Transform.Rotation = Quat.Euler(90f, p.EulerAngles.Y, 0f);
            return;
        }
        if (DeadCamera == null)
        {
            DeadCamera = GameObject.FindWithTag(Tags.DeadCamera);
        }
        if (DeadCamera != null)
        {
            Transform.Position = DeadCamera.Transform.Position + new Vector3(0f, miniMapCameraHeight, 0f);
        }
    }
}

/// <summary>An enemy helicopter's minimap marker: it copies its target's pose, and goes 2 s after the target is gone.</summary>
public sealed class Enemy_inMinimapFollow : Component
{
    public GameObject? target;

    bool leaving;

    public override void LateUpdate()
    {
        if (target == null)
        {
            if (!leaving)
            {
                leaving = true;
                Destroy(GameObject, 2f);
            }
            return;
        }
        Transform.SetPositionAndRotation(target.Transform.Position, target.Transform.Rotation);
    }
}

/// <summary>
/// Shows the minimap camera's picture in the rectangle of a HUD object (its frame is drawn by the HUD on top), under
/// every other HUD layer. With a <see cref="spare"/> texture the camera draws into the two in turn and the view shows
/// the newest picture finished in an earlier frame: reading the one drawn this frame would hold the HUD until the
/// rasterizer finished it.
/// </summary>
public sealed class MiniMapView : Component, IScreenLayer
{
    public Camera? miniMapCamera;
    public RectTransform? frame;
    public RenderTexture? spare;

    /// <summary>Off: the picture drawn this frame is shown at once (for comparisons).</summary>
    public static bool ShowsFinishedPicture { get; set; } = true;

    // The camera's own texture, and the one holding the newest picture finished before this frame.
    RenderTexture? own;
    RenderTexture? latest;
    int seenPictures = -1;

    /// <summary>The picture the last <see cref="Draw"/> showed.</summary>
    internal RenderTexture? Shown { get; private set; }

    public int Order => 50;

    public override void OnEnable() => RenderHooks.AddLayer(this);

    public override void OnDisable() => RenderHooks.RemoveLayer(this);

    public void Draw()
    {
        var cam = miniMapCamera;
        if (cam == null || cam.targetTexture == null || frame == null || !frame.GameObject.ActiveInHierarchy)
        {
            return;
        }
        var shown = cam.targetTexture;
        if (spare != null && ShowsFinishedPicture)
        {
            if (!ReferenceEquals(shown, spare))
            {
                own = shown;
            }
            if (cam.PicturesDrawn != seenPictures)
            {
                // Drawn this frame: the older picture now, this one from the next frame, the next into the other.
                // After frames unseen (hidden) the older one is stale: this one at once.
                var missed = cam.PicturesDrawn - seenPictures > 1;
                seenPictures = cam.PicturesDrawn;
                var drawn = cam.targetTexture;
                shown = missed ? drawn : latest ?? drawn;
                latest = drawn;
                cam.targetTexture = ReferenceEquals(drawn, spare) && own != null ? own : spare;
            }
            else
            {
                shown = latest ?? shown;
            }
        }
        else
        {
            latest = null;
            seenPictures = cam.PicturesDrawn;
        }
        Shown = shown;
        var (min, max) = frame.ScreenBounds;
        var size = max - min;
        if (size.X < 1f || size.Y < 1f)
        {
            return;
        }
        ScreenDraw.Texture(shown, min.X, min.Y, size.X, size.Y, new Rgba(255, 255, 255, 235));
    }
}

using System.Globalization;
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>Touch feedback: a ring where the pointer presses, made from <see cref="mouseClickeffect"/> under this
/// component's parent. The copy removes itself once it has played (<see cref="ClickRipple"/>).</summary>
public sealed class ClickEffectByTouch : Component
{
    public GameObject? mouseClickeffect;
    public Canvas? c;
    public float designSizeWidth = 1920f;
    public float designSizeHeight = 1280f;

    public override void Update()
    {
        if (!Input.GetPointerDown() || mouseClickeffect == null || Transform.Parent == null)
        {
            return;
        }
        var p = Input.PointerPosition;
        Log.Info("Input.mousePosition-------->" + p.X.ToString("0", CultureInfo.InvariantCulture) + ", " + p.Y.ToString("0", CultureInfo.InvariantCulture));
        var copy = EngineObject.Instantiate(mouseClickeffect, Transform.Parent);
        copy.SetActive(true);
        var rt = copy.GetComponent<RectTransform>();
        if (rt != null)
        {
            // Canvas units from the canvas's lower-left corner, whatever the window's size and shape.
            rt.SetAnchor(Vector2.Zero);
            rt.AnchoredPosition = c != null ? c.ScreenToCanvas(p) : p * (designSizeWidth / Math.Max(1, Screen.Width));
        }
    }
}

/// <summary>The press ring: grows and fades over a short unscaled time, then destroys its object.</summary>
public sealed class ClickRipple : Component
{
    public float seconds = 0.35f;

    public override void Start()
    {
        var img = GetComponent<Image>();
        Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        Transform.DOScale(1f, seconds).SetEase(Ease.OutCubic).SetUpdate(true);
        if (img != null)
        {
            img.DOFade(0f, seconds).SetEase(Ease.InQuad).SetUpdate(true).OnComplete(() => Destroy(GameObject));
        }
        else
        {
            Destroy(GameObject, seconds);
        }
    }
}

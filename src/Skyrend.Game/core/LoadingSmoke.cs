using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The smoke that rides the loading bar's end: a handful of puffs born at the object, each growing, drifting back
/// and up, and fading over its life, in a steady loop on unscaled time. Puffs are child images made on creation.
/// </summary>
public sealed class LoadingSmoke : Component
{
    public int puffs = 7;

    /// <summary>Seconds one puff lives.</summary>
    public float life = 1.4f;

    /// <summary>Canvas units a puff drifts over its life (back along the bar and up).</summary>
    public Vector2 drift = new(-150f, 70f);

    public float startSize = 50f;
    public float endSize = 150f;
    public Color tint = new(0.9f, 0.92f, 0.96f, 0.55f);

    Image[] images = [];
    float clock;

    public override void Awake()
    {
        images = new Image[puffs];
        for (var i = 0; i < puffs; i++)
        {
            var img = UiFactory.Image(Transform, "puff", new Vector2(startSize), tint, sprite: UiSprites.SmokePuff);
            img.RaycastTarget = false;
            images[i] = img;
        }
        Step(0f);
    }

    public override void Update() => Step(Time.UnscaledDeltaTime);

    void Step(float dt)
    {
        clock += dt;
        for (var i = 0; i < images.Length; i++)
        {
            var img = images[i];
            if (img == null)
            {
                continue;
            }
            var t = ((clock / life) + (i / (float)images.Length)) % 1f;
            var size = startSize + ((endSize - startSize) * MathF.Sqrt(t));
            var rt = img.RectTransform;
            rt.SizeDelta = new Vector2(size);
            // Each puff leans a little differently so the plume does not look stamped.
            var wobble = MathF.Sin((i * 2.1f) + (clock * 1.7f)) * 12f * t;
            rt.AnchoredPosition = (drift * t) + new Vector2(0f, wobble);
            rt.LocalRotationZ = (i * 47f) + (t * 60f);
            var fadeIn = Math.Clamp(t / 0.15f, 0f, 1f);
            img.Alpha = tint.A * fadeIn * (1f - t);
        }
    }
}

/*
 * Builds the confetti strips once in Awake, and each OnEnable sends those same strips out again on
 * a new random flight. Every strip shares one timeline scaled by the seconds field, so changing
 * that field stretches the rise, fall and fade together.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Tweening;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>The result page's ribbon burst: confetti pieces fly out from the centre and fall, each time the object
/// is shown. The pieces are this object's children.</summary>
public sealed class RibbonBurst : Component
{
    public int pieces = 36;
    public float seconds = 1.6f;

    readonly List<Image> confetti = [];

    static readonly Color[] colours =
    [
        MenuPalette.Gold, MenuPalette.Select, MenuPalette.Fuel, MenuPalette.Warning, Color.White, MenuPalette.Silver,
    ];

    public override void Awake()
    {
        for (var i = 0; i < pieces; i++)
        {
            var img = MenuKit.Node("piece", Transform, MenuKit.Center, Vector2.Zero, new Vector2(14, 26)).GameObject.AddComponent<Image>();
            img.Color = colours[i % colours.Length];
            img.CornerRadius = 3;
            img.RaycastTarget = false;
            confetti.Add(img);
        }
    }

    public override void OnEnable()
    {
        for (var i = 0; i < confetti.Count; i++)
        {
            var img = confetti[i];
            var rt = img.RectTransform;
            Tweens.Kill(img.GameObject);
            rt.AnchoredPosition = Vector2.Zero;
            img.Alpha = 1f;
            // Pieces are spaced evenly round the circle, then shifted by up to 0.2 radians: of 36,
            // piece 9 starts from a quarter turn.
            var a = (i / (float)confetti.Count * MathF.Tau) + GameRandom.Range(-0.2f, 0.2f);
            var r = GameRandom.Range(260f, 520f);
            var peak = new Vector2(MathF.Cos(a) * r, (MathF.Sin(a) * r * 0.7f) + 160f);
            rt.LocalRotationZ = GameRandom.Range(0f, 360f);
            rt.DOAnchorPos(peak, seconds * 0.4f).SetEase(Ease.OutCubic);
            // At 1.6 seconds the rise takes 0.64, the fall runs from 0.64 to 1.6 and the fade from
            // 1.04 to 1.6, so both end together.
            rt.DOAnchorPosY(peak.Y - 420f, seconds * 0.6f).SetDelay(seconds * 0.4f).SetEase(Ease.InQuad);
            img.DOFade(0f, seconds * 0.35f).SetDelay(seconds * 0.65f);
        }
    }
}

using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// With warning captions switched on, every warning sound of the battle also shows as a caption at the bottom of
/// the screen for <see cref="ShowSeconds"/> (the newest replaces the last), for players who cannot hear it.
/// </summary>
public sealed class WarningCaptions : Component
{
    /// <summary>The warning clips by name, with their captions. Other sounds have none.</summary>
    public static readonly Dictionary<string, string> Captions = new(StringComparer.Ordinal)
    {
        ["lockedSound"] = "[MISSILE LOCK TONE]  a missile is tracking you: turn hard",
        ["warningSound"] = "[WARNING BEEP]",
        ["pullUpSound"] = "[PULL UP ALARM]  ground or sea ahead",
    };

    public const float ShowSeconds = 2.5f;

    public Text? caption;
    float shownFor = float.MaxValue;
    bool silenced;

    public static Text BuildCaption(Transform hudRoot)
    {
        var t = HudKit.Label(hudRoot, "warningCaption", "", HudKit.BottomCentre, new Vector2(0f, 250f), new Vector2(1100f, 56f),
            HudStyle.Body, HudStyle.Warning, bold: true);
        t.ShadowColor = new Color(0f, 0f, 0f, 0.8f);
        t.GameObject.SetActive(false);
        return t;
    }

    public override void OnEnable() => AudioManager.ClipPlayed += OnClip;

    public override void OnDisable() => AudioManager.ClipPlayed -= OnClip;

    void OnClip(string clip)
    {
        if (silenced || !Accessibility.WarningCaptions || caption == null || !Captions.TryGetValue(clip, out var text))
        {
            return;
        }
        caption.Value = text;
        caption.GameObject.SetActive(true);
        shownFor = 0f;
    }

    /// <summary>The helicopter is gone: warnings no longer concern anyone, and the wreck view's buttons sit where captions would.</summary>
    public void Silence()
    {
        silenced = true;
        shownFor = float.MaxValue;
        if (caption != null)
        {
            caption.GameObject.SetActive(false);
        }
    }

    public override void Update()
    {
        if (caption == null || shownFor == float.MaxValue)
        {
            return;
        }
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor >= ShowSeconds)
        {
            caption.GameObject.SetActive(false);
            shownFor = float.MaxValue;
        }
    }
}

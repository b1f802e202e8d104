using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend;

/// <summary>
/// Drives the camera's radial blur from the helicopter's speed: none below <see cref="From"/> of its top speed,
/// rising to <see cref="MaxStrength"/> at full speed, and fading out when the helicopter slows or is gone.
/// Once the renderer has had to draw the world below its set resolution, the blur stands down for the sortie: its
/// full-screen passes are the first thing a struggling (often software) renderer should be spared, and a blur that
/// came back each time the resolution recovered would flicker on and off.
/// </summary>
public sealed class SpeedBlur : Component
{
    public float From = 0.8f;
    public float MaxStrength = 1f;

    ImageEffect_RadialBlur? blur;
    GameController? gc;
    float topSpeed;
    bool stoodDown;

    public override void Start()
    {
        blur = GetComponent<ImageEffect_RadialBlur>();
        gc = FightTags.FindController();
        var record = FightTags.FindRecord();
        topSpeed = record != null && record.zsjInfo != null ? record.zsjInfo.speed : 0f;
    }

    public override void Update()
    {
        if (blur == null || !blur.Enabled)
        {
            return;
        }
        stoodDown |= RenderStats.RenderScale < Math.Clamp(RenderSettings.RenderScale, 0.5f, 1f) - 0.001f;
        if (stoodDown)
        {
            blur.FadeOut();
            return;
        }
        var p = gc != null ? gc.currentPlayer : null;
        var body = p != null ? p.GetComponent<Rigidbody>() : null;
        if (body == null || topSpeed <= 0f)
        {
            blur.FadeOut();
            return;
        }
        var share = body.Velocity.Length() / topSpeed;
        var k = Mathf.InverseLerp(From, 1f, share);
        if (k <= 0f)
        {
            blur.FadeOut();
        }
        else
        {
            blur.FadeIn(MaxStrength * k);
        }
    }
}

using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend.Weapons.Alarm;

namespace Vardo.Skyrend.Weapons;

/// <summary>
/// Shows the player what is firing at the helicopter: a red ring on every turret that tracks it and a pulsing ring
/// on every missile that homes on it, taken from the helicopter's <see cref="WeaponAlarm"/>. Outside the view the
/// edge indicators take over: a tracking enemy's arrow turns red, and a homing missile raises the incoming-missile
/// warning, so the screen edge carries one kind of arrow only. With shaped markers a missile is framed by a diamond,
/// not a ring.
/// </summary>
public static class ThreatMarkers
{
    static readonly Rgba Red = new(255, 59, 48);
    static readonly Rgba Rim = new(10, 16, 26, 160);

    public static void Draw(Camera cam, Transform? helicopter, float scale)
    {
        if (helicopter == null)
        {
            return;
        }
        var alarm = helicopter.GameObject.GetComponentInChildren<WeaponAlarm>(includeInactive: true);
        if (alarm == null)
        {
            return;
        }
        foreach (var owner in alarm.radarOwners)
        {
            Mark(cam, owner, 18f * scale, 1f, false);
        }
        var pulse = 0.75f + (0.25f * MathF.Sin(Time.UnscaledElapsed * 12f));
        foreach (var owner in alarm.rocketOwners)
        {
            Mark(cam, owner, 24f * scale * pulse, 2f, Accessibility.ShapeMarkers);
        }
    }

    static void Mark(Camera cam, GameObject? owner, float radius, float weight, bool diamond)
    {
        if (owner == null)
        {
            return;
        }
        var sp = cam.WorldToScreenPoint(owner.Transform.Position);
        var w = Screen.Width;
        var h = Screen.Height;
        var margin = radius * 2f;
        var onScreen = sp.Z > 0 && sp.X >= margin && sp.X <= w - margin && sp.Y >= margin && sp.Y <= h - margin;
        if (!onScreen)
        {
            return;
        }
        var c = new Vector2(sp.X, sp.Y);
        if (diamond)
        {
            Diamond(c, radius * 1.2f, (3f * weight) + 3f, Rim);
            Diamond(c, radius * 1.2f, 2f * weight, Red);
            return;
        }
        ScreenDraw.Ring(c, radius - (3f * weight), radius + 1.5f, Rim);
        ScreenDraw.Ring(c, radius - (2f * weight), radius, Red);
    }

    static void Diamond(Vector2 c, float r, float thickness, Rgba colour)
    {
        Vector2 top = c + new Vector2(0f, -r), right = c + new Vector2(r, 0f), bottom = c + new Vector2(0f, r), left = c + new Vector2(-r, 0f);
        ScreenDraw.Line(top, right, thickness, colour);
        ScreenDraw.Line(right, bottom, thickness, colour);
        ScreenDraw.Line(bottom, left, thickness, colour);
        ScreenDraw.Line(left, top, thickness, colour);
    }
}

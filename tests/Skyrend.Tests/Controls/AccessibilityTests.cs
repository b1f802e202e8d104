/*
 * Checks three accessibility settings: captions for warning sounds, steady outlines and still
 * counts. Each test sets a static Accessibility switch, starts the effect and steps frames through
 * the fixture, then looks at what the player would see with the switch on and off.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;

namespace Skyrend.Tests.Controls;

public sealed class AccessibilityTests : ControlsFixture
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WarningSounds_ShowACaption_OnlyWithCaptionsOn(bool on)
    {
        Accessibility.WarningCaptions = on;
        Ground();
        Helicopter(new Vector3(0, 100, 0));
        var hud = BattleControlsHud.Build();
        hud.Hint.sortiesFlown = 5;
        Frame();
        Sounds.PlayOneShot_Alarm();
        Frame();
        Assert.Equal(on, UiQuery.TryGetText("warningCaption", out var text));
        if (on)
        {
            Assert.Contains("MISSILE LOCK", text);
            // Steps past the display time at 60 frames a second; the two spare frames make up for
            // the truncation.
            Frames((int)(WarningCaptions.ShowSeconds * 60) + 2);
            Assert.False(UiQuery.TryGetText("warningCaption", out _));
        }
        // Other sounds never caption.
        Sounds.PlayOnShot_TuiganSound();
        Frame();
        Assert.False(UiQuery.TryGetText("warningCaption", out _));
    }

    [Fact]
    public void ReducedFlashes_HoldTheOutlineSteady()
    {
        var go = new GameObject("enemy");
        var h = go.AddComponent<Highlighter>();
        h.FlashingOn(new Rgba(255, 220, 0), new Rgba(255, 40, 20), 2f);
        Frame();
        var seen = new HashSet<Rgba>();
        Accessibility.ReduceFlashes = true;
        for (var i = 0; i < 30; i++)
        {
            Frame();
            seen.Add(h.CurrentColor);
        }
        // The set keeps one entry per distinct colour, so a single entry after 30 frames means
        // that the outline never changed.
        Assert.Single(seen);
        Accessibility.ReduceFlashes = false;
        for (var i = 0; i < 30; i++)
        {
            Frame();
            seen.Add(h.CurrentColor);
        }
        Assert.True(seen.Count > 10);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReducedShaking_KeepsACountStill(bool reduce)
    {
        Accessibility.ReduceShake = reduce;
        var text = new GameObject("count").AddComponent<Text>();
        SwitchWeapon.ShakeCount(text);
        var moved = false;
        for (var i = 0; i < 20; i++)
        {
            Frame();
            // Gathered over the frames, because the scale may be back at one by the last.
            moved |= text.Transform.LocalScale != Vector3.One;
        }
        Assert.Equal(!reduce, moved);
    }
}

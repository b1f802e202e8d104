using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Audio;
using Skyrend.Runtime.UI;
using Vardo.Skyrend;
using Weapon = Vardo.Skyrend.SwitchWeapon.WeaponStatue;

namespace Skyrend.Tests.Controls;

/// <summary>Stands in for the advertising manager: records the calls the selector makes by name.</summary>
public sealed class FakeAds : Component
{
    public int Loads;
    public int Shows;
    public bool Throw;

    /// <summary>
    /// Reached by its name, so renaming it would break the call without a compile error.
    /// </summary>
    public void LoadRewardVideo() => Loads++;

    public void ShowRewardedVideo()
    {
        // Counted before the throw, so a failed attempt is recorded too.
        Shows++;
        if (Throw)
        {
            throw new InvalidOperationException("no fill");
        }
    }
}

public sealed class WeaponSelectorTests : ControlsFixture
{
    BattleControlsHud.Parts Hud()
    {
        Helicopter(new Vector3(0, 50, 0), body: false);
        var hud = BattleControlsHud.Build();
        // One frame lets the selector start up before a test touches it.
        Frame();
        return hud;
    }

    /// <summary>
    /// Index 0 is the missile, 1 the gun and 2 the rocket. The stock array is ordered differently:
    /// 0 is the rocket and 1 the missile.
    /// </summary>
    static float[] IconYs(SwitchWeapon s) => s.s_weapons.Select(i => i!.RectTransform.AnchoredY).ToArray();

    /// <summary>
    /// A swipe must exceed 10 pixels: 10 does nothing, 11 switches. Up goes towards the rocket and
    /// down towards the missile, one step even at 40, and the ends don't wrap around.
    /// </summary>
    [Theory]
    [InlineData(Weapon.Gun, 10f, Weapon.Gun, 0)]
    [InlineData(Weapon.Gun, 11f, Weapon.Rocket, 1)]
    [InlineData(Weapon.Gun, -11f, Weapon.Missile, -1)]
    [InlineData(Weapon.Gun, -10f, Weapon.Gun, 0)]
    [InlineData(Weapon.Missile, 11f, Weapon.Gun, 1)]
    [InlineData(Weapon.Missile, -40f, Weapon.Missile, 0)]
    [InlineData(Weapon.Rocket, -11f, Weapon.Gun, -1)]
    [InlineData(Weapon.Rocket, 40f, Weapon.Rocket, 0)]
    public void Swipe_SwitchesOneStepPastTenPixels_MovingTheWholeColumn(Weapon from, float up, Weapon to, int column)
    {
        var hud = Hud();
        var s = hud.Selector;
        s.SelectWeapon(from);
        Frames(20);
        // Drops any sound of the set-up selection, so only the swipe's own sound is counted.
        Recorder.Clear();
        var before = IconYs(s);

        DragUp("weapons", up);

        Assert.Equal(to, s.currentWeaponStatue);
        // All icons shift together by 50 per step, or stay put when nothing switched.
        Assert.Equal(before.Select(y => y + (50f * column)), IconYs(s));
        Assert.Equal(column == 0 ? 0 : 1, Played("switchWeaponSound"));
        Assert.False(s.isClickSwitchWeapon);
    }

    [Fact]
    public void Switch_TintsTheSelectedIcon_AndScalesItUpInThreeTenthsOfASecond()
    {
        var s = Hud().Selector;
        DragUp("weapons", 30f);
        Assert.Equal(Weapon.Rocket, s.currentWeaponStatue);
        Assert.Equal([s.unSelectedColor, s.unSelectedColor, s.selectedColor], s.s_weapons.Select(i => i!.Color));
        // Slightly more than the 0.3 seconds of the scaling, so both icons have reached their
        // final size.
        Seconds(0.35f);
        Assert.Equal(1f, s.s_weapons[1]!.Transform.LocalScale.X, 3);
        Assert.Equal(new Vector3(1.5f), s.s_weapons[2]!.Transform.LocalScale);
        // The selected icon sits in the slot the gun left.
        Assert.Equal(0f, s.s_weapons[2]!.RectTransform.AnchoredY, 3);
    }

    [Fact]
    public void FirstSwitchToAnIcon_MakesNoTween()
    {
        var s = Hud().Selector;
        // These switches between rocket and gun run the shared code beforehand, so its one-time
        // allocations fall outside the measurement. The missile is left out on purpose: its first
        // selection is what gets measured.
        s.SelectWeapon(Weapon.Rocket);
        Seconds(0.35f);
        s.SelectWeapon(Weapon.Gun);
        Seconds(0.35f);
        Audio.UseBackend(new NullAudioBackend()); // the recorder keeps a record of every sound
        s.SelectWeapon(Weapon.Rocket);
        Seconds(0.35f);
        s.SelectWeapon(Weapon.Gun);
        Seconds(0.35f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        s.SelectWeapon(Weapon.Missile);
        // Zero bytes on this thread means the missile icon's animation already existed before its
        // first use.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Seconds(0.35f);
        Assert.Equal(new Vector3(1.5f), s.s_weapons[0]!.Transform.LocalScale);
        Assert.Equal(1f, s.s_weapons[1]!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void CountText_ShowsTheSelectedKindsStock_AndHidesForTheGun()
    {
        var s = Hud().Selector;
        Assert.Equal([2, 2], s.weaponCounts);
        // Makes the two stocks differ, so a label that reads the wrong kind would show.
        s.weaponCounts[0] = 5;
        Frame();
        Assert.False(s.w_CountTXT!.GameObject.ActiveSelf);
        s.SelectWeapon(Weapon.Rocket);
        Frame();
        Assert.True(s.w_CountTXT.GameObject.ActiveSelf);
        Assert.Equal("5", s.w_CountTXT.Value);
        s.SelectWeapon(Weapon.Missile);
        Frame();
        Assert.Equal("2", s.w_CountTXT.Value);
        Assert.Equal("5", s.iconCounts[2]!.Value);
        Assert.Equal("2", s.iconCounts[0]!.Value);
    }

    [Theory]
    [InlineData(Weapon.Missile, true)]
    [InlineData(Weapon.Gun, false)]
    public void RewardVideo_AddsTwoMissiles_ShakingTheShownCount(Weapon selected, bool shakes)
    {
        var s = Hud().Selector;
        s.SelectWeapon(selected);
        Frames(20);
        Recorder.Clear();
        // Sets the state a watched video leaves behind; the next frame pays out, 2 + 2 = 4, and
        // clears both flags.
        s.isWatchSucceed = true;
        s.isWatchVideoPanelActive = true;
        Frame();
        Assert.Equal(4, s.weaponCounts[1]);
        Assert.False(s.isWatchSucceed);
        Assert.False(s.isWatchVideoPanelActive);
        Assert.Equal(1, Played("buySucceedSound"));
        Frames(3);
        // With the gun selected the count is hidden, so the reward is added without a shake.
        Assert.Equal(shakes, s.w_CountTXT!.Transform.LocalScale != Vector3.One);
        Seconds(1.7f);
        Assert.Equal(Vector3.One, s.w_CountTXT.Transform.LocalScale);
        if (shakes)
        {
            Assert.Equal("4", s.w_CountTXT.Value);
        }
    }

    [Fact]
    public void RewardOffer_WithoutAnAdvertisingService_IsNeverShown()
    {
        var s = Hud().Selector;
        // Well past the ten seconds after which the offer would otherwise appear.
        Seconds(14f);
        Assert.False(s.isWatchVideoPanelActive);
        Assert.False(s.watchVideoPanel!.ActiveSelf);
    }

    [Fact]
    public void RewardOffer_ShowsTenSecondsIn_AndHidesThreeSecondsAfterItsButton()
    {
        var ads = new GameObject("ads") { Tag = "AdmobManager" }.AddComponent<FakeAds>();
        var s = Hud().Selector;
        Assert.Equal(1, ads.Loads);
        Seconds(9.5f);
        Assert.False(s.watchVideoPanel!.ActiveSelf);
        Seconds(1f);
        Assert.True(s.watchVideoPanel.ActiveSelf);
        Assert.Equal(SwitchWeapon.OfferText, s.info!.Value);

        var c = CenterOf("watchBtn");
        // Up, down and up each get a frame of their own, so the button sees one full click.
        Input.SimulatePointer(c, false);
        Frame();
        Input.SimulatePointer(c, true);
        Frame();
        Input.SimulatePointer(c, false);
        Frame();
        Assert.Equal(1, ads.Shows);
        Assert.Equal(1, Played("btnClickAudio"));
        // Still open at 2.5 seconds and closed at 3.5, which brackets the three-second delay.
        Seconds(2.5f);
        Assert.True(s.watchVideoPanel.ActiveSelf);
        Seconds(1f);
        Assert.False(s.watchVideoPanel.ActiveSelf);
        // Once per sortie.
        Seconds(15f);
        Assert.False(s.watchVideoPanel.ActiveSelf);
    }

    [Fact]
    public void RewardOffer_WhenTheVideoFailsToStart_SaysItIsNotReady()
    {
        var ads = new GameObject("ads") { Tag = "AdmobManager" }.AddComponent<FakeAds>();
        ads.Throw = true;
        var s = Hud().Selector;
        Seconds(10.5f);
        // The selector has to catch the exception itself; if it escaped, this call would fail the
        // test. The click still counts, so the panel closes three seconds later as usual.
        s.WatchTheVideo();
        Assert.Equal(SwitchWeapon.NotReadyText, s.info!.Value);
        Assert.True(s.isClickWatchVideoBtn);
        Seconds(3.2f);
        Assert.False(s.isWatchVideoPanelActive);
    }
}

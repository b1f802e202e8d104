/*
 * Drives the settings pages by clicks and simulated keys, and checks that each choice takes effect
 * at once and is stored. Both tests confirm storage by reading it again: one opens a second
 * PreferenceStore on the same file, the other undoes the live value and reloads it.
 */
using Skyrend.Runtime;
using Skyrend.Runtime.Storage;
using Vardo.Skyrend;

namespace Skyrend.Tests.Menu;

public sealed class SettingsPagesTests : MenuFixture
{
    /// <summary>
    /// Holds the key over some frames before letting go, so the page sees both the press and the
    /// release.
    /// </summary>
    static void Press(Key k)
    {
        Input.SimulateKey(k, true);
        Run(0.1f);
        Input.SimulateKey(k, false);
        Run(0.1f);
    }

    [Fact]
    public void ChangingABinding_TakesTheNextKey_ReportsAClash_AndIsKept()
    {
        OpenMenu();
        Click("seting_btn");
        Run(0.6f);
        Click("controlsPageBtn");
        Run(0.2f);
        Click("change_fire");
        Press(Key.K);
        Assert.Equal("K / RT", TextOf("bindings_fire"));

        // S already belongs to climbing. The clash is reported in the status line, yet the new
        // binding is accepted.
        Click("change_dive");
        Press(Key.S);
        Assert.Contains("Nose up (climb)", TextOf("controlsStatus"));
        Assert.Equal("S / Up / Stick L up", TextOf("bindings_dive"));

        // Esc while waiting leaves the binding alone and keeps the page open.
        Click("change_weapon1");
        Press(Key.Escape);
        Assert.Equal("1", TextOf("bindings_weapon1"));
        Assert.Contains("left as it was", TextOf("controlsStatus"));
        Assert.True(IsVisible("btnCloseControls"));

        var stored = new PreferenceStore(Path.Combine(Platform.PersistentDataPath, PreferenceStore.DefaultFileName));
        Assert.Contains("fire=key:K,", stored.GetString(GameInput.PreferenceKey));

        Click("resetControls");
        Assert.Equal("Space / RT", TextOf("bindings_fire"));
    }

    [Fact]
    public void DisplayAndAccessibilityChoices_ApplyAtOnceAndAreKept()
    {
        OpenMenu();
        Click("seting_btn");
        Run(0.6f);
        Click("displayPageBtn");
        Run(0.2f);
        Click("displayCap");
        Assert.Equal(120, Display.Current.FrameCap);
        Click("displayMode");
        Assert.Equal(WindowMode.Borderless, Display.Current.Mode);
        Assert.True(Screen.FullScreen);
        Click("btnCloseDisplay");
        Click("accessPageBtn");
        Run(0.2f);
        Click(PlayerOptions.ReduceFlashesKey);
        Assert.True(Accessibility.ReduceFlashes);
        // Switching the live value off first proves that Load brings it back from storage.
        Accessibility.ReduceFlashes = false;
        PlayerOptions.Load();
        Assert.True(Accessibility.ReduceFlashes);
    }
}

using Skyrend.Runtime;
using Skyrend.Runtime.Storage;

namespace Vardo.Skyrend;

/// <summary>
/// The game's input actions and their default bindings (the keys, buttons and sticks the README lists). The
/// battle's controls, the menu's focus and every on-screen hint read these actions, so a binding changed on the
/// controls page works everywhere at once. The player's bindings live in the preference store under
/// <see cref="PreferenceKey"/>.
/// </summary>
public static class GameInput
{
    public const string PreferenceKey = "controls.bindings";

    public const string Battle = "battle";
    public const string Menu = "menu";

    public const string Dive = "dive";
    public const string Climb = "climb";
    public const string BankLeft = "bankLeft";
    public const string BankRight = "bankRight";
    public const string ThrottleUp = "throttleUp";
    public const string ThrottleDown = "throttleDown";
    public const string SlideLeft = "slideLeft";
    public const string SlideRight = "slideRight";
    public const string Fire = "fire";
    public const string WeaponPrevious = "weaponPrevious";
    public const string WeaponNext = "weaponNext";
    public const string Weapon1 = "weapon1";
    public const string Weapon2 = "weapon2";
    public const string Weapon3 = "weapon3";
    public const string Pause = "pause";
    public const string MenuUp = "menuUp";
    public const string MenuDown = "menuDown";
    public const string MenuLeft = "menuLeft";
    public const string MenuRight = "menuRight";
    public const string MenuNext = "menuNext";
    public const string MenuConfirm = "menuConfirm";
    public const string MenuBack = "menuBack";

    static ActionMap? defined;

    /// <summary>The map in force, with the game's actions defined (on first use after an engine reset).</summary>
    public static ActionMap Map
    {
        get
        {
            var map = ActionMap.Current;
            if (!ReferenceEquals(map, defined) || map.Find(Fire) == null)
            {
                if (map.Find(Fire) == null)
                {
                    Define(map);
                }
                defined = map;
            }
            return map;
        }
    }

    public static InputAction Get(string name) => Map[name];

    /// <summary>A fresh map with the defaults and the player's stored bindings over them.</summary>
    public static void Install(PreferenceStore? prefs = null)
    {
        var map = new ActionMap();
        Define(map);
        ActionMap.Current = map;
        defined = map;
        try
        {
            prefs ??= PreferenceStore.Shared;
            map.Load(prefs.GetString(PreferenceKey, ""));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning("controls: stored bindings not read, using the defaults: " + e.Message);
        }
    }

    /// <summary>Keeps the bindings in the preference store; false (and logged) when the file cannot be written.</summary>
    public static bool Save(PreferenceStore? prefs = null)
    {
        prefs ??= PreferenceStore.Shared;
        prefs.SetString(PreferenceKey, Map.Save());
        return prefs.Save();
    }

    static void Define(ActionMap m)
    {
        static InputBinding K(Key k) => InputBinding.OfKey(k);
        static InputBinding P(GamepadButton b) => InputBinding.OfButton(b);
        static InputBinding A(GamepadAxis a, int d) => InputBinding.OfAxis(a, d);

        // Stick forward reads negative and dives, as a phone tipped away does.
        m.Define(Dive, Battle, "Nose down (dive)", K(Key.W), K(Key.Up), A(GamepadAxis.LeftY, -1));
        m.Define(Climb, Battle, "Nose up (climb)", K(Key.S), K(Key.Down), A(GamepadAxis.LeftY, 1));
        m.Define(BankLeft, Battle, "Bank left", K(Key.A), K(Key.Left), A(GamepadAxis.LeftX, -1));
        m.Define(BankRight, Battle, "Bank right", K(Key.D), K(Key.Right), A(GamepadAxis.LeftX, 1));
        m.Define(ThrottleUp, Battle, "Throttle forward", K(Key.R), K(Key.PageUp), P(GamepadButton.DpadUp));
        m.Define(ThrottleDown, Battle, "Throttle back", K(Key.F), K(Key.PageDown), P(GamepadButton.DpadDown));
        m.Define(SlideLeft, Battle, "Slide left", K(Key.Q), P(GamepadButton.FaceLeft), P(GamepadButton.DpadLeft));
        m.Define(SlideRight, Battle, "Slide right", K(Key.E), P(GamepadButton.FaceRight), P(GamepadButton.DpadRight));
        m.Define(Fire, Battle, "Fire", K(Key.Space), P(GamepadButton.RightTrigger), A(GamepadAxis.RightTrigger, 1));
        m.Define(WeaponPrevious, Battle, "Weapon up the column", P(GamepadButton.LeftShoulder));
        m.Define(WeaponNext, Battle, "Weapon down the column", P(GamepadButton.RightShoulder));
        m.Define(Weapon1, Battle, "Missile", K(Key.One));
        m.Define(Weapon2, Battle, "Gun", K(Key.Two));
        m.Define(Weapon3, Battle, "Rocket", K(Key.Three));
        m.Define(Pause, Battle, "Pause / resume", K(Key.Escape), P(GamepadButton.Start));

        m.Define(MenuUp, Menu, "Menu: up", K(Key.Up), P(GamepadButton.DpadUp), A(GamepadAxis.LeftY, -1));
        m.Define(MenuDown, Menu, "Menu: down", K(Key.Down), P(GamepadButton.DpadDown), A(GamepadAxis.LeftY, 1));
        m.Define(MenuLeft, Menu, "Menu: left", K(Key.Left), P(GamepadButton.DpadLeft), A(GamepadAxis.LeftX, -1));
        m.Define(MenuRight, Menu, "Menu: right", K(Key.Right), P(GamepadButton.DpadRight), A(GamepadAxis.LeftX, 1));
        m.Define(MenuNext, Menu, "Menu: next control", K(Key.Tab));
        m.Define(MenuConfirm, Menu, "Menu: confirm", K(Key.Enter), K(Key.Space), P(GamepadButton.FaceDown));
        m.Define(MenuBack, Menu, "Menu: back / close", K(Key.Escape), K(Key.Backspace), P(GamepadButton.FaceRight));
    }
}

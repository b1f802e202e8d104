/*
 * Builds the controls, display and accessibility dialogs in code and connects each to the settings
 * it edits. SettingsPages makes a hidden layer per page, adds the page's component to it and calls
 * Build, which creates the widgets; opening a page then runs OnEnable, which loads the current
 * settings into them. Changes go straight to the input map, Display or PlayerOptions, with no
 * confirm step. Loading uses the setters that do not notify, so showing a value does not write it
 * back.
 */
using System.Globalization;
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using static Vardo.Skyrend.MenuKit;
using P = Vardo.Skyrend.MenuPalette;
using T = Vardo.Skyrend.TypeScale;

namespace Vardo.Skyrend;

/// <summary>
/// The settings' three pages for desktop players: controls (every action's bindings, rebinding by "press a key or
/// button", conflicts, the stick settings, reset), display (window mode, resolution, monitor, vsync, frame cap, UI
/// scale) and accessibility. Each page is a dialog over the whole menu, opened from the settings panel and closed by
/// its close button (or back on the keyboard or pad).
/// </summary>
public static class SettingsPages
{
    /// <summary>
    /// The controls page sets the width: its right column starts at 900 and its CHANGE buttons end
    /// at 900 + 650 + 160 = 1710.
    /// </summary>
    static readonly Vector2 PageSize = new(1760, 1120);

    /// <summary>Adds the three page buttons to the settings panel and the pages themselves on top of the menu.</summary>
    public static void Build(Transform root, Transform settingsPanel)
    {
        // The pages are made before the buttons because each button's listener holds on to the
        // page it opens.
        var controls = Page("controlsPage", root, "CONTROLS", "btnCloseControls");
        var display = Page("displayPage", root, "DISPLAY", "btnCloseDisplay");
        var access = Page("accessPage", root, "ACCESSIBILITY", "btnCloseAccess");
        controls.AddComponent<ControlsPage>().Build();
        display.AddComponent<DisplayPage>().Build();
        access.AddComponent<AccessibilityPage>().Build();
        var i = 0;
        foreach (var (name, label, page) in new[] { ("controlsPageBtn", "CONTROLS", controls), ("displayPageBtn", "DISPLAY", display), ("accessPageBtn", "ACCESSIBILITY", access) })
        {
            // The step of 300 leaves a gap of 20 between buttons 280 wide: they start at 56, 356
            // and 656.
            var b = MenuKit.Button(name, settingsPanel, label, TopLeft, new Vector2(56 + (i++ * 300), -532), new Vector2(280, 84), fontSize: T.Small);
            b.OnClick.AddListener(() => page.SetActive(true));
        }
    }

    /// <summary>
    /// Returns the full-size dimmed layer, not the panel inside it. The page component sits on that
    /// layer, so opening and closing the dialog is what triggers its OnEnable and OnDisable. The
    /// layer is hidden before it is returned, so the menu starts with the page closed.
    /// </summary>
    static GameObject Page(string name, Transform root, string title, string closeName)
    {
        var layer = Fill(name, root).GameObject;
        layer.AddComponent<Image>().Color = P.Dim;
        var panel = Panel("panel", layer.Transform, Center, Vector2.Zero, PageSize, P.NavySolid with { A = 0.97f });
        Label("title", panel.Transform, title, T.Title, TopLeft, new Vector2(40, -24), new Vector2(900, 64), bold: true);
        var close = MenuKit.Button(closeName, panel.Transform, "", TopRight, new Vector2(-18, -18), new Vector2(72, 72), MenuButtonStyle.Round);
        Icon("cross", close.Transform, MenuArt.Cross, Center, Vector2.Zero, new Vector2(36, 36));
        close.OnClick.AddListener(() => layer.SetActive(false));
        layer.SetActive(false);
        return layer;
    }

    /// <summary>
    /// Finds the panel by the name Page gave it, so the two strings must stay the same; every
    /// page's Build places its widgets on this transform.
    /// </summary>
    internal static Transform Body(GameObject page) => page.Transform.Find("panel")!;

    /// <summary>A button whose caption shows a choice; a press moves to the next choice.</summary>
    internal static Text Cycle(string name, Transform parent, Vector2 pos, Vector2 size, Action onPress)
    {
        // The button is made without text and gets a separate caption, which is returned so that
        // the page can rewrite it whenever the choice changes.
        var b = MenuKit.Button(name, parent, "", TopLeft, pos, size, fontSize: T.Small);
        var caption = Caption("label", b.Transform, "", T.Small);
        b.OnClick.AddListener(() => onPress());
        return caption;
    }

    /// <summary>
    /// Makes a track with a lit overlay and a round knob on top, and hands both to the Toggle. The
    /// radius of 28 is half the height of 56, which rounds the ends fully. It starts unlit; the
    /// page sets the real state when it opens.
    /// </summary>
    internal static Toggle Switch(string name, Transform parent, Vector2 pos)
    {
        var bg = Panel(name, parent, TopLeft, pos, new Vector2(120, 56), P.Track, edge: false, radius: 28);
        var toggle = bg.GameObject.AddComponent<Toggle>();
        var on = Panel("on", bg.Transform, Center, Vector2.Zero, new Vector2(120, 56), P.Select, edge: false, radius: 28);
        // The overlay and the knob lie over the track that carries the Toggle, so they must let
        // the pointer through to it.
        on.RaycastTarget = false;
        var knob = Node("knob", bg.Transform, Left, Vector2.Zero, new Vector2(56, 56));
        var knobImg = knob.GameObject.AddComponent<Image>();
        knobImg.Color = Color.White;
        knobImg.CornerRadius = 28;
        knobImg.RaycastTarget = false;
        toggle.Knob = knob;
        toggle.Checkmark = on.GameObject;
        on.GameObject.SetActive(false);
        return toggle;
    }
}

/// <summary>Every action with its bindings; "CHANGE" waits for the next key or button and reports clashes.</summary>
public sealed class ControlsPage : Component
{
    /// <summary>True while the page waits for a key or button (the menu's own keys stand still meanwhile).</summary>
    public static bool Capturing { get; private set; }

    /// <summary>
    /// Pairs each action with the text that lists its bindings, so Refresh can rewrite all rows
    /// without rebuilding them.
    /// </summary>
    readonly List<(InputAction Action, Text Bindings)> rows = new();
    Text? status;
    Slider? deadZone;
    Slider? sensitivity;
    Toggle? invertY;
    /// <summary>
    /// The action waiting for a new binding, or null when none is. It is cleared as soon as an
    /// answer or a cancel arrives, while the static Capturing flag stays up until ReleaseCapture.
    /// </summary>
    InputAction? capturing;
    int captureFrame;

    public void Build()
    {
        var body = SettingsPages.Body(GameObject);
        var map = GameInput.Map;
        var i = 0;
        foreach (var a in map.Actions)
        {
            // The first 11 actions fill the left column and the rest the right. Action 13 lands in
            // column 1, row 2, at x = 900 and y = -252. The stick settings begin right under row
            // 10, so the table has room for 22 actions.
            var col = i < 11 ? 0 : 1;
            var row = i < 11 ? i : i - 11;
            var y = -112 - (row * 70);
            var x = 40 + (col * 860);
            Label("action", body, a.Label, T.Small, TopLeft, new Vector2(x, y), new Vector2(330, 60), color: P.Text);
            var text = Label("bindings_" + a.Name, body, "", T.Small * 0.9f, TopLeft, new Vector2(x + 340, y), new Vector2(300, 60), color: P.TextDim);
            var action = a;
            var change = MenuKit.Button("change_" + a.Name, body, "CHANGE", TopLeft, new Vector2(x + 650, y + 2), new Vector2(160, 56), fontSize: T.Small * 0.8f);
            change.OnClick.AddListener(() => BeginCapture(action));
            rows.Add((a, text));
            i++;
        }
        // Eleven rows of 70 and a gap of 20 put the stick settings at y = -902; the row count here
        // must match the 11 used for the columns above.
        var y2 = -112 - (11 * 70) - 20;
        Label("deadZoneLabel", body, "STICK DEAD ZONE", T.Small, TopLeft, new Vector2(40, y2), new Vector2(330, 60), bold: true);
        deadZone = Bar("deadZoneSlider", body, TopLeft, new Vector2(380, y2 - 20), new Vector2(340, 20), P.Select, interactive: true);
        deadZone.MinValue = 0f;
        deadZone.MaxValue = 0.5f;
        deadZone.OnValueChanged.AddListener(v => ApplyAxes());
        Label("sensitivityLabel", body, "STICK SENSITIVITY", T.Small, TopLeft, new Vector2(900, y2), new Vector2(330, 60), bold: true);
        sensitivity = Bar("sensitivitySlider", body, TopLeft, new Vector2(1240, y2 - 20), new Vector2(340, 20), P.Select, interactive: true);
        sensitivity.MinValue = 0.5f;
        sensitivity.MaxValue = 2f;
        sensitivity.OnValueChanged.AddListener(v => ApplyAxes());
        Label("invertLabel", body, "INVERT STICK UP / DOWN", T.Small, TopLeft, new Vector2(40, y2 - 80), new Vector2(420, 60), bold: true);
        invertY = SettingsPages.Switch("invertY", body, new Vector2(470, y2 - 82));
        invertY.OnValueChanged.AddListener(_ => ApplyAxes());
        var reset = MenuKit.Button("resetControls", body, "RESET TO DEFAULTS", TopLeft, new Vector2(1240, y2 - 82), new Vector2(380, 64), fontSize: T.Small);
        reset.OnClick.AddListener(ResetAll);
        status = Label("controlsStatus", body, "", T.Small, TopLeft, new Vector2(40, y2 - 160), new Vector2(1680, 60), color: P.TextDim);
    }

    public override void OnEnable()
    {
        Refresh();
        SetStatus("Press CHANGE, then the key or button you want. Esc cancels.", P.TextDim);
    }

    /// <summary>
    /// Closing the page in the middle of a capture cancels it. The flag is static and outlives the
    /// page's visit, so leaving it set would keep the menu's own keys still.
    /// </summary>
    public override void OnDisable()
    {
        capturing = null;
        Capturing = false;
    }

    /// <summary>
    /// Only arms the capture; Update picks up the answer in a later frame. Pressing another row's
    /// CHANGE meanwhile simply moves the capture to that action.
    /// </summary>
    void BeginCapture(InputAction action)
    {
        capturing = action;
        Capturing = true;
        captureFrame = Time.FrameCount;
        SetStatus($"Press a key or button for \"{action.Label}\"... (Esc cancels)", P.Gold);
    }

    public override void Update()
    {
        if (capturing == null)
        {
            return;
        }
        // The press that opened the capture (Enter, a pad button) is not the answer.
        if (Time.FrameCount == captureFrame)
        {
            return;
        }
        // Escape is tested before TryCapture, so it always cancels and cannot be bound from this
        // page. The label is read first because EndCapture clears the action.
        if (Input.GetKeyDown(Key.Escape))
        {
            var label = capturing.Label;
            EndCapture();
            SetStatus($"\"{label}\" left as it was.", P.TextDim);
            return;
        }
        if (ActionMap.TryCapture(out var binding))
        {
            // Bind must run before EndCapture, which sets the capturing field to null.
            Bind(capturing, binding);
            EndCapture();
        }
    }

    void EndCapture()
    {
        capturing = null;
        // Released a frame later, so the key that answered does not also move the focus.
        Invoke(nameof(ReleaseCapture), 0f);
    }

    void ReleaseCapture() => Capturing = false;

    /// <summary>Puts the control in place of the action's binding of the same device (keyboard and mouse, or pad).</summary>
    public void Bind(InputAction action, InputBinding binding)
    {
        // Sorts bindings into two devices: buttons and axes belong to the pad, every other kind to
        // keyboard and mouse.
        static bool Pad(InputBinding b) => b.Kind is BindingKind.Button or BindingKind.Axis;
        var list = action.Bindings;
        // Removing the same binding first prevents a duplicate entry. With W and a pad button
        // bound, choosing E puts E in W's place and leaves the pad button alone. If no binding of
        // that device remains, the new one goes to the front of the list.
        list.Remove(binding);
        var at = list.FindIndex(b => Pad(b) == Pad(binding));
        if (at >= 0)
        {
            list[at] = binding;
        }
        else
        {
            list.Insert(0, binding);
        }
        // A clash does not undo the change: the control stays bound to both actions, and the
        // message names the others so the player can decide.
        var clashes = GameInput.Map.Conflicts(binding, action);
        if (clashes.Count > 0)
        {
            SetStatus($"{binding.Label} now also does \"{string.Join("\", \"", clashes.Select(c => c.Label))}\": change one of them.", P.Warning);
        }
        else
        {
            SetStatus($"\"{action.Label}\": {action.LabelText()}", P.Fuel);
        }
        GameInput.Save();
        // All rows are refreshed, not just this one, because the new binding can create or clear a
        // clash in another action's row.
        Refresh();
    }

    void ResetAll()
    {
        GameInput.Map.ResetToDefaults();
        GameInput.Save();
        Refresh();
        SetStatus("Every control is back to its default.", P.Fuel);
    }

    /// <summary>
    /// Runs on any change of the two sliders or the switch. Both slider values go to every pad
    /// axis, while the inversion applies to LeftY alone. A slider that does not exist leaves its
    /// setting as it was, and a missing switch counts as not inverted.
    /// </summary>
    void ApplyAxes()
    {
        var map = GameInput.Map;
        foreach (var ax in Enum.GetValues<GamepadAxis>())
        {
            var s = map.Axis(ax);
            s.DeadZone = deadZone?.Value ?? s.DeadZone;
            s.Sensitivity = sensitivity?.Value ?? s.Sensitivity;
        }
        map.Axis(GamepadAxis.LeftY).Invert = invertY?.IsOn ?? false;
        GameInput.Save();
    }

    void Refresh()
    {
        var map = GameInput.Map;
        foreach (var (action, text) in rows)
        {
            text.Value = action.LabelText();
            // One clashing binding is enough to colour the whole row as a warning.
            var clash = action.Bindings.Any(b => map.Conflicts(b, action).Count > 0);
            text.Color = clash ? P.Warning : P.TextDim;
        }
        // LeftY can stand for all axes here because ApplyAxes writes the same dead zone and
        // sensitivity to each, and it is the one that carries the inversion.
        var y = map.Axis(GamepadAxis.LeftY);
        deadZone?.SetValueWithoutNotify(y.DeadZone);
        sensitivity?.SetValueWithoutNotify(y.Sensitivity);
        invertY?.SetIsOnWithoutNotify(y.Invert);
    }

    void SetStatus(string text, Color colour)
    {
        if (status != null)
        {
            status.Value = text;
            status.Color = colour;
        }
    }
}

/// <summary>Window mode, resolution, monitor, vsync, frame cap and UI scale, applied at once and kept.</summary>
public sealed class DisplayPage : Component
{
    Text? mode;
    Text? resolution;
    Text? monitor;
    Text? cap;
    Text? scaleText;
    Toggle? vsync;
    Slider? uiScale;

    public void Build()
    {
        var body = SettingsPages.Body(GameObject);
        var size = new Vector2(520, 72);
        Row(body, "WINDOW", 0);
        mode = SettingsPages.Cycle("displayMode", body, new Vector2(520, -130), size, NextMode);
        Row(body, "FULL-SCREEN RESOLUTION", 1);
        resolution = SettingsPages.Cycle("displayResolution", body, new Vector2(520, -230), size, NextResolution);
        Row(body, "MONITOR", 2);
        monitor = SettingsPages.Cycle("displayMonitor", body, new Vector2(520, -330), size, NextMonitor);
        Row(body, "VSYNC", 3);
        vsync = SettingsPages.Switch("displayVsync", body, new Vector2(520, -438));
        // The record is copied with one field changed, so a request from one control keeps all
        // other current display options.
        vsync.OnValueChanged.AddListener(on => Request(Display.Current with { VSync = on }));
        Row(body, "FRAME RATE LIMIT", 4);
        cap = SettingsPages.Cycle("displayCap", body, new Vector2(520, -530), size, NextCap);
        Row(body, "INTERFACE SIZE", 5);
        uiScale = Bar("uiScaleSlider", body, TopLeft, new Vector2(520, -650), new Vector2(520, 20), P.Select, interactive: true);
        uiScale.MinValue = DisplayOptions.MinUiScale;
        uiScale.MaxValue = DisplayOptions.MaxUiScale;
        // Applied when the finger lets go: the slider would move under it otherwise.
        uiScale.OnValueChanged.AddListener(v => Show(v));
        scaleText = Label("uiScaleValue", body, "", T.Small, TopLeft, new Vector2(1080, -630), new Vector2(200, 60), bold: true);
        Label("displayNote", body, "F11 or Alt+Enter switches between the window and full screen at any time.", T.Small,
            TopLeft, new Vector2(40, -760), new Vector2(1600, 60), color: P.TextDim);
    }

    static void Row(Transform body, string label, int row) =>
        Label("label" + row.ToString(CultureInfo.InvariantCulture), body, label, T.Small, TopLeft, new Vector2(40, -136 - (row * 100)), new Vector2(460, 60), bold: true);

    public override void OnEnable() => Refresh();

    public override void Update()
    {
        // Commits the interface size once the pointer is up and no earlier display change is
        // pending. The request calls Refresh, which sets the slider back to the current scale, so
        // the difference disappears and the request is not repeated each frame.
        if (uiScale != null && !Input.GetPointer() && MathF.Abs(uiScale.Value - Display.Current.UiScale) > 0.001f
            && (Display.Pending == null))
        {
            // Rounds to steps of 0.05: 1.13 becomes 22.6, then 23, then 1.15.
            Request(Display.Current with { UiScale = MathF.Round(uiScale.Value * 20f) / 20f });
        }
        // The window can change under the page (F11, a resize).
        if (mode != null && mode.Value != ModeName(Display.Current.Mode))
        {
            Refresh();
        }
    }

    /// <summary>
    /// Refresh reads Display.Current rather than the requested options, so the page shows what is
    /// in force even if the request has not taken effect.
    /// </summary>
    void Request(DisplayOptions o)
    {
        Display.Request(o);
        Refresh();
    }

    void NextMode()
    {
        var c = Display.Current;
        // Steps through the modes by number, which needs the WindowMode values to be 0, 1 and 2.
        Request(c with { Mode = (WindowMode)(((int)c.Mode + 1) % 3) });
    }

    void NextResolution()
    {
        var list = Display.Resolutions;
        if (list.Count == 0)
        {
            return;
        }
        var c = Display.Current;
        // Stays -1 when the current size is not listed, as with 0 x 0, so the next press picks the
        // first entry. With three sizes, a press on the last (i = 2) gives 0 x 0, and one more
        // starts again at the first.
        var i = -1;
        for (var k = 0; k < list.Count; k++)
        {
            if (list[k].Width == c.FullWidth && list[k].Height == c.FullHeight)
            {
                i = k;
            }
        }
        // After the last listed size comes the monitor's own (0 x 0).
        var next = i + 1 >= list.Count ? (0, 0) : list[i + 1];
        Request(c with { FullWidth = next.Item1, FullHeight = next.Item2 });
    }

    void NextMonitor()
    {
        var c = Display.Current;
        // Monitors count from 0, and the caption adds 1. The lower bound of 1 avoids a remainder
        // by zero if no monitor is reported.
        Request(c with { Monitor = (c.Monitor + 1) % Math.Max(1, Display.MonitorCount) });
    }

    void NextCap()
    {
        var caps = DisplayOptions.FrameCaps;
        var c = Display.Current;
        // A cap missing from the list gives index -1, so the next press selects the first entry;
        // after the last entry the remainder wraps to the first.
        Request(c with { FrameCap = caps[(Array.IndexOf(caps, c.FrameCap) + 1) % caps.Length] });
    }

    void Refresh()
    {
        var c = Display.Current;
        if (mode != null)
        {
            mode.Value = ModeName(c.Mode);
        }
        if (resolution != null)
        {
            // A width of 0 is the marker for the monitor's own size, set by NextResolution after
            // its last entry.
            resolution.Value = c.FullWidth > 0 ? $"{c.FullWidth} x {c.FullHeight}" : "MONITOR'S OWN";
        }
        if (monitor != null)
        {
            monitor.Value = $"{c.Monitor + 1} OF {Math.Max(1, Display.MonitorCount)}";
        }
        if (cap != null)
        {
            cap.Value = c.FrameCap > 0 ? $"{c.FrameCap} FPS" : "UNLIMITED";
        }
        vsync?.SetIsOnWithoutNotify(c.VSync);
        uiScale?.SetValueWithoutNotify(c.UiScale);
        Show(c.UiScale);
    }

    /// <summary>
    /// Also called while the slider is dragged, before anything is applied. It rounds as Update
    /// does, so the text foretells the result: 1.13 shows as 115 %.
    /// </summary>
    void Show(float scale)
    {
        if (scaleText != null)
        {
            scaleText.Value = (MathF.Round(scale * 20f) * 5f).ToString("0", CultureInfo.InvariantCulture) + " %";
        }
    }

    /// <summary>
    /// Update compares these captions to notice a mode change, so each mode needs a different text.
    /// </summary>
    static string ModeName(WindowMode m) => m switch
    {
        WindowMode.Borderless => "BORDERLESS FULL SCREEN",
        WindowMode.Fullscreen => "EXCLUSIVE FULL SCREEN",
        _ => "WINDOW",
    };
}

/// <summary>The accessibility switches, applied at once and kept.</summary>
public sealed class AccessibilityPage : Component
{
    /// <summary>
    /// One entry per switch, shown in this order. The key serves both as the option's name in
    /// PlayerOptions and as the switch's node name, so it must be unique.
    /// </summary>
    static readonly (string Key, string Label, string Hint)[] Rows =
    [
        (PlayerOptions.ReduceShakeKey, "REDUCE SHAKING", "No camera or screen shake."),
        (PlayerOptions.ReduceFlashesKey, "REDUCE FLASHES", "No hit flash, steady outlines, faint cracks."),
        (PlayerOptions.ShapeMarkersKey, "SHAPED MARKERS", "Threats and enemies told apart by shape as well as colour."),
        (PlayerOptions.WarningCaptionsKey, "WARNING CAPTIONS", "A caption for every warning sound (missile lock, pull up)."),
        (PlayerOptions.LargeTextKey, "LARGER TEXT", "Bigger text everywhere it fits."),
        (CameraFollow.LevelHorizonKey, "LEVEL HORIZON", "The battle camera turns with the helicopter but never rolls."),
    ];

    readonly List<(string Key, Toggle Toggle)> toggles = new();

    public void Build()
    {
        var body = SettingsPages.Body(GameObject);
        for (var i = 0; i < Rows.Length; i++)
        {
            // Declared inside the loop, so each listener below keeps the key of its own row.
            var (key, label, hint) = Rows[i];
            var y = -130 - (i * 130);
            Label("label" + i.ToString(CultureInfo.InvariantCulture), body, label, T.Body, TopLeft, new Vector2(40, y), new Vector2(520, 64), bold: true);
            Label("hint" + i.ToString(CultureInfo.InvariantCulture), body, hint, T.Small, TopLeft, new Vector2(40, y - 56), new Vector2(1200, 50), color: P.TextDim);
            var t = SettingsPages.Switch(key, body, new Vector2(1300, y - 10));
            t.OnValueChanged.AddListener(on => PlayerOptions.Set(key, on));
            toggles.Add((key, t));
        }
    }

    /// <summary>
    /// Reads the options again on each opening, so a value changed elsewhere in the meantime shows
    /// correctly.
    /// </summary>
    public override void OnEnable()
    {
        foreach (var (key, t) in toggles)
        {
            t.SetIsOnWithoutNotify(PlayerOptions.Get(key));
        }
    }
}

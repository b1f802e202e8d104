using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The card that lists the desktop controls. It shows for the first seconds of the player's first sortie (fading
/// out at the end) and whenever the battle is paused. It never takes a press: the controls under it keep working.
/// </summary>
public sealed class ControlsHint : Component
{
    /// <summary>Rows of the card: the keys in force (rebinding changes them), then what they do.</summary>
    public static (string Keys, string Action)[] FlyRows =>
    [
        (Keys(GameInput.Dive, GameInput.Climb), "nose down / up"),
        (Keys(GameInput.BankLeft, GameInput.BankRight), "bank and turn"),
        (Keys(GameInput.ThrottleUp, GameInput.ThrottleDown), "throttle fwd / hover / rev"),
        (Keys(GameInput.SlideLeft, GameInput.SlideRight), "slide while hovering"),
    ];

    public static (string Keys, string Action)[] FightRows =>
    [
        (Keys(GameInput.Fire), "fire (hold: gun)"),
        (Keys(GameInput.Weapon1, GameInput.Weapon2, GameInput.Weapon3) + "  wheel", "missile, gun, rocket"),
        (Keys(GameInput.Pause), "pause / resume"),
        ("Mouse", "drag lever, swipe weapons"),
    ];

    public static string GamepadRow =>
        $"Gamepad: {Pad(GameInput.Dive)} tilts, {Pad(GameInput.Fire)} fires, {Pad(GameInput.WeaponPrevious)} / " +
        $"{Pad(GameInput.WeaponNext)} weapons, {Pad(GameInput.ThrottleUp)} throttle, {Pad(GameInput.Pause)} pauses";

    /// <summary>The keyboard keys of the actions: "W/Up  S/Down" (a key-less action reads "—").</summary>
    public static string Keys(params string[] actions)
    {
        var parts = new List<string>(actions.Length);
        foreach (var name in actions)
        {
            var labels = GameInput.Get(name).Bindings
                .Where(b => b.Kind is BindingKind.Key or BindingKind.Mouse).Select(b => b.Label).ToList();
            parts.Add(labels.Count > 0 ? string.Join("/", labels) : "—");
        }
        return string.Join("  ", parts);
    }

    /// <summary>The first keyboard key of the action ("Space"), or "—" when it has none.</summary>
    public static string FirstKey(string action)
    {
        foreach (var b in GameInput.Get(action).Bindings)
        {
            if (b.Kind is BindingKind.Key or BindingKind.Mouse)
            {
                return b.Label;
            }
        }
        return "—";
    }

    /// <summary>The first gamepad control of the action ("LB", "Stick L up"), or "—".</summary>
    public static string Pad(string action)
    {
        foreach (var b in GameInput.Get(action).Bindings)
        {
            if (b.Kind is BindingKind.Button or BindingKind.Axis)
            {
                return b.Kind == BindingKind.Axis && b.Code <= (int)GamepadAxis.LeftY ? "left stick" : b.Label;
            }
        }
        return "—";
    }

    public GameObject? panel;
    public CanvasGroup? group;

    /// <summary>Seconds the card stays up at the start of the first sortie (the last one fades).</summary>
    public float firstSortieSeconds = 12f;

    /// <summary>Sorties counted in the save ("totleGame", this one included); −1 reads it at the first frame.</summary>
    public int sortiesFlown = -1;

    float shownFor;
    bool firstSortie;

    public override void Start()
    {
        if (sortiesFlown < 0)
        {
            sortiesFlown = ReadSortieCount();
        }
        firstSortie = sortiesFlown <= 1;
        Apply();
    }

    static int ReadSortieCount()
    {
        try
        {
            var holder = new GameObject("sortieCount");
            var save = holder.AddComponent<SaveDATA>();
            var n = save.LoadIntFromDefaultFile(SaveKeys.totleGame);
            Destroy(holder);
            return n;
        }
        catch (Exception e)
        {
            Log.Warning("ControlsHint: could not read the sortie count: " + e.Message);
            return 0;
        }
    }

    public bool IsShowingFirstSortieCard => firstSortie && shownFor < firstSortieSeconds;

    public override void Update()
    {
        if (firstSortie && Time.TimeScale > 0f)
        {
            shownFor += Time.DeltaTime;
        }
        Apply();
    }

    void Apply()
    {
        var paused = Time.TimeScale <= 0f;
        var alpha = paused ? 1f : IsShowingFirstSortieCard ? Math.Clamp(firstSortieSeconds - shownFor, 0f, 1f) : 0f;
        var show = alpha > 0f;
        if (panel != null && panel.ActiveSelf != show)
        {
            panel.SetActive(show);
        }
        if (group != null)
        {
            group.Alpha = alpha;
        }
    }
}

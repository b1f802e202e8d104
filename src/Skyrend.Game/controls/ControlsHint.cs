using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The card that lists the desktop controls. It shows for the first seconds of the player's first sortie (fading
/// out at the end) and whenever the battle is paused. It never takes a press: the controls under it keep working.
/// </summary>
public sealed class ControlsHint : Component
{
    /// <summary>Rows of the card: key, then what it does. The README's controls table lists the same.</summary>
    public static readonly (string Keys, string Action)[] FlyRows =
    [
        ("W S  Up Down", "nose down / up"),
        ("A D  Left Right", "bank and turn"),
        ("R F  PgUp PgDn", "throttle fwd / hover / rev"),
        ("Q E", "slide while hovering"),
    ];

    public static readonly (string Keys, string Action)[] FightRows =
    [
        ("Space", "fire (hold: gun)"),
        ("1 2 3  wheel", "missile, gun, rocket"),
        ("Esc", "pause / resume"),
        ("Mouse", "drag lever, swipe weapons"),
    ];

    public const string GamepadRow = "Gamepad: left stick tilts, RT fires, LB / RB weapons, d-pad throttle, Start pauses";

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

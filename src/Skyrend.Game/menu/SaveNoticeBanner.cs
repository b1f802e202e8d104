using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// The banner across the top of the menu that tells the player what happened to the save: a restored copy, a file
/// that could not be read, a disk that refuses writes. It shows every notice not shown yet and stays until pressed.
/// </summary>
public sealed class SaveNoticeBanner : Component
{
    public GameObject? panel;
    public Text? noticeTxt;
    public Button? closeBtn;

    bool wired;

    /// <summary>What the banner shows now ("" when hidden).</summary>
    public string Shown => panel != null && panel.ActiveSelf && noticeTxt != null ? noticeTxt.Value : "";

    public override void Start()
    {
        if (closeBtn != null && !wired)
        {
            wired = true;
            closeBtn.OnClick.AddListener(() => Ui.Show(panel, false));
        }
        Poll();
    }

    public override void Update() => Poll();

    void Poll()
    {
        if (!SaveNotice.HasPending)
        {
            return;
        }
        var fresh = string.Join("  ", SaveNotice.TakePending());
        var text = panel != null && panel.ActiveSelf && noticeTxt != null && noticeTxt.Value.Length > 0
            ? noticeTxt.Value + "  " + fresh
            : fresh;
        Log.Info($"save notice shown: {fresh}");
        Ui.SetText(noticeTxt, text);
        Ui.Show(panel, true);
    }
}

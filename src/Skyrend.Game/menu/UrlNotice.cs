using Skyrend.Runtime;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// A small notice for an address the desktop could not open (no browser, a refused address): it says so and shows
/// the address, so the player can type it elsewhere; it hides itself after a while. It sits on an always-active
/// holder and shows or hides its panel.
/// </summary>
public sealed class UrlNotice : Component
{
    public const string CannotOpenText = "NO BROWSER COULD OPEN THE PAGE. VISIT:";
    public const float ShownSeconds = 8f;

    public GameObject? panel;
    public Text? title;
    public Text? address;

    Task<bool>? pending;
    string pendingAddress = "";
    float shownFor;

    /// <summary>Follows an opening under way; if it fails, the notice shows <paramref name="url"/>.</summary>
    public void Watch(Task<bool> opening, string url)
    {
        pending = opening;
        pendingAddress = url;
    }

    public bool IsShowing { get; private set; }

    public override void Update()
    {
        if (pending is { IsCompleted: true } done)
        {
            pending = null;
            var ok = done.Status == TaskStatus.RanToCompletion && done.Result;
            if (!ok)
            {
                Ui.SetText(title, CannotOpenText);
                Ui.SetText(address, pendingAddress);
                SetVisible(true);
                shownFor = 0f;
            }
        }
        if (IsShowing)
        {
            shownFor += Time.UnscaledDeltaTime;
            if (shownFor > ShownSeconds)
            {
                SetVisible(false);
            }
        }
    }

    void SetVisible(bool on)
    {
        IsShowing = on;
        if (panel != null)
        {
            panel.SetActive(on);
        }
    }
}

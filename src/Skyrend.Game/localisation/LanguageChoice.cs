using System.Collections;
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using static Vardo.Skyrend.MenuKit;
using L = Vardo.Skyrend.LanguageManager.AllLanguageFileName;

namespace Vardo.Skyrend;

/// <summary>
/// The settings' language row: arrows step through the languages, each shown by its own name. A pick is saved in
/// the preference store at once; when the settings panel closes after a change, the menu is opened again so that its
/// texts come up in the new language (binders only bind when their scene loads).
/// </summary>
public sealed class LanguageChoice : Component
{
    public Button? previous;
    public Button? next;
    public Text? languageName;
    public Button? close;

    L shown;
    bool changed;

    public override void Awake()
    {
        shown = Manager?.currentLanguage ?? LanguageManager.CurrentLanguage();
        Show();
        previous?.OnClick.AddListener(() => Step(-1));
        next?.OnClick.AddListener(() => Step(1));
        close?.OnClick.AddListener(() =>
        {
            if (changed)
            {
                changed = false;
                StartRoutine(ReopenMenu());
            }
        });
    }

    static LanguageManager? Manager => GameObject.FindWithTag(Tags.LanguageManager)?.GetComponent<LanguageManager>();

    /// <summary>The language the row shows.</summary>
    public L Shown => shown;

    public void Step(int direction)
    {
        var all = LanguageManager.All;
        var i = 0;
        for (var k = 0; k < all.Count; k++)
        {
            if (all[k] == shown)
            {
                i = k;
            }
        }
        shown = all[(i + direction + all.Count) % all.Count];
        Show();
        var manager = Manager;
        if (manager != null)
        {
            manager.Choose(shown);
        }
        else
        {
            global::Skyrend.Runtime.Storage.PreferenceStore.Shared.SetString(LanguageManager.PreferenceKey, LanguageManager.Code(shown));
        }
        changed = true;
    }

    void Show() => Ui.SetText(languageName, LanguageManager.OwnName(shown));

    // Lets the panel's slide-out finish first (unscaled: the menu may be paused by nothing, but stay consistent).
    IEnumerator ReopenMenu()
    {
        yield return new WaitForSecondsRealtime(0.35f);
        SceneManager.LoadScene(Scenes.GameScenes.MainUI);
    }

    /// <summary>Builds the row in the settings panel at <paramref name="y"/> (canvas units from the panel's top).</summary>
    public static LanguageChoice Build(Transform panel, float y, Button? closeButton)
    {
        Label("languageLabel", panel, "LANGUAGE", TypeScale.Body, TopLeft, new Vector2(56, y), new Vector2(300, 60), bold: true);
        var prev = MenuKit.Button("languagePrev", panel, "", TopLeft, new Vector2(380, y + 4), new Vector2(68, 68), MenuButtonStyle.Round);
        Icon("chevron", prev.Transform, MenuArt.Chevron(false), Center, Vector2.Zero, new Vector2(24, 40));
        var name = Label("languageName", panel, "English", TypeScale.Body, TopLeft, new Vector2(460, y), new Vector2(400, 60), TextAnchor.MiddleCenter, bold: true);
        var nxt = MenuKit.Button("languageNext", panel, "", TopLeft, new Vector2(872, y + 4), new Vector2(68, 68), MenuButtonStyle.Round);
        Icon("chevron", nxt.Transform, MenuArt.Chevron(true), Center, Vector2.Zero, new Vector2(24, 40));
        var c = panel.GameObject.AddComponent<LanguageChoice>();
        c.previous = prev;
        c.next = nxt;
        c.languageName = name;
        c.close = closeButton;
        return c;
    }
}

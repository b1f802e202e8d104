using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Skyrend.Tests.Menu;
using Vardo.Skyrend;
using L = Vardo.Skyrend.LanguageManager.AllLanguageFileName;

namespace Skyrend.Tests.Localisation;

/// <summary>The menu fixture with the long-lived language object the loading scene makes, in a chosen language.</summary>
public abstract class LanguageFixture : MenuFixture
{
    readonly Func<string, string?> oldReader = LanguageManager.ResourceReader;
    readonly L? oldForced = LanguageManager.CommandLineLanguage;
    readonly string oldLocale = Platform.SystemLocale;

    protected LanguageFixture()
    {
        Platform.SystemLocale = "en_GB.UTF-8";
    }

    /// <summary>The shipped file of a language, as a key-to-text map.</summary>
    protected static Dictionary<string, string> Shipped(L language) =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(SourceFolder, language + ".json")))!;

    protected static string SourceFolder
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "src", "Skyrend.Game")))
            {
                dir = dir.Parent;
            }
            return Path.Combine(dir!.FullName, "src", "Skyrend.Game", "localisation", "Languages");
        }
    }

    /// <summary>Makes the kept objects with the language object (choosing <paramref name="language"/>) and opens the menu.</summary>
    protected LanguageManager OpenMenuIn(L language, Func<string, string?>? reader = null)
    {
        if (reader != null)
        {
            LanguageManager.ResourceReader = reader;
        }
        LanguageManager.CommandLineLanguage = language;
        MakeKeptObjects();
        var go = new GameObject("languageManager") { Tag = Tags.LanguageManager };
        var manager = go.AddComponent<LanguageManager>();
        EngineObject.DontDestroyOnLoad(go);
        OpenMenu();
        return manager;
    }

    protected static Transform MenuCanvas => GameObject.Find("MainUICanvas")!.Transform;

    /// <summary>The text of each bound menu widget, by its key, as shown now.</summary>
    protected static Dictionary<string, string> MenuTexts()
    {
        var texts = new Dictionary<string, string>();
        foreach (var (key, path) in MainUITextSlots.Fields)
        {
            var t = MenuCanvas.Find(path)?.GameObject.GetComponent<Text>();
            Assert.True(t != null, $"no menu text at {path}");
            texts[key] = t.Value;
        }
        return texts;
    }

    public override void Dispose()
    {
        LanguageManager.ResourceReader = oldReader;
        LanguageManager.CommandLineLanguage = oldForced;
        Platform.SystemLocale = oldLocale;
        base.Dispose();
    }
}

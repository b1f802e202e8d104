using Skyrend.Runtime;
using Skyrend.Runtime.UI;
using Utils;
using Vardo.Skyrend;
using Vardo.Skyrend.Scenes;
using L = Vardo.Skyrend.LanguageManager.AllLanguageFileName;

namespace Skyrend.Tests.Localisation;

/// <summary>
/// The menu with every panel and dialog opened, then the battle HUD, in each language the game offers: no text may be
/// cut, spill out of its rectangle or hold a character that the bundled fonts cannot draw.
/// </summary>
public sealed class LayoutInEveryLanguageTests : LanguageFixture
{
    public static TheoryData<L> Languages() => new(LanguageManager.All);

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryText_FitsItsWidget_WithEveryGlyphDrawable(L language)
    {
        SceneManager.Register(GameScenes.FightScene, FightSceneBuilder.Build);
        OpenMenuIn(language);
        var problems = new List<string>();
        CheckAllCanvases(language, "menu", problems);

        // The battle as the menu's "start" leaves it: the record holds the first helicopter and the level-0 enemies.
        Record!.zsjInfo = GameTables.ParseZhishengjiList(AESFile.AESDecodeFromFile(FileUtils.GetStreamingPath() + GameTables.zsjInfoFileName))[0];
        Record.enemyHpInfo = GameTables.ParseEnemyHpList(AESFile.AESDecodeFromFile(FileUtils.GetStreamingPath() + GameTables.enemyHPFileName))[0];
        SceneManager.LoadImmediate(GameScenes.FightScene);
        Run(0.3f);
        CheckAllCanvases(language, "battle", problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Opens every hidden panel, lays the canvases out and checks each text with something to show.</summary>
    static void CheckAllCanvases(L language, string scene, List<string> problems)
    {
        var canvases = EventSystem.Current.Canvases.ToArray();
        foreach (var canvas in canvases)
        {
            foreach (var t in canvas.GetComponentsInChildren<Transform>(includeInactive: true))
            {
                if (!t.GameObject.ActiveSelf)
                {
                    t.GameObject.SetActive(true);
                }
            }
        }
        foreach (var canvas in canvases)
        {
            canvas.Layout(Time.FrameCount + 1);
            foreach (var text in canvas.GetComponentsInChildren<Text>(includeInactive: true))
            {
                var size = text.RectTransform.Size;
                if (text.Value.Length == 0 || size.X <= 0f || size.Y <= 0f)
                {
                    continue;
                }
                var where = $"{language} {scene} {Path(text.Transform)} \"{text.Value.Replace("\n", "\\n")}\"";
                if (text.Overflows)
                {
                    problems.Add($"{where}: cut ({text.Layout.Width:0}x{text.Layout.Height:0} in {size.X:0}x{size.Y:0} at {text.UsedFontSize:0.#})");
                }
                if (text.Layout.MissingGlyphs > 0)
                {
                    problems.Add($"{where}: {text.Layout.MissingGlyphs} glyphs missing from the fonts");
                }
            }
        }
    }

    static string Path(Transform t)
    {
        var parts = new List<string>();
        for (var p = t; p != null; p = p.Parent)
        {
            parts.Add(p.GameObject.Name);
        }
        parts.Reverse();
        return string.Join("/", parts);
    }
}

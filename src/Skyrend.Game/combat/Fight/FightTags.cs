using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>The battle's lookups by tag (the tags themselves are in <see cref="Tags"/>).</summary>
public static class FightTags
{

    /// <summary>The fight controller of the running battle, or null outside one.</summary>
    public static GameController? FindController() => GameObject.FindWithTag(Tags.GameControll)?.GetComponent<GameController>();

    /// <summary>The scene data record kept across scenes, or null before the loading scene made it.</summary>
    public static DataByScene? FindRecord() => DataByScene.Find();

    internal static bool Contains(string[]? tags, string tag) => tags != null && Array.IndexOf(tags, tag) >= 0;
}

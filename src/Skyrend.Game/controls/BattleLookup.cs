using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// The battle objects the controls find by tag. Every lookup may fail (the helicopter does not exist yet, or is
/// destroyed); callers keep what they found and ask again on later frames.
/// </summary>
internal static class BattleLookup
{
    public static GameObject? Player() => GameObject.FindWithTag(Tags.Player);

    /// <summary>The battle's sound effects, on the fight controller's object.</summary>
    public static AudioManager? Audio()
    {
        var go = GameObject.FindWithTag(Tags.GameControll);
        return go != null ? go.GetComponent<AudioManager>() : null;
    }

    public static DataByScene? Data()
    {
        var go = GameObject.FindWithTag(Tags.DataIntent);
        return go != null ? go.GetComponent<DataByScene>() : null;
    }

    /// <summary>The chosen helicopter's row, carried into the battle by the scene data record.</summary>
    public static ZhishengjiInfo? Record()
    {
        var data = Data();
        return data != null ? data.zsjInfo : null;
    }

    public static JoyMoveControll? Joy()
    {
        var go = GameObject.FindWithTag(Tags.JoyControll);
        return go != null ? go.GetComponent<JoyMoveControll>() : null;
    }

    /// <summary>Pointer height in screen pixels measured upwards, as the drag rules are written.</summary>
    public static float PointerYUp => Screen.Height - Input.PointerPosition.Y;
}

using System.Numerics;
using Skyrend.Runtime;

namespace Vardo.Skyrend.Weapons;

/// <summary>Finds the scene data record the battle components share.</summary>
internal static class SceneRecord
{
    /// <summary>The fight controller's record; an empty one is filled from the object tagged "DataIntent" first.
    /// Null when neither exists (a scene entered without the loading scene, or a test).</summary>
    public static DataByScene? Find(GameController? gc)
    {
        if (gc != null && gc.dataByScene != null)
        {
            return gc.dataByScene;
        }
        var record = DataByScene.Find();
        if (gc != null && record != null)
        {
            gc.dataByScene = record;
        }
        return record;
    }

    /// <summary>The fight controller on the object tagged "GameControll", or null.</summary>
    public static GameController? FightController() => FightTags.FindController();
}

/// <summary>Random parts of a shot.</summary>
internal static class Shots
{
    /// <summary>Direction offset: independent uniform reals in ±<paramref name="spread"/> per axis, in hundredths.</summary>
    public static Vector3 SpreadOffset(float spread) =>
        new Vector3(GameRandom.Range(-spread, spread), GameRandom.Range(-spread, spread), GameRandom.Range(-spread, spread)) / 100f;

    /// <summary>A uniformly random orientation (shell cases).</summary>
    public static Quaternion RandomRotation()
    {
        // Shoemake's method: uniform over all rotations.
        float u1 = GameRandom.Value, u2 = GameRandom.Value * MathF.Tau, u3 = GameRandom.Value * MathF.Tau;
        float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }
}

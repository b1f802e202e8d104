using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>Scene tags the battle's components look each other up by.</summary>
public static class FightTags
{
    public const string GameControll = "GameControll";
    public const string DataIntent = "DataIntent";
    public const string LoadSceneFlag = "LoadSceneFlag";
    public const string AdmobManager = "AdmobManager";
    public const string Player = "Player";
    public const string EnemyHelicopterSpawn = "E_zsjPosition";
    public const string GroundUnit = "Enemy";
    public const string EnemyHelicopter = "Enemy_zsj";
    public const string Destroyer = "XianDai_ship";
    public const string LandingShip = "LiangXI_ship";
    public const string MissileBoat = "Daodanting_ship";
    public const string EnemyMissile = "e_missile";
    public const string Ground = "Ground";
    public const string Ocean = "Ocean";
    public const string PlayerWreck = "DeadZhiShengJi";
    public const string EnemyHelicopterWreck = "DeadEnemy_zsj";
    public const string VehicleWreck = "DeadCar";

    /// <summary>Every enemy tag, in the order the fight controller collects them and the player's weapons seek them.</summary>
    public static readonly string[] Enemies = [GroundUnit, EnemyHelicopter, Destroyer, LandingShip, MissileBoat];

    public static bool IsEnemy(string tag) => Array.IndexOf(Enemies, tag) >= 0;

    /// <summary>The fight controller of the running battle, or null outside one.</summary>
    public static GameController? FindController() => GameObject.FindWithTag(GameControll)?.GetComponent<GameController>();

    /// <summary>The scene data record kept across scenes, or null before the loading scene made it.</summary>
    public static DataByScene? FindRecord() => DataByScene.Find();

    internal static bool Contains(string[]? tags, string tag) => tags != null && Array.IndexOf(tags, tag) >= 0;
}

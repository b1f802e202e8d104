using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend;

/// <summary>
/// Every scene tag the game gives or looks for, in one place: the long-lived objects of the loading scene, the
/// battle's objects, the model roots and the menu's. Code refers to these names, never to the strings.
/// </summary>
public static class Tags
{
    public const string MainCamera = Camera.MainCameraTag;
    public const string DataIntent = "DataIntent";
    public const string LoadSceneFlag = "LoadSceneFlag";
    public const string LanguageManager = "languageManager";
    public const string AdmobManager = "AdmobManager";
    public const string GameControll = "GameControll";
    public const string AudioManager = "AudioManager";
    public const string JoyControll = "JoyControll";
    public const string Weapons = "weapons";
    public const string Environment = "Environment";
    public const string GoldCoinTxt = "GoldCoinTxt";
    public const string DeadCamera = "DeadCamera";
    public const string SetLanguageInFightScene = "setLanguageInFightScene";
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
}

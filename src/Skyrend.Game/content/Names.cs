namespace Vardo.Skyrend.Content;

/// <summary>Names of model parts that game code finds by name or path. Paths use '/' between direct children.</summary>
public static class PartNames
{
    /// <summary>Rigid fuselage or hull mesh.</summary>
    public const string Body = "body";

    /// <summary>Tail boom and fins of a helicopter, a separate node so a wreck can break it off.</summary>
    public const string Tail = "tail";

    /// <summary>Main rotor; it spins about its own z axis, which points up.</summary>
    public const string MainRotor = "dingyi";

    /// <summary>Tail rotor spinning about its own x axis; on coaxial types the lower rotor, whose x axis points down.</summary>
    public const string TailRotor = "weiyi";

    /// <summary>Weapon rack holding the pods, rails and the four launch points.</summary>
    public const string WeaponRack = "wuqijia";

    public const string RocketPodLeft = "huojianchao";
    public const string RocketPodRight = "huojianchao (1)";
    public const string MissileRailLeft = "hokupor4";

    /// <summary>Right missile rail, a child of the left one.</summary>
    public const string MissileRailRight = "hokupp6";

    public const string RocketPos1 = "rocketPOS1";
    public const string RocketPos2 = "rocketPOS2";
    public const string MissilePos1 = "missilePOS1";
    public const string MissilePos2 = "missilePOS2";

    /// <summary>Launch points below the rack: rockets left and right, missiles left and right.</summary>
    public const string RocketPos1Path = RocketPodLeft + "/" + RocketPos1;
    public const string RocketPos2Path = RocketPodRight + "/" + RocketPos2;
    public const string MissilePos1Path = MissileRailLeft + "/" + MissilePos1;
    public const string MissilePos2Path = MissileRailLeft + "/" + MissileRailRight + "/" + MissilePos2;

    /// <summary>The gun mount of a player helicopter (carries the gun components).</summary>
    public const string WeaponSystem = "WeaponSystem";

    /// <summary>Gun barrel under the weapon system: bullets leave from it, it turns to aim and spins about its z axis.</summary>
    public const string GunBarrel = "bulletOuter";

    /// <summary>Where spent cases leave the gun.</summary>
    public const string ShellOuter = "ShellOuter";

    /// <summary>Chase camera seat behind and above a helicopter.</summary>
    public const string CameraFollow = "camerafollowPos";

    /// <summary>Engine exhaust points ("exhaust1", "exhaust2"), facing the way the gas leaves.</summary>
    public const string ExhaustPrefix = "exhaust";

    /// <summary>Gun muzzle of an enemy helicopter.</summary>
    public const string EnemyGunMuzzle = "firePos";

    /// <summary>Tumbling body of a wreck and the camera seat on it.</summary>
    public const string WreckModel = "Model";
    public const string WreckCamera = "cameraPos";

    /// <summary>Turret parts aimed as a whole; the name sets the turret's reach.</summary>
    public const string TurretRocket = "TurrelRocket";
    public const string TurretGun = "Gun";
    public const string TurretGunBase = "Gunbase";
    public const string TurretHead = "HeadPart";

    /// <summary>Elevating barrel group inside a turret, for code that splits heading and elevation.</summary>
    public const string TurretBarrel = "Qiangguan";

    /// <summary>Radar antenna that turns about its own y axis (ships, radar masts).</summary>
    public const string Radar = "radar";

    /// <summary>Trail seat at the tail of a rocket or missile.</summary>
    public const string Trail = "weijiPOS";

    /// <summary>Enemy weapon muzzles in firing order: "MissileOuter1", "MissileOuter2", ...</summary>
    public static string Muzzle(int oneBased) => "MissileOuter" + oneBased;

    public static string Exhaust(int oneBased) => ExhaustPrefix + oneBased;
}

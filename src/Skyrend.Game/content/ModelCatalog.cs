/*
 * Pairs catalogue names with delegates that construct model trees. The table is filled once, when
 * the class is initialised, and that step stores only delegates; geometry is made when one is
 * invoked. Prefabs looks up units, ships, bullets and the player's rocket and missile here by
 * literal name, so a renamed entry must be renamed there too.
 */
namespace Vardo.Skyrend.Content;

/// <summary>Every model the game builds, by name, for scene set-up, previews and checks. Each call builds afresh.</summary>
public static class ModelCatalog
{
    public static IReadOnlyList<(string Name, Func<ModelNode> Build)> All { get; } = Create();

    /// <summary>Builds a model by its catalogue name, or returns null for an unknown name.</summary>
    public static ModelNode? Build(string name)
    {
        // Linear scan with exact, case-sensitive comparison; if two entries shared a name, the
        // earlier one would win.
        foreach (var (n, build) in All)
        {
            if (n == name)
            {
                return build();
            }
        }
        return null;
    }

    static List<(string, Func<ModelNode>)> Create()
    {
        var list = new List<(string, Func<ModelNode>)>();
        foreach (var name in HelicopterRoster.Names)
        {
            // A foreach variable is new on each pass, so every lambda keeps its own name.
            list.Add((name, () => Helicopters.Build(name)));
        }
        list.Add(("e_zhishengji", Enemies.Helicopter));
        list.Add(("tank", Enemies.Tank));
        list.Add(("armouredCar", Enemies.ArmouredCar));
        list.Add(("rocketTruck", Enemies.LauncherTruck));
        list.Add(("aaGun", Enemies.AAGun));
        list.Add(("missileTurret", Enemies.MissileTurret));
        list.Add(("destroyer", Ships.Destroyer));
        list.Add(("landingShip", Ships.LandingShip));
        list.Add(("missileBoat", Ships.MissileBoat));
        list.Add(("rocket", Projectiles.Rocket));
        list.Add(("smallMissile", Projectiles.Missile));
        list.Add(("bullet_missile", Projectiles.EnemyMissile));
        list.Add(("bullet_rocket", Projectiles.EnemyRocket));
        list.Add(("bullet_pao", Projectiles.Shell));
        list.Add(("bullet_normal", Projectiles.Bullet));
        list.Add(("bullet_bigGun", Projectiles.HeavyBullet));
        foreach (var name in HelicopterRoster.Names)
        {
            list.Add((name + "_wreck", () => Wrecks.PlayerHelicopter(name)));
        }
        list.Add(("e_zhishengji_wreck", Wrecks.EnemyHelicopter));
        // The intact vehicle is built inside the lambda, so each wreck starts from a fresh tree
        // instead of one shared between calls.
        list.Add(("tank_wreck", () => Wrecks.Vehicle(Enemies.Tank())));
        list.Add(("armouredCar_wreck", () => Wrecks.Vehicle(Enemies.ArmouredCar())));
        list.Add(("rocketTruck_wreck", () => Wrecks.Vehicle(Enemies.LauncherTruck())));
        list.Add(("aaGun_wreck", () => Wrecks.Vehicle(Enemies.AAGun())));
        list.Add(("missileTurret_wreck", () => Wrecks.Vehicle(Enemies.MissileTurret())));
        list.Add(("destroyer_wreck", () => Wrecks.Ship(Ships.Destroyer())));
        list.Add(("landingShip_wreck", () => Wrecks.Ship(Ships.LandingShip())));
        list.Add(("missileBoat_wreck", () => Wrecks.Ship(Ships.MissileBoat())));
        for (var i = 0; i < 3; i++)
        {
            // A for loop has a single i shared by all its lambdas; without this copy each would
            // pass 3 once the loop had ended.
            var v = i;
            // Variant 0 keeps the bare name, giving "palmTree", "palmTree_1" and "palmTree_2".
            list.Add((i == 0 ? "palmTree" : "palmTree_" + i, () => Props.PalmTree(v)));
            list.Add((i == 0 ? "rock" : "rock_" + i, () => Props.Rock(v)));
        }
        list.Add(("hangar", Props.Hangar));
        list.Add(("radarMast", Props.RadarMast));
        return list;
    }
}

using Skyrend.Runtime;
using Vardo.Skyrend.Content;

namespace Vardo.Skyrend;

/// <summary>
/// Fills the pools of the battle's short-lived templates while the scene loads, so that shots, shells, flashes and
/// hit effects come from parked copies and a running battle allocates nothing for them. The sizes cover the most
/// alive at once in a heavy fight (the player's gun at full rate with every enemy shooting); a pool that runs dry
/// only costs a fresh copy, which then joins it. Rockets and missiles count four more: the rack's display copies
/// of the player's helicopter take theirs for good.
/// </summary>
public static class BattlePools
{
    /// <summary>Template and copies kept: bullets live 3 s, shells 4 s, blast fragments 2.5 s, flashes and hits about a
    /// second.</summary>
    static (Func<GameObject> Template, int Count)[] Sizes() =>
    [
        (() => Prefabs.Bullet("bullet_normal"), 160),
        (Prefabs.EnemyHelicopterBullet, 120),
        (() => Prefabs.Bullet("bullet_bigGun"), 120),
        (() => Prefabs.Bullet("bullet_pao"), 24),
        (() => Prefabs.Bullet("bullet_rocket"), 24),
        (() => Prefabs.Bullet("bullet_missile"), 12),
        (Prefabs.Rocket, 20),
        (Prefabs.Missile, 20),
        (() => Prefabs.Effect("Muzzle"), 48),
        (() => Prefabs.Effect("shell"), 120),
        (() => Prefabs.Effect("impact"), 64),
        (() => Prefabs.Effect("waterHit"), 32),
        (() => Prefabs.Effect("Explosion1"), 24),
        (() => Prefabs.Effect("bigExplosion"), 8),
        (() => Prefabs.Effect("weiyan"), 16),
        (FightTemplates.Fragment, 48),
    ];

    public static void Fill()
    {
        foreach (var (template, count) in Sizes())
        {
            Pools.Prepare(template(), count);
        }
        // Every hit sends it: each unit kind's first would otherwise look its receiver up mid-fight.
        GameObject.PrepareMessage<int>("ApplyDamage");
    }

    static readonly Dictionary<GameObject, int> wrecks = new();

    /// <summary>One parked wreck for every unit of the battle, so the first kill of a kind is no hitch and a
    /// battle's kills allocate nothing.</summary>
    public static void FillWrecks(IEnumerable<GameObject?> units)
    {
        wrecks.Clear();
        foreach (var unit in units)
        {
            if (unit?.GetComponent<DamageManager>()?.Effect is { } wreck)
            {
                wrecks[wreck] = wrecks.GetValueOrDefault(wreck) + 1;
            }
        }
        foreach (var (wreck, count) in wrecks)
        {
            Pools.Prepare(wreck, count);
        }
        wrecks.Clear();
    }
}

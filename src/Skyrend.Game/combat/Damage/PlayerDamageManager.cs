using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// The player's health: starts from the helicopter record's <c>hp</c> and takes crash damage when the helicopter
/// touches the sea, the ground or a ground unit (enough, with the defaults, to destroy it at once).
/// </summary>
public sealed class PlayerDamageManager : DamageManager, ICollisionHandler
{
    public int GroundDamage = 100000;
    public int OceanDamage = 100000;

    /// <summary>Set when a collision (ground, sea, ground unit) did the damage last: the death reads "CRASHED".</summary>
    public bool crashed;

    public override void Awake()
    {
        var record = FightTags.FindRecord();
        if (record != null && record.zsjInfo != null)
        {
            HP = record.zsjInfo.hp;
        }
    }

    public void OnCollisionEnter(Collision collision)
    {
        switch (collision.Tag)
        {
            case Tags.Ocean:
                Crash(OceanDamage);
                break;
            case Tags.Ground:
            case Tags.GroundUnit:
                Crash(GroundDamage);
                break;
        }
    }

    void Crash(int damage)
    {
        crashed = true;
        ApplyDamage(damage);
        // A scrape it survives leaves a later death to the enemy's guns.
        crashed = HP <= 0;
    }
}

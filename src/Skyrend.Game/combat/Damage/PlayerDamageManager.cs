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
                ApplyDamage(OceanDamage);
                break;
            case Tags.Ground:
            case Tags.GroundUnit:
                ApplyDamage(GroundDamage);
                break;
        }
    }
}

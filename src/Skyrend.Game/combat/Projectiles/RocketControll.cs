using System.Numerics;
using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// The player's unguided rocket: it leaves with the helicopter's velocity and a push of <see cref="HeavyProjectile.force"/>
/// along its nose and then flies under physics alone. A rocket that strikes a unit blasts from that unit's centre (the
/// unit takes the full damage); one that strikes the ground or the sea blasts from the point of impact.
/// </summary>
public sealed class RocketControll : HeavyProjectile
{
    public RocketControll() => force = 12000f;

    protected override int RecordDamage(ZhishengjiInfo record) => record.rocketDamage;

    protected override (string Helicopter, string Unit, string Ground, string Ocean) Messages =>
        ("导弹碰到了敌方直升机", "导弹碰到了Enemy或ship", "火箭弹碰到了Ground", "火箭弹碰到了Ocean");

    protected override Vector3 BlastCentre(Collision collision) =>
        collision.Tag is Tags.Ground or Tags.Ocean ? collision.Contact.Point : collision.Transform.Position;
}

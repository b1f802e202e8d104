using Skyrend.Runtime;

namespace Vardo.Skyrend;

/// <summary>
/// What one sortie pays: experience and silver from the damage dealt, both doubled when every enemy was destroyed.
/// </summary>
public readonly record struct SortieRewards(int Damage, int ExperienceBase, int SilverBase, bool Mvp)
{
    /// <summary>Enemy health points per reward point.</summary>
    public const int DamagePerPoint = 100;

    public int Experience => Mvp ? WalletRules.SaturatingAdd(ExperienceBase, ExperienceBase) : ExperienceBase;

    public int Silver => Mvp ? WalletRules.SaturatingAdd(SilverBase, SilverBase) : SilverBase;

    /// <summary>"+N", with " x2" after it for a won sortie.</summary>
    public string ExperienceText => Text(ExperienceBase);

    public string SilverText => Text(SilverBase);

    string Text(int n) => Mvp ? $"+{n} x2" : $"+{n}";

    /// <summary>
    /// Draws the two rewards, experience first: experience 50 to 99 plus one per 100 damage, silver 0 to 99 plus two
    /// per 100 damage. A negative damage (a battle fault) counts as none.
    /// </summary>
    public static SortieRewards Draw(int damage, bool mvp)
    {
        var h = Math.Max(damage, 0);
        var points = h / DamagePerPoint;
        var experience = WalletRules.SaturatingAdd(GameRandom.Range(50, 100), points);
        var silver = WalletRules.SaturatingAdd(GameRandom.Range(0, 100), 2L * points);
        return new SortieRewards(h, experience, silver, mvp);
    }
}

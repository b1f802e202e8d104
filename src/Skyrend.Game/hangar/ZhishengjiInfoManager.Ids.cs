namespace Vardo.Skyrend;

public sealed partial class ZhishengjiInfoManager
{
    /// <summary>The nine helicopters in roster order; the value names are the keys everywhere (ownership, records,
    /// models, cards, the saved selection).</summary>
    public enum ZhishengjiArr
    {
        H34 = 0,
        OH58 = 1,
        Z11W = 2,
        SH2F = 3,
        KA25 = 4,
        AH_1W = 5,
        MI28 = 6,
        KA50 = 7,
        APACHE64 = 8,
    }
}

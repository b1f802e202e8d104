namespace Vardo.Skyrend;

/// <summary>Arithmetic shared by every wallet change.</summary>
public static class WalletRules
{
    /// <summary>
    /// Values below this, read back from the save, are taken for a total that ran past the top of the 32-bit range.
    /// </summary>
    public const int WrapLimit = -1000;

    /// <summary>A stored value below −1000 gets its top bit flipped (−1001 becomes 2147482647); others are kept.</summary>
    public static int WrapRepair(int stored) => stored < WrapLimit ? stored ^ int.MinValue : stored;

    /// <summary>A sum that stops at the ends of the 32-bit range instead of wrapping round.</summary>
    public static int SaturatingAdd(int value, long change) =>
        (int)Math.Clamp(value + change, int.MinValue, int.MaxValue);

    /// <summary>The number a wallet display shows, or null when it does not hold one.</summary>
    public static int? ParseDisplay(string? text) =>
        int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign | System.Globalization.NumberStyles.AllowLeadingWhite | System.Globalization.NumberStyles.AllowTrailingWhite,
            System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;
}

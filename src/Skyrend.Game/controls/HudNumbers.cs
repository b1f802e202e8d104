namespace Vardo.Skyrend;

/// <summary>
/// Gauge readings ("Height [ n ]", "Speed [ n ]") made once per value and kept, so a climbing or accelerating
/// helicopter allocates nothing per frame.
/// </summary>
internal sealed class HudNumbers(string prefix, string suffix, int max)
{
    public static readonly HudNumbers Height = new("Height [ ", " ]", 2000);
    public static readonly HudNumbers Speed = new("Speed [ ", " ]", 1000);

    readonly string?[] cache = new string?[max + 1];

    public string Text(int value)
    {
        if (value < 0 || value >= cache.Length)
        {
            return prefix + value + suffix;
        }
        return cache[value] ??= prefix + value + suffix;
    }
}

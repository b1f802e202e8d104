using System.Globalization;
using Skyrend.Runtime.UI;

namespace Vardo.Skyrend;

/// <summary>
/// Gauge readings ("Height [ n ]", "Speed [ n ]") and plain counts, written into their labels' own buffers, so a
/// climbing, accelerating or battered helicopter allocates nothing per frame whatever the figure.
/// </summary>
internal sealed class HudNumbers(string prefix, string suffix)
{
    public static readonly HudNumbers Height = new("Height [ ", " ]");
    public static readonly HudNumbers Speed = new("Speed [ ", " ]");
    public static readonly HudNumbers Plain = new("", "");

    public void Show(Text label, int value)
    {
        Span<char> buffer = stackalloc char[64];
        prefix.CopyTo(buffer);
        value.TryFormat(buffer[prefix.Length..], out var digits, default, CultureInfo.InvariantCulture);
        var end = prefix.Length + digits;
        suffix.CopyTo(buffer[end..]);
        label.SetChars(buffer[..(end + suffix.Length)]);
    }
}

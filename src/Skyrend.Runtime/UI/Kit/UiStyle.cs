namespace Skyrend.Runtime.UI;

/// <summary>
/// The house look: deep navy translucent panels with 12-unit corners and a thin light edge, white text, gold,
/// silver, fuel-green, warning-red and selection-cyan accents, and one type scale. Everything the factory builds
/// takes its colours and sizes from here, so screens match.
/// </summary>
public static class UiStyle
{
    public static readonly Color Navy = Color.Hex("#0E1A2B");
    public static readonly Color PanelFill = Navy.WithAlpha(0.85f);
    public static readonly Color PanelFillLight = Color.Hex("#1B2E47").WithAlpha(0.92f);
    public static readonly Color PanelEdge = new(1f, 1f, 1f, 0.16f);
    public static readonly Color Gold = Color.Hex("#FFB000");
    public static readonly Color GoldLight = Color.Hex("#FFCB45");
    public static readonly Color GoldDark = Color.Hex("#D98C00");
    public static readonly Color Silver = Color.Hex("#C8D0D8");
    public static readonly Color Green = Color.Hex("#4CD964");
    public static readonly Color Red = Color.Hex("#FF3B30");

    /// <summary>The tint of the active tab (0, 180, 255).</summary>
    public static readonly Color Cyan = Color.FromBytes(0, 180, 255);
    public static readonly Color TextPrimary = Color.White;
    public static readonly Color TextSecondary = Color.Hex("#9FB1C6");
    public static readonly Color TextOnGold = Color.Hex("#1A1206");
    public static readonly Color Backdrop = new(0.02f, 0.04f, 0.08f, 0.6f);
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.45f);

    public const float CornerRadius = 12f;
    public const float EdgeWidth = 2f;

    /// <summary>The type scale, in canvas units.</summary>
    public const float SmallText = 28f;
    public const float BodyText = 36f;
    public const float TitleText = 48f;
    public const float DisplayText = 72f;

    public const float Gap = 16f;
}

public enum ButtonStyle
{
    /// <summary>Gold, dark label: the main action of a screen.</summary>
    Primary,

    /// <summary>Light navy with an edge, white label.</summary>
    Secondary,

    /// <summary>Red: destructive or warning actions.</summary>
    Danger,

    /// <summary>Green: confirm, collect, buy.</summary>
    Success,

    /// <summary>No fill, only the label or icon (close crosses, text links).</summary>
    Plain,
}

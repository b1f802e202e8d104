namespace Vardo.Skyrend.Core;

/// <summary>Choices made on the command line before the first scene loads.</summary>
public static class LaunchSettings
{
    /// <summary>The PRO edition: no advertising and no offer of the PRO edition.</summary>
    public static bool IsPro { get; set; }
}

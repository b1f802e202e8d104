namespace Skyrend.Tests;

/// <summary>Where a window test writes its screenshots: SKYREND_SHOTS when set, so they are kept; else a fresh temporary folder.</summary>
internal static class WindowShots
{
    public static DirectoryInfo Dir(string tempPrefix) => Environment.GetEnvironmentVariable("SKYREND_SHOTS") is { Length: > 0 } keep
        ? Directory.CreateDirectory(keep)
        : Directory.CreateTempSubdirectory(tempPrefix);
}

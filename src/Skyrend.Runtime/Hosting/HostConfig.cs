namespace Skyrend.Runtime.Hosting;

/// <summary>What a host needs to run the game: the first scene and the optional automation.</summary>
public sealed class HostConfig
{
    public required string FirstScene { get; init; }

    /// <summary>Quit after this many seconds of game (frame) time.</summary>
    public float? QuitAfter { get; init; }

    public ScriptRunner? Script { get; init; }

    public string? StatsFile { get; init; }

    /// <summary>Where the window remembers its size between runs.</summary>
    public string? WindowStateFile { get; init; }

    public const string DefaultTitle = "Skyrend";

    public string Title { get; init; } = DefaultTitle;

    /// <summary>The window's icon as PNG bytes, painted while the window opens, or null for the desktop's default.</summary>
    public Task<byte[]>? IconPng { get; init; }

    /// <summary>Shown by a window the moment it opens, until the first scene's first frame replaces it.</summary>
    public Splash? Splash { get; init; }

    /// <summary>
    /// Set-up that draws and shows nothing (engine systems, stored options), done before the first scene loads: a
    /// window runs it on a worker while it opens, which takes longer, and a headless host runs it in place.
    /// </summary>
    public Action? Boot { get; init; }
}

/// <summary>Drives the engine until the game quits; returns the process exit code.</summary>
public interface IHost
{
    int Run(HostConfig config);
}

using System.Numerics;

namespace Skyrend.Runtime.Rendering;

/// <summary>
/// A sky: a colour gradient from the horizon to the zenith, a sun disc with its glow, a drifting cloud layer, and the
/// light and fog that belong with it (the fog takes the horizon colour so distant sea melts into the sky).
/// </summary>
public sealed class SkyMaterial
{
    public string name = "sky";
    public Rgba zenithColor = new(60, 120, 200);
    public Rgba horizonColor = new(170, 200, 225);

    /// <summary>Colour below the horizon (seen only past the sea's edge).</summary>
    public Rgba groundColor = new(120, 140, 150);

    /// <summary>How quickly the horizon colour gives way to the zenith colour (higher: thinner haze band).</summary>
    public float horizonSharpness = 2.5f;

    /// <summary>Direction the sunlight travels (from the sun toward the ground).</summary>
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.6f, 0.7f));
    public Rgba sunColor = new(255, 240, 215);

    /// <summary>Angular size of the sun disc and its glow (1 normal).</summary>
    public float sunSize = 1f;
    public Rgba ambientColor = new(110, 120, 140);

    /// <summary>Share of the sky covered by cloud, 0 to 1.</summary>
    public float cloudCover = 0.35f;
    public Rgba cloudColor = new(250, 250, 252);
    public Rgba cloudShadowColor = new(170, 180, 195);

    /// <summary>World units per second the clouds drift.</summary>
    public float cloudSpeed = 6f;

    /// <summary>Stars on dark skies, 0 to 1.</summary>
    public float stars;

    /// <summary>Fog density for this sky (exponential squared, per world unit).</summary>
    public float fogDensity = 0.0009f;

    /// <summary>Fog colour; the horizon colour when unset.</summary>
    public Rgba? fogColor;

    public Rgba FogColor => fogColor ?? horizonColor;
}

/// <summary>Scene-wide lighting, fog and sky, read by the renderer every frame.</summary>
public static class RenderSettings
{
    /// <summary>Direction the sunlight travels (from the sun toward the ground).</summary>
    public static Vector3 SunDirection { get; set; } = Vector3.Normalize(new(-0.4f, -0.8f, 0.45f));

    public static Rgba SunColor { get; set; } = new(255, 240, 215);

    public static Rgba AmbientColor { get; set; } = new(110, 120, 140);

    public static Rgba FogColor { get; set; } = new(170, 196, 220);

    /// <summary>Exponential-squared fog density per world unit (0 disables fog).</summary>
    public static float FogDensity { get; set; } = 0.0012f;

    /// <summary>The sky cameras with <see cref="CameraClearFlags.Skybox"/> draw; null: their clear colour.</summary>
    public static SkyMaterial? Skybox { get; set; }

    /// <summary>
    /// Share of the window's resolution the 3D world is drawn at (0.5 to 1); the picture is scaled up to the window,
    /// the screen layers (UI, HUD) stay sharp. With <see cref="DynamicResolution"/> this is the upper limit.
    /// </summary>
    public static float RenderScale { get; set; } = 1f;

    /// <summary>Lower the world's resolution (to <see cref="MinimumRenderScale"/>) while frames take longer than 1/60 s, raise it again when they are quick.</summary>
    public static bool DynamicResolution { get; set; } = true;

    public static float MinimumRenderScale { get; set; } = 0.6f;

    /// <summary>Distance beyond which fog hides everything (fog factor below 1 %); infinity without fog.</summary>
    public static float FogCutoff => FogDensity <= 0f ? float.PositiveInfinity : 2.146f / FogDensity;

    /// <summary>Makes a sky the scene's sky and takes its sun, ambient light and fog.</summary>
    public static void ApplySky(SkyMaterial? sky)
    {
        Skybox = sky;
        if (sky == null)
        {
            return;
        }
        SunDirection = Vec3.SafeNormalize(sky.sunDirection, new Vector3(0, -1, 0));
        SunColor = sky.sunColor;
        AmbientColor = sky.ambientColor;
        FogColor = sky.FogColor;
        FogDensity = sky.fogDensity;
    }

    public static void Reset()
    {
        SunDirection = Vector3.Normalize(new(-0.4f, -0.8f, 0.45f));
        SunColor = new(255, 240, 215);
        AmbientColor = new(110, 120, 140);
        FogColor = new(170, 196, 220);
        FogDensity = 0.0012f;
        Skybox = null;
    }
}

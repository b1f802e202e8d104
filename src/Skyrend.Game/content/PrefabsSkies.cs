/*
 * Builds the set of sky materials from constants, with SunFrom turning a compass heading and an
 * elevation into the direction its light travels. CreateAll calls SunFrom once for each sky and
 * returns the skies in a fixed order, so a sky is picked by its place in the array, from 0 to
 * Count - 1. Nothing is cached or shared: another call to CreateAll makes a new array with new
 * materials, and changes made to one set do not show in the next.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;

namespace Vardo.Skyrend.Content;

/// <summary>
/// The thirteen battle skies, from bright noon to a moonlit night. Each carries its sun, ambient light and fog, so
/// a sky change relights the whole scene and the far sea always melts into the sky's own horizon.
/// </summary>
public static class PrefabsSkies
{
    /// <summary>
    /// Must equal the length of the array CreateAll returns, as nothing here ties the two together.
    /// When a sky is added or removed, change this too: a number too high lets an index run past
    /// the end, one too low leaves the last sky out of reach.
    /// </summary>
    public const int Count = 13;

    /// <summary>A sun travelling from heading <paramref name="heading"/> (degrees) at <paramref name="elevation"/> degrees above the horizon.</summary>
    public static Vector3 SunFrom(float heading, float elevation)
    {
        // MathF.Sin and MathF.Cos take radians, while the sky table is written in degrees. Heading
        // 0 lies along +z and 90 along +x.
        var h = heading * Mathf.Deg2Rad;
        // Zero puts the sun on the horizon and 90 straight overhead, where the cosine falls to
        // zero and the heading no longer matters. A negative elevation would send the light upward
        // from below the horizon.
        var e = elevation * Mathf.Deg2Rad;
        // Scaling the level part by the cosine of the elevation keeps the vector at length one, so
        // no normalizing is needed. SunFrom(40, 62) gives about (0.30, 0.88, 0.36) here.
        var toSun = new Vector3(MathF.Sin(h) * MathF.Cos(e), MathF.Sin(e), MathF.Cos(h) * MathF.Cos(e));
        // The vector so far points from the ground up to the sun, but the light travels the other
        // way. The noon sky's direction thus becomes about (-0.30, -0.88, -0.36), with y below
        // zero for a sun above the horizon.
        return -toSun;
    }

    /// <summary>
    /// Order matters, since a sky's position is its index: putting a new one in the middle
    /// renumbers those after it, while adding at the end keeps the old numbers. The body runs again
    /// on each call, so hold on to the result rather than calling it for a single sky.
    /// </summary>
    public static SkyMaterial[] CreateAll() =>
    [
        new SkyMaterial
        {
            // A field not set in an entry keeps the default of SkyMaterial, so changing a default
            // there alters the skies that leave it out. This one leaves cloud colours, cloud
            // speed, stars and sun size alone; only the moonlit sky sets stars, and it uses the
            // sun fields for its moonlight.
            name = "sky_clearNoon",
            zenithColor = new(38, 104, 196), horizonColor = new(176, 206, 232), groundColor = new(120, 150, 170),
            sunDirection = SunFrom(40, 62), sunColor = new(255, 246, 228), ambientColor = new(112, 128, 150),
            cloudCover = 0.28f, fogDensity = 0.00082f, horizonSharpness = 3f,
        },
        new SkyMaterial
        {
            name = "sky_morningHaze",
            zenithColor = new(84, 132, 196), horizonColor = new(214, 214, 206), groundColor = new(150, 150, 146),
            sunDirection = SunFrom(100, 22), sunColor = new(255, 226, 186), ambientColor = new(122, 126, 136),
            cloudCover = 0.2f, cloudColor = new(255, 246, 236), fogDensity = 0.00105f, horizonSharpness = 1.8f,
        },
        new SkyMaterial
        {
            name = "sky_goldenHour",
            zenithColor = new(58, 92, 158), horizonColor = new(246, 190, 128), groundColor = new(150, 118, 96),
            sunDirection = SunFrom(250, 12), sunColor = new(255, 196, 128), ambientColor = new(110, 98, 112),
            cloudCover = 0.38f, cloudColor = new(255, 220, 186), cloudShadowColor = new(170, 120, 120), fogDensity = 0.00095f, sunSize = 1.4f,
        },
        new SkyMaterial
        {
            name = "sky_duskViolet",
            zenithColor = new(40, 44, 98), horizonColor = new(214, 134, 132), groundColor = new(96, 78, 96),
            sunDirection = SunFrom(280, 5), sunColor = new(255, 150, 110), ambientColor = new(92, 84, 118),
            cloudCover = 0.32f, cloudColor = new(240, 170, 170), cloudShadowColor = new(110, 80, 120), fogDensity = 0.001f, sunSize = 1.6f,
        },
        new SkyMaterial
        {
            name = "sky_overcast",
            zenithColor = new(128, 138, 152), horizonColor = new(184, 190, 196), groundColor = new(130, 136, 140),
            sunDirection = SunFrom(20, 55), sunColor = new(196, 198, 204), ambientColor = new(140, 146, 156),
            cloudCover = 0.85f, cloudColor = new(206, 210, 216), cloudShadowColor = new(132, 138, 150), fogDensity = 0.00125f, sunSize = 2.2f, horizonSharpness = 1.5f,
        },
        new SkyMaterial
        {
            name = "sky_storm",
            zenithColor = new(62, 70, 84), horizonColor = new(122, 132, 140), groundColor = new(80, 88, 96),
            sunDirection = SunFrom(330, 40), sunColor = new(150, 156, 170), ambientColor = new(104, 112, 126),
            cloudCover = 0.95f, cloudColor = new(132, 140, 152), cloudShadowColor = new(58, 64, 76), cloudSpeed = 16f, fogDensity = 0.00125f, sunSize = 2.5f,
        },
        new SkyMaterial
        {
            name = "sky_tropical",
            zenithColor = new(20, 110, 214), horizonColor = new(150, 214, 236), groundColor = new(100, 160, 180),
            sunDirection = SunFrom(160, 70), sunColor = new(255, 250, 236), ambientColor = new(106, 132, 156),
            cloudCover = 0.42f, fogDensity = 0.00075f, horizonSharpness = 3.4f,
        },
        new SkyMaterial
        {
            name = "sky_desertHaze",
            zenithColor = new(92, 136, 190), horizonColor = new(226, 206, 170), groundColor = new(170, 150, 120),
            sunDirection = SunFrom(200, 48), sunColor = new(255, 236, 200), ambientColor = new(132, 124, 118),
            cloudCover = 0.08f, fogDensity = 0.0011f, horizonSharpness = 1.7f,
        },
        new SkyMaterial
        {
            name = "sky_arctic",
            zenithColor = new(110, 150, 200), horizonColor = new(220, 232, 242), groundColor = new(180, 196, 210),
            sunDirection = SunFrom(190, 16), sunColor = new(255, 240, 226), ambientColor = new(136, 150, 170),
            cloudCover = 0.3f, cloudColor = new(250, 252, 255), cloudShadowColor = new(176, 190, 210), fogDensity = 0.00095f, horizonSharpness = 2f,
        },
        new SkyMaterial
        {
            name = "sky_moonlit",
            zenithColor = new(10, 18, 42), horizonColor = new(52, 70, 104), groundColor = new(22, 30, 48),
            sunDirection = SunFrom(60, 42), sunColor = new(150, 170, 214), ambientColor = new(66, 80, 112),
            cloudCover = 0.25f, cloudColor = new(82, 96, 126), cloudShadowColor = new(28, 36, 56), fogDensity = 0.0011f, stars = 0.9f, sunSize = 1.3f,
        },
        new SkyMaterial
        {
            name = "sky_dawnPink",
            zenithColor = new(70, 100, 170), horizonColor = new(246, 176, 176), groundColor = new(150, 120, 130),
            sunDirection = SunFrom(80, 8), sunColor = new(255, 190, 170), ambientColor = new(112, 104, 128),
            cloudCover = 0.5f, cloudColor = new(255, 208, 208), cloudShadowColor = new(150, 110, 140), fogDensity = 0.001f, sunSize = 1.5f,
        },
        new SkyMaterial
        {
            name = "sky_brokenCloud",
            zenithColor = new(50, 110, 190), horizonColor = new(190, 210, 226), groundColor = new(126, 146, 160),
            sunDirection = SunFrom(300, 50), sunColor = new(255, 242, 222), ambientColor = new(116, 128, 146),
            cloudCover = 0.6f, cloudShadowColor = new(140, 152, 172), cloudSpeed = 10f, fogDensity = 0.00088f,
        },
        new SkyMaterial
        {
            name = "sky_redSunset",
            zenithColor = new(64, 52, 100), horizonColor = new(236, 120, 70), groundColor = new(120, 70, 60),
            sunDirection = SunFrom(230, 4), sunColor = new(255, 140, 80), ambientColor = new(110, 82, 96),
            cloudCover = 0.45f, cloudColor = new(255, 160, 110), cloudShadowColor = new(120, 60, 80), fogDensity = 0.00105f, sunSize = 1.8f,
        },
    ];
}

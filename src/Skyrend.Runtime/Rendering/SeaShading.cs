namespace Skyrend.Runtime.Rendering;

/// <summary>Where the sea's shading can stop early: the per-frame values its program gets.</summary>
internal static class SeaShading
{
    /// <summary>Half a step of an 8-bit colour channel.</summary>
    const float HalfStep = 0.5f / 255f;

    /// <summary>Each glint lobe's share of it, so the two together stay under.</summary>
    const float LobeStep = HalfStep / 2f;

    /// <summary>The most the water's own colour (body, sky and glint) stands off the fog's.</summary>
    const float Spread = 8f;

    /// <summary>
    /// The fog as exp2(<c>Fall</c> × d²), the same as exp(−(d × density)²), and the squared distance beyond which it
    /// leaves under half a step of the water's colour (infinite without fog).
    /// </summary>
    public static (float Fall, float Gone) Fog(float density)
    {
        if (density <= 0f)
        {
            return (0f, float.MaxValue);
        }
        var k2 = density * density;
        return (-k2 / MathF.Log(2f), MathF.Log(Spread / HalfStep) / k2);
    }

    /// <summary>
    /// The cosine between the reflected sun and the view below which both glint lobes, 3 × s^220 + 0.12 × s^28 scaled
    /// by <paramref name="glint"/> and the sun's brightest channel, stay under half a step together (2, never, without glint).
    /// </summary>
    public static float GlintFrom(float glint, Rgba sun)
    {
        var bright = glint * Math.Max(sun.R, Math.Max(sun.G, sun.B)) / 255f;
        if (bright <= 0f)
        {
            return 2f;
        }
        return MathF.Min(1f + (MathF.Log(LobeStep / (0.12f * bright)) / 28f), 1f + (MathF.Log(LobeStep / (3f * bright)) / 220f));
    }
}

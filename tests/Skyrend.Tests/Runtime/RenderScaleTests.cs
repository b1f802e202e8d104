using Skyrend.Runtime.Rendering;

namespace Skyrend.Tests.Runtime;

public class RenderScaleTests
{
    [Theory]
    // Frames late by their own work: one step down, never below the floor.
    [InlineData(0.90f, 20f, 15f, true, 0.85f)]
    [InlineData(0.75f, 20f, 15f, true, 0.75f)]
    // Late only because of a 30 frames-a-second cap: the picture stays.
    [InlineData(0.90f, 33.3f, 11f, true, 0.90f)]
    // Quick work climbs back, up to the top, but not right after a drop.
    [InlineData(0.80f, 16.7f, 8f, true, 0.85f)]
    [InlineData(1.00f, 16.7f, 8f, true, 1.00f)]
    [InlineData(0.80f, 16.7f, 8f, false, 0.80f)]
    // In between: no change either way.
    [InlineData(0.85f, 16.9f, 11f, true, 0.85f)]
    public void DynamicResolution_StepsByTheWholeFrame(float scale, float intervalMs, float busyMs, bool mayClimb, float expected) =>
        Assert.Equal(expected, RaylibRenderer.NextScale(scale, 1f, 0.75f, busyMs, intervalMs, mayClimb), 4);
}

/*
 * Checks a water ripple effect that keeps a grid of heights, one cell per ten screen pixels, in
 * two buffers that swap at each spread. Pointer touches disturb the grid, spreading carries the
 * heights outwards, and BufToColor turns them into the bytes of a normal map. Some tests write
 * heights straight into the buffers and call one step, others drive the pointer through whole
 * frames. Each test starts from Make.
 */
using System.Numerics;
using Skyrend.Runtime;
using Skyrend.Runtime.Rendering;
using Vardo.Skyrend;

namespace Skyrend.Tests.World;

public sealed class RippleWaterTests : IDisposable
{
    public RippleWaterTests()
    {
        Engine.Reset();
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// The zero-length frame lets the component size its buffers from Screen, so tests may index
    /// them at once. The material has to be set before that frame, because the first test expects
    /// the map in it straight afterwards.
    /// </summary>
    static RippleWater Make()
    {
        var cam = new GameObject("cam");
        cam.AddComponent<Camera>();
        var r = cam.AddComponent<RippleWater>();
        r.RippleMat = new Material(RippleWater.RegisterShader());
        Engine.Frame(0f);
        return r;
    }

    [Fact]
    public void FirstFrame_MakesOneCellPerTenPixels_AndHandsTheMapToTheMaterial()
    {
        var r = Make();
        Assert.Equal(128, r.ScreenWidth);
        Assert.Equal(72, r.SCreenHeight);
        Assert.Equal(128 * 72, r.lateRipplebuf.Length);
        Assert.Equal(128 * 72, r.currentRipplebuf.Length);
        Assert.Equal(128 * 72, r.normalColorBuf.Length);
        Assert.Same(r.NormalTexture, r.RippleMat!.GetTexture("_BumpMap"));
        Assert.False(r.IsActive);
    }

    /// <summary>
    /// Worked through: 0 − 128 = −128, which wraps to 128; 1.7 − 128 = −126.3, cut towards zero to
    /// −126, wraps to 130; 300.9 − 128 = 172.9 becomes 172.
    /// </summary>
    [Theory]
    [InlineData(0f, 128)]
    [InlineData(1.7f, 130)]
    [InlineData(128f, 0)]
    [InlineData(-128f, 0)]
    [InlineData(300.9f, 172)]
    public void Colours_AreHeightMinus128_TruncatedModulo256(float height, byte expected)
    {
        var r = Make();
        r.lateRipplebuf[5] = height;
        r.BufToColor();
        Assert.Equal(expected, r.normalColorBuf[5].G);
        Assert.Equal(expected, r.normalColorBuf[5].A);
        // The untouched neighbour has height 0, so writing cell 5 must not have leaked into it.
        Assert.Equal(128, r.normalColorBuf[6].G);
    }

    [Fact]
    public void Spread_FollowsTheRule_ReflectsAtEdges_AndClearsBelowOne()
    {
        var r = Make();
        var w = r.ScreenWidth;
        // With both buffers empty, only the heights placed below take part in the sums.
        Array.Clear(r.lateRipplebuf);
        Array.Clear(r.currentRipplebuf);
        // Cell 0 sits in the corner: its left and up neighbours reflect to right and down.
        r.lateRipplebuf[1] = 40f;
        r.lateRipplebuf[w] = 24f;
        // The spread subtracts this buffer's older height and then overwrites it with the result.
        r.currentRipplebuf[0] = 10f;
        var interior = (5 * w) + 5;
        r.lateRipplebuf[interior - 1] = 8f;
        r.lateRipplebuf[interior + 1] = 8f;
        r.lateRipplebuf[interior - w] = 8f;
        r.lateRipplebuf[interior + w] = 8f;
        r.currentRipplebuf[interior] = 30f;
        var small = (20 * w) + 20;
        r.lateRipplebuf[small + 1] = 1.5f;
        var before = r.currentRipplebuf;
        r.RippleSpread();
        // After the swap the freshly computed buffer is lateRipplebuf.
        Assert.Same(before, r.lateRipplebuf);
        // Each real neighbour counts twice: 128 halved is 64, less 10 is 54, and the damping of
        // 31/32 leaves 52.3125.
        var corner = (((40f + 40f + 24f + 24f) * 0.5f) - 10f) * (31f / 32f);
        Assert.Equal(corner, r.lateRipplebuf[0], 3);
        // 16 − 30 is negative: cleared.
        Assert.Equal(0f, r.lateRipplebuf[interior]);
        // 0.75 is below 1: cleared.
        Assert.Equal(0f, r.lateRipplebuf[small]);
    }

    [Fact]
    public void Touch_StartsARippleThatSpreads_AndBendsThePicture()
    {
        var r = Make();
        Input.SimulatePointer(new Vector2(640, 360), true);
        for (var i = 0; i < 2; i++)
        {
            // Poll has to come before the frame, or the frame would not see the pointer held.
            Input.Poll();
            Engine.Frame(0.02f);
        }
        Input.SimulatePointer(new Vector2(640, 360), false);
        Input.Poll();
        Assert.True(r.IsActive);
        Engine.Run(20, 0.02f);
        // Cells count from the bottom: pointer y 360 of 720 is row 36.
        var centre = 64 + (r.ScreenWidth * 36);
        var ring = 0;
        for (var i = 0; i < r.lateRipplebuf.Length; i++)
        {
            var dx = (i % r.ScreenWidth) - 64;
            var dy = (i / r.ScreenWidth) - 36;
            // Squared distance over 9 leaves only cells more than 3 away from the touch.
            if (r.lateRipplebuf[i] != 0f && (dx * dx) + (dy * dy) > 9)
            {
                ring++;
            }
        }
        Assert.True(ring > 0, "the disturbance did not spread beyond the touch");
        Assert.True(centre < r.lateRipplebuf.Length);
    }

    [Fact]
    public void HeldPointer_KeepsRinging_WithHeightsTheColoursCanHold()
    {
        var r = Make();
        // This is cell 118, row 10, ten cells from two edges, so reflected waves add to the new
        // ones.
        Input.SimulatePointer(new Vector2(1180, 620), true);
        var highest = 0f;
        var moving = 0;
        for (var i = 0; i < 150; i++)
        {
            Input.Poll();
            Engine.Frame(0.02f);
            highest = Math.Max(highest, r.lateRipplebuf.Max());
            // Overwritten each time, so it describes the last frame only, while highest covers all
            // 150.
            moving = r.lateRipplebuf.Count(v => v != 0f);
        }
        // Above 255 a height wraps to the colour of a low one and the picture breaks into noise.
        Assert.InRange(highest, 1f, 255f);
        Assert.True(moving > 100, "holding the pointer stopped the rings");
        Assert.True(r.IsActive);
    }

    [Fact]
    public void Touch_OutsideTheGrid_IsIgnored()
    {
        var r = Make();
        // Row 75 would start at index 9600, past the 9216 cells; the next point would give a
        // negative index.
        r.AddRipplePoint(0, r.SCreenHeight + 3, r.rippleSize, r.rippleWeight);
        r.AddRipplePoint(-400, -1, r.rippleSize, r.rippleWeight);
        Assert.All(r.currentRipplebuf, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void WithoutMaterial_ThePictureIsLeftAsItIs()
    {
        var r = Make();
        r.RippleMat = null;
        // The point lies inside the grid, so only the missing material can keep the effect
        // inactive.
        r.AddRipplePoint(10, 10, 100, 128);
        Assert.False(r.IsActive);
    }
}

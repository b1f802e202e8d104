/*
 * Measures the samples of the shared sound bank, with no engine or backend involved. Peak, Rms and
 * Crossings reduce a clip to loudness and rough brightness, and the tests hold those numbers
 * within limits. Theories take their names from the bank itself, so a new clip is checked without
 * being listed here; the three looping clips have their own rules for length and joins.
 */
using Skyrend.Runtime.Audio;
using Vardo.Skyrend;

namespace Skyrend.Tests.Sound;

public sealed class SoundBankTests
{
    static readonly SoundBank Bank = SoundBank.Shared;

    /// <summary>
    /// Sorted so that the order of test cases does not depend on the dictionary.
    /// </summary>
    public static TheoryData<string> ClipNames => new(SoundBank.Shared.Clips.Keys.Order());

    /// <summary>
    /// Widened to int first because Math.Abs on the short value -32768 would throw.
    /// </summary>
    static float Peak(AudioClip c) => c.Samples.Max(s => Math.Abs((int)s)) / 32768f;

    static float Rms(ReadOnlySpan<short> s)
    {
        // Squares of 16-bit samples reach about a billion, so they are summed in a double. An
        // empty span is divided by 1 and gives 0, not NaN.
        double sum = 0;
        foreach (var x in s)
        {
            sum += (double)x * x;
        }
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length)) / 32768f;
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClip_IsAudible_AndPeaksBelowClipping(string name)
    {
        var c = Bank.Clips[name];
        Assert.Equal(name, c.Name);
        Assert.Equal(44100, c.SampleRate);
        var peak = Peak(c);
        Assert.InRange(peak, 0.3f, 0.9f);
        Assert.True(Rms(c.Samples) > 0.01f, $"{name} is nearly silent");
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Effects_AreShort_AndStartAndEndWithoutAStep(string name)
    {
        var c = Bank.Clips[name];
        // Loops are allowed to begin and end away from zero, since only the join between their
        // ends matters.
        if (name is "menuMusic" or "battleMusic" or "rotorLoop")
        {
            return;
        }
        Assert.InRange(c.Length, 0.03f, 3.2f);
        // 400 of 32768 is about 1.2 % of full scale; a larger jump from silence could be heard as
        // a click.
        Assert.True(Math.Abs((int)c.Samples[0]) < 400, $"{name} starts on a step");
        Assert.True(Math.Abs((int)c.Samples[^1]) < 400, $"{name} ends on a step");
    }

    [Theory]
    [InlineData("menuMusic", 15f, 30f)]
    [InlineData("battleMusic", 15f, 30f)]
    [InlineData("rotorLoop", 0.5f, 2f)]
    public void Loops_JoinWithoutAClick(string name, float minSeconds, float maxSeconds)
    {
        var s = Bank.Clips[name].Samples;
        Assert.InRange(Bank.Clips[name].Length, minSeconds, maxSeconds);
        // Ends up as the largest jump between neighbouring samples, not an average.
        var typicalStep = 0.0;
        for (var i = 1; i < s.Length; i++)
        {
            typicalStep = Math.Max(typicalStep, Math.Abs(s[i] - s[i - 1]));
        }
        // Looping plays the last sample straight before the first. If the largest jump inside is
        // 1000, this one may be at most 500.
        var seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= typicalStep * 0.5, $"{name}: seam step {seam}, largest step inside {typicalStep}");
    }

    /// <summary>Zero crossings per second: a rough brightness, enough to tell a deep boom from a thin tick.</summary>
    static float Crossings(AudioClip c)
    {
        var n = 0;
        for (var i = 1; i < c.Samples.Length; i++)
        {
            // Zero counts as positive, so the run -1, 0, 5, -2 has two crossings.
            if ((c.Samples[i - 1] < 0) != (c.Samples[i] < 0))
            {
                n++;
            }
        }
        return n / c.Length;
    }

    [Fact]
    public void TheThreeGuns_AreToldApartByPitchAndLength()
    {
        var heavy = Bank.BigGunFireSound;
        var player = Bank.SmallGunFireSound;
        var enemy = Bank.LittleGunFireSound;
        Assert.True(Crossings(heavy) * 1.5f < Crossings(player), "heavy gun should be clearly deeper");
        Assert.True(Crossings(player) * 1.5f < Crossings(enemy), "enemy gun should be clearly thinner");
        Assert.True(heavy.Length > player.Length * 2f, "heavy gun rings longer (a slower weapon)");
        Assert.True(enemy.Length <= player.Length);
    }

    [Fact]
    public void Build_GivesTheSameSoundsEveryTime()
    {
        // Builds a second bank and compares it sample by sample, so any unseeded randomness in the
        // synthesis would show up here.
        var again = SoundBank.Build();
        foreach (var (name, clip) in Bank.Clips)
        {
            Assert.True(clip.Samples.AsSpan().SequenceEqual(again.Clips[name].Samples), $"{name} differs between builds");
        }
    }
}

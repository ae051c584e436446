/*
 * Pins the range ends and repeatability of GameRandom, and the midpoint rule that MathF.Round
 * applies by default.
 */
using ShellSiege.Platform;

namespace ShellSiege.Platform.Tests.Core;

public class RandomTests
{
    [Fact]
    public void Integer_draw_excludes_upper_bound_and_float_draw_covers_both_ends()
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        float min = 1, max = 0;
        for (int i = 0; i < 20000; i++)
        {
            seen.Add(r.Range(1, 4));
            float f = r.Range(0f, 1f);
            min = MathF.Min(min, f);
            max = MathF.Max(max, f);
        }
        Assert.Equal([1, 2, 3], seen.Order());
        // Asks only for draws within 0.001 of each end, not for exact hits.
        Assert.InRange(min, 0f, 0.001f);
        Assert.InRange(max, 0.999f, 1f);
        // An empty integer range gives back its lower bound.
        Assert.Equal(5, r.Range(5, 5));
    }

    [Fact]
    public void Same_seed_same_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    /// <summary>
    /// 112.5 goes down to 112 and 337.5 up to 338, the even neighbour each time.
    /// </summary>
    [Theory]
    [InlineData(112.5f, 112f)]
    [InlineData(337.5f, 338f)]
    [InlineData(2.5f, 2f)]
    public void Rounding_sends_halves_to_even(float value, float expected) => Assert.Equal(expected, MathF.Round(value));
}

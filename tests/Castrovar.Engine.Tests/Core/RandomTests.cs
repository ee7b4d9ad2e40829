/*
 * Pins the engine's random ranges and its rounding: integer ranges are checked by collecting the
 * values drawn, float ranges by their bounds and by replaying a seed.
 */
namespace Castrovar.Engine.Tests.Core;

public class RandomTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(7, 7)]
    [InlineData(9, 2)]
    public void IntegerRangeExcludesItsUpperEnd(int a, int b)
    {
        Random.InitState(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++) seen.Add(Random.Range(a, b));
        // A range that is empty or reversed yields its first argument: (9, 2) must give 9 alone,
        // while (0, 3) must give 0, 1 and 2 but not 3.
        if (b <= a) Assert.Equal(new[] { a }, seen);
        else Assert.Equal(Enumerable.Range(a, b - a).ToHashSet(), seen);
    }

    [Fact]
    public void FloatRangeStaysWithinBothEndsAndSeedsRepeat()
    {
        Random.InitState(42);
        var first = Enumerable.Range(0, 100).Select(_ => Random.Range(2f, 3f)).ToArray();
        Assert.All(first, f => Assert.InRange(f, 2f, 3f));
        Random.InitState(42);
        Assert.Equal(first, Enumerable.Range(0, 100).Select(_ => Random.Range(2f, 3f)));
        Assert.Equal(4f, Random.Range(4f, 4f));
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(2.6f, 3)]
    public void RoundingTakesHalvesToEven(float f, int expected) => Assert.Equal(expected, Mathf.RoundToInt(f));
}

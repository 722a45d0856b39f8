/*
 * Pins the engine's static random generator to exact sequences, so seeded results stay
 * reproducible. The generator's state is shared by the whole process, so the tests set a seed
 * before drawing, and Dispose goes back to the default one. The aliases keep these types apart
 * from System.Random.
 */
using EngineRandom = Engine.Core.Random;
using RandomState = Engine.Core.RandomState;

namespace Engine.Tests.Core;

public sealed class RandomTests : IDisposable
{
    public void Dispose() => EngineRandom.Reset();

    // Values computed outside .NET from the documented seeding and xorshift128 step.
    [Theory]
    [InlineData(12345, new uint[] { 692788716, 3673367756, 558115199, 1391799970, 589364589 })]
    [InlineData(-7, new uint[] { 2253860592, 3560950474, 372115262 })]
    [InlineData(0, new uint[] { 1900725526, 1900725046, 559298752 })]
    public void SeededStepsMatchTheDocumentedAlgorithm(int seed, uint[] expected)
    {
        EngineRandom.InitState(seed);

        // The lambda ignores its argument; the expected array only sets how many draws are made.
        var actual = expected.Select(_ => EngineRandom.NextUInt()).ToArray();

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void SeedingSetsTheDocumentedWords()
    {
        EngineRandom.InitState(12345);

        // The first word is the seed itself, so seeding stores the words without taking a step.
        Assert.Equal(new RandomState(12345, 2003863422, 878305975, 684417332), EngineRandom.State);
    }

    [Fact]
    public void IntRangeIsTheStepModuloTheSpan()
    {
        EngineRandom.InitState(12345);

        var draws = Enumerable.Range(0, 8).Select(_ => EngineRandom.Range(0, 255)).ToArray();

        // These are the raw steps of the same seed modulo 255: 692788716 % 255 = 126 and
        // 3673367756 % 255 = 191.
        Assert.Equal(new[] { 126, 191, 14, 25, 174, 1, 14, 25 }, draws);
    }

    [Fact]
    public void SameSeedGivesTheSameSequence()
    {
        EngineRandom.InitState(98765);
        var first = Enumerable.Range(0, 50).Select(_ => EngineRandom.Range(-1000, 1000)).ToArray();
        EngineRandom.InitState(98765);
        var second = Enumerable.Range(0, 50).Select(_ => EngineRandom.Range(-1000, 1000)).ToArray();

        Assert.Equal(first, second);
        // Guards against a generator that returns a constant, which would pass the comparison
        // above.
        Assert.True(first.Distinct().Count() > 1);
    }

    [Theory]
    [InlineData(0, 255, 0, 254)]
    [InlineData(-5, 5, -5, 4)]
    [InlineData(7, 8, 7, 7)]
    [InlineData(10, 3, 4, 10)]
    [InlineData(int.MinValue, int.MaxValue, int.MinValue, int.MaxValue - 1)]
    public void IntRangeStaysWithinItsBounds(int min, int max, int lowest, int highest)
    {
        // The lower bound is included and the upper one is not, so (7, 8) gives only 7. Reversed
        // bounds count down from the first, so (10, 3) gives 10 to 4. The widest row has a span of
        // 4294967295, which doesn't fit in an int.
        EngineRandom.InitState(4242);

        var draws = Enumerable.Range(0, 5000).Select(_ => EngineRandom.Range(min, max)).ToArray();

        Assert.All(draws, d => Assert.InRange(d, lowest, highest));
    }

    [Fact]
    public void IntRangeReachesBothEndsOfASmallSpan()
    {
        EngineRandom.InitState(4242);

        var seen = Enumerable.Range(0, 2000).Select(_ => EngineRandom.Range(0, 4)).Distinct().OrderBy(d => d);

        Assert.Equal(new[] { 0, 1, 2, 3 }, seen);
    }

    [Fact]
    public void EqualIntBoundsGiveMinAndStillConsumeAStep()
    {
        EngineRandom.InitState(1);
        var before = EngineRandom.State;

        Assert.Equal(9, EngineRandom.Range(9, 9));
        // The state must advance even when there is only one possible result, so the number of
        // steps used doesn't depend on the bounds.
        Assert.NotEqual(before, EngineRandom.State);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(3f, -1f)]
    [InlineData(float.MinValue, float.MaxValue)]
    public void FloatRangeStaysWithinItsBounds(float min, float max)
    {
        // Reversed bounds are allowed. In the widest row max - min overflows a float to infinity,
        // so the result can't come from that difference.
        EngineRandom.InitState(77);
        var low = Math.Min(min, max);
        var high = Math.Max(min, max);

        var draws = Enumerable.Range(0, 2000).Select(_ => EngineRandom.Range(min, max)).ToArray();

        Assert.All(draws, d => Assert.InRange(d, low, high));
        Assert.True(draws.Distinct().Count() > 1);
    }

    [Fact]
    public void ValueUsesTheLow23BitsOfOneStep()
    {
        // The divisor 8388607 is also the largest masked value, so Value can reach exactly 1. Here
        // it is about 0.587.
        EngineRandom.InitState(12345);

        // 692788716 & 0x7FFFFF = 4922860
        Assert.Equal(4922860 / 8388607f, EngineRandom.Value);
    }

    [Fact]
    public void RestoringTheStateReplaysTheDraws()
    {
        EngineRandom.InitState(31337);
        // Takes one step first, so the saved state lies inside the sequence and isn't simply what
        // a seed produces.
        EngineRandom.NextUInt();
        var saved = EngineRandom.State;
        var expected = Enumerable.Range(0, 10).Select(_ => EngineRandom.NextUInt()).ToArray();

        EngineRandom.InitState(5);
        EngineRandom.State = saved;
        var replayed = Enumerable.Range(0, 10).Select(_ => EngineRandom.NextUInt()).ToArray();

        Assert.Equal(expected, replayed);
    }

    [Fact]
    public void TheAllZeroStateIsRefused()
    {
        // An xorshift generator can never leave the all-zero state and would return zero forever.
        Assert.Throws<ArgumentException>(() => EngineRandom.State = new RandomState(0, 0, 0, 0));
    }

    [Fact]
    public void ResetReseedsWithTheDefaultSeed()
    {
        EngineRandom.InitState(EngineRandom.DefaultSeed);
        var expected = EngineRandom.NextUInt();
        EngineRandom.InitState(999);
        // Moves the state away from the default sequence, so the check passes only if Reset really
        // seeds again.
        EngineRandom.NextUInt();

        EngineRandom.Reset();

        Assert.Equal(expected, EngineRandom.NextUInt());
    }
}

/*
 * Pins how EngineUtils reads loose text as ints, floats and booleans, how it compares dotted
 * version texts, and that Domain2ip hands its argument back. The cases are direct static calls
 * with no host or shared setup. The number and boolean rules differ: empty text is 0 as a number
 * but true as a boolean.
 */
namespace Shell.Tests.foundation;

public sealed class EngineUtilsTests
{
    [Theory]
    [InlineData("true", 1)]
    [InlineData("True", 1)]
    [InlineData("false", 0)]
    [InlineData("False", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("-42", -42)]
    [InlineData("2147483647", int.MaxValue)]
    public void ToIntReadsFlagsAndDecimalNumbers(string? text, int expected)
    {
        Assert.Equal(expected, EngineUtils.ToInt(text));
        // The expected int converts to float here, so int.MaxValue is compared as 2147483648, the
        // nearest float.
        Assert.Equal(expected, EngineUtils.ToFloat(text));
    }

    [Theory]
    [InlineData("TRUE")]
    [InlineData("1.5")]
    [InlineData("12abc")]
    public void ToIntOfOtherTextIsAFormatError(string text) =>
        Assert.Throws<FormatException>(() => EngineUtils.ToInt(text));

    [Fact]
    public void ToFloatReadsTheInvariantNumberFormat() => Assert.Equal(1.5f, EngineUtils.ToFloat("1.5"));

    /// <summary>
    /// Matching is by exact spelling, not by meaning: "fALSE" and "00" match none of the four texts
    /// and so read as true.
    /// </summary>
    [Theory]
    [InlineData("false", false)]
    [InlineData("False", false)]
    [InlineData("FALSE", false)]
    [InlineData("0", false)]
    [InlineData("fALSE", true)]
    [InlineData("yes", true)]
    [InlineData("", true)]
    [InlineData("00", true)]
    public void ToBooleanIsFalseOnlyForTheFourFalseTexts(string text, bool expected) =>
        Assert.Equal(expected, EngineUtils.ToBoolean(text));

    [Theory]
    [InlineData("1.2.3.4", "1.2.3.4", false)]
    [InlineData("2.0.0.0", "1.1.0.0", true)] // not an ordering: a later part higher is enough
    [InlineData("1.2.3.4", "1.2.3.5", true)]
    [InlineData("1.2.3.4", "1.2.3.3", false)]
    [InlineData("1.2.3.4_beta", "1.2.3.4_rc9", false)] // everything after "_" is ignored
    [InlineData("1.2.3.4.9", "1.2.3.4.10", false)] // parts past the fourth are not compared
    [InlineData("", "0.0.0.0", true)]
    [InlineData(null, "0.0.0.0", true)]
    [InlineData("1.2", "1.2.0.1", true)] // missing parts count as 0
    [InlineData("1.2.0.1", "1.2", false)]
    public void VersionsCompareIsTrueWhenAServerPartIsGreater(string? local, string server, bool expected) =>
        Assert.Equal(expected, EngineUtils.VersionsCompare(local, server));

    [Fact]
    public void Domain2ipGivesTheTextUnchanged() => Assert.Equal("example.test", EngineUtils.Domain2ip("example.test"));
}

/*
 * Checks two LuaHelper conversions: ConvertAttr, which turns big-endian bytes into a value chosen
 * by a type name, and ToInt64, which reads decimal text. On bad input they differ: too few bytes
 * throw, while unusable text gives 0.
 */
namespace Shell.Tests.Scripting;

public sealed class LuaHelperTests
{
    [Fact]
    public void ConvertAttr_reads_big_endian_values_from_the_tail_and_leaves_the_input_unchanged()
    {
        byte[] int32 = [0x00, 0x00, 0x01, 0x00];
        byte[] longer = [0xAA, 0x00, 0x00, 0x01, 0x00];
        byte[] one = [0x3F, 0xF0, 0, 0, 0, 0, 0, 0];

        Assert.Equal(256, LuaHelper.ConvertAttr("int32", int32));
        // Only the last four bytes count: 0xAA is passed over and 00 00 01 00 gives 256.
        Assert.Equal(256, LuaHelper.ConvertAttr("int32", longer));
        // "int64" is read as an IEEE 754 double too, so 3F F0 and six zero bytes give 1.0, not a
        // large integer.
        Assert.Equal(1.0, LuaHelper.ConvertAttr("int64", one));
        Assert.Equal(1.0, LuaHelper.ConvertAttr("float64", one));
        Assert.Equal(-2, LuaHelper.ConvertAttr("int32", [0xFF, 0xFF, 0xFF, 0xFE]));
        Assert.Equal("金币", LuaHelper.ConvertAttr("string", "金币"u8.ToArray()));
        Assert.Null(LuaHelper.ConvertAttr("bool", [1]));
        // Catches a conversion that reverses the bytes in the caller's array.
        Assert.Equal([0x00, 0x00, 0x01, 0x00], int32);
        Assert.Equal([0xAA, 0x00, 0x00, 0x01, 0x00], longer);
        Assert.Equal([0x3F, 0xF0, 0, 0, 0, 0, 0, 0], one);
    }

    [Fact]
    public void ConvertAttr_with_too_few_bytes_is_an_argument_error()
    {
        Assert.Throws<ArgumentException>(() => LuaHelper.ConvertAttr("int32", [1, 2, 3]));
        Assert.Throws<ArgumentException>(() => LuaHelper.ConvertAttr("float64", [1, 2, 3, 4]));
    }

    /// <summary>
    /// The text 9223372036854775808 is one above long.MaxValue and gives 0, so callers cannot tell
    /// a failure from a real zero.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", 42L)]
    [InlineData("-9223372036854775808", long.MinValue)]
    [InlineData("4.2", 0L)]
    [InlineData("9223372036854775808", 0L)]
    [InlineData("abc", 0L)]
    public void ToInt64_parses_decimal_integers_and_gives_0_otherwise(string text, long expected) =>
        Assert.Equal(expected, LuaHelper.ToInt64(text));
}

/*
 * Runs short Lua expressions in a test VM to check the older library functions that scripts may
 * still call: bit32, math.pow and the global unpack. Results come back from DoString as an array
 * of .NET objects, and errors as LuaScriptException.
 */
namespace Engine.Lua.Tests;

public sealed class ShimTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no Lua state carries over from one
    /// expression to the next.
    /// </summary>
    private readonly LuaVm _vm = LuaTestVm.Create();

    public void Dispose() => _vm.Dispose();

    // Expected values are those of Lua 5.2's bit32 (all results are unsigned 32-bit).
    [Theory]
    [InlineData("bit32.band(0xFF, 0x0F, 0x3C)", 0x0CL)]
    [InlineData("bit32.band()", 0xFFFFFFFFL)]
    [InlineData("bit32.band(-1)", 0xFFFFFFFFL)]
    [InlineData("bit32.bor(1, 2, 4)", 7L)]
    [InlineData("bit32.bor()", 0L)]
    [InlineData("bit32.bxor(5, 3)", 6L)]
    [InlineData("bit32.bnot(0)", 0xFFFFFFFFL)]
    [InlineData("bit32.bnot(0xF0F0F0F0)", 0x0F0F0F0FL)]
    [InlineData("bit32.lshift(1, 31)", 0x80000000L)]
    [InlineData("bit32.lshift(1, 32)", 0L)]
    [InlineData("bit32.lshift(0xFFFFFFFF, 4)", 0xFFFFFFF0L)]
    [InlineData("bit32.lshift(16, -2)", 4L)]
    [InlineData("bit32.rshift(0x80000000, 31)", 1L)]
    [InlineData("bit32.rshift(-1, 28)", 0xFL)]
    [InlineData("bit32.rshift(1, -3)", 8L)]
    [InlineData("bit32.arshift(0x80000000, 4)", 0xF8000000L)]
    [InlineData("bit32.arshift(0x80000000, 40)", 0xFFFFFFFFL)]
    [InlineData("bit32.arshift(0x40000000, 4)", 0x04000000L)]
    [InlineData("bit32.extract(0xABCD, 4, 8)", 0xBCL)]
    [InlineData("bit32.extract(0x80000000, 31)", 1L)]
    [InlineData("bit32.replace(0xFFFF, 0, 4, 8)", 0xF00FL)]
    [InlineData("bit32.replace(0, 0xFF, 28, 4)", 0xF0000000L)]
    [InlineData("bit32.btest(1, 2) and 1 or 0", 0L)]
    [InlineData("bit32.btest(3, 2) and 1 or 0", 1L)]
    [InlineData("bit32.lrotate(0x80000001, 1)", 3L)]
    [InlineData("bit32.rrotate(3, 1)", 0x80000001L)]
    [InlineData("bit32.band(2^32 + 5, 0xFF)", 5L)]
    [InlineData("bit32.band('12', 0xFF)", 12L)]
    public void Bit32(string expression, long expected)
    {
        // A negative shift count reverses the direction: lshift(16, -2) is 16 >> 2 = 4. For
        // extract(0xABCD, 4, 8), dropping the low 4 bits leaves 0xABC, and its low 8 bits are
        // 0xBC.
        Assert.Equal(expected, _vm.DoString("return " + expression)[0]);
    }

    /// <summary>
    /// Bad arguments must raise a Lua error. Extracting 4 bits from position 30 would need bits 30
    /// to 33, but the highest is 31.
    /// </summary>
    [Theory]
    [InlineData("bit32.band(1.5)", "no integer representation")]
    [InlineData("bit32.bor({})", "number expected, got table")]
    [InlineData("bit32.extract(1, 30, 4)", "non-existent bits")]
    [InlineData("bit32.extract(1, -1)", "field cannot be negative")]
    public void Bit32Errors(string expression, string expected)
    {
        var e = Assert.Throws<LuaScriptException>(() => _vm.DoString("return " + expression));
        Assert.Contains(expected, e.ErrorMessage);
    }

    [Fact]
    public void PowAndUnpack()
    {
        var result = _vm.DoString("return math.pow(2, 10), math.type(math.pow(2, 2)), unpack({ 7, 8 })");
        // math.pow gives a float even for whole results, hence 1024.0, while unpack leaves 7 and 8
        // as integers.
        Assert.Equal(new object?[] { 1024.0, "float", 7L, 8L }, result);
    }
}

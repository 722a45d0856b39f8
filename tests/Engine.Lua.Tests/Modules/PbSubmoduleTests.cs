/*
 * Runs short Lua scripts against the protobuf module and compares what they return with fixed
 * bytes, numbers and error texts. The constructor loads the schema bytes from Options() and leaves
 * pb as a global, so later chunks in the same VM can use it and name types such as t.P3. Most
 * scripts return all their results in one list, so the order of a script's return must match the
 * expected array. xUnit makes a new instance, and so a new VM, for each case.
 */
using static Engine.Lua.Tests.Modules.PbSchemas;

namespace Engine.Lua.Tests.Modules;

/// <summary>pb.conv, pb.buffer, pb.slice, pb.unsafe and the module functions over them (pack, unpack, tohex, typefmt).</summary>
public sealed class PbSubmoduleTests : IDisposable
{
    // Every value format once: v d q s b f F i j u x y I J U X Y c.
    private const string AllFormats = "'vdqsbfFijuxyIJUXYc', 300, 1, 2, 'ab', true, 1.5, 2.5, -1, -1, 5, 7, -2, 3, -3, 4, 5, -6, 'zz'";

    /// <summary>
    /// 71 bytes, in the order of AllFormats: v 300 is the varint AC 02, d 1 is four little-endian
    /// bytes, s puts the length 02 before 61 62. i -1 is sign-extended to ten varint bytes, while j
    /// -1 is zigzagged to 01 and J -3 to 05. c writes 7A 7A without a length.
    /// </summary>
    private const string AllFormatsHex = "AC 02 01 00 00 00 02 00 00 00 00 00 00 00 02 61 62 01 00 00 C0 3F 00 00 00 00 00 00 04 40 " +
                                         "FF FF FF FF FF FF FF FF FF 01 01 05 07 00 00 00 FE FF FF FF 03 05 04 05 00 00 00 00 00 00 00 " +
                                         "FA FF FF FF FF FF FF FF 7A 7A";

    private readonly LuaVm _vm = LuaTestVm.Create();

    public PbSubmoduleTests()
    {
        _vm.SetGlobal("options_pd", Options());
        _vm.DoString("pb = require 'pb' assert(pb.load(options_pd))");
    }

    public void Dispose() => _vm.Dispose();

    [Theory]
    [InlineData("encode_int32(-1)", -1L)]
    [InlineData("decode_int32(0xFFFFFFFF)", -1L)]
    [InlineData("encode_uint32(-1)", 4294967295L)]
    [InlineData("decode_uint32((1 << 32) + 5)", 5L)]
    [InlineData("encode_sint32(-1)", 1L)]
    [InlineData("encode_sint32(1)", 2L)]
    [InlineData("decode_sint32(3)", -2L)]
    [InlineData("encode_sint64(-2)", 3L)]
    [InlineData("decode_sint64(4)", 2L)]
    [InlineData("encode_sint64(math.mininteger)", -1L)]
    [InlineData("encode_float(1.0)", 1065353216L)]
    [InlineData("decode_float(1065353216)", 1.0)]
    [InlineData("encode_double(1.0)", 4607182418800017408L)]
    [InlineData("decode_double(4607182418800017408)", 1.0)]
    public void ConvGivesTheWireFormOfOneValue(string call, object expected)
    {
        // Lua integers come back as long and floats as double, so the expected values are boxed to
        // match. Zigzag maps n to (n << 1) ^ (n >> 63): -2 gives 3, and math.mininteger sets all
        // 64 bits, which reads as -1.
        Assert.Equal(expected, _vm.DoString($"return pb.conv.{call}")[0]);
    }

    [Fact]
    public void BufferPacksEveryFormatAndSliceReadsItBack()
    {
        // The 2 passed to unpack is the byte count that c needs, and select(2, ...) drops the
        // format string so that only values are compared. 1.5 and 2.5 are exact in binary, so ==
        // holds after the trip. The later s:unpack('v') finds the cursor at the end and gives nil.
        var result = _vm.DoString($@"
            local b = pb.buffer.new()
            assert(b:pack({AllFormats}) == b)
            local s = pb.slice.new(b:result())
            local back = {{ s:unpack('vdqsbfFijuxyIJUXYc', 2) }}
            local expected = {{ select(2, {AllFormats}) }}
            local same = #back == #expected
            for i = 1, #expected do same = same and back[i] == expected[i] end
            return b:tohex(), #b, same, s:unpack('v'), #s, pb.pack({AllFormats}) == b:result(), b:tohex(1, 2)");
        Assert.Equal(new object?[] { AllFormatsHex, 71L, true, null, 0L, true, "AC 02" }, result);
    }

    [Fact]
    public void SliceCursorFormatsViewsAndResults()
    {
        // Positions count from 1. After AC 02 the cursor is 3; '*v', 1 jumps to 1, and '+d', -2
        // steps from 3 back to 1 and reads 0x000102AC. The message is 08 01 1A 02 08 02: a bare
        // enter() consumes the length 02 and opens two bytes as level 2, so after leave() the
        // outer cursor is 7, past the last byte 6. enter(2, 4) opens a given range and leaves the
        // outer view whole.
        var result = _vm.DoString(@"
            local s = pb.slice.new('\172\2\1\0')
            local at_start = s:unpack('@')
            local v, after = s:unpack('v@')
            local again = s:unpack('*v', 1)
            local fixed = s:unpack('+d', -2)
            local m = pb.slice.new(pb.encode('t.P3', { a = 1, inner = { x = 2 } }))
            local t1, a, t3 = m:unpack('vvv')
            m:enter()
            local level = m:level()
            local t, x = m:unpack('vv')
            local past = m:unpack('v')
            local _, out = m:leave()
            local first, cursor, last = m:level(1)
            local r = pb.slice.new('abcdef')
            r:enter(2, 4)
            local view = r:result()
            local two = r:unpack('c', 2)
            local rest, left = r:result(), #r
            r:leave()
            local outer = r:result()
            r:reset('xyz')
            local reset = r:result()
            r:delete()
            return at_start, v, after, again, fixed, t1, a, t3, level, t, x, past, out, first, cursor, last, m:level(2),
                   view, two, rest, left, outer, reset, #r");
        Assert.Equal(new object?[]
        {
            1L, 300L, 3L, 300L, 0x000102ACL, 8L, 1L, 26L, 2L, 8L, 2L, null, 1L, 1L, 7L, 6L, null,
            "bcd", "bc", "d", 1L, "abcdef", "xyz", 0L,
        }, result);
    }

    [Fact]
    public void BufferResetAndEncodeIntoABuffer()
    {
        // Encoding into a buffer appends and returns that buffer, so FF stays in front of 08 02.
        // reset('q') replaces the content, and a deleted buffer still answers, as an empty one.
        var result = _vm.DoString(@"
            local b = pb.buffer.new('\255')
            local same = pb.encode('t.Inner', { x = 2 }, b) == b
            local hex = b:tohex()
            b:reset('q')
            local one = #b
            b:delete()
            return same, hex, one, #b, b:result()");
        Assert.Equal(new object?[] { true, "FF 08 02", 1L, 0L, string.Empty }, result);
    }

    [Fact]
    public void PackAndUnpackOfMessageFieldsInNumberOrder()
    {
        // The string argument may be a message name or a format: with a name, values go by field
        // number. An unset repeated field still takes its place as a table and an unset message as
        // nil, so s stays fourth.
        var result = _vm.DoString(@"
            local bytes = pb.pack('t.Inner', 2)
            local a, list, inner, s = pb.unpack(pb.encode('t.P3', { a = 1, s = 'x' }), 't.P3')
            local n, text = pb.unpack('\1\1a', 'vs')
            return pb.tohex(bytes), a, type(list), inner, s, n, text, pb.tohex(pb.pack('vs', 1, 'a'))");
        Assert.Equal(new object?[] { "08 02", 1L, "table", null, "x", 1L, "a", "01 01 61" }, result);
    }

    [Fact]
    public void DecodeFillsAGivenTable()
    {
        // Only fields present in the bytes overwrite the given table: a goes from 99 to 1, while
        // keep and u.s survive. An absent a still reads as 0.
        var result = _vm.DoString(@"
            local t = { keep = 1, a = 99 }
            local r = pb.decode('t.P3', pb.encode('t.P3', { a = 1 }), t)
            local u = { s = 'mine' }
            pb.decode('t.P3', '', u)
            return r == t, t.keep, t.a, u.s, u.a");
        Assert.Equal(new object?[] { true, 1L, 1L, "mine", 0L }, result);
    }

    [Theory]
    [InlineData("'int32'", "i", 5L)]
    [InlineData("'sint64'", "J", 18L)]
    [InlineData("'message'", "s", 11L)]
    [InlineData("'j'", "sint32", 17L)]
    [InlineData("'?'", "!", -1L)]
    public void TypefmtMapsTypeNamesAndFormats(string argument, string text, long number)
    {
        // The lookup works both ways: a type name gives its format letter, a letter gives its type
        // name. The number is protobuf's own field type number. An unknown single character gives
        // '!' and -1, whereas the unknown name 'nope' raises.
        Assert.Equal(new object?[] { text, number }, _vm.DoString($"return pb.typefmt({argument})"));
    }

    [Theory]
    [InlineData("pb.typefmt('nope')", "invalid type name: 'nope'")]
    [InlineData("pb.buffer.new():pack('vZ', 1, 2)", "invalid format 'Z'")]
    [InlineData("pb.buffer.new():pack('v', 'x')", "integer expected")]
    [InlineData("pb.slice.new('x'):unpack(5)", "format string expected")]
    [InlineData("pb.buffer.result({})", "pb.Buffer expected")]
    [InlineData("pb.slice.new('\\5ab'):enter()", "not a length-delimited value")]
    [InlineData("pb.unsafe.decode('t.P3', nil, 0)", "pb.unsafe.decode is not available")]
    [InlineData("pb.unsafe.touserdata('x')", "raw pointers are not offered")]
    [InlineData("pb.decode('t.P3', '', 5)", "bad argument #3 to 'decode'")]
    public void MisuseGivesAClearError(string call, string expected)
    {
        // The call runs inside a function so that pcall also catches errors raised while its
        // receiver or arguments are being built.
        var result = _vm.DoString($"return pcall(function() return {call} end)");
        Assert.Equal(false, result[0]);
        Assert.Contains(expected, (string)result[1]!);
    }

    [Fact]
    public void TohexShowsBytes()
    {
        Assert.Equal(new object?[] { "00 FF 41", "FF" }, _vm.DoString("return pb.tohex('\\0\\255A'), pb.tohex('\\0\\255A', 2, 2)"));
    }
}

/*
 * Switches pb's options from Lua and checks how decoding, encoding, hooks, default tables and type
 * databases change. The constructor loads the small schema set built by PbSchemas.Options, so
 * scripts can use t.P2, t.P3 and t.Inner at once. An option stays in force until its counterpart
 * is set, so the order of statements inside a script matters, and many scripts take a reading
 * before, during and after a switch. Results come back as one array, whose slices are compared
 * while error texts are only searched for a phrase.
 */
using static Engine.Lua.Tests.Modules.PbSchemas;

namespace Engine.Lua.Tests.Modules;

/// <summary>Every pb.option, the hooks and defaults tables they switch on, and separate type databases.</summary>
public sealed class PbOptionTests : IDisposable
{
    /// <summary>
    /// A fresh VM for each test case keeps options and hooks from carrying over into other tests.
    /// </summary>
    private readonly LuaVm _vm = LuaTestVm.Create();

    public PbOptionTests()
    {
        _vm.SetGlobal("options_pd", Options());
        _vm.DoString("pb = require 'pb' assert(pb.load(options_pd))");
    }

    public void Dispose() => _vm.Dispose();

    private object?[] Run(string lua) => _vm.DoString(lua);

    // Absent fields per defaults option: proto2 (declared defaults a = 7, s = "hi", kind = SECOND) and proto3.
    [Theory]
    [InlineData("auto_default_values", "nil nil nil | 0 '' FIRST")]
    [InlineData("no_default_values", "nil nil nil | nil nil nil")]
    [InlineData("use_default_values", "7 'hi' SECOND | 0 '' FIRST")]
    [InlineData("use_default_metatable", "7 'hi' SECOND | 0 '' FIRST")]
    public void DefaultValueOptions(string option, string expected)
    {
        // show puts quotes round ordinary strings so that an empty one is visible as '', and
        // leaves the enum names bare. Its and/or chain works because a concatenated string is
        // always truthy in Lua. rawget looks past the metatable: under use_default_metatable p2.a
        // reads 7 while rawget gives nil, and under use_default_values both give 7.
        var result = Run($@"
            pb.option('{option}')
            local p2, p3 = pb.decode('t.P2', ''), pb.decode('t.P3', '')
            local function show(v) return type(v) == 'string' and v ~= 'FIRST' and v ~= 'SECOND' and ""'"" .. v .. ""'"" or tostring(v) end
            return show(p2.a) .. ' ' .. show(p2.s) .. ' ' .. show(p2.kind) .. ' | ' .. show(p3.a) .. ' ' .. show(p3.s) .. ' ' .. show(p3.kind),
                   rawget(p2, 'a'), getmetatable(p2) ~= nil, p2.num, p2.pick");
        Assert.Equal(expected, result[0]);
        var metatable = option == "use_default_metatable";
        // With the metatable the values are inherited, not stored; oneof members never get a default.
        Assert.Equal(new object?[] { option == "use_default_values" ? 7L : null, metatable, null, null }, result[1..]);
    }

    [Fact]
    public void DefaultsTablesCanBeReadReplacedAndDropped()
    {
        // With one argument pb.defaults reads the table; with a second it installs that one and
        // returns the previous. An explicit nil counts as a second argument and drops the table,
        // so the next read builds a new one with a = 7 again. mine needs __index set to itself
        // because it serves as the metatable of decoded messages; that is how p.a becomes 42.
        // Repeated fields have no entry, so list is nil.
        var result = Run(@"
            local d = pb.defaults('t.P2')
            local a, s, kind, list = d.a, d.s, d.kind, d.list
            pb.option('use_default_metatable')
            local mine = { a = 42 } mine.__index = mine
            local old = pb.defaults('t.P2', mine)
            local p = pb.decode('t.P2', '')
            local was = pb.defaults('t.P2', nil)
            local fresh = pb.defaults('t.P2')
            local ok, e = pcall(pb.defaults, 't.P2', 5)
            pb.option('auto_default_values')
            return a, s, kind, list, old == d, p.a, was == mine, fresh.a, fresh ~= d, ok, e");
        Assert.Equal(new object?[] { 7L, "hi", "SECOND", null, true, 42L, true, 7L, true, false }, result[..10]);
        Assert.Contains("table expected", (string)result[10]!);
    }

    [Fact]
    public void EnumAndInt64Representations()
    {
        // The large values are 2^53 + 1 and its negative, beyond what a double holds exactly, and
        // ubig = -1 sets all 64 bits, so its text form is 18446744073709551615. The string options
        // leave small values alone: 2^52 and the int32 a stay integers. enum_as_name must be set
        // again before s is decoded, or s.kind would be 1. The # strings are encoded back while
        // int64_as_number is active, so encode accepts them whatever the decode option.
        var result = Run(@"
            local bytes = pb.encode('t.P3', { kind = 'SECOND', big = 9007199254740993, neg = -9007199254740993, ubig = -1, a = 5 })
            pb.option('enum_as_value')
            local v = pb.decode('t.P3', bytes)
            pb.option('enum_as_name')
            pb.option('int64_as_string')
            local s = pb.decode('t.P3', bytes)
            local small = pb.decode('t.P3', pb.encode('t.P3', { big = 1 << 52 })).big
            pb.option('int64_as_hexstring')
            local h = pb.decode('t.P3', bytes)
            pb.option('int64_as_number')
            local n = pb.decode('t.P3', bytes)
            local from_text = pb.encode('t.P3', { kind = 'SECOND', big = s.big, neg = s.neg, ubig = s.ubig, a = 5 }) == bytes
            local from_hex = pb.encode('t.P3', { kind = 'SECOND', big = h.big, neg = h.neg, ubig = h.ubig, a = 5 }) == bytes
            local ok, e = pcall(pb.encode, 't.P3', { big = '#12x' })
            return v.kind, s.kind, s.big, s.neg, s.ubig, s.a, small, h.big, h.neg, h.ubig, n.big, n.ubig, from_text, from_hex, ok, e");
        Assert.Equal(new object?[]
        {
            1L, "SECOND", "#9007199254740993", "#-9007199254740993", "#18446744073709551615", 5L, 1L << 52,
            "#0x20000000000001", "#-0x20000000000001", "#0xFFFFFFFFFFFFFFFF", 9007199254740993L, -1L, true, true, false,
        }, result[..15]);
        Assert.Contains("'#12x' is not an integer", (string)result[15]!);
    }

    [Fact]
    public void DecodeAndEncodeHooksRunOnlyWhenEnabled()
    {
        // Registering a hook returns the previous one and does nothing until enable_hooks is set,
        // so off is nil and on is true. A decode hook's return value takes the place of the
        // message, even when it is a string. Encode hooks have their own switch: x = 3 goes
        // through unchanged at first and arrives as 30 once enable_enchooks is on. An encode hook
        // must return a table, so 5 raises an error.
        var result = Run(@"
            local bytes = pb.encode('t.P3', { inner = { x = 2 } })
            local old = pb.hook('t.Inner', function(t) t.seen = true return t end)
            local off = pb.decode('t.P3', bytes).inner.seen
            pb.option('enable_hooks')
            local on = pb.decode('t.P3', bytes).inner.seen
            pb.hook('t.Inner', function(t) return 'replaced' end)
            local replaced = pb.decode('t.P3', bytes).inner
            pb.hook('t.Inner', function() error('boom') end)
            local ok, e = pcall(pb.decode, 't.P3', bytes)
            local current = pb.hook('t.Inner')
            pb.hook('t.Inner', nil)
            pb.option('disable_hooks')
            pb.encode_hook('t.Inner', function(v) return { x = v.x * 10 } end)
            local plain = pb.decode('t.P3', pb.encode('t.P3', { inner = { x = 3 } })).inner.x
            pb.option('enable_enchooks')
            local hooked = pb.decode('t.P3', pb.encode('t.P3', { inner = { x = 3 } })).inner.x
            pb.encode_hook('t.Inner', function() return 5 end)
            local bad_ok, bad = pcall(pb.encode, 't.P3', { inner = {} })
            pb.option('disable_enchooks')
            return old, off, on, replaced, ok, e, type(current), pb.hook('t.Inner'), plain, hooked, bad_ok, bad");
        Assert.Equal(new object?[] { null, null, true, "replaced", false }, result[..5]);
        Assert.Contains("hook of 't.Inner'", (string)result[5]!);
        Assert.Contains("boom", (string)result[5]!);
        Assert.Equal(new object?[] { "function", null, 3L, 30L, false }, result[6..11]);
        Assert.Contains("not a table", (string)result[11]!);
    }

    [Fact]
    public void EncodeOptions()
    {
        // Tags in the hex are field << 3 | wire type: 08 is a (field 1), 22 is s (field 4,
        // length-delimited) and 40 is kind (field 8). With encode_default_values only the zero
        // values present in the table are written, while absent fields such as big stay out. The
        // ordered and unordered results are equal: both follow field numbers, although kind comes
        // first in the table.
        var result = Run(@"
            local zero = { a = 0, s = '', kind = 'FIRST' }
            local skipped = pb.tohex(pb.encode('t.P3', zero))
            pb.option('encode_default_values')
            local written = pb.tohex(pb.encode('t.P3', zero))
            pb.option('no_encode_default_values')
            pb.option('encode_order')
            local ordered = pb.tohex(pb.encode('t.P3', { kind = 'SECOND', a = 1, s = 'x' }))
            pb.option('no_encode_order')
            local unordered = pb.tohex(pb.encode('t.P3', { kind = 'SECOND', a = 1, s = 'x' }))
            return skipped, written, ordered, unordered");
        Assert.Equal(new object?[] { string.Empty, "08 00 22 00 40 00", "08 01 22 01 78 40 01", "08 01 22 01 78 40 01" }, result);
    }

    [Fact]
    public void AbsentMessagesDecodeAsDefaultMessagesWhenAsked()
    {
        // next returning nil shows that the filled-in message is empty. The last decode checks
        // that switching the option off brings nil back.
        var result = Run(@"
            local before = pb.decode('t.P3', '').inner
            pb.option('decode_default_message')
            local p = pb.decode('t.P3', '')
            local q = pb.decode('t.P2', '')
            pb.option('no_decode_default_message')
            return before, type(p.inner), next(p.inner), type(q.inner), pb.decode('t.P3', '').inner");
        // t.Inner is a proto2 message: its own absent scalar stays nil.
        Assert.Equal(new object?[] { null, "table", null, "table", null }, result);
    }

    [Fact]
    public void AnUnknownOptionIsRefused()
    {
        // pcall hands its status and message straight to C#, so a refused option shows up as false
        // plus the error text.
        var result = Run("return pcall(pb.option, 'int64_as_float')");
        Assert.Equal(false, result[0]);
        Assert.Contains("unknown option 'int64_as_float'", (string)result[1]!);
    }

    [Fact]
    public void StatesAreSeparateTypeDatabasesSwappedWhole()
    {
        // pb.state() reads the current database. Passing nil installs an empty one and passing a
        // state installs that one; both return the database that was in use. So old equals first,
        // back is the temporary empty one, and t.P3 disappears and returns with the swap. The
        // final kind of 0 shows that enum_as_value, set before the swaps, still holds after the
        // first state is restored.
        var result = Run(@"
            pb.option('enum_as_value')
            local first = pb.state()
            local old = pb.state(nil)
            local empty = pb.type('t.P3')
            local back = pb.state(old)
            local restored = pb.type('t.P3')
            local ok, e = pcall(pb.state, 5)
            return first == old, back ~= old, empty, restored, pb.state() == first, ok, e, pb.decode('t.P3', '').kind");
        Assert.Equal(new object?[] { true, true, null, ".t.P3", true, false }, result[..6]);
        Assert.Contains("pb.State or nil expected", (string)result[6]!);
        Assert.Equal(0L, result[7]);
    }
}

/*
 * Checks the Lua pb module against binary files and schemas read from the test fixtures. The
 * constructor puts the fixture bytes into Lua globals and requires pb, but loads no schema, so a
 * script that needs types must call pb.load before using them. Each test runs one Lua script
 * through the VM and compares the returned values, an object array on the C# side, with what is
 * expected. Encoding is compared byte for byte with player_bin and legacy_bin, and decoding field
 * by field.
 */
namespace Engine.Lua.Tests.Modules;

public sealed class PbModuleTests : IDisposable
{
    // The Lua table that protoc's player.txt describes.
    private const string PlayerTable = @"{
        id = 9007199254740993, name = 'Hero \228\184\173', state = 'RUNNING', scores = { 1, -2, 300 },
        items = { { id = 1, name = 'sword', rarity = 'EPIC' }, { id = 2, name = 'shield' } },
        counters = { b = 2, a = 1 }, slots = { [3] = { id = 3, name = 'gem', rarity = 1 } },
        blob = '\0\1\255', pos = { x = -5, y = 7 }, big = -1, delta = -3, ratio = 0.5, active = true,
        tags = { 'x', 'y' }, level = 0, gold = 100, stamp = 1234567890123, rarities = { 'RARE', 2 } }";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so schemas loaded or cleared by
    /// one script do not reach the next.
    /// </summary>
    private readonly LuaVm _vm = LuaTestVm.Create();

    public PbModuleTests()
    {
        // The byte arrays show up in Lua as strings, which is why scripts can compare them with ==
        // and take their length with #.
        _vm.SetGlobal("all_pd", File.ReadAllBytes(LuaTestVm.FixturePath("all.pd")));
        _vm.SetGlobal("player_bin", File.ReadAllBytes(LuaTestVm.FixturePath("player.bin")));
        _vm.SetGlobal("legacy_bin", File.ReadAllBytes(LuaTestVm.FixturePath("legacy.bin")));
        // pb is made a global on purpose: with local it would be out of reach of the later
        // DoString calls.
        _vm.DoString("pb = require 'pb'");
    }

    public void Dispose() => _vm.Dispose();

    [Fact]
    public void EncodeGivesProtocsBytes()
    {
        // PlayerTable is pasted into the script as Lua source. Being a verbatim C# string, it
        // leaves escapes such as \228\184\173 for Lua to turn into the three UTF-8 bytes of 中.
        // Equality covers field order and map entry order too, so a different but still valid
        // encoding would fail here.
        var result = _vm.DoString($"assert(pb.load(all_pd)) local bytes = pb.encode('game.Player', {PlayerTable}) return bytes == player_bin, #bytes");
        Assert.Equal(new object?[] { true, 160L }, result);
    }

    [Fact]
    public void DecodeOfProtocsBytesIsExact()
    {
        // The id is 2^53 + 1, which a double cannot hold, so a detour through floating point would
        // change it. Values the source table left out or wrote differently are checked as well:
        // the second item has no rarity and reads COMMON, the number 2 in rarities comes back as
        // the name EPIC, and the unset title stays nil.
        var result = _vm.DoString(@"
            assert(pb.load(all_pd))
            local p = assert(pb.decode('game.Player', player_bin))
            return p.id, math.type(p.id), p.name, p.state, p.scores[3], #p.scores, p.items[1].rarity, p.items[2].rarity,
                   p.counters.a + p.counters.b, p.slots[3].name, p.blob == '\0\1\255', p.pos.x, p.big, p.delta,
                   p.ratio, p.active, p.tags[2], p.level, p.gold, p.title, p.stamp, p.rarities[1], p.rarities[2]");
        Assert.Equal(new object?[]
        {
            9007199254740993L, "integer", "Hero 中", "RUNNING", 300L, 3L, "EPIC", "COMMON",
            3L, "gem", true, -5L, -1L, -3L,
            0.5, true, "y", 0L, 100L, null, 1234567890123L, "RARE", "EPIC",
        }, result);
    }

    [Fact]
    public void DecodeThenEncodeGivesTheSameBytes()
    {
        // The decoded table also holds defaults filled in for absent fields, such as the second
        // item's rarity. The bytes match only if encode leaves those out again and writes the
        // entries of counters in the fixture's order, whatever order Lua iterates them in.
        var result = _vm.DoString("assert(pb.load(all_pd)) return pb.encode('game.Player', pb.decode('game.Player', player_bin)) == player_bin");
        Assert.Equal(true, result[0]);
    }

    [Fact]
    public void Proto2RequiredDefaultAndPackedOption()
    {
        // pb.field returns name, number, type, default, label and packed in that order, hence the
        // runs of underscores. The field b is absent from the bytes, so l.b is nil although its
        // declared default "bee" is visible through reflection. In contrast, a = 0 is read back as
        // 0 and not nil, so it must be written despite being zero. The lists c and d differ in
        // packing, and both must decode.
        var result = _vm.DoString(@"
            assert(pb.load(all_pd))
            local bytes = pb.encode('game.Legacy', { a = 0, c = { 1, 2 }, d = { 3, 4 } })
            local l = pb.decode('game.Legacy', legacy_bin)
            local _, _, _, default_b = pb.field('game.Legacy', 'b')
            local _, _, _, _, _, packed_c = pb.field('game.Legacy', 'c')
            local _, _, _, _, label_d, packed_d = pb.field('game.Legacy', 'd')
            return bytes == legacy_bin, l.a, l.c[2], l.d[2], l.b, default_b, packed_c, packed_d, label_d");
        Assert.Equal(new object?[] { true, 0L, 2L, 4L, null, "bee", false, true, "repeated" }, result);
    }

    [Fact]
    public void Proto3DefaultsAreFilledOnDecode()
    {
        // An empty string is a valid message with no fields set. Plain scalars become zero values,
        // the enum its zero name, and lists and maps empty tables, so next(p.counters) gives nil.
        // The message pos stays nil, as do level and gold, where absent and zero are different
        // things.
        var result = _vm.DoString(@"
            assert(pb.load(all_pd))
            local p = pb.decode('game.Player', '')
            return p.id, p.name, p.state, #p.scores, next(p.counters), p.active, p.ratio, p.pos, p.level, p.gold, math.type(p.ratio)");
        Assert.Equal(new object?[] { 0L, "", "IDLE", 0L, null, false, 0.0, null, null, null, "float" }, result);
    }

    [Fact]
    public void ImplicitDefaultsAreNotWrittenButPresentOnesAre()
    {
        // The escapes are tag bytes followed by a zero value. 120 is 15 << 3 with wire type 0, so
        // level is field 15. 128 is 16 << 3, which needs two varint bytes, 128 and 1, so gold is
        // field 16. The first table must encode to zero bytes because its values equal the
        // implicit defaults.
        var result = _vm.DoString(@"
            assert(pb.load(all_pd))
            return #pb.encode('game.Player', { id = 0, name = '', state = 'IDLE', active = false }),
                   pb.encode('game.Player', { level = 0 }) == '\120\0', pb.encode('game.Player', { gold = 0 }) == '\128\1\0'");
        Assert.Equal(new object?[] { 0L, true, true }, result);
    }

    [Fact]
    public void SchemasLoadOneSetAtATime()
    {
        _vm.SetGlobal("common_pd", File.ReadAllBytes(LuaTestVm.FixturePath("common.pd")));
        _vm.SetGlobal("game_pd", File.ReadAllBytes(LuaTestVm.FixturePath("game.pd")));
        // The dependent set is loaded first on purpose. Its load succeeds, but game.Player stays
        // unknown until common_pd supplies what it needs, and only then can it decode. Names work
        // with or without the leading dot.
        var result = _vm.DoString(@"
            assert(pb.load(game_pd))
            local before = pb.type('game.Player')
            assert(pb.load(common_pd))
            local p = pb.decode('game.Player', player_bin)
            return before, pb.type('game.Player'), p.items[1].rarity, (pb.type('.game.Vec'))");
        Assert.Equal(new object?[] { null, ".game.Player", "EPIC", ".game.Vec" }, result);
    }

    [Fact]
    public void ReflectionFunctions()
    {
        // The joined strings depend on iteration order: types come sorted by full name and fields
        // by number. tostring is needed because table.concat raises an error on booleans and nil.
        // pb.enum maps both ways, name to number and number to name, with nil for an unknown
        // number. For an unknown type pb.type returns no values at all, which select('#') shows as
        // 0.
        var result = _vm.DoString(@"
            assert(pb.load(all_pd))
            local names = {}
            for name, basename, kind in pb.types() do names[#names + 1] = name .. '/' .. basename .. '/' .. kind end
            local fields = {}
            for name, number, type, _, label, packed, oneof in pb.fields('game.Player') do
              if number == 4 or number == 7 or number == 17 then
                fields[#fields + 1] = table.concat({ name, number, type, label, tostring(packed), tostring(oneof) }, ' ')
              end
            end
            return table.concat(names, ','), table.concat(fields, ','), pb.enum('game.Rarity', 'EPIC'), pb.enum('game.Rarity', 1),
                   pb.enum('game.Rarity', 7), select('#', pb.type('game.Nope'))");
        Assert.Equal(
            ".game.Legacy/Legacy/message,.game.Player/Player/message,.game.Player.CountersEntry/CountersEntry/map," +
            ".game.Player.Item/Item/message,.game.Player.SlotsEntry/SlotsEntry/map,.game.Player.State/State/enum," +
            ".game.Rarity/Rarity/enum,.game.Vec/Vec/message",
            result[0]);
        Assert.Equal("scores 4 int32 repeated true nil,slots 7 .game.Player.SlotsEntry repeated false nil,title 17 string optional false reward", result[1]);
        Assert.Equal(new object?[] { 2L, "RARE", null, 0L }, result[2..]);
    }

    [Fact]
    public void ClearForgetsSchemas()
    {
        // The parentheses turn the empty result of the last pb.type into a single nil. Without
        // them the array would have two elements and the comparison would fail.
        var result = _vm.DoString(@"
            assert(pb.load(all_pd))
            pb.clear('game.Legacy')
            local legacy, player = pb.type('game.Legacy'), pb.type('game.Player')
            pb.clear()
            return legacy, player, (pb.type('game.Player'))");
        Assert.Equal(new object?[] { null, ".game.Player", null }, result);
    }

    /// <summary>
    /// Each call is pasted into a pcall, and the expected text only has to occur somewhere in the
    /// message. 2^40 is a Lua float with an exact integer value, so it passes the check that stops
    /// 1.5 and fails on the 32-bit range instead. Errors inside nested values name the inner type,
    /// such as game.Vec.x or the key of the map entry.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('game.Nope', {})", "unknown message type 'game.Nope'")]
    [InlineData("pb.encode('game.Player', { id = 'x' })", "field 'game.Player.id': integer expected, got string")]
    [InlineData("pb.encode('game.Player', { id = 1.5 })", "no integer representation")]
    [InlineData("pb.encode('game.Player', { delta = 2^40 })", "out of range")]
    [InlineData("pb.encode('game.Player', { state = 'FLYING' })", "'FLYING' is not a value of game.Player.State")]
    [InlineData("pb.encode('game.Player', { scores = 5 })", "table expected")]
    [InlineData("pb.encode('game.Player', { pos = { x = true } })", "field 'game.Vec.x'")]
    [InlineData("pb.encode('game.Player', { counters = { [true] = 1 } })", "field 'game.Player.CountersEntry.key'")]
    [InlineData("pb.encode('game.Player', 5)", "table expected")]
    public void EncodeErrorsNameTheField(string call, string expected)
    {
        var result = _vm.DoString($"assert(pb.load(all_pd)) local ok, e = pcall(function() return {call} end) return ok, e");
        Assert.Equal(false, result[0]);
        Assert.Contains(expected, (string)result[1]!);
    }

    /// <summary>
    /// Byte 10 is the tag of field 1, length-delimited. The cases are a length varint cut off after
    /// its first byte, a length of 5 with only 3 bytes left, a varint longer than ten bytes, and 10
    /// 3 repeated. In the last, the length 3 swallows 10 3 10 and leaves a lone 3, a tag with field
    /// number 0.
    /// </summary>
    [Theory]
    [InlineData("'\\10\\200'")]
    [InlineData("'\\10\\5abc'")]
    [InlineData("'\\255\\255\\255\\255\\255\\255\\255\\255\\255\\255\\255'")]
    [InlineData("string.rep('\\10\\3', 3)")]
    public void DecodeOfBadBytesGivesNilAndAMessage(string bytes)
    {
        // No pcall here: bad bytes make decode return nil and a message, whereas encode raises an
        // error for bad input.
        var result = _vm.DoString($"assert(pb.load(all_pd)) return pb.decode('game.Player', {bytes})");
        Assert.Null(result[0]);
        Assert.StartsWith("pb.decode('game.Player'):", (string)result[1]!);
    }

    [Fact]
    public void LoadOfBadBytesReturnsFalse()
    {
        // The letter n is byte 0x6E, which reads as a tag for field 13 with wire type 6, a type
        // protobuf does not define. Failure gives false, 0 bytes read and a message.
        var result = _vm.DoString("return pb.load('not a descriptor set \\255')");
        Assert.Equal(false, result[0]);
        Assert.Equal(0L, result[1]);
        Assert.IsType<string>(result[2]);
    }
}

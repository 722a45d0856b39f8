/*
 * Compares the pb module seen by Lua with bytes and results made independently by Google.Protobuf.
 * The constructor loads the fixture schema and leaves the module in the Lua global pb, which the
 * later chunks use. Build and Item write messages by hand, field by field, while Schema makes
 * descriptor sets for probe.Wide that a test loads on top of the fixture. Inputs travel to Lua as
 * globals set before DoString, and the chunk returns its findings as several values that are
 * compared in one assert.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Engine.Lua.Tests.Modules;

/// <summary>
/// The pb codec's own wire paths: payloads whose length prefix needs more than one byte, repeated fields whose
/// elements arrive interleaved, messages of more than 64 fields, a type reloaded under the same name, and skipping
/// of unknown fields against Google.Protobuf's CodedInputStream on the same bytes.
/// </summary>
public sealed class PbCodecTests : IDisposable
{
    private readonly LuaVm _vm = LuaTestVm.Create();

    public PbCodecTests()
    {
        // The bytes must be in the global before the next line runs, since the chunk loads the
        // schema from there.
        _vm.SetGlobal("all_pd", File.ReadAllBytes(LuaTestVm.FixturePath("all.pd")));
        _vm.DoString("pb = require 'pb' assert(pb.load(all_pd))");
    }

    public void Dispose() => _vm.Dispose();

    [Fact]
    public void LongPayloadsGetWideLengthPrefixes()
    {
        // The values run from 1000003 to 100000300. The first two take three varint bytes and the
        // other 98 take four, so the packed payload is 2 * 3 + 98 * 4 = 398 bytes, too long for a
        // one-byte prefix.
        var scores = Enumerable.Range(1, 100).Select(i => i * 1_000_003).ToArray();
        // A length below 128 fits one prefix byte and one below 16384 fits two, so 130 needs two
        // bytes and 20000 needs three. The items around these names need wide prefixes as well.
        var names = new[] { new string('x', 130), new string('y', 20_000) };
        var expected = Build(o =>
        {
            // Packed values are written one after another with no tags between them. They are
            // built apart first because the length has to precede them in the outer message.
            var packed = Build(p => Array.ForEach(scores, p.WriteInt32));
            o.WriteTag(4, WireFormat.WireType.LengthDelimited);
            o.WriteBytes(ByteString.CopyFrom(packed));
            for (var i = 0; i < names.Length; i++)
            {
                var id = i + 1;
                var item = Build(e =>
                {
                    e.WriteTag(1, WireFormat.WireType.Varint);
                    e.WriteInt32(id);
                    e.WriteTag(2, WireFormat.WireType.LengthDelimited);
                    e.WriteString(names[i]);
                });
                o.WriteTag(5, WireFormat.WireType.LengthDelimited);
                o.WriteBytes(ByteString.CopyFrom(item));
            }
        });
        _vm.SetGlobal("expected", expected);
        // The chunk builds the same scores and names as the C# side, so a change to either must be
        // made in both. Comparing the encoded strings inside Lua checks the exact bytes, field
        // order included; decoding them then checks the way back.
        var result = _vm.DoString($@"
            local scores = {{}}
            for i = 1, 100 do scores[i] = i * 1000003 end
            local bytes = pb.encode('game.Player', {{ scores = scores,
                items = {{ {{ id = 1, name = string.rep('x', 130) }}, {{ id = 2, name = string.rep('y', 20000) }} }} }})
            local back = pb.decode('game.Player', bytes)
            return bytes == expected, #back.scores, back.scores[100], #back.items[2].name");
        Assert.Equal(new object?[] { true, 100L, (long)scores[^1], 20_000L }, result);
    }

    [Fact]
    public void InterleavedRepeatedElementsKeepTheirOrder()
    {
        Item(out var first, 1, "a");
        Item(out var second, 2, "b");
        // Field 5 (items) is split by fields 4 and 2, and field 4 (scores) comes first as a single
        // varint, then as a packed run. The decoder has to append to the list it has already
        // started: 7, then 8 and 9, gives "7,8,9".
        _vm.SetGlobal("bytes", Build(o =>
        {
            o.WriteTag(5, WireFormat.WireType.LengthDelimited);
            o.WriteBytes(ByteString.CopyFrom(first));
            o.WriteTag(4, WireFormat.WireType.Varint);
            o.WriteInt32(7);
            o.WriteTag(2, WireFormat.WireType.LengthDelimited);
            o.WriteString("hero");
            o.WriteTag(5, WireFormat.WireType.LengthDelimited);
            o.WriteBytes(ByteString.CopyFrom(second));
            o.WriteTag(4, WireFormat.WireType.LengthDelimited);
            o.WriteBytes(ByteString.CopyFrom(Build(p => { p.WriteInt32(8); p.WriteInt32(9); })));
        }));
        var result = _vm.DoString(@"
            local p = assert(pb.decode('game.Player', bytes))
            return table.concat(p.scores, ','), #p.items, p.items[1].name .. p.items[2].name, p.name");
        Assert.Equal(new object?[] { "7,8,9", 2L, "ab", "hero" }, result);
    }

    [Fact]
    public void WideMessagesAndReloadedTypes()
    {
        // Both schemas declare probe.Wide in a file of the same name, but f1 to f70 are int32 in
        // the first and string in the second. With the repeated fields the numbers reach 140.
        _vm.SetGlobal("wide_pd", Schema("wide.proto", 70, FieldDescriptorProto.Types.Type.Int32));
        _vm.SetGlobal("wide_text_pd", Schema("wide.proto", 70, FieldDescriptorProto.Types.Type.String));
        // Unset fields count too: missing stays 0 only if all 70 singular fields have a default
        // and all 70 repeated ones a table. After pb.clear and the second load, f66 must take a
        // string and the unset f1 must be "" rather than 0, which would show that the old type was
        // still in use.
        var result = _vm.DoString(@"
            assert(pb.load(wide_pd))
            local a = pb.decode('probe.Wide', pb.encode('probe.Wide', { f1 = 5, f66 = 6, f70 = 7, r70 = { 1, 2 } }))
            local missing = 0
            for i = 1, 70 do if a['f' .. i] == nil or a['r' .. i] == nil then missing = missing + 1 end end
            pb.clear()
            assert(pb.load(wide_text_pd))
            local b = pb.decode('probe.Wide', pb.encode('probe.Wide', { f66 = 'six' }))
            return a.f1, a.f66, a.f70, a.f2, #a.r70, #a.r69, missing, b.f66, b.f1");
        Assert.Equal(new object?[] { 5L, 6L, 7L, 0L, 2L, 0L, 0L, "six", "" }, result);
    }

    // Random and chosen bytes for a message with no fields, so that every field is skipped.
    public static TheoryData<string> SkipCases()
    {
        // The first two entries differ only in their repeat count, 99 against 100. Spaces are for
        // reading; the test strips them before it converts the hex.
        string[] chosen =
        {
            Hex(Enumerable.Repeat((byte)0x0B, 99).Concat(Enumerable.Repeat((byte)0x0C, 99))),
            Hex(Enumerable.Repeat((byte)0x0B, 100).Concat(Enumerable.Repeat((byte)0x0C, 100))),
            "0B14", "0B0F0C", "0E0801", "0C", "0A FFFFFFFF0F", "0A 8080808010", "0A0501", "08 FFFFFFFFFFFFFFFFFF01",
            "08 FFFFFFFFFFFFFFFFFFFF01", "88808080808080808001 00", "00", "02", "0901020304050607", "0D010203",
        };
        byte[] alphabet = { 0x00, 0x01, 0x02, 0x03, 0x08, 0x09, 0x0A, 0x0B, 0x0C, 0x0D, 0x0E, 0x0F, 0x13, 0x14, 0x7F, 0x80, 0xFF };
        // The fixed seed yields the same sequence on each run, so a failing case can be run again.
        var random = new Random(20240601);
        // Distinct cases only: xUnit skips a case whose data repeats another's.
        var cases = new TheoryData<string>(chosen);
        var seen = new HashSet<string>(chosen, StringComparer.Ordinal);
        // The 16 chosen strings are already in the set, so the loop adds 300 random ones. Counting
        // the set rather than the attempts keeps the total exact when a string repeats.
        while (seen.Count < 316)
        {
            // The upper bound of Next is exclusive, so a case has 1 to 15 bytes and is never
            // empty.
            var hex = Hex(Enumerable.Range(0, random.Next(1, 16)).Select(_ => alphabet[random.Next(alphabet.Length)]));
            if (seen.Add(hex))
            {
                cases.Add(hex);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(SkipCases))]
    public void UnknownFieldsAreSkippedAsCodedInputStreamSkipsThem(string hex)
    {
        var bytes = Convert.FromHexString(hex.Replace(" ", string.Empty));
        // Stays null when CodedInputStream reads to the end; otherwise it becomes the full error
        // text expected from Lua.
        string? expected = null;
        try
        {
            var input = new CodedInputStream(bytes);
            // ReadTag returns 0 only at the end of the input; a zero tag within the data throws
            // instead.
            while (input.ReadTag() != 0)
            {
                input.SkipLastField();
            }
        }
        catch (InvalidProtocolBufferException e)
        {
            // The codec has to report the same wording as Google.Protobuf behind its own prefix,
            // so a library update that rewords a message changes what this test expects.
            expected = "pb.decode('probe.Wide'): " + e.Message;
        }
        // A count of 0 gives probe.Wide no fields at all, which makes each field number in the
        // input unknown.
        _vm.SetGlobal("empty_pd", Schema("empty.proto", 0, FieldDescriptorProto.Types.Type.Int32));
        _vm.SetGlobal("bytes", bytes);
        // pb.decode reports bad input by returning nil and a message, so the chunk itself does not
        // fail and can return both outcomes in the same form.
        var result = _vm.DoString("assert(pb.load(empty_pd)) local t, e = pb.decode('probe.Wide', bytes) return type(t), e");
        Assert.Equal(new object?[] { expected is null ? "table" : "nil", expected }, result);
    }

    private static string Hex(IEnumerable<byte> bytes) => Convert.ToHexString(bytes.ToArray());

    /// <summary>
    /// Writes the body of an item without an outer tag or length, which the caller adds. An id of 1
    /// and the name "a" give five bytes: 08 01 12 01 61.
    /// </summary>
    private static void Item(out byte[] bytes, int id, string name) => bytes = Build(e =>
    {
        e.WriteTag(1, WireFormat.WireType.Varint);
        e.WriteInt32(id);
        e.WriteTag(2, WireFormat.WireType.LengthDelimited);
        e.WriteString(name);
    });

    private static byte[] Build(Action<CodedOutputStream> write)
    {
        var stream = new MemoryStream();
        var output = new CodedOutputStream(stream);
        write(output);
        // CodedOutputStream holds bytes in its own buffer, so without the flush the array could
        // come out short or empty.
        output.Flush();
        return stream.ToArray();
    }

    // probe.Wide: singular fields f1..fN of one type and repeated int32 fields rN..r(2N) numbered N+1..2N.
    private static byte[] Schema(string file, int count, FieldDescriptorProto.Types.Type type)
    {
        var proto = new FileDescriptorProto { Name = file, Package = "probe", Syntax = "proto3" };
        var message = new DescriptorProto { Name = "Wide" };
        for (var i = 1; i <= count; i++)
        {
            message.Field.Add(new FieldDescriptorProto { Name = "f" + i, Number = i, Type = type, Label = FieldDescriptorProto.Types.Label.Optional });
            // Starting at count + 1 keeps these numbers clear of the singular ones: with a count
            // of 70, r1 is 71 and r70 is 140.
            message.Field.Add(new FieldDescriptorProto
            {
                Name = "r" + i, Number = count + i, Type = FieldDescriptorProto.Types.Type.Int32, Label = FieldDescriptorProto.Types.Label.Repeated,
            });
        }
        proto.MessageType.Add(message);
        // pb.load is given a serialized descriptor set, not a bare file descriptor, so the single
        // file is wrapped in one.
        var set = new FileDescriptorSet();
        set.File.Add(proto);
        return set.ToByteArray();
    }
}

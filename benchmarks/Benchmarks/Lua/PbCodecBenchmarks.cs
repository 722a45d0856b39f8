/*
 * Compares two protobuf codecs on the same message: the Lua pb module working on a script table,
 * and protobuf-net working on a typed object. Setup serialises the typed message, hands those
 * bytes and a hand-built descriptor set to a Lua VM, and runs a chunk that loads the schema,
 * checks that both codecs agree and defines three loop functions. Each benchmark then performs 100
 * operations per invocation, so one call into Lua is spread over all of them.
 */
using BenchmarkDotNet.Attributes;
using Engine.Lua;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using network;
using ProtoBuf;

namespace Benchmarks.Lua;

/// <summary>
/// Encode then decode of one <c>sc_fruit_game_all</c> (four games and the free spins), per round trip: the scripts'
/// way (pb.encode + pb.decode from Lua, one call into Lua for all round trips) against the typed contract
/// (protobuf-net serialise + parse of <see cref="sc_fruit_game_all"/>). The baseline is protobuf-net; the pb encode
/// and decode halves are measured on their own as well.
/// </summary>
[MemoryDiagnoser]
public class PbCodecBenchmarks
{
    private const int RoundTrips = 100;

    /// <summary>
    /// Setup fills this with the reference bytes and copies them out for Lua; afterwards the
    /// protobuf-net benchmark reuses it as scratch space.
    /// </summary>
    private readonly MemoryStream _buffer = new();
    private sc_fruit_game_all _typed = null!;
    private LuaVm _vm = null!;
    private LuaFunctionRef _roundTrips = null!;
    private LuaFunctionRef _encodes = null!;
    private LuaFunctionRef _decodes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _typed = new sc_fruit_game_all { free_info = new attr_fruit_free { type = 2, count = 5, line = 9, level = 3 } };
        for (var game = 1; game <= 4; game++)
        {
            // The totals run from 9,007,199,254,740,994 to ...997, above 2^53, where a double
            // cannot hold odd integers. A codec that passed game 2's ...995 through a double would
            // change it and fail the byte comparison in the script.
            _typed.mapGameInfo[game] = new sc_fruit_game_all.obj { energy = 1_000_000L * game, total_pay = 9_007_199_254_740_993L + game };
        }
        Serializer.Serialize(_buffer, _typed);

        _vm = new LuaVm();
        _vm.AddBuiltinModule(BuiltinModules.Pb);
        _vm.SetGlobal("schema", Schema());
        _vm.SetGlobal("typed", _buffer.ToArray());
        // Both globals must be set before this chunk runs, because it uses them at once. Doubled
        // braces are literal Lua braces, while {RoundTrips} is filled in by C#. The three
        // functions share the local msg, built once, so building the table is not part of the
        // measurement.
        _vm.DoString($@"
            local pb = require 'pb'
            assert(pb.load(schema))
            local msg = {{ free_info = {{ type = 2, count = 5, line = 9, level = 3 }}, mapGameInfo = {{}} }}
            for game = 1, 4 do
              msg.mapGameInfo[game] = {{ energy = 1000000 * game, total_pay = 9007199254740993 + game }}
            end
            -- Both codecs must write the same bytes, or the comparison is between different work.
            assert(pb.encode('network.sc_fruit_game_all', msg) == typed, 'pb and protobuf-net disagree')
            function RoundTrips()
              for i = 1, {RoundTrips} do
                local t = pb.decode('network.sc_fruit_game_all', pb.encode('network.sc_fruit_game_all', msg))
              end
            end
            function Encodes()
              for i = 1, {RoundTrips} do
                local bytes = pb.encode('network.sc_fruit_game_all', msg)
              end
            end
            function Decodes()
              for i = 1, {RoundTrips} do
                local t = pb.decode('network.sc_fruit_game_all', typed)
              end
            end");
        _roundTrips = _vm.GetFunction("RoundTrips")!;
        _encodes = _vm.GetFunction("Encodes")!;
        _decodes = _vm.GetFunction("Decodes")!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The function references point into the VM, so they are released before it.
        _roundTrips.Dispose();
        _encodes.Dispose();
        _decodes.Dispose();
        _vm.Dispose();
    }

    [Benchmark(OperationsPerInvoke = RoundTrips)]
    public void PbEncodeThenDecode() => _roundTrips.Invoke();

    // The two halves of the round trip, to see where its time goes.
    [Benchmark(OperationsPerInvoke = RoundTrips)]
    public void PbEncodeOnly() => _encodes.Invoke();

    /// <summary>
    /// Decodes the bytes protobuf-net wrote, which the script has asserted equal pb's own output.
    /// </summary>
    [Benchmark(OperationsPerInvoke = RoundTrips)]
    public void PbDecodeOnly() => _decodes.Invoke();

    [Benchmark(Baseline = true, OperationsPerInvoke = RoundTrips)]
    public sc_fruit_game_all ProtobufNetSerializeThenParse()
    {
        sc_fruit_game_all read = null!;
        for (var i = 0; i < RoundTrips; i++)
        {
            // Truncating also pulls the position back to 0 and keeps the capacity, so later rounds
            // write into the same memory. Without it each message would be appended to the
            // previous ones, and the parse would read them all.
            _buffer.SetLength(0);
            Serializer.Serialize(_buffer, _typed);
            // Serialising leaves the position at the end, where a parse would find no bytes and
            // give an empty message.
            _buffer.Position = 0;
            read = Serializer.Deserialize<sc_fruit_game_all>(_buffer);
        }
        return read;
    }

    // The two messages as define.proto and sc.proto declare them (package network), with sc_fruit_game_all's map entry.
    private static byte[] Schema()
    {
        var define = new FileDescriptorProto { Name = "define.proto", Package = "network", Syntax = "proto3" };
        var free = new DescriptorProto { Name = "attr_fruit_free" };
        free.Field.Add(Field("type", 1, FieldDescriptorProto.Types.Type.Int32));
        free.Field.Add(Field("count", 2, FieldDescriptorProto.Types.Type.Int32));
        free.Field.Add(Field("line", 3, FieldDescriptorProto.Types.Type.Int32));
        free.Field.Add(Field("level", 4, FieldDescriptorProto.Types.Type.Int32));
        define.MessageType.Add(free);

        var sc = new FileDescriptorProto { Name = "sc.proto", Package = "network", Syntax = "proto3" };
        // free_info uses attr_fruit_free, which is declared in define.proto.
        sc.Dependency.Add("define.proto");
        var all = new DescriptorProto { Name = "sc_fruit_game_all" };
        var obj = new DescriptorProto { Name = "obj" };
        obj.Field.Add(Field("energy", 1, FieldDescriptorProto.Types.Type.Int64));
        obj.Field.Add(Field("total_pay", 2, FieldDescriptorProto.Types.Type.Int64));
        // On the wire a protobuf map is a repeated message with key as field 1 and value as field
        // 2. The MapEntry option marks this nested type as such an entry, so mapGameInfo is read
        // as a map rather than a list.
        var entry = new DescriptorProto { Name = "MapGameInfoEntry", Options = new MessageOptions { MapEntry = true } };
        entry.Field.Add(Field("key", 1, FieldDescriptorProto.Types.Type.Int32));
        entry.Field.Add(Field("value", 2, FieldDescriptorProto.Types.Type.Message, ".network.sc_fruit_game_all.obj"));
        all.NestedType.Add(obj);
        all.NestedType.Add(entry);
        var map = Field("mapGameInfo", 1, FieldDescriptorProto.Types.Type.Message, ".network.sc_fruit_game_all.MapGameInfoEntry");
        // Replaces the optional label that Field gives; a map has one entry per key.
        map.Label = FieldDescriptorProto.Types.Label.Repeated;
        all.Field.Add(map);
        all.Field.Add(Field("free_info", 2, FieldDescriptorProto.Types.Type.Message, ".network.attr_fruit_free"));
        sc.MessageType.Add(all);

        var set = new FileDescriptorSet();
        // The dependency goes in ahead of the file that imports it.
        set.File.Add(define);
        set.File.Add(sc);
        return set.ToByteArray();
    }

    private static FieldDescriptorProto Field(string name, int number, FieldDescriptorProto.Types.Type type, string? typeName = null)
    {
        var field = new FieldDescriptorProto { Name = name, Number = number, Type = type, Label = FieldDescriptorProto.Types.Label.Optional, JsonName = name };
        // Only message fields pass a type name, and the generated setter throws on null.
        if (typeName is not null)
        {
            field.TypeName = typeName;
        }
        return field;
    }
}

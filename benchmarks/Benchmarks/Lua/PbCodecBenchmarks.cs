using BenchmarkDotNet.Attributes;
using Engine.Lua;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Benchmarks.Lua;

/// <summary>pb.encode then pb.decode of a small message, from Lua, per round trip.</summary>
[MemoryDiagnoser]
public class PbCodecBenchmarks
{
    private const int RoundTrips = 100;

    private LuaVm _vm = null!;
    private LuaFunctionRef _roundTrips = null!;

    [GlobalSetup]
    public void Setup()
    {
        _vm = new LuaVm();
        _vm.AddBuiltinModule(BuiltinModules.Pb);
        _vm.SetGlobal("schema", Schema());
        _vm.DoString($@"
            local pb = require 'pb'
            assert(pb.load(schema))
            local msg = {{ id = 9007199254740993, name = 'player', state = 'RUNNING', scores = {{ 1, 2, 3, 400 }}, pos = {{ x = 5, y = -7 }} }}
            function RoundTrips()
              for i = 1, {RoundTrips} do
                local t = pb.decode('bench.Player', pb.encode('bench.Player', msg))
              end
            end");
        _roundTrips = _vm.GetFunction("RoundTrips")!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _roundTrips.Dispose();
        _vm.Dispose();
    }

    [Benchmark(OperationsPerInvoke = RoundTrips)]
    public void EncodeThenDecode() => _roundTrips.Invoke();

    // bench.Player { int64 id; string name; State state; repeated int32 scores; Vec pos } as a descriptor set.
    private static byte[] Schema()
    {
        var file = new FileDescriptorProto { Name = "bench.proto", Package = "bench", Syntax = "proto3" };
        var vec = new DescriptorProto { Name = "Vec" };
        vec.Field.Add(Field("x", 1, FieldDescriptorProto.Types.Type.Int32));
        vec.Field.Add(Field("y", 2, FieldDescriptorProto.Types.Type.Int32));
        var state = new EnumDescriptorProto { Name = "State" };
        state.Value.Add(new EnumValueDescriptorProto { Name = "IDLE", Number = 0 });
        state.Value.Add(new EnumValueDescriptorProto { Name = "RUNNING", Number = 1 });
        var player = new DescriptorProto { Name = "Player" };
        player.Field.Add(Field("id", 1, FieldDescriptorProto.Types.Type.Int64));
        player.Field.Add(Field("name", 2, FieldDescriptorProto.Types.Type.String));
        player.Field.Add(Field("state", 3, FieldDescriptorProto.Types.Type.Enum, ".bench.State"));
        var scores = Field("scores", 4, FieldDescriptorProto.Types.Type.Int32);
        scores.Label = FieldDescriptorProto.Types.Label.Repeated;
        player.Field.Add(scores);
        player.Field.Add(Field("pos", 5, FieldDescriptorProto.Types.Type.Message, ".bench.Vec"));
        file.MessageType.Add(vec);
        file.MessageType.Add(player);
        file.EnumType.Add(state);
        var set = new FileDescriptorSet();
        set.File.Add(file);
        return set.ToByteArray();
    }

    private static FieldDescriptorProto Field(string name, int number, FieldDescriptorProto.Types.Type type, string? typeName = null)
    {
        var field = new FieldDescriptorProto { Name = name, Number = number, Type = type, Label = FieldDescriptorProto.Types.Label.Optional, JsonName = name };
        if (typeName is not null)
        {
            field.TypeName = typeName;
        }
        return field;
    }
}

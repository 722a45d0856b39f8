using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Engine.Lua;
using ProtoBuf;

using Shell.Tests.network.protocol;

namespace Tools.Tests.Protocol;

/// <summary>
/// The scripts' pb module over the shipped schemas and protobuf-net over the classes write the same values as the
/// same bytes: every message with every field set (negative int32, int64 beyond 2^53, uint32 above 2^31, packed
/// runs, maps, nested records) is written by protobuf-net from the object and by pb from a Lua table of the same
/// values, and pb reads protobuf-net's bytes back to those values.
/// </summary>
public sealed class ProtoWireAgreementTests : IDisposable
{
    private readonly LuaVm _vm = new();

    public ProtoWireAgreementTests()
    {
        _vm.AddBuiltinModule(BuiltinModules.Pb);
        _vm.DoString("pb = require 'pb'");
        foreach (var set in ProtoSchemas.Instance.DescriptorSets)
        {
            _vm.SetGlobal("set", set);
            _vm.DoString("assert(pb.load(set))");
        }
    }

    public static TheoryData<string> ContractNames => new(typeof(ProtoID).Assembly.GetTypes()
        .Where(t => t.Namespace == "network" && t.GetCustomAttribute<ProtoContractAttribute>() is not null)
        .Select(t => t.FullName!).Order(StringComparer.Ordinal));

    public void Dispose() => _vm.Dispose();

    [Theory]
    [MemberData(nameof(ContractNames))]
    public void PbAndProtobufNetWriteTheSameValuesAsTheSameBytes(string name)
    {
        var type = typeof(ProtoID).Assembly.GetType(name)!;
        var message = MessageSamples.Filled(type, 1);
        var written = new MemoryStream();
        Serializer.NonGeneric.Serialize(written, message);
        _vm.SetGlobal("name", name.Replace('+', '.'));
        _vm.SetGlobal("bytes", written.ToArray());

        var result = _vm.DoString("local t = " + LuaLiteral(message) + """

            local mine = pb.encode(name, t)
            -- pb reads the bytes back to values that it writes the same way again.
            local again = pb.encode(name, assert(pb.decode(name, bytes)))
            return mine == bytes, again == bytes, #bytes, #mine
            """);

        Assert.True(result[0] is true, $"{name}: protobuf-net wrote {result[2]} bytes, pb {result[3]} from the same values");
        Assert.True(result[1] is true, name + ": pb does not write back what it read");
    }

    // The message as a Lua table constructor: integers as integers, texts and bytes as decimal escapes.
    private static string LuaLiteral(object? value) => value switch
    {
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        int or long or uint => Convert.ToString(value, CultureInfo.InvariantCulture)!,
        string text => LuaString(Encoding.UTF8.GetBytes(text)),
        byte[] bytes => LuaString(bytes),
        IDictionary map => "{" + string.Concat(map.Keys.Cast<object>().Select(k => "[" + LuaLiteral(k) + "]=" + LuaLiteral(map[k]) + ",")) + "}",
        IEnumerable list => "{" + string.Concat(list.Cast<object>().Select(e => LuaLiteral(e) + ",")) + "}",
        null => "nil",
        _ => "{" + string.Concat(value.GetType().GetProperties()
            .Where(p => p.GetCustomAttribute<ProtoMemberAttribute>() is not null)
            .Select(p => p.Name + "=" + LuaLiteral(p.GetValue(value)) + ",")) + "}",
    };

    private static string LuaString(byte[] bytes) => "\"" + string.Concat(bytes.Select(b => "\\" + b.ToString(CultureInfo.InvariantCulture))) + "\"";
}

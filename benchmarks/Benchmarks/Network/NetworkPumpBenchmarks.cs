using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Lua;
using Engine.Testing;
using network.protobuf;

namespace Benchmarks.Network;

/// <summary>
/// A burst of 100, 1,000 or 10,000 queued 200-byte messages pumped in one ClientNetwork.Update into a Lua receive handler registered
/// with LuaProtobufBridge.ListenReceive (decryption, id split, payload copy, the call into Lua with id and payload as
/// a Lua string). The target is 5 ms or less per burst of 1,000, within one frame, and a flat cost per message.
/// </summary>
[MemoryDiagnoser]
public class NetworkPumpBenchmarks
{
    private const int PayloadLength = 200;

    private TestHost _host = null!;
    private LuaVm _vm = null!;
    private ClientNetwork _client = null!;
    private byte[][] _frames = Array.Empty<byte[]>();

    [Params(100, 1_000, 10_000)]
    public int Burst { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        EngineConsole.Reset();
        BuildConfig.Use(new BuildConfig(new byte[BuildConfig.EncrKeyLength], new byte[BuildConfig.Aes2KeyLength],
            new byte[BuildConfig.Aes2IvLength], 1, 0x33));
        _vm = new LuaVm(ShellScriptTypes.Create());
        _vm.DoString("count, bytes = 0, 0\n" +
                     "CS.LuaProtobufBridge.ListenReceive(function(id, data) count = count + 1; bytes = bytes + #data end)");
        ClientNetwork.ResetForTests();
        _client = ClientNetwork.Instance;
        var key = RandomNumberGenerator.GetBytes(16);
        var iv = RandomNumberGenerator.GetBytes(16);
        _client.EnqueueReceived([16, .. key.Select(b => (byte)(b ^ 0x33)), .. iv.Select(b => (byte)(b ^ 0x33))]);
        _client.Update();
        using var aes = Aes.Create();
        aes.Key = key;
        _frames = Enumerable.Range(0, Burst)
            .Select(i => aes.EncryptCbc(NetworkFrame.Build((uint)(1000 + i % 39), RandomNumberGenerator.GetBytes(PayloadLength)), iv))
            .ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var delivered = _vm.DoString("return count")[0];
        Console.WriteLine($"// messages delivered to the Lua handler: {delivered}");
        LuaProtobufBridge.ResetForTests();
        ClientNetwork.ResetForTests();
        _vm.Dispose();
        BuildConfig.Reset();
        _host.Dispose();
    }

    [Benchmark]
    public int PumpBurstIntoLuaHandler()
    {
        foreach (var frame in _frames)
        {
            _client.EnqueueReceived(frame);
        }
        _client.Update();
        return _client.QueuedCount;
    }
}

using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using network.protobuf;

namespace Benchmarks.Network;

/// <summary>
/// One 1 KiB game message on its way out (id framing + AES-CBC encryption, what ClientNetwork.Send does before the
/// socket) and on its way in (decryption + split into id and payload, what the pump does before the script handler).
/// Throughput is 1 KiB / Mean; the target is 200 MB/s or more (a mean of 5.1 µs or less).
/// </summary>
[MemoryDiagnoser]
public class NetworkFramingBenchmarks
{
    private const int PayloadLength = 1024;

    private AESCryption _cipher = null!;
    private byte[] _payload = Array.Empty<byte>();
    private byte[] _sealed = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        BuildConfig.Use(new BuildConfig(new byte[BuildConfig.EncrKeyLength], new byte[BuildConfig.Aes2KeyLength],
            new byte[BuildConfig.Aes2IvLength], 1, 0x33));
        _cipher = new AESCryption(null, null, true);
        byte[] keyFrame = [16, .. RandomNumberGenerator.GetBytes(32)];
        _cipher.DecryptKey(keyFrame);
        _payload = RandomNumberGenerator.GetBytes(PayloadLength);
        _sealed = _cipher.EncryptData(NetworkFrame.Build(1003, _payload));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _cipher.Dispose();
        BuildConfig.Reset();
    }

    [Benchmark(Baseline = true)]
    public byte[] FrameAndEncrypt() => _cipher.EncryptData(NetworkFrame.Build(1003, _payload));

    [Benchmark]
    public NetworkMessage DecryptAndSplit() => NetworkFrame.Read(_cipher.TryDecrypt(_sealed)!);
}

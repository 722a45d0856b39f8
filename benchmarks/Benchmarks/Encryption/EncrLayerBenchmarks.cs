using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Game.Encryption;

namespace Benchmarks.Encryption;

/// <summary>
/// Removing the "ENCR" layer from a 16 MiB bundle, allocation of the result included. Throughput is
/// 16 MiB / Mean (the target is 1 GB/s or more, a mean of 16.8 ms or less). The byte-by-byte loop is the
/// baseline the vector path is measured against; the XOR alone shows how much of the time is the allocation.
/// </summary>
[MemoryDiagnoser]
public class EncrLayerBenchmarks
{
    private const int PlainLength = 16 * 1024 * 1024;

    private byte[] _layered = Array.Empty<byte>();
    private byte[] _key = Array.Empty<byte>();
    private byte[] _destination = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        // Random key material of the right sizes: the measurement must not depend on a config file.
        _key = RandomNumberGenerator.GetBytes(BuildConfig.EncrKeyLength);
        BuildConfig.Use(new BuildConfig(_key, RandomNumberGenerator.GetBytes(BuildConfig.Aes2KeyLength),
            RandomNumberGenerator.GetBytes(BuildConfig.Aes2IvLength), 1, 0));
        _layered = new SimpleEncryptionService().EncryptData(RandomNumberGenerator.GetBytes(PlainLength));
        _destination = new byte[PlainLength];
    }

    [GlobalCleanup]
    public void Cleanup() => BuildConfig.Reset();

    [Benchmark(Baseline = true)]
    public byte[] ByteByByte()
    {
        var plain = new byte[_layered.Length - 4];
        for (var i = 0; i < plain.Length; i++)
        {
            plain[i] = (byte)(_layered[4 + i] ^ _key[i % 16]);
        }
        return plain;
    }

    [Benchmark]
    public byte[] DecryptData() => SimpleEncryptionService.DecryptData(_layered);

    // The XOR alone into a buffer already in memory: what DecryptData costs beyond allocating its result.
    [Benchmark]
    public byte[] XorIntoExistingBuffer()
    {
        RepeatingKeyXor.Apply(_layered.AsSpan(4), _destination, _key);
        return _destination;
    }
}

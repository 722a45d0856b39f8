/*
 * Both load methods go through Receive, which records the stream, CRC and bytes and only then
 * throws if told to, so a failing load can still be inspected. Set the answer before the load; the
 * received values describe the latest call only.
 */
using Engine.Assets;

namespace Shell.Tests.Resources;

/// <summary>Records what the decryption services hand to the bundle reader and answers as told.</summary>
public sealed class FakeAssetBundleLoader : IAssetBundleLoader
{
    public AssetBundle? BundleToReturn { get; set; } = new();

    public Exception? ExceptionToThrow { get; set; }

    public byte[]? ReceivedBytes { get; private set; }

    public Stream? ReceivedStream { get; private set; }

    public uint? ReceivedCrc { get; private set; }

    public AssetBundleCreateRequest? LastRequest { get; private set; }

    public AssetBundle? LoadFromStream(Stream stream, uint crc)
    {
        Receive(stream, crc);
        return BundleToReturn;
    }

    public AssetBundleCreateRequest LoadFromStreamAsync(Stream stream, uint crc)
    {
        Receive(stream, crc);
        LastRequest = new AssetBundleCreateRequest();
        return LastRequest;
    }

    private void Receive(Stream stream, uint crc)
    {
        ReceivedStream = stream;
        ReceivedCrc = crc;
        using var copy = new MemoryStream();
        // Copies from the current position and leaves the stream at its end, so bytes consumed
        // earlier would be missing from ReceivedBytes.
        stream.CopyTo(copy);
        ReceivedBytes = copy.ToArray();
        if (ExceptionToThrow is not null)
        {
            throw ExceptionToThrow;
        }
    }
}

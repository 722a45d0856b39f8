using System.IO.Compression;
using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// Reads bundles in the package format (zip archives keyed by asset path) for <see cref="AssetBundle.Loader"/>.
/// The stream stays open and belongs to the caller, who keeps it while the bundle is loaded.
/// </summary>
public sealed class ZipAssetBundleLoader : IAssetBundleLoader
{
    public static ZipAssetBundleLoader Instance { get; } = new();

    /// <summary>The bundle, or none (logged) when the stream is not a bundle or the CRC (when not 0) differs. Any thread.</summary>
    public AssetBundle? LoadFromStream(Stream stream, uint crc)
    {
        ArgumentNullException.ThrowIfNull(stream);
        try
        {
            return Open(stream, crc);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            EngineConsole.LogError("Asset bundle not read: " + e.Message);
            return null;
        }
    }

    /// <summary>Reads the archive's directory on a worker; the request completes on the main thread. Main thread.</summary>
    public AssetBundleCreateRequest LoadFromStreamAsync(Stream stream, uint crc)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var request = new AssetBundleCreateRequest();
        var hop = MainThreadHop.Capture();
        Task.Run(() =>
        {
            AssetBundle? bundle = null;
            try
            {
                bundle = LoadFromStream(stream, crc);
            }
            catch (Exception e)
            {
                // The request must end whatever happens, or its load would wait for ever.
                EngineConsole.LogError("Asset bundle not read: " + e.Message);
            }
            hop.Post(() => request.Complete(bundle));
        });
        return request;
    }

    private static ZipAssetBundle Open(Stream stream, uint crc)
    {
        if (crc != 0)
        {
            stream.Position = 0;
            var running = Crc32.Start;
            var buffer = new byte[81920];
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                running = Crc32.Append(running, buffer.AsSpan(0, read));
            }
            if (Crc32.Finish(running) != crc)
            {
                throw new InvalidDataException("the bundle's CRC-32 does not match");
            }
            stream.Position = 0;
        }
        var archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: true);
        try
        {
            return new ZipAssetBundle(archive);
        }
        catch
        {
            archive.Dispose();
            throw;
        }
    }
}

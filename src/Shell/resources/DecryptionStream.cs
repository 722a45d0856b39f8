using Engine.Assets;
using Engine.Core;

namespace Game.Encryption;

/// <summary>
/// The package's bundle decryption service for the "ENCR" layer: reads the whole bundle file, removes the
/// layer (plain files pass unchanged) and loads the bundle from the in-memory result, without a CRC check.
/// A failure to read, decode or load is logged and reported as no bundle, never thrown. Keeps no state.
/// Main thread.
/// </summary>
public class DecryptionStream : IDecryptionServices
{
    public virtual AssetBundle? LoadAssetBundle(DecryptFileInfo fileInfo, out Stream? managedStream)
    {
        ArgumentNullException.ThrowIfNull(fileInfo);
        managedStream = null;
        try
        {
            managedStream = OpenDecrypted(fileInfo.FileLoadPath);
            var bundle = AssetBundle.LoadFromStream(managedStream);
            if (bundle is null)
            {
                // Left handed out: from here the stream belongs to the package.
                EngineConsole.LogError("[DecryptionStream] 加载失败: " + fileInfo.BundleName);
                return null;
            }
            return bundle;
        }
        catch (Exception e)
        {
            EngineConsole.LogError("[DecryptionStream] 异常: " + fileInfo.BundleName);
            EngineConsole.LogError("[DecryptionStream] 错误: " + e.Message);
            EngineConsole.LogError("[DecryptionStream] 堆栈: " + e.StackTrace);
            managedStream?.Dispose();
            managedStream = null;
            return null;
        }
    }

    public virtual AssetBundleCreateRequest? LoadAssetBundleAsync(DecryptFileInfo fileInfo, out Stream? managedStream)
    {
        ArgumentNullException.ThrowIfNull(fileInfo);
        managedStream = null;
        try
        {
            // Reading and decoding are synchronous; only the bundle load itself runs asynchronously.
            managedStream = OpenDecrypted(fileInfo.FileLoadPath);
            return AssetBundle.LoadFromStreamAsync(managedStream);
        }
        catch (Exception e)
        {
            EngineConsole.LogError("[DecryptionStream] 异步加载异常: " + fileInfo.BundleName);
            EngineConsole.LogError("[DecryptionStream] 错误: " + e.Message);
            managedStream?.Dispose();
            managedStream = null;
            return null;
        }
    }

    // Read-only, with its buffer visible, so a bundle reader can use the bytes in place.
    internal static MemoryStream OpenDecrypted(string path)
    {
        var plain = SimpleEncryptionService.DecryptData(File.ReadAllBytes(path));
        return new MemoryStream(plain, 0, plain.Length, writable: false, publiclyVisible: true);
    }
}

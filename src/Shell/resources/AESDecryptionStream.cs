using Engine.Assets;

namespace Game.Encryption;

/// <summary>
/// A bundle decryption service for the "AES2" layer, loading with the package's content CRC. It catches
/// nothing and logs nothing of its own: failures reach the package. The package installs
/// <see cref="DecryptionStream"/>, not this one. Main thread.
/// </summary>
public class AESDecryptionStream : IDecryptionServices
{
    public virtual AssetBundle? LoadAssetBundle(DecryptFileInfo fileInfo, out Stream? managedStream)
    {
        ArgumentNullException.ThrowIfNull(fileInfo);
        managedStream = OpenDecrypted(fileInfo.FileLoadPath);
        return AssetBundle.LoadFromStream(managedStream, fileInfo.FileLoadCRC);
    }

    public virtual AssetBundleCreateRequest? LoadAssetBundleAsync(DecryptFileInfo fileInfo, out Stream? managedStream)
    {
        ArgumentNullException.ThrowIfNull(fileInfo);
        managedStream = OpenDecrypted(fileInfo.FileLoadPath);
        return AssetBundle.LoadFromStreamAsync(managedStream, fileInfo.FileLoadCRC);
    }

    private static MemoryStream OpenDecrypted(string path)
    {
        var plain = AESEncryptionService.DecryptData(File.ReadAllBytes(path));
        return new MemoryStream(plain, 0, plain.Length, writable: false, publiclyVisible: true);
    }
}

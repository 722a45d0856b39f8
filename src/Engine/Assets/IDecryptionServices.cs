namespace Engine.Assets;

/// <summary>
/// The package's bundle decryption service: turns a bundle file into a readable stream and loads the bundle
/// from it. The package keeps <c>managedStream</c> open for as long as the bundle stays loaded. Called on the
/// main thread from the package's loading steps.
/// </summary>
public interface IDecryptionServices
{
    /// <summary>Loads synchronously; no bundle means the load failed.</summary>
    AssetBundle? LoadAssetBundle(DecryptFileInfo fileInfo, out Stream? managedStream);

    /// <summary>Starts an asynchronous load; no request means it failed before starting.</summary>
    AssetBundleCreateRequest? LoadAssetBundleAsync(DecryptFileInfo fileInfo, out Stream? managedStream);
}

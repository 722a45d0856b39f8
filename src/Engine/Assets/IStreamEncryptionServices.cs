namespace Engine.Assets;

/// <summary>
/// A build hook that layers a file from stream to stream, so that the builder's memory stays flat whatever the
/// file's size. The package writer prefers it over <see cref="IEncryptionServices.Encrypt"/>. Build time; any thread.
/// </summary>
public interface IStreamEncryptionServices : IEncryptionServices
{
    /// <summary>
    /// Writes the stored form of the plain file <see cref="EncryptFileInfo.FileLoadPath"/> to <paramref name="output"/>;
    /// true when it carries the layer, false when the plain bytes were written. Throws, naming the cause, for a file
    /// that should carry the layer and cannot.
    /// </summary>
    bool Encrypt(EncryptFileInfo fileInfo, Stream output);
}

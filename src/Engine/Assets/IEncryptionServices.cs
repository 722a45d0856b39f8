namespace Engine.Assets;

/// <summary>The package builder's encryption hook, called once per bundle file at build time.</summary>
public interface IEncryptionServices
{
    EncryptResult Encrypt(EncryptFileInfo fileInfo);
}

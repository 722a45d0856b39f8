namespace Engine.Assets;

/// <summary>
/// The encryption hook's answer for one file: when <see cref="Encrypted"/> is true the builder stores
/// <see cref="EncryptedData"/> and marks the file "encrypted" in the manifest.
/// </summary>
public readonly record struct EncryptResult(bool Encrypted, byte[]? EncryptedData);

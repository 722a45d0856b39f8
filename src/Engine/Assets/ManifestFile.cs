using System.Globalization;

namespace Engine.Assets;

/// <summary>One file of a package as its manifest lists it. Immutable.</summary>
public sealed class ManifestFile
{
    public ManifestFile(string name, ManifestFileKind kind, long size, string sha256, uint crc32, bool encrypted,
        IReadOnlyList<string> assets)
    {
        Name = name;
        Kind = kind;
        Size = size;
        Sha256 = sha256;
        Crc32 = crc32;
        Encrypted = encrypted;
        Assets = assets;
    }

    /// <summary>The file's name in the package folder and on the content server; never a path.</summary>
    public string Name { get; }

    public ManifestFileKind Kind { get; }

    /// <summary>The stored file's length in bytes.</summary>
    public long Size { get; }

    /// <summary>SHA-256 of the stored file, 64 lower-case hex digits; empty in a simulated manifest.</summary>
    public string Sha256 { get; }

    /// <summary>CRC-32 of the stored file.</summary>
    public uint Crc32 { get; }

    /// <summary>True when the build hook layered the file; bundles marked so are read through the decryption service.</summary>
    public bool Encrypted { get; }

    /// <summary>The asset paths the file holds: a bundle's assets, or a raw file's one path.</summary>
    public IReadOnlyList<string> Assets { get; }

    /// <summary>The CRC as decimal text, the form the built-in file list uses.</summary>
    public string Crc32Text => Crc32.ToString(CultureInfo.InvariantCulture);

    public override string ToString() => Name;
}

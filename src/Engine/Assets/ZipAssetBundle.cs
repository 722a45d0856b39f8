/*
 * Indexes a zip archive's entries by exact, case-sensitive path once, at construction, and
 * decompresses an asset only when its bytes are asked for. The index never changes afterwards, so
 * lookups take no lock, while reading and disposing the archive share one. A finished bundle
 * disposes the archive on unload; if the constructor throws, that stays with the caller.
 */
using System.IO.Compression;

namespace Engine.Assets;

/// <summary>A bundle read from a zip archive whose entry names are asset paths. Reads are serialised: zip archives are not thread-safe.</summary>
internal sealed class ZipAssetBundle : AssetBundle
{
    // Far above any real asset; keeps a damaged size field from allocating without bound.
    internal const long MaxAssetBytes = 1L << 30;

    private readonly object _gate = new();
    private readonly ZipArchive _archive;
    private readonly Dictionary<string, ZipArchiveEntry> _entries;

    public ZipAssetBundle(ZipArchive archive)
    {
        _archive = archive;
        _entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
        foreach (var entry in archive.Entries)
        {
            if (!PackageNames.IsSafeAssetPath(entry.FullName))
            {
                throw new InvalidDataException($"the bundle holds an entry \"{entry.FullName}\" that is not an asset path");
            }
            // The indexer lets the last of several entries with the same name win, where Add would
            // throw.
            _entries[entry.FullName] = entry;
        }
    }

    public override IReadOnlyCollection<string> AssetPaths => _entries.Keys;

    public override bool Contains(string assetPath) => _entries.ContainsKey(assetPath);

    public override byte[] LoadAssetBytes(string assetPath)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(IsUnloaded, this);
            if (!_entries.TryGetValue(assetPath, out var entry))
            {
                throw new KeyNotFoundException($"the bundle holds no asset \"{assetPath}\"");
            }
            if (entry.Length > MaxAssetBytes)
            {
                throw new InvalidDataException($"\"{assetPath}\" claims {entry.Length} bytes, more than any asset may have");
            }
            // The limit check above keeps this cast from overflowing. The array starts with
            // arbitrary contents, which ReadExactly overwrites completely or throws.
            var bytes = GC.AllocateUninitializedArray<byte>((int)entry.Length);
            using var stream = entry.Open();
            stream.ReadExactly(bytes);
            // ReadByte gives -1 at the end; an entry declaring 10 bytes but yielding 11 returns
            // the eleventh here.
            if (stream.ReadByte() >= 0)
            {
                throw new InvalidDataException($"\"{assetPath}\" holds more bytes than its entry says");
            }
            return bytes;
        }
    }

    protected override void OnUnload()
    {
        // Waits for a read in progress, so its entry stream isn't cut off.
        lock (_gate)
        {
            _archive.Dispose();
        }
    }
}

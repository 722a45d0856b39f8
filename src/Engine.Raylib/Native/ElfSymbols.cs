using System.Buffers.Binary;
using System.Text;

namespace Engine.Raylib.Native;

/// <summary>
/// Reads function offsets from the full symbol table (.symtab) of a 64-bit little-endian ELF shared library, the
/// table that keeps the library's internal functions too (the dynamic table lists only its exports).
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTableType = 2;
    private const int SymbolSize = 24;
    private const int FunctionType = 2;

    /// <summary>
    /// The offsets from the library's load base of the named functions that the file defines; a name it lacks is
    /// missing from the result. Throws <see cref="InvalidDataException"/> when the file is no 64-bit little-endian ELF
    /// file or has no symbol table (a stripped build).
    /// </summary>
    public static Dictionary<string, ulong> FindFunctions(byte[] file, IReadOnlyCollection<string> names)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(names);
        var span = file.AsSpan();
        if (span.Length < 64 || !span[..4].SequenceEqual("\u007fELF"u8) || span[4] != 2 || span[5] != 1)
        {
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        }
        var sectionTable = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]));
        var entrySize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (entrySize < 64 || sectionTable <= 0 || sectionTable + (long)entrySize * count > span.Length)
        {
            throw new InvalidDataException("the ELF section table lies outside the file");
        }
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var header = span.Slice(sectionTable + i * entrySize, entrySize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableType)
            {
                continue;
            }
            var symbols = Section(span, header);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= count)
            {
                throw new InvalidDataException("the ELF symbol table names no string table");
            }
            var strings = Section(span, span.Slice(sectionTable + link * entrySize, entrySize));
            for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var symbol = symbols.Slice(at, SymbolSize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if ((symbol[4] & 0xF) != FunctionType || value == 0)
                {
                    continue;
                }
                var name = NameAt(strings, (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                if (name is not null && wanted.Contains(name))
                {
                    found[name] = value;
                }
            }
            return found;
        }
        throw new InvalidDataException("the library has no symbol table (a stripped build)");
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> file, ReadOnlySpan<byte> header)
    {
        var offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
        var size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
        if (offset > (ulong)file.Length || size > (ulong)file.Length - offset)
        {
            throw new InvalidDataException("an ELF section lies outside the file");
        }
        return file.Slice((int)offset, (int)size);
    }

    private static string? NameAt(ReadOnlySpan<byte> strings, int offset)
    {
        if (offset <= 0 || offset >= strings.Length)
        {
            return null;
        }
        var rest = strings[offset..];
        var end = rest.IndexOf((byte)0);
        return end < 0 ? null : Encoding.ASCII.GetString(rest[..end]);
    }
}

namespace Engine.Assets;

/// <summary>CRC-32 (IEEE 802.3, reflected polynomial 0xEDB88320), the checksum the manifest lists per file. Any thread.</summary>
public static class Crc32
{
    private static readonly uint[] _table = BuildTable();

    /// <summary>The CRC of the whole data.</summary>
    public static uint Compute(ReadOnlySpan<byte> data) => Finish(Append(Start, data));

    /// <summary>The running value before any data.</summary>
    public const uint Start = 0xFFFFFFFFu;

    /// <summary>Folds more data into a running value from <see cref="Start"/> or an earlier call.</summary>
    public static uint Append(uint running, ReadOnlySpan<byte> data)
    {
        var crc = running;
        foreach (var b in data)
        {
            crc = _table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    /// <summary>The CRC of a running value.</summary>
    public static uint Finish(uint running) => running ^ 0xFFFFFFFFu;

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[i] = c;
        }
        return table;
    }
}

using Game.Encryption;
using EngineRandom = Engine.Core.Random;

/// <summary>
/// The script marker layer: "KeLvan", then every plain byte XOR a 128-byte table drawn from the engine's global
/// random generator under the configured seed. The table is built once per process, at the first
/// construction, which leaves the global generator seeded and 128 draws on. Handles no failures of its own.
/// Main thread; the table is built without a lock.
/// </summary>
public class CMyEncryptFile
{
    /// <summary>Length of the marker table.</summary>
    public const int ENCRYPT_SIZE = 128;

    private static byte[] m_bufCode = Array.Empty<byte>();

    private readonly int seeeeeeed;

    /// <summary>Builds the marker table on the first construction in the process; later ones reuse it.</summary>
    public CMyEncryptFile()
    {
        seeeeeeed = BuildConfig.Current.MarkerSeed;
        if (m_bufCode.Length == 0)
        {
            m_bufCode = BuildTable(seeeeeeed);
        }
    }

    /// <summary>"KeLvan": marks a script that carries this layer.</summary>
    internal static ReadOnlySpan<byte> Marker => "KeLvan"u8;

    /// <summary>
    /// Removes the layer from the first <paramref name="nSize"/> bytes, which start with the marker (not checked;
    /// the caller has tested it). Null for absent data or a size of 0 or less.
    /// </summary>
    public byte[]? Decrypt(byte[]? pBuf, int nSize)
    {
        if (pBuf is null || nSize <= 0)
        {
            return null;
        }
        var payload = pBuf.AsSpan(Marker.Length, nSize - Marker.Length);
        var plain = new byte[payload.Length];
        RepeatingKeyXor.Apply(payload, plain, m_bufCode);
        return plain;
    }

    /// <summary>The marker followed by the first <paramref name="nSize"/> bytes XOR the table; null as for Decrypt.</summary>
    public byte[]? Encrypt(byte[]? pBuf, int nSize)
    {
        if (pBuf is null || nSize <= 0)
        {
            return null;
        }
        var marked = new byte[Marker.Length + nSize];
        Marker.CopyTo(marked);
        RepeatingKeyXor.Apply(pBuf.AsSpan(0, nSize), marked.AsSpan(Marker.Length), m_bufCode);
        return marked;
    }

    /// <summary>Test hook: forgets the table, so the next construction builds it (and reseeds) again.</summary>
    internal static void ResetTable() => m_bufCode = Array.Empty<byte>();

    private static byte[] BuildTable(int seed)
    {
        // Draws in [0, 255): no table byte is ever 255. The build side draws the same way.
        EngineRandom.InitState(seed);
        var table = new byte[ENCRYPT_SIZE];
        for (var i = 0; i < ENCRYPT_SIZE; i++)
        {
            table[i] = (byte)EngineRandom.Range(0, 255);
        }
        return table;
    }
}

/*
 * Checks CRC-32 against known values, both in one call and in pieces.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class Crc32Tests
{
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void KnownValues(string text, uint crc) => Assert.Equal(crc, Crc32.Compute(System.Text.Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void AppendingInPiecesGivesTheWholeValue()
    {
        var data = System.Text.Encoding.ASCII.GetBytes("123456789");
        // Start, Append and Finish must be used in that order; the running value becomes the
        // checksum only after Finish. Here 4 bytes and then 5 are added.
        var running = Crc32.Append(Crc32.Start, data.AsSpan(0, 4));
        running = Crc32.Append(running, data.AsSpan(4));
        Assert.Equal(0xCBF43926u, Crc32.Finish(running));
    }
}

using Verinet.Tcp;

namespace Shell.Tests.rawsocket;

public sealed class BlockBufferTests
{
    private static BlockBuffer<int> Holding(int capacity, int count)
    {
        var buffer = new BlockBuffer<int>(capacity);
        buffer.WriteAtEnd(Enumerable.Range(0, count).ToArray());
        return buffer;
    }

    [Fact]
    public void ReadFromHeadRemovesTheHeadAndMovesTheRestToTheFront()
    {
        var buffer = Holding(16, 10);

        Assert.Equal([0, 1, 2, 3], buffer.ReadFromHead(4));

        Assert.Equal(6, buffer.Index);
        Assert.Equal([4, 5, 6, 7, 8, 9], buffer.Buffer[..6]);
        Assert.Empty(buffer.ReadFromHead(0));
        Assert.Empty(buffer.ReadFromHead(-1));
        Assert.Equal(6, buffer.Index);
    }

    [Fact]
    public void TheTryReadsCopyTheHeadAndLeaveTheBufferAsItWas()
    {
        var buffer = Holding(16, 10);

        Assert.Equal([0, 1, 2], buffer.TryReadFromHead(3));
        Assert.Equal([0, 1, 2], buffer.TryRedaFromHeadNoChange(3));

        Assert.Equal(10, buffer.Index);
        Assert.Equal(Enumerable.Range(0, 10), buffer.Buffer[..10]);
        Assert.Empty(buffer.TryReadFromHead(0));
        Assert.Equal("count<=0", Assert.Throws<ArgumentException>(() => buffer.TryRedaFromHeadNoChange(0)).Message);
    }

    [Fact]
    public void ReadingMoreThanHeldFailsAndChangesNothing()
    {
        var buffer = Holding(16, 10);

        Assert.Equal("have no so many data. the index is :10 the count is 11",
            Assert.Throws<InvalidOperationException>(() => buffer.ReadFromHead(11)).Message);
        Assert.Equal("have no so many data. the index is :10 the count is 11",
            Assert.Throws<InvalidOperationException>(() => buffer.TryReadFromHead(11)).Message);
        Assert.Equal("have no so many data", Assert.Throws<InvalidOperationException>(() => buffer.TryRedaFromHeadNoChange(11)).Message);
        Assert.Equal(10, buffer.Index);
        Assert.Equal(Enumerable.Range(0, 10), buffer.Buffer[..10]);
    }

    [Theory]
    [InlineData(null, 0, 0, "data null or empty")]
    [InlineData(new int[0], 0, 0, "data null or empty")]
    [InlineData(new[] { 1, 2 }, 2, 0, "sourceIndex error")] // even with nothing to copy
    [InlineData(new[] { 1, 2 }, -1, 1, "sourceIndex error")]
    [InlineData(new[] { 1, 2 }, 1, 2, "sourceLength error")]
    [InlineData(new[] { 1, 2 }, 0, -1, "sourceLength error")]
    public void WriteAtEndChecksDataThenIndexThenLength(int[]? data, int sourceIndex, int sourceLength, string message)
    {
        var buffer = Holding(4, 1);

        Assert.Equal(message, Assert.Throws<ArgumentException>(() => buffer.WriteAtEnd(data!, sourceIndex, sourceLength)).Message);
        Assert.Equal(1, buffer.Index);
    }

    [Fact]
    public void WriteAtEndAppendsUntilTheBufferIsFullAndNeverGrows()
    {
        var buffer = Holding(4, 1);
        buffer.WriteAtEnd([7, 8, 9], 1, 2);
        buffer.WriteAtEnd([5, 6], 0, 0);
        Assert.Equal([0, 8, 9], buffer.Buffer[..3]);
        Assert.Equal(1, buffer.GetCurrentCapcity());

        Assert.Equal("buffer full, make a larger buffer", Assert.Throws<InvalidOperationException>(() => buffer.WriteAtEnd([1, 2])).Message);
        Assert.Equal("data null or empty", Assert.Throws<ArgumentException>(() => buffer.WriteAtEnd([])).Message);
        Assert.Equal(3, buffer.Index);
        Assert.Equal(4, buffer.TotalCapcity);
        Assert.Equal(4, buffer.Buffer.Length);
    }

    [Fact]
    public void TheIndexMovesWithinZeroAndTheCapacityOnly()
    {
        var buffer = new BlockBuffer<byte>(8);
        buffer.IncreaseIndex(8);
        Assert.Equal(0, buffer.GetCurrentCapcity());

        Assert.Equal("buffer full, make a larger buffer", Assert.Throws<InvalidOperationException>(() => buffer.IncreaseIndex(1)).Message);
        Assert.Equal(8, buffer.Index);
        buffer.DecreaseIndex(8);
        Assert.Equal("Index < 0", Assert.Throws<InvalidOperationException>(() => buffer.DecreaseIndex(1)).Message);
        Assert.Equal(0, buffer.Index);
        Assert.Equal("buffer full, make a larger buffer", Assert.Throws<InvalidOperationException>(() => buffer.IncreaseIndex(int.MaxValue)).Message);
    }

    [Fact]
    public void ABadCapacityAndAUseAfterDisposeFail()
    {
        Assert.Equal("capcity<=0", Assert.Throws<ArgumentException>(() => new BlockBuffer<byte>(0)).Message);
        Assert.Equal("capcity<=0", Assert.Throws<ArgumentException>(() => new BlockBuffer<byte>(-1)).Message);

        var buffer = Holding(4, 2);
        buffer.Dispose();
        Assert.Throws<ObjectDisposedException>(() => buffer.Buffer);
        Assert.Throws<ObjectDisposedException>(() => buffer.WriteAtEnd([1]));
    }

    [Fact]
    public void TheByteHelpersReadBigEndianWithoutACopy()
    {
        Assert.Equal(258u, BlockBuffer<byte>.Read4Byte([0x00, 0x00, 0x01, 0x02]));
        Assert.Equal(0xFFFFFFFEu, BlockBuffer<byte>.Read4Byte([0xFF, 0xFF, 0xFF, 0xFE, 0x99]));
        Assert.Equal(65535, BlockBuffer<byte>.Read2Byte([0xFF, 0xFF]));
        Assert.Equal(0x0102, BlockBuffer<byte>.Read2Byte([0x01, 0x02]));

        byte[] bytes = [1, 2, 3, 4];
        using var stream = BlockBuffer<byte>.Read2Stream(bytes, 3);
        Assert.Equal(3, stream.Length);
        bytes[0] = 9;
        Assert.Equal(9, stream.ReadByte());
    }
}

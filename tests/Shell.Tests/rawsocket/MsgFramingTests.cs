using System.Buffers.Binary;
using Engine.Testing;
using network.protobuf;
using Verinet.Tcp;

namespace Shell.Tests.rawsocket;

public sealed class MsgFramingTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private static byte[] Frame(ProtoID id, byte[] payload, ulong sn = 1)
    {
        var stream = new MsgSaving(id, new MemoryStream(payload), sn).GetStreamToSend([1, 2, 3]);
        return stream.ToArray();
    }

    [Fact]
    public void AFrameIsTheTenByteHeaderThenThePayload()
    {
        var payload = new MemoryStream();
        payload.Write([0xAA, 0xBB, 0xCC]);
        // The payload is taken from its first byte, wherever its position.
        var frame = new MsgSaving(ProtoID.sc_system_pay_type, payload, 0x1_2345_6789UL).GetStreamToSend(null);

        Assert.Equal(13, frame.Position);
        Assert.Equal(-1, frame.ReadByte());
        frame.Position = 0;
        var bytes = frame.ToArray();
        Assert.Equal([0, 0, 0, 9, 0x23, 0x45, 0x67, 0x89, 0x04, 0x0E, 0xAA, 0xBB, 0xCC], bytes);

        var header = new MsgHeader();
        header.ReadHeaderFromBuffer(bytes);
        Assert.Equal((9u, 0x2345_6789u, ProtoID.sc_system_pay_type), (header.sumLen, header.dlsn, header.id));
    }

    [Fact]
    public void AnEmptyPayloadMakesATenByteFrame()
    {
        var bytes = Frame(ProtoID.cs_ping, []);
        Assert.Equal(10, bytes.Length);
        Assert.Equal(6u, BinaryPrimitives.ReadUInt32BigEndian(bytes));
        Assert.Equal(10, default(MsgSaving).GetStreamToSend(null).Length);
    }

    [Fact]
    public void AShortBufferLeavesTheHeaderAsItWas()
    {
        var header = new MsgHeader();
        header.ReadHeaderFromBuffer(new byte[9]);
        header.ReadHeaderFromBuffer(null);
        Assert.Equal((0u, 0u, (ProtoID)0), (header.sumLen, header.dlsn, header.id));

        var full = Frame(ProtoID.cs_login, [], 5).Concat(new byte[] { 0xFF, 0xFF }).ToArray();
        header.ReadHeaderFromBuffer(full);
        header.ReadHeaderFromBuffer([1, 2, 3]);
        Assert.Equal((6u, 5u, ProtoID.cs_login), (header.sumLen, header.dlsn, header.id));

        var highId = new byte[10];
        highId[8] = 0xFF;
        highId[9] = 0xFE;
        header.ReadHeaderFromBuffer(highId);
        Assert.Equal(65534, (int)header.id);
    }

    [Fact]
    public void TheReaderTakesWholeFramesAndWaitsForPartialOnes()
    {
        var buffer = new BlockBuffer<byte>(64);
        var reader = new MsgFrameReader(buffer);
        var two = Frame(ProtoID.cs_login, [7, 8], 3).Concat(Frame(ProtoID.cs_ping, [])).ToArray();

        buffer.WriteAtEnd(two, 0, 11);
        Assert.False(reader.TryRead(out _, out _));
        buffer.WriteAtEnd(two, 11, two.Length - 11);

        Assert.True(reader.TryRead(out var first, out var payload));
        Assert.Equal((ProtoID.cs_login, 3u), (first.id, first.dlsn));
        Assert.Equal([7, 8], payload);
        Assert.True(reader.TryRead(out var second, out payload));
        Assert.Equal(ProtoID.cs_ping, second.id);
        Assert.Empty(payload);
        Assert.False(reader.TryRead(out _, out _));
        Assert.Equal(0, buffer.Index);
        Assert.Empty(_t.Console.Errors);
    }

    [Fact]
    public void AFrameLongerThanTheBufferIsSkippedAsItArrivesWithOneErrorLine()
    {
        var buffer = new BlockBuffer<byte>(32);
        var reader = new MsgFrameReader(buffer);
        var huge = Frame(ProtoID.cs_login, Enumerable.Repeat((byte)0xEE, 50).ToArray());
        var after = Frame(ProtoID.cs_ping, [1]);

        // The oversized frame arrives in pieces that fit the buffer, then a good frame.
        var wire = huge.Concat(after).ToArray();
        var frames = new List<byte[]>();
        for (var at = 0; at < wire.Length;)
        {
            var piece = Math.Min(buffer.GetCurrentCapcity(), wire.Length - at);
            buffer.WriteAtEnd(wire, at, piece);
            at += piece;
            while (reader.TryRead(out _, out var payload))
            {
                frames.Add(payload);
            }
        }

        Assert.Equal([[1]], frames);
        Assert.Equal(0, buffer.Index);
        Assert.Equal(["TCP frame dropped: sumLen 56 does not fit the 32-byte buffer"], _t.Console.Errors.Select(e => e.Message));
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(5u)]
    public void AFrameShorterThanItsHeaderIsDroppedAndTheNextOneStillLinesUp(uint sumLen)
    {
        var buffer = new BlockBuffer<byte>(64);
        var reader = new MsgFrameReader(buffer);
        var bad = new byte[sumLen + 4];
        BinaryPrimitives.WriteUInt32BigEndian(bad, sumLen);
        buffer.WriteAtEnd(bad.Concat(Frame(ProtoID.cs_login, [4])).ToArray());

        Assert.True(reader.TryRead(out var header, out var payload));

        Assert.Equal(ProtoID.cs_login, header.id);
        Assert.Equal([4], payload);
        Assert.Single(_t.Console.Errors);
        Assert.Contains("shorter than its header", _t.Console.Errors.Single().Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFrameCutShortByTheEndOfTheStreamIsDroppedWithOneErrorLine()
    {
        var buffer = new BlockBuffer<byte>(64);
        var reader = new MsgFrameReader(buffer);
        buffer.WriteAtEnd(Frame(ProtoID.cs_login, [1, 2, 3]), 0, 12);
        Assert.False(reader.TryRead(out _, out _));

        reader.EndOfStream();
        reader.EndOfStream();

        Assert.Equal(0, buffer.Index);
        Assert.Equal(["TCP frame dropped: the connection ended 12 bytes into a frame"], _t.Console.Errors.Select(e => e.Message));
        buffer.WriteAtEnd(Frame(ProtoID.cs_ping, []));
        Assert.True(reader.TryRead(out var header, out _));
        Assert.Equal(ProtoID.cs_ping, header.id);
    }

    [Fact]
    public void TheOtherRecordsHoldWhatTheyAreGiven()
    {
        var state = new MsgStream();
        Assert.Equal(MsgStream.BufferSize, state.buffer.Length);
        Assert.Equal(0, state.stream.Length);
        Assert.Null(state.workSocket);

        var message = new object();
        var pair = new MsgObject(ProtoID.cs_login, message);
        Assert.Equal(ProtoID.cs_login, pair._protoType);
        Assert.Same(message, pair._proto);
    }
}

/*
 * Puts the client through a reconnect with data still queued, a refused WebSocket upgrade and a
 * flood of random frames. GameFrames supplies the server's cipher, also used to work out which
 * random frames ought to be delivered. Each test then compares the journal, the received messages
 * and the log, so that an extra callback or a stray error is caught as well as a missing one.
 */
using Engine.Core;

namespace Shell.Tests.network;

/// <summary>What a reconnect, a refused upgrade and a hostile server must not break.</summary>
public sealed class ClientNetworkFaultTests : NetworkTestBase
{
    public ClientNetworkFaultTests() => StartPumping();

    [Fact]
    public void Connect_closes_the_previous_socket_quietly_and_drops_its_queued_messages()
    {
        // Different seeds give the two servers different keys, so the key held at the end tells
        // which connection it came from.
        var first = new GameFrames(seed: 1);
        var second = new GameFrames(seed: 2);
        var old = PeerWithKey(first);
        var fresh = PeerWithKey(second, c => c.SendBinary(second.Encrypt(1006, [6])));
        ConnectAndHandshake(old);
        // Queued but not pumped when the new connection starts: it must not become the new key frame.
        Client.EnqueueReceived(first.Encrypt(1001, []));

        Client.Connect(fresh.Url);
        // Checked before any frame is stepped: Connect itself has to empty the queue, or the old
        // message would meet a client that is waiting for a key.
        Assert.Equal(0, Client.QueuedCount);
        StepUntil(() => Received.Count == 1 && old.Connections[0].Ended, "the new connection's message and the old close");
        T.StepFrames(3);

        Assert.Equal(1000, old.Connections[0].ClientCloseStatus);
        Assert.Equal(second.Key, Client.Cipher.AesKey);
        AssertMessage(1006, [6], Received.Single());
        // No close entry stands between the two pairs, and no error is logged: replacing a socket
        // is not reported as a lost connection.
        Assert.Equal(["connect:True", "handshake", "connect:True", "handshake"], Journal);
        Assert.Empty(T.Console.Errors);
    }

    [Fact]
    public void An_error_without_an_error_object_clears_the_flag_and_raises_onException_with_an_empty_message()
    {
        var peer = Own(new WebSocketPeer { RefuseStatus = 404 });

        Client.Connect(peer.Url);
        StepUntil(() => Journal.Count == 1, "onException");

        // Nothing follows the colon because the message is empty, and no connect entry comes
        // before it because the socket never opened.
        Assert.Equal(["exception:"], Journal);
        Assert.False(Client.IsConnected());
        Assert.StartsWith("Error:  。 webSocket对象id:WebSocket#", T.Console.Errors.Single().Message);
        Assert.DoesNotContain(T.Console.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void Ten_thousand_random_frames_change_nothing_but_the_log()
    {
        var frames = new GameFrames();
        // The fixed seed makes the noise the same in each run, so a failure can be repeated.
        var random = new System.Random(20240601);
        var noise = Enumerable.Range(0, 10_000).Select(_ => RandomFrame(random)).ToArray();
        // What the server's own cipher makes of the noise: the frames that happen to decrypt to at least an id.
        var expected = noise.Select(frames.TryDecrypt).Where(p => p is { Length: >= 4 })
            .Select(p => System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(p)).Append(999_999u).ToArray();
        var peer = PeerWithKey(frames, c =>
        {
            foreach (var frame in noise)
            {
                c.SendBinary(frame);
            }
            c.SendBinary(frames.Encrypt(999_999, [1]));
        });
        ConnectAndHandshake(peer);

        // A dropped message ends the pump for that frame, so nearly every noise frame costs a
        // frame of its own; hence the raised limit.
        StepUntil(() => Received.Count > 0 && Received[^1].Id == 999_999, "the marker behind the noise", 30_000);

        Assert.Equal(expected, Received.Select(r => r.Id));
        Assert.True(Client.IsConnected());
        Assert.Equal(["connect:True", "handshake"], Journal);
        Assert.Equal(frames.Key, Client.Cipher.AesKey);
        // The marker is taken off the expected count first; each noise frame that was not
        // delivered must then have logged exactly one error.
        Assert.Equal(noise.Length - (expected.Length - 1), T.Console.Errors.Count());
        Assert.All(T.Console.Errors, e => Assert.True(e.Message is "数据长度为0" or "数据长度小于4"
            || e.Message.StartsWith("数据解密失败，已丢弃", StringComparison.Ordinal), e.Message));
        Assert.DoesNotContain(T.Console.Entries, e => e.Type == LogType.Exception);
    }

    // Mostly lengths around the block size, some whole blocks (which reach the padding check), some empty.
    private static byte[] RandomFrame(System.Random random)
    {
        // The upper bound of Next is exclusive: the first case gives 16, 32, 48 or 64 bytes, the
        // second 1 to 15, the third 17 to 79, which can also hit whole blocks. The last gives an
        // empty frame one time in ten and otherwise a single block.
        var length = random.Next(4) switch
        {
            0 => 16 * random.Next(1, 5),
            1 => random.Next(1, 16),
            2 => random.Next(17, 80),
            _ => random.Next(10) == 0 ? 0 : 16,
        };
        var frame = new byte[length];
        random.NextBytes(frame);
        return frame;
    }
}

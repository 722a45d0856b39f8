/*
 * Drives the network client against a scripted WebSocketPeer and reads the outcome from the
 * inherited Journal and Received and from the console entries. Pumping starts in the constructor,
 * and StepUntil waits for each effect because the peer's traffic arrives in its own time. Overflow
 * must end the connection, whereas an unusable key must leave it working without encryption.
 */
using Engine.Core;
using network.protobuf;

namespace Shell.Tests.network;

/// <summary>A flood the pump cannot drain, and a key frame that holds no usable key.</summary>
public sealed class ClientNetworkBoundsTests : NetworkTestBase
{
    public ClientNetworkBoundsTests() => StartPumping();

    [Fact]
    public void A_flood_past_the_queue_bound_clears_the_queue_and_ends_the_connection_with_onException()
    {
        var frames = new GameFrames();
        // Garbage: each one is dropped by the pump, which then stops for the frame, so the queue only grows.
        var peer = PeerWithKey(frames, c =>
        {
            // 2000 frames of 20 bytes make 40,000 bytes, twice the bound set below, so the few
            // frames the pump drops meanwhile do not keep the queue under it.
            for (var i = 0; i < 2000; i++)
            {
                c.SendBinary(new byte[20]);
            }
        });
        // Set before connecting, so that the bound already holds for the first frame.
        Client.MaxQueuedBytes = 20_000;
        Client.Connect(peer.Url);

        StepUntil(() => Journal.Any(j => j.StartsWith("exception:", StringComparison.Ordinal)), "onException");

        // Single also checks that the exception is reported once, however many frames were still
        // to come.
        var exception = Journal.Single(j => j.StartsWith("exception:", StringComparison.Ordinal));
        Assert.Contains("接收队列超过 20000 字节", exception);
        Assert.Equal(0, Client.QueuedCount);
        Assert.False(Client.IsConnected());
        StepUntil(() => peer.Connections[0].Ended, "the connection's end at the server");
        Assert.Equal("connect:True", Journal[0]);
    }

    [Fact]
    public void A_key_frame_too_short_for_a_key_warns_once_and_messages_then_pass_in_plain_text_with_one_warning()
    {
        var peer = Own(new WebSocketPeer());
        peer.Accepted = c =>
        {
            // The length byte alone: no key bytes, no IV.
            c.SendBinary([(byte)(16 ^ Mask)]);
            // Follows the key frame at once and unencrypted, so its arrival shows that the
            // receiving side has fallen back to plain text.
            c.SendBinary(NetworkFrame.Build(1010, [4, 2]));
        };
        ConnectAndHandshake(peer);
        StepUntil(() => Received.Count == 1, "the plain message");

        Client.Send(new NetworkMessage(7, [1]));
        // The second message is there to show that the send warning is not repeated.
        Client.Send(new NetworkMessage(8, [2]));
        StepUntil(() => peer.Connections[0].ReceivedBinary.Count == 2, "both messages at the server");

        AssertMessage(1010, [4, 2], Received.Single());
        // The bytes at the server equal the plainly built frame, so nothing was encrypted on the
        // way out.
        Assert.Equal(NetworkFrame.Build(7, [1]), peer.Connections[0].ReceivedBinary[0]);
        Assert.Single(T.Console.Entries, e => e.Type == LogType.Warning && e.Message == ClientNetwork.UnusableKeyWarning);
        // This text differs from the key warning: one is logged for the bad key frame, the other
        // for sending without a key.
        Assert.Single(T.Console.Entries, e => e.Type == LogType.Warning && e.Message == ClientNetwork.UnusableKeySendWarning);
    }
}

/*
 * Runs the shared client over a real loopback WebSocket and checks connecting, the key handshake,
 * sending and closing. A peer accepts the connection and usually sends a key frame first; the test
 * then steps frames until an expected effect is visible, since socket events arrive at no fixed
 * moment. Journal records the callbacks in order and Received the delivered messages, so the tests
 * can compare whole sequences.
 */
using network.protobuf;

namespace Shell.Tests.network;

/// <summary>The client against a loopback game-server peer: handshake, both directions, closing.</summary>
public sealed class ClientNetworkConnectionTests : NetworkTestBase
{
    private readonly GameFrames _frames = new();

    /// <summary>
    /// The tests here step frames and do not call Update themselves, so pumping has to be running
    /// before the first connection.
    /// </summary>
    public ClientNetworkConnectionTests() => StartPumping();

    [Fact]
    public void Open_then_key_frame_then_messages_both_ways_in_the_callback_order()
    {
        var peer = PeerWithKey(_frames, c => c.SendBinary(_frames.Encrypt(1003, [1, 2, 3])));

        ConnectAndHandshake(peer);
        StepUntil(() => Received.Count == 1, "the server's message");
        LuaProtobufBridge.Send(2, [4, 5]);
        // The second message takes the direct route, the first the one through the bridge; both
        // have to arrive on the same socket, in the order sent.
        Client.Send(new NetworkMessage(uint.MaxValue, null));
        StepUntil(() => peer.Connections[0].ReceivedBinary.Count == 2, "the client's messages at the server");

        Assert.Equal(["connect:True", "handshake"], Journal);
        AssertMessage(1003, [1, 2, 3], Received.Single());
        var sent = peer.Connections[0].ReceivedBinary;
        AssertMessage(2, [4, 5], _frames.Decrypt(sent[0]));
        // Data absent: only the id, which fills one AES block.
        Assert.Equal(16, sent[1].Length);
        AssertMessage(uint.MaxValue, [], _frames.Decrypt(sent[1]));
        // The cipher logs the key lengths in between; with that line filtered out, the remaining
        // messages can be compared exactly and in order.
        Assert.Equal(["webSocket连接成功", "首次加密--解密密钥成功"], T.Console.Messages.Where(m => !m.StartsWith("密钥长度", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_text_message_is_one_byte_per_character_and_as_first_message_it_is_the_key_frame()
    {
        var peer = Own(new WebSocketPeer());
        // The character 'a' is 97 and so asks for 97 key bytes, but one byte follows: the key is
        // cut to that byte and the IV stays empty.
        peer.Accepted = c => c.SendText("aé");

        ConnectAndHandshake(peer);

        // 97 is the length byte; 63 ('?' for é) is the only key byte.
        Assert.Equal([(byte)(63 ^ Mask)], Client.Cipher.AesKey!);
        Assert.Empty(Client.Cipher.AesIV!);
    }

    [Fact]
    public void Sends_before_the_key_frame_go_out_plain_with_one_warning_per_connection()
    {
        var peer = Own(new WebSocketPeer());
        // This peer sends no key frame, so the test waits for the open event alone; waiting for a
        // handshake would never end well.
        Client.Connect(peer.Url);
        StepUntil(Client.IsConnected, "the open event");

        Client.Send(new NetworkMessage(3, [1]));
        Client.Send(new NetworkMessage(4, []));
        StepUntil(() => peer.Connections[0].ReceivedBinary.Count == 2, "both plain frames");

        // A plain frame is the id as four big-endian bytes and then the payload, so id 3 with
        // payload 1 becomes 0, 0, 0, 3, 1.
        Assert.Equal([[0, 0, 0, 3, 1], [0, 0, 0, 4]], peer.Connections[0].ReceivedBinary);
        Assert.Single(T.Console.Entries, e => e.Type == Engine.Core.LogType.Warning);
        Client.Connect(peer.Url);
        StepUntil(Client.IsConnected, "the second open event");
        Client.Send(new NetworkMessage(5, []));
        // Two sends on the first connection gave one warning, and the single send on the second
        // gives another: the once-only mark starts afresh with each Connect.
        Assert.Equal(2, T.Console.Entries.Count(e => e.Type == Engine.Core.LogType.Warning));
    }

    [Fact]
    public void The_servers_close_logs_then_clears_the_flag_then_raises_onClose()
    {
        var peer = PeerWithKey(_frames);
        ConnectAndHandshake(peer);
        // The entry captures the state at the moment of the callback: "close:False:1" means that
        // the flag was already down and the error already logged.
        Client.onClose = () => Journal.Add("close:" + Client.IsConnected() + ":" + T.Console.Errors.Count());

        peer.Connections[0].Close(4000, "maintenance");
        StepUntil(() => Journal.Count == 3, "onClose");

        Assert.Equal("close:False:1", Journal[^1]);
        Assert.StartsWith("Closed: StatusCode: 4000, Reason: maintenance 。 webSocket对象id:WebSocket#", T.Console.Errors.Single().Message);
    }

    [Fact]
    public void CloseSocket_clears_the_flag_at_once_and_its_handshake_raises_no_callback()
    {
        var peer = PeerWithKey(_frames);
        ConnectAndHandshake(peer);

        Client.CloseSocket();
        Assert.False(Client.IsConnected());
        StepUntil(() => peer.Connections[0].Ended, "the server's end of the handshake");
        // Extra frames after the server has seen the end give a late close callback the chance to
        // appear before the journal is checked.
        T.StepFrames(5);

        // 1000 is the WebSocket status for a normal closure.
        Assert.Equal(1000, peer.Connections[0].ClientCloseStatus);
        Assert.Equal(["connect:True", "handshake"], Journal);
        Assert.Empty(T.Console.Errors);
    }

    [Fact]
    public void Send_without_a_socket_logs_the_failure_and_sends_nothing()
    {
        Client.Send(new NetworkMessage(1, [1]));
        LuaProtobufBridge.SendBytes(2, [2]);

        Assert.Equal(2, T.Console.Errors.Count(e => e.Message.StartsWith("发送失败: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_invalid_address_throws_and_leaves_the_current_connection_alone()
    {
        var peer = PeerWithKey(_frames, c => c.SendBinary(_frames.Encrypt(1005, [])));
        ConnectAndHandshake(peer);

        // The address is refused before the running connection is touched. The message awaited
        // next can only be read if socket and key are both still in place.
        Assert.Throws<UriFormatException>(() => Client.Connect("not an address"));
        StepUntil(() => Received.Count == 1, "the message under the old key");

        Assert.True(Client.IsConnected());
        Assert.Equal(1005u, Received[0].Id);
    }
}

/*
 * Drives the client's receive queue by hand, without a socket: a test enqueues frames and calls
 * Update, so it decides exactly what one pump sees. The first frame is taken as the key frame and
 * ends its pump; later pumps decrypt and deliver messages until the queue is empty or one is
 * dropped. Tests that are not about the handshake get it out of the way with TakeKey. The last
 * test covers BuildMessage, which frames data without using the queue.
 */
using network.protobuf;

namespace Shell.Tests.network;

/// <summary>The pump over the receive queue, fed as the socket's events feed it.</summary>
public sealed class ClientNetworkPumpTests : NetworkTestBase
{
    private readonly GameFrames _frames = new();

    [Fact]
    public void The_key_frame_is_taken_in_one_pump_and_the_message_behind_it_waits_for_the_next()
    {
        Client.EnqueueReceived(_frames.KeyFrame(Mask));
        Client.EnqueueReceived(_frames.Encrypt(1001, [7, 8]));

        // Both frames are already queued, yet this call takes only the key frame; the message is
        // delivered by the second call.
        Client.Update();
        Assert.Equal(["handshake"], Journal);
        Assert.Empty(Received);
        Assert.Equal(_frames.Key, Client.Cipher.AesKey);
        Assert.Contains("首次加密--解密密钥成功", T.Console.Messages);

        Client.Update();
        AssertMessage(1001, [7, 8], Assert.Single(Received));
    }

    // Each row: what is queued after the key frame; what the first pump delivers, its error line; the second pump's.
    [Theory]
    [InlineData("empty", "数据长度为0")]
    [InlineData("short", "数据长度小于4")]
    [InlineData("garbage", "数据解密失败，已丢弃 (长度 15)")]
    [InlineData("padding", "数据解密失败，已丢弃 (长度 32)")]
    public void A_dropped_message_stops_the_pump_for_the_frame_and_the_next_one_waits(string bad, string line)
    {
        TakeKey();
        Client.EnqueueReceived(_frames.Encrypt(1002, [1]));
        // The bad frames fail at successive checks: no bytes at all, three plain bytes where an id
        // needs four, 15 bytes that are no whole block, and two whole blocks with wrong padding.
        Client.EnqueueReceived(bad switch
        {
            "empty" => [],
            "short" => ShortFrame(),
            "garbage" => new byte[15],
            _ => new byte[32],
        });
        Client.EnqueueReceived(_frames.Encrypt(1003, []));

        Client.Update();
        // 1002 was delivered in the same pump as the drop, so a pump takes several messages and
        // only the bad one cuts it short.
        Assert.Equal([1002u], Received.Select(r => r.Id));
        Assert.Equal(line, Assert.Single(T.Console.Errors).Message);

        Client.Update();
        Assert.Equal([1002u, 1003u], Received.Select(r => r.Id));
        Assert.Empty(Received[1].Data);
    }

    [Fact]
    public void The_highest_id_is_read_back_unsigned()
    {
        TakeKey();
        // All four id bytes are 255, which a signed reading would turn into -1.
        Client.EnqueueReceived(_frames.Encrypt(uint.MaxValue, [5]));
        Client.Update();
        AssertMessage(uint.MaxValue, [5], Assert.Single(Received));
    }

    [Fact]
    public void After_a_key_frame_that_AES_refuses_frames_pass_through_unchanged()
    {
        // A one-byte key frame: an empty key and IV, present, so nothing more is taken as a key frame.
        Client.EnqueueReceived([0]);
        // 0x03E9 is 3 * 256 + 233 = 1001, followed by the payload byte 42. The frame is not
        // encrypted and is delivered as it stands.
        Client.EnqueueReceived([0, 0, 0x03, 0xE9, 42]);
        Client.Update();
        Client.Update();

        AssertMessage(1001, [42], Assert.Single(Received));
        Assert.Empty(T.Console.Errors);
    }

    [Fact]
    public void A_failing_receive_handler_leaves_the_pump_and_the_messages_behind_stay_queued()
    {
        TakeKey();
        // This replaces the handler registered before. It records the id before throwing, so the
        // failing message is seen in Received as well.
        LuaProtobufBridge.ListenReceive((id, _) =>
        {
            Received.Add((id, []));
            if (id == 1)
            {
                throw new InvalidOperationException("script bug");
            }
        });
        Client.EnqueueReceived(_frames.Encrypt(1, []));
        Client.EnqueueReceived(_frames.Encrypt(2, []));

        Assert.Throws<InvalidOperationException>(Client.Update);
        // Message 1 had left the queue before its handler ran, so it is not delivered again; only
        // message 2 waits for the next Update.
        Assert.Equal(1, Client.QueuedCount);
        Client.Update();
        Assert.Equal([1u, 2u], Received.Select(r => r.Id));
    }

    [Fact]
    public void A_failing_callback_is_reported_and_reaches_neither_the_pump_nor_the_messages()
    {
        // Unlike a receive handler, whose exception leaves Update, a failing callback is caught
        // and logged, and the key it announces remains in use.
        Client.onHandshakeReady = () => throw new InvalidOperationException("handshake bug");
        Client.EnqueueReceived(_frames.KeyFrame(Mask));
        Client.EnqueueReceived(_frames.Encrypt(1004, []));

        Client.Update();
        Client.Update();

        Assert.Equal([1004u], Received.Select(r => r.Id));
        Assert.Contains(T.Console.Errors, e => e.Message.Contains("handshake bug", StringComparison.Ordinal));
    }

    [Fact]
    public void The_start_up_services_pump_the_shared_client_each_frame_and_close_it_on_quit()
    {
        var services = new DefaultStartupServices();
        Client.EnqueueReceived(_frames.KeyFrame(Mask));
        Client.EnqueueReceived(_frames.Encrypt(1001, []));

        services.PumpNetwork();
        // Two pumps are needed because the key frame uses up the first.
        services.PumpNetwork();
        services.CloseNetwork();

        Assert.Equal(["handshake"], Journal);
        Assert.Equal([1001u], Received.Select(r => r.Id));
        Assert.False(Client.IsConnected());
    }

    [Fact]
    public void BuildMessage_frames_and_encrypts_under_the_callers_key_or_refuses_without_one()
    {
        // An id of -1 is written as four bytes of 255. With encryption off, the missing key and IV
        // are accepted.
        using var plain = ClientNetwork.BuildMessage(-1, [9], null, null, false);
        using var sealedStream = ClientNetwork.BuildMessage(1001, [9], _frames.Key, _frames.Iv, true);

        Assert.Equal([255, 255, 255, 255, 9], plain.ToArray());
        // The stream comes back rewound, so a reader starts at the first byte.
        Assert.Equal(0, sealedStream.Position);
        AssertMessage(1001, [9], _frames.Decrypt(sealedStream.ToArray()));
        var error = Assert.Throws<ArgumentException>(() => ClientNetwork.BuildMessage(1, null, null, _frames.Iv, true));
        Assert.Equal("AES密钥和IV不能为空", error.Message);
    }

    private void TakeKey()
    {
        Client.EnqueueReceived(_frames.KeyFrame(Mask));
        Client.Update();
        // Clears the handshake's own log lines, so that a test can count just the errors it
        // causes; the journal keeps its entry.
        T.Console.Clear();
    }

    // Three plain bytes, properly encrypted: decrypts, but holds no id.
    private byte[] ShortFrame()
    {
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = _frames.Key;
        return aes.EncryptCbc(new byte[3], _frames.Iv);
    }
}

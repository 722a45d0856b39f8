/*
 * Exercises the development game server at the level of single WebSocket frames: key exchange,
 * login, replies, damaged frames, closing and silence. RawGameClient takes the key frame while
 * connecting and then encrypts and decrypts with it, while the server's session object shows what
 * arrived on the other side. A default server is started before each test case and disposed after
 * it; tests that need special options start their own beside it. Replies are read strictly in
 * order, so a test must consume the login's messages before it looks for a later answer.
 */
using System.Buffers.Binary;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using DevServer.Game;
using network;
using DevGameServer = DevServer.Game.GameServer;

namespace Tools.Tests.GameServer;

/// <summary>The development game server on loopback, spoken to by a bare ClientWebSocket with its own framing.</summary>
public sealed class GameServerTests : IAsyncLifetime
{
    /// <summary>
    /// Assigned in InitializeAsync, which xUnit awaits before the test body, so tests never see the
    /// null.
    /// </summary>
    private DevGameServer _server = null!;

    public async Task InitializeAsync() => _server = await DevGameServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The key frame is one length byte, the key and a 16-byte IV, so the rows give 33, 41 and 49
    /// bytes. The length byte is compared directly with the key length under each mask, so it
    /// travels unmasked.
    /// </summary>
    [Theory]
    [InlineData(16, 0x00)]
    [InlineData(24, 0x5A)]
    [InlineData(32, 0xFF)]
    public async Task The_key_frame_carries_a_fresh_masked_key_and_iv_that_encrypt_the_ping_and_pong(int keyLength, byte mask)
    {
        await using var server = await DevGameServer.StartAsync(new GameServerOptions { KeyLength = keyLength, KeyMaskByte = mask });
        await using var first = await RawGameClient.ConnectAsync(server.Url, mask);
        await using var second = await RawGameClient.ConnectAsync(server.Url, mask);

        Assert.Equal(keyLength, first.KeyFrame[0]);
        Assert.Equal(1 + keyLength + 16, first.KeyFrame.Length);
        Assert.Equal(keyLength, first.Key.Length);
        // Two connections to the same server must not share a key.
        Assert.NotEqual(first.Key, second.Key);

        // The ping proves the client's encryption and the pong the server's; a wrongly unmasked
        // key would break both.
        await first.SendAsync(ProtoID.cs_ping, new cs_ping());
        var pong = await first.ReceiveAsync<sc_pong>();
        Assert.True(pong.time > 0);
        Assert.Equal([(uint)ProtoID.cs_ping], (await server.SessionAsync(0)).ReceivedIds);
    }

    /// <summary>
    /// The server is started without options and the client unmasks with the build configuration's
    /// byte. If the two differed, the client would hold a wrong key and the ping would not be
    /// understood.
    /// </summary>
    [Fact]
    public async Task The_default_mask_is_the_build_configurations()
    {
        var mask = BuildConfig.Current.KeyMaskByte;
        await using var client = await RawGameClient.ConnectAsync(_server.Url, mask);
        Assert.StartsWith("ws://127.0.0.1:", _server.Url);
        Assert.EndsWith("/ws", _server.Url);

        await client.SendAsync(ProtoID.cs_ping);
        Assert.IsType<sc_pong>((await client.ReceiveAsync()).Message);
    }

    /// <summary>
    /// The login's replies have a fixed order: token, uid, name, gold, then the reward list. Other
    /// tests use the reward list as the mark that the login is over.
    /// </summary>
    [Fact]
    public async Task A_guest_login_gets_a_token_the_lobby_attributes_and_a_reward_and_a_returning_guest_keeps_its_uid()
    {
        var mask = BuildConfig.Current.KeyMaskByte;
        await using var client = await RawGameClient.ConnectAsync(_server.Url, mask);
        await client.SendAsync(ProtoID.cs_login, new cs_login { type = GameAttr.GuestLoginType });

        var token = await client.ReceiveAsync<sc_login_token>();
        Assert.Matches("^[0-9a-f]{32}$", token.token);
        var uid = Encoding.UTF8.GetString((await ReceiveAttr(client, GameAttr.Uid)).value!);
        Assert.Matches("^guest[0-9]+$", uid);
        Assert.Equal("游客" + uid, Encoding.UTF8.GetString((await ReceiveAttr(client, GameAttr.Name)).value!));
        // Attribute values are raw bytes whose meaning depends on the type: text is UTF-8, gold an
        // eight-byte big-endian double.
        Assert.Equal(GameAttr.StartingGold, BinaryPrimitives.ReadDoubleBigEndian((await ReceiveAttr(client, GameAttr.Gold)).value));
        var reward = await client.ReceiveAsync<sc_reward_list>();
        Assert.Equal(GameAttr.StartingGold, Assert.Single(reward.rewards).num);
        Assert.Equal(uid, (await _server.SessionAsync(0)).Uid);

        // A second new guest gets another uid; a guest that names its uid keeps it.
        await using var other = await RawGameClient.ConnectAsync(_server.Url, mask);
        await other.SendAsync(ProtoID.cs_login, new cs_login { type = GameAttr.GuestLoginType });
        await other.ReceiveAsync<sc_login_token>();
        Assert.NotEqual(uid, Encoding.UTF8.GetString((await ReceiveAttr(other, GameAttr.Uid)).value!));
        await using var again = await RawGameClient.ConnectAsync(_server.Url, mask);
        // The first client is still connected here, so a named uid is accepted even while another
        // session holds it.
        await again.SendAsync(ProtoID.cs_login, new cs_login { type = GameAttr.GuestLoginType, uid = uid });
        await again.ReceiveAsync<sc_login_token>();
        Assert.Equal(uid, Encoding.UTF8.GetString((await ReceiveAttr(again, GameAttr.Uid)).value!));
    }

    /// <summary>
    /// An sc_result repeats the id of the message it answers, so cs_sign comes back as 7. Unknown
    /// ids are reported as such even before login, and a server-side id such as sc_pong counts as
    /// unknown when a client sends it. An empty payload is valid and reads as a message with
    /// default values, which makes cs_mail_operate and cs_item_sell return their lists; with an
    /// operation or item ids they return Ok instead. For replies other than sc_result the last two
    /// columns are unused zeros.
    /// </summary>
    public static TheoryData<bool, uint, byte[], ProtoID, uint, int> Answers => new()
    {
        // logged in, id sent, payload, reply id, sc_result.id, sc_result.result (when the reply is sc_result)
        { false, (uint)ProtoID.cs_login, Payload(ProtoID.cs_login, new cs_login { type = 2 }), ProtoID.sc_result, 2, GameResultCode.LoginTypeNotSupported },
        { false, (uint)ProtoID.cs_sign, [], ProtoID.sc_result, 7, GameResultCode.NotLoggedIn },
        { false, 999, [], ProtoID.sc_result, 999, GameResultCode.UnknownMessage },
        { false, (uint)ProtoID.sc_pong, [], ProtoID.sc_result, 1001, GameResultCode.UnknownMessage },
        { true, (uint)ProtoID.cs_sign, Payload(ProtoID.cs_sign, new cs_sign { type = 1 }), ProtoID.sc_result, 7, GameResultCode.Ok },
        { true, (uint)ProtoID.cs_rank_info, [0x0A, 0x05], ProtoID.sc_result, 9, GameResultCode.BadPayload },
        { true, (uint)ProtoID.cs_rank_info, Payload(ProtoID.cs_rank_info, new cs_rank_info { type = 3 }), ProtoID.sc_rank_info, 0, 0 },
        { true, (uint)ProtoID.cs_customer_service, [], ProtoID.sc_customer_service, 0, 0 },
        { true, (uint)ProtoID.cs_mail_operate, [], ProtoID.sc_mail_all, 0, 0 },
        { true, (uint)ProtoID.cs_mail_operate, Payload(ProtoID.cs_mail_operate, new cs_mail_operate { type = 2, param = 5 }), ProtoID.sc_result, 10, GameResultCode.Ok },
        { true, (uint)ProtoID.cs_item_sell, [], ProtoID.sc_item_list, 0, 0 },
        { true, (uint)ProtoID.cs_item_sell, Payload(ProtoID.cs_item_sell, new cs_item_sell { item_id = [3] }), ProtoID.sc_result, 24, GameResultCode.Ok },
    };

    /// <summary>
    /// Pins the generated inventory exactly, since counts, ids and positions are all compared with
    /// fixed sequences.
    /// </summary>
    [Fact]
    public async Task A_logged_in_guest_gets_two_hundred_mails_and_a_bag_of_sixty_items()
    {
        await using var client = await RawGameClient.ConnectAsync(_server.Url, BuildConfig.Current.KeyMaskByte);
        await client.SendAsync(ProtoID.cs_login, new cs_login { type = GameAttr.GuestLoginType });
        while ((await client.ReceiveAsync()).Id != ProtoID.sc_reward_list)
        {
        }

        await client.SendAsync(ProtoID.cs_mail_operate, new cs_mail_operate { type = GameInventory.MailListOperation });
        var mails = (await client.ReceiveAsync<sc_mail_all>()).mail_list;
        // A sell request without item ids sells nothing and asks for the bag.
        await client.SendAsync(ProtoID.cs_item_sell, new cs_item_sell());
        var items = (await client.ReceiveAsync<sc_item_list>()).items;

        Assert.Equal(200, mails.Count);
        Assert.Equal(Enumerable.Range(1, 200).Select(i => (long)i), mails.Select(m => m.id));
        Assert.Equal("系统邮件 200", mails[^1].title);
        // Mail times rise with the id, here by 3,600 from the first to the second.
        Assert.Equal(3600, mails[1].time - mails[0].time);
        Assert.Equal(100, mails[0].award[GameAttr.Gold]);
        Assert.Equal(60, items.Count);
        Assert.Equal(Enumerable.Range(0, 60), items.Select(i => i.pos));
        // InRange includes both ends, so the highest tid is the first one plus the number of
        // kinds, less one.
        Assert.All(items, i => Assert.InRange(i.tid, GameInventory.FirstItemTid, GameInventory.FirstItemTid + GameInventory.ItemKinds - 1));
    }

    /// <summary>
    /// Runs each row of Answers on a new connection. The reply id is checked for all of them, the
    /// result fields only when the reply is an sc_result.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public async Task Each_client_message_gets_its_reply_or_a_result(bool loggedIn, uint id, byte[] payload, ProtoID replyId, uint resultId, int result)
    {
        await using var client = await RawGameClient.ConnectAsync(_server.Url, BuildConfig.Current.KeyMaskByte);
        // The login's replies are drained up to the reward list; otherwise the token would be
        // taken for the answer to the message under test.
        if (loggedIn)
        {
            await client.SendAsync(ProtoID.cs_login, new cs_login { type = GameAttr.GuestLoginType });
            while ((await client.ReceiveAsync()).Id != ProtoID.sc_reward_list)
            {
            }
        }
        await client.SendAsync(id, payload);

        var (answerId, answer) = await client.ReceiveAsync();
        Assert.Equal(replyId, answerId);
        if (answer is sc_result r)
        {
            Assert.Equal((resultId, result), (r.id, r.result));
        }
        if (answer is sc_rank_info rank)
        {
            // The rank reply must repeat the type asked for, which is 3 in the row that leads
            // here.
            Assert.Equal(3, rank.type);
        }
    }

    /// <summary>
    /// Lets a client be tested against damaged input: the server's session sends one bad frame on
    /// demand, and each kind must be bad in its own way only.
    /// </summary>
    [Theory]
    [InlineData(BadFrame.Empty)]
    [InlineData(BadFrame.ShorterThanBlock)]
    [InlineData(BadFrame.WrongPadding)]
    [InlineData(BadFrame.ShortPlain)]
    public async Task A_session_sends_each_kind_of_bad_frame_on_request(BadFrame kind)
    {
        await using var client = await RawGameClient.ConnectAsync(_server.Url, BuildConfig.Current.KeyMaskByte);
        await (await _server.SessionAsync(0)).SendBadFrameAsync(kind);

        var (type, bytes) = await client.ReceiveRawAsync();
        Assert.Equal(WebSocketMessageType.Binary, type);
        // The kinds fail at successive stages. An empty frame has nothing to decrypt, 1 to 15
        // bytes do not fill a block, a full 16-byte block fails on its padding, and the last kind
        // decrypts properly but leaves at most three bytes of plain text.
        switch (kind)
        {
            case BadFrame.Empty:
                Assert.Empty(bytes);
                break;
            case BadFrame.ShorterThanBlock:
                Assert.InRange(bytes.Length, 1, 15);
                break;
            case BadFrame.WrongPadding:
                Assert.Equal(16, bytes.Length);
                Assert.ThrowsAny<CryptographicException>(() => client.Decrypt(bytes));
                break;
            case BadFrame.ShortPlain:
                Assert.InRange(client.Decrypt(bytes).Length, 0, 3);
                break;
        }
        // The connection carries on after it.
        await client.SendAsync(ProtoID.cs_ping);
        Assert.Equal(ProtoID.sc_pong, (await client.ReceiveAsync()).Id);
    }

    /// <summary>
    /// Four frames are bad in different ways: 15 bytes that fill no block, a block encrypted
    /// without padding, a plain text of only three bytes, and a text message where binary is
    /// expected. The server counts and drops them and keeps the connection; only a message over the
    /// size limit ends it.
    /// </summary>
    [Fact]
    public async Task Malformed_client_frames_are_dropped_and_an_oversized_one_closes_the_connection()
    {
        // The limit is lowered to 1,024 bytes so that the 2,048-byte frame at the end exceeds it.
        await using var server = await DevGameServer.StartAsync(new GameServerOptions { MaxMessageBytes = 1024 });
        await using var client = await RawGameClient.ConnectAsync(server.Url, BuildConfig.Current.KeyMaskByte);
        var session = await server.SessionAsync(0);
        await client.SendRawAsync(new byte[15]);
        await client.SendRawAsync(client.Encrypt(new byte[16], PaddingMode.None));
        await client.SendRawAsync(client.Encrypt([0, 0, 1]));
        await client.SendRawAsync("ping"u8.ToArray(), WebSocketMessageType.Text);
        await client.SendAsync(ProtoID.cs_ping);
        // The pong also serves as a barrier: the ping was sent last, so once it is answered the
        // four earlier frames have been handled and the counter can be read.
        Assert.Equal(ProtoID.sc_pong, (await client.ReceiveAsync()).Id);
        Assert.Equal(4, session.BadFramesReceived);
        Assert.Equal([(uint)ProtoID.cs_ping], session.ReceivedIds);

        await client.SendRawAsync(new byte[2048]);
        var (type, _) = await client.ReceiveRawAsync();
        Assert.Equal(WebSocketMessageType.Close, type);
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, client.Socket.CloseStatus);
    }

    /// <summary>
    /// CloseAsync is awaited before the client has replied, so it must return without waiting for
    /// the client's Close frame. The session's Ended task completes only after the client has sent
    /// its half, and the guard token bounds that wait.
    /// </summary>
    [Fact]
    public async Task The_server_closes_a_session_with_the_closing_handshake()
    {
        await using var client = await RawGameClient.ConnectAsync(_server.Url, BuildConfig.Current.KeyMaskByte);
        var session = await _server.SessionAsync(0);
        await session.CloseAsync();

        var (type, _) = await client.ReceiveRawAsync();
        Assert.Equal(WebSocketMessageType.Close, type);
        Assert.Equal(WebSocketCloseStatus.NormalClosure, client.Socket.CloseStatus);
        await client.Socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, client.Guard);
        await session.Ended.WaitAsync(client.Guard);
    }

    /// <summary>
    /// Silence begins either straight after the key frame or after the login's last reply, so the
    /// second row must log in first.
    /// </summary>
    [Theory]
    [InlineData(GameSilence.AfterKeyFrame)]
    [InlineData(GameSilence.AfterLogin)]
    public async Task A_silent_session_answers_nothing_not_even_transport_pings(GameSilence silence)
    {
        await using var server = await DevGameServer.StartAsync(new GameServerOptions { Silence = silence });
        // The client's own keep-alive gives up when no pong comes back: that is what silence must cause. Its
        // time-out also covers the pongs of the login before the silence, so it is far above a busy machine's delay
        // and far below the guard.
        await using var client = await RawGameClient.ConnectAsync(server.Url, BuildConfig.Current.KeyMaskByte, o =>
        {
            o.KeepAliveInterval = TimeSpan.FromMilliseconds(100);
            o.KeepAliveTimeout = TimeSpan.FromSeconds(3);
        });
        if (silence == GameSilence.AfterLogin)
        {
            await client.SendAsync(ProtoID.cs_login, new cs_login { type = GameAttr.GuestLoginType });
            while ((await client.ReceiveAsync()).Id != ProtoID.sc_reward_list)
            {
            }
        }
        await client.SendAsync(ProtoID.cs_ping);

        // The exception type depends on where the keep-alive abort catches the receive, so any
        // type is accepted here and the cause is looked for in the chain below.
        var failure = await Assert.ThrowsAnyAsync<Exception>(() => client.ReceiveRawAsync());
        // The guard would also end the receive with an exception, which would make the test pass
        // for the wrong reason.
        Assert.False(client.Guard.IsCancellationRequested, "the guard, not the keep-alive, ended the wait");
        Assert.Contains(Causes(failure), e => e is WebSocketException);
        // The game ping sent above must not even be recorded as received.
        Assert.DoesNotContain((uint)ProtoID.cs_ping, (await server.SessionAsync(0)).ReceivedIds);
    }

    /// <summary>
    /// Takes the next message, whatever attribute it holds, and fails if it is not the expected
    /// one. Calls must therefore follow the order in which the server sends attributes.
    /// </summary>
    private static async Task<sc_attr> ReceiveAttr(RawGameClient client, int type)
    {
        var attr = await client.ReceiveAsync<sc_attr>();
        Assert.Equal(type, attr.type);
        return attr;
    }

    /// <summary>
    /// Lists an exception and all those beneath it, outermost first. AggregateException is tested
    /// first because its InnerException gives only the first of its children: an aggregate of X and
    /// Y, where Y wraps Z, yields the aggregate, X, Y and Z.
    /// </summary>
    private static IEnumerable<Exception> Causes(Exception e) =>
        e is AggregateException all
            ? all.InnerExceptions.SelectMany(Causes).Prepend(e)
            : e.InnerException is { } inner ? Causes(inner).Prepend(e) : [e];

    /// <summary>
    /// Gives the serialized message body alone; the id is passed separately to SendAsync, which
    /// lets the rows pair an id with any bytes.
    /// </summary>
    private static byte[] Payload(ProtoID id, object message)
    {
        var stream = new MemoryStream();
        ProtoSerializer.Serialize(id, stream, message);
        return stream.ToArray();
    }
}

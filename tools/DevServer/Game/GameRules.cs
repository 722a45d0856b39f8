/*
 * Turns one decrypted client frame, a message id and its payload, into the ordered list of replies
 * for the session to send. Answer checks the id, parses the payload, then picks the reply by
 * message type, with Login and LuckyDraw building the longer ones. Refusals travel back as
 * sc_result messages carrying the request's id. Login sets session.Uid, which Answer tests on
 * later frames before serving anything but a ping or another login. Replies also draw on the
 * clock, session.Random and the server's guest numbering, so equal requests can get different
 * answers.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using network;
using ProtoBuf;

namespace DevServer.Game;

/// <summary>What the server answers to each client message; pure apart from the session's login state.</summary>
internal static class GameRules
{
    /// <summary>The replies to one decrypted client frame, in the order they are sent.</summary>
    public static List<Reply> Answer(GameSession session, uint id, ReadOnlyMemory<byte> payload)
    {
        // Must come before the parse: it keeps ids above int.MaxValue, undefined ids and
        // server-to-client ids such as sc_pong away from the ProtoID cast and the parser.
        if (!IsClientMessage(id))
        {
            return [Result(id, GameResultCode.UnknownMessage)];
        }
        object? message;
        // Only the exception types listed below become BadPayload; any other one leaves Answer and
        // reaches the caller.
        try
        {
            using var stream = new MemoryStream(payload.ToArray(), writable: false);
            message = ProtoSerializer.ParseFrom((ProtoID)id, stream);
        }
        catch (Exception e) when (e is ProtoException or EndOfStreamException or InvalidOperationException or OverflowException)
        {
            return [Result(id, GameResultCode.BadPayload)];
        }
        // Arm order matters: an arm placed above the Uid test is open before login. Requests that
        // miss a narrower pattern fall through to the last arm, so a cs_item_sell with one item id
        // gets Ok and nothing is sold.
        return message switch
        {
            cs_ping => [new Reply(ProtoID.sc_pong, new sc_pong { time = Engine.Core.WallClock.UtcNow.ToUnixTimeMilliseconds() })],
            cs_login login => Login(session, login),
            _ when session.Uid is null => [Result(id, GameResultCode.NotLoggedIn)],
            cs_customer_service => [new Reply(ProtoID.sc_customer_service, new sc_customer_service
            {
                customer_service_list = { new sc_customer_service.obj { type = 1, val = "dev-support@127.0.0.1" } },
            })],
            cs_rank_info rank => [new Reply(ProtoID.sc_rank_info, new sc_rank_info { type = rank.type })],
            cs_mail_operate { type: GameInventory.MailListOperation } => [new Reply(ProtoID.sc_mail_all, GameInventory.Mails())],
            // Selling nothing answers with the bag as it stands.
            cs_item_sell { item_id: null or { Length: 0 } } => [new Reply(ProtoID.sc_item_list, GameInventory.Items())],
            cs_jackpot_history => [new Reply(ProtoID.sc_jackpot_history, new sc_jackpot_history())],
            cs_convert_history => [new Reply(ProtoID.sc_convert_history, new sc_convert_history())],
            cs_other_player_info other => [new Reply(ProtoID.sc_other_player_info, new sc_other_player_info
            {
                name = "player" + other.pid.ToString(System.Globalization.CultureInfo.InvariantCulture),
            })],
            cs_fighting => [new Reply(ProtoID.sc_general, new sc_general { id = (uint)ProtoID.cs_fighting, value = BoardSpin.ComputeJson(session.Random) })],
            cs_lucky_draw draw => [LuckyDraw(session, draw)],
            _ => [Result(id, GameResultCode.Ok)],
        };
    }

    /// <summary>Client-to-server ids of the catalogue: the "cs_" members of <see cref="ProtoID"/>.</summary>
    public static bool IsClientMessage(uint id) =>
        id <= int.MaxValue && Enum.IsDefined((ProtoID)id) && ((ProtoID)id).ToString().StartsWith("cs_", StringComparison.Ordinal);

    /// <summary>
    /// A refused login returns before session.Uid is touched, so an earlier login stays in force;
    /// an accepted one replaces it. Gold is StartingGold every time, for returning guests too.
    /// </summary>
    private static List<Reply> Login(GameSession session, cs_login login)
    {
        if (login.type != GameAttr.GuestLoginType)
        {
            return [Result((uint)ProtoID.cs_login, GameResultCode.LoginTypeNotSupported)];
        }
        // A returning guest keeps the uid it was given; a new one gets the next free number.
        var uid = string.IsNullOrEmpty(login.uid) ? session.Server.NextGuestUid() : login.uid;
        session.Uid = uid;
        return
        [
            new Reply(ProtoID.sc_login_token, new sc_login_token { token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) }),
            new Reply(ProtoID.sc_attr, new sc_attr { type = GameAttr.Uid, value = Encoding.UTF8.GetBytes(uid) }),
            new Reply(ProtoID.sc_attr, new sc_attr { type = GameAttr.Name, value = Encoding.UTF8.GetBytes("游客" + uid) }),
            new Reply(ProtoID.sc_attr, new sc_attr { type = GameAttr.Gold, value = Float64(GameAttr.StartingGold) }),
            new Reply(ProtoID.sc_reward_list, new sc_reward_list
            {
                notice = 1,
                rewards = { new sc_reward_list.obj { type = GameAttr.Gold, num = GameAttr.StartingGold } },
            }),
        ];
    }

    private static Reply LuckyDraw(GameSession session, cs_lucky_draw draw)
    {
        // Holds the draw count to 1 to 10: times 0 gives one draw, 50 gives ten.
        var targets = new int[Math.Clamp(draw.times, 1, 10)];
        for (var i = 0; i < targets.Length; i++)
        {
            targets[i] = session.Random.Next(ReelDraw.Items);
        }
        // result and param run in parallel: param[i] is the gold for the item index in result[i].
        return new Reply(ProtoID.sc_lucky_draw, new sc_lucky_draw { type = draw.type, result = targets, param = targets.Select(ReelDraw.Gold).ToArray() });
    }

    private static Reply Result(uint id, int code) => new(ProtoID.sc_result, new sc_result { id = id, result = code });

    /// <summary>
    /// Fixes the byte order whatever the machine's own: 1000 becomes 40 8F 40 followed by five zero
    /// bytes.
    /// </summary>
    private static byte[] Float64(double value)
    {
        var bytes = new byte[8];
        BinaryPrimitives.WriteDoubleBigEndian(bytes, value);
        return bytes;
    }
}

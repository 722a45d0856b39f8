using network;
using ProtoBuf;

namespace Shell.Tests.network.protocol;

/// <summary>The exact bytes of the protocol's encoding rules, on the messages the catalogue gives them for.</summary>
public sealed class MessageEncodingTests
{
    private static readonly Dictionary<string, (object Message, byte[] Bytes)> Encodings = new()
    {
        // Field 1 varint 1, field 2 varint 1 (true).
        ["cs_rank_info type 1, now true"] = (new cs_rank_info { type = 1, now = true }, new byte[] { 8, 1, 16, 1 }),
        // One packed run: field 1, length 2, then the numbers.
        ["cs_get_task_reward sz_id [1, 2]"] = (new cs_get_task_reward { sz_id = new[] { 1, 2 } }, new byte[] { 10, 2, 1, 2 }),
        ["cs_login only uid u1"] = (new cs_login { uid = "u1" }, new byte[] { 18, 2, (byte)'u', (byte)'1' }),
        ["cs_login at its defaults"] = (new cs_login(), Array.Empty<byte>()),
        ["cs_ping"] = (new cs_ping(), Array.Empty<byte>()),
        ["cs_convert_history"] = (new cs_convert_history(), Array.Empty<byte>()),
        ["cs_act_daily_win_base"] = (new cs_act_daily_win_base(), Array.Empty<byte>()),
        ["cs_customer_service"] = (new cs_customer_service(), Array.Empty<byte>()),
        ["cs_updatecurrencyReq"] = (new cs_updatecurrencyReq(), Array.Empty<byte>()),
        ["sc_re_login"] = (new sc_re_login(), Array.Empty<byte>()),
        // Field 6 holds one entry of 11 bytes: key 1 as field 1, then 2.5 as the 64-bit field 2 (little-endian 0x4004000000000000).
        ["mail_info award 1 -> 2.5"] = (
            new mail_info { award = { [1] = 2.5 } },
            new byte[] { 50, 11, 8, 1, 17, 0, 0, 0, 0, 0, 0, 4, 64 }),
        ["item_info every field 0"] = (new item_info(), Array.Empty<byte>()),
        // One empty record: field 1, length 0.
        ["sc_item_list one zero item_info"] = (new sc_item_list { items = { new item_info() } }, new byte[] { 10, 0 }),
    };

    public static TheoryData<string> EncodingNames => new(Encodings.Keys);

    [Theory]
    [MemberData(nameof(EncodingNames))]
    public void EncodesToTheGivenBytesAndBack(string name)
    {
        var (message, bytes) = Encodings[name];

        var written = new MemoryStream();
        Serializer.NonGeneric.Serialize(written, message);
        Assert.Equal(bytes, written.ToArray());

        var read = Serializer.NonGeneric.Deserialize(message.GetType(), new MemoryStream(bytes));
        MessageSamples.AssertSame(message, read, name);
    }

    [Fact]
    public void AMessageWithAnIdEncodesTheSameThroughTheCatalogue()
    {
        var output = new MemoryStream();

        ProtoSerializer.Serialize(ProtoID.cs_rank_info, output, new cs_rank_info { type = 1, now = true });

        Assert.Equal(new byte[] { 8, 1, 16, 1 }, output.ToArray());
    }

    [Theory]
    [InlineData(new byte[] { 8, 5 }, 5L)]
    [InlineData(new byte[0], 0L)]
    public void APongReadsItsTime(byte[] payload, long time)
    {
        var pong = Assert.IsType<sc_pong>(ProtoSerializer.ParseFrom(ProtoID.sc_pong, new MemoryStream(payload)));

        Assert.Equal(time, pong.time);
    }

    [Fact]
    public void APayOrderWithAFieldSevenKeepsItAndWritesItAgain()
    {
        // Field 1 "g", field 6 true, field 8 "9", then the undeclared field 7 "x" (kept fields are written last).
        var payload = new byte[] { 10, 1, (byte)'g', 48, 1, 66, 1, (byte)'9', 58, 1, (byte)'x' };

        var order = Assert.IsType<sc_pay_ordered_info>(ProtoSerializer.ParseFrom(ProtoID.sc_pay_ordered_info, new MemoryStream(payload)));
        var written = new MemoryStream();
        ProtoSerializer.Serialize(ProtoID.sc_pay_ordered_info, written, order);

        Assert.Equal(("g", true, "9"), (order.goods_type, order.is_success, order.pay_amount));
        Assert.Equal(payload, written.ToArray());
    }

    [Fact]
    public void TwoAttributeEntriesForOneKeyKeepTheLaterValue()
    {
        // Two map entries of field 1, each key 1 (field 1) with one value byte (field 2): "a", then "b".
        var payload = new byte[] { 10, 5, 8, 1, 18, 1, (byte)'a', 10, 5, 8, 1, 18, 1, (byte)'b' };

        var more = Assert.IsType<sc_attr_more>(ProtoSerializer.ParseFrom(ProtoID.sc_attr_more, new MemoryStream(payload)));

        Assert.Equal(new[] { 1 }, more.attrs.Keys);
        Assert.Equal(new[] { (byte)'b' }, more.attrs[1]);
    }
}

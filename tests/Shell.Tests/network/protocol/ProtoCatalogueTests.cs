/*
 * Pins the message catalogue: which numbers exist, which class belongs to each, and which
 * contracts have no number. The tests compare the ProtoID enum, the ProtoIdNames table and the
 * serializer's type lookup with one another, then with literal values. Adding or removing a
 * message therefore means updating the ranges, the contract total and possibly the list of names
 * here.
 */
using network;

namespace Shell.Tests.network.protocol;

public sealed class ProtoCatalogueTests
{
    [Fact]
    public void IdsRunFromOneAndFromOneThousandWithoutGaps()
    {
        var ids = Enum.GetValues<ProtoID>().Select(id => (int)id).ToArray();

        // The second argument of Range is a count, so the runs are 1 to 29 and 1000 to 1038, 68
        // ids in all.
        Assert.Equal(Enumerable.Range(1, 29).Concat(Enumerable.Range(1000, 39)), ids);
        Assert.All(Enum.GetValues<ProtoID>(), id => Assert.StartsWith((int)id < 1000 ? "cs_" : "sc_", id.ToString()));
    }

    [Fact]
    public void EveryIdNamesTheClassTheSerializerUses()
    {
        Assert.Equal(Enum.GetValues<ProtoID>(), ProtoIdNames.protoIdNames.Keys);
        foreach (var (id, name) in ProtoIdNames.protoIdNames)
        {
            var type = ProtoSerializer.MessageType(id);
            Assert.NotNull(type);
            // The table's names carry a leading space, which has to be trimmed before they match a
            // type's full name.
            Assert.Equal(" network." + id, name);
            Assert.Equal(name.TrimStart(), type.FullName);
            // An empty stream is a valid message with all fields at their defaults, so parsing it
            // shows which class is created.
            Assert.IsType(type, ProtoSerializer.ParseFrom(id, new MemoryStream()));
        }
        // The loop takes its names from the enum itself; these literals also tie two names to
        // their numbers.
        Assert.Equal(" network.sc_general", ProtoIdNames.protoIdNames[(ProtoID)1035]);
        Assert.Equal(" network.cs_ping", ProtoIdNames.protoIdNames[(ProtoID)1]);
    }

    [Fact]
    public void ContractsWithoutAnIdAreTheSeventeenTheCatalogueNames()
    {
        var withId = Enum.GetValues<ProtoID>().Select(ProtoSerializer.MessageType).ToHashSet();
        var without = MessageSamples.Contracts.Where(t => !withId.Contains(t)).Select(t => t.FullName!.Replace('+', '.'));

        // 85 contracts less the 68 with an id leaves the 17 listed below.
        Assert.Equal(85, MessageSamples.Contracts.Count);
        Assert.Equal(
            new[]
            {
                "network.attr_fruit_free", "network.attr_map_int_2_int", "network.attr_sign",
                "network.cs_convert.addr_info", "network.cs_updatecurrencyReq", "network.item_info", "network.mail_info",
                "network.sc_act_daily_win_page.obj", "network.sc_convert_history.obj", "network.sc_customer_service.obj",
                "network.sc_fruit_game_all.obj", "network.sc_fruit_game_result.bingo_obj", "network.sc_jackpot_history.obj",
                "network.sc_jackpot_info.obj", "network.sc_rank_info.obj", "network.sc_reward_list.obj",
                "network.sc_updatecurrencyRes",
            },
            without.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void EncryptListIsEmptyAndVersionsAreTheClientConstants()
    {
        Assert.Empty(ProtoEncryptList.protoEncryptList);
        Assert.Equal("1.0.0", ClientDefine.LOCAL_PROGRAM_VERSION);
        Assert.Equal("1001", ClientDefine.LOCAL_SOURCE_VERSION);
        // These two members differ only in case and hold different values, so they are not
        // interchangeable.
        Assert.Null(ClientDefine.FULLVERSION);
        Assert.Equal("1.1.1", ClientDefine.FullVersion);
    }
}

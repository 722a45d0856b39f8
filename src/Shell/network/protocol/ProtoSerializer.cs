using network;
using ProtoBuf;

/// <summary>
/// Reads and writes the payload of a message by its id, as the class named by that id, with protobuf-net. Ids
/// outside <see cref="ProtoID"/> read as none and write nothing. Stateless; safe from any thread.
/// </summary>
public class ProtoSerializer
{
    private static readonly Dictionary<ProtoID, Codec> Codecs = BuildCodecs();

    /// <summary>Reads one message of the class named by <paramref name="protoType"/> from the rest of <paramref name="stream"/>; none for an unknown id.</summary>
    public static object? ParseFrom(ProtoID protoType, Stream stream) =>
        Codecs.TryGetValue(protoType, out var codec) ? codec.Parse(stream) : null;

    /// <summary>
    /// Writes <paramref name="proto"/> as the class named by <paramref name="protoType"/>; an object of another class
    /// fails with <see cref="InvalidCastException"/> and none with <see cref="ArgumentNullException"/>; an unknown id
    /// writes nothing.
    /// </summary>
    public static void Serialize(ProtoID protoType, Stream stream, object proto)
    {
        if (Codecs.TryGetValue(protoType, out var codec))
        {
            // protobuf-net writes no bytes for none, which would travel as a message with every field at its default.
            ArgumentNullException.ThrowIfNull(proto);
            codec.Write(stream, proto);
        }
    }

    /// <summary>The class that travels under <paramref name="protoType"/>, or none for an unknown id.</summary>
    internal static Type? MessageType(ProtoID protoType) =>
        Codecs.TryGetValue(protoType, out var codec) ? codec.Type : null;

    private abstract class Codec
    {
        public abstract Type Type { get; }

        public abstract object Parse(Stream stream);

        public abstract void Write(Stream stream, object proto);
    }

    private sealed class Codec<T> : Codec
    {
        public override Type Type => typeof(T);

        public override object Parse(Stream stream) => Serializer.Deserialize<T>(stream)!;

        // The cast is the contract: a message of another class is an invalid cast, not a silent write.
        public override void Write(Stream stream, object proto) => Serializer.Serialize(stream, (T)proto);
    }

    private static Dictionary<ProtoID, Codec> BuildCodecs()
    {
        var codecs = new Dictionary<ProtoID, Codec>();
        void Add<T>(ProtoID id) => codecs.Add(id, new Codec<T>());

        Add<cs_ping>(ProtoID.cs_ping);
        Add<cs_login>(ProtoID.cs_login);
        Add<cs_get_message_code>(ProtoID.cs_get_message_code);
        Add<cs_bind_phone>(ProtoID.cs_bind_phone);
        Add<cs_reset_pwd>(ProtoID.cs_reset_pwd);
        Add<cs_get_daily_reward>(ProtoID.cs_get_daily_reward);
        Add<cs_sign>(ProtoID.cs_sign);
        Add<cs_fruit_play_game>(ProtoID.cs_fruit_play_game);
        Add<cs_rank_info>(ProtoID.cs_rank_info);
        Add<cs_mail_operate>(ProtoID.cs_mail_operate);
        Add<cs_get_task_reward>(ProtoID.cs_get_task_reward);
        Add<cs_change_room>(ProtoID.cs_change_room);
        Add<cs_get_fruit_red_packet>(ProtoID.cs_get_fruit_red_packet);
        Add<cs_jackpot_history>(ProtoID.cs_jackpot_history);
        Add<cs_other_player_info>(ProtoID.cs_other_player_info);
        Add<cs_recharge>(ProtoID.cs_recharge);
        Add<cs_convert>(ProtoID.cs_convert);
        Add<cs_convert_history>(ProtoID.cs_convert_history);
        Add<cs_act_daily_win_base>(ProtoID.cs_act_daily_win_base);
        Add<cs_act_daily_win_page>(ProtoID.cs_act_daily_win_page);
        Add<cs_real_id>(ProtoID.cs_real_id);
        Add<cs_fighting>(ProtoID.cs_fighting);
        Add<cs_fight_operator>(ProtoID.cs_fight_operator);
        Add<cs_item_sell>(ProtoID.cs_item_sell);
        Add<cs_item_pos>(ProtoID.cs_item_pos);
        Add<cs_lucky_draw>(ProtoID.cs_lucky_draw);
        Add<cs_rich_man_box>(ProtoID.cs_rich_man_box);
        Add<cs_customer_service>(ProtoID.cs_customer_service);
        Add<cs_bind_ali_account>(ProtoID.cs_bind_ali_account);
        Add<sc_re_login>(ProtoID.sc_re_login);
        Add<sc_pong>(ProtoID.sc_pong);
        Add<sc_result>(ProtoID.sc_result);
        Add<sc_login_token>(ProtoID.sc_login_token);
        Add<sc_attr>(ProtoID.sc_attr);
        Add<sc_attr_more>(ProtoID.sc_attr_more);
        Add<sc_reward_list>(ProtoID.sc_reward_list);
        Add<sc_fruit_game_all>(ProtoID.sc_fruit_game_all);
        Add<sc_fruit_game_update>(ProtoID.sc_fruit_game_update);
        Add<sc_fruit_game_result>(ProtoID.sc_fruit_game_result);
        Add<sc_rank_info>(ProtoID.sc_rank_info);
        Add<sc_jackpot_info>(ProtoID.sc_jackpot_info);
        Add<sc_jackpot_history>(ProtoID.sc_jackpot_history);
        Add<sc_other_player_info>(ProtoID.sc_other_player_info);
        Add<sc_mail_all>(ProtoID.sc_mail_all);
        Add<sc_mail_update>(ProtoID.sc_mail_update);
        Add<sc_task_all>(ProtoID.sc_task_all);
        Add<sc_task_update>(ProtoID.sc_task_update);
        Add<sc_ali_pay>(ProtoID.sc_ali_pay);
        Add<sc_convert_history>(ProtoID.sc_convert_history);
        Add<sc_rolling_notice>(ProtoID.sc_rolling_notice);
        Add<sc_act_daily_win_base>(ProtoID.sc_act_daily_win_base);
        Add<sc_act_daily_win_page>(ProtoID.sc_act_daily_win_page);
        Add<sc_fighting>(ProtoID.sc_fighting);
        Add<sc_settle>(ProtoID.sc_settle);
        Add<sc_fight_operator>(ProtoID.sc_fight_operator);
        Add<sc_item_list>(ProtoID.sc_item_list);
        Add<sc_item_update>(ProtoID.sc_item_update);
        Add<sc_item_del>(ProtoID.sc_item_del);
        Add<sc_surprise_hist_all>(ProtoID.sc_surprise_hist_all);
        Add<sc_surprise_hist_obj>(ProtoID.sc_surprise_hist_obj);
        Add<sc_lucky_draw>(ProtoID.sc_lucky_draw);
        Add<sc_battle_token>(ProtoID.sc_battle_token);
        Add<sc_customer_service>(ProtoID.sc_customer_service);
        Add<sc_wechat_prepay_id>(ProtoID.sc_wechat_prepay_id);
        Add<sc_general>(ProtoID.sc_general);
        Add<sc_other_pay_info>(ProtoID.sc_other_pay_info);
        Add<sc_pay_ordered_info>(ProtoID.sc_pay_ordered_info);
        Add<sc_system_pay_type>(ProtoID.sc_system_pay_type);
        return codecs;
    }
}

-- The message ids the demo uses, as the game server numbers them (client to server from 1, server to client from 1000).
return {
    cs_ping = 1,
    cs_login = 2,
    cs_mail_operate = 10,
    cs_item_sell = 24,
    cs_fighting = 22,
    cs_lucky_draw = 26,
    sc_re_login = 1000,
    sc_pong = 1001,
    sc_result = 1002,
    sc_login_token = 1003,
    sc_attr = 1004,
    sc_reward_list = 1006,
    sc_mail_all = 1014,
    sc_item_list = 1026,
    sc_lucky_draw = 1031,
    sc_general = 1035,
}

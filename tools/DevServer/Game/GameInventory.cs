using System.Globalization;
using network;

namespace DevServer.Game;

/// <summary>
/// The mails and bag items every guest has on this server: the same fixed set for all, built on request, so the
/// scripts' list and grid have something long to show. Times count from a fixed moment, not the clock.
/// </summary>
public static class GameInventory
{
    /// <summary>The <c>cs_mail_operate.type</c> that asks for every mail (answered by <c>sc_mail_all</c>).</summary>
    public const int MailListOperation = 0;

    public const int MailCount = 200;

    public const int ItemCount = 60;

    /// <summary>The item template ids the bag cycles through.</summary>
    public const int ItemKinds = 8;

    public const int FirstItemTid = 1001;

    // 2026-01-01 00:00:00 UTC, in Unix seconds.
    private const long FirstMailTime = 1767225600;

    public static sc_mail_all Mails()
    {
        var all = new sc_mail_all();
        for (var i = 0; i < MailCount; i++)
        {
            var mail = new mail_info
            {
                id = i + 1,
                title = "系统邮件 " + (i + 1).ToString(CultureInfo.InvariantCulture),
                content = i % 4 == 0 ? "恭喜你获得金币奖励，请查收。" : "欢迎来到游戏，祝你玩得开心！",
                time = FirstMailTime + i * 3600L,
                // Every third mail has been read.
                state = i % 3 == 2 ? 1 : 0,
            };
            if (i % 4 == 0)
            {
                mail.award[GameAttr.Gold] = 100 * (i % 5 + 1);
            }
            all.mail_list.Add(mail);
        }
        return all;
    }

    public static sc_item_list Items()
    {
        var list = new sc_item_list();
        for (var i = 0; i < ItemCount; i++)
        {
            list.items.Add(new item_info { id = i + 1, tid = FirstItemTid + i % ItemKinds, pos = i });
        }
        return list;
    }
}

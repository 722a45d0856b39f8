namespace DevServer.Game;

/// <summary>
/// The attribute types this server sends in <c>sc_attr</c> after a login, with the encodings the scripts decode
/// them by (<c>LuaHelper.ConvertAttr</c>): texts as UTF-8, numbers as big-endian 64-bit floating point.
/// </summary>
public static class GameAttr
{
    /// <summary>The player's uid, a text ("string").</summary>
    public const int Uid = 1;

    /// <summary>The player's display name, a text ("string").</summary>
    public const int Name = 2;

    /// <summary>The player's gold, a number ("float64").</summary>
    public const int Gold = 3;

    /// <summary>The <c>cs_login.type</c> of a guest login, the only kind this server accepts.</summary>
    public const uint GuestLoginType = 1;

    /// <summary>Gold of a new guest, also sent as the login reward.</summary>
    public const double StartingGold = 1000;
}

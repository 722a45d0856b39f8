namespace DevServer.Game;

/// <summary>The <c>result</c> codes this server puts in <c>sc_result</c>; the client and scripts only display them.</summary>
public static class GameResultCode
{
    public const int Ok = 0;

    /// <summary>The id is not a client-to-server message of the catalogue.</summary>
    public const int UnknownMessage = 1;

    /// <summary>The payload does not decode as the message named by the id.</summary>
    public const int BadPayload = 2;

    /// <summary>A login of a kind the development server does not offer (only guests).</summary>
    public const int LoginTypeNotSupported = 3;

    /// <summary>A game message before a successful login.</summary>
    public const int NotLoggedIn = 4;
}

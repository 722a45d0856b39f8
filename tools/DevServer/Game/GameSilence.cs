namespace DevServer.Game;

/// <summary>When a session stops reading and answering (a server that hangs without closing).</summary>
public enum GameSilence
{
    /// <summary>The session answers for as long as the connection lives.</summary>
    Never,

    /// <summary>The session sends the key frame, then reads nothing and sends nothing.</summary>
    AfterKeyFrame,

    /// <summary>The session answers until it has sent the replies to a successful login, then goes quiet.</summary>
    AfterLogin,
}

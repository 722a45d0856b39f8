namespace DevServer.Game;

/// <summary>The malformed messages a session can send on request, so client tests can see each failure path.</summary>
public enum BadFrame
{
    /// <summary>A binary message of zero bytes.</summary>
    Empty,

    /// <summary>Fifteen bytes: shorter than one AES block, so it cannot be cipher text.</summary>
    ShorterThanBlock,

    /// <summary>One AES block under the session key whose plain text does not end in valid PKCS7 padding.</summary>
    WrongPadding,

    /// <summary>A valid cipher text whose plain text is three bytes: too short to hold a message id.</summary>
    ShortPlain,
}

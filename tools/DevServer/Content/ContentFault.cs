namespace DevServer.Content;

/// <summary>How the content server answers for a file that a fault rule names (tests and demonstrations).</summary>
public enum ContentFault
{
    /// <summary>The file as it is.</summary>
    None,

    /// <summary>404.</summary>
    NotFound,

    /// <summary>Headers never come: the request hangs until the client gives up or the server stops.</summary>
    Hang,

    /// <summary>Half of the file, chunked, then a clean end.</summary>
    Truncate,

    /// <summary>The full length announced, half sent, then the connection is cut.</summary>
    Cut,

    /// <summary>The right length with one byte changed.</summary>
    Corrupt,

    /// <summary>The full length announced, half sent, then nothing more until the client gives up or the server stops.</summary>
    Stall,
}

namespace Tools.Tests.Assets;

/// <summary>How the test content server answers for one file.</summary>
public enum ServeRule
{
    /// <summary>The file as it is.</summary>
    Normal,

    /// <summary>404.</summary>
    NotFound,

    /// <summary>Headers never come: the request hangs until the client gives up.</summary>
    Hang,

    /// <summary>Half of the file, chunked, then a clean end.</summary>
    Truncate,

    /// <summary>The full length announced, half sent, then the connection is cut.</summary>
    Cut,

    /// <summary>The right length with one byte changed.</summary>
    Corrupt,
}

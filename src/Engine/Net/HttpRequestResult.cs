namespace Engine.Net;

/// <summary>How an <see cref="HttpRequest"/> ended.</summary>
public enum HttpRequestResult
{
    /// <summary>Not sent yet, or not answered yet.</summary>
    InProgress = 0,

    /// <summary>A 2xx answer was read whole (and, for a texture, decoded).</summary>
    Success = 1,

    /// <summary>No answer: the address was refused, the host could not be reached, or the certificate was not trusted.</summary>
    ConnectionError = 2,

    /// <summary>An answer whose status is not 2xx; its body is still readable.</summary>
    ProtocolError = 3,

    /// <summary>The answer came but could not be used: over the size cap, or an image that does not decode.</summary>
    DataProcessingError = 4,

    /// <summary>The request's own time-out ran out first.</summary>
    TimedOut = 5,

    /// <summary>Ended by <see cref="HttpRequest.Abort"/> or <see cref="HttpRequest.Dispose"/>.</summary>
    Aborted = 6,
}

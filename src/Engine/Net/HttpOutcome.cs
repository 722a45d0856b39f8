using Engine.UI;

namespace Engine.Net;

/// <summary>What the worker of one request found out, handed to the main thread in one piece.</summary>
internal sealed record HttpOutcome(
    HttpRequestResult Result,
    long Code,
    string? Error,
    byte[] Body,
    IReadOnlyDictionary<string, string>? Headers,
    Texture2D? Texture)
{
    public static HttpOutcome Failure(HttpRequestResult result, string error, long code = 0,
        IReadOnlyDictionary<string, string>? headers = null, byte[]? body = null) =>
        new(result, code, error, body ?? Array.Empty<byte>(), headers, null);
}

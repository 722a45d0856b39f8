using Engine.UI;

/// <summary>
/// The one result of an <see cref="HttpWrapper"/> request, handed to its callback on the main thread. Its texture,
/// sprite, text and bytes belong to the scripts and outlive the request that produced them.
/// </summary>
public class HttpResult
{
    /// <summary>The downloaded texture (texture GET only).</summary>
    public Texture2D? texture;

    /// <summary>A sprite over the whole texture with its pivot in the centre (texture GET only).</summary>
    public Sprite? sprite;

    /// <summary>The response body as text.</summary>
    public string? text;

    /// <summary>The response body as bytes (a Lua string in the scripts).</summary>
    public byte[]? data;

    /// <summary>What went wrong, for an <see cref="HttpResultState.Error"/> result.</summary>
    public string? error;

    public HttpResultState state = HttpResultState.Processing;
}

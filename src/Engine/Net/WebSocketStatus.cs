namespace Engine.Net;

/// <summary>Where a <see cref="WebSocket"/> stands, as seen on the main thread (changed by its per-frame update).</summary>
public enum WebSocketStatus
{
    /// <summary>Made, <see cref="WebSocket.Connect"/> not called yet.</summary>
    Idle = 0,

    /// <summary>Opening: the upgrade request is on its way.</summary>
    Connecting = 1,

    /// <summary>The open event has been raised; sends go out.</summary>
    Open = 2,

    /// <summary><see cref="WebSocket.Close"/> was called; the closing handshake runs.</summary>
    Closing = 3,

    /// <summary>The closed or error event has been raised, or the socket was disposed. Final.</summary>
    Closed = 4,
}

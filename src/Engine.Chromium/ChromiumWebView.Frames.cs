/*
 * Carries screencast frames from the browser to the view's texture through two one-place slots, so
 * a slow stage skips old frames instead of queueing them. The reader thread fills _pendingFrame,
 * one worker at a time decodes from it into _readyFrame, and a callback posted to the pump uploads
 * the result on the main thread. The slots and the worker flag are touched only through
 * Interlocked or Volatile, which takes the place of a lock.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.UI;

namespace Engine.Chromium;

public sealed partial class ChromiumWebView
{
    private Frame? _pendingFrame;
    private Decoded? _readyFrame;
    /// <summary>
    /// 1 while a worker owns the decoding loop, 0 when none does; whoever changes it from 0 to 1
    /// runs the loop.
    /// </summary>
    private int _decoding;

    // Reader thread. The newest frame wins: a frame still waiting when a newer one comes is acknowledged and dropped.
    private void OnScreencastFrame(JsonElement p)
    {
        var frame = new Frame(p.GetProperty("data").GetString() ?? string.Empty, p.GetProperty("sessionId").GetInt32());
        if (Interlocked.Exchange(ref _pendingFrame, frame) is { } dropped)
        {
            Acknowledge(dropped);
        }
        if (Interlocked.CompareExchange(ref _decoding, 1, 0) == 0)
        {
            _ = Task.Run(DecodeFrames);
        }
    }

    private void DecodeFrames()
    {
        while (true)
        {
            while (Interlocked.Exchange(ref _pendingFrame, null) is { } frame)
            {
                if (!_disposed)
                {
                    Decode(frame);
                }
                // Acknowledged after decoding, even when the picture was unreadable, since the
                // browser holds back further frames while acknowledgements are missing.
                Acknowledge(frame);
            }
            Volatile.Write(ref _decoding, 0);
            // A frame that came in after the last look but before the flag was cleared would be stranded.
            if (Volatile.Read(ref _pendingFrame) is null || Interlocked.CompareExchange(ref _decoding, 1, 0) != 0)
            {
                return;
            }
        }
    }

    private void Decode(Frame frame)
    {
        byte[] jpeg;
        try
        {
            jpeg = Convert.FromBase64String(frame.Base64);
        }
        catch (FormatException)
        {
            return;
        }
        if (!ImageDecoder.TryDecode(jpeg, Texture2D.DefaultMaxBytes, WebView.WebViewLimits.MaxViewportSide,
                out var width, out var height, out var rgba, out _))
        {
            return;
        }
        // A non-null old value means a posted ShowFrame has not run yet; it will take this newer
        // frame, so no second post is needed.
        if (Interlocked.Exchange(ref _readyFrame, new Decoded(rgba, width, height)) is null)
        {
            _pump.Post(ShowFrame);
        }
    }

    // Main thread: the newest decoded frame into the texture.
    private void ShowFrame()
    {
        if (_disposed || Interlocked.Exchange(ref _readyFrame, null) is not { } frame)
        {
            return;
        }
        if (Texture.Width != frame.Width || Texture.Height != frame.Height)
        {
            Texture.Reinitialize(frame.Width, frame.Height);
        }
        Texture.SetPixels(frame.Rgba);
        FramesShown++;
    }

    private void Acknowledge(Frame frame)
    {
        if (!_disposed && _sessionId is not null)
        {
            Send("Page.screencastFrameAck", new JsonObject { ["sessionId"] = frame.AckId });
        }
    }

    private sealed record Frame(string Base64, int AckId);

    private sealed record Decoded(byte[] Rgba, int Width, int Height);
}

/*
 * Carries one HTTP request from the prepared message to a finished HttpOutcome. RunAsync sends the
 * message and maps exceptions to results; ReadAsync judges the answer by size, then status, then
 * image; ReadCappedAsync fetches the body without holding more than the cap. An instance serves
 * one run, because RunAsync disposes the message it was given.
 */
using System.Buffers;
using System.Net.Http.Headers;
using Engine.UI;

namespace Engine.Net;

/// <summary>
/// The worker half of a request: sends the message over the shared client, reads the body up to the cap, decodes an
/// image when asked, and turns every failure into an outcome. Runs on the thread pool; never throws.
/// </summary>
internal sealed class HttpExchange
{
    private const int ChunkSize = 81920;

    private readonly HttpRequestMessage _message;
    private readonly int _timeoutSeconds;
    private readonly int _maxBytes;
    /// <summary>
    /// Image decoding happens only when this and the dimension cap are both set; with either null
    /// the body is returned as plain bytes.
    /// </summary>
    private readonly int? _textureMaxBytes;
    private readonly int? _textureMaxDimension;
    private readonly string _name;

    public HttpExchange(HttpRequestMessage message, int timeoutSeconds, int maxBytes, int? textureMaxBytes,
        int? textureMaxDimension, string name)
    {
        _message = message;
        _timeoutSeconds = timeoutSeconds;
        _maxBytes = maxBytes;
        _textureMaxBytes = textureMaxBytes;
        _textureMaxDimension = textureMaxDimension;
        _name = name;
    }

    public async Task<HttpOutcome> RunAsync(CancellationToken abort)
    {
        // Without a time-out the abort token alone does; no timer or linked source per request.
        using var timeout = _timeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(_timeoutSeconds)) : null;
        using var both = timeout is null ? null : CancellationTokenSource.CreateLinkedTokenSource(abort, timeout.Token);
        // One token covers both sending and reading the body, so the time-out limits the whole
        // exchange and not just the wait for headers.
        var token = both?.Token ?? abort;
        try
        {
            using var message = _message;
            // Returns once the headers are in, leaving the body unbuffered; otherwise the client
            // would load the body before the cap could be checked.
            using var response = await HttpClientPool.Shared
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token)
                .ConfigureAwait(false);
            return await ReadAsync(response, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            // Tested before the time-out, so when both have fired the outcome is Aborted.
            return HttpOutcome.Failure(HttpRequestResult.Aborted, "the request was aborted");
        }
        catch (OperationCanceledException) when (timeout?.IsCancellationRequested == true)
        {
            // Reached only when this request's own timer fired; without a timer the filter is
            // false and a cancellation not caused by abort falls to the general catch.
            return HttpOutcome.Failure(HttpRequestResult.TimedOut,
                $"no complete answer within the time-out of {_timeoutSeconds} s");
        }
        catch (Exception e)
        {
            // Refused connections, unknown hosts, untrusted certificates, broken streams.
            return HttpOutcome.Failure(HttpRequestResult.ConnectionError, Describe(e));
        }
    }

    private async Task<HttpOutcome> ReadAsync(HttpResponseMessage response, CancellationToken token)
    {
        var code = (long)response.StatusCode;
        var headers = HeadersOf(response);
        var declared = response.Content.Headers.ContentLength;
        // With no declared length the comparison with null is false, and the cap is enforced while
        // reading instead.
        if (declared > _maxBytes)
        {
            return HttpOutcome.Failure(HttpRequestResult.DataProcessingError,
                $"the answer has {declared} bytes, over the cap of {_maxBytes}", code, headers);
        }
        // Read before the status is looked at, so a 404 keeps its body. An error answer over the
        // cap therefore ends as DataProcessingError, with its status code still set.
        var body = await ReadCappedAsync(response.Content, declared, token).ConfigureAwait(false);
        if (body is null)
        {
            return HttpOutcome.Failure(HttpRequestResult.DataProcessingError,
                $"the answer is longer than the cap of {_maxBytes} bytes", code, headers);
        }
        if (!response.IsSuccessStatusCode)
        {
            // The trim drops the space left by an empty reason phrase: "HTTP 404 " becomes "HTTP
            // 404".
            return HttpOutcome.Failure(HttpRequestResult.ProtocolError,
                $"HTTP {code} {response.ReasonPhrase}".TrimEnd(), code, headers, body);
        }
        if (_textureMaxBytes is { } maxBytes && _textureMaxDimension is { } maxDimension)
        {
            // The body goes into the outcome whether or not decoding succeeds, so the caller can
            // still inspect what came.
            var texture = Texture2D.Decode(body, _name, maxBytes, maxDimension);
            return texture is null
                ? HttpOutcome.Failure(HttpRequestResult.DataProcessingError, "the answer is not an image that can be decoded", code, headers, body)
                : new HttpOutcome(HttpRequestResult.Success, code, null, body, headers, texture);
        }
        return new HttpOutcome(HttpRequestResult.Success, code, null, body, headers, null);
    }

    // Null when the body runs past the cap; reading stops there. A declared length (already checked against the cap)
    // is read straight into an array of that size; otherwise in pooled chunks.
    private async Task<byte[]?> ReadCappedAsync(HttpContent content, long? declared, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        if (declared is { } length)
        {
            // The length fits an array index because it is at most _maxBytes, an int. A declared 0
            // skips the loop and gives an empty array.
            var exact = new byte[length];
            var filled = 0;
            // One read may deliver fewer bytes than asked for, so reading goes on from the filled
            // position until the array is full.
            while (filled < exact.Length)
            {
                var read = await stream.ReadAsync(exact.AsMemory(filled), token).ConfigureAwait(false);
                if (read == 0)
                {
                    // RunAsync catches this and reports ConnectionError; the partial bytes, status
                    // code and headers are not passed on.
                    throw new IOException($"the answer ended after {filled} of its {length} bytes");
                }
                filled += read;
            }
            return exact;
        }
        using var buffer = new MemoryStream();
        // The pool may hand out a longer array holding old data, so only the first "read" bytes of
        // it count after each read.
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            while (true)
            {
                var read = await stream.ReadAsync(chunk.AsMemory(), token).ConfigureAwait(false);
                if (read == 0)
                {
                    return buffer.ToArray();
                }
                // Checked before writing, so the buffer never exceeds the cap. With a cap of 100
                // and 90 bytes held, a read of 10 is kept and a read of 11 ends with null.
                if (buffer.Length + read > _maxBytes)
                {
                    return null;
                }
                buffer.Write(chunk, 0, read);
            }
        }
        finally
        {
            // Runs on the normal end, on the cap and on a cancelled or broken read, so the rented
            // array goes back each time.
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    private static Dictionary<string, string> HeadersOf(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(headers, response.Headers);
        Add(headers, response.Content.Headers);
        return headers;
    }

    private static void Add(Dictionary<string, string> into, HttpHeaders headers)
    {
        foreach (var (name, values) in headers)
        {
            // Several values become one string, "a" and "b" giving "a, b". Assigning by index lets
            // a repeated name replace the earlier entry, where Add would throw.
            into[name] = string.Join(", ", values);
        }
    }

    private static string Describe(Exception e)
    {
        var text = e.Message;
        // The TLS and socket causes sit one or two levels down; the outer text only says "see inner exception".
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            // Appends each cause from the outside in, so A caused by B caused by C reads "A (B)
            // (C)".
            text += " (" + inner.Message + ")";
        }
        return text;
    }
}

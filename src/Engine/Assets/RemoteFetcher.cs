/*
 * Turns a file name into bytes in memory or into a committed cache entry, with failures handed
 * back as text. Both public methods ask UrlOf for an address per attempt, then read the response
 * in chunks under a timer linked to the caller's token. GetSmallAsync collects the body itself,
 * while DownloadAsync leaves each attempt to DownloadOnceAsync, which returns a bare cause that
 * DownloadAsync prefixes with the file name. Describe and StatusText word the failures. The
 * instance holds only its client and address provider, so calls share no transfer state here.
 */
using System.Buffers;
using System.Globalization;
using System.Net;
using System.Security.Authentication;
using System.Security.Cryptography;
using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// Fetches a host-mode package's files over HTTPS: small files whole (version, manifests), package files into a
/// temporary file that is checked against the manifest's size and SHA-256 before it is renamed into the cache.
/// Every method runs on worker threads and returns an error text naming the file and the cause instead of throwing.
/// </summary>
internal sealed class RemoteFetcher
{
    private const int BufferSize = 64 * 1024;

    private readonly HttpClient _client;
    private readonly IRemoteServices _remote;

    public RemoteFetcher(HttpClient client, IRemoteServices remote)
    {
        _client = client;
        _remote = remote;
    }

    /// <summary>A small file whole: tries the main address, then the fallback. Worker thread.</summary>
    public async Task<(byte[]? Data, string Error)> GetSmallAsync(string fileName, int maxBytes, bool appendTimestamp,
        TimeSpan timeout, CancellationToken cancel)
    {
        var error = string.Empty;
        // Attempt 0 uses the main address and attempt 1 the fallback. Only a failed status or an
        // exception leads to the second; a bad address, an oversized body or a cancellation
        // returns at once.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var url = UrlOf(fileName, attempt, out var urlError);
            if (url is null)
            {
                return (null, urlError);
            }
            if (appendTimestamp)
            {
                // A fresh query on each request, so no cache between here and the server answers for it.
                url += (url.Contains('?') ? "&t=" : "?t=") + WallClock.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
            }
            try
            {
                // The timer is new for each address and spans headers and body together, so with a
                // 60 s timeout the call can take about 120 s before it gives up.
                using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
                timer.CancelAfter(timeout);
                using var response = await _client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    error = $"{fileName}: {StatusText(response)}";
                    continue;
                }
                // With no Content-Length the comparison with null is false, so such a response
                // passes here and the running count in the read loop enforces the limit.
                if (response.Content.Headers.ContentLength > maxBytes)
                {
                    return (null, $"{fileName}: larger than {maxBytes} bytes");
                }
                await using var body = await response.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
                using var copy = new MemoryStream();
                var buffer = new byte[BufferSize];
                int read;
                while ((read = await body.ReadAsync(buffer, timer.Token).ConfigureAwait(false)) > 0)
                {
                    // Tested before the copy, so the memory stream never holds more than maxBytes.
                    if (copy.Length + read > maxBytes)
                    {
                        return (null, $"{fileName}: larger than {maxBytes} bytes");
                    }
                    copy.Write(buffer, 0, read);
                }
                return (copy.ToArray(), string.Empty);
            }
            catch (Exception e) when (e is not OperationCanceledException || !cancel.IsCancellationRequested)
            {
                // A cancellation exception lands here only when the caller's token is not
                // cancelled, which means the timer fired; the loop then goes on to the fallback
                // address.
                error = $"{fileName}: {Describe(e, timeout)}";
            }
            catch (OperationCanceledException)
            {
                return (null, $"{fileName}: cancelled");
            }
        }
        return (null, error);
    }

    /// <summary>
    /// Downloads a package file into the cache, trying the main and the fallback address in turn, at most
    /// 1 + <paramref name="retries"/> times. Null on success, else the last attempt's error. Worker thread.
    /// </summary>
    /// <param name="progress">Bytes received (negative when a failed attempt's bytes are taken back).</param>
    public async Task<string?> DownloadAsync(ManifestFile file, PackageCache cache, TimeSpan timeout, int retries,
        Action<long> progress, CancellationToken cancel)
    {
        var error = string.Empty;
        // Negative retries count as zero, so at least one attempt is made. With retries = 3 there
        // are four: main, fallback, main, fallback.
        var attempts = 1 + Math.Max(0, retries);
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            if (cancel.IsCancellationRequested)
            {
                return $"{file.Name}: cancelled";
            }
            var url = UrlOf(file.Name, attempt, out var urlError);
            if (url is null)
            {
                return urlError;
            }
            var cause = await DownloadOnceAsync(file, url, cache, timeout, progress, cancel).ConfigureAwait(false);
            if (cause is null)
            {
                return null;
            }
            error = attempts > 1 ? $"{file.Name}: {cause} (attempt {attempt + 1} of {attempts})" : $"{file.Name}: {cause}";
            // Checked again after a failed attempt so that a cancelled download reports
            // "cancelled" and not the attempt's own cause.
            if (cancel.IsCancellationRequested)
            {
                return $"{file.Name}: cancelled";
            }
        }
        return error;
    }

    /// <summary>
    /// Makes one attempt and returns null only after the file is committed. Any other exit removes
    /// the temporary file and takes back the progress it reported, so the caller can simply try
    /// again.
    /// </summary>
    private async Task<string?> DownloadOnceAsync(ManifestFile file, string url, PackageCache cache, TimeSpan timeout,
        Action<long> progress, CancellationToken cancel)
    {
        if (cache.RefuseForSpace(file.Size) is { } refused)
        {
            return refused;
        }
        var temp = cache.NewTempPath(file);
        long received = 0;
        var committed = false;
        var readingBody = false;
        // The pool may hand out a longer array than asked for, so the reads below are limited to
        // BufferSize.
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            // This limits the whole transfer, not the gap between reads: a slow download that is
            // still receiving bytes is stopped when the time is up.
            timer.CancelAfter(timeout);
            using var response = await _client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return StatusText(response);
            }
            // A wrong announced length fails before any byte is written. A response without the
            // header goes on and is checked by counting.
            if (response.Content.Headers.ContentLength is { } length && length != file.Size)
            {
                return $"the server sends {length} bytes but the manifest lists {file.Size}";
            }
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            readingBody = true;
            // These streams have their own block so that the output is flushed and closed before
            // Commit; the file is opened with FileShare.None and must not still be held then.
            await using (var body = await response.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false))
            await using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, BufferSize, useAsync: true))
            {
                int read;
                while ((read = await body.ReadAsync(buffer.AsMemory(0, BufferSize), timer.Token).ConfigureAwait(false)) > 0)
                {
                    // Stops an overlong body before the excess is written: with a size of 100,000
                    // and 65,536 received, a read of 40,000 would make 105,536 and ends the
                    // attempt.
                    if (received + read > file.Size)
                    {
                        return $"more than the manifest's {file.Size} bytes";
                    }
                    hash.AppendData(buffer, 0, read);
                    await output.WriteAsync(buffer.AsMemory(0, read), timer.Token).ConfigureAwait(false);
                    // Counted only after the write succeeds and together with the progress call,
                    // so received equals the sum reported and can be taken back exactly.
                    received += read;
                    progress(read);
                }
                // No fsync per file: a killed process leaves only a .part file, the size and hash are checked
                // before the rename, and the cache's size check refuses a file cut short by a power loss.
            }
            if (received != file.Size)
            {
                return $"truncated: {received} of {file.Size} bytes";
            }
            var actual = Convert.ToHexStringLower(hash.GetHashAndReset());
            // The comparison is case-sensitive and the computed hash is lower-case hex, so the
            // manifest's hash must be lower-case too.
            if (!string.Equals(actual, file.Sha256, StringComparison.Ordinal))
            {
                return $"SHA-256 mismatch (the manifest lists {file.Sha256}, the download is {actual})";
            }
            cache.Commit(temp, file);
            // Set only once Commit has returned; if Commit throws, the finally block still cleans
            // up.
            committed = true;
            return null;
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancel.IsCancellationRequested)
        {
            // The "or" belongs to the type pattern, so readingBody applies to both exception
            // types; before the body starts, Describe alone gives the text.
            return readingBody && e is IOException or HttpRequestException
                ? $"connection lost after {received} of {file.Size} bytes ({Describe(e, timeout)})"
                : Describe(e, timeout);
        }
        catch (OperationCanceledException)
        {
            return "cancelled";
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            if (!committed)
            {
                PackageCache.TryDelete(temp);
                if (received > 0)
                {
                    // Cancels this attempt's reports: after reads of 65,536 and 10,000 it sends
                    // -75,536, so a retry does not count the same bytes twice.
                    progress(-received);
                }
            }
        }
    }

    /// <summary>
    /// Even attempts take the main address and odd ones the fallback. Null means the address is
    /// unusable, and both callers then stop without trying the other one.
    /// </summary>
    private string? UrlOf(string fileName, int attempt, out string error)
    {
        string url;
        try
        {
            url = attempt % 2 == 0 ? _remote.GetRemoteMainURL(fileName) : _remote.GetRemoteFallbackURL(fileName);
        }
        catch (Exception e)
        {
            error = $"{fileName}: the remote address provider failed ({e.Message})";
            return null;
        }
        // A null or relative address fails TryCreate, and any scheme other than HTTPS is refused
        // before a request is made.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            error = $"{fileName}: the content address \"{url}\" is not an HTTPS address; refused";
            return null;
        }
        error = string.Empty;
        return url;
    }

    private static string StatusText(HttpResponseMessage response) =>
        $"HTTP {(int)response.StatusCode} ({response.ReasonPhrase ?? response.StatusCode.ToString()})";

    /// <summary>
    /// The first matching arm wins, so a certificate failure is named before the status code or the
    /// general inner message is considered. Callers pass a cancellation exception only when their
    /// own token is not cancelled, so that arm can speak of a time-out.
    /// </summary>
    private static string Describe(Exception e, TimeSpan timeout) => e switch
    {
        OperationCanceledException => $"timed out after {timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s",
        HttpRequestException { InnerException: AuthenticationException auth } =>
            "the server's certificate is not trusted (" + auth.Message + ")",
        HttpRequestException { StatusCode: HttpStatusCode code } => $"HTTP {(int)code}",
        HttpRequestException { InnerException: { } inner } => $"{e.Message} ({inner.Message})",
        _ => e.Message,
    };
}

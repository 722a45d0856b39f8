using Engine.Core;
using Engine.Tasks;

namespace Engine.Assets;

/// <summary>
/// Downloads a list of package files into the cache, at most <see cref="MaxConcurrent"/> at a time, each retried
/// up to <see cref="Retries"/> times with its own time-out per request. Every event is raised on the main thread:
/// <see cref="StartDownloadFile"/> when a file begins, <see cref="DownloadProgress"/> at most once a frame while
/// bytes arrive and after each file, <see cref="DownloadError"/> for a file that failed every attempt, and
/// <see cref="DownloadOver"/> once at the end. After the first failed file no new file starts; those in flight
/// finish (and are kept), then the downloader fails with that file's error. Files already done stay in the cache,
/// so a new downloader fetches only what is still missing.
/// </summary>
public sealed class ResourceDownloader : AssetOperation
{
    private readonly ResourcePackage _package;
    private readonly IReadOnlyList<ManifestFile> _files;
    private readonly TimeSpan _timeout;
    private readonly CancellationTokenSource _cancel = new();
    private long _bytes;
    private int _progressQueued;
    private int _next;
    private volatile bool _stopStarting;
    private string _firstError = string.Empty;

    internal ResourceDownloader(ResourcePackage package, IReadOnlyList<ManifestFile> files, int maxConcurrent, int retries, TimeSpan timeout)
    {
        _package = package;
        _files = files;
        _timeout = timeout;
        MaxConcurrent = Math.Max(1, maxConcurrent);
        Retries = Math.Max(0, retries);
        TotalDownloadCount = files.Count;
        TotalDownloadBytes = files.Sum(f => f.Size);
    }

    /// <summary>(file name, error text): a file failed every attempt.</summary>
    public event Action<string, string>? DownloadError;

    /// <summary>(succeeded): the downloader has ended.</summary>
    public event Action<bool>? DownloadOver;

    /// <summary>(total file count, files done, total bytes, bytes received).</summary>
    public event Action<int, int, long, long>? DownloadProgress;

    /// <summary>(file name, size in bytes): a file's download begins.</summary>
    public event Action<string, long>? StartDownloadFile;

    public int MaxConcurrent { get; }

    public int Retries { get; }

    public int TotalDownloadCount { get; }

    public long TotalDownloadBytes { get; }

    /// <summary>Files downloaded so far.</summary>
    public int CurrentDownloadCount { get; private set; }

    /// <summary>Bytes received so far, those of files in flight included.</summary>
    public long CurrentDownloadBytes { get; private set; }

    /// <summary>The names of the files to download, in order.</summary>
    public IEnumerable<string> FileNames => _files.Select(f => f.Name);

    public bool IsBegun { get; private set; }

    /// <summary>
    /// Starts the downloads; a second call does nothing. With nothing to download it succeeds at once; when the cache's
    /// disk has less free space than the whole download, it fails at once saying so. Main thread.
    /// </summary>
    public void BeginDownload()
    {
        EngineThread.AssertMain(nameof(BeginDownload));
        if (IsBegun || IsDone)
        {
            return;
        }
        IsBegun = true;
        Begin();
        // Refused before the first byte: a disk that fills up mid-way fails late and leaves less room for the game.
        if (_package.RefuseForSpace(TotalDownloadBytes) is { } refused)
        {
            EngineConsole.LogError(refused);
            End(false, refused);
            return;
        }
        Run(MainThreadHop.Capture()).Forget();
    }

    /// <summary>Stops the downloads: files in flight are abandoned (nothing partial is kept) and the downloader fails. Main thread.</summary>
    public void CancelDownload()
    {
        EngineThread.AssertMain(nameof(CancelDownload));
        if (IsDone)
        {
            return;
        }
        _stopStarting = true;
        _cancel.Cancel();
        if (!IsBegun)
        {
            End(false, "download cancelled");
        }
    }

    private async Task Run(MainThreadHop hop)
    {
        if (_files.Count == 0)
        {
            End(true, string.Empty);
            return;
        }
        var download = _package.RemoteDownload(_timeout, Retries);
        var lifetime = _package.Lifetime;
        var lanes = new Task[Math.Min(MaxConcurrent, _files.Count)];
        for (var i = 0; i < lanes.Length; i++)
        {
            lanes[i] = Task.Run(() => Lane(hop, download, lifetime));
        }
        // Every lane posts its last file's end before it finishes, so those run first on the main thread.
        await Worker.Resume(hop, Task.WhenAll(lanes));
        if (_package.IsDestroyed)
        {
            End(false, $"package {_package.PackageName} was destroyed");
        }
        else if (_cancel.IsCancellationRequested)
        {
            End(false, "download cancelled");
        }
        else if (_firstError.Length > 0)
        {
            End(false, _firstError);
        }
        else
        {
            End(true, string.Empty);
        }
    }

    /// <summary>
    /// One download slot on the worker side: a freed slot takes the next file at once instead of waiting for the
    /// main thread's next update timing. Package state and events are left to posted main-thread work. Worker thread.
    /// </summary>
    private async Task Lane(MainThreadHop hop, Func<ManifestFile, Action<long>, CancellationToken, Task<string?>> download,
        CancellationToken lifetime)
    {
        while (!_stopStarting && !_cancel.IsCancellationRequested && !lifetime.IsCancellationRequested)
        {
            var index = Interlocked.Increment(ref _next) - 1;
            if (index >= _files.Count)
            {
                return;
            }
            // Disposed by its end on the main thread, where a join may still cancel it.
            var transfer = new Transfer(_files[index], _cancel.Token);
            string? error;
            try
            {
                transfer.Download = download(transfer.File, delta => OnBytes(transfer, delta, hop), transfer.Token);
                hop.Post(() => OnStarted(transfer));
                error = await transfer.Download.ConfigureAwait(false);
                if (error is not null && transfer.Joined is { } other)
                {
                    error = await other.ConfigureAwait(false);
                }
            }
            catch (Exception e)
            {
                error = $"{transfer.File.Name}: {e.Message}";
            }
            if (error is not null && !_cancel.IsCancellationRequested)
            {
                // The first failed file stops new starts at once, before the main thread hears of it.
                _stopStarting = true;
            }
            var result = error;
            hop.Post(() => OnFinished(transfer, result));
        }
    }

    private void OnBytes(Transfer transfer, long delta, MainThreadHop hop)
    {
        Interlocked.Add(ref transfer.Seen, delta);
        Interlocked.Add(ref _bytes, delta);
        // One main-thread update per burst of bytes, not one per buffer.
        if (Interlocked.Exchange(ref _progressQueued, 1) == 0)
        {
            hop.Post(() =>
            {
                Volatile.Write(ref _progressQueued, 0);
                RaiseProgress();
            });
        }
    }

    /// <summary>A lane has started a file. Main thread, update timing.</summary>
    private void OnStarted(Transfer transfer)
    {
        var file = transfer.File;
        if (transfer.Download is { } task && _package.ShareFetch(file, task) is { } other)
        {
            // Another load fetches the same content already: drop ours and wait for that one.
            transfer.Join(other);
        }
        if (!IsDone)
        {
            Raise(() => StartDownloadFile?.Invoke(file.Name, file.Size));
        }
    }

    /// <summary>A lane has ended a file. Main thread, update timing.</summary>
    private void OnFinished(Transfer transfer, string? error)
    {
        var file = transfer.File;
        transfer.Dispose();
        if (transfer.Download is { } task)
        {
            _package.ForgetFetch(file, task);
        }
        if (IsDone)
        {
            return;
        }
        if (error is null)
        {
            // A download another load had started counts whole once done.
            Interlocked.Add(ref _bytes, file.Size - Interlocked.Read(ref transfer.Seen));
            CurrentDownloadCount++;
            RaiseProgress();
            return;
        }
        if (_cancel.IsCancellationRequested)
        {
            return;
        }
        _stopStarting = true;
        if (_firstError.Length == 0)
        {
            _firstError = error;
        }
        Raise(() => DownloadError?.Invoke(file.Name, error));
    }

    private void RaiseProgress()
    {
        if (IsDone)
        {
            return;
        }
        CurrentDownloadBytes = Math.Clamp(Interlocked.Read(ref _bytes), 0, TotalDownloadBytes);
        Progress = TotalDownloadBytes > 0 ? (float)CurrentDownloadBytes / TotalDownloadBytes : 0f;
        Raise(() => DownloadProgress?.Invoke(TotalDownloadCount, CurrentDownloadCount, TotalDownloadBytes, CurrentDownloadBytes));
    }

    private void End(bool succeeded, string error)
    {
        if (IsDone)
        {
            return;
        }
        Raise(() => DownloadOver?.Invoke(succeeded));
        if (succeeded)
        {
            CurrentDownloadBytes = TotalDownloadBytes;
            Succeed();
        }
        else
        {
            Fail(error);
        }
    }

    private static void Raise(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            // A failing listener must not stop the downloads.
            EngineConsole.LogException(e);
        }
    }

    /// <summary>One file a lane fetches: its own cancellation, so it can give way to a download already running.</summary>
    private sealed class Transfer : IDisposable
    {
        private readonly CancellationTokenSource _own;
        private Task<string?>? _joined;

        public Transfer(ManifestFile file, CancellationToken cancel)
        {
            File = file;
            _own = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        }

        public ManifestFile File { get; }

        public CancellationToken Token => _own.Token;

        /// <summary>Our own download; set by the lane before the main thread hears of the file.</summary>
        public Task<string?>? Download { get; set; }

        /// <summary>Bytes our own download has reported.</summary>
        public long Seen;

        /// <summary>The other load's download this one gave way to, if any.</summary>
        public Task<string?>? Joined => Volatile.Read(ref _joined);

        /// <summary>Waits for <paramref name="other"/> instead of our own download. Main thread.</summary>
        public void Join(Task<string?> other)
        {
            // Published before the cancel, so the lane sees it once our download ends.
            Volatile.Write(ref _joined, other);
            _own.Cancel();
        }

        public void Dispose() => _own.Dispose();
    }
}

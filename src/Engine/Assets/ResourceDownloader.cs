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
    private bool _stopStarting;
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

    /// <summary>Starts the downloads; a second call does nothing. With nothing to download it succeeds at once. Main thread.</summary>
    public void BeginDownload()
    {
        EngineThread.AssertMain(nameof(BeginDownload));
        if (IsBegun || IsDone)
        {
            return;
        }
        IsBegun = true;
        Begin();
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
        var queue = new Queue<ManifestFile>(_files);
        var running = new List<Task>();
        while (queue.Count > 0 || running.Count > 0)
        {
            while (!_stopStarting && running.Count < MaxConcurrent && queue.Count > 0 && !_package.IsDestroyed)
            {
                running.Add(DownloadOne(queue.Dequeue(), hop));
            }
            if (running.Count == 0)
            {
                break;
            }
            var finished = await Worker.Resume(hop, Task.WhenAny(running));
            running.Remove(finished);
        }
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

    private async Task DownloadOne(ManifestFile file, MainThreadHop hop)
    {
        Raise(() => StartDownloadFile?.Invoke(file.Name, file.Size));
        long seen = 0;
        var task = _package.FetchFile(file, _timeout, Retries, delta =>
        {
            Interlocked.Add(ref seen, delta);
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
        }, _cancel.Token);
        string? error;
        try
        {
            error = await Worker.Resume(hop, task);
        }
        catch (Exception e)
        {
            error = $"{file.Name}: {e.Message}";
        }
        _package.ForgetFetch(file, task);
        if (IsDone)
        {
            return;
        }
        if (error is null)
        {
            // A download another load had started counts whole once done.
            Interlocked.Add(ref _bytes, file.Size - Interlocked.Read(ref seen));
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
}

/// <summary>
/// The eight hooks of a hot-update machine, each none until set. The states raise the first three and the permission;
/// the middle four are handed to the package downloader. All are called on the main thread, in the update timing.
/// </summary>
public sealed class HotUpdateCallbacks
{
    /// <summary>(new state, message): on every state change; the message is none but for entries of Failed.</summary>
    public Action<HotUpdateState, string?>? OnProgressChanged { get; set; }

    /// <summary>When Completed is entered.</summary>
    public Action? OnCompleted { get; set; }

    /// <summary>(message): when Failed is entered.</summary>
    public Action<string>? OnFailed { get; set; }

    /// <summary>(total files, files done, total bytes, bytes received).</summary>
    public Action<int, int, long, long>? OnDownloadProgress { get; set; }

    /// <summary>(file name, size in bytes): a file's download begins.</summary>
    public Action<string, long>? OnStartDownloadFile { get; set; }

    /// <summary>(succeeded): the downloader has ended.</summary>
    public Action<bool>? OnDownloadOver { get; set; }

    /// <summary>(file name, error): a file failed every attempt.</summary>
    public Action<string, string>? OnDownloadError { get; set; }

    /// <summary>(total bytes) → may the download start; asked again every 5 frames while it answers false.</summary>
    public Func<long, bool>? WaitCanDownload { get; set; }
}

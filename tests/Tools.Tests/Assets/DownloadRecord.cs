/*
 * Subscribes to a downloader's four events on construction and keeps their arguments in lists, in
 * order of arrival. Create it before the download begins, as events raised earlier are not
 * recorded.
 */
using Engine.Assets;
using Engine.Core;

namespace Tools.Tests.Assets;

/// <summary>What a downloader's events said, and whether each came on the main thread.</summary>
public sealed class DownloadRecord
{
    public DownloadRecord(ResourceDownloader downloader)
    {
        Downloader = downloader;
        downloader.StartDownloadFile += (name, size) => Note(() => Started.Add((name, size)));
        downloader.DownloadProgress += (total, current, totalBytes, currentBytes) => Note(() => Progress.Add((total, current, totalBytes, currentBytes)));
        downloader.DownloadError += (name, error) => Note(() => Errors.Add((name, error)));
        downloader.DownloadOver += ok => Note(() => Over.Add(ok));
    }

    public ResourceDownloader Downloader { get; }

    public List<(string Name, long Size)> Started { get; } = new();

    public List<(int Total, int Current, long TotalBytes, long CurrentBytes)> Progress { get; } = new();

    public List<(string Name, string Error)> Errors { get; } = new();

    public List<bool> Over { get; } = new();

    /// <summary>
    /// Starts as true, so it also holds when no event has come.
    /// </summary>
    public bool AllOnMainThread { get; private set; } = true;

    private void Note(Action record)
    {
        // The record action runs inline on the thread that raised the event. One call from another
        // thread turns the flag false for good.
        AllOnMainThread &= EngineThread.IsMainThread;
        record();
    }
}

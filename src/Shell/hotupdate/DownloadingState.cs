using System.Globalization;
using Engine.Assets;
using Engine.Tasks;

/// <summary>
/// Downloads every file of the active manifest that is neither cached nor shipped (after the download permission),
/// then records the package's version as the current content version and goes on to Completed.
/// </summary>
public sealed class DownloadingState : HotUpdateStateBase
{
    public const int MaxConcurrentDownloads = 10;
    public const int Retries = 3;
    public const int TimeoutSeconds = 60;

    /// <summary>Frames between two asks of the download permission.</summary>
    public const int PermissionRetryFrames = 5;

    // 2^-20 as the logs show megabytes.
    private const float BytesToMegabytes = 9.536743e-7f;

    public DownloadingState(HotUpdateMachine machine, HotUpdateContext context, HotUpdateCallbacks callbacks)
        : base(machine, context, callbacks)
    {
    }

    public override HotUpdateState StateType => HotUpdateState.Downloading;

    public override async Task OnEnter()
    {
        LLog.LogGreen("[DownloadingState] 开始下载资源...");
        try
        {
            var package = RequirePackage();
            await _DownloadPackage(package);
            LLog.LogGreen("[DownloadingState] 资源下载完成");
            VersionService.UpdateVersion(package.GetPackageVersion());
            await ChangeState(HotUpdateState.Completed, null);
        }
        catch (Exception e)
        {
            await ChangeState(HotUpdateState.Failed, "下载资源异常: " + e.Message);
        }
    }

    /// <summary>Runs one downloader to its end; throws "下载失败: " + its error when it did not succeed.</summary>
    public async Task _DownloadPackage(ResourcePackage package)
    {
        ArgumentNullException.ThrowIfNull(package);
        var downloader = package.CreateResourceDownloader(MaxConcurrentDownloads, Retries, TimeoutSeconds);
        if (downloader.TotalDownloadCount == 0)
        {
            LLog.LogGreen("[DownloadingState] 没有可下载的资源: " + package.PackageName);
            return;
        }
        if (Callbacks.OnDownloadError is { } error)
        {
            downloader.DownloadError += error;
        }
        if (Callbacks.OnDownloadOver is { } over)
        {
            downloader.DownloadOver += over;
        }
        if (Callbacks.OnDownloadProgress is { } progress)
        {
            downloader.DownloadProgress += progress;
        }
        if (Callbacks.OnStartDownloadFile is { } start)
        {
            downloader.StartDownloadFile += start;
        }
        var megabytes = downloader.TotalDownloadBytes * BytesToMegabytes;
        if (Callbacks.WaitCanDownload is { } permission)
        {
            LLog.LogGreen(Format("[DownloadingState] 等待下载许可，总大小: {0:F2} MB", megabytes));
            while (!permission(downloader.TotalDownloadBytes))
            {
                await FrameTask.DelayFrames(PermissionRetryFrames);
            }
        }
        LLog.LogGreen(Format("[DownloadingState] 开始下载，总计 {0} 个文件, ", downloader.TotalDownloadCount) + Format("总大小: {0:F2} MB", megabytes));
        downloader.BeginDownload();
        await downloader.Task;
        if (downloader.Status != OperationStatus.Succeeded)
        {
            throw new InvalidOperationException("下载失败: " + downloader.Error);
        }
    }

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

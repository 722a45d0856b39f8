using System.Globalization;
using Engine.Assets;

/// <summary>
/// Asks the content server for its package version (one that does not read as a version fails the check), then skips the update for a blacklisted channel or a version not
/// higher than the current one (Completed), else records the remote version and goes on to UpdatingPatch. The version
/// request comes first, so a blacklisted channel needs it to succeed too.
/// </summary>
public sealed class CheckingPatchState : HotUpdateStateBase
{
    /// <summary>Time-out of the version request.</summary>
    public const int TimeoutSeconds = 60;

    /// <summary>The failure text for a server version that does not read as one (like "1.2.3"), followed by the text in quotes.</summary>
    public const string InvalidRemoteVersion = "远程版本号无效，应为 1.2.3 的形式: ";

    public CheckingPatchState(HotUpdateMachine machine, HotUpdateContext context, HotUpdateCallbacks callbacks)
        : base(machine, context, callbacks)
    {
    }

    public override HotUpdateState StateType => HotUpdateState.CheckingPatch;

    public override async Task OnEnter()
    {
        LLog.LogGreen("[CheckingPatchState] 开始检查补丁...");
        try
        {
            var request = RequirePackage().RequestPackageVersionAsync(appendTimeTicks: true, timeoutSeconds: TimeoutSeconds);
            await request.Task;
            if (request.Status != OperationStatus.Succeeded)
            {
                await ChangeState(HotUpdateState.Failed, "获取远程版本失败: " + request.Error);
                return;
            }
            var remote = request.PackageVersion;
            if (!VersionData.IsWellFormed(remote))
            {
                // It could never be recorded, so every start would download it again.
                await ChangeState(HotUpdateState.Failed, InvalidRemoteVersion + "\"" + remote + "\"");
                return;
            }
            LLog.LogGreen("[CheckingPatchState] 获取远程版本成功: " + remote);
            LLog.LogGreen("[CheckingPatchState] 当前版本: " + VersionService.GetCurrentVersionString() + ", 远程版本: " + remote);
            // The configured id, read now: the SDK bridge may change it in memory later.
            var id = SDKConfigSO.GetSO().Current.quDaoID.ToString(CultureInfo.InvariantCulture);
            if (await Machine.IsInHotUpdateBlackList(id))
            {
                LLog.LogGreen("[CheckingPatchState] 当前渠道(" + id + ")在黑名单中，跳过热更新");
                await ChangeState(HotUpdateState.Completed, null);
                return;
            }
            if (VersionService.NeedUpdate(remote))
            {
                Context.RemoteVersion = remote;
                await ChangeState(HotUpdateState.UpdatingPatch, null);
                return;
            }
            LLog.LogGreen("[CheckingPatchState] 客户端版本已是最新，跳过更新");
            await ChangeState(HotUpdateState.Completed, null);
        }
        catch (Exception e)
        {
            await ChangeState(HotUpdateState.Failed, "检查补丁异常: " + e.Message);
        }
    }
}

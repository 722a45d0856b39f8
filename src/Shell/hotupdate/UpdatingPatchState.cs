/*
 * On entry, takes the remote version from the shared context, asks the package for that version's
 * manifest, and ends by changing state: Downloading on success, Failed with a message otherwise.
 */
using Engine.Assets;

/// <summary>Makes the remote version's manifest the package's active one, then goes on to Downloading.</summary>
public sealed class UpdatingPatchState : HotUpdateStateBase
{
    /// <summary>Time-out of the manifest request.</summary>
    public const int TimeoutSeconds = 60;

    public UpdatingPatchState(HotUpdateMachine machine, HotUpdateContext context, HotUpdateCallbacks callbacks)
        : base(machine, context, callbacks)
    {
    }

    public override HotUpdateState StateType => HotUpdateState.UpdatingPatch;

    public override async Task OnEnter()
    {
        LLog.LogGreen("[UpdatingPatchState] 开始更新补丁清单...");
        try
        {
            var version = Context.RemoteVersion;
            // The context must hold the version before this state is entered; null or empty text
            // fails here, before any request is made.
            if (string.IsNullOrEmpty(version))
            {
                await ChangeState(HotUpdateState.Failed, "版本号为空");
                return;
            }
            var update = RequirePackage().UpdatePackageManifestAsync(version, TimeoutSeconds);
            await update.Task;
            // The awaited task can finish without success, so the status decides whether
            // Downloading may start.
            if (update.Status != OperationStatus.Succeeded)
            {
                await ChangeState(HotUpdateState.Failed, "更新补丁清单失败: " + update.Error);
                return;
            }
            LLog.LogGreen("[UpdatingPatchState] 更新补丁清单成功");
            await ChangeState(HotUpdateState.Downloading, null);
        }
        catch (Exception e)
        {
            // Also reached by an exception escaping the awaited ChangeState calls above, not just
            // by the manifest request.
            await ChangeState(HotUpdateState.Failed, "更新补丁清单异常: " + e.Message);
        }
    }
}

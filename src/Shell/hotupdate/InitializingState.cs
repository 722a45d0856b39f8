using Engine.Assets;
using Engine.Core;
using Game.Encryption;

/// <summary>
/// Opens "DefaultPackage" as the run mode asks (Develope: editor simulation; Local: the shipped files; EditorBuild and
/// Build: host mode on the content server), then goes on to the patch check in a Build run and to Completed otherwise.
/// A package already initialised (every retry after a later failure) goes on at once.
/// </summary>
public sealed class InitializingState : HotUpdateStateBase
{
    /// <summary>The build pipeline name given to the editor simulation.</summary>
    public const string BuildPipeline = "BuiltinBuildPipeline";

    public InitializingState(HotUpdateMachine machine, HotUpdateContext context, HotUpdateCallbacks callbacks)
        : base(machine, context, callbacks)
    {
    }

    public override HotUpdateState StateType => HotUpdateState.Initializing;

    public override async Task OnEnter()
    {
        LLog.LogGreen("[InitializingState] 开始初始化资源包...");
        try
        {
            if (!await _InitPackage())
            {
                await ChangeState(HotUpdateState.Failed, "初始化资源包失败");
                return;
            }
            LLog.LogGreen("[InitializingState] 初始化资源包完成");
            LLog.LogGreen("[InitializingState] : 从 " + Context.PackageName + " 获取的版本: " + Context.GetPackage()?.GetPackageVersion());
            await ChangeState(Context.RunMode == RUN_MODE.Build ? HotUpdateState.CheckingPatch : HotUpdateState.Completed, null);
        }
        catch (Exception e)
        {
            await ChangeState(HotUpdateState.Failed, "初始化异常: " + e.Message);
        }
    }

    /// <summary>False (after an error line) when the package manager has no such package, else the package's initialisation.</summary>
    public async Task<bool> _InitPackage()
    {
        var package = Context.GetPackage();
        if (package is null)
        {
            EngineConsole.LogError("[InitializingState] 包不存在: " + Context.PackageName);
            return false;
        }
        return await _InitSinglePackage(package, BuildPipeline);
    }

    /// <summary>Initialises the package in the run mode's way unless it already is; false (after a log line) when that failed.</summary>
    public async Task<bool> _InitSinglePackage(ResourcePackage package, string buildPipeline)
    {
        ArgumentNullException.ThrowIfNull(package);
        if (package.InitializeStatus == OperationStatus.Succeeded)
        {
            return true;
        }
        LLog.LogGreen("[InitializingState] 初始化包: " + package.PackageName);
        InitializeParameters parameters;
        switch (Context.RunMode)
        {
            case RUN_MODE.Develope:
                parameters = new EditorSimulateModeParameters
                {
                    SimulateManifestPath = EditorSimulateBuild.SimulateBuild(buildPipeline, package.PackageName),
                };
                break;
            case RUN_MODE.Local:
                parameters = new OfflinePlayModeParameters { DecryptionServices = new DecryptionStream() };
                break;
            default:
                var root = SDKConfigSO.GetSO().HotUpdateUrl + "/" + package.PackageName;
                LLog.LogGreen("[InitializingState] 热更新地址: " + root);
                parameters = new HostPlayModeParameters
                {
                    DecryptionServices = new DecryptionStream(),
                    BuildinFileQuery = new HotUpdateBuildinFileQuery(),
                    RemoteServices = new RemoteServices(root, root),
                };
                break;
        }
        var operation = package.InitializeAsync(parameters);
        await operation.Task;
        if (operation.Status == OperationStatus.Succeeded)
        {
            LLog.LogGreen("[InitializingState] 初始化包成功: " + package.PackageName);
            return true;
        }
        LLog.LogRed("[InitializingState] 初始化包失败: " + operation.Error);
        return false;
    }
}

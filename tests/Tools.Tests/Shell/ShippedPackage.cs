using Engine.Assets;
using Engine.Core;
using Engine.Tasks;
using Engine.Templates;
using Engine.Testing;
using Engine.UI;
using Game.Encryption;
using PackageBuilder;

namespace Tools.Tests.Shell;

/// <summary>The repo's content/ built as the app ships it and opened offline, with a canvas holding the UI root.</summary>
internal static class ShippedPackage
{
    /// <summary>
    /// Builds content/ into <paramref name="output"/>, opens it offline as the default package, binds the resource
    /// manager and the template loader, and makes a canvas with the UI root. Returns the content folder.
    /// </summary>
    public static string Open(TestHost t, string output)
    {
        // The scripts and loads call in from the frame loop, where the engine's main-thread context is current.
        SynchronizationContext.SetSynchronizationContext(FrameScheduler.Context);
        var content = EditorSimulateBuild.FindContentRoot() ?? throw new DirectoryNotFoundException("no content/ above the tests");
        PackageBuild.Run(new BuildOptions { ContentFolder = content, OutputFolder = output, Version = "1.0.0" });
        GrayCtrl._grayMat = null;
        AssetSystem.Initialize();
        AssetSystem.TemplateLoader = new TemplateLoader(ShellComponentTypes.CreateRegistry(), new PackageAssetResolver(() => AssetSystem.DefaultPackage));
        var package = AssetSystem.CreatePackage(ResDefine.DefaultPackage);
        var init = package.InitializeAsync(new OfflinePlayModeParameters { DecryptionServices = new DecryptionStream(), BuildinRoot = output });
        t.StepUntil(() => init.IsDone, "the offline initialisation", 3000);
        Assert.True(init.Status == OperationStatus.Succeeded, init.Error);
        ResManager.Instance!.ResetPackage();
        Assert.Same(package, ResManager.Instance.DefaultPackage);

        var canvas = new SceneObject("Canvas", withRectTransform: true);
        canvas.AddComponent<Canvas>();
        new SceneObject("==========UIRoot=========", withRectTransform: true).Transform.SetParent(canvas.Transform, worldPositionStays: false);
        return content;
    }

    /// <summary>Undoes <see cref="Open"/>: the asset statics, the shared gray material and the built package.</summary>
    public static void Close(TestHost t, string output)
    {
        AssetSystem.Reset();
        SettingsAssets.Reset();
        t.Dispose();
        GrayCtrl._grayMat = null;
        if (Directory.Exists(output))
        {
            Directory.Delete(output, recursive: true);
        }
    }
}

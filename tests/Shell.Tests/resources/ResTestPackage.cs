using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.Tasks;
using Engine.Templates;
using Engine.Testing;
using Engine.UI;
using Game.Encryption;

namespace Shell.Tests.Resources;

/// <summary>
/// "DefaultPackage" made from a few content files with the package builder's own layout and writer and the "ENCR"
/// build hook (files whose name holds "plain" stay unlayered), opened in Local (offline) or Develope (editor
/// simulation) mode, with the engine's and the shell's component types for templates.
/// </summary>
internal static class ResTestPackage
{
    public const string PackageName = "DefaultPackage";

    /// <summary>A valid 2×2 opaque PNG.</summary>
    public static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAEUlEQVR42mP4z8DwH4QZYAwAR8oH+Rq28akAAAAASUVORK5CYII=");

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Builds the files (asset path → bytes) into a package and opens it; the package is the manager's default.</summary>
    public static ResourcePackage Open(TestHost t, IReadOnlyDictionary<string, byte[]> files, RUN_MODE mode = RUN_MODE.Local)
    {
        var content = Path.Combine(t.DataFolder, "content-" + Guid.NewGuid().ToString("N"));
        foreach (var (assetPath, bytes) in files)
        {
            var path = Path.Combine(content, assetPath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        Directory.CreateDirectory(Path.Combine(content, PackageLayout.AssetsFolder));
        AssetSystem.Initialize();
        var registry = new ComponentRegistry();
        UiComponentTypes.Register(registry);
        ShellComponentTypes.Register(registry);
        AssetSystem.TemplateLoader = new TemplateLoader(registry, new PackageAssetResolver(() => AssetSystem.DefaultPackage));
        var package = AssetSystem.CreatePackage(PackageName);
        AssetSystem.SetDefaultPackage(package);
        InitializeParameters parameters;
        if (mode == RUN_MODE.Develope)
        {
            parameters = new EditorSimulateModeParameters { SimulateManifestPath = EditorSimulateBuild.SimulateBuild("test", PackageName, content) };
        }
        else
        {
            var output = Path.Combine(t.DataFolder, "package-" + Guid.NewGuid().ToString("N"));
            new PackageWriter(PackageName, "1.0.0", output, new PartlyLayered()).Write(PackageLayout.Plan(content));
            parameters = new OfflinePlayModeParameters { BuildinRoot = output, DecryptionServices = new DecryptionStream() };
        }
        var init = package.InitializeAsync(parameters);
        t.StepUntilDone(() => init.IsDone, "the package's initialisation");
        Assert.True(init.Status == OperationStatus.Succeeded, init.Error);
        return package;
    }

    /// <summary>
    /// Steps frames until the condition holds, at most <paramref name="maxFrames"/>; between frames the package's
    /// workers get a moment to post their results. The bound is in frames; nothing is asserted about time.
    /// </summary>
    public static void StepUntilDone(this TestHost t, Func<bool> condition, string what, int maxFrames = 600)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (condition())
            {
                return;
            }
            t.Step();
            SpinWait.SpinUntil(() => (FrameScheduler.Context?.PendingCount ?? 0) > 0, 5);
        }
        Assert.True(condition(), $"{what} did not happen within {maxFrames} frames");
    }

    /// <summary>The result of a task that has completed successfully; fails the test otherwise (never blocks).</summary>
    public static TResult Done<TResult>(this Task<TResult> task)
    {
        Assert.True(task.IsCompletedSuccessfully, $"the task is {task.Status}: {task.Exception?.InnerException?.Message}");
        return task.Result;
    }

    /// <summary>Forgets the shell's singletons and statics that outlive a host.</summary>
    public static void ResetShell()
    {
        ResManager.ResetForTests();
        UISystem.NewUIManager.ResetForTests();
        GrayCtrl.ResetForTests();
    }

    private sealed class PartlyLayered : SimpleEncryptionService
    {
        public override bool Encrypt(EncryptFileInfo fileInfo, Stream output)
        {
            if (!fileInfo.BundleName.Contains("plain", StringComparison.Ordinal))
            {
                return base.Encrypt(fileInfo, output);
            }
            using var source = File.OpenRead(fileInfo.FileLoadPath);
            source.CopyTo(output);
            return false;
        }
    }
}

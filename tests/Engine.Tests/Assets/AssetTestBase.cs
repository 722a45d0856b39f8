using Engine.Assets;
using Engine.Tasks;
using Engine.Testing;

namespace Engine.Tests.Assets;

/// <summary>A headless host, a fresh package manager and temporary folders for one test.</summary>
public abstract class AssetTestBase : IDisposable
{
    private readonly List<string> _folders = new();

    protected AssetTestBase()
    {
        T = new TestHost();
        AssetSystem.Reset();
        AssetSystem.Initialize();
    }

    protected TestHost T { get; }

    public virtual void Dispose()
    {
        AssetSystem.Reset();
        T.Dispose();
        foreach (var folder in _folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        GC.SuppressFinalize(this);
    }

    protected string NewFolder(string label)
    {
        var path = Path.Combine(Path.GetTempPath(), "gameshell-assets-" + label + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        _folders.Add(path);
        return path;
    }

    /// <summary>Writes files into a new content folder: asset path to bytes.</summary>
    protected string NewContent(IReadOnlyDictionary<string, byte[]> files)
    {
        var root = NewFolder("content");
        foreach (var (assetPath, bytes) in files)
        {
            var path = Path.Combine(root, assetPath.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        return root;
    }

    /// <summary>Builds the content into a new package folder with the engine's writer.</summary>
    protected (string Folder, PackageManifest Manifest) BuildPackage(string content, string version = "1.0.0", IEncryptionServices? layer = null)
    {
        var folder = NewFolder("package");
        var manifest = new PackageWriter("DefaultPackage", version, folder, layer).Write(PackageLayout.Plan(content));
        return (folder, manifest);
    }

    protected ResourcePackage OpenOffline(string folder, IDecryptionServices? decryption = null)
    {
        var package = AssetSystem.CreatePackage("DefaultPackage");
        var init = package.InitializeAsync(new OfflinePlayModeParameters { BuildinRoot = folder, DecryptionServices = decryption });
        StepUntil(() => init.IsDone, "offline initialisation");
        Assert.True(init.Status == OperationStatus.Succeeded, init.Error);
        return package;
    }

    /// <summary>
    /// Steps frames until the condition holds, at most <paramref name="maxFrames"/>. Between frames it gives worker
    /// threads a moment to post their results, so file and network work can finish; the bound is in frames.
    /// </summary>
    protected void StepUntil(Func<bool> condition, string what, int maxFrames = 3000)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (condition())
            {
                return;
            }
            T.Step();
            SpinWait.SpinUntil(() => (FrameScheduler.Context?.PendingCount ?? 0) > 0, 5);
        }
        Assert.Fail($"{what} did not happen within {maxFrames} frames");
    }

    protected static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);
}

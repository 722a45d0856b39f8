/*
 * Checks the request object that stands for a bundle being loaded: Complete ends it once, and
 * Completed handlers run then or, if added later, immediately. One further test covers loading
 * from a stream when no loader is set.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class AssetBundleCreateRequestTests : IDisposable
{
    /// <summary>
    /// Loader is static, so it is cleared to keep one test's loader from reaching the next.
    /// </summary>
    public void Dispose() => AssetBundle.Loader = null;

    [Fact]
    public void CompletionSetsTheBundleAndRaisesCompletedOnce()
    {
        var request = new AssetBundleCreateRequest();
        var bundle = new AssetBundle();
        var raised = new List<AssetBundle?>();
        request.Completed += r => raised.Add(r.AssetBundle);

        Assert.False(request.IsDone);
        request.Complete(bundle);

        Assert.True(request.IsDone);
        Assert.Same(bundle, request.AssetBundle);
        Assert.Equal(new[] { bundle }, raised);
        // Completing again is an error even with a null bundle.
        Assert.Throws<InvalidOperationException>(() => request.Complete(null));
    }

    [Fact]
    public void AHandlerAddedAfterCompletionRunsAtOnce()
    {
        var request = new AssetBundleCreateRequest();
        // A null bundle still counts as completion.
        request.Complete(null);
        var ran = false;

        request.Completed += r => ran = r.IsDone;

        Assert.True(ran);
    }

    [Fact]
    public void LoadingFromAStreamWithoutALoaderSaysWhatIsMissing()
    {
        using var stream = new MemoryStream();

        var error = Assert.Throws<InvalidOperationException>(() => AssetBundle.LoadFromStream(stream));

        Assert.Contains(nameof(AssetBundle.Loader), error.Message);
    }
}

/*
 * Pins down the two ownership models of the resource manager. Manual-release loads give each
 * caller its own handle to release, while auto-release loads share one handle stored per path
 * until ReleaseRes. The same stored handle serves awaited, callback and internal loads, so the
 * tests fetch it with LoadAsyncInternal and the flag true to watch its state. Asynchronous loads
 * advance only as the host steps frames, which lets a test cancel or compare before anything
 * completes. Open must come first in each test, since it binds the manager to the package.
 */
using Engine.Assets;
using Engine.Core;
using Engine.UI;

namespace Shell.Tests.Resources;

public sealed class ResManagerTests : ResManagerTestBase
{
    [Fact]
    public void ResetPackage_binds_the_default_package_and_the_manager_survives_scene_loads()
    {
        Open();
        Assert.Same(Package, Res.DefaultPackage);
        Assert.Same(Package, AssetSystem.DefaultPackage);
        // Living in the persistent scene is what keeps the manager's object alive when other
        // scenes are replaced.
        Assert.Same(SceneManager.PersistentScene, Res.SceneObject.Scene);
        Assert.True(Res.PreloadCommonRes().IsCompletedSuccessfully);
        Assert.True(Res.PreloadCommonRes().Done());
    }

    [Fact]
    public void Without_the_package_every_load_fails_at_once_to_its_caller()
    {
        Open();
        AssetSystem.DestroyPackage(ResDefine.DefaultPackage);
        // Rebinding after the package is destroyed leaves the manager with no package, the state
        // the rest of the test needs.
        Res.ResetPackage();

        Assert.Null(Res.DefaultPackage);
        Assert.Throws<InvalidOperationException>(() => Res.LoadAsync_ManualRelease<Sprite>(SpriteA));
        Assert.Throws<InvalidOperationException>(() => Res.LoadSync_ManualRelease_ForLua(SpriteA));
        Assert.Throws<InvalidOperationException>(() => Res.LoadRawFileBytes("Assets/luaScripts/make.lua"));
        Assert.Throws<InvalidOperationException>(() => Res.LoadAsyncWithCallback_AutoRelease<Sprite>(SpriteA, _ => { }));
        // The awaited form reports through its task instead of throwing, and the task is faulted
        // without a frame being stepped.
        Assert.IsType<InvalidOperationException>(Res.LoadAsync_AutoRelease<Sprite>(SpriteA).Exception!.InnerException);
    }

    [Fact]
    public void Manual_release_gives_a_fresh_handle_per_load_and_keeps_none_itself()
    {
        Open();
        var first = Res.LoadAsync_ManualRelease<Sprite>(SpriteA);
        var second = Res.LoadAsync_ManualRelease<Sprite>(SpriteA);
        Assert.NotSame(first, second);
        T.StepUntilDone(() => first.IsDone && second.IsDone, "both loads");
        Assert.Equal(OperationStatus.Succeeded, first.Status);
        // Two handles, one asset: loads of the same path and type share the object while a handle
        // holds it.
        Assert.Same(first.GetAssetObject<Sprite>(), second.GetAssetObject<Sprite>());

        first.Release();
        // The second handle keeps the asset alive on its own after the first is released.
        Assert.True(second.IsValid);
        Assert.NotNull(second.GetAssetObject<Sprite>());
        // Nothing of the path is stored for the manager to release.
        Res.ReleaseRes(SpriteA);
        // The manager logs that the resource to release does not exist, followed by the path,
        // since manual loads are not stored.
        Assert.True(T.Console.Contains("尝试释放的资源不存在." + SpriteA));

        var sync = Res.LoadSync_ManualRelease<Texture2D>(SpriteB);
        Assert.Equal(OperationStatus.Succeeded, sync.Status);
        Assert.NotSame(sync, Res.LoadSync_ManualRelease<Texture2D>(SpriteB));
        // "Any asset" is the first type the importers make of the file.
        Assert.IsType<Texture2D>(Res.LoadSync_ManualRelease_ForLua(SpriteB).AssetObject);
        Assert.Equal("{ \"rows\": 3 }", Res.LoadConfig_ManualRelease(Table).GetAssetObject<string>());
    }

    [Fact]
    public void Auto_release_shares_one_handle_per_path_until_ReleaseRes()
    {
        Open();
        var first = Res.LoadAsync_AutoRelease<Sprite>(SpriteA);
        var second = Res.LoadAsync_AutoRelease<Sprite>(SpriteA);
        // The flag true returns the stored handle of the path; with false, as below, the caller
        // gets a separate one.
        var stored = Res.LoadAsyncInternal<Sprite>(SpriteA, true);
        Assert.False(first.IsCompleted || second.IsCompleted);
        // A synchronous request also finds the handle that an asynchronous load stored, even while
        // that load is unfinished.
        Assert.Same(stored, Res.LoadSyncInternal<Sprite>(SpriteA, true));
        Assert.NotSame(stored, Res.LoadAsyncInternal<Sprite>(SpriteA, false));

        T.StepUntilDone(() => first.IsCompleted && second.IsCompleted, "both awaiters");
        Assert.NotNull(first.Done());
        Assert.Same(first.Done(), second.Done());
        Assert.Same(stored.GetAssetObject<Sprite>(), first.Done());

        Res.ReleaseRes(SpriteA);
        // One release ends the handle although several loads shared it: the manager does not count
        // its users.
        Assert.False(stored.IsValid);
        Assert.False(T.Console.ContainsFragment("尝试释放的资源不存在."));
        // This load stores a new handle. The first release below removes it, and the second finds
        // nothing and logs the complaint.
        Assert.NotSame(stored, Res.LoadAsyncInternal<Sprite>(SpriteA, true));

        Res.ReleaseRes(SpriteA);
        Res.ReleaseRes(SpriteA);
        Assert.True(T.Console.Contains("尝试释放的资源不存在." + SpriteA));
    }

    [Fact]
    public void An_auto_release_load_of_a_path_first_loaded_as_another_type_gets_null()
    {
        Open();
        var texture = Res.LoadAsync_AutoRelease<Texture2D>(SpriteA);
        T.StepUntilDone(() => texture.IsCompleted, "the texture");
        Assert.NotNull(texture.Done());

        // Handles are stored by path alone, so this request meets the finished Texture2D handle,
        // whose object is no Sprite. The result is null, not an error.
        var sprite = Res.LoadAsync_AutoRelease<Sprite>(SpriteA);
        Assert.True(sprite.IsCompletedSuccessfully);
        Assert.Null(sprite.Done());
        var called = false;
        // The flag turns true only if the callback has run, before the call returns, and was given
        // null.
        Res.LoadAsyncWithCallback_AutoRelease<Sprite>(SpriteA, s => called = s is null);
        Assert.True(called);
    }

    [Fact]
    public void A_callback_load_of_a_done_handle_calls_back_at_once_even_with_a_cancelled_token()
    {
        Open();
        var handle = Res.LoadAsyncInternal<Sprite>(SpriteA, true);
        T.StepUntilDone(() => handle.IsDone, "the load");
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();

        Sprite? got = null;
        // The handle is already done, so the callback runs inside this call and the cancelled
        // token is not considered.
        Res.LoadAsyncWithCallback_AutoRelease<Sprite>(SpriteA, s => got = s, cancelled.Token);

        Assert.NotNull(got);
    }

    [Fact]
    public void A_callback_whose_token_is_cancelled_before_completion_never_runs_and_the_handle_stays()
    {
        Open();
        using var cts = new CancellationTokenSource();
        var cancelledCalls = 0;
        var plain = new List<Sprite?>();
        Res.LoadAsyncWithCallback_AutoRelease<Sprite>(SpriteA, _ => cancelledCalls++, cts.Token);
        Res.LoadAsyncWithCallback_AutoRelease<Sprite>(SpriteA, plain.Add);
        var handle = Res.LoadAsyncInternal<Sprite>(SpriteA, true);
        // Cancelled before any frame is stepped, while both callbacks are still waiting on the
        // shared handle.
        cts.Cancel();

        T.StepUntilDone(() => handle.IsDone, "the load");
        // Leaves room for a late callback, so that the zero below means never called rather than
        // not yet called.
        T.StepFrames(2);

        Assert.Equal(0, cancelledCalls);
        Assert.NotNull(Assert.Single(plain));
        // Cancelling one caller neither releases nor replaces the stored handle that the others
        // rely on.
        Assert.Same(handle, Res.LoadAsyncInternal<Sprite>(SpriteA, true));
        Assert.True(handle.IsValid);
    }

    [Fact]
    public void An_awaited_load_ends_cancelled_when_its_token_is_and_the_load_goes_on()
    {
        Open();
        using var before = new CancellationTokenSource();
        before.Cancel();
        // A token cancelled beforehand gives a cancelled task at once, with no frame stepped.
        Assert.True(Res.LoadAsync_AutoRelease<Sprite>(SpriteA, before.Token).IsCanceled);

        using var later = new CancellationTokenSource();
        var waiting = Res.LoadAsync_AutoRelease<Sprite>(SpriteA, later.Token);
        later.Cancel();
        // A cancellation made while waiting is checked only after one more frame.
        T.Step();
        Assert.True(waiting.IsCanceled);

        var handle = Res.LoadAsyncInternal<Sprite>(SpriteA, true);
        T.StepUntilDone(() => handle.IsDone, "the load");
        // Only the waiting was cancelled; the shared load still runs to success and serves later
        // callers.
        Assert.Equal(OperationStatus.Succeeded, handle.Status);
        Assert.NotNull(Res.LoadAsync_AutoRelease<Sprite>(SpriteA).Done());
    }

    [Fact]
    public void A_failed_load_fails_every_caller_its_own_way_and_stays_stored_until_ReleaseRes()
    {
        Open();
        // Four ways of asking for one undecodable file: the manual handle reports by status, the
        // awaited task by exception, the callback by null, and the stored handle by status and
        // LastError.
        var manual = Res.LoadAsync_ManualRelease<Sprite>(Broken);
        var awaited = Res.LoadAsync_AutoRelease<Sprite>(Broken);
        var callbacks = new List<Sprite?>();
        Res.LoadAsyncWithCallback_AutoRelease<Sprite>(Broken, callbacks.Add);
        var stored = Res.LoadAsyncInternal<Sprite>(Broken, true);
        T.StepUntilDone(() => manual.IsDone && awaited.IsCompleted, "the failed loads");

        Assert.Equal(OperationStatus.Failed, manual.Status);
        Assert.Equal(OperationStatus.Failed, stored.Status);
        var failure = Assert.IsType<InvalidOperationException>(awaited.Exception!.InnerException);
        // The task's exception carries the stored handle's error text unchanged, so callers can be
        // told the same cause.
        Assert.Equal(stored.LastError, failure.Message);
        Assert.Contains("broken.png", failure.Message);
        Assert.Null(Assert.Single(callbacks));

        // Nothing is retried while the failed handle is stored.
        Assert.Same(stored, Res.LoadAsyncInternal<Sprite>(Broken, true));
        // A later awaiter gets the old failure immediately from the stored handle, without a new
        // attempt.
        Assert.Equal(failure.Message, Res.LoadAsync_AutoRelease<Sprite>(Broken).Exception!.InnerException!.Message);
        Res.ReleaseRes(Broken);
        // Releasing the failed handle is what allows a fresh attempt at the same path.
        Assert.NotSame(stored, Res.LoadAsyncInternal<Sprite>(Broken, true));

        // A path the package does not have fails at once.
        var missing = Res.LoadAsync_AutoRelease<Sprite>(Missing);
        // No frames are stepped here: the exception is already in the task when the call returns.
        Assert.Contains("missing.png", missing.Exception!.InnerException!.Message);
    }
}

/*
 * Covers the listeners kept for an IOnDisposed object: OnDisposed runs those registered so far, in
 * order, and forgets them, so each registration serves one announcement.
 */
namespace Shell.Tests.chain;

public sealed class IOnDisposedExtensionTests : ChainTestBench
{
    /// <summary>
    /// Needs no members, since both calls bind to extension methods and the object only serves as
    /// the key.
    /// </summary>
    private sealed class Owner : IOnDisposed
    {
    }

    [Fact]
    public void ListenersRunOnceInOrderAndLaterOnesWaitForTheNextAnnouncement()
    {
        var owner = new Owner();
        owner.OnDisposed();
        owner.ListenOnDisposed(() => Log.Add("a"));
        owner.ListenOnDisposed(null!);
        owner.ListenOnDisposed(() => Log.Add("b"));

        owner.OnDisposed();
        // Finds no listeners left, so "a" and "b" are not logged again.
        owner.OnDisposed();
        owner.ListenOnDisposed(() => Log.Add("c"));
        owner.OnDisposed();

        Assert.Equal(new[] { "a", "b", "c" }, Log);
        Assert.Equal(0, IOnDisposedExtension.ListenedCount);
    }

    [Fact]
    public void AListenerAddedWhileTheListenersRunIsForgottenWithThem()
    {
        var owner = new Owner();
        var other = new Owner();
        other.ListenOnDisposed(() => Log.Add("other"));
        owner.ListenOnDisposed(() =>
        {
            Log.Add("first");
            // Registered while the list is being run, "added" is neither called in this round nor
            // kept for the next.
            owner.ListenOnDisposed(() => Log.Add("added"));
            // Announcing a different object from inside a listener runs that object's listeners at
            // once.
            other.OnDisposed();
        });

        owner.OnDisposed();
        owner.OnDisposed();

        Assert.Equal(new[] { "first", "other" }, Log);
    }

    [Fact]
    public void AThrowingListenerReachesTheCallerAfterTheOthersRan()
    {
        var owner = new Owner();
        owner.ListenOnDisposed(() => throw new InvalidOperationException("listener boom"));
        owner.ListenOnDisposed(() => Log.Add("after"));

        // The exception surfaces only after the remaining listeners ran, and the list is emptied
        // all the same.
        var e = Assert.Throws<InvalidOperationException>(owner.OnDisposed);

        Assert.Equal("listener boom", e.Message);
        Assert.Equal(new[] { "after" }, Log);
        Assert.Equal(0, IOnDisposedExtension.ListenedCount);
    }

    [Fact]
    public void ANullObjectIsAnArgumentError()
    {
        Assert.Throws<ArgumentNullException>(() => ((IOnDisposed)null!).ListenOnDisposed(() => { }));
        Assert.Throws<ArgumentNullException>(() => ((IOnDisposed)null!).OnDisposed());
    }
}

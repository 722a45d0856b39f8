/*
 * Checks lazy creation and ForceDestroy of a SingletonNormal type through the private Service
 * subclass, which counts its init calls. The instance is static, so ForceDestroy runs before and
 * after each test.
 */
namespace Shell.Tests.foundation;

public sealed class SingletonNormalTests : IDisposable
{
    public SingletonNormalTests() => Service.ForceDestroy();

    public void Dispose() => Service.ForceDestroy();

    [Fact]
    public void InstanceIsCreatedOnFirstUseAndInitialisedOnce()
    {
        Assert.False(Service.IsCreate);

        var first = Service.Instance;

        Assert.Same(first, Service.Instance);
        Assert.True(Service.IsCreate);
        Assert.Equal(1, first.Inits);
        // The instance is stored before its hook runs.
        Assert.Same(first, first.SeenInInit);
    }

    [Fact]
    public void ForceDestroyLetsTheNextReadCreateANewInstance()
    {
        var first = Service.Instance;

        Service.ForceDestroy();
        Assert.False(Service.IsCreate);
        // Nothing is left to destroy here, and the call must still pass without throwing.
        Service.ForceDestroy();

        Assert.NotSame(first, Service.Instance);
    }

    private sealed class Service : SingletonNormal<Service>
    {
        public int Inits { get; private set; }

        public Service? SeenInInit { get; private set; }

        protected override void InternalInit()
        {
            Inits++;
            // Reads Instance from inside the hook; Inits staying at 1 shows that this starts no
            // second creation.
            SeenInInit = Instance;
        }
    }
}

/*
 * Exercises the life of a SingletonMono component through the private Manager subclass, which logs
 * its hooks: lazy creation, recreation after destruction, quitting and ForceDestroy. The instance
 * and the Calls log are static, so the constructor resets both before each test, while a new
 * TestHost supplies the scene, the frame steps and the quit. Tests read Manager.Instance, act on
 * its object, then check IsCreate, the log and the scene objects bearing the holder name.
 */
using Engine.Core;
using Engine.Testing;

namespace Shell.Tests.foundation;

public sealed class SingletonMonoTests : IDisposable
{
    /// <summary>
    /// FullName writes a nested type as outer name, plus sign, inner name, so the holder name
    /// carries the test class too.
    /// </summary>
    private static readonly string ObjectName = "__Instance" + typeof(Manager).FullName;

    private readonly TestHost _t = new();

    public SingletonMonoTests()
    {
        Manager.ResetForTests();
        // Cleared after the reset, so that a hook logged by the reset itself is wiped as well.
        Manager.Calls.Clear();
    }

    public void Dispose()
    {
        Manager.ResetForTests();
        _t.Dispose();
    }

    [Fact]
    public void InstanceIsCreatedOnceOnAnObjectOfItsOwnAndWokenBeforeItsInit()
    {
        var first = Manager.Instance;

        Assert.NotNull(first);
        Assert.Same(first, Manager.Instance);
        Assert.True(Manager.IsCreate);
        Assert.Equal(ObjectName, first.SceneObject.Name);
        Assert.Single(HolderObjects());
        Assert.Equal(["Awake", "InternalInit"], Manager.Calls);
    }

    [Fact]
    public void AfterItsObjectIsDestroyedTheNextReadCreatesAFreshOne()
    {
        var first = Manager.Instance!;
        EngineObject.Destroy(first.SceneObject);
        // Destroy is deferred, so the checks below hold only once a frame has been stepped.
        _t.Step();

        Assert.False(Manager.IsCreate);
        var second = Manager.Instance;

        Assert.NotSame(first, second);
        Assert.True(second.IsAlive());
        Assert.Equal(ObjectName, Assert.Single(HolderObjects()).Name);
    }

    [Fact]
    public void AfterQuittingInstanceIsNoneAndCreatesNothing()
    {
        var first = Manager.Instance!;
        var holder = first.SceneObject;

        _t.Host.Quit();

        Assert.False(holder.IsAlive());
        Assert.Null(Manager.Instance);
        Assert.False(Manager.IsCreate);
        Assert.Empty(HolderObjects());
    }

    [Fact]
    public void DestroyingAHandPlacedSecondComponentKeepsTheInstance()
    {
        var instance = Manager.Instance;
        var handPlaced = new SceneObject("placed by hand").AddComponent<Manager>();

        // The second component is gone at once; its teardown must not clear the static reference
        // to the first.
        EngineObject.DestroyImmediate(handPlaced.SceneObject);

        Assert.Same(instance, Manager.Instance);
        Assert.Single(HolderObjects());
    }

    [Fact]
    public void ForceDestroyWithoutAnInstanceDoesNothing()
    {
        Manager.ForceDestroy(immediately: true);
        Manager.ForceDestroy();

        Assert.False(Manager.IsCreate);
        Assert.Empty(HolderObjects());
        // The empty log shows that neither call created an instance merely to destroy it.
        Assert.Empty(Manager.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ForceDestroyForgetsTheInstanceAndDestroysItsObjectDeferredUnlessImmediate(bool immediately)
    {
        var holder = Manager.Instance!.SceneObject;

        Manager.ForceDestroy(immediately);

        Assert.False(Manager.IsCreate);
        // With false the holder outlives the call until the step below; with true it is dead
        // already.
        Assert.Equal(!immediately, holder.IsAlive());
        _t.Step();
        Assert.False(holder.IsAlive());
        Assert.Contains("OnSelfDestroy", Manager.Calls);
    }

    private static SceneObject[] HolderObjects() =>
        SceneManager.AllObjects(includeInactive: true).Where(o => o.Name == ObjectName).ToArray();

    private sealed class Manager : SingletonMono<Manager>
    {
        public static readonly List<string> Calls = new();

        protected override void Awake() => Calls.Add("Awake");

        protected override void InternalInit() => Calls.Add("InternalInit");

        protected override void OnSelfDestroy()
        {
            Calls.Add("OnSelfDestroy");
            base.OnSelfDestroy();
        }
    }
}

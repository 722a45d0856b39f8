/*
 * Checks how a Singleton component is found: an Sdk already in the scene wins, otherwise one is
 * added to the object named Singleton, and with neither the call logs and returns null. The result
 * is kept statically, so Sdk.ResetForTests runs before and after each test, while TestHost
 * supplies the scene and captures the console.
 */
using Engine.Core;
using Engine.Testing;

namespace Shell.Tests.foundation;

public sealed class SingletonTests : IDisposable
{
    private const string Missing = "There is no Singleton object in the scene";

    private readonly TestHost _t = new();

    public SingletonTests() => Sdk.ResetForTests();

    public void Dispose()
    {
        Sdk.ResetForTests();
        _t.Dispose();
    }

    [Fact]
    public void AComponentAlreadyInTheSceneIsUsedRatherThanAddingOne()
    {
        var startup = new SceneObject("Singleton");
        var present = new SceneObject("holder").AddComponent<Sdk>();

        Assert.Same(present, Sdk.getInstance());
        Assert.Same(present, Sdk.Instance);
        Assert.Null(startup.GetComponent<Sdk>());
    }

    [Fact]
    public void WithoutOneItIsAddedToTheSingletonObjectAndKeptAfterThatIsRenamed()
    {
        var startup = new SceneObject("Singleton");

        var created = Sdk.getInstance();
        // A lookup by name would now fail and log, so the same result with an empty console proves
        // that the stored reference is used.
        startup.Name = "SDKManager";

        Assert.NotNull(created);
        Assert.Same(startup.GetComponent<Sdk>(), created);
        Assert.Same(created, Sdk.Instance);
        Assert.Empty(_t.Console.Entries);
    }

    [Fact]
    public void WithNeitherEveryCallLogsAndGivesNoneUntilTheObjectExists()
    {
        // An inactive "Singleton" is not found.
        new SceneObject("Singleton").SetActive(false);

        Assert.Null(Sdk.getInstance());
        Assert.Null(Sdk.Instance);
        // One entry comes from getInstance and one from Instance: a failed lookup is not
        // remembered but repeated.
        Assert.Equal([new ConsoleEntry(LogType.Log, Missing, ""), new ConsoleEntry(LogType.Log, Missing, "")], _t.Console.Entries);

        var startup = new SceneObject("Singleton");
        var found = Sdk.getInstance();

        Assert.NotNull(found);
        Assert.Same(startup.GetComponent<Sdk>(), found);
        Assert.Equal(2, _t.Console.Entries.Count);
    }

    [Fact]
    public void OnlyDestroyingTheInstanceItselfMakesTheNextCallLookAgain()
    {
        // Objects before "Singleton" in scene order, so a fresh lookup would find theirs first.
        var early = new SceneObject("early");
        var earlier = new SceneObject("earlier");
        var startup = new SceneObject("Singleton");
        var first = Sdk.getInstance()!;
        var kept = early.AddComponent<Sdk>();
        var other = earlier.AddComponent<Sdk>();

        EngineObject.DestroyImmediate(other);
        Assert.Same(first, Sdk.getInstance());

        // Destroys the component only, so startup stays alive. The next lookup returns the Sdk on
        // early instead of adding a new one to startup.
        EngineObject.Destroy(first);
        _t.Step();

        Assert.Same(kept, Sdk.getInstance());
        Assert.Same(startup, first.SceneObject);
    }

    private sealed class Sdk : Singleton<Sdk>
    {
    }
}

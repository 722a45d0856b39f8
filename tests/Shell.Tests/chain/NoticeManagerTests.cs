/*
 * Exercises the static notice registry, in which handlers are registered under a name, optionally
 * with a binder object, and are called by a send of the same name and matching signature. The
 * tests register handlers that write to the bench's Log, send or remove, and then compare the log
 * and Has(name). The registry is shared by the whole process, so the tests depend on the bench
 * resetting it and can reuse names such as "n".
 */
namespace Shell.Tests.chain;

public sealed class NoticeManagerTests : ChainTestBench
{
    [Fact]
    public void ASendWithoutRegistrationsDoesNothing()
    {
        NoticeManager.SendNotice("none");
        NoticeManager.SendNotice("none", 1);
        NoticeManager.SendNotice("none", 1, 2);
        NoticeManager.SendNotice("none", 1, 2, 3);

        // Entries covers more than errors, so a send that nobody listens to must not write any
        // console line.
        Assert.Empty(T.Console.Entries);
    }

    [Fact]
    public void AHandlerRegisteredTwiceRunsTwiceAndOneRemoveTakesBoth()
    {
        // Kept in a variable because removal needs a delegate equal to the registered one.
        Action handler = () => Log.Add("h");
        NoticeManager.RegisterNotice("n", handler, null);
        NoticeManager.RegisterNotice("n", handler, this);

        NoticeManager.SendNotice("n");
        // Takes no binder and removes both registrations, although one was made with a binder and
        // the other without.
        NoticeManager.RemoveNotice("n", handler);
        NoticeManager.SendNotice("n");

        Assert.Equal(new[] { "h", "h" }, Log);
        Assert.False(NoticeManager.Has("n"));
    }

    [Fact]
    public void EachSendCallsOnlyHandlersOfItsSignature()
    {
        NoticeManager.RegisterNotice("n", () => Log.Add("none"), null);
        NoticeManager.RegisterNotice<int>("n", a => Log.Add("int " + a), null);
        NoticeManager.RegisterNotice<int, string>("n", (a, b) => Log.Add($"two {a}{b}"), null);
        NoticeManager.RegisterNotice<int, string, bool>("n", (a, b, c) => Log.Add($"three {a}{b}{c}"), null);

        NoticeManager.SendNotice("n");
        NoticeManager.SendNotice("n", 1);
        // 2L makes this a send of long. The int handler is not called, because values are not
        // converted to fit a handler.
        NoticeManager.SendNotice("n", 2L);
        NoticeManager.SendNotice("n", 3, "x");
        NoticeManager.SendNotice("n", 4, "y", true);

        Assert.Equal(new[] { "none", "int 1", "two 3x", "three 4yTrue" }, Log);
    }

    /// <summary>
    /// Rows pair a shape, which the test's switch turns into a registration and a send, with
    /// whether the handler must run. Matching follows delegate variance: an Action&lt;object&gt;
    /// can stand in for an Action&lt;string&gt;, but not for an Action&lt;int&gt;, since an int
    /// would have to be boxed. The declared type of the send decides, so a string sent as object
    /// does not reach a string handler.
    /// </summary>
    public static TheoryData<string, bool> Variance => new()
    {
        // handler parameter type <- declared type of the send
        { "object<-string", true },
        { "string<-object(text value)", false },
        { "object<-int", false },
        { "IEnumerable<char><-string", true },
        { "Exception<-InvalidOperationException, object<-string", true },
    };

    [Theory]
    [MemberData(nameof(Variance))]
    public void ATypedSendMatchesHandlersOfTheDeclaredTypesOrTheirReferenceBases(string shape, bool called)
    {
        switch (shape)
        {
            case "object<-string":
                NoticeManager.RegisterNotice<object>("n", _ => Log.Add("called"), null);
                NoticeManager.SendNotice<string>("n", "text");
                break;
            case "string<-object(text value)":
                NoticeManager.RegisterNotice<string>("n", _ => Log.Add("called"), null);
                NoticeManager.SendNotice<object>("n", "text");
                break;
            case "object<-int":
                NoticeManager.RegisterNotice<object>("n", _ => Log.Add("called"), null);
                NoticeManager.SendNotice<int>("n", 1);
                break;
            case "IEnumerable<char><-string":
                NoticeManager.RegisterNotice<IEnumerable<char>>("n", _ => Log.Add("called"), null);
                NoticeManager.SendNotice<string>("n", "text");
                break;
            // Handles the two-parameter row, where both parameters are matched through a base type
            // at once. A new shape needs its own case above, or it would run this one.
            default:
                NoticeManager.RegisterNotice<Exception, object>("n", (_, _) => Log.Add("called"), null);
                NoticeManager.SendNotice<InvalidOperationException, string>("n", new InvalidOperationException(), "x");
                break;
        }

        Assert.Equal(called, Log.Count == 1);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRun()
    {
        NoticeManager.RegisterNotice("n", () => Log.Add("first"), null);
        // Placed between two logging handlers to show that a throw neither undoes the earlier call
        // nor stops the later one.
        NoticeManager.RegisterNotice("n", () => throw new InvalidOperationException("handler boom"), null);
        NoticeManager.RegisterNotice("n", () => Log.Add("third"), null);

        NoticeManager.SendNotice("n");

        Assert.Equal(new[] { "first", "third" }, Log);
        Assert.Equal("NoticeManager.SendNotice 执行委托时发生异常: handler boom", Assert.Single(Errors));
    }

    [Fact]
    public void ASendWalksTheRegistrationsItStartedWith()
    {
        Action late = () => Log.Add("late");
        Action removed = () => Log.Add("removed");
        // Assigned null first so that the lambda can refer to the variable. It reads the variable
        // when it runs, and by then it holds the handler itself.
        Action self = null!;
        self = () =>
        {
            Log.Add("self");
            NoticeManager.RemoveNotice("n", self);
            NoticeManager.RemoveNotice("n", removed);
            NoticeManager.RegisterNotice("n", late, null);
        };
        NoticeManager.RegisterNotice("n", self, null);
        NoticeManager.RegisterNotice("n", removed, null);

        NoticeManager.SendNotice("n");
        // The running send still calls "removed", although it was unregistered a moment earlier,
        // and does not call "late", which was added meanwhile.
        Assert.Equal(new[] { "self", "removed" }, Log);
        // Only "late" is registered by now, so this send adds exactly one entry.
        NoticeManager.SendNotice("n");

        Assert.Equal(new[] { "self", "removed", "late" }, Log);
    }

    [Fact]
    public void AHandlerMaySendWhileItRuns()
    {
        NoticeManager.RegisterNotice("outer", () =>
        {
            Log.Add("outer");
            // A send nested in another, with a different name and signature, completes before the
            // outer one goes on.
            NoticeManager.SendNotice("inner", 5);
        }, null);
        NoticeManager.RegisterNotice<int>("inner", v => Log.Add("inner " + v), null);

        NoticeManager.SendNotice("outer");

        Assert.Equal(new[] { "outer", "inner 5" }, Log);
    }

    [Fact]
    public void RemovalDropsAnEmptiedNameAndIgnoresWhatIsNotRegistered()
    {
        Action a = () => Log.Add("a");
        NoticeManager.RemoveNotice("n", a);
        NoticeManager.RegisterNotice("n", a, null);
        // This lambda is a different delegate from a, so nothing matches and the registration of a
        // stays.
        NoticeManager.RemoveNotice("n", () => { });
        NoticeManager.RemoveNotice<int>("n", _ => { });
        // The cast chooses the overload without type parameters. A null handler is ignored, not
        // treated as a wildcard.
        NoticeManager.RemoveNotice("n", (Action)null!);
        Assert.True(NoticeManager.Has("n"));

        NoticeManager.RemoveNotice("n", a);
        Assert.False(NoticeManager.Has("n"));
        // A name that was dropped when its last handler left can be registered again like a new
        // one.
        NoticeManager.RegisterNotice("n", a, null);
        NoticeManager.SendNotice("n");

        Assert.Equal(new[] { "a" }, Log);
    }

    [Fact]
    public void TypedRemovalsTakeTheirHandlers()
    {
        Action<int> one = _ => Log.Add("one");
        Action<int, int> two = (_, _) => Log.Add("two");
        Action<int, int, int> three = (_, _, _) => Log.Add("three");
        NoticeManager.RegisterNotice("n", one, null);
        NoticeManager.RegisterNotice("n", two, null);
        NoticeManager.RegisterNotice("n", three, null);

        // The delegate types select the one-, two- and three-parameter overloads in turn. Has
        // turns false only when all three handlers are gone.
        NoticeManager.RemoveNotice("n", one);
        NoticeManager.RemoveNotice("n", two);
        NoticeManager.RemoveNotice("n", three);

        Assert.False(NoticeManager.Has("n"));
    }

    [Fact]
    public void ClearRemovesOneBindersRegistrationsUnderEveryName()
    {
        var binder = new object();
        var other = new object();
        NoticeManager.RegisterNotice("a", () => Log.Add("a-binder"), binder);
        NoticeManager.RegisterNotice("a", () => Log.Add("a-other"), other);
        NoticeManager.RegisterNotice<int>("b", _ => Log.Add("b-binder"), binder);
        NoticeManager.RegisterNotice("c", () => Log.Add("c-unbound"), null);
        NoticeManager.RegisterNotice("d", () => Log.Add("d-binder"), binder);

        // A null binder clears nothing, so "c-unbound", registered with null, still runs below.
        NoticeManager.Clear(null);
        NoticeManager.Clear(binder);
        NoticeManager.SendNotice("a");
        NoticeManager.SendNotice("b", 1);
        NoticeManager.SendNotice("c");
        NoticeManager.SendNotice("d");

        // Under "a" only the other binder's handler is left. "b" and "d" held nothing but the
        // cleared binder's handlers, so their names are gone altogether.
        Assert.Equal(new[] { "a-other", "c-unbound" }, Log);
        Assert.False(NoticeManager.Has("b"));
        Assert.False(NoticeManager.Has("d"));
    }

    [Fact]
    public void RemoveByBinderTakesOneNameOnlyAndClearAllTakesEverything()
    {
        var binder = new object();
        NoticeManager.RegisterNotice("a", () => Log.Add("a"), binder);
        NoticeManager.RegisterNotice("b", () => Log.Add("b"), binder);
        // Neither a null binder nor an unknown name removes anything or throws.
        NoticeManager.RemoveNoticeByBinder("a", null);
        NoticeManager.RemoveNoticeByBinder("none", binder);

        NoticeManager.RemoveNoticeByBinder("a", binder);
        NoticeManager.SendNotice("a");
        NoticeManager.SendNotice("b");
        NoticeManager.ClearAll();
        NoticeManager.SendNotice("b");

        // "b" appears once: it survived the removal under "a" and was sent before ClearAll, while
        // the send afterwards found nothing.
        Assert.Equal(new[] { "b" }, Log);
        Assert.False(NoticeManager.Has("a"));
        Assert.False(NoticeManager.Has("b"));
    }

    [Fact]
    public void ANullNameIsAnArgumentErrorAndANullHandlerIsIgnored()
    {
        NoticeManager.RegisterNotice("n", null!, null);
        // With a null handler even a null name passes without an exception, so the handler is
        // checked before the name. The same null name with a real handler throws below.
        NoticeManager.RegisterNotice(null!, (Action)null!, null);
        Assert.False(NoticeManager.Has("n"));

        Assert.Throws<ArgumentNullException>(() => NoticeManager.RegisterNotice(null!, () => { }, null));
        Assert.Throws<ArgumentNullException>(() => NoticeManager.SendNotice(null!));
        Assert.Throws<ArgumentNullException>(() => NoticeManager.RemoveNotice(null!, () => { }));
    }
}

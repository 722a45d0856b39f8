/*
 * Calls a UIEventListener directly, with no canvas, pointer or frame steps, to pin down what its
 * setters, fields and handlers do on their own. Callback and Handler turn an event name into the
 * matching setter, field reader or pointer method, so one test body can serve several events. The
 * constructor makes a fresh element and listener for each test.
 */
using Engine.Core;
using Engine.Testing;
using Engine.UI;

namespace Shell.Tests.ui;

/// <summary>The listener as the scripts use it: lookup, setters, fields and direct handler calls.</summary>
public sealed class UIEventListenerApiTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly UIEventListener _listener;

    public UIEventListenerApiTests()
    {
        _listener = UIEventListener.Get(new SceneObject("element", withRectTransform: true));
    }

    public void Dispose()
    {
        // SetPlaySound keeps its clip in a static property, which outlives the listener and the
        // host, so the static side is reset as well.
        UIEventListener.ResetForTests();
        _t.Dispose();
    }

    /// <summary>
    /// LongPress has a setter and a field but no entry in Handler, so the test of direct handler
    /// calls lists its own five names.
    /// </summary>
    private static readonly string[] Names = ["Click", "Down", "Enter", "Exit", "Up", "LongPress"];

    public static TheoryData<string> Events => new(Names);

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_setter_replaces_its_one_callback_and_none_clears_it(string name)
    {
        var (set, get) = Callback(name);
        // Two callbacks are set in turn to tell replacing from adding: a combined delegate would
        // be a new object and not the same reference as the second.
        UIEventListener.VoidDelegate first = () => { };
        UIEventListener.VoidDelegate second = () => { };

        set(_listener, first);
        set(_listener, second);
        Assert.Same(second, get(_listener));

        set(_listener, null);
        Assert.Null(get(_listener));
    }

    [Fact]
    public void Assigning_on_click_directly_is_the_same_as_the_setter()
    {
        var clicks = 0;
        _listener.onClick = () => clicks++;
        _listener.OnPointerClick(new PointerEventData());
        // Clearing through the setter must also drop a callback that was assigned to the field, so
        // the second click adds nothing and the count stays at 1.
        _listener.SetOnClick(null);
        _listener.OnPointerClick(new PointerEventData());

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ClearAll_empties_all_six_callbacks()
    {
        foreach (var name in Names)
        {
            Callback(name).Set(_listener, () => { });
        }

        _listener.ClearAll();

        Assert.All(Names, name => Assert.Null(Callback(name).Get(_listener)));
    }

    [Theory]
    [InlineData("Click")]
    [InlineData("Down")]
    [InlineData("Up")]
    [InlineData("Enter")]
    [InlineData("Exit")]
    public void A_handler_called_directly_keeps_the_event_and_calls_its_callback(string name)
    {
        var called = new List<string>();
        // Every event gets a recorder, so a handler that calls the wrong callback, or an extra
        // one, shows up in the list. Each pass of foreach has its own loop variable, so the lambda
        // keeps the right name.
        foreach (var each in Names)
        {
            Callback(each).Set(_listener, () => called.Add(each));
        }
        var e = new PointerEventData();

        Handler(name)(_listener, e);

        Assert.Same(e, _listener.eventData);
        Assert.Equal([name], called);
    }

    [Fact]
    public void Get_adds_one_listener_and_then_returns_it_from_the_object_or_any_of_its_components()
    {
        var obj = new SceneObject("other", withRectTransform: true);
        var image = obj.AddComponent<Image>();

        var added = UIEventListener.Get(obj);

        // The image and the transform belong to the same object, so looking up through either must
        // find the listener added above.
        Assert.Same(added, UIEventListener.Get(image));
        Assert.Same(added, UIEventListener.Get(obj.Transform));
        Assert.Single(obj.GetComponents<UIEventListener>());
    }

    [Fact]
    public void A_new_listener_has_the_documented_defaults()
    {
        Assert.Equal(1.0f, _listener.AlphaHitThreshold);
        Assert.Equal(1.0f, _listener._longPressTime);
        Assert.True(_listener._enableLongPress);
        Assert.Null(_listener.eventData);
        Assert.Null(_listener.currentSelectable);
        Assert.False(_listener.playSound);
    }

    [Fact]
    public void AlphaHitThreshold_on_an_object_without_an_image_only_stores_the_value()
    {
        _listener.AlphaHitThreshold = 0.25f;

        Assert.Equal(0.25f, _listener.AlphaHitThreshold);
        // A missing image is an accepted case, so nothing may be logged for it.
        Assert.Empty(_t.Console.Entries);
    }

    [Fact]
    public void AlphaHitThreshold_on_an_object_with_an_image_sets_the_image_hit_test_minimum()
    {
        // The image is added after the listener, so the setter has to reach an image that did not
        // exist when the listener was made.
        var image = _listener.SceneObject.AddComponent<Image>();

        _listener.AlphaHitThreshold = 0.25f;

        Assert.Equal(0.25f, image.AlphaHitTestMinimumThreshold);
        Assert.Equal(0.25f, _listener.AlphaHitThreshold);
    }

    [Fact]
    public void SetPlaySound_stores_the_click_sound()
    {
        // Create can return null, hence the null-forgiving mark; the test only compares references
        // and plays nothing.
        var clip = AudioClip.Create("OggS\0\0\0\0"u8.ToArray(), "click")!;

        UIEventListener.SetPlaySound(clip);

        Assert.Same(clip, UIEventListener.PlaySoundClip);
    }

    /// <summary>
    /// Pairs the setter of an event with a reader of its field. The delegate is nullable because
    /// null clears a callback, and an unknown name throws, so a mistyped test case fails at once.
    /// </summary>
    private static (Action<UIEventListener, UIEventListener.VoidDelegate?> Set, Func<UIEventListener, UIEventListener.VoidDelegate?> Get)
        Callback(string name) => name switch
        {
            "Click" => ((l, d) => l.SetOnClick(d), l => l.onClick),
            "Down" => ((l, d) => l.SetOnDown(d), l => l.onDown),
            "Enter" => ((l, d) => l.SetOnEnter(d), l => l.onEnter),
            "Exit" => ((l, d) => l.SetOnExit(d), l => l.onExit),
            "Up" => ((l, d) => l.SetOnUp(d), l => l.onUp),
            "LongPress" => ((l, d) => l.SetOnLongPress(d), l => l.onLongPress),
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such event"),
        };

    /// <summary>
    /// Gives the pointer method for an event. LongPress falls through to the exception, because it
    /// is not raised by a pointer method of its own.
    /// </summary>
    private static Action<UIEventListener, PointerEventData> Handler(string name) => name switch
    {
        "Click" => (l, e) => l.OnPointerClick(e),
        "Down" => (l, e) => l.OnPointerDown(e),
        "Up" => (l, e) => l.OnPointerUp(e),
        "Enter" => (l, e) => l.OnPointerEnter(e),
        "Exit" => (l, e) => l.OnPointerExit(e),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such handler"),
    };
}

/*
 * Exercises the static ActivityBridge, by which engine code calls methods of a phone's activity
 * and receives messages addressed to a scene object by name. Since the bridge is static state
 * shared by the tests, it is reset before and after each one. Calls go through
 * ActivityBridge.Current, which refuses them until a PhoneStandIn, parsed from a JSON table, is
 * switched on to answer and record them. Messages travel the other way, to the small behaviours at
 * the end of the class, while TestHost steps the frames that deliveries wait for.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Tasks;
using Engine.Testing;

namespace Engine.Tests.Platform;

public sealed class ActivityBridgeTests : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor body, so the host already exists when the bridge
    /// is reset.
    /// </summary>
    private readonly TestHost _t = new();

    public ActivityBridgeTests() => ActivityBridge.Reset();

    public void Dispose()
    {
        ActivityBridge.Reset();
        _t.Dispose();
    }

    [Fact]
    public void The_desktop_default_is_not_Android_and_refuses_calls()
    {
        Assert.False(ActivityBridge.IsAndroid);
        Assert.Throws<ActivityBridgeException>(() => ActivityBridge.Current.Call("UA_WeChatLogin"));
        Assert.Throws<ActivityBridgeException>(() => ActivityBridge.Current.CallText("UA_GetDeviceID"));
    }

    [Fact]
    public void A_message_reaches_in_the_next_update_every_component_of_the_named_object_with_a_string_method()
    {
        var target = new SceneObject("SDKManager");
        var a = target.AddComponent<Receiver>();
        var b = target.AddComponent<OtherReceiver>();
        var c = target.AddComponent<WrongSignature>();
        _t.Step();

        ActivityBridge.SendMessage("SDKManager", "OnPing", "p1");
        // SendMessage only queues the message; the receivers see it during the following step.
        Assert.Empty(a.Got);
        _t.Step();

        Assert.Equal(["p1"], a.Got);
        Assert.Equal(["p1"], b.Got);
        // OnPing(int) does not match a text payload, so this component is passed over while its
        // two neighbours are served.
        Assert.Equal(0, c.Calls);
    }

    [Fact]
    public void A_message_is_lost_while_no_active_object_has_the_name_and_a_throwing_receiver_does_not_stop_the_others()
    {
        var hidden = new SceneObject("SDKManager");
        var receiver = hidden.AddComponent<Receiver>();
        hidden.SetActive(false);
        // Deliver works at once, without a step, and returns the number of components reached. An
        // inactive object counts as absent, and nothing is kept for when it becomes active again.
        Assert.Equal(0, ActivityBridge.Deliver("SDKManager", "OnPing", "x"));
        Assert.Equal(0, ActivityBridge.Deliver("Nobody", "OnPing", "x"));
        Assert.Empty(receiver.Got);

        hidden.SetActive(true);
        // The thrower is added between the two receivers, so the second one shows that delivery
        // goes on after an exception.
        hidden.AddComponent<Thrower>();
        var second = hidden.AddComponent<OtherReceiver>();
        // Three components have a matching OnPing: Receiver, Thrower and OtherReceiver. The one
        // that throws still counts as reached.
        Assert.Equal(3, ActivityBridge.Deliver("SDKManager", "OnPing", "y"));
        Assert.Equal(["y"], receiver.Got);
        Assert.Equal(["y"], second.Got);
        // The exception does not leave Deliver; it is reported as a console error instead.
        Assert.Contains(_t.Console.Errors, e => e.Message.Contains("receiver broke", StringComparison.Ordinal));
    }

    /// <summary>
    /// A single answer is repeated for each call, while a list is used up in turn and then repeats
    /// its last entry: the four entries of the last row give y again on the fifth call. A null
    /// entry comes back as null, distinct from empty text.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"", "abc|abc|abc")]
    [InlineData("null", "<null>|<null>|<null>")]
    [InlineData("[\"\", \"\", \"abc10086x\"]", "||abc10086x")]
    [InlineData("[\"\", null, \"x\", \"y\"]", "|<null>|x|y|y")]
    public void The_stand_in_answers_repeated_text_calls_from_its_table_in_turn(string answer, string expected)
    {
        // Doubled braces stand for literal ones in an interpolated string, so the first row parses
        // {"answers":{"UA_Get":"abc"}}.
        var standIn = PhoneStandIn.Parse($"{{\"answers\":{{\"UA_Get\":{answer}}}}}");
        // The number of calls follows from the expected text: "|<null>|x|y|y" splits into five
        // parts, so five calls are made. The query is lazy and each pass would use up further
        // answers, so it must be enumerated just once, by the Join below.
        var got = Enumerable.Range(0, expected.Split('|').Length).Select(_ => standIn.CallText("UA_Get") ?? "<null>");
        Assert.Equal(expected, string.Join("|", got));
    }

    [Fact]
    public void The_stand_in_reports_Android_records_typed_arguments_with_their_frame_and_answers_errors_and_booleans()
    {
        var standIn = PhoneStandIn.Parse("""
            { "answers": { "UA_IsPhone": true, "UA_Broken": { "error": "sdk missing" }, "UA_Text": "t" } }
            """).SwitchOn();
        Assert.True(ActivityBridge.IsAndroid);
        _t.StepFrames(3);

        ActivityBridge.Current.Call("UA_JuLiangReportPurchase", "a", 1, true);
        Assert.True(ActivityBridge.Current.CallStaticBool("UA_IsPhone"));
        // A method missing from the table is no error: it answers false as a boolean and empty
        // text as text.
        Assert.False(ActivityBridge.Current.CallStaticBool("UA_Unlisted"));
        Assert.Equal(string.Empty, ActivityBridge.Current.CallText("UA_Unlisted"));
        var error = Assert.Throws<ActivityBridgeException>(() => ActivityBridge.Current.Call("UA_Broken"));
        Assert.Equal("sdk missing", error.Message);
        // A text answer is not converted to a boolean; asking for the wrong type throws.
        Assert.Throws<ActivityBridgeException>(() => ActivityBridge.Current.CallStaticBool("UA_Text"));

        var call = standIn.Calls[0];
        // The host has run three frames when the first call is made, and the record keeps that
        // frame number.
        Assert.Equal(3, call.Frame);
        Assert.Equal(PhoneStandInCallKind.Call, call.Kind);
        Assert.Equal([ActivityBridgeArgKind.Text, ActivityBridgeArgKind.Int, ActivityBridgeArgKind.Bool], call.Args.Select(a => a.Kind));
        Assert.Equal(["a", 1, true], call.Args.Select(a => a.Value));
        // The count includes the two calls that threw, so a call is recorded even when its answer
        // is an error.
        Assert.Equal(6, standIn.Calls.Count);
    }

    [Fact]
    public void Scripted_messages_arrive_at_the_target_the_given_number_of_frames_after_switch_on_or_after_their_call()
    {
        var target = new SceneObject("SDKManager");
        var receiver = target.AddComponent<Receiver>();
        _t.Step();
        // Neither message names a target, yet both reach SDKManager. Without "after" the delay
        // runs from SwitchOn; with it, the delay runs from the call to that method.
        var standIn = PhoneStandIn.Parse("""
            { "messages": [ { "method": "OnPing", "payload": "timed", "delayFrames": 5 },
                            { "method": "OnPing", "payload": "reply", "delayFrames": 2, "after": "UA_Ask" } ] }
            """).SwitchOn();
        // One frame has run, so the timed message is due in frame 6. The call below is then made
        // in frame 6 and its reply arrives in frame 8.
        var start = Time.FrameCount;
        _t.StepUntil(() => receiver.Got.Count == 1, 20);
        Assert.Equal(start + 5, Time.FrameCount);
        Assert.Equal("timed", receiver.Got[0]);

        ActivityBridge.Current.Call("UA_Ask");
        var asked = Time.FrameCount;
        _t.StepUntil(() => receiver.Got.Count == 2, 20);
        Assert.Equal(asked + 2, Time.FrameCount);
        Assert.Equal(["timed", "reply"], standIn.Deliveries.Select(d => d.Payload));
        Assert.All(standIn.Deliveries, d => Assert.Equal(1, d.Reached));
    }

    /// <summary>
    /// The rows cover a root that is not an object, a numeric answer, an empty answer list, a
    /// message without a method and a negative delay.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{\"answers\": {\"UA_X\": 3}}")]
    [InlineData("{\"answers\": {\"UA_X\": []}}")]
    [InlineData("{\"messages\": [{\"payload\": \"p\"}]}")]
    [InlineData("{\"messages\": [{\"method\": \"M\", \"delayFrames\": -1}]}")]
    public void A_malformed_table_is_refused(string json) =>
        Assert.Throws<InvalidDataException>(() => PhoneStandInTable.Parse(json));

    [Fact]
    public void The_shipped_example_table_reads_and_answers_the_channel_text_after_two_empty_answers()
    {
        var path = FindUp(Path.Combine("content", "phone", "example-phone.json"));
        var standIn = PhoneStandIn.Load(path);
        Assert.Equal(["", "", "abc10086x"], Enumerable.Range(0, 3).Select(_ => standIn.CallText("UA_GetDouYinChannel")));
        Assert.NotEmpty(standIn.Table.Messages);
    }

    /// <summary>
    /// Climbs from the test binaries' directory towards the root and returns the first match, so
    /// the test does not depend on the working directory or the depth of the build output.
    /// </summary>
    private static string FindUp(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException(relative);
    }

    private sealed class Receiver : Behaviour
    {
        public List<string> Got { get; } = new();

        public void OnPing(string payload) => Got.Add(payload);
    }

    /// <summary>
    /// A second type with the same method, so one object can carry two distinct receivers.
    /// </summary>
    private sealed class OtherReceiver : Behaviour
    {
        public List<string> Got { get; } = new();

        public void OnPing(string payload) => Got.Add(payload);
    }

    /// <summary>
    /// Has the right method name but an int parameter, which a text message must not match.
    /// </summary>
    private sealed class WrongSignature : Behaviour
    {
        public int Calls { get; private set; }

        public void OnPing(int payload) => Calls += payload;
    }

    private sealed class Thrower : Behaviour
    {
        public void OnPing(string payload) => throw new InvalidOperationException("receiver broke");
    }
}

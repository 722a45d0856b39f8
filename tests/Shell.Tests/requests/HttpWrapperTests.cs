/*
 * Exercises HttpWrapper and its log texts from C#. The POST test talks to a LoopbackServer and
 * steps the TestHost until the callback has put a result in _results; the other tests step no
 * frames, so what they check must hold as soon as the call returns. The constructor and Dispose
 * both reset the shared Lua and SDK managers, so no interpreter is left over from or for another
 * test.
 */
using Engine.Core;
using Engine.Lua;
using Engine.Net;
using Engine.Tasks;
using Engine.Testing;

namespace Shell.Tests.requests;

/// <summary>The wrapper's C# side: the form POST of a C# map, the JSON body without an interpreter, and the texts of its logs.</summary>
public sealed class HttpWrapperTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly List<HttpResult> _results = new();

    public HttpWrapperTests()
    {
        LuaSvrManagerNew.ResetForTests();
        Singleton<global::sdk.SDKManager>.ResetForTests();
        // Field initialisers run before the constructor body, so the TestHost already exists when
        // the scheduler's context is read here.
        SynchronizationContext.SetSynchronizationContext(FrameScheduler.Context);
    }

    public void Dispose()
    {
        LuaSvrManagerNew.ResetForTests();
        Singleton<global::sdk.SDKManager>.ResetForTests();
        _t.Dispose();
    }

    [Fact]
    public void Post_of_a_map_sends_its_fields_url_encoded_in_order()
    {
        using var server = new LoopbackServer(_ => LoopbackResponse.Text("ok"));
        var wrapper = HttpWrapper.Create(server.Root + "/form", _results.Add);

        // The values are chosen for their encoding: the space becomes '+', '&' becomes %26 so that
        // it cannot split the field, and each Chinese character becomes its three UTF-8 bytes.
        wrapper.Post(new Dictionary<string, string> { ["name"] = "公告 1", ["n"] = "a&b" });
        // The result is delivered through the callback during stepping, so _results[0] may be read
        // only after this wait.
        _t.StepUntilArrived(() => _results.Count > 0, "the result");

        var request = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/form"), (request.Method, request.Target));
        Assert.Equal("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
        Assert.Equal("name=%E5%85%AC%E5%91%8A+1&n=a%26b", request.BodyText);
        Assert.Equal((HttpResultState.Finished, "ok"), (_results[0].state, _results[0].text));
    }

    [Fact]
    public void PostJson_without_an_interpreter_gives_the_error_before_it_returns()
    {
        using var vm = new LuaVm();
        using var table = vm.NewTable();
        // The table comes from a VM made in this test. That does not count as the shell's
        // interpreter, so PostJson still reports it as not initialised.
        var wrapper = HttpWrapper.Create("http://127.0.0.1:1/json", _results.Add);

        wrapper.PostJson(table);

        // No frame was stepped since PostJson, so the single result must have been delivered
        // during the call itself.
        var result = Assert.Single(_results);
        Assert.Equal((HttpResultState.Error, "LuaEnv 未初始化"), (result.state, result.error));
        Assert.True(wrapper.IsDisposed);
    }

    private static void Named()
    {
    }

    [Fact]
    public void A_callback_is_described_by_its_method_a_lambda_mark_and_its_target()
    {
        // Capturing a local gives the delegate a closure object as its target. The closure's type
        // is nested in this class, hence the '+' after the class name in the expected text.
        var captured = 0;
        Action<HttpResult> lambda = _ => captured++;

        Assert.Equal("null", HttpWrapper.GetActionInfo(null));
        Assert.Equal("Method=Shell.Tests.requests.HttpWrapperTests.Named", HttpWrapper.GetActionInfo(Named));
        var text = HttpWrapper.GetActionInfo(lambda);
        Assert.StartsWith("Method=Shell.Tests.requests.HttpWrapperTests+", text, StringComparison.Ordinal);
        Assert.Contains(" (Lambda), Target=", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_request_texts_say_when_there_is_no_request_no_error_yet_and_how_it_ended()
    {
        using var request = HttpRequest.Get("http://127.0.0.1:1/");

        Assert.Equal(("req is null", "req is null"), (HttpWrapper.GetRequestError(null), HttpWrapper.GetRequestResult(null)));
        // A request without an error yields the text "null", distinct from "req is null" for a
        // missing request. Abort then changes both texts at once, without a frame.
        Assert.Equal(("null", "InProgress"), (HttpWrapper.GetRequestError(request), HttpWrapper.GetRequestResult(request)));
        request.Abort();
        Assert.Equal(("the request was aborted", "Aborted"), (HttpWrapper.GetRequestError(request), HttpWrapper.GetRequestResult(request)));
    }
}

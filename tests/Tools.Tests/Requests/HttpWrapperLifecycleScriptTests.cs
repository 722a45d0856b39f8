/*
 * Runs the HTTP wrapper from Lua through its awkward moments: disposal before, during and after a
 * request, operations started from a callback or on a used wrapper, a callback that throws, and
 * rejected fields or addresses. The scripts put the wrapper in the Lua global w and collect
 * results through keep('r'), which the C# side reads with Arrived, Calls and Wrapper. Nothing
 * completes unless frames are stepped, so a test first steps until a result or a release is seen.
 * Several then step a few frames more, because a count of callbacks proves little until a late one
 * has had time to run.
 */
using System.Globalization;
using DevServer.Content;
using Engine.Net;

namespace Tools.Tests.Requests;

/// <summary>The wrapper's one result and one release from the scripts' side: dispose at every point, operations started late, failing callbacks.</summary>
public sealed class HttpWrapperLifecycleScriptTests : ScriptRequestsTest
{
    [Theory]
    [InlineData("echo", "Get", false)]
    [InlineData("notice.png", "GetTexture", true)]
    public void Dispose_while_the_send_is_in_flight_aborts_the_request_and_the_callback_never_runs(string file, string operation, bool texture)
    {
        // The count is raised with Interlocked and read with Volatile, so it holds even if the
        // server raises its event on another thread.
        var hanging = 0;
        _server.SetFault(file, ContentFault.Hang);
        _server.FaultReached += _ => Interlocked.Increment(ref hanging);
        Lua.DoString($"w = CS.HttpWrapper.Create(URL .. '{file}', keep('r')); w:{operation}()");
        // Without this wait the dispose could come before the request reached the server, and the
        // test would not cover a send in flight.
        _t.StepUntil(() => Volatile.Read(ref hanging) == 1, "the request at the server", 3000);
        // Taken before the dispose, because CurrentRequest becomes null on release and the asserts
        // below still need this object.
        var request = Wrapper("w").CurrentRequest!;

        Lua.DoString("w:Dispose()");
        _t.StepUntil(() => Wrapper("w").CurrentRequest is null && request.IsDone, "the aborted request's end", 600);
        // Gives a wrongly delivered callback time to run, so that the zero below means something.
        _t.StepFrames(10);

        Assert.Equal(HttpRequestResult.Aborted, request.Result);
        Assert.Equal(0, Calls("r"));
        // The log names a request by its hash code, which ties the warnings to this very request.
        var hash = request.GetHashCode().ToString(CultureInfo.InvariantCulture);
        Assert.Contains("[HttpWrapper] Dispose 时请求还在进行中，先取消请求，延迟销毁: _req=" + hash, Warnings);
        // Comparing with the flag checks both ways: GetTexture must log the cancellation as well,
        // and Get must not.
        Assert.Equal(texture, Warnings.Any(w => w.StartsWith("[HttpWrapper] GetTextureInternal 请求被主动取消: req=" + hash + ", ExceptionType=HttpWrapperException, Message=", StringComparison.Ordinal)));
        Assert.Empty(_t.Console.Errors);
    }

    [Fact]
    public void Dispose_inside_the_callback_sees_every_field_set_and_the_wrappers_own_dispose_does_nothing_more()
    {
        // The fields are recorded before w:Dispose() and the result is kept after it, so what the
        // test reads later is a result whose wrapper was already disposed inside its own callback.
        var seen = Lua.DoString(
            "w = CS.HttpWrapper.Create(URL .. 'notice.png', function(r)\n" +
            "  seen = { r.state == CS.HttpResultState.Finished, r.texture ~= nil, r.sprite ~= nil, #r.data > 0, r.text ~= nil }\n" +
            "  w:Dispose(); keep('r')(r)\n" +
            "end)\n" +
            "w:GetTexture()");
        Arrived("r");
        _t.StepFrames(5);

        Assert.Equal(new object?[] { true, true, true, true, true }, Lua.DoString("return table.unpack(seen)"));
        Assert.Equal(1, Calls("r"));
        // The texture outlives both disposes; whoever received the result still holds a usable
        // image.
        Assert.False(Got("r")!.texture!.IsReleased);
        Assert.Empty(Warnings);
        Assert.Empty(_t.Console.Errors);
    }

    [Fact]
    public void An_operation_started_inside_the_callback_is_aborted_by_the_dispose_after_it_and_delivers_nothing()
    {
        // The wrapper disposes itself once the callback returns, and by then the callback's
        // w:Get() is in flight. That dispose therefore takes the abort path, which accounts for
        // the single warning expected below.
        Lua.DoString("w = CS.HttpWrapper.Create(URL .. 'echo', function(r) keep('r')(r); w:Get() end); w:Get()");

        Arrived("r");
        _t.StepUntil(() => Wrapper("w").CurrentRequest is null, "the release of the second request", 600);
        _t.StepFrames(10);

        // A delivered second result would run the callback again and start yet another request, so
        // the count would pass 1.
        Assert.Equal(1, Calls("r"));
        Assert.Single(Warnings, w => w.StartsWith("[HttpWrapper] Dispose 时请求还在进行中，先取消请求，延迟销毁: _req=", StringComparison.Ordinal));
        Assert.Empty(_t.Console.Errors);
    }

    /// <summary>
    /// The number in each row serves twice: as the callbacks expected in total and as the requests
    /// the server has seen before the Post. After w:Get() both are 1, so the Post is request 2;
    /// after w:Dispose() both are 0, so it is request 1.
    /// </summary>
    [Theory]
    [InlineData("w:Get(); ", 1)]
    [InlineData("w:Dispose(); ", 0)]
    public void A_wrapper_that_delivered_or_was_disposed_still_sends_a_further_request_but_delivers_nothing(string before, int results)
    {
        Lua.DoString("w = CS.HttpWrapper.Create(URL .. 'echo', keep('r')); " + before);
        _t.StepUntil(() => Wrapper("w").CurrentRequest is null, "the first request's end", 3000);

        Lua.DoString("w:Post({ a = '1' })");
        _t.StepUntil(() => _server.Requests.Count == results + 1, "the further request at the server", 3000);
        _t.StepUntil(() => Wrapper("w").CurrentRequest is null, "the release of the further request", 3000);
        _t.StepFrames(5);

        Assert.Equal(results, Calls("r"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_second_operation_while_one_is_in_flight_is_refused_with_a_warning_and_one_result_comes()
    {
        Lua.DoString("w = CS.HttpWrapper.Create(URL .. 'echo', keep('r')); w:Get(); w:PostJson({ a = '1' }); w:GetTexture()");

        var result = Arrived("r");
        _t.StepFrames(10);

        Assert.Contains("\"method\":\"GET\"", result.text, StringComparison.Ordinal);
        Assert.Equal(1, Calls("r"));
        Assert.Single(_server.Requests);
        // Splitting "[HttpWrapper] PostJsonInternal ..." at spaces puts the operation's name at
        // index 1; the order is that of the refused calls.
        Assert.Equal(["PostJsonInternal", "GetTextureInternal"],
            Warnings.Select(w => w.Split(' ')[1]));
        Assert.All(Warnings, w => Assert.Contains("被拒绝: 已有请求在进行中", w, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("echo")]
    [InlineData("status/404")]
    public void A_callback_that_fails_is_logged_in_full_and_the_wrapper_still_disposes(string endpoint)
    {
        // keep('r') runs before error(), so the result is stored and Arrived can return although
        // the callback fails.
        Lua.DoString($"w = CS.HttpWrapper.Create(URL .. '{endpoint}', function(r) keep('r')(r); error('the board broke') end); w:Get()");

        Arrived("r");
        _t.StepFrames(3);

        var error = Assert.Single(_t.Console.Errors).Message;
        Assert.StartsWith("[HttpWrapper] 回调函数错误: Callback=Method=", error, StringComparison.Ordinal);
        Assert.Contains(", ExceptionType=LuaScriptException, Message=", error, StringComparison.Ordinal);
        Assert.Contains("the board broke", error, StringComparison.Ordinal);
        Assert.Contains("\nStackTrace:\n", error, StringComparison.Ordinal);
        Assert.EndsWith("\nInnerException: null", error, StringComparison.Ordinal);
        Assert.True(Wrapper("w").IsDisposed);
        Assert.Null(Wrapper("w").CurrentRequest);
    }

    [Fact]
    public void AddField_twice_with_one_key_fails_into_the_script_and_the_first_value_stays()
    {
        // pcall turns the exception from the second AddField into a false and an error value. The
        // final true passed to find makes it search for plain text instead of a Lua pattern.
        var seen = Lua.DoString("w = CS.HttpWrapper.Create(URL .. 'echo', keep('r'))\n" +
                                "w:AddField('a', '1')\n" +
                                "local ok, e = pcall(function() w:AddField('a', '2') end)\n" +
                                "w:Post()\n" +
                                "return ok, tostring(e):find('AddField: the field \"a\" is already there', 1, true) ~= nil");

        var result = Arrived("r");

        Assert.Equal(new object?[] { false, true }, seen);
        Assert.Contains("\"body\":\"a=1\"", result.text, StringComparison.Ordinal);
        Assert.Equal(1, Calls("r"));
    }

    [Fact]
    public void Post_of_a_table_sends_the_text_pairs_and_warns_about_the_others()
    {
        // Only a = '1' has text on both sides. n has a number as value, [3] a number as key and t
        // a table as value, which makes the three skipped fields of the warning.
        Lua.DoString("w = CS.HttpWrapper.Create(URL .. 'echo', keep('r')); w:Post({ a = '1', n = 2, [3] = 'x', t = {} })");

        var result = Arrived("r");

        Assert.Contains("\"body\":\"a=1\"", result.text, StringComparison.Ordinal);
        Assert.Equal(["[HttpWrapper] Post 跳过 3 个键或值不是文本的字段"], Warnings);
    }

    [Fact]
    public void Create_escapes_what_may_not_stand_in_an_address_once_and_a_text_that_does_not_parse_fails_into_the_script()
    {
        // The query mixes four cases: a space becomes %20, the ready-made %2F stays as it is
        // instead of turning into %252F, the lone % becomes %25, and the two Chinese characters
        // become their six UTF-8 bytes.
        Lua.DoString("w = CS.HttpWrapper.Create(URL .. 'echo?q=a b&c=%2F&d=100%&n=公告', keep('r')); w:Get()");
        // pcall gets the function and its arguments directly, so refused[0] is the success flag
        // and refused[1] the error text.
        var refused = Lua.DoString("return pcall(CS.HttpWrapper.Create, 'no address here', nil)");

        var result = Arrived("r");

        using var echo = System.Text.Json.JsonDocument.Parse(result.text!);
        Assert.Equal("?q=a%20b&c=%2F&d=100%25&n=%E5%85%AC%E5%91%8A", echo.RootElement.GetProperty("query").GetString());
        Assert.Equal(false, refused[0]);
        Assert.Contains("Invalid URI", (string)refused[1]!, StringComparison.Ordinal);
    }
}

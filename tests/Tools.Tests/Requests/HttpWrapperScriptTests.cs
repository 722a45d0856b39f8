/*
 * Checks what a script gets back from the HTTP wrapper's operations: the request as the server saw
 * it, the result's fields, and the error texts for bad statuses, bad input and unusable JSON
 * helpers. A test runs a Lua snippet that creates a wrapper with keep('r') as callback, then
 * usually steps frames through Arrived until the result is there. Failures found before anything
 * is sent are the exception: those tests read the result in the same Lua chunk, with no frame in
 * between. Many tests also check that the callback ran once and that the wrapper disposed itself
 * and let go of its request.
 */
using System.Text;
using System.Text.Json;
using DevServer.Content;
using Engine.Net;

namespace Tools.Tests.Requests;

/// <summary>Every operation of the scripts' HTTP wrapper, called from Lua in the real host against the dev content server.</summary>
public sealed class HttpWrapperScriptTests : ScriptRequestsTest
{
    /// <summary>
    /// Each row holds the Lua call, then the method, content type and body that the echo endpoint
    /// must report. The form rows show a space sent as '+', and that Post without a table sends the
    /// fields AddField collected.
    /// </summary>
    public static TheoryData<string, string, string, string> Operations => new()
    {
        { "w:Get()", "GET", "", "" },
        { "w:Post({ a = '1', b = 'x y' })", "POST", "application/x-www-form-urlencoded", "a=1&b=x+y" },
        { "w:AddField('b', 'x y'); w:AddField('a', '1'); w:Post()", "POST", "application/x-www-form-urlencoded", "a=1&b=x+y" },
        { "w:PostJson({ name = 'board' })", "POST", "application/json", "{\"name\":\"board\"}" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_delivers_one_finished_result_and_the_wrapper_disposes_itself(string operation, string method, string contentType, string body)
    {
        // The query in the address must reach the server unchanged whichever operation is used, so
        // it is the same for all rows.
        Lua.DoString("w = CS.HttpWrapper.Create(URL .. 'echo?x=1', keep('r'))\n" + operation);

        var result = Arrived("r");
        // The callback runs before the wrapper has cleaned up; these frames let the self-dispose
        // finish before it is checked.
        _t.StepFrames(3);

        Assert.Equal(HttpResultState.Finished, result.state);
        using var echo = JsonDocument.Parse(result.text!);
        Assert.Equal(method, echo.RootElement.GetProperty("method").GetString());
        Assert.Equal(contentType, echo.RootElement.GetProperty("contentType").GetString());
        Assert.Equal("?x=1", echo.RootElement.GetProperty("query").GetString());
        // The order of a script table's pairs is Lua's; the fields themselves must all be there.
        Assert.Equal(body.Split('&').Order(), echo.RootElement.GetProperty("body").GetString()!.Split('&').Order());
        // The text must be the UTF-8 reading of the same bytes that data holds.
        Assert.Equal(result.text, Encoding.UTF8.GetString(result.data!));
        Assert.Equal((true, true, true), (result.error is null, result.texture is null, result.sprite is null));
        Assert.Equal(1, Calls("r"));
        Assert.True(Wrapper("w").IsDisposed);
        Assert.Null(Wrapper("w").CurrentRequest);
        Assert.Empty(Warnings);
        Assert.Empty(_t.Console.Errors);
    }

    [Fact]
    public void The_result_reaches_lua_with_its_state_text_and_bytes_as_lua_values()
    {
        Lua.DoString("CS.HttpWrapper.Create(URL .. 'notices.json', keep('r')):Get()");
        Arrived("r");

        // Lua's # counts bytes, so text and data have equal lengths even where the notices contain
        // Chinese characters. The unset texture and error must arrive as nil, which is null on
        // this side.
        var seen = Lua.DoString("local r = got.r\n" +
                                "return r.state == CS.HttpResultState.Finished, type(r.text), type(r.data), #r.data == #r.text, r.texture, r.error\n");

        Assert.Equal(new object?[] { true, "string", "string", true, null, null }, seen);
    }

    [Fact]
    public void A_texture_get_delivers_the_decoded_image_and_a_sprite_over_it_with_the_pivot_in_the_centre()
    {
        Lua.DoString("w = CS.HttpWrapper.Create(URL .. 'notice.png', keep('r')); w:GetTexture()");

        var result = Arrived("r");

        Assert.Equal(HttpResultState.Finished, result.state);
        var texture = result.texture!;
        Assert.Equal((NoticeImage.Width, NoticeImage.Height), (texture.Width, texture.Height));
        // The sprite must refer to the very texture in the result, not to a second image with
        // equal pixels.
        Assert.Same(texture, result.sprite!.Texture);
        Assert.Equal(new Engine.Core.Rect(0, 0, NoticeImage.Width, NoticeImage.Height), result.sprite.Rect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), result.sprite.Pivot);
        // Away from the middle stripe the two halves differ in green: 90 on the left, 120 on the right.
        Assert.Equal(90, (int)Math.Round(texture.GetPixel(10, 10).G * 255));
        // Channels are fractions of 1, so they are scaled by 255 and rounded; a bare cast could
        // turn 120 into 119 through floating-point error.
        Assert.Equal(120, (int)Math.Round(texture.GetPixel(NoticeImage.Width - 10, 10).G * 255));
        // The data stays the encoded PNG as downloaded, not the decoded pixels.
        Assert.Equal(NoticeImage.Png, result.data);
        // The texture is the script's: releasing the request did not release it.
        Assert.False(texture.IsReleased);
        Assert.Null(Wrapper("w").CurrentRequest);
    }

    /// <summary>
    /// Get and Post put the response body on a second line after the status; GetTexture gives the
    /// status line alone.
    /// </summary>
    [Theory]
    [InlineData("Get", 404, "HTTP 404 Not Found\nstatus 404 body from /api/status/404")]
    [InlineData("Get", 500, "HTTP 500 Internal Server Error\nstatus 500 body from /api/status/500")]
    [InlineData("Post", 500, "HTTP 500 Internal Server Error\nstatus 500 body from /api/status/500")]
    [InlineData("GetTexture", 404, "HTTP 404 Not Found")]
    public void An_error_status_gives_an_error_result_with_the_error_text_and_then_the_body(string operation, int status, string error)
    {
        Lua.DoString($"w = CS.HttpWrapper.Create(URL .. 'status/{status}', keep('r')); w:{operation}()");

        var result = Arrived("r");

        Assert.Equal((HttpResultState.Error, error), (result.state, result.error));
        Assert.Equal(1, Calls("r"));
        Assert.True(Wrapper("w").IsDisposed);
        Assert.Null(Wrapper("w").CurrentRequest);
        // The texture operation may log its caught exception as an error, so only entries with
        // another beginning fail the test.
        Assert.DoesNotContain(_t.Console.Errors, e => !e.Message.StartsWith("[HttpWrapper] GetTextureInternal 异常捕获: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The address is a Lua expression, so a row can pass a literal or build on URL. 16777217 is
    /// one byte over the cap of 16777216 (16 * 1024 * 1024). The chunked row expects another
    /// message, as a chunked reply announces no length and the excess shows only while the body is
    /// read.
    /// </summary>
    [Theory]
    [InlineData("", "'ftp://127.0.0.1/x'", "Get()", "is not an absolute http or https address")]
    [InlineData("", "URL .. 'bytes/16777217'", "Get()", "over the cap of 16777216")]
    [InlineData("", "URL .. 'bytes/16777217?chunked=1'", "Get()", "longer than the cap of 16777216 bytes")]
    [InlineData("", "URL .. 'echo'", "GetTexture()", "not an image")]
    [InlineData("notices.json", "URL .. 'notices.json'", "Get()", "Unable to read data from the transport connection")]
    [InlineData("", "URL .. 'echo'", "PostJson({ f = print })", "TableToJsonStr 调用失败: ")]
    public void Bad_input_ends_in_one_error_result_with_a_clear_text_and_nothing_held(string cutFile, string url, string operation, string error)
    {
        if (cutFile.Length > 0)
        {
            // The full length announced, half the body sent, then the connection dropped.
            _server.SetFault(cutFile, ContentFault.Cut);
        }
        Lua.DoString($"w = CS.HttpWrapper.Create({url}, keep('r')); w:{operation}");

        var result = Arrived("r");
        _t.StepFrames(3);

        Assert.Equal(HttpResultState.Error, result.state);
        Assert.Contains(error, result.error, StringComparison.Ordinal);
        Assert.False(string.IsNullOrWhiteSpace(result.error));
        Assert.Equal(1, Calls("r"));
        Assert.True(Wrapper("w").IsDisposed);
        Assert.Null(Wrapper("w").CurrentRequest);
    }

    /// <summary>
    /// The rows replace the global TableToJsonStr with nothing, with a value that is no function,
    /// with a function returning a number, and with one returning nothing. The first two count as a
    /// missing function, the last two as an invalid result.
    /// </summary>
    [Theory]
    [InlineData("TableToJsonStr = nil", "找不到 TableToJsonStr 函数")]
    [InlineData("TableToJsonStr = 'not a function'", "找不到 TableToJsonStr 函数")]
    [InlineData("TableToJsonStr = function() return 42 end", "TableToJsonStr 返回结果无效")]
    [InlineData("TableToJsonStr = function() end", "TableToJsonStr 返回结果无效")]
    public void A_json_body_that_cannot_be_made_gives_the_error_before_PostJson_returns_and_sends_nothing(string scripts, string error)
    {
        // got.r is read in the same chunk right after PostJson. Had the error been delivered on a
        // later frame, got.r would still be nil and indexing it would fail.
        var seen = Lua.DoString(scripts + "\n" +
                                "w = CS.HttpWrapper.Create(URL .. 'echo', keep('r'))\n" +
                                "w:PostJson({ a = '1' })\n" +
                                "return got.r.state == CS.HttpResultState.Error, got.r.error, calls.r");
        // Leaves time for a request sent by mistake to reach the server before its list is
        // checked.
        _t.StepFrames(5);

        // Lua integers arrive as long, hence 1L for the call count.
        Assert.Equal(new object?[] { true, error, 1L }, seen);
        Assert.Empty(_server.Requests);
        Assert.True(Wrapper("w").IsDisposed);
    }

    [Theory]
    [InlineData("w:Get()")]
    [InlineData("w:Post()")]
    [InlineData("w:GetTexture()")]
    public void A_wrapper_made_without_an_address_delivers_an_error_result_at_once(string operation)
    {
        // The plain constructor takes no address, and the callback is assigned afterwards. The
        // "got.r and" guard returns nil when no result came, so the assert below fails instead of
        // the script.
        var seen = Lua.DoString("w = CS.HttpWrapper(); w.callback = keep('r')\n" + operation + "\n" +
                                "return got.r and got.r.error");

        Assert.Equal("请求地址为空: 用 HttpWrapper.Create(url, callback) 创建", seen[0]);
        Assert.True(Wrapper("w").IsDisposed);
    }
}

/*
 * Runs HttpRequest against loopback servers and checks how every request ends: its result, status,
 * body, error text and completed event. Completion is delivered by frames of the test host, so a
 * test sends and then steps frames until the request is done; blocking on the task would keep
 * those frames from running. Serve starts a server and registers it for disposal, and Run does the
 * send and the stepping for tests that only need the outcome. Tests about timing, abort and
 * disposal call Send themselves so that they can act while the request is in flight.
 */
using System.Text;
using Engine.Core;
using Engine.Net;
using Engine.Tasks;
using Engine.Testing;
using Engine.Tests.Assets;

namespace Engine.Tests.Net;

public sealed class HttpRequestTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly List<LoopbackServer> _servers = new();

    public void Dispose()
    {
        // Servers go first, while the host is still there.
        foreach (var server in _servers)
        {
            server.Dispose();
        }
        _t.Dispose();
    }

    [Fact]
    public void A_get_ends_on_the_main_thread_in_a_later_frame_with_the_text_and_raises_completed_once()
    {
        var server = Serve(_ => LoopbackResponse.Text("你好, world"));
        using var request = HttpRequest.Get(server.Root + "/hello.txt");
        var raised = new List<(bool MainThread, int Frame)>();
        request.Completed += r => raised.Add((EngineThread.IsMainThread, Time.FrameCount));
        // Taken before the send, so the later comparison shows that the event did not fire in the
        // sending frame.
        var sentIn = Time.FrameCount;

        var task = request.Send();
        _t.StepUntilArrived(() => request.IsDone, "the answer");

        Assert.Equal(HttpRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("你好, world", request.Text);
        Assert.Null(request.Error);
        Assert.Equal("GET", server.Requests.Single().Method);
        Assert.Equal("/hello.txt", server.Requests.Single().Target);
        // Assert.Single proves that the event fired once and hands back that one record.
        var (mainThread, frame) = Assert.Single(raised);
        Assert.True(mainThread);
        Assert.True(frame > sentIn);
        Assert.True(task.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The three byte order marks select UTF-8, UTF-16 little endian and UTF-16 big endian, and are
    /// not part of the text. Without a mark the body is UTF-8: a stray 0xFF turns into U+FFFD
    /// instead of failing, and a leading zero byte stays as a character.
    /// </summary>
    public static TheoryData<byte[], string> BodiesAsText => new()
    {
        { Encoding.UTF8.GetBytes("公告 ok"), "公告 ok" },
        { [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("公告")], "公告" },
        { [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("公告")], "公告" },
        { [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes("公告")], "公告" },
        { [0x61, 0xFF, 0x62], "a\uFFFDb" },
        { [0x00, 0x61], "\0a" },
    };

    [Theory]
    [MemberData(nameof(BodiesAsText))]
    public void The_body_reads_as_utf8_text_unless_a_byte_order_mark_names_another_encoding(byte[] body, string text)
    {
        var server = Serve(_ => new LoopbackResponse(200, body));
        using var request = HttpRequest.Get(server.Root + "/");

        request.Send();
        _t.StepUntilArrived(() => request.IsDone, "the answer");

        Assert.Equal(text, request.Text);
        // Data keeps the raw bytes, including any mark that Text leaves out.
        Assert.Equal(body, request.Data);
    }

    [Fact]
    public void Code_awaiting_the_send_resumes_on_the_main_thread_after_the_completed_event()
    {
        // As in the app: the test framework's own context would otherwise capture the awaits of the test body.
        SynchronizationContext.SetSynchronizationContext(FrameScheduler.Context);
        var server = Serve(_ => LoopbackResponse.Text("ok"));
        var journal = new List<string>();
        async Task Fetch()
        {
            using var request = HttpRequest.Get(server.Root + "/");
            request.Completed += _ => journal.Add("completed");
            await request.Send();
            journal.Add(EngineThread.IsMainThread ? "resumed on main" : "resumed elsewhere");
        }

        // Fetch runs on this thread up to its await, which therefore captures the context set
        // above. The test must not await it, because the frames that resume it are stepped below.
        Fetch().Forget();
        _t.StepUntilArrived(() => journal.Count == 2, "the resumption");

        Assert.Equal(["completed", "resumed on main"], journal);
    }

    [Fact]
    public void A_form_post_sends_the_fields_url_encoded_in_order()
    {
        var server = Serve(_ => LoopbackResponse.Text("done"));
        using var request = HttpRequest.PostForm(server.Root + "/login", [new("user", "小明"), new("pass", "a&b=c")]);

        Run(request);

        var seen = server.Requests.Single();
        Assert.Equal("POST", seen.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", seen.Headers["Content-Type"]);
        // The "&" and "=" inside the password must be escaped, or the server would read "a&b=c" as
        // two fields. Other text is percent-encoded from its UTF-8 bytes.
        Assert.Equal("user=%E5%B0%8F%E6%98%8E&pass=a%26b%3Dc", seen.BodyText);
        Assert.Equal(HttpRequestResult.Success, request.Result);
    }

    [Fact]
    public void A_raw_post_sends_the_body_with_its_content_type_and_headers()
    {
        var server = Serve(_ => LoopbackResponse.Text("{}"));
        using var request = HttpRequest.Post(server.Root + "/api", "{\"id\":7}", "application/json; charset=utf-8");
        request.SetRequestHeader("X-Token", "abc");

        Run(request);

        var seen = server.Requests.Single();
        Assert.Equal("{\"id\":7}", seen.BodyText);
        Assert.Equal("application/json; charset=utf-8", seen.Headers["Content-Type"]);
        Assert.Equal("abc", seen.Headers["X-Token"]);
    }

    [Fact]
    public void A_status_that_is_not_2xx_is_a_protocol_error_whose_body_is_still_read()
    {
        // The server did answer, so status and body stay readable, unlike after a connection
        // error.
        var server = Serve(_ => LoopbackResponse.Text("no such file", 404));
        using var request = HttpRequest.Get(server.Root + "/missing");

        Run(request);

        Assert.Equal(HttpRequestResult.ProtocolError, request.Result);
        Assert.Equal(404, request.ResponseCode);
        Assert.Equal("no such file", request.Text);
        Assert.Contains("404", request.Error);
    }

    [Fact]
    public void Nothing_listening_is_a_connection_error_without_a_status()
    {
        using var request = HttpRequest.Get("http://127.0.0.1:" + LoopbackServer.FreePort() + "/");

        Run(request);

        Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
        // Zero means that no answer came, so there is no status to report.
        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not an address")]
    [InlineData("/relative/path")]
    public void An_address_that_is_not_http_or_https_is_refused_without_traffic(string address)
    {
        // Creating the request does not throw for a bad address; the refusal arrives as a result,
        // like any other failure. On Unix, .NET parses "/relative/path" as an absolute file
        // address, so testing for an absolute address alone would let it through.
        using var request = HttpRequest.Get(address);

        Run(request);

        Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
        Assert.Contains("not an absolute http or https address", request.Error);
    }

    [Fact]
    public void A_request_whose_time_out_runs_out_ends_timed_out()
    {
        // The answer is held forever, so only the time-out can end this request.
        var server = Serve(_ => LoopbackResponse.Text("late") with { Hold = Task.Delay(Timeout.Infinite) });
        using var request = HttpRequest.Get(server.Root + "/slow");
        request.TimeoutSeconds = 1;

        Run(request);

        Assert.Equal(HttpRequestResult.TimedOut, request.Result);
        Assert.Contains("time-out of 1 s", request.Error);
    }

    [Fact]
    public void Abort_ends_the_request_at_once_and_raises_completed_in_the_next_frame()
    {
        var release = new TaskCompletionSource();
        var server = Serve(_ => LoopbackResponse.Text("too late") with { Hold = release.Task });
        using var request = HttpRequest.Get(server.Root + "/slow");
        var raised = 0;
        request.Completed += _ => raised++;
        request.Send();
        // Waiting until the server has seen the request makes sure that the abort hits one in
        // flight, not one still unsent.
        _t.StepUntilArrived(() => server.Requests.Count == 1, "the request at the server");

        request.Abort();

        Assert.True(request.IsDone);
        Assert.Equal(HttpRequestResult.Aborted, request.Result);
        // Abort sets the result at once but does not call handlers from inside itself; they run in
        // the next frame.
        Assert.Equal(0, raised);
        _t.Step();
        Assert.Equal(1, raised);
        // The late answer is now let go. The extra frames give it time to arrive, and it must
        // neither replace the result nor raise the event again.
        release.SetResult();
        _t.StepFrames(20);
        Assert.Equal(HttpRequestResult.Aborted, request.Result);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_request_disposed_while_running_raises_nothing_and_its_task_still_ends()
    {
        var server = Serve(_ => LoopbackResponse.Text("late") with { Hold = Task.Delay(Timeout.Infinite) });
        // There is no using here because the disposal is the step under test.
        var request = HttpRequest.Get(server.Root + "/slow");
        var raised = 0;
        request.Completed += _ => raised++;
        var task = request.Send();
        _t.StepUntilArrived(() => server.Requests.Count == 1, "the request at the server");

        request.Dispose();
        _t.StepFrames(2);

        Assert.Equal(HttpRequestResult.Aborted, request.Result);
        // The task ends normally, neither faulted nor cancelled, so code awaiting the send is not
        // left hanging.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void An_answer_over_the_size_cap_is_a_data_processing_error()
    {
        // The body is 100 bytes against a cap of 99, the smallest excess.
        var server = Serve(_ => new LoopbackResponse(200, new byte[100]));
        using var request = HttpRequest.Get(server.Root + "/big");
        request.MaxResponseBytes = 99;

        Run(request);

        Assert.Equal(HttpRequestResult.DataProcessingError, request.Result);
        Assert.Contains("cap of 99", request.Error);
    }

    [Fact]
    public void A_texture_download_decodes_the_image()
    {
        var server = Serve(_ => new LoopbackResponse(200, TinyPng.Create(6, 4), "image/png"));
        using var request = HttpRequest.GetTexture(server.Root + "/icon.png");

        Run(request);

        Assert.Equal(HttpRequestResult.Success, request.Result);
        Assert.NotNull(request.Texture);
        // Width and height differ so that swapping them would show.
        Assert.Equal((6, 4), (request.Texture.Width, request.Texture.Height));
        Assert.Equal(Color.Red, request.Texture.GetPixel(0, 0));
    }

    /// <summary>
    /// Each row breaks one condition. The first is within both caps but is no image, the second is
    /// 40 pixels wide against 32 with bytes to spare, and the third is small in pixels but longer
    /// than 20 bytes.
    /// </summary>
    public static TheoryData<string, byte[], int, int> RefusedImages => new()
    {
        { "not an image", Encoding.ASCII.GetBytes("<html>oops</html>"), 1000, 100 },
        { "wider than the cap", TinyPng.Create(40, 2), 100_000, 32 },
        { "longer than the byte cap", TinyPng.Create(8, 8), 20, 100 },
    };

    [Theory]
    [MemberData(nameof(RefusedImages))]
    public void A_texture_that_cannot_be_decoded_within_its_caps_is_a_data_processing_error(string what, byte[] body, int maxBytes, int maxDimension)
    {
        var server = Serve(_ => new LoopbackResponse(200, body, "image/png"));
        using var request = HttpRequest.GetTexture(server.Root + "/icon.png", maxBytes, maxDimension);

        Run(request);

        // Assert.True is used because it takes a message, which names the failing row.
        Assert.True(request.Result == HttpRequestResult.DataProcessingError, what);
        Assert.Null(request.Texture);
    }

    [Fact]
    public void Https_trusts_the_platform_roots_only_until_the_extra_root_is_set()
    {
        var server = Serve(_ => LoopbackResponse.Text("secure"), TestCertificates.Leaf);
        using var untrusted = HttpRequest.Get(server.Root + "/");
        Run(untrusted);
        Assert.Equal(HttpRequestResult.ConnectionError, untrusted.Result);

        // The setting is static and changes after a request has already failed against this
        // server, so the next request must pick it up and not reuse the earlier verdict.
        HttpClientFactory.ExtraTrustedRoot = TestCertificates.Ca;
        using var trusted = HttpRequest.Get(server.Root + "/");
        Run(trusted);

        Assert.Equal(HttpRequestResult.Success, trusted.Result);
        Assert.Equal("secure", trusted.Text);
    }

    [Fact]
    public void The_extra_root_does_not_make_a_certificate_from_another_authority_trusted()
    {
        // This certificate carries the same address as the good one and differs in its issuer, so
        // the refusal must come from checking the chain.
        var server = Serve(_ => LoopbackResponse.Text("impostor"), TestCertificates.StrangerLeaf);
        HttpClientFactory.ExtraTrustedRoot = TestCertificates.Ca;
        using var request = HttpRequest.Get(server.Root + "/");

        Run(request);

        Assert.Equal(HttpRequestResult.ConnectionError, request.Result);
        Assert.Empty(request.Text);
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        var server = Serve(_ => LoopbackResponse.Text("ok"));
        using var request = HttpRequest.Get(server.Root + "/");
        request.Send();

        // The block body discards the task, which makes the lambda a plain action. The exception
        // must therefore come from the call itself, not from the returned task.
        Assert.Throws<InvalidOperationException>(() => { _ = request.Send(); });
    }

    private LoopbackServer Serve(Func<LoopbackRequest, LoopbackResponse> handler, System.Security.Cryptography.X509Certificates.X509Certificate2? certificate = null)
    {
        var server = new LoopbackServer(handler, certificate);
        _servers.Add(server);
        return server;
    }

    /// <summary>
    /// The task from Send is dropped, because callers read the outcome from the request.
    /// </summary>
    private void Run(HttpRequest request)
    {
        request.Send();
        _t.StepUntilArrived(() => request.IsDone, "the end of " + request.Url);
    }
}

/*
 * Runs the development content server on loopback and reads it back through the engine's HTTP
 * client, so addresses, path checks, faults and pacing are tested as a caller meets them. xUnit
 * builds a new instance for each test case, which therefore has its own temporary folder, mounted
 * at the root of its own server. Tests write files into that folder and then request them by URL;
 * two start a further server, one with a narrower mount and one with a byte rate. The client
 * factory's trust setting is static, so construction and disposal must set and reset it in pairs.
 */
using System.Net;
using DevServer;
using DevServer.Content;
using Engine.Net;

namespace Tools.Tests.DevServer;

/// <summary>The content server and its site over real loopback HTTPS, trusting the dev CA as the one extra root.</summary>
public sealed class ContentServerTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test cases out of each other's folders and lets Dispose delete the whole
    /// tree.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gameshell-site-" + Guid.NewGuid().ToString("N"));
    private readonly ContentServer _server = new();
    private readonly HttpClient _client;

    public ContentServerTests()
    {
        Directory.CreateDirectory(_root);
        // Set before Create so that the client accepts the development certificate; otherwise the
        // requests would fail in the TLS handshake on a machine that does not itself trust the CA.
        HttpClientFactory.ExtraTrustedRoot = DevCertificates.Ca;
        _client = HttpClientFactory.Create();
        _server.Mount("/", _root);
    }

    /// <summary>
    /// Client and server stop first, so the folder is not deleted while they may still be using it.
    /// </summary>
    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
        HttpClientFactory.Reset();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The second row gives the hot update and the edition different values, so mixing them up
    /// shows: the file names must carry the edition, as in Obrel_OtherConfig.json.
    /// </summary>
    [Theory]
    [InlineData(MaJiaVersion.LDMRVX, MaJiaVersion.LDMRVX)]
    [InlineData(MaJiaVersion.Pello, MaJiaVersion.Obrel)]
    public async Task TheSiteAnswersAtTheAddressesTheSettingsCompose(MaJiaVersion hotUpdate, MaJiaVersion edition)
    {
        var site = new ContentSite(_root, hotUpdate, edition);
        File.WriteAllText(Path.Combine(site.PackageFolder, "DefaultPackage.version"), "1.0.7");
        site.WriteBlacklist(["1001", "0042"]);
        site.WriteOtherConfig(new OtherConfigClass { UseWebAsService = true, productInfo = "产品信息", Privacy1 = "隐私一", User2 = "协议二" });
        var settings = new SDKConfigSO { downloadUrl = _server.BaseUrl, debugDownloadUrl = _server.BaseUrl, hotUpdateMajia = hotUpdate, maJiaVersion = edition, mode = SDKManagerUrlMode.Release };
        var folder = settings.OtherFolderUrl;

        Assert.Equal("1.0.7", await Get(settings.HotUpdateUrl + "/DefaultPackage/DefaultPackage.version"));
        // Compared in order and as strings, so 0042 must keep its leading zeros.
        Assert.Equal(["1001", "0042"], HotUpdateBlack.FromJson(await Get(folder + "/blacklist.json"))!.BlackQuDaoIdList);
        // System.Text.Json skips public fields unless IncludeFields is set.
        var config = System.Text.Json.JsonSerializer.Deserialize<OtherConfigClass>(await Get($"{folder}/{edition}_OtherConfig.json"),
            new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;
        Assert.Equal((true, "产品信息"), (config.UseWebAsService, config.productInfo));
        Assert.Equal("隐私一", await Get($"{folder}/{edition}_privacy1.txt"));
        // Privacy2 was not set above, and GetStringAsync throws on a 404, so the site must still
        // have written an empty file for it.
        Assert.Equal(string.Empty, await Get($"{folder}/{edition}_privacy2.txt"));
        Assert.Equal("协议二", await Get($"{folder}/{edition}_userAgreement2.txt"));
    }

    /// <summary>
    /// Each row must end in 404: an encoded parent segment, an encoded slash, a dot file, the mount
    /// folder itself, an absent file and a path outside the mount. Uri resolves the dots of the
    /// last row before sending, so the server is asked for /secret.txt.
    /// </summary>
    [Theory]
    [InlineData("/a/%2e%2e/secret.txt")]
    [InlineData("/a/..%2fsecret.txt")]
    [InlineData("/a/.hidden")]
    [InlineData("/a")]
    [InlineData("/a/missing.txt")]
    [InlineData("/../secret.txt")]
    public async Task OnlyPlainPathSegmentsUnderAMountReachTheDisk(string path)
    {
        Directory.CreateDirectory(Path.Combine(_root, "a"));
        // This file and secret.txt really exist, so a 404 for them is a refusal and not a missing
        // file.
        File.WriteAllText(Path.Combine(_root, "a", ".hidden"), "no");
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "no");
        // A separate server is needed because the shared one mounts the whole folder at / and so
        // covers secret.txt.
        var outside = new ContentServer();
        try
        {
            outside.Mount("/a", Path.Combine(_root, "a"));
            using var response = await _client.GetAsync(outside.BaseUrl.TrimEnd('/') + path);
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }
        finally
        {
            outside.Dispose();
        }
    }

    [Fact]
    public async Task FaultsFollowTheirFileNameOrTheLongestSuffixAndEachDamagesTheAnswerAsNamed()
    {
        var bytes = Enumerable.Range(0, 4096).Select(i => (byte)i).ToArray();
        foreach (var name in new[] { "a.bundle", "b.bundle", "c.rawfile", "d.rawfile" })
        {
            File.WriteAllBytes(Path.Combine(_root, name), bytes);
        }
        // An exact name beats a pattern, and the longest matching suffix beats a shorter one:
        // a.bundle matches both patterns and gets Corrupt, b.bundle gets Truncate by name, and
        // c.rawfile is left with the bare star.
        _server.SetFault("*", ContentFault.NotFound);
        _server.SetFault("*.bundle", ContentFault.Corrupt);
        _server.SetFault("b.bundle", ContentFault.Truncate);
        // None on a name is no exemption: d.rawfile falls back to the star rule and is answered
        // with 404 below.
        _server.SetFault("d.rawfile", ContentFault.None);

        var corrupt = await GetBytes("a.bundle");
        Assert.Equal(bytes.Length, corrupt.Length);
        Assert.Equal(1, corrupt.Zip(bytes).Count(p => p.First != p.Second));
        // 4096 bytes become the first 2048. GetByteArrayAsync throws when a body ends before its
        // announced length, so the answer must announce the shortened one.
        Assert.Equal(bytes[..(bytes.Length / 2)], await GetBytes("b.bundle"));
        Assert.Equal(HttpStatusCode.NotFound, (await _client.GetAsync(_server.BaseUrl + "c.rawfile")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await _client.GetAsync(_server.BaseUrl + "d.rawfile")).StatusCode);

        _server.ClearFaults();
        Assert.Equal(bytes, await GetBytes("d.rawfile"));
        // The log keeps request order and the fault applied at that time, so d.rawfile appears
        // twice: NotFound before ClearFaults and None after it.
        Assert.Equal(
            [("/a.bundle", ContentFault.Corrupt), ("/b.bundle", ContentFault.Truncate), ("/c.rawfile", ContentFault.NotFound), ("/d.rawfile", ContentFault.NotFound), ("/d.rawfile", ContentFault.None)],
            _server.Requests.Select(r => (r.Path, r.Fault)));
    }

    [Theory]
    [InlineData(ContentFault.Stall)]
    [InlineData(ContentFault.Cut)]
    public async Task AStallOrACutAnnouncesTheFullLengthAndNeverDeliversIt(ContentFault fault)
    {
        File.WriteAllBytes(Path.Combine(_root, "f.bundle"), new byte[64 * 1024]);
        _server.SetFault("f.bundle", fault);
        // Asynchronous continuations keep the rest of this test from running inside the server's
        // event call.
        var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _server.FaultReached += _ => reached.TrySetResult();
        using var cancel = new CancellationTokenSource();

        var read = ReadAll("f.bundle", cancel.Token);
        // Waiting for either task means a read that ends early fails the next assertion instead of
        // hanging the test.
        await Task.WhenAny(reached.Task, read);
        Assert.True(reached.Task.IsCompleted, "the fault was never reached");
        // A stalled answer never ends by itself, so the test cancels it; a cut one must fail
        // without help.
        if (fault == ContentFault.Stall)
        {
            cancel.Cancel();
        }

        var outcome = await Record.ExceptionAsync(() => read);
        // A read that completes gives null and fails here, and so does a failed length assertion
        // in ReadAll, whose exception type is not among the three.
        Assert.True(outcome is HttpRequestException or IOException or OperationCanceledException, outcome?.ToString());
    }

    [Fact]
    public async Task APacedServerDeliversPackageFilesWholeInSlicesAndOtherFilesAtOnce()
    {
        using var paced = new ContentServer(new ContentServerOptions { PackageBytesPerSecond = 10_000 });
        paced.Mount("/", _root);
        // Random content would expose a slice that was lost, repeated or out of order.
        var bytes = System.Security.Cryptography.RandomNumberGenerator.GetBytes(2_500);
        File.WriteAllBytes(Path.Combine(_root, "p.rawfile"), bytes);
        File.WriteAllBytes(Path.Combine(_root, "p.json"), bytes);

        var asked = System.Diagnostics.Stopwatch.GetTimestamp();
        var received = await _client.GetByteArrayAsync(paced.BaseUrl + "p.rawfile");
        var took = System.Diagnostics.Stopwatch.GetElapsedTime(asked);

        Assert.Equal(bytes, received);
        // Three 1,000-byte slices with 0.1 s pauses between them: the whole cannot be there sooner than the two
        // pauses (less a timer's early tick). How the reads split the bytes depends on the reader's pace, so only
        // this lower bound is checked; a slow machine only makes it longer.
        Assert.True(took >= TimeSpan.FromMilliseconds(180), $"the paced file arrived after {took.TotalMilliseconds} ms");
        Assert.Equal(bytes, await _client.GetByteArrayAsync(paced.BaseUrl + "p.json"));
    }

    /// <summary>
    /// Returns as soon as the headers are in, so the announced 65,536 bytes can be checked before
    /// the body is read and fails.
    /// </summary>
    private async Task ReadAll(string name, CancellationToken token)
    {
        using var response = await _client.GetAsync(_server.BaseUrl + name, HttpCompletionOption.ResponseHeadersRead, token);
        Assert.Equal(64 * 1024, response.Content.Headers.ContentLength);
        await response.Content.ReadAsByteArrayAsync(token);
    }

    private Task<string> Get(string url) => _client.GetStringAsync(url);

    private Task<byte[]> GetBytes(string name) => _client.GetByteArrayAsync(_server.BaseUrl + name);
}

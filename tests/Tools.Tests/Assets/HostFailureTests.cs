/*
 * Runs the host-mode asset package against a content server that misbehaves on purpose, and checks
 * that each failure names its cause and leaves no partial or bad file behind. A test builds one or
 * two versions, starts the server, sets a ServeRule per file name or edits the served manifest,
 * and steps until the operation ends. Rules that should spare the opening of the package are set
 * after OpenHost, because opening makes requests of its own. The cache folder and the server's
 * request list are then compared with the manifest.
 */
using System.Text;
using Engine.Assets;
using Engine.Net;

namespace Tools.Tests.Assets;

public sealed class HostFailureTests : HostModeTestBase
{
    /// <summary>The bundle holding the big blob: large enough to be cut in half mid-stream.</summary>
    private static ManifestFile BlobFile(PackageManifest manifest) => manifest.Files.Single(f => f.Assets.Contains(Blob));

    // The time-out also bounds every good file of the same download, so the one that must run out is short yet far
    // above a busy machine's delay on loopback, and the others are generous.
    [Theory]
    [InlineData(ServeRule.Corrupt, "SHA-256 mismatch", 30)]
    [InlineData(ServeRule.NotFound, "HTTP 404", 30)]
    [InlineData(ServeRule.Hang, "timed out after 3 s", 3)]
    [InlineData(ServeRule.Truncate, "truncated: ", 30)]
    [InlineData(ServeRule.Cut, "connection lost after", 30)]
    public void ABadFileFailsTheDownloadNamingItLeavesNothingBadCachedAndARetryFetchesOnlyWhatIsMissing(ServeRule rule, string cause, int timeoutSeconds)
    {
        var manifest = Build("1.0.0");
        var server = Serve();
        var package = OpenHost(server);
        var bad = BlobFile(manifest);
        server.Rules[bad.Name] = rule;

        // One retry means two attempts, hence "attempt 2 of 2" in the error and two requests for
        // the bad file below.
        var first = Download(package, retries: 1, timeoutSeconds: timeoutSeconds);

        Assert.Equal(OperationStatus.Failed, first.Downloader.Status);
        Assert.StartsWith(bad.Name + ": ", first.Downloader.Error);
        Assert.True(first.Downloader.Error.Contains(cause, StringComparison.Ordinal), first.Downloader.Error);
        Assert.Contains("attempt 2 of 2", first.Downloader.Error);
        if (rule == ServeRule.Truncate)
        {
            // The server sends half the file, rounded down, and ends cleanly, so the manifest's
            // size is what exposes the loss: a file of 1001 bytes gives "500 of 1001".
            Assert.Contains($"truncated: {bad.Size / 2} of {bad.Size} bytes", first.Downloader.Error);
        }
        var error = Assert.Single(first.Errors);
        Assert.Equal(bad.Name, error.Name);
        Assert.Equal(new[] { false }, first.Over);
        Assert.DoesNotContain(bad.Sha256, CachedFiles());
        // Failed attempts must also clear away their partly written files, not just keep them out
        // of the cache.
        Assert.Empty(TemporaryFiles());
        Assert.Equal(2, server.RequestedFiles.Count(f => f == bad.Name));

        // Which other files got going before the failure stopped new starts depends on the threads' pace, so
        // the retry is held to what the first run left: every file not complete in the cache, once each.
        var cached = CachedFiles();
        // Cached files are named by their SHA-256, so a manifest file whose hash is not among them
        // is still to be fetched.
        var missing = manifest.Files.Where(f => !cached.Contains(f.Sha256)).ToArray();
        Assert.Contains(bad, missing);
        server.Rules.Clear();
        server.ClearRequests();
        var retry = Download(package);

        Assert.True(retry.Downloader.Status == OperationStatus.Succeeded, retry.Downloader.Error);
        // Both sides are sorted because parallel downloads arrive in no fixed order. Duplicates
        // survive the sorting, so a file requested twice would fail the comparison.
        Assert.Equal(missing.Select(f => f.Name).Order(StringComparer.Ordinal), server.RequestedFiles.Order(StringComparer.Ordinal));
        // The retry's totals cover only the missing files, not the whole package.
        Assert.Equal((missing.Length, missing.Sum(f => f.Size)), (retry.Downloader.TotalDownloadCount, retry.Downloader.TotalDownloadBytes));
        Assert.Equal(manifest.Files.Select(f => f.Sha256).Order(StringComparer.Ordinal), CachedFiles());
    }

    [Fact]
    public void ACertificateFromAnUntrustedAuthorityFailsAndNothingIsDownloaded()
    {
        Build("1.0.0");
        // This certificate carries the same names as the good one, so only its issuer can be the
        // reason for the refusal.
        var server = Serve(TestCertificates.UntrustedLeaf);

        // BeginHost hands back the running operation, which lets the test examine a failed start.
        var init = BeginHost(server);
        StepUntil(() => init.IsDone, "the initialisation");

        Assert.Equal(OperationStatus.Failed, init.Status);
        Assert.Contains("DefaultPackage.version: the server's certificate is not trusted", init.Error);
        Assert.Empty(CachedFiles());
        // The version file is the first thing asked for; since that already fails, no manifest
        // gets as far as being stored.
        Assert.False(Directory.Exists(Path.Combine(CacheFolder, "manifests")));
    }

    [Fact]
    public void WithoutTheExtraRootTheTestAuthorityIsNotTrustedEither()
    {
        Build("1.0.0");
        // Drops the extra trusted root, so the normal test certificate has no known issuer. It has
        // to happen before BeginHost sends its first request.
        HttpClientFactory.Reset();
        var server = Serve();

        var init = BeginHost(server);
        StepUntil(() => init.IsDone, "the initialisation");

        Assert.Equal(OperationStatus.Failed, init.Status);
        Assert.Contains("certificate is not trusted", init.Error);
    }

    [Theory]
    [InlineData("truncated", "damaged (not valid JSON")]
    [InlineData("separator", "the name is not a plain file name")]
    [InlineData("dotdot", "the name is not a plain file name")]
    public void ADamagedOrHostileManifestFromTheServerIsRefusedAndNotStored(string damage, string cause)
    {
        // Version 1.0.0 ships with the app and 1.0.1 is only on the server, so the package has a
        // working version to stay on when the update is refused.
        var shipped = NewFolder("shipped");
        Build("1.0.0", output: shipped);
        Build("1.0.1");
        var path = Path.Combine(Served, "DefaultPackage_1.0.1.json");
        var json = File.ReadAllText(path);
        var name = System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("files")[0].GetProperty("name").GetString()!;
        // Half of the text is no longer valid JSON. The other two cases keep it valid but put a
        // path in front of the first file's name: "a" becomes "sub/a" or "../../a", and the latter
        // would lead out of the folder it is joined to.
        File.WriteAllText(path, damage switch
        {
            "truncated" => json[..(json.Length / 2)],
            "separator" => json.Replace(name, "sub/" + name),
            _ => json.Replace(name, "../../" + name),
        });
        var server = Serve();
        var package = OpenHost(server, shipped);

        var update = package.UpdatePackageManifestAsync("1.0.1", 5);
        StepUntil(() => update.IsDone, "the manifest update");

        Assert.Equal(OperationStatus.Failed, update.Status);
        Assert.StartsWith("manifest DefaultPackage_1.0.1.json: ", update.Error);
        Assert.Contains(cause, update.Error);
        // The refused update leaves the shipped version active, and neither the manifest nor
        // active.version is written to the cache.
        Assert.Equal("1.0.0", package.GetPackageVersion());
        Assert.False(File.Exists(Path.Combine(CacheFolder, "manifests", "DefaultPackage_1.0.1.json")));
        Assert.False(File.Exists(Path.Combine(CacheFolder, "active.version")));
    }

    [Theory]
    [InlineData(ServeRule.NotFound, "DefaultPackage.version: HTTP 404 (Not Found)", 30)]
    [InlineData(ServeRule.Hang, "DefaultPackage.version: timed out after 1 s", 1)]
    public void AFailedVersionRequestSaysWhy(ServeRule rule, string error, int timeoutSeconds)
    {
        var shipped = NewFolder("shipped");
        Build("1.0.0", output: shipped);
        Build("1.0.1");
        var server = Serve();
        var package = OpenHost(server, shipped);
        // Set only now, so that the opening above still got its answer; the rule hits just the
        // request below.
        server.Rules["DefaultPackage.version"] = rule;

        var version = package.RequestPackageVersionAsync(true, timeoutSeconds);
        StepUntil(() => version.IsDone, "the version request");

        Assert.Equal(OperationStatus.Failed, version.Status);
        Assert.Equal(error, version.Error);
        // A failed request leaves the version as an empty string, not null.
        Assert.Equal(string.Empty, version.PackageVersion);
    }

    [Fact]
    public void CancellingADownloadStopsItAndKeepsNothingPartial()
    {
        var manifest = Build("1.0.0");
        var server = Serve();
        var package = OpenHost(server);
        // With each file hanging, no download can complete before the cancel, so the empty cache
        // below does not depend on timing.
        foreach (var file in manifest.Files)
        {
            server.Rules[file.Name] = ServeRule.Hang;
        }
        // Two at a time, with a 60 second time-out that is far longer than the test needs, so the
        // end comes from the cancel and not from a time-out.
        var downloader = package.CreateResourceDownloader(2, 3, 60);
        var record = new DownloadRecord(downloader);
        downloader.BeginDownload();
        StepUntil(() => record.Started.Count == 2, "two downloads starting");

        downloader.CancelDownload();
        StepUntil(() => downloader.IsDone, "the cancelled downloader's end");

        Assert.Equal(OperationStatus.Failed, downloader.Status);
        Assert.Equal("download cancelled", downloader.Error);
        Assert.Equal(new[] { false }, record.Over);
        // Cancelling frees both slots, yet no waiting file may start in them. The stopped files
        // raise no error of their own either; the single false in Over is the only report.
        Assert.Equal(2, record.Started.Count);
        Assert.Empty(record.Errors);
        Assert.Empty(CachedFiles());
        Assert.Empty(TemporaryFiles());
    }

    [Fact]
    public void APlainHttpContentAddressIsRefused()
    {
        Build("1.0.0");
        var server = Serve();
        var package = AssetSystem.CreatePackage("DefaultPackage");

        // Only the scheme differs from the working address; host and port are the same, so a
        // request sent in spite of the check would reach for the same server.
        var init = package.InitializeAsync(new HostPlayModeParameters
        {
            RemoteServices = new TestRemote(server.Root.Replace("https://", "http://")),
            BuildinRoot = NewFolder("nothing"),
        });
        StepUntil(() => init.IsDone, "the initialisation");

        Assert.Equal(OperationStatus.Failed, init.Status);
        Assert.Contains("is not an HTTPS address; refused", init.Error);
        // The address is refused before a connection is tried, not after a failed one.
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void ATemporaryFileLeftByACrashIsDeletedAtTheNextStartAndNeverUsed()
    {
        var manifest = Build("1.0.0");
        var server = Serve();
        var temp = Path.Combine(CacheFolder, "temp");
        Directory.CreateDirectory(temp);
        // Carries the hash of a real manifest file, so a leftover mistaken for the finished
        // download would lower the count checked below.
        var leftover = Path.Combine(temp, manifest.Files[0].Sha256 + ".crashed.part");
        File.WriteAllBytes(leftover, Encoding.UTF8.GetBytes("half a file"));

        var package = OpenHost(server);

        Assert.False(File.Exists(leftover));
        // Equal to the whole manifest: the leftover did not count as a cached file.
        Assert.Equal(manifest.Files.Count, package.CreateResourceDownloader(10, 0, 5).TotalDownloadCount);
    }
}

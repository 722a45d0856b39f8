/*
 * Runs the package builder over small throwaway content folders and checks what it refuses, what
 * it follows and what it leaves untouched on failure. Most tests call PackageBuild.Run in process
 * through Build; the permission test starts the builder as its own process, because file modes do
 * not stop root. Content and Folder create the temporary folders and record them in _folders,
 * which Dispose makes accessible again and deletes. Links come from Link, and Snapshot captures an
 * output folder for a before-and-after comparison.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Engine.Assets;
using Engine.Testing;
using Game.Encryption;
using PackageBuilder;

namespace Tools.Tests.PackageBuilder;

/// <summary>What a careless content author or a build cut short must not do to a package. File modes and links: Unix.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PackageBuildSafetyTests : IDisposable
{
    private readonly TestHost _t = new();
    /// <summary>
    /// Filled by Folder and emptied from disk by Dispose. xUnit makes a new instance per test case,
    /// so the list covers one case only.
    /// </summary>
    private readonly List<string> _folders = new();

    public void Dispose()
    {
        _t.Dispose();
        BuildConfig.Reset();
        foreach (var folder in _folders)
        {
            // The permission test leaves a folder with no mode bits, which a recursive delete by
            // an ordinary user could not list, so the bits are restored first.
            MakeReadable(folder);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("trailing separator on --content")]
    [InlineData("--out through a link")]
    public void AnOutputInsideTheContentIsRefusedHoweverItIsWritten(string how)
    {
        var content = Content();
        var inside = Path.Combine(content, "Assets", "built");
        // Both forms defeat a plain comparison of path text. With the separator added, the content
        // path no longer has the form the output path was built from; with the link, the output
        // reads as "elsewhere.../out" and only resolving it shows that it ends in Assets/built.
        var (contentArg, outArg) = how switch
        {
            "trailing separator on --content" => (content + Path.DirectorySeparatorChar, inside),
            _ => (content, Link(Path.Combine(Folder("elsewhere"), "out"), Directory.CreateDirectory(inside).FullName)),
        };

        var error = Assert.Throws<ArgumentException>(() => Build(contentArg, outArg));

        Assert.Contains("lies inside the content folder", error.Message);
        // The link case has to create the target folder beforehand, so an empty folder passes as
        // well as a missing one.
        Assert.False(Directory.Exists(inside) && Directory.EnumerateFileSystemEntries(inside).Any(), "nothing written into the content");
    }

    [Fact]
    public void LinksInsideTheContentArePackedAsTheirTargets()
    {
        var content = Content();
        var shared = Directory.CreateDirectory(Path.Combine(content, "Shared")).FullName;
        File.WriteAllText(Path.Combine(shared, "util.lua"), "return 'util'");
        // Both targets stay inside the content folder, which is what makes these links acceptable.
        // The asserts expect the link's own path in the manifest, for example
        // Assets/luaScripts/shared/util.lua rather than Shared/util.lua.
        Link(Path.Combine(content, "Assets", "luaScripts", "shared"), shared);
        Link(Path.Combine(content, "Assets", "Res", "UIPrefab", "Alias.prefab"), Path.Combine(content, "Assets", "Res", "UIPrefab", "Login.prefab"));

        var result = Build(content, Folder("out"));

        Assert.Contains("Assets/luaScripts/shared/util.lua", result.Manifest.AssetPaths);
        Assert.Contains("Assets/Res/UIPrefab/Alias.prefab", result.Manifest.AssetPaths);
    }

    [Theory]
    [InlineData("a file link out of the content", "leads out of the content folder")]
    [InlineData("a folder link out of the content", "leads out of the content folder")]
    [InlineData("a folder link back to its parent", "loops back")]
    [InlineData("a link to nothing", "cannot be followed")]
    public void ALinkThatLeavesLoopsOrDanglesFailsTheBuildNamingIt(string what, string reason)
    {
        var content = Content();
        var outside = Folder("outside");
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "not content");
        var link = Path.Combine(content, "Assets", "Res", "odd");
        // The last arm serves "a link to nothing": content/missing is not created, so the link
        // dangles.
        Link(link, what switch
        {
            "a file link out of the content" => Path.Combine(outside, "secret.txt"),
            "a folder link out of the content" => outside,
            "a folder link back to its parent" => Path.Combine(content, "Assets", "Res"),
            _ => Path.Combine(content, "missing"),
        });

        var error = Assert.ThrowsAny<Exception>(() => Build(content, Folder("out")));

        // The exception type may differ by kind of link; the message must still give the path of
        // the link itself, not just its target.
        Assert.True(error is IOException or InvalidDataException, error.ToString());
        Assert.Contains(link, error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void CleanDeletesNothingWhenTheBuildFails()
    {
        var content = Content();
        var output = Folder("out");
        Build(content, output);
        var published = Snapshot(output);
        // A link out of the content makes the second build fail, after the first has already
        // published to the same folder. Clean is set on that second build, so files removed too
        // early would show up as a difference in the snapshot.
        Link(Path.Combine(content, "Assets", "Res", "odd"), Folder("outside"));

        Assert.ThrowsAny<Exception>(() => PackageBuild.Run(new BuildOptions { ContentFolder = content, OutputFolder = output, Version = "1.0.1", Clean = true }));

        Assert.Equal(published, Snapshot(output));
    }

    [Fact]
    public void AProtocThatWritesNothingIsNamed()
    {
        var content = Content();
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(content, "Assets", "RawProto")).FullName, "define.proto"), "syntax = \"proto3\";");
        var protoc = Path.Combine(Folder("tools"), "protoc");
        File.WriteAllText(protoc, "#!/bin/sh\nexit 0\n");
        File.SetUnixFileMode(protoc, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var error = Assert.Throws<InvalidDataException>(() =>
            PackageBuild.Run(new BuildOptions { ContentFolder = content, OutputFolder = Folder("out"), Version = "1.0.0", ProtocPath = protoc }));

        Assert.Contains("wrote no define.pd", error.Message);
        Assert.Contains(protoc, error.Message);
    }

    [Theory]
    [InlineData("Assets/Res/Locked")]
    [InlineData("Assets/RawProto/define.proto")]
    public void AnythingUnreadableFailsTheBuildNamingIt(string assetPath)
    {
        var content = Content();
        var locked = Path.Combine(content, assetPath);
        if (assetPath.EndsWith(".proto", StringComparison.Ordinal))
        {
            // The .proto case locks a single file and the other case a whole folder, so both a
            // failed read and a failed listing are covered.
            Directory.CreateDirectory(Path.GetDirectoryName(locked)!);
            File.WriteAllText(locked, "syntax = \"proto3\";");
        }
        else
        {
            Directory.CreateDirectory(locked);
            File.WriteAllText(Path.Combine(locked, "a.txt"), "hidden");
        }
        var output = Folder("out");
        // The nine bits are rwxrwxrwx. The builder may run as a user who does not own this folder,
        // and it must be able to write there, or the run could fail for the wrong reason.
        File.SetUnixFileMode(output, (UnixFileMode)0b111_111_111);
        // Comes last, since an ordinary user could not put a.txt into the folder once its mode is
        // None.
        File.SetUnixFileMode(locked, UnixFileMode.None);

        var (code, errors) = RunBuilderUnprivileged(content, output);

        Assert.True(code == 1, $"exit code {code}: {errors}");
        Assert.Contains(locked, errors);
        Assert.Contains("cannot be read", errors);
        // A permission problem must not be reported as a missing file.
        Assert.DoesNotContain("File not found", errors);
        // HOME points at this folder too, so anything left there by the process would also fail
        // this check.
        Assert.Empty(Directory.GetFileSystemEntries(output));
    }

    // Root reads every file whatever its mode, so the builder runs as "nobody" then.
    private static (int Code, string Errors) RunBuilderUnprivileged(string content, string output)
    {
        var builder = typeof(Program).Assembly.Location;
        // As root the command becomes "setpriv --reuid=65534 --regid=65534 --clear-groups dotnet
        // <builder> ..."; otherwise it is "dotnet <builder> ...". The arguments are added in that
        // order because setpriv treats what follows its own options as the program to run.
        var start = new ProcessStartInfo(Environment.IsPrivilegedProcess ? "setpriv" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Environment.IsPrivilegedProcess)
        {
            foreach (var arg in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" })
            {
                start.ArgumentList.Add(arg);
            }
        }
        foreach (var arg in new[] { builder, "--content", content, "--out", output, "--version", "1.0.0" })
        {
            start.ArgumentList.Add(arg);
        }
        // The child inherits this process's environment, and the home folder named there may be
        // closed to the unprivileged user.
        start.Environment["HOME"] = output;
        start.Environment["DOTNET_CLI_HOME"] = output;
        start.Environment["DOTNET_NOLOGO"] = "1";
        using var process = Process.Start(start)!;
        // Both pipes are drained while the process runs; reading them only after the wait could
        // block the child on a full pipe.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A guard against a hung run, never a measured time.
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
        }
        // Standard error comes first, followed by standard output, so the caller's text checks
        // search both.
        return (process.ExitCode, stderr.GetAwaiter().GetResult() + stdout.GetAwaiter().GetResult());
    }

    private static BuildResult Build(string content, string output) =>
        PackageBuild.Run(new BuildOptions { ContentFolder = content, OutputFolder = output, Version = "1.0.0" });

    private static string Link(string path, string target)
    {
        // Directory.Exists follows links and is false for a missing target, so a dangling link is
        // made as a file link.
        if (Directory.Exists(target))
        {
            Directory.CreateSymbolicLink(path, target);
        }
        else
        {
            File.CreateSymbolicLink(path, target);
        }
        return path;
    }

    /// <summary>
    /// Maps top-level names to the SHA-256 of a file's bytes, or to the word "folder" for a
    /// directory, whose contents are not looked at. Two snapshots are equal when the same names
    /// hold the same bytes.
    /// </summary>
    private static SortedDictionary<string, string> Snapshot(string folder) =>
        new(Directory.GetFileSystemEntries(folder).ToDictionary(
            p => Path.GetFileName(p),
            p => File.Exists(p) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p))) : "folder"), StringComparer.Ordinal);

    private static void MakeReadable(string folder)
    {
        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos("*", new EnumerationOptions { RecurseSubdirectories = false }))
        {
            // Links are skipped because a mode change would act on the target, and because
            // following a link to its parent would recurse without end.
            if (entry.LinkTarget is null)
            {
                // The bits are added before descending, as a folder without read and execute
                // permission cannot be listed.
                entry.UnixFileMode |= UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
                if (entry is DirectoryInfo)
                {
                    MakeReadable(entry.FullName);
                }
            }
        }
    }

    /// <summary>
    /// The smallest content these tests build from: one prefab and one Lua script. A test adds its
    /// links or locked files on top.
    /// </summary>
    private string Content()
    {
        var root = Folder("content");
        foreach (var (assetPath, text) in new[] { ("Assets/Res/UIPrefab/Login.prefab", "{ \"name\": \"Login\" }"), ("Assets/luaScripts/make.lua", "print('make')") })
        {
            var path = Path.Combine(root, assetPath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        return root;
    }

    private string Folder(string label)
    {
        var path = Path.Combine(Path.GetTempPath(), "gameshell-safety-" + label + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        // Recording the path hands the folder to Dispose, so callers never delete it themselves.
        _folders.Add(path);
        return path;
    }
}

/*
 * Compares the types that ShellScriptTypes.Create exposes to scripts with the checked-in
 * ScriptSurface.txt and fails on a difference. With the update variable set to 1, a difference
 * makes the same test rewrite the list instead.
 */
using Engine.Lua;

namespace Shell.Tests.Scripting;

/// <summary>What the app's scripts can reach (the engine's types and the shell's) is a contract, checked in as a list.</summary>
public sealed class ShellScriptSurfaceTests
{
    private const string UpdateVariable = "UPDATE_SCRIPT_SURFACE";

    [Fact]
    public void TheScriptHostSurfaceMatchesTheCheckedInList()
    {
        var list = Path.Combine(RepositoryRoot(), "src", "Shell", "scripting", "ScriptSurface.txt");
        var types = ShellScriptTypes.Create();
        var difference = ScriptSurface.Compare(types, list);
        if (difference is not null && Environment.GetEnvironmentVariable(UpdateVariable) == "1")
        {
            ScriptSurface.Write(types, list);
            // Without this reset the run that has just rewritten the list would still fail.
            difference = null;
        }
        Assert.True(difference is null, $"{difference}\nIf the change is intended, run the tests once with {UpdateVariable}=1 and check in the list.");
    }

    private static string RepositoryRoot()
    {
        // The test binaries lie below the repository, so the search climbs from there; Parent is
        // null at the root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "GameShell.sln")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("GameShell.sln not found above " + AppContext.BaseDirectory);
    }
}

/*
 * Guards the list of types and members that scripts can reach, by turning a registry into text and
 * comparing it with a file. The first test checks the engine's own registrations against the list
 * in the source tree, and can rewrite that list on request. The other two use probe types to check
 * what the text holds and how a difference is shown.
 */
namespace Engine.Lua.Tests;

public sealed class ScriptSurfaceTests
{
    private const string UpdateVariable = "UPDATE_SCRIPT_SURFACE";

    [Fact]
    public void TheEngineSurfaceMatchesTheCheckedInList()
    {
        var types = new ScriptTypeRegistry();
        EngineScriptTypes.Register(types);
        var list = Path.Combine(RepositoryRoot(), "src", "Engine.Lua", "ScriptSurface.txt");
        var difference = ScriptSurface.Compare(types, list);
        // The list is rewritten only when it differs and the variable is exactly "1", so an
        // ordinary run leaves the source tree alone and fails instead.
        if (difference is not null && Environment.GetEnvironmentVariable(UpdateVariable) == "1")
        {
            ScriptSurface.Write(types, list);
            difference = null;
        }
        Assert.True(difference is null, $"{difference}\nIf the change is intended, run the tests once with {UpdateVariable}=1 and check in the list.");
    }

    [Fact]
    public void TheListNamesWhatIsReachableAndNothingElse()
    {
        var text = ScriptSurface.Describe(LuaTestVm.Types);
        // The expected lines end in a newline, so extra text after a return type or base class
        // would fail the match.
        Assert.Contains("class Engine.Lua.Tests.Binding.Probes.Widget\n", text);
        Assert.Contains("  method AddCounter(int amount) : void\n", text);
        Assert.Contains("  method Greet(string name, string greeting = \"hello\", int times = 1) : string\n", text);
        Assert.Contains("  static method Sum(params int[] values) : int\n", text);
        Assert.Contains("  extension Shout(string text) : string from Engine.Lua.Tests.Binding.Probes.WidgetExtensions\n", text);
        Assert.Contains("  value Top = 10\n", text);
        Assert.Contains("  method Shown() : int\n", text);
        Assert.Contains("class Engine.Core.RectTransform : Engine.Core.Transform\n", text);
        Assert.DoesNotContain("Secret()", text);
        Assert.DoesNotContain("NotShown", text);
        Assert.DoesNotContain("class Engine.Lua.Tests.Binding.Probes.Hidden", text);
        Assert.DoesNotContain("GetType", text);
    }

    [Fact]
    public void AChangedSurfaceIsReported()
    {
        var types = new ScriptTypeRegistry();
        // Registered this way in a registry of its own, the type does list NotShown, which the
        // next steps rely on.
        types.Register(typeof(Binding.Probes.PartlyVisible));
        var file = Path.Combine(Path.GetTempPath(), "surface-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            ScriptSurface.Write(types, file);
            Assert.Null(ScriptSurface.Compare(types, file));
            // Dropping the line from the file makes the method look newly added. The report puts
            // "+ " before the line, whose own two-space indent gives the three spaces expected
            // below.
            File.WriteAllText(file, File.ReadAllText(file).Replace("  method NotShown() : int\n", ""));
            Assert.Contains("+   method NotShown() : int", ScriptSurface.Compare(types, file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder to the first parent that holds the solution file, so
        // the depth of the output path doesn't matter.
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

using Engine.Lua;

namespace Shell.Tests.Scripting.Reach;

/// <summary>The real script host started on a test package, with calls into Lua and a check of what a bad call says.</summary>
public abstract class ScriptReachFixture : ScriptHostFixture
{
    private LuaVm? _lua;

    /// <summary>The host's interpreter once <see cref="Start"/> ran.</summary>
    protected LuaVm Lua => _lua ?? throw new InvalidOperationException("Start the host first");

    /// <summary>Opens a package with the recording entry script, the schemas and <paramref name="extra"/> files, and starts the host.</summary>
    protected void Start(IReadOnlyDictionary<string, byte[]>? extra = null)
    {
        var files = Files(EntryScript());
        foreach (var (path, bytes) in extra ?? new Dictionary<string, byte[]>())
        {
            files[path] = bytes;
        }
        Open(files);
        var host = LuaSvrManagerNew.Instance!;
        host.initialize();
        _lua = host.LuaEnv!;
    }

    protected object?[] Run(string chunk) => Lua.DoString(chunk, "test");

    /// <summary>The first result of the chunk.</summary>
    protected object? Eval(string chunk) => Run(chunk).FirstOrDefault();

    /// <summary>Runs the chunk under pcall, asserts that it raised an error, and gives its message.</summary>
    protected string Fails(string chunk)
    {
        var result = Run("local ok, e = pcall(function() " + chunk + " end) return ok, tostring(e)");
        Assert.False((bool)result[0]!, "expected a Lua error from: " + chunk);
        return (string)result[1]!;
    }
}

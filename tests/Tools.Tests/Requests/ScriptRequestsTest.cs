using DevServer;
using DevServer.Content;
using Engine.Core;
using Engine.Lua;
using Engine.Net;
using Engine.Testing;
using Tools.Tests.Shell;

namespace Tools.Tests.Requests;

/// <summary>
/// The shipped scripts started in the real script host, with the loopback dev content server's script endpoints at
/// the Lua global URL ("https://127.0.0.1:port/api/"). The Lua helper keep(name) makes a callback that stores each
/// result in got[name] and counts the calls in calls[name].
/// </summary>
public abstract class ScriptRequestsTest : IDisposable
{
    private readonly string _output = Path.Combine(Path.GetTempPath(), "gameshell-requests-" + Guid.NewGuid().ToString("N"));

    protected readonly TestHost _t = new();
    protected readonly ContentServer _server = new();

    protected ScriptRequestsTest()
    {
        HttpClientFactory.ExtraTrustedRoot = DevCertificates.Ca;
        var content = ShippedPackage.Open(_t, _output);
        SettingsAssets.SetFolder(Path.Combine(content, "Resources"));
        _ = new SceneObject("Singleton");
        var host = LuaSvrManagerNew.Instance!;
        host.initialize();
        Lua = host.LuaEnv!;
        Lua.SetGlobal("URL", _server.BaseUrl + "api/");
        Lua.DoString("got, calls = {}, {}\n" +
                     "function keep(name) return function(r) got[name] = r; calls[name] = (calls[name] or 0) + 1 end end");
        _t.Console.Clear();
    }

    protected LuaVm Lua { get; }

    public void Dispose()
    {
        ShippedPackage.Close(_t, _output);
        _server.Dispose();
        HttpClientFactory.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>The result stored by keep(name), or null.</summary>
    protected HttpResult? Got(string name)
    {
        using var got = (LuaTableRef)Lua.GetGlobal("got")!;
        return got.Get(name) as HttpResult;
    }

    /// <summary>How many times keep(name)'s callback ran.</summary>
    protected long Calls(string name) => Lua.DoString($"return calls['{name}'] or 0")[0] is long n ? n : 0;

    protected HttpWrapper Wrapper(string global) => (HttpWrapper)Lua.GetGlobal(global)!;

    /// <summary>Steps frames until keep(name) has a result.</summary>
    protected HttpResult Arrived(string name, int maxFrames = 3000)
    {
        _t.StepUntil(() => Got(name) is not null, "the result " + name, maxFrames);
        return Got(name)!;
    }

    protected IEnumerable<string> Warnings => _t.Console.Entries.Where(e => e.Type == LogType.Warning).Select(e => e.Message);
}

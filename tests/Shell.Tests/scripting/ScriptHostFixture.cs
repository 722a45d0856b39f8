using Engine.Core;
using Engine.Tasks;
using Engine.Testing;
using Shell.Tests.Resources;
using Shell.Tests.startup;

namespace Shell.Tests.Scripting;

/// <summary>
/// A headless host with the shipped settings, the "Singleton" object and a package of test scripts and schemas,
/// plus the recording entry script that the host's tests run.
/// </summary>
public abstract class ScriptHostFixture : IDisposable
{
    /// <summary>Every global of the script interface; each records its call into the global list "calls".</summary>
    protected static readonly Dictionary<string, string> Globals = new()
    {
        ["SpecialVersion"] = "function SpecialVersion(v) rec('SpecialVersion:' .. math.type(v) .. ':' .. v) end",
        ["RegisterProto"] = "function RegisterProto(bytes, name) rec('RegisterProto:' .. name .. ':' .. #bytes) end",
        ["main"] = "function main() rec('main') end",
        ["LuaLoop"] = "function LuaLoop(dt) loops = loops + 1; lastDelta = dt end",
        ["LoginEnter"] = "function LoginEnter() rec('LoginEnter') end",
        ["Platform"] = "function Platform(v) rec('Platform:' .. v) end",
        ["RunMode"] = "function RunMode(v) rec('RunMode:' .. v) end",
        ["OnApplicationFocus"] = "function OnApplicationFocus(f) rec('Focus:' .. tostring(f)) end",
        ["OnApplicationPause"] = "function OnApplicationPause(p) rec('Pause:' .. tostring(p)) end",
    };

    protected ScriptHostFixture()
    {
        Reset();
        T = new TestHost();
        Settings = new TestSettings(Path.Combine(T.DataFolder, "settings"));
    }

    protected TestHost T { get; }

    private protected TestSettings Settings { get; }

    public void Dispose()
    {
        Reset();
        T.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The recording entry script without the named globals.</summary>
    protected static string EntryScript(params string[] without) =>
        "calls = {}; loops = 0\nlocal function rec(s) calls[#calls + 1] = s end\n" +
        string.Join("\n", Globals.Where(g => !without.Contains(g.Key)).Select(g => g.Value));

    /// <summary>Settings installed, the package opened with the files (asset path → bytes), the "Singleton" object made.</summary>
    protected void Open(IReadOnlyDictionary<string, byte[]> files)
    {
        SynchronizationContext.SetSynchronizationContext(FrameScheduler.Context);
        Settings.Install();
        ResTestPackage.Open(T, files);
        ResManager.Instance!.ResetPackage();
        _ = new SceneObject("Singleton");
    }

    /// <summary>The entry script as given plus the three schemas, minus <paramref name="missingSchemas"/>.</summary>
    protected static Dictionary<string, byte[]> Files(string entry, params string[] missingSchemas)
    {
        var files = new Dictionary<string, byte[]> { ["Assets/luaScripts/make.lua"] = ResTestPackage.Utf8(entry) };
        foreach (var (name, size) in new[] { ("define.pd", 3), ("cs.pd", 5), ("sc.pd", 7) })
        {
            if (!missingSchemas.Contains(name))
            {
                files["Assets/RawProto/" + name] = new byte[size];
            }
        }
        return files;
    }

    /// <summary>The "calls" list of the entry script, space-separated.</summary>
    protected static string Calls(LuaSvrManagerNew host) => (string)host.LuaEnv!.DoString("return table.concat(calls, ' ')")[0]!;

    private static void Reset()
    {
        ResTestPackage.ResetShell();
        LuaSvrManagerNew.ResetForTests();
        VersionService.ResetForTests();
        OtherConfigSo.ResetForTests();
        Singleton<global::sdk.SDKManager>.ResetForTests();
        SettingsAssets.Reset();
    }
}

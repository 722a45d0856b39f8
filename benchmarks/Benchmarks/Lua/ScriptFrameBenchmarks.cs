/*
 * Measures whole frames of the script host running a generated entry script. Setup writes that
 * script into a temporary content folder, opens it as a simulated asset package, starts the host
 * and warms it up, then prints memory figures taken before and after a long run. The benchmark
 * afterwards continues stepping the same live host, so its state carries over from setup and
 * between iterations. Cleanup tears down the host, assets and script manager before deleting the
 * folder.
 */
using BenchmarkDotNet.Attributes;
using Engine.Assets;
using Engine.Core;
using Engine.Lua;
using Engine.Tasks;
using Engine.Testing;

namespace Benchmarks.Lua;

/// <summary>
/// Frames of the real script host with 1,000, 10,000 or 100,000 script components bound through LuaComponentMgr, one
/// object each, that "LuaLoop" ticks every frame; it also ticks a script-side timer and toggles an object that
/// carries a bound script component (OnEnable / OnDisable every frame); every 100 frames that component is replaced
/// and a second object with its own component is created and destroyed. Reports the cost per frame and the
/// allocations; the setup prints how the Lua registry, the Lua heap and the managed heap moved over 10,000 frames.
/// </summary>
[MemoryDiagnoser]
public class ScriptFrameBenchmarks
{
    private const int Frames = 10_000;
    /// <summary>
    /// Any 100 consecutive frames contain exactly one multiple of 100, so each invocation carries
    /// the same share of the script's periodic replace, create and destroy work.
    /// </summary>
    private const int MeasuredFrames = 100;

    /// <summary>
    /// COMPONENTS is a placeholder for the ticker count, filled in before the script is saved.
    /// LuaLoop flips the bound object's active state on each call, so OnEnable and OnDisable
    /// alternate from frame to frame. elapsed drops by 1 when it reaches 1 and keeps the remainder,
    /// so the timer does not drift.
    /// </summary>
    private const string Entry = """
        local ticks, elapsed, enabled = 0, 0, 0
        local go = CS.Engine.Core.SceneObject("bound")
        local function bind(target, id)
            CS.LuaComponentMgr.CreateOrGet(target):AddLuaComponent(id, {
                OnEnable = function(self) enabled = enabled + 1 end,
                OnDisable = function(self) enabled = enabled - 1 end,
                OnDestroy = function(self) end,
            })
        end
        bind(go, 1)
        local Ticker = {}
        Ticker.__index = Ticker
        function Ticker:Tick(dt) self.elapsed = self.elapsed + dt end
        function Ticker:OnDestroy() end
        local tickers = {}
        for i = 1, COMPONENTS do
            local ticker = setmetatable({ elapsed = 0 }, Ticker)
            CS.LuaComponentMgr.CreateOrGet(CS.Engine.Core.SceneObject("ticker")):AddLuaComponent(1, ticker)
            tickers[i] = ticker
        end
        function SpecialVersion(v) end
        function RegisterProto(bytes, name) end
        function main() end
        function LuaLoop(dt)
            elapsed = elapsed + dt
            for i = 1, #tickers do tickers[i]:Tick(dt) end
            if elapsed >= 1 then elapsed = elapsed - 1; ticks = ticks + 1 end
            go:SetActive(not go.ActiveSelf)
            frame = (frame or 0) + 1
            if frame % 100 == 0 then
                bind(go, 1)
                local other = CS.Engine.Core.SceneObject("transient")
                bind(other, 2)
                CS.Engine.Core.SceneObject.Destroy(other)
            end
        end
        function LoginEnter() end
        function Platform(v) end
        function RunMode(v) end
        """;

    private TestHost _host = null!;
    private string _root = string.Empty;
    private LuaVm _vm = null!;

    /// <summary>
    /// Setup runs anew for each value, because the count is baked into the script text.
    /// </summary>
    [Params(1_000, 10_000, 100_000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        EngineConsole.Reset();
        // The GUID gives each setup its own folder, so runs cannot pick up each other's script.
        _root = Path.Combine(Path.GetTempPath(), "gameshell-bench-" + Guid.NewGuid().ToString("N"));
        SettingsAssets.SetFolder(Path.Combine(RepoRoot(), "content", "Resources"));
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "Assets", "luaScripts"));
        // With 10,000 components the loop header reads `for i = 1, 10000 do`; the invariant
        // culture keeps the number in a form Lua can parse.
        File.WriteAllText(Path.Combine(content, "Assets", "luaScripts", "make.lua"),
            Entry.Replace("COMPONENTS", Components.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        AssetSystem.Reset();
        AssetSystem.Initialize();
        var package = AssetSystem.CreatePackage("DefaultPackage");
        AssetSystem.SetDefaultPackage(package);
        var init = package.InitializeAsync(new EditorSimulateModeParameters
        {
            SimulateManifestPath = EditorSimulateBuild.SimulateBuild("bench", "DefaultPackage", content),
        });
        // Opening the package needs frames to advance, so they are stepped by hand, at most 10,000
        // times. An operation that has still not finished then fails the status check below.
        for (var frame = 0; frame < 10_000 && !init.IsDone; frame++)
        {
            _host.Step();
            // Waits up to 5 ms for work to be queued for the next frame, so the frame limit is not
            // used up before background work can post its results.
            SpinWait.SpinUntil(() => (FrameScheduler.Context?.PendingCount ?? 0) > 0, 5);
        }
        if (init.Status != OperationStatus.Succeeded)
        {
            throw new InvalidOperationException("the benchmark package did not open: " + init.Error);
        }
        ResManager.Instance!.ResetPackage();
        _ = new SceneObject("Singleton");
        var host = LuaSvrManagerNew.getInstance() ?? throw new InvalidOperationException("no script host");
        host.initialize();
        // Read only after initialize, and a null here stops the setup before any frame is timed.
        _vm = host.LuaEnv ?? throw new InvalidOperationException("the script host did not start");
        // Warm up: the first frames create the pooled lists and fill the binder's caches.
        _host.StepFrames(1_000);
        // Taken after the warm-up, so one-time growth does not show as a leak in the printed
        // comparison.
        var before = Measure();
        _host.StepFrames(Frames);
        var after = Measure();
        Console.WriteLine($"// registry entries {before.Registry} -> {after.Registry}, Lua heap {before.LuaKb:F1} -> {after.LuaKb:F1} KiB, " +
            $"managed heap {before.ManagedBytes / 1024.0:F1} -> {after.ManagedBytes / 1024.0:F1} KiB over {Frames} frames");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        AssetSystem.Reset();
        LuaSvrManagerNew.ResetForTests();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = MeasuredFrames)]
    public void FramesWithScriptLoopAndComponents() => _host.StepFrames(MeasuredFrames);

    private (int Registry, double LuaKb, long ManagedBytes) Measure()
    {
        // Two collections, because a Lua object with a finalizer is only finalized in the first
        // cycle and its memory is freed in a later one.
        _vm.DoString("collectgarbage('collect') collectgarbage('collect')");
        // Lua reports this count in KiB, while the managed figure is in bytes and is divided by
        // 1024 when printed.
        var luaKb = Convert.ToDouble(_vm.DoString("return collectgarbage('count')")[0], System.Globalization.CultureInfo.InvariantCulture);
        return (_vm.CountRegistryEntries(), luaKb, GC.GetTotalMemory(forceFullCollection: true));
    }

    private static string RepoRoot()
    {
        // Climbs from the binaries' folder towards the drive root, where Parent is null and the
        // loop ends; the first folder holding the solution file wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "GameShell.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("GameShell.sln not found above " + AppContext.BaseDirectory);
    }
}

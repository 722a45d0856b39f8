namespace Engine.Lua.Tests;

/// <summary>VMs for the tests: the test probes and the engine types are visible, every built-in module is offered.</summary>
internal static class LuaTestVm
{
    private static readonly ScriptTypeRegistry _types = CreateTypes();

    /// <summary>The engine types and every script-visible type of this assembly.</summary>
    public static ScriptTypeRegistry Types => _types;

    public static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    public static LuaVm Create()
    {
        var vm = new LuaVm(_types);
        foreach (var module in BuiltinModules.All)
        {
            vm.AddBuiltinModule(module);
        }
        vm.DoString("P = CS.Engine.Lua.Tests.Binding.Probes", "=setup");
        return vm;
    }

    private static ScriptTypeRegistry CreateTypes()
    {
        var types = new ScriptTypeRegistry();
        EngineScriptTypes.Register(types);
        types.AddAssembly(typeof(LuaTestVm).Assembly);
        return types;
    }
}
